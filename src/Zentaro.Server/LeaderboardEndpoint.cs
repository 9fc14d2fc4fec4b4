using Microsoft.AspNetCore.Http.Features;

namespace Zentaro.Server;

/// <summary>Serves "/lb/{accessCode}/add-pipe/{name}/{score}/{seconds}/{shortText}" and "/lb/{accessCode}/pipe".
/// The segments are read from the raw request target because routing has already unescaped the path
/// differently from how the client escaped it ("+" would stay a plus sign).</summary>
internal sealed class LeaderboardEndpoint(
    LeaderboardStore store, AccessCode accessCode, FailedAttempts failures, BlockList blockList, ServerOptions options)
{
    public const string Pattern = "/lb/{**rest}";
    public const string AddPattern = "/lb/{code}/add-pipe/{**rest}";

    public async Task HandleAsync(HttpContext context)
    {
        var rawTarget = context.Features.Get<IHttpRequestFeature>()?.RawTarget ?? context.Request.Path.Value ?? "/";
        var segments = RawPath.Segments(rawTarget);
        // segments: "lb", code, kind, then the add fields.
        if (segments.Length < 3 || !segments[0].Equals("lb", StringComparison.OrdinalIgnoreCase))
        {
            context.Response.StatusCode = StatusCodes.Status404NotFound;
            return;
        }

        if (failures.IsBlocked(context, out var retryAfter))
        {
            await FailedAttempts.WriteTooManyAsync(context, retryAfter);
            return;
        }

        if (!RawPath.TryDecode(segments[1], out var code) || !accessCode.Matches(code))
        {
            failures.Record(context);
            // No body: the game takes any reply as its table text, and an empty one shows an empty list.
            context.Response.StatusCode = StatusCodes.Status401Unauthorized;
            return;
        }

        var kind = segments[2];
        if (kind.Equals("pipe", StringComparison.OrdinalIgnoreCase) && segments.Length == 3)
        {
            await WriteTableAsync(context);
        }
        else if (kind.Equals("add-pipe", StringComparison.OrdinalIgnoreCase))
        {
            if (segments.Length != 7)
            {
                await WriteBadRequestAsync(context, "expected add-pipe/{name}/{score}/{seconds}/{shortText}");
            }
            else if (!LeaderboardEntry.TryParse(segments[3], segments[4], segments[5], segments[6],
                options.MaxScore, options.MaxSeconds, out var entry, out var error))
            {
                await WriteBadRequestAsync(context, error);
            }
            else
            {
                // A name the block list refuses gets the table like any other add, without its row: the game
                // shows every reply as the table. So does the game's wake-up entry, which only asks for the table.
                if (!entry!.IsWakeUp && !blockList.Refuses(entry.Name))
                {
                    await store.AddAsync(entry, context.RequestAborted);
                }

                await WriteTableAsync(context);
            }
        }
        else
        {
            context.Response.StatusCode = StatusCodes.Status404NotFound;
        }
    }

    private async Task WriteTableAsync(HttpContext context)
    {
        var copy = await store.TableAsync(context.RequestAborted);
        var text = copy.Text;
        context.Response.ContentType = "text/plain; charset=utf-8";
        // How old the copy is: seconds at most while the database answers, more while it is away.
        context.Response.Headers.Age = ((long)store.AgeOf(copy).TotalSeconds).ToString(System.Globalization.CultureInfo.InvariantCulture);
        context.Response.ContentLength = text.Length;
        await context.Response.Body.WriteAsync(text, context.RequestAborted);
    }

    private static Task WriteBadRequestAsync(HttpContext context, string reason)
    {
        context.Response.StatusCode = StatusCodes.Status400BadRequest;
        context.Response.ContentType = "text/plain; charset=utf-8";
        return context.Response.WriteAsync(reason);
    }
}
