namespace Zentaro.Game.Services;

/// <summary>
/// Reads the IP geolocation reply the way the country detection relies on: the service writes one key per line,
/// indented so that every value begins at character 21 of its line.
/// </summary>
public static class GeolocationReply
{
    /// <summary>Where a value begins in its line.</summary>
    public const int ValueColumn = 21;

    /// <summary>
    /// The country name and code found in <paramref name="text"/>. Two passes, in this order: first over every line
    /// containing "country_name" (the last one wins, as each replaces the shown name), then to the first line
    /// containing "country_code" (later lines are not looked at). A value is the line from
    /// <see cref="ValueColumn"/> on, with trailing '"' and ',' removed. A matching line shorter than
    /// <see cref="ValueColumn"/> ends the parse there: what was found before stays, and <c>EndedEarly</c> is true.
    /// </summary>
    public static (string? CountryName, string? CountryCode, bool EndedEarly) Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        List<string> lines = SplitLines(text);

        string? name = null;
        foreach (string line in lines)
        {
            if (!line.Contains("country_name", StringComparison.Ordinal)) continue;
            if (line.Length < ValueColumn) return (name, null, true);
            name = ValueOf(line);
        }

        foreach (string line in lines)
        {
            if (!line.Contains("country_code", StringComparison.Ordinal)) continue;
            if (line.Length < ValueColumn) return (name, null, true);
            return (name, ValueOf(line), false);
        }
        return (name, null, false);
    }

    private static string ValueOf(string line) => line[ValueColumn..].TrimEnd('"', ',');

    // Line ends are "\r\n", "\r" or "\n" (a CR followed by LF ends one line); empty lines count as lines.
    private static List<string> SplitLines(string text)
    {
        var lines = new List<string>();
        int start = 0;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c != '\r' && c != '\n') continue;
            lines.Add(text[start..i]);
            if (c == '\r' && i + 1 < text.Length && text[i + 1] == '\n') i++;
            start = i + 1;
        }
        lines.Add(text[start..]);
        return lines;
    }
}
