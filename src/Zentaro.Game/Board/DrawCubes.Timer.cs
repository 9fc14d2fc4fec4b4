using System.Collections;
using Zentaro.Engine;
using Zentaro.Game.State;

namespace Zentaro.Game.Board;

public sealed partial class DrawCubes
{
    private static readonly WaitSeconds OneSecond = new(1);

    private Routine? _timer;

    /// <summary>The game time at which the timer takes its next second; NaN before the board has started.</summary>
    public double TimerDueAt => _timer?.DueAt ?? double.NaN;

    /// <summary>Sets the timer's next second to <paramref name="time"/> (a game kept on its own goes on with its timer).</summary>
    public void ContinueTimer(double time) =>
        (_timer ?? throw new InvalidOperationException("The board has not started its timer.")).ResumeAtTime(time);

    /// <summary>
    /// The game timer: one second, one second less, the next run started, and the warning in the last ten
    /// seconds. The chain never stops by itself; the frame loop ends the game.
    /// </summary>
    public IEnumerator IncrementSeconds()
    {
        yield return OneSecond;
        Data.TimeLeft -= 1;
        _timer = StartRoutine(IncrementSeconds());
        if (Data.TimeLeft >= 1 && Data.TimeLeft <= 10) TimeRuningOutSound?.UnmuteEnableAndPlay();
    }
}
