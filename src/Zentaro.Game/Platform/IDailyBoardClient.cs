namespace Zentaro.Game.Platform;

/// <summary>One row of a day's board.</summary>
public sealed record DailyBoardRow(int Rank, string Name, long Score, string Country);

/// <summary>What the services said to a daily score: accepted with the player's best and rank, or why not.</summary>
public sealed record DailySubmission(bool Accepted, long Best, int Rank, long Players, string? Refusal);

/// <summary>
/// The daily round's board on the services. Every call returns at once; its answer is handed to the main thread
/// (null when the services could not be reached).
/// </summary>
public interface IDailyBoardClient
{
    /// <summary>Sends a daily game's score with the replay that shows it.</summary>
    void Submit(DateOnly day, string name, string? country, long score, byte[] replay, Action<DailySubmission?> done);

    /// <summary>The day's best hundred, the world's or a country's.</summary>
    void Top(DateOnly day, string? country, Action<IReadOnlyList<DailyBoardRow>?> done);

    /// <summary>The replay of a player's best of the day, to watch.</summary>
    void Replay(DateOnly day, string name, Action<byte[]?> done);
}
