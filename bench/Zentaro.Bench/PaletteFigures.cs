using System.Globalization;
using Zentaro.Desktop.Settings;
using Zentaro.Desktop.Window;

namespace Zentaro.Bench;

/// <summary>
/// How far apart the faces of each palette look to each viewer: the two closest faces and their CIEDE2000
/// difference, under the colour-vision simulations the palettes are chosen by.
/// </summary>
internal static class PaletteFigures
{
    public static void Run(TextWriter output)
    {
        output.WriteLine("Palette figures: the two faces that look most alike, CIEDE2000 (Machado 2009 at severity 1.0)");
        output.WriteLine($"{"palette",-14} {"viewer",-13} {"closest faces",-18} {"difference",10}");
        foreach (var palette in new[] { FacePaletteName.Standard, FacePaletteName.HighContrast })
        {
            foreach (var (name, matrix) in ColourVision.Viewers)
            {
                var (first, second, difference) = ColourVision.ClosestFaces(palette, matrix);
                output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{DisplayOptions.NameOf(palette),-14} {name,-13} {first + "/" + second,-18} {difference,10:F1}"));
            }
        }
    }
}
