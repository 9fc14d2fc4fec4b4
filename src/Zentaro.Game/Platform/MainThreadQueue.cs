using System.Collections.Concurrent;
using Zentaro.Engine;

namespace Zentaro.Game.Platform;

/// <summary>
/// Work handed to the main thread from any thread (client callbacks, the diagnostic text). <see cref="MainThreadPump"/>
/// runs it in its per-frame hook.
/// </summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> _actions = new();

    /// <summary>Queues an action for the next pump; safe from any thread.</summary>
    public void Enqueue(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        _actions.Enqueue(action);
    }

    /// <summary>Actions waiting for the main thread.</summary>
    public int Count => _actions.Count;

    /// <summary>
    /// Runs the actions queued before this call, in order, on the calling (main) thread. Actions they queue wait for
    /// the next call, so a callback that queues itself cannot stall a frame. A failing action is logged and the rest
    /// still run.
    /// </summary>
    public void RunPending()
    {
        for (int n = _actions.Count; n > 0 && _actions.TryDequeue(out var action); n--)
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                Log.Error($"Main-thread callback failed: {e.GetType().Name}: {e.Message}");
            }
        }
    }
}
