/*
 * Drives a running server over HTTP through removal, blocking and unblocking by the operator, and
 * through a block-list file on disk. xUnit builds a new instance for each test case, so
 * InitializeAsync writes a list and starts a server every time, and DisposeAsync stops the server
 * before deleting the list. OperatorAsync sends the keyed requests, AddAsync plays the game's add,
 * and Names reads the table from the database, so a check does not rest on the reply alone.
 */
using System.Net;

namespace Zentaro.Server.Tests;

/// <summary>The operator removes rows and blocks names with the operator key; a block-list file keeps names
/// with its words off the table. Both engines behave alike, so SQLite stands for both here.</summary>
public sealed class ModerationTests : IAsyncLifetime
{
    private const string Key = "moderator-key";
    private LocalServer _server = null!;
    private string _blockList = "";

    public async Task InitializeAsync()
    {
        _blockList = Path.GetTempFileName();
        // The blank line matters: taken as a word, it would be part of any name and keep even Amy
        // off.
        await File.WriteAllLinesAsync(_blockList, ["# words kept off the table", "", "badword", "Rude"]);
        _server = await LocalServer.StartAsync(o => o with { OperatorKey = Key, BlockListFile = _blockList });
    }

    public async Task DisposeAsync()
    {
        await _server.DisposeAsync();
        File.Delete(_blockList);
    }

    private async Task<(HttpStatusCode Status, string Body)> OperatorAsync(HttpMethod method, string path, string key = Key)
    {
        using var request = new HttpRequestMessage(method, path);
        request.Headers.Authorization = new("Bearer", key);
        using var response = await _server.Client.SendAsync(request);
        return (response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    private string[] Names() => [.. _server.Column("SELECT name FROM leaderboard ORDER BY name").Cast<string>()];

    [Fact]
    public async Task The_operator_removes_a_row_and_a_blocked_name_stays_off_until_unblocked()
    {
        await _server.AddAsync("Amy", "5", "1", "DE");
        await _server.AddAsync("Bob+Ray", "6", "1", "DE");
        await _server.AddAsync("Cy", "7", "1", "DE");

        Assert.Equal((HttpStatusCode.OK, "removed\n"), await OperatorAsync(HttpMethod.Delete, "/operator/leaderboard/Amy"));
        Assert.Equal((HttpStatusCode.OK, "no such row\n"), await OperatorAsync(HttpMethod.Delete, "/operator/leaderboard/Amy"));
        // The space is %20 here but + in the add; both must mean the name "Bob Ray" or the block
        // would miss the row.
        Assert.Equal((HttpStatusCode.OK, "blocked\n"), await OperatorAsync(HttpMethod.Put, "/operator/blocked-names/Bob%20Ray"));
        var (status, table) = await _server.AddAsync("Bob+Ray", "60", "1", "DE");
        Assert.Equal(200, status);
        // A stored 60 would stand above Cy's 7, so Cy in first place shows that the add was
        // dropped despite its 200.
        Assert.StartsWith("Cy|7|", table);
        Assert.Equal(["Cy"], Names());

        Assert.Equal((HttpStatusCode.OK, "unblocked\n"), await OperatorAsync(HttpMethod.Delete, "/operator/blocked-names/Bob%20Ray"));
        await _server.AddAsync("Bob+Ray", "60", "1", "DE");
        Assert.Equal(["Bob Ray", "Cy"], Names());
    }

    [Fact]
    public async Task Moderation_needs_the_key()
    {
        await _server.AddAsync("Amy", "5", "1", "DE");

        Assert.Equal(HttpStatusCode.Unauthorized, (await OperatorAsync(HttpMethod.Delete, "/operator/leaderboard/Amy", "guess")).Status);
        Assert.Equal(HttpStatusCode.Unauthorized, (await OperatorAsync(HttpMethod.Put, "/operator/blocked-names/Amy", "")).Status);
        Assert.Equal(["Amy"], Names());
    }

    /// <summary>
    /// The cases differ from the listed words in letter case, in position within the name, and by a
    /// + that stands for a space.
    /// </summary>
    [Theory]
    [InlineData("BADWORD")]
    [InlineData("xxbadwordxx")]
    [InlineData("rude+guy")]
    public async Task A_name_with_a_blocked_word_is_not_stored_but_still_gets_the_table(string name)
    {
        await _server.AddAsync("Amy", "5", "1", "DE");

        var (status, table) = await _server.AddAsync(name, "99", "1", "DE");

        Assert.Equal(200, status);
        Assert.StartsWith("Amy|5|", table);
        Assert.Equal(["Amy"], Names());
    }
}
