using Zentaro.Desktop.Settings;
using Zentaro.Game.Platform;

namespace Zentaro.Desktop.Services;

/// <summary>
/// The desktop's own clients of one run, typed: the game reaches them through <see cref="Game"/> by its interfaces,
/// the program through these properties, so nothing needs to ask which client stands behind an interface.
/// </summary>
public sealed record ServiceClients(
    GameServices Game,
    WebLeaderboardClient WebLeaderboard,
    GamesServiceClient Games,
    DailyBoardClient DailyBoard,
    DesktopAds Ads,
    HttpClientAdapter Http)
{
    /// <summary>
    /// Requests of every client still on their way: sent, or answered with their replies not yet handed to the game
    /// on the main thread.
    /// </summary>
    public bool RepliesOutstanding =>
        WebLeaderboard.PendingRequests > 0 || Games.PendingRequests > 0 || DailyBoard.PendingRequests > 0 ||
        Ads.PendingLoads > 0 || Http.PendingRequests > 0;

    /// <summary>
    /// Applies settings the player changed while the game runs: ads on or off at once (a card in front closes, the
    /// banner goes), and a new player name, under which the next sign-in (the games-service tab offers it) is made.
    /// </summary>
    public void ApplyPlayerSettings(GameSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        Ads.Enabled = settings.AdsEnabled;
        Games.PlayerName = settings.PlayerName;
    }
}
