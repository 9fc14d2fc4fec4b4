/*
 * Holds the addresses of the outside services as text and checks their form. Validate passes them
 * to SettingRules.Address, which takes a blank value as not set and otherwise demands an absolute
 * http or https address. The parsed Uri is dropped, so the properties keep the text as it was set,
 * surrounding spaces included. SettingsKeys finds the properties by reflection, so renaming one
 * renames its key.
 */
using System.ComponentModel;

namespace Zentaro.Desktop.Settings;

/// <summary>The "Services" section: where the game reaches its outside services.</summary>
public sealed record ServicesOptions
{
    public const string Section = "Services";

    [Description("one address under which every service is reached; empty starts the local services")]
    public string? BaseAddress { get; set; }

    [Description("the web leaderboard's own address; wins over the base")]
    public string? WebLeaderboard { get; set; }

    [Description("the geolocation service's own address; wins over the base")]
    public string? Geolocation { get; set; }

    [Description("the published-version file's host; wins over the base")]
    public string? VersionFile { get; set; }

    [Description("the diagnostic upload's full address; wins over the base + /diagnostics")]
    public string? Diagnostics { get; set; }

    [Description("the remote configuration and analytics service; wins over the base")]
    public string? RemoteConfig { get; set; }

    [Description("the house-ads service; wins over the base")]
    public string? HouseAds { get; set; }

    [Description("the games service (sign-in and its leaderboard); wins over the base")]
    public string? GamesService { get; set; }

    [Description("the store whose page the update button opens (default https://play.google.com)")]
    public string? Store { get; set; }

    /// <summary>Checks every address; throws <see cref="SettingsException"/> at the first bad one.</summary>
    public void Validate()
    {
        // This list is written by hand: a new address property goes unchecked until it is added
        // here. Its order decides which of several bad addresses is reported.
        foreach (var (key, value) in new[]
                 {
                     (nameof(BaseAddress), BaseAddress), (nameof(WebLeaderboard), WebLeaderboard), (nameof(Geolocation), Geolocation),
                     (nameof(VersionFile), VersionFile), (nameof(Diagnostics), Diagnostics), (nameof(RemoteConfig), RemoteConfig), (nameof(HouseAds), HouseAds), (nameof(GamesService), GamesService),
                 })
        {
            SettingRules.Address($"{Section}:{key}", value, "the base address, else the local services");
        }

        // Checked apart from the loop because a blank store falls back differently, and the error
        // text has to say so.
        SettingRules.Address($"{Section}:{nameof(Store)}", Store, "the default store");
    }
}
