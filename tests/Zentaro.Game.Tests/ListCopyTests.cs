/*
 * Checks how ListCopy.Apply copies leaderboard rows into the static arrays of Data, where one
 * index holds the rank, name, score and country code of one row. Each test initialises Data first,
 * so that copies from other tests do not show, then applies one or more lists.
 */
using Zentaro.Game.Services;
using Zentaro.Game.State;

namespace Zentaro.Game.Tests;

public class ListCopyTests
{
    /// <summary>
    /// The prefix tells copies apart by name, but the codes are C0, C1 and so on for every prefix.
    /// </summary>
    private static List<LeaderboardRow> Rows(int count, string prefix) =>
        [.. Enumerable.Range(0, count).Select(i => new LeaderboardRow(prefix + i, 1000 - i, i, "C" + i, ""))];

    [Fact]
    public void Score_display_copy_fills_ranks_names_scores_and_country_codes()
    {
        Data.Initialise(default);
        // Bob comes first in the text with the lower score, so the expected order shows that ranks
        // follow the sorted position.
        ListCopy.Apply(WebLeaderboardFormat.Sorted("Bob|120|30|DE|2020-01-01\nAmy|300|10|US\n"), withCountryCodes: true);
        Assert.Equal([1, 2], Data.Nums[..2]);
        Assert.Equal<string?>(["Amy", "Bob"], Data.usrnm.Take(2));
        Assert.Equal<string?>(["300", "120"], Data.scrval.Take(2));
        Assert.Equal<string?>(["US", "DE"], Data.CntFlgLetterCode.Take(2));
        Assert.Equal(0, Data.Nums[2]);
        Assert.Null(Data.usrnm[2]);
    }

    [Fact]
    public void Copy_without_country_codes_leaves_them_as_they_were()
    {
        Data.Initialise(default);
        ListCopy.Apply(Rows(2, "old"), withCountryCodes: true);
        ListCopy.Apply(Rows(3, "new"), withCountryCodes: false);
        Assert.Equal<string?>(["new0", "new1", "new2"], Data.usrnm.Take(3));
        // Both lists have the same first two codes, so only the null in the third place shows that
        // no codes were written.
        Assert.Equal<string?>(["C0", "C1", null], Data.CntFlgLetterCode.Take(3));
    }

    [Fact]
    public void Rows_beyond_a_shorter_list_keep_the_earlier_copy()
    {
        Data.Initialise(default);
        ListCopy.Apply(Rows(5, "five"), withCountryCodes: true);
        ListCopy.Apply(Rows(3, "three"), withCountryCodes: true);
        Assert.Equal<string?>(["three0", "three1", "three2", "five3", "five4"], Data.usrnm.Take(5));
        Assert.Equal([1, 2, 3, 4, 5], Data.Nums[..5]);
        // An empty list writes nothing and does not clear the arrays.
        ListCopy.Apply([], withCountryCodes: true);
        Assert.Equal("three0", Data.usrnm[0]);
    }

    [Fact]
    public void At_most_100_rows_are_copied()
    {
        Data.Initialise(default);
        // Scores run from 0 to 149, so p149 comes first and p50 is the hundredth; the 50 lowest
        // rows are dropped.
        string table = string.Join("\n", Enumerable.Range(0, 150).Select(i => $"p{i}|{i}|0|DE"));
        ListCopy.Apply(WebLeaderboardFormat.Sorted(table), withCountryCodes: true);
        Assert.Equal(100, Data.Nums[99]);
        Assert.Equal("p149", Data.usrnm[0]);
        Assert.Equal("p50", Data.usrnm[99]);
        Assert.Equal(100, Data.usrnm.Length);
    }
}
