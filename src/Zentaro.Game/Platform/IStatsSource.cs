using Zentaro.Game.Board;

namespace Zentaro.Game.Platform;

/// <summary>The figures of the player's history of finished games that the stats page shows.</summary>
/// <param name="Games">Games in the history.</param>
/// <param name="Best">The best score (0 without games).</param>
/// <param name="Average">The average score (0 without games).</param>
/// <param name="RecentScores">The scores of the last games, oldest first.</param>
/// <param name="BurstsByFace">Cubes burst in colour lines over all games, by <see cref="DrawCubes.Face"/>.</param>
/// <param name="LongestLine">The longest line of any game.</param>
public sealed record StatsFigures(int Games, long Best, double Average, IReadOnlyList<long> RecentScores, IReadOnlyList<int> BurstsByFace, int LongestLine)
{
    /// <summary>No games yet.</summary>
    public static StatsFigures Empty { get; } = new(0, 0, 0, [], [0, 0, 0, 0, 0, 0], 0);
}

/// <summary>Where the stats page reads the player's history; the host keeps it (a file of the player's).</summary>
public interface IStatsSource
{
    /// <summary>The figures of the history as it stands, or null when it cannot be read.</summary>
    StatsFigures? Read(int recentGames);
}
