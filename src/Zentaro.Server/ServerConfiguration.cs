using Zentaro.Server.Storage;
using Zentaro.Settings;

namespace Zentaro.Server;

/// <summary>Maps the settings file, environment and command line onto <see cref="ServerOptions"/>.</summary>
public static class ServerConfiguration
{
    /// <summary>The server's own settings file, beside the program.</summary>
    public const string FileName = "zentaro-server.json";

    /// <summary>Reads zentaro-server.json beside the program, then environment variables, then the command line.</summary>
    public static IConfiguration Load(string[] args)
    {
        // ConfigurationManager loads each source as it is added, so the result can be read without
        // a separate build step.
        var config = new ConfigurationManager();
        AddServerSources(config, args);
        return config;
    }

    /// <summary>Adds the settings file and, again after it, the environment and the command line, so that both
    /// override the file.</summary>
    public static void AddServerSources(IConfigurationBuilder config, string[] args)
    {
        ArgumentNullException.ThrowIfNull(config);
        // Later sources win, so the order of these calls is the precedence. The base path ties the
        // file to the program's folder, not the working directory, and a missing file is accepted.
        // In environment names a double underscore stands for the colon: Server__Urls sets
        // "Server:Urls".
        config.SetBasePath(AppContext.BaseDirectory)
            .AddJsonFile(FileName, optional: true, reloadOnChange: false)
            .AddEnvironmentVariables()
            .AddCommandLine(args);
    }

    /// <summary>
    /// The server's settings: one section per record, the lists and maps no record holds (remote values, house ads,
    /// games-service boards, connection strings, trusted proxies), and the host's own sections. The environment
    /// brings every variable of the machine, so a section no one knows is left alone; a key no record has in a
    /// section that is known is an error.
    /// </summary>
    public static SettingsCatalog Catalog { get; } = new(
    [
        SettingsSection.Of<ServerSection>(ServerSection.Section, static c => c.Get<ServerSection>()),
        SettingsSection.Of<WebLeaderboardSection>(WebLeaderboardSection.Section, static c => c.Get<WebLeaderboardSection>()),
        SettingsSection.Of<GeolocationSection>(GeolocationSection.Section, static c => c.Get<GeolocationSection>()),
        SettingsSection.Of<VersionFileSection>(VersionFileSection.Section, static c => c.Get<VersionFileSection>()),
        SettingsSection.Of<LeaderboardSection>(LeaderboardSection.Section, static c => c.Get<LeaderboardSection>()),
        SettingsSection.Of<DailySection>(DailySection.Section, static c => c.Get<DailySection>()),
        SettingsSection.Of<DiagnosticsSection>(DiagnosticsSection.Section, static c => c.Get<DiagnosticsSection>()),
        SettingsSection.Of<LimitsSection>(LimitsSection.Section, static c => c.Get<LimitsSection>()),
        SettingsSection.Of<OperatorSection>(OperatorSection.Section, static c => c.Get<OperatorSection>()),
        SettingsSection.Of<ModerationSection>(ModerationSection.Section, static c => c.Get<ModerationSection>()),
    ],
    [
        new FreeKeys("Server:TrustedProxies", 3, "addresses or networks (CIDR), a list or comma-separated"),
        new FreeKeys("RemoteConfig", 2, "key = text values"),
        new FreeKeys("HouseAds", 3, "a list of objects with AdUnitId, Title, Text, Color and Address"),
        new FreeKeys("GamesService", 3, "Leaderboards: a list of leaderboard ids"),
        new FreeKeys("ConnectionStrings", 2, "name = connection string (Services, for PostgreSQL)"),
    ],
    ["Logging", "Kestrel"],
    unknownSectionsAreErrors: false);

    /// <summary>Builds options from the settings' records; a key that is absent keeps its default. The standalone
    /// server limits every client unless "Limits:Enabled" is false.</summary>
    /// <exception cref="ServerSettingException">A key or a value cannot be used: the first, by key.</exception>
    public static ServerOptions ToOptions(IConfiguration config)
    {
        ArgumentNullException.ThrowIfNull(config);
        var (records, problems) = Catalog.Read(config);
        if (problems.Count > 0) throw new ServerSettingException(problems[0].Key, problems[0].Detail.TrimEnd('.'));
        var server = (ServerSection)records[0];
        var geolocation = (GeolocationSection)records[2];
        var leaderboard = (LeaderboardSection)records[4];
        var limits = (LimitsSection)records[7];
        var defaults = new ServerOptions();
        var remote = config.GetSection("RemoteConfig").GetChildren()
            .Where(c => c.Value is not null)
            .ToDictionary(c => c.Key, c => c.Value!, StringComparer.Ordinal);
        return defaults with
        {
            Urls = NonEmpty(config["urls"]) ?? NonEmpty(server.Urls) ?? defaults.Urls,
            Database = NonEmpty(server.Database)?.ToLowerInvariant() is "postgres" or "postgresql" ? DatabaseEngine.Postgres : DatabaseEngine.Sqlite,
            DatabasePath = NonEmpty(server.DatabasePath) ?? DataFolder.DefaultDatabasePath(),
            ConnectionString = NonEmpty(config.GetConnectionString("Services")),
            AccessCode = ((WebLeaderboardSection)records[1]).AccessCode ?? defaults.AccessCode,
            CountryCode = NonEmpty(geolocation.CountryCode),
            CountryHeader = NonEmpty(geolocation.CountryHeader),
            TrustedProxies = List(config, "Server:TrustedProxies"),
            PublishedVersion = ((VersionFileSection)records[3]).Content ?? defaults.PublishedVersion,
            RemoteConfig = remote.Count > 0 ? remote : defaults.RemoteConfig,
            HouseAds = HouseAds.FromConfiguration(config.GetSection("HouseAds")),
            GamesLeaderboards = GamesLeaderboardIds.FromConfiguration(config.GetSection("GamesService:Leaderboards"), defaults.GamesLeaderboards),
            TopRows = leaderboard.TopRows,
            TableCacheLifetime = TimeSpan.FromMilliseconds(leaderboard.CacheMilliseconds),
            DailyRankCopyLifetime = TimeSpan.FromSeconds(((DailySection)records[5]).RankCopySeconds),
            MaxScore = leaderboard.MaxScore,
            MaxSeconds = leaderboard.MaxSeconds,
            DiagnosticsMaxBytes = ((DiagnosticsSection)records[6]).MaxBytes,
            Limits = limits.Enabled
                ? new RequestLimits
                {
                    Window = TimeSpan.FromSeconds(limits.WindowSeconds),
                    Adds = limits.Adds,
                    Writes = limits.Writes,
                    Reads = limits.Reads,
                    WrongCodes = limits.WrongCodes,
                    Diagnostics = limits.Diagnostics,
                }
                : null,
            OperatorKey = NonEmpty(((OperatorSection)records[8]).Key),
            BlockListFile = NonEmpty(((ModerationSection)records[9]).BlockListFile),
            JsonLogs = string.Equals(config["Logging:Console:FormatterName"], "json", StringComparison.OrdinalIgnoreCase),
        };
    }

    private static string? NonEmpty(string? value) => string.IsNullOrWhiteSpace(value) ? null : value.Trim();

    // A list is either a JSON array (Key:0, Key:1, ...) or one comma-separated text.
    private static string[] List(IConfiguration config, string key)
    {
        var section = config.GetSection(key);
        // Both forms can be present at once when sources differ, for example an array in the file
        // and one text on the command line. They are then joined, array items first, rather than
        // one overriding the other.
        var items = section.GetChildren().Select(c => c.Value).OfType<string>().ToList();
        if (section.Value is { } single)
        {
            items.AddRange(single.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries));
        }

        return [.. items.Where(i => i.Length > 0)];
    }
}
