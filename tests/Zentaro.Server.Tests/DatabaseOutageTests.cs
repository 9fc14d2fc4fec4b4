/*
 * Stops the PostgreSQL cluster beneath a running server, sends it reads and writes while the
 * database is down, then starts the cluster again and checks what was collected. The baseline
 * replies are taken first, while the database still answers, so the bodies served during the
 * outage have something to be compared with. SendAsync flattens each reply into status, body, Age
 * and Retry-After, and WaitUntilReadyAsync holds back the last add until the instance reports
 * itself ready. The cluster is created by the test itself, because stopping one shared with other
 * tests would break them.
 */
using System.Net;
using Microsoft.Extensions.Logging;
using Zentaro.Server.Storage;

namespace Zentaro.Server.Tests;

/// <summary>PostgreSQL stopped under a running instance and started again: the top rows (the table, the games
/// service's and the daily board's, the web page) still answer from the instance's copies, the table with its age, writes answer 503 with Retry-After, the instance says it is not ready, the log
/// says once that the database went away and once that it came back, and every acknowledged add is kept.</summary>
public sealed class DatabaseOutageTests
{
    [SkippableFact]
    public async Task Reads_answer_from_the_copy_writes_answer_503_and_the_log_tells_the_outage_once()
    {
        using var cluster = new PostgresCluster();
        cluster.Require();
        var log = new CapturedLog();
        await using var server = await LocalServer.StartAsync(o => o with { LoggerProvider = log }, cluster);
        foreach (var (name, score) in new[] { ("Amy", "30"), ("Bob", "20") })
        {
            // Both adds must be acknowledged here, since the last assertion expects exactly these
            // names and Eve's in the table.
            Assert.Equal(200, (await server.AddAsync(name, score, "1", "DE")).Status);
        }

        var (_, before) = await server.PipeAsync();
        var gamesTop = $"/games/leaderboards/{ServerOptions.DefaultGamesLeaderboard}/scores?start=top&count=10&collection=public&span=all-time";
        var dailyTop = $"/daily/{Zentaro.Game.Replays.DailyRound.Format(Zentaro.Game.Replays.DailyRound.TodayUtc)}/top";
        // These paths are requested once before the stop and again during it, and the two sets are
        // compared body by body in the same order.
        var topsBefore = new[] { await server.Client.GetStringAsync(gamesTop), await server.Client.GetStringAsync(dailyTop), await server.Client.GetStringAsync("/") };

        cluster.Stop();
        // Reads and adds alternate, so even positions hold table reads and odd ones hold adds: i =
        // 0 fills 0 and 1, i = 4 fills 8 and 9. The i % 2 filters below depend on that order.
        var during = new List<(HttpStatusCode Status, string Body, string? Age, string? RetryAfter)>();
        for (var i = 0; i < 5; i++)
        {
            during.Add(await SendAsync(server, $"/lb/{LocalServer.Code}/pipe"));
            during.Add(await SendAsync(server, $"/lb/{LocalServer.Code}/add-pipe/Cy{i}/50/1/DE"));
        }

        var topsDuring = new[] { await SendAsync(server, gamesTop), await SendAsync(server, dailyTop), await SendAsync(server, "/") };
        var ready = await SendAsync(server, "/health/ready");
        var register = await server.Client.PostAsync("/games/players", TestJson.Content(new { displayName = "Dee" }));
        var today = Zentaro.Game.Replays.DailyRound.Format(Zentaro.Game.Replays.DailyRound.TodayUtc);
        var submit = await server.Client.PostAsync($"/daily/{LocalServer.Code}/{today}/scores?name=Dee&country=DE&score=5", new ByteArrayContent([1, 2, 3]));

        cluster.Start();
        // Eve's add has to wait for readiness, as a write sent earlier could still be answered
        // 503. The result is only asserted further down, with the rest.
        var back = await WaitUntilReadyAsync(server);
        var after = await server.AddAsync("Eve", "40", "1", "DE");

        Assert.All(during.Where((_, i) => i % 2 == 0), read =>
        {
            Assert.Equal(HttpStatusCode.OK, read.Status);
            Assert.Equal(before, read.Body);
            // A reply without an Age header gives null, which TryParse turns down, so a missing
            // age fails here just as a negative one does.
            Assert.True(int.TryParse(read.Age, out var age) && age >= 0, $"Age: {read.Age}");
        });
        Assert.All(during.Where((_, i) => i % 2 == 1), write =>
        {
            Assert.Equal(HttpStatusCode.ServiceUnavailable, write.Status);
            Assert.Equal(DatabaseWatch.RetryAfterSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture), write.RetryAfter);
        });
        Assert.Equal(topsBefore, topsDuring.Select(t => t.Body));
        Assert.All(topsDuring, t => Assert.Equal(HttpStatusCode.OK, t.Status));
        Assert.Equal(HttpStatusCode.ServiceUnavailable, ready.Status);
        Assert.Equal(HttpStatusCode.ServiceUnavailable, register.StatusCode);
        Assert.Equal(HttpStatusCode.ServiceUnavailable, submit.StatusCode);
        Assert.True(back, "the instance was not ready again after the database came back");
        Assert.Equal(200, after.Status);

        var database = log.Entries.Where(e => e.Category == "Zentaro.Server.Database").Select(e => e.Text).ToArray();
        // Assert.Single fails on no match as well as on two, so the five refused adds must not
        // write a line each.
        Assert.Single(database, t => t.StartsWith("The database went away", StringComparison.Ordinal));
        Assert.Single(database, t => t.StartsWith("The database is back", StringComparison.Ordinal));
        Assert.Empty(log.Entries.Where(e => e.Exception is not null || e.Level >= LogLevel.Error).Select(e => $"{e.Category}: {e.Text} {e.Exception?.GetType()}"));
        // Cy0 to Cy4 were answered 503, so none of them may turn up as a row afterwards.
        Assert.Equal(["Amy", "Bob", "Eve"], server.Column("SELECT name FROM leaderboard ORDER BY name").Cast<string>());
    }

    /// <summary>
    /// Age and Retry-After come back as whole seconds in invariant text, or null when the header is
    /// missing. A Retry-After given as a date has no Delta and so counts as null too.
    /// </summary>
    private static async Task<(HttpStatusCode Status, string Body, string? Age, string? RetryAfter)> SendAsync(LocalServer server, string path)
    {
        using var reply = await server.Client.SendAsync(server.Raw(HttpMethod.Get, path));
        return (reply.StatusCode, await reply.Content.ReadAsStringAsync(),
            reply.Headers.Age is { } age ? ((long)age.TotalSeconds).ToString(System.Globalization.CultureInfo.InvariantCulture) : null,
            reply.Headers.RetryAfter?.Delta is { } delay ? ((long)delay.TotalSeconds).ToString(System.Globalization.CultureInfo.InvariantCulture) : null);
    }

    // The instance probes the database once a second; it is ready again after its next probe.
    private static async Task<bool> WaitUntilReadyAsync(LocalServer server)
    {
        // 300 tries with 100 ms between them allow about 30 seconds, or some ten polls for each
        // probe. Running out returns false instead of throwing, which leaves the message to the
        // caller.
        for (var i = 0; i < 300; i++)
        {
            using var reply = await server.Client.GetAsync("/health/ready");
            if (reply.StatusCode == HttpStatusCode.OK) return true;
            await Task.Delay(100);
        }

        return false;
    }
}
