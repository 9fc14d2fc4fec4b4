namespace Zentaro.Server.Http;

/// <summary>HEAD is answered wherever GET is, with the same status and headers: the request is routed as a GET,
/// and the server itself leaves out the body, since the connection still knows it was asked for HEAD. The one GET
/// that writes, the leaderboard's add path, is not: a HEAD there (a link checker, a prefetch) would store a row,
/// so it is routed as it came and answered 405 with the GET it allows.</summary>
internal static class HeadAsGet
{
    public static async Task InvokeAsync(HttpContext context, RequestDelegate next)
    {
        if (!HttpMethods.IsHead(context.Request.Method) || IsAdd(context.Request.Path))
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

    // "/lb/{code}/add-pipe/...", as the leaderboard reads it (the kind in any case).
    private static bool IsAdd(PathString path)
    {
        var parts = (path.Value ?? "").Split('/', 4, StringSplitOptions.None);
        return parts.Length >= 4 && parts[1].Equals("lb", StringComparison.OrdinalIgnoreCase) && parts[3].StartsWith("add-pipe", StringComparison.OrdinalIgnoreCase)
            && (parts[3].Length == "add-pipe".Length || parts[3]["add-pipe".Length] == '/');
    }
}
