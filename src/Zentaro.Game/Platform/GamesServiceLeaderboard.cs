namespace Zentaro.Game.Platform;

/// <summary>Where a leaderboard load starts.</summary>
public enum LeaderboardStart
{
    /// <summary>From the best score downwards.</summary>
    TopScores,

    /// <summary>Around the local player's own score.</summary>
    PlayerCentered,
}

/// <summary>Whose scores a leaderboard load takes.</summary>
public enum LeaderboardCollection
{
    /// <summary>Every player's.</summary>
    Public,

    /// <summary>Only the local player's friends'.</summary>
    Social,
}

/// <summary>The window of time a leaderboard load covers.</summary>
public enum LeaderboardTimeSpan
{
    Daily,
    Weekly,
    AllTime,
}

/// <summary>One score of a games-service leaderboard.</summary>
/// <param name="UserId">The games-service id of the player.</param>
/// <param name="Rank">The score's place, 1 for the best.</param>
/// <param name="Value">The score.</param>
public sealed record LeaderboardScore(string UserId, long Rank, long Value);

/// <summary>What a score load brings: whether it worked, and the scores in rank order.</summary>
public sealed record LeaderboardScoreData(bool Valid, IReadOnlyList<LeaderboardScore> Scores)
{
    /// <summary>A load that failed: no scores.</summary>
    public static LeaderboardScoreData Failed { get; } = new(false, []);
}

/// <summary>A games-service player's public profile.</summary>
public sealed record UserProfile(string Id, string DisplayName);
