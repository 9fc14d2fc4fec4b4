/*
 * Checks how a geolocation reply is read line by line into a country name, a country code and a
 * flag that says whether the parse ended early. Most replies here are fragments rather than whole
 * JSON, which the parser must accept. The last test takes a parsed code on to the number table in
 * Data.
 */
using Zentaro.Game.Services;
using Zentaro.Game.State;

namespace Zentaro.Game.Tests;

public class GeolocationReplyTests
{
    private const string Reply =
        "{\n    \"status\": \"success\",\n    \"country_name\": \"Germany\",\n    \"country_code\": \"DE\",\n" +
        "    \"city\": \"Berlin\"\n}\n";

    [Theory]
    [InlineData("\n")]
    [InlineData("\r\n")]
    [InlineData("\r")]
    public void Example_reply_gives_name_and_code_whatever_the_line_ends(string lineEnd)
    {
        var (name, code, endedEarly) = GeolocationReply.Parse(Reply.Replace("\n", lineEnd));
        Assert.Equal("Germany", name);
        Assert.Equal("DE", code);
        Assert.False(endedEarly);
    }

    /// <summary>
    /// The iso3 line also contains the text country_code, so letting a later match replace the
    /// first would give "DEU".
    /// </summary>
    [Fact]
    public void First_code_line_wins_and_a_longer_key_after_it_is_not_read()
    {
        string reply = "{\n    \"country_code\": \"DE\",\n    \"country_code_iso3\": \"DEU\",\n}";
        Assert.Equal((null, "DE", false), GeolocationReply.Parse(reply));
    }

    /// <summary>
    /// The second name stands after the code line, so finding a code must not stop the search for
    /// names.
    /// </summary>
    [Fact]
    public void Last_name_line_wins()
    {
        string reply = "    \"country_name\": \"Austria\",\n    \"country_code\": \"AT\",\n    \"country_name\": \"Germany\",\n";
        Assert.Equal(("Germany", "AT", false), GeolocationReply.Parse(reply));
    }

    /// <summary>
    /// A line that contains a key but is too short to hold a value sets the flag and stops the
    /// reading. The valid "DE" lines that follow are therefore not picked up, while a name found
    /// earlier is kept.
    /// </summary>
    [Fact]
    public void Short_matching_lines_end_the_parse_and_keep_what_was_found()
    {
        Assert.Equal((null, null, true), GeolocationReply.Parse("\"country_name\"\n    \"country_code\": \"DE\","));
        Assert.Equal(("Germany", null, true),
            GeolocationReply.Parse("    \"country_name\": \"Germany\",\ncountry_name\n    \"country_code\": \"DE\","));
        Assert.Equal(("Germany", null, true),
            GeolocationReply.Parse("    \"country_name\": \"Germany\",\n  country_code: x"));
    }

    [Fact]
    public void Reply_without_the_keys_finds_nothing()
    {
        Assert.Equal((null, null, false), GeolocationReply.Parse("{\n    \"status\": \"fail\"\n}"));
        Assert.Equal((null, null, false), GeolocationReply.Parse(""));
        Assert.Equal(("France", null, false), GeolocationReply.Parse("    \"country_name\": \"France\""));
    }

    /// <summary>
    /// The code is returned exactly as written and the lookup is case-sensitive, so "de" is parsed
    /// but finds no entry and gives 0. "UK" gives 0 too, because the table knows the country as
    /// "GB".
    /// </summary>
    [Theory]
    [InlineData("DE", 276)]
    [InlineData("de", 0)]
    [InlineData("GB", 826)]
    [InlineData("UK", 0)]
    public void Found_code_looks_up_its_number(string value, int number)
    {
        Data.Initialise(default);
        string? code = GeolocationReply.Parse($"    \"country_code\": \"{value}\",\n").CountryCode;
        Assert.Equal(value, code);
        Assert.Equal(number, Data.CountryNumberByCode.GetValueOrDefault(code!));
    }
}
