namespace Zentaro.Desktop.Runs;

/// <summary>Work that goes with every frame of a run (recording, counting, the ads' clock, the replies' wait).</summary>
internal interface IFrameObserver
{
    /// <summary>After the input is queued, before the frame runs.</summary>
    /// <param name="step">The game seconds the frame advances.</param>
    /// <param name="mayBeLast">Whether the run may stop after this frame.</param>
    void BeforeFrame(float step, bool mayBeLast)
    {
    }

    /// <summary>After the frame ran.</summary>
    /// <param name="paused">Whether the scene stood still in it (the input was taken before it ran).</param>
    void AfterFrame(bool paused)
    {
    }
}
