/*
 * Pins the text format of the web leaderboard through three kinds of call on WebLeaderboardFormat:
 * escaping names and short texts, building the add path from them, and reading a table back into
 * rows. The escaping rules matter to the path because each value must stay inside its own segment.
 * The parsing tests feed ParseTable and Sorted with full, partial, empty and random text, and
 * expect defaults in place of exceptions. Each test calls static methods with its own input, so
 * order does not matter.
 */
using System.Text;
using Zentaro.Game.Services;

namespace Zentaro.Game.Tests;

public class WebLeaderboardFormatTests
{
    [Theory]
    [InlineData("a/b|c d", "abc+d")]
    [InlineData("Zoë", "Zo%c3%ab")]
    [InlineData("Guest_123", "Guest_123")]
    [InlineData("A-Z.a~z(*)", "A-Z.a~z(*)")]
    [InlineData("tab\there", "tab%09here")]
    [InlineData("\u0000\u001f", "%00%1f")]
    [InlineData("del\u007f", "del%7f")]
    [InlineData("€", "%e2%82%ac")]
    [InlineData("", "")]
    public void Name_is_escaped_byte_by_byte(string name, string expected) =>
        Assert.Equal(expected, WebLeaderboardFormat.EscapeName(name));

    [Fact]
    public void Each_of_the_25_reserved_characters_becomes_percent_and_lower_case_hex()
    {
        const string reserved = "@&;:<>=?\"'\\!#%+$,{}^[]`"; // "/" and "|" are removed before escaping
        // Guards the literal itself: these 23 plus the two removed characters make the 25 of the
        // test's name, and a character lost from the string would otherwise just go untested.
        Assert.Equal(23, reserved.Length);
        foreach (char c in reserved)
            Assert.Equal("x%" + ((int)c).ToString("x2", System.Globalization.CultureInfo.InvariantCulture),
                WebLeaderboardFormat.EscapeName("x" + c));
        Assert.Equal("ab", WebLeaderboardFormat.EscapeName("a/|b"));
    }

    /// <summary>
    /// The percent sign is escaped too, so a ready-made "%2F" becomes "%252F" and decodes once to
    /// the text "%2F", not to a slash that would split the path.
    /// </summary>
    [Theory]
    [InlineData("DE", "DE")]
    [InlineData("I/L", "IL")]
    [InlineData("../x", "..x")]
    [InlineData("a%2Fb", "a%252Fb")]
    [InlineData("DE?x=1#y", "DE%3fx%3d1%23y")]
    [InlineData("A B", "A+B")]
    [InlineData(null, "")]
    public void Short_text_is_escaped_like_a_name(string? shortText, string expected) =>
        Assert.Equal(expected, WebLeaderboardFormat.EscapeShortText(shortText));

    [Fact]
    public void Add_path_carries_code_name_score_seconds_and_short_text_as_segments()
    {
        Assert.Equal("/lb/secret/add-pipe/abc+d/42/0/DE", WebLeaderboardFormat.BuildAddPath("secret", "a/b|c d", 42, 0, "DE"));
        Assert.Equal("/lb/k/add-pipe/WakeUp/1/60/IL", WebLeaderboardFormat.BuildAddPath("k", "WakeUp", 1, 60, "IL"));
        Assert.Equal("/lb/k/add-pipe/Amy/-5/7/", WebLeaderboardFormat.BuildAddPath("k", "Amy", -5, 7, null));
        // Whatever the short text holds, the path keeps its segment count.
        string path = WebLeaderboardFormat.BuildAddPath("k", "x", 1, 2, "/../../admin?");
        // The leading slash yields an empty first piece, then lb, k, add-pipe, x, 1, 2 and the
        // short text: eight.
        Assert.Equal(8, path.Split('/').Length);
    }

    [Fact]
    public void Two_line_table_parses_and_sorts_high_to_low()
    {
        const string table = "Bob|120|30|DE|2020-01-01\nAmy|300|10|US\n\n";
        Assert.Equal(
            [new LeaderboardRow("Bob", 120, 30, "DE", "2020-01-01"), new LeaderboardRow("Amy", 300, 10, "US", "")],
            WebLeaderboardFormat.ParseTable(table));
        Assert.Equal(["Amy", "Bob"], WebLeaderboardFormat.Sorted(table).Select(r => r.Name));
        // With Windows line ends the carriage return must not stick to a row's last field.
        Assert.Equal(WebLeaderboardFormat.ParseTable(table), WebLeaderboardFormat.ParseTable(table.Replace("\n", "\r\n")));
    }

    /// <summary>
    /// Numbers are strict: 99999999999 does not fit an int and " 12" has a leading space, so both
    /// give 0, while 2147483647 just fits.
    /// </summary>
    [Theory]
    [InlineData("Zed", "Zed", 0, 0, "", "")]
    [InlineData("Zed|12x|5", "Zed", 0, 5, "", "")]
    [InlineData("Zed|99999999999|-99999999999", "Zed", 0, 0, "", "")]
    [InlineData("Zed|-7|2147483647|GB|d|extra", "Zed", -7, 2147483647, "GB", "d")]
    [InlineData("Zed| 12|1.5", "Zed", 0, 0, "", "")]
    [InlineData("|5", "", 5, 0, "", "")]
    public void Row_fields_take_defaults_when_missing_or_not_decimal(
        string line, string name, int score, int seconds, string shortText, string date) =>
        Assert.Equal(new LeaderboardRow(name, score, seconds, shortText, date), Assert.Single(WebLeaderboardFormat.ParseTable(line)));

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("\n\r\n\n")]
    public void Absent_or_empty_table_gives_an_empty_list(string? text)
    {
        Assert.Empty(WebLeaderboardFormat.ParseTable(text));
        Assert.Empty(WebLeaderboardFormat.Sorted(text));
    }

    [Fact]
    public void Equal_scores_keep_their_table_order()
    {
        // The sort must be stable: the nines b and e come first, then the fives a, c and d as
        // listed.
        string table = "a|5\nb|9\nc|5\nd|5\ne|9";
        Assert.Equal(["b", "e", "a", "c", "d"], WebLeaderboardFormat.Sorted(table).Select(r => r.Name));
    }

    [Fact]
    public void A_megabyte_of_random_bytes_parses_without_throwing()
    {
        // The fixed seed repeats the same bytes on a rerun, so a failure can be reproduced.
        var random = new Random(1234);
        var bytes = new byte[1 << 20];
        random.NextBytes(bytes);
        string text = Encoding.UTF8.GetString(bytes);
        var rows = WebLeaderboardFormat.Sorted(text);
        Assert.All(rows, r => Assert.DoesNotContain('\n', r.Name));
    }
}
