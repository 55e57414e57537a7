/*
 * Gives assets from two sources, loose files and entries of an open bundle, and leaves turning
 * bytes into objects to CompleteFromBytes. The file provider makes a single request through the
 * loader's queue, without retries, and answers when it ends. The bundle provider has its bytes at
 * hand within Provide, because the bundle is a dependency loaded beforehand. Failures they detect
 * go to the handle as exceptions naming the asset's key.
 */
namespace Bladebound.Engine;

/// <summary>Loose files (on disk or on a server): fetched by web request, then turned into their object by the type loader.</summary>
public sealed class FileProvider : IResourceProvider
{
    public const string Id = "FileProvider";
    public string ProviderId => Id;

    public void Provide(ProvideHandle handle)
    {
        var path = handle.TransformedInternalId;
        bool remote = WebRequest.IsRemote(path);
        var url = remote || path.StartsWith("file:", StringComparison.OrdinalIgnoreCase) ? path : new Uri(Path.GetFullPath(path)).AbsoluteUri;
        var request = WebRequest.Get(url);
        handle.SetProgressCallback(() => request.downloadProgress);
        var queued = handle.Loader.WebRequests.QueueRequest(request);
        // Returns false in every case: it can start a queued request, while completion is reported
        // through the handle.
        handle.SetWaitForCompletionCallback(() => { if (!queued.IsDone) queued.StartNow(); return false; });
        void OnStarted(WebRequestAsyncOperation op) => op.completed += _ =>
        {
            if (WebRequestUtilities.RequestHasErrors(request, out var failure))
                handle.Complete<object?>(null, false, new WebRequestException($"Unable to read \"{handle.Location.PrimaryKey}\" from {path}", failure!));
            else
                handle.CompleteFromBytes(request.downloadHandler.data ?? Array.Empty<byte>(), remote ? null : WebRequest.FilePath(url));
            // Comes after both branches, since the bytes are read through the request's download
            // handler.
            request.Dispose();
        };
        if (queued.IsDone) OnStarted(queued.Result!);
        else queued.OnComplete = OnStarted;
    }

    public void Release(ResourceLocation location, object? asset)
    {
        // A template may hold a built prototype, which Unload destroys; other kinds of asset are
        // left alone here.
        if (asset is TemplateAsset t) t.Unload();
    }
}

/// <summary>Entries of a bundle: the bundle is the location's dependency; the entry's bytes go to the type loader.</summary>
public sealed class BundledAssetProvider : IResourceProvider
{
    public const string Id = "BundledAssetProvider";
    public string ProviderId => Id;

    public void Provide(ProvideHandle handle)
    {
        // Found by interface, so the resource of a derived bundle provider serves as well as the
        // standard one.
        var resource = handle.DependencyResults.OfType<IAssetBundleResource>().FirstOrDefault();
        var bundle = resource?.GetAssetBundle();
        if (bundle is null || bundle.IsUnloaded)
        {
            handle.Complete<object?>(null, false, new InvalidOperationException($"The bundle of \"{handle.Location.PrimaryKey}\" is not open."));
            return;
        }
        var entry = handle.Location.InternalId;
        if (!bundle.Contains(entry))
        {
            handle.Complete<object?>(null, false, new FileNotFoundException($"Bundle '{bundle.name}' has no entry '{entry}' for \"{handle.Location.PrimaryKey}\"."));
            return;
        }
        handle.CompleteFromBytes(bundle.ReadEntry(entry), null, bundle);
    }

    public void Release(ResourceLocation location, object? asset)
    {
        if (asset is TemplateAsset t) t.Unload();
    }
}
