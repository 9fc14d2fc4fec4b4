using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Zentaro.Server.Storage;

/// <summary>One SQLite file in write-ahead-log mode: readers never wait for the writer, and a commit is one
/// append to the log (synchronous NORMAL), which keeps every committed row through a process crash.
/// The log is copied back into the file by a background checkpoint five times a second, so that the commit that
/// fills the log (4,000 pages, about 16 MB; it then copies the rest and starts the log afresh) seldom has much
/// left to copy: adds rarely wait for a checkpoint, and the log stays bounded when writes never pause.</summary>
public sealed class SqliteServiceDatabase : ServiceDatabase
{
    private static readonly TimeSpan CheckpointInterval = TimeSpan.FromMilliseconds(200);
    private const int BusyTimeoutSeconds = 30;
    private const int BusyTimeoutMilliseconds = BusyTimeoutSeconds * 1000;

    private readonly string _connectionString;
    private readonly string _logPath;
    private DateTime _logWrittenAt;
    private int _checkpointing;
    private readonly Timer _checkpoints;

    /// <summary>Opens (or creates) the file at <paramref name="path"/>; its folder is created when missing.</summary>
    /// <exception cref="ServerSettingException">The path names a folder or cannot be opened.</exception>
    public SqliteServiceDatabase(string path)
    {
        const string setting = "Server:DatabasePath";
        if (string.IsNullOrWhiteSpace(path))
        {
            throw new ServerSettingException(setting, "is empty; name the SQLite file to keep the rows in");
        }

        var fullPath = Path.GetFullPath(path);
        _logPath = fullPath + "-wal";
        if (Directory.Exists(fullPath))
        {
            throw new ServerSettingException(setting, $"'{fullPath}' is a folder, not a database file");
        }

        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = fullPath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            DefaultTimeout = BusyTimeoutSeconds,
        }.ToString();

        try
        {
            var folder = Path.GetDirectoryName(fullPath);
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            using var connection = Open();
            using var command = connection.Command("PRAGMA journal_mode = WAL;");
            command.ExecuteNonQuery();
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            throw new ServerSettingException(setting, $"'{fullPath}' cannot be opened as a database: {e.Message}");
        }

        _checkpoints = new Timer(_ => CheckpointInBackground(), null, CheckpointInterval, CheckpointInterval);
    }

    /// <inheritdoc />
    public override DatabaseEngine Engine => DatabaseEngine.Sqlite;

    /// <inheritdoc />
    public override DbConnection Open()
    {
        var connection = new SqliteConnection(_connectionString);
        connection.Open();
        // A connection that meets another's write lock waits inside SQLite, which retries within a millisecond or
        // two of the lock's release; left to the client library, it would sleep 150 ms between tries.
        using var command = connection.Command($"PRAGMA busy_timeout = {BusyTimeoutMilliseconds}; PRAGMA synchronous = NORMAL; PRAGMA wal_autocheckpoint = 4000;");
        command.ExecuteNonQuery();
        return connection;
    }

    // A passive checkpoint copies what no reader still needs and never blocks the writer; a crash in between
    // only leaves a longer log, which the next open replays.
    private void CheckpointInBackground()
    {
        if (Interlocked.Exchange(ref _checkpointing, 1) != 0)
        {
            return;
        }

        try
        {
            // An idle database (the game's, most of the time) needs no checkpoint.
            var writtenAt = File.GetLastWriteTimeUtc(_logPath);
            if (writtenAt != _logWrittenAt)
            {
                _logWrittenAt = writtenAt;
                Checkpoint("PASSIVE");
            }
        }
        finally
        {
            Volatile.Write(ref _checkpointing, 0);
        }
    }

    private void Checkpoint(string mode)
    {
        try
        {
            using var connection = Open();
            using var command = connection.Command($"PRAGMA wal_checkpoint({mode});");
            command.ExecuteNonQuery();
        }
        catch (SqliteException)
        {
            // Busy or shutting down: the next checkpoint copies it.
        }
        catch (ObjectDisposedException)
        {
        }
    }

    /// <inheritdoc />
    public override ValueTask<DbConnection> OpenAsync(CancellationToken ct = default) => ValueTask.FromResult(Open());

    /// <inheritdoc />
    // Busy or locked past the wait, a failing disk, a full disk, a file that cannot be opened.
    public override bool IsOutage(Exception e) =>
        e is SqliteException { SqliteErrorCode: 5 or 6 or 10 or 13 or 14 };

    /// <inheritdoc />
    protected override void LockForMigration(DbConnection connection, DbTransaction transaction)
    {
        // Microsoft.Data.Sqlite begins transactions IMMEDIATE: the write lock is already held.
    }

    /// <inheritdoc />
    protected override void Dispose(bool disposing)
    {
        _checkpoints.Dispose();
        Checkpoint("TRUNCATE");
        // Pooled connections keep the file open; releasing this file's pool lets a test delete its folder.
        using var connection = new SqliteConnection(_connectionString);
        SqliteConnection.ClearPool(connection);
    }
}
