using Microsoft.AspNetCore.Diagnostics.HealthChecks;
using Microsoft.Extensions.Diagnostics.HealthChecks;
using Zentaro.Server.Storage;

namespace Zentaro.Server;

/// <summary>"/health" answers while the process serves requests; "/health/ready" also needs the database to
/// answer, so a proxy or orchestrator sends traffic only to instances that can store it.</summary>
internal static class HealthChecks
{
    private const string ReadyTag = "ready";

    public static void Add(IServiceCollection services, Func<ServiceDatabase> database) =>
        services.AddHealthChecks().AddAsyncCheck("database", async ct =>
            await database().IsReachableAsync(ct)
                ? HealthCheckResult.Healthy()
                : HealthCheckResult.Unhealthy("the database does not answer"), [ReadyTag]);

    public static void Map(IEndpointRouteBuilder app)
    {
        app.MapHealthChecks("/health", new HealthCheckOptions { Predicate = _ => false });
        app.MapHealthChecks("/health/ready", new HealthCheckOptions { Predicate = c => c.Tags.Contains(ReadyTag) });
    }
}
