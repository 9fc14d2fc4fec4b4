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
        try
        {
            return GameSettings.Load(args, settingsFile, values);
        }
        catch (SettingsException first)
        {
            var usable = new Dictionary<string, string>(values, StringComparer.OrdinalIgnoreCase);
            var bad = new List<string>();
            foreach (var (key, value) in values)
            {
                try
                {
                    GameSettings.Load(args, settingsFile, new Dictionary<string, string> { [key] = value });
                }
                catch (SettingsException)
                {
                    bad.Add(key);
                    usable.Remove(key);
                }
            }

            if (bad.Count > 0)
            {
                try
                {
                    var settings = GameSettings.Load(args, settingsFile, usable);
                    Log.Warning($"The settings file {user.FilePath} holds {(bad.Count == 1 ? "a value" : "values")} that cannot be used ({first.Message.TrimEnd('.')}); {string.Join(", ", bad)} {(bad.Count == 1 ? "keeps its" : "keep their")} default.");
                    return settings;
                }
                catch (SettingsException)
                {
                    // Still refused together: fall through to setting the whole file aside.
                }
            }

            user.SetAside($"holds settings that cannot be used together ({first.Message.TrimEnd('.')})");
            return GameSettings.Load(args, settingsFile);
        }
    }
}
