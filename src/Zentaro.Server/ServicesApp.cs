namespace Zentaro.Server;

/// <summary>Builds and starts the services app: web leaderboard, geolocation, published version, diagnostics,
/// remote configuration and analytics, all kept in one SQLite file.</summary>
public static class ServicesApp
{
    /// <summary>Builds the app without starting it. <paramref name="args"/> reach the host's own settings
    /// (for example Kestrel options); the services themselves take everything from <paramref name="options"/>.</summary>
    public static WebApplication Build(ServerOptions options, string[]? args = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        // Validate every setting before any port or file is touched.
        var accessCode = new AccessCode(options.AccessCode);
        var country = CountryInfo.Resolve(options.CountryCode);

        // Opening SQLite (native library load, schema) overlaps with building the host.
        var databaseReady = Task.Run(() =>
        {
            var database = new ServiceDatabase(options.DatabasePath);
            new RemoteConfigEndpoint(database).Seed(options.RemoteConfig);
            return database;
        });

        // The slim builder leaves out what these endpoints never use, which keeps in-process start-up short;
        // the settings file is not watched for changes.
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
        {
            Args = [.. args ?? [], "--hostBuilder:reloadConfigOnChange=false"],
            ContentRootPath = AppContext.BaseDirectory,
        });
        builder.WebHost.UseKestrelHttpsConfiguration();
        builder.WebHost.UseUrls(options.Urls);
        builder.WebHost.ConfigureKestrel(kestrel => kestrel.AddServerHeader = false);
        builder.Logging.ClearProviders();
        builder.Logging.AddSimpleConsole(console => console.SingleLine = true);
        // The framework's own per-request information lines would double our one line per request.
        builder.Logging.AddFilter("Microsoft", LogLevel.Warning);

        var app = builder.Build();

        ServiceDatabase database;
        try
        {
            database = databaseReady.GetAwaiter().GetResult();
        }
        catch
        {
            ((IDisposable)app).Dispose();
            throw;
        }

        var leaderboard = new LeaderboardEndpoint(new LeaderboardStore(database), accessCode);
        var geolocation = new GeolocationEndpoint(country);
        var version = new VersionFileEndpoint(options.PublishedVersion);
        var diagnostics = new DiagnosticsEndpoint(database);
        var remoteConfig = new RemoteConfigEndpoint(database);
        var analytics = new AnalyticsEndpoint(database);
        var houseAds = new HouseAdsEndpoint(options.HouseAds);

        var log = new RequestLog(options.Log ?? Console.WriteLine);
        app.Use(log.InvokeAsync);

        app.MapGet(LeaderboardEndpoint.Pattern, leaderboard.HandleAsync);
        app.MapPost(GeolocationEndpoint.Pattern, geolocation.HandleAsync);
        app.MapMethods(VersionFileEndpoint.Pattern, [HttpMethods.Get, HttpMethods.Post], version.HandleAsync);
        app.MapPut(DiagnosticsEndpoint.Pattern, diagnostics.HandleAsync);
        app.MapGet(RemoteConfigEndpoint.Pattern, remoteConfig.HandleAsync);
        app.MapPost(AnalyticsEndpoint.Pattern, analytics.PostAsync);
        app.MapGet(AnalyticsEndpoint.Pattern, analytics.ListAsync);
        app.MapGet(HouseAdsEndpoint.Pattern, houseAds.HandleAsync);
        return app;
    }

    /// <summary>Builds and starts the app; returns once it is listening, with the bound address resolved.</summary>
    public static async Task<RunningServer> StartAsync(ServerOptions options, CancellationToken ct = default)
    {
        var app = Build(options);
        try
        {
            await app.StartAsync(ct);
        }
        catch
        {
            await app.DisposeAsync();
            throw;
        }

        return new RunningServer(app);
    }
}
