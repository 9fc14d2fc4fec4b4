using System.Runtime.InteropServices;
using Zentaro.Desktop;
using Zentaro.Desktop.Audio;
using Zentaro.Desktop.Headless;
using Zentaro.Desktop.Settings;
using Zentaro.Desktop.Window;
using Zentaro.Engine;
using Zentaro.Game.Menus;
using Zentaro.Game.SceneParts;
using Zentaro.Game.State;

// The local services play a daily replay back in a process of their own; in a self-contained build that process
// is this program.
if (args is [Zentaro.Server.Daily.ReplayWorker.Argument]) return Zentaro.Server.Daily.ReplayWorker.Run(Console.OpenStandardInput(), Console.Out);

// Exit codes: 0 done (or SIGTERM), 1 the window could not open or the run failed, 2 a bad argument or setting
// (said before anything starts), 130 Ctrl+C.
CommandLine options;
GameSettings settings;
string dataDirectory;
try
{
    options = CommandLine.Parse(args);
    if (options.Help)
    {
        Console.Write(CommandLine.HelpText());
        return 0;
    }

    if (options.Version)
    {
        Console.WriteLine($"Zentaro 3D {ProgramVersion.Text}");
        return 0;
    }

    if (options.ExportSoundsDirectory is { } soundsDirectory)
    {
        IReadOnlyList<string> written;
        try
        {
            written = SoundSynth.ExportAll(soundsDirectory);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new UsageException($"--export-sounds cannot write into '{soundsDirectory}': {e.Message.TrimEnd('.')}.");
        }

        foreach (string file in written) Console.WriteLine(file);
        return 0;
    }

    // As early as the options allow: glibc settles its arena limit for good once it has made more than eight, and
    // the runtime's own threads and the first workers get that far (set after the settings load, the cap had no
    // effect: 70 arenas, and a window 9 MB larger after eight minutes).
    if (!options.Headless) MallocArenas.Cap(2);
    _ = Warmup.StartStorage();
    settings = GameSettings.Load([.. options.SettingsArguments]);
    dataDirectory = DataDirectory.Resolve(options, settings);
}
catch (Exception e) when (e is UsageException or SettingsException)
{
    Console.Error.WriteLine(e.Message);
    return 2;
}

bool window = !options.Headless;
if (options.PhysicsThreads is { } physicsThreads) Zentaro.Engine.Physics.PhysicsWorld.ThreadCount = physicsThreads;
if (window && DisplayCheck.Problem() is { } noDisplay)
{
    Console.Error.WriteLine(DisplayCheck.Message(noDisplay));
    return 1;
}

// Standard output carries only the summary line (or the benchmark's figures): the log goes to standard error
// (warnings and errors) and to the log file (everything).
Log.AddSink(new TextLogSink(Console.Error, LogLevel.Warning));
// What happens before the log file opens (taking over an earlier version's folder, clearing interrupted saves) is
// kept and written to the file after its first line.
var beforeLogFile = new MemoryLogSink();
Log.AddSink(beforeLogFile);
if (options.DataDirectory is null && settings.DataDirectory is null)
    DataDirectory.TakeOverOld(DataDirectory.Old(Environment.GetEnvironmentVariable), dataDirectory);
string? unwritable = DataDirectory.Prepare(dataDirectory);
if (unwritable is not null)
{
    Log.Error($"The data folder {dataDirectory} cannot be written ({unwritable}): the game plays, but without its log file and local services, and keeps no new score.");
}

Log.RemoveSink(beforeLogFile);
using var logFile = unwritable is null ? OpenLogFile(dataDirectory) : null;
AppDomain.CurrentDomain.UnhandledException += (_, e) => LogUnhandled(e.ExceptionObject, logFile);
Log.Info($"Zentaro 3D {ProgramVersion.Text} on {RuntimeInformation.OSDescription} ({RuntimeInformation.OSArchitecture}, .NET {Environment.Version}); data directory {dataDirectory}; {(window ? "window" : "headless")} run, pid {Environment.ProcessId}.");
foreach (var (level, message) in beforeLogFile.Lines) logFile?.Write(level, message);

// The player's own settings sit above appsettings.json and below the environment and the command line. A value in
// it that cannot be used falls back alone; a malformed file is set aside.
var userSettings = UserSettings.Load(dataDirectory);
settings = PlayerSettingsLoader.Load([.. options.SettingsArguments], userSettings);
var liveSettings = new LiveSettings(settings, unwritable is null ? userSettings : null,
    reducedMotionByDefault: window && settings.ReducedMotion is null && ReducedMotionPreference.FromDesktop(Environment.GetEnvironmentVariable));

using var shutdown = new Shutdown();
using var memoryReport = options.MemoryReportMinutes is { } minutes ? new MemoryReport(minutes) : null;
int exitCode;
try
{
    exitCode = window ? await RunWindowAsync() : await RunHeadlessAsync();
}
catch (Exception e) when (e is not OutOfMemoryException)
{
    LogUnhandled(e, logFile);
    return 1;
}
finally
{
    // The files the run asked for on workers are written before the process ends (a failure is logged).
    WriteQueue.WaitAll();
}

return shutdown.ExitCode ?? exitCode;

async Task<int> RunHeadlessAsync()
{
    if (options.ReplayPath is { } replayPath) return Zentaro.Desktop.Replays.ReplayCommand.RunHeadless(replayPath, dataDirectory, Console.Out, Console.Error);
    await using var session = await GameSession.CreateAsync(options.RunSeed, settings, dataDirectory, audio: null, new ScreenArea(0, 0, 540, 960), localServices: unwritable is null);
    Warmup.StartContactSolver();
    // A change of mode in the pause menu ends the run; a new one in that mode goes on with the script and the budget.
    long hostFrames = 0;
    for (var run = options; ;)
    {
        SettingsScreen.Attach(session.Scene, liveSettings, settings, session.Services);
        var host = new HeadlessHost(session.Game, run, session.Services, hostFrames);
        string line = host.Run(() => !shutdown.Requested);
        if (host.SwitchedTo is not { } mode || shutdown.Requested)
        {
            Console.WriteLine(line);
            // A daily score on its way is let through, as in the window: its check can outlast the wait for the
            // replies the line shows.
            if (!shutdown.Requested) Zentaro.Desktop.Replays.DailySubmitter.AwaitPending(session.Services, TimeSpan.FromSeconds(15));
            return 0;
        }

        run = run.ForNextRun(mode, host.GameFrames, host.Games);
        hostFrames = host.HostFrames;
        session.NewRun(run.RunSeed, settings = SettingsNow());
    }
}

async Task<int> RunWindowAsync()
{
    if (options.ReplayPath is { } replayFile) return Zentaro.Desktop.Replays.ReplayWindow.Run(replayFile, options, dataDirectory);
    // Compiles the physics code on a worker while the window opens; awaited before the run ends.
    var warmup = Warmup.StartPhysics();
    Task<GameSession>? starting = null;
    // Kept replays show in a window of their own; one still open closes with the game.
    using var viewer = new Zentaro.Desktop.Replays.ReplayViewer(dataDirectory, options.ReplaySpeed);
    // The run being played: the options given, or those of the new run after the player chose another mode.
    var run = options;
    Zentaro.Desktop.Replays.RunRecording? recording = null;
    var (windowWidth, windowHeight) = settings.WindowSize is { } kept
        ? (Math.Max(kept.Width, UiLayout.MinimumWidth), Math.Max(kept.Height, UiLayout.MinimumHeight))
        : (540, 960);
    var windowOptions = new WindowRunOptions(Width: windowWidth, Height: windowHeight, Frames: options.FrameBudget, ScreenshotPath: options.ScreenshotPath, BenchRender: options.BenchRender, InputScript: options.InputScript,
        FixedStep: options.RecordFramesDirectory is null ? null : 1 / 60f, Snapshots: FrameRecording.Snapshots(options.RecordFramesDirectory, options.FrameBudget),
        Live: liveSettings, Position: settings.WindowPosition,
        Record: scene =>
        {
            recording = new Zentaro.Desktop.Replays.RunRecording(scene, run.Mode, run.DailyDate, onlineScene: true, 1 / 60f, dataDirectory);
            // The window makes its session after the start has finished, so the services are there by now.
            var started = starting is { IsCompletedSuccessfully: true } ? starting.Result : null;
            Zentaro.Desktop.Replays.DailySubmitter.Attach(recording, started?.Services);
            if (started is not null) Zentaro.Desktop.Stats.StatsRecorder.Attach(recording, started.Game, dataDirectory);
            viewer.Attach(recording, scene);
            return recording;
        },
        Bot: options.Bot, BotSeed: options.Seed ^ 0x5eed);
    RunCounter? counter = null;
    // The window opens first, then the services start and the scene is built while it shows its background: the
    // window never waits inside a frame. On loopback that takes a fraction of a second.
    Task<WindowScene> Start(Zentaro.Engine.Audio.IAudioBackend audio)
    {
        starting = GameSession.CreateAsync(options.RunSeed, settings, dataDirectory, audio, new ScreenArea(0, 0, 540, 960), localServices: unwritable is null);
        return Started(starting);
    }

    async Task<WindowScene> Started(Task<GameSession> session) => Prepare((await session.ConfigureAwait(false)).Game);

    WindowScene Prepare(GameSceneRefs game)
    {
        SettingsScreen.Attach(game.Scene, liveSettings, settings, starting?.Result.Services);
        counter = game.Scene.CreateObject("RunCounter").AddComponent<RunCounter>();
        RememberSwipeHint(game.Scene);
        if (game.Scene.FindComponent<ModeChoice>() is { } choice) choice.SetRun(run.Mode, run.DailyDate);
        shutdown.OnRequest(game.Scene.Quit);
        return WindowScene.Of(game);
    }

    // The player chose another mode: the run ends (its game kept) and a new one starts in the same window.
    Task<WindowScene>? NextRun(WindowScene ended)
    {
        if (shutdown.Requested || ended.Scene.FindComponent<ModeChoice>()?.SwitchRequested is not { } mode) return null;
        var session = starting!.Result;
        recording?.Finish(RunSummary.Outside(session.Services?.WebLeaderboard.SortedList().Count ?? 0, session.Services?.Ads as Zentaro.Desktop.Services.DesktopAds));
        run = run.ForNextRun(mode, ended.Scene.Time.FrameCount);
        return Task.FromResult(Prepare(session.NewRun(run.RunSeed, settings = SettingsNow())));
    }

    RaylibLog.Install();
    string? screenshot = options.ScreenshotPath is { } shot ? Path.GetFullPath(shot) : null;
    if (screenshot is not null && File.Exists(screenshot)) File.Delete(screenshot);
    try
    {
        if (options.BenchRender)
        {
            RenderBenchmark.Run(windowOptions with { Record = null }, Start, Console.Out);
            return 0;
        }

        var shown = WindowHost.Run(windowOptions, Start, NextRun);
        // A game that ended just before the window closed is still being written, and its score posted.
        WriteQueue.WaitAll();
        if (screenshot is not null && !File.Exists(screenshot) && !shutdown.Requested)
        {
            Console.Error.WriteLine($"The screenshot could not be saved to {screenshot}.");
            return 1;
        }

        if (shown?.Game is not { } game) return 0;
        var services = (await starting!).Services;
        int rows = services?.WebLeaderboard.SortedList().Count ?? 0;
        var outside = RunSummary.Outside(rows, services?.Ads as Zentaro.Desktop.Services.DesktopAds);
        // The game the window closes in is kept too, ended or not; a daily score on its way is let through.
        recording?.Finish(outside);
        Zentaro.Desktop.Replays.DailySubmitter.AwaitPending(services, TimeSpan.FromSeconds(15));
        if (screenshot is not null || options.FrameBudget is not null)
        {
            var replay = new RunSummary.RunReplay(run.Mode, run.DailyDate, recording?.LastReplayShown);
            Console.WriteLine(RunSummary.ToJson(game, counter?.Swipes ?? 0, Math.Max(counter?.Games ?? 0, 1), game.Stats.PointsTokensLanded, outside, replay, RunSummary.GamesServiceRows(game)));
        }

        return 0;
    }
    catch (InvalidOperationException e) when (starting is null)
    {
        // The window did not open although a display answered (no OpenGL, a refused visual).
        Console.Error.WriteLine(e.Message);
        return 1;
    }
    finally
    {
        // A window closed while the session was starting leaves it to finish starting; it is disposed either way.
        if (starting is not null)
        {
            try
            {
                await (await starting).DisposeAsync();
            }
            catch (Exception) when (starting.IsFaulted)
            {
                // Its error has already come out of the window run.
            }
        }

        await warmup;
    }
}

// The settings as the player has left them: a new run starts with what the settings page changed in the last.
GameSettings SettingsNow() => unwritable is null ? PlayerSettingsLoader.Load([.. options.SettingsArguments], userSettings) : settings;

// The first-run hint shows until the player's first swipe, in this run or any earlier one.
void RememberSwipeHint(Scene scene)
{
    if (scene.FindComponent<SwipeHint>() is not { } hint) return;
    hint.Seen = settings.SwipeHintSeen;
    hint.Dismissed = () =>
    {
        try
        {
            userSettings.Set(SettingsKeys.Key(GameOptions.Section, nameof(GameOptions.SwipeHintSeen)), true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The settings file cannot keep that the swipe hint was seen ({e.Message}); it shows again next time.");
        }
    };
}

static FileLogSink? OpenLogFile(string dataDirectory)
{
    string path = Path.Combine(dataDirectory, "zentaro.log");
    try
    {
        var sink = FileLogSink.Open(path);
        Log.AddSink(sink);
        return sink;
    }
    catch (Exception e) when (e is IOException or UnauthorizedAccessException)
    {
        Log.Warning($"The log file {path} cannot be opened ({e.Message}); the log goes to standard error only.");
        return null;
    }
}

// The whole exception goes to the log file; standard error gets one line.
static void LogUnhandled(object exception, FileLogSink? logFile)
{
    logFile?.Write(LogLevel.Error, $"Unhandled exception: {exception}");
    string what = exception is Exception e ? $"{e.GetType().Name}: {e.Message}" : $"{exception}";
    Log.Error($"The game stopped on an error: {what} (the log file has the details).");
}
