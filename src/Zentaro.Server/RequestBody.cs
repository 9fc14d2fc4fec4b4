using Microsoft.AspNetCore.Http.Features;

namespace Zentaro.Server;

/// <summary>Reads a request body under Kestrel's own size limit, set for this request.</summary>
internal static class RequestBody
{
    /// <summary>The body's bytes; null when the reply has been written already (413 for a body over
    /// <paramref name="limit"/> bytes). A malformed body (a broken chunked encoding) throws Kestrel's
    /// BadHttpRequestException, which the error handler turns into its 400.</summary>
    public static async Task<byte[]?> ReadAsync(HttpContext context, int limit)
    {
        if (context.Request.ContentLength > limit)
        {
            context.Response.StatusCode = StatusCodes.Status413PayloadTooLarge;
            return null;
        }

        if (context.Features.Get<IHttpMaxRequestBodySizeFeature>() is { IsReadOnly: false } size)
        {
            size.MaxRequestBodySize = limit;
        }

        using var buffer = new MemoryStream();
        await context.Request.Body.CopyToAsync(buffer, context.RequestAborted);
        return buffer.ToArray();
    }
}
