namespace Zentaro.Settings;

/// <summary>How the records' texts read as the values the game uses.</summary>
public static class SettingValues
{
    /// <summary>An absolute http or https address; null for a blank text or anything else.</summary>
    public static Uri? Address(string? text) =>
        !string.IsNullOrWhiteSpace(text) && Uri.TryCreate(text.Trim(), UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
            ? uri
            : null;

    /// <summary>The trimmed text, or null when it is blank.</summary>
    public static string? NonEmpty(string? text) => string.IsNullOrWhiteSpace(text) ? null : text.Trim();
}
