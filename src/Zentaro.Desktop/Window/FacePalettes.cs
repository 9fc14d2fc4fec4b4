using Zentaro.Desktop.Settings;
using Zentaro.Game.Board;
using EngineColor = Zentaro.Engine.Color;
using Face = Zentaro.Game.Board.DrawCubes.Face;

namespace Zentaro.Desktop.Window;

/// <summary>
/// The colours the window draws each face in. The rules never see these: they read a face by which of the six
/// it is, and the standard palette is the faces' own colours. The high-contrast palette's six colours (pale yellow,
/// navy, crimson, leaf green, violet, light cyan) were chosen so that every two of them differ by at least 26
/// CIEDE2000 for a viewer without red, green or blue cones (Machado 2009 at full severity) as well as for a
/// viewer with all three; docs/accessibility.md has the figures, which the benchmark's "palette" command prints.
/// </summary>
internal static class FacePalettes
{
    private static readonly EngineColor[] HighContrast =
    [
        Rgb(255, 255, 60), // Yellow
        Rgb(8, 8, 140), // Blue
        Rgb(130, 15, 45), // Red
        Rgb(90, 158, 66), // Green
        Rgb(220, 50, 250), // Magenta
        Rgb(115, 255, 255), // Cyan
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
        int f = FaceOf(color);
        return f < 0 ? color : HighContrast[f] with { A = color.A };
    }

    /// <summary>The face whose own colour <paramref name="color"/> is (0 to 5), or −1 for any other colour.</summary>
    public static int FaceOf(EngineColor color)
    {
        for (int f = 0; f < 6; f++)
        {
            var own = DrawCubes.FaceColor((Face)f);
            if (MathF.Abs(own.R - color.R) + MathF.Abs(own.G - color.G) + MathF.Abs(own.B - color.B) < 0.01f) return f;
        }

        return -1;
    }

    private static EngineColor Rgb(int r, int g, int b) => new(r / 255f, g / 255f, b / 255f, 1);
}
