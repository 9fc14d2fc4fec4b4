/*
 * Runs the operator page against a real local server and judges it by status codes, headers, page
 * text and the names left in the leaderboard. Setup starts a server that has an operator key,
 * builds a client that neither keeps cookies nor follows redirects, and adds rows for Amy and Bob.
 * Requests of the tests mostly go through one helper that adds only the credentials, form and
 * origin it is given. Signing in yields a session value, which a test must pass back itself as the
 * cookie of later requests. xUnit makes a new instance for each test, so setup and teardown run
 * around each one.
 */
using System.Net;
using System.Text;

namespace Zentaro.Server.Tests;

/// <summary>The operator page: opened only by the operator key (header or sign-in session), showing the figures
/// and moderating through the leaderboard's own removal and block.</summary>
public sealed class OperatorPageTests : IAsyncLifetime
{
    /// <summary>
    /// The server is started with this same value, so a test signs in or sends a bearer header with
    /// it, and the sign-in helper checks that the cookie does not carry it.
    /// </summary>
    private const string Key = "operator-page-key";
    private LocalServer _server = null!;
    private HttpClient _client = null!;

    public async Task InitializeAsync()
    {
        _server = await LocalServer.StartAsync(o => o with { OperatorKey = Key });
        // Cookies are sent by hand, so each request carries exactly what the case gives it.
        _client = new HttpClient(new HttpClientHandler { UseCookies = false, AllowAutoRedirect = false }) { BaseAddress = _server.Server.BaseAddress };
        // The tests rely on exactly these two rows: the name lists start as Amy and Bob, and
        // today's figure on the page is expected to be 2.
        await _server.AddAsync("Amy", "50", "1", "DE");
        await _server.AddAsync("Bob", "40", "1", "FR");
    }

    public async Task DisposeAsync()
    {
        _client.Dispose();
        await _server.DisposeAsync();
    }

    /// <summary>
    /// A null argument leaves its header or body out of the request, while an empty string is still
    /// sent. The reply is returned undisposed because callers read its headers after the body has
    /// been read.
    /// </summary>
    private async Task<(HttpStatusCode Status, string Body, HttpResponseMessage Reply)> SendAsync(
        HttpMethod method, string path, string? bearer = null, string? cookie = null, Dictionary<string, string>? form = null, string? origin = null)
    {
        using var request = new HttpRequestMessage(method, path);
        if (bearer is not null) request.Headers.Authorization = new("Bearer", bearer);
        if (cookie is not null) request.Headers.Add("Cookie", "zentaro-operator=" + cookie);
        if (origin is not null) request.Headers.Add("Origin", origin);
        if (form is not null) request.Content = new FormUrlEncodedContent(form);
        var reply = await _client.SendAsync(request);
        return (reply.StatusCode, await reply.Content.ReadAsStringAsync(), reply);
    }

    /// <summary>
    /// Posts the right key and returns the bare session value from the Set-Cookie header, ready to
    /// be passed as the cookie argument. Its assertions also run in every test that signs in.
    /// </summary>
    private async Task<string> SignInAsync()
    {
        var (status, _, reply) = await SendAsync(HttpMethod.Post, "/operator/page/sign-in", form: new() { ["key"] = Key });
        // The redirect itself is seen here only because the client does not follow it.
        Assert.Equal(HttpStatusCode.SeeOther, status);
        var setCookie = reply.Headers.GetValues("Set-Cookie").Single();
        Assert.Contains("httponly", setCookie, StringComparison.OrdinalIgnoreCase);
        Assert.Contains("samesite=strict", setCookie, StringComparison.OrdinalIgnoreCase);
        Assert.DoesNotContain(Key, setCookie, StringComparison.Ordinal);
        // From "name=value; path=/" the first split keeps "name=value" and the second keeps
        // "value"; the limit of two parts leaves any further equals sign in the value.
        return setCookie.Split(';')[0].Split('=', 2)[1];
    }

    /// <summary>
    /// Sorted by name, so the comparisons do not depend on the order in which rows were added or
    /// stored.
    /// </summary>
    private string[] Names() => [.. _server.Column("SELECT name FROM leaderboard ORDER BY name").Cast<string>()];

    [Fact]
    public async Task A_missing_or_wrong_key_or_session_opens_nothing()
    {
        var goodSession = await SignInAsync();
        // Has the two dot-separated parts of a real session, but both are made up.
        var forged = "9999999999." + new string('0', 64);
        // Keeps the first part of a session issued a moment ago and replaces only the second, so
        // the refusal must come from that part and not from age.
        var expiredShape = goodSession.Split('.')[0] + "." + new string('a', 64);
        var cases = new (string What, HttpMethod Method, string Path, string? Bearer, string? Cookie, Dictionary<string, string>? Form)[]
        {
            ("no key", HttpMethod.Get, "/operator/page", null, null, null),
            ("wrong key in the header", HttpMethod.Get, "/operator/page", "not-the-key", null, null),
            ("forged session", HttpMethod.Get, "/operator/page", null, forged, null),
            ("session with another signature", HttpMethod.Get, "/operator/page", null, expiredShape, null),
            ("wrong key in the form", HttpMethod.Post, "/operator/page/sign-in", null, null, new() { ["key"] = "not-the-key" }),
            ("empty key in the form", HttpMethod.Post, "/operator/page/sign-in", null, null, new() { ["key"] = "" }),
            ("removal without a key", HttpMethod.Post, "/operator/page/remove", null, null, new() { ["name"] = "Amy" }),
            ("block with a wrong key", HttpMethod.Post, "/operator/page/block", "not-the-key", null, new() { ["name"] = "Bob" }),
        };
        foreach (var (what, method, path, bearer, cookie, form) in cases)
        {
            var (status, body, reply) = await SendAsync(method, path, bearer, cookie, form);
            // The description of the case goes into the message, since the loop would otherwise
            // not tell which one failed.
            Assert.True(status == HttpStatusCode.Unauthorized, $"{what}: {status}");
            Assert.False(reply.Headers.Contains("Set-Cookie"), what);
            // A refusal can still carry a page, as the sign-in form checked below shows, so the
            // status alone would not prove that the figures stay hidden.
            Assert.DoesNotContain("Analytics events", body, StringComparison.Ordinal);
        }

        // The cases include removing Amy and blocking Bob, so both rows must have survived the
        // refusals.
        Assert.Equal(["Amy", "Bob"], Names());
        Assert.Contains("Operator key", (await SendAsync(HttpMethod.Get, "/operator/page")).Body, StringComparison.Ordinal);
    }

    [Fact]
    public async Task Forms_are_taken_from_the_pages_own_origin_only()
    {
        // Gives scheme, host and port without a closing slash, which is the form an Origin header
        // has.
        var own = _server.Server.BaseAddress.GetLeftPart(UriPartial.Authority);
        var (_, _, signInPage) = await SendAsync(HttpMethod.Get, "/operator/page");
        // Under "no-referrer" a browser sends "Origin: null" with the page's own forms.
        Assert.Equal("same-origin", signInPage.Headers.GetValues("Referrer-Policy").Single());

        var session = await SignInAsync();
        // A null origin sends no header and is accepted, while the text "null" is sent as it
        // stands and refused. The other refused values include ones that differ from the page's
        // origin only in scheme, missing port or an added suffix.
        var cases = new (string? Origin, HttpStatusCode SignIn, HttpStatusCode Remove)[]
        {
            (own, HttpStatusCode.SeeOther, HttpStatusCode.OK),
            (null, HttpStatusCode.SeeOther, HttpStatusCode.OK),
            ("null", HttpStatusCode.BadRequest, HttpStatusCode.Forbidden),
            ("http://example.invalid", HttpStatusCode.BadRequest, HttpStatusCode.Forbidden),
            (own.Replace("http:", "https:", StringComparison.Ordinal), HttpStatusCode.BadRequest, HttpStatusCode.Forbidden),
            ("http://127.0.0.1", HttpStatusCode.BadRequest, HttpStatusCode.Forbidden),
            (own + ".example.invalid", HttpStatusCode.BadRequest, HttpStatusCode.Forbidden),
        };
        foreach (var (origin, signIn, remove) in cases)
        {
            // The key is right in every case, so only the origin decides the answer.
            Assert.Equal(signIn, (await SendAsync(HttpMethod.Post, "/operator/page/sign-in", form: new() { ["key"] = Key }, origin: origin)).Status);
            // No row has this name, so the removal can be repeated for each case without changing
            // the table, and it still answers OK when allowed.
            Assert.Equal(remove, (await SendAsync(HttpMethod.Post, "/operator/page/remove", cookie: session, form: new() { ["name"] = "Nobody" }, origin: origin)).Status);
        }
    }

    [Fact]
    public async Task Without_an_operator_key_the_page_is_not_there()
    {
        // A separate server is needed because the shared one has a key. The empty key posted below
        // must not count as a match for the key that was never set.
        await using var server = await LocalServer.StartAsync();
        using var page = await server.Client.GetAsync("/operator/page");
        using var signIn = await server.Client.PostAsync("/operator/page/sign-in", new FormUrlEncodedContent(new Dictionary<string, string> { ["key"] = "" }));
        Assert.Equal(HttpStatusCode.NotFound, page.StatusCode);
        Assert.Equal(HttpStatusCode.NotFound, signIn.StatusCode);
    }

    [Fact]
    public async Task The_signed_in_operator_sees_the_figures_and_moderates_the_table()
    {
        // The repeated name must be counted as 2, and the last one carries markup to show how the
        // page writes out text sent by clients.
        foreach (var name in new[] { "game_start", "game_start", "<b>odd</b>" })
        {
            using var posted = await _server.Client.PostAsync("/analytics/events", new StringContent(name, Encoding.UTF8, "text/plain"));
            Assert.True(posted.IsSuccessStatusCode);
        }

        using (var upload = await _server.Client.PutAsync("/diagnostics", new StringContent("crash <script>x</script>", Encoding.UTF8)))
        {
            Assert.True(upload.IsSuccessStatusCode);
        }

        var session = await SignInAsync();
        var (status, html, _) = await SendAsync(HttpMethod.Get, "/operator/page", cookie: session);
        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Contains("<td class=\"name\">game_start</td><td class=\"score\">2</td>", html, StringComparison.Ordinal);
        Assert.Contains("&lt;b&gt;odd&lt;/b&gt;", html, StringComparison.Ordinal);
        Assert.Contains("crash &lt;script&gt;x&lt;/script&gt;", html, StringComparison.Ordinal);
        // This holds for the whole page, so a plain script tag in the page's own markup would fail
        // the test too.
        Assert.DoesNotContain("<script>", html, StringComparison.Ordinal);
        Assert.Contains("<svg", html, StringComparison.Ordinal);
        // Today's bar carries the two best scores just set.
        Assert.Contains($"<td>{DateTime.UtcNow:yyyy-MM-dd}</td><td class=\"score\">2</td>", html, StringComparison.Ordinal);

        // A form posted from another site is refused even with the session.
        var (crossSite, _, _) = await SendAsync(HttpMethod.Post, "/operator/page/remove", cookie: session, form: new() { ["name"] = "Amy" }, origin: "http://example.invalid");
        Assert.Equal(HttpStatusCode.Forbidden, crossSite);
        Assert.Equal(["Amy", "Bob"], Names());

        var (removed, removedPage, _) = await SendAsync(HttpMethod.Post, "/operator/page/remove", cookie: session, form: new() { ["name"] = "Amy" },
            origin: _server.Server.BaseAddress.GetLeftPart(UriPartial.Authority));
        Assert.Equal(HttpStatusCode.OK, removed);
        Assert.Contains("Removed the row of Amy.", removedPage, StringComparison.Ordinal);
        // Uses the key in the header instead of the session. Blocking also removes Bob's row, and
        // with Amy already gone the table is empty.
        var (blocked, _, _) = await SendAsync(HttpMethod.Post, "/operator/page/block", bearer: Key, form: new() { ["name"] = "Bob" });
        Assert.Equal(HttpStatusCode.OK, blocked);
        Assert.Empty(Names());

        // The block is the leaderboard's own: Bob's next add is kept off.
        await _server.AddAsync("Bob", "99", "1", "FR");
        Assert.Empty(Names());
    }
}
