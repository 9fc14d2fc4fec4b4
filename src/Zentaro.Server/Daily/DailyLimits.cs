namespace Zentaro.Server.Daily;

/// <summary>
/// What one daily submission may cost the server: the replay's size and recorded frames, the seconds its playback
/// may take, how many playbacks run at once and how long a submission waits for a free one.
/// </summary>
public sealed record DailyLimits
{
    /// <summary>A 60-second game with a quick player takes a few kilobytes; a long session in a window some tens.</summary>
    public int MaxReplayBytes { get; init; } = 256 * 1024;

    /// <summary>Twenty minutes at 60 frames a second: a game stretched by clock tokens, with pauses.</summary>
    public long MaxFrames { get; init; } = 72_000;

    public TimeSpan MaxPlaybackTime { get; init; } = TimeSpan.FromSeconds(20);

    /// <summary>Playbacks at once; each is a worker process on one core.</summary>
    public int Concurrency { get; init; } = Math.Max(1, Environment.ProcessorCount / 2);

    /// <summary>How long a submission waits for a free playback before it is turned away with 503.</summary>
    public TimeSpan QueueWait { get; init; } = TimeSpan.FromSeconds(5);
}
