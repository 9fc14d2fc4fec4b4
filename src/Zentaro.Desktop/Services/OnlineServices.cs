using Zentaro.Desktop.Settings;
using Zentaro.Engine;
using Zentaro.Game.Platform;
using Zentaro.Game.State;

namespace Zentaro.Desktop.Services;

/// <summary>Makes the game's outside clients from the settings, starting the embedded services when needed.</summary>
public static class OnlineServices
{
    /// <summary>The diagnostic endpoint's path under a base address.</summary>
    public const string DiagnosticsPath = "/diagnostics";

    /// <summary>
    /// The clients, all sharing one HTTP connection pool, once the embedded services (if any) serve. When an address
    /// is missing (no base address and no address of the service's own), the embedded services start and serve it;
    /// the second value is then the running server, to dispose at exit, else null.
    /// </summary>
    public static async Task<(ServiceClients Clients, IAsyncDisposable? Embedded)> CreateAsync(GameSettings settings)
    {
        var (services, embedded) = Start(settings);
        if (embedded is null) return (services, null);
        try
        {
            await embedded.Running.ConfigureAwait(false);
        }
        catch
        {
            await embedded.DisposeAsync().ConfigureAwait(false);
            throw;
        }

        return (services, embedded);
    }

    /// <summary>
    /// The clients at once, as <see cref="CreateAsync"/> makes them, without waiting for the embedded services: they
    /// start in the background (the second value, null when none are needed), and requests sent meanwhile are
    /// answered once they serve.
    /// </summary>
    /// <exception cref="System.Net.Sockets.SocketException">The embedded services cannot have a loopback socket.</exception>
    /// <param name="browser">What opens web addresses (the store, an ad, the leaderboard's page); null: the system's browser.</param>
    public static (ServiceClients Clients, EmbeddedStart? Embedded) Start(GameSettings settings, IExternalBrowser? browser = null)
    {
        ArgumentNullException.ThrowIfNull(settings);
        string dataDirectory = settings.DataDirectory ?? GamePaths.PersistentDataPath;
        string accessCode = settings.AccessCode;

        EmbeddedStart? embedded = null;
        Uri? baseAddress = settings.BaseAddress;
        if (settings.NeedsEmbeddedServices)
        {
            if (accessCode.Length == 0) accessCode = EmbeddedServices.MakeRunAccessCode();
            embedded = EmbeddedServices.Start(dataDirectory, accessCode, settings.CurrentVersion);
            baseAddress = embedded.BaseAddress;
        }
        else if (accessCode.Length == 0)
        {
            Log.Warning("No web leaderboard access code is set (WebLeaderboard:AccessCode); the service will refuse the scores.");
        }

        Uri Pick(Uri? own) => own ?? baseAddress!;

        var http = HttpTransport.Shared;
        var mainThread = new MainThreadQueue();
        browser ??= new SystemBrowser();
        var leaderboard = new WebLeaderboardClient(http, Pick(settings.WebLeaderboard), accessCode, mainThread);
        var plain = new HttpClientAdapter(http);
        var games = new GamesServiceClient(http, Pick(settings.GamesService), settings.PlayerName, dataDirectory, mainThread);
        var ads = new DesktopAds(new HouseAdClient(http, Pick(settings.HouseAds)), mainThread, settings.AdsEnabled, browser);
        var daily = new DailyBoardClient(http, Pick(settings.WebLeaderboard), accessCode, mainThread);
        var services = new GameServices
        {
            WebLeaderboard = leaderboard,
            Http = plain,
            Games = games,
            GamesLeaderboardId = settings.GamesLeaderboardId,
            RemoteConfig = new RemoteConfigClient(http, Pick(settings.RemoteConfig)),
            Browser = browser,
            WebPage = Pick(settings.WebLeaderboard),
            Ads = ads,
            AdUnits = new AdUnits(settings.AdBannerId, settings.AdInterstitialId, settings.AdRewardedId),
            DailyBoard = daily,
            MainThread = mainThread,
            GuestName = Zentaro.Game.Services.GuestName.ForInstall(dataDirectory),
            AccessCode = accessCode,
            CurrentVersion = settings.CurrentVersion,
            Geolocation = Pick(settings.Geolocation),
            VersionFile = Pick(settings.VersionFile),
            Store = Pick(settings.Store),
            Diagnostics = settings.Diagnostics ?? ServiceAddress.Combine(baseAddress!, DiagnosticsPath),
        };
        return (new ServiceClients(services, leaderboard, games, daily, ads, plain), embedded);
    }
}
