/*
 * Covers house ads from both ends: the HTTP lookup by ad unit, and the settings that supply the
 * ads. Settings pass through ServerConfiguration.ToOptions, which yields the ads handed to a
 * server or throws ServerSettingException on a malformed entry. The lookup tests start a real
 * server, while the malformed-settings test never gets that far.
 */
using System.Text.Json;
using Microsoft.Extensions.Configuration;

namespace Zentaro.Server.Tests;

/// <summary>GET "/ads?unit=ID" on the real app, and the house ads read from the settings.</summary>
public sealed class HouseAdsTests
{
    /// <summary>
    /// The unit travels with its slash escaped as %2F. A well-formed but unknown unit is 404, while
    /// a missing slash part, foreign characters, a repeated parameter and no parameter at all are
    /// 400.
    /// </summary>
    [Theory]
    [InlineData("/ads?unit=ca-app-pub-2020202020202020%2F1000000002", 200)]
    [InlineData("/ads?unit=ca-app-pub-2020202020202020%2F1000000009", 404)]
    [InlineData("/ads?unit=ca-app-pub-2020202020202020", 400)]
    [InlineData("/ads?unit=%27%3B%20DROP%20TABLE", 400)]
    [InlineData("/ads?unit=ca-app-pub-2020202020202020%2F1000000002&unit=ca-app-pub-2020202020202020%2F1000000001", 400)]
    [InlineData("/ads", 400)]
    public async Task An_ad_unit_gets_its_house_ad_an_unknown_one_nothing_and_a_malformed_one_a_reason(string path, int status)
    {
        await using var server = await LocalServer.StartAsync();
        var (got, body) = await server.GetRawAsync(path);
        Assert.Equal(status, got);
        if (status != 200) return;

        using var json = JsonDocument.Parse(body);
        // The expected ad comes from the defaults, so rewording an ad does not break the test. The
        // unit in the 200 row must stay equal to HouseAds.InterstitialUnit, or the comparison is
        // made against the wrong ad.
        var ad = HouseAds.Defaults[HouseAds.InterstitialUnit];
        Assert.Equal(
            (ad.Title, ad.Text, ad.Color, ad.Address),
            (json.RootElement.GetProperty("title").GetString(), json.RootElement.GetProperty("text").GetString(),
             json.RootElement.GetProperty("color").GetString(), json.RootElement.GetProperty("address").GetString()));
    }

    [Fact]
    public async Task The_settings_replace_the_default_ads()
    {
        var config = new ConfigurationBuilder().AddInMemoryCollection(new Dictionary<string, string?>
        {
            ["HouseAds:0:AdUnitId"] = "ca-app-pub-1111111111111111/2222222222",
            ["HouseAds:0:Title"] = "Spring sale",
            ["HouseAds:0:Text"] = "Half price",
            ["HouseAds:0:Color"] = "#102030",
            ["HouseAds:0:Address"] = "https://example.org/sale",
        }).Build();
        var ads = ServerConfiguration.ToOptions(config).HouseAds;

        await using var server = await LocalServer.StartAsync(o => o with { HouseAds = ads });
        // Configured ads replace the defaults as a whole and are not merged: with one ad set, the
        // default banner unit becomes unknown and gives 404.
        Assert.Equal(404, (await server.GetRawAsync("/ads?unit=" + Uri.EscapeDataString(HouseAds.BannerUnit))).Status);
        var (status, body) = await server.GetRawAsync("/ads?unit=ca-app-pub-1111111111111111%2F2222222222");
        Assert.Equal(200, status);
        Assert.Contains("\"Spring sale\"", body, StringComparison.Ordinal);
        // With no ads in the settings, ToOptions hands back the shared default instance itself,
        // hence the check by reference.
        Assert.Same(HouseAds.Defaults, ServerConfiguration.ToOptions(new ConfigurationBuilder().Build()).HouseAds);
    }

    [Theory]
    [InlineData("AdUnitId", "ca-app-pub-1/2", "AdUnitId")]
    [InlineData("Title", "", "Title")]
    [InlineData("Color", "blue", "Color")]
    [InlineData("Address", "javascript:alert(1)", "Address")]
    [InlineData("Address", "file:///etc/passwd", "Address")]
    public void A_malformed_house_ad_in_the_settings_stops_the_start_with_its_name(string key, string value, string named)
    {
        // Starts from a complete entry and overwrites one key, so the exception can be traced to
        // that key. The address rows are absolute URIs with other schemes, which shows that being
        // a well-formed URI is not enough.
        var values = new Dictionary<string, string?>
        {
            ["HouseAds:0:AdUnitId"] = "ca-app-pub-1111111111111111/2222222222",
            ["HouseAds:0:Title"] = "T",
            ["HouseAds:0:Text"] = "",
            ["HouseAds:0:Color"] = "#102030",
            ["HouseAds:0:Address"] = "https://example.org/",
        };
        values["HouseAds:0:" + key] = value;
        var config = new ConfigurationBuilder().AddInMemoryCollection(values).Build();

        var e = Assert.Throws<ServerSettingException>(() => ServerConfiguration.ToOptions(config));
        // The message has to name both the entry's index and the faulty key, so that whoever edits
        // the settings can find the value among several ads.
        Assert.Contains("HouseAds:0", e.Message, StringComparison.Ordinal);
        Assert.Contains(named, e.Message, StringComparison.Ordinal);
    }
}
