using System.Data.Common;
using Zentaro.Server.Storage;

namespace Zentaro.Server.Daily;

/// <summary>One row of a day's board.</summary>
public sealed record DailyRow(int Rank, string Name, long Score, string Country);

/// <summary>
/// The daily round's board: one row per player and day, keeping the player's best score and the replay that gave
/// it. Ranks are competition ranks: one more than the number of players of the day (in the country, when one is
/// asked for) with a strictly higher score.
/// </summary>
internal sealed class DailyStore(ServiceDatabase database)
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
    ]);

    /// <summary>
    /// Keeps the score if it beats the player's best of the day (one statement, so submissions through any number
    /// of instances never lose the higher one). Returns the player's best of the day afterwards.
    /// </summary>
    public async Task<long> AddAsync(string day, string name, long score, string country, byte[] replay, CancellationToken ct)
    {
        await using var connection = await database.OpenAsync(ct);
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

        await using var best = connection.Command("SELECT score FROM daily_scores WHERE day = @day AND name = @name;", ("day", day), ("name", name));
        return Convert.ToInt64(await best.ExecuteScalarAsync(ct), System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>The day's top rows, the world's or a country's, best first (equal scores by name).</summary>
    public async Task<IReadOnlyList<DailyRow>> TopAsync(string day, string? country, CancellationToken ct)
    {
        await using var connection = await database.OpenAsync(ct);
        await using var command = connection.Command(
            $"SELECT name, score, country FROM daily_scores WHERE {Among(country)} ORDER BY score DESC, name LIMIT {TopRows};",
            Parameters(day, country));
        var rows = new List<DailyRow>();
        await using var reader = await command.ExecuteReaderAsync(ct);
        long previousScore = long.MinValue;
        int rank = 0;
        while (await reader.ReadAsync(ct))
        {
            long score = reader.GetInt64(1);
            if (score != previousScore) rank = rows.Count + 1;
            previousScore = score;
            rows.Add(new DailyRow(rank, reader.GetString(0), score, reader.GetString(2)));
        }

        return rows;
    }

    /// <summary>The player's row of the day, with the rank among the world's or a country's players and how many
    /// players there are; null when the player has no score that day.</summary>
    public async Task<(DailyRow Row, long Players)?> RankAsync(string day, string name, string? country, CancellationToken ct)
    {
        await using var connection = await database.OpenAsync(ct);
        long score;
        string playerCountry;
        await using (var own = connection.Command("SELECT score, country FROM daily_scores WHERE day = @day AND name = @name;", ("day", day), ("name", name)))
        await using (var reader = await own.ExecuteReaderAsync(ct))
        {
            if (!await reader.ReadAsync(ct)) return null;
            score = reader.GetInt64(0);
            playerCountry = reader.GetString(1);
        }

        long higher = await CountAsync(connection, day, country, score, ct);
        long players = await CountAsync(connection, day, country, null, ct);
        return (new DailyRow((int)Math.Min(int.MaxValue, higher + 1), name, score, playerCountry), players);
    }

    /// <summary>The replay of the player's best of the day, or null.</summary>
    public async Task<byte[]?> ReplayAsync(string day, string name, CancellationToken ct)
    {
        await using var connection = await database.OpenAsync(ct);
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
