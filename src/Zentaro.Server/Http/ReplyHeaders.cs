namespace Zentaro.Server.Http;

/// <summary>Headers every reply carries, whatever answered it: no reply is to be sniffed into another type
/// (a name in a plain-text table must never run as a script).</summary>
internal static class ReplyHeaders
{
    public static Task InvokeAsync(HttpContext context, RequestDelegate next)
    {
        context.Response.Headers.XContentTypeOptions = "nosniff";
        return next(context);
    }
}
