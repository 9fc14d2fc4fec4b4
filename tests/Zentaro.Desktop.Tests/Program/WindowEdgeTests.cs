/*
 * Runs the program with a real window on the display that the class fixture provides, shared by
 * the tests here. One test lets a scripted run end by itself and checks its output streams; the
 * other waits until the log shows the window's loop at work, then sends a signal. ProgramRun
 * starts the processes and collects their output.
 */
using System.Runtime.InteropServices;
using System.Text.Json;
using Zentaro.Desktop.Tests.Window;
using Zentaro.Tests;

namespace Zentaro.Desktop.Tests.Program;

/// <summary>The program in its window at the edges: what standard output carries, a screenshot it cannot save, a signal.</summary>
public sealed class WindowEdgeTests(ProgramDisplayFixture display) : IClassFixture<ProgramDisplayFixture>, IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("zentaro-window-edges-").FullName;

    /// <summary>
    /// ProgramRun.Start lays these values over the inherited environment, so only DISPLAY changes.
    /// </summary>
    private Dictionary<string, string?> Display => new() { ["DISPLAY"] = display.Display };

    [SkippableFact]
    public async Task Standard_output_carries_only_the_json_line_which_counts_swipes_and_games()
    {
        Requires.Display(display);
        string shot = Path.Combine(_dir, "shot.png");
        var run = await ProgramRun.RunAsync(
            ["--frames", "40", "--screenshot", shot, "--script", "swipe:270,500>270,420@5; click:20,20@20", "--data-dir", Path.Combine(_dir, "data")],
            environment: Display);
        Assert.Equal(0, run.ExitCode);
        string line = Assert.Single(run.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        var summary = JsonDocument.Parse(line).RootElement;
        // The script has one swipe and one click, and 2 is expected: the click counts as well.
        Assert.Equal(2, summary.GetProperty("swipes").GetInt32());
        Assert.Equal(1, summary.GetProperty("games").GetInt32());
        Assert.True(File.Exists(shot));
        // The window library's own lines go through the log: none reach standard error as its raw "INFO:" lines.
        Assert.DoesNotContain("INFO:", run.Error, StringComparison.Ordinal);
        Assert.DoesNotContain("ALSA lib", run.Error, StringComparison.Ordinal);
    }

    [SkippableFact]
    public async Task Sigterm_ends_the_window_run()
    {
        Requires.Display(display);
        string data = Path.Combine(_dir, "data");
        using var p = ProgramRun.Start(["--data-dir", data], environment: Display);
        // Collecting starts before the wait below, so the pipes are drained while the window runs
        // and the two-minute limit already applies.
        var run = ProgramRun.CompleteAsync(p);
        // The diagnostic upload's reply is handled in a frame: the window's loop is running.
        Assert.True(await Eventually.UntilAsync(() => File.ReadLines(LogOf(data)).Any(l => l.Contains("Upload complete!", StringComparison.Ordinal)), TimeSpan.FromSeconds(30)));
        // kill returns 0 when the signal could be sent; 15 is SIGTERM.
        Assert.Equal(0, kill(p.Id, 15));
        var result = await run;
        Assert.Equal(0, result.ExitCode);
        Assert.Contains("SIGTERM received", await File.ReadAllTextAsync(LogOf(data)), StringComparison.Ordinal);
    }

    private static string LogOf(string data)
    {
        // The test polls the log from the moment the process starts. An empty file is put in place
        // if none exists yet, because File.ReadLines would throw on a missing one and end the
        // wait.
        string path = Path.Combine(data, "zentaro.log");
        if (!File.Exists(path))
        {
            Directory.CreateDirectory(data);
            File.WriteAllText(path, "");
        }

        return path;
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);
}
