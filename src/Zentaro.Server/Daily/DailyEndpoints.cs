using System.Globalization;
using Zentaro.Game.Contracts;
using Zentaro.Game.Replays;

namespace Zentaro.Server.Daily;

/// <summary>
/// The daily round's board, beside the web leaderboard (whose wire format it leaves alone):
/// <list type="bullet">
/// <item>POST "/daily/{accessCode}/{YYYY-MM-DD}/scores?name=N&amp;country=CC&amp;score=S" with the game's replay
/// file as the body: the score counts only if the replay plays to it (422 with the reason otherwise); the reply is
/// {"best", "rank", "players"} of the player that day.</item>
/// <item>GET "/daily/{YYYY-MM-DD}/top[?country=CC]": {"date", "country", "rows": [{"rank", "name", "score",
/// "country"}]}, the best 100.</item>
/// <item>GET "/daily/{YYYY-MM-DD}/rank?name=N[&amp;country=CC]": {"rank", "score", "players"}, 404 without a score.</item>
/// <item>GET "/daily/{YYYY-MM-DD}/replay?name=N": the replay of the player's best that day, to watch.</item>
/// </list>
/// </summary>
internal sealed class DailyEndpoints(
    DailyStore store, ReplayVerifier verifier, AccessCode accessCode, FailedAttempts failures, DailyLimits limits, Storage.DatabaseWatch database)
{
    private const int DailyClockAllowanceMinutes = 10;

    public async Task SubmitAsync(HttpContext context, string code, string day)
    {
        if (failures.IsBlocked(context, out var retryAfter))
        {
            await FailedAttempts.WriteTooManyAsync(context, retryAfter);
            return;
        }

        if (!accessCode.Matches(code))
        {
            failures.Record(context);
            context.Response.StatusCode = StatusCodes.Status401Unauthorized;
            return;
        }

        if (!TryDay(day, out var date) || Name(context) is not { } name || Country(context, out string country) is not null ||
            !long.TryParse(context.Request.Query["score"], NumberStyles.None, CultureInfo.InvariantCulture, out long score))
        {
            await TextAsync(context, StatusCodes.Status400BadRequest, "expected /daily/{code}/{YYYY-MM-DD}/scores?name=N&country=CC&score=S with a replay as the body");
            return;
        }

        // A game of a day is sent when it ends: the day before stays open for the last games before midnight. A
        // day to come opens only in the last minutes before it, for clocks a little ahead; before that its board
        // could be learnt and sent the moment it opens.
        var now = DateTime.UtcNow;
        var today = DateOnly.FromDateTime(now);
        var latest = DateOnly.FromDateTime(now.AddMinutes(DailyClockAllowanceMinutes));
        if (date < today.AddDays(-1) || date > latest)
        {
            await TextAsync(context, StatusCodes.Status422UnprocessableEntity, $"the daily round of {day} is not open");
            return;
        }

        // A score that cannot be stored is not worth a replay's playback.
        if (database.IsAway)
        {
            context.Response.Headers.RetryAfter = Storage.DatabaseWatch.RetryAfterSeconds.ToString(CultureInfo.InvariantCulture);
            await TextAsync(context, StatusCodes.Status503ServiceUnavailable, "the database is away; send the score again shortly");
            return;
        }

        var replay = await RequestBody.ReadAsync(context, limits.MaxReplayBytes);
        if (replay is null) return;
        var verification = await verifier.VerifyAsync(replay, date, score, name, context.RequestAborted);
        if (verification.Busy)
        {
            context.Response.Headers.RetryAfter = "5";
            await TextAsync(context, StatusCodes.Status503ServiceUnavailable, "every replay check is busy; send the score again in a few seconds");
            return;
        }

        if (verification.Refusal is { } refusal)
        {
            await TextAsync(context, StatusCodes.Status422UnprocessableEntity, refusal);
            return;
        }

        long best = await store.AddAsync(day, name, score, country, replay, context.RequestAborted);
        var rank = await store.ExactRankAsync(day, name, context.RequestAborted);
        await JsonReply.WriteAsync(context, new DailySubmitReply(best, rank?.Row.Rank ?? 0, rank?.Players ?? 0), ServiceJsonContext.Default.DailySubmitReply);
    }

    public async Task TopAsync(HttpContext context, string day)
    {
        if (!TryDay(day, out _) || Country(context, out string country) is { } bad)
        {
            await TextAsync(context, StatusCodes.Status400BadRequest, "expected /daily/{YYYY-MM-DD}/top[?country=CC]");
            return;
        }

        var rows = await store.TopAsync(day, country.Length == 0 ? null : country, context.RequestAborted);
        await JsonReply.WriteAsync(context, new DailyTopReply(day, country.Length == 0 ? null : country, rows), ServiceJsonContext.Default.DailyTopReply);
    }

    public async Task RankAsync(HttpContext context, string day)
    {
        if (!TryDay(day, out _) || Name(context) is not { } name || Country(context, out string country) is not null)
        {
            await TextAsync(context, StatusCodes.Status400BadRequest, "expected /daily/{YYYY-MM-DD}/rank?name=N[&country=CC]");
            return;
        }

        if (await store.RankAsync(day, name, country.Length == 0 ? null : country, context.RequestAborted) is not { } rank)
        {
            context.Response.StatusCode = StatusCodes.Status404NotFound;
            return;
        }

        await JsonReply.WriteAsync(context, new DailyRankReply(rank.Row.Rank, rank.Row.Score, rank.Players), ServiceJsonContext.Default.DailyRankReply);
    }

    public async Task ReplayAsync(HttpContext context, string day)
    {
        if (!TryDay(day, out _) || Name(context) is not { } name)
        {
            await TextAsync(context, StatusCodes.Status400BadRequest, "expected /daily/{YYYY-MM-DD}/replay?name=N");
            return;
        }

        if (await store.ReplayAsync(day, name, context.RequestAborted) is not { } replay)
        {
            context.Response.StatusCode = StatusCodes.Status404NotFound;
            return;
        }

        context.Response.ContentType = "application/octet-stream";
        context.Response.ContentLength = replay.Length;
        await context.Response.Body.WriteAsync(replay, context.RequestAborted);
    }

    private static bool TryDay(string day, out DateOnly date) => DailyRound.TryParse(day, out date);

    // A name under the same rule as every board's (see PlayerNames).
    private static string? Name(HttpContext context) =>
        context.Request.Query["name"] is { Count: 1 } values && values[0] is { } name && PlayerNames.Problem(name) is null ? name : null;

    // Empty, or a country code in upper case; a code not in the table is kept as no country, like the leaderboard's.
    private static string? Country(HttpContext context, out string country)
    {
        country = "";
        var values = context.Request.Query["country"];
        if (values.Count == 0 || string.IsNullOrEmpty(values[0])) return null;
        if (values.Count > 1 || values[0] is not { Length: 2 } code || !code.All(char.IsAsciiLetterUpper)) return "bad";
        country = CountryCodes.IsAssigned(code) ? code : "";
        return null;
    }

    private static Task TextAsync(HttpContext context, int status, string text)
    {
        context.Response.StatusCode = status;
        context.Response.ContentType = "text/plain; charset=utf-8";
        return context.Response.WriteAsync(text);
    }
}
