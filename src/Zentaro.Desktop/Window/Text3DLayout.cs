using System.Numerics;
using Raylib_cs;
using Zentaro.Engine.Ui;
using Camera = Zentaro.Engine.Camera;

namespace Zentaro.Desktop.Window;

/// <summary>
/// Where a 3D text (the score, the time and their captions) lands on the screen: centred on its object's projected
/// position, as tall as its character size at that depth. The texts are drawn from it, and the tokens that fly to
/// them keep out of it.
/// </summary>
internal sealed class Text3DLayout(GameFont font)
{
    /// <summary>
    /// The screen rectangle of <paramref name="text"/> (y down) and its pixel size, for a game area
    /// <paramref name="width"/> × <paramref name="height"/> pixels; false when it is behind the camera, past its far
    /// clip, empty or too small to draw. A text is never drawn under the legible floor.
    /// </summary>
    public bool TryPlace(Camera camera, Text3D text, int width, int height, out Rectangle rect, out float size)
    {
        rect = default;
        size = 0;
        if (string.IsNullOrEmpty(text.Value)) return false;
        var s = camera.WorldToScreenPoint(text.SceneObject.Transform.Position);
        if (float.IsNaN(s.X) || s.Z <= 0 || s.Z > camera.FarClip) return false;
        size = text.CharacterSize * PixelsPerUnit(camera) / s.Z;
        var centre = new Vector2(s.X, height - s.Y);
        if (LandscapeLayout.For(width, height) is { } landscape) (centre, size) = Landscape(landscape, centre, size, width, height);
        if (size < 2) return false;
        size = Math.Max(size, UiLayout.MinimumTextPixels);
        var measure = font.Measure(text.Value, size);
        rect = new Rectangle(centre.X - (measure.X / 2), centre.Y - (measure.Y / 2), measure.X, measure.Y);
        return true;
    }

    // In the landscape layout a text above the board's frame (the score, the time, the stored score and their
    // captions) is a heads-up text: it goes to the interface column, where the reference screen puts it beside the
    // column's top-anchored widgets. A text over the board (Game Over) stays with it, within its square.
    private static (Vector2 Centre, float Size) Landscape(LandscapeLayout layout, Vector2 centre, float size, int width, int height)
    {
        var reference = layout.ToReference(centre);
        if (reference.Y >= LandscapeLayout.BoardFrame.Y)
        {
            var board = layout.Board;
            float half = size * 0.6f;
            return (new Vector2(centre.X, Math.Clamp(centre.Y, board.Y + half, Math.Max(board.Y + half, board.Y + board.Height - half))), size);
        }

        var (left, column) = UiLayout.Column(width, height);
        float s = UiLayout.Scale(width, height);
        var at = new Vector2(left + (column / 2) + ((reference.X - (UiLayout.ReferenceWidth / 2)) * s), reference.Y * s);
        return (at, size / layout.Magnification * s);
    }

    /// <summary>Pixels a scene unit spans at one unit from the camera.</summary>
    public static float PixelsPerUnit(Camera camera) => camera.Viewport.Height / (2 * MathF.Tan(camera.FieldOfView * MathF.PI / 360f));

    /// <summary>Where <paramref name="world"/> lands on the screen (y down) and its depth; false when behind the camera.</summary>
    public static bool TryProject(Camera camera, Vector3 world, int height, out Vector2 screen, out float depth)
    {
        var s = camera.WorldToScreenPoint(world);
        screen = new Vector2(s.X, height - s.Y);
        depth = s.Z;
        return !float.IsNaN(s.X) && s.Z > 0;
    }
}
