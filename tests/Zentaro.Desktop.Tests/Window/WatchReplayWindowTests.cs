using System.Text.Json;
using Zentaro.Desktop.Replays;
using Zentaro.Desktop.Tests.Program;
using Zentaro.Desktop.Window;
using Zentaro.Engine;
using Zentaro.Game.Menus;
using Zentaro.Game.Replays;
using Zentaro.Game.Rules;
using Zentaro.Game.SceneParts;
using Zentaro.Game.State;
using Zentaro.Tests;
using static Zentaro.Desktop.Tests.Window.WindowTestScenes;

namespace Zentaro.Desktop.Tests.Window;

/// <summary>
/// The results card in the real window: a game played to its end (recorded frame by frame, no one touching it), then
/// the card's "Watch replay", reached with the keyboard, shows the kept replay in a window of its own, which plays
/// that same game and closes; the game stood still meanwhile and goes on after.
/// </summary>
[Collection(InProcessCollection.Name)]
public sealed class WatchReplayWindowTests(DisplayFixture display) : IDisposable
{
    private const float Step = 1 / 60f;
    private readonly string _dir = Directory.CreateTempSubdirectory("zentaro-watch-").FullName;

    // The game to its card: every frame recorded as a host records it, the clock running out after 60 seconds.
    private (GameSceneRefs Game, RunRecording Recording) PlayToTheCard(ReplayViewer? viewer, int width, int height)
    {
        var game = GameSession.CreateOffline(5, _dir, audio: null, new ScreenArea(0, 0, width, height));
        var recording = new RunRecording(game, GameMode.Classic, null, onlineScene: false, Step, _dir);
        viewer?.Attach(recording, game.Parts.ReplayWatch);
        for (int frame = 0; frame < 3700 && Data.GameOver != 2; frame++)
        {
            recording.BeforeFrame(Step);
            game.Scene.RunFrame(Step);
            recording.AfterFrame();
        }

        for (int frame = 0; frame < 10; frame++) game.Scene.RunFrame(Step);
        Assert.Equal(2, Data.GameOver);
        return (game, recording);
    }

    [SkippableFact]
    public async Task Watch_replay_on_the_card_plays_the_game_just_played_while_the_game_stands_still()
    {
        Requires.Display(display);
        // The replay window follows the player's display settings: without vsync it plays as fast as it draws.
        File.WriteAllText(Path.Combine(_dir, "settings.json"), """{ "Display": { "Vsync": false, "MaxFrameRate": 1000 } }""");
        using var viewer = new ReplayViewer(_dir, speed: 4, programAssembly: ProgramRun.ProgramPath);
        var (game, recording) = PlayToTheCard(viewer, 540, 960);
        string kept = recording.LastReplayPath!;
        var probe = game.Scene.CreateObject("WatchProbe").AddComponent(new WatchProbe());
        string shot = Path.Combine(_dir, "card-540x960.png");
        try
        {
            // The card has the keyboard focus: Tab moves it from Try again to Watch replay, Enter presses it.
            var options = new WindowRunOptions(Frames: 4000, ScreenshotPath: null, Snapshots: new Dictionary<long, string> { [4] = shot }, AssetsDirectory: AssetsDirectory,
                InputScript: "key:tab@6; key:enter@8");
            WindowHost.Run(options, _ => game);

            Assert.True(probe.SawWatching, "the replay should have shown");
            Assert.True(probe.PausedWhileWatching, "the game should stand still while the replay shows");
            Assert.False(game.Scene.IsPaused);
            Assert.Equal(0, game.Scene.ExceptionCount);
            Assert.True(File.Exists(shot));

            // The replay window played the kept game to its end: its line is the headless replay's line.
            Assert.True(viewer.WaitForClose(TimeSpan.FromSeconds(10)));
            var watched = JsonDocument.Parse(viewer.LastLine ?? throw new Xunit.Sdk.XunitException("the replay window printed no line")).RootElement;
            var replayed = await ProgramRun.RunAsync(["--headless", "--replay", kept, "--data-dir", _dir]);
            Assert.Equal(replayed.Output.Trim(), watched.GetRawText());
            Assert.Equal(("classic", 5, 2), (watched.GetProperty("mode").GetString(), watched.GetProperty("seed").GetInt32(), watched.GetProperty("gameOver").GetInt32()));
            Assert.Equal(string.Join(",", BoardSnapshot.FrontFaces(game.Scene)), string.Join(",", watched.GetProperty("board").EnumerateArray().Select(f => f.GetString())));
        }
        finally
        {
            game.Scene.Dispose();
        }
    }

    [SkippableFact]
    public void The_card_fits_the_smallest_window()
    {
        Requires.Display(display);
        var (game, _) = PlayToTheCard(null, UiLayout.MinimumWidth, UiLayout.MinimumHeight);
        string shot = Path.Combine(_dir, "card-min.png");
        try
        {
            WindowHost.Run(new WindowRunOptions(Width: UiLayout.MinimumWidth, Height: UiLayout.MinimumHeight, Frames: 5, ScreenshotPath: shot, AssetsDirectory: AssetsDirectory), _ => game);
            Assert.Equal(0, game.Scene.ExceptionCount);
            var card = game.Scene.FindComponent<ResultsCard>()!;
            Assert.True(card.Card!.ActiveInScene);
            Assert.True(card.CurvePlot!.Values.Count > 60, "a point a second");
            Assert.False(card.WatchButton!.Interactable, "nothing to watch with: greyed out");
            Assert.True(File.Exists(shot));
        }
        finally
        {
            game.Scene.Dispose();
        }
    }

    /// <summary>Ends the window run a moment after the replay closed; notes whether the game stood still meanwhile.</summary>
    private sealed class WatchProbe : Behaviour
    {
        private int _after = -1;

        public bool SawWatching { get; private set; }

        public bool PausedWhileWatching { get; private set; } = true;

        protected override void OnInterface()
        {
            var watch = Scene.FindComponent<ReplayWatch>()!;
            if (watch.Watching)
            {
                SawWatching = true;
                PausedWhileWatching &= Scene.IsPaused;
            }
            else if (SawWatching && ++_after >= 10)
            {
                Scene.Quit();
            }
        }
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
