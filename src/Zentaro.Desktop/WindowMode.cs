using Zentaro.Desktop.Replays;
using Zentaro.Desktop.Window;
using Zentaro.Engine.Audio;
using Zentaro.Game.State;

namespace Zentaro.Desktop;

/// <summary>The game in its window: the window opens first, then the services start and the runs are made in it.</summary>
internal static class WindowMode
{
    public static async Task<int> RunAsync(RunContext context)
    {
        var options = context.Options;
        if (options.ReplayPath is { } replayFile)
        {
            // Drawn and heard as the player set the game (palette, symbols, vsync, volumes); a replay window keeps
            // none of its own changes, nor its place.
            var shown = new Settings.LiveSettings(context.Settings, reducedMotionByDefault: context.Live.ReducedMotion);
            return ReplayWindow.Run(replayFile, context.DataDirectory, options.ReplaySpeed, options.ReplayClose, options.FrameBudget, options.ScreenshotPath, shown);
        }

        // Compiles the physics code on a worker while the window opens; awaited before the run ends.
        var warmup = Warmup.StartPhysics();
        Task<GameSession>? starting = null;
        // Kept replays show in a window of their own; one still open closes with the game.
        using var viewer = new ReplayViewer(context.DataDirectory, options.ReplaySpeed);
        // The run being played: the options given, or those of the new run after the player chose another mode.
        var run = options;
        GameRun? current = null;

        // The window opens first, then the services start and the scene is built while it shows its background: the
        // window never waits inside a frame. On loopback that takes a fraction of a second.
        Task<WindowScene> Start(IAudioBackend audio)
        {
            starting = GameSession.CreateAsync(options.RunSeed, context.Settings, context.DataDirectory, audio, new ScreenArea(0, 0, 540, 960), localServices: context.Writable);
            return Started(starting);
        }

        async Task<WindowScene> Started(Task<GameSession> session) => Prepare(await session.ConfigureAwait(false));

        WindowScene Prepare(GameSession session)
        {
            var game = session.Game;
            context.AttachSettings(game, session.Clients);
            context.RememberSwipeHint(game.Parts.SwipeHint);
            context.Shutdown.OnRequest(game.Scene.Quit);
            // The render benchmark plays its own bot on the scene, and records nothing.
            if (options.BenchRender) return WindowScene.Of(game) with { Ads = session.Clients?.Ads };
            current = GameRun.InWindow(game, run, session.Clients, context.DataDirectory, viewer);
            return current.Shown;
        }

        // The player chose another mode: the run ends (its game kept) and a new one starts in the same window.
        Task<WindowScene>? NextRun(WindowScene ended)
        {
            if (context.Shutdown.Requested || current?.SwitchedTo is not { } mode) return null;
            current.Finish(waitForReplies: false);
            run = run.ForNextRun(mode, ended.Scene.Time.FrameCount);
            var session = starting!.Result;
            session.NewRun(run.RunSeed, context.SettingsNow());
            return Task.FromResult(Prepare(session));
        }

        var windowOptions = WindowOptions(context);
        RaylibLog.Install();
        string? screenshot = options.ScreenshotPath is { } shot ? Path.GetFullPath(shot) : null;
        if (screenshot is not null && File.Exists(screenshot)) File.Delete(screenshot);
        try
        {
            if (options.BenchRender)
            {
                RenderBenchmark.Run(windowOptions, Start, Console.Out);
                return 0;
            }

            var shown = WindowHost.Run(windowOptions, Start, NextRun);
            // A game that ended just before the window closed is still being written, and its score posted.
            WriteQueue.WaitAll();
            if (screenshot is not null && !File.Exists(screenshot) && !context.Shutdown.Requested)
            {
                Console.Error.WriteLine($"The screenshot could not be saved to {screenshot}.");
                return 1;
            }

            if (shown?.Game is null || current is null) return 0;
            // The game the window closes in is kept too, ended or not; a daily score on its way is let through.
            bool printed = screenshot is not null || options.FrameBudget is not null;
            string line = current.Finish(waitForReplies: printed);
            DailySubmitter.AwaitPending(current.Clients, TimeSpan.FromSeconds(15));
            if (printed) Console.WriteLine(line);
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

    private static WindowRunOptions WindowOptions(RunContext context)
    {
        var (options, settings) = (context.Options, context.Settings);
        var (width, height) = settings.WindowSize is { } kept
            ? (Math.Max(kept.Width, UiLayout.MinimumWidth), Math.Max(kept.Height, UiLayout.MinimumHeight))
            : (540, 960);
        return new WindowRunOptions(Width: width, Height: height, Frames: options.FrameBudget, ScreenshotPath: options.ScreenshotPath, BenchRender: options.BenchRender, InputScript: options.InputScript,
            FixedStep: options.RecordFramesDirectory is null ? null : 1 / 60f, Snapshots: FrameRecording.Snapshots(options.RecordFramesDirectory, options.FrameBudget),
            Live: context.Live, Position: settings.WindowPosition);
    }
}
