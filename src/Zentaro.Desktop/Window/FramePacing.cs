using System.Diagnostics;

namespace Zentaro.Desktop.Window;

/// <summary>What a window frame shows, as far as drawing it goes.</summary>
internal enum WindowStillness
{
    /// <summary>Something moves (play, a count, a card, a replay, a frame asked for): every frame is drawn.</summary>
    Moving,

    /// <summary>
    /// Something moves in a window that has lost the focus (a game that goes on behind another window): it is
    /// drawn at a low rate, input or not (the pointer passing over it is seen in the next frame drawn).
    /// </summary>
    Background,

    /// <summary>The start screen with nobody playing: it still turns slowly, so it is drawn at a low rate.</summary>
    Idle,

    /// <summary>The game stands still (paused, nothing counting): drawn when the player does something.</summary>
    Still,

    /// <summary>Nothing of the window can be seen (minimised): never drawn.</summary>
    Hidden,
}

/// <summary>
/// Which window frames are drawn. The scene runs every frame all the same (its clock, its routines, the replies
/// of the services); only the drawing, the software renderer's work and most of a frame's cost, is left out of
/// frames that would show what the last one showed. A still window draws what the player's input changes at
/// once and for <see cref="AfterInputSeconds"/> after it (a panel opening, a hover fading), and besides that once
/// every <see cref="StillSeconds"/> (a reply that fills a list); the start screen draws at
/// <see cref="IdleFramesPerSecond"/> once nobody has touched it for <see cref="CalmAfterSeconds"/>; a game that
/// goes on in a window without the focus draws at <see cref="BackgroundFramesPerSecond"/>; a minimised window
/// draws nothing.
/// </summary>
internal sealed class FramePacing
{
    /// <summary>Longest wait between two drawn frames of a still window.</summary>
    public const double StillSeconds = 1.0;

    /// <summary>How long after the player's last input every frame is drawn.</summary>
    public const double AfterInputSeconds = 0.5;

    /// <summary>Frames drawn a second at the idle start screen: its slow turn still looks like one.</summary>
    public const double IdleFramesPerSecond = 12;

    /// <summary>Frames drawn a second of a game going on behind another window: its clock and pieces still move.</summary>
    public const double BackgroundFramesPerSecond = 20;

    /// <summary>How long the start screen goes untouched before it counts as idle.</summary>
    public const double CalmAfterSeconds = 2.0;

    /// <summary>The rate the scene runs at while its frames are not drawn (drawn frames keep the display's).</summary>
    public const double FramesPerSecond = 60;

    private long _lastDrawn = long.MinValue / 2;
    private long _lastInput;

    /// <summary>Whether the frame of <paramref name="stillness"/> is drawn, the player's input in it being <paramref name="input"/>.</summary>
    public bool ShouldDraw(WindowStillness stillness, bool input, long now)
    {
        if (input) _lastInput = now;
        double sinceInput = Seconds(_lastInput, now), sinceDrawn = Seconds(_lastDrawn, now);
        bool draw = stillness switch
        {
            WindowStillness.Hidden => false,
            WindowStillness.Still => sinceInput < AfterInputSeconds || sinceDrawn >= StillSeconds,
            WindowStillness.Background => sinceDrawn >= (1 / BackgroundFramesPerSecond) - 0.002,
            WindowStillness.Idle => sinceInput < CalmAfterSeconds || sinceDrawn >= (1 / IdleFramesPerSecond) - 0.002,
            _ => true,
        };
        if (draw) _lastDrawn = now;
        return draw;
    }

    /// <summary>Sleeps out the rest of a frame that was not drawn, from <paramref name="frameStart"/> on.</summary>
    public static void RestOfFrame(long frameStart)
    {
        double left = (1 / FramesPerSecond) - Seconds(frameStart, Stopwatch.GetTimestamp());
        if (left > 0.0005) Thread.Sleep(TimeSpan.FromSeconds(left));
    }

    private static double Seconds(long from, long to) => (to - from) / (double)Stopwatch.Frequency;
}
