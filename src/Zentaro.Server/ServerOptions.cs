using System.Net.Sockets;
using Zentaro.Server.Storage;

namespace Zentaro.Server;

/// <summary>Settings of the services app, whether it runs on its own or inside the desktop program. The
/// defaults here suit the embedded use (one player, loopback); the standalone program reads its own defaults
/// from the settings (see <see cref="ServerConfiguration"/>).</summary>
public sealed record ServerOptions
{
    /// <summary>What a daily submission's replay check may cost.</summary>
    public Daily.DailyLimits Daily { get; init; } = new();

    /// <summary>Addresses Kestrel listens on; "http://127.0.0.1:0" picks a free port. Null leaves the choice to
    /// the host's own settings (ASPNETCORE_URLS, --urls).</summary>
    public string? Urls { get; init; } = "http://127.0.0.1:5080";

    /// <summary>A loopback socket already bound and listening, served in place of <see cref="Urls"/>: its address is
    /// known before the app has started, and a client that connects early waits in its backlog until the app accepts
    /// it. The app takes it over and closes it when it stops.</summary>
    public Socket? ListenSocket { get; init; }

    /// <summary>Called once the database is open and its schema is in place, before the app serves (or fails to
    /// start for another reason).</summary>
    public Action? StorageOpened { get; init; }

    /// <summary>Which engine keeps the rows.</summary>
    public DatabaseEngine Database { get; init; } = DatabaseEngine.Sqlite;

    /// <summary>SQLite file holding every stored row; created with its schema when missing.</summary>
    public string DatabasePath { get; init; } = "zentaro-services.db";

    /// <summary>Npgsql connection string, for <see cref="DatabaseEngine.Postgres"/>.</summary>
    public string? ConnectionString { get; init; }

    /// <summary>The web leaderboard's private access code. Must not be empty.</summary>
    public string AccessCode { get; init; } = "";

    /// <summary>Two-letter country the geolocation reply names when nothing better is known; null takes the
    /// machine's region, or US.</summary>
    public string? CountryCode { get; init; }

    /// <summary>Request header in which a trusted proxy names the client's country (e.g. "CF-IPCountry"); null
    /// reads none.</summary>
    public string? CountryHeader { get; init; }

    /// <summary>Addresses or networks (CIDR, e.g. "10.0.0.0/8") of the reverse proxies whose X-Forwarded-For,
    /// X-Forwarded-Proto and country header are believed. Empty: no proxy is trusted, the peer is the client.</summary>
    public IReadOnlyList<string> TrustedProxies { get; init; } = [];

    /// <summary>Content of the published-version file.</summary>
    public string PublishedVersion { get; init; } = "1.0";

    /// <summary>Remote-configuration values served to clients.</summary>
    public IReadOnlyDictionary<string, string> RemoteConfig { get; init; } =
        new Dictionary<string, string> { ["stops"] = "3" };

    /// <summary>The house ads served per ad-unit id.</summary>
    public IReadOnlyDictionary<string, Zentaro.Game.Contracts.HouseAdContent> HouseAds { get; init; } = Zentaro.Server.HouseAds.Defaults;

    /// <summary>The games-service leaderboards scores may be reported to, by id.</summary>
    public IReadOnlySet<string> GamesLeaderboards { get; init; } = new HashSet<string>(StringComparer.Ordinal) { DefaultGamesLeaderboard };

    /// <summary>The game's own games-service leaderboard.</summary>
    public const string DefaultGamesLeaderboard = "CgkI8tK2xZ4OEAIQAQ";

    /// <summary>The folder of flag pictures (CC.png) the web page shows; null takes assets/flags beside the program.</summary>
    public string? FlagsFolder { get; init; }

    /// <summary>Rows a leaderboard reply carries, best first.</summary>
    public int TopRows { get; init; } = 100;

    /// <summary>How long this instance may answer table reads from its copy of the top rows.</summary>
    public TimeSpan TableCacheLifetime { get; init; } = TimeSpan.FromSeconds(1);

    /// <summary>How long this instance ranks daily players in its copy of a day's scores before it reads them
    /// again (while it reads, the copy goes on answering, up to a minute old or twice this age).</summary>
    public TimeSpan DailyRankCopyLifetime { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>Highest score an add may carry (the lowest is 0).</summary>
    public int MaxScore { get; init; } = 1_000_000;

    /// <summary>Highest seconds an add may carry (the lowest is 0).</summary>
    public int MaxSeconds { get; init; } = 86_400;

    /// <summary>Largest diagnostic upload, in bytes.</summary>
    public int DiagnosticsMaxBytes { get; init; } = 64 * 1024;

    /// <summary>Per-client request limits; null sets none (the embedded server has one client, the game).</summary>
    public RequestLimits? Limits { get; init; }

    /// <summary>The key an operator sends (Authorization: Bearer KEY) to read analytics and moderate; null or
    /// empty turns those endpoints off.</summary>
    public string? OperatorKey { get; init; }

    /// <summary>A text file of words, one a line, that keep a name containing any of them off the table.</summary>
    public string? BlockListFile { get; init; }

    /// <summary>Writes log lines as JSON objects instead of one text line each.</summary>
    public bool JsonLogs { get; init; }

    /// <summary>Receives the one-line request logs; null logs them through ILogger.</summary>
    public Action<string>? Log { get; init; }

    /// <summary>Receives everything else the host logs (the framework's warnings, bad requests, failed requests);
    /// null writes it to the console. A host inside another program passes its own, so that nothing lands on that
    /// program's standard output.</summary>
    public ILoggerProvider? LoggerProvider { get; init; }

    /// <summary>The clock the copies' lifetimes and the operator's sessions are timed by.</summary>
    public TimeProvider Clock { get; init; } = TimeProvider.System;

    /// <summary>
    /// True: the host also reads its own settings (appsettings.json beside the program, environment, arguments).
    /// False: only these options count, and the server listens exactly on <see cref="Urls"/> (hosted in-process).
    /// </summary>
    public bool HostSettings { get; init; } = true;
}

/// <summary>Per-client-address limits, each a number of requests per <see cref="Window"/>.</summary>
public sealed record RequestLimits
{
    /// <summary>The window over which each count is taken.</summary>
    public TimeSpan Window { get; init; } = TimeSpan.FromMinutes(1);

    /// <summary>Leaderboard adds.</summary>
    public int Adds { get; init; } = 30;

    /// <summary>Every other write: diagnostics, analytics events, geolocation.</summary>
    public int Writes { get; init; } = 60;

    /// <summary>Reads of the daily board and of the games service (the leaderboard's table read is the game's
    /// own poll and is not limited).</summary>
    public int Reads { get; init; } = 600;

    /// <summary>Leaderboard requests with a wrong access code; past this, every leaderboard request of that
    /// client waits out the window.</summary>
    public int WrongCodes { get; init; } = 5;

    /// <summary>Diagnostic uploads.</summary>
    public int Diagnostics { get; init; } = 5;
}
