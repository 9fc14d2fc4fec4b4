/*
 * Keeps finished games as rows of one SQLite table and answers with recent games and totals. Open
 * chooses between the existing file and a new one, and OpenAt checks the file and completes its
 * table before an instance exists, so Add and the reading methods can count on every column. They
 * share one connection and take no lock, so callers must keep calls from overlapping;
 * StatsRecorder does this with its write queue.
 */
using System.Globalization;
using Microsoft.Data.Sqlite;
using Zentaro.Engine;
using Zentaro.Game.Platform;
using Zentaro.Game.Replays;

namespace Zentaro.Desktop.Stats;

/// <summary>
/// The player's history of finished games, in "stats.db" in the data directory. A file that is not a sound
/// database is set aside under a new name, with one log line, and a new history is started: nothing is deleted.
/// </summary>
public sealed class StatsHistory : IDisposable
{
    public const string FileName = "stats.db";

    /// <summary>
    /// OpenAt also throws this code itself when the quick check fails, so damage found by SQLite
    /// and damage found by the check take the same path in Open.
    /// </summary>
    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;
    private static readonly string[] FaceColumns = ["yellow", "blue", "red", "green", "magenta", "cyan"];

    private readonly SqliteConnection _connection;

    private StatsHistory(SqliteConnection connection) => _connection = connection;

    public string Path => _connection.DataSource;

    /// <summary>Opens (or starts) the history in <paramref name="dataDirectory"/>.</summary>
    public static StatsHistory Open(string dataDirectory)
    {
        string path = System.IO.Path.Combine(dataDirectory, FileName);
        // A folder, a pipe or a device in its place never opens as a database (a pipe would wait for a writer).
        string? damage = SmallFile.WhyUnusable(path);
        if (damage is null)
        {
            // Only the two codes in the filter mean that the file itself is bad. Another SQLite
            // error, such as a locked database, goes to the caller and leaves the file in place.
            try
            {
                return OpenAt(path);
            }
            catch (SqliteException e) when (e.SqliteErrorCode is SqliteCorrupt or SqliteNotADatabase)
            {
                damage = e.Message;
            }
        }

        // The history's connections are not pooled, so nothing holds the file; clearing every pool would take
        // connections from the local services running in this process.
        string? aside = SetAside.Move(path, "damaged");
        Log.Warning($"The stats history '{path}' is damaged ({damage}); it is kept as '{aside}' and a new one is started.");
        // The damaged file has left this path, so SQLite creates an empty database here. A failure
        // this time is not caught and reaches the caller.
        return OpenAt(path);
    }

    private static StatsHistory OpenAt(string path)
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        try
        {
            connection.Open();
            using (var check = connection.CreateCommand())
            {
                // SQLite reads pages as it needs them, so opening can succeed on a damaged file.
                // The check returns the single row "ok" when it finds nothing, and otherwise rows
                // that describe problems, so the first value decides.
                check.CommandText = "PRAGMA quick_check;";
                if (check.ExecuteScalar() as string != "ok") throw new SqliteException("the quick check failed", SqliteCorrupt);
            }

            using var schema = connection.CreateCommand();
            // The table is created without longest_line; AddLongestLine, which must run after
            // this, gives that column to new and old tables alike.
            schema.CommandText = """
                CREATE TABLE IF NOT EXISTS games (
                    id INTEGER PRIMARY KEY,
                    played_at TEXT NOT NULL,
                    mode TEXT NOT NULL,
                    daily_date TEXT,
                    score INTEGER NOT NULL,
                    seconds REAL NOT NULL,
                    swipes INTEGER NOT NULL,
                    colour_bursts INTEGER NOT NULL,
                    orientation_bursts INTEGER NOT NULL,
                    yellow INTEGER NOT NULL, blue INTEGER NOT NULL, red INTEGER NOT NULL,
                    green INTEGER NOT NULL, magenta INTEGER NOT NULL, cyan INTEGER NOT NULL,
                    points_tokens INTEGER NOT NULL,
                    clock_tokens INTEGER NOT NULL
                );
                """;
            schema.ExecuteNonQuery();
            AddLongestLine(connection);
            return new StatsHistory(connection);
        }
        catch
        {
            // The file must be released before the exception reaches Open, which may go on to
            // rename it; an open handle can block a rename on Windows.
            connection.Dispose();
            throw;
        }
    }

    // Histories from before the longest line was kept gain its column; their games keep 0 there.
    private static void AddLongestLine(SqliteConnection connection)
    {
        using var columns = connection.CreateCommand();
        columns.CommandText = "SELECT COUNT(*) FROM pragma_table_info('games') WHERE name = 'longest_line';";
        // SQLite refuses to add a column that already exists, so a table that has it is left
        // alone.
        if (Convert.ToInt64(columns.ExecuteScalar(), CultureInfo.InvariantCulture) > 0) return;
        using var alter = connection.CreateCommand();
        // A NOT NULL column can only be added with a default that is not null; the 0 also fills
        // the rows already there.
        alter.CommandText = "ALTER TABLE games ADD COLUMN longest_line INTEGER NOT NULL DEFAULT 0;";
        alter.ExecuteNonQuery();
    }

    public void Add(GameRecord game)
    {
        ArgumentNullException.ThrowIfNull(game);
        using var command = _connection.CreateCommand();
        // Only the fixed column names are put into the text; the game's values go in as
        // parameters. The id is left out, so SQLite assigns one above the highest, which makes id
        // order the order of insertion.
        command.CommandText = $"""
            INSERT INTO games (played_at, mode, daily_date, score, seconds, swipes, colour_bursts, orientation_bursts, {string.Join(", ", FaceColumns)}, points_tokens, clock_tokens, longest_line)
            VALUES (@at, @mode, @day, @score, @seconds, @swipes, @colour, @orientation, @f0, @f1, @f2, @f3, @f4, @f5, @points, @clock, @longest);
            """;
        // The round-trip format keeps the UTC mark, and Last parses it with RoundtripKind so that
        // the time comes back as UTC.
        command.Parameters.AddWithValue("@at", game.PlayedAtUtc.ToString("O", CultureInfo.InvariantCulture));
        // Last compares with the lower-case "daily" and reads any other text as Classic, so a
        // further mode would need a change there too.
        command.Parameters.AddWithValue("@mode", game.Mode.ToString().ToLowerInvariant());
        command.Parameters.AddWithValue("@day", game.DailyDate is { } d ? DailyRound.Format(d) : DBNull.Value);
        command.Parameters.AddWithValue("@score", game.Score);
        command.Parameters.AddWithValue("@seconds", game.Seconds);
        command.Parameters.AddWithValue("@swipes", game.Swipes);
        command.Parameters.AddWithValue("@colour", game.ColourBursts);
        command.Parameters.AddWithValue("@orientation", game.OrientationBursts);
        // A list shorter than six is filled with 0, as the columns allow no null; entries past the
        // sixth are not stored. With [4, 2], yellow gets 4, blue gets 2 and the rest get 0.
        for (int f = 0; f < 6; f++) command.Parameters.AddWithValue("@f" + f.ToString(CultureInfo.InvariantCulture), f < game.ColourBurstsByFace.Count ? game.ColourBurstsByFace[f] : 0);
        command.Parameters.AddWithValue("@points", game.PointsTokens);
        command.Parameters.AddWithValue("@clock", game.ClockTokens);
        command.Parameters.AddWithValue("@longest", game.LongestLine);
        command.ExecuteNonQuery();
    }

    /// <summary>The last <paramref name="count"/> games, oldest first.</summary>
    public IReadOnlyList<GameRecord> Last(int count)
    {
        using var command = _connection.CreateCommand();
        // The inner query picks the newest rows and the outer one puts them back in playing order:
        // with ids 1 to 5 and a count of 2 it picks 5 and 4, then returns 4 and 5. SQLite takes a
        // negative limit as no limit.
        command.CommandText = $"""
            SELECT played_at, mode, daily_date, score, seconds, swipes, colour_bursts, orientation_bursts, {string.Join(", ", FaceColumns)}, points_tokens, clock_tokens, longest_line
            FROM (SELECT * FROM games ORDER BY id DESC LIMIT @n) ORDER BY id;
            """;
        command.Parameters.AddWithValue("@n", count);
        using var reader = command.ExecuteReader();
        var games = new List<GameRecord>();
        // Columns are read by position, so the select list above and the numbers here must change
        // together.
        while (reader.Read())
        {
            games.Add(new GameRecord(
                DateTime.Parse(reader.GetString(0), CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind),
                reader.GetString(1) == "daily" ? GameMode.Daily : GameMode.Classic,
                reader.IsDBNull(2) ? null : DateOnly.ParseExact(reader.GetString(2), "yyyy-MM-dd", CultureInfo.InvariantCulture),
                reader.GetInt64(3), reader.GetDouble(4), reader.GetInt32(5), reader.GetInt32(6), reader.GetInt32(7),
                [reader.GetInt32(8), reader.GetInt32(9), reader.GetInt32(10), reader.GetInt32(11), reader.GetInt32(12), reader.GetInt32(13)],
                reader.GetInt32(14), reader.GetInt32(15), reader.GetInt32(16)));
        }

        return games;
    }

    /// <summary>Games played, the best score, the average score, and the colour bursts of all games by colour.</summary>
    public (int Count, long Best, double Average, int[] BurstsByFace) Summary()
    {
        using var command = _connection.CreateCommand();
        // Over an empty table MAX, AVG and SUM give null, which the typed getters cannot read, so
        // each falls back to 0.
        command.CommandText = $"SELECT COUNT(*), COALESCE(MAX(score), 0), COALESCE(AVG(score), 0), {string.Join(", ", FaceColumns.Select(c => $"COALESCE(SUM({c}), 0)"))} FROM games;";
        using var reader = command.ExecuteReader();
        // An aggregate without GROUP BY always yields exactly one row, even with no games, so the
        // result needs no test.
        reader.Read();
        // Range(3, 6) covers columns 3 to 8, the six colour sums after the count, best and
        // average.
        return (reader.GetInt32(0), reader.GetInt64(1), reader.GetDouble(2), [.. Enumerable.Range(3, 6).Select(reader.GetInt32)]);
    }

    /// <summary>What the stats page shows: the summary, the scores of the last <paramref name="recent"/> games and the longest line.</summary>
    public StatsFigures Figures(int recent)
    {
        var (count, best, average, byFace) = Summary();
        using var command = _connection.CreateCommand();
        command.CommandText = "SELECT COALESCE(MAX(longest_line), 0) FROM games;";
        // The longest line covers the whole history, like the summary; only the list of scores is
        // limited to the recent games.
        int longest = Convert.ToInt32(command.ExecuteScalar(), CultureInfo.InvariantCulture);
        return new StatsFigures(count, best, average, [.. Last(recent).Select(g => g.Score)], byFace, longest);
    }

    public void Dispose() => _connection.Dispose();
}
