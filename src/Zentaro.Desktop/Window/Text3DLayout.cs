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
    /// The screen rectangle of <paramref name="text"/> (y down) and its pixel size, for a screen
    /// <paramref name="height"/> pixels tall; false when it is behind the camera, empty or too small to draw.
    /// </summary>
    public bool TryPlace(Camera camera, Text3D text, int height, out Rectangle rect, out float size)
    {
        rect = default;
        size = 0;
        if (string.IsNullOrEmpty(text.Value)) return false;
        var s = camera.WorldToScreenPoint(text.SceneObject.Transform.Position);
        if (float.IsNaN(s.X) || s.Z <= 0) return false;
        size = text.CharacterSize * PixelsPerUnit(camera, height) / s.Z;
        if (size < 2) return false;
        var measure = font.Measure(text.Value, size);
        rect = new Rectangle(s.X - (measure.X / 2), height - s.Y - (measure.Y / 2), measure.X, measure.Y);
        return true;
    }

    /// <summary>Pixels a scene unit spans at one unit from the camera.</summary>
    public static float PixelsPerUnit(Camera camera, int height) => height / (2 * MathF.Tan(camera.FieldOfView * MathF.PI / 360f));

    /// <summary>Where <paramref name="world"/> lands on the screen (y down) and its depth; false when behind the camera.</summary>
    public static bool TryProject(Camera camera, Vector3 world, int height, out Vector2 screen, out float depth)
    {
        var s = camera.WorldToScreenPoint(world);
        screen = new Vector2(s.X, height - s.Y);
        depth = s.Z;
        return !float.IsNaN(s.X) && s.Z > 0;
    }
}
