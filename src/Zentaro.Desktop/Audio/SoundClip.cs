namespace Zentaro.Desktop.Audio;

/// <summary>The short sound effects the game synthesises at start-up.</summary>
public enum SoundClip
{
    /// <summary>Soft wooden clock tick (the clock token arriving).</summary>
    Tick,

    /// <summary>Bright two-note chime.</summary>
    Score,

    /// <summary>Short glassy shatter for a colour match.</summary>
    GlassShatter,

    /// <summary>Rising sparkling chime for an orientation match.</summary>
    Double,

    /// <summary>Soft whoosh when a swipe starts a cube turn.</summary>
    Swipe,

    /// <summary>Warning beep in the last seconds of a game.</summary>
    TimeRunningOut,
}
