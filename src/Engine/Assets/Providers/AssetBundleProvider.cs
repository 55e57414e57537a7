/*
 * Fetches a bundle through a web request and opens it, trying again where the catalogue allows.
 * The provider keeps no state: each request gets its own AssetBundleResource, whose Start leads to
 * BeginOperation, then to BeginWebRequest once the queue has started the request, then to
 * OnWebRequestDone. That last step opens the bundle, returns to BeginOperation for another
 * attempt, or answers the handle with the failure. When a time-out is set, the loader's Update
 * calls watch the byte count and abort a stalled attempt.
 */
namespace Bladebound.Engine;

/// <summary>What a bundle provider gives: the resource an entry of the bundle is read from.</summary>
public interface IAssetBundleResource
{
    AssetBundle? GetAssetBundle();
}

/// <summary>
/// The standard bundle provider: fetches the bundle's bytes with a web request through the loader's queue
/// (file:// for bundles on this machine), with the catalogue's time-out and retries, and opens it with its
/// CRC. Derived providers (an enciphered one) override <see cref="Provide"/> or <see cref="CreateResource"/>.
/// </summary>
public class AssetBundleProvider : IResourceProvider
{
    public const string Id = "AssetBundleProvider";

    public virtual string ProviderId => Id;

    public virtual void Provide(ProvideHandle handle) => CreateResource().Start(handle);

    protected virtual AssetBundleResource CreateResource() => new();

    public virtual void Release(ResourceLocation location, object? asset)
    {
        if (asset is AssetBundleResource r) r.Unload();
    }
}

/// <summary>One provide request of a bundle: download (queued, watched, retried) and open.</summary>
public class AssetBundleResource : IAssetBundleResource, IUpdateReceiver
{
    private ProvideHandle _handle = null!;
    private BundleRequestOptions? _options;
    private WebRequest? _request;
    private WebRequestQueueOperation? _queued;
    private AssetBundle? _bundle;
    private string _path = "";
    private int _retries;
    /// <summary>
    /// Belongs to one attempt: BeginOperation clears it so a retry's end is handled, while a second
    /// report of the same attempt is dropped. _completed, in contrast, covers the whole request.
    /// </summary>
    private bool _completedCalled;
    private ulong _lastBytes;
    private float _timeoutTimer;
    private int _timeoutFrames;
    private bool _completed;

    public int Retries => _retries;
    protected BundleRequestOptions? Options => _options;
    protected ProvideHandle Handle => _handle;

    public void Start(ProvideHandle handle)
    {
        _handle = handle;
        // Data of another type leaves the options null, which means no time-out watch, no retries,
        // a CRC of 0 and a default download status.
        _options = handle.Location.Data as BundleRequestOptions;
        _retries = 0;
        handle.SetProgressCallback(() => _request?.downloadProgress ?? 0f);
        handle.SetDownloadProgressCallbacks(DownloadStatus);
        handle.SetWaitForCompletionCallback(WaitForCompletion);
        BeginOperation();
    }

    public AssetBundle? GetAssetBundle() => _bundle;

    private void BeginOperation()
    {
        _path = _handle.TransformedInternalId;
        var url = WebRequest.IsRemote(_path) || _path.StartsWith("file:", StringComparison.OrdinalIgnoreCase)
            ? _path : new Uri(Path.GetFullPath(_path)).AbsoluteUri;
        _request = WebRequest.Get(url);
        _request.disposeDownloadHandlerOnDispose = false;
        _completedCalled = false;
        _queued = _handle.Loader.WebRequests.QueueRequest(_request);
        // The queue may have started the request already; there is then no later start to wait
        // for, so the next step runs here.
        if (_queued.IsDone) BeginWebRequest(_queued.Result!);
        else _queued.OnComplete = BeginWebRequest;
    }

    private void BeginWebRequest(WebRequestAsyncOperation op)
    {
        _lastBytes = 0;
        _timeoutTimer = 0;
        _timeoutFrames = 0;
        if (op.isDone) { OnWebRequestDone(op); return; }
        if (_options is { Timeout: > 0 }) _handle.Loader.AddUpdateReceiver(this);
        op.completed += OnWebRequestDone;
    }

    /// <summary>Aborts a request that received no bytes for the time-out (real time, and more than 5 frames).</summary>
    public void Update(float unscaledDeltaTime)
    {
        if (_request is null || _request.isDone || _options is null) return;
        var now = _request.downloadedBytes;
        if (now != _lastBytes)
        {
            _lastBytes = now;
            _timeoutTimer = 0;
            _timeoutFrames = 0;
            return;
        }
        _timeoutTimer += unscaledDeltaTime;
        // The frame counter is raised after this test, so the seventh quiet frame in a row is the
        // earliest that can abort. One very long frame therefore cannot use up the time-out by
        // itself.
        if (_timeoutTimer >= _options.Timeout && _timeoutFrames > 5) _request.Abort();
        _timeoutFrames++;
    }

    /// <summary>
    /// Repeats Update's test on the counters the attempt left behind, so an abort for silence is
    /// reported as a time-out instead of by the request's own error.
    /// </summary>
    private bool TimedOut => _options is { Timeout: > 0 } o && _timeoutTimer >= o.Timeout && _timeoutFrames > 5;

    private void OnWebRequestDone(AsyncOperation done)
    {
        if (_completedCalled) return;
        _completedCalled = true;
        _handle.Loader.RemoveUpdateReceiver(this);
        var req = ((WebRequestAsyncOperation)done).webRequest;
        if (!WebRequestUtilities.RequestHasErrors(req, out var failure))
        {
            var bytes = req.downloadHandler.data ?? Array.Empty<byte>();
            req.Dispose();
            _bundle = OpenBundle(bytes, _options?.Crc ?? 0);
            if (_bundle is null)
            {
                Complete(false, new InvalidDataException($"The bundle from {_path} did not open (CRC mismatch or not a bundle)."));
                return;
            }
            // Runs after the bundle has opened, so bytes that fail to open leave the other cached
            // versions in place.
            if (_options is { Hash.Length: > 0, ClearOtherCachedVersionsWhenLoaded: true })
                _handle.Loader.BundleCache.ClearOtherCachedVersions(_options.BundleName, _options.Hash);
            Complete(true, null);
            return;
        }
        var error = TimedOut ? "Request timeout" : failure!.Error;
        req.downloadHandler.Dispose();
        req.Dispose();
        int max = _options?.RetryCount ?? 0;
        // With a RetryCount of 2, attempts run with _retries at 0, 1 and 2, so three requests at
        // most. The warning logs the count before it is raised, so the first retry reads 0/2.
        if (_retries < max && WebRequestUtilities.IsRetryable(error))
        {
            Log.Warning($"Web request failed, retrying ({_retries}/{max})...\n{failure! with { Error = error }}");
            _retries++;
            BeginOperation();
            return;
        }
        Complete(false, new WebRequestException($"Unable to load asset bundle from : {_path}", failure! with { Error = error }));
    }

    /// <summary>Opens the downloaded bytes; an enciphered provider deciphers them first.</summary>
    protected virtual AssetBundle? OpenBundle(byte[] bytes, uint crc) => AssetBundle.LoadFromMemory(bytes, crc);

    private void Complete(bool success, Exception? e)
    {
        if (_completed) return;
        _completed = true;
        // The resource itself is the result, which lets entries of the bundle find it among their
        // dependency results.
        _handle.Complete(success ? this : null, success, e);
    }

    private DownloadStatus DownloadStatus()
    {
        if (_options is null) return default;
        long total = _options.ComputeSize(_handle.Location, _handle.Loader.BundleCache);
        // A disposed request is not asked for its bytes: the count is then the full total once
        // completed, and 0 before that.
        long got = _request is { IsDisposed: false } r ? (long)r.downloadedBytes : _completed ? total : 0;
        return new DownloadStatus(total, Math.Min(got, Math.Max(total, got)), _completed);
    }

    private bool WaitForCompletion()
    {
        // Starts a request still waiting in the queue, then reports whether the handle has been
        // answered; there is no waiting loop here.
        if (_queued is { IsDone: false } q) q.StartNow();
        return _completed;
    }

    public void Unload()
    {
        _bundle?.Unload(true);
        _bundle = null;
    }
}

/// <summary>A failed web request, with its outcome.</summary>
public sealed class WebRequestException(string message, WebRequestFailure failure) : Exception(message + "\n" + failure)
{
    public WebRequestFailure Failure { get; } = failure;
}
