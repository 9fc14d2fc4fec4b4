using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Unicode;
using Zentaro.Server.Daily;

namespace Zentaro.Server.Pages;

/// <summary>
/// The public leaderboard page at "/": one board at a time as an HTML table (rank, flag, name, score, country),
/// chosen by "?board=all|today|games", filtered by "?country=CC", with the row of "?name=" highlighted. It reads
/// through the same stores as the game's replies (the all-time board through the cached table text), so a large
/// table costs the page no more than it costs the game.
/// </summary>
internal sealed class LeaderboardPage(LeaderboardStore store, DailyStore daily, GamesServiceStore games, string gamesBoardId, PageAssets assets)
{
    public const int Rows = 100;

    /// <summary>No inline script or style, nothing from another origin, no framing.</summary>
    public const string ContentSecurityPolicy =
        "default-src 'none'; script-src 'self'; style-src 'self'; img-src 'self'; form-action 'self'; base-uri 'none'; frame-ancestors 'none'";

    // Escapes markup characters only: every other letter of a name goes out as itself, in UTF-8.
    private static readonly HtmlEncoder Html = HtmlEncoder.Create(UnicodeRanges.All);

    private static readonly (string Key, string Label)[] Boards = [("all", "All time"), ("today", "Today"), ("games", "Games service")];

    // Boards times days times countries, more than are asked for in a copy's lifetime.
    private const int RenderedHeld = 1_000;

    private readonly System.Collections.Concurrent.ConcurrentDictionary<(string Board, string Day, string Country), (Sources Source, byte[] Html)> _rendered = new();

    // The copies a page was rendered from: the board's own rows and the rows its country list came from.
    private sealed class Sources(object rows, object countries)
    {
        private readonly object _rows = rows;
        private readonly object _countries = countries;

        public bool AreThoseOf(Sources other) => ReferenceEquals(_rows, other._rows) && ReferenceEquals(_countries, other._countries);
    }

    public void Map(IEndpointRouteBuilder app) => app.MapGet("/", HandleAsync);

    public async Task HandleAsync(HttpContext context)
    {
        var query = context.Request.Query;
        var board = Boards.Any(b => b.Key == query["board"]) ? query["board"].ToString() : "all";
        var country = query["country"].ToString();
        if (!CountryCodes.IsAssigned(country))
        {
            country = "";
        }

        var name = query["name"].ToString();
        if (name.Length > LeaderboardEntry.MaxNameLength)
        {
            name = "";
        }

        var ct = context.RequestAborted;
        var day = GameModeDay();
        var (rows, countries, source) = board switch
        {
            "today" => await TodayAsync(day, country, ct),
            "games" => (await GamesAsync(ct), [], null),
            _ => await AllTimeAsync(country, ct),
        };

        var headers = context.Response.Headers;
        headers.ContentSecurityPolicy = ContentSecurityPolicy;
        headers.XContentTypeOptions = "nosniff";
        headers["Referrer-Policy"] = "no-referrer";
        headers.CacheControl = "no-cache";
        context.Response.ContentType = "text/html; charset=utf-8";
        var html = name.Length == 0 && source is not null
            ? Rendered(board, day, country, source, () => Render(board, day, country, name, rows, countries))
            : Encoding.UTF8.GetBytes(Render(board, day, country, name, rows, countries));
        context.Response.ContentLength = html.Length;
        await context.Response.Body.WriteAsync(html, ct);
    }

    // A board without a row to highlight is the same page for everyone until its copies change: it is rendered
    // once per copy (told apart by the copies' identity, not their content) and the bytes are sent from then on.
    private byte[] Rendered(string board, string day, string country, Sources source, Func<string> render)
    {
        var key = (board, day, country);
        if (_rendered.TryGetValue(key, out var kept) && kept.Source.AreThoseOf(source))
        {
            return kept.Html;
        }

        var html = Encoding.UTF8.GetBytes(render());
        if (_rendered.Count >= RenderedHeld)
        {
            _rendered.Clear();
        }

        _rendered[key] = (source, html);
        return html;
    }

    private static string GameModeDay() => Zentaro.Game.Replays.DailyRound.Format(Zentaro.Game.Replays.DailyRound.TodayUtc);

    // The overall top from the table's copy; a country's best from a copy of their own, read through the index on
    // country and score, numbered within the country.
    private async Task<(IReadOnlyList<BoardRow>, IReadOnlyList<string>, Sources?)> AllTimeAsync(string country, CancellationToken ct)
    {
        var copy = await store.TableAsync(ct);
        var rows = country.Length == 0 ? copy.Rows : await store.TopOfCountryAsync(country, ct);
        var shown = new List<BoardRow>(Math.Min(rows.Count, Rows));
        foreach (var row in rows)
        {
            if (shown.Count == Rows) break;
            shown.Add(new BoardRow(shown.Count + 1, row.Name, row.Score, row.ShortText));
        }

        return (shown, CountriesOf(copy.Rows.Select(r => new BoardRow(0, r.Name, r.Score, r.ShortText)), country), new Sources(copy, rows));
    }

    private async Task<(IReadOnlyList<BoardRow>, IReadOnlyList<string>, Sources?)> TodayAsync(string day, string country, CancellationToken ct)
    {
        var world = await daily.TopAsync(day, null, ct);
        var rows = country.Length == 0 ? world : await daily.TopAsync(day, country, ct);
        var shown = rows.Take(Rows).Select(r => new BoardRow(r.Rank, r.Name, r.Score, r.Country)).ToList();
        return (shown, CountriesOf(world.Select(r => new BoardRow(r.Rank, r.Name, r.Score, r.Country)), country), new Sources(world, rows));
    }

    private async Task<IReadOnlyList<BoardRow>> GamesAsync(CancellationToken ct)
    {
        var scores = await games.TopAsync(gamesBoardId, Rows, ct);
        var players = await games.PlayersAsync([.. scores.Select(s => s.UserId).Distinct()], ct);
        return [.. scores.Select(s => new BoardRow((int)s.Rank, players.TryGetValue(s.UserId, out var p) ? p.DisplayName : s.UserId, s.Value, ""))];
    }

    // The filter offers the countries that have rows on the board, and the chosen one, by name.
    private static List<string> CountriesOf(IEnumerable<BoardRow> rows, string chosen) =>
        [.. rows.Select(r => r.Country).Append(chosen).Where(CountryCodes.IsAssigned).Distinct().OrderBy(CountryName, StringComparer.Ordinal)];

    private string Render(string board, string day, string country, string name, IReadOnlyList<BoardRow> rows, IReadOnlyList<string> countries)
    {
        var html = new StringBuilder(16 * 1024);
        html.Append("""
            <!doctype html>
            <html lang="en">
            <head>
            <meta charset="utf-8">
            <meta name="viewport" content="width=device-width, initial-scale=1">
            <title>Zentaro 3D leaderboard</title>
            <link rel="icon" href="/page/icon.svg" type="image/svg+xml">
            <link rel="stylesheet" href="/page/page.css">
            <script src="/page/page.js" defer></script>
            </head>
            <body>
            <header><h1>Zentaro 3D leaderboard</h1></header>
            <nav aria-label="Boards"><ul class="tabs">
            """);
        foreach (var (key, label) in Boards)
        {
            html.Append("<li><a href=\"").Append(Attr(Link(key, key == "games" ? "" : country, name))).Append('"');
            if (key == board)
            {
                html.Append(" aria-current=\"page\"");
            }

            html.Append('>').Append(label).Append("</a></li>");
        }

        html.Append("</ul></nav>\n<main>\n");
        if (board != "games")
        {
            html.Append("<form class=\"filter\" method=\"get\" action=\"/\">")
                .Append("<input type=\"hidden\" name=\"board\" value=\"").Append(Attr(board)).Append("\">");
            if (name.Length > 0)
            {
                html.Append("<input type=\"hidden\" name=\"name\" value=\"").Append(Attr(name)).Append("\">");
            }

            html.Append("<label for=\"country\">Country</label> <select id=\"country\" name=\"country\">")
                .Append("<option value=\"\">All countries</option>");
            foreach (var code in countries)
            {
                html.Append("<option value=\"").Append(code).Append('"').Append(code == country ? " selected" : "")
                    .Append('>').Append(Html.Encode(CountryName(code))).Append("</option>");
            }

            html.Append("</select> <button type=\"submit\">Show</button></form>\n");
        }

        var caption = board switch
        {
            "today" => $"Today's best, {day}",
            "games" => "Games service board",
            _ => "All-time best",
        };
        if (country.Length > 0 && board != "games")
        {
            caption += " in " + CountryName(country);
        }

        html.Append("<table>\n<caption>").Append(Html.Encode(caption)).Append("</caption>\n")
            .Append("<thead><tr><th scope=\"col\" class=\"rank\">Rank</th><th scope=\"col\" class=\"flag\"><span class=\"visually-hidden\">Flag</span></th>")
            .Append("<th scope=\"col\">Name</th><th scope=\"col\" class=\"score\">Score</th><th scope=\"col\" class=\"country\">Country</th></tr></thead>\n<tbody>\n");
        foreach (var row in rows)
        {
            var own = name.Length > 0 && string.Equals(row.Name, name, StringComparison.Ordinal);
            html.Append(own ? "<tr class=\"own\" aria-current=\"true\">" : "<tr>")
                .Append("<td class=\"rank\">").Append(row.Rank.ToString(CultureInfo.InvariantCulture)).Append(".</td><td class=\"flag\">");
            if (assets.HasFlag(row.Country))
            {
                html.Append("<img src=\"").Append(PageAssets.FlagUrl(row.Country)).Append("\" alt=\"\" width=\"32\" height=\"20\">");
            }

            // A name in another script, or one with direction marks of its own, must not turn the row around.
            html.Append("</td><td class=\"name\"><bdi>").Append(Html.Encode(row.Name)).Append("</bdi>").Append(own ? " <span class=\"you\">(you)</span>" : "")
                .Append("</td><td class=\"score\">").Append(row.Score.ToString("00000", CultureInfo.InvariantCulture))
                .Append("</td><td class=\"country\">").Append(row.Country.Length > 0 ? Html.Encode(CountryName(row.Country)) : "")
                .Append("</td></tr>\n");
        }

        if (rows.Count == 0)
        {
            html.Append("<tr><td colspan=\"5\" class=\"empty\">No scores yet.</td></tr>\n");
        }

        html.Append("""
            </tbody>
            </table>
            <p class="note">The board updates itself every minute.</p>
            </main>
            </body>
            </html>

            """);
        return html.ToString();
    }

    private static string CountryName(string code) => CountryCodes.IsAssigned(code) ? CountryInfo.ForCode(code).Name : code;

    private static string Link(string board, string country, string name)
    {
        var query = new List<string> { "board=" + board };
        if (country.Length > 0)
        {
            query.Add("country=" + country);
        }

        if (name.Length > 0)
        {
            query.Add("name=" + Uri.EscapeDataString(name));
        }

        return "/?" + string.Join('&', query);
    }

    private static string Attr(string text) => Html.Encode(text);
}
