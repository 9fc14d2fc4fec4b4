using System.Text.RegularExpressions;

namespace Zentaro.Server;

/// <summary>Games-service leaderboard ids: 18 characters of letters, digits, "-" and "_".</summary>
public static partial class GamesLeaderboardIds
{
    /// <summary>True when <paramref name="id"/> has the form of a leaderboard id.</summary>
    public static bool IsValid(string? id) => id is not null && Pattern().IsMatch(id);

    /// <summary>The ids listed in the section ("GamesService:Leaderboards": ["..."]); none listed keeps
    /// <paramref name="fallback"/>; an id not of the form stops the start naming it.</summary>
    public static IReadOnlySet<string> FromConfiguration(IConfigurationSection section, IReadOnlySet<string> fallback)
    {
        ArgumentNullException.ThrowIfNull(section);
        var ids = new HashSet<string>(StringComparer.Ordinal);
        foreach (var entry in section.GetChildren())
        {
            string id = entry.Value?.Trim() ?? "";
            if (!IsValid(id)) throw new ServerSettingException(entry.Path, $"is not a leaderboard id of 18 letters, digits, - or _ ('{id}')");
            ids.Add(id);
        }

        return ids.Count > 0 ? ids : fallback;
    }

    [GeneratedRegex("^[A-Za-z0-9_-]{18}$", RegexOptions.CultureInvariant)]
    private static partial Regex Pattern();
}
