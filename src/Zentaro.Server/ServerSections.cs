/*
 * Gives the standalone server's settings a typed shape, with defaults taken from the same objects
 * the embedded server uses. ServicesApp.BuildStandalone gathers the configuration sources, has
 * ServerConfiguration turn them into a ServerOptions, and builds the app from that. The
 * initializers read ServerDefaults, so a default changed in ServerOptions or RequestLimits changes
 * here too, except where a literal or null stands. Durations are whole seconds or milliseconds
 * here and TimeSpan values there. Where a property starts as null, its Default text says what
 * applies instead.
 */
using Zentaro.Settings;

namespace Zentaro.Server;

// The standalone server's settings, one record per section of zentaro-server.json: each property's initial value
// is its default (the embedded server's, unless said), its attributes say what it means and what it takes.

/// <summary>The "Server" section: where the services listen and keep their rows.</summary>
public sealed record ServerSection
{
    /// <summary>
    /// ServicesApp spells keys such as "Server:Urls" and "WebLeaderboard:AccessCode" out in its
    /// error messages, so renaming a section or property means changing those texts too.
    /// </summary>
    public const string Section = "Server";

    [Setting("the addresses Kestrel listens on; urls, --urls and ASPNETCORE_URLS win over it")]
    public string? Urls { get; set; } = ServerDefaults.Options.Urls;

    /// <summary>
    /// A literal, because the option it stands for is an enum: a new default engine in
    /// ServerOptions would not reach this property.
    /// </summary>
    [Setting("which engine keeps the rows")]
    [OneOfRule("sqlite", "postgres", "postgresql")]
    public string? Database { get; set; } = "sqlite";

    /// <summary>
    /// Starts as null rather than taking the embedded default, a bare file name that would resolve
    /// against the current folder.
    /// </summary>
    [Setting("the SQLite file of every stored row, made with its schema when missing; never the current folder",
        Default = "Zentaro-Server/zentaro-services.db in the service's state folder (STATE_DIRECTORY), else the user's data folder")]
    public string? DatabasePath { get; set; }
}

/// <summary>The "WebLeaderboard" section.</summary>
public sealed record WebLeaderboardSection
{
    public const string Section = "WebLeaderboard";

    /// <summary>
    /// ServicesApp.Build rejects a null or empty code before it opens the database or binds a port.
    /// </summary>
    [Setting("the web leaderboard's private access code; must not be empty", Default = "none: the server does not start")]
    [SecretRule]
    public string? AccessCode { get; set; }
}

/// <summary>The "Geolocation" section.</summary>
public sealed record GeolocationSection
{
    public const string Section = "Geolocation";

    [Setting("the two-letter country the reply names when nothing better is known", Default = "the machine's region, else US")]
    public string? CountryCode { get; set; }

    [Setting("the request header in which a trusted proxy names the client's country (e.g. CF-IPCountry)", Default = "none read")]
    public string? CountryHeader { get; set; }
}

/// <summary>The "VersionFile" section.</summary>
public sealed record VersionFileSection
{
    public const string Section = "VersionFile";

    /// <summary>
    /// The same text feeds both the version file and the store page.
    /// </summary>
    [Setting("the content of the published-version file")]
    public string? Content { get; set; } = ServerDefaults.Options.PublishedVersion;
}

/// <summary>The "Leaderboard" section.</summary>
public sealed record LeaderboardSection
{
    public const string Section = "Leaderboard";

    /// <summary>
    /// ServicesApp.Build checks 1..10000 again for options that did not come from settings; keep
    /// the two ranges in step.
    /// </summary>
    [Setting("the rows a leaderboard reply carries, best first")]
    [RangeRule(1, 10_000)]
    public int TopRows { get; set; } = ServerDefaults.Options.TopRows;

    /// <summary>
    /// The default of one second becomes 1000; the upper bound is one hour.
    /// </summary>
    [Setting("how long, in milliseconds, an instance may answer table reads from its copy of the top rows")]
    [RangeRule(0, 3_600_000)]
    public int CacheMilliseconds { get; set; } = (int)ServerDefaults.Options.TableCacheLifetime.TotalMilliseconds;

    [Setting("the highest score an add or a games-service report may carry (the lowest is 0)")]
    [RangeRule(0, int.MaxValue)]
    public int MaxScore { get; set; } = ServerDefaults.Options.MaxScore;

    [Setting("the highest seconds an add may carry (the lowest is 0)")]
    [RangeRule(0, int.MaxValue)]
    public int MaxSeconds { get; set; } = ServerDefaults.Options.MaxSeconds;
}

/// <summary>The "Daily" section.</summary>
public sealed record DailySection
{
    public const string Section = "Daily";

    [Setting("how long, in seconds, an instance ranks daily scores in its copy of the day's scores")]
    [RangeRule(0, 3_600)]
    public int RankCopySeconds { get; set; } = (int)ServerDefaults.Options.DailyRankCopyLifetime.TotalSeconds;
}

/// <summary>The "Diagnostics" section.</summary>
public sealed record DiagnosticsSection
{
    public const string Section = "Diagnostics";

    /// <summary>
    /// The default, 65,536 bytes, equals Kestrel's general body limit in ServicesApp; the ceiling
    /// here is 16 MiB.
    /// </summary>
    [Setting("the largest diagnostic upload, in bytes")]
    [RangeRule(1, 16 * 1024 * 1024)]
    public int MaxBytes { get; set; } = ServerDefaults.Options.DiagnosticsMaxBytes;
}

/// <summary>The "Limits" section: requests per client address.</summary>
public sealed record LimitsSection
{
    public const string Section = "Limits";

    /// <summary>
    /// ServerOptions has no such switch: there, null Limits means off, and ServicesApp then adds no
    /// rate limiter and attaches no policy to the endpoints.
    /// </summary>
    [Setting("whether each client's requests are limited (the standalone server's default; the embedded one has none)")]
    public bool Enabled { get; set; } = true;

    /// <summary>
    /// TotalSeconds matters: the default minute gives 60, while its Seconds component would be 0,
    /// below the allowed range.
    /// </summary>
    [Setting("the window, in seconds, over which each count is taken")]
    [RangeRule(1, 86_400)]
    public int WindowSeconds { get; set; } = (int)ServerDefaults.Limits.Window.TotalSeconds;

    /// <summary>
    /// Both kinds of request share one count per client. With 30, the 31st in a window is answered
    /// 429 at once, since nothing is queued.
    /// </summary>
    [Setting("leaderboard adds and games-service score reports per window")]
    [RangeRule(1, int.MaxValue)]
    public int Adds { get; set; } = ServerDefaults.Limits.Adds;

    /// <summary>
    /// Daily submissions and games-service sign-ins count here as well; diagnostic uploads run
    /// under their own policy and use up none of this.
    /// </summary>
    [Setting("every other write per window: diagnostics, analytics events, geolocation, registrations")]
    [RangeRule(1, int.MaxValue)]
    public int Writes { get; set; } = ServerDefaults.Limits.Writes;

    [Setting("daily-board and games-service reads per window")]
    [RangeRule(1, int.MaxValue)]
    public int Reads { get; set; } = ServerDefaults.Limits.Reads;

    /// <summary>
    /// Not a rate-limiter policy: FailedAttempts receives these limits and is shared by the
    /// leaderboard, daily and operator checks.
    /// </summary>
    [Setting("leaderboard requests with a wrong access code per window; past this, the client waits out the window")]
    [RangeRule(1, int.MaxValue)]
    public int WrongCodes { get; set; } = ServerDefaults.Limits.WrongCodes;

    [Setting("diagnostic uploads per window")]
    [RangeRule(1, int.MaxValue)]
    public int Diagnostics { get; set; } = ServerDefaults.Limits.Diagnostics;
}

/// <summary>The "Operator" section.</summary>
public sealed record OperatorSection
{
    public const string Section = "Operator";

    [Setting("the key an operator sends (Authorization: Bearer KEY) to read analytics and moderate", Default = "none: those endpoints are off")]
    [SecretRule]
    public string? Key { get; set; }
}

/// <summary>The "Moderation" section.</summary>
public sealed record ModerationSection
{
    public const string Section = "Moderation";

    /// <summary>
    /// Loaded while the app is built, before the database opens, and handed to the leaderboard
    /// endpoint.
    /// </summary>
    [Setting("a text file of words, one a line, that keep a name containing any of them off the table", Default = "none")]
    public string? BlockListFile { get; set; }
}

/// <summary>The embedded server's defaults, which the standalone server's settings start from.</summary>
internal static class ServerDefaults
{
    public static readonly ServerOptions Options = new();

    /// <summary>
    /// Kept separately because Options.Limits is null, the embedded server having no limits.
    /// </summary>
    public static readonly RequestLimits Limits = new();
}
