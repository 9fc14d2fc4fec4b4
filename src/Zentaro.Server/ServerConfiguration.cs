namespace Zentaro.Server;

/// <summary>Maps the settings file, environment and command line onto <see cref="ServerOptions"/>.</summary>
public static class ServerConfiguration
{
    /// <summary>Reads zentaro-server.json beside the program, then environment variables, then the command line.</summary>
    public static IConfiguration Load(string[] args) =>
        new ConfigurationBuilder()
            .SetBasePath(AppContext.BaseDirectory)
            .AddJsonFile("zentaro-server.json", optional: true, reloadOnChange: false)
            .AddEnvironmentVariables()
            .AddCommandLine(args)
            .Build();

    /// <summary>Builds options from configuration keys; a key that is absent keeps the option's default.</summary>
    public static ServerOptions ToOptions(IConfiguration config)
    {
        var defaults = new ServerOptions();
        var remote = config.GetSection("RemoteConfig").GetChildren()
            .Where(c => c.Value is not null)
            .ToDictionary(c => c.Key, c => c.Value!, StringComparer.Ordinal);
        var country = config["Geolocation:CountryCode"];
        return defaults with
        {
            Urls = config["Server:Urls"] ?? defaults.Urls,
            DatabasePath = config["Server:DatabasePath"] ?? defaults.DatabasePath,
            AccessCode = config["WebLeaderboard:AccessCode"] ?? defaults.AccessCode,
            CountryCode = string.IsNullOrWhiteSpace(country) ? null : country,
            PublishedVersion = config["VersionFile:Content"] ?? defaults.PublishedVersion,
            RemoteConfig = remote.Count > 0 ? remote : defaults.RemoteConfig,
            HouseAds = HouseAds.FromConfiguration(config.GetSection("HouseAds")),
        };
    }
}
