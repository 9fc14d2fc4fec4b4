using System.Text.Json;
using Zentaro.Desktop.Settings;
using Zentaro.Desktop.Tests.Window;
using Zentaro.Desktop.Window;
using Zentaro.Game.Board;
using Zentaro.Tests;
using static Zentaro.Desktop.Tests.Window.WindowTestScenes;

namespace Zentaro.Desktop.Tests.Program;

/// <summary>A game played in the real window, on the window's own frame times, replayed headless.</summary>
public sealed class WindowReplayTests(ProgramDisplayFixture display) : IClassFixture<ProgramDisplayFixture>, IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("zentaro-window-replay-").FullName;

    private async Task<string> RunProgramAsync(params string[] args)
    {
        var (code, output, error) = await RunAsync(args);
        Assert.True(code == 0, $"exit {code}: {error}");
        return output.Split('\n', StringSplitOptions.RemoveEmptyEntries)[^1];
    }

    private async Task<(int Code, string Output, string Error)> RunAsync(params string[] args)
    {
        var run = await ProgramRun.RunAsync([.. args, "--data-dir", Path.Combine(_dir, "data")], _dir, new Dictionary<string, string?> { ["DISPLAY"] = display.Display });
        return (run.ExitCode, run.Output, run.Error);
    }

    // Swipes on the board, a pause in the middle of falling pieces, more swipes, on real (uneven) frame times: in the
    // first window, and in a landscape one (without the banner, so the board stays put from the first frame) where
    // the board is drawn large through a viewport of its own, which the replay must take up again.
    [SkippableTheory]
    [InlineData(540, 960, true, "swipe:270,560>270,480@20; swipe:160,680>240,680@60; pause:45@100; swipe:380,450>380,530@160; swipe:270,780>200,780@200; key:f3@230")]
    [InlineData(1280, 720, false, "swipe:860,360>860,270@20; swipe:729,491>819,491@60; pause:45@100; swipe:991,229>991,319@160; swipe:860,622>770,622@200; key:f3@230")]
    public async Task A_game_played_in_the_window_with_a_pause_replays_headless_to_the_same_game(int width, int height, bool ads, string script)
    {
        Requires.Display(display);
        var window = JsonDocument.Parse(await RunProgramAsync("--screenshot", Path.Combine(_dir, "w.png"), "--frames", "320", "--seed", "5", "--script", script,
            $"--Window:Width={width}", $"--Window:Height={height}", $"--Ads:Enabled={(ads ? "true" : "false")}")).RootElement;
        string file = window.GetProperty("replayFile").GetString()!;

        var replay = JsonDocument.Parse(await RunProgramAsync("--headless", "--replay", Path.Combine(_dir, "data", file))).RootElement;
        foreach (string field in new[] { "frames", "seed", "timeLeft", "gameOver", "exceptions", "score", "highScore", "turns", "colourCubes", "orientationCubes", "pieces", "pointsTokensLanded", "clockTokensLanded", "board", "mode", "replayFile", "localUserName", "countryCode" })
        {
            Assert.True(window.GetProperty(field).GetRawText() == replay.GetProperty(field).GetRawText(), $"{field}: window {window.GetProperty(field)}, replay {replay.GetProperty(field)}");
        }

        Assert.True(window.GetProperty("turns").GetInt32() > 0, "the scripted swipes should turn cubes");

        // Watched in the window at 4x: 90 window frames play the 320 recorded ones, and the line is the replay's.
        string watched = await RunProgramAsync("--replay", Path.Combine(_dir, "data", file), "--replay-speed", "4", "--frames", "90", "--screenshot", Path.Combine(_dir, "watched.png"));
        Assert.Equal(replay.GetRawText(), JsonDocument.Parse(watched).RootElement.GetRawText());
    }

    [SkippableFact]
    public async Task The_replay_window_draws_in_the_players_palette()
    {
        Requires.Display(display);
        var line = JsonDocument.Parse(await RunProgramAsync("--headless", "--seed", "3", "--frames", "30")).RootElement;
        string file = Path.Combine(_dir, "data", line.GetProperty("replayFile").GetString()!);
        string shot = Path.Combine(_dir, "high-contrast.png");
        await RunProgramAsync("--replay", file, "--frames", "40", "--screenshot", shot, "--Display:Palette=high-contrast");

        // The window's camera as the game builds it (no banner strip in a replay): each cube's front face shows the
        // high-contrast colour of the face the line names, not the standard one.
        var camera = GameCamera();
        var board = line.GetProperty("board").EnumerateArray().Select(e => Enum.Parse<DrawCubes.Face>(e.GetString()!)).ToArray();
        var pixel = ReadImage(shot, out _, out _);
        var wrong = new List<string>();
        int compared = 0;
        for (int c = 0; c < 5; c++)
        {
            for (int r = 0; r < 5; r++)
            {
                var face = board[(5 * c) + r];
                var (highContrast, standard) = (FacePalettes.ColorOf(FacePaletteName.HighContrast, face), DrawCubes.FaceColor(face));
                if (ShadeDistance(highContrast, standard) < 0.01f) continue;
                compared++;
                var (x, y) = CubeCentre(camera, c, r);
                var seen = pixel(x, y);
                if (ShadeDistance(seen, highContrast) >= ShadeDistance(seen, standard)) wrong.Add($"c {c} r {r} ({face}) at ({x}, {y}): {seen}");
            }
        }

        Assert.True(compared >= 10, $"only {compared} cubes show a face whose colours differ");
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }

    [SkippableFact]
    public async Task A_replay_that_cannot_be_played_is_said_in_the_window_and_ends_with_exit_code_2()
    {
        Requires.Display(display);
        string bad = Path.Combine(_dir, "bad.zrpl");
        File.WriteAllBytes(bad, [.. "ZRPL"u8, 9, 0]);
        string shot = Path.Combine(_dir, "bad.png");
        var (code, output, error) = await RunAsync("--replay", bad, "--frames", "20", "--screenshot", shot);
        Assert.Equal(2, code);
        Assert.Equal("", output.Trim());
        Assert.Contains($"Cannot play the replay '{bad}': it is in replay format version 9; this build reads versions 1 and 2.", error);
        Assert.True(File.Exists(shot));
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
