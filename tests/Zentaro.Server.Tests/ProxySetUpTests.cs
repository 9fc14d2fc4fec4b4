/*
 * Starts one or two server instances with the nginx set-up in front and compares what a client
 * sends with what reaches the instances, comes back or is logged. All instances get their options
 * from one helper, which makes them trust loopback as a proxy. Each test starts the instances
 * first, because the proxy is started with them as its targets, and then sends requests through
 * the proxy's client or one built on its address. Some tests also go straight to an instance or
 * read its table, to tell the proxy's work from the server's. The log test stops the proxy before
 * it reads the files.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Text;
using System.Text.Json;

namespace Zentaro.Server.Tests;

/// <summary>The shipped nginx set-up in front of real instances, all on loopback: what it passes on, what it
/// limits and what it writes to its logs.</summary>
public sealed class ProxySetUpTests
{
    /// <summary>
    /// Given to every instance through the shared options and sent by the tests as the form key or
    /// the bearer header.
    /// </summary>
    private const string OperatorKey = "proxy-operator-key";

    private static Func<ServerOptions, ServerOptions> BehindTheProxy(RequestLimits? limits = null) => o => o with
    {
        TrustedProxies = ["127.0.0.1"],
        CountryHeader = "X-Country-Code",
        OperatorKey = OperatorKey,
        Limits = limits,
    };

    /// <summary>
    /// Sends the claimed country in the header the instances are set to read, and returns the
    /// country the server answers with.
    /// </summary>
    private static async Task<string> CountryAsync(HttpClient client, string claimed)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, "/json") { Content = new StringContent("{}", Encoding.UTF8, "application/json") };
        request.Headers.Add("X-Country-Code", claimed);
        using var reply = await client.SendAsync(request);
        using var json = JsonDocument.Parse(await reply.Content.ReadAsStringAsync());
        return json.RootElement.GetProperty("country_code").GetString()!;
    }

    [SkippableFact]
    public async Task A_country_the_client_names_itself_does_not_pass_the_proxy()
    {
        await using var server = await LocalServer.StartAsync(BehindTheProxy());
        await using var proxy = await LocalProxy.StartAsync(server.Server);

        // Straight from loopback the peer is a trusted proxy, so the header is believed: it is the proxy's to clear.
        Assert.Equal("FR", await CountryAsync(server.Client, "FR"));
        // The same claim of FR now comes back as DE, so the client's own value did not decide the
        // answer.
        Assert.Equal("DE", await CountryAsync(proxy.Client, "FR"));
    }

    [SkippableFact]
    public async Task The_operator_sign_in_through_the_proxy_is_checked_against_the_address_the_browser_used()
    {
        await using var server = await LocalServer.StartAsync(BehindTheProxy());
        await using var proxy = await LocalProxy.StartAsync(server.Server);
        // Redirects are not followed, so a successful sign-in shows as 303 and not as the page
        // behind it.
        using var client = new HttpClient(new HttpClientHandler { AllowAutoRedirect = false, UseCookies = false }) { BaseAddress = proxy.BaseAddress };
        var proxyOrigin = proxy.BaseAddress.GetLeftPart(UriPartial.Authority);

        // The key is right in each case. The instance's own address is refused as well, because
        // the browser would have used the proxy's address, and so is the proxy's host without its
        // port.
        var cases = new (string Origin, HttpStatusCode Expected)[]
        {
            (proxyOrigin, HttpStatusCode.SeeOther),
            ("http://127.0.0.1", HttpStatusCode.BadRequest),
            (server.Server.BaseAddress.GetLeftPart(UriPartial.Authority), HttpStatusCode.BadRequest),
            ("null", HttpStatusCode.BadRequest),
        };
        foreach (var (origin, expected) in cases)
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, "/operator/page/sign-in")
            {
                Content = new FormUrlEncodedContent(new Dictionary<string, string> { ["key"] = OperatorKey }),
            };
            request.Headers.Add("Origin", origin);
            using var reply = await client.SendAsync(request);
            Assert.True(reply.StatusCode == expected, $"Origin {origin}: {reply.StatusCode}");
        }
    }

    [SkippableFact]
    public async Task The_operators_address_range_table_passes_whole_and_other_bodies_stay_small()
    {
        await using var server = await LocalServer.StartAsync(BehindTheProxy());
        await using var proxy = await LocalProxy.StartAsync(server.Server);
        // About 190 KB: three times the limit every other body has.
        var ranges = new StringBuilder();
        for (var i = 0; i < 6000; i++)
        {
            ranges.Append(CultureInfo.InvariantCulture, $"10.{i / 256}.{i % 256}.0,10.{i / 256}.{i % 256}.255,JP\n");
        }

        using var load = new HttpRequestMessage(HttpMethod.Put, "/operator/ip-ranges") { Content = new StringContent(ranges.ToString()) };
        load.Headers.Authorization = new("Bearer", OperatorKey);
        using var loaded = await proxy.Client.SendAsync(load);
        Assert.Equal(HttpStatusCode.OK, loaded.StatusCode);
        // The count shows that the table arrived whole and was not cut short on the way.
        Assert.Equal("6000 ranges loaded\n", await loaded.Content.ReadAsStringAsync());

        // Sends the same text to another path, so the size limit is seen to depend on the path and
        // not on the content.
        using var diagnostics = await proxy.Client.PutAsync("/diagnostics", new StringContent(ranges.ToString()));
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, diagnostics.StatusCode);
    }

    [SkippableFact]
    public async Task A_clients_allowance_of_adds_holds_across_the_instances()
    {
        // Each instance alone would take 30 adds a minute from the client, 60 between the two.
        await using var first = await LocalServer.StartAsync(BehindTheProxy(new RequestLimits()));
        await using var second = await first.StartTwinAsync();
        await using var proxy = await LocalProxy.StartAsync(first.Server, second.Server);

        // Started before the first request, so the time measured covers all the refilling that can
        // happen during the loop.
        var clock = Stopwatch.StartNew();
        var statuses = new List<HttpStatusCode>();
        // Each add has a name of its own, so every kept add leaves one row and the rows can be
        // compared with the OK replies.
        for (var i = 0; i < 70; i++)
        {
            using var reply = await proxy.Client.GetAsync($"/lb/{LocalServer.Code}/add-pipe/p{i}/{i}/1/DE");
            statuses.Add(reply.StatusCode);
            if (reply.StatusCode == HttpStatusCode.TooManyRequests)
            {
                Assert.True(int.Parse(reply.Headers.GetValues("Retry-After").Single(), CultureInfo.InvariantCulture) > 0);
            }
        }

        // The proxy's bucket holds 30 and gains one every 2 s.
        var allowed = 30 + (int)(clock.Elapsed.TotalSeconds / 2) + 1;
        // A run of 5 s gives 30 + 2 + 1 = 33. The division drops the half-filled step, and the
        // extra one leaves room at the edge.
        var kept = statuses.Count(s => s == HttpStatusCode.OK);
        Assert.True(kept >= 30 && kept <= allowed, $"{kept} adds kept, the allowance is {allowed}");
        // Together with the count above this rules out any third status, such as an error from an
        // instance.
        Assert.Equal(70 - kept, statuses.Count(s => s == HttpStatusCode.TooManyRequests));
        // Read through the first instance alone, yet it must equal the adds kept by both, so the
        // two have to share one table.
        Assert.Equal(kept, first.Column("SELECT COUNT(*) FROM leaderboard").Select(Convert.ToInt32).Single());
    }

    [SkippableFact]
    public async Task Its_logs_keep_the_shape_of_a_request_and_never_the_access_code_nor_a_players_name()
    {
        // The space matters: the name is escaped in the address, so its plain and escaped forms
        // differ and both are searched for in the logs.
        const string player = "Distinctive Player";
        await using var first = await LocalServer.StartAsync(BehindTheProxy());
        // Not bound to the end of the test like the others, because it is shut down between the
        // two rounds of requests.
        var second = await first.StartTwinAsync();
        await using var proxy = await LocalProxy.StartAsync(first.Server, second.Server);

        // Puts the access code and the name in the places a request line can show them: path and
        // query, and once with the prefix in capitals. The replies are not checked, since only the
        // log lines matter here.
        async Task SendAllAsync()
        {
            for (var i = 0; i < 4; i++)
            {
                (await proxy.Client.GetAsync($"/lb/{LocalServer.Code}/add-pipe/{Uri.EscapeDataString(player)}/{i}/1/DE")).Dispose();
                (await proxy.Client.GetAsync($"/LB/{LocalServer.Code}/pipe")).Dispose();
                (await proxy.Client.PostAsync($"/daily/{LocalServer.Code}/2027-01-04/scores", new StringContent("{}"))).Dispose();
                (await proxy.Client.GetAsync($"/?name={Uri.EscapeDataString(player)}")).Dispose();
                (await proxy.Client.GetAsync($"/daily/2027-01-04/rank?name={Uri.EscapeDataString(player)}")).Dispose();
            }
        }

        await SendAllAsync();
        // An instance that went away makes the proxy write error lines, each quoting the request.
        await second.DisposeAsync();
        await SendAllAsync();
        // The files are read only after the proxy has stopped, so no line is still to be written.
        await proxy.StopAsync();

        var access = await File.ReadAllTextAsync(proxy.AccessLog);
        var errors = await File.ReadAllTextAsync(proxy.ErrorLog);
        Assert.Contains("\"GET /lb/***\" 200", access, StringComparison.Ordinal);
        Assert.Contains("\"POST /daily/***/2027-01-04/scores\"", access, StringComparison.Ordinal);
        Assert.Contains("\"GET /daily/2027-01-04/rank?***\"", access, StringComparison.Ordinal);
        // Without these two checks an empty error log would pass the search below and prove
        // nothing about how such lines are masked.
        Assert.Contains("upstream", errors, StringComparison.Ordinal);
        Assert.Contains("***", errors, StringComparison.Ordinal);
        foreach (var (log, text) in new[] { ("access", access), ("error", errors) })
        {
            foreach (var secret in new[] { LocalServer.Code, player, Uri.EscapeDataString(player) })
            {
                // Case is ignored, so the code or the name in other capitals counts as a leak too.
                Assert.False(text.Contains(secret, StringComparison.OrdinalIgnoreCase), $"the {log} log holds '{secret}':\n{text}");
            }
        }
    }
}
