using Zentaro.Server;

using Zentaro.Settings;

namespace Zentaro.Desktop.Settings;

/// <summary>The "Ads" section: whether ads show, and the ad-unit ids (the services' house units by default).</summary>
public sealed record AdsOptions
{
    public const string Section = "Ads";

    [Setting("the banner, the interstitial and the rewarded video are fetched and shown; off, the try-again presses are still counted")]
    public bool Enabled { get; set; } = true;

    [Setting("ad-unit id of the banner")]
    [AdUnitRule]
    public string? BannerId { get; set; } = HouseAds.BannerUnit;

    [Setting("ad-unit id of the interstitial")]
    [AdUnitRule]
    public string? InterstitialId { get; set; } = HouseAds.InterstitialUnit;

    [Setting("ad-unit id of the rewarded video")]
    [AdUnitRule]
    public string? RewardedId { get; set; } = HouseAds.RewardedUnit;
}
