using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Zentaro.Server;

/// <summary>Writes one line per request: method, a path safe to keep in a log, status and elapsed time.
/// Leaderboard paths carry the access code and the player's name, so only their shape is written.</summary>
internal sealed class RequestLog(Action<string> sink)
{
    private const int MaxPathLength = 200;

    public async Task InvokeAsync(HttpContext context, RequestDelegate next)
    {
        var start = Stopwatch.GetTimestamp();
        var failed = false;
        try
        {
            await next(context);
        }
        catch
        {
            failed = true;
            throw;
        }
        finally
        {
            var status = failed && !context.Response.HasStarted ? StatusCodes.Status500InternalServerError : context.Response.StatusCode;
            var elapsed = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            sink(string.Create(CultureInfo.InvariantCulture,
                $"{context.Request.Method} {SafePath(context.Request.Path.Value)} {status} {elapsed:0.0} ms"));
        }
    }

    /// <summary>The path with "/lb/{code}/..." cut down to "/lb/***/pipe", "/lb/***/add-pipe" or "/lb/***".</summary>
    internal static string SafePath(string? path)
    {
        path ??= "/";
        var segments = path.Split('/');
        if (segments.Length >= 2 && segments[1].Equals("lb", StringComparison.OrdinalIgnoreCase))
        {
            if (segments.Length < 3)
            {
                return "/" + segments[1];
            }

            var kind = segments.Length > 3 ? segments[3] : "";
            return kind.ToLowerInvariant() switch
            {
                "add-pipe" => "/lb/***/add-pipe",
                "pipe" => "/lb/***/pipe",
                _ => "/lb/***",
            };
        }

        // Any other path is written as it came, but a decoded line break must not forge a log line.
        var safe = new StringBuilder(Math.Min(path.Length, MaxPathLength));
        foreach (var c in path.Length > MaxPathLength ? path[..MaxPathLength] : path)
        {
            safe.Append(char.IsControl(c) ? '?' : c);
        }

        return safe.ToString();
    }
}
