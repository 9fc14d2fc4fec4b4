/*
 * Carries the web leaderboard's optional access code, marked as a secret; it is null until a value
 * is set.
 */
using Zentaro.Settings;

namespace Zentaro.Desktop.Settings;

/// <summary>The "WebLeaderboard" section.</summary>
public sealed record WebLeaderboardOptions
{
    public const string Section = "WebLeaderboard";

    [Setting("the leaderboard's private access code", Default = "none: the local services make one per run")]
    [SecretRule]
    public string? AccessCode { get; set; }
}
