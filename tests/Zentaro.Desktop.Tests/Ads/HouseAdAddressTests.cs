/*
 * Checks which address a house ad carries after its JSON reply is read. One test loads the banner
 * ad from a running test server and follows its address to the page; the others hand bytes
 * straight to HouseAd.Parse with a base address, for accepted and for refused forms.
 */
using Zentaro.Desktop.Services;
using Zentaro.Desktop.Tests.Online;
using Zentaro.Server;

namespace Zentaro.Desktop.Tests.Ads;

/// <summary>Where a click on a house ad leads, as the client reads the real services' reply.</summary>
[Collection(InProcessCollection.Name)]
public sealed class HouseAdAddressTests
{
    [Fact]
    public async Task A_default_ad_leads_to_the_download_page_of_the_services_that_served_it()
    {
        await using var server = await TestServer.StartAsync(publishedVersion: "1.4");
        using var http = new HttpClient();
        var ad = await new HouseAdClient(http, server.BaseAddress).LoadAsync(HouseAds.BannerUnit);

        Assert.Equal(new Uri(server.BaseAddress, "store/apps/details?id=com.Pelmonix.Zentaro2020"), ad.Address);
        Assert.Contains("<strong>1.4</strong>", await http.GetStringAsync(ad.Address), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("""{"title":"T","text":"","color":"#102030","address":"https://example.org/sale"}""", "https://example.org/sale")]
    [InlineData("""{"title":"T","text":"","color":"#102030","address":"/store/apps/details?id=x"}""", "http://127.0.0.1:5/ads-host/store/apps/details?id=x")]
    public void An_address_is_taken_as_it_is_or_as_a_path_on_the_services(string json, string expected)
    {
        // The base has a path of its own, which a rooted address must keep: ordinary Uri
        // resolution of "/store/apps/details" would drop "/ads-host".
        var ad = HouseAd.Parse(System.Text.Encoding.UTF8.GetBytes(json), new Uri("http://127.0.0.1:5/ads-host/"));
        Assert.Equal(new Uri(expected), ad.Address);
    }

    [Theory]
    [InlineData("//example.org/x")]
    [InlineData("javascript:alert(1)")]
    [InlineData("store/apps")]
    public void An_address_that_is_neither_is_refused(string address)
    {
        // The three refused forms are a rooted-looking address that names another host, an
        // absolute one with a script scheme, and a relative path without its leading slash.
        string json = $$"""{"title":"T","text":"","color":"#102030","address":"{{address}}"}""";
        Assert.Throws<FormatException>(() => HouseAd.Parse(System.Text.Encoding.UTF8.GetBytes(json), new Uri("http://127.0.0.1:5/")));
    }
}
