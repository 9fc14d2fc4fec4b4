using Zentaro.Desktop.Headless;
using Zentaro.Desktop.Replays;
using Zentaro.Desktop.Runs;
using Zentaro.Desktop.Services;
using Zentaro.Desktop.Stats;
using Zentaro.Desktop.Window;
using Zentaro.Engine;
using Zentaro.Game.Replays;
using Zentaro.Game.SceneParts;
using Zentaro.Game.State;

namespace Zentaro.Desktop;

/// <summary>
/// The composition root of one run: made once for a built game scene, it wires everything the run needs (the mode
/// chosen, the recording of its games, their stats, the daily submission, the counters, the bot, the script and the
/// wait for the services' replies) into one frame driver, and hands out typed references to all of it. A host only
/// keeps the clock and shows the frames; <see cref="Finish"/> makes the run's line once it has stopped.
/// </summary>
internal sealed class GameRun
{
    private readonly bool _loadGamesBoard;
    private readonly CommandLine _options;

    private GameRun(GameSceneRefs game, CommandLine options, ServiceClients? clients, string dataDirectory, float step, int games, long firstHostFrame, TimeSpan replyLimit, bool headless)
    {
        Game = game;
        Clients = clients;
        _options = options;
        Mode = options.Mode;
        DailyDate = options.DailyDate;
        _loadGamesBoard = headless;
        game.Parts.ModeChoice?.SetRun(options.Mode, options.DailyDate);
        Recording = new RunRecording(game, options.Mode, options.DailyDate, onlineScene: clients is not null, step, dataDirectory);
        Daily = DailySubmitter.Attach(Recording, clients?.DailyBoard);
        Stats = StatsRecorder.Attach(Recording, game, dataDirectory);
        Counter = new RunCounter(game.Stats);
        Driver = new FrameDriver(game.Scene, firstHostFrame);
        if (clients is not null) Replies = new ReplyWait(clients) { Limit = replyLimit };
        if (options.Bot != BotKind.None)
        {
            Bot = new Bot(options.Bot, game, new GameRandom(options.Seed ^ 0x5eed), () => Counter.Games < games) { BeforeClick = RecordClick };
            Bot.PressedTryAgain += Counter.GameRestarted;
        }

        // Headless the script is the run's own source; in the window the window takes it with the player's input.
        if (headless && ScriptInput.Parse(options.InputScript, game.Parts.Menu, HeadlessPointer(game.Scene)) is { } script) Driver.Add(script);
        if (Bot is not null) Driver.Add((IInputSource)Bot);
        if (Replies is not null) Driver.Add(Replies);
        Driver.Add(Recording);
        if (headless && clients is not null) Driver.Add(new AdCardClock(clients.Ads, botCloses: options.Bot != BotKind.None));
        Driver.Add(Counter);
        if (Bot is not null) Driver.Add((IFrameObserver)Bot);
    }

    public GameSceneRefs Game { get; }

    public ServiceClients? Clients { get; }

    public GameMode Mode { get; }

    public DateOnly? DailyDate { get; }

    public FrameDriver Driver { get; }

    public RunRecording Recording { get; }

    public StatsRecorder Stats { get; }

    /// <summary>Sends the run's daily games to the services; null without a daily board.</summary>
    public DailySubmitter? Daily { get; }

    public RunCounter Counter { get; }

    /// <summary>The bot of --bot; null when the player plays.</summary>
    public Bot? Bot { get; }

    /// <summary>The wait for the services' replies; null without services.</summary>
    public ReplyWait? Replies { get; }

    /// <summary>Whether every reply was in when the run's line was made.</summary>
    public bool RepliesArrived => Replies?.AllArrived ?? true;

    /// <summary>The mode the player chose for a new run, which ends this one; null while none was.</summary>
    public GameMode? SwitchedTo => Game.Parts.ModeChoice?.SwitchRequested;

    /// <summary>A headless run of <paramref name="options"/> on a built scene (its data directory the game's).</summary>
    /// <param name="firstHostFrame">Host frames run before this run in the same process (a new run after a change of mode goes on with the script where the last left it).</param>
    /// <param name="replyLimit">Longest wait for the services' replies, each time (default 5 s).</param>
    public static GameRun Headless(GameSceneRefs game, CommandLine options, ServiceClients? clients = null, long firstHostFrame = 0, TimeSpan? replyLimit = null)
    {
        ArgumentNullException.ThrowIfNull(game);
        ArgumentNullException.ThrowIfNull(options);
        return new GameRun(game, options, clients, GamePaths.PersistentDataPath, (float)(1.0 / options.Fps), options.Games, firstHostFrame, replyLimit ?? TimeSpan.FromSeconds(5), headless: true);
    }

    /// <summary>A window run of <paramref name="options"/>: the player plays (or the bot, which plays on game after game); kept replays show in <paramref name="viewer"/>.</summary>
    public static GameRun InWindow(GameSceneRefs game, CommandLine options, ServiceClients? clients, string dataDirectory, ReplayViewer viewer)
    {
        ArgumentNullException.ThrowIfNull(viewer);
        var run = new GameRun(game, options, clients, dataDirectory, 1 / 60f, int.MaxValue, 0, TimeSpan.FromSeconds(5), headless: false);
        viewer.Attach(run.Recording, game.Parts.ReplayWatch);
        return run;
    }

    /// <summary>What the window runs for this run.</summary>
    public WindowScene Shown => WindowScene.Of(Game) with { Ads = Clients?.Ads, Driver = Driver, Recording = Recording, BotClosesCards = Bot is not null };

    /// <summary>Plays the run headless and returns its line.</summary>
    public string PlayHeadless(Func<bool>? keepRunning = null)
    {
        var host = new HeadlessHost(Driver, Counter, _options.Fps, _options.FrameBudget, _options.Games);
        host.Run(keepRunning);
        GameFrames = host.GameFrames;
        return Finish();
    }

    /// <summary>Game frames the run played headless (paused frames not counted).</summary>
    public long GameFrames { get; private set; }

    /// <summary>
    /// Ends the run: waits for the services' last replies and the files on their way, keeps the game it stops in
    /// (ended or not) with what the services said by then, and returns the run's line.
    /// </summary>
    /// <param name="waitForReplies">False where no line is shown (a window the player closes, or leaves for another mode): the window does not wait for a slow service.</param>
    public string Finish(bool waitForReplies = true)
    {
        if (waitForReplies) Replies?.Wait();
        // The score is posted once its file is written; the line shows what the disk holds.
        WriteQueue.WaitAll();
        if (_loadGamesBoard) LoadGamesServiceBoard();
        var outside = RunSummary.Outside(Clients?.WebLeaderboard.SortedList().Count ?? 0, Clients?.Ads);
        Recording.Finish(outside);
        Stats.Dispose();
        var replay = new RunSummary.RunReplay(Mode, DailyDate, Recording.LastReplayShown);
        return RunSummary.ToJson(Game, Recording.Swipes, Math.Max(Counter.Games, 1), Counter.PointsThisGame, outside, replay, RunSummary.GamesServiceRows(Game));
    }

    private void RecordClick(Engine.Ui.Button button) => Recording.Click(button.SceneObject);

    // Headless, the script's pointer goes through the window's pointer handling, on a 540 × 960 screen.
    private Action<IReadOnlyList<PointerSample>, float> HeadlessPointer(Scene scene)
    {
        var pointer = new PointerInput { Clicked = RecordClick };
        return (samples, wheel) =>
        {
            if (samples.Count == 0 && !pointer.TouchPending) return;
            foreach (var (position, down) in samples) pointer.Take(scene, position, down, 540, 960);
            pointer.Finish(scene, wheel, 540, 960);
        };
    }

    /// <summary>A signed-in player's run ends with a load of the games service's board, so the line shows its rows.</summary>
    private void LoadGamesServiceBoard()
    {
        if (Clients is not { Games.IsAuthenticated: true } clients || Game.Parts.GamesBoard is not { } board) return;
        int before = board.LoadsCompleted;
        board.AttemptToDisplayLeaderboard();
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        while (board.LoadsCompleted == before && System.Diagnostics.Stopwatch.GetElapsedTime(start) < (Replies?.Limit ?? TimeSpan.Zero))
        {
            Thread.Sleep(1);
            clients.Game.MainThread.RunPending();
        }
    }
}
