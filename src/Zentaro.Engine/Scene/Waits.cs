namespace Zentaro.Engine;

/// <summary>Yielded by a routine: continue in the first frame in which this much game time has passed.</summary>
public sealed class WaitSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Yielded by a routine: continue at the end of this frame, after it has been drawn.</summary>
public sealed class WaitEndOfFrame
{
    public static readonly WaitEndOfFrame Instance = new();
}
