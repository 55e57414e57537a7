using System.Text.Json;

namespace Bladebound.Engine;

/// <summary>
/// The catalogue the content build writes: every address with its kind and where it lives (a loose file,
/// or an entry of a bundle), and every bundle with its provider and request options.
/// </summary>
public sealed class Catalogue
{
    public const string FileName = "catalogue.json";
    internal static readonly JsonSerializerOptions Json = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        WriteIndented = true,
        DefaultIgnoreCondition = System.Text.Json.Serialization.JsonIgnoreCondition.WhenWritingNull,
    };

    public int Version { get; set; } = 1;
    public List<CatalogueBundle> Bundles { get; set; } = new();
    public List<CatalogueAsset> Assets { get; set; } = new();

    public static Catalogue Parse(byte[] json) => JsonSerializer.Deserialize<Catalogue>(json, Json) ?? new Catalogue();
    public byte[] ToJson() => JsonSerializer.SerializeToUtf8Bytes(this, Json);

    /// <summary>Locations by address; relative files resolve against <paramref name="baseLocation"/> (a folder or URL).</summary>
    public Dictionary<string, ResourceLocation> ToLocations(string baseLocation)
    {
        var bundles = new Dictionary<string, ResourceLocation>(StringComparer.Ordinal);
        foreach (var b in Bundles)
        {
            var options = new BundleRequestOptions
            {
                Crc = b.Crc, Timeout = b.Timeout, RetryCount = b.RetryCount, Hash = b.Hash ?? "", BundleName = b.Name,
                BundleSize = b.Size, ClearOtherCachedVersionsWhenLoaded = b.ClearOtherCachedVersions,
                UseWebRequestForLocalBundles = b.UseWebRequestForLocal,
            };
            bundles[b.Name] = new ResourceLocation(b.Name, Resolve(baseLocation, b.File), b.Provider ?? AssetBundleProvider.Id, "bundle", null, options)
            { SourceFile = b.File };
        }
        var map = new Dictionary<string, ResourceLocation>(StringComparer.Ordinal);
        foreach (var a in Assets)
        {
            if (a.Bundle is { } bn)
            {
                if (!bundles.TryGetValue(bn, out var bl)) { Log.Error($"Catalogue: \"{a.Address}\" names a bundle '{bn}' that is not listed; skipped."); continue; }
                map[a.Address] = new ResourceLocation(a.Address, a.Entry ?? a.Source ?? a.Address, a.Provider ?? BundledAssetProvider.Id, a.Kind, [bl])
                { SourceFile = a.Source ?? a.Entry ?? a.Address };
            }
            else if (a.File is { } f)
                map[a.Address] = new ResourceLocation(a.Address, Resolve(baseLocation, f), a.Provider ?? FileProvider.Id, a.Kind) { SourceFile = a.Source ?? f };
            else Log.Error($"Catalogue: \"{a.Address}\" has neither a file nor a bundle; skipped.");
        }
        return map;
    }

    internal static string Resolve(string baseLocation, string file)
    {
        if (WebRequest.IsRemote(file) || file.StartsWith("file:", StringComparison.OrdinalIgnoreCase) || Path.IsPathRooted(file)) return file;
        if (WebRequest.IsRemote(baseLocation)) return baseLocation.TrimEnd('/') + "/" + file.Replace('\\', '/');
        return Path.GetFullPath(Path.Combine(baseLocation, file));
    }
}

public sealed class CatalogueBundle
{
    public string Name { get; set; } = "";
    public string File { get; set; } = "";
    public string? Provider { get; set; }
    public uint Crc { get; set; }
    public string? Hash { get; set; }
    public long Size { get; set; }
    public int Timeout { get; set; }
    public int RetryCount { get; set; }
    public bool ClearOtherCachedVersions { get; set; }
    public bool UseWebRequestForLocal { get; set; }
}

public sealed class CatalogueAsset
{
    public string Address { get; set; } = "";
    public string Kind { get; set; } = "";
    /// <summary>A loose file, relative to the catalogue.</summary>
    public string? File { get; set; }
    public string? Bundle { get; set; }
    public string? Entry { get; set; }
    public string? Provider { get; set; }
    /// <summary>The content file it was built from.</summary>
    public string? Source { get; set; }
}
