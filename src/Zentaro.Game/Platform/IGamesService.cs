namespace Zentaro.Game.Platform;

/// <summary>The games service's client configuration; the game only ever uses the default one.</summary>
public sealed record GamesServiceConfiguration
{
    /// <summary>The default configuration, with no extra options.</summary>
    public static GamesServiceConfiguration Default { get; } = new();
}

/// <summary>Sign-in of the local user to the games service, and the game's own leaderboard there.</summary>
public interface IGamesService
{
    /// <summary>Initialises the client with a configuration.</summary>
    void Initialize(GamesServiceConfiguration configuration);

    /// <summary>Makes this client the active social platform.</summary>
    void Activate();

    /// <summary>Signs the local user in; <paramref name="callback"/> receives success or failure on the main thread,
    /// never inside this call.</summary>
    void Authenticate(Action<bool> callback);

    /// <summary>True after a successful sign-in.</summary>
    bool IsAuthenticated { get; }

    /// <summary>The local user's display name; null before a successful sign-in.</summary>
    string? LocalUserName { get; }

    /// <summary>The local user's id; null before a successful sign-in.</summary>
    string? LocalUserId { get; }

    /// <summary>
    /// Loads scores of a leaderboard: <paramref name="rowCount"/> rows from <paramref name="start"/>, of
    /// <paramref name="collection"/>, over <paramref name="timeSpan"/>. <paramref name="callback"/> receives them on the
    /// main thread, never inside this call; a failed load gives <see cref="LeaderboardScoreData.Failed"/>.
    /// </summary>
    void LoadScores(string leaderboardId, LeaderboardStart start, int rowCount, LeaderboardCollection collection,
        LeaderboardTimeSpan timeSpan, Action<LeaderboardScoreData> callback);

    /// <summary>Loads the profiles of the players with these ids (those that exist, in the order asked);
    /// <paramref name="callback"/> receives them on the main thread, an empty list when the load failed.</summary>
    void LoadUsers(IReadOnlyList<string> userIds, Action<IReadOnlyList<UserProfile>> callback);

    /// <summary>Reports the signed-in player's score to a leaderboard; <paramref name="callback"/> receives
    /// whether the service took it, on the main thread.</summary>
    void ReportScore(long value, string leaderboardId, Action<bool> callback);
}
