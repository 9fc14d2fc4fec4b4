using Zentaro.Settings;

namespace Zentaro.Desktop.Settings;

/// <summary>The "GamesService" section: the game's own leaderboard on the games service.</summary>
public sealed record GamesServiceOptions
{
    public const string Section = "GamesService";

    /// <summary>The game's leaderboard when none is set.</summary>
    public const string DefaultLeaderboardId = Zentaro.Server.ServerOptions.DefaultGamesLeaderboard;

    [Setting("the game's own board on the games service")]
    [PatternRule("^[A-Za-z0-9_-]{18}$", "18 letters, digits, - or _")]
    public string? LeaderboardId { get; set; } = DefaultLeaderboardId;
}
