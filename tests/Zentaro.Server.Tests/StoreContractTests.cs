/*
 * Runs the same checks against SQLite and PostgreSQL, so that both engines are held to one set of
 * storage rules. Each theory takes its engine from Engines, and the PostgreSQL cases use the
 * cluster shared through the xUnit collection. Most tests start a server with StartAsync, add and
 * read through it, and parse the reply with Rows. Some also open the database directly, to seed it
 * or to look at schema versions and query plans.
 */
using Zentaro.Server.Storage;

namespace Zentaro.Server.Tests;

/// <summary>The same behaviour from both engines, through the real server: SQLite in a temporary file and
/// PostgreSQL in the cluster the tests start themselves.</summary>
[Collection(PostgresCollection.Name)]
public sealed class StoreContractTests(PostgresCluster cluster)
{
    public static TheoryData<DatabaseEngine> Engines => [DatabaseEngine.Sqlite, DatabaseEngine.Postgres];

    /// <summary>
    /// The cluster is required before a PostgreSQL server is started, while SQLite cases pass null
    /// and never touch it. The configure function receives the options and returns a changed copy.
    /// </summary>
    private Task<LocalServer> StartAsync(DatabaseEngine engine, Func<ServerOptions, ServerOptions>? configure = null)
    {
        if (engine == DatabaseEngine.Postgres)
        {
            cluster.Require();
        }

        return LocalServer.StartAsync(configure, engine == DatabaseEngine.Postgres ? cluster : null);
    }

    /// <summary>
    /// Splits a reply into lines and fields, so `Amy|5|1|DE|...` gives "Amy", "5", "1", "DE" and
    /// the date. The empty reply needs its own case because splitting an empty string yields one
    /// row with one empty field.
    /// </summary>
    private static string[][] Rows(string table) =>
        table.Length == 0 ? [] : table.Split('\n').Select(line => line.Split('|')).ToArray();

    /// <summary>
    /// Amy's 50 must not replace her 100, but her 200 replaces the whole row, including seconds and
    /// country. Dee's 7 falls outside the three top rows yet stays stored, hence four names in the
    /// table.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(Engines))]
    public async Task One_row_per_name_keeps_the_higher_score_and_replies_the_top_rows_sorted(DatabaseEngine engine)
    {
        await using var server = await StartAsync(engine, o => o with { TopRows = 3 });

        await server.AddAsync("Amy", "100", "10", "DE");
        await server.AddAsync("Amy", "50", "20", "US");
        await server.AddAsync("Bob", "300", "1", "FR");
        await server.AddAsync("Cy", "100", "2", "IT");
        await server.AddAsync("Dee", "7", "3", "ES");
        var (status, body) = await server.AddAsync("Amy", "200", "30", "GB");

        Assert.Equal(200, status);
        // The first four fields are compared; the fifth is the date, which changes from run to
        // run.
        Assert.Equal([["Bob", "300", "1", "FR"], ["Amy", "200", "30", "GB"], ["Cy", "100", "2", "IT"]],
            Rows(body).Select(r => r[..4]));
        Assert.Equal(4, server.Column("SELECT name FROM leaderboard").Count);
    }

    [SkippableTheory]
    [MemberData(nameof(Engines))]
    public async Task Concurrent_adds_lose_no_higher_score_and_make_no_second_row(DatabaseEngine engine)
    {
        await using var server = await StartAsync(engine);
        // The fixed seed gives the same adds on each run. With 400 adds over at most 20 names,
        // many compete for the same row, and all names still fit in one reply.
        var random = new Random(7);
        var adds = Enumerable.Range(0, 400).Select(_ => (Name: $"P{random.Next(20)}", Score: random.Next(100_000))).ToArray();

        var replies = await Task.WhenAll(adds.Select(a => server.AddAsync(a.Name, a.Score.ToString(), "1", "DE")));

        Assert.All(replies, r => Assert.Equal(200, r.Status));
        var expected = adds.GroupBy(a => a.Name).ToDictionary(g => g.Key, g => g.Max(a => a.Score));
        // ToDictionary throws on a repeated key, so a second row for a name fails here. Both sides
        // are sorted below because a dictionary promises no order.
        var stored = Rows((await server.PipeAsync()).Body).ToDictionary(r => r[0], r => int.Parse(r[1]));
        Assert.Equal(expected.OrderBy(p => p.Key), stored.OrderBy(p => p.Key));
    }

    [SkippableTheory]
    [MemberData(nameof(Engines))]
    public async Task Schema_is_versioned_and_a_restart_keeps_rows_and_versions(DatabaseEngine engine)
    {
        var folder = Path.Combine(Path.GetTempPath(), "zentaro-restart-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var options = LocalServer.TestOptions(folder, engine == DatabaseEngine.Postgres ? RequireCluster() : null);
        // The first server is fully disposed before the second starts on the same options, so the
        // row can only come from the database.
        await using (var first = await ServicesApp.StartAsync(options))
        {
            using var client = new HttpClient { BaseAddress = first.BaseAddress };
            (await client.GetAsync($"/lb/{LocalServer.Code}/add-pipe/Amy/5/1/DE")).EnsureSuccessStatusCode();
        }

        await using var second = await ServicesApp.StartAsync(options);
        using var again = new HttpClient { BaseAddress = second.BaseAddress };
        var table = await again.GetStringAsync($"/lb/{LocalServer.Code}/pipe");
        using var database = options.Database == DatabaseEngine.Sqlite
            ? (ServiceDatabase)new SqliteServiceDatabase(options.DatabasePath)
            : new PostgresServiceDatabase(options.ConnectionString!);

        Assert.StartsWith("Amy|5|1|DE|", table);
        var versions = database.SchemaVersions();
        // The last step of each schema holds its newest version, which the database must report
        // after the restart.
        Assert.All(ServicesApp.Schemas, m => Assert.Equal(m.Steps[^1].Version, versions[m.Name]));
    }

    [SkippableTheory]
    [MemberData(nameof(Engines))]
    public async Task The_top_read_is_served_by_an_index(DatabaseEngine engine)
    {
        await using var server = await StartAsync(engine);
        using var database = server.OpenDatabase();
        using var connection = database.Open();
        // On a nearly empty table PostgreSQL would favour a sequential scan plus a sort, so such
        // scans are discouraged to show whether the index can serve the order. SET returns no
        // rows, so the reader yields the EXPLAIN output.
        var explain = engine == DatabaseEngine.Sqlite
            ? "EXPLAIN QUERY PLAN SELECT name, score, seconds, short_text, date FROM leaderboard ORDER BY score DESC, name LIMIT 100;"
            : "SET enable_seqscan = off; EXPLAIN SELECT name, score, seconds, short_text, date FROM leaderboard ORDER BY score DESC, name LIMIT 100;";
        using var command = connection.Command(explain);
        using var reader = command.ExecuteReader();
        var plan = new List<string>();
        while (reader.Read())
        {
            // The plan text is in the last column for both engines: SQLite puts `detail` after its
            // id columns, and PostgreSQL returns a single column.
            plan.Add(reader.GetValue(reader.FieldCount - 1).ToString()!);
        }

        var text = string.Join('\n', plan);
        Assert.Contains("leaderboard_top", text);
        // SQLite reports a separate sorting step as a temporary B-tree and PostgreSQL as a Sort
        // node; either would mean the index does not supply the order.
        Assert.DoesNotContain("TEMP B-TREE", text, StringComparison.OrdinalIgnoreCase);
        Assert.DoesNotContain("Sort", text, StringComparison.Ordinal);
    }

    [SkippableTheory]
    [MemberData(nameof(Engines))]
    public async Task A_table_of_thirty_thousand_rows_replies_its_best_hundred_well_under_the_games_reply_cap(DatabaseEngine engine)
    {
        await using var server = await StartAsync(engine);
        // The rows are inserted by one SQL statement instead of 30,000 requests, with the score
        // equal to the row number.
        using (var database = server.OpenDatabase())
        using (var connection = database.Open())
        using (var seed = connection.Command(engine == DatabaseEngine.Sqlite
            ? """
              WITH RECURSIVE s(x) AS (SELECT 1 UNION ALL SELECT x + 1 FROM s WHERE x < 30000)
              INSERT INTO leaderboard (name, score, seconds, short_text, date)
              SELECT 'Player with a long name number ' || x, x, 60, 'DE', '2026-01-01 00:00:00' FROM s;
              """
            : """
              INSERT INTO leaderboard (name, score, seconds, short_text, date)
              SELECT 'Player with a long name number ' || x, x, 60, 'DE', '2026-01-01 00:00:00' FROM generate_series(1, 30000) AS g(x);
              """))
        {
            seed.ExecuteNonQuery();
        }

        var (status, body) = await server.PipeAsync();

        Assert.Equal(200, status);
        var rows = Rows(body);
        Assert.Equal(100, rows.Length);
        // Scores run from 1 to 30,000, so the best hundred are 30,000 down to 29,901.
        Assert.Equal(Enumerable.Range(29_901, 100).Reverse().Select(i => i.ToString()), rows.Select(r => r[1]));
        Assert.InRange(System.Text.Encoding.UTF8.GetByteCount(body), 1, 64 * 1024);
    }

    /// <summary>
    /// Returns the cluster so that the check fits inside a conditional expression and runs only for
    /// PostgreSQL.
    /// </summary>
    private PostgresCluster RequireCluster()
    {
        cluster.Require();
        return cluster;
    }
}
