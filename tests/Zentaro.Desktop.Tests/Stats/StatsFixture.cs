/*
 * Builds a stats database in two steps: plain SQL creates the older table and inserts three games,
 * then StatsHistory opens the same file and adds the fourth. The order matters, since opening the
 * history is what has to bring the older table up to date. Tests compare what they read back with
 * the public values here.
 */
using Microsoft.Data.Sqlite;
using Zentaro.Desktop.Stats;
using Zentaro.Game.Replays;

namespace Zentaro.Desktop.Tests.Stats;

/// <summary>
/// A stats.db as an earlier version of the game left it (no longest-line column) holding three games, to which
/// the current history then adds one with its longest line: 4 games, scores 120, 300, 90 and 210.
/// </summary>
internal static class StatsFixture
{
    /// <summary>
    /// Oldest game first, with the same index as ByFace. They add up to 720, so the average is 180
    /// and the best is 300.
    /// </summary>
    public static readonly long[] Scores = [120, 300, 90, 210];

    /// <summary>Colour bursts by face of the four games.</summary>
    public static readonly int[][] ByFace =
    [
        [10, 0, 4, 2, 0, 1],
        [20, 8, 0, 5, 3, 9],
        [1, 1, 1, 1, 1, 1],
        [0, 12, 7, 0, 2, 4],
    ];

    /// <summary>
    /// Belongs to the fourth game alone; the older table has nowhere to keep one.
    /// </summary>
    public const int LongestLine = 5;

    public static void Write(string dataDirectory)
    {
        string path = Path.Combine(dataDirectory, StatsHistory.FileName);
        // Without pooling, leaving this block really closes the file before the history opens it.
        using (var old = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString()))
        {
            old.Open();
            using var create = old.CreateCommand();
            create.CommandText = """
                CREATE TABLE games (
                    id INTEGER PRIMARY KEY, played_at TEXT NOT NULL, mode TEXT NOT NULL, daily_date TEXT,
                    score INTEGER NOT NULL, seconds REAL NOT NULL, swipes INTEGER NOT NULL,
                    colour_bursts INTEGER NOT NULL, orientation_bursts INTEGER NOT NULL,
                    yellow INTEGER NOT NULL, blue INTEGER NOT NULL, red INTEGER NOT NULL,
                    green INTEGER NOT NULL, magenta INTEGER NOT NULL, cyan INTEGER NOT NULL,
                    points_tokens INTEGER NOT NULL, clock_tokens INTEGER NOT NULL);
                """;
            create.ExecuteNonQuery();
            for (int g = 0; g < 3; g++)
            {
                using var insert = old.CreateCommand();
                var f = ByFace[g];
                // Values go in by column position. The NULL id lets SQLite number the rows, and g
                // gives the days 01 to 03.
                insert.CommandText = "INSERT INTO games VALUES (NULL, '2026-12-0" + (g + 1) + "T10:00:00.0000000Z', 'classic', NULL, @score, 64.5, 30, @colour, 2, @f0, @f1, @f2, @f3, @f4, @f5, 9, 1);";
                insert.Parameters.AddWithValue("@score", Scores[g]);
                // The total is derived from the faces, so the two always agree: 17 for the first
                // game.
                insert.Parameters.AddWithValue("@colour", f.Sum());
                // Faces 0 to 5 fill yellow to cyan in table order; the first game gets 10 yellow,
                // 4 red, 2 green and 1 cyan.
                for (int i = 0; i < 6; i++) insert.Parameters.AddWithValue("@f" + i, f[i]);
                insert.ExecuteNonQuery();
            }
        }

        using var history = StatsHistory.Open(dataDirectory);
        history.Add(new GameRecord(new DateTime(2026, 12, 24, 9, 0, 0, DateTimeKind.Utc), GameMode.Daily, new DateOnly(2026, 12, 24), Scores[3], 61, 40, ByFace[3].Sum(), 3, ByFace[3], 12, 2, LongestLine));
    }
}
