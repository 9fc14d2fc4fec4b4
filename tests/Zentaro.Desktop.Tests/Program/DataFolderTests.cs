/*
 * Runs the game program against a home or data folder under a temporary root, then judges each run
 * by its exit code, its JSON line and the files it leaves on disk. Home supplies the environment
 * for the tests that pass no data folder, so the program has to work out the default itself. One
 * test starts no program and compares two path calculations directly. xUnit builds a new instance
 * for each test, so the root is never shared between them, and Dispose removes it.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using Zentaro.Game.State;
using Zentaro.Tests;

namespace Zentaro.Desktop.Tests.Program;

/// <summary>Where the game keeps its files when no folder is given, and the log several runs share.</summary>
public sealed partial class DataFolderTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("zentaro-home-").FullName;

    /// <summary>
    /// HOME points into the test's root and the other variables are given as null, so the expected
    /// folders follow from home alone: .local/share/Zentaro for data and .config/Zentaro for the
    /// old default.
    /// </summary>
    private Dictionary<string, string?> Home(string home) => new()
    {
        ["HOME"] = home,
        ["XDG_DATA_HOME"] = null,
        ["XDG_CONFIG_HOME"] = null,
        ["ZENTARO_DataDirectory"] = null,
    };

    [SkippableFact]
    public async Task A_fresh_home_without_a_config_folder_keeps_everything_in_the_data_folder_and_nothing_in_the_current_one()
    {
        Requires.Part(OperatingSystem.IsLinux(), "The default data folder tested here is Linux's");
        string home = Path.Combine(_root, "home");
        string cwd = Path.Combine(_root, "cwd");
        Directory.CreateDirectory(home);
        Directory.CreateDirectory(cwd);

        var run = await ProgramRun.RunAsync(["--headless", "--bot", "random", "--seed", "2"], cwd, Home(home));

        Assert.Equal(0, run.ExitCode);
        // The current folder started empty and lies outside home, so any entry here would come
        // from a path resolved against it.
        Assert.Empty(Directory.EnumerateFileSystemEntries(cwd));
        string data = Path.Combine(home, ".local", "share", "Zentaro");
        foreach (string file in new[] { "save.dat", "zentaro.log", "services.db" }) Assert.True(File.Exists(Path.Combine(data, file)), file);
        Assert.False(Directory.Exists(Path.Combine(home, ".config", "Zentaro")));
    }

    /// <summary>
    /// Both sides are worked out under the test process's own environment; if they differed, game
    /// and program would look for the same files in different places.
    /// </summary>
    [Fact]
    public void The_game_and_the_program_agree_on_the_default_data_folder() =>
        Assert.Equal(DataDirectory.Default(Environment.GetEnvironmentVariable), GamePaths.DefaultPersistentDataPath);

    [SkippableFact]
    public async Task The_score_in_the_old_default_folder_is_taken_over_once_and_left_in_place()
    {
        Requires.Part(OperatingSystem.IsLinux(), "The default data folder tested here is Linux's");
        string home = Path.Combine(_root, "home");
        string old = Path.Combine(home, ".config", "Zentaro");
        Directory.CreateDirectory(old);
        // Only the old folder holds a score at this point, so a high score of 42 in the first run
        // must have come from there.
        await File.WriteAllBytesAsync(Path.Combine(old, "save.dat"), GameDataRecord.Encode(42));

        var first = await ProgramRun.RunAsync(["--headless", "--frames", "5"], _root, Home(home));
        Assert.Equal(42, JsonDocument.Parse(first.Output).RootElement.GetProperty("highScore").GetInt64());
        // The log keeps the move, after its first line (the program's own).
        string[] log = await File.ReadAllLinesAsync(Path.Combine(home, ".local", "share", "Zentaro", "zentaro.log"));
        Assert.Contains("[info] Zentaro 3D ", log[0], StringComparison.Ordinal);
        Assert.Contains(log, l => l.EndsWith($"[info] Took over the data of an earlier version from {old} (left in place there).", StringComparison.Ordinal));

        // The old file changes later (an old version still installed): the new folder keeps its own.
        await File.WriteAllBytesAsync(Path.Combine(old, "save.dat"), GameDataRecord.Encode(7));
        // By now the folders disagree, 42 in the new and 7 in the old: reading 42 shows that the
        // takeover did not repeat, and the 7 still in the old file that nothing was written back.
        var second = await ProgramRun.RunAsync(["--headless", "--frames", "5"], _root, Home(home));
        Assert.Equal(42, JsonDocument.Parse(second.Output).RootElement.GetProperty("highScore").GetInt64());
        Assert.Equal(7, GameDataRecord.Decode(await File.ReadAllBytesAsync(Path.Combine(old, "save.dat"))));
    }

    [SkippableFact]
    public async Task Two_runs_sharing_a_data_folder_both_keep_their_lines_in_the_log_whole()
    {
        string data = Path.Combine(_root, "shared");
        string[] args = ["--headless", "--bot", "random", "--seed", "8", "--data-dir", data];
        // Both runs are started before either is awaited, so their writes to the one log can
        // overlap.
        var runs = await Task.WhenAll(ProgramRun.RunAsync(args), ProgramRun.RunAsync(args));
        Assert.All(runs, r => Assert.Equal(0, r.ExitCode));

        string[] lines = await File.ReadAllLinesAsync(Path.Combine(data, "zentaro.log"));
        Assert.All(lines, line => Assert.Matches(LogLinePattern(), line));
        // One line per run makes two; a lower count would mean that one run had overwritten or
        // dropped the other's line.
        Assert.Equal(2, lines.Count(l => l.Contains("Zentaro 3D", StringComparison.Ordinal) && l.Contains(" pid ", StringComparison.Ordinal)));
        Assert.Equal(2, lines.Count(l => l.Contains("Embedded services listening", StringComparison.Ordinal)));
        Assert.Equal(2, lines.Count(l => l.Contains("Game Over prepare to write score", StringComparison.Ordinal)));
    }

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>
    /// Anchored at the start only: a timestamp with milliseconds and Z, a level, then some text.
    /// The tail of a split line fails because it lacks the timestamp.
    /// </summary>
    [GeneratedRegex(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z \[(info|warn|error)\] \S")]
    private static partial Regex LogLinePattern();
}
