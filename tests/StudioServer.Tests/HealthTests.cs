/*
 * Checks the health report both over HTTP, against the shared host, and by calling the health
 * check directly on stores that were closed or lost their file. The direct tests use database
 * files of their own under the host's root, so they do not disturb the host's store.
 */
using System.Net;
using Microsoft.Extensions.Diagnostics.HealthChecks;

namespace StudioServer.Tests;

public sealed class HealthTests : IClassFixture<StudioHost>
{
    private readonly StudioHost studio;

    public HealthTests(StudioHost studio) => this.studio = studio;

    [Fact]
    public async Task The_health_endpoint_reads_the_store()
    {
        using var answer = await studio.Client.GetAsync(studio.Url + StudioApp.HealthPath);
        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        Assert.Equal("Healthy", await answer.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task A_closed_store_is_unhealthy()
    {
        var store = new SqliteEventStore(Path.Combine(studio.Root, "closed.db"));
        await store.DisposeAsync();
        var result = await new StoreHealthCheck(store).CheckHealthAsync(new HealthCheckContext());
        Assert.Equal(HealthStatus.Unhealthy, result.Status);
    }

    [Fact]
    public async Task A_store_whose_file_was_deleted_is_unhealthy()
    {
        var path = Path.Combine(studio.Root, "deleted.db");
        await using var store = new SqliteEventStore(path);
        await store.AddAsync("Welcome", TestData.NewPlayer(), "{}");
        // Passing here first shows that the later unhealthy result comes from the deletion. On
        // Unix an open handle outlives the deleted name, so a read through it alone might not
        // notice.
        await store.CheckAsync();
        File.Delete(path); // while the server runs
        var result = await new StoreHealthCheck(store).CheckHealthAsync(new HealthCheckContext());
        Assert.Equal(HealthStatus.Unhealthy, result.Status);
    }
}
