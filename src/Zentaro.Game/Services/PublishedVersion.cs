using System.Globalization;

namespace Zentaro.Game.Services;

/// <summary>The published-version file and its comparison with the installed version.</summary>
public static class PublishedVersion
{
    /// <summary>The file's text with every tab, line feed, carriage return and space removed, wherever they stand.</summary>
    public static string Clean(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        return string.Concat(text.Where(c => c is not ('\t' or '\n' or '\r' or ' ')));
    }

    /// <summary>
    /// Reads a version as a decimal number with a "." separator whatever the machine's locale (the file and the
    /// setting are written that way; in a locale with a decimal comma "1.2" would otherwise read as 12).
    /// </summary>
    public static bool TryParse(string text, out float value) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value);

    /// <summary>
    /// True when both versions read as numbers and the installed one is lower. <paramref name="published"/> is the
    /// file's raw text and is cleaned first. The numbers compare as decimal fractions: 1.10 is lower than 1.9.
    /// </summary>
    public static bool IsUpdateOffered(string installed, string published) =>
        TryParse(installed, out float mine) && TryParse(Clean(published), out float newest) && mine < newest;
}
