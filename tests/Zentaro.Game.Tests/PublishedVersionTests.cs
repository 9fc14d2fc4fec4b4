/*
 * Checks how PublishedVersion cleans a published version text, parses it and decides whether to
 * offer an update. Versions are compared as decimal numbers and must read the same in every locale
 * tried, so tests switch the current culture and restore it.
 */
using System.Globalization;
using Zentaro.Game.Services;

namespace Zentaro.Game.Tests;

public class PublishedVersionTests
{
    [Theory]
    [InlineData("1.3\n", "1.3")]
    [InlineData(" 1. 3\r\n\t", "1.3")]
    [InlineData("", "")]
    [InlineData("abc", "abc")]
    public void Clean_removes_tabs_line_ends_and_spaces_anywhere(string text, string expected) =>
        Assert.Equal(expected, PublishedVersion.Clean(text));

    /// <summary>
    /// As decimals 1.10 is 1.1 and so lower than 1.9, which is why that case offers an update. If
    /// either text fails to parse, nothing is offered.
    /// </summary>
    [Theory]
    [InlineData("1.2", "1.3\n", true)]
    [InlineData("1.3", "1.3", false)]
    [InlineData("1.4", "1.3", false)]
    [InlineData("1.10", "1.9", true)]
    [InlineData("1.2", "1. 3", true)]
    [InlineData("1.2", "abc", false)]
    [InlineData("1.2", "", false)]
    [InlineData("abc", "9.9", false)]
    [InlineData("1.2", "1,3", false)]
    public void Update_is_offered_only_when_both_parse_and_the_installed_is_lower(
        string installed, string published, bool offered)
    {
        var previous = CultureInfo.CurrentCulture;
        // German and French write decimals with a comma, so parsing by the current culture would
        // give different answers there.
        foreach (string culture in new[] { "en-US", "de-DE", "fr-FR" })
        {
            try
            {
                CultureInfo.CurrentCulture = new CultureInfo(culture);
                Assert.Equal(offered, PublishedVersion.IsUpdateOffered(installed, published));
            }
            finally
            {
                // Runs even when the assertion fails, so the changed culture does not reach later
                // code on this thread.
                CultureInfo.CurrentCulture = previous;
            }
        }
    }

    [Fact]
    public void Versions_read_with_a_decimal_point_in_a_decimal_comma_locale()
    {
        var previous = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            Assert.True(PublishedVersion.TryParse("1.2", out float v));
            // By German rules the point is a group separator and "1.2" would read as 12.
            Assert.Equal(1.2f, v);
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }
}
