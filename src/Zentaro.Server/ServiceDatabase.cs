/*
 * Keeps the services' rows in a single SQLite file. The constructor prepares the folder, the file
 * and the tables before it returns, so a caller can query at once through Open. The connection
 * string is the only state and never changes afterwards; each caller gets a connection of its own
 * and must dispose it, which hands it back to the pool.
 */
using Microsoft.Data.Sqlite;

namespace Zentaro.Server;

/// <summary>The SQLite file behind every service: creates the schema once and hands out pooled connections.</summary>
internal sealed class ServiceDatabase
{
    /// <summary>
    /// Runs at each construction, so every statement must be repeatable. IF NOT EXISTS leaves an
    /// existing table as it is: editing a column here does not alter files already created. The
    /// primary key on name allows one leaderboard row per name.
    /// </summary>
    private const string Schema = """
        PRAGMA journal_mode = WAL;
        CREATE TABLE IF NOT EXISTS leaderboard (
            name       TEXT    NOT NULL PRIMARY KEY,
            score      INTEGER NOT NULL,
            seconds    INTEGER NOT NULL,
            short_text TEXT    NOT NULL,
            date       TEXT    NOT NULL
        );
        CREATE INDEX IF NOT EXISTS leaderboard_by_score ON leaderboard (score DESC);
        CREATE TABLE IF NOT EXISTS diagnostics (
            id          INTEGER PRIMARY KEY AUTOINCREMENT,
            received_at TEXT    NOT NULL,
            body        BLOB    NOT NULL
        );
        CREATE TABLE IF NOT EXISTS remote_config (
            key   TEXT NOT NULL PRIMARY KEY,
            value TEXT NOT NULL
        );
        CREATE TABLE IF NOT EXISTS analytics_events (
            id          INTEGER PRIMARY KEY AUTOINCREMENT,
            received_at TEXT    NOT NULL,
            name        TEXT    NOT NULL
        );
        """;

    private readonly string _connectionString;

    public ServiceDatabase(string path)
    {
        // Resolved once, so a later change of working directory cannot point new connections at
        // another file.
        var fullPath = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(fullPath);
        // SQLite creates a missing file but not a missing folder.
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = fullPath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
        }.ToString();

        using var connection = Open();
        using var command = connection.CreateCommand();
        command.CommandText = Schema;
        command.ExecuteNonQuery();
    }

    /// <summary>An open connection; WAL with NORMAL sync keeps a commit to one write without losing
    /// committed rows on a process crash.</summary>
    public SqliteConnection Open()
    {
        var connection = new SqliteConnection(_connectionString);
        connection.Open();
        using var command = connection.CreateCommand();
        // Unlike WAL mode, which the file itself remembers, this setting belongs to the connection
        // and has to be issued on each open.
        command.CommandText = "PRAGMA synchronous = NORMAL;";
        command.ExecuteNonQuery();
        return connection;
    }

    /// <summary>Date text stored with every row: UTC, "yyyy-MM-dd HH:mm:ss".</summary>
    public static string Now() =>
        DateTime.UtcNow.ToString("yyyy-MM-dd HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture);
}
