using Zentaro.Engine;

namespace Zentaro.Game;

/// <summary>
/// Runs the work that other threads handed to the main thread, once per frame. A paused scene still takes its
/// replies (in the interface hook, which a paused frame runs), so a leaderboard panel opened over a paused game
/// fills in.
/// </summary>
public sealed class MainThreadPump : Behaviour
{
    /// <summary>The queue to drain.</summary>
    public MainThreadQueue? Queue;

    protected override void Update() => Queue?.RunPending();

    protected override void OnGUI()
    {
        if (Scene.IsPaused) Queue?.RunPending();
    }
}
