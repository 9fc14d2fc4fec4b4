/*
 * Runs the program twice as a child process over one data directory: first in the window with
 * scripted swipes and a pause, then headless on the replay file the first run recorded. Each run's
 * last output line is its JSON, and the two must agree field by field. No fixed step is passed, so
 * the replay has to reproduce whatever frame times the window had.
 */
using System.Diagnostics;
using System.Text.Json;
using Zentaro.Desktop.Tests.Window;
using Zentaro.Tests;

namespace Zentaro.Desktop.Tests.Replays;

/// <summary>A game played in the real window, on the window's own frame times, replayed headless.</summary>
[Collection(WindowCollection.Name)]
public sealed class WindowReplayTests(DisplayFixture display) : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("zentaro-window-replay-").FullName;

    private async Task<string> RunProgramAsync(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = _dir };
        // The dll path comes first because dotnet is what is started. ArgumentList passes each
        // entry whole, so the spaces, semicolons and > signs of a script need no quoting.
        foreach (var a in (string[])[Path.Combine(AppContext.BaseDirectory, "Zentaro.Desktop.dll"), .. args, "--data-dir", Path.Combine(_dir, "data")]) start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = display.Display;
        using var child = Process.Start(start)!;
        // Reading errors starts before output is awaited: a child blocked on a full error pipe
        // would never close its output.
        var errors = child.StandardError.ReadToEndAsync();
        string stdout = await child.StandardOutput.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromMinutes(2));
        await child.WaitForExitAsync(timeout.Token);
        Assert.True(child.ExitCode == 0, $"exit {child.ExitCode}: {await errors}");
        return stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries)[^1];
    }

    [SkippableFact]
    public async Task A_game_played_in_the_window_with_a_pause_replays_headless_to_the_same_game()
    {
        Requires.Display(display);
        // Swipes on the board, a pause in the middle of falling pieces, more swipes, on real (uneven) frame times.
        string script = "swipe:270,560>270,480@20; swipe:160,680>240,680@60; pause:45@100; swipe:380,450>380,530@160; swipe:270,780>200,780@200; key:f3@230";
        // The last scripted input is at 230, which leaves 90 of the 320 frames to run after it.
        var window = JsonDocument.Parse(await RunProgramAsync("--screenshot", Path.Combine(_dir, "w.png"), "--frames", "320", "--seed", "5", "--script", script)).RootElement;
        string file = window.GetProperty("replayFile").GetString()!;

        var replay = JsonDocument.Parse(await RunProgramAsync("--headless", "--replay", Path.Combine(_dir, "data", file))).RootElement;
        foreach (string field in new[] { "frames", "seed", "timeLeft", "gameOver", "exceptions", "score", "highScore", "turns", "colourCubes", "orientationCubes", "pieces", "pointsTokensLanded", "clockTokensLanded", "board", "mode", "replayFile", "localUserName", "countryCode" })
        {
            // Raw JSON text is compared, so numbers must match digit for digit, with no tolerance,
            // and the board entry by entry.
            Assert.True(window.GetProperty(field).GetRawText() == replay.GetProperty(field).GetRawText(), $"{field}: window {window.GetProperty(field)}, replay {replay.GetProperty(field)}");
        }

        // Swipes that missed the board would give two equal but idle games, and the comparison
        // above would still pass.
        Assert.True(window.GetProperty("turns").GetInt32() > 0, "the scripted swipes should turn cubes");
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
