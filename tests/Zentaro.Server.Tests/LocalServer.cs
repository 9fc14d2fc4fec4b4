using System.Collections.Concurrent;
using Microsoft.Data.Sqlite;

namespace Zentaro.Server.Tests;

/// <summary>A real services app on a free loopback port with its database in a fresh temporary folder.</summary>
internal sealed class LocalServer : IAsyncDisposable
{
    public const string Code = "s3cret-code";

    private readonly string _folder;

    private LocalServer(string folder, RunningServer server, ConcurrentQueue<string> logs)
    {
        _folder = folder;
        Server = server;
        Logs = logs;
        Client = new HttpClient { BaseAddress = server.BaseAddress };
    }

    public RunningServer Server { get; }
    public HttpClient Client { get; }
    public ConcurrentQueue<string> Logs { get; }
    public string DatabasePath => Path.Combine(_folder, "services.db");

    public static async Task<LocalServer> StartAsync(Func<ServerOptions, ServerOptions>? configure = null)
    {
        var folder = Path.Combine(Path.GetTempPath(), "zentaro-server-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var logs = new ConcurrentQueue<string>();
        var options = new ServerOptions
        {
            Urls = "http://127.0.0.1:0",
            DatabasePath = Path.Combine(folder, "services.db"),
            AccessCode = Code,
            CountryCode = "DE",
            Log = logs.Enqueue,
        };
        var server = await ServicesApp.StartAsync(configure?.Invoke(options) ?? options);
        return new LocalServer(folder, server, logs);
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

    /// <summary>Reads a column of every row straight from the SQLite file.</summary>
    public List<object> Column(string sql)
    {
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = DatabasePath,
            Mode = SqliteOpenMode.ReadOnly,
            Pooling = false,
        }.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        using var reader = command.ExecuteReader();
        var values = new List<object>();
        while (reader.Read())
        {
            values.Add(reader.GetValue(0));
        }

        return values;
    }

    public async ValueTask DisposeAsync()
    {
        Client.Dispose();
        await Server.DisposeAsync();
        SqliteConnection.ClearAllPools();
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
