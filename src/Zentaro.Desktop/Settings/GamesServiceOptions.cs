using System.ComponentModel;
using System.Text.RegularExpressions;

namespace Zentaro.Desktop.Settings;

/// <summary>The "GamesService" section: the game's own leaderboard on the games service.</summary>
public sealed partial record GamesServiceOptions
{
    public const string Section = "GamesService";

    /// <summary>The game's leaderboard when none is set.</summary>
    public const string DefaultLeaderboardId = "CgkI8tK2xZ4OEAIQAQ";

    [Description("the game's leaderboard id on the games service: 18 letters, digits, - or _")]
    public string? LeaderboardId { get; set; }

    /// <summary>The id to use (after <see cref="Validate"/>).</summary>
    public string LeaderboardIdOrDefault => string.IsNullOrWhiteSpace(LeaderboardId) ? DefaultLeaderboardId : LeaderboardId.Trim();

    public void Validate()
    {
        if (!string.IsNullOrWhiteSpace(LeaderboardId) && !LeaderboardIdPattern().IsMatch(LeaderboardId.Trim()))
            throw SettingsException.BadValue($"{Section}:{nameof(LeaderboardId)}", LeaderboardId, "18 letters, digits, - or _");
    }

    [GeneratedRegex("^[A-Za-z0-9_-]{18}$", RegexOptions.CultureInvariant)]
    private static partial Regex LeaderboardIdPattern();
}
