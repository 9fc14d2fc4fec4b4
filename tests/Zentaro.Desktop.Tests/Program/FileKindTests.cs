using System.Diagnostics;
using System.Text.Json;
using Xunit.Abstractions;
using Zentaro.Tests;

namespace Zentaro.Desktop.Tests.Program;

/// <summary>
/// Something other than a regular file in the place of each file the game reads from its data folder: a link to a
/// device that never ends, a named pipe (which a plain open would wait on forever), a link to one, a folder, a link
/// to nothing, a 2 GB sparse file, a file nobody may read. Whatever it is, the game plays its games, says so in at
/// most one line a file, prints no stack trace and ends on its own.
/// </summary>
public sealed class FileKindTests(ITestOutputHelper output) : IDisposable
{
    private static readonly string[] DataFiles =
    [
        "settings.json", "save.dat", "personal-best.json", "games-service.json", "services.db", "stats.db", "zentaro.log",
        "replays/best.zrpl",
    ];

    private readonly string _root = Directory.CreateTempSubdirectory("zentaro-kinds-").FullName;

    public static TheoryData<string> Kinds => ["link to /dev/zero", "named pipe", "link to a pipe", "folder", "dangling link", "2 GB sparse file", "mode 000"];

    [SkippableTheory]
    [MemberData(nameof(Kinds))]
    public async Task Every_data_file_of_any_kind_leaves_the_game_playing(string kind)
    {
        Requires.Part(!OperatingSystem.IsWindows(), "Named pipes and links in a folder are a Unix case");
        string data = Path.Combine(_root, "data");
        Directory.CreateDirectory(Path.Combine(data, "replays"));
        foreach (string file in DataFiles) Spoil(Path.Combine(data, file), kind);

        // Two whole games, the second reading what the first wrote; the random bot's games end sooner than the
        // greedy bot's, which earns minutes of extra time.
        var run = await ProgramRun.RunAsync(["--headless", "--bot", "random", "--seed", "6", "--games", "2", "--data-dir", data, "--Player:Name=Ada"]);

        output.WriteLine(run.Error);
        Assert.Equal(0, run.ExitCode);
        var summary = JsonDocument.Parse(run.Output).RootElement;
        Assert.Equal(2, summary.GetProperty("games").GetInt32());
        Assert.Equal(0, summary.GetProperty("exceptions").GetInt32());
        Assert.DoesNotContain("   at ", run.Error, StringComparison.Ordinal);
        // Before the first game ends, at most one line about each file.
        var beforeEnd = run.ErrorLines.TakeWhile(l => !l.Contains("Game Over prepare to write score", StringComparison.Ordinal)).ToArray();
        foreach (string file in DataFiles)
        {
            string name = Path.GetFileName(file);
            Assert.True(beforeEnd.Count(l => l.Contains(name, StringComparison.Ordinal)) <= 1, $"more than one line about {name}");
        }
    }

    [SkippableTheory]
    [MemberData(nameof(Kinds))]
    public async Task A_replay_of_any_kind_is_refused_in_one_line(string kind)
    {
        Requires.Part(!OperatingSystem.IsWindows(), "Named pipes and links in a folder are a Unix case");
        string replay = Path.Combine(_root, "given.zrpl");
        Spoil(replay, kind);

        var run = await ProgramRun.RunAsync(["--headless", "--replay", replay, "--data-dir", Path.Combine(_root, "data")]);

        output.WriteLine(run.Error);
        Assert.Equal(2, run.ExitCode);
        Assert.Contains("Cannot play the replay", Assert.Single(run.ErrorLines), StringComparison.Ordinal);
    }

    private void Spoil(string path, string kind)
    {
        switch (kind)
        {
            case "link to /dev/zero":
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case "named pipe":
                MakeFifo(path);
                break;
            case "link to a pipe":
                string pipe = Path.Combine(_root, "pipe-" + Guid.NewGuid().ToString("N"));
                MakeFifo(pipe);
                File.CreateSymbolicLink(path, pipe);
                break;
            case "folder":
                Directory.CreateDirectory(path);
                break;
            case "dangling link":
                File.CreateSymbolicLink(path, Path.Combine(_root, "nothing-here"));
                break;
            case "2 GB sparse file":
                using (var stream = File.Create(path)) stream.SetLength(2L << 30);
                break;
            case "mode 000" when !OperatingSystem.IsWindows():
                File.WriteAllText(path, "x");
                File.SetUnixFileMode(path, UnixFileMode.None);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(kind), kind, null);
        }
    }

    private static void MakeFifo(string path)
    {
        using var p = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    public void Dispose()
    {
        // A folder nobody may read would stop the clean-up.
        foreach (string file in Directory.EnumerateFileSystemEntries(_root, "*", SearchOption.AllDirectories))
        {
            if (!OperatingSystem.IsWindows() && new FileInfo(file).LinkTarget is null && File.Exists(file)) File.SetUnixFileMode(file, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        }

        Directory.Delete(_root, recursive: true);
    }
}
