using System.Globalization;
using System.Text;

namespace Zentaro.Server;

/// <summary>The leaderboard table: one row per player name, the best score winning.</summary>
internal sealed class LeaderboardStore(ServiceDatabase database)
{
    /// <summary>Stores the entry; an existing name is replaced only by a strictly higher score, and then with
    /// that entry's seconds, short text and date.</summary>
    public void Add(LeaderboardEntry entry)
    {
        using var connection = database.Open();
        using var command = connection.CreateCommand();
        command.CommandText = """
            INSERT INTO leaderboard (name, score, seconds, short_text, date)
            VALUES ($name, $score, $seconds, $shortText, $date)
            ON CONFLICT (name) DO UPDATE SET
                score = excluded.score,
                seconds = excluded.seconds,
                short_text = excluded.short_text,
                date = excluded.date
            WHERE excluded.score > leaderboard.score;
            """;
        command.Parameters.AddWithValue("$name", entry.Name);
        command.Parameters.AddWithValue("$score", entry.Score);
        command.Parameters.AddWithValue("$seconds", entry.Seconds);
        command.Parameters.AddWithValue("$shortText", entry.ShortText);
        command.Parameters.AddWithValue("$date", ServiceDatabase.Now());
        command.ExecuteNonQuery();
    }

    /// <summary>The whole table as "name|score|seconds|shortText|date" rows joined by "\n", best score first.</summary>
    public string TableText()
    {
        using var connection = database.Open();
        using var command = connection.CreateCommand();
        command.CommandText = """
            SELECT name, score, seconds, short_text, date
            FROM leaderboard
            ORDER BY score DESC, name;
            """;
        using var reader = command.ExecuteReader();
        var text = new StringBuilder();
        while (reader.Read())
        {
            if (text.Length > 0)
            {
                text.Append('\n');
            }

            text.Append(reader.GetString(0)).Append('|')
                .Append(reader.GetInt32(1).ToString(CultureInfo.InvariantCulture)).Append('|')
                .Append(reader.GetInt32(2).ToString(CultureInfo.InvariantCulture)).Append('|')
                .Append(reader.GetString(3)).Append('|')
                .Append(reader.GetString(4));
        }

        return text.ToString();
    }
}
