/*
 * Sends requests over real loopback connections to one studio server that the class shares,
 * started with BodyGraceSeconds = 2. The slow body test speaks raw TCP so that it decides when
 * each byte leaves, while the others go through the host's HttpClient. The log tests read
 * studio.Log, which the requests of the whole class add to, so they search by prefix instead of
 * position. StudioHostWith wraps a StudioHost with altered options and hands xUnit's start and
 * stop calls on to it.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace StudioServer.Tests;

/// <summary>Slow bodies, foreign host names, and what the server logs of each request.</summary>
public sealed class RequestLimitTests : IClassFixture<RequestLimitTests.Host>
{
    public sealed class Host() : StudioHostWith(o => o.BodyGraceSeconds = 2);

    private readonly StudioHost studio;

    public RequestLimitTests(Host host) => studio = host.Studio;

    [Fact]
    public async Task A_body_that_trickles_in_is_answered_408()
    {
        using var tcp = new TcpClient();
        await tcp.ConnectAsync(IPAddress.Loopback, studio.App.Port);
        var stream = tcp.GetStream();
        // Promises 1000 body bytes but sends only the first 5, so the server has to wait for the
        // rest. At one byte per 0.7 s the body would need more than ten minutes.
        var head = "POST /Interact/Welcome HTTP/1.1\r\nHost: 127.0.0.1\r\nContent-Type: application/json\r\nContent-Length: 1000\r\n\r\n{\"pla";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head));
        var clock = Stopwatch.StartNew();
        var answer = new byte[512];
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(20));
        // A byte now and then, far below the least rate a body must keep.
        var trickle = Task.Run(async () =>
        {
            // Ends in one of two ways: limit is cancelled, or a write fails because the server
            // closed the connection. Both are expected and caught, so awaiting the task later does
            // not throw.
            try { while (!limit.IsCancellationRequested) { await Task.Delay(700, limit.Token); await stream.WriteAsync("y"u8.ToArray(), limit.Token); } }
            catch (Exception e) when (e is OperationCanceledException or IOException) { }
        });
        // Throws if no answer comes within the 20 seconds of limit, so a server that waits forever
        // fails the test instead of hanging it.
        int read = await stream.ReadAsync(answer, limit.Token);
        limit.Cancel();
        await trickle;
        var status = Encoding.ASCII.GetString(answer, 0, read).Split("\r\n")[0];
        Assert.Equal("HTTP/1.1 408 Request Timeout", status);
        // The lower bound sits just under the 2 second grace, so an answer that gave the body no
        // time would fail too.
        Assert.InRange(clock.Elapsed.TotalSeconds, 1.5, 15);
    }

    [Theory]
    [InlineData("localhost", HttpStatusCode.OK)]
    [InlineData("127.0.0.1", HttpStatusCode.OK)]
    [InlineData("evil.example", HttpStatusCode.BadRequest)]
    [InlineData("127.0.0.1.evil.example", HttpStatusCode.BadRequest)]
    public async Task Only_the_configured_host_names_are_answered(string host, HttpStatusCode expected)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, studio.Url + "/probe");
        // The connection still goes to the loopback address in studio.Url. Only the Host header
        // changes, so none of these names has to resolve.
        request.Headers.Host = host + ":" + studio.App.Port;
        using var answer = await studio.Client.SendAsync(request);
        Assert.Equal(expected, answer.StatusCode);
    }

    [Fact]
    public async Task A_path_cannot_forge_a_log_line()
    {
        using (await studio.Client.GetAsync(studio.Url + "/x%0Ainfo:%20forged%0D.png")) { }
        // The line may be logged after the client has its answer, hence the polling for up to 5
        // seconds. If it never comes, First throws below.
        var deadline = Stopwatch.StartNew();
        while (!studio.Log.All.Any(l => l.Text.StartsWith("GET /x")) && deadline.Elapsed < TimeSpan.FromSeconds(5)) await Task.Delay(20);
        var line = studio.Log.All.First(l => l.Text.StartsWith("GET /x")).Text;
        Assert.DoesNotContain('\n', line);
        Assert.DoesNotContain('\r', line);
        Assert.StartsWith("GET /x%0Ainfo:%20forged%0D.png 404", line);
    }

    [Fact]
    public async Task Each_request_is_one_information_line_of_the_standard_logger()
    {
        // The query must not reach the log: the anchored pattern at the end leaves room only for
        // path, status and time.
        var path = "/probe?line=" + Guid.NewGuid().ToString("N");
        using (await studio.Client.GetAsync(studio.Url + path)) { }
        var deadline = Stopwatch.StartNew();
        while (!studio.Log.All.Any(l => l.Text.StartsWith("GET /probe 200")) && deadline.Elapsed < TimeSpan.FromSeconds(5)) await Task.Delay(20);
        var line = studio.Log.All.First(l => l.Text.StartsWith("GET /probe 200"));
        Assert.Equal((Microsoft.Extensions.Logging.LogLevel.Information, "StudioServer.Requests"), (line.Level, line.Category));
        Assert.Matches(@"^GET /probe 200 \d+\.\d ms$", line.Text);
    }
}

/// <summary>A <see cref="StudioHost"/> with its own settings, for a test class's fixture.</summary>
public abstract class StudioHostWith(Action<StudioServer.ServerOptions> configure) : IAsyncLifetime
{
    /// <summary>
    /// Built with the fixture, but its App is null until InitializeAsync has run.
    /// </summary>
    public StudioHost Studio { get; } = new(configure);
    public Task InitializeAsync() => Studio.InitializeAsync();
    public Task DisposeAsync() => Studio.DisposeAsync();
}
