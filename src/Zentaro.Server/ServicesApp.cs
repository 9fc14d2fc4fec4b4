using System.Diagnostics.CodeAnalysis;
using System.Net;
using System.Runtime.CompilerServices;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.HttpOverrides;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Zentaro.Game.Contracts;
using Zentaro.Server.Storage;

namespace Zentaro.Server;

/// <summary>Builds and starts the services app: web leaderboard, geolocation, published version, diagnostics,
/// remote configuration and analytics, kept in SQLite or PostgreSQL.</summary>
public static class ServicesApp
{
    /// <summary>Every feature's tables. A feature with tables of its own adds its module here.</summary>
    public static IReadOnlyList<SchemaModule> Schemas { get; } =
    [
        LeaderboardStore.Schema,
        DiagnosticsEndpoint.Schema,
        RemoteConfigEndpoint.Schema,
        AnalyticsEndpoint.Schema,
        IpRangeTable.Schema,
        Daily.DailyStore.Schema,
        GamesServiceStore.Schema,
    ];

    private const string UrlsSetting = "Server:Urls (or urls, --urls, ASPNETCORE_URLS)";
    private const string AddsPolicy = "adds";
    private const string WritesPolicy = "writes";
    private const string ReadsPolicy = "reads";
    private const string DiagnosticsPolicy = "diagnostics";

    /// <summary>Builds the app without starting it. <paramref name="args"/> reach the host's own settings
    /// (for example Kestrel options); the services themselves take everything from <paramref name="options"/>.</summary>
    /// <exception cref="ServerSettingException">A setting cannot work; nothing has been started.</exception>
    public static WebApplication Build(ServerOptions options, string[]? args = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        return Build(() => options.HostSettings ? CreateBuilder(args ?? []) : CreateIsolatedBuilder(), options);
    }

    /// <summary>Builds the standalone server from its settings: zentaro-server.json beside the program, then
    /// the environment, then the command line (every usual ASP.NET Core key too: urls, Kestrel, Logging).</summary>
    /// <exception cref="ServerSettingException">A setting cannot work; nothing has been started.</exception>
    public static WebApplication BuildStandalone(string[] args)
    {
        WebApplicationBuilder builder;
        try
        {
            builder = CreateBuilder(args);
            ServerConfiguration.AddServerSources(builder.Configuration, args);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException or FormatException)
        {
            // A settings file that cannot be read or parsed, or a command line the parser refuses.
            throw new ServerSettingException(ServerConfiguration.FileName + " (or the command line)", $"cannot be read: {e.GetBaseException().Message}");
        }

        return Build(() => builder, ServerConfiguration.ToOptions(builder.Configuration));
    }

    /// <summary>Builds and starts the app; returns once it is listening, with the bound address resolved.</summary>
    /// <exception cref="ServerSettingException">A setting cannot work (also: the address is in use).</exception>
    public static async Task<RunningServer> StartAsync(ServerOptions options, CancellationToken ct = default)
    {
        var app = Build(options);
        await StartListeningAsync(app, ct);
        return new RunningServer(app);
    }

    /// <summary>Starts a built app; an address that cannot be bound is reported as the setting it came from.</summary>
    public static async Task StartListeningAsync(WebApplication app, CancellationToken ct = default)
    {
        ArgumentNullException.ThrowIfNull(app);
        try
        {
            await app.StartAsync(ct);
        }
        catch (IOException e)
        {
            await app.DisposeAsync();
            throw new ServerSettingException(UrlsSetting, $"cannot be listened on: {e.Message}");
        }
        catch (Exception e) when (e is FormatException or ArgumentException or InvalidOperationException)
        {
            // Kestrel's word for an address it cannot parse ("notaurl", a port past 65535, no scheme).
            await app.DisposeAsync();
            throw new ServerSettingException(UrlsSetting, $"is not an address to listen on: {e.Message}");
        }
        catch
        {
            await app.DisposeAsync();
            throw;
        }
    }

    // No settings file, environment variable or argument reaches this host: hosted inside another program, it
    // must not take that program's appsettings.json (or a Kestrel section in it) for its own.
    private static WebApplicationBuilder CreateIsolatedBuilder()
    {
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions { ContentRootPath = AppContext.BaseDirectory });
        builder.WebHost.UseKestrelCore();
        builder.Services.AddRoutingCore();
        return builder;
    }

    private static WebApplicationBuilder CreateBuilder(string[] args) =>
        // The slim builder leaves out what these endpoints never use, which keeps in-process start-up short;
        // the settings file is not watched for changes.
        WebApplication.CreateSlimBuilder(new WebApplicationOptions
        {
            Args = [.. args, "--hostBuilder:reloadConfigOnChange=false"],
            ContentRootPath = AppContext.BaseDirectory,
        });

    // The builder is made after the database has begun to open, so that the two overlap.
    private static WebApplication Build(Func<WebApplicationBuilder> makeBuilder, ServerOptions options)
    {
        // Validate every setting before any port or file is touched.
        if (string.IsNullOrEmpty(options.AccessCode))
        {
            throw new ServerSettingException("WebLeaderboard:AccessCode",
                "is empty; give the leaderboard a private access code of its own");
        }

        var accessCode = new AccessCode(options.AccessCode);
        var country = CountryInfo.Resolve(options.CountryCode);
        var proxies = new TrustedProxies(options.TrustedProxies);
        var blockList = BlockList.Load(options.BlockListFile);
        if (options.TopRows is < 1 or > 10_000)
        {
            throw new ServerSettingException("Leaderboard:TopRows", $"{options.TopRows} is outside 1..10000");
        }

        // Opening the database (native library load, schema) overlaps with building the host.
        var databaseReady = Task.Run(() =>
        {
            var database = OpenDatabase(options);
            try
            {
                database.Migrate(Schemas);
                new RemoteConfigEndpoint(database).Seed(options.RemoteConfig);
                options.StorageOpened?.Invoke();
                return database;
            }
            catch
            {
                database.Dispose();
                throw;
            }
        });

        var builder = makeBuilder();
        builder.WebHost.UseKestrelHttpsConfiguration();
        if (options.ListenSocket is { } socket)
        {
            // Kestrel serves the socket it is handed instead of binding one of its own.
            builder.WebHost.UseSockets(transport => transport.CreateBoundListenSocket = _ => socket);
        }
        else if (options.Urls is not null)
        {
            builder.WebHost.UseUrls(options.Urls);
        }

        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            if (options.ListenSocket?.LocalEndPoint is IPEndPoint bound)
            {
                kestrel.Listen(bound);
            }

            kestrel.AddServerHeader = false;
            // Nothing the game sends is large: requests are a line and a few headers, bodies at most a diagnostic
            // upload; endpoints that take more raise the body limit for their own requests.
            kestrel.Limits.MaxRequestBodySize = 64 * 1024;
            kestrel.Limits.MaxRequestLineSize = 8 * 1024;
            kestrel.Limits.MaxRequestHeadersTotalSize = 16 * 1024;
            // A client that stops part-way through its headers or body is answered 408 and let go, instead of
            // holding a connection and a request open.
            kestrel.Limits.RequestHeadersTimeout = TimeSpan.FromSeconds(10);
            kestrel.Limits.MinRequestBodyDataRate = new MinDataRate(bytesPerSecond: 240, gracePeriod: TimeSpan.FromSeconds(5));
            kestrel.Limits.KeepAliveTimeout = TimeSpan.FromSeconds(60);
        });
        builder.Logging.ClearProviders();
        if (options.LoggerProvider is { } provider)
        {
            builder.Logging.AddProvider(provider);
        }
        else if (options.JsonLogs)
        {
            builder.Logging.AddJsonConsole(json =>
            {
                json.TimestampFormat = "yyyy-MM-ddTHH:mm:ss.fffZ";
                json.UseUtcTimestamp = true;
            });
        }
        else
        {
            builder.Logging.AddSimpleConsole(console =>
            {
                console.SingleLine = true;
                console.TimestampFormat = "yyyy-MM-ddTHH:mm:ss.fffZ ";
                console.UseUtcTimestamp = true;
            });
        }

        // The framework's own per-request information lines would double our one line per request.
        builder.Logging.AddFilter("Microsoft", LogLevel.Warning);
        // A start that fails is said in one line on standard error by the program; the host's own report of it
        // would be a stack trace on standard output.
        builder.Logging.AddFilter("Microsoft.Extensions.Hosting.Internal.Host", LogLevel.Critical);
        // A failing readiness check would log an error at every probe; the database's watch says it once.
        builder.Logging.AddFilter("Microsoft.Extensions.Diagnostics.HealthChecks", LogLevel.None);

        var failures = new FailedAttempts(options.Limits);
        builder.Services.AddSingleton(failures);
        builder.Services.AddSingleton(_ => databaseReady.GetAwaiter().GetResult());
        builder.Services.AddSingleton(sp => new LeaderboardWriter(sp.GetRequiredService<ServiceDatabase>()));
        builder.Services.AddSingleton(sp => new DatabaseWatch(sp.GetRequiredService<ServiceDatabase>(),
            sp.GetRequiredService<ILoggerFactory>().CreateLogger("Zentaro.Server.Database"), options.Clock));
        builder.Services.AddSingleton(sp => new LeaderboardStore(sp.GetRequiredService<ServiceDatabase>(),
            sp.GetRequiredService<LeaderboardWriter>(), options.TopRows, options.TableCacheLifetime,
            sp.GetRequiredService<DatabaseWatch>(), options.Clock));
        builder.Services.AddSingleton(new OperatorAccess(options.OperatorKey, failures));
        HealthChecks.Add(builder.Services);
        if (options.Limits is { } limits)
        {
            AddRateLimits(builder.Services, limits);
        }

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

        // The container disposes the writer (draining its queue) before the database it was made from.
        app.Lifetime.ApplicationStopped.Register(failures.Dispose);

        var store = app.Services.GetRequiredService<LeaderboardStore>();
        var operatorAccess = app.Services.GetRequiredService<OperatorAccess>();
        var ranges = new IpRangeTable(database);
        var leaderboard = new LeaderboardEndpoint(store, accessCode, failures, blockList, options);
        var geolocation = new GeolocationEndpoint(country, options.CountryHeader, proxies, ranges);
        var version = new VersionFileEndpoint(options.PublishedVersion);
        var storePage = new StorePageEndpoint(options.PublishedVersion);
        var diagnostics = new DiagnosticsEndpoint(database, options.DiagnosticsMaxBytes);
        var remoteConfig = new RemoteConfigEndpoint(database);
        var analytics = new AnalyticsEndpoint(database);
        var houseAds = new HouseAdsEndpoint(options.HouseAds);
        var gamesStore = new GamesServiceStore(database, app.Services.GetRequiredService<DatabaseWatch>(), options.Clock, options.TableCacheLifetime);
        var games = new GamesServiceEndpoints(gamesStore, options.GamesLeaderboards, options.MaxScore);
        var dailyStore = new Daily.DailyStore(database, app.Services.GetRequiredService<DatabaseWatch>(), options.Clock,
            options.TableCacheLifetime, options.DailyRankCopyLifetime);

        var log = new RequestLog(app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Zentaro.Server.Requests"),
            options.Log, options.AccessCode, app.Services.GetRequiredService<DatabaseWatch>());
        app.Use(log.InvokeAsync);
        app.Use(Http.ReplyHeaders.InvokeAsync);
        app.Use(Http.HeadAsGet.InvokeAsync);
        app.Use(Http.ChunkedBody.InvokeAsync);
        app.Use(Http.FormCharset.InvokeAsync);
        if (!proxies.IsEmpty)
        {
            UseTrustedForwarding(app, proxies);
        }

        // After the forwarding: the scheme a write's Origin is compared with is the one the client used.
        app.Use(Http.OriginRule.InvokeAsync);
        // Routing comes after the steps above, so that a HEAD finds the GET endpoint.
        app.UseRouting();

        if (options.Limits is not null)
        {
            app.UseRateLimiter();
        }

        HealthChecks.Map(app);
        app.MapGet(LeaderboardEndpoint.Pattern, leaderboard.HandleAsync);
        Limit(app.MapGet(LeaderboardEndpoint.AddPattern, leaderboard.HandleAsync), options, AddsPolicy);
        Limit(app.MapPost(GeolocationEndpoint.Pattern, geolocation.HandleAsync), options, WritesPolicy);
        app.MapMethods(VersionFileEndpoint.Pattern, [HttpMethods.Get, HttpMethods.Post], version.HandleAsync);
        app.MapGet(StoreRoutes.Details, storePage.HandleAsync);
        Limit(app.MapPut(DiagnosticsEndpoint.Pattern, diagnostics.HandleAsync), options, DiagnosticsPolicy);
        app.MapGet(RemoteConfigRoutes.Values, remoteConfig.HandleAsync);
        Limit(app.MapPost(RemoteConfigRoutes.Events, analytics.PostAsync), options, WritesPolicy);
        app.MapGet(RemoteConfigRoutes.Events, async context =>
        {
            if (await operatorAccess.AllowAsync(context))
            {
                await analytics.ListAsync(context);
            }
        });
        new ModerationEndpoints(operatorAccess, store, ranges).Map(app);
        app.MapGet(HouseAdRoutes.Ad, houseAds.HandleAsync);
        MapDaily(app, dailyStore, accessCode, failures, options);
        Limit(app.MapPost(GamesServiceRoutes.Players, games.RegisterAsync), options, WritesPolicy);
        Limit(app.MapPut(GamesServiceRoutes.Me, games.SignInAsync), options, WritesPolicy);
        Limit(app.MapPost(GamesServiceRoutes.Scores, games.ReportAsync), options, AddsPolicy);
        Limit(app.MapGet(GamesServiceRoutes.Scores, games.TopAsync), options, ReadsPolicy);
        Limit(app.MapGet(GamesServiceRoutes.Players, games.ProfilesAsync), options, ReadsPolicy);
        var assets = new Pages.PageAssets(options.FlagsFolder ?? Pages.PageAssets.DefaultFlagsFolder);
        assets.Map(app);
        new Pages.LeaderboardPage(store, dailyStore, gamesStore, GamesBoardShown(options), assets).Map(app);
        new Pages.OperatorPage(operatorAccess, new Pages.OperatorSession(options.OperatorKey, options.Clock), store, database).Map(app);
        return app;
    }

    // The page shows the game's own games-service board when it is served, else the first configured one.
    private static string GamesBoardShown(ServerOptions options) =>
        options.GamesLeaderboards.Contains(ServerOptions.DefaultGamesLeaderboard)
            ? ServerOptions.DefaultGamesLeaderboard
            : options.GamesLeaderboards.Order(StringComparer.Ordinal).FirstOrDefault() ?? ServerOptions.DefaultGamesLeaderboard;

    private static void MapDaily(WebApplication app, Daily.DailyStore store, AccessCode accessCode, FailedAttempts failures, ServerOptions options)
    {
        var verifier = new Daily.ReplayVerifier(options.Daily);
        app.Lifetime.ApplicationStopped.Register(verifier.Dispose);
        var daily = new Daily.DailyEndpoints(store, verifier, accessCode, failures, options.Daily, app.Services.GetRequiredService<DatabaseWatch>());
        Limit(app.MapPost(DailyBoardRoutes.Submit, daily.SubmitAsync), options, WritesPolicy);
        Limit(app.MapGet(DailyBoardRoutes.Top, daily.TopAsync), options, ReadsPolicy);
        Limit(app.MapGet(DailyBoardRoutes.Rank, daily.RankAsync), options, ReadsPolicy);
        Limit(app.MapGet(DailyBoardRoutes.Replay, daily.ReplayAsync), options, ReadsPolicy);
    }

    /// <summary>
    /// The switch a program that embeds the services on SQLite alone (the game) turns off, so that trimming and
    /// native compilation leave Npgsql out of it: about 1.5 MB of machine code and its type data.
    /// </summary>
    private const string PostgresSwitch = "Zentaro.Server.PostgresSupport";

    [FeatureSwitchDefinition(PostgresSwitch)]
    private static bool PostgresSupported => !AppContext.TryGetSwitch(PostgresSwitch, out bool on) || on;

    // Kept apart so that the SQLite-only embedded use never loads Npgsql.
    private static ServiceDatabase OpenDatabase(ServerOptions options) =>
        options.Database == DatabaseEngine.Postgres ? OpenPostgres(options) : new SqliteServiceDatabase(options.DatabasePath);

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static ServiceDatabase OpenPostgres(ServerOptions options) => PostgresSupported
        ? new PostgresServiceDatabase(options.ConnectionString ?? "")
        : throw new NotSupportedException("This program's services keep their data in SQLite only; the standalone server (zentaro-server) serves from PostgreSQL.");

    private static void UseTrustedForwarding(WebApplication app, TrustedProxies proxies)
    {
        // The connection's own peer is kept for the checks that must know who sent the headers.
        app.Use((context, next) =>
        {
            context.Features.Set(new PeerAddress(context.Connection.RemoteIpAddress));
            return next(context);
        });
        var forwarding = new ForwardedHeadersOptions
        {
            ForwardedHeaders = ForwardedHeaders.XForwardedFor | ForwardedHeaders.XForwardedProto,
            // Walk back through every trusted hop to the first address that is not a trusted proxy.
            ForwardLimit = null,
        };
        // The defaults trust loopback; only the listed proxies are trusted here.
        forwarding.KnownIPNetworks.Clear();
        forwarding.KnownProxies.Clear();
        foreach (var address in proxies.Addresses)
        {
            forwarding.KnownProxies.Add(address);
        }

        foreach (var network in proxies.Networks)
        {
            forwarding.KnownIPNetworks.Add(network);
        }

        app.UseForwardedHeaders(forwarding);
    }

    private static void AddRateLimits(IServiceCollection services, RequestLimits limits) =>
        services.AddRateLimiter(rate =>
        {
            rate.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            rate.OnRejected = (rejected, _) =>
            {
                var after = rejected.Lease.TryGetMetadata(MetadataName.RetryAfter, out var retryAfter) ? retryAfter : limits.Window;
                return new ValueTask(FailedAttempts.WriteTooManyAsync(rejected.HttpContext, after));
            };
            rate.AddPolicy(AddsPolicy, context => PerClient(context, limits.Adds, limits.Window));
            rate.AddPolicy(WritesPolicy, context => PerClient(context, limits.Writes, limits.Window));
            rate.AddPolicy(ReadsPolicy, context => PerClient(context, limits.Reads, limits.Window));
            rate.AddPolicy(DiagnosticsPolicy, context => PerClient(context, limits.Diagnostics, limits.Window));
        });

    private static RateLimitPartition<string> PerClient(HttpContext context, int permits, TimeSpan window) =>
        RateLimitPartition.GetFixedWindowLimiter(PeerAddress.ClientKey(context),
            _ => new FixedWindowRateLimiterOptions { PermitLimit = permits, Window = window, QueueLimit = 0 });

    private static void Limit(IEndpointConventionBuilder endpoint, ServerOptions options, string policy)
    {
        if (options.Limits is not null)
        {
            endpoint.RequireRateLimiting(policy);
        }
    }
}
