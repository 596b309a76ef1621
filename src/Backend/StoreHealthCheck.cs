using System.Data.Common;
using Backend.Storage;
using Microsoft.Extensions.Diagnostics.HealthChecks;

namespace Backend;

/// <summary>Whether the node reaches its database and finds the schema it runs on: the readiness a load balancer asks for.</summary>
internal sealed class StoreHealthCheck(IBackendStore store) : IHealthCheck
{
    public const string Name = "database";

    public async Task<HealthCheckResult> CheckHealthAsync(HealthCheckContext context, CancellationToken cancellationToken = default)
    {
        try
        {
            var version = await store.GetSchemaVersionAsync();
            return version == SqlBackendStore.CurrentSchemaVersion
                ? HealthCheckResult.Healthy()
                : HealthCheckResult.Unhealthy("The database holds schema version " + version + ", not " + SqlBackendStore.CurrentSchemaVersion);
        }
        catch (DbException e)
        {
            return HealthCheckResult.Unhealthy("The database cannot be reached", e);
        }
    }
}
