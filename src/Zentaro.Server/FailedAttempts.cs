using System.Globalization;
using System.Threading.RateLimiting;

namespace Zentaro.Server;

/// <summary>Counts wrong access codes and operator keys per client address: past the allowance a client's
/// guarded requests are answered 429 until its window ends, so codes cannot be guessed at network speed.
/// The counts live in this instance's memory only, which is what a limit needs: each instance holds its own.</summary>
internal sealed class FailedAttempts : IDisposable
{
    private readonly PartitionedRateLimiter<string>? _limiter;
    private readonly TimeSpan _window;

    public FailedAttempts(RequestLimits? limits)
    {
        _window = limits?.Window ?? TimeSpan.FromMinutes(1);
        if (limits is not null)
        {
            _limiter = PartitionedRateLimiter.Create<string, string>(client => RateLimitPartition.GetFixedWindowLimiter(client,
                _ => new FixedWindowRateLimiterOptions { PermitLimit = limits.WrongCodes, Window = limits.Window, QueueLimit = 0 }));
        }
    }

    /// <summary>True when the client has used up its wrong attempts for now.</summary>
    public bool IsBlocked(HttpContext context, out TimeSpan retryAfter)
    {
        retryAfter = _window;
        if (_limiter is null)
        {
            return false;
        }

        // Asking for no permits reports whether any are left without spending one.
        using var probe = _limiter.AttemptAcquire(PeerAddress.ClientKey(context), 0);
        if (probe.IsAcquired)
        {
            return false;
        }

        if (probe.TryGetMetadata(MetadataName.RetryAfter, out var after))
        {
            retryAfter = after;
        }

        return true;
    }

    /// <summary>Spends one of the client's wrong attempts.</summary>
    public void Record(HttpContext context)
    {
        using var lease = _limiter?.AttemptAcquire(PeerAddress.ClientKey(context));
    }

    public static Task WriteTooManyAsync(HttpContext context, TimeSpan retryAfter)
    {
        context.Response.StatusCode = StatusCodes.Status429TooManyRequests;
        context.Response.Headers.RetryAfter = Math.Max(1, (int)Math.Ceiling(retryAfter.TotalSeconds)).ToString(CultureInfo.InvariantCulture);
        return Task.CompletedTask;
    }

    public void Dispose() => _limiter?.Dispose();
}
