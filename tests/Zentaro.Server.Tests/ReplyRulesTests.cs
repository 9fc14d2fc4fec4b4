/*
 * Sends raw HTTP requests to a running server and checks rules that cut across its routes: HEAD
 * mirrors GET, replies carry the nosniff header, a HEAD cannot store a score, and a write with a
 * foreign Origin is refused. xUnit builds a new instance of the class for each test case, so
 * InitializeAsync gives each one its own server and DisposeAsync ends it. Nothing stored by one
 * case is seen by the next.
 */
namespace Zentaro.Server.Tests;

/// <summary>What every reply carries and every route allows, whichever endpoint answers.</summary>
public sealed class ReplyRulesTests : IAsyncLifetime
{
    /// <summary>
    /// Set by InitializeAsync, which xUnit awaits before the test body runs, so tests can use it
    /// without a null check.
    /// </summary>
    private LocalServer _server = null!;

    public async Task InitializeAsync() => _server = await LocalServer.StartAsync();

    public async Task DisposeAsync() => await _server.DisposeAsync();

    /// <summary>
    /// Successful reads are mixed with a wrong code and an unknown route, so the header rule is
    /// checked on misses too. No status is listed because GET's own answer is the expectation for
    /// HEAD.
    /// </summary>
    public static TheoryData<string> Reads =>
    [
        "/",
        "/?board=today&country=DE",
        $"/lb/{LocalServer.Code}/pipe",
        "/lb/wrong-code/pipe",
        VersionFileEndpoint.Pattern,
        Zentaro.Game.Contracts.RemoteConfigRoutes.Values,
        "/daily/2027-01-04/top",
        "/daily/2027-01-04/rank?name=Nobody",
        "/games/players?ids=g1",
        PagesAssetsStyle,
        "/flags/DE.png",
        "/health/ready",
        "/no/such/route",
    ];

    private const string PagesAssetsStyle = "/page/page.css";

    [Theory]
    [MemberData(nameof(Reads))]
    public async Task Head_answers_as_get_does_without_the_body_and_every_reply_says_nosniff(string path)
    {
        using var get = await _server.Client.SendAsync(_server.Raw(HttpMethod.Get, path));
        using var head = await _server.Client.SendAsync(_server.Raw(HttpMethod.Head, path));

        Assert.Equal(get.StatusCode, head.StatusCode);
        Assert.Equal(get.Content.Headers.ContentType, head.Content.Headers.ContentType);
        Assert.Empty(await head.Content.ReadAsByteArrayAsync());
        // Comparing with a one-item list also fails if the header is sent twice; GetValues throws
        // if it is missing.
        Assert.Equal(["nosniff"], get.Headers.GetValues("X-Content-Type-Options"));
        Assert.Equal(["nosniff"], head.Headers.GetValues("X-Content-Type-Options"));
    }

    [Theory]
    [InlineData("add-pipe")]
    [InlineData("ADD-PIPE")]
    public async Task A_head_on_the_add_path_stores_nothing(string kind)
    {
        using var head = await _server.Client.SendAsync(_server.Raw(HttpMethod.Head, $"/LB/{LocalServer.Code}/{kind}/Peeker/5/0/DE"));

        Assert.Equal(405, (int)head.StatusCode);
        Assert.Contains("GET", head.Content.Headers.Allow);
        // The status alone would not prove that nothing was written, so the table is read back.
        using var table = await _server.Client.SendAsync(_server.Raw(HttpMethod.Get, $"/lb/{LocalServer.Code}/pipe"));
        Assert.DoesNotContain("Peeker", await table.Content.ReadAsStringAsync(), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("POST", "/games/players", "text/plain", "{\"displayName\":\"Eve\"}")]
    [InlineData("PUT", "/games/players/me", "application/json", "{\"displayName\":\"Eve\"}")]
    [InlineData("POST", "/analytics/events", "text/plain", "Spam")]
    [InlineData("POST", "/json", "text/plain", "")]
    [InlineData("PUT", "/diagnostics", "text/plain", "report")]
    public async Task A_write_from_another_site_is_refused_and_one_from_this_site_or_none_is_not(string method, string path, string type, string body)
    {
        async Task<int> SendAsync(string? origin)
        {
            using var request = new HttpRequestMessage(new HttpMethod(method), path) { Content = new StringContent(body, System.Text.Encoding.UTF8, type) };
            if (origin is not null) request.Headers.Add("Origin", origin);
            using var reply = await _server.Client.SendAsync(request);
            return (int)reply.StatusCode;
        }

        // Scheme, host and port without a trailing slash, the form a browser gives an Origin
        // header.
        var own = _server.Server.BaseAddress.GetLeftPart(UriPartial.Authority);
        Assert.Equal(403, await SendAsync("http://evil.example"));
        Assert.Equal(403, await SendAsync("null"));
        // Only "not 403" is asked for, since some of these bodies may be turned down for reasons
        // of their own.
        Assert.NotEqual(403, await SendAsync(own));
        Assert.NotEqual(403, await SendAsync(null));
    }
}
