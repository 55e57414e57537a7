namespace Bladebound.Engine;

/// <summary>
/// Where an asset comes from: its address, the id its provider understands (a file path, a URL, an entry
/// of a bundle), the provider's name, the asset kind the catalogue declares, provider data (bundle request
/// options) and the locations it needs first (the bundle an entry lives in).
/// </summary>
public sealed class ResourceLocation(string primaryKey, string internalId, string providerId, string kind,
    IReadOnlyList<ResourceLocation>? dependencies = null, object? data = null)
{
    public string PrimaryKey { get; } = primaryKey;
    public string InternalId { get; } = internalId;
    public string ProviderId { get; } = providerId;
    /// <summary>The catalogue's asset kind ("template", "config", "texture"...), or "bundle".</summary>
    public string Kind { get; } = kind;
    public IReadOnlyList<ResourceLocation> Dependencies { get; } = dependencies ?? Array.Empty<ResourceLocation>();
    public object? Data { get; } = data;
    /// <summary>The content file it was built from, for error messages.</summary>
    public string SourceFile { get; init; } = "";
    /// <summary>Why the catalogue's entry may not be loaded (a path leading out of the content folder), or null.</summary>
    public string? Refusal { get; init; }

    public override string ToString() => $"{PrimaryKey} ({ProviderId}: {InternalId})";
}

/// <summary>How a bundle is fetched, from its catalogue entry.</summary>
public sealed class BundleRequestOptions
{
    public uint Crc { get; set; }
    /// <summary>Seconds without new bytes before a request is aborted; 0 means no time-out watch.</summary>
    public int Timeout { get; set; }
    public int RetryCount { get; set; }
    public string Hash { get; set; } = "";
    public string BundleName { get; set; } = "";
    public long BundleSize { get; set; }
    public bool ClearOtherCachedVersionsWhenLoaded { get; set; }
    /// <summary>Read bundles on this machine through a web request (file://) rather than from disk.</summary>
    public bool UseWebRequestForLocalBundles { get; set; }

    /// <summary>Bytes still to download: the size, unless the bundle cache already holds this version.</summary>
    public long ComputeSize(ResourceLocation location, BundleCache cache)
        => Hash.Length > 0 && cache.IsVersionCached(BundleName, Hash) ? 0 : BundleSize;
}

/// <summary>Progress of the bytes behind an operation.</summary>
public readonly record struct DownloadStatus(long TotalBytes, long DownloadedBytes, bool IsDone)
{
    public float Percent => TotalBytes > 0 ? (float)DownloadedBytes / TotalBytes : IsDone ? 1f : 0f;
}
