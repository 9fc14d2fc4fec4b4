using Microsoft.Net.Http.Headers;

namespace Zentaro.Server.Http;

/// <summary>A form is read as UTF-8 (ASCII being part of it); a form declared in another charset, or in one the
/// runtime no longer decodes (UTF-7), is refused with 415 before anything tries to decode it.</summary>
internal static class FormCharset
{
    public static Task InvokeAsync(HttpContext context, RequestDelegate next)
    {
        if (!context.Request.HasFormContentType
            || !MediaTypeHeaderValue.TryParse(context.Request.ContentType, out var type)
            || type.Charset.Length == 0
            || type.Charset.Equals("utf-8", StringComparison.OrdinalIgnoreCase)
            || type.Charset.Equals("us-ascii", StringComparison.OrdinalIgnoreCase))
        {
            return next(context);
        }

        return Replies.TextAsync(context, StatusCodes.Status415UnsupportedMediaType, "a form must be sent in UTF-8");
    }
}
