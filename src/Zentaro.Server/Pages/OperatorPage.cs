/*
 * Builds the operator's HTML on the server and handles the forms it contains. A GET goes through
 * SignedInAsync to RenderAsync, which queries the database and writes the whole page; a moderation
 * POST goes through ModerateAsync, which checks the request, runs one store call and renders the
 * same page with that call's message on top. The sign-in POST trades a correct key for the session
 * cookie and redirects to the page. Start opens each document and WriteAsync closes it, sets the
 * headers and sends it, so markup is appended between those two calls. A check that fails writes
 * its own reply, after which the caller just returns.
 */
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Unicode;
using Zentaro.Server.Storage;

namespace Zentaro.Server.Pages;

/// <summary>
/// The operator's page at "/operator/page", opened by the operator key: in the Authorization header, or once
/// through the page's sign-in form, which leaves a signed, HTTP-only, same-site session cookie (the key itself is
/// never stored in the browser). It charts the best scores set and the daily round's players per day, counts the
/// analytics events by name, lists the latest diagnostic uploads, and removes a row or blocks a name through the
/// leaderboard's own moderation.
/// </summary>
internal sealed class OperatorPage(OperatorAccess access, OperatorSession session, LeaderboardStore store, ServiceDatabase database)
{
    /// <summary>
    /// The form paths below extend this one, and the session cookie's Path repeats the same text,
    /// so a browser sends the cookie with the page and with each moderation form. Moving one path
    /// means moving them all.
    /// </summary>
    public const string PagePath = "/operator/page";
    public const string SignInPath = "/operator/page/sign-in";
    public const string RemovePath = "/operator/page/remove";
    public const string BlockPath = "/operator/page/block";
    public const string UnblockPath = "/operator/page/unblock";
    /// <summary>
    /// Counts today as one of the days, so the window opens 13 days back.
    /// </summary>
    public const int Days = 14;

    private static readonly HtmlEncoder Html = HtmlEncoder.Create(UnicodeRanges.All);

    public void Map(IEndpointRouteBuilder app)
    {
        app.MapGet(PagePath, async (HttpContext c) =>
        {
            if (await SignedInAsync(c))
            {
                await RenderAsync(c, null);
            }
        });
        app.MapPost(SignInPath, async (HttpContext c) =>
        {
            // Asked before the form is read, so with no key configured the path answers 404
            // whatever was posted.
            if (!access.IsOn)
            {
                c.Response.StatusCode = StatusCodes.Status404NotFound;
                return;
            }

            // The content type is checked first because ReadFormAsync throws on a body that is not
            // a form.
            if (!Http.OriginRule.Allows(c) || !c.Request.HasFormContentType)
            {
                c.Response.StatusCode = StatusCodes.Status400BadRequest;
                return;
            }

            var form = await c.Request.ReadFormAsync(c.RequestAborted);
            // A missing "key" field arrives as an empty string and is treated like a wrong key: it
            // is recorded as a failed attempt and answered 401.
            if (!await access.AllowKeyAsync(c, form["key"].ToString()))
            {
                // A wrong key is answered with the form again; a lock-out (429) has already been written.
                if (!c.Response.HasStarted && c.Response.StatusCode == StatusCodes.Status401Unauthorized)
                {
                    await SignInFormAsync(c, "That key is not the operator key.");
                }

                return;
            }

            // Secure follows the scheme of this request, so signing in over plain HTTP still
            // yields a cookie the browser will return. MaxAge takes the session's own lifetime,
            // which keeps the browser's copy from outlasting it.
            c.Response.Cookies.Append(OperatorSession.CookieName, session.Issue(), new CookieOptions
            {
                HttpOnly = true,
                SameSite = SameSiteMode.Strict,
                Secure = c.Request.IsHttps,
                Path = "/operator/page",
                MaxAge = OperatorSession.Lifetime,
            });
            // Redirect sets status 302, so the 303 has to be assigned after it. A 303 makes the
            // browser fetch the page with GET, and reloading then does not post the key again.
            c.Response.Redirect(PagePath, permanent: false);
            c.Response.StatusCode = StatusCodes.Status303SeeOther;
        });
        app.MapPost(RemovePath, (HttpContext c) => ModerateAsync(c, async name =>
            await store.RemoveAsync(name, c.RequestAborted) ? $"Removed the row of {name}." : $"{name} has no row."));
        app.MapPost(BlockPath, (HttpContext c) => ModerateAsync(c, async name =>
        {
            await store.BlockAsync(name, c.RequestAborted);
            return $"Blocked {name} and removed its row.";
        }));
        app.MapPost(UnblockPath, (HttpContext c) => ModerateAsync(c, async name =>
            await store.UnblockAsync(name, c.RequestAborted) ? $"Unblocked {name}." : $"{name} was not blocked."));
    }

    // The session cookie, or the key in the header as for every operator endpoint; otherwise the sign-in form.
    private async Task<bool> SignedInAsync(HttpContext context)
    {
        // Returns true when the request may go on. On false the reply is already complete, be it
        // the 404, the sign-in form or what OperatorAccess wrote, and the caller must add nothing.
        if (!access.IsOn)
        {
            context.Response.StatusCode = StatusCodes.Status404NotFound;
            return false;
        }

        // A valid session is accepted without consulting the failed-attempt count. A stale or
        // malformed cookie is no error: the request falls through to the header and then to the
        // form.
        if (context.Request.Cookies.TryGetValue(OperatorSession.CookieName, out var token) && session.IsValid(token))
        {
            return true;
        }

        // Any Authorization header takes this branch, even one with another scheme, which
        // AllowAsync turns into an empty key and records as a failure. Such a client gets a bare
        // status instead of the HTML form.
        if (context.Request.Headers.Authorization.Count > 0)
        {
            return await access.AllowAsync(context);
        }

        await SignInFormAsync(context, null);
        return false;
    }

    /// <summary>
    /// The action gets the posted name and returns the sentence to show. It has finished before
    /// RenderAsync opens its connection, so the tables on the page already reflect the change.
    /// </summary>
    private async Task ModerateAsync(HttpContext context, Func<string, Task<string>> action)
    {
        // A form posted from another site carries no same-site cookie, and its Origin is refused as well.
        if (!Http.OriginRule.Allows(context))
        {
            context.Response.StatusCode = StatusCodes.Status403Forbidden;
            return;
        }

        if (!await SignedInAsync(context))
        {
            return;
        }

        if (!context.Request.HasFormContentType)
        {
            context.Response.StatusCode = StatusCodes.Status400BadRequest;
            return;
        }

        // A missing field reads as an empty string and ends in "Give a name." without running the
        // action. The length is checked here too, since the form's maxlength binds only browsers.
        // The name is passed on untrimmed.
        var name = (await context.Request.ReadFormAsync(context.RequestAborted))["name"].ToString();
        await RenderAsync(context, name.Length is > 0 and <= LeaderboardEntry.MaxNameLength ? await action(name) : "Give a name.");
    }

    /// <summary>
    /// Answers 401 both on a first visit and after a wrong key; a null problem leaves out the alert
    /// line.
    /// </summary>
    private static async Task SignInFormAsync(HttpContext context, string? problem)
    {
        context.Response.StatusCode = StatusCodes.Status401Unauthorized;
        var html = Start("Operator sign-in");
        if (problem is not null)
        {
            html.Append("<p class=\"problem\" role=\"alert\">").Append(Html.Encode(problem)).Append("</p>");
        }

        html.Append("<form class=\"filter\" method=\"post\" action=\"").Append(SignInPath).Append("\">")
            .Append("<label for=\"key\">Operator key</label> <input id=\"key\" name=\"key\" type=\"password\" autocomplete=\"current-password\" required>")
            .Append(" <button type=\"submit\">Sign in</button></form>");
        await WriteAsync(context, html);
    }

    /// <summary>
    /// The page is gathered in memory and sent at the end, so a query that fails throws before any
    /// of the body has gone out.
    /// </summary>
    private async Task RenderAsync(HttpContext context, string? message)
    {
        var ct = context.RequestAborted;
        // With 14 days, a page opened on the 20th starts at the 7th: 20 - 13.
        var since = DateTime.UtcNow.Date.AddDays(-(Days - 1));
        // These strings are the chart's lookup keys and must match the database's day text
        // exactly. The invariant culture keeps a server culture with another calendar from
        // changing the year.
        var days = Enumerable.Range(0, Days).Select(i => since.AddDays(i).ToString("yyyy-MM-dd", CultureInfo.InvariantCulture)).ToArray();
        await using var connection = await database.OpenAsync(ct);
        // The comparison is between texts: a timestamp sorts after the bare date it begins with,
        // so the whole first day is included. The first ten characters cut it down to the day.
        var bests = await CountsAsync(connection, """
            SELECT substr(date, 1, 10), COUNT(*) FROM leaderboard WHERE date >= @since GROUP BY substr(date, 1, 10);
            """, days[0], ct);
        var players = await CountsAsync(connection, """
            SELECT day, COUNT(*) FROM daily_scores WHERE day >= @since GROUP BY day;
            """, days[0], ct);

        var html = Start("Operator");
        if (message is not null)
        {
            html.Append("<p class=\"message\" role=\"status\">").Append(Html.Encode(message)).Append("</p>");
        }

        html.Append("<h2>Per day, last ").Append(Days).Append(" days</h2>");
        Chart(html, days, bests, players);

        html.Append("<h2>Analytics events</h2><table><thead><tr><th scope=\"col\">Event</th><th scope=\"col\" class=\"score\">Count</th></tr></thead><tbody>");
        // The block disposes the reader and command before the next query uses the same
        // connection. Equal counts are ordered by name, which keeps the list steady between
        // reloads.
        await using (var command = connection.Command(
            "SELECT name, COUNT(*) AS n FROM analytics_events GROUP BY name ORDER BY n DESC, name LIMIT 50;"))
        await using (var reader = await command.ExecuteReaderAsync(ct))
        {
            while (await reader.ReadAsync(ct))
            {
                html.Append("<tr><td class=\"name\">").Append(Html.Encode(reader.GetString(0))).Append("</td><td class=\"score\">")
                    .Append(Convert.ToInt64(reader.GetValue(1), CultureInfo.InvariantCulture)).Append("</td></tr>");
            }
        }

        html.Append("</tbody></table><h2>Latest diagnostic uploads</h2><table><thead><tr><th scope=\"col\">Received (UTC)</th>")
            .Append("<th scope=\"col\" class=\"score\">Bytes</th><th scope=\"col\">Beginning</th></tr></thead><tbody>");
        await using (var command = connection.Command("SELECT received_at, body FROM diagnostics ORDER BY id DESC LIMIT 20;"))
        await using (var reader = await command.ExecuteReaderAsync(ct))
        {
            while (await reader.ReadAsync(ct))
            {
                var body = (byte[])reader.GetValue(1);
                // The cut is by bytes and may split a character: after 159 ASCII letters, a
                // two-byte letter loses its second byte and shows as a replacement mark.
                // Encoding.UTF8 substitutes invalid bytes rather than throwing, so a binary upload
                // cannot break the page. The Bytes column gives the full length.
                var start = Encoding.UTF8.GetString(body, 0, Math.Min(body.Length, 160));
                html.Append("<tr><td>").Append(Html.Encode(reader.GetString(0))).Append("</td><td class=\"score\">").Append(body.Length)
                    .Append("</td><td class=\"name\"><code>").Append(Html.Encode(start)).Append("</code></td></tr>");
            }
        }

        html.Append("</tbody></table><h2>Moderation</h2>");
        // Each id ties a label to its input and must be unique in the document, while all three
        // inputs post the same field, "name", which ModerateAsync reads.
        foreach (var (path, id, label) in new[]
        {
            (RemovePath, "remove-name", "Remove the row"), (BlockPath, "block-name", "Block the name"), (UnblockPath, "unblock-name", "Unblock the name"),
        })
        {
            html.Append("<form class=\"filter\" method=\"post\" action=\"").Append(path).Append("\"><label for=\"").Append(id)
                .Append("\">Name</label> <input id=\"").Append(id).Append("\" name=\"name\" required maxlength=\"")
                .Append(LeaderboardEntry.MaxNameLength).Append("\"> <button type=\"submit\">").Append(label).Append("</button></form>");
        }

        html.Append("<h2>Blocked names</h2><table class=\"blocked\"><thead><tr><th scope=\"col\">Name</th><th scope=\"col\">Blocked (UTC)</th>")
            .Append("<th scope=\"col\"><span class=\"visually-hidden\">Unblock</span></th></tr></thead><tbody>");
        // Lists the 50 latest blocks; an older one can still be lifted by typing it into the
        // unblock form above.
        await using (var command = connection.Command(
            "SELECT name, blocked_at FROM blocked_names ORDER BY blocked_at DESC, name LIMIT 50;"))
        await using (var reader = await command.ExecuteReaderAsync(ct))
        {
            while (await reader.ReadAsync(ct))
            {
                // Encoded once for two uses, as cell text and as an attribute value; the encoder
                // escapes quotes, so a name cannot end the attribute early. The browser decodes it
                // again before posting.
                var name = Html.Encode(reader.GetString(0));
                html.Append("<tr><td class=\"name\">").Append(name).Append("</td><td>").Append(Html.Encode(reader.GetString(1)))
                    .Append("</td><td><form method=\"post\" action=\"").Append(UnblockPath).Append("\"><input type=\"hidden\" name=\"name\" value=\"")
                    .Append(name).Append("\"><button type=\"submit\">Unblock</button></form></td></tr>");
            }
        }

        html.Append("</tbody></table>");

        await WriteAsync(context, html);
    }

    private static async Task<Dictionary<string, long>> CountsAsync(System.Data.Common.DbConnection connection, string sql, string since, CancellationToken ct)
    {
        var counts = new Dictionary<string, long>(StringComparer.Ordinal);
        await using var command = connection.Command(sql, ("since", since));
        await using var reader = await command.ExecuteReaderAsync(ct);
        while (await reader.ReadAsync(ct))
        {
            counts[reader.GetString(0)] = Convert.ToInt64(reader.GetValue(1), CultureInfo.InvariantCulture);
        }

        return counts;
    }

    // Two bars a day: best scores set (dark) and daily-round players (light), with the figures as text too.
    private static void Chart(StringBuilder html, string[] days, Dictionary<string, long> bests, Dictionary<string, long> players)
    {
        const int barWidth = 12, gap = 10, height = 120, top = 16, bottom = 30;
        // Both series share one scale. The floor of 1 keeps Bar from dividing by zero when no day
        // has a figure.
        var max = Math.Max(1, days.Max(d => Math.Max(bests.GetValueOrDefault(d), players.GetValueOrDefault(d))));
        // For 14 days: 14 * (2 * 12 + 10) + 10 = 486 units, the last 10 being the right margin.
        var width = days.Length * (2 * barWidth + gap) + gap;
        html.Append("<figure><svg class=\"chart\" role=\"img\" aria-labelledby=\"chart-title\" viewBox=\"0 0 ").Append(width).Append(' ')
            .Append(height + top + bottom).Append("\" width=\"").Append(width).Append("\" height=\"").Append(height + top + bottom)
            .Append("\"><title id=\"chart-title\">Best scores set and daily-round players per day</title>");
        for (var i = 0; i < days.Length; i++)
        {
            // Day 0 starts at 10 and day 13 at 10 + 13 * 34 = 452; its two bars end at 476, one
            // gap short of the edge.
            var x = gap + i * (2 * barWidth + gap);
            Bar(html, x, bests.GetValueOrDefault(days[i]), max, "bests", barWidth, height, top);
            Bar(html, x + barWidth, players.GetValueOrDefault(days[i]), max, "players", barWidth, height, top);
            // Centred where the two bars meet. The slice from index 8 leaves the day of the month
            // and relies on the yyyy-MM-dd form.
            html.Append("<text x=\"").Append(x + barWidth).Append("\" y=\"").Append(height + top + 20).Append("\" text-anchor=\"middle\">")
                .Append(days[i][8..]).Append("</text>");
        }

        html.Append("</svg><figcaption><span class=\"key bests\"></span> best scores set <span class=\"key players\"></span> daily-round players ")
            .Append("(max ").Append(max).Append(")</figcaption></figure>");
        html.Append("<table><thead><tr><th scope=\"col\">Day</th><th scope=\"col\" class=\"score\">Best scores set</th><th scope=\"col\" class=\"score\">Daily players</th></tr></thead><tbody>");
        // Newest day first, whereas the chart runs from oldest to newest.
        foreach (var day in days.Reverse())
        {
            html.Append("<tr><td>").Append(day).Append("</td><td class=\"score\">").Append(bests.GetValueOrDefault(day))
                .Append("</td><td class=\"score\">").Append(players.GetValueOrDefault(day)).Append("</td></tr>");
        }

        html.Append("</tbody></table>");
    }

    private static void Bar(StringBuilder html, int x, long value, long max, string kind, int width, int height, int top)
    {
        // The cast avoids integer division, which would flatten every bar below the maximum to 0.
        // A value of 3 with a maximum of 8 gives 45 of 120 units; as SVG's y grows downwards, the
        // bar starts at 16 + 120 - 45 = 91 and stands on 136. A value tiny beside the maximum may
        // round to no height, but the table below the chart still shows it.
        var h = (int)Math.Round((double)value / max * height);
        html.Append("<rect class=\"").Append(kind).Append("\" x=\"").Append(x).Append("\" y=\"").Append(top + height - h)
            .Append("\" width=\"").Append(width - 2).Append("\" height=\"").Append(h).Append("\"><title>").Append(value).Append("</title></rect>");
    }

    /// <summary>
    /// Leaves the main element open for the caller to fill. The title goes in unencoded, so pass
    /// fixed text that needs no escaping.
    /// </summary>
    private static StringBuilder Start(string title) => new StringBuilder(8 * 1024).Append("""
        <!doctype html>
        <html lang="en">
        <head>
        <meta charset="utf-8">
        <meta name="viewport" content="width=device-width, initial-scale=1">
        <meta name="robots" content="noindex">
        <link rel="icon" href="/page/icon.svg" type="image/svg+xml">
        <link rel="stylesheet" href="/page/page.css">
        """).Append("<title>Zentaro 3D ").Append(title).Append("</title></head><body><header><h1>Zentaro 3D ").Append(title)
        .Append("</h1></header><main>");

    /// <summary>
    /// Call it once, last: it closes the document and sends it. The status is left as the caller
    /// set it, and the headers must precede the write because they are fixed once the body starts.
    /// </summary>
    private static async Task WriteAsync(HttpContext context, StringBuilder html)
    {
        html.Append("</main></body></html>\n");
        var headers = context.Response.Headers;
        headers.ContentSecurityPolicy = LeaderboardPage.ContentSecurityPolicy;
        headers.XContentTypeOptions = "nosniff";
        // Not "no-referrer": under it a browser sends "Origin: null" with the page's own forms, which the origin
        // check must refuse. Same-origin requests carry the real origin; other sites still learn nothing.
        headers["Referrer-Policy"] = "same-origin";
        // Keeps browsers and proxies from storing a page that holds operator data.
        headers.CacheControl = "no-store";
        context.Response.ContentType = "text/html; charset=utf-8";
        await context.Response.WriteAsync(html.ToString(), context.RequestAborted);
    }
}
