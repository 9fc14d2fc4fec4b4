using System.ComponentModel;

namespace Zentaro.Desktop.Settings;

/// <summary>The "WebLeaderboard" section.</summary>
public sealed record WebLeaderboardOptions
{
    public const string Section = "WebLeaderboard";

    [Description("the leaderboard's private access code; empty: the local services make one per run")]
    public string? AccessCode { get; set; }

    /// <summary>The code is a secret: a bad one is named by its key, never shown.</summary>
    public void Validate()
    {
        if (AccessCode is { } code && code.Any(char.IsControl))
            throw new SettingsException($"The setting {Section}:{nameof(AccessCode)} is not allowed: it takes a text without control characters (its value is not shown, it is a secret).");
    }
}
