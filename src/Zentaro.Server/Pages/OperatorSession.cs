using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Zentaro.Server.Pages;

/// <summary>The operator page's session: "expiry.signature", signed with a secret drawn from the operator key, so
/// any instance with the same key accepts it, no instance keeps a list, and changing the key ends every session.</summary>
internal sealed class OperatorSession(string? operatorKey, TimeProvider clock)
{
    public const string CookieName = "zentaro-operator";
    public static readonly TimeSpan Lifetime = TimeSpan.FromHours(8);

    private readonly byte[] _secret = SHA256.HashData(Encoding.UTF8.GetBytes("zentaro operator page session\n" + (operatorKey ?? "")));

    public string Issue()
    {
        var expiry = clock.GetUtcNow().Add(Lifetime).ToUnixTimeSeconds().ToString(CultureInfo.InvariantCulture);
        return expiry + "." + Sign(expiry);
    }

    public bool IsValid(string token)
    {
        var dot = token.IndexOf('.', StringComparison.Ordinal);
        if (string.IsNullOrEmpty(operatorKey) || dot <= 0
            || !long.TryParse(token.AsSpan(0, dot), NumberStyles.None, CultureInfo.InvariantCulture, out var expiry)
            || expiry < clock.GetUtcNow().ToUnixTimeSeconds())
        {
            return false;
        }

        return CryptographicOperations.FixedTimeEquals(
            Encoding.ASCII.GetBytes(Sign(token[..dot])), Encoding.ASCII.GetBytes(token[(dot + 1)..]));
    }

    private string Sign(string expiry) => Convert.ToHexStringLower(HMACSHA256.HashData(_secret, Encoding.ASCII.GetBytes(expiry)));
}
