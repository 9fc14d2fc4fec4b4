namespace Zentaro.Desktop.Settings;

/// <summary>A setting that cannot be used; the message is one line naming the key, the value and what is allowed.</summary>
public sealed class SettingsException(string message) : Exception(message)
{
    /// <summary>The error for <paramref name="key"/> holding <paramref name="value"/>, which allows <paramref name="allowed"/>.</summary>
    public static SettingsException BadValue(string key, string? value, string allowed) =>
        new($"The setting {key} = '{Escape(value)}' is not allowed: it takes {allowed}.");

    /// <summary>Shows control characters as escapes, so the message stays one line.</summary>
    public static string Escape(string? value) =>
        value is null ? "" : string.Concat(value.Select(c => char.IsControl(c) ? $"\\u{(int)c:x4}" : c.ToString()));
}
