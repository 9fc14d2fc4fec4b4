using System.Numerics;
using Raylib_cs;
using Zentaro.Game.Board;
using Zentaro.Game.SceneParts;
using Zentaro.Game.State;
using Camera = Zentaro.Engine.Camera;

namespace Zentaro.Desktop.Window;

/// <summary>
/// Draws the board cursor: a rounded frame around the highlighted cell, white on a dark rim so that it reads on
/// every face colour and every palette. It frames the cell, not the cube, so it stays square while the cube turns.
/// </summary>
internal static class CursorRenderer
{
    private const float HalfCell = 0.6f;

    public static void Draw(SceneView view, Camera camera, int height)
    {
        if (Data.GameOver != GamePhase.Playing || Data.whereami != 0) return;
        if (view.Board is not { Cursor: { Shown: true } cursor }) return;
        var centre = DrawCubes.CellPosition(cursor.Column, cursor.Row) - new Vector3(0, 0, 0.5f);
        var low = camera.WorldToScreenPoint(centre - new Vector3(HalfCell, HalfCell, 0));
        var high = camera.WorldToScreenPoint(centre + new Vector3(HalfCell, HalfCell, 0));
        if (float.IsNaN(low.X) || float.IsNaN(high.X)) return;
        float x = MathF.Min(low.X, high.X), w = MathF.Abs(high.X - low.X);
        float top = height - MathF.Max(low.Y, high.Y), h = MathF.Abs(high.Y - low.Y);
        float line = MathF.Max(3, w * 0.06f);
        var rect = new Rectangle(x, top, w, h);
        var rim = new Rectangle(x - (line * 0.5f), top - (line * 0.5f), w + line, h + line);
        Raylib.DrawRectangleRoundedLinesEx(rim, 0.18f, 8, line * 2, new Color(10, 12, 30, 170));
        Raylib.DrawRectangleRoundedLinesEx(rect, 0.18f, 8, line, new Color(255, 255, 255, 240));
    }
}
