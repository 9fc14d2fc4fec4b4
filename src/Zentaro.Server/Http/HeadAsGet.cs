namespace Zentaro.Server.Http;

/// <summary>HEAD is answered wherever GET is, with the same status and headers: the request is routed as a GET,
/// and the server itself leaves out the body, since the connection still knows it was asked for HEAD.</summary>
internal static class HeadAsGet
{
    public static async Task InvokeAsync(HttpContext context, RequestDelegate next)
    {
        if (!HttpMethods.IsHead(context.Request.Method))
        {
            await next(context);
            return;
        }

        context.Request.Method = HttpMethods.Get;
        try
        {
            await next(context);
        }
        finally
        {
            context.Request.Method = HttpMethods.Head;
        }
    }
}
