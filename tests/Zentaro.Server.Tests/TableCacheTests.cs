using Microsoft.Extensions.Time.Testing;

namespace Zentaro.Server.Tests;

/// <summary>An instance answers reads from its copy of the top rows, yet an add's own reply always shows that
/// add, and an add through another instance shows once the copy expires.</summary>
public sealed class TableCacheTests
{
    [Fact]
    public async Task Every_reply_to_an_add_that_reaches_the_top_shows_it_even_under_concurrent_reads()
    {
        await using var server = await LocalServer.StartAsync(o => o with { TableCacheLifetime = TimeSpan.FromSeconds(30), TopRows = 10 });
        await server.PipeAsync();

        var adds = Enumerable.Range(0, 200).Select(async i =>
        {
            var (_, body) = await server.AddAsync($"P{i}", (1000 + i).ToString(), "1", "DE");
            return (Name: $"P{i}", Body: body);
        });
        var reads = Enumerable.Range(0, 200).Select(_ => server.PipeAsync());
        var results = await Task.WhenAll(adds);
        await Task.WhenAll(reads);

        // An add whose score was in the top ten when its reply was read must be in that reply; the last ten
        // scores are the top ten at the end, so their replies must show them.
        foreach (var (name, body) in results.Where(r => int.Parse(r.Name[1..]) >= 190))
        {
            Assert.Contains(name + "|", body);
        }
    }

    [Fact]
    public async Task Another_instance_answers_from_its_copy_until_the_lifetime_ends_then_reads_afresh()
    {
        var lifetime = TimeSpan.FromSeconds(5);
        var clock = new FakeTimeProvider();
        await using var first = await LocalServer.StartAsync(o => o with { TableCacheLifetime = lifetime });
        await using var second = await LocalServer.StartTwinAsync(first, o => o with { Clock = clock });
        Assert.Equal((200, ""), await second.PipeAsync());

        var (_, ownReply) = await first.AddAsync("Amy", "5", "1", "DE");
        clock.Advance(lifetime - TimeSpan.FromMilliseconds(1));
        var (_, beforeTheEnd) = await second.PipeAsync();
        clock.Advance(TimeSpan.FromMilliseconds(1));
        var (_, afterTheEnd) = await second.PipeAsync();

        Assert.StartsWith("Amy|5|", ownReply);
        Assert.Equal("", beforeTheEnd);
        Assert.StartsWith("Amy|5|", afterTheEnd);
    }
}
