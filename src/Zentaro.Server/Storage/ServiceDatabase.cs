using System.Data.Common;

namespace Zentaro.Server.Storage;

/// <summary>
/// The database behind every service, whichever the engine. Features keep their rows through it: they open a
/// pooled connection, run parameterised commands written in the SQL both engines share (parameters named
/// "@name", "INSERT ... ON CONFLICT", "LIMIT"), and declare their tables as a <see cref="SchemaModule"/> that
/// <see cref="Migrate"/> creates or brings up to date at start.
/// </summary>
public abstract class ServiceDatabase : IDisposable
{
    /// <summary>The engine, for the few statements whose text differs between the two.</summary>
    public abstract DatabaseEngine Engine { get; }

    /// <summary>An open connection from the pool; dispose it to give it back.</summary>
    public abstract DbConnection Open();

    /// <summary>An open connection from the pool; dispose it to give it back.</summary>
    public abstract ValueTask<DbConnection> OpenAsync(CancellationToken ct = default);

    /// <summary>Applies the missing steps of every module. Safe when several instances start at once: the engine
    /// serialises migrations (an exclusive write transaction in SQLite, an advisory lock in PostgreSQL).</summary>
    public void Migrate(IEnumerable<SchemaModule> modules)
    {
        ArgumentNullException.ThrowIfNull(modules);
        using var connection = Open();
        using var transaction = connection.BeginTransaction();
        LockForMigration(connection, transaction);
        Execute(connection, transaction, """
            CREATE TABLE IF NOT EXISTS schema_versions (
                module  TEXT    NOT NULL PRIMARY KEY,
                version INTEGER NOT NULL
            );
            """);
        foreach (var module in modules)
        {
            var current = CurrentVersion(connection, transaction, module.Name);
            foreach (var step in module.Steps.Where(s => s.Version > current).OrderBy(s => s.Version))
            {
                Execute(connection, transaction, step.For(Engine));
                using var record = connection.Command("""
                    INSERT INTO schema_versions (module, version) VALUES (@module, @version)
                    ON CONFLICT (module) DO UPDATE SET version = excluded.version;
                    """, ("module", module.Name), ("version", step.Version));
                record.Transaction = transaction;
                record.ExecuteNonQuery();
            }
        }

        transaction.Commit();
    }

    /// <summary>The version each module's tables are at, for tests and the operator.</summary>
    public IReadOnlyDictionary<string, int> SchemaVersions()
    {
        using var connection = Open();
        using var command = connection.Command("SELECT module, version FROM schema_versions;");
        using var reader = command.ExecuteReader();
        var versions = new Dictionary<string, int>(StringComparer.Ordinal);
        while (reader.Read())
        {
            versions[reader.GetString(0)] = reader.GetInt32(1);
        }

        return versions;
    }

    /// <summary>True when a trivial query answers, for the readiness check.</summary>
    public async Task<bool> IsReachableAsync(CancellationToken ct)
    {
        try
        {
            await using var connection = await OpenAsync(ct);
            await using var command = connection.Command("SELECT 1;");
            await command.ExecuteScalarAsync(ct);
            return true;
        }
        catch (Exception e) when (e is DbException or InvalidOperationException or TimeoutException or IOException)
        {
            return false;
        }
    }

    /// <summary>True when <paramref name="e"/> says the database cannot be reached or cannot take the work now
    /// (connection refused or broken, the server shutting down, the file locked past its wait), as against a
    /// fault in what was asked of it.</summary>
    public abstract bool IsOutage(Exception e);

    /// <summary>Drops the pooled connections, which a database that went away has broken.</summary>
    public virtual void ClearPool()
    {
    }

    /// <summary>Takes the lock that keeps two instances from migrating at the same time.</summary>
    protected abstract void LockForMigration(DbConnection connection, DbTransaction transaction);

    /// <inheritdoc />
    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    /// <summary>Releases the engine's pool.</summary>
    protected virtual void Dispose(bool disposing)
    {
    }

    private static int CurrentVersion(DbConnection connection, DbTransaction transaction, string module)
    {
        using var command = connection.Command("SELECT version FROM schema_versions WHERE module = @module;", ("module", module));
        command.Transaction = transaction;
        return command.ExecuteScalar() is { } value and not DBNull ? Convert.ToInt32(value, System.Globalization.CultureInfo.InvariantCulture) : 0;
    }

    private static void Execute(DbConnection connection, DbTransaction transaction, string sql)
    {
        using var command = connection.Command(sql);
        command.Transaction = transaction;
        command.ExecuteNonQuery();
    }
}
