using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// One provide request of an enciphered bundle: downloads the raw bytes through the loader's web-request
/// queue (with the catalogue's time-out and retries), deciphers them, checks them against the catalogue's
/// CRC and opens the bundle before it completes, so a bundle that cannot be opened fails its request with
/// the reason and leaves nothing behind: the next request downloads the file again. Opened bundles stay
/// in a static cache keyed by their address until <see cref="ClearLevelBundle"/> closes them, so a later
/// provide of the same address downloads again but neither deciphers nor opens again.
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

    /// <summary>
    /// Every bundle here is fetched by web request. A file on this machine becomes a file:/// address when the
    /// catalogue asks for local bundles to be read by web request; otherwise the request reads the path itself.
    /// </summary>
    private (LoadType, string) ResolveLoadType()
    {
        m_TransformedInternalId = m_ProvideHandle.TransformedInternalId;
        if (m_Options is null) return (LoadType.None, "");
        var path = m_TransformedInternalId;
        if (IsLocalPath(path))
            path = m_Options.UseWebRequestForLocalBundles ? new Uri(Path.GetFullPath(path)).AbsoluteUri : Path.GetFullPath(path);
        return (LoadType.Web, path);
    }

    private static bool IsLocalPath(string path)
        => !WebRequest.IsRemote(path) && !path.StartsWith("file:", StringComparison.OrdinalIgnoreCase)
           && !path.StartsWith("jar:", StringComparison.OrdinalIgnoreCase);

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
            if (Open() is { } reason)
            {
                Log.Error(reason);
                CompleteOnce(false, new InvalidDataException(reason));
                request.Dispose();
                return;
            }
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

    /// <summary>The opened bundle (opened when the download completed), or null when it could not be opened.</summary>
    public AssetBundle? GetAssetBundle()
    {
        if (m_AssetBundle is null && m_downloadHandler is not null) Open();
        return m_AssetBundle;
    }

    /// <summary>
    /// Takes the cached bundle of this address, or deciphers the downloaded bytes, checks them against the
    /// catalogue's CRC and opens them. Every level bundle is checked: a catalogue without a CRC for it is
    /// refused rather than taken as "no check". Returns why the bundle cannot be opened, or null; a bundle
    /// that fails is not cached. The download buffer is let go either way.
    /// </summary>
    private string? Open()
    {
        var bytes = m_downloadHandler?.data;
        try
        {
            if (m_bundlesCache.TryGetValue(m_bundleUrl, out var cached) && !cached.IsUnloaded)
            {
                m_AssetBundle = cached;
                return null;
            }
            m_bundlesCache.Remove(m_bundleUrl);
            var name = m_Options?.BundleName is { Length: > 0 } n ? n : m_bundleUrl;
            if (bytes is not { Length: > 0 }) return $"The level bundle '{name}' at {m_bundleUrl} is empty (0 bytes); it is not opened.";
            uint crc = m_Options?.Crc ?? 0;
            if (crc == 0) return $"The catalogue gives no CRC for the level bundle '{name}' ({m_bundleUrl}); level bundles are opened only after their check.";
            EncryptedBundleUtils.DecryptXOR(bytes);
            uint actual = AssetBundle.Crc32Of(bytes);
            if (actual != crc)
                return $"The level bundle '{name}' at {m_bundleUrl} fails its CRC check (the catalogue gives {crc}, the file {actual}): it was changed or damaged; it is not opened.";
            m_AssetBundle = AssetBundle.LoadFromMemory(bytes, crc);
            if (m_AssetBundle is null) return $"The level bundle '{name}' at {m_bundleUrl} passed its CRC check but is not a bundle; it is not opened.";
            m_bundlesCache[m_bundleUrl] = m_AssetBundle;
            return null;
        }
        finally
        {
            m_downloadHandler?.Dispose();
            m_downloadHandler = null;
        }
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
