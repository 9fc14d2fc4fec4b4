namespace Zentaro.Server;

/// <summary>Settings of the services app, whether it runs on its own or inside the desktop program.</summary>
public sealed record ServerOptions
{
    /// <summary>Addresses Kestrel listens on; "http://127.0.0.1:0" picks a free port.</summary>
    public string Urls { get; init; } = "http://127.0.0.1:5080";

    /// <summary>SQLite file holding every stored row; created with its schema when missing.</summary>
    public string DatabasePath { get; init; } = "zentaro-services.db";

    /// <summary>The web leaderboard's private access code. Must not be empty.</summary>
    public string AccessCode { get; init; } = "";

    /// <summary>Two-letter country the geolocation reply names; null takes the machine's region, or US.</summary>
    public string? CountryCode { get; init; }

    /// <summary>Content of the published-version file.</summary>
    public string PublishedVersion { get; init; } = "1.0";

    /// <summary>Remote-configuration values served to clients.</summary>
    public IReadOnlyDictionary<string, string> RemoteConfig { get; init; } =
        new Dictionary<string, string> { ["stops"] = "3" };

    /// <summary>The house ads served per ad-unit id.</summary>
    public IReadOnlyDictionary<string, HouseAd> HouseAds { get; init; } = Zentaro.Server.HouseAds.Defaults;

    /// <summary>Receives the one-line request logs; null writes them to the console.</summary>
    public Action<string>? Log { get; init; }
}
