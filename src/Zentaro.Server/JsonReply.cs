using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Zentaro.Server;

/// <summary>A JSON object as the whole reply, never cached: the shape of every answer of our own endpoints.</summary>
internal static class JsonReply
{
    public static async Task WriteAsync<T>(HttpContext context, T value, JsonTypeInfo<T> type)
    {
        context.Response.ContentType = "application/json; charset=utf-8";
        context.Response.Headers.CacheControl = "no-store";
        await JsonSerializer.SerializeAsync(context.Response.Body, value, type, context.RequestAborted);
    }
}
