using System.Diagnostics;
using System.Text.Json;
using Xunit.Abstractions;
using Zentaro.Game.State;
using Zentaro.Tests;

namespace Zentaro.Desktop.Tests.Program;

/// <summary>
/// The data folder under faults: each case still starts and plays a whole game, says what is wrong in one line
/// on standard error, and deletes nothing the player had.
/// </summary>
public sealed class DataFaultTests(ITestOutputHelper output) : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("zentaro-faults-").FullName;

    /// <summary>A case: how to spoil the folder (a shell step on $D), and a word the one line must hold.</summary>
    public static TheoryData<string, string, string> Faults => new()
    {
        { "corrupt services database", "printf 'not a database at all' > \"$D/services.db\"", "damaged" },
        { "a folder in place of the services database", "mkdir \"$D/services.db\"", "local services" },
        { "a folder in place of the log file", "mkdir \"$D/zentaro.log\"", "zentaro.log" },
        { "a named pipe in place of the score file", "rm \"$D/save.dat\"; mkfifo \"$D/save.dat\"", "save.dat" },
        { "a folder in place of the score file", "rm \"$D/save.dat\"; mkdir \"$D/save.dat\"", "save.dat" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public async Task A_spoilt_data_folder_still_plays_with_one_line(string name, string spoil, string named)
    {
        output.WriteLine(name);
        string data = Seed(Path.Combine(_root, "d"));
        Assert.Equal(0, await Shell(spoil.Replace("$D", data, StringComparison.Ordinal)));
        var before = Snapshot(data);

        var run = await ProgramRun.RunAsync(["--headless", "--bot", "random", "--seed", "6", "--data-dir", data]);

        AssertPlayed(run, named);
        AssertNothingDeleted(before, data);
    }

    [Fact]
    public async Task Leftovers_of_interrupted_saves_are_cleared_at_the_next_start()
    {
        string data = Seed(Path.Combine(_root, "d"));
        string leftover = Path.Combine(data, ".save.dat.0123456789abcdef0123456789abcdef.tmp");
        await File.WriteAllTextAsync(leftover, "half");
        string replayLeftover = Path.Combine(Directory.CreateDirectory(Path.Combine(data, "replays")).FullName, ".best.zrpl.0123456789abcdef0123456789abcdef.tmp");
        await File.WriteAllTextAsync(replayLeftover, "half");
        string foreign = Path.Combine(data, ".notes.tmp");
        await File.WriteAllTextAsync(foreign, "mine");
        var run = await ProgramRun.RunAsync(["--headless", "--frames", "5", "--data-dir", data]);
        Assert.Equal(0, run.ExitCode);
        Assert.False(File.Exists(leftover));
        Assert.False(File.Exists(replayLeftover));
        Assert.True(File.Exists(foreign));
    }

    /// <summary>
    /// A read-only and a full disk, made as small tmpfs mounts in a private mount namespace (no change outside the
    /// test; chmod would not stop root, which CI runs as).
    /// </summary>
    [SkippableTheory]
    [InlineData("read-only", "mount -o remount,ro \"$D\"")]
    [InlineData("full", "dd if=/dev/zero of=\"$D/filler\" bs=4096 2>/dev/null || true")]
    public async Task A_read_only_or_full_disk_still_plays_with_one_line(string name, string spoil)
    {
        Requires.Part(OperatingSystem.IsLinux() && await Shell("mount -t tmpfs tmpfs /mnt", isolated: true) == 0,
            "No private mount namespace for a small disk of the test's own (unshare --user --mount, from util-linux)");
        output.WriteLine(name);
        string seed = Seed(Path.Combine(_root, "seed"));
        string mount = Path.Combine(_root, "mnt");
        string after = Path.Combine(_root, "after");
        Directory.CreateDirectory(mount);
        Directory.CreateDirectory(after);
        string outFile = Path.Combine(_root, "out.txt"), errFile = Path.Combine(_root, "err.txt");
        string script = string.Join("\n",
            "set -e",
            $"D='{mount}'",
            "mount -t tmpfs -o size=1m tmpfs \"$D\"",
            $"cp -a '{seed}/.' \"$D/\"",
            spoil,
            "set +e",
            $"dotnet '{ProgramRun.ProgramPath}' --headless --bot random --seed 6 --data-dir \"$D\" > '{outFile}' 2> '{errFile}'",
            "code=$?",
            $"cp -a \"$D/.\" '{after}/'",
            "exit $code");
        int code = await Shell(script, isolated: true);
        var run = new ProgramRun(code, await File.ReadAllTextAsync(outFile), await File.ReadAllTextAsync(errFile));

        AssertPlayed(run, "cannot be written");
        Assert.Equal(42, GameDataRecord.Decode(await File.ReadAllBytesAsync(Path.Combine(after, "save.dat"))));
        Assert.Equal("{}", (await File.ReadAllTextAsync(Path.Combine(after, "settings.json"))).Trim());
    }

    private void AssertPlayed(ProgramRun run, string named)
    {
        output.WriteLine(run.Error);
        Assert.Equal(0, run.ExitCode);
        var summary = JsonDocument.Parse(run.Output).RootElement;
        Assert.True(summary.GetProperty("gameOver").GetInt32() >= 1, run.Output);
        Assert.True(summary.GetProperty("turns").GetInt32() > 0);
        // Until the game ends, one line, about the fault. (At its end the game reports its own save, and where the
        // folder takes no file, that the save failed.)
        var beforeEnd = run.ErrorLines.TakeWhile(l => !l.Contains("Game Over prepare to write score", StringComparison.Ordinal)).ToArray();
        Assert.Contains(named, Assert.Single(beforeEnd), StringComparison.Ordinal);
        Assert.DoesNotContain("   at ", run.Error, StringComparison.Ordinal);
    }

    // Every file the player had is still there, under its name or (set aside) under another.
    private static void AssertNothingDeleted(Dictionary<string, string> before, string data)
    {
        var after = Snapshot(data);
        foreach (var (file, content) in before)
            Assert.True(after.ContainsKey(file) || after.ContainsValue(content), $"{file} was lost");
    }

    // The player's files: a score of 42, a player id and their settings.
    private static string Seed(string directory)
    {
        Directory.CreateDirectory(directory);
        File.WriteAllBytes(Path.Combine(directory, "save.dat"), GameDataRecord.Encode(42));
        File.WriteAllText(Path.Combine(directory, "player-id.txt"), Guid.NewGuid().ToString("D"));
        File.WriteAllText(Path.Combine(directory, "settings.json"), "{}");
        return directory;
    }

    private static Dictionary<string, string> Snapshot(string directory) =>
        Directory.EnumerateFiles(directory).Where(f => new FileInfo(f).Length > 0 && !f.EndsWith(".log", StringComparison.Ordinal))
            .ToDictionary(f => Path.GetFileName(f), f => Convert.ToBase64String(File.ReadAllBytes(f)));

    private static async Task<int> Shell(string script, bool isolated = false)
    {
        var start = new ProcessStartInfo(isolated ? "unshare" : "sh") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        if (isolated)
        {
            foreach (string a in new[] { "--user", "--map-root-user", "--mount", "sh" }) start.ArgumentList.Add(a);
        }

        start.ArgumentList.Add("-c");
        start.ArgumentList.Add(script);
        try
        {
            using var p = Process.Start(start)!;
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            await p.WaitForExitAsync();
            await stdout;
            await stderr;
            return p.ExitCode;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return -1;
        }
    }

    public void Dispose() => Directory.Delete(_root, recursive: true);
}
