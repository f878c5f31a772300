/*
 * Gives network tests a real HTTP peer on this machine, with answers decided by a handler. The
 * constructor starts listening and runs AcceptLoop in the background, which passes accepted
 * clients to Serve on tasks of their own. Serve reads one request, records it in Received, calls
 * the handler and writes the Reply. The handler thus runs on pool threads, possibly for several
 * requests at once, so state it shares with the test must allow for that.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Engine.Tests.Net;

/// <summary>What the loopback server received.</summary>
public sealed record ReceivedRequest(string Method, string Path, Dictionary<string, string> Headers, byte[] Body)
{
    public string BodyText => Encoding.UTF8.GetString(Body);
}

/// <summary>What the loopback server answers.</summary>
public sealed record Reply(int Status, string Reason, byte[] Body, params (string Name, string Value)[] Headers)
{
    public static Reply Text(int status, string reason, string body, params (string, string)[] headers) =>
        new(status, reason, Encoding.UTF8.GetBytes(body), headers);
}

/// <summary>
/// A tiny HTTP/1.1 server on 127.0.0.1 with a port chosen by the system. Each connection gets one answer from the
/// handler and is closed; a handler returning null holds the connection open without answering (until disposed).
/// </summary>
public sealed class LoopbackServer : IDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly Func<ReceivedRequest, Reply?> handler;
    private readonly CancellationTokenSource stop = new();
    /// <summary>
    /// Filled by the accept task and read by Dispose, possibly on another thread, hence a
    /// concurrent collection.
    /// </summary>
    private readonly ConcurrentBag<TcpClient> open = new();

    public LoopbackServer(Func<ReceivedRequest, Reply?> handler)
    {
        this.handler = handler;
        listener.Start();
        // The listener asked for port 0, so the number the system chose can be read only after
        // Start.
        Port = ((IPEndPoint)listener.LocalEndpoint).Port;
        _ = Task.Run(AcceptLoop);
    }

    public int Port { get; }
    public ConcurrentQueue<ReceivedRequest> Received { get; } = new();
    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";

    /// <summary>A port on which nothing listens (bound, read and released).</summary>
    public static int ClosedPort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    private async Task AcceptLoop()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await listener.AcceptTcpClientAsync(stop.Token); }
            catch (Exception) { return; }
            open.Add(client);
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        try
        {
            var stream = client.GetStream();
            var head = new List<byte>();
            var one = new byte[1];
            // Reads the head one byte at a time so that nothing after the blank line is taken from
            // the stream; those bytes belong to the body read below.
            while (!EndsWithBlankLine(head))
            {
                if (await stream.ReadAsync(one, stop.Token) == 0) return;
                head.Add(one[0]);
            }
            var lines = Encoding.ASCII.GetString(head.ToArray()).Split("\r\n");
            var first = lines[0].Split(' ');
            var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
            foreach (var line in lines.Skip(1).Where(l => l.Length > 0))
            {
                int colon = line.IndexOf(':');
                headers[line[..colon].Trim()] = line[(colon + 1)..].Trim();
            }
            var body = new byte[headers.TryGetValue("Content-Length", out var len) ? int.Parse(len) : 0];
            int got = 0;
            // One read may return fewer bytes than asked for, so it repeats until Content-Length
            // is reached. A read of 0 means the client closed early, and the request is then not
            // recorded.
            while (got < body.Length)
            {
                int n = await stream.ReadAsync(body.AsMemory(got), stop.Token);
                if (n == 0) return;
                got += n;
            }
            var request = new ReceivedRequest(first[0], first[1], headers, body);
            // Recorded before the handler runs, so a request that gets no answer can still be
            // inspected.
            Received.Enqueue(request);

            var reply = handler(request);
            if (reply is null)
            {
                await Task.Delay(System.Threading.Timeout.Infinite, stop.Token); // never answers
                return;
            }
            var text = new StringBuilder($"HTTP/1.1 {reply.Status} {reply.Reason}\r\n");
            text.Append($"Content-Length: {reply.Body.Length}\r\nConnection: close\r\n");
            foreach (var (name, value) in reply.Headers) text.Append($"{name}: {value}\r\n");
            text.Append("\r\n");
            await stream.WriteAsync(Encoding.ASCII.GetBytes(text.ToString()), stop.Token);
            // An answer to HEAD states the body's length in its headers but carries no body.
            if (request.Method != "HEAD") await stream.WriteAsync(reply.Body, stop.Token);
            await stream.FlushAsync(stop.Token);
        }
        catch (Exception) { /* the test ended or the client went away */ }
        finally { client.Dispose(); }
    }

    private static bool EndsWithBlankLine(List<byte> b) =>
        b.Count >= 4 && b[^4] == '\r' && b[^3] == '\n' && b[^2] == '\r' && b[^1] == '\n';

    public void Dispose()
    {
        // Cancelling first ends the pending accept and the waits in Serve, including the endless
        // one for a null reply; the listener and the clients are closed after that.
        stop.Cancel();
        listener.Stop();
        foreach (var c in open) c.Dispose();
    }
}
