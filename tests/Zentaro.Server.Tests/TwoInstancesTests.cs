/*
 * Runs several server instances on one PostgreSQL database and checks that they behave as one. The
 * first test splits concurrent adds between a server and its twin, then compares both replies and
 * the stored names with a result computed in memory. The second starts three instances at once on
 * the same options, then checks the schema versions and that each instance is ready.
 */
namespace Zentaro.Server.Tests;

/// <summary>Two server instances on one PostgreSQL database, as behind a proxy: nothing that matters lives in
/// one instance, so adds to both at once all count and either reads the same table.</summary>
[Collection(PostgresCollection.Name)]
public sealed class TwoInstancesTests(PostgresCluster cluster)
{
    [SkippableFact]
    public async Task Concurrent_adds_to_two_instances_are_all_kept_and_read_alike_from_either()
    {
        cluster.Require();
        await using var first = await LocalServer.StartAsync(cluster: cluster);
        await using var second = await first.StartTwinAsync();
        var random = new Random(11);
        // Even adds go to the first instance and odd ones to the second. Names are drawn from 150
        // values, so the two also compete for the same rows.
        var adds = Enumerable.Range(0, 600)
            .Select(i => (Server: i % 2 == 0 ? first : second, Name: $"N{random.Next(150)}", Score: random.Next(1_000_000)))
            .ToArray();

        var replies = await Task.WhenAll(adds.Select(a => a.Server.AddAsync(a.Name, a.Score.ToString(), "3", "DE")));

        Assert.All(replies, r => Assert.Equal(200, r.Status));
        var (_, fromFirst) = await first.PipeAsync();
        var (_, fromSecond) = await second.PipeAsync();
        Assert.Equal(fromFirst, fromSecond);
        var best = adds.GroupBy(a => a.Name).ToDictionary(g => g.Key, g => g.Max(a => a.Score));
        // A reply carries only the top 100 rows, so names below them are checked in the table
        // itself.
        var stored = first.Column("SELECT name FROM leaderboard").Cast<string>().ToHashSet();
        Assert.Equal(best.Keys.ToHashSet(), stored);
        var top = fromFirst.Split('\n').Select(l => l.Split('|')).ToArray();
        Assert.Equal(100, top.Length);
        // Equal scores are ordered by name with ordinal comparison, which the server's order has
        // to match. The seed must yield at least 100 distinct names.
        Assert.Equal(best.OrderByDescending(p => p.Value).ThenBy(p => p.Key, StringComparer.Ordinal).Take(100).Select(p => $"{p.Key}|{p.Value}"),
            top.Select(r => $"{r[0]}|{r[1]}"));
    }

    [SkippableFact]
    public async Task Instances_starting_together_on_a_new_database_migrate_it_once()
    {
        cluster.Require();
        var folder = Path.Combine(Path.GetTempPath(), "zentaro-together-" + Guid.NewGuid().ToString("N"));
        var options = LocalServer.TestOptions(folder, cluster);

        // Task.Run puts each start on the thread pool, so they overlap even if a start does
        // synchronous work before its first await.
        var servers = await Task.WhenAll(Enumerable.Range(0, 3).Select(_ => Task.Run(() => ServicesApp.StartAsync(options))));
        try
        {
            using var database = new Storage.PostgresServiceDatabase(options.ConnectionString!);
            var versions = database.SchemaVersions();
            Assert.All(ServicesApp.Schemas, m => Assert.Equal(m.Steps[^1].Version, versions[m.Name]));
            foreach (var server in servers)
            {
                using var client = new HttpClient { BaseAddress = server.BaseAddress };
                Assert.Equal(System.Net.HttpStatusCode.OK, (await client.GetAsync("/health/ready")).StatusCode);
            }
        }
        finally
        {
            foreach (var server in servers)
            {
                await server.DisposeAsync();
            }
        }
    }
}
