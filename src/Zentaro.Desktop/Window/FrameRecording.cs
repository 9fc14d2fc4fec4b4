using System.Globalization;

namespace Zentaro.Desktop.Window;

/// <summary>The frames --record-frames saves: every fifth one, as numbered PNG files, for animated pictures.</summary>
internal static class FrameRecording
{
    /// <summary>Frames between two saved pictures: 12 pictures a second of play.</summary>
    public const int Every = 5;

    /// <summary>The frames to save and their files, or null when nothing is recorded.</summary>
    public static IReadOnlyDictionary<long, string>? Snapshots(string? directory, long? frames)
    {
        if (directory is null) return null;
        if (frames is not { } last) throw new ArgumentException("--record-frames needs --frames N (or --seconds S).");
        Directory.CreateDirectory(directory);
        var shots = new Dictionary<long, string>();
        for (long f = Every; f <= last; f += Every) shots[f] = Path.Combine(directory, string.Create(CultureInfo.InvariantCulture, $"frame{f:D5}.png"));
        return shots;
    }
}
