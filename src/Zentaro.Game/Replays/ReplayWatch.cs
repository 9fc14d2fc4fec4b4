using Zentaro.Engine;
using Zentaro.Game.Platform;

namespace Zentaro.Game.Replays;

/// <summary>
/// Watching a kept replay from the game: the results card's "Watch replay" (the game just played), the stats page
/// (the last games and the best) and the daily board's tab (the day's best players). The game stands still while
/// the replay shows and goes on when it is closed.
/// </summary>
public sealed class ReplayWatch : Behaviour
{
    private bool _holding;

    /// <summary>Shows the replays; none (headless, a scene of a test) leaves the buttons greyed out.</summary>
    public IReplayViewer? Viewer;

    /// <summary>The kept replay of the game that ended last, set by the host that keeps them.</summary>
    public string? LastGame { get; set; }

    /// <summary>Whether a replay can be shown at all.</summary>
    public bool CanWatch => Viewer is not null;

    /// <summary>Whether a replay is showing now.</summary>
    public bool Watching => _holding;

    /// <summary>Shows the replay of the game that ended last.</summary>
    public bool WatchLastGame() => LastGame is { } path && Watch(path);

    /// <summary>Shows the replay in <paramref name="path"/> and holds the game still until it is closed.</summary>
    public bool Watch(string path)
    {
        if (Viewer is null || _holding || !Viewer.Watch(path)) return false;
        _holding = true;
        Scene.Pause(this);
        return true;
    }

    // Runs in paused frames too: this is where the game learns that the replay was closed.
    protected override void OnInterface()
    {
        if (!_holding || Viewer is { Showing: true }) return;
        _holding = false;
        Scene.Resume(this);
    }
}
