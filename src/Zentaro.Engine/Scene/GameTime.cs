namespace Zentaro.Engine;

/// <summary>Frame time and game time as the scene counts them.</summary>
public sealed class GameTime
{
    /// <summary>Seconds from the previous frame to this one.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Game seconds since the scene began.</summary>
    public double Time { get; private set; }

    /// <summary>Frames run so far; the first frame is 1.</summary>
    public long FrameCount { get; private set; }

    internal void Advance(float deltaTime)
    {
        if (!(deltaTime >= 0) || float.IsInfinity(deltaTime))
        {
            throw new ArgumentOutOfRangeException(nameof(deltaTime), deltaTime, "A frame lasts zero or more seconds.");
        }

        DeltaTime = deltaTime;
        Time += deltaTime;
        FrameCount++;
    }
}
