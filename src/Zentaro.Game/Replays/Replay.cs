namespace Zentaro.Game.Replays;

/// <summary>
/// What the game's host saw around the recorded game and a replay cannot work out without the network or the
/// player's files: it is carried along so that a replay prints the line of the recorded run.
/// </summary>
/// <param name="HighScoreAtStart">The stored score when the run began.</param>
/// <param name="LocalUserName">The player's name at the end.</param>
/// <param name="CountryCode">The player's country code at the end.</param>
/// <param name="LeaderboardRows">Rows of the web leaderboard at the end.</param>
/// <param name="BannerShown">Whether the banner ad had shown.</param>
/// <param name="InterstitialsShown">Full-window ads shown.</param>
/// <param name="VideoLoaded">Whether a rewarded video was loaded.</param>
public sealed record ReplayEnvironment(
    long HighScoreAtStart = 0,
    string? LocalUserName = null,
    string? CountryCode = null,
    int LeaderboardRows = 0,
    bool BannerShown = false,
    int InterstitialsShown = 0,
    bool VideoLoaded = false);

/// <summary>
/// A recorded game: the run's seed, mode, build and scene, the point the game began at (<see cref="Start"/>), and
/// every input event from there to the end of the game, so that a fresh scene set to that point and fed the same
/// events plays the same game.
/// </summary>
public sealed record Replay
{
    /// <summary>The build that recorded it (<see cref="BuildIdentity.Current"/>).</summary>
    public required string Build { get; init; }

    public required int Seed { get; init; }

    public GameMode Mode { get; init; }

    /// <summary>The day of a daily run.</summary>
    public DateOnly? DailyDate { get; init; }

    /// <summary>Whether the scene had its online parts (they draw from the same random source).</summary>
    public bool OnlineScene { get; init; }

    /// <summary>The frame time of every frame until a step event says otherwise.</summary>
    public float FixedStep { get; init; } = 1 / 60f;

    /// <summary>
    /// What the game took over from the game before it in the run; null for a game that began with its run, which
    /// a fresh scene of the seed plays from the run's first frame (and for a file that holds a whole run).
    /// </summary>
    public GameStart? Start { get; init; }

    /// <summary>Host frames the recording covers from its start, paused ones included.</summary>
    public required long Frames { get; init; }

    /// <summary>Which game of the run it ends with (the first is 1).</summary>
    public int Game { get; init; } = 1;

    /// <summary>The score the game ended with, as the recording host saw it.</summary>
    public long Score { get; init; }

    public ReplayEnvironment Environment { get; init; } = new();

    /// <summary>The events in frame order.</summary>
    public IReadOnlyList<ReplayEvent> Events { get; init; } = [];
}
