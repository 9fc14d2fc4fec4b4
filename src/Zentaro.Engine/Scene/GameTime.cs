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
