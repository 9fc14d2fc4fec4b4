using System.Text.Json;

namespace Zentaro.Server;

/// <summary>Serves GET "/remote-config": the stored key/value texts as one JSON object.</summary>
internal sealed class RemoteConfigEndpoint(ServiceDatabase database)
{
    public const string Pattern = "/remote-config";

    /// <summary>Writes the configured values into the table; the settings are the source of truth, so a value
    /// changed in the settings replaces the stored one at the next start.</summary>
    public void Seed(IReadOnlyDictionary<string, string> values)
    {
        using var connection = database.Open();
        using var transaction = connection.BeginTransaction();
        foreach (var (key, value) in values)
        {
            using var command = connection.CreateCommand();
            command.Transaction = transaction;
            command.CommandText = """
                INSERT INTO remote_config (key, value) VALUES ($key, $value)
                ON CONFLICT (key) DO UPDATE SET value = excluded.value;
                """;
            command.Parameters.AddWithValue("$key", key);
            command.Parameters.AddWithValue("$value", value);
            command.ExecuteNonQuery();
        }

        transaction.Commit();
    }

    public async Task HandleAsync(HttpContext context)
    {
        context.Response.ContentType = "application/json; charset=utf-8";
        await using var json = new Utf8JsonWriter(context.Response.Body);
        json.WriteStartObject();
        using (var connection = database.Open())
        using (var command = connection.CreateCommand())
        {
            command.CommandText = "SELECT key, value FROM remote_config ORDER BY key;";
            using var reader = command.ExecuteReader();
            while (reader.Read())
            {
                json.WriteString(reader.GetString(0), reader.GetString(1));
            }
        }

        json.WriteEndObject();
        await json.FlushAsync(context.RequestAborted);
    }
}
