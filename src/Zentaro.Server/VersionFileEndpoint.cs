namespace Zentaro.Server;

/// <summary>Serves the published-version file, for GET (the version check) and POST (the game's second request).</summary>
internal sealed class VersionFileEndpoint(string content)
{
    public const string Pattern = "/tralvane/pelmonix/master/ZentaroVersion.txt";

    public Task HandleAsync(HttpContext context)
    {
        context.Response.ContentType = "text/plain; charset=utf-8";
        return context.Response.WriteAsync(content);
    }
}
