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
    public async Task An_add_through_another_instance_shows_after_the_copy_expires()
    {
        var lifetime = TimeSpan.FromMilliseconds(400);
        await using var first = await LocalServer.StartAsync(o => o with { TableCacheLifetime = lifetime });
        await using var second = await first.StartTwinAsync();
        await second.PipeAsync();

        var (_, ownReply) = await first.AddAsync("Amy", "5", "1", "DE");
        await Task.Delay(lifetime * 2);
        var (_, later) = await second.PipeAsync();

        Assert.StartsWith("Amy|5|", ownReply);
        Assert.StartsWith("Amy|5|", later);
    }
}
