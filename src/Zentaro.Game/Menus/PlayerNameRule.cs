using System.Globalization;

namespace Zentaro.Game.Menus;

/// <summary>
/// What a player name may be: the games service signs in under it and the web leaderboard shows it. At most
/// <see cref="MaxLength"/> characters as the player sees them (a letter with its accents or an emoji counts one),
/// no control characters, and neither '/' nor '|', which the leaderboard's table would drop. Empty plays as a guest.
/// </summary>
public static class PlayerNameRule
{
    public const int MaxLength = 24;

    /// <summary>What is wrong with the name (trimmed), or null when it can be used.</summary>
    public static string? Problem(string? name)
    {
        string text = (name ?? "").Trim();
        if (new StringInfo(text).LengthInTextElements > MaxLength) return $"At most {MaxLength} characters";
        foreach (char c in text)
        {
            if (char.IsControl(c)) return "No control characters";
            if (c is '/' or '|') return "No / or | in a name";
        }

        return null;
    }
}
