using Zentaro.Game.Services;

namespace Zentaro.Server;

/// <summary>The one rule every player name follows, on every board: 1 to <see cref="MaxLength"/> UTF-16 units of well-formed text
/// (no lone surrogate, which no database can store as text), no control character (NUL included) and no '|',
/// which would break the leaderboard's table text apart.</summary>
internal static class PlayerNames
{
    /// <summary>Longest name kept, in UTF-16 units; the game cuts its names to this before sending.</summary>
    public const int MaxLength = WebLeaderboardFormat.MaxNameLength;

    /// <summary>Null when <paramref name="name"/> is a name; otherwise a one-line reason.</summary>
    public static string? Problem(string name) =>
        name.Length == 0 ? "name is empty"
        : name.Length > MaxLength ? $"name is longer than {MaxLength} characters"
        : !TextRules.IsWellFormed(name) ? "name is not valid Unicode text"
        : name.Contains('|') || name.Any(char.IsControl) ? "name contains '|' or a control character"
        : null;
}
