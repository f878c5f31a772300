using System.Collections.Concurrent;
using System.Net;
using System.Net.Http.Headers;
using System.Net.Sockets;
using System.Text;

namespace Engine.Net;

/// <summary>The HTTP methods the game uses.</summary>
public enum WebMethod { Get, Head, Post }

/// <summary>
/// One web request: GET, HEAD or POST with headers and a raw body. It runs off the main loop on one shared
/// <see cref="HttpClient"/> (standard certificate validation) and completes ON the main loop: the results become
/// visible, and the completion callback runs, at the start of a frame (<see cref="Runtime.FrameStarted"/>). A
/// routine waits for it with <c>yield return request.Send();</c>.
/// <para>A completed request has <see cref="Success"/> true for a 2xx answer. Any other status (404, 500, …) is a
/// completed request with <see cref="Success"/> false, its <see cref="StatusCode"/> and body. A request that got no
/// answer (refused connection, unknown host, timeout, bad address) has status 0 and a clear <see cref="Error"/>.</para>
/// </summary>
public sealed class WebRequest
{
    /// <summary>Seconds a request may take, from sending to the last byte of the answer, unless set otherwise.</summary>
    public const float DefaultTimeoutSeconds = 30f;

    private static readonly Lazy<HttpClient> sharedClient = new(CreateClient);
    private static readonly ConcurrentQueue<(WebRequest request, Result result)> completions = new();
    private static int inFlight;

    private readonly List<KeyValuePair<string, string>> headers = new();
    private CancellationTokenSource? abort;
    private WebRequestOperation? operation;
    private Action<WebRequest>? completed;
    private Result? result;
    private string? text;

    private WebRequest(WebMethod method, string url)
    {
        Method = method;
        Url = url ?? "";
    }

    /// <summary>A GET request.</summary>
    public static WebRequest Get(string url) => new(WebMethod.Get, url);

    /// <summary>A HEAD request (status and headers, no body).</summary>
    public static WebRequest Head(string url) => new(WebMethod.Head, url);

    /// <summary>A POST of raw bytes with the given content type.</summary>
    public static WebRequest Post(string url, byte[] body, string contentType = "application/octet-stream") =>
        new(WebMethod.Post, url) { Body = body ?? Array.Empty<byte>(), ContentType = contentType };

    /// <summary>A POST of text, sent as UTF-8, with the given content type (e.g. "application/json").</summary>
    public static WebRequest Post(string url, string text, string contentType = "text/plain; charset=utf-8") =>
        Post(url, Encoding.UTF8.GetBytes(text ?? ""), contentType);

    /// <summary>The address asked for.</summary>
    public string Url { get; }

    public WebMethod Method { get; }

    /// <summary>The body a POST sends.</summary>
    public byte[]? Body { get; private set; }

    /// <summary>Content type of <see cref="Body"/>.</summary>
    public string? ContentType { get; private set; }

    /// <summary>Seconds the request may take in all; 0 or less means no limit.</summary>
    public float Timeout { get; set; } = DefaultTimeoutSeconds;

    /// <summary>Largest answer body accepted, in bytes; a longer one fails the request ("Answer too large") without
    /// being read further. 0 or less means no limit.</summary>
    public long MaxBodyBytes { get; set; }

    /// <summary>When set, the answer's body is streamed into this file (created or replaced) instead of being held
    /// in memory, still within <see cref="MaxBodyBytes"/>; <see cref="Bytes"/> stays empty. The file is removed again
    /// when the request fails.</summary>
    public string? BodyFile { get; set; }

    /// <summary>Whether a failure is logged here (true); a caller that logs failures in its own words turns it off.</summary>
    public bool LogsFailure { get; set; } = true;

    /// <summary>Adds a request header (before <see cref="Send"/>); returns the request for chaining.</summary>
    public WebRequest SetHeader(string name, string value)
    {
        if (operation is not null) Log.Warning($"Header '{name}' set after the request to {Url} was sent; ignored");
        else if (string.IsNullOrWhiteSpace(name)) Log.Warning($"A header without a name was ignored for {Url}");
        else headers.Add(new(name, value ?? ""));
        return this;
    }

    /// <summary>The request headers added with <see cref="SetHeader"/>.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> RequestHeaders => headers;

    // ---- results (visible once completed on the main loop) --------------------------------------------------

    /// <summary>True once the request has completed on the main loop.</summary>
    public bool IsDone => result is not null;

    /// <summary>True for a 2xx answer.</summary>
    public bool Success => result?.Success ?? false;

    /// <summary>Why the request failed ("HTTP 404 Not Found", "Request timed out after 5 s", …); null on success.</summary>
    public string? Error => result?.Error;

    /// <summary>The answer's status code; 0 when no answer came.</summary>
    public int StatusCode => result?.Status ?? 0;

    /// <summary>The answer's body (empty for HEAD, failures and before completion).</summary>
    public byte[] Bytes => result?.Bytes ?? Array.Empty<byte>();

    /// <summary>The body decoded with the charset of the answer's content type (UTF-8 by default).</summary>
    public string Text => result is null ? "" : text ??= Decode(result);

    /// <summary>The answer's headers by name (case-insensitive); repeated headers joined with ", ".</summary>
    public IReadOnlyDictionary<string, string> ResponseHeaders => result?.Headers ?? Result.NoHeaders;

    /// <summary>One answer header, or null.</summary>
    public string? GetResponseHeader(string name) => ResponseHeaders.TryGetValue(name, out var v) ? v : null;

    // ---- sending ---------------------------------------------------------------------------------------------

    /// <summary>Starts the request; <paramref name="onCompleted"/> runs on the main loop when it is done. Yield the
    /// returned operation from a routine to wait for it. Sending twice returns the first operation.</summary>
    public WebRequestOperation Send(Action<WebRequest>? onCompleted = null)
    {
        if (operation is not null)
        {
            Log.Warning($"The request to {Url} was already sent");
            return operation;
        }
        operation = new WebRequestOperation(this);
        completed = onCompleted;
        Interlocked.Increment(ref inFlight);

        if (!Uri.TryCreate(Url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            completions.Enqueue((this, Result.Failed($"Invalid address '{Url}': only http and https are supported")));
            return operation;
        }
        abort = new CancellationTokenSource();
        _ = Task.Run(() => RunAsync(uri, abort.Token));
        return operation;
    }

    /// <summary>Stops a request that is under way; it completes (on the main loop) with the error "Request aborted".</summary>
    public void Abort()
    {
        if (IsDone || abort is null) return;
        try { abort.Cancel(); } catch (ObjectDisposedException) { }
    }

    /// <summary>Requests sent whose completion has not yet run on the main loop.</summary>
    public static int InFlight => Volatile.Read(ref inFlight);

    /// <summary>Completions that arrived and wait for the next frame start.</summary>
    internal static int WaitingCompletions => completions.Count;

    /// <summary>Runs the completions that have arrived. The runtime calls this at every frame start; a host without
    /// a runtime calls it itself. Returns how many completed.</summary>
    public static int PumpCompletions()
    {
        int n = 0;
        while (completions.TryDequeue(out var done))
        {
            n++;
            done.request.Complete(done.result);
        }
        return n;
    }

    internal static void AttachTo(Runtime runtime) => runtime.FrameStarted += PumpOnFrame;
    internal static void PumpOnFrame() { if (!completions.IsEmpty) PumpCompletions(); }

    private void Complete(Result r)
    {
        result = r;
        Interlocked.Decrement(ref inFlight);
        abort?.Dispose();
        abort = null;
        if (!r.Success && LogsFailure) Log.Warning($"Web request {Method.ToString().ToUpperInvariant()} {Url} failed: {r.Error}");
        var callback = completed;
        completed = null;
        if (callback is null) return;
        try { callback(this); }
        catch (Exception e) { Log.Error($"Completion of the web request to {Url} failed: {e}"); }
    }

    private async Task RunAsync(Uri uri, CancellationToken aborted)
    {
        Result r;
        using var limit = Timeout > 0 && float.IsFinite(Timeout) ? new CancellationTokenSource(TimeSpan.FromSeconds(Timeout)) : new CancellationTokenSource();
        using var both = CancellationTokenSource.CreateLinkedTokenSource(aborted, limit.Token);
        try
        {
            using var message = BuildMessage(uri);
            using var response = await sharedClient.Value.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, both.Token).ConfigureAwait(false);
            byte[]? body = Method == WebMethod.Head
                ? Array.Empty<byte>()
                : await ReadBodyAsync(response.Content, both.Token).ConfigureAwait(false);
            r = body is null
                ? Result.Failed($"Answer too large: more than {MaxBodyBytes} bytes")
                : Result.FromResponse(response, body);
            if (!r.Success) RemoveBodyFile();
        }
        catch (OperationCanceledException) when (aborted.IsCancellationRequested)
        {
            r = Result.Failed("Request aborted");
        }
        catch (OperationCanceledException) when (limit.IsCancellationRequested)
        {
            r = Result.Failed($"Request timed out after {Timeout:0.###} s");
        }
        catch (HttpRequestException e)
        {
            r = Result.Failed(Describe(e));
        }
        catch (Exception e)
        {
            r = Result.Failed($"Request failed: {e.Message}");
        }
        if (!r.Success) RemoveBodyFile();
        completions.Enqueue((this, r));
    }

    /// <summary>The whole body, or null when it is longer than <see cref="MaxBodyBytes"/>.</summary>
    private async Task<byte[]?> ReadBodyAsync(HttpContent content, CancellationToken token)
    {
        long limit = MaxBodyBytes;
        if (BodyFile is { } file) return await ReadBodyToFileAsync(content, file, limit, token).ConfigureAwait(false);
        if (limit <= 0) return await content.ReadAsByteArrayAsync(token).ConfigureAwait(false);
        if (content.Headers.ContentLength is long declared && declared > limit) return null;
        using var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int n;
        while ((n = await stream.ReadAsync(chunk, token).ConfigureAwait(false)) > 0)
        {
            if (buffer.Length + n > limit) return null;
            buffer.Write(chunk, 0, n);
        }
        return buffer.ToArray();
    }

    /// <summary>Streams the body into <paramref name="path"/>; null when it is longer than the limit. The bytes
    /// never sit in memory whole.</summary>
    private static async Task<byte[]?> ReadBodyToFileAsync(HttpContent content, string path, long limit, CancellationToken token)
    {
        if (limit > 0 && content.Headers.ContentLength is long declared && declared > limit) return null;
        using var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        using var file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, 16 * 1024, useAsync: true);
        var chunk = new byte[16 * 1024];
        long written = 0;
        int n;
        while ((n = await stream.ReadAsync(chunk, token).ConfigureAwait(false)) > 0)
        {
            if (limit > 0 && written + n > limit) return null;
            await file.WriteAsync(chunk.AsMemory(0, n), token).ConfigureAwait(false);
            written += n;
        }
        await file.FlushAsync(token).ConfigureAwait(false);
        file.Flush(flushToDisk: true);
        return Array.Empty<byte>();
    }

    private void RemoveBodyFile()
    {
        if (BodyFile is null) return;
        try { File.Delete(BodyFile); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private HttpRequestMessage BuildMessage(Uri uri)
    {
        var message = new HttpRequestMessage(Method switch
        {
            WebMethod.Head => HttpMethod.Head,
            WebMethod.Post => HttpMethod.Post,
            _ => HttpMethod.Get,
        }, uri);
        if (Method == WebMethod.Post)
        {
            message.Content = new ByteArrayContent(Body ?? Array.Empty<byte>());
            if (!string.IsNullOrEmpty(ContentType) && !message.Content.Headers.TryAddWithoutValidation("Content-Type", ContentType))
                Log.Warning($"Content type '{ContentType}' refused for {Url}");
        }
        foreach (var (name, value) in headers)
        {
            if (message.Headers.TryAddWithoutValidation(name, value)) continue;
            if (message.Content is not null)
            {
                message.Content.Headers.Remove(name); // a Content-Type header replaces the one given with the body
                if (message.Content.Headers.TryAddWithoutValidation(name, value)) continue;
            }
            Log.Warning($"Header '{name}' cannot be sent with the request to {Url}; ignored");
        }
        return message;
    }

    private static string Describe(HttpRequestException e)
    {
        var socket = FindInner<SocketException>(e);
        if (socket?.SocketErrorCode == SocketError.ConnectionRefused) return "Cannot connect to destination host: connection refused";
        return e.HttpRequestError switch
        {
            HttpRequestError.NameResolutionError => "Cannot resolve destination host",
            HttpRequestError.ConnectionError => $"Cannot connect to destination host: {(socket?.Message ?? e.Message)}",
            HttpRequestError.SecureConnectionError => $"Secure connection failed: {(e.InnerException?.Message ?? e.Message)}",
            _ => $"Request failed: {e.Message}",
        };
    }

    private static T? FindInner<T>(Exception e) where T : Exception
    {
        for (Exception? x = e; x is not null; x = x.InnerException)
            if (x is T t) return t;
        return null;
    }

    private static string Decode(Result r)
    {
        Encoding encoding = Encoding.UTF8;
        if (r.Charset is { Length: > 0 } charset)
        {
            try { encoding = Encoding.GetEncoding(charset.Trim('"')); }
            catch (ArgumentException) { }
        }
        var bytes = r.Bytes.AsSpan();
        var preamble = encoding.Preamble;
        if (preamble.Length > 0 && bytes.StartsWith(preamble)) bytes = bytes[preamble.Length..];
        return encoding.GetString(bytes);
    }

    private static HttpClient CreateClient()
    {
        var handler = new SocketsHttpHandler
        {
            // Long-lived client: connections are recycled so DNS changes are picked up.
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
            AutomaticDecompression = DecompressionMethods.All,
        };
        // Each request has its own time limit; the client's own is switched off.
        return new HttpClient(handler) { Timeout = System.Threading.Timeout.InfiniteTimeSpan };
    }

    private sealed class Result
    {
        public static readonly IReadOnlyDictionary<string, string> NoHeaders = new Dictionary<string, string>();

        public bool Success;
        public string? Error;
        public int Status;
        public byte[] Bytes = Array.Empty<byte>();
        public string? Charset;
        public IReadOnlyDictionary<string, string> Headers = NoHeaders;

        public static Result Failed(string error) => new() { Error = error };

        public static Result FromResponse(HttpResponseMessage response, byte[] body)
        {
            var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
            Add(headers, response.Headers);
            Add(headers, response.Content.Headers);
            int status = (int)response.StatusCode;
            bool ok = response.IsSuccessStatusCode;
            return new Result
            {
                Success = ok,
                Status = status,
                Error = ok ? null : $"HTTP {status} {response.ReasonPhrase}".TrimEnd(),
                Bytes = body,
                Charset = response.Content.Headers.ContentType?.CharSet,
                Headers = headers,
            };
        }

        private static void Add(Dictionary<string, string> into, HttpHeaders from)
        {
            foreach (var header in from)
                into[header.Key] = into.TryGetValue(header.Key, out var before)
                    ? before + ", " + string.Join(", ", header.Value)
                    : string.Join(", ", header.Value);
        }
    }
}

/// <summary>The wait for a sent <see cref="WebRequest"/>: yield it from a routine to resume once the request has
/// completed on the main loop.</summary>
public sealed class WebRequestOperation : YieldInstruction
{
    internal WebRequestOperation(WebRequest request) { Request = request; }

    /// <summary>The request being waited for.</summary>
    public WebRequest Request { get; }

    /// <summary>True once the request has completed.</summary>
    public bool IsDone => Request.IsDone;

    /// <inheritdoc/>
    public override bool KeepWaiting => !Request.IsDone;
}
