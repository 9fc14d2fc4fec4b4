using Zentaro.Game.State;

namespace Zentaro.Server;

/// <summary>The officially assigned two-letter country codes (ISO 3166-1 alpha-2, the 249 in force since 2011):
/// the short texts the leaderboard keeps, and the codes geolocation may answer with.</summary>
internal static class CountryCodes
{
    private static readonly HashSet<string> Codes = [.. CountryTables.Entries.Select(static e => e.Code)];

    /// <summary>True for an assigned code in upper case ("DE"); false for "de", "UK", "XK" or "".</summary>
    public static bool IsAssigned(string code) => Codes.Contains(code);
}
