using System.Text.RegularExpressions;

namespace Zentaro.Game.Platform;

/// <summary>
/// The advertising network's ad-unit id: the publisher prefix "ca-app-pub-", a 16-digit publisher number, a slash
/// and a 10-digit unit number, 38 characters in all.
/// </summary>
public static partial class AdUnitId
{
    /// <summary>The network's publisher prefix.</summary>
    public const string Prefix = "ca-app-pub-";

    /// <summary>The length of every id.</summary>
    public const int Length = 38;

    /// <summary>The form, for messages.</summary>
    public const string Form = "ca-app-pub-<16 digits>/<10 digits>";

    /// <summary>True when <paramref name="id"/> has the ad-unit form exactly.</summary>
    public static bool IsValid(string? id) => id is { Length: Length } && Pattern().IsMatch(id);

    /// <summary>The 16-digit publisher number of a valid id.</summary>
    public static string Publisher(string id) => id.Substring(Prefix.Length, 16);

    [GeneratedRegex(@"^ca-app-pub-[0-9]{16}/[0-9]{10}$", RegexOptions.CultureInvariant)]
    private static partial Regex Pattern();
}
