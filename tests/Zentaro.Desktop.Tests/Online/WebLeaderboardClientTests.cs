/*
 * Runs the web leaderboard client against a local HTTP fixture and checks its table, its log lines
 * and what the list copy writes into the game's static arrays. Sending only starts a request, so
 * Pump runs the main thread queue until none is pending, and only then is the table read. The bad
 * reply test first loads a good table and then a bad reply, which shows whether the earlier rows
 * survive. Data is static, so each test initialises it before copying.
 */
using System.Text;
using Zentaro.Desktop.Services;
using Zentaro.Engine;
using Zentaro.Game.Platform;
using Zentaro.Game.Services;
using Zentaro.Game.State;

using Zentaro.Tests;

namespace Zentaro.Desktop.Tests.Online;

/// <summary>The web leaderboard client against replies good and bad from a loopback fixture.</summary>
[Collection(InProcessCollection.Name)]
public sealed class WebLeaderboardClientTests
{
    /// <summary>
    /// Bob's 120 stands before Amy's 300, so the expected order Amy, Bob proves the sort. Amy's
    /// line has no date, and the blank lines at the end must not become rows.
    /// </summary>
    private const string GoodTable = "Bob|120|30|DE|2020-01-01\nAmy|300|10|US\n\n";

    /// <summary>
    /// A reply that fails keeps the two good rows and logs a warning. A readable reply replaces the
    /// table even when it is empty, yet the name buffer still shows Bob in its second row, because
    /// the copy does not clear rows past the new list.
    /// </summary>
    public static TheoryData<string, bool, int, string> BadReplies => new()
    {
        // case, keeps the last table, rows afterwards, name in the second row buffer after the copy
        { "empty 200", false, 0, "Bob" },
        { "closed without reply", true, 2, "Bob" },
        { "HTML 500", true, 2, "Bob" },
        { "line without bar", false, 1, "Bob" },
        { "odd scores", false, 3, "B" },
        { "150 rows", false, 150, "P148" },
        { "a megabyte of random bytes", true, 2, "Bob" },
        { "never finishes", true, 2, "Bob" },
    };

    /// <summary>
    /// The unfinished reply promises 100 bytes and sends three, so only the client's timeout ends
    /// it.
    /// </summary>
    private static byte[]? Reply(string name) => name switch
    {
        "empty 200" => LoopbackHttp.Response(200, ""),
        "closed without reply" => [],
        "HTML 500" => LoopbackHttp.Response(500, "<html>\n<body>Internal Server Error</body>\n</html>", "text/html"),
        "line without bar" => LoopbackHttp.Response(200, "Zed"),
        "odd scores" => LoopbackHttp.Response(200, "A|12x|1\nB|99999999999|2\nC|-7"),
        "150 rows" => LoopbackHttp.Response(200, string.Join('\n', Enumerable.Range(0, 150).Select(i => $"P{i}|{i}|0|FR"))),
        "a megabyte of random bytes" => LoopbackHttp.Response(200, RandomBytes(1024 * 1024)),
        "never finishes" => Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Length: 100\r\n\r\nA|1"),
        _ => throw new ArgumentOutOfRangeException(nameof(name)),
    };

    /// <summary>
    /// The fixed seed gives the same bytes on each run, so a failure can be repeated.
    /// </summary>
    private static byte[] RandomBytes(int n)
    {
        var bytes = new byte[n];
        new Random(3).NextBytes(bytes);
        return bytes;
    }

    [Theory]
    [MemberData(nameof(BadReplies))]
    public async Task A_bad_reply_never_shows_as_rows_and_costs_one_line(string name, bool keeps, int rows, string secondRow)
    {
        // Counts requests across the fixture's replies, hence the interlocked increment: the first
        // gets the good table, later ones the case's reply.
        int calls = 0;
        await using var fixture = new LoopbackHttp(_ => Task.FromResult(Interlocked.Increment(ref calls) == 1
            ? LoopbackHttp.Response(200, GoodTable)
            : Reply(name)));
        var log = new MemoryLogSink();
        Log.AddSink(log);
        try
        {
            var queue = new MainThreadQueue();
            // The one second timeout keeps the unfinished case short. The code is a distinctive
            // text so that the log can be searched for it below.
            var client = new WebLeaderboardClient(HttpTransport.Create(), fixture.BaseAddress, "secret-code", queue, TimeSpan.FromSeconds(1));
            Pump(client, queue, () => client.AddEntry("WakeUp", 1, 60, "IL"));
            Assert.Equal(["Amy", "Bob"], client.SortedList().Select(r => r.Name));

            Data.Initialise(default);
            // Fills the first two rows with Amy and Bob, the leftovers that the copy after the bad
            // reply is measured against.
            ListCopy.Apply(client.SortedList(), withCountryCodes: true);
            Pump(client, queue, () => client.AddEntry("Ann", 5, 0, "DE"));
            ListCopy.Apply(client.SortedList(), withCountryCodes: true);

            Assert.Equal(keeps, client.TableText == GoodTable);
            Assert.Equal(rows, client.SortedList().Count);
            // Exactly one warning goes with a kept table; odd but readable replies are taken
            // without one.
            Assert.Equal(keeps ? 1 : 0, log.Lines.Count(l => l.Level == LogLevel.Warning && l.Message.StartsWith("Web leaderboard:", StringComparison.Ordinal)));
            Assert.DoesNotContain(log.Messages, m => m.Contains("secret-code", StringComparison.Ordinal));
            // Rows past a shorter list keep what the earlier copy left; a long list fills the 100 rows only.
            Assert.Equal(secondRow, Data.usrnm[1]);
            // Scores 0 to 149 sort downwards, so row 0 is P149 and row 99 is P50, with rank 100.
            if (rows == 150) Assert.Equal(("P149", "P50", 100), (Data.usrnm[0], Data.usrnm[99], Data.Nums[99]));
            // Both 12x and 99999999999, which is too large for an int, count as 0, while -7 is
            // kept and sorts last.
            if (name == "odd scores") Assert.Equal([0, 0, -7], client.SortedList().Select(r => r.Score));
            if (name == "line without bar") Assert.Equal(new LeaderboardRow("Zed", 0, 0, "", ""), client.SortedList()[0]);
        }
        finally
        {
            Log.RemoveSink(log);
        }
    }

    [Fact]
    public async Task The_list_copy_fills_ranks_names_scores_and_country_codes_and_the_panel_copy_leaves_codes_alone()
    {
        await using var fixture = new LoopbackHttp(_ => Task.FromResult<byte[]?>(LoopbackHttp.Response(200, GoodTable)));
        var queue = new MainThreadQueue();
        var client = new WebLeaderboardClient(HttpTransport.Create(), fixture.BaseAddress, "c", queue);
        Data.Initialise(default);
        // Sits just past the two rows of the table, so it must survive the copy.
        Data.usrnm[2] = "Earlier";
        Pump(client, queue, () => client.AddEntry("a/b|c d", -3, 0, "I/L"));

        // Slash and bar are removed from the name and the space becomes a plus, so the text cannot
        // add path segments; I/L likewise becomes IL. The negative score is sent as it is.
        Assert.Equal("/lb/c/add-pipe/abc+d/-3/0/IL", Assert.Single(fixture.Requests).Target);
        ListCopy.Apply(client.SortedList(), withCountryCodes: true);
        Assert.Equal((1, 2), (Data.Nums[0], Data.Nums[1]));
        Assert.Equal(["Amy", "Bob", "Earlier"], Data.usrnm.Take(3));
        Assert.Equal(["300", "120"], Data.scrval.Take(2));
        Assert.Equal(["US", "DE"], Data.CntFlgLetterCode.Take(2));

        // A marker that the copy without country codes must leave in place, where a copy with them
        // would write US.
        Data.CntFlgLetterCode[0] = "kept";
        ListCopy.Apply(client.SortedList(), withCountryCodes: false);
        Assert.Equal("kept", Data.CntFlgLetterCode[0]);
    }

    /// <summary>
    /// Relies on the request being counted as pending by the time send returns; otherwise the wait
    /// would see zero and stop at once.
    /// </summary>
    private static void Pump(WebLeaderboardClient client, MainThreadQueue queue, Action send)
    {
        send();
        Assert.True(Eventually.Until(() => client.PendingRequests == 0, () => queue.RunPending()), "the requests were never answered");
    }
}
