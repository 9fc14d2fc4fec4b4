/*
 * Requests the download page from a running server with good, unknown, repeated and missing ids,
 * and checks that the default house ads point to it. Each test starts its own server, and the
 * paths come from StoreRoutes, which the ads are compared with too.
 */
using Zentaro.Game.Contracts;

namespace Zentaro.Server.Tests;

/// <summary>The game's download page on the real app, where the update button and the house ads lead.</summary>
public sealed class StorePageTests
{
    [Theory]
    [InlineData("?id=com.Pelmonix.Zentaro2020", 200)]
    [InlineData("?id=com.example.Other", 404)]
    [InlineData("?id=com.Pelmonix.Zentaro2020&id=com.Pelmonix.Zentaro2020", 400)]
    [InlineData("", 400)]
    public async Task The_games_page_names_the_newest_version_and_other_ids_get_nothing(string query, int status)
    {
        await using var server = await LocalServer.StartAsync(o => o with { PublishedVersion = "1.<7>" });
        var (got, body) = await server.GetRawAsync(StoreRoutes.Details + query);
        Assert.Equal(status, got);
        // The version set above contains angle brackets, so this match also shows that it is
        // HTML-encoded on the page.
        if (status == 200) Assert.Contains("The newest version is <strong>1.&lt;7&gt;</strong>", body, StringComparison.Ordinal);
        else Assert.DoesNotContain("<html", body, StringComparison.Ordinal);
    }

    [Fact]
    public async Task Every_default_house_ad_leads_to_the_games_page_on_the_same_services()
    {
        await using var server = await LocalServer.StartAsync();
        foreach (var ad in HouseAds.Defaults.Values)
        {
            Assert.Equal(StoreRoutes.DetailsOf(StoreRoutes.AppId), ad.Address);
            // Fetched as well as compared, so an address that matches but is not served still
            // fails.
            Assert.Equal(200, (await server.GetRawAsync(ad.Address)).Status);
        }
    }
}
