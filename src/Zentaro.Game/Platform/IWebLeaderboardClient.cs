using Zentaro.Game.Services;

namespace Zentaro.Game.Platform;

/// <summary>
/// The web leaderboard service as the game sees it: add requests that run on by themselves, and the table text of
/// the last good reply.
/// </summary>
public interface IWebLeaderboardClient
{
    /// <summary>
    /// Sends an add request and returns at once; the reply, when it is a table, becomes <see cref="TableText"/> on
    /// the main thread. The caller never waits and uses no result.
    /// </summary>
    void AddEntry(string name, int score, int seconds, string? shortText);

    /// <summary>The table text of the last good reply; empty until one has arrived.</summary>
    string TableText { get; }

    /// <summary>Whether a reply has given a table yet (an empty table included).</summary>
    bool HasTable => TableText.Length > 0;

    /// <summary>The rows of <see cref="TableText"/> sorted by score, highest first; a new list at every call, empty
    /// while there is no table.</summary>
    IReadOnlyList<LeaderboardRow> SortedList();
}
