namespace Zentaro.Server;

/// <summary>Serves PUT "/diagnostics": keeps the uploaded body with the time it arrived.</summary>
internal sealed class DiagnosticsEndpoint(ServiceDatabase database)
{
    public const string Pattern = "/diagnostics";
    public const int MaxBodyBytes = 64 * 1024;

    public async Task HandleAsync(HttpContext context)
    {
        var body = await LimitedBody.ReadAsync(context.Request, MaxBodyBytes, context.RequestAborted);
        if (body is null)
        {
            context.Response.StatusCode = StatusCodes.Status413PayloadTooLarge;
            return;
        }

        using (var connection = database.Open())
        using (var command = connection.CreateCommand())
        {
            command.CommandText = "INSERT INTO diagnostics (received_at, body) VALUES ($at, $body);";
            command.Parameters.AddWithValue("$at", ServiceDatabase.Now());
            command.Parameters.AddWithValue("$body", body);
            command.ExecuteNonQuery();
        }

        context.Response.ContentType = "text/plain; charset=utf-8";
        await context.Response.WriteAsync("ok");
    }
}
