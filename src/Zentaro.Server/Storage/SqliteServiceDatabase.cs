using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Zentaro.Server.Storage;

/// <summary>One SQLite file in write-ahead-log mode: readers never wait for the writer, and a commit is one
/// append to the log (synchronous NORMAL), which keeps every committed row through a process crash.</summary>
public sealed class SqliteServiceDatabase : ServiceDatabase
{
    private readonly string _connectionString;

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
        if (Directory.Exists(fullPath))
        {
            throw new ServerSettingException(setting, $"'{fullPath}' is a folder, not a database file");
        }

        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = fullPath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            DefaultTimeout = 30,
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
    }

    /// <inheritdoc />
    public override DatabaseEngine Engine => DatabaseEngine.Sqlite;

    /// <inheritdoc />
    public override DbConnection Open()
    {
        var connection = new SqliteConnection(_connectionString);
        connection.Open();
        using var command = connection.Command("PRAGMA synchronous = NORMAL;");
        command.ExecuteNonQuery();
        return connection;
    }

    /// <inheritdoc />
    public override ValueTask<DbConnection> OpenAsync(CancellationToken ct = default) => ValueTask.FromResult(Open());

    /// <inheritdoc />
    protected override void LockForMigration(DbConnection connection, DbTransaction transaction)
    {
        // Microsoft.Data.Sqlite begins transactions IMMEDIATE: the write lock is already held.
    }

    /// <inheritdoc />
    protected override void Dispose(bool disposing)
    {
        // Pooled connections keep the file open; releasing this file's pool lets a test delete its folder.
        using var connection = new SqliteConnection(_connectionString);
        SqliteConnection.ClearPool(connection);
    }
}
