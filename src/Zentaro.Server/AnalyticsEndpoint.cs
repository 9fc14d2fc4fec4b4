/*
 * Stores named events in one table and lists the newest of them as a JSON array. A post passes
 * through a size-limited body read, then TryReadName, which yields either a name or the refusal
 * text, and only then reaches the database. Both handlers open their own connection per request
 * and give it up when the client aborts. They rely on the table that Schema describes being there
 * already.
 */
using System.Text;
using System.Text.Json;
using Zentaro.Server.Storage;

namespace Zentaro.Server;

/// <summary>Serves POST "/analytics/events" (store one named event) and, for the operator only,
/// GET "/analytics/events" (the newest events).</summary>
internal sealed class AnalyticsEndpoint(ServiceDatabase database)
{
    /// <summary>
    /// Counted in UTF-16 units, so an emoji outside the basic plane uses two of the 200.
    /// </summary>
    public const int MaxNameLength = 200;
    public const int MaxBodyBytes = 4 * 1024;
    private const int ListLimit = 1000;

    /// <summary>
    /// Both dialects must create the same columns, because the insert and the select are shared
    /// between them.
    /// </summary>
    public static readonly SchemaModule Schema = new("analytics",
    [
        new SchemaStep(1,
            Sqlite: """
                CREATE TABLE IF NOT EXISTS analytics_events (
                    id          INTEGER PRIMARY KEY AUTOINCREMENT,
                    received_at TEXT    NOT NULL,
                    name        TEXT    NOT NULL
                );
                """,
            Postgres: """
                CREATE TABLE IF NOT EXISTS analytics_events (
                    id          BIGINT GENERATED ALWAYS AS IDENTITY PRIMARY KEY,
                    received_at TEXT NOT NULL,
                    name        TEXT NOT NULL
                );
                """),
    ]);

    public async Task PostAsync(HttpContext context)
    {
        // On null the handler stops without setting a status or storing anything.
        var body = await RequestBody.ReadAsync(context, MaxBodyBytes);
        if (body is null)
        {
            return;
        }

        if (!TryReadName(context.Request.ContentType, body, out var name, out var error))
        {
            context.Response.StatusCode = StatusCodes.Status400BadRequest;
            context.Response.ContentType = "text/plain; charset=utf-8";
            await context.Response.WriteAsync(error);
            return;
        }

        // The name travels as a parameter, never as part of the SQL text. The block disposes the
        // command and connection before the status is set.
        await using (var connection = await database.OpenAsync(context.RequestAborted))
        await using (var command = connection.Command("INSERT INTO analytics_events (received_at, name) VALUES (@at, @name);",
            ("at", DbCommands.Now()), ("name", name)))
        {
            await command.ExecuteNonQueryAsync(context.RequestAborted);
        }

        context.Response.StatusCode = StatusCodes.Status204NoContent;
    }

    public async Task ListAsync(HttpContext context)
    {
        context.Response.ContentType = "application/json; charset=utf-8";
        await using var json = new Utf8JsonWriter(context.Response.Body);
        json.WriteStartArray();
        // Ordering by the generated id rather than the time text keeps events with equal times in
        // a definite order.
        await using (var connection = await database.OpenAsync(context.RequestAborted))
        await using (var command = connection.Command(
            "SELECT received_at, name FROM analytics_events ORDER BY id DESC LIMIT @limit;", ("limit", ListLimit)))
        await using (var reader = await command.ExecuteReaderAsync(context.RequestAborted))
        {
            while (await reader.ReadAsync(context.RequestAborted))
            {
                json.WriteStartObject();
                json.WriteString("time", reader.GetString(0));
                json.WriteString("name", reader.GetString(1));
                json.WriteEndObject();
            }
        }

        json.WriteEndArray();
        // The writer buffers the rows until this flush; an empty table gives [].
        await json.FlushAsync(context.RequestAborted);
    }

    /// <summary>The event name from a JSON body {"name": "..."} or from a plain-text body.</summary>
    private static bool TryReadName(string? contentType, byte[] body, out string name, out string error)
    {
        name = "";
        string text;
        try
        {
            // The strict decoder throws on bad bytes, where the default one would quietly store
            // replacement characters.
            text = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(body);
        }
        catch (DecoderFallbackException)
        {
            error = "body is not valid UTF-8";
            return false;
        }

        // A leading brace counts as JSON whatever the content type says, so a plain-text name
        // cannot start with one.
        var isJson = contentType?.Contains("json", StringComparison.OrdinalIgnoreCase) == true
            || text.TrimStart().StartsWith('{');
        if (isJson)
        {
            try
            {
                using var document = JsonDocument.Parse(text);
                if (document.RootElement.ValueKind != JsonValueKind.Object
                    || !document.RootElement.TryGetProperty("name", out var property)
                    || property.ValueKind != JsonValueKind.String)
                {
                    error = "expected a JSON object with a string \"name\"";
                    return false;
                }

                // The string is a copy that outlives the disposed document, and the kind check
                // above rules out null.
                name = property.GetString()!;
            }
            catch (JsonException)
            {
                error = "body is not valid JSON";
                return false;
            }
            catch (InvalidOperationException)
            {
                // An escaped lone surrogate ("\ud800") parses as JSON but is no text.
                error = "event name is not valid Unicode text";
                return false;
            }
        }
        else
        {
            // Only plain text is trimmed: a body of " a " gives "a", while a JSON name keeps its
            // spaces.
            name = text.Trim();
        }

        // These checks apply to both body forms: 200 units pass, 201 do not, and a tab or line
        // break inside the name is refused. After a refusal name may still hold the rejected text,
        // so callers use it only when the result is true.
        if (name.Length == 0)
        {
            error = "event name is empty";
        }
        else if (name.Length > MaxNameLength)
        {
            error = $"event name is longer than {MaxNameLength} characters";
        }
        else if (name.Any(char.IsControl))
        {
            error = "event name contains a control character";
        }
        else
        {
            error = "";
            return true;
        }

        return false;
    }
}
