using System.Data.Common;
using Npgsql;

namespace Zentaro.Server.Storage;

/// <summary>A PostgreSQL database shared by any number of instances, through one Npgsql pool per instance.</summary>
public sealed class PostgresServiceDatabase : ServiceDatabase
{
    // An arbitrary key that names "the services' migration" among the database's advisory locks.
    private const long MigrationLockKey = 0x5A454E54;
    private const string Setting = "ConnectionStrings:Services";

    private readonly NpgsqlDataSource _source;

    /// <summary>Connects with <paramref name="connectionString"/> and checks that the database answers.</summary>
    /// <exception cref="ServerSettingException">The connection string is empty or malformed, or the database is
    /// unreachable or refuses the login.</exception>
    public PostgresServiceDatabase(string connectionString)
    {
        if (string.IsNullOrWhiteSpace(connectionString))
        {
            throw new ServerSettingException(Setting, "is empty; Server:Database = postgres needs a connection string");
        }

        try
        {
            _source = NpgsqlDataSource.Create(connectionString);
        }
        catch (ArgumentException e)
        {
            throw new ServerSettingException(Setting, $"is not a valid connection string: {e.Message}");
        }

        try
        {
            using var connection = _source.OpenConnection();
        }
        catch (Exception e) when (e is NpgsqlException or TimeoutException or InvalidOperationException)
        {
            _source.Dispose();
            var builder = new NpgsqlConnectionStringBuilder(connectionString);
            throw new ServerSettingException(Setting,
                $"PostgreSQL at {builder.Host}:{builder.Port} database '{builder.Database}' cannot be reached: {e.Message}");
        }
    }

    /// <inheritdoc />
    public override DatabaseEngine Engine => DatabaseEngine.Postgres;

    /// <inheritdoc />
    public override DbConnection Open() => _source.OpenConnection();

    /// <inheritdoc />
    public override async ValueTask<DbConnection> OpenAsync(CancellationToken ct = default) =>
        await _source.OpenConnectionAsync(ct);

    /// <inheritdoc />
    public override bool IsOutage(Exception e)
    {
        for (var inner = e; inner is not null; inner = inner.InnerException)
        {
            switch (inner)
            {
                // Connection exceptions (08), too many connections (53), shutting down or not yet started (57P),
                // the server's own system errors (58).
                case PostgresException p:
                    return p.SqlState.StartsWith("08", StringComparison.Ordinal) || p.SqlState.StartsWith("53", StringComparison.Ordinal)
                        || p.SqlState.StartsWith("57P", StringComparison.Ordinal) || p.SqlState.StartsWith("58", StringComparison.Ordinal);
                case NpgsqlException { IsTransient: true }:
                case System.Net.Sockets.SocketException:
                case TimeoutException:
                    return true;
            }
        }

        return false;
    }

    /// <inheritdoc />
    public override void ClearPool() => _source.Clear();

    /// <inheritdoc />
    protected override void LockForMigration(DbConnection connection, DbTransaction transaction)
    {
        using var command = connection.Command("SELECT pg_advisory_xact_lock(@key);", ("key", MigrationLockKey));
        command.Transaction = transaction;
        command.ExecuteNonQuery();
    }

    /// <inheritdoc />
    protected override void Dispose(bool disposing) => _source.Dispose();
}
