using System.Text.Json;
using Zentaro.Engine;
using Zentaro.Game.State;

namespace Zentaro.Game.Menus;

/// <summary>
/// The player's best game, kept in its own small file beside save.dat (which holds the last game's score, as it
/// always has): the best score, never lowered, and that game's score at each whole second, for the pace shown
/// during later games. A file that cannot be read counts as no best; it is set aside, not overwritten, when the
/// next best is written.
/// </summary>
public sealed class PersonalBest
{
    /// <summary>The file's name in the data directory.</summary>
    public const string FileName = "personal-best.json";

    // A best file is a few hundred bytes; anything far larger is not one.
    private const int MaxFileBytes = 64 * 1024;

    /// <summary>The best files' writes on a worker, in the order the bests were set.</summary>
    public static readonly WriteQueue Writes = new("the personal best");

    private readonly string _path;
    private bool _damaged; // read and written only by the writes on the worker

    private PersonalBest(string path, long score, int[] curve, bool damaged)
    {
        _path = path;
        Score = score;
        Curve = curve;
        _damaged = damaged;
    }

    /// <summary>The best score so far; 0 before the first scoring game.</summary>
    public long Score { get; private set; }

    /// <summary>The best game's score at the end of each second of play (entry s: after s + 1 seconds).</summary>
    public IReadOnlyList<int> Curve { get; private set; }

    /// <summary>
    /// Reads the best from <paramref name="directory"/>; no file, or one that does not read, gives none. A best still
    /// being written on a worker is waited for.
    /// </summary>
    public static PersonalBest Load(string directory)
    {
        ArgumentException.ThrowIfNullOrEmpty(directory);
        Writes.Wait();
        string path = Path.Combine(directory, FileName);
        try
        {
            var (score, curve) = Parse(SmallFile.ReadAllBytes(path, MaxFileBytes));
            return new PersonalBest(path, score, curve, damaged: false);
        }
        catch (FileNotFoundException)
        {
            return new PersonalBest(path, 0, [], damaged: false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidDataException)
        {
            Log.Warning($"The personal best file '{path}' could not be read ({e.Message}); starting without a best.");
            return new PersonalBest(path, 0, [], damaged: true);
        }
    }

    /// <summary>Holds <paramref name="score"/> and its curve as the best for this run, without writing a file.</summary>
    public void Continue(long score, IReadOnlyList<int> curve)
    {
        ArgumentNullException.ThrowIfNull(curve);
        Score = score;
        Curve = [.. curve];
    }

    /// <summary>
    /// Offers a finished game. A score above the best becomes the best at once and its file is written on a worker
    /// (<see cref="Writes"/>); returns whether it did. A lower or equal score changes nothing.
    /// </summary>
    public bool Offer(long score, IReadOnlyList<int> curve)
    {
        ArgumentNullException.ThrowIfNull(curve);
        if (score <= Score) return false;
        Score = score;
        Curve = [.. curve];
        var best = Curve;
        Writes.Enqueue(() => Write(Serialise(score, best)));
        return true;
    }

    // On the worker; the writes of one best run one at a time, in order.
    private void Write(byte[] bytes)
    {
        try
        {
            if (_damaged)
            {
                // Keep the unreadable file (or whatever stood in its place) for whoever wants to look at it.
                if (SetAside.Move(_path, "damaged") is { } aside) Log.Info($"The unreadable personal best file was kept as '{aside}'.");
                _damaged = false;
            }

            AtomicFile.WriteAllBytes(_path, bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The personal best could not be written to '{_path}' ({e.Message}); it holds for this run.");
        }
    }

    private static byte[] Serialise(long score, IReadOnlyList<int> curve)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream))
        {
            w.WriteStartObject();
            w.WriteNumber("version", 1);
            w.WriteNumber("score", score);
            w.WriteStartArray("curve");
            foreach (int s in curve) w.WriteNumberValue(s);
            w.WriteEndArray();
            w.WriteEndObject();
        }

        return stream.ToArray();
    }

    // Only the one shape is accepted: version 1, a score of 0 or more, a curve of whole numbers.
    private static (long Score, int[] Curve) Parse(byte[] bytes)
    {
        using var doc = JsonDocument.Parse(bytes);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new InvalidDataException("it is not a JSON object");
        if (!root.TryGetProperty("version", out var version) || version.ValueKind != JsonValueKind.Number || !version.TryGetInt32(out int v) || v != 1) throw new InvalidDataException("it has no version 1");
        if (!root.TryGetProperty("score", out var scoreElement) || scoreElement.ValueKind != JsonValueKind.Number || !scoreElement.TryGetInt64(out long score) || score < 0) throw new InvalidDataException("it has no valid score");
        var curve = new List<int>();
        if (root.TryGetProperty("curve", out var curveElement))
        {
            if (curveElement.ValueKind != JsonValueKind.Array) throw new InvalidDataException("its curve is not a list");
            foreach (var e in curveElement.EnumerateArray())
            {
                if (e.ValueKind != JsonValueKind.Number || !e.TryGetInt32(out int s)) throw new InvalidDataException("its curve holds something other than whole numbers");
                curve.Add(s);
            }
        }

        return (score, [.. curve]);
    }
}
