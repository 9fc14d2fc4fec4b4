/*
 * Checks that RemoteText.Bound limits a text's length and replaces control characters, and that
 * the leaderboard parser keeps its text fields short.
 */
using Zentaro.Game.Platform;
using Zentaro.Game.Services;

namespace Zentaro.Game.Tests;

/// <summary>Texts from a server are bounded before they are kept or drawn.</summary>
public sealed class RemoteTextTests
{
    /// <summary>
    /// The limit counts UTF-16 units, and the emoji takes two: "ab" with it is 4 long, so a limit
    /// of 3 leaves only "ab".
    /// </summary>
    [Theory]
    [InlineData("France", 64, "France")]
    [InlineData("a\nb\tc\u0000d", 64, "a b c d")]
    [InlineData("abcdef", 4, "abcd")]
    [InlineData("ab\U0001F600", 3, "ab")] // the pair is not split
    [InlineData("ab\U0001F600", 4, "ab\U0001F600")]
    public void A_text_is_cut_and_its_control_characters_become_spaces(string text, int max, string expected) =>
        Assert.Equal(expected, RemoteText.Bound(text, max));

    [Fact]
    public void A_leaderboard_row_of_a_few_hundred_kilobytes_keeps_short_fields()
    {
        string huge = new('x', 300_000);
        // Oversized fields are shortened and the row is kept, so its score and seconds must still
        // come through.
        var row = Assert.Single(WebLeaderboardFormat.ParseTable($"{huge}|5|7|{huge}|{huge}\n"));
        Assert.Equal(WebLeaderboardFormat.MaxNameLength, row.Name.Length);
        Assert.Equal((5, 7), (row.Score, row.Seconds));
        Assert.True(row.ShortText.Length <= RemoteText.MaxRowField);
    }
}
