/*
 * Answers the HTTP requests of the games service: each public handler checks its request, passes
 * the checked values to the store and writes the result through JsonReply. A failed check sets a
 * 400, 401 or 404 and returns before the step that needed it. The private helpers split the
 * checking: ReadBodyAsync yields the JSON, TryName a display name out of it, Token the caller's
 * secret and One a single query value. The handlers share no changing state here, only the store,
 * the set of known leaderboards and the highest score accepted.
 */
using System.Text.Json;
using Microsoft.Extensions.Primitives;
using Zentaro.Game.Contracts;
using Zentaro.Game.Platform;

namespace Zentaro.Server;

/// <summary>
/// The games service: players register once and sign in with the secret they got, report their scores to the
/// game's leaderboards, and anybody reads a leaderboard's top scores and the players' display names.
/// <list type="bullet">
/// <item>POST "/games/players" {displayName} → 201 {id, displayName, token}: a new player.</item>
/// <item>PUT "/games/players/me" with "Authorization: Bearer TOKEN" and {displayName} → 200 {id, displayName}.</item>
/// <item>POST "/games/leaderboards/{id}/scores" with the bearer token and {value} → 200 {best}.</item>
/// <item>GET "/games/leaderboards/{id}/scores?start=top&amp;count=N&amp;collection=public&amp;span=all-time" →
/// {scores: [{userId, rank, value}]}.</item>
/// <item>GET "/games/players?ids=A,B" → {players: [{id, displayName}]}, one per id asked that exists, in the order asked.</item>
/// </list>
/// </summary>
internal sealed class GamesServiceEndpoints(GamesServiceStore store, IReadOnlySet<string> leaderboards, int maxScore)
{
    /// <summary>The most rows or profiles one request may ask for.</summary>
    public const int MaxRows = 100;

    /// <summary>The longest display name kept: the same as any board's.</summary>
    public const int MaxNameLength = PlayerNames.MaxLength;

    /// <summary>The longest id looked up; the service's own are 21 characters.</summary>
    public const int MaxIdLength = 64;

    private const int MaxBodyBytes = 1024;

    public async Task RegisterAsync(HttpContext context)
    {
        // Null means ReadBodyAsync has already sent the refusal, so the handler must return
        // without touching the response.
        if (await ReadBodyAsync(context) is not { } body) return;
        if (!TryName(body, out string name, out string problem))
        {
            await BadRequestAsync(context, problem);
            return;
        }

        var (player, token) = await store.RegisterAsync(name, context.RequestAborted);
        context.Response.StatusCode = StatusCodes.Status201Created;
        await JsonReply.WriteAsync(context, new RegisteredPlayer(player.Id, player.DisplayName, token), ServiceJsonContext.Default.RegisteredPlayer);
    }

    public async Task SignInAsync(HttpContext context)
    {
        if (Token(context) is not { } token)
        {
            context.Response.StatusCode = StatusCodes.Status401Unauthorized;
            return;
        }

        if (await ReadBodyAsync(context) is not { } body) return;
        string? name = null;
        // A name is optional here: an empty body, {} or JSON that is not an object leaves name
        // null, and the store then only looks the player up. A displayName that is present but
        // fails TryName gets a 400 and is not passed over.
        if (body.ValueKind == JsonValueKind.Object && body.TryGetProperty("displayName", out _))
        {
            if (!TryName(body, out string given, out string problem))
            {
                await BadRequestAsync(context, problem);
                return;
            }

            name = given;
        }

        if (await store.SignInAsync(token, name, context.RequestAborted) is not { } player)
        {
            context.Response.StatusCode = StatusCodes.Status401Unauthorized;
            return;
        }

        await JsonReply.WriteAsync(context, player, ServiceJsonContext.Default.UserProfile);
    }

    public async Task ReportAsync(HttpContext context, string id)
    {
        // Checked before the token, so an unknown leaderboard costs no database call and no row
        // can be stored under its id.
        if (!leaderboards.Contains(id))
        {
            context.Response.StatusCode = StatusCodes.Status404NotFound;
            return;
        }

        // The null name makes this a pure lookup. The score is then stored under the id the token
        // belongs to, so a caller cannot name another player.
        if (Token(context) is not { } token || await store.SignInAsync(token, null, context.RequestAborted) is not { } player)
        {
            context.Response.StatusCode = StatusCodes.Status401Unauthorized;
            return;
        }

        if (await ReadBodyAsync(context) is not { } body) return;
        // The kind checks must come first, since TryGetProperty throws on anything but an object
        // and TryGetInt64 on anything but a number. TryGetInt64 returns false for 2.5 or a number
        // too large for a long; 0 and maxScore themselves are accepted.
        if (body.ValueKind != JsonValueKind.Object || !body.TryGetProperty("value", out var valueElement) ||
            valueElement.ValueKind != JsonValueKind.Number || !valueElement.TryGetInt64(out long value) || value < 0 || value > maxScore)
        {
            await BadRequestAsync(context, $"expected {{\"value\": a whole number from 0 to {maxScore}}}");
            return;
        }

        // The reply is the kept best, not the value sent: reporting 300 after 500 answers 500.
        long best = await store.ReportAsync(id, player.Id, value, context.RequestAborted);
        await JsonReply.WriteAsync(context, new BestScore(best), ServiceJsonContext.Default.BestScore);
    }

    public async Task TopAsync(HttpContext context, string id)
    {
        if (!leaderboards.Contains(id))
        {
            context.Response.StatusCode = StatusCodes.Status404NotFound;
            return;
        }

        var query = context.Request.Query;
        // NumberStyles.None admits digits only, so "+5", "-5" and " 5" fail, as does a missing
        // count.
        bool counted = int.TryParse(One(query, "count"), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int count);
        // The first condition that fails gives the message. A count above MaxRows is refused, not
        // cut down to it.
        string? problem =
            One(query, "start") is not "top" ? "start must be top (scores from the best down)"
            : !counted || count is < 1 or > MaxRows ? $"count must be 1 to {MaxRows}"
            : One(query, "collection") is not "public" ? "collection must be public"
            : One(query, "span") is not "all-time" ? "span must be all-time"
            : null;
        if (problem is not null)
        {
            await BadRequestAsync(context, problem);
            return;
        }

        var scores = await store.TopAsync(id, count, context.RequestAborted);
        await JsonReply.WriteAsync(context, new ScoresReply(scores), ServiceJsonContext.Default.ScoresReply);
    }

    public async Task ProfilesAsync(HttpContext context)
    {
        // Empty parts are dropped, so "a,, b" gives a and b; a missing ids gives no ids and an
        // empty players list.
        string[] ids = (One(context.Request.Query, "ids") ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        if (ids.Length > MaxRows || ids.Any(i => i.Length > MaxIdLength || !TextRules.IsPlainText(i)))
        {
            await BadRequestAsync(context, $"ids must be at most {MaxRows} ids of text separated by commas");
            return;
        }

        // Repeats count towards MaxRows above but are removed here, so the store looks each id up
        // once. Splitting on commas also meets the store's rule that no id contains one.
        var found = await store.PlayersAsync(ids.Distinct(StringComparer.Ordinal).ToArray(), context.RequestAborted);
        // Walking the ids as asked restores their order and repeats: for "b,a,b" with a unknown, b
        // is listed twice.
        UserProfile[] players = [.. ids.Where(found.ContainsKey).Select(id => found[id])];
        await JsonReply.WriteAsync(context, new PlayersReply(players), ServiceJsonContext.Default.PlayersReply);
    }

    /// <summary>
    /// A repeated key counts as missing, so "count=5&amp;count=6" is refused instead of one being
    /// picked.
    /// </summary>
    private static string? One(IQueryCollection query, string key) => query[key] is { Count: 1 } v ? v[0] : null;

    private static string? Token(HttpContext context)
    {
        StringValues header = context.Request.Headers.Authorization;
        // Exactly one header is accepted, and the scheme is matched case-sensitively: "bearer x"
        // gives null, which the callers answer with 401.
        if (header.Count != 1 || header[0] is not { } value || !value.StartsWith("Bearer ", StringComparison.Ordinal)) return null;
        string token = value["Bearer ".Length..].Trim();
        // The store's own tokens have 43 characters (32 bytes in unpadded base64), well within the
        // bound.
        return token.Length is > 0 and <= 128 ? token : null;
    }

    /// <summary>
    /// Problem is filled in even on success, so callers must go by the returned bool.
    /// </summary>
    private static bool TryName(JsonElement body, out string name, out string problem)
    {
        name = "";
        problem = $"expected {{\"displayName\": 1 to {MaxNameLength} characters of text, no control characters or '|'}}";
        if (body.ValueKind != JsonValueKind.Object || !body.TryGetProperty("displayName", out var element) || !TextRules.TryGetString(element, out var given))
        {
            return false;
        }

        // Trimmed before the check, so the rules apply to exactly the text that is stored.
        name = given.Trim();
        if (PlayerNames.Problem(name) is { } reason)
        {
            problem = reason;
            return false;
        }

        return true;
    }

    // The body as JSON; null when the reply has been written (too large, not JSON).
    private static async Task<JsonElement?> ReadBodyAsync(HttpContext context)
    {
        if (await RequestBody.ReadAsync(context, MaxBodyBytes) is not { } bytes) return null;
        try
        {
            // An empty body is read as {} because Parse throws on no input. The clone is needed
            // because the element would be unusable once the document is disposed on return.
            using var document = JsonDocument.Parse(bytes.Length == 0 ? "{}"u8.ToArray() : bytes);
            return document.RootElement.Clone();
        }
        catch (JsonException)
        {
            await BadRequestAsync(context, "body is not valid JSON");
            return null;
        }
    }

    private static async Task BadRequestAsync(HttpContext context, string problem)
    {
        context.Response.StatusCode = StatusCodes.Status400BadRequest;
        context.Response.ContentType = "text/plain; charset=utf-8";
        await context.Response.WriteAsync(problem, context.RequestAborted);
    }
}
