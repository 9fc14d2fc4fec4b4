using System.Globalization;
using System.Text.RegularExpressions;
using Zentaro.Desktop.Replays;
using Zentaro.Desktop.Services;
using Zentaro.Desktop.Tests.Program;
using Zentaro.Desktop.Window;
using Zentaro.Engine;
using Zentaro.Engine.Ui;
using Zentaro.Game.Platform;
using Zentaro.Game.Services;
using Zentaro.Game.State;
using Zentaro.Tests;
using static Zentaro.Desktop.Tests.Window.WindowTestScenes;

namespace Zentaro.Desktop.Tests.Window;

/// <summary>
/// Whole sessions in the real window with no pointer at all, one on the keyboard and one on the pad's buttons, as
/// kept in Scripts/ (a person replays one with --script @FILE): start, play, pause, every settings page, every
/// leaderboard tab and its list, the buttons round the board (the update offer and the banner included), three
/// try-agains and the interstitial that follows them (the embedded services on a loopback port serve it), a replay
/// watched in its own window, and quit. A step whose line ends in "# => STATE" is followed, three frames later, by a
/// look at what is in front and which control has the focus.
/// </summary>
[Collection(InProcessCollection.Name)]
public sealed partial class NoPointerSessionTests(DisplayFixture display) : IDisposable
{
    // Short games, so that four of them fit a test: the clock of each starts at this many seconds.
    private const int GameSeconds = 6;
    private const int Look = 3;

    private readonly string _dir = Directory.CreateTempSubdirectory("zentaro-nopointer-").FullName;

    [SkippableTheory]
    [InlineData("keyboard-only.txt")]
    [InlineData("gamepad-only.txt")]
    public async Task A_whole_session_is_played_without_the_pointer(string scriptFile)
    {
        Requires.Display(display);
        string script = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Scripts", scriptFile));
        var expected = Expectations(script);
        Assert.DoesNotMatch(PointerSteps(), script);
        Assert.NotEmpty(expected);

        var browser = new OpenedAddresses();
        // The replay window follows the player's display settings: without vsync it plays as fast as it draws.
        File.WriteAllText(Path.Combine(_dir, "settings.json"), """{ "Display": { "Vsync": false, "MaxFrameRate": 1000 } }""");
        using var viewer = new ReplayViewer(_dir, speed: 4, programAssembly: ProgramRun.ProgramPath);
        GameSession? session = null;
        GameRun? run = null;
        var seen = new SortedDictionary<long, string>();
        // ZENTARO_SESSION_TRACE=1 prints each game's end and each card, for placing a script's steps after them.
        bool trace = Environment.GetEnvironmentVariable("ZENTARO_SESSION_TRACE") is { Length: > 0 };
        (int Phase, bool Card) shown = (-1, false);
        var options = CommandLine.Parse(["--seed", "21", "--data-dir", _dir]);
        var window = new WindowRunOptions(Frames: (int)(expected.Keys.Max() + 600), AssetsDirectory: AssetsDirectory, FixedStep: 1 / 60f, Live: Unpaced(), InputScript: script);
        var scene = WindowHost.Run(window, audio =>
        {
            session = GameSession.CreateAsync(21, new Settings.GameSettings(), _dir, audio, new ScreenArea(0, 0, 540, 960), browser: browser).GetAwaiter().GetResult();
            // An older version than the one the services publish, so that the update is offered.
            session.Scene.FindComponent<GitHubVersionReader>()!.CurrentVersion = "0.1";
            Data.TimeLeft = Data.DefaultTimeLeft = GameSeconds;
            run = GameRun.InWindow(session.Game, options, session.Clients, _dir, viewer);
            var ads = (DesktopAds)session.Clients!.Ads!;
            session.Scene.CreateObject("Probe").AddComponent(new Probe(() =>
            {
                long frame = run.Driver.HostFrame;
                if (trace && shown != (Data.GameOver, ads.Card is not null))
                {
                    shown = (Data.GameOver, ads.Card is not null);
                    Console.Error.WriteLine($"frame {frame}: phase {shown.Phase}, {State(session.Game, ads)}");
                }

                // What the services answered is in before a look: the buttons they bring show at the same frame in every run.
                if (frame == 20 || expected.ContainsKey(frame - Look)) run.Replies?.Wait();
                if (!expected.ContainsKey(frame - Look)) return;
                string state = State(session.Game, ads);
                seen[frame - Look] = state;
                // The replay plays in its own window; the game stands still until it closes.
                if (state == "replay") Assert.True(viewer.WaitForClose(TimeSpan.FromMinutes(2)), "the replay window did not close");
            }));
            return run.Shown;
        }).Scene;
        await using var running = session!;

        Assert.Equal(0, scene.ExceptionCount);
        var report = string.Join("\n", expected.Select(e => $"{e.Key}: expected '{e.Value}', saw '{seen.GetValueOrDefault(e.Key)}'"));
        Assert.True(expected.All(e => seen.GetValueOrDefault(e.Key) == e.Value), report);

        // What the session did besides: three try-agains and the interstitial after them, a replay watched to its
        // end, the update offer and the banner opened, and the run quit by its key before its frames ran out.
        var ads = (DesktopAds)running.Clients!.Ads!;
        Assert.Equal(1, ads.InterstitialsShown);
        Assert.True(run!.Counter.Games >= 4, $"{run.Counter.Games} games");
        Assert.NotNull(viewer.LastLine);
        Assert.Contains(browser.Opened, a => a.AbsolutePath.StartsWith("/store/", StringComparison.Ordinal));
        Assert.True(browser.Opened.Count >= 2, string.Join(", ", browser.Opened));
        Assert.True(scene.Time.RealFrameCount < window.Frames, "the session did not quit by its key");
    }

    // "click:…", "tap:…", "swipe:…", "flick:…" and "wheel:…" are the pointer's steps.
    [GeneratedRegex(@"^\s*(click|tap|swipe|flick|wheel):", RegexOptions.Multiline)]
    private static partial Regex PointerSteps();

    // The steps whose line ends in "# => STATE", by frame.
    private static SortedDictionary<long, string> Expectations(string script)
    {
        var expected = new SortedDictionary<long, string>();
        foreach (var line in script.Split('\n'))
        {
            int mark = line.IndexOf("# =>", StringComparison.Ordinal);
            if (mark < 0 || line.TrimStart().StartsWith('#')) continue;
            int at = line.LastIndexOf('@', mark);
            string frame = line[(at + 1)..mark].Trim().TrimEnd(';');
            expected[long.Parse(frame, CultureInfo.InvariantCulture)] = line[(mark + 4)..].Trim();
        }

        return expected;
    }

    /// <summary>
    /// What is in front ("play", "results", "pause", "settingsSound", "leaderboard:today", "interstitial",
    /// "replay" …) and, after " @", the caption of the control with the keyboard focus when one has it.
    /// </summary>
    private static string State(Zentaro.Game.SceneParts.GameSceneRefs game, DesktopAds ads)
    {
        var scene = game.Scene;
        var parts = game.Parts;
        string front;
        if (ads.Card is not null) front = "interstitial";
        else if (parts.ReplayWatch.Watching) front = "replay";
        else if (parts.Menu.OpenPanel is "leaderboard")
        {
            var today = scene.FindComponent<DailyBoardView>();
            var tabs = scene.FindComponent<GamesServiceTab>();
            front = "leaderboard:" + (today?.View is { ActiveFlag: true } ? "today" : tabs is { ShowingGamesService: true } ? "games" : "web");
        }
        else if (parts.Menu.OpenPanel is { } panel) front = panel;
        else front = parts.Results.Card is { ActiveInScene: true } ? "results" : "play";

        Control? focused = null;
        foreach (var o in scene.Objects)
        {
            if (o.ActiveInScene && o.GetComponent<PanelStack>() is { Enabled: true, Focused: { } f }) focused = f;
        }

        string name = focused switch
        {
            null => "",
            ScrollList list => $" @list#{list.Selected}",
            _ => " @" + focused.Caption,
        };
        return front + name;
    }

    /// <summary>Runs an action in the interface hook of every frame, paused ones included.</summary>
    private sealed class Probe(Action action) : Behaviour
    {
        protected override void OnInterface() => action();
    }

    /// <summary>The system's browser stand-in: the addresses the game asked to open.</summary>
    private sealed class OpenedAddresses : IExternalBrowser
    {
        public List<Uri> Opened { get; } = [];

        public void Open(Uri address) => Opened.Add(address);
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);
}
