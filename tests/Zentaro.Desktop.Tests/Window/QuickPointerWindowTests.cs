/*
 * Runs the game in a real window while an outside xdotool process sends it mouse input, and checks
 * what the game made of that input. Each test builds its scene in the callback given to
 * WindowHost.Run and adds one object that starts xdotool at a fixed frame and another that watches
 * every frame. Results travel out through captured locals, which are read once the run has
 * returned. The watching code also ends the run, a little after xdotool has exited, and only then
 * are the process and the results checked.
 */
using System.Diagnostics;
using System.Numerics;
using Zentaro.Desktop.Settings;
using Zentaro.Desktop.Window;
using Zentaro.Game.Services;
using Zentaro.Game.State;
using Zentaro.Tests;
using static Zentaro.Desktop.Tests.Window.WindowTestScenes;

namespace Zentaro.Desktop.Tests.Window;

/// <summary>
/// Real pointer events from the X server (sent with xdotool, with no time between press and release) reach the
/// game as the same events sent slowly do: a click opens the leaderboard, a flick turns a cube.
/// </summary>
[Collection(InProcessCollection.Name)]
public sealed class QuickPointerWindowTests(DisplayFixture display) : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("zentaro-quick-").FullName;

    [SkippableFact]
    public async Task Clicks_with_no_time_between_press_and_release_each_open_the_leaderboard()
    {
        RequireParts();
        int opened = 0;
        Process? clicker = null;
        // Stays null until xdotool has exited. A comparison with null is false, so the quit test
        // further down cannot pass before then.
        long? doneAt = null;
        GameSession? session = null;
        try
        {
            // The frame count is only an upper limit, which ends the run if xdotool never exits;
            // normally the watcher quits long before.
            WindowHost.Run(new WindowRunOptions(Frames: 6000, AssetsDirectory: AssetsDirectory), audio =>
            {
                // The callback is synchronous, so the session is awaited by blocking. With ads off
                // there is no banner strip at the bottom, and the fixed click point 270,868 relies
                // on that layout.
                session = GameSession.CreateAsync(5, new GameSettings { AdsEnabled = false }, _dir, audio, new ScreenArea(0, 0, 540, 960))
                    .GetAwaiter().GetResult();
                var scene = session.Scene;
                var gpg = scene.FindComponent<GPG_Script>()!;
                var canvas = scene.Find("LeaderboardCanvas")!;
                scene.CreateObject("Watcher").AddComponent(new EveryFrame(alsoWhilePaused: true, action: () =>
                {
                    // Each click that opened the panel is counted, and the panel is closed for the next click.
                    if (canvas.ActiveFlag)
                    {
                        // Counting and closing belong together: a panel left open would be counted
                        // again in the next frame, and the next click would have nothing to open.
                        // The 400 ms between clicks leaves frames for this.
                        opened++;
                        gpg.TaskONExitLB_Btn();
                    }

                    if (clicker is { HasExited: true } && doneAt is null) doneAt = scene.Time.RealFrameCount;
                    // The 30 extra frames let the last events take effect: if the exit is noticed
                    // at frame 400, the scene quits at frame 431.
                    if (scene.Time.RealFrameCount > doneAt + 30) scene.Quit();
                }));
                // The leaderboard button is at the bottom centre once sign-in has answered.
                scene.CreateObject("Clicker").AddComponent(new AtFrame(90, () => clicker = Xdotool(display.Display,
                    "search", "--sync", "--name", "^Zentaro 3D$", "mousemove", "--window", "%1", "270", "868", "sleep", "0.3",
                    "click", "--repeat", "5", "--delay", "400", "1")));
                return session.Game;
            });
        }
        finally
        {
            if (session is not null) await session.DisposeAsync();
        }

        // Checked before the count, so that a failed xdotool is reported as such and not as
        // missing clicks.
        AssertDone(clicker);
        Assert.Equal(5, opened);
    }

    [SkippableFact]
    public void A_flick_inside_one_frame_turns_the_cube_as_the_same_swipe_made_slowly()
    {
        RequireParts();
        TurnWatcher? watcher = null;
        Process? mouse = null;
        long? doneAt = null;
        WindowHost.Run(new WindowRunOptions(Frames: 6000, AssetsDirectory: AssetsDirectory), audio =>
        {
            var game = GameSession.CreateOffline(5, _dir, audio, new ScreenArea(0, 0, 540, 960));
            var scene = game.Scene;
            watcher = scene.CreateObject("Watcher").AddComponent(new TurnWatcher(game));
            scene.CreateObject("Closer").AddComponent(new EveryFrame(() =>
            {
                if (mouse is { HasExited: true } && doneAt is null) doneAt = scene.Time.RealFrameCount;
                if (scene.Time.RealFrameCount > doneAt + 30) scene.Quit();
            }));
            scene.CreateObject("Mouse").AddComponent(new AtFrame(60, () =>
            {
                // The middle cube, and a point 90 pixels above it: an upward swipe, first as a flick (press, move and
                // release in one go), then held and moved over a third of a second.
                var (x, y) = PixelOf(scene.ActiveCamera!, Vector3.Zero);
                string sx = x.ToString(System.Globalization.CultureInfo.InvariantCulture);
                string sy = y.ToString(System.Globalization.CultureInfo.InvariantCulture);
                // Window y grows downwards, so up is a subtraction: from y = 480 the swipe ends at
                // 390 and passes 435 halfway.
                string up = (y - 90).ToString(System.Globalization.CultureInfo.InvariantCulture);
                string mid = (y - 45).ToString(System.Globalization.CultureInfo.InvariantCulture);
                mouse = Xdotool(display.Display,
                    "search", "--sync", "--name", "^Zentaro 3D$",
                    "mousemove", "--window", "%1", sx, sy, "sleep", "0.3",
                    "mousedown", "1", "mousemove", "--window", "%1", sx, up, "mouseup", "1", "sleep", "1.5",
                    "mousemove", "--window", "%1", sx, sy, "sleep", "0.3",
                    "mousedown", "1", "sleep", "0.15", "mousemove", "--window", "%1", sx, mid, "sleep", "0.15",
                    "mousemove", "--window", "%1", sx, up, "sleep", "0.15", "mouseup", "1", "sleep", "1");
            }));
            return game;
        });

        AssertDone(mouse);
        var turns = watcher!.Turns;
        Assert.True(turns.Count == 2, $"expected the flick and the swipe to start a turn each, saw {turns.Count}");
        Assert.Equal(12, turns[0].Cube);
        Assert.Equal(turns[1].Cube, turns[0].Cube);
        // The sign matters here: for unit quaternions about x with X = 0.08, equal steps give 1,
        // but opposite ones give about 0.987 and fail.
        Assert.True(Quaternion.Dot(turns[0].Step, turns[1].Step) > 0.99999f, $"the flick turned {turns[0].Step}, the swipe {turns[1].Step}");
        // Up: about the scene's x axis.
        Assert.True(MathF.Abs(turns[0].Step.X) > 0.07f && MathF.Abs(turns[0].Step.Y) < 1e-4f && MathF.Abs(turns[0].Step.Z) < 1e-4f, $"{turns[0].Step}");
    }

    private void RequireParts()
    {
        Requires.Display(display);
        Requires.Part(OnPath("xdotool"), "xdotool is not installed (apt-get install xdotool); it sends the window's pointer events");
    }

    private static void AssertDone(Process? process)
    {
        // Null means that the run ended before the frame that starts xdotool, or that no process
        // was started.
        Assert.NotNull(process);
        Assert.True(process!.WaitForExit(10_000), "xdotool did not finish");
        // ExitCode can be read only after the process has exited, hence the wait above. The
        // message is built even on success, so standard error must be redirected in every case.
        Assert.True(process.ExitCode == 0, $"xdotool failed: {process.StandardError.ReadToEnd()}");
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
