/*
 * Answers a request for the game's store page in one pass: two guards on the id query value each
 * end the request with a short plain-text error, and a request that passes both gets a small HTML
 * page built in memory around the version given at construction.
 */
using System.Text.Encodings.Web;
using System.Text.Unicode;
using Zentaro.Game.Contracts;

namespace Zentaro.Server;

/// <summary>
/// Serves GET "/store/apps/details?id=ID": the game's download page, which its update button opens. It names the
/// newest version (the published-version file's) and says where a release comes from. 404 for an id that is not
/// this game's, 400 without exactly one id.
/// </summary>
internal sealed class StorePageEndpoint(string publishedVersion)
{
    /// <summary>
    /// Letters outside ASCII stay readable, while markup characters are still escaped: "&lt;"
    /// becomes "&amp;lt;".
    /// </summary>
    private static readonly HtmlEncoder Html = HtmlEncoder.Create(UnicodeRanges.All);

    public async Task HandleAsync(HttpContext context)
    {
        var ids = context.Request.Query["id"];
        // A missing id counts 0 and "?id=a&id=b" counts 2; an empty "?id=" counts 1 and goes on to
        // the comparison below.
        if (ids.Count != 1)
        {
            await PlainAsync(context, StatusCodes.Status400BadRequest, "id must be given once");
            return;
        }

        // The match is ordinal, so a difference in case alone gives 404.
        if (ids[0] != StoreRoutes.AppId)
        {
            await PlainAsync(context, StatusCodes.Status404NotFound, "no game with this id here");
            return;
        }

        var headers = context.Response.Headers;
        // The page's inline style block needs 'unsafe-inline'; scripts, images and other loads
        // stay blocked. Headers must be set before the body write starts the response.
        headers.ContentSecurityPolicy = "default-src 'none'; style-src 'unsafe-inline'";
        headers.XContentTypeOptions = "nosniff";
        headers["Referrer-Policy"] = "no-referrer";
        context.Response.ContentType = "text/html; charset=utf-8";
        string version = Html.Encode(publishedVersion.Trim());
        // A brace opens an interpolation here, so the CSS braces are written as {"{"} and {"}"}.
        await context.Response.WriteAsync($"""
            <!DOCTYPE html>
            <html lang="en"><head><meta charset="utf-8"><meta name="viewport" content="width=device-width">
            <title>Zentaro 3D {version}</title>
            <style>body {"{"} font-family: sans-serif; max-width: 32em; margin: 3em auto; padding: 0 1em; {"}"}</style></head>
            <body><h1>Zentaro 3D</h1>
            <p>The newest version is <strong>{version}</strong>.</p>
            <p>Get its release archive for your system from wherever you got the game, unpack it over the old one and
            start it again: your scores, replays and settings stay in the game's data folder.</p>
            </body></html>
            """);
    }

    private static Task PlainAsync(HttpContext context, int status, string text)
    {
        context.Response.StatusCode = status;
        context.Response.ContentType = "text/plain; charset=utf-8";
        return context.Response.WriteAsync(text);
    }
}
