namespace Zentaro.Desktop.Settings;

/// <summary>The checks option records run on their values; each throws <see cref="SettingsException"/>.</summary>
internal static class SettingRules
{
    /// <summary>Null or empty: not set. Otherwise an absolute http or https address.</summary>
    public static Uri? Address(string key, string? value, string whenEmpty)
    {
        if (string.IsNullOrWhiteSpace(value)) return null;
        string text = value.Trim();
        if (Uri.TryCreate(text, UriKind.Absolute, out Uri? uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps))
            return uri;
        throw SettingsException.BadValue(key, value, $"an absolute http:// or https:// address, or nothing ({whenEmpty})");
    }

    /// <summary>Null or blank: not set. Otherwise the trimmed text, which must be short and free of control characters.</summary>
    public static string? Text(string key, string? value, int maxLength)
    {
        if (string.IsNullOrWhiteSpace(value)) return null;
        string text = value.Trim();
        if (text.Length > maxLength || text.Any(char.IsControl))
            throw SettingsException.BadValue(key, text.Length > 80 ? text[..80] + "..." : text, $"a text of at most {maxLength} characters without control characters");
        return text;
    }
}
