using Zentaro.Game.State;

namespace Zentaro.Desktop.Runs;

/// <summary>
/// Counts what a run's line tells of the run rather than of the game: the games that ended (each end of a game, in
/// the frames the scene did not stand still) and the points landed since the game being played began.
/// </summary>
internal sealed class RunCounter(GameStats stats) : IFrameObserver
{
    private bool _wasOver;
    private int _pointsAtGameStart;

    /// <summary>Games that ended in this run.</summary>
    public int Games { get; private set; }

    /// <summary>Points tokens landed since try-again began the game being played (or since the run began).</summary>
    public int PointsThisGame => stats.PointsTokensLanded - _pointsAtGameStart;

    /// <summary>Try-again was pressed: the next game's points count from here.</summary>
    public void GameRestarted() => _pointsAtGameStart = stats.PointsTokensLanded;

    public void AfterFrame(bool paused)
    {
        if (paused) return;
        bool over = GamePhase.IsOver(Data.GameOver);
        if (over && !_wasOver) Games++;
        _wasOver = over;
    }
}
