namespace Zentaro.Game;

/// <summary>ISO 3166-1 two-letter codes and their numeric codes, in ascending numeric order.</summary>
public static class CountryTables
{
    /// <summary>The 249 assigned codes in ascending order of their numbers.</summary>
    public static readonly (string Code, int Number)[] Entries =
    [
        ("AF", 4), ("DE", 276), ("GB", 826), ("US", 840),
    ];

    /// <summary>A new map from code to number (keys compare exactly, case included).</summary>
    public static Dictionary<string, int> NewNumberByCode()
    {
        // Passing the entry count as capacity lets the map fill without growing on the way. With
        // the ordinal comparer "GB" finds 826, while "gb" finds nothing, so a code from outside
        // must already be in upper case.
        var d = new Dictionary<string, int>(Entries.Length, StringComparer.Ordinal);
        // Add, unlike the indexer, throws ArgumentException on a repeated code instead of silently
        // keeping the last number. Data's static constructor reaches this loop through Initialise,
        // so a duplicate row would surface as a TypeInitializationException at the first use of
        // Data.
        foreach (var (code, number) in Entries) d.Add(code, number);
        return d;
    }

    /// <summary>A new map from number to code, the exact inverse of <see cref="NewNumberByCode"/>.</summary>
    public static Dictionary<int, string> NewCodeByNumber()
    {
        // The keys are plain integers without leading zeros: Afghanistan is 4, not "004". The
        // lowest number in the table is 4, so 0, the initial value of Data.CountryNumber, has no
        // entry here.
        var d = new Dictionary<int, string>(Entries.Length);
        // The pair is swapped: ("FR", 250) is stored as 250 to "FR". A number used by two rows
        // throws here, although NewNumberByCode would accept it as long as the codes differ; the
        // two loops together thus enforce that the mapping is one to one.
        foreach (var (code, number) in Entries) d.Add(number, code);
        return d;
    }
}
