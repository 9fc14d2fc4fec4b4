using System.Globalization;
using System.Text;
using System.Text.Json;
using Microsoft.Extensions.Configuration;
using Zentaro.Engine;
using Zentaro.Game.State;

namespace Zentaro.Desktop.Settings;

/// <summary>
/// What the player changes in the game, kept in "settings.json" in the data directory: the same keys as the other
/// settings ("Player:Name", "Input:Pause"), layered above appsettings.json and below the environment and the command
/// line. Every change rewrites the file atomically, so a crash leaves the old or the new file, never half of one.
/// A malformed file is set aside (renamed, never deleted) with one log line, and the game starts from the defaults.
/// Safe from any thread.
/// </summary>
public sealed class UserSettings
{
    /// <summary>The file's name in the data directory.</summary>
    public const string FileName = "settings.json";

    /// <summary>A file larger than this is no settings file the game wrote.</summary>
    private const long MaxFileLength = 1 << 20;

    private readonly Lock _gate = new();
    private readonly SortedDictionary<string, string> _values = new(StringComparer.OrdinalIgnoreCase);

    private UserSettings(string path) => FilePath = path;

    /// <summary>The file's full path.</summary>
    public string FilePath { get; }

    /// <summary>A copy of every key and value the file holds.</summary>
    public IReadOnlyDictionary<string, string> Values
    {
        get
        {
            lock (_gate) return new Dictionary<string, string>(_values, StringComparer.OrdinalIgnoreCase);
        }
    }

    /// <summary>Reads the file in <paramref name="dataDirectory"/>; a missing one is empty, a malformed one is set aside.</summary>
    public static UserSettings Load(string dataDirectory)
    {
        var settings = new UserSettings(Path.Combine(Path.GetFullPath(dataDirectory), FileName));
        settings.Read();
        return settings;
    }

    /// <summary>The value of <paramref name="key"/> ("Section:Key"), or null when the file has none.</summary>
    public string? Get(string key)
    {
        lock (_gate) return _values.TryGetValue(key, out string? v) ? v : null;
    }

    /// <summary>The value of <paramref name="key"/> read as <typeparamref name="T"/>; <paramref name="fallback"/> when absent or unreadable.</summary>
    public T Get<T>(string key, T fallback) where T : IParsable<T> =>
        Get(key) is { } text && T.TryParse(text, CultureInfo.InvariantCulture, out T? value) ? value : fallback;

    /// <summary>Sets <paramref name="key"/> to <paramref name="value"/> (null removes it) and rewrites the file.</summary>
    /// <exception cref="IOException">The file could not be written; the old one is unchanged (so is this object).</exception>
    public void Set(string key, string? value) => Set([new KeyValuePair<string, string?>(key, value)]);

    /// <summary>Sets a value that formats itself (a number, a flag), in the invariant culture, and rewrites the file.</summary>
    public void Set<T>(string key, T value) where T : IFormattable =>
        Set(key, value is bool b ? (b ? "true" : "false") : value.ToString(null, CultureInfo.InvariantCulture));

    /// <summary>Sets <paramref name="key"/> to true or false and rewrites the file.</summary>
    public void Set(string key, bool value) => Set(key, value ? "true" : "false");

    /// <summary>Sets several keys at once (null removes one) with one rewrite of the file.</summary>
    public void Set(IEnumerable<KeyValuePair<string, string?>> changes)
    {
        ArgumentNullException.ThrowIfNull(changes);
        lock (_gate)
        {
            var next = new SortedDictionary<string, string>(_values, StringComparer.OrdinalIgnoreCase);
            foreach (var (key, value) in changes)
            {
                if (string.IsNullOrWhiteSpace(key) || key.Split(':').Any(string.IsNullOrWhiteSpace))
                    throw new ArgumentException($"'{key}' is no settings key (Section:Key).", nameof(changes));
                if (value is null) next.Remove(key);
                else next[key] = value;
            }

            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            AtomicFile.WriteAllBytes(FilePath, ToJson(next));
            _values.Clear();
            foreach (var (k, v) in next) _values[k] = v;
        }
    }

    private void Read()
    {
        if (!Path.Exists(FilePath)) return;
        try
        {
            using var stream = SmallFile.OpenRead(FilePath, MaxFileLength);
            var config = new ConfigurationBuilder().AddJsonStream(stream).Build();
            foreach (var (key, value) in config.AsEnumerable())
            {
                if (value is not null) _values[key] = value;
            }
        }
        catch (Exception e) when (e is FormatException or InvalidDataException or JsonException)
        {
            SetAside($"is not a valid settings file ({SettingsException.Escape((e.InnerException ?? e).Message)})");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The settings file {FilePath} cannot be read ({e.Message}); using the defaults.");
        }
    }

    /// <summary>Renames a file that cannot be used, so the player's file is kept for a look, and starts empty.</summary>
    internal void SetAside(string why)
    {
        _values.Clear();
        try
        {
            string? aside = Engine.SetAside.Move(FilePath, "bad");
            Log.Warning($"The settings file {FilePath} {why}; it was moved to {aside} and the defaults are used.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The settings file {FilePath} {why}; the defaults are used (it could not be moved aside: {e.Message}).");
        }
    }

    private static byte[] ToJson(SortedDictionary<string, string> values)
    {
        // A tree of objects from the "Section:Key" paths; a key that is both a value and a section keeps the section.
        var root = new SortedDictionary<string, object>(StringComparer.OrdinalIgnoreCase);
        foreach (var (key, value) in values)
        {
            var node = root;
            string[] parts = key.Split(':');
            for (int i = 0; i < parts.Length - 1; i++)
            {
                if (!node.TryGetValue(parts[i], out object? child) || child is not SortedDictionary<string, object> inner)
                {
                    inner = new SortedDictionary<string, object>(StringComparer.OrdinalIgnoreCase);
                    node[parts[i]] = inner;
                }

                node = inner;
            }

            if (!node.ContainsKey(parts[^1])) node[parts[^1]] = value;
        }

        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            Write(w, root);
        }

        stream.Write(Encoding.UTF8.GetBytes(Environment.NewLine));
        return stream.ToArray();
    }

    private static void Write(Utf8JsonWriter w, SortedDictionary<string, object> node)
    {
        w.WriteStartObject();
        foreach (var (key, value) in node)
        {
            w.WritePropertyName(key);
            if (value is SortedDictionary<string, object> inner) Write(w, inner);
            else w.WriteStringValue((string)value);
        }

        w.WriteEndObject();
    }
}
