using System.Collections;
using Zentaro.Engine;

namespace Zentaro.Game;

public sealed partial class DrawCubes
{
    private static readonly WaitForSeconds OneSecond = new(1);

    /// <summary>
    /// The game timer: one second, one second less, the next run started, and the warning in the last ten
    /// seconds. The chain never stops by itself; the frame loop ends the game.
    /// </summary>
    public IEnumerator IncrementSeconds()
    {
        yield return OneSecond;
        Data.TimeLeft -= 1;
        StartCoroutine(IncrementSeconds());
        if (Data.TimeLeft >= 1 && Data.TimeLeft <= 10) TimeRuningOutSound?.UnmuteEnableAndPlay();
    }
}
