namespace Bladebound.Engine;

/// <summary>Provides assets of some locations; the catalogue names the provider of each location.</summary>
public interface IResourceProvider
{
    string ProviderId { get; }
    void Provide(ProvideHandle handle);
    /// <summary>Called when the last handle to what this provider gave is released.</summary>
    void Release(ResourceLocation location, object? asset);
}

/// <summary>Called every frame, with the real time since the last frame, while registered with the loader.</summary>
public interface IUpdateReceiver
{
    void Update(float unscaledDeltaTime);
}

/// <summary>
/// What a provider gets for one request, and how it answers: <see cref="Complete{T}"/> once, with progress,
/// download status and a synchronous wait offered through callbacks.
/// </summary>
public sealed class ProvideHandle
{
    private readonly AssetOperation _op;

    internal ProvideHandle(AssetOperation op, AssetLoader loader)
    {
        _op = op;
        Loader = loader;
    }

    public AssetLoader Loader { get; }
    public ResourceLocation Location => _op.Location;
    public Type Type => _op.RequestedType;
    /// <summary>Results of the location's dependencies, in order (a bundle resource for an entry of a bundle).</summary>
    public IReadOnlyList<object?> DependencyResults => _op.DependencyResults;
    /// <summary>The location's id after the loader's address transform.</summary>
    public string TransformedInternalId => Loader.TransformInternalId(Location);

    public void Complete<T>(T result, bool success, Exception? exception) => _op.ProviderComplete(result, success, exception);

    /// <summary>Hands the asset's bytes to the type loader for its kind, which completes this request.</summary>
    public void CompleteFromBytes(byte[] bytes, string? sourcePath, AssetBundle? from = null)
        => Loader.RunTypeLoader(_op, bytes, sourcePath, from);

    public void SetProgressCallback(Func<float> progress) => _op.ProgressCallback = progress;
    public void SetDownloadProgressCallbacks(Func<DownloadStatus> status) => _op.DownloadCallback = status;
    /// <summary>Runs when a caller waits synchronously; true once the provider has completed.</summary>
    public void SetWaitForCompletionCallback(Func<bool> wait) => _op.WaitCallback = wait;
}
