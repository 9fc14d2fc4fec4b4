/*
 * Exercises the pipe-separated leaderboard over HTTP: adding entries, reading the table, and
 * refusing bad input or a wrong access code. Requests go through LocalServer's raw helpers, so
 * escapes reach the server exactly as written. Replies are split into rows and fields, and Column
 * reads the database directly to prove what was or was not stored. xUnit builds a new instance of
 * the class for each test and awaits InitializeAsync first, so every test begins with an empty
 * table on its own server.
 */
using System.Text.RegularExpressions;

namespace Zentaro.Server.Tests;

public sealed partial class LeaderboardTests : IAsyncLifetime
{
    /// <summary>
    /// Null until InitializeAsync has run, which xUnit awaits before the test method; the null!
    /// only quiets the compiler.
    /// </summary>
    private LocalServer _server = null!;

    public async Task InitializeAsync() => _server = await LocalServer.StartAsync();

    public async Task DisposeAsync() => await _server.DisposeAsync();

    [GeneratedRegex(@"^\d{4}-\d{2}-\d{2} \d{2}:\d{2}:\d{2}$")]
    private static partial Regex DateText();

    /// <summary>
    /// Splits lines into rows and rows into name, score, seconds, short text and date. An empty
    /// table still gives one row holding one empty field, so compare the body itself when no rows
    /// are expected.
    /// </summary>
    private static string[][] Rows(string table) =>
        table.Split('\n').Select(line => line.Split('|')).ToArray();

    [Fact]
    public async Task Add_stores_the_row_and_replies_the_whole_table_best_score_first()
    {
        // The entries arrive as 120, 5 and 300, which is neither ascending nor descending, so the
        // order in the reply can come only from sorting.
        await _server.AddAsync("Bob", "120", "30", "DE");
        await _server.AddAsync("Cy", "5", "2", "FR");
        var (status, body) = await _server.AddAsync("Amy", "300", "10", "US");

        Assert.Equal(200, status);
        var rows = Rows(body);
        Assert.Equal(["Amy", "Bob", "Cy"], rows.Select(r => r[0]));
        Assert.All(rows, r => Assert.Equal(5, r.Length));
        Assert.Equal(["Amy", "300", "10", "US"], rows[0][..4]);
        Assert.Equal(["Cy", "5", "2", "FR"], rows[2][..4]);
        // The date depends on the clock, so its shape alone is checked; the other four fields are
        // compared exactly.
        Assert.All(rows, r => Assert.Matches(DateText(), r[4]));
        Assert.False(body.EndsWith('\n'));
    }

    [Fact]
    public async Task The_wake_up_entry_is_answered_with_the_table_but_not_kept_as_a_row()
    {
        await _server.AddAsync("Amy", "300", "10", "US");
        // The name alone does not mark a wake-up: WakeUp with 1, 60 and IL is dropped, while
        // WakeUp with 40, 0 and IL further down is kept as a row.
        var (status, body) = await _server.AddAsync("WakeUp", "1", "60", "IL");

        Assert.Equal(200, status);
        Assert.Equal(["Amy", "300", "10", "US"], Rows(body).Single()[..4]);
        Assert.Equal(["Amy"], _server.Column("SELECT name FROM leaderboard"));

        // A player who happens to be called WakeUp keeps a real score.
        var (_, withPlayer) = await _server.AddAsync("WakeUp", "40", "0", "IL");
        Assert.Equal(["Amy", "WakeUp"], Rows(withPlayer).Select(r => r[0]));
    }

    [Fact]
    public async Task One_row_per_name_keeps_the_higher_score_with_that_entrys_fields()
    {
        await _server.AddAsync("Amy", "100", "10", "DE");
        // The lower score brings other seconds and another country, so this also shows that a
        // losing entry changes none of the row. A winning entry replaces all of the fields
        // together.
        var (_, afterLower) = await _server.AddAsync("Amy", "50", "20", "US");
        Assert.Equal(["Amy", "100", "10", "DE"], Rows(afterLower).Single()[..4]);

        var (_, afterHigher) = await _server.AddAsync("Amy", "200", "30", "FR");
        Assert.Equal(["Amy", "200", "30", "FR"], Rows(afterHigher).Single()[..4]);
        Assert.Single(_server.Column("SELECT name FROM leaderboard"));
    }

    /// <summary>
    /// A plus sign becomes a space, and %c3%ab is the two UTF-8 bytes of one letter, in either hex
    /// case. The escaped slash in a%2Fb must be decoded after the path is split, or the name would
    /// become two segments.
    /// </summary>
    [Theory]
    [InlineData("a+b", "IL", "a b", "IL")]
    [InlineData("Zo%c3%ab", "DE", "Zoë", "DE")]
    [InlineData("Zo%C3%AB", "D%45", "Zoë", "DE")]
    [InlineData("a%2Fb", "US", "a/b", "US")]
    [InlineData("%40%26%3b%3a%3d%3f", "US", "@&;:=?", "US")]
    public async Task Escaped_segments_decode_as_the_client_escaped_them(string rawName, string rawShort, string name, string shortText)
    {
        var (status, body) = await _server.AddAsync(rawName, "7", "1", rawShort);

        Assert.Equal(200, status);
        Assert.Equal([name, "7", "1", shortText], Rows(body).Single()[..4]);
        Assert.Equal(name, Assert.Single(_server.Column("SELECT name FROM leaderboard")));
    }

    [Fact]
    public async Task A_wrong_access_code_is_refused_and_stores_nothing()
    {
        await _server.AddAsync("Amy", "1", "1", "DE");

        // The first guess differs from the code only in the case of its last letter, and the
        // second is the right code followed by an escaped slash and more text. They rule out a
        // case-blind match and a prefix match.
        Assert.Equal(401, (await _server.AddAsync("Eve", "999", "1", "DE", code: "s3cret-codE")).Status);
        Assert.Equal(401, (await _server.AddAsync("Eve", "999", "1", "DE", code: "s3cret-code%2Fx")).Status);
        Assert.Equal(401, (await _server.PipeAsync(code: "wrong")).Status);
        Assert.Equal(["Amy"], _server.Column("SELECT name FROM leaderboard"));
    }

    /// <summary>
    /// Both ranges include their ends: 0 to 1000000 for the score and 0 to 86400 for the seconds.
    /// </summary>
    [Theory]
    [InlineData("0", "0")]
    [InlineData("1000000", "86400")]
    [InlineData("0", "60")]
    public async Task Scores_and_seconds_at_the_ends_of_their_ranges_are_accepted(string score, string seconds)
    {
        var (status, body) = await _server.AddAsync("Amy", score, seconds, "DE");

        Assert.Equal(200, status);
        Assert.Equal([score, seconds], Rows(body).Single()[1..3]);
    }

    /// <summary>
    /// A bad country costs the entry its country and nothing else, unlike the other fields, where
    /// bad input is a 400. The rows include the table's own separator, a line break, lower case,
    /// codes that ISO 3166 does not assign, and a byte that is not valid UTF-8.
    /// </summary>
    [Theory]
    [InlineData("D%7cE")]
    [InlineData("D%0dE")]
    [InlineData("de")]
    [InlineData("UK")]
    [InlineData("XK")]
    [InlineData("%ff")]
    [InlineData("GERMANY")]
    public async Task A_short_text_that_is_no_assigned_country_code_is_stored_empty_and_the_entry_kept(string shortText)
    {
        var (status, body) = await _server.AddAsync("Amy", "5", "1", shortText);

        Assert.Equal(200, status);
        Assert.Equal(["Amy", "5", "1", ""], Rows(body).Single()[..4]);
    }

    /// <summary>
    /// Rows cover text that is no integer, numbers just past the 32-bit limits, and numbers that
    /// parse but fall outside the range. %2B5 is an escaped "+5", so an explicit sign is refused.
    /// Names fail when empty, too long, holding a separator or line break, or badly escaped, as in
    /// a%2 with its missing digit.
    /// </summary>
    [Theory]
    [InlineData("Amy", "12x", "1", "DE", "score")]
    [InlineData("Amy", "2147483648", "1", "DE", "score")]
    [InlineData("Amy", "%2B5", "1", "DE", "score")]
    [InlineData("Amy", "", "1", "DE", "score")]
    [InlineData("Amy", "5", "1.5", "DE", "seconds")]
    [InlineData("Amy", "5", "-2147483649", "DE", "seconds")]
    [InlineData("Amy", "-1", "1", "DE", "score -1 is outside 0..1000000")]
    [InlineData("Amy", "1000001", "1", "DE", "score")]
    [InlineData("Amy", "-2147483648", "1", "DE", "score")]
    [InlineData("Amy", "5", "-1", "DE", "seconds -1 is outside 0..86400")]
    [InlineData("Amy", "5", "86401", "DE", "seconds")]
    [InlineData("", "5", "1", "DE", "name")]
    [InlineData("a%7cb", "5", "1", "DE", "name")]
    [InlineData("a%0ab", "5", "1", "DE", "name")]
    [InlineData("a%ffb", "5", "1", "DE", "name")]
    [InlineData("a%2", "5", "1", "DE", "name")]
    [InlineData("AAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAA", "5", "1", "DE", "name")]
    public async Task Malformed_adds_are_400_with_a_reason_and_store_nothing(
        string name, string score, string seconds, string shortText, string reasonMentions)
    {
        var (status, body) = await _server.AddAsync(name, score, seconds, shortText);

        Assert.Equal(400, status);
        Assert.Contains(reasonMentions, body);
        // A reason has to fit on one line, so it cannot be taken for several table rows.
        Assert.DoesNotContain('\n', body);
        Assert.Empty(_server.Column("SELECT name FROM leaderboard"));
    }

    [Fact]
    public async Task Pipe_reads_the_table_without_storing()
    {
        // An empty table is a 200 with an empty body, not an error.
        Assert.Equal((200, ""), await _server.PipeAsync());

        var (_, added) = await _server.AddAsync("Amy", "3", "1", "DE");
        var (status, read) = await _server.PipeAsync();

        Assert.Equal(200, status);
        // The bodies match to the last character, date included, so reading must not touch the
        // stored row.
        Assert.Equal(added, read);
        Assert.Single(_server.Column("SELECT name FROM leaderboard"));
    }

    [Fact]
    public async Task Log_lines_never_carry_the_access_code_or_the_add_fields()
    {
        await _server.AddAsync("Zo%c3%ab", "5", "1", "DE");
        await _server.AddAsync("Amy", "12x", "1", "DE");
        // This wrong code contains the real one, so a log line that echoed refused codes would
        // fail the check below.
        await _server.AddAsync("Amy", "1", "1", "DE", code: "guess-" + LocalServer.Code);
        await _server.PipeAsync();
        // The upper-case prefix and unknown tail match no route, yet the code in the path must
        // still be masked in the log.
        await _server.GetRawAsync($"/LB/{LocalServer.Code}/other");

        var lines = await _server.LogsAsync(5);
        // Keeps the first three words of a line, method, masked path and status, because the
        // elapsed time after them varies.
        Assert.Equal(
            ["GET /lb/***/add-pipe 200", "GET /lb/***/add-pipe 400", "GET /lb/***/add-pipe 401", "GET /lb/***/pipe 200", "GET /lb/*** 404"],
            lines.Select(l => string.Join(' ', l.Split(' ')[..3])));
        Assert.All(lines, l =>
        {
            Assert.DoesNotContain(LocalServer.Code, l);
            Assert.DoesNotContain("Zo", l);
            Assert.DoesNotContain("Amy", l);
            Assert.EndsWith(" ms", l);
        });
    }
}
