using Zentaro.Desktop.Headless;
using Zentaro.Desktop.Replays;
using Zentaro.Game.State;

namespace Zentaro.Desktop;

/// <summary>--headless: the game's runs without a window, one after the other when the player changes the mode.</summary>
internal static class HeadlessMode
{
    public static async Task<int> RunAsync(RunContext context)
    {
        var options = context.Options;
        if (options.ReplayPath is { } replayPath) return HeadlessReplay.Run(replayPath, context.DataDirectory, Console.Out, Console.Error);
        using var trimmer = new NativeHeapTrimmer(TimeSpan.FromSeconds(30));
        await using var session = await GameSession.CreateAsync(options.RunSeed, context.Settings, context.DataDirectory, audio: null, new ScreenArea(0, 0, 540, 960), localServices: context.Writable);
        Warmup.StartContactSolver();
        // A change of mode in the pause menu ends the run; a new one in that mode goes on with the script and the budget.
        long hostFrames = 0;
        for (var run = options; ;)
        {
            context.AttachSettings(session.Game, session.Clients);
            var game = GameRun.Headless(session.Game, run, session.Clients, hostFrames);
            string line = game.PlayHeadless(() => !context.Shutdown.Requested);
            if (game.SwitchedTo is not { } mode || context.Shutdown.Requested)
            {
                Console.WriteLine(line);
                // A daily score on its way is let through, as in the window: its check can outlast the wait for the
                // replies the line shows.
                if (!context.Shutdown.Requested) DailySubmitter.AwaitPending(session.Clients, TimeSpan.FromSeconds(15));
                return 0;
            }

            run = run.ForNextRun(mode, game.GameFrames, game.Counter.Games);
            hostFrames = game.Driver.HostFrame;
            session.NewRun(run.RunSeed, context.SettingsNow());
        }
    }
}
