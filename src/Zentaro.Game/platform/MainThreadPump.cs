using Zentaro.Engine;

namespace Zentaro.Game;

/// <summary>Runs the work that other threads handed to the main thread, once per frame.</summary>
public sealed class MainThreadPump : Behaviour
{
    /// <summary>The queue to drain.</summary>
    public MainThreadQueue? Queue;

    protected override void Update() => Queue?.RunPending();
}
