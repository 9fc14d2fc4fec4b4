using System.Globalization;
using System.Text;
using Zentaro.Server.Storage;

namespace Zentaro.Server;

/// <summary>
/// The leaderboard table: one row per player name, the best score winning, read as the top rows only.
/// The top rows (and their reply text) are copied in this instance for <c>cacheLifetime</c> (an add through this
/// instance that reaches the top rows clears the copy at once; adds through other instances show within that
/// time). While the database is away, reads answer from the last copy read, however old.
/// </summary>
internal sealed class LeaderboardStore(
    ServiceDatabase database, LeaderboardWriter writer, int topRows, TimeSpan cacheLifetime, DatabaseWatch watch, TimeProvider clock)
{
    public static readonly SchemaModule Schema = new("leaderboard",
    [
        new SchemaStep(1,
            Sqlite: """
                CREATE TABLE IF NOT EXISTS leaderboard (
                    name       TEXT    NOT NULL PRIMARY KEY,
                    score      INTEGER NOT NULL,
                    seconds    INTEGER NOT NULL,
                    short_text TEXT    NOT NULL,
                    date       TEXT    NOT NULL
                );
                CREATE INDEX IF NOT EXISTS leaderboard_by_score ON leaderboard (score DESC);
                """,
            Postgres: """
                CREATE TABLE IF NOT EXISTS leaderboard (
                    name       TEXT COLLATE "C" NOT NULL PRIMARY KEY,
                    score      INTEGER NOT NULL,
                    seconds    INTEGER NOT NULL,
                    short_text TEXT    NOT NULL,
                    date       TEXT    NOT NULL
                );
                """),
        // The top read orders by score, then name: an index on both serves it without a sort, whatever the size.
        new SchemaStep(2,
            Sqlite: """
                DROP INDEX IF EXISTS leaderboard_by_score;
                CREATE INDEX IF NOT EXISTS leaderboard_top ON leaderboard (score DESC, name);
                """,
            Postgres: "CREATE INDEX IF NOT EXISTS leaderboard_top ON leaderboard (score DESC, name);"),
        new SchemaStep(3,
            Sqlite: """
                CREATE TABLE IF NOT EXISTS blocked_names (
                    name       TEXT NOT NULL PRIMARY KEY,
                    blocked_at TEXT NOT NULL
                );
                """,
            Postgres: """
                CREATE TABLE IF NOT EXISTS blocked_names (
                    name       TEXT COLLATE "C" NOT NULL PRIMARY KEY,
                    blocked_at TEXT NOT NULL
                );
                """),
        // A country's best rows, however far below the overall top they stand, straight from an index.
        new SchemaStep(4,
            Sqlite: "CREATE INDEX IF NOT EXISTS leaderboard_country ON leaderboard (short_text, score DESC, name);",
            Postgres: "CREATE INDEX IF NOT EXISTS leaderboard_country ON leaderboard (short_text, score DESC, name);"),
    ]);

    // Countries whose best rows are held at once: more than a page is asked for in a copy's lifetime.
    private const int CountryCopiesHeld = 300;

    private ShortLivedCopies<string, IReadOnlyList<StoredRow>>? _countries;

    // Made on first use (a field initializer cannot name this instance's read); one instance wins if two race.
    private ShortLivedCopies<string, IReadOnlyList<StoredRow>> Countries => LazyInitializer.EnsureInitialized(ref _countries,
        () => new(ReadCountryAsync, cacheLifetime, staleWhileReading: TimeSpan.Zero, CountryCopiesHeld, watch, clock));

    private sealed record Rebuild(long Generation, Task<TableCopy> Task);

    private readonly Lock _rebuildLock = new();
    private TableCopy? _snapshot;
    private TableCopy? _lastRead;
    private Rebuild? _rebuild;
    private long _generation;

    /// <summary>How many rows a reply carries.</summary>
    public int TopRows => topRows;

    /// <summary>Stores the entry unless its name is blocked; an existing name is replaced only by a strictly
    /// higher score, and then with that entry's seconds, short text and date. One statement, so adds from any
    /// number of instances at once never lose the higher score or make a second row; it runs in the next group
    /// of <see cref="LeaderboardWriter"/>.</summary>
    /// <returns>True when a row was written.</returns>
    public async Task<bool> AddAsync(LeaderboardEntry entry, CancellationToken ct = default)
    {
        var written = await writer.AddAsync(entry).WaitAsync(ct);
        // With no copy at hand, a read may be under way that began before this add's commit: it must not be kept.
        if (written && (Volatile.Read(ref _snapshot) is not { } cached || cached.Rows.Count < topRows || entry.Score >= cached.LowestScore))
        {
            Invalidate();
        }

        return written;
    }

    /// <summary>The top rows, best score first, with their reply text: this instance's copy while it is fresh;
    /// while the database is away, the last copy read, whatever its age (see <see cref="TableCopy.ReadAt"/>).</summary>
    public async Task<TableCopy> TableAsync(CancellationToken ct = default)
    {
        if (Volatile.Read(ref _snapshot) is { } cached && clock.GetTimestamp() < cached.ExpiresAt)
        {
            return cached;
        }

        if (watch.IsAway && Volatile.Read(ref _lastRead) is { } kept)
        {
            return kept;
        }

        try
        {
            return cacheLifetime <= TimeSpan.Zero ? Remember(await ReadSnapshotAsync(ct)) : await SharedReadAsync(ct);
        }
        catch (Exception e) when (watch.IsOutage(e) && Volatile.Read(ref _lastRead) is { } last)
        {
            watch.ReportOutage(e);
            return last;
        }
    }

    /// <summary>How long ago <paramref name="copy"/> was read from the database.</summary>
    public TimeSpan AgeOf(TableCopy copy) => clock.GetElapsedTime(copy.ReadAt);

    private TableCopy Remember(TableCopy copy)
    {
        Volatile.Write(ref _lastRead, copy);
        return copy;
    }

    private async Task<TableCopy> SharedReadAsync(CancellationToken ct)
    {
        // Readers that miss together share one read, unless it began before the latest change: an add's own
        // reply must show that add.
        Rebuild rebuild;
        lock (_rebuildLock)
        {
            var generation = _generation;
            if (_rebuild is not { } running || running.Generation != generation)
            {
                _rebuild = running = new Rebuild(generation, Task.Run(() => RebuildAsync(generation)));
            }

            rebuild = running;
        }

        return await rebuild.Task.WaitAsync(ct);
    }

    private async Task<TableCopy> RebuildAsync(long generation)
    {
        try
        {
            var snapshot = Remember(await ReadSnapshotAsync(CancellationToken.None));
            // A snapshot read while an add cleared the cache may miss that add: keep it only when nothing changed.
            // The check and the store are one step against Invalidate, which could otherwise fall between them.
            lock (_rebuildLock)
            {
                if (_generation == generation)
                {
                    Volatile.Write(ref _snapshot, snapshot);
                }
            }

            return snapshot;
        }
        finally
        {
            lock (_rebuildLock)
            {
                if (_rebuild?.Generation == generation)
                {
                    _rebuild = null;
                }
            }
        }
    }

    private async Task<TableCopy> ReadSnapshotAsync(CancellationToken ct)
    {
        var rows = await TopAsync(topRows, ct);
        var text = new StringBuilder(rows.Count * 40);
        foreach (var row in rows)
        {
            if (text.Length > 0)
            {
                text.Append('\n');
            }

            text.Append(row.Name).Append('|')
                .Append(row.Score.ToString(CultureInfo.InvariantCulture)).Append('|')
                .Append(row.Seconds.ToString(CultureInfo.InvariantCulture)).Append('|')
                .Append(row.ShortText).Append('|')
                .Append(row.Date);
        }

        var readAt = clock.GetTimestamp();
        return new TableCopy(Encoding.UTF8.GetBytes(text.ToString()), rows, rows.Count > 0 ? rows[^1].Score : int.MinValue,
            readAt, readAt + (long)(cacheLifetime.TotalSeconds * clock.TimestampFrequency));
    }

    /// <summary>The best rows of one country (<paramref name="country"/> as the rows' short text), as many as a
    /// reply carries, from this instance's copy.</summary>
    public async Task<IReadOnlyList<StoredRow>> TopOfCountryAsync(string country, CancellationToken ct = default) =>
        (await Countries.GetAsync(country, ct)).Value;

    private async Task<IReadOnlyList<StoredRow>> ReadCountryAsync(string country, CancellationToken ct)
    {
        await using var connection = await database.OpenAsync(ct);
        await using var command = connection.Command("""
            SELECT name, score, seconds, short_text, date
            FROM leaderboard
            WHERE short_text = @country
            ORDER BY score DESC, name
            LIMIT @limit;
            """, ("country", country), ("limit", topRows));
        await using var reader = await command.ExecuteReaderAsync(ct);
        var rows = new List<StoredRow>();
        while (await reader.ReadAsync(ct))
        {
            rows.Add(new StoredRow(reader.GetString(0), reader.GetInt32(1), reader.GetInt32(2), reader.GetString(3), reader.GetString(4)));
        }

        return rows;
    }

    /// <summary>The best <paramref name="limit"/> rows, by score, then name.</summary>
    public async Task<IReadOnlyList<StoredRow>> TopAsync(int limit, CancellationToken ct = default)
    {
        await using var connection = await database.OpenAsync(ct);
        await using var command = connection.Command("""
            SELECT name, score, seconds, short_text, date
            FROM leaderboard
            ORDER BY score DESC, name
            LIMIT @limit;
            """, ("limit", limit));
        await using var reader = await command.ExecuteReaderAsync(ct);
        var rows = new List<StoredRow>(Math.Min(limit, 1000));
        while (await reader.ReadAsync(ct))
        {
            rows.Add(new StoredRow(reader.GetString(0), reader.GetInt32(1), reader.GetInt32(2), reader.GetString(3), reader.GetString(4)));
        }

        return rows;
    }

    /// <summary>Removes the row of <paramref name="name"/>; false when there was none.</summary>
    public async Task<bool> RemoveAsync(string name, CancellationToken ct = default)
    {
        await using var connection = await database.OpenAsync(ct);
        await using var command = connection.Command("DELETE FROM leaderboard WHERE name = @name;", ("name", name));
        var removed = await command.ExecuteNonQueryAsync(ct) > 0;
        Invalidate();
        return removed;
    }

    /// <summary>Blocks <paramref name="name"/> from the table and removes its row, in one transaction.</summary>
    public async Task BlockAsync(string name, CancellationToken ct = default)
    {
        await using var connection = await database.OpenAsync(ct);
        await using var transaction = await connection.BeginTransactionAsync(ct);
        await using (var block = connection.Command("""
            INSERT INTO blocked_names (name, blocked_at) VALUES (@name, @at) ON CONFLICT (name) DO NOTHING;
            """, ("name", name), ("at", DbCommands.Now())))
        {
            block.Transaction = transaction;
            await block.ExecuteNonQueryAsync(ct);
        }

        await using (var remove = connection.Command("DELETE FROM leaderboard WHERE name = @name;", ("name", name)))
        {
            remove.Transaction = transaction;
            await remove.ExecuteNonQueryAsync(ct);
        }

        await transaction.CommitAsync(ct);
        Invalidate();
    }

    /// <summary>Lets <paramref name="name"/> onto the table again; false when it was not blocked.</summary>
    public async Task<bool> UnblockAsync(string name, CancellationToken ct = default)
    {
        await using var connection = await database.OpenAsync(ct);
        await using var command = connection.Command("DELETE FROM blocked_names WHERE name = @name;", ("name", name));
        return await command.ExecuteNonQueryAsync(ct) > 0;
    }

    /// <summary>The number of rows.</summary>
    public async Task<long> CountAsync(CancellationToken ct = default)
    {
        await using var connection = await database.OpenAsync(ct);
        await using var command = connection.Command("SELECT COUNT(*) FROM leaderboard;");
        return Convert.ToInt64(await command.ExecuteScalarAsync(ct), CultureInfo.InvariantCulture);
    }

    private void Invalidate()
    {
        lock (_rebuildLock)
        {
            _generation++;
            Volatile.Write(ref _snapshot, null);
        }

        _countries?.Invalidate(_ => true);
    }
}

/// <summary>The top rows as read at one time: the rows, best first, and their reply text
/// ("name|score|seconds|shortText|date" joined by "\n", UTF-8); <see cref="ReadAt"/> and
/// <see cref="ExpiresAt"/> are timestamps of the store's clock.</summary>
internal sealed record TableCopy(byte[] Text, IReadOnlyList<StoredRow> Rows, int LowestScore, long ReadAt, long ExpiresAt);

/// <summary>One stored leaderboard row.</summary>
internal sealed record StoredRow(string Name, int Score, int Seconds, string ShortText, string Date);
