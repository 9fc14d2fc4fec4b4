namespace Zentaro.Engine;

/// <summary>Frame time and game time as the scene counts them.</summary>
public sealed class GameTime
{
    /// <summary>Seconds from the previous game frame to this one; zero in a paused frame.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Game seconds since the scene began; stands still while the scene is paused.</summary>
    public double Time { get; private set; }

    /// <summary>Game frames run so far (paused frames are not counted); the first frame is 1.</summary>
    public long FrameCount { get; private set; }

    /// <summary>Seconds from the previous frame to this one, paused or not: for interface animation.</summary>
    public float RealDeltaTime { get; private set; }

    /// <summary>Seconds of every frame since the scene began, paused or not.</summary>
    public double RealTime { get; private set; }

    /// <summary>Frames run so far, paused or not.</summary>
    public long RealFrameCount { get; private set; }

    /// <summary>
    /// Sets the clock to where another scene's stood, for a scene that goes on from a kept point (a game kept on its
    /// own starts at the time and frame it began at, so that its timer and its frame counts run as they ran).
    /// </summary>
    public void Continue(double time, long frameCount, double realTime, long realFrameCount)
    {
        if (!double.IsFinite(time) || time < 0 || !double.IsFinite(realTime) || realTime < time || frameCount < 0 || realFrameCount < frameCount)
        {
            throw new ArgumentOutOfRangeException(nameof(time), "A clock counts forward from zero, real time and frames at least as far as game time and frames.");
        }

        Time = time;
        FrameCount = frameCount;
        RealTime = realTime;
        RealFrameCount = realFrameCount;
        DeltaTime = 0;
        RealDeltaTime = 0;
    }

    internal void Advance(float deltaTime)
    {
        AdvanceReal(deltaTime);
        DeltaTime = deltaTime;
        Time += deltaTime;
        FrameCount++;
    }

    internal void AdvancePaused(float deltaTime)
    {
        AdvanceReal(deltaTime);
        DeltaTime = 0;
    }

    private void AdvanceReal(float deltaTime)
    {
        if (!(deltaTime >= 0) || float.IsInfinity(deltaTime))
        {
            throw new ArgumentOutOfRangeException(nameof(deltaTime), deltaTime, "A frame lasts zero or more seconds.");
        }

        RealDeltaTime = deltaTime;
        RealTime += deltaTime;
        RealFrameCount++;
    }
}
