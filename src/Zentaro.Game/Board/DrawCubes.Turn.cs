using System.Collections;
using System.Numerics;
using Zentaro.Engine;
using Zentaro.Game.State;

namespace Zentaro.Game.Board;

public sealed partial class DrawCubes
{
    /// <summary>Steps of a quarter turn: 9 degrees each.</summary>
    public const int TurnSteps = 10;

    // Turns under way, in the order they started. Two turns can overlap (a try-again during a turn, or a threshold
    // that lets two directions pass); the busy flag is cleared only when the last of them ends, so a board check
    // never reads a cube half way through a turn.
    private readonly List<TurnUnderWay> _turns = [];

    /// <summary>The turns under way, in the order they started.</summary>
    public IReadOnlyList<TurnUnderWay> TurnsUnderWay => _turns;

    /// <summary>
    /// The animated quarter turn of a cube: 9 degrees about a scene axis at the end of each of ten frames,
    /// with <see cref="Data.ReadyToSwipe"/> at 1 (busy) meanwhile. <paramref name="turnwhere"/> is a
    /// <see cref="TurnCode"/>.
    /// </summary>
    public IEnumerator MyCoroutine(int turnwhere, SceneObject ObjectToTurn)
    {
        Data.ReadyToSwipe = 1;
        return Turning(new TurnUnderWay(turnwhere, ObjectToTurn));
    }

    /// <summary>
    /// Goes on with a turn that had made <paramref name="stepsDone"/> of its steps, waiting for the end of a frame
    /// (a game kept on its own that began while a turn of the game before it was under way).
    /// </summary>
    public void ContinueTurn(int turnwhere, SceneObject cube, int stepsDone)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(stepsDone);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(stepsDone, TurnSteps);
        StartRoutine(Turning(new TurnUnderWay(turnwhere, cube) { StepsDone = stepsDone }));
    }

    private IEnumerator Turning(TurnUnderWay turn)
    {
        _turns.Add(turn);
        while (true)
        {
            yield return WaitEndOfFrame.Instance;
            (int ax, int ay, int az) = TurnCode.AxisOf(turn.Code);
            var step = new Vector3(ax * 90 / TurnSteps, ay * 90 / TurnSteps, az * 90 / TurnSteps);
            turn.Cube.Transform.Rotate(step, TurnAxes.Scene);
            if (++turn.StepsDone == TurnSteps)
            {
                _turns.Remove(turn);
                if (_turns.Count == 0) Data.ReadyToSwipe = 0;
                yield break;
            }
        }
    }
}

/// <summary>A cube's quarter turn under way: its <see cref="TurnCode"/>, the cube and the 9-degree steps made.</summary>
public sealed class TurnUnderWay(int code, SceneObject cube)
{
    public int Code { get; } = code;

    public SceneObject Cube { get; } = cube;

    public int StepsDone { get; internal set; }
}
