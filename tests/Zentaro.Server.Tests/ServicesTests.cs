/*
 * Tests the server's smaller endpoints over HTTP: geolocation, the version file, diagnostic
 * uploads, remote config and analytics events. Each case gets a server started with a known
 * version text, two config values and an operator key; tests of a missing setting start another
 * server of their own. Uploads and events are also checked in the database through Column, to show
 * that accepted data is stored and refused data leaves no row.
 */
using System.Net;
using System.Text;
using System.Text.Json;

namespace Zentaro.Server.Tests;

public sealed class ServicesTests : IAsyncLifetime
{
    private LocalServer _server = null!;

    /// <summary>
    /// The version text carries its own line break, which the version test expects back unchanged.
    /// </summary>
    public async Task InitializeAsync() => _server = await LocalServer.StartAsync(o => o with
    {
        PublishedVersion = "1.3\n",
        RemoteConfig = new Dictionary<string, string> { ["stops"] = "3", ["banner"] = "on" },
        OperatorKey = OperatorKey,
    });

    private const string OperatorKey = "op-key-123";

    public async Task DisposeAsync() => await _server.DisposeAsync();

    /// <summary>
    /// Pins the exact text, not just the JSON, because the position of the values counts. Four
    /// spaces, the quoted 12-letter key (14 characters), a colon, a space and an opening quote fill
    /// indexes 0 to 20, so the value starts at 21. Both keys have 12 letters, so another indent or
    /// spacing would shift both values.
    /// </summary>
    [Fact]
    public async Task Geolocation_reply_puts_the_code_and_name_values_at_character_21()
    {
        using var response = await _server.Client.PostAsync("/json", new StringContent("{}", Encoding.UTF8, "application/json"));
        var text = await response.Content.ReadAsStringAsync();
        var lines = text.Split('\n');

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.DoesNotContain('\r', text);
        Assert.Equal("{", lines[0]);
        Assert.Equal("}", lines[^1]);
        // First rather than Single, because the country_code_iso3 line contains this text too.
        var code = lines.First(l => l.Contains("country_code"));
        var name = lines.Single(l => l.Contains("country_name"));
        Assert.Equal("    \"country_code\": \"DE\",", code);
        Assert.Equal("    \"country_name\": \"Germany\",", name);
        Assert.Equal('D', code[21]);
        Assert.Equal('G', name[21]);
        Assert.Equal("    \"country_code_iso3\": \"DEU\",", lines[Array.IndexOf(lines, code) + 1]);
        Assert.All(lines[1..^1], l => Assert.StartsWith("    \"", l));
        // Takes the last character of the last field's line, where a comma would make the JSON
        // invalid.
        Assert.DoesNotContain(",", lines[^2][^1..]);
        using var json = JsonDocument.Parse(text);
        Assert.Equal("127.0.0.1", json.RootElement.GetProperty("ip").GetString());
    }

    [Fact]
    public async Task Geolocation_without_a_configured_country_names_a_real_two_letter_one()
    {
        await using var server = await LocalServer.StartAsync(o => o with { CountryCode = null });
        using var response = await server.Client.PostAsync("/json", new StringContent("{}"));
        using var json = JsonDocument.Parse(await response.Content.ReadAsStringAsync());

        var code = json.RootElement.GetProperty("country_code").GetString()!;
        Assert.Matches("^[A-Z]{2}$", code);
        // IV would pass the two-letter pattern above, so it is ruled out by name.
        Assert.NotEqual("IV", code);
        Assert.NotEmpty(json.RootElement.GetProperty("country_name").GetString()!);
    }

    /// <summary>
    /// Only the POST case carries a body, and it must not change the reply.
    /// </summary>
    [Theory]
    [InlineData("GET")]
    [InlineData("POST")]
    public async Task Version_file_is_served_for_get_and_post(string method)
    {
        using var request = new HttpRequestMessage(new HttpMethod(method), "/tralvane/pelmonix/master/ZentaroVersion.txt");
        if (method == "POST")
        {
            request.Content = new StringContent("{}", Encoding.UTF8, "application/json");
        }

        using var response = await _server.Client.SendAsync(request);

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal("text/plain", response.Content.Headers.ContentType?.MediaType);
        Assert.Equal("1.3\n", await response.Content.ReadAsStringAsync());
    }

    /// <summary>
    /// Tests both sides of the limit: 65536 bytes are accepted, and 65537 get a 413.
    /// </summary>
    [Fact]
    public async Task Diagnostic_upload_is_stored_up_to_64_KiB_and_refused_beyond()
    {
        using var small = await _server.Client.PutAsync("/diagnostics", new ByteArrayContent("This is some test data"u8.ToArray()));
        using var full = await _server.Client.PutAsync("/diagnostics", new ByteArrayContent(new byte[64 * 1024]));
        using var over = await _server.Client.PutAsync("/diagnostics", new ByteArrayContent(new byte[64 * 1024 + 1]));

        Assert.Equal(HttpStatusCode.OK, small.StatusCode);
        Assert.Equal("ok", await small.Content.ReadAsStringAsync());
        Assert.Equal(HttpStatusCode.OK, full.StatusCode);
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, over.StatusCode);
        // Ordering by id gives the order of upload. Two rows for three uploads show that the
        // oversized one was not stored in part either.
        var bodies = _server.Column("SELECT body FROM diagnostics ORDER BY id").Cast<byte[]>().ToArray();
        Assert.Equal(2, bodies.Length);
        Assert.Equal("This is some test data", Encoding.UTF8.GetString(bodies[0]));
        Assert.Equal(64 * 1024, bodies[1].Length);
        // The time is stored as text to the second; the cast to string would fail on another type.
        Assert.All(_server.Column("SELECT received_at FROM diagnostics"), t => Assert.Matches(@"^\d{4}-\d{2}-\d{2} \d{2}:\d{2}:\d{2}$", (string)t));
    }

    [Fact]
    public async Task Remote_config_serves_the_seeded_values()
    {
        // GetString throws on a JSON number, so "3" must be served as a string. The count of 2
        // below shows that nothing beyond the configured values is served.
        using var json = JsonDocument.Parse(await _server.Client.GetStringAsync("/remote-config"));

        Assert.Equal("3", json.RootElement.GetProperty("stops").GetString());
        Assert.Equal("on", json.RootElement.GetProperty("banner").GetString());
        Assert.Equal(2, json.RootElement.EnumerateObject().Count());
    }

    [Fact]
    public async Task Analytics_events_are_stored_from_json_or_text_and_bad_names_refused()
    {
        // The name may contain colons, slashes and spaces, and must be stored unchanged. JSON
        // gives it in a name field, while a text body is the name itself.
        using var fromJson = await _server.Client.PostAsync("/analytics/events",
            new StringContent("{\"name\":\"User_Logged_In:_12/23/2025 00:00:00\"}", Encoding.UTF8, "application/json"));
        using var fromText = await _server.Client.PostAsync("/analytics/events", new StringContent("Game_Started"));
        using var empty = await _server.Client.PostAsync("/analytics/events", new StringContent("{\"name\":\"\"}", Encoding.UTF8, "application/json"));
        // A name of 201 characters is refused, not shortened.
        using var tooLong = await _server.Client.PostAsync("/analytics/events", new StringContent(new string('x', 201)));

        Assert.Equal(HttpStatusCode.NoContent, fromJson.StatusCode);
        Assert.Equal(HttpStatusCode.NoContent, fromText.StatusCode);
        Assert.Equal(HttpStatusCode.BadRequest, empty.StatusCode);
        Assert.Equal(HttpStatusCode.BadRequest, tooLong.StatusCode);
        Assert.Equal(["User_Logged_In:_12/23/2025 00:00:00", "Game_Started"],
            _server.Column("SELECT name FROM analytics_events ORDER BY id").Cast<string>());

        using var request = new HttpRequestMessage(HttpMethod.Get, "/analytics/events");
        request.Headers.Authorization = new("Bearer", OperatorKey);
        using var listed = await _server.Client.SendAsync(request);
        using var list = JsonDocument.Parse(await listed.Content.ReadAsStringAsync());
        // The newest event is listed first: Game_Started was stored second but is element 0.
        Assert.Equal("Game_Started", list.RootElement[0].GetProperty("name").GetString());
    }

    [Fact]
    public async Task Reading_analytics_needs_the_operator_key_and_is_off_without_one()
    {
        using var anonymous = await _server.Client.GetAsync("/analytics/events");
        using var wrong = new HttpRequestMessage(HttpMethod.Get, "/analytics/events");
        // The right key with one more character, so a match on the beginning alone would be
        // caught.
        wrong.Headers.Authorization = new("Bearer", OperatorKey + "x");
        using var wrongReply = await _server.Client.SendAsync(wrong);
        await using var keyless = await LocalServer.StartAsync();
        using var off = new HttpRequestMessage(HttpMethod.Get, "/analytics/events");
        // With no key configured, an empty bearer value must not count as a match; reading is then
        // off, and the answer is 404 instead of 401.
        off.Headers.Authorization = new("Bearer", "");
        using var offReply = await keyless.Client.SendAsync(off);

        Assert.Equal(HttpStatusCode.Unauthorized, anonymous.StatusCode);
        Assert.Equal(HttpStatusCode.Unauthorized, wrongReply.StatusCode);
        Assert.Equal(HttpStatusCode.NotFound, offReply.StatusCode);
    }

    /// <summary>
    /// The first two cases send JSON escapes for half of a surrogate pair, which is well-formed
    /// JSON but not valid text. The others are a cut-off array and a lone control character.
    /// </summary>
    [Theory]
    [InlineData("application/json", "{\"name\":\"\\ud800\"}")]
    [InlineData("application/json", "{\"name\":\"a\\udc00b\"}")]
    [InlineData("application/json", "[1,2")]
    [InlineData("text/plain", "\u0001")]
    public async Task Bad_analytics_bodies_are_400_never_500(string contentType, string body)
    {
        using var content = new StringContent(body);
        // Replaces the header StringContent set by itself, so the type is sent without a charset.
        content.Headers.ContentType = new(contentType);
        using var response = await _server.Client.PostAsync("/analytics/events", content);

        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        Assert.Empty(_server.Column("SELECT name FROM analytics_events"));
    }

    [Fact]
    public async Task A_cross_origin_post_is_refused()
    {
        // A plain text name like this is accepted without an Origin, as Game_Started is above, so
        // the added header alone explains the 403.
        using var request = new HttpRequestMessage(HttpMethod.Post, "/analytics/events") { Content = new StringContent("Spam") };
        request.Headers.Add("Origin", "http://evil.example");
        using var response = await _server.Client.SendAsync(request);

        Assert.Equal(HttpStatusCode.Forbidden, response.StatusCode);
        Assert.Empty(_server.Column("SELECT name FROM analytics_events"));
    }
}
