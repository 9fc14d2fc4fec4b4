using Microsoft.AspNetCore.Diagnostics.HealthChecks;
using Microsoft.Extensions.Diagnostics.HealthChecks;
using Zentaro.Server.Storage;

namespace Zentaro.Server;

/// <summary>"/health" answers while the process serves requests; "/health/ready" also needs the database to
/// answer, so a proxy or orchestrator sends traffic only to instances that can store it.</summary>
internal static class HealthChecks
{
    private const string ReadyTag = "ready";

    public static void Add(IServiceCollection services) =>
        services.AddHealthChecks().Add(new HealthCheckRegistration("database",
            sp => new DatabaseAnswers(sp.GetRequiredService<ServiceDatabase>(), sp.GetRequiredService<DatabaseWatch>()),
            HealthStatus.Unhealthy, [ReadyTag], timeout: TimeSpan.FromSeconds(5)));

    public static void Map(IEndpointRouteBuilder app)
    {
        app.MapHealthChecks("/health", new HealthCheckOptions { Predicate = _ => false });
        app.MapHealthChecks("/health/ready", new HealthCheckOptions { Predicate = c => c.Tags.Contains(ReadyTag) });
    }

    // Not ready while the database is known to be away, without waiting on it; otherwise it must answer now.
    private sealed class DatabaseAnswers(ServiceDatabase database, DatabaseWatch watch) : IHealthCheck
    {
        public async Task<HealthCheckResult> CheckHealthAsync(HealthCheckContext context, CancellationToken cancellationToken = default)
        {
            if (!watch.IsAway && await database.IsReachableAsync(cancellationToken))
            {
                return HealthCheckResult.Healthy();
            }

            watch.ReportOutage("the readiness check got no answer");
            return HealthCheckResult.Unhealthy("the database does not answer");
        }
    }
}
