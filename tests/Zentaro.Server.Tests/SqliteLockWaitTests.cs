/*
 * Checks that connections from SqliteServiceDatabase have a busy timeout of 30,000 ms, so a writer
 * meeting a held lock waits in SQLite instead of failing at once. One test holds a write
 * transaction open while a second connection inserts; the other clears the timeout on connections
 * it hands back and then opens one more. Each test has its own temporary folder, since xUnit
 * builds a new instance for each.
 */
using System.Data.Common;
using Zentaro.Server.Storage;

namespace Zentaro.Server.Tests;

/// <summary>Two writers on one SQLite file, as the game's analytics and diagnostics are: the second waits for
/// the first inside SQLite, which takes the lock as soon as it is free.</summary>
public sealed class SqliteLockWaitTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("zentaro-sqlite-wait-").FullName;

    [Fact]
    public async Task A_writer_that_meets_a_held_write_lock_waits_inside_SQLite_and_then_commits()
    {
        using var database = new SqliteServiceDatabase(Path.Combine(_folder, "services.db"));
        using (var setup = database.Open())
        using (var create = setup.Command("CREATE TABLE rows (id INTEGER PRIMARY KEY, who TEXT NOT NULL);"))
        {
            create.ExecuteNonQuery();
        }

        using var holder = database.Open();
        using var transaction = holder.BeginTransaction();
        using (var insert = holder.Command("INSERT INTO rows (who) VALUES ('holder');"))
        {
            insert.Transaction = transaction;
            // From here until Commit this transaction holds the file's single write lock.
            insert.ExecuteNonQuery();
        }

        // Without this option SetResult could run the test's continuation, and so the Commit, on
        // the waiter's thread before its insert started.
        var entered = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var waiter = Task.Run(() =>
        {
            using var connection = database.Open();
            Assert.Equal(30_000L, BusyTimeout(connection));
            using var insert = connection.Command("INSERT INTO rows (who) VALUES ('waiter');");
            // Signalled before the insert, which blocks until the lock is free: signalling after
            // it would leave both sides waiting until the busy timeout ran out.
            entered.SetResult();
            return insert.ExecuteNonQuery();
        });
        await entered.Task;
        transaction.Commit();

        Assert.Equal(1, await waiter);
        using var read = holder.Command("SELECT who FROM rows ORDER BY id;");
        using var reader = read.ExecuteReader();
        var who = new List<string>();
        while (reader.Read()) who.Add(reader.GetString(0));
        // Ids follow the order of the inserts, so the holder's row comes first.
        Assert.Equal(["holder", "waiter"], who);
    }

    [Fact]
    public void Every_connection_handed_out_again_from_the_pool_still_waits_inside_SQLite()
    {
        using var database = new SqliteServiceDatabase(Path.Combine(_folder, "services.db"));
        for (int i = 0; i < 3; i++)
        {
            using var connection = database.Open();
            // Set back to SQLite's default of not waiting, as another user of the connection could.
            using (var reset = connection.Command("PRAGMA busy_timeout = 0;")) reset.ExecuteNonQuery();
        }

        // Takes a connection after three were returned with a timeout of 0, so the 30,000 must
        // have been set again by Open.
        using var again = database.Open();
        Assert.Equal(30_000L, BusyTimeout(again));
    }

    private static long BusyTimeout(DbConnection connection)
    {
        using var command = connection.Command("PRAGMA busy_timeout;");
        return Convert.ToInt64(command.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);
}
