using Zentaro.Engine;

namespace Zentaro.Game.Platform;

/// <summary>
/// Runs the work that other threads handed to the main thread, once per frame. A paused scene still takes its
/// replies, so a leaderboard panel opened over a paused game fills in.
/// </summary>
public sealed class MainThreadPump : Behaviour
{
    /// <summary>The queue to drain.</summary>
    public MainThreadQueue? Queue;

    protected override bool UpdatesWhilePaused => true;

    protected override void Update() => Queue?.RunPending();
}
