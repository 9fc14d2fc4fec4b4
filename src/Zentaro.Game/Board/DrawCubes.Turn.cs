using System.Collections;
using System.Numerics;
using Zentaro.Engine;
using Zentaro.Game.State;

namespace Zentaro.Game.Board;

public sealed partial class DrawCubes
{
    // Turns under way. Two turns can overlap (a try-again during a turn, or a threshold that lets two
    // directions pass); the busy flag is cleared only when the last of them ends, so a board check never
    // reads a cube half way through a turn.
    private int _turnsRunning;

    /// <summary>
    /// The animated quarter turn of a cube: 9 degrees about a scene axis at the end of each of ten frames,
    /// with <see cref="Data.ReadyToSwipe"/> at 1 (busy) meanwhile. <paramref name="turnwhere"/> is a
    /// <see cref="TurnCode"/>.
    /// </summary>
    public IEnumerator MyCoroutine(int turnwhere, SceneObject ObjectToTurn)
    {
        Data.ReadyToSwipe = 1;
        _turnsRunning++;
        int index = 0;
        int turnfraction = 10;
        yield return WaitEndOfFrame.Instance;
        while (true)
        {
            (int ax, int ay, int az) = TurnCode.AxisOf(turnwhere);
            var step = new Vector3(ax * 90 / turnfraction, ay * 90 / turnfraction, az * 90 / turnfraction);
            ObjectToTurn.Transform.Rotate(step, TurnAxes.Scene);
            index++;
            if (index == turnfraction)
            {
                if (--_turnsRunning == 0) Data.ReadyToSwipe = 0;
                yield break;
            }

            yield return WaitEndOfFrame.Instance;
        }
    }
}
