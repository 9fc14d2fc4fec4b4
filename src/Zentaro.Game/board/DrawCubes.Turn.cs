using System.Collections;
using System.Numerics;
using Zentaro.Engine;

namespace Zentaro.Game;

public sealed partial class DrawCubes
{
    /// <summary>
    /// The animated quarter turn of a cube: 9 degrees about a scene axis at the end of each of ten frames,
    /// with <see cref="Data.ReadyToSwipe"/> at 1 (busy) meanwhile. Codes: 0 up, 1 down, 2 left, 3 (and any
    /// other value) right.
    /// </summary>
    public IEnumerator MyCoroutine(int turnwhere, GameObject ObjectToTurn)
    {
        Data.ReadyToSwipe = 1;
        int index = 0;
        int turnfraction = 10;
        yield return WaitForEndOfFrame.Instance;
        while (true)
        {
            (int ax, int ay, int az) = turnwhere switch
            {
                0 => (1, 0, 0),
                1 => (-1, 0, 0),
                2 => (0, 1, 0),
                _ => (0, -1, 0),
            };
            var step = new Vector3(ax * 90 / turnfraction, ay * 90 / turnfraction, az * 90 / turnfraction);
            ObjectToTurn.Transform.Rotate(step, Space.World);
            index++;
            if (index == turnfraction)
            {
                Data.ReadyToSwipe = 0;
                yield break;
            }

            yield return WaitForEndOfFrame.Instance;
        }
    }
}
