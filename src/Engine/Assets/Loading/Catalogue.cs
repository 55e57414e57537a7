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
            { SourceFile = b.File, Refusal = Outside(baseLocation, b.File, $"bundle '{b.Name}'") };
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
                map[a.Address] = new ResourceLocation(a.Address, Resolve(baseLocation, f), a.Provider ?? FileProvider.Id, a.Kind)
                { SourceFile = a.Source ?? f, Refusal = Outside(baseLocation, f, $"\"{a.Address}\"") };
            else Log.Error($"Catalogue: \"{a.Address}\" has neither a file nor a bundle; skipped.");
        }
        return map;
    }

    /// <summary>
    /// Why a catalogue's file may not be read, or null. Files on this machine must lie inside the catalogue's
    /// folder (a catalogue is data and must not lead the game to read elsewhere); a remote catalogue's
    /// relative files must not climb out of its folder. Full remote addresses are the catalogue's own choice.
    /// </summary>
    internal static string? Outside(string baseLocation, string file, string what)
    {
        if (WebRequest.IsRemote(file)) return null;
        if (WebRequest.IsRemote(baseLocation))
        {
            if (file.StartsWith("file:", StringComparison.OrdinalIgnoreCase) || Path.IsPathRooted(file) || file.Replace('\\', '/').Split('/').Contains(".."))
                return $"Catalogue: {what} names the file \"{file}\", outside the content at {baseLocation}; it is not loaded.";
            return null;
        }
        string full;
        try { full = file.StartsWith("file:", StringComparison.OrdinalIgnoreCase) ? new Uri(file).LocalPath : Path.GetFullPath(Path.Combine(baseLocation, file)); }
        catch (Exception e) when (e is UriFormatException or ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"Catalogue: {what} names the file \"{file}\", which is not a path ({e.Message}); it is not loaded.";
        }
        var root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(baseLocation)) + Path.DirectorySeparatorChar;
        return full.StartsWith(root, StringComparison.Ordinal) ? null
            : $"Catalogue: {what} names the file \"{file}\", outside the content folder {root.TrimEnd(Path.DirectorySeparatorChar)}; it is not loaded.";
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
