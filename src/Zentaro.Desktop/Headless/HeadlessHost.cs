using Zentaro.Desktop.Runs;
using Zentaro.Engine;
using Zentaro.Game.State;

namespace Zentaro.Desktop.Headless;

/// <summary>
/// The headless clock: runs a run's frames without a window or sound, as fast as it can, on a fixed step, so that a
/// given seed gives the same run frame for frame. The frame budget counts game frames: frames in which the scene
/// stands paused neither count nor let the bot play, so a paused run plays the same game. Without a budget the run
/// stops once its games have ended.
/// </summary>
/// <param name="frames">The frame budget; null: play <paramref name="games"/> games.</param>
internal sealed class HeadlessHost(FrameDriver driver, RunCounter counter, double fps, long? frames, int games)
{
    // Without a frame budget a run plays its games and stops; this bounds a run whose bot never ends a game.
    private const double MaxGameSeconds = 3600;

    /// <summary>Game frames the last <see cref="Run"/> ran (paused frames not counted).</summary>
    public long GameFrames { get; private set; }

    /// <summary>Runs the frames until the budget, the games, the scene or <paramref name="keepRunning"/> ends the run.</summary>
    public void Run(Func<bool>? keepRunning = null)
    {
        var scene = driver.Scene;
        float step = (float)(1.0 / fps);
        long budget = frames ?? (long)Math.Ceiling(MaxGameSeconds * games * fps);
        long first = scene.Time.FrameCount;
        // A scene left paused with nothing to resume it must not hold the run forever.
        long maxPausedInARow = (long)Math.Ceiling(MaxGameSeconds * fps), pausedInARow = 0;
        long loopStart = System.Diagnostics.Stopwatch.GetTimestamp();
        var physicsBefore = scene.Physics.StepTime;
        while (scene.Time.FrameCount - first < budget && !scene.QuitRequested && (keepRunning?.Invoke() ?? true))
        {
            if (driver.Run(step, mayBeLast: MayBeLast(scene.Time.FrameCount - first, budget)))
            {
                if (++pausedInARow < maxPausedInARow) continue;
                Log.Warning($"The scene stood paused for {pausedInARow} frames in a row; the headless run ends.");
                break;
            }

            pausedInARow = 0;
            if (frames is null && counter.Games >= games && Data.GameOver == GamePhase.EndHandled) break;
        }

        GameFrames = scene.Time.FrameCount - first;

        // Where a run's time goes: the whole-process benchmark reads this line from the log.
        Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"Headless run: {GameFrames} frames in {System.Diagnostics.Stopwatch.GetElapsedTime(loopStart).TotalMilliseconds:F0} ms, {(scene.Physics.StepTime - physicsBefore).TotalMilliseconds:F0} ms of it in the physics step."));
    }

    // The budget's last frame, or a frame of the last game once its time is up (the game ends within a frame or two).
    private bool MayBeLast(long ran, long budget) =>
        frames is not null ? ran + 1 >= budget : counter.Games >= games - 1 && Data.TimeLeft <= 0;
}
