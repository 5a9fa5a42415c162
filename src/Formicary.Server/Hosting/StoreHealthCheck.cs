using Formicary.Server.Storage;
using Microsoft.Extensions.Diagnostics.HealthChecks;

namespace Formicary.Server.Hosting;

/// <summary>Healthy while the database answers; a load balancer takes the server out of turn otherwise.</summary>
public sealed class StoreHealthCheck(IServerStore store) : IHealthCheck
{
    public async Task<HealthCheckResult> CheckHealthAsync(HealthCheckContext context, CancellationToken cancel = default)
    {
        try
        {
            await store.PingAsync(cancel);
            return HealthCheckResult.Healthy();
        }
        catch (Exception e) when (e is System.Data.Common.DbException or TimeoutException or InvalidOperationException or IOException)
        {
            return HealthCheckResult.Unhealthy("the database does not answer");
        }
    }
}
