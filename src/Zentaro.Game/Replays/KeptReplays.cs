using System.Globalization;

namespace Zentaro.Game.Replays;

/// <summary>One kept replay as a list offers it: its file and a short label ("Best 844", "512 · 14:05", "Daily 98 · Dec 23").</summary>
public sealed record KeptReplay(string Path, string Label);

/// <summary>The kept replays of the data directory's library that can be watched: the best first, then the latest games.</summary>
public static class KeptReplays
{
    /// <summary>Lists the best and the last games; a file that cannot be read is left out.</summary>
    public static IReadOnlyList<KeptReplay> List(string dataDirectory, DateTime? now = null)
    {
        var library = new ReplayLibrary(dataDirectory);
        var today = DateOnly.FromDateTime((now ?? DateTime.Now).Date);
        var kept = new List<KeptReplay>();
        // The game that just ended may still be on its way to the disk.
        ReplayLibrary.Writes.Wait();
        if (Read(library.BestPath) is { } best) kept.Add(new KeptReplay(library.BestPath, string.Create(CultureInfo.InvariantCulture, $"Best {best.Score}")));
        foreach (string path in library.Games())
        {
            if (Read(path) is not { } game) continue;
            var written = File.GetLastWriteTime(path);
            string when = DateOnly.FromDateTime(written) == today ? written.ToString("HH:mm", CultureInfo.InvariantCulture) : written.ToString("MMM d", CultureInfo.InvariantCulture);
            string mode = game.Mode == GameMode.Daily ? "Daily " : "";
            kept.Add(new KeptReplay(path, string.Create(CultureInfo.InvariantCulture, $"{mode}{game.Score} · {when}")));
        }

        return kept;
    }

    private static Replay? Read(string path)
    {
        try
        {
            return File.Exists(path) ? ReplayFile.Read(path) : null;
        }
        catch (ReplayFileException)
        {
            return null;
        }
    }
}
