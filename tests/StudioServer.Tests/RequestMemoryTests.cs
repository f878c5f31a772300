namespace StudioServer.Tests;

/// <summary>The server keeps nothing per request: tens of thousands of requests leave its memory as it was.</summary>
[Collection(Alone.Name)]
public sealed class RequestMemoryTests
{
    [Fact]
    public async Task Many_requests_leave_no_trace_in_memory()
    {
        await using var studio = new StudioHost(null, keepLog: false);
        await studio.InitializeAsync();
        var path = studio.Url + "/" + new string('p', 2000) + "/missing.png";
        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 16 });
        async Task Send(int count) => await Task.WhenAll(Enumerable.Range(0, 16).Select(async _ =>
        {
            for (int i = 0; i < count / 16; i++) using (await http.GetAsync(path)) { }
        }));
        await Send(2000); // warm: pools, caches and compiled code
        long before = GC.GetTotalMemory(forceFullCollection: true);
        await Send(20_000);
        long after = GC.GetTotalMemory(forceFullCollection: true);
        // Kept, each of these paths would hold 4 kB: 80 MB for the lot.
        Assert.True(after - before < 16L * 1024 * 1024, $"memory grew by {(after - before) / 1048576.0:0.0} MB over 20,000 requests");
    }
}
