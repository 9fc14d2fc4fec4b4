/*
 * Checks the country code table and the two lookup maps in Data that lead from code to number and
 * back. Tests of the table read CountryTables.Entries directly, while tests of the maps call
 * Data.Initialise first and then query them. Together they pin the table's size, its order, some
 * known entries, and that both directions agree.
 */
using Zentaro.Game.State;

namespace Zentaro.Game.Tests;

public class CountryTablesTests
{
    [Fact]
    public void Table_has_249_unique_upper_case_codes_in_strictly_ascending_numeric_order()
    {
        var entries = CountryTables.Entries;
        Assert.Equal(249, entries.Length);
        Assert.Equal(entries.Length, entries.Select(e => e.Code).Distinct(StringComparer.Ordinal).Count());
        Assert.All(entries, e => Assert.Matches("^[A-Z]{2}$", e.Code));
        // Strictly ascending numbers also rule out duplicates, so the numbers need no separate
        // uniqueness check as the codes do.
        for (int i = 1; i < entries.Length; i++)
            Assert.True(entries[i - 1].Number < entries[i].Number, $"{entries[i - 1]} before {entries[i]}");
        Assert.Equal([("AF", 4), ("AL", 8), ("AQ", 10), ("DZ", 12)], entries[..4]);
        Assert.Equal([("YE", 887), ("ZM", 894)], entries[^2..]);
    }

    /// <summary>
    /// Expected 0 means the code must be absent. GB gives 826 while gb gives 0, so the lookup is
    /// case-sensitive.
    /// </summary>
    [Theory]
    [InlineData("AF", 4)]
    [InlineData("DE", 276)]
    [InlineData("US", 840)]
    [InlineData("GB", 826)]
    [InlineData("SS", 728)]
    [InlineData("BQ", 535)]
    [InlineData("CW", 531)]
    [InlineData("SX", 534)]
    [InlineData("RS", 688)]
    [InlineData("ME", 499)]
    [InlineData("TL", 626)]
    [InlineData("UK", 0)]
    [InlineData("AN", 0)]
    [InlineData("XK", 0)]
    [InlineData("gb", 0)]
    public void Code_maps_to_its_number_or_is_absent(string code, int expected)
    {
        Data.Initialise(default);
        // A missing code is folded to 0, which cannot hide a real entry because the table starts
        // at 4 and ascends.
        int number = Data.CountryNumberByCode.TryGetValue(code, out int n) ? n : 0;
        Assert.Equal(expected, number);
        if (expected != 0) Assert.Equal(code, Data.CountryCodeByNumber[expected]);
    }

    [Fact]
    public void Reverse_map_is_the_exact_inverse_and_has_no_zero()
    {
        Data.Initialise(default);
        Assert.Equal(249, Data.CountryCodeByNumber.Count);
        Assert.False(Data.CountryCodeByNumber.ContainsKey(0));
        Assert.Equal("GB", Data.CountryCodeByNumber[826]);
        // Walking the forward map shows that each code survives the round trip; the count of 249
        // above leaves no room for extra reverse entries.
        foreach (var (code, number) in Data.CountryNumberByCode)
            Assert.Equal(code, Data.CountryCodeByNumber[number]);
    }

    [Fact]
    public void Neighbours_of_the_2011_changes_are_in_place()
    {
        var entries = CountryTables.Entries;
        // The tuple is found by value. A missing entry would give -1 and make the slice below
        // throw, so the test fails in that case too.
        int nl = Array.IndexOf(entries, ("NL", 528));
        Assert.Equal([("NL", 528), ("CW", 531), ("AW", 533), ("SX", 534), ("BQ", 535), ("NC", 540)], entries[nl..(nl + 6)]);
        int es = Array.IndexOf(entries, ("ES", 724));
        Assert.Equal([("ES", 724), ("SS", 728), ("SD", 729), ("EH", 732), ("SR", 740)], entries[es..(es + 5)]);
        // Withdrawn numbers: the Netherlands Antilles (530) and the Sudan before the split (736).
        Assert.DoesNotContain(entries, e => e.Number is 530 or 736);
    }
}
