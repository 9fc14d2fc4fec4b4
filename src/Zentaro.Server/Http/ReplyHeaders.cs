namespace Zentaro.Server.Http;

/// <summary>Headers every reply carries, whatever answered it: no reply is to be sniffed into another type
/// (a name in a plain-text table must never run as a script).</summary>
internal static class ReplyHeaders
{
    public static Task InvokeAsync(HttpContext context, RequestDelegate next)
    {
        Apply(context.Response);
        return next(context);
    }

    /// <summary>Sets the headers again, for a reply that was cleared to answer a failure.</summary>
    public static void Apply(HttpResponse response) => response.Headers.XContentTypeOptions = "nosniff";
}
