using Zentaro.Engine;
using Zentaro.Game.Platform;

namespace Zentaro.Game.Services;

/// <summary>
/// Loads the top of the game's own games-service leaderboard with the display names of the players in it: 100
/// rows from the best score down, public, all time. Each attempt signs the player in first when needed; a failed
/// sign-in ends it silently. The leaderboard panel's "Games service" tab shows what the last load brought.
/// </summary>
public sealed class LeaderboardManager : Behaviour
{
    /// <summary>The game's leaderboard id on the games service (a setting).</summary>
    public string leaderboardID = "";

    /// <summary>Loads start at the best score.</summary>
    public LeaderboardStart leaderboardStart = LeaderboardStart.TopScores;

    /// <summary>Rows asked for.</summary>
    public int scoresToDisplay = 100;

    /// <summary>Every player's scores, not only friends'.</summary>
    public LeaderboardCollection leaderboardType = LeaderboardCollection.Public;

    /// <summary>All time: no daily or weekly window.</summary>
    public LeaderboardTimeSpan leaderboardTimeSpan = LeaderboardTimeSpan.AllTime;

    /// <summary>The games-service client.</summary>
    public IGamesService? Games;

    /// <summary>The rows of the last load that completed, in rank order; empty before one has.</summary>
    public IReadOnlyList<GamesServiceRow> Rows { get; private set; } = [];

    /// <summary>Loads finished (scores and names in), counting those that brought nothing.</summary>
    public int LoadsCompleted { get; private set; }

    /// <summary>Starts a load, signing the player in first when needed.</summary>
    public void AttemptToDisplayLeaderboard()
    {
        if (Games is null) return;
        if (Games.IsAuthenticated)
        {
            DisplayLeaderboard();
            return;
        }

        Games.Authenticate(success =>
        {
            if (success) DisplayLeaderboard();
        });
    }

    /// <summary>Asks for the scores of <see cref="leaderboardID"/>.</summary>
    public void DisplayLeaderboard() =>
        Games?.LoadScores(leaderboardID, leaderboardStart, scoresToDisplay, leaderboardType, leaderboardTimeSpan, OnScores);

    private void OnScores(LeaderboardScoreData data)
    {
        var scores = data.Valid ? data.Scores : [];
        var userIds = new List<string>(scores.Count);
        foreach (var score in scores) userIds.Add(score.UserId);

        var userNames = new Dictionary<string, string>(StringComparer.Ordinal);
        Games!.LoadUsers(userIds, profiles =>
        {
            // A later profile of the same id replaces an earlier one.
            foreach (var profile in profiles) userNames[profile.Id] = profile.DisplayName;
            var rows = new GamesServiceRow[scores.Count];
            for (int i = 0; i < rows.Length; i++)
            {
                var s = scores[i];
                rows[i] = new GamesServiceRow(s.Rank, userNames.TryGetValue(s.UserId, out string? name) ? name : s.UserId, s.Value, s.UserId);
            }

            Rows = rows;
            LoadsCompleted++;
        });
    }
}

/// <summary>A row of the games-service leaderboard as the panel shows it.</summary>
/// <param name="Rank">The place, 1 for the best.</param>
/// <param name="DisplayName">The player's display name (the id when the service had no profile).</param>
/// <param name="Value">The score.</param>
/// <param name="UserId">The player's games-service id.</param>
public sealed record GamesServiceRow(long Rank, string DisplayName, long Value, string UserId);
