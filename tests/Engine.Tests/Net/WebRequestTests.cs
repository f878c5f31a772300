/*
 * Tests WebRequest against small HTTP servers running on the loopback address. An answer arrives
 * on another thread and is held back until a frame of the host runs the completion, so tests send
 * a request and then step frames with short real pauses. Serve, StepUntil and SendAndWait carry
 * this pattern, and Dispose closes the servers and drains what is left. The counts of requests in
 * flight and of waiting completions are static and shared between tests, which is why the drain
 * matters. A last class checks that the idle frame hooks allocate no memory.
 */
using System.Collections;
using System.Diagnostics;
using System.Text;
using Engine.Hosting;
using Engine.Net;
using Engine.Tests.Storage;

namespace Engine.Tests.Net;

public class WebRequestTests : IDisposable
{
    private readonly HeadlessHost host = new();
    /// <summary>
    /// Recorded when the test object is built; callbacks compare their own thread with it to show
    /// that they run on the main loop.
    /// </summary>
    private readonly int testThread = Environment.CurrentManagedThreadId;
    private readonly List<LoopbackServer> servers = new();

    public void Dispose()
    {
        foreach (var s in servers) s.Dispose();
        // Let anything still under way finish so it cannot complete inside another test.
        var clock = Stopwatch.StartNew();
        // Pumps by hand because no more frames are stepped at this point, and gives up after five
        // seconds so that a stuck request cannot hang the run.
        while (WebRequest.InFlight > 0 && clock.Elapsed < TimeSpan.FromSeconds(5)) { WebRequest.PumpCompletions(); Thread.Sleep(5); }
    }

    /// <summary>
    /// Starts a server and remembers it so that Dispose can close it. A handler that returns null
    /// leaves the request without an answer, which the timeout and abort tests use.
    /// </summary>
    private LoopbackServer Serve(Func<ReceivedRequest, Reply?> handler)
    {
        var server = new LoopbackServer(handler);
        servers.Add(server);
        return server;
    }

    /// <summary>Steps frames (with a short real pause, the answer comes from another thread) until the condition holds.</summary>
    private void StepUntil(Func<bool> condition)
    {
        // Measured in real time, because the host's frames do not wait for the clock. A request
        // that never completes fails the test after 20 seconds instead of looping forever.
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(20), "the request did not complete");
            host.Step();
            Thread.Sleep(2);
        }
    }

    /// <summary>Sends and records where the completion ran.</summary>
    private (WebRequest request, List<string> where) SendAndWait(WebRequest request)
    {
        var where = new List<string>();
        request.Send(r =>
        {
            Assert.Same(request, r);
            where.Add($"in frame {host.Runtime.InFrame}, on test thread {Environment.CurrentManagedThreadId == testThread}, done {r.IsDone}");
        });
        StepUntil(() => request.IsDone);
        return (request, where);
    }

    /// <summary>
    /// The expected record of a good completion. Because the list holds exactly one entry,
    /// comparing with it also proves that the callback ran once, and that IsDone was already true
    /// when it ran.
    /// </summary>
    private static readonly string[] OnTheMainLoop = { "in frame True, on test thread True, done True" };

    [Fact]
    public void A_get_returns_body_status_and_headers_and_completes_inside_a_frame()
    {
        var server = Serve(_ => Reply.Text(200, "OK", "¡Hola, ñandú!", ("Content-Type", "text/plain; charset=utf-8"), ("X-Skin-Count", "12")));

        var (request, where) = SendAndWait(WebRequest.Get(server.Url("/skins/list.json?v=2")).SetHeader("X-Client", "test"));

        Assert.Equal(OnTheMainLoop, where);
        Assert.True(request.Success);
        Assert.Null(request.Error);
        Assert.Equal(200, request.StatusCode);
        Assert.Equal("¡Hola, ñandú!", request.Text);
        Assert.Equal(Encoding.UTF8.GetBytes("¡Hola, ñandú!"), request.Bytes);
        // The server sent "X-Skin-Count", so the lookup has to ignore case.
        Assert.Equal("12", request.GetResponseHeader("x-skin-count"));
        Assert.Equal("text/plain; charset=utf-8", request.ResponseHeaders["Content-Type"]);
        var received = Assert.Single(server.Received);
        // The path the server receives includes the query string.
        Assert.Equal(("GET", "/skins/list.json?v=2", "test"), (received.Method, received.Path, received.Headers["X-Client"]));
    }

    /// <summary>
    /// Three ways to build the same request. In the last one the content type is not passed to Post
    /// but set as a header, and the server must see no difference.
    /// </summary>
    [Theory]
    [InlineData("text")]
    [InlineData("bytes")]
    [InlineData("content type as header")]
    public void A_post_sends_its_raw_body_content_type_and_headers(string kind)
    {
        var server = Serve(r => Reply.Text(201, "Created", "got " + r.Body.Length));
        // The server compares raw bytes, so the text variant has to arrive as exactly this UTF-8
        // encoding.
        byte[] payload = Encoding.UTF8.GetBytes("{\"event\":\"level_start\",\"n\":1}");
        var request = kind switch
        {
            "text" => WebRequest.Post(server.Url("/events"), "{\"event\":\"level_start\",\"n\":1}", "application/json"),
            "bytes" => WebRequest.Post(server.Url("/events"), payload, "application/json"),
            _ => WebRequest.Post(server.Url("/events"), payload).SetHeader("Content-Type", "application/json"),
        };
        request.SetHeader("Authorization", "Bearer k");

        SendAndWait(request);

        Assert.True(request.Success);
        Assert.Equal(201, request.StatusCode);
        Assert.Equal($"got {payload.Length}", request.Text);
        var received = Assert.Single(server.Received);
        Assert.Equal("POST", received.Method);
        Assert.Equal(payload, received.Body);
        Assert.Equal("application/json", received.Headers["Content-Type"]);
        Assert.Equal("Bearer k", received.Headers["Authorization"]);
    }

    [Fact]
    public void A_head_returns_status_and_headers_without_a_body()
    {
        // The reply is given a body on purpose: the request must still end with empty bytes, and
        // with the headers intact.
        var server = Serve(_ => Reply.Text(200, "OK", "a body HEAD never carries", ("ETag", "\"v7\"")));

        var (request, _) = SendAndWait(WebRequest.Head(server.Url("/AdData.csv")));

        Assert.True(request.Success);
        Assert.Equal("HEAD", Assert.Single(server.Received).Method);
        Assert.Empty(request.Bytes);
        Assert.Equal("\"v7\"", request.GetResponseHeader("ETag"));
    }

    /// <summary>
    /// 304 counts as unsuccessful like the real errors. It is served with an empty body, since an
    /// answer with that status carries none.
    /// </summary>
    [Theory]
    [InlineData(404, "Not Found")]
    [InlineData(500, "Internal Server Error")]
    [InlineData(304, "Not Modified")]
    public void An_error_status_completes_unsuccessfully_with_the_status_and_body(int status, string reason)
    {
        var server = Serve(_ => Reply.Text(status, reason, status == 304 ? "" : "nope"));

        var (request, where) = SendAndWait(WebRequest.Get(server.Url("/missing")));

        Assert.Equal(OnTheMainLoop, where);
        Assert.False(request.Success);
        Assert.Equal(status, request.StatusCode);
        Assert.Equal($"HTTP {status} {reason}", request.Error);
        Assert.Equal(status == 304 ? "" : "nope", request.Text);
    }

    /// <summary>
    /// The cap is inclusive: 100 bytes pass a cap of 100 and 101 do not. A cap of 0 means no limit,
    /// so 5000 bytes pass.
    /// </summary>
    [Theory]
    [InlineData(100, 100, true)]
    [InlineData(101, 100, false)]
    [InlineData(5000, 0, true)]
    public void A_body_longer_than_the_cap_fails_the_request(int bodyBytes, int cap, bool accepted)
    {
        var server = Serve(_ => new Reply(200, "OK", new byte[bodyBytes]));

        // The lambda is called on the spot; it is there to set the cap on the request before it is
        // sent.
        var (request, _) = SendAndWait(new Func<WebRequest>(() => { var r = WebRequest.Get(server.Url("/big")); r.MaxBodyBytes = cap; return r; })());

        Assert.Equal(accepted, request.Success);
        // A refused body leaves nothing behind: the bytes are empty, not cut off at the cap.
        Assert.Equal(accepted ? bodyBytes : 0, request.Bytes.Length);
        if (!accepted) Assert.Equal($"Answer too large: more than {cap} bytes", request.Error);
    }

    /// <summary>
    /// In the last row 404 is no size: the handler takes it as the signal to answer with status
    /// 404. The file is then missing because of the status, as the cap of 0 sets no limit.
    /// </summary>
    [Theory]
    [InlineData(100, 100, true)]
    [InlineData(70_000, 65_536, false)]
    [InlineData(404, 0, false)]
    public void A_body_streamed_to_a_file_is_there_whole_or_not_at_all(int bodyBytes, int cap, bool accepted)
    {
        var server = Serve(_ => bodyBytes == 404 ? Reply.Text(404, "Not Found", "nope") : new Reply(200, "OK", new byte[bodyBytes]));
        using var folder = new Storage.TempFolder();

        var (request, _) = SendAndWait(new Func<WebRequest>(() => { var r = WebRequest.Get(server.Url("/f")); r.MaxBodyBytes = cap; r.BodyFile = folder["f.bin"]; return r; })());

        Assert.Equal(accepted, request.Success);
        // Empty on success too, because the body went to the file and is not also kept in memory.
        Assert.Empty(request.Bytes);
        // With 70,000 bytes against a cap of 65,536 the transfer fails part of the way, and no
        // partial file may remain.
        Assert.Equal(accepted, File.Exists(folder["f.bin"]));
        if (accepted) Assert.Equal(bodyBytes, new FileInfo(folder["f.bin"]).Length);
    }

    [Fact]
    public void A_refused_connection_completes_on_the_main_loop_with_a_clear_error()
    {
        using var log = new LogCapture();

        var (request, where) = SendAndWait(WebRequest.Get($"http://127.0.0.1:{LoopbackServer.ClosedPort()}/probe"));

        Assert.Equal(OnTheMainLoop, where);
        Assert.False(request.Success);
        // Zero stands for no HTTP answer at all, as opposed to an error status from a server.
        Assert.Equal(0, request.StatusCode);
        Assert.Equal("Cannot connect to destination host: connection refused", request.Error);
        Assert.Contains(log.AtLeast(LogLevel.Warning), l => l.Text.Contains("connection refused"));
    }

    [Fact]
    public void A_server_that_never_answers_times_out_after_the_requests_timeout()
    {
        var server = Serve(_ => null);

        // The 0.3 seconds are real time, well inside the 20 seconds that StepUntil allows.
        var (request, where) = SendAndWait(WebRequest.Get(server.Url("/slow")).Also(r => r.Timeout = 0.3f));

        Assert.Equal(OnTheMainLoop, where);
        Assert.False(request.Success);
        Assert.Equal(0, request.StatusCode);
        Assert.Equal("Request timed out after 0.3 s", request.Error);
        // The server did receive the request, so what timed out was the wait for an answer and not
        // the connection.
        Assert.Single(server.Received);
    }

    [Fact]
    public void An_aborted_request_completes_with_an_abort_error()
    {
        var server = Serve(_ => null);
        var request = WebRequest.Get(server.Url("/slow"));
        request.Send();
        // Waits until the server holds the request, so the abort hits one that is under way and
        // not one still being sent.
        StepUntil(() => !server.Received.IsEmpty);

        request.Abort();
        // The abort is seen as done once a frame has run its completion, so frames are stepped
        // here as for an ordinary answer.
        StepUntil(() => request.IsDone);

        Assert.Equal("Request aborted", request.Error);
    }

    [Theory]
    [InlineData("")]
    [InlineData("not an address")]
    [InlineData("ftp://127.0.0.1/file")]
    [InlineData("file:///etc/passwd")]
    [InlineData("/relative/path")]
    public void A_bad_address_completes_unsuccessfully_on_the_next_frame(string url)
    {
        var request = WebRequest.Get(url);
        var where = new List<string>();
        request.Send(_ => where.Add($"{host.Runtime.InFrame}"));
        // A bad address neither throws from Send nor completes inside it. The callback comes with
        // the next frame, so callers see the same order of events as for a real request.
        Assert.False(request.IsDone);

        host.Step();

        Assert.Equal(new[] { "True" }, where);
        Assert.False(request.Success);
        Assert.StartsWith("Invalid address", request.Error);
    }

    [Fact]
    public void Results_stay_hidden_until_a_frame_runs_the_completion()
    {
        var server = Serve(_ => Reply.Text(200, "OK", "ready"));
        var request = WebRequest.Get(server.Url("/"));
        request.Send();

        // No frame is stepped in this wait; it sleeps until the answer is queued, which lets the
        // next lines look at the state in between.
        var clock = Stopwatch.StartNew();
        while (WebRequest.WaitingCompletions == 0 && clock.Elapsed < TimeSpan.FromSeconds(20)) Thread.Sleep(2);
        Assert.Equal(1, WebRequest.WaitingCompletions); // the answer has arrived off the main loop …
        Assert.False(request.IsDone);                    // … but the game does not see it yet
        // Before completion the text is empty rather than null.
        Assert.Equal("", request.Text);

        host.Step();

        Assert.True(request.IsDone);
        Assert.Equal("ready", request.Text);
        Assert.Equal(0, WebRequest.InFlight);
    }

    [Fact]
    public void A_routine_waits_on_a_request_and_resumes_in_the_frame_it_completes()
    {
        var server = Serve(r => Reply.Text(200, "OK", "pong " + r.Path));
        Waiter? waiter = null;
        host.LoadScene("s", _ => waiter = new GameObject("waiter").AddComponent<Waiter>());
        host.Step();

        var log = new List<string>();
        waiter!.StartCoroutine(Fetch(server.Url("/ping"), log));
        // The second entry is written after the yield, so reaching two means that the routine has
        // resumed.
        StepUntil(() => log.Count == 2);

        Assert.Equal("sent", log[0]);
        Assert.Equal("pong /ping on test thread True", log[1]);
    }

    private IEnumerator Fetch(string url, List<string> log)
    {
        // Send returns an operation that a routine can yield on, and its Request property leads
        // back to the result.
        var operation = WebRequest.Get(url).Send();
        log.Add("sent");
        yield return operation;
        log.Add($"{operation.Request.Text} on test thread {Environment.CurrentManagedThreadId == testThread}");
    }

    [Fact]
    public void A_failing_completion_callback_is_logged_and_the_frame_goes_on()
    {
        using var log = new LogCapture();
        // A bad address completes in the next frame without any network, so the throwing callback
        // runs at a known point.
        var request = WebRequest.Get("bad");
        request.Send(_ => throw new InvalidOperationException("boom"));
        int frame = Time.FrameCount;

        host.Step();
        host.Step();

        // Both frames are counted, so the exception neither stopped the frame it was thrown in nor
        // the one after.
        Assert.Equal(frame + 2, Time.FrameCount);
        Assert.Contains(log.AtLeast(LogLevel.Error), l => l.Text.Contains("boom"));
    }

    [Fact]
    public void Sending_twice_returns_the_same_wait_and_completes_once()
    {
        var server = Serve(_ => Reply.Text(200, "OK", "x"));
        int calls = 0;
        var request = WebRequest.Get(server.Url("/"));

        var first = request.Send(_ => calls++);
        // Adds 100 so the two callbacks can be told apart: a total of 1 means that the first one
        // ran once and this one never did.
        var second = request.Send(_ => calls += 100);
        StepUntil(() => request.IsDone);
        // Extra frames give a second completion the chance to show up before the count is checked.
        host.Step(3);

        Assert.Same(first, second);
        Assert.Equal(1, calls);
        Assert.Single(server.Received);
    }

    private sealed class Waiter : Behaviour { }
}

internal static class RequestExtensions
{
    /// <summary>
    /// Applies the change and returns the same request, so a property can be set in the middle of
    /// an expression.
    /// </summary>
    public static WebRequest Also(this WebRequest request, Action<WebRequest> change) { change(request); return request; }
}

public class FrameHookTests
{
    [Fact]
    public void The_idle_frame_start_hooks_of_settings_and_web_requests_allocate_nothing()
    {
        var host = new Engine.Hosting.HeadlessHost();
        Engine.Storage.PlayerPrefs.Initialize(null);
        // The frames and the two direct calls warm things up, so one-time allocations of a first
        // call fall outside the measurement.
        host.Step(3);
        Engine.Storage.PlayerPrefs.OnFrameStarted();
        WebRequest.PumpOnFrame();

        // Counts bytes allocated by this thread alone, so work on other threads cannot disturb the
        // result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Over a thousand rounds even a tiny allocation per call adds up, and the total must be
        // exactly zero.
        for (int i = 0; i < 1000; i++)
        {
            Engine.Storage.PlayerPrefs.OnFrameStarted();
            WebRequest.PumpOnFrame();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
