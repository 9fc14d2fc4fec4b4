using Zentaro.Desktop.Settings;
using Zentaro.Desktop.Tests.Program;
using Zentaro.Desktop.Window;
using Zentaro.Game.Board;
using Zentaro.Game.Effects;
using Face = Zentaro.Game.Board.DrawCubes.Face;

namespace Zentaro.Desktop.Tests.Display;

[Collection(InProcessCollection.Name)]
public sealed class FacePaletteTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("zentaro-palette-").FullName;

    public static TheoryData<string> Visions => ["normal", "deuteranopia", "protanopia"];

    [Theory]
    [MemberData(nameof(Visions))]
    public void The_high_contrast_faces_differ_in_lightness_for_every_viewer(string vision)
    {
        var m = vision switch { "deuteranopia" => ColourVision.Deuteranopia, "protanopia" => ColourVision.Protanopia, _ => ColourVision.Normal };
        var lightness = Enum.GetValues<Face>().Select(f =>
        {
            var c = FacePalettes.ColorOf(FacePaletteName.HighContrast, f);
            var (r, g, b) = ColourVision.Simulate(m, c.R, c.G, c.B);
            return (Face: f, L: ColourVision.Lightness(r, g, b));
        }).OrderBy(x => x.L).ToArray();

        for (int i = 1; i < lightness.Length; i++)
        {
            Assert.True(lightness[i].L - lightness[i - 1].L >= 5,
                $"{lightness[i - 1].Face} ({lightness[i - 1].L:F1}) and {lightness[i].Face} ({lightness[i].L:F1}) are too close in lightness for {vision}");
        }
    }

    [Fact]
    public void Pieces_take_the_palette_colour_of_their_face_and_special_pieces_keep_theirs()
    {
        foreach (var f in Enum.GetValues<Face>())
        {
            var own = DrawCubes.FaceColor(f);
            // A piece's colour went through a 32-bit colour on its way from the board.
            var piece = own.ToColor32().ToColor() with { A = 0.5f };
            Assert.Equal(FacePalettes.ColorOf(FacePaletteName.HighContrast, f) with { A = 0.5f }, FacePalettes.Recolour(FacePaletteName.HighContrast, piece));
            Assert.Equal(piece, FacePalettes.Recolour(FacePaletteName.Standard, piece));
            Assert.Equal(own, FacePalettes.ColorOf(FacePaletteName.Standard, f));
        }

        var special = FragmentPalette.At(2);
        Assert.Equal(special, FacePalettes.Recolour(FacePaletteName.HighContrast, special));
    }

    [Fact]
    public async Task A_seeded_bot_run_prints_the_same_line_with_every_palette_and_with_symbols()
    {
        string[] run = ["--headless", "--seed", "42", "--bot", "greedy", "--frames", "900", "--Services:BaseAddress=http://127.0.0.1:9"];
        var lines = new List<string>();
        foreach (var (palette, symbols) in new[] { ("standard", "false"), ("high-contrast", "false"), ("high-contrast", "true"), ("standard", "true") })
        {
            var result = await ProgramRun.RunAsync([.. run, "--data-dir", Path.Combine(_dir, palette + symbols), $"--Display:Palette={palette}", $"--Display:Symbols={symbols}"]);
            Assert.True(result.ExitCode == 0, result.Error);
            lines.Add(WithoutReplayFile(result.Output.Trim()));
        }

        Assert.All(lines, l => Assert.Equal(lines[0], l));
    }

    [Theory]
    [InlineData("--Display:Palette=rainbow", "Display:Palette")]
    [InlineData("--Display:Symbols=maybe", "Display:Symbols")]
    public async Task A_bad_display_setting_is_one_line_naming_it(string argument, string key)
    {
        var result = await ProgramRun.RunAsync(["--headless", "--frames", "1", "--data-dir", _dir, argument]);
        Assert.Equal(2, result.ExitCode);
        Assert.Contains(key, result.Error, StringComparison.Ordinal);
    }

    // The replay file's name is the run's own; the game it records is what must not change.
    private static string WithoutReplayFile(string line) => System.Text.RegularExpressions.Regex.Replace(line, "\"replayFile\":\"[^\"]*\"", "");

    public void Dispose()
    {
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
