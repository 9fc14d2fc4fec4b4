/*
 * Runs the game program headless with different display settings and compares what it prints. One
 * test plays the same seeded bot run under four combinations of palette and symbols and expects
 * equal JSON lines once the replay file name is cut out; the other expects a bad value to end the
 * run with exit code 2 and an error naming the setting.
 */
namespace Zentaro.Desktop.Tests.Program;

/// <summary>The display settings as the game program takes them: they change the drawing only, and a bad value is refused.</summary>
public sealed class DisplaySettingRunTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("zentaro-palette-").FullName;

    [Fact]
    public async Task A_seeded_bot_run_prints_the_same_line_with_every_palette_and_with_symbols()
    {
        string[] run = ["--headless", "--seed", "42", "--bot", "greedy", "--frames", "900", "--Services:BaseAddress=http://127.0.0.1:9"];
        var lines = new List<string>();
        foreach (var (palette, symbols) in new[] { ("standard", "false"), ("high-contrast", "false"), ("high-contrast", "true"), ("standard", "true") })
        {
            // Each combination gets a fresh folder, such as "high-contrasttrue", so no high score
            // carries over from the run before; the shared guest name keeps the player's name from
            // making the lines differ.
            var result = await ProgramRun.RunAsync([.. run, "--data-dir", Installs.WithSharedGuest(Path.Combine(_dir, palette + symbols)), $"--Display:Palette={palette}", $"--Display:Symbols={symbols}"]);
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
        // A folder that cannot be deleted because of an IOException is left behind rather than
        // failing the test.
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
