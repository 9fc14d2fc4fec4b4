using System.Data.Common;
using System.Threading.Channels;
using Zentaro.Server.Storage;

namespace Zentaro.Server;

/// <summary>
/// Writes adds in groups: adds that arrive while a group commits wait for the next one, and each group is one
/// transaction. An add is acknowledged only once its group has committed, so nothing acknowledged is lost, while
/// one commit (one log flush) serves many adds. Within a group the names are written in order, so concurrent
/// groups of several instances lock rows in the same order and cannot deadlock.
/// </summary>
internal sealed class LeaderboardWriter : IAsyncDisposable
{
    private const int MaxGroup = 256;

    private const string Upsert = """
        INSERT INTO leaderboard (name, score, seconds, short_text, date)
        SELECT @name, @score, @seconds, @shortText, @date
        WHERE NOT EXISTS (SELECT 1 FROM blocked_names WHERE name = @name)
        ON CONFLICT (name) DO UPDATE SET
            score = excluded.score,
            seconds = excluded.seconds,
            short_text = excluded.short_text,
            date = excluded.date
        WHERE excluded.score > leaderboard.score
        RETURNING score;
        """;

    private readonly ServiceDatabase _database;
    private readonly Channel<Pending> _queue = Channel.CreateUnbounded<Pending>(new UnboundedChannelOptions { SingleReader = false });
    private readonly Task[] _writers;

    private sealed record Pending(LeaderboardEntry Entry, TaskCompletionSource<bool> Done);

    public LeaderboardWriter(ServiceDatabase database)
    {
        _database = database;
        // SQLite has one writer at a time whatever we do; PostgreSQL overlaps a few groups' round trips and commits.
        var writers = database.Engine == DatabaseEngine.Sqlite ? 1 : 12;
        _writers = [.. Enumerable.Range(0, writers).Select(_ => Task.Run(WriteGroupsAsync))];
    }

    /// <summary>Stores the entry (see <see cref="LeaderboardStore.AddAsync"/>); true when a row was written.</summary>
    public Task<bool> AddAsync(LeaderboardEntry entry)
    {
        var pending = new Pending(entry, new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously));
        if (!_queue.Writer.TryWrite(pending))
        {
            throw new InvalidOperationException("The leaderboard is shutting down.");
        }

        return pending.Done.Task;
    }

    private async Task WriteGroupsAsync()
    {
        var group = new List<Pending>(MaxGroup);
        while (await _queue.Reader.WaitToReadAsync())
        {
            group.Clear();
            while (group.Count < MaxGroup && _queue.Reader.TryRead(out var next))
            {
                group.Add(next);
            }

            if (group.Count == 0)
            {
                continue;
            }

            group.Sort((a, b) => string.CompareOrdinal(a.Entry.Name, b.Entry.Name));
            try
            {
                var written = await WriteAsync(group);
                for (var i = 0; i < group.Count; i++)
                {
                    group[i].Done.TrySetResult(written[i]);
                }
            }
            catch (Exception) when (group.Count > 1)
            {
                // One bad add must not fail the others: write each on its own.
                foreach (var pending in group)
                {
                    try
                    {
                        pending.Done.TrySetResult((await WriteAsync([pending]))[0]);
                    }
                    catch (Exception e)
                    {
                        pending.Done.TrySetException(e);
                    }
                }
            }
            catch (Exception e)
            {
                group[0].Done.TrySetException(e);
            }
        }
    }

    private async Task<bool[]> WriteAsync(IReadOnlyList<Pending> group)
    {
        var written = new bool[group.Count];
        var date = DbCommands.Now();
        await using var connection = await _database.OpenAsync();
        await using var transaction = await connection.BeginTransactionAsync();
        if (connection.CanCreateBatch)
        {
            // One round trip for the whole group.
            await using var batch = connection.CreateBatch();
            batch.Transaction = transaction;
            foreach (var pending in group)
            {
                var command = batch.CreateBatchCommand();
                command.CommandText = Upsert;
                Bind(command.Parameters, command.CreateParameter, pending.Entry, date);
                batch.BatchCommands.Add(command);
            }

            await using var reader = await batch.ExecuteReaderAsync();
            for (var i = 0; i < group.Count; i++)
            {
                written[i] = await reader.ReadAsync();
                await reader.NextResultAsync();
            }
        }
        else
        {
            // One prepared statement for the whole group, its values changed per add.
            await using var command = connection.CreateCommand();
            command.Transaction = transaction;
            command.CommandText = Upsert;
            Bind(command.Parameters, command.CreateParameter, group[0].Entry, date);
            await command.PrepareAsync();
            for (var i = 0; i < group.Count; i++)
            {
                var entry = group[i].Entry;
                command.Parameters["name"].Value = entry.Name;
                command.Parameters["score"].Value = entry.Score;
                command.Parameters["seconds"].Value = entry.Seconds;
                command.Parameters["shortText"].Value = entry.ShortText;
                written[i] = await command.ExecuteScalarAsync() is not null and not DBNull;
            }
        }

        await transaction.CommitAsync();
        return written;
    }

    private static void Bind(DbParameterCollection parameters, Func<DbParameter> create, LeaderboardEntry entry, string date)
    {
        foreach (var (name, value) in new (string, object)[]
        {
            ("name", entry.Name), ("score", entry.Score), ("seconds", entry.Seconds), ("shortText", entry.ShortText), ("date", date),
        })
        {
            var parameter = create();
            parameter.ParameterName = name;
            parameter.Value = value;
            parameters.Add(parameter);
        }
    }

    public async ValueTask DisposeAsync()
    {
        _queue.Writer.TryComplete();
        await Task.WhenAll(_writers);
    }
}
