using System.Diagnostics;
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
    /// installed one is current). Its request lines go to the game's log. A database file that is not a database
    /// is set aside (renamed, never deleted) and made anew.
    /// </summary>
    public static async Task<RunningServer> StartAsync(string dataDirectory, string accessCode, string publishedVersion)
    {
        Directory.CreateDirectory(dataDirectory);
        string database = Path.Combine(dataDirectory, DatabaseFileName);
        if (Damage(database) is { } damage)
        {
            string aside = SetAside(database);
            Log.Warning($"The local services' database {database} is damaged ({damage}); it was moved to {aside} and a new one is made.");
        }

        return await StartOnceAsync(database, accessCode, publishedVersion).ConfigureAwait(false);
    }

    /// <summary>What is wrong with an existing database file, or null when it reads as a sound database (or is absent).</summary>
    internal static string? Damage(string database)
    {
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

    private static async Task<RunningServer> StartOnceAsync(string database, string accessCode, string publishedVersion)
    {
        var clock = Stopwatch.StartNew();
        var server = await ServicesApp.StartAsync(new ServerOptions
        {
            // Exactly this address: the host reads no settings of its own that could widen it.
            Urls = "http://127.0.0.1:0",
            HostSettings = false,
            DatabasePath = database,
            AccessCode = accessCode,
            PublishedVersion = publishedVersion,
            Log = line => Log.Info("services: " + line),
        }).ConfigureAwait(false);
        Log.Info($"Embedded services listening on {server.BaseAddress} (started in {clock.ElapsedMilliseconds} ms).");
        return server;
    }

    private static string SetAside(string database)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMddTHHmmss", System.Globalization.CultureInfo.InvariantCulture);
        string aside = $"{database}.damaged-{stamp}";
        SqliteConnection.ClearAllPools();
        foreach (string suffix in new[] { "", "-wal", "-shm" })
        {
            if (File.Exists(database + suffix)) File.Move(database + suffix, aside + suffix, overwrite: true);
        }

        return aside;
    }
}
