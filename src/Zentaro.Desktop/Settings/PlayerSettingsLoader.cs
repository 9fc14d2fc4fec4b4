using Zentaro.Engine;

namespace Zentaro.Desktop.Settings;

/// <summary>Reads the settings with the player's own file layered in, keeping what can be used of a file that holds a bad value.</summary>
public static class PlayerSettingsLoader
{
    /// <summary>
    /// The settings from <paramref name="args"/>, the files and <paramref name="user"/>. A value in the player's file
    /// that cannot be used (hand-edited, or from another version) is left out, so the default or another source's
    /// value stands for it, with one log line naming the keys; the file keeps it for the player to look at. When the
    /// values only fail together (two actions bound to one key), the file is set aside like a malformed one.
    /// </summary>
    /// <exception cref="SettingsException">The settings without the player's file cannot be used.</exception>
    public static GameSettings Load(string[] args, UserSettings user, string? settingsFile = null)
    {
        ArgumentNullException.ThrowIfNull(user);
        var values = user.Values;
        if (values.Count == 0) return GameSettings.Load(args, settingsFile);
        var (settings, problems) = GameSettings.Read(GameSettings.Sources(args, settingsFile, values));
        if (problems.Count == 0) return settings;

        // Every problem names its key: the file's values under those keys are the ones left out.
        var bad = values.Keys.Where(k => problems.Any(p => Covers(p.Key, k))).Order(StringComparer.OrdinalIgnoreCase).ToList();
        string first = problems[0].Message.TrimEnd('.');
        if (bad.Count > 0)
        {
            var usable = values.Where(kv => !bad.Contains(kv.Key)).ToDictionary(StringComparer.OrdinalIgnoreCase);
            var (kept, still) = GameSettings.Read(GameSettings.Sources(args, settingsFile, usable));
            if (still.Count == 0)
            {
                Log.Warning($"The settings file {user.FilePath} holds {(bad.Count == 1 ? "a value" : "values")} that cannot be used ({first}); {string.Join(", ", bad)} {(bad.Count == 1 ? "keeps its" : "keep their")} default.");
                return kept;
            }
        }

        // Without the file the settings must stand on their own; if they do not, the file is not at fault.
        var fallback = GameSettings.Load(args, settingsFile);
        user.SetAside($"holds settings that cannot be used together ({first})");
        return fallback;
    }

    // A problem's key covers the file's key itself and the entries under it (Player:Name covers Player:Name:0).
    private static bool Covers(string problemKey, string fileKey) =>
        string.Equals(problemKey, fileKey, StringComparison.OrdinalIgnoreCase) ||
        (fileKey.StartsWith(problemKey + ":", StringComparison.OrdinalIgnoreCase) && !string.Equals(problemKey, SettingsKeys.InputSection, StringComparison.OrdinalIgnoreCase));
}
