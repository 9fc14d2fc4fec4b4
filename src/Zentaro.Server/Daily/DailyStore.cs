using System.Data.Common;
using Zentaro.Game.Platform;
using Zentaro.Server.Storage;

namespace Zentaro.Server.Daily;

/// <summary>Every score of a day, best first: the world's and each country's.</summary>
internal sealed record DayScores(long[] World, IReadOnlyDictionary<string, long[]> ByCountry)
{
    /// <summary>How many of <paramref name="descending"/> are strictly above <paramref name="score"/>.</summary>
    public static long Higher(long[] descending, long score)
    {
        int low = 0, high = descending.Length;
        while (low < high)
        {
            int middle = low + ((high - low) / 2);
            if (descending[middle] > score) low = middle + 1;
            else high = middle;
        }

        return low;
    }
}

/// <summary>
/// The daily round's board: one row per player and day, keeping the player's best score and the replay that gave
/// it. Ranks are competition ranks: one more than the number of players of the day (in the country, when one is
/// asked for) with a strictly higher score.
/// <para>Reads are answered from this instance's copies: a day's (and a country's) top rows for
/// <c>topLifetime</c>, read through the indexes; and every score of a day, sorted, for <c>rankLifetime</c>, from
/// which a rank is a binary search instead of a count over the day's rows. A submission through this instance
/// renews the top rows' copies at once, and its own reply counts exactly.</para>
/// </summary>
internal sealed class DailyStore
{
    /// <summary>The rows a board reply carries.</summary>
    public const int TopRows = 100;

    public static readonly SchemaModule Schema = new("daily",
    [
        new SchemaStep(1,
            Sqlite: """
                CREATE TABLE IF NOT EXISTS daily_scores (
                    day     TEXT    NOT NULL,
                    name    TEXT    NOT NULL,
                    score   INTEGER NOT NULL,
                    country TEXT    NOT NULL,
                    replay  BLOB    NOT NULL,
                    date    TEXT    NOT NULL,
                    PRIMARY KEY (day, name)
                );
                CREATE INDEX IF NOT EXISTS daily_scores_top ON daily_scores (day, score DESC, name);
                """,
            Postgres: """
                CREATE TABLE IF NOT EXISTS daily_scores (
                    day     TEXT COLLATE "C" NOT NULL,
                    name    TEXT COLLATE "C" NOT NULL,
                    score   BIGINT NOT NULL,
                    country TEXT   NOT NULL,
                    replay  BYTEA  NOT NULL,
                    date    TEXT   NOT NULL,
                    PRIMARY KEY (day, name)
                );
                CREATE INDEX IF NOT EXISTS daily_scores_top ON daily_scores (day, score DESC, name);
                """),
        // A country's top rows and ranks come straight from an index of their own, however few the country's players.
        new SchemaStep(2,
            Sqlite: "CREATE INDEX IF NOT EXISTS daily_scores_country ON daily_scores (day, country, score DESC, name);",
            Postgres: "CREATE INDEX IF NOT EXISTS daily_scores_country ON daily_scores (day, country, score DESC, name);"),
    ]);

    private static readonly TimeSpan StaleRanks = TimeSpan.FromMinutes(1);

    // The days whose every score is held at once: today, yesterday and one more.
    private const int DaysHeld = 3;

    // Days times countries, more than any board is asked for in a copy's lifetime.
    private const int TopCopiesHeld = 2_000;

    private readonly ServiceDatabase _database;
    private readonly ShortLivedCopies<(string Day, string? Country), IReadOnlyList<DailyBoardRow>> _tops;
    private readonly ShortLivedCopies<string, DayScores> _scores;

    public DailyStore(ServiceDatabase database, DatabaseWatch watch, TimeProvider clock, TimeSpan topLifetime, TimeSpan rankLifetime)
    {
        _database = database;
        _tops = new(ReadTopAsync, topLifetime, staleWhileReading: TimeSpan.Zero, TopCopiesHeld, watch, clock);
        // While the next copy of a day's scores is read (a second or so at a million rows), ranks come from the one
        // before, if it is at most a minute old or twice its lifetime.
        _scores = new(ReadScoresAsync, rankLifetime, staleWhileReading: rankLifetime * 2 > StaleRanks ? rankLifetime * 2 : StaleRanks, DaysHeld, watch, clock);
    }

    /// <summary>
    /// Keeps the score if it beats the player's best of the day (one statement, so submissions through any number
    /// of instances never lose the higher one). Returns the player's best of the day afterwards.
    /// </summary>
    public async Task<long> AddAsync(string day, string name, long score, string country, byte[] replay, CancellationToken ct)
    {
        await using var connection = await _database.OpenAsync(ct);
        await using (var command = connection.Command("""
            INSERT INTO daily_scores (day, name, score, country, replay, date)
            VALUES (@day, @name, @score, @country, @replay, @date)
            ON CONFLICT (day, name) DO UPDATE SET
                score = excluded.score,
                country = excluded.country,
                replay = excluded.replay,
                date = excluded.date
            WHERE excluded.score > daily_scores.score;
            """, ("day", day), ("name", name), ("score", score), ("country", country), ("replay", replay), ("date", DbCommands.Now())))
        {
            await command.ExecuteNonQueryAsync(ct);
        }

        _tops.Invalidate(key => key.Day == day);
        await using var best = connection.Command("SELECT score FROM daily_scores WHERE day = @day AND name = @name;", ("day", day), ("name", name));
        return Convert.ToInt64(await best.ExecuteScalarAsync(ct), System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>The day's top rows, the world's or a country's, best first (equal scores by name), from this
    /// instance's copy.</summary>
    public async Task<IReadOnlyList<DailyBoardRow>> TopAsync(string day, string? country, CancellationToken ct) =>
        (await _tops.GetAsync((day, country), ct)).Value;

    private async Task<IReadOnlyList<DailyBoardRow>> ReadTopAsync((string Day, string? Country) key, CancellationToken ct)
    {
        var (day, country) = key;
        await using var connection = await _database.OpenAsync(ct);
        await using var command = connection.Command(
            $"SELECT name, score, country FROM daily_scores WHERE {Among(country)} ORDER BY score DESC, name LIMIT {TopRows};",
            Parameters(day, country));
        var rows = new List<DailyBoardRow>();
        await using var reader = await command.ExecuteReaderAsync(ct);
        long previousScore = long.MinValue;
        int rank = 0;
        while (await reader.ReadAsync(ct))
        {
            long score = reader.GetInt64(1);
            if (score != previousScore) rank = rows.Count + 1;
            previousScore = score;
            rows.Add(new DailyBoardRow(rank, reader.GetString(0), score, reader.GetString(2)));
        }

        return rows;
    }

    /// <summary>The player's row of the day, with the rank among the world's or a country's players and how many
    /// players there are, counted in this instance's copy of the day's scores (a score newer than the copy counts
    /// itself in); null when the player has no score that day.</summary>
    public async Task<(DailyBoardRow Row, long Players)?> RankAsync(string day, string name, string? country, CancellationToken ct)
    {
        if (await OwnAsync(day, name, ct) is not { } own) return null;
        var (scores, _) = await _scores.GetAsync(day, ct);
        var among = country is null ? scores.World : scores.ByCountry.GetValueOrDefault(country, []);
        long higher = DayScores.Higher(among, own.Score);
        long players = Math.Max(among.Length, higher + 1);
        return (new DailyBoardRow((int)Math.Min(int.MaxValue, higher + 1), name, own.Score, own.Country), players);
    }

    /// <summary>As <see cref="RankAsync"/>, counted in the database now: for the reply to a submission, which
    /// must show that submission.</summary>
    public async Task<(DailyBoardRow Row, long Players)?> ExactRankAsync(string day, string name, CancellationToken ct)
    {
        if (await OwnAsync(day, name, ct) is not { } own) return null;
        await using var connection = await _database.OpenAsync(ct);
        long higher = await CountAsync(connection, day, null, own.Score, ct);
        long players = await CountAsync(connection, day, null, null, ct);
        return (new DailyBoardRow((int)Math.Min(int.MaxValue, higher + 1), name, own.Score, own.Country), players);
    }

    private async Task<(long Score, string Country)?> OwnAsync(string day, string name, CancellationToken ct)
    {
        await using var connection = await _database.OpenAsync(ct);
        await using var own = connection.Command("SELECT score, country FROM daily_scores WHERE day = @day AND name = @name;", ("day", day), ("name", name));
        await using var reader = await own.ExecuteReaderAsync(ct);
        return await reader.ReadAsync(ct) ? (reader.GetInt64(0), reader.GetString(1)) : null;
    }

    // Every score of the day, best first, in one pass over the day's index.
    private async Task<DayScores> ReadScoresAsync(string day, CancellationToken ct)
    {
        await using var connection = await _database.OpenAsync(ct);
        await using var command = connection.Command("SELECT country, score FROM daily_scores WHERE day = @day ORDER BY score DESC;", ("day", day));
        await using var reader = await command.ExecuteReaderAsync(ct);
        var world = new List<long>();
        var byCountry = new Dictionary<int, (string Code, List<long> Scores)>();
        var code = new char[2];
        while (await reader.ReadAsync(ct))
        {
            long score = reader.GetInt64(1);
            world.Add(score);
            // Country codes are two letters or none: read into a buffer, so a million rows make no million strings.
            var length = reader.GetChars(0, 0, code, 0, 2);
            if (length != 2) continue;
            var key = (code[0] << 16) | code[1];
            if (!byCountry.TryGetValue(key, out var country))
            {
                byCountry[key] = country = (new string(code), []);
            }

            country.Scores.Add(score);
        }

        return new DayScores([.. world], byCountry.Values.ToDictionary(c => c.Code, c => c.Scores.ToArray(), StringComparer.Ordinal));
    }

    /// <summary>The replay of the player's best of the day, or null.</summary>
    public async Task<byte[]?> ReplayAsync(string day, string name, CancellationToken ct)
    {
        await using var connection = await _database.OpenAsync(ct);
        await using var command = connection.Command("SELECT replay FROM daily_scores WHERE day = @day AND name = @name;", ("day", day), ("name", name));
        return await command.ExecuteScalarAsync(ct) as byte[];
    }

    // The players compared with: the day's, or the day's of one country. (A null parameter in "IS NULL" has no
    // type PostgreSQL can infer, so the two cases are two fixed texts.)
    private static string Among(string? country) => country is null ? "day = @day" : "day = @day AND country = @country";

    private static (string, object?)[] Parameters(string day, string? country) =>
        country is null ? [("day", day)] : [("day", day), ("country", country)];

    private static async Task<long> CountAsync(DbConnection connection, string day, string? country, long? above, CancellationToken ct)
    {
        await using var command = above is { } score
            ? connection.Command($"SELECT COUNT(*) FROM daily_scores WHERE {Among(country)} AND score > @score;", [.. Parameters(day, country), ("score", score)])
            : connection.Command($"SELECT COUNT(*) FROM daily_scores WHERE {Among(country)};", Parameters(day, country));
        return Convert.ToInt64(await command.ExecuteScalarAsync(ct), System.Globalization.CultureInfo.InvariantCulture);
    }
}
