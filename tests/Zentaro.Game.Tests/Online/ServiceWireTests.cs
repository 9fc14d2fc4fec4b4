/*
 * Pins the JSON and the request paths shared by the game and its services. Written pairs the text
 * serialised from each record with the exact text expected, going through the Write helper and the
 * metadata in ServiceJsonContext. The reading tests go the other way through
 * ServiceJsonContext.Read: a reply lacking something required is refused, while unknown extra
 * fields are let through. The last test fixes how ids, names and dates are escaped in paths.
 */
using System.Text;
using System.Text.Json;
using Zentaro.Game.Contracts;
using Zentaro.Game.Platform;

namespace Zentaro.Game.Tests;

/// <summary>
/// The services' JSON as released clients and servers speak it: a renamed property or a changed escape would
/// break every older copy of the other side, so the bytes are pinned here.
/// </summary>
public class ServiceWireTests
{
    private static readonly ServiceJsonContext Json = ServiceJsonContext.Default;

    public static TheoryData<string, string> Written => new()
    {
        { Write(new RegisteredPlayer("g1", "Amélie <b>\"x\"", "t0k"), Json.RegisteredPlayer), """{"id":"g1","displayName":"Am\u00E9lie \u003Cb\u003E\u0022x\u0022","token":"t0k"}""" },
        { Write(new UserProfile("g1", "Zoë"), Json.UserProfile), """{"id":"g1","displayName":"Zo\u00EB"}""" },
        { Write(new DisplayNameBody("Eve"), Json.DisplayNameBody), """{"displayName":"Eve"}""" },
        { Write(new ScoreReport(42), Json.ScoreReport), """{"value":42}""" },
        { Write(new BestScore(42), Json.BestScore), """{"best":42}""" },
        { Write(new ScoresReply([new("g1", 1, 42)]), Json.ScoresReply), """{"scores":[{"userId":"g1","rank":1,"value":42}]}""" },
        { Write(new PlayersReply([new("g1", "Eve")]), Json.PlayersReply), """{"players":[{"id":"g1","displayName":"Eve"}]}""" },
        { Write(new DailySubmitReply(7, 2, 3), Json.DailySubmitReply), """{"best":7,"rank":2,"players":3}""" },
        { Write(new DailyTopReply("2027-01-04", null, [new(1, "Eve", 7, "DE")]), Json.DailyTopReply), """{"date":"2027-01-04","country":null,"rows":[{"rank":1,"name":"Eve","score":7,"country":"DE"}]}""" },
        { Write(new DailyRankReply(1, 7, 3), Json.DailyRankReply), """{"rank":1,"score":7,"players":3}""" },
        { Write(new HouseAdContent("T", "Today's", "#2F6FD6", "https://x.test/a?b=c&d"), Json.HouseAdContent), """{"title":"T","text":"Today\u0027s","color":"#2F6FD6","address":"https://x.test/a?b=c\u0026d"}""" },
        { Write(new AnalyticsEvent("start"), Json.AnalyticsEvent), """{"name":"start"}""" },
    };

    [Theory]
    [MemberData(nameof(Written))]
    public void Each_record_is_written_with_the_wire_names_and_escapes(string written, string expected) =>
        Assert.Equal(expected, written);

    /// <summary>
    /// Covers missing fields, a null name, a number where a string belongs, a bare null, an array
    /// and cut-off text. Assert.Throws accepts only JsonException itself, so a reply that slipped
    /// through and failed later with another exception would not pass.
    /// </summary>
    [Theory]
    [InlineData("""{"id":"g1"}""")]
    [InlineData("""{"id":"g1","displayName":null,"token":"t"}""")]
    [InlineData("""{"id":"g1","displayName":"Eve","token":7}""")]
    [InlineData("null")]
    [InlineData("[]")]
    [InlineData("{")]
    public void A_reply_missing_a_field_or_of_another_shape_is_refused(string reply) =>
        Assert.Throws<JsonException>(() => ServiceJsonContext.Read(Encoding.UTF8.GetBytes(reply), Json.RegisteredPlayer));

    [Fact]
    public void A_reply_with_fields_of_a_newer_server_is_read()
    {
        // The fields flag and more have no counterpart in the reply types. They must be skipped,
        // both in a row and at the top level, so that a server can add fields without breaking
        // released clients.
        var top = ServiceJsonContext.Read("""{"date":"2027-01-04","country":"DE","rows":[{"rank":1,"name":"Eve","score":7,"country":"DE","flag":"x"}],"more":1}"""u8, Json.DailyTopReply);
        Assert.Equal(new DailyBoardRow(1, "Eve", 7, "DE"), Assert.Single(top.Rows));
    }

    [Fact]
    public void Paths_escape_what_they_carry()
    {
        // An unescaped slash in the id would add a path segment and lead to a different route.
        Assert.Equal("/games/leaderboards/a%2Fb/scores", GamesServiceRoutes.ScoresOf("a/b"));
        // The comma inside an id becomes %2C while the one between ids stays plain, so the list
        // can still be split correctly.
        Assert.Equal("/games/players?ids=a%2Cb,c", GamesServiceRoutes.PlayersOf(["a,b", "c"]));
        // A null country is sent as an empty value, a space becomes %20 rather than a plus, and ë
        // is escaped as its two UTF-8 bytes.
        Assert.Equal("/daily/c%2F1/2027-01-04/scores?name=Zo%C3%AB%20%26&country=&score=12", DailyBoardRoutes.SubmitOf("c/1", new DateOnly(2027, 1, 4), "Zoë &", null, 12));
        Assert.Equal("/daily/2027-01-04/top?country=DE", DailyBoardRoutes.TopOf(new DateOnly(2027, 1, 4), "DE"));
        Assert.Equal("/ads?unit=ca-app-pub-1%2F2", HouseAdRoutes.AdOf("ca-app-pub-1/2"));
    }

    /// <summary>
    /// Turns the serialised bytes back into text, so that a mismatch can be read in the test
    /// output.
    /// </summary>
    private static string Write<T>(T value, System.Text.Json.Serialization.Metadata.JsonTypeInfo<T> type) => Encoding.UTF8.GetString(ServiceJsonContext.Write(value, type));
}
