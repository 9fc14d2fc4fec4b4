/*
 * Checks the two health endpoints by dropping the database under a running PostgreSQL-backed
 * server. Readiness must turn from 200 to 503 while liveness stays 200, so a lost database does
 * not make the process look dead.
 */
using System.Net;
using Npgsql;

namespace Zentaro.Server.Tests;

/// <summary>"/health" tells that the process serves; "/health/ready" that its database answers too.</summary>
[Collection(PostgresCollection.Name)]
public sealed class HealthTests(PostgresCluster cluster)
{
    [SkippableFact]
    public async Task Ready_follows_the_database_while_alive_does_not()
    {
        cluster.Require();
        await using var server = await LocalServer.StartAsync(cluster: cluster);
        Assert.Equal(HttpStatusCode.OK, (await server.Client.GetAsync("/health/ready")).StatusCode);

        // The drop goes through the admin connection because PostgreSQL refuses to drop the
        // database a session is connected to. FORCE ends the server's own open sessions, which
        // would otherwise make the statement fail.
        var database = new NpgsqlConnectionStringBuilder(server.Options.ConnectionString).Database;
        await using (var admin = new NpgsqlConnection(cluster.AdminConnectionString))
        {
            await admin.OpenAsync();
            await using var drop = new NpgsqlCommand($"DROP DATABASE {database} WITH (FORCE);", admin);
            await drop.ExecuteNonQueryAsync();
        }

        Assert.Equal(HttpStatusCode.ServiceUnavailable, (await server.Client.GetAsync("/health/ready")).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await server.Client.GetAsync("/health")).StatusCode);
        Assert.Equal("Healthy", await server.Client.GetStringAsync("/health"));
    }
}
