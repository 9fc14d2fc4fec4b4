using System.Text.Json;

namespace Zentaro.Server;

/// <summary>A JSON object as the whole reply, never cached: the shape of every answer of our own endpoints.</summary>
internal static class JsonReply
{
    public static async Task WriteAsync(HttpContext context, Action<Utf8JsonWriter> body)
    {
        context.Response.ContentType = "application/json; charset=utf-8";
        context.Response.Headers.CacheControl = "no-store";
        await using var json = new Utf8JsonWriter(context.Response.Body);
        json.WriteStartObject();
        body(json);
        json.WriteEndObject();
        await json.FlushAsync(context.RequestAborted);
    }
}
