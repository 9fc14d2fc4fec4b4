namespace Zentaro.Game.Platform;

/// <summary>Shows a kept replay to the player, beside the game (the window's host has one; headless has none).</summary>
public interface IReplayViewer
{
    /// <summary>Starts showing the replay in <paramref name="path"/>; false (after a log line) when it cannot.</summary>
    bool Watch(string path);

    /// <summary>Whether a replay is still showing.</summary>
    bool Showing { get; }
}
