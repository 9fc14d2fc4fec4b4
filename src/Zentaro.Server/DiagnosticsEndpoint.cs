/*
 * Stores uploaded diagnostics one row per request: the body is read up to a size cap, then
 * inserted with the current time, then answered with a plain "ok". The table comes from the schema
 * step, which must have been applied before the handler runs.
 */
using Zentaro.Server.Storage;

namespace Zentaro.Server;

/// <summary>Serves PUT "/diagnostics": keeps the uploaded body with the time it arrived.</summary>
internal sealed class DiagnosticsEndpoint(ServiceDatabase database, int maxBodyBytes)
{
    public const string Pattern = "/diagnostics";

    public static readonly SchemaModule Schema = new("diagnostics",
    [
        new SchemaStep(1,
            Sqlite: """
                CREATE TABLE IF NOT EXISTS diagnostics (
                    id          INTEGER PRIMARY KEY AUTOINCREMENT,
                    received_at TEXT    NOT NULL,
                    body        BLOB    NOT NULL
                );
                """,
            Postgres: """
                CREATE TABLE IF NOT EXISTS diagnostics (
                    id          BIGINT GENERATED ALWAYS AS IDENTITY PRIMARY KEY,
                    received_at TEXT  NOT NULL,
                    body        BYTEA NOT NULL
                );
                """),
    ]);

    public async Task HandleAsync(HttpContext context)
    {
        // A null body means the reply has already been written, so the handler must leave without
        // touching the response; an empty body is not null and goes on to the insert.
        var body = await RequestBody.ReadAsync(context, maxBodyBytes);
        if (body is null)
        {
            return;
        }

        await using (var connection = await database.OpenAsync(context.RequestAborted))
        await using (var command = connection.Command("INSERT INTO diagnostics (received_at, body) VALUES (@at, @body);",
            ("at", DbCommands.Now()), ("body", body)))
        {
            // The insert is awaited before the reply, so "ok" is sent only once the row is
            // written; a failed or aborted insert throws and no "ok" follows.
            await command.ExecuteNonQueryAsync(context.RequestAborted);
        }

        context.Response.ContentType = "text/plain; charset=utf-8";
        await context.Response.WriteAsync("ok");
    }
}
