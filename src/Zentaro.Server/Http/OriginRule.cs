namespace Zentaro.Server.Http;

/// <summary>
/// The one rule for writes a browser can make: a page on another site can make a visitor's browser post or put
/// here (a text/plain POST needs no preflight), and such a request says where it came from in Origin. The game
/// never sends one, so a write whose Origin is not this server's own is refused with 403. The operator page's
/// forms apply the same rule themselves, with replies of their own.
/// </summary>
internal static class OriginRule
{
    private const string OperatorPagePrefix = "/operator/page";

    /// <summary>True when a request from <paramref name="context"/>'s Origin may write.</summary>
    public static bool Allows(HttpContext context)
    {
        var origin = context.Request.Headers.Origin;
        if (origin.Count == 0)
        {
            return true;
        }

        return origin.Count == 1 && string.Equals(origin[0], $"{context.Request.Scheme}://{context.Request.Host}", StringComparison.OrdinalIgnoreCase);
    }

    public static Task InvokeAsync(HttpContext context, RequestDelegate next)
    {
        var method = context.Request.Method;
        if (HttpMethods.IsGet(method) || HttpMethods.IsHead(method) || HttpMethods.IsOptions(method) || Allows(context)
            || context.Request.Path.StartsWithSegments(OperatorPagePrefix, StringComparison.OrdinalIgnoreCase))
        {
            return next(context);
        }

        return Replies.TextAsync(context, StatusCodes.Status403Forbidden, "cross-origin writes are not accepted");
    }
}
