/*
 * Checks the leaderboard page as plain HTTP replies, without a browser. Each test starts its own
 * LocalServer, some with changed options, fills it through HTTP calls or directly through the
 * database, then requests pages and compares the HTML, headers or bytes. Names extracts the
 * table's names in page order, so one array comparison covers filtering, sorting and escaping
 * together.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using System.Text.RegularExpressions;
using Zentaro.Game.Replays;

namespace Zentaro.Server.Tests;

/// <summary>The leaderboard page's boards, headers and files over HTTP, against the real server.</summary>
public sealed partial class WebPageTests
{
    /// <summary>
    /// The lazy group stops at the first closing bdi, giving one match per row. A name rendered
    /// outside a bdi element is not found at all, so comparisons through this pattern also prove
    /// the wrapping.
    /// </summary>
    [GeneratedRegex("<td class=\"name\"><bdi>(.*?)</bdi>")]
    private static partial Regex NameCell();

    /// <summary>
    /// Names stay HTML-encoded as sent: Cy&lt;b&gt; comes back as Cy&amp;lt;b&amp;gt;, which is how
    /// the tests see the escaping.
    /// </summary>
    private static string[] Names(string html) => [.. NameCell().Matches(html).Select(m => m.Groups[1].Value)];

    [Fact]
    public async Task The_tabs_show_todays_board_and_the_games_service_board_from_their_stores()
    {
        await using var server = await LocalServer.StartAsync();
        using (var database = server.OpenDatabase())
        {
            var daily = TestStores.Daily(database);
            var today = DailyRound.Format(DailyRound.TodayUtc);
            await daily.AddAsync(today, "Dee", 70, "FR", [1], default);
            await daily.AddAsync(today, "Cy<b>", 90, "DE", [1], default);
            // Yesterday's 1000 would lead today's board if the day were ignored.
            await daily.AddAsync(DailyRound.Format(DailyRound.TodayUtc.AddDays(-1)), "Old", 1000, "DE", [1], default);
        }

        // Creates a player first, because the score is reported with the bearer token from that
        // reply.
        using (var reply = await server.Client.PostAsJsonAsync("/games/players", new { displayName = "Gus & Co" }, TestJson.Options))
        using (var json = JsonDocument.Parse(await reply.Content.ReadAsStringAsync()))
        using (var report = new HttpRequestMessage(HttpMethod.Post, $"/games/leaderboards/{ServerOptions.DefaultGamesLeaderboard}/scores") { Content = TestJson.Content(new { value = 42 }) })
        {
            report.Headers.Authorization = new AuthenticationHeaderValue("Bearer", json.RootElement.GetProperty("token").GetString());
            using var reported = await server.Client.SendAsync(report);
            Assert.True(reported.IsSuccessStatusCode);
        }

        // Cy's 90 precedes Dee's 70 although Dee was added first. The last case expects no names
        // because the default board has no scores here: only the daily and games boards were
        // filled.
        var cases = new (string Query, string[] Names)[]
        {
            ("/?board=today", ["Cy&lt;b&gt;", "Dee"]),
            ("/?board=today&country=FR", ["Dee"]),
            ("/?board=games", ["Gus &amp; Co"]),
            // An unknown board or country is the default view, never an error.
            ("/?board=nope&country=ZZ", []),
        };
        foreach (var (query, names) in cases)
        {
            var html = await server.Client.GetStringAsync(query);
            Assert.Equal(names, Names(html));
        }
    }

    [Fact]
    public async Task A_countrys_rows_are_found_below_the_overall_top_and_names_are_isolated_from_the_rows_direction()
    {
        // With three top rows the overall board ends at Cy, while the US scores rank fifth and
        // sixth. A filter applied after that cut would find none of them.
        await using var server = await LocalServer.StartAsync(o => o with { TopRows = 3 });
        // Names are passed already percent-encoded; %E2%80%AE is U+202E, the right-to-left
        // override, which could reorder the text around it.
        foreach (var (name, score, country) in new[] { ("Amy", "90", "DE"), ("Bob", "80", "DE"), ("Cy", "70", "DE"), ("Dee", "60", "DE"), ("%E2%80%AEevil", "50", "US"), ("Gus", "40", "US") })
        {
            Assert.Equal(200, (await server.AddAsync(name, score, "1", country)).Status);
        }

        var all = await server.Client.GetStringAsync("/");
        var us = await server.Client.GetStringAsync("/?country=US");

        Assert.Equal(["Amy", "Bob", "Cy"], Names(all));
        Assert.Equal(["\u202Eevil", "Gus"], Names(us));
        // The first US row is numbered 1, not its overall 5.
        Assert.Contains("<td class=\"rank\">1.</td>", us);
    }

    [Fact]
    public async Task A_page_sent_from_its_rendered_copy_shows_an_add_through_this_instance_at_once()
    {
        // Five minutes outlast the test, so Bob cannot appear merely because a cached table
        // expired.
        await using var server = await LocalServer.StartAsync(o => o with { TableCacheLifetime = TimeSpan.FromMinutes(5) });
        await server.AddAsync("Amy", "50", "1", "DE");
        var first = await server.Client.GetStringAsync("/");
        var again = await server.Client.GetStringAsync("/");
        var mine = await server.Client.GetStringAsync("/?name=Amy");
        await server.AddAsync("Bob", "60", "1", "DE");
        var after = await server.Client.GetStringAsync("/");

        // Compares the whole HTML, so anything varying between two requests for the same page
        // would fail here.
        Assert.Equal(first, again);
        Assert.Equal(["Amy"], Names(first));
        Assert.Contains("class=\"own\"", mine);
        Assert.DoesNotContain("class=\"own\"", again);
        // Bob's 60 must appear above Amy's 50 on the very next request after the add.
        Assert.Equal(["Bob", "Amy"], Names(after));
    }

    [Fact]
    public async Task The_page_allows_no_inline_script_and_no_other_origin()
    {
        await using var server = await LocalServer.StartAsync();
        using var reply = await server.Client.GetAsync("/");
        Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
        // GetValues throws when the header is absent and Single when it has several values, so
        // exactly one policy must be sent.
        var policy = reply.Headers.GetValues("Content-Security-Policy").Single();
        Assert.Contains("default-src 'none'", policy);
        Assert.Contains("script-src 'self'", policy);
        Assert.DoesNotContain("unsafe-inline", policy);
        var html = await reply.Content.ReadAsStringAsync();
        // No inline script or style, no address of another host.
        Assert.DoesNotMatch("<script(?![^>]*\\bsrc=\"/)", html);
        Assert.DoesNotContain("style=", html);
        // Catches absolute and protocol-relative addresses; a local path such as /page/page.js has
        // a single slash and passes.
        Assert.DoesNotMatch("(src|href|action)=\"(https?:)?//", html);
    }

    /// <summary>
    /// Codes are case-sensitive, so de is not found although DE is. The encoded slashes would climb
    /// two folders to a settings file if they were decoded into a path.
    /// </summary>
    [Theory]
    [InlineData("/flags/DE.png", HttpStatusCode.OK)]
    [InlineData("/flags/de.png", HttpStatusCode.NotFound)]
    [InlineData("/flags/XX.png", HttpStatusCode.NotFound)]
    [InlineData("/flags/..%2F..%2Fzentaro-server.json.png", HttpStatusCode.NotFound)]
    [InlineData("/page/page.js", HttpStatusCode.OK)]
    public async Task Flags_come_from_the_games_folder_by_code_only(string path, HttpStatusCode status)
    {
        await using var server = await LocalServer.StartAsync();
        using var reply = await server.Client.SendAsync(server.Raw(HttpMethod.Get, path));
        Assert.Equal(status, reply.StatusCode);
        // Only the DE case gets here, which is why the expected file is fixed; another flag
        // expected to succeed would need its own file to compare with.
        if (path.StartsWith("/flags/", StringComparison.Ordinal) && status == HttpStatusCode.OK)
        {
            var game = await File.ReadAllBytesAsync(Path.Combine(AppContext.BaseDirectory, "assets", "flags", "DE.png"));
            Assert.Equal(game, await reply.Content.ReadAsByteArrayAsync());
        }
    }
}
