using Zentaro.Desktop.Settings;
using Zentaro.Game.Board;
using EngineColor = Zentaro.Engine.Color;
using Face = Zentaro.Game.Board.DrawCubes.Face;

namespace Zentaro.Desktop.Window;

/// <summary>
/// The colours the window draws each face in. The rules never see these: they read a face by which of the six
/// it is, and the standard palette is the faces' own colours. The high-contrast palette's six colours also stand
/// apart in lightness (about 18, 35, 54, 66, 83 and 95 in CIELAB L*: dark blue, dark green, orange-red, pink,
/// light blue, pale yellow), so that they stay apart for a player who sees fewer hues.
/// </summary>
internal static class FacePalettes
{
    private static readonly EngineColor[] HighContrast =
    [
        Rgb(255, 245, 110), // Yellow
        Rgb(20, 30, 125), // Blue
        Rgb(235, 70, 25), // Red
        Rgb(0, 95, 55), // Green
        Rgb(235, 125, 215), // Magenta
        Rgb(110, 220, 250), // Cyan
    ];

    /// <summary>The colour the palette draws the face in.</summary>
    public static EngineColor ColorOf(FacePaletteName palette, Face face) =>
        palette == FacePaletteName.HighContrast && (uint)face < 6 ? HighContrast[(int)face] : DrawCubes.FaceColor(face);

    /// <summary>
    /// A colour the game drew from a face (a piece of a burst cube) in the palette's colour instead; any other
    /// colour (the bright pieces of a special burst) as it is.
    /// </summary>
    public static EngineColor Recolour(FacePaletteName palette, EngineColor color)
    {
        if (palette == FacePaletteName.Standard) return color;
        for (int f = 0; f < 6; f++)
        {
            var own = DrawCubes.FaceColor((Face)f);
            if (MathF.Abs(own.R - color.R) + MathF.Abs(own.G - color.G) + MathF.Abs(own.B - color.B) < 0.01f) return HighContrast[f] with { A = color.A };
        }

        return color;
    }

    private static EngineColor Rgb(int r, int g, int b) => new(r / 255f, g / 255f, b / 255f, 1);
}
