/*
 * Registers players over HTTP, reports scores for them, and checks the ranked top, renaming,
 * profile lookup and the refusals. RegisterAsync yields an id, which the public replies show, and
 * a token, which goes into the Bearer header of later requests; ReportAsync and TopAsync build on
 * that pair. Every test starts a server with its own database, so ranks and empty boards can be
 * asserted exactly. The tests that take an engine run on SQLite and PostgreSQL, while the two that
 * only send bad queries or bodies run on SQLite.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using Zentaro.Server.Storage;

namespace Zentaro.Server.Tests;

/// <summary>The games service's players, scores and profiles through the real server, on both engines.</summary>
[Collection(PostgresCollection.Name)]
public sealed class GamesServiceTests(PostgresCluster cluster)
{
    /// <summary>
    /// This has to stay a compile-time constant, because the InlineData paths below are joined from
    /// it and attribute arguments accept nothing else.
    /// </summary>
    private const string Board = ServerOptions.DefaultGamesLeaderboard;

    public static TheoryData<DatabaseEngine> Engines => [DatabaseEngine.Sqlite, DatabaseEngine.Postgres];

    /// <summary>
    /// Passing no cluster is what makes LocalServer choose SQLite. The cluster is required only in
    /// the PostgreSQL case, so the SQLite case does not depend on one being there.
    /// </summary>
    private Task<LocalServer> StartAsync(DatabaseEngine engine)
    {
        if (engine == DatabaseEngine.Postgres) cluster.Require();
        return LocalServer.StartAsync(cluster: engine == DatabaseEngine.Postgres ? cluster : null);
    }

    /// <summary>
    /// The status and the echoed name are asserted here, so a failed registration shows up at this
    /// point and not as a puzzling 401 later in the test.
    /// </summary>
    private static async Task<(string Id, string Token)> RegisterAsync(LocalServer server, string name)
    {
        using var reply = await server.Client.PostAsJsonAsync("/games/players", new { displayName = name }, TestJson.Options);
        Assert.Equal(HttpStatusCode.Created, reply.StatusCode);
        using var json = JsonDocument.Parse(await reply.Content.ReadAsStringAsync());
        Assert.Equal(name, json.RootElement.GetProperty("displayName").GetString());
        return (json.RootElement.GetProperty("id").GetString()!, json.RootElement.GetProperty("token").GetString()!);
    }

    /// <summary>
    /// Returns the status without asserting it, since callers also send scores that must be
    /// refused. A null token leaves the Authorization header out altogether, which is a different
    /// case from sending a wrong one.
    /// </summary>
    private static async Task<HttpStatusCode> ReportAsync(LocalServer server, string? token, long value, string board = Board)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, $"/games/leaderboards/{board}/scores") { Content = TestJson.Content(new { value }) };
        if (token is not null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        using var reply = await server.Client.SendAsync(request);
        return reply.StatusCode;
    }

    /// <summary>
    /// Keeps the order of the reply, so comparing the arrays checks the sorting as well as the rank
    /// numbers. The array is filled before the JsonDocument is disposed, as its elements cannot be
    /// read after that.
    /// </summary>
    private static async Task<(string UserId, long Rank, long Value)[]> TopAsync(LocalServer server, int count)
    {
        using var json = JsonDocument.Parse(await server.Client.GetStringAsync($"/games/leaderboards/{Board}/scores?start=top&count={count}&collection=public&span=all-time"));
        return [.. json.RootElement.GetProperty("scores").EnumerateArray().Select(s => (s.GetProperty("userId").GetString()!, s.GetProperty("rank").GetInt64(), s.GetProperty("value").GetInt64()))];
    }

    [SkippableTheory]
    [MemberData(nameof(Engines))]
    public async Task Each_player_keeps_a_best_score_and_the_top_is_ranked_from_the_best_down(DatabaseEngine engine)
    {
        await using var server = await StartAsync(engine);
        var amy = await RegisterAsync(server, "Amy");
        var bob = await RegisterAsync(server, "Bob");
        var cy = await RegisterAsync(server, "Cy");

        // Amy sends 40, 120 and 10: the 120 replaces the 40, and the 10 is answered 200 yet leaves
        // the 120 in place. That lifts her above Bob's 90, to rank 2 behind Cy, whose score sits
        // exactly on the upper bound.
        foreach (var (player, value) in new[] { (amy, 40L), (bob, 90L), (amy, 120L), (amy, 10L), (cy, 1_000_000L) })
            Assert.Equal(HttpStatusCode.OK, await ReportAsync(server, player.Token, value));

        Assert.Equal([(cy.Id, 1L, 1_000_000L), (amy.Id, 2L, 120L), (bob.Id, 3L, 90L)], await TopAsync(server, 100));
        // A count of 1 must cut the list after ranking, so the one row left is the best and not
        // the first registered.
        Assert.Equal([(cy.Id, 1L, 1_000_000L)], await TopAsync(server, 1));
        // The secret is kept only as its hash.
        Assert.DoesNotContain(amy.Token, server.Column("SELECT token_hash FROM games_players"));
    }

    [SkippableTheory]
    [MemberData(nameof(Engines))]
    public async Task A_score_needs_the_players_own_secret_and_a_known_leaderboard(DatabaseEngine engine)
    {
        await using var server = await StartAsync(engine);
        var amy = await RegisterAsync(server, "Amy");

        Assert.Equal(HttpStatusCode.Unauthorized, await ReportAsync(server, null, 10));
        // One added character makes the token wrong while it still looks like a real one.
        Assert.Equal(HttpStatusCode.Unauthorized, await ReportAsync(server, amy.Token + "x", 10));
        // The token is valid here, so the unknown leaderboard alone accounts for the 404.
        Assert.Equal(HttpStatusCode.NotFound, await ReportAsync(server, amy.Token, 10, board: "AAAAAAAAAAAAAAAAAA"));
        Assert.Equal(HttpStatusCode.BadRequest, await ReportAsync(server, amy.Token, -1));
        // Within the web board's bounds (Leaderboard:MaxScore), so that no score tops every board for good.
        Assert.Equal(HttpStatusCode.BadRequest, await ReportAsync(server, amy.Token, 1_000_001));
        Assert.Equal(HttpStatusCode.BadRequest, await ReportAsync(server, amy.Token, long.MaxValue));
        // An empty top shows that none of the refused reports left a score behind.
        Assert.Empty(await TopAsync(server, 100));
    }

    [SkippableTheory]
    [MemberData(nameof(Engines))]
    public async Task Signing_in_with_the_secret_renames_the_player_and_profiles_come_in_the_order_asked(DatabaseEngine engine)
    {
        await using var server = await StartAsync(engine);
        var amy = await RegisterAsync(server, "Amy");
        var bob = await RegisterAsync(server, "Bob");

        using var signIn = new HttpRequestMessage(HttpMethod.Put, "/games/players/me") { Content = TestJson.Content(new { displayName = "Amélie" }) };
        signIn.Headers.Authorization = new AuthenticationHeaderValue("Bearer", amy.Token);
        using (var reply = await server.Client.SendAsync(signIn))
        {
            Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
            // Finding Amy's id in the reply shows that the secret led to the player who already
            // exists and did not create a second one.
            Assert.Contains(amy.Id, await reply.Content.ReadAsStringAsync(), StringComparison.Ordinal);
        }

        using var stranger = new HttpRequestMessage(HttpMethod.Put, "/games/players/me") { Content = TestJson.Content(new { displayName = "Mallory" }) };
        stranger.Headers.Authorization = new AuthenticationHeaderValue("Bearer", "not-a-secret");
        using (var reply = await server.Client.SendAsync(stranger)) Assert.Equal(HttpStatusCode.Unauthorized, reply.StatusCode);

        // Four ids go in and three profiles come out: the unknown "nobody" is left out without an
        // error, Bob appears twice because he was asked for twice, and the order is that of the
        // query. Amy's profile already carries her new name.
        using var json = JsonDocument.Parse(await server.Client.GetStringAsync($"/games/players?ids={bob.Id},nobody,{amy.Id},{bob.Id}"));
        var players = json.RootElement.GetProperty("players").EnumerateArray()
            .Select(p => (p.GetProperty("id").GetString(), p.GetProperty("displayName").GetString())).ToArray();
        Assert.Equal([(bob.Id, "Bob"), (amy.Id, "Amélie"), (bob.Id, "Bob")], players);
    }

    /// <summary>
    /// Each row departs from an accepted query in one parameter. Counts of 1 and 100 are accepted
    /// elsewhere in this class, so 0 and 101 lie just outside the range; 1e2 would equal 100 as a
    /// number and is refused for the way it is written.
    /// </summary>
    [Theory]
    [InlineData("/games/leaderboards/" + Board + "/scores?start=player&count=100&collection=public&span=all-time")]
    [InlineData("/games/leaderboards/" + Board + "/scores?start=top&count=101&collection=public&span=all-time")]
    [InlineData("/games/leaderboards/" + Board + "/scores?start=top&count=0&collection=public&span=all-time")]
    [InlineData("/games/leaderboards/" + Board + "/scores?start=top&count=100&collection=social&span=all-time")]
    [InlineData("/games/leaderboards/" + Board + "/scores?start=top&count=100&collection=public&span=weekly")]
    [InlineData("/games/leaderboards/" + Board + "/scores?start=top&count=1e2&collection=public&span=all-time")]
    public async Task A_load_other_than_the_top_of_the_public_all_time_board_is_refused_with_a_reason(string path)
    {
        await using var server = await LocalServer.StartAsync();
        var (status, body) = await server.GetRawAsync(path);
        Assert.Equal(400, status);
        Assert.False(string.IsNullOrWhiteSpace(body));
    }

    [Theory]
    [InlineData("""{"displayName": ""}""")]
    [InlineData("""{"displayName": "a\u0007b"}""")]
    [InlineData("""{"displayName": "a|b"}""")]
    [InlineData("""{"displayName": "\ud800"}""")]
    [InlineData("""{"name": "Amy"}""")]
    [InlineData("""not json""")]
    public async Task A_player_needs_a_display_name(string body)
    {
        await using var server = await LocalServer.StartAsync();
        using var reply = await server.Client.PostAsync("/games/players", new StringContent(body, System.Text.Encoding.UTF8, "application/json"));
        Assert.Equal(HttpStatusCode.BadRequest, reply.StatusCode);
    }
}
