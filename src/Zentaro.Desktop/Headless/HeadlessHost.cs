using Zentaro.Desktop.Replays;
using Zentaro.Engine;
using Zentaro.Game.Menus;
using Zentaro.Game.Platform;
using Zentaro.Game.Replays;
using Zentaro.Game.SceneParts;
using Zentaro.Game.Services;
using Zentaro.Game.State;

namespace Zentaro.Desktop.Headless;

/// <summary>
/// Runs the game without a window or sound, as fast as it can, on a fixed step: a given seed gives the same run
/// frame for frame. A bot can play, and presses try-again between games.
/// </summary>
/// <param name="firstHostFrame">Host frames run before this one in the same run (a new run after a change of mode goes on with the script where the last left it).</param>
internal sealed class HeadlessHost(GameSceneRefs game, CommandLine options, GameServices? services = null, long firstHostFrame = 0)
{
    // Without a frame budget a run plays its games and stops; this bounds a run whose bot never ends a game.
    private const double MaxGameSeconds = 3600;

    private readonly Bot _bot = new(options.Bot, game, new GameRandom(options.Seed ^ 0x5eed));

    private readonly RunRecording _recording = new(game.Scene, options.Mode, options.DailyDate, services is not null, (float)(1.0 / options.Fps), GamePaths.PersistentDataPath);
    private int _games;
    private int _pointsAtGameStart;
    private bool _wasOver;

    private readonly HeadlessInput _input = new(game.Scene, options.InputScript, firstHostFrame);

    // Made once: a lambda handed over every frame would be a new object every frame.
    private Action<Engine.Ui.Button>? _recordClick;

    private readonly ModeChoice? _modeChoice = ModeChoiceOf(game.Scene, options);

    /// <summary>The mode the player chose for a new run, which ended this one; null when the run ended otherwise.</summary>
    public GameMode? SwitchedTo => _modeChoice?.SwitchRequested;

    /// <summary>Host frames run so far, counting those before this host's first (see the constructor).</summary>
    public long HostFrames => _input.Frame;

    /// <summary>Games that ended in this host's run.</summary>
    public int Games => _games;

    /// <summary>Game frames this host ran (paused frames not counted).</summary>
    public long GameFrames { get; private set; }

    private static ModeChoice? ModeChoiceOf(Scene scene, CommandLine options)
    {
        var choice = scene.FindComponent<ModeChoice>();
        choice?.SetRun(options.Mode, options.DailyDate);
        return choice;
    }

    /// <summary>
    /// Runs the frames and returns the summary line. The frame budget counts game frames: frames in which the
    /// scene stands paused neither count nor let the bot play, so a paused run plays the same game.
    /// </summary>
    public string Run(Func<bool>? keepRunning = null)
    {
        var scene = game.Scene;
        _recordClick = b => _recording.Click(b.SceneObject);
        _input.Clicked = _recordClick;
        Daily = DailySubmitter.Attach(_recording, services);
        using var history = Stats.StatsRecorder.Attach(_recording, game, GamePaths.PersistentDataPath);
        float step = (float)(1.0 / options.Fps);
        long frames = options.FrameBudget ?? (long)Math.Ceiling(MaxGameSeconds * options.Games * options.Fps);
        long first = scene.Time.FrameCount;
        // A scene left paused with nothing to resume it must not hold the run forever.
        long maxPausedInARow = (long)Math.Ceiling(MaxGameSeconds * options.Fps), pausedInARow = 0;
        long loopStart = System.Diagnostics.Stopwatch.GetTimestamp();
        var physicsBefore = scene.Physics.StepTime;
        while (scene.Time.FrameCount - first < frames && !scene.QuitRequested && (keepRunning?.Invoke() ?? true))
        {
            _input.BeforeFrame();
            bool paused = scene.IsPaused;
            if (!paused) _bot.BeforeFrame();
            _recording.BeforeFrame(step);
            scene.RunFrame(step);
            _recording.AfterFrame();
            CloseAdCard(step);
            if (paused)
            {
                if (++pausedInARow < maxPausedInARow) continue;
                Log.Warning($"The scene stood paused for {pausedInARow} frames in a row; the headless run ends.");
                break;
            }

            pausedInARow = 0;
            AfterFrame();
            if (options.FrameBudget is null && _games >= options.Games && Data.GameOver == GamePhase.EndHandled) break;
        }

        GameFrames = scene.Time.FrameCount - first;

        // Where a run's time goes: the whole-process benchmark reads this line from the log.
        Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"Headless run: {GameFrames} frames in {System.Diagnostics.Stopwatch.GetElapsedTime(loopStart).TotalMilliseconds:F0} ms, {(scene.Physics.StepTime - physicsBefore).TotalMilliseconds:F0} ms of it in the physics step."));
        AwaitReplies();
        // The score is posted once its file is written; the line shows what the disk holds.
        WriteQueue.WaitAll();
        LoadGamesServiceBoard();
        int rows = services?.WebLeaderboard.SortedList().Count ?? 0;
        var outside = RunSummary.Outside(rows, services?.Ads as Services.DesktopAds);
        _recording.Finish(outside);
        return RunSummary.ToJson(game, _recording.Swipes, Math.Max(_games, 1), game.Stats.PointsTokensLanded - _pointsAtGameStart, outside, new RunSummary.RunReplay(options.Mode, options.DailyDate, _recording.LastReplayShown), RunSummary.GamesServiceRows(game));
    }

    /// <summary>A signed-in player's run ends with a load of the games service's board, so the line shows its rows.</summary>
    private void LoadGamesServiceBoard()
    {
        if (services?.Games is not { IsAuthenticated: true } || game.Scene.FindComponent<LeaderboardManager>() is not { } manager) return;
        int before = manager.LoadsCompleted;
        manager.AttemptToDisplayLeaderboard();
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        while (manager.LoadsCompleted == before && System.Diagnostics.Stopwatch.GetElapsedTime(start) < ReplyLimit)
        {
            Thread.Sleep(1);
            services.MainThread.RunPending();
        }
    }

    /// <summary>Sends the run's daily games to the services; null without a daily board.</summary>
    public DailySubmitter? Daily { get; private set; }

    /// <summary>Longest wait for the last leaderboard replies after the last frame.</summary>
    public TimeSpan ReplyLimit { get; init; } = TimeSpan.FromSeconds(5);

    /// <summary>Whether every leaderboard reply was in before <see cref="ReplyLimit"/> ran out.</summary>
    public bool RepliesArrived { get; private set; } = true;

    /// <summary>Lets the last leaderboard and ad replies arrive (loopback: milliseconds) so the summary shows them.</summary>
    /// <remarks>A request counts as pending until its reply has been applied on the main thread, so the queue must
    /// run inside the wait; otherwise the count never falls and every run sits out the whole limit. The last game's
    /// score is posted from a worker once its file is written, so the files still on their way are waited for too.</remarks>
    private void AwaitReplies()
    {
        if (services?.WebLeaderboard is not Services.WebLeaderboardClient client) return;
        var ads = services.Ads as Services.DesktopAds;
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        services.MainThread.RunPending();
        var daily = services.DailyBoard as Services.DailyBoardClient;
        var games = services.Games as Services.GamesServiceClient;
        while ((client.PendingRequests > 0 || WriteQueue.AnyPending || ads?.PendingLoads > 0 || daily?.PendingRequests > 0 || games?.PendingRequests > 0) && System.Diagnostics.Stopwatch.GetElapsedTime(start) < ReplyLimit)
        {
            Thread.Sleep(1);
            services.MainThread.RunPending();
        }

        RepliesArrived = client.PendingRequests == 0;
    }

    /// <summary>The bot closes a full-window ad as soon as its close button is there, as a player would.</summary>
    private void CloseAdCard(float step)
    {
        if (services?.Ads is not Services.DesktopAds { Card: not null } ads) return;
        ads.Advance(step);
        if (options.Bot != BotKind.None) ads.CloseCard();
    }

    private void AfterFrame()
    {
        bool over = GamePhase.IsOver(Data.GameOver);
        if (over && !_wasOver) _games++;
        _wasOver = over;
        if (_bot.AfterFrame(playAgain: _games < options.Games, _recordClick) is not null)
        {
            _pointsAtGameStart = game.Stats.PointsTokensLanded;
        }
    }
}
