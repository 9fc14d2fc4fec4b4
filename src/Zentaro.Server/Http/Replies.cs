namespace Zentaro.Server.Http;

/// <summary>A short plain-text reply: a status and the one-line reason a client can act on.</summary>
internal static class Replies
{
    public static Task TextAsync(HttpContext context, int status, string reason)
    {
        context.Response.StatusCode = status;
        context.Response.ContentType = "text/plain; charset=utf-8";
        return context.Response.WriteAsync(reason, context.RequestAborted);
    }
}
