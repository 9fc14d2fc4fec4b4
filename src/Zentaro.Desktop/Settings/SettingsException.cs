using Zentaro.Settings;

namespace Zentaro.Desktop.Settings;

/// <summary>A setting that cannot be used; the message is one line naming the key, the value and what is allowed.</summary>
public sealed class SettingsException(string message, string? key = null) : Exception(message)
{
    /// <summary>The key at fault ("Sound:MusicVolume"), or null when the fault is not one key's (a malformed file).</summary>
    public string? Key { get; } = key;

    /// <summary>The error for <paramref name="key"/> holding <paramref name="value"/>, which allows <paramref name="allowed"/>.</summary>
    public static SettingsException BadValue(string key, string? value, string allowed) =>
        new(SettingProblem.BadValue(key, value, allowed).Message, key);

    /// <summary>Shows control characters as escapes, so the message stays one line.</summary>
    public static string Escape(string? value) => SettingText.Escape(value);
}
