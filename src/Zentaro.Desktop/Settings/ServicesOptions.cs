/*
 * Holds one base address and an override for each service, as plain nullable strings that
 * SettingsKeys binds from configuration. The record does not combine them: the fallback to the
 * base address is only described in the attribute texts, so code that reads a null override has to
 * apply it. Those texts also feed --help and the settings reference.
 */
using Zentaro.Settings;

namespace Zentaro.Desktop.Settings;

/// <summary>The "Services" section: where the game reaches its outside services.</summary>
public sealed record ServicesOptions
{
    /// <summary>
    /// Prefix of the keys, as in Services:BaseAddress; changing it renames the keys players write
    /// in files, variables and arguments.
    /// </summary>
    public const string Section = "Services";

    [Setting("one address under which every service is reached", Default = "none: the local services start")]
    [AddressRule]
    public string? BaseAddress { get; set; }

    [Setting("the web leaderboard's own address; wins over the base", Default = "the base address")]
    [AddressRule]
    public string? WebLeaderboard { get; set; }

    [Setting("the geolocation service's own address; wins over the base", Default = "the base address")]
    [AddressRule]
    public string? Geolocation { get; set; }

    [Setting("the published-version file's host; wins over the base", Default = "the base address")]
    [AddressRule]
    public string? VersionFile { get; set; }

    [Setting("the diagnostic upload's full address; wins over the base + /diagnostics", Default = "the base address + /diagnostics")]
    [AddressRule]
    public string? Diagnostics { get; set; }

    [Setting("the remote configuration and analytics service; wins over the base", Default = "the base address")]
    [AddressRule]
    public string? RemoteConfig { get; set; }

    [Setting("the house-ads service; wins over the base", Default = "the base address")]
    [AddressRule]
    public string? HouseAds { get; set; }

    [Setting("the games service (sign-in and its leaderboard); wins over the base", Default = "the base address")]
    [AddressRule]
    public string? GamesService { get; set; }

    [Setting("the host of the download page the update button opens (/store/apps/details?id=...)", Default = "the base address")]
    [AddressRule]
    public string? Store { get; set; }
}
