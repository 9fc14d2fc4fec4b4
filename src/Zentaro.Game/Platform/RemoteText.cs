using System.Text;

namespace Zentaro.Game.Platform;

/// <summary>
/// Bounds a text that came from a server before the game keeps or draws it: control characters become spaces and
/// the text is cut to a sane length (never inside a surrogate pair). A reply of a few hundred kilobytes then costs
/// no more to lay out than a normal one.
/// </summary>
public static class RemoteText
{
    /// <summary>A country's name (the longest in use is under 60 characters).</summary>
    public const int MaxCountryName = 64;

    /// <summary>A country code as the geolocation service sends it.</summary>
    public const int MaxCountryCode = 8;

    /// <summary>A published version ("1.2").</summary>
    public const int MaxVersion = 32;

    /// <summary>A leaderboard row's short text and date.</summary>
    public const int MaxRowField = 32;

    /// <summary>A remote configuration value.</summary>
    public const int MaxConfigValue = 1024;

    /// <summary>The bounded form of <paramref name="text"/>; the same string when it needs nothing.</summary>
    public static string Bound(string text, int maxLength)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (text.Length <= maxLength && !text.Any(char.IsControl)) return text;
        var bounded = new StringBuilder(Math.Min(text.Length, maxLength));
        for (int i = 0; i < text.Length && bounded.Length < maxLength; i++)
        {
            char c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                if (bounded.Length + 2 > maxLength) break;
                bounded.Append(c).Append(text[++i]);
            }
            else bounded.Append(char.IsControl(c) ? ' ' : c);
        }

        return bounded.ToString();
    }
}
