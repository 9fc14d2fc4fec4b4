using System.Runtime.InteropServices;
using Zentaro.Desktop.Runs;
using Zentaro.Engine;
using Zentaro.Game.State;

namespace Zentaro.Desktop;

/// <summary>
/// Ends the program on Ctrl+C (SIGINT) or SIGTERM within a second, in every mode: the first signal asks the run to
/// stop (the frame loops check <see cref="Requested"/>; the window's scene is asked to quit), so the services stop
/// and the log is complete. A run that has not ended <see cref="Grace"/> later is ended, after any save under way.
/// A second Ctrl+C ends the process at once. The exit code is 130 after SIGINT, 0 after SIGTERM.
/// </summary>
internal sealed class Shutdown : IDisposable
{
    /// <summary>How long a run may take to stop by itself after the first signal.</summary>
    public static readonly TimeSpan Grace = TimeSpan.FromMilliseconds(800);

    // How long the end waits for the frame under way to finish.
    private static readonly TimeSpan FrameWait = TimeSpan.FromMilliseconds(150);

    private readonly PosixSignalRegistration[] _registrations;
    private volatile Action? _onRequest;
    private int _exitCode = -1;

    public Shutdown()
    {
        _registrations =
        [
            PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal),
            PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal),
        ];
    }

    /// <summary>True once a signal asked the program to end.</summary>
    public bool Requested => Volatile.Read(ref _exitCode) >= 0;

    /// <summary>The exit code the signal calls for, or null when none came.</summary>
    public int? ExitCode => Requested ? _exitCode : null;

    /// <summary>Runs <paramref name="action"/> (from the signal's thread) when a signal comes, or at once if one came.</summary>
    public void OnRequest(Action action)
    {
        _onRequest = action;
        if (Requested) action();
    }

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
    }

    private void OnSignal(PosixSignalContext context)
    {
        int code = context.Signal == PosixSignal.SIGINT ? 130 : 0;
        if (Interlocked.CompareExchange(ref _exitCode, code, -1) != -1)
        {
            // The second Ctrl+C: the default action, which ends the process now.
            context.Cancel = context.Signal != PosixSignal.SIGINT;
            return;
        }

        context.Cancel = true;
        Log.Info($"{context.Signal} received: stopping.");
        try
        {
            _onRequest?.Invoke();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error($"Stopping on {context.Signal} failed: {e.Message}");
        }

        _ = Task.Run(async () =>
        {
            await Task.Delay(Grace).ConfigureAwait(false);
            // Between two frames, so that no frame is left half-way with some of its files asked for and not others;
            // a frame stuck for longer is not waited for.
            bool betweenFrames = FrameDriver.Running.TryEnter(FrameWait);
            // The files asked for (the score, the best, the replay, the stats) are written before the process ends,
            // and a save under way finishes: the score file is never cut short.
            WriteQueue.WaitAll();
            lock (save.WriteLock)
            {
                Log.Warning($"The run did not stop within {Grace.TotalMilliseconds:F0} ms of {context.Signal}; ending it{(betweenFrames ? "" : " inside a frame")}.");
                Environment.Exit(code);
            }
        });
    }
}
