/*
 * Starts the program once per seed in a process of its own, which saves a picture and prints a
 * JSON line about the same run. The test then projects the centre of each of the 25 cubes to a
 * pixel, takes the face colour nearest to it and compares that with the face the JSON names.
 * Picture and game data lie in a temporary directory made for each case and removed in Dispose.
 */
using System.Text.Json;
using Zentaro.Desktop.Tests.Window;
using Zentaro.Game.Board;
using Zentaro.Tests;
using static Zentaro.Desktop.Tests.Window.WindowTestScenes;

namespace Zentaro.Desktop.Tests.Program;

/// <summary>The real program in its window: the screenshot shows the board its JSON line names.</summary>
public sealed class WindowScreenshotTests(ProgramDisplayFixture display) : IClassFixture<ProgramDisplayFixture>, IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("zentaro-program-").FullName;

    [SkippableTheory]
    [InlineData(3)]
    [InlineData(8)]
    public async Task Screenshot_shows_each_cube_in_the_front_colour_of_the_json_board(int seed)
    {
        Requires.Display(display);
        string shot = Path.Combine(_dir, $"board{seed}.png");
        var run = await ProgramRun.RunAsync(
            ["--screenshot", shot, "--frames", "240", "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", Path.Combine(_dir, "data"), "--Ads:Enabled=false", "--Game:SwipeHintSeen=true"],
            _dir,
            new Dictionary<string, string?> { ["DISPLAY"] = display.Display });
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Error}");

        // Empty entries are dropped, so the newline that ends the output does not become the last
        // line.
        string last = run.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries)[^1];
        using var json = JsonDocument.Parse(last);
        var board = json.RootElement.GetProperty("board").EnumerateArray().Select(e => Enum.Parse<DrawCubes.Face>(e.GetString()!)).ToArray();
        Assert.Equal(25, board.Length);
        // A piece still in flight could cover a cube's centre and give the pixel its own colour.
        Assert.Equal(0, json.RootElement.GetProperty("piecesAlive").GetInt32());

        // The window's camera as the game builds it (no banner strip: ads are off).
        var camera = GameCamera();
        var pixel = ReadImage(shot, out _, out _);
        var wrong = new List<string>();
        for (int c = 0; c < 5; c++)
        {
            for (int r = 0; r < 5; r++)
            {
                var (x, y) = CubeCentre(camera, c, r);
                var seen = NearestFace(pixel(x, y));
                // The JSON lists the board column by column: c 2, r 3 is entry 13. Mismatches are
                // gathered so that one failure names them all.
                if (seen != board[(5 * c) + r]) wrong.Add($"c {c} r {r} at ({x}, {y}): saw {seen}, JSON says {board[(5 * c) + r]}");
            }
        }

        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }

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
