using Zentaro.Engine;
using Zentaro.Game.Platform;
using Zentaro.Game.State;

namespace Zentaro.Game.Services;

/// <summary>
/// Reports the signed-in player's score to the game's games-service leaderboard once at the end of each game (when
/// the end has been handled and the score saved); without it that board would stay empty. A guest reports nothing.
/// </summary>
public sealed class GamesServiceReporter : Behaviour
{
    /// <summary>The games-service client.</summary>
    public IGamesService? Games;

    /// <summary>The leaderboard the scores go to.</summary>
    public string leaderboardID = "";

    private bool _reported;

    /// <summary>Scores reported and taken by the service.</summary>
    public int Reported { get; private set; }

    protected override void Update()
    {
        if (Data.GameOver != GamePhase.EndHandled)
        {
            _reported = false;
            return;
        }

        if (_reported) return;
        _reported = true;
        if (Games is not { IsAuthenticated: true }) return;
        Games.ReportScore(Data.CurrentScore, leaderboardID, taken =>
        {
            if (taken) Reported++;
            else Log.Warning("The games service did not take the score of the game.");
        });
    }
}
