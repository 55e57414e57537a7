using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// One provide request of an enciphered bundle: downloads the raw bytes through the loader's web-request
/// queue (with the catalogue's time-out and retries), completes with itself, and deciphers and opens the
/// bundle on the first <see cref="GetAssetBundle"/>. Opened bundles stay in a static cache keyed by their
/// address until <see cref="ClearLevelBundle"/> closes them, so a later provide of the same address
/// downloads again but neither deciphers nor opens again.
/// </summary>
public sealed class EncryptedBundleResource : IAssetBundleResource, IUpdateReceiver
{
    public enum LoadType { None = 0, Local = 1, Web = 2 }

    /// <summary>Frames without new bytes that must pass, beside the time-out, before a request is aborted.</summary>
    private const int TimeoutFrames = 5;

    private static readonly Dictionary<string, AssetBundle> m_bundlesCache = new(StringComparer.Ordinal);

    private string m_bundleUrl = "";
    private AssetBundle? m_AssetBundle;
    private DownloadBuffer? m_downloadHandler;
    private WebRequest? m_Request;
    private WebRequestAsyncOperation? m_RequestOperation;
    private WebRequestQueueOperation? m_WebRequestQueueOperation;
    private ProvideHandle m_ProvideHandle = null!;
    private BundleRequestOptions? m_Options;
    private bool m_WebRequestCompletedCallbackCalled;
    private int m_Retries;
    private long m_BytesToDownload = -1;
    private long m_DownloadedBytes;
    private bool m_Completed;
    private string m_TransformedInternalId = "";
    private ulong m_LastDownloadedByteCount;
    private float m_TimeoutTimer;
    private int m_TimeoutOverFrames;
    private bool m_RegisteredForUpdates;

    public int Retries => m_Retries;

    /// <summary>Addresses of the bundles now open in the cache, in cache order.</summary>
    public static IReadOnlyCollection<string> CachedAddresses => m_bundlesCache.Keys;

    public void Start(ProvideHandle handle)
    {
        m_AssetBundle = null;
        m_Retries = 0;
        m_downloadHandler = null;
        m_Request = null;
        m_RequestOperation = null;
        m_ProvideHandle = handle;
        m_Completed = false;
        m_Options = handle.Location.Data as BundleRequestOptions;
        m_BytesToDownload = -1;
        handle.SetProgressCallback(() => m_Request is { IsDisposed: false } r ? r.downloadProgress : m_Completed ? 1f : 0f);
        handle.SetDownloadProgressCallbacks(GetDownloadStatus);
        handle.SetWaitForCompletionCallback(WaitForCompletionHandler);
        BeginOperation();
    }

    private void BeginOperation()
    {
        m_DownloadedBytes = 0;
        var (type, path) = ResolveLoadType();
        if (type == LoadType.None)
        {
            m_Completed = true;
            m_ProvideHandle.Complete<EncryptedBundleResource?>(null, false,
                new InvalidOperationException($"Invalid path in AssetBundleProvider: '{m_TransformedInternalId}'."));
            return;
        }
        var request = WebRequest.Get(path);
        request.disposeDownloadHandlerOnDispose = false;
        m_Request = request;
        m_WebRequestCompletedCallbackCalled = false;
        m_WebRequestQueueOperation = m_ProvideHandle.Loader.WebRequests.QueueRequest(request);
        if (m_WebRequestQueueOperation.IsDone) BeginWebRequestOperation(m_WebRequestQueueOperation.Result!);
        else m_WebRequestQueueOperation.OnComplete = BeginWebRequestOperation;
    }

    /// <summary>Every bundle here is fetched by web request; a file on this machine becomes a file:/// address.</summary>
    private (LoadType, string) ResolveLoadType()
    {
        m_TransformedInternalId = m_ProvideHandle.TransformedInternalId;
        if (m_Options is null) return (LoadType.None, "");
        var path = m_TransformedInternalId;
        if (!WebRequest.IsRemote(path) && !path.StartsWith("file:", StringComparison.OrdinalIgnoreCase)
            && !path.StartsWith("jar:", StringComparison.OrdinalIgnoreCase))
            path = new Uri(Path.GetFullPath(path)).AbsoluteUri;
        return (LoadType.Web, path);
    }

    private void BeginWebRequestOperation(WebRequestAsyncOperation op)
    {
        m_RequestOperation = op;
        m_LastDownloadedByteCount = 0;
        m_TimeoutTimer = 0;
        m_TimeoutOverFrames = 0;
        if (op.isDone)
        {
            WebRequestOperationCompleted(op);
            return;
        }
        if (m_Options is { Timeout: > 0 })
        {
            m_ProvideHandle.Loader.AddUpdateReceiver(this);
            m_RegisteredForUpdates = true;
        }
        op.completed += WebRequestOperationCompleted;
    }

    /// <summary>Aborts a request that received no bytes for the time-out (real time) and more than five frames.</summary>
    public void Update(float unscaledDeltaTime)
    {
        if (m_Request is not { isDone: false, IsDisposed: false } request || m_Options is null) return;
        var now = request.downloadedBytes;
        if (now != m_LastDownloadedByteCount)
        {
            m_LastDownloadedByteCount = now;
            m_TimeoutTimer = 0;
            m_TimeoutOverFrames = 0;
            return;
        }
        m_TimeoutTimer += unscaledDeltaTime;
        if (m_TimeoutTimer >= m_Options.Timeout && m_TimeoutOverFrames > TimeoutFrames) request.Abort();
        m_TimeoutOverFrames++;
    }

    private bool TimedOut => m_Options is { Timeout: > 0 } o && m_TimeoutTimer >= o.Timeout && m_TimeoutOverFrames > TimeoutFrames;

    private void WebRequestOperationCompleted(AsyncOperation done)
    {
        if (m_WebRequestCompletedCallbackCalled) return;
        m_WebRequestCompletedCallbackCalled = true;
        // Unregister whenever the watch was registered, whatever the time-out's size.
        if (m_RegisteredForUpdates)
        {
            m_ProvideHandle.Loader.RemoveUpdateReceiver(this);
            m_RegisteredForUpdates = false;
        }
        var request = (done as WebRequestAsyncOperation)?.webRequest ?? m_Request;
        if (request is not null && !WebRequestUtilities.RequestHasErrors(request, out var ok) && ok is null)
        {
            m_bundleUrl = request.url;
            m_downloadHandler = request.downloadHandler;
            m_DownloadedBytes = (long)request.downloadedBytes;
            CompleteOnce(true, null);
            if (m_Options is { Hash.Length: > 0, ClearOtherCachedVersionsWhenLoaded: true })
                m_ProvideHandle.Loader.BundleCache.ClearOtherCachedVersions(m_Options.BundleName, m_Options.Hash);
            request.Dispose();
            return;
        }
        Failed(request);
    }

    private void Failed(WebRequest? request)
    {
        if (request is null)
        {
            m_bundleUrl = "";
            m_downloadHandler = null;
        }
        WebRequestUtilities.RequestHasErrors(request, out var failure);
        failure ??= new WebRequestFailure("", 0, WebRequestResult.ConnectionError, "GET", request?.url ?? m_TransformedInternalId);
        if (TimedOut) failure = failure with { Error = "Request timeout" };
        request?.downloadHandler.Dispose();
        int max = m_Options?.RetryCount ?? 0;
        var message = $"Web request failed, retrying ({m_Retries}/{max})...\n{failure}";

        if (m_Options is { Hash.Length: > 0 } o && m_ProvideHandle.Loader.BundleCache.IsVersionCached(o.BundleName, o.Hash))
        {
            message = $"Web request failed to load from cache. The cached AssetBundle will be cleared from the cache and re-downloaded. Retrying...\n{failure}";
            m_ProvideHandle.Loader.BundleCache.ClearCachedVersion(o.BundleName, o.Hash);
            if (o.RetryCount == 0 && m_Retries == 0)
            {
                Log.Warning(message);
                BeginOperation();
                m_Retries++;
                request?.Dispose();
                return;
            }
        }
        if (m_Retries < max && WebRequestUtilities.IsRetryable(failure.Error))
        {
            m_Retries++;
            Log.Warning(message);
            BeginOperation();
            request?.Dispose();
            return;
        }
        CompleteOnce(false, new WebRequestException("Unable to load asset bundle from : " + (request?.url ?? m_TransformedInternalId), failure));
        request?.Dispose();
    }

    private void CompleteOnce(bool success, Exception? error)
    {
        if (m_Completed) return;
        m_Completed = true;
        m_ProvideHandle.Complete(success ? this : null, success, error);
    }

    /// <summary>
    /// The opened bundle. The first call takes the cached bundle of this address, or deciphers the
    /// downloaded bytes and opens them with the catalogue's CRC; a bundle that fails to open is not cached.
    /// </summary>
    public AssetBundle? GetAssetBundle()
    {
        if (m_AssetBundle is not null) return m_AssetBundle;
        if (m_downloadHandler?.data is not { Length: > 0 } bytes) return null;
        if (m_bundlesCache.TryGetValue(m_bundleUrl, out var cached) && !cached.IsUnloaded)
        {
            m_AssetBundle = cached;
        }
        else
        {
            m_bundlesCache.Remove(m_bundleUrl);
            EncryptedBundleUtils.DecryptXOR(bytes);
            m_AssetBundle = AssetBundle.LoadFromMemory(bytes, m_Options?.Crc ?? 0);
            if (m_AssetBundle is not null) m_bundlesCache[m_bundleUrl] = m_AssetBundle;
            else Log.Error($"The enciphered bundle from {m_bundleUrl} did not open (CRC mismatch or not a bundle).");
        }
        m_downloadHandler.Dispose();
        m_downloadHandler = null;
        return m_AssetBundle;
    }

    /// <summary>
    /// Closes the first cached bundle whose file name (without extension) ends with the name, with every
    /// asset loaded from it. At most one per call; nothing when none matches.
    /// </summary>
    public static void ClearLevelBundle(string levelName)
    {
        ArgumentNullException.ThrowIfNull(levelName);
        string? selected = null;
        foreach (var key in m_bundlesCache.Keys)
        {
            if (FileNameOf(key).EndsWith(levelName, StringComparison.Ordinal))
            {
                selected = key;
                break;
            }
        }
        if (selected is null) return;
        m_bundlesCache[selected].Unload(true);
        m_bundlesCache.Remove(selected);
    }

    private static string FileNameOf(string address)
    {
        var path = address;
        int query = path.IndexOfAny(['?', '#']);
        if (query >= 0) path = path[..query];
        return Path.GetFileNameWithoutExtension(path);
    }

    /// <summary>Closes every cached bundle (a fresh run in tests).</summary>
    internal static void ClearCache()
    {
        foreach (var b in m_bundlesCache.Values) b.Unload(true);
        m_bundlesCache.Clear();
    }

    private DownloadStatus GetDownloadStatus()
    {
        if (m_Options is null) return default;
        if (m_BytesToDownload == -1) m_BytesToDownload = m_Options.ComputeSize(m_ProvideHandle.Location, m_ProvideHandle.Loader.BundleCache);
        if (m_BytesToDownload > 0 && m_Request is { IsDisposed: false } r && r.error is null)
            m_DownloadedBytes = (long)r.downloadedBytes;
        bool done = m_Completed || (m_Request is { IsDisposed: false } q && q.downloadProgress >= 1f);
        return new DownloadStatus(m_BytesToDownload, Math.Min(m_DownloadedBytes, Math.Max(m_BytesToDownload, m_DownloadedBytes)), done);
    }

    /// <summary>The synchronous path: the game never takes it; it sleeps the main thread in 1 ms steps.</summary>
    private bool WaitForCompletionHandler()
    {
        if (m_RequestOperation is null && m_WebRequestQueueOperation is { IsDone: false } queued)
        {
            queued.StartNow();
            while (!queued.IsDone) Thread.Sleep(1);
        }
        while (m_Request is { isDone: false }) Thread.Sleep(1);
        if (!m_WebRequestCompletedCallbackCalled && m_RequestOperation is { } op)
        {
            op.completed -= WebRequestOperationCompleted;
            WebRequestOperationCompleted(op);
        }
        GetAssetBundle();
        if (m_Completed) return true;
        if (m_Request is { isDone: false }) return false;
        CompleteOnce(m_AssetBundle is not null, m_AssetBundle is null ? new InvalidDataException("The bundle did not open.") : null);
        return true;
    }
}
