using System.Security.Cryptography;
using System.Text;

namespace Zentaro.Server;

/// <summary>The leaderboard's access code, compared without leaking where a guess goes wrong.</summary>
internal sealed class AccessCode
{
    private readonly byte[] _hash;

    public AccessCode(string code)
    {
        if (string.IsNullOrEmpty(code))
        {
            throw new ArgumentException(
                "The web leaderboard access code is empty; set ServerOptions.AccessCode (WebLeaderboard:AccessCode).",
                nameof(code));
        }

        _hash = SHA256.HashData(Encoding.UTF8.GetBytes(code));
    }

    /// <summary>True when <paramref name="candidate"/> is the code. Both sides are hashed first so that
    /// the comparison takes the same time whatever the candidate's length.</summary>
    public bool Matches(string candidate) =>
        CryptographicOperations.FixedTimeEquals(_hash, SHA256.HashData(Encoding.UTF8.GetBytes(candidate)));
}
