using System.Security.Cryptography;
using System.Text;

namespace Zentaro.Server;

/// <summary>The operator's key, sent as "Authorization: Bearer KEY": it opens the analytics reading and the
/// moderation endpoints. Without a configured key those endpoints are off (404).</summary>
internal sealed class OperatorAccess(string? key, FailedAttempts failures)
{
    private readonly byte[]? _hash = string.IsNullOrEmpty(key) ? null : SHA256.HashData(Encoding.UTF8.GetBytes(key));

    /// <summary>Whether a key is configured; without one every operator endpoint answers 404.</summary>
    public bool IsOn => _hash is not null;

    /// <summary>True when the request may go on; otherwise the reply has been set (404, 401 or 429).</summary>
    public Task<bool> AllowAsync(HttpContext context)
    {
        var header = context.Request.Headers.Authorization.ToString();
        const string scheme = "Bearer ";
        return AllowKeyAsync(context, header.StartsWith(scheme, StringComparison.OrdinalIgnoreCase) ? header[scheme.Length..].Trim() : "");
    }

    /// <summary>As <see cref="AllowAsync"/>, for a key that came another way (the operator page's sign-in form).</summary>
    public async Task<bool> AllowKeyAsync(HttpContext context, string candidate)
    {
        if (_hash is null)
        {
            context.Response.StatusCode = StatusCodes.Status404NotFound;
            return false;
        }

        if (failures.IsBlocked(context, out var retryAfter))
        {
            await FailedAttempts.WriteTooManyAsync(context, retryAfter);
            return false;
        }

        if (!CryptographicOperations.FixedTimeEquals(_hash, SHA256.HashData(Encoding.UTF8.GetBytes(candidate))))
        {
            failures.Record(context);
            context.Response.StatusCode = StatusCodes.Status401Unauthorized;
            context.Response.Headers.WWWAuthenticate = "Bearer";
            return false;
        }

        return true;
    }
}
