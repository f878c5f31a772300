using Microsoft.Extensions.Diagnostics.HealthChecks;

namespace StudioServer;

/// <summary>Healthy while the event store answers a read and its writer is running without errors.</summary>
public sealed class StoreHealthCheck(IEventStore store) : IHealthCheck
{
    public async Task<HealthCheckResult> CheckHealthAsync(HealthCheckContext context, CancellationToken cancel = default)
    {
        try
        {
            await store.CheckAsync(cancel);
            return HealthCheckResult.Healthy(store.Description);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            return HealthCheckResult.Unhealthy("the event store does not answer: " + e.Message);
        }
    }
}
