using System.Collections.Concurrent;
using Zentaro.Server.Storage;

namespace Zentaro.Server.Tests;

/// <summary>A real services app on a free loopback port, with its database in a fresh temporary folder (SQLite)
/// or a fresh database of the test cluster (PostgreSQL).</summary>
internal sealed class LocalServer : IAsyncDisposable
{
    public const string Code = "s3cret-code";

    private readonly string _folder;

    private LocalServer(string folder, RunningServer server, ConcurrentQueue<string> logs, ServerOptions options)
    {
        _folder = folder;
        Server = server;
        Logs = logs;
        Options = options;
        Client = new HttpClient { BaseAddress = server.BaseAddress };
    }

    public RunningServer Server { get; }
    public HttpClient Client { get; }
    public ConcurrentQueue<string> Logs { get; }
    public ServerOptions Options { get; }
    public string DatabasePath => Path.Combine(_folder, "services.db");

    /// <summary>Options for a test server on SQLite, or on a new database of <paramref name="cluster"/>.</summary>
    public static ServerOptions TestOptions(string folder, PostgresCluster? cluster = null) => new()
    {
        Urls = "http://127.0.0.1:0",
        Database = cluster is null ? DatabaseEngine.Sqlite : DatabaseEngine.Postgres,
        DatabasePath = Path.Combine(folder, "services.db"),
        ConnectionString = cluster?.CreateDatabase(),
        AccessCode = Code,
        CountryCode = "DE",
        TableCacheLifetime = TimeSpan.Zero,
        DailyRankCopyLifetime = TimeSpan.Zero,
    };

    public static async Task<LocalServer> StartAsync(Func<ServerOptions, ServerOptions>? configure = null, PostgresCluster? cluster = null)
    {
        var folder = Path.Combine(Path.GetTempPath(), "zentaro-server-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var logs = new ConcurrentQueue<string>();
        var options = TestOptions(folder, cluster) with { Log = logs.Enqueue };
        options = configure?.Invoke(options) ?? options;
        var server = await ServicesApp.StartAsync(options);
        return new LocalServer(folder, server, logs, options);
    }

    /// <summary>A second instance on the same database.</summary>
    public Task<LocalServer> StartTwinAsync() => StartTwinAsync(this);

    /// <summary>A second instance on <paramref name="original"/>'s database, its options changed by <paramref name="configure"/>.</summary>
    public static async Task<LocalServer> StartTwinAsync(LocalServer original, Func<ServerOptions, ServerOptions>? configure = null)
    {
        var logs = new ConcurrentQueue<string>();
        var options = original.Options with { Log = logs.Enqueue };
        options = configure?.Invoke(options) ?? options;
        return new LocalServer(Path.Combine(original._folder, "twin"), await ServicesApp.StartAsync(options), logs, options);
    }

    /// <summary>A request whose path and query go out byte for byte as written, escapes included.</summary>
    public HttpRequestMessage Raw(HttpMethod method, string pathAndQuery) =>
        new(method, new Uri(Server.BaseAddress + pathAndQuery.TrimStart('/'),
            new UriCreationOptions { DangerousDisablePathAndQueryCanonicalization = true }));

    public async Task<(int Status, string Body)> GetRawAsync(string pathAndQuery)
    {
        using var response = await Client.SendAsync(Raw(HttpMethod.Get, pathAndQuery));
        return ((int)response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    public Task<(int Status, string Body)> AddAsync(string name, string score, string seconds, string shortText, string code = Code) =>
        GetRawAsync($"/lb/{code}/add-pipe/{name}/{score}/{seconds}/{shortText}");

    public Task<(int Status, string Body)> PipeAsync(string code = Code) => GetRawAsync($"/lb/{code}/pipe");

    /// <summary>The log lines, once <paramref name="count"/> have arrived: a line is written just after its reply.</summary>
    public async Task<string[]> LogsAsync(int count)
    {
        for (var i = 0; i < 200 && Logs.Count < count; i++)
        {
            await Task.Delay(10);
        }

        return Logs.ToArray();
    }

    /// <summary>Reads a column of every row straight from the database, beside the server.</summary>
    public List<object> Column(string sql)
    {
        using var database = OpenDatabase();
        using var connection = database.Open();
        using var command = connection.Command(sql);
        using var reader = command.ExecuteReader();
        var values = new List<object>();
        while (reader.Read())
        {
            values.Add(reader.GetValue(0));
        }

        return values;
    }

    /// <summary>The server's database, opened a second time.</summary>
    public ServiceDatabase OpenDatabase() => Options.Database == DatabaseEngine.Sqlite
        ? new SqliteServiceDatabase(Options.DatabasePath)
        : new PostgresServiceDatabase(Options.ConnectionString!);

    public async ValueTask DisposeAsync()
    {
        Client.Dispose();
        // The server's database releases its own pool as it closes. Clearing every pool would also take
        // connections from the servers of tests running alongside, even one just being opened.
        await Server.DisposeAsync();
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
            // A file still held open only leaves a stray temp folder behind.
        }
    }
}
