using Zentaro.Engine;
using Zentaro.Game.State;

namespace Zentaro.Game.Replays;

/// <summary>
/// The replays kept in the data directory's "replays" folder: one file per game, the <see cref="Kept"/> saved
/// last, and "best.zrpl", a copy of the highest-scoring game. A folder that cannot
/// be written costs the replay and one log line, never the game.
/// </summary>
public sealed class ReplayLibrary(string dataDirectory)
{
    /// <summary>How many of the latest games are kept.</summary>
    public const int Kept = 20;

    /// <summary>The name of the best game's copy.</summary>
    public const string BestName = "best.zrpl";

    private const string Extension = ".zrpl";

    public string Folder { get; } = Path.Combine(dataDirectory, "replays");

    public string BestPath => Path.Combine(Folder, BestName);

    /// <summary>
    /// Writes the replay (whole or not at all) under a name made of its mode, day and a hash of its bytes, so the
    /// same game always has the same name; makes it the best when it is of a <paramref name="finished"/> game that
    /// beats the best; lets the oldest games go. Returns the file's path, or null after one log line when it could
    /// not be written.
    /// </summary>
    /// <param name="replay">The game.</param>
    /// <param name="finished">Whether the game has ended (only an ended game can become the best).</param>
    /// <param name="replaces">An earlier file of the same game, removed before the oldest games are let go, so that
    /// the new file does not push a kept game out.</param>
    public string? Save(Replay replay, bool finished = true, string? replaces = null)
    {
        ArgumentNullException.ThrowIfNull(replay);
        byte[] bytes = ReplayFile.Write(replay);
        string day = replay.DailyDate is { } d ? "-" + DailyRound.Format(d) : "";
        string name = replay.Mode.ToString().ToLowerInvariant() + day + "-" + Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(bytes))[..12] + Extension;
        string path = Path.Combine(Folder, name);
        try
        {
            Directory.CreateDirectory(Folder);
            AtomicFile.WriteAllBytes(path, bytes);
            if (finished && replay.Score > BestScore()) AtomicFile.WriteAllBytes(BestPath, bytes);
            if (replaces is not null && replaces != path) Remove(replaces);
            Prune();
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not save the replay '{path}': {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// <see cref="Save"/> on a worker (<see cref="Writes"/>), after the replays asked for before: the frame that asks
    /// only hands the replay over. The task gives what <see cref="Save"/> returns (null after one log line when the
    /// file could not be written).
    /// </summary>
    /// <param name="replay">The game; it must not change afterwards.</param>
    /// <param name="finished">Whether the game has ended.</param>
    /// <param name="replaces">An earlier save of the same game asked for here; its file is the one replaced.</param>
    public Task<string?> SaveLater(Replay replay, bool finished = true, Task<string?>? replaces = null)
    {
        ArgumentNullException.ThrowIfNull(replay);
        var saved = new TaskCompletionSource<string?>(TaskCreationOptions.RunContinuationsAsynchronously);
        Writes.Enqueue(() =>
        {
            string? result = null;
            try
            {
                // An earlier save on this queue is done by now.
                result = Save(replay, finished, replaces?.Result);
            }
            finally
            {
                saved.SetResult(result);
            }
        });
        return saved.Task;
    }

    /// <summary>The replays' writes on a worker, in the order they were asked for.</summary>
    public static readonly WriteQueue Writes = new("a replay");

    // Removes a kept game's file (one that a later save of the same game replaces); never the best's copy.
    private void Remove(string path)
    {
        try
        {
            if (Path.GetFileName(path) != BestName) File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not remove the replay '{path}': {e.Message}");
        }
    }

    /// <summary>The kept games, newest first (the best's copy not among them), once the replays asked for are written.</summary>
    public IReadOnlyList<string> Games()
    {
        Writes.Wait();
        return Listed();
    }

    private IReadOnlyList<string> Listed()
    {
        if (!Directory.Exists(Folder)) return [];
        return [.. Directory.GetFiles(Folder, "*" + Extension)
            .Where(p => Path.GetFileName(p) != BestName)
            .OrderByDescending(File.GetLastWriteTimeUtc)
            .ThenByDescending(p => p, StringComparer.Ordinal)];
    }

    private long BestScore()
    {
        if (!File.Exists(BestPath)) return long.MinValue;
        try
        {
            return ReplayFile.Read(BestPath).Score;
        }
        catch (ReplayFileException e)
        {
            // A best that cannot be read is replaced by the next game; say so once.
            Log.Warning(e.Message + " It is replaced by the next game.");
            return long.MinValue;
        }
    }

    private void Prune()
    {
        foreach (string old in Listed().Skip(Kept)) File.Delete(old);
    }
}
