using Zentaro.Game.Contracts;

namespace Zentaro.Game.Platform;

/// <summary>
/// Everything the online behaviours call outside the game, with the settings they need. Made by the host; the game
/// never builds clients itself.
/// </summary>
public sealed record GameServices
{
    /// <summary>The web leaderboard client.</summary>
    public required IWebLeaderboardClient WebLeaderboard { get; init; }

    /// <summary>The plain HTTP client (country detection, version file, diagnostics).</summary>
    public required IHttpClient Http { get; init; }

    /// <summary>The games service (sign-in).</summary>
    public required IGamesService Games { get; init; }

    /// <summary>The daily round's board; null where there is none.</summary>
    public IDailyBoardClient? DailyBoard { get; init; }

    /// <summary>The remote-configuration and analytics client.</summary>
    public required IRemoteConfigClient RemoteConfig { get; init; }

    /// <summary>Opens store pages outside the game.</summary>
    public required IExternalBrowser Browser { get; init; }

    /// <summary>The services' leaderboard page (their root); null where there is none.</summary>
    public Uri? WebPage { get; init; }

    /// <summary>The advertising SDK; null: no ads at all.</summary>
    public IAdvertisingSdk? Ads { get; init; }

    /// <summary>The game's own leaderboard on the games service.</summary>
    public string GamesLeaderboardId { get; init; } = "";

    /// <summary>The ad-unit ids of the three ads.</summary>
    public AdUnits? AdUnits { get; init; }

    /// <summary>Work handed to the main thread; the scene's <see cref="MainThreadPump"/> drains it.</summary>
    public required MainThreadQueue MainThread { get; init; }

    /// <summary>The name this install plays under until it signs in (<see cref="Services.GuestName"/>); null: one made for the run.</summary>
    public string? GuestName { get; init; }

    /// <summary>The web leaderboard's private access code. Never logged.</summary>
    public string AccessCode { get; init; } = "";

    /// <summary>The installed version, a decimal number such as "1.0".</summary>
    public string CurrentVersion { get; init; } = "1.0";

    /// <summary>The IP geolocation service's base address; the request goes to its "/json".</summary>
    public required Uri Geolocation { get; init; }

    /// <summary>The raw-file host of the published-version file.</summary>
    public required Uri VersionFile { get; init; }

    /// <summary>The download page's host; the game's page is <see cref="StoreRoutes.DetailsOf"/> of <see cref="StoreAppId"/>.</summary>
    public required Uri Store { get; init; }

    /// <summary>The diagnostic endpoint's full address.</summary>
    public required Uri Diagnostics { get; init; }

    /// <summary>The game's id on the download page.</summary>
    public string StoreAppId { get; init; } = StoreRoutes.AppId;

    // A record would print every property, the access code included.
    public override string ToString() =>
        $"GameServices {{ CurrentVersion = {CurrentVersion}, Geolocation = {Geolocation}, VersionFile = {VersionFile}, " +
        $"Store = {Store}, Diagnostics = {Diagnostics} }}";
}
