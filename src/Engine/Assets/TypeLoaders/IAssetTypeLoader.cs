namespace Bladebound.Engine;

/// <summary>
/// Turns the bytes of one asset kind into its object. Systems add loaders for their own kinds (sprite
/// sheets, skeletons, audio clips, animator controllers); a loader is chosen by the catalogue's declared
/// kind, else by file extension, and must accept the requested type.
/// </summary>
public interface IAssetTypeLoader
{
    /// <summary>The kind the catalogue declares for such files ("template", "texture"...).</summary>
    string Kind { get; }
    /// <summary>Extensions (with the dot, lower case; compound ones like ".template.json" allowed).</summary>
    IReadOnlyList<string> Extensions { get; }
    bool CanLoad(Type requested);
    /// <summary>Loads; answers with <see cref="AssetLoadContext.Complete"/> or <see cref="AssetLoadContext.Fail"/>, now or later.</summary>
    void Load(AssetLoadContext context);
}

/// <summary>One asset being turned from bytes into an object, with a way to load what it needs first.</summary>
public sealed class AssetLoadContext
{
    private readonly AssetOperation _op;
    private bool _answered;

    internal AssetLoadContext(AssetOperation op, AssetLoader loader, byte[] bytes, string? sourcePath, IReadOnlyList<string> chain)
    {
        _op = op;
        Loader = loader;
        Bytes = bytes;
        SourcePath = sourcePath;
        Chain = chain;
    }

    public AssetLoader Loader { get; }
    public string Address => _op.Location.PrimaryKey;
    public ResourceLocation Location => _op.Location;
    public Type RequestedType => _op.RequestedType;
    public byte[] Bytes { get; }
    /// <summary>The file on disk, for loose files (the host reads pictures and sounds from there).</summary>
    public string? SourcePath { get; }
    /// <summary>The content file name errors should show.</summary>
    public string File => Location.SourceFile.Length > 0 ? Location.SourceFile : Location.InternalId;
    /// <summary>Addresses being loaded above this one (to catch a template that contains itself).</summary>
    public IReadOnlyList<string> Chain { get; }

    /// <summary>Loads something this asset needs; it stays loaded until this asset is released.</summary>
    public AssetHandle<T> LoadDependency<T>(string address) => (AssetHandle<T>)LoadDependency(address, typeof(T));

    public AssetHandle LoadDependency(string address, Type type)
    {
        var h = Loader.LoadInternal(address, type, Chain.Append(Address).ToArray());
        _op.OwnedHandles.Add(h);
        return h;
    }

    public void Complete(object result)
    {
        if (_answered) return;
        _answered = true;
        _op.ProviderComplete(result, true, null);
    }

    public void Fail(Exception error)
    {
        if (_answered) return;
        _answered = true;
        _op.ProviderComplete(null, false, error);
    }
}

/// <summary>The type loaders of one asset loader; the last one registered for a kind wins.</summary>
public sealed class AssetTypeLoaderRegistry
{
    private readonly List<IAssetTypeLoader> _loaders = new();

    public void Register(IAssetTypeLoader loader) => _loaders.Insert(0, loader);

    public IReadOnlyList<IAssetTypeLoader> All => _loaders;

    public IAssetTypeLoader? Find(string kind, string path, Type requested)
    {
        foreach (var l in _loaders)
            if (l.Kind == kind && l.CanLoad(requested)) return l;
        var lower = path.ToLowerInvariant();
        // Longest extension first, so ".template.json" beats ".json".
        IAssetTypeLoader? best = null;
        int bestLength = 0;
        foreach (var l in _loaders)
            foreach (var e in l.Extensions)
                if (lower.EndsWith(e, StringComparison.Ordinal) && e.Length > bestLength && l.CanLoad(requested)) { best = l; bestLength = e.Length; }
        return best;
    }

    /// <summary>The kind a file has by its extension, for the content build.</summary>
    public string KindOf(string path)
    {
        var lower = path.ToLowerInvariant();
        string kind = "bytes";
        int bestLength = 0;
        foreach (var l in _loaders)
            foreach (var e in l.Extensions)
                if (lower.EndsWith(e, StringComparison.Ordinal) && e.Length > bestLength) { kind = l.Kind; bestLength = e.Length; }
        return kind;
    }
}
