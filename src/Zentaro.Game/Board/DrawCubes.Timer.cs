using System.Collections;
using Zentaro.Engine;
using Zentaro.Game.State;

namespace Zentaro.Game.Board;

public sealed partial class DrawCubes
{
    private static readonly WaitSeconds OneSecond = new(1);

    /// <summary>
    /// The game timer: one second, one second less, the next run started, and the warning in the last ten
    /// seconds. The chain never stops by itself; the frame loop ends the game.
    /// </summary>
    public IEnumerator IncrementSeconds()
    {
        yield return OneSecond;
        Data.TimeLeft -= 1;
        StartRoutine(IncrementSeconds());
        if (Data.TimeLeft >= 1 && Data.TimeLeft <= 10) TimeRuningOutSound?.UnmuteEnableAndPlay();
    }
}
