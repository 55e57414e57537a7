using System.IO.Compression;
using System.IO.Hashing;
using System.Text.Json;

namespace Bladebound.Engine;

/// <summary>
/// Our bundle container: a ZIP of content files with a "bundle.manifest.json" that lists each entry's
/// address and kind. Only data, never code. Opened from bytes after a CRC32 check over those bytes;
/// closing it with <c>Unload(true)</c> also unloads every asset loaded from it.
/// </summary>
public sealed class AssetBundle
{
    public const string ManifestName = "bundle.manifest.json";
    private readonly Dictionary<string, byte[]> _entries;
    private readonly List<object> _loaded = new();

    private AssetBundle(string name, Dictionary<string, byte[]> entries, BundleManifest manifest)
    {
        this.name = name;
        _entries = entries;
        Manifest = manifest;
    }

    public string name { get; }
    public BundleManifest Manifest { get; }
    public bool IsUnloaded { get; private set; }
    public int LoadedAssetCount => _loaded.Count;

    public static uint Crc32Of(ReadOnlySpan<byte> data) => Crc32.HashToUInt32(data);

    /// <summary>Opens a bundle; null (logged) when the CRC does not match or the bytes are not a bundle. A CRC of 0 skips the check.</summary>
    public static AssetBundle? LoadFromMemory(byte[] data, uint crc = 0)
    {
        if (crc != 0)
        {
            var actual = Crc32Of(data);
            if (actual != crc)
            {
                Log.Error($"The bundle's CRC does not match: expected {crc}, got {actual}; it is not opened.");
                return null;
            }
        }
        try
        {
            using var zip = new ZipArchive(new MemoryStream(data, writable: false), ZipArchiveMode.Read);
            var entries = new Dictionary<string, byte[]>(StringComparer.Ordinal);
            foreach (var e in zip.Entries)
            {
                if (e.FullName.EndsWith('/')) continue;
                using var s = e.Open();
                using var ms = new MemoryStream();
                s.CopyTo(ms);
                entries[e.FullName] = ms.ToArray();
            }
            if (!entries.TryGetValue(ManifestName, out var m)) { Log.Error("The bytes are a ZIP without a bundle manifest; not a bundle."); return null; }
            var manifest = JsonSerializer.Deserialize<BundleManifest>(m, BundleManifest.Json) ?? throw new InvalidDataException("empty manifest");
            return new AssetBundle(manifest.Name, entries, manifest);
        }
        catch (Exception e) when (e is InvalidDataException or JsonException or IOException)
        {
            Log.Exception(e, "opening a bundle from memory");
            return null;
        }
    }

    public bool Contains(string entry) => !IsUnloaded && _entries.ContainsKey(entry);
    public IEnumerable<string> GetAllAssetNames() => _entries.Keys.Where(k => k != ManifestName);

    public byte[] ReadEntry(string entry)
    {
        if (IsUnloaded) throw new InvalidOperationException($"Bundle '{name}' is closed.");
        return _entries.TryGetValue(entry, out var b) ? b : throw new FileNotFoundException($"Bundle '{name}' has no entry '{entry}'.");
    }

    /// <summary>Remembers an asset made from this bundle, so closing the bundle unloads it too.</summary>
    internal void Track(object asset) { if (!_loaded.Contains(asset)) _loaded.Add(asset); }

    /// <summary>Closes the bundle; with <paramref name="unloadAllLoadedObjects"/> its loaded assets go too.</summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        if (IsUnloaded) return;
        IsUnloaded = true;
        _entries.Clear();
        if (!unloadAllLoadedObjects) { _loaded.Clear(); return; }
        foreach (var a in _loaded)
        {
            switch (a)
            {
                case TemplateAsset t: t.Unload(); break;
                case SceneAsset: break;
                case EngineObject o: EngineObject.DestroyImmediate(o); break;
                case IDisposable d: d.Dispose(); break;
            }
        }
        _loaded.Clear();
    }

    public override string ToString() => $"bundle {name}";
}

/// <summary>What a bundle holds: its name and, per entry, the address and asset kind.</summary>
public sealed class BundleManifest
{
    internal static readonly JsonSerializerOptions Json = new() { PropertyNamingPolicy = JsonNamingPolicy.CamelCase, WriteIndented = true };

    public string Name { get; set; } = "";
    public List<BundleManifestEntry> Entries { get; set; } = new();
}

public sealed class BundleManifestEntry
{
    public string Entry { get; set; } = "";
    public string Address { get; set; } = "";
    public string Kind { get; set; } = "";
}
