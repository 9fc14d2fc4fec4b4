using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Zentaro.Server;

/// <summary>Writes one line per request: method, a path safe to keep in a log, status and elapsed time.
/// Leaderboard paths carry the access code and the player's name, so only their shape is written, wherever
/// the "lb" segment stands; the access code itself is masked anywhere else in a path.
/// A malformed request (a broken chunked body, a body over the limit, a broken form) is answered with its 4xx and
/// reason and logged as one warning line, not as an unhandled exception; a database that is away is 503 with
/// Retry-After, logged once by <see cref="Storage.DatabaseWatch"/>.</summary>
internal sealed class RequestLog(ILogger logger, Action<string>? sink, string accessCode, Storage.DatabaseWatch database)
{
    private const int MaxPathLength = 200;

    public async Task InvokeAsync(HttpContext context, RequestDelegate next)
    {
        var start = Stopwatch.GetTimestamp();
        var status = 0;
        try
        {
            await next(context);
        }
        catch (Exception e) when (Http.RequestFaults.IsClients(e, out var clientStatus, out var reason))
        {
            status = clientStatus;
            if (!context.Response.HasStarted)
            {
                context.Response.Clear();
                Http.ReplyHeaders.Apply(context.Response);
                await Http.Replies.TextAsync(context, clientStatus, reason);
            }

            logger.LogWarning("Bad request {Method} {Path}: {Reason}", context.Request.Method,
                SafePath(context.Request.Path.Value, accessCode), OneLine(reason));
        }
        catch (Exception e) when (database.IsOutage(e))
        {
            // The watch logs the outage once; each request is only answered.
            database.ReportOutage(e);
            status = StatusCodes.Status503ServiceUnavailable;
            if (!context.Response.HasStarted)
            {
                context.Response.Clear();
                Http.ReplyHeaders.Apply(context.Response);
                context.Response.Headers.RetryAfter = Storage.DatabaseWatch.RetryAfterSeconds.ToString(CultureInfo.InvariantCulture);
                await Http.Replies.TextAsync(context, status, "the database is away; try again shortly");
            }
        }
        catch (OperationCanceledException) when (context.RequestAborted.IsCancellationRequested)
        {
            // The client went away; there is nobody to answer.
            status = 499;
        }
        catch (Exception e)
        {
            status = StatusCodes.Status500InternalServerError;
            if (!context.Response.HasStarted)
            {
                context.Response.Clear();
                Http.ReplyHeaders.Apply(context.Response);
                context.Response.StatusCode = status;
            }

            logger.LogError(e, "Request {Method} {Path} failed", context.Request.Method, SafePath(context.Request.Path.Value, accessCode));
        }
        finally
        {
            if (status == 0)
            {
                status = context.Response.StatusCode;
            }

            var elapsed = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            if (sink is not null)
            {
                sink(string.Create(CultureInfo.InvariantCulture,
                    $"{context.Request.Method} {SafePath(context.Request.Path.Value, accessCode)} {status} {elapsed:0.0} ms"));
            }
            else if (logger.IsEnabled(LogLevel.Information))
            {
                logger.LogInformation("{Method} {Path} {Status} {ElapsedMs:0.0} ms", context.Request.Method,
                    SafePath(context.Request.Path.Value, accessCode), status, elapsed);
            }
        }
    }

    private static string OneLine(string text) => string.Create(Math.Min(text.Length, MaxPathLength), text,
        static (span, t) =>
        {
            for (var i = 0; i < span.Length; i++)
            {
                span[i] = char.IsControl(t[i]) ? ' ' : t[i];
            }
        });

    /// <summary>The path with every "lb/{code}/..." cut down to "lb/***/pipe", "lb/***/add-pipe" or "lb/***",
    /// the access code masked wherever else it stands, and control characters replaced.</summary>
    internal static string SafePath(string? path, string accessCode)
    {
        path ??= "/";
        var segments = path.Split('/');
        var lb = Array.FindIndex(segments, s => s.Equals("lb", StringComparison.OrdinalIgnoreCase));
        if (lb >= 0)
        {
            var prefix = string.Join('/', segments[..lb]) + "/lb";
            if (segments.Length <= lb + 1)
            {
                path = prefix;
            }
            else
            {
                var kind = segments.Length > lb + 2 ? segments[lb + 2] : "";
                path = prefix + kind.ToLowerInvariant() switch
                {
                    "add-pipe" => "/***/add-pipe",
                    "pipe" => "/***/pipe",
                    _ => "/***",
                };
            }
        }

        if (accessCode.Length > 0)
        {
            path = path.Replace(accessCode, "***", StringComparison.OrdinalIgnoreCase);
        }

        // A decoded line break must not forge a log line.
        var safe = new StringBuilder(Math.Min(path.Length, MaxPathLength));
        foreach (var c in path.Length > MaxPathLength ? path[..MaxPathLength] : path)
        {
            safe.Append(char.IsControl(c) ? '?' : c);
        }

        return safe.ToString();
    }
}
