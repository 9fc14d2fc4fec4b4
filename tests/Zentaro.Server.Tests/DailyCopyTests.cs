using System.Text.Json;
using Microsoft.Extensions.Time.Testing;
using Zentaro.Game.Replays;

namespace Zentaro.Server.Tests;

/// <summary>Ranks come from the instance's copy of the day's scores: the same answer until the copy's lifetime
/// ends, the day's new scores once it is read again, and a player newer than the copy still counts itself in.</summary>
public sealed class DailyCopyTests
{
    private static readonly string Day = DailyRound.Format(DailyRound.TodayUtc);

    [Fact]
    public async Task A_rank_is_counted_in_the_copy_until_its_lifetime_ends_then_in_a_fresh_one()
    {
        var lifetime = TimeSpan.FromSeconds(10);
        var clock = new FakeTimeProvider();
        await using var server = await LocalServer.StartAsync(o => o with { Clock = clock, DailyRankCopyLifetime = lifetime });
        using var database = server.OpenDatabase();
        var store = TestStores.Daily(database);
        foreach (var (name, score, country) in new[] { ("Amy", 90L, "DE"), ("Bob", 70L, "FR"), ("Cy", 50L, "DE") })
        {
            await store.AddAsync(Day, name, score, country, [1], default);
        }

        var first = await RankAsync(server, "Cy");
        await store.AddAsync(Day, "Dee", 80, "DE", [1], default);
        await store.AddAsync(Day, "Eve", 10, "DE", [1], default);
        clock.Advance(lifetime - TimeSpan.FromSeconds(1));
        var withinTheLifetime = await RankAsync(server, "Cy");
        var newerThanTheCopy = await RankAsync(server, "Eve");
        var inTheCountry = await RankAsync(server, "Cy", "DE");
        // A minute past its read, a copy no longer answers while the next is read: the reader waits for the fresh one.
        clock.Advance(TimeSpan.FromMinutes(1));
        var afterTheLifetime = await RankAsync(server, "Cy");

        Assert.Equal((3, 50L, 3L), first);
        Assert.Equal(first, withinTheLifetime);
        Assert.Equal((4, 10L, 4L), newerThanTheCopy);
        Assert.Equal((2, 50L, 2L), inTheCountry);
        Assert.Equal((4, 50L, 5L), afterTheLifetime);
    }

    private static async Task<(int Rank, long Score, long Players)> RankAsync(LocalServer server, string name, string? country = null)
    {
        var query = $"/daily/{Day}/rank?name={name}" + (country is null ? "" : $"&country={country}");
        using var json = JsonDocument.Parse(await server.Client.GetStringAsync(query));
        var root = json.RootElement;
        return (root.GetProperty("rank").GetInt32(), root.GetProperty("score").GetInt64(), root.GetProperty("players").GetInt64());
    }
}
