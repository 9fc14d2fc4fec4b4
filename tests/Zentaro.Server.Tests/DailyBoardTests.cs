/*
 * Runs the daily leaderboard end to end: a LocalServer is started per test, replays are posted to
 * it over HTTP, and the replies and the resulting board are checked. Submissions go through
 * SubmitAsync, and boards and ranks are mostly read through GetJsonAsync. Replays come either from
 * DailyReplays, where a game is really played, or are built by hand when the server should refuse
 * them. The ranking test writes to the store directly instead, so it can choose scores freely and
 * run on both database engines.
 */
using System.Net;
using System.Text.Json;
using Zentaro.Game.Replays;
using Zentaro.Server.Storage;

namespace Zentaro.Server.Tests;

/// <summary>The daily board through the real server: scores checked by playing their replays back.</summary>
[Collection(PostgresCollection.Name)]
public sealed class DailyBoardTests(PostgresCluster cluster)
{
    /// <summary>
    /// Read once and shared, so the day in the URLs and the seed and date inside the replays agree
    /// with each other.
    /// </summary>
    private static readonly DateOnly Today = DailyRound.TodayUtc;
    private static readonly string Day = DailyRound.Format(Today);

    public static TheoryData<DatabaseEngine> Engines => [DatabaseEngine.Sqlite, DatabaseEngine.Postgres];

    /// <summary>
    /// Only a Postgres run asks for the cluster, and it does so before the server starts; Sqlite
    /// runs pass null and do not need one.
    /// </summary>
    private Task<LocalServer> StartAsync(DatabaseEngine engine = DatabaseEngine.Sqlite, Func<ServerOptions, ServerOptions>? configure = null)
    {
        if (engine == DatabaseEngine.Postgres) cluster.Require();
        return LocalServer.StartAsync(configure, engine == DatabaseEngine.Postgres ? cluster : null);
    }

    /// <summary>
    /// Returns status and body without throwing on a refusal, since most callers expect one. The
    /// name is escaped because a test sends a control character in it; the defaults are a valid
    /// country, code and day, so a caller changes only what it tests.
    /// </summary>
    private static async Task<(HttpStatusCode Status, string Body)> SubmitAsync(LocalServer server, string name, long score, byte[] replay, string country = "DE", string code = LocalServer.Code, string? day = null)
    {
        using var content = new ByteArrayContent(replay);
        var reply = await server.Client.PostAsync($"/daily/{code}/{day ?? Day}/scores?name={Uri.EscapeDataString(name)}&country={country}&score={score}", content);
        return (reply.StatusCode, await reply.Content.ReadAsStringAsync());
    }

    private static async Task<JsonElement> GetJsonAsync(LocalServer server, string path)
    {
        var reply = await server.Client.GetAsync(path);
        Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
        // The clone does not depend on the parsed document, so callers can keep using it after
        // this method returns.
        return JsonDocument.Parse(await reply.Content.ReadAsStringAsync()).RootElement.Clone();
    }

    [Fact]
    public async Task An_honest_replay_is_accepted_and_one_whose_score_was_edited_is_refused_with_422()
    {
        await using var server = await StartAsync();
        var replay = DailyReplays.Record(Today, player: 1, name: "Ada");
        // With a score of 0 the rest would prove little, so the scripted game must have earned
        // something first.
        Assert.True(replay.Score > 0, "the scripted player should score");
        byte[] honest = ReplayFile.Write(replay);

        var accepted = await SubmitAsync(server, "Ada", replay.Score, honest);
        Assert.Equal(HttpStatusCode.OK, accepted.Status);
        Assert.Equal(replay.Score, JsonDocument.Parse(accepted.Body).RootElement.GetProperty("best").GetInt64());

        // The claim raised: the replay says otherwise without being played.
        var claimed = await SubmitAsync(server, "Ada", replay.Score + 50, honest);
        Assert.Equal(HttpStatusCode.UnprocessableEntity, claimed.Status);
        Assert.Equal($"the replay was recorded with the score {replay.Score}, not {replay.Score + 50}", claimed.Body);

        // The score in the file edited too, and the file sealed again: only playing it shows the lie.
        byte[] forged = ReplayFile.Write(replay with { Score = replay.Score + 50 });
        var played = await SubmitAsync(server, "Ada", replay.Score + 50, forged);
        Assert.Equal(HttpStatusCode.UnprocessableEntity, played.Status);
        Assert.Equal($"the replay plays to the score {replay.Score}, not {replay.Score + 50}", played.Body);

        // Anyone may fetch the best replay of the day; sent again under another name it is not that player's game.
        var copy = await (await server.Client.GetAsync($"/daily/{Day}/replay?name=Ada")).Content.ReadAsByteArrayAsync();
        var copied = await SubmitAsync(server, "Mallory", replay.Score, copy);
        Assert.Equal(HttpStatusCode.UnprocessableEntity, copied.Status);
        Assert.Equal("the replay was played by Ada, not Mallory", copied.Body);

        var board = await GetJsonAsync(server, $"/daily/{Day}/top");
        // Ada alone on the board shows that the refused copy left no row for Mallory.
        Assert.Equal(["Ada"], board.GetProperty("rows").EnumerateArray().Select(r => r.GetProperty("name").GetString()));
    }

    /// <summary>
    /// Each first value is a label that the test's switch turns into a file; a new label needs an
    /// arm there or the test throws. The second is a part of the expected reply.
    /// </summary>
    public static TheoryData<string, string> Refusals() => new()
    {
        { "a classic game", "is not of the daily round" },
        { "another day's round", "is not of the daily round" },
        { "another day's seed", "does not start from the day's board" },
        { "another build", "it was recorded by another build" },
        { "a truncated file", "it is truncated" },
        { "a corrupted file", "it is corrupted" },
        { "too many frames", "more than 72000" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task A_replay_that_cannot_stand_for_the_score_is_refused_with_the_reason(string what, string reason)
    {
        await using var server = await StartAsync();
        // The base file carries today's seed, date and build, and each variant spoils one thing.
        // Its score of 3 equals the score claimed below, so a mismatch between claim and file
        // cannot be the reason for the refusal.
        var replay = new Replay { Build = BuildIdentity.Current, Seed = DailyRound.SeedOf(Today), Mode = GameMode.Daily, DailyDate = Today, Frames = 10, Score = 3 };
        byte[] good = ReplayFile.Write(replay);
        byte[] file = what switch
        {
            "a classic game" => ReplayFile.Write(replay with { Mode = GameMode.Classic, DailyDate = null }),
            "another day's round" => ReplayFile.Write(replay with { DailyDate = Today.AddDays(-3) }),
            "another day's seed" => ReplayFile.Write(replay with { Seed = 5 }),
            "another build" => ReplayFile.Write(replay with { Build = "game 0000000000000000; .NET 9.0.0; linux-x64" }),
            "a truncated file" => good[..^2],
            "a corrupted file" => Corrupt(good),
            "too many frames" => ReplayFile.Write(replay with { Frames = 72_001 }),
            _ => throw new ArgumentOutOfRangeException(nameof(what)),
        };

        var (status, body) = await SubmitAsync(server, "Guest", 3, file);
        Assert.Equal(HttpStatusCode.UnprocessableEntity, status);
        Assert.Contains(reason, body);
        // A refusal must also leave the board empty, not just return the right status.
        Assert.Equal(0, (await GetJsonAsync(server, $"/daily/{Day}/top")).GetProperty("rows").GetArrayLength());
    }

    [Fact]
    public async Task Submissions_are_bounded_by_the_access_code_the_size_and_the_day()
    {
        // The limit is lowered to 1000 bytes so that a 5000-byte body is enough to exceed it.
        await using var server = await StartAsync(configure: o => o with { Daily = o.Daily with { MaxReplayBytes = 1000 } });
        byte[] small = ReplayFile.Write(new Replay { Build = BuildIdentity.Current, Seed = DailyRound.SeedOf(Today), Mode = GameMode.Daily, DailyDate = Today, Frames = 1 });
        // From here each request departs from a normal submission in one respect, and the status
        // tells which check stopped it: 401 for the code, 413 for the size, 422 for the day, 400
        // for malformed values.
        Assert.Equal(HttpStatusCode.Unauthorized, (await SubmitAsync(server, "Ada", 0, small, code: "wrong")).Status);
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, (await SubmitAsync(server, "Ada", 0, new byte[5000])).Status);
        Assert.Equal(HttpStatusCode.UnprocessableEntity, (await SubmitAsync(server, "Ada", 0, small, day: DailyRound.Format(Today.AddDays(-7)))).Status);
        // Tomorrow's round opens only in the last minutes of today, so that its board cannot be learnt a day early.
        if (DateTime.UtcNow.TimeOfDay < TimeSpan.FromHours(23.5))
        {
            // Seed, date and URL all agree on tomorrow, so the only thing left to refuse is that
            // the round has not opened.
            var early = await SubmitAsync(server, "Guest", 0, ReplayFile.Write(new Replay { Build = BuildIdentity.Current, Seed = DailyRound.SeedOf(Today.AddDays(1)), Mode = GameMode.Daily, DailyDate = Today.AddDays(1), Frames = 1 }), day: DailyRound.Format(Today.AddDays(1)));
            Assert.Equal((HttpStatusCode.UnprocessableEntity, $"the daily round of {DailyRound.Format(Today.AddDays(1))} is not open"), early);
        }
        Assert.Equal(HttpStatusCode.BadRequest, (await SubmitAsync(server, "Ada\u0001", 0, small)).Status);
        Assert.Equal(HttpStatusCode.BadRequest, (await SubmitAsync(server, "Ada", 0, small, country: "de")).Status);
        // Month 13 is no date, so the day in a read path is checked as well.
        Assert.Equal(HttpStatusCode.BadRequest, (await server.Client.GetAsync("/daily/2026-13-01/top")).StatusCode);
    }

    [Fact]
    public async Task A_flood_of_submissions_is_played_a_few_at_a_time_and_the_rest_are_told_to_come_back()
    {
        // One replay is played at a time and the others wait at most 200 ms for their turn, which
        // makes six simultaneous requests enough to overflow the queue.
        await using var server = await StartAsync(configure: o => o with { Daily = o.Daily with { Concurrency = 1, QueueWait = TimeSpan.FromMilliseconds(200) } });
        var replay = DailyReplays.Record(Today, player: 2, frames: 1200);
        byte[] file = ReplayFile.Write(replay);
        // The replay was recorded without a player name and is accepted when submitted as "Guest".
        var replies = await Task.WhenAll(Enumerable.Range(0, 6).Select(i => SubmitAsync(server, "Guest", replay.Score, file)));
        Assert.Contains(replies, r => r.Status == HttpStatusCode.OK);
        Assert.Contains(replies, r => r.Status == HttpStatusCode.ServiceUnavailable);
        // How many get through depends on the machine's speed, so the test asks only for at least
        // one of each status and no other.
        Assert.All(replies, r => Assert.True(r.Status is HttpStatusCode.OK or HttpStatusCode.ServiceUnavailable, r.Body));
    }

    [SkippableTheory]
    [MemberData(nameof(Engines))]
    public async Task The_board_keeps_each_players_best_of_the_day_and_ranks_the_world_and_a_country(DatabaseEngine engine)
    {
        await using var server = await StartAsync(engine);
        // A second connection to the database the server is using, so rows added here show up in
        // its replies.
        using var database = engine == DatabaseEngine.Sqlite ? (ServiceDatabase)new SqliteServiceDatabase(server.DatabasePath) : new PostgresServiceDatabase(server.Options.ConnectionString!);
        var store = TestStores.Daily(database);
        // The store does not play replays, so three arbitrary bytes will do; they must come back
        // unchanged from the replay request below.
        byte[] replay = [1, 2, 3];
        // Amy's 40, 90 and 10 must leave 90: a better score replaces the old one and a later,
        // worse one does not. Bob and Cy tie at 70.
        foreach (var (name, score, country) in new[] { ("Amy", 40L, "DE"), ("Bob", 70L, "FR"), ("Amy", 90L, "DE"), ("Cy", 70L, "DE"), ("Amy", 10L, "DE"), ("Dee", 5L, "FR") })
        {
            await store.AddAsync(Day, name, score, country, replay, default);
        }

        // Yesterday's 1000 would put Bob first if days were mixed.
        await store.AddAsync(DailyRound.Format(Today.AddDays(-1)), "Bob", 1000, "FR", replay, default);

        var world = await GetJsonAsync(server, $"/daily/{Day}/top");
        // Equal scores share a rank and the next rank is skipped: 90, 70, 70, 5 give 1, 2, 2, 4.
        Assert.Equal(["1 Amy 90 DE", "2 Bob 70 FR", "2 Cy 70 DE", "4 Dee 5 FR"], Rows(world));
        Assert.Equal(["1 Amy 90 DE", "2 Cy 70 DE"], Rows(await GetJsonAsync(server, $"/daily/{Day}/top?country=DE")));

        var cy = await GetJsonAsync(server, $"/daily/{Day}/rank?name=Cy");
        Assert.Equal((2, 70, 4), (cy.GetProperty("rank").GetInt32(), cy.GetProperty("score").GetInt64(), cy.GetProperty("players").GetInt64()));
        // With a country given, both rank and player count are taken within it: Dee is fourth of
        // four in the world but second of two in FR.
        var dee = await GetJsonAsync(server, $"/daily/{Day}/rank?name=Dee&country=FR");
        Assert.Equal((2, 2L), (dee.GetProperty("rank").GetInt32(), dee.GetProperty("players").GetInt64()));
        Assert.Equal(HttpStatusCode.NotFound, (await server.Client.GetAsync($"/daily/{Day}/rank?name=Nobody")).StatusCode);
        Assert.Equal(replay, await server.Client.GetByteArrayAsync($"/daily/{Day}/replay?name=Amy"));

        // A board of more than a hundred players replies the best hundred.
        for (int i = 0; i < 120; i++) await store.AddAsync(Day, $"N{i:000}", 100 + i, "IT", replay, default);
        // The board now has 124 players, 120 new and 4 from before; the best is N119 with 100 +
        // 119 = 219.
        var top = (await GetJsonAsync(server, $"/daily/{Day}/top")).GetProperty("rows");
        Assert.Equal(100, top.GetArrayLength());
        Assert.Equal("N119", top[0].GetProperty("name").GetString());
    }

    [Fact]
    public async Task The_best_replay_of_the_day_can_be_watched_and_plays_to_its_score()
    {
        await using var server = await StartAsync();
        var replay = DailyReplays.Record(Today, player: 3, frames: 600, name: "Ada");
        Assert.Equal(HttpStatusCode.OK, (await SubmitAsync(server, "Ada", replay.Score, ReplayFile.Write(replay))).Status);
        // The stored file is read back with the current build's identity, the same one the
        // recording was made under.
        var back = ReplayFile.Read(await server.Client.GetByteArrayAsync($"/daily/{Day}/replay?name=Ada"), BuildIdentity.Current);
        Assert.Equal(replay.Score, back.Score);
        // Compares the recorded input events, so a file that kept the score but lost part of the
        // game would fail.
        Assert.Equal(replay.Events, back.Events);
    }

    /// <summary>
    /// Flattens each row to "rank name score country", so a whole board can be compared, order
    /// included.
    /// </summary>
    private static string[] Rows(JsonElement board) =>
        [.. board.GetProperty("rows").EnumerateArray().Select(r => $"{r.GetProperty("rank").GetInt32()} {r.GetProperty("name").GetString()} {r.GetProperty("score").GetInt64()} {r.GetProperty("country").GetString()}")];

    private static byte[] Corrupt(byte[] file)
    {
        // Works on a copy, leaving the caller's array intact. One bit is flipped near the end and
        // the length stays the same, so the file reads as corrupted and not as truncated.
        var copy = (byte[])file.Clone();
        copy[^3] ^= 0x40;
        return copy;
    }
}
