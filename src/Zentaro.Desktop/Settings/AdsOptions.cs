using System.ComponentModel;
using Zentaro.Game.Platform;

namespace Zentaro.Desktop.Settings;

/// <summary>The "Ads" section: whether ads show, and the ad-unit ids.</summary>
public sealed record AdsOptions
{
    public const string Section = "Ads";

    [Description("whether ads are fetched and shown: true or false (default true)")]
    public string? Enabled { get; set; }

    [Description("ad-unit id of the banner (ca-app-pub-<16 digits>/<10 digits>); empty: none")]
    public string? BannerId { get; set; }

    [Description("ad-unit id of the interstitial; empty: none")]
    public string? InterstitialId { get; set; }

    [Description("ad-unit id of the rewarded video; empty: none")]
    public string? RewardedId { get; set; }

    /// <summary><see cref="Enabled"/> read as a flag (after <see cref="Validate"/>).</summary>
    public bool EnabledFlag => string.IsNullOrWhiteSpace(Enabled) || bool.Parse(Enabled.Trim());

    /// <summary>Checks the flag and the ids; a rule for one id is one line here.</summary>
    public void Validate()
    {
        if (!string.IsNullOrWhiteSpace(Enabled) && !bool.TryParse(Enabled.Trim(), out _))
            throw SettingsException.BadValue($"{Section}:{nameof(Enabled)}", Enabled, "true or false");
        foreach (var (key, id) in new[] { (nameof(BannerId), BannerId), (nameof(InterstitialId), InterstitialId), (nameof(RewardedId), RewardedId) })
        {
            if (!string.IsNullOrWhiteSpace(id) && !AdUnitId.IsValid(id.Trim()))
                throw SettingsException.BadValue($"{Section}:{key}", id, $"an ad-unit id of the form {AdUnitId.Form}, or nothing for no ad");
        }
    }
}
