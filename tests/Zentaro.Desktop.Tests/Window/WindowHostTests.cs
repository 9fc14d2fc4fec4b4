/*
 * Checks WindowHost.Run through the factories it is given for making a scene or a game. One test
 * lets an asynchronous factory throw, then runs a second factory with the same options to show
 * that a failed start leaves the host usable. The other plays one seed twice, first headless and
 * then in a window, and compares the counters of both games. The two games keep their data in
 * separate subfolders of a temporary directory, which Dispose deletes.
 */
using Zentaro.Desktop.Runs;
using Zentaro.Desktop.Window;
using Zentaro.Engine;
using Zentaro.Engine.Audio;
using Zentaro.Game.State;
using Zentaro.Tests;
using static Zentaro.Desktop.Tests.Window.WindowTestScenes;

namespace Zentaro.Desktop.Tests.Window;

/// <summary>The window host: a scene made while the window waits, a start that fails, and the bot at play.</summary>
[Collection(InProcessCollection.Name)]
public sealed class WindowHostTests(DisplayFixture display) : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("zentaro-host-").FullName;

    [SkippableFact]
    public void A_start_that_fails_comes_out_of_the_run_and_the_next_scene_made_while_the_window_waits_runs_its_frames()
    {
        Requires.Display(display);
        var options = new WindowRunOptions(Frames: 5, AssetsDirectory: AssetsDirectory);
        Func<IAudioBackend, Task<WindowScene>> failing = async _ =>
        {
            // The delay makes the factory return an unfinished task, so the exception arrives
            // through that task while the host waits, not during the call.
            await Task.Delay(50);
            throw new InvalidOperationException("the services did not start");
        };
        var error = Assert.Throws<InvalidOperationException>(() => WindowHost.Run(options, failing));
        Assert.Equal("the services did not start", error.Message);

        // The failed run closed its window: the next one opens, waits for its scene and runs its frames.
        Func<IAudioBackend, Task<WindowScene>> slow = async audio =>
        {
            await Task.Delay(300);
            var scene = new Scene(1, audio);
            AddCamera(scene);
            return WindowScene.Of(scene);
        };
        // The scene exists only after the 300 ms wait, and still counts all five frames: waiting
        // uses up none of them.
        Assert.Equal(5, WindowHost.Run(options, slow)!.Scene.Time.FrameCount);
    }

    [SkippableFact]
    public void The_headless_bot_plays_the_window_game_swipe_for_swipe()
    {
        Requires.Display(display);
        const int Seed = 9, Frames = 300;
        var screen = new ScreenArea(0, 0, 540, 960);
        var headless = GameSession.CreateOffline(Seed, Path.Combine(_dir, "headless"), audio: null, screen);
        try
        {
            GameRun.Headless(headless, CommandLine.Parse(["--headless", "--frames", $"{Frames}", "--seed", $"{Seed}", "--bot", "greedy"])).PlayHeadless();
        }
        finally
        {
            // The scene is disposed before the window's game is made; the Stats of this game are
            // still read in the assertions below.
            headless.Scene.Dispose();
        }

        // On the same fixed step and the same seeds, the bot swipes the window's game exactly as it did headless.
        var options = new WindowRunOptions(Frames: Frames, AssetsDirectory: AssetsDirectory, FixedStep: 1 / 60f, Live: Unpaced(), Bot: BotKind.Greedy, BotSeed: Seed ^ 0x5eed);
        var window = WindowHost.Run(options, audio => GameSession.CreateOffline(Seed, Path.Combine(_dir, "window"), audio, screen));
        Assert.Equal(0, window.Scene.ExceptionCount);
        // Two games in which the bot did nothing would also compare equal, so more than five turns
        // are required first.
        Assert.True(headless.Stats.TurnsStarted > 5, $"the bot turned {headless.Stats.TurnsStarted} cubes");
        Assert.Equal(
            (headless.Stats.TurnsStarted, headless.Stats.ColourCubes, headless.Stats.PiecesCreated),
            (window.Stats.TurnsStarted, window.Stats.ColourCubes, window.Stats.PiecesCreated));
    }

    public void Dispose()
    {
        try
        {
            // A directory that cannot be deleted because of an I/O error does not fail the test.
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
