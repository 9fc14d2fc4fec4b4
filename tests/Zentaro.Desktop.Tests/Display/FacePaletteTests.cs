/*
 * Judges the face palettes by colour distance and by how pieces are recoloured. The closest pair
 * of high-contrast faces must stay a minimum distance apart for each listed viewer. That result is
 * only as good as the distance formula, so the formula is checked against known pairs as well.
 */
using Zentaro.Desktop.Settings;
using Zentaro.Desktop.Window;
using Zentaro.Game.Board;
using Zentaro.Game.Effects;
using Face = Zentaro.Game.Board.DrawCubes.Face;

namespace Zentaro.Desktop.Tests.Display;

[Collection(InProcessCollection.Name)]
public sealed class FacePaletteTests
{
    /// <summary>
    /// Only the names are passed on, and the test looks the matrix up again with Single, so viewer
    /// names must be unique.
    /// </summary>
    public static TheoryData<string> Viewers => [.. ColourVision.Viewers.Select(v => v.Name)];

    [Theory]
    [MemberData(nameof(Viewers))]
    public void Every_two_high_contrast_faces_differ_clearly_for_every_viewer(string viewer)
    {
        var matrix = ColourVision.Viewers.Single(v => v.Name == viewer).Matrix;
        var (first, second, difference) = ColourVision.ClosestFaces(FacePaletteName.HighContrast, matrix);
        // The limit is put on the closest pair, so meeting it means that all other pairs are at
        // least 20 apart too.
        Assert.True(difference >= 20, $"{first} and {second} differ by {difference:F1} (CIEDE2000) for {viewer}");
    }

    [Theory]
    // Pairs from Sharma, Wu and Dalal's test data for CIEDE2000, with their published differences.
    [InlineData(50, 2.6772, -79.7751, 50, 0, -82.7485, 2.0425)]
    [InlineData(50, 0, 0, 50, -1, 2, 2.3669)]
    [InlineData(50, 2.5, 0, 73, 25, -18, 27.1492)]
    [InlineData(60.2574, -34.0099, 36.2677, 60.4626, -34.1751, 39.4387, 1.2644)]
    public void The_colour_difference_is_ciede2000(double l1, double a1, double b1, double l2, double a2, double b2, double expected)
    {
        Assert.Equal(expected, ColourVision.DeltaE2000((l1, a1, b1), (l2, a2, b2)), 3);
        // The same pair swapped: the difference must not depend on the order of the colours.
        Assert.Equal(expected, ColourVision.DeltaE2000((l2, a2, b2), (l1, a1, b1)), 3);
    }

    [Fact]
    public void Pieces_take_the_palette_colour_of_their_face_and_special_pieces_keep_theirs()
    {
        foreach (var f in Enum.GetValues<Face>())
        {
            var own = DrawCubes.FaceColor(f);
            // A piece's colour went through a 32-bit colour on its way from the board.
            var piece = own.ToColor32().ToColor() with { A = 0.5f };
            // Alpha comes from the piece, not from the palette: 0.5 goes in and 0.5 must come out,
            // with only the face's colour replaced.
            Assert.Equal(FacePalettes.ColorOf(FacePaletteName.HighContrast, f) with { A = 0.5f }, FacePalettes.Recolour(FacePaletteName.HighContrast, piece));
            Assert.Equal(piece, FacePalettes.Recolour(FacePaletteName.Standard, piece));
            Assert.Equal(own, FacePalettes.ColorOf(FacePaletteName.Standard, f));
        }

        // A fragment colour stands for no face, so it must come back unchanged even under the
        // palette that replaces face colours.
        var special = FragmentPalette.At(2);
        Assert.Equal(special, FacePalettes.Recolour(FacePaletteName.HighContrast, special));
    }
}
