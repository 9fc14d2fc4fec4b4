using Zentaro.Engine;
using Zentaro.Game.Replays;

namespace Zentaro.Desktop.Window;

/// <summary>
/// A replay played in the window instead of the player's input: at 1x, 2x or 4x, paused, or a frame at a time.
/// Keys (the viewer's, not the game's): Space or the pad's south button pauses and goes on, 1, 2 and 4 set the
/// speed, the right arrow or the pad's right steps one frame while paused, Escape or the pad's east button closes
/// the window.
/// </summary>
public sealed class ReplayPlayback(int speed)
{
    // How long "Replay ended" shows before a window that closes at the end does: a second and a half.
    private const int EndedFramesShown = 90;

    private int _endedFrames;

    /// <summary>Set once the replay's scene is built.</summary>
    public ReplayPlayer? Player { get; set; }

    /// <summary>Recorded frames played per window frame: 1, 2 or 4.</summary>
    public int Speed { get; private set; } = speed is 2 or 4 ? speed : 1;

    public bool Paused { get; private set; }

    /// <summary>Close the window a moment after the replay has ended (the game's own "Watch replay").</summary>
    public bool CloseAtEnd { get; init; }

    /// <summary>Whether the window should close now: Escape, or the end of a replay that closes at the end.</summary>
    public bool ShouldClose { get; private set; }

    /// <summary>
    /// Reads the viewer's keys (<paramref name="wentDown"/>: whether a key went down since the last window frame,
    /// however briefly) and says how many recorded frames this window frame plays.
    /// </summary>
    public int FramesThisWindowFrame(Func<Key, bool> wentDown)
    {
        ArgumentNullException.ThrowIfNull(wentDown);
        if (wentDown(Key.Space) || wentDown(Key.PadSouth)) Paused = !Paused;
        if (wentDown(Key.D1)) Speed = 1;
        if (wentDown(Key.D2)) Speed = 2;
        if (wentDown(Key.D4)) Speed = 4;
        if (wentDown(Key.Escape) || wentDown(Key.PadEast)) ShouldClose = true;
        if (Player is { Finished: true } && CloseAtEnd && ++_endedFrames >= EndedFramesShown) ShouldClose = true;
        if (Player is null || Player.Finished) return 0;
        if (Paused) return wentDown(Key.Right) || wentDown(Key.PadRight) ? 1 : 0;
        return Speed;
    }

    /// <summary>The caption drawn over the replay.</summary>
    public string Caption() =>
        Player is null ? "Replay" :
        Player.Finished ? "Replay ended" :
        $"Replay {Speed}x{(Paused ? ", paused (Right: one frame)" : "")}   Space: pause   1 2 4: speed";
}
