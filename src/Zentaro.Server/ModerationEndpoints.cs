using System.Text;

namespace Zentaro.Server;

/// <summary>The operator's endpoints, all behind <see cref="OperatorAccess"/>:
/// DELETE "/operator/leaderboard/{name}" removes a row; PUT and DELETE "/operator/blocked-names/{name}" block
/// (and remove) or unblock a name; PUT "/operator/ip-ranges" replaces the geolocation range table with a CSV
/// body of "first,last,CC" lines. Names are path segments, percent-escaped as in any address ("%20" for a space).</summary>
internal sealed class ModerationEndpoints(OperatorAccess access, LeaderboardStore store, IpRangeTable ranges)
{
    public const int MaxRangesBytes = 16 * 1024 * 1024;

    public void Map(IEndpointRouteBuilder app)
    {
        app.MapDelete("/operator/leaderboard/{name}", (HttpContext c, string name) => GuardedName(c, name, async () =>
            Results.Text(await store.RemoveAsync(name, c.RequestAborted) ? "removed\n" : "no such row\n",
                statusCode: StatusCodes.Status200OK)));
        app.MapPut("/operator/blocked-names/{name}", (HttpContext c, string name) => GuardedName(c, name, async () =>
        {
            await store.BlockAsync(name, c.RequestAborted);
            return Results.Text("blocked\n");
        }));
        app.MapDelete("/operator/blocked-names/{name}", (HttpContext c, string name) => GuardedName(c, name, async () =>
            Results.Text(await store.UnblockAsync(name, c.RequestAborted) ? "unblocked\n" : "was not blocked\n")));
        app.MapPut("/operator/ip-ranges", (HttpContext c, CancellationToken ct) => Guarded(c, async () =>
        {
            var body = await RequestBody.ReadAsync(c, MaxRangesBytes);
            if (body is null)
            {
                return Results.Empty;
            }

            string csv;
            try
            {
                csv = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(body);
            }
            catch (DecoderFallbackException)
            {
                return Results.Text("body is not valid UTF-8\n", statusCode: StatusCodes.Status400BadRequest);
            }

            var (count, error) = await ranges.ReplaceAsync(csv, ct);
            return error is null
                ? Results.Text($"{count} ranges loaded\n")
                : Results.Text(error + "\n", statusCode: StatusCodes.Status400BadRequest);
        }));
    }

    // No stored name breaks the name rule, so one that does is refused before it reaches the database.
    private Task<IResult> GuardedName(HttpContext context, string name, Func<Task<IResult>> action) =>
        PlayerNames.Problem(name) is { } problem
            ? Guarded(context, () => Task.FromResult(Results.Text(problem + "\n", statusCode: StatusCodes.Status400BadRequest)))
            : Guarded(context, action);

    private async Task<IResult> Guarded(HttpContext context, Func<Task<IResult>> action) =>
        await access.AllowAsync(context) ? await action() : Results.Empty;
}
