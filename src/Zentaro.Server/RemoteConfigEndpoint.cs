/*
 * Keeps key/value texts in one table and answers requests from it, on SQLite or PostgreSQL. Schema
 * describes the table, which has to exist before Seed or HandleAsync runs. Seed upserts the
 * settings in one transaction; HandleAsync queries the table anew for each request and holds no
 * copy in memory.
 */
using System.Text.Json;
using Zentaro.Server.Storage;

namespace Zentaro.Server;

/// <summary>Serves GET "/remote-config": the stored key/value texts as one JSON object.</summary>
internal sealed class RemoteConfigEndpoint(ServiceDatabase database)
{
    /// <summary>
    /// COLLATE "C" makes PostgreSQL compare keys by bytes, as SQLite does by default, so ORDER BY
    /// key gives the same order on both.
    /// </summary>
    public static readonly SchemaModule Schema = new("remote_config",
    [
        new SchemaStep(1,
            Sqlite: """
                CREATE TABLE IF NOT EXISTS remote_config (
                    key   TEXT NOT NULL PRIMARY KEY,
                    value TEXT NOT NULL
                );
                """,
            Postgres: """
                CREATE TABLE IF NOT EXISTS remote_config (
                    key   TEXT COLLATE "C" NOT NULL PRIMARY KEY,
                    value TEXT NOT NULL
                );
                """),
    ]);

    /// <summary>Writes the configured values into the table; the settings are the source of truth, so a value
    /// changed in the settings replaces the stored one at the next start.</summary>
    public void Seed(IReadOnlyDictionary<string, string> values)
    {
        using var connection = database.Open();
        // Disposing the transaction without Commit rolls it back, so a failure part-way leaves the
        // earlier values whole.
        using var transaction = connection.BeginTransaction();
        foreach (var (key, value) in values)
        {
            // Only the given keys are touched; rows with other keys stay and are still served.
            using var command = connection.Command("""
                INSERT INTO remote_config (key, value) VALUES (@key, @value)
                ON CONFLICT (key) DO UPDATE SET value = excluded.value;
                """, ("key", key), ("value", value));
            command.Transaction = transaction;
            command.ExecuteNonQuery();
        }

        transaction.Commit();
    }

    public async Task HandleAsync(HttpContext context)
    {
        context.Response.ContentType = "application/json; charset=utf-8";
        await using var json = new Utf8JsonWriter(context.Response.Body);
        json.WriteStartObject();
        // This block ends before the flush, so the connection is released before the reply is
        // sent.
        await using (var connection = await database.OpenAsync(context.RequestAborted))
        await using (var command = connection.Command("SELECT key, value FROM remote_config ORDER BY key;"))
        await using (var reader = await command.ExecuteReaderAsync(context.RequestAborted))
        {
            while (await reader.ReadAsync(context.RequestAborted))
            {
                // Values are written as JSON strings, even numeric ones: a row (speed, 2) gives
                // {"speed":"2"}, and an empty table gives {}.
                json.WriteString(reader.GetString(0), reader.GetString(1));
            }
        }

        json.WriteEndObject();
        await json.FlushAsync(context.RequestAborted);
    }
}
