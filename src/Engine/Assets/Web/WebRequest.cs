/*
 * Fetches the bytes of one http(s) or local file address without blocking the frame loop. A
 * request is made by Get and sent once; RunAsync then does the transfer on a pool thread, where
 * Fetch and ReadAll gather the body and known exceptions become a result kind with an error text.
 * Finish is posted to the main thread, fills in the public fields and completes the operation
 * callers wait on. The byte counters and the abort token are shared with the worker meanwhile, so
 * progress can be read early, but result, error and data count only once isDone is true.
 * WebRequestUtilities judges the finished request.
 */
using System.Net;
using System.Net.Http;

namespace Bladebound.Engine;

public enum WebRequestResult { InProgress, Success, ConnectionError, ProtocolError, DataProcessingError }

/// <summary>The bytes a request downloaded; kept after the request is disposed when it asks so.</summary>
public sealed class DownloadBuffer : IDisposable
{
    internal byte[]? Buffer;
    /// <summary>
    /// Hands out the buffer itself, not a copy; null until the request finishes and again after
    /// Dispose.
    /// </summary>
    public byte[]? data => Buffer;
    public string? text => Buffer is null ? null : System.Text.Encoding.UTF8.GetString(Buffer);
    public bool isDone { get; internal set; }
    public bool IsDisposed { get; private set; }
    public void Dispose() { Buffer = null; IsDisposed = true; }
}

/// <summary>
/// A plain GET for file:// and http(s):// addresses. The transfer runs on a worker; its result is
/// continued on the main thread, so fields change and completion fires only inside the frame loop.
/// </summary>
public sealed class WebRequest : IDisposable
{
    /// <summary>
    /// Shared by all requests so that connections are reused, and renewed after five minutes so
    /// that a changed host address is noticed. The client's own time limit is off because RunAsync
    /// applies each request's timeout.
    /// </summary>
    private static readonly HttpClient Http = new(new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.FromMinutes(5) })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    private readonly CancellationTokenSource _abort = new();
    private long _received;
    /// <summary>
    /// -1 until the size is known; it stays so when a server sends no Content-Length.
    /// </summary>
    private long _expected = -1;
    private WebRequestAsyncOperation? _operation;

    private WebRequest(string url) => url_ = url;

    private readonly string url_;
    public string url => url_;
    public string method => "GET";
    public DownloadBuffer downloadHandler { get; } = new();
    public bool disposeDownloadHandlerOnDispose { get; set; } = true;
    /// <summary>Seconds for the whole request; 0 means no limit.</summary>
    public int timeout { get; set; }
    public WebRequestResult result { get; private set; } = WebRequestResult.InProgress;
    public string? error { get; private set; }
    public long responseCode { get; private set; }
    public bool isDone { get; private set; }
    public bool IsSent => _operation is not null;
    public bool IsDisposed { get; private set; }
    public ulong downloadedBytes => (ulong)Interlocked.Read(ref _received);
    public float downloadProgress
    {
        get
        {
            if (isDone) return 1f;
            long e = Interlocked.Read(ref _expected);
            // 25 of 100 bytes gives 0.25. With an unknown or zero size this stays 0 until isDone
            // makes it 1.
            return e > 0 ? Math.Clamp((float)Interlocked.Read(ref _received) / e, 0f, 1f) : 0f;
        }
    }

    public static WebRequest Get(string url) => new(url);

    /// <summary>True for addresses fetched over the network (not a file on this machine).</summary>
    public static bool IsRemote(string path)
        => path.StartsWith("http://", StringComparison.OrdinalIgnoreCase) || path.StartsWith("https://", StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// A request can be sent only once, and not after Dispose. Set timeout before this call, since
    /// the worker reads it as it starts.
    /// </summary>
    public WebRequestAsyncOperation SendWebRequest()
    {
        if (_operation is not null) throw new InvalidOperationException($"The request for {url} was already sent.");
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        _operation = new WebRequestAsyncOperation(this);
        // Taken on the calling side and passed along, so the worker posts its result back to the
        // dispatcher that was current at sending.
        var main = EngineContext.Current.MainThread;
        _ = Task.Run(() => RunAsync(main));
        return _operation;
    }

    public void Abort()
    {
        // Cancelling only signals the worker; the request still ends through Finish, with "Request
        // aborted" if the transfer was cut short.
        if (isDone) return;
        _abort.Cancel();
    }

    /// <summary>
    /// Turns each expected outcome into a kind and a text, then posts it. The missing file and
    /// directory cases must be caught before IOException, their base class, or they would be
    /// reported as DataProcessingError. IsRetryable matches on these texts, so rewording "Request
    /// aborted", "Malformed URL" or "Unsupported protocol" changes what is retried.
    /// </summary>
    private async Task RunAsync(MainThreadDispatcher main)
    {
        byte[]? body = null;
        WebRequestResult kind;
        string? err = null;
        long code = 0;
        try
        {
            using var timeoutCts = timeout > 0 ? new CancellationTokenSource(TimeSpan.FromSeconds(timeout)) : new CancellationTokenSource();
            // Either source stops the transfer; which one fired is worked out in the catch
            // clauses.
            using var linked = CancellationTokenSource.CreateLinkedTokenSource(_abort.Token, timeoutCts.Token);
            (body, code) = await Fetch(linked.Token).ConfigureAwait(false);
            // A status of 400 or above is an answer, not an exception, so the body is kept: 404
            // gives ProtocolError with "HTTP/1.1 404 NotFound".
            kind = code is >= 400 ? WebRequestResult.ProtocolError : WebRequestResult.Success;
            if (kind == WebRequestResult.ProtocolError) err = $"HTTP/1.1 {code} {(HttpStatusCode)code}";
            // The limit may run out just after the last read, when nothing is left to cancel; that
            // still counts as a time-out.
            if (timeoutCts.IsCancellationRequested) { kind = WebRequestResult.ConnectionError; err = "Request timeout"; }
        }
        catch (OperationCanceledException) when (_abort.IsCancellationRequested)
        {
            // The filter tests the abort token first, so a request both aborted and timed out is
            // reported as aborted.
            kind = WebRequestResult.ConnectionError; err = "Request aborted";
        }
        catch (OperationCanceledException)
        {
            kind = WebRequestResult.ConnectionError; err = "Request timeout";
        }
        catch (HttpRequestException e)
        {
            kind = WebRequestResult.ConnectionError; err = e.Message;
        }
        catch (FileNotFoundException e) { kind = WebRequestResult.ConnectionError; err = "Cannot connect to destination host: " + e.Message; code = 0; }
        catch (DirectoryNotFoundException e) { kind = WebRequestResult.ConnectionError; err = "Cannot connect to destination host: " + e.Message; code = 0; }
        catch (IOException e) { kind = WebRequestResult.DataProcessingError; err = e.Message; }
        catch (UnauthorizedAccessException e) { kind = WebRequestResult.ConnectionError; err = e.Message; }
        catch (UriFormatException e) { kind = WebRequestResult.ConnectionError; err = "Malformed URL: " + e.Message; }
        catch (NotSupportedException e) { kind = WebRequestResult.ConnectionError; err = "Unsupported protocol: " + e.Message; }
        main.Post(() => Finish(kind, err, code, body));
    }

    private async Task<(byte[]? body, long code)> Fetch(CancellationToken token)
    {
        if (IsRemote(url))
        {
            // Returns as soon as the headers are in, so the expected size is known and progress
            // can move while the body is read.
            using var response = await Http.GetAsync(url, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
            if (response.Content.Headers.ContentLength is { } len) Interlocked.Exchange(ref _expected, len);
            await using var stream = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
            var bytes = await ReadAll(stream, token).ConfigureAwait(false);
            return (bytes, (long)response.StatusCode);
        }
        var path = FilePath(url);
        await using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 81920, useAsync: true);
        Interlocked.Exchange(ref _expected, file.Length);
        // Files have no status, so a complete read reports 200 as a successful GET would.
        return (await ReadAll(file, token).ConfigureAwait(false), 200);
    }

    /// <summary>A local path from "file://" URLs or plain paths; anything else is not ours to read.</summary>
    internal static string FilePath(string url)
    {
        if (url.StartsWith("file:", StringComparison.OrdinalIgnoreCase)) return new Uri(url).LocalPath;
        if (url.Contains("://", StringComparison.Ordinal)) throw new NotSupportedException(url);
        return url;
    }

    private async Task<byte[]> ReadAll(Stream s, CancellationToken token)
    {
        using var ms = new MemoryStream();
        var buf = new byte[81920];
        int n;
        while ((n = await s.ReadAsync(buf, token).ConfigureAwait(false)) > 0)
        {
            ms.Write(buf, 0, n);
            // Interlocked because the main thread reads this counter through downloadedBytes and
            // downloadProgress during the transfer.
            Interlocked.Add(ref _received, n);
        }
        return ms.ToArray();
    }

    /// <summary>
    /// Runs on the main thread. The fields are set before the operation completes, so a completion
    /// handler sees the final state.
    /// </summary>
    private void Finish(WebRequestResult kind, string? err, long code, byte[]? body)
    {
        result = kind;
        error = err;
        responseCode = code;
        // A buffer disposed while the transfer ran stays empty, yet the request is still marked
        // done and its waiters are released.
        if (!downloadHandler.IsDisposed)
        {
            downloadHandler.Buffer = body;
            downloadHandler.isDone = true;
        }
        isDone = true;
        _operation?.Finish();
    }

    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        // Stops a running transfer; Finish still arrives later and completes the operation.
        if (!isDone) _abort.Cancel();
        if (disposeDownloadHandlerOnDispose) downloadHandler.Dispose();
    }

    public override string ToString() => $"GET {url}";
}

/// <summary>The running request; routines can wait on it.</summary>
public sealed class WebRequestAsyncOperation : AsyncOperation
{
    internal WebRequestAsyncOperation(WebRequest request) => webRequest = request;

    public WebRequest webRequest { get; }

    internal void Finish() => Complete();
}

/// <summary>The outcome of a failed request as providers report it.</summary>
public sealed record WebRequestFailure(string Error, long ResponseCode, WebRequestResult Result, string Method, string Url)
{
    public override string ToString() => $"{Method} {Url}: {Result} {ResponseCode}: {Error}";
}

public static class WebRequestUtilities
{
    /// <summary>False when missing, unfinished or successful; true with the failure for the three error kinds.</summary>
    public static bool RequestHasErrors(WebRequest? request, out WebRequestFailure? failure)
    {
        failure = null;
        // An unfinished request is not an error, so false alone does not mean success; check
        // isDone as well.
        if (request is null || !request.isDone) return false;
        switch (request.result)
        {
            case WebRequestResult.InProgress:
            case WebRequestResult.Success:
                return false;
            case WebRequestResult.ConnectionError:
            case WebRequestResult.ProtocolError:
            case WebRequestResult.DataProcessingError:
                failure = new WebRequestFailure(request.error ?? "", request.responseCode, request.result, request.method, request.url);
                return true;
            default:
                throw new InvalidOperationException($"Cannot determine whether the web request succeeded or not from result : {request.result}");
        }
    }

    /// <summary>
    /// Fragments looked for anywhere in the error text, ignoring case. "Malformed URL: ..." matches
    /// and is not retried, while "Request timeout" matches none and is. An empty or missing text
    /// counts as retryable.
    /// </summary>
    private static readonly string[] NotRetryable =
    [
        "Request aborted", "Unable to write data", "Malformed URL", "Out of memory", "Redirect limit exceeded",
        "Request has already been sent", "Unsupported protocol", "SSL", "certificate", "Invalid header", "Invalid method",
    ];

    /// <summary>Network and server faults (and time-outs) may be retried; faults of the request itself may not.</summary>
    public static bool IsRetryable(string? error)
        => string.IsNullOrEmpty(error) || !NotRetryable.Any(e => error.Contains(e, StringComparison.OrdinalIgnoreCase));
}
