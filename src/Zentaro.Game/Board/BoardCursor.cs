using System.Numerics;
using Zentaro.Engine;
using Zentaro.Game.Actions;

namespace Zentaro.Game.Board;

/// <summary>
/// The highlighted cell of the board, for play without a touch: the cursor actions (arrow keys, a gamepad's d-pad
/// or stick) move it, the pointer moving over a cube puts it there, and a turn action turns the cube under it.
/// Mouse and keyboard share the one cursor, so a player may point at a cube and turn it with W.
/// </summary>
/// <remarks>
/// It has no per-frame hook of its own: the board's frame loop calls <see cref="Play"/> right after reading the
/// swipe, so a key turn starts at the very place in the frame a swipe's turn does, whatever order the scene runs
/// behaviours in.
/// </remarks>
public sealed class BoardCursor : Behaviour
{
    private Vector2 _lastPointer = new(float.NaN);

    /// <summary>The cursor's column, 0 to 4 from the left.</summary>
    public int Column { get; private set; } = 2;

    /// <summary>The cursor's row, 0 to 4 from the bottom.</summary>
    public int Row { get; private set; } = 2;

    /// <summary>Whether the cursor is drawn: from the first cursor or turn action, or the pointer over a cube.</summary>
    public bool Shown { get; private set; }

    /// <summary>True while the keys are another's (the buttons round the board hold the focus): the cursor then only follows the pointer.</summary>
    public Func<bool>? KeysTaken { get; set; }

    /// <summary>The board-list entry of the cursor's cell (5 × column + row).</summary>
    public int Index => (5 * Column) + Row;

    /// <summary>The pointer position the cursor followed last (NaN before it followed one).</summary>
    public Vector2 LastPointer => _lastPointer;

    /// <summary>Sets the cursor as another stood: its cell, whether it shows, and the pointer it followed last.</summary>
    public void Continue(int column, int row, bool shown, Vector2 lastPointer)
    {
        MoveTo(column, row);
        Shown = shown;
        _lastPointer = lastPointer;
    }

    /// <summary>Puts the cursor on a cell, clamped to the board.</summary>
    public void MoveTo(int column, int row)
    {
        Column = Math.Clamp(column, 0, 4);
        Row = Math.Clamp(row, 0, 4);
    }

    /// <summary>
    /// One frame of play: follows the pointer and the cursor actions, then gives the turn code a turn action asks
    /// for (a <see cref="TurnCode"/>, as a swipe gives), or −1 for none.
    /// </summary>
    public int Play(IReadOnlyList<SceneObject> cubes)
    {
        FollowPointer(cubes);
        if (KeysTaken?.Invoke() == true) return -1;

        int dx = 0, dy = 0;
        if (Input.GetActionDownOrRepeat(GameAction.MoveCursorLeft)) dx--;
        if (Input.GetActionDownOrRepeat(GameAction.MoveCursorRight)) dx++;
        if (Input.GetActionDownOrRepeat(GameAction.MoveCursorDown)) dy--;
        if (Input.GetActionDownOrRepeat(GameAction.MoveCursorUp)) dy++;
        if (dx != 0 || dy != 0)
        {
            // The first press shows the cursor where it is; later ones move it.
            if (Shown) MoveTo(Column + dx, Row + dy);
            Shown = true;
        }

        int code = Input.GetActionDown(GameAction.TurnUp) ? TurnCode.Up
            : Input.GetActionDown(GameAction.TurnDown) ? TurnCode.Down
            : Input.GetActionDown(GameAction.TurnLeft) ? TurnCode.Left
            : Input.GetActionDown(GameAction.TurnRight) ? TurnCode.Right
            : -1;
        if (code >= 0) Shown = true;
        return code;
    }

    // Casts only when the pointer has moved, so a still mouse costs nothing and leaves the keys in charge.
    private void FollowPointer(IReadOnlyList<SceneObject> cubes)
    {
        var pointer = Input.PointerPosition;
        if (pointer == _lastPointer) return;
        _lastPointer = pointer;
        if (Scene.ActiveCamera is not { } camera) return;
        if (!Scene.Raycast(camera.ScreenPointToRay(pointer), DrawCubes.PressRayLength, out var hit) || hit.SceneObject is not { } cube) return;
        for (int k = 0; k < cubes.Count; k++)
        {
            if (!ReferenceEquals(cubes[k], cube)) continue;
            MoveTo(k / 5, k % 5);
            Shown = true;
            return;
        }
    }
}
