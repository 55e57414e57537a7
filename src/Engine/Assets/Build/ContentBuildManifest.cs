using System.Text.Json;

namespace Bladebound.Engine;

/// <summary>
/// "content/content.json": how the content folder is packed. Files whose extension is in
/// <see cref="Loose"/> stay loose (the host reads pictures and sounds from disk); the rest go into the
/// first bundle whose <c>include</c> prefix matches, else into a bundle named after their top folder.
/// </summary>
public sealed class ContentBuildManifest
{
    public const string FileName = "content.json";

    public List<BundleRule> Bundles { get; set; } = new();
    /// <summary>Addresses other than "path without extension", by content path.</summary>
    public Dictionary<string, string> Addresses { get; set; } = new(StringComparer.Ordinal);
    public List<string> Loose { get; set; } = [".png", ".jpg", ".ogg", ".wav", ".mp3", ".ttf", ".otf"];

    public static ContentBuildManifest Read(string contentDir)
    {
        var path = Path.Combine(contentDir, FileName);
        if (!File.Exists(path)) return new ContentBuildManifest();
        return JsonSerializer.Deserialize<ContentBuildManifest>(File.ReadAllBytes(path), Catalogue.Json) ?? new ContentBuildManifest();
    }
}

public sealed class BundleRule
{
    public string Name { get; set; } = "";
    /// <summary>Content path prefixes ("levels/") this bundle takes.</summary>
    public List<string> Include { get; set; } = new();
    /// <summary>One bundle per file, named after the file's address (so one level's bundle can be closed alone).</summary>
    public bool PerFile { get; set; }
    public string? Provider { get; set; }
    /// <summary>The byte transform applied to the stored file (registered with the builder by name).</summary>
    public string? Transform { get; set; }
    public int Timeout { get; set; }
    public int RetryCount { get; set; }
    public bool UseWebRequestForLocal { get; set; }
    public bool ClearOtherCachedVersions { get; set; }
}

/// <summary>Changes a bundle's stored bytes after packing (the game enciphers its level bundles).</summary>
public interface IBundleByteTransform
{
    string Name { get; }
    /// <summary>
    /// Changes whenever the transform would write other bytes (a digest of its key, never the key itself), so
    /// the build knows a bundle made with another key is out of date.
    /// </summary>
    string Fingerprint { get; }
    byte[] Apply(string bundleName, byte[] container);
}

/// <summary>How content paths become addresses.</summary>
public static class ContentAddressing
{
    private static readonly string[] CompoundExtensions = [".template.json", ".scene.json", ".config.json"];

    /// <summary>The path with "/" separators and without its extension ("ui/home.template.json" → "ui/home").</summary>
    public static string AddressOf(string relativePath)
    {
        var p = relativePath.Replace('\\', '/');
        foreach (var e in CompoundExtensions)
            if (p.EndsWith(e, StringComparison.OrdinalIgnoreCase)) return p[..^e.Length];
        var dot = p.LastIndexOf('.');
        return dot > p.LastIndexOf('/') ? p[..dot] : p;
    }
}
