using System.Globalization;
using Zentaro.Server.Storage;

namespace Zentaro.Server;

/// <summary>Maps the settings file, environment and command line onto <see cref="ServerOptions"/>.</summary>
public static class ServerConfiguration
{
    /// <summary>The server's own settings file, beside the program.</summary>
    public const string FileName = "zentaro-server.json";

    /// <summary>Reads zentaro-server.json beside the program, then environment variables, then the command line.</summary>
    public static IConfiguration Load(string[] args)
    {
        var config = new ConfigurationManager();
        AddServerSources(config, args);
        return config;
    }

    /// <summary>Adds the settings file and, again after it, the environment and the command line, so that both
    /// override the file.</summary>
    public static void AddServerSources(IConfigurationBuilder config, string[] args)
    {
        ArgumentNullException.ThrowIfNull(config);
        config.SetBasePath(AppContext.BaseDirectory)
            .AddJsonFile(FileName, optional: true, reloadOnChange: false)
            .AddEnvironmentVariables()
            .AddCommandLine(args);
    }

    /// <summary>Builds options from configuration keys; a key that is absent keeps its default. The standalone
    /// server limits every client unless "Limits:Enabled" is false.</summary>
    /// <exception cref="ServerSettingException">A value has the wrong form.</exception>
    public static ServerOptions ToOptions(IConfiguration config)
    {
        ArgumentNullException.ThrowIfNull(config);
        var defaults = new ServerOptions();
        var remote = config.GetSection("RemoteConfig").GetChildren()
            .Where(c => c.Value is not null)
            .ToDictionary(c => c.Key, c => c.Value!, StringComparer.Ordinal);
        var limitDefaults = new RequestLimits();
        var limits = Bool(config, "Limits:Enabled", true)
            ? new RequestLimits
            {
                Window = TimeSpan.FromSeconds(Int(config, "Limits:WindowSeconds", (int)limitDefaults.Window.TotalSeconds, 1, 86_400)),
                Adds = Int(config, "Limits:Adds", limitDefaults.Adds, 1, int.MaxValue),
                Writes = Int(config, "Limits:Writes", limitDefaults.Writes, 1, int.MaxValue),
                Reads = Int(config, "Limits:Reads", limitDefaults.Reads, 1, int.MaxValue),
                WrongCodes = Int(config, "Limits:WrongCodes", limitDefaults.WrongCodes, 1, int.MaxValue),
                Diagnostics = Int(config, "Limits:Diagnostics", limitDefaults.Diagnostics, 1, int.MaxValue),
            }
            : null;
        return defaults with
        {
            Urls = NonEmpty(config["urls"]) ?? NonEmpty(config["Server:Urls"]) ?? defaults.Urls,
            Database = Engine(config["Server:Database"]),
            DatabasePath = NonEmpty(config["Server:DatabasePath"]) ?? DataFolder.DefaultDatabasePath(),
            ConnectionString = NonEmpty(config.GetConnectionString("Services")),
            AccessCode = config["WebLeaderboard:AccessCode"] ?? defaults.AccessCode,
            CountryCode = NonEmpty(config["Geolocation:CountryCode"]),
            CountryHeader = NonEmpty(config["Geolocation:CountryHeader"]),
            TrustedProxies = List(config, "Server:TrustedProxies"),
            PublishedVersion = config["VersionFile:Content"] ?? defaults.PublishedVersion,
            RemoteConfig = remote.Count > 0 ? remote : defaults.RemoteConfig,
            HouseAds = HouseAds.FromConfiguration(config.GetSection("HouseAds")),
            GamesLeaderboards = GamesLeaderboardIds.FromConfiguration(config.GetSection("GamesService:Leaderboards"), defaults.GamesLeaderboards),
            TopRows = Int(config, "Leaderboard:TopRows", defaults.TopRows, 1, 10_000),
            TableCacheLifetime = TimeSpan.FromMilliseconds(Int(config, "Leaderboard:CacheMilliseconds",
                (int)defaults.TableCacheLifetime.TotalMilliseconds, 0, 3_600_000)),
            DailyRankCopyLifetime = TimeSpan.FromSeconds(Int(config, "Daily:RankCopySeconds",
                (int)defaults.DailyRankCopyLifetime.TotalSeconds, 0, 3_600)),
            MaxScore = Int(config, "Leaderboard:MaxScore", defaults.MaxScore, 0, int.MaxValue),
            MaxSeconds = Int(config, "Leaderboard:MaxSeconds", defaults.MaxSeconds, 0, int.MaxValue),
            DiagnosticsMaxBytes = Int(config, "Diagnostics:MaxBytes", defaults.DiagnosticsMaxBytes, 1, 16 * 1024 * 1024),
            Limits = limits,
            OperatorKey = NonEmpty(config["Operator:Key"]),
            BlockListFile = NonEmpty(config["Moderation:BlockListFile"]),
            JsonLogs = string.Equals(config["Logging:Console:FormatterName"], "json", StringComparison.OrdinalIgnoreCase),
        };
    }

    private static string? NonEmpty(string? value) => string.IsNullOrWhiteSpace(value) ? null : value.Trim();

    private static DatabaseEngine Engine(string? value) => NonEmpty(value)?.ToLowerInvariant() switch
    {
        null or "sqlite" => DatabaseEngine.Sqlite,
        "postgres" or "postgresql" => DatabaseEngine.Postgres,
        _ => throw new ServerSettingException("Server:Database", $"'{value}' is neither sqlite nor postgres"),
    };

    // A list is either a JSON array (Key:0, Key:1, ...) or one comma-separated text.
    private static string[] List(IConfiguration config, string key)
    {
        var section = config.GetSection(key);
        var items = section.GetChildren().Select(c => c.Value).OfType<string>().ToList();
        if (section.Value is { } single)
        {
            items.AddRange(single.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries));
        }

        return [.. items.Where(i => i.Length > 0)];
    }

    private static int Int(IConfiguration config, string key, int fallback, int min, int max)
    {
        var text = NonEmpty(config[key]);
        if (text is null)
        {
            return fallback;
        }

        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value) || value < min || value > max)
        {
            throw new ServerSettingException(key, $"'{text}' is not a whole number in {min}..{max}");
        }

        return value;
    }

    private static bool Bool(IConfiguration config, string key, bool fallback) => NonEmpty(config[key]) switch
    {
        null => fallback,
        var t when bool.TryParse(t, out var b) => b,
        var t => throw new ServerSettingException(key, $"'{t}' is neither true nor false"),
    };
}
