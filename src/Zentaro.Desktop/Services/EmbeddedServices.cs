using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using Microsoft.Data.Sqlite;
using Zentaro.Engine;
using Zentaro.Server;

namespace Zentaro.Desktop.Services;

/// <summary>
/// The services app run inside the program on a free loopback port, for when the settings name no service: the
/// game then has a leaderboard, a country and an up-to-date version offline. It reads none of the program's
/// settings files and listens on loopback only.
/// </summary>
public static class EmbeddedServices
{
    /// <summary>The database file in the data directory.</summary>
    public const string DatabaseFileName = "services.db";

    // SQLite's result codes for a file that is not (or no longer) a database.
    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;

    /// <summary>
    /// Starts the app with its database in <paramref name="dataDirectory"/>, the leaderboard's access code
    /// <paramref name="accessCode"/> and <paramref name="publishedVersion"/> as the published version (so the
    /// installed one is current), and returns at once: the loopback socket listens already, so its address holds
    /// and a request sent before the app serves waits for it. The rest (the database, the web host) starts in the
    /// background. Its request lines go to the game's log. A database file that is not a database is set aside
    /// (renamed, never deleted) and made anew.
    /// </summary>
    /// <exception cref="SocketException">No loopback socket can be had; nothing has been started.</exception>
    public static EmbeddedStart Start(string dataDirectory, string accessCode, string publishedVersion)
    {
        var clock = Stopwatch.StartNew();
        var socket = ListenOnLoopback();
        var address = new Uri($"http://127.0.0.1:{((IPEndPoint)socket.LocalEndPoint!).Port}/");
        var storage = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var running = Task.Run(async () =>
        {
            try
            {
                Directory.CreateDirectory(dataDirectory);
                string database = Path.Combine(dataDirectory, DatabaseFileName);
                if (Damage(database) is { } damage)
                {
                    string? aside = MoveAside(database);
                    Log.Warning($"The local services' database {database} is damaged ({damage}); it was moved to {aside} and a new one is made.");
                }

                var server = await ServicesApp.StartAsync(Options(database, accessCode, publishedVersion, socket, () => storage.TrySetResult())).ConfigureAwait(false);
                Log.Info($"Embedded services listening on {server.BaseAddress} (started in {clock.ElapsedMilliseconds} ms).");
                return server;
            }
            catch (Exception e)
            {
                // Closed, the socket turns away the connections waiting in it instead of leaving them to time out.
                socket.Dispose();
                storage.TrySetException(e);
                throw;
            }
        });
        return new EmbeddedStart(address, storage.Task, running);
    }

    /// <summary>Starts the app as <see cref="Start"/> does and returns once it serves.</summary>
    public static async Task<RunningServer> StartAsync(string dataDirectory, string accessCode, string publishedVersion) =>
        await Start(dataDirectory, accessCode, publishedVersion).Running.ConfigureAwait(false);

    /// <summary>What is wrong with an existing database file, or null when it reads as a sound database (or is absent).</summary>
    internal static string? Damage(string database)
    {
        // A folder, a pipe, a device or a link to nothing can never be opened as one; a pipe would even hold the
        // start up waiting for a writer.
        if (SmallFile.WhyUnusable(database) is { } unusable) return unusable;
        if (!File.Exists(database) || new FileInfo(database).Length == 0) return null;
        try
        {
            using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = database, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
            connection.Open();
            using var check = connection.CreateCommand();
            check.CommandText = "PRAGMA quick_check(1);";
            string? result = check.ExecuteScalar() as string;
            return result == "ok" ? null : $"integrity check: {result}";
        }
        catch (SqliteException e) when (e.SqliteErrorCode is SqliteCorrupt or SqliteNotADatabase)
        {
            return e.Message;
        }
        catch (SqliteException)
        {
            // Locked, unreadable, or a folder: not damage; the start says what it is.
            return null;
        }
    }

    /// <summary>An access code for a run whose settings give none; it lives in memory only.</summary>
    public static string MakeRunAccessCode() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));

    private static ServerOptions Options(string database, string accessCode, string publishedVersion, Socket socket, Action storageOpened) => new()
    {
        // Exactly this socket on loopback: the host reads no settings of its own that could widen it.
        ListenSocket = socket,
        Urls = null,
        HostSettings = false,
        DatabasePath = database,
        AccessCode = accessCode,
        PublishedVersion = publishedVersion,
        StorageOpened = storageOpened,
        Log = line => Log.Info("services: " + line),
        // The console is the headless run's result line; the framework's warnings belong in the game's log.
        LoggerProvider = GameLogProvider.Instance,
    };

    // A free port on loopback, taking connections from now on; they wait until the app accepts them.
    private static Socket ListenOnLoopback()
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        try
        {
            socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
            socket.Listen(512);
            return socket;
        }
        catch
        {
            socket.Dispose();
            throw;
        }
    }

    private static string? MoveAside(string database)
    {
        SqliteConnection.ClearAllPools();
        string? aside = SetAside.Move(database, "damaged");
        if (aside is null) return null;
        foreach (string suffix in new[] { "-wal", "-shm" })
        {
            if (File.Exists(database + suffix)) File.Move(database + suffix, aside + suffix, overwrite: false);
        }

        return aside;
    }
}
