using System.Text.RegularExpressions;
using Zentaro.Game.Contracts;

namespace Zentaro.Server;

/// <summary>The house ads served per ad-unit id, with the defaults and their checks.</summary>
public static partial class HouseAds
{
    /// <summary>The default banner unit of the game.</summary>
    public const string BannerUnit = "ca-app-pub-2020202020202020/1000000001";

    /// <summary>The default interstitial unit of the game.</summary>
    public const string InterstitialUnit = "ca-app-pub-2020202020202020/1000000002";

    /// <summary>The default rewarded-video unit of the game.</summary>
    public const string RewardedUnit = "ca-app-pub-2020202020202020/1000000003";

    // The game's own download page on the services that serve the ad.
    private static readonly string StorePage = StoreRoutes.DetailsOf(StoreRoutes.AppId);

    /// <summary>The ads served when the settings name none, keyed by the game's default ad-unit ids.</summary>
    public static IReadOnlyDictionary<string, HouseAdContent> Defaults { get; } = new Dictionary<string, HouseAdContent>(StringComparer.Ordinal)
    {
        [BannerUnit] = new("Zentaro 3D", "Beat today's best score", "#2F6FD6", StorePage),
        [InterstitialUnit] = new("Enjoying Zentaro 3D?", "Rate it and tell a friend: every line counts.", "#D6455F", StorePage),
        [RewardedUnit] = new("Zentaro 3D", "Thanks for playing!", "#2FA866", StorePage),
    };

    /// <summary>True for an address that is a path on the services' own host ("/store/apps/details?id=...").</summary>
    public static bool IsPath(string address) => address.StartsWith('/') && !address.StartsWith("//", StringComparison.Ordinal);

    /// <summary>True when <paramref name="id"/> has the ad-unit form: "ca-app-pub-", 16 digits, "/", 10 digits.</summary>
    public static bool IsUnitId(string? id) => id is { Length: 38 } && UnitPattern().IsMatch(id);

    /// <summary>
    /// Reads the "HouseAds" section: a list of objects with AdUnitId, Title, Text, Color and Address. An empty or
    /// missing section keeps the defaults; a malformed entry stops the start with a <see cref="ServerSettingException"/> naming it.
    /// </summary>
    public static IReadOnlyDictionary<string, HouseAdContent> FromConfiguration(IConfigurationSection section)
    {
        ArgumentNullException.ThrowIfNull(section);
        var ads = new Dictionary<string, HouseAdContent>(StringComparer.Ordinal);
        foreach (var entry in section.GetChildren())
        {
            string unit = entry["AdUnitId"]?.Trim() ?? "";
            var ad = new HouseAdContent(entry["Title"]?.Trim() ?? "", entry["Text"]?.Trim() ?? "", entry["Color"]?.Trim() ?? "", entry["Address"]?.Trim() ?? "");
            string? problem = Problem(unit, ad);
            if (problem is not null) throw new ServerSettingException(entry.Path, $"is not a valid house ad: {problem}");
            ads[unit] = ad;
        }

        return ads.Count > 0 ? ads : Defaults;
    }

    /// <summary>What is wrong with a configured ad, or null.</summary>
    public static string? Problem(string unit, HouseAdContent ad)
    {
        ArgumentNullException.ThrowIfNull(ad);
        if (!IsUnitId(unit)) return $"AdUnitId '{unit}' is not of the form ca-app-pub-<16 digits>/<10 digits>";
        if (ad.Title.Length is 0 or > 60) return "Title must have 1 to 60 characters";
        if (ad.Text.Length > 120) return "Text must have at most 120 characters";
        if (!ColorPattern().IsMatch(ad.Color)) return $"Color '{ad.Color}' is not of the form #RRGGBB";
        if (!IsPath(ad.Address) && (!Uri.TryCreate(ad.Address, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)))
            return $"Address '{ad.Address}' is neither an http or https address nor a path (/...) on these services";
        return null;
    }

    [GeneratedRegex(@"^ca-app-pub-[0-9]{16}/[0-9]{10}$", RegexOptions.CultureInvariant)]
    private static partial Regex UnitPattern();

    [GeneratedRegex("^#[0-9A-Fa-f]{6}$", RegexOptions.CultureInvariant)]
    private static partial Regex ColorPattern();
}
