/*
 * Turns a content folder, with an optional overlay, into bundles, loose files and a catalogue, or
 * describes it as a catalogue without building. A build lists its files through ContentFileSet,
 * which hides whether a file comes from the folder or the overlay, and sorts them into loose
 * copies and bundle groups. Each group's stamp is compared with the state file in the output
 * folder: a match reuses the existing bundle, anything else goes through Pack, an optional
 * transform and WriteWhole. The catalogue and state file are written last. Transforms must be
 * added before Build, as a rule naming an unknown one stops it.
 */
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text.Json;

namespace Bladebound.Engine;

/// <summary>What one content build did.</summary>
public sealed class ContentBuildResult
{
    public List<string> PackedBundles { get; } = new();
    public List<string> CopiedFiles { get; } = new();
    public bool CatalogueWritten { get; set; }
    public Catalogue Catalogue { get; set; } = new();
    /// <summary>
    /// Deleting a bundle file is not recorded in the result; a bundle that leaves the content shows
    /// up through CatalogueWritten, because the catalogue lists the bundles.
    /// </summary>
    public bool NothingChanged => PackedBundles.Count == 0 && CopiedFiles.Count == 0 && !CatalogueWritten;
}

/// <summary>
/// Packs a content folder into bundles plus loose files and writes the catalogue. Incremental: a bundle
/// is repacked only when its files, its settings or its transform changed; loose files are copied only
/// when different. Bundle bytes are deterministic, so the same content gives the same CRC and hash.
/// </summary>
public sealed class ContentPackager
{
    /// <summary>
    /// Maps a bundle name to "stamp|crc" from the last build. Losing it costs a full repack and
    /// nothing else.
    /// </summary>
    private const string StateFile = ".content-build-state.json";
    /// <summary>
    /// A ZIP stores a time for its entries, so a constant is used; the current time would give
    /// equal content different bytes, and so a different CRC and hash.
    /// </summary>
    private static readonly DateTimeOffset FixedTime = new(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);
    private readonly Dictionary<string, IBundleByteTransform> _transforms = new(StringComparer.Ordinal);
    private readonly AssetTypeLoaderRegistry _kinds;

    public ContentPackager(AssetTypeLoaderRegistry? kinds = null) => _kinds = kinds ?? DefaultKinds();

    /// <summary>
    /// A second transform with the same name replaces the first.
    /// </summary>
    public void AddTransform(IBundleByteTransform t) => _transforms[t.Name] = t;

    private static AssetTypeLoaderRegistry DefaultKinds()
    {
        var r = new AssetTypeLoaderRegistry();
        foreach (var l in new IAssetTypeLoader[] { new BytesTypeLoader(), new TextTypeLoader(), new TextureTypeLoader(), new ConfigurationTypeLoader(), new SceneTypeLoader(), new TemplateTypeLoader(), new AudioClipTypeLoader() })
            r.Register(l);
        return r;
    }

    /// <summary>Content files by relative path ("/" separated), without the build manifest and hidden files.</summary>
    public static List<string> ContentFiles(string contentDir)
        => Directory.EnumerateFiles(contentDir, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(contentDir, f).Replace('\\', '/'))
            .Where(f => f != ContentBuildManifest.FileName && !f.Split('/').Any(s => s.StartsWith('.')))
            .OrderBy(f => f, StringComparer.Ordinal).ToList();

    /// <summary>
    /// A catalogue of the source folder itself, every file loose: for checks and tests without a build. With an
    /// overlay, the files its stage consumed are left out; its made files are in <see cref="OverlayCatalogue"/>.
    /// </summary>
    public Catalogue SourceCatalogue(string contentDir, ContentOverlay? overlay = null)
    {
        var manifest = ContentBuildManifest.Read(contentDir);
        var c = new Catalogue();
        foreach (var f in ContentFiles(contentDir))
            if (overlay is null || !overlay.Consumed.Contains(f))
                c.Assets.Add(new CatalogueAsset { Address = AddressOf(manifest, f), Kind = _kinds.KindOf(f), File = f, Source = "content/" + f });
        return c;
    }

    /// <summary>The overlay's made files, loose, relative to its root (add it with the root as its base location).</summary>
    public Catalogue OverlayCatalogue(ContentOverlay overlay)
    {
        var c = new Catalogue();
        // The dictionary promises no order, so the paths are sorted to give the same catalogue for
        // the same overlay. The address comes from the overlay entry, not from the content
        // folder's manifest.
        foreach (var (f, made) in overlay.Files.OrderBy(p => p.Key, StringComparer.Ordinal))
            c.Assets.Add(new CatalogueAsset { Address = made.Address, Kind = _kinds.KindOf(f), File = f, Source = made.Source });
        return c;
    }

    /// <summary>
    /// An address set in the manifest wins over the one derived from the path.
    /// </summary>
    private static string AddressOf(ContentBuildManifest m, string file)
        => m.Addresses.TryGetValue(file, out var a) ? a : ContentAddressing.AddressOf(file);

    /// <param name="overlay">Files a build stage made, packed as content in place of the files it consumed.</param>
    public ContentBuildResult Build(string contentDir, string outputDir, ContentOverlay? overlay = null)
    {
        var result = new ContentBuildResult();
        var manifest = ContentBuildManifest.Read(contentDir);
        Directory.CreateDirectory(outputDir);
        var state = ReadState(outputDir);
        // Filled from this build's groups alone, so bundles that no longer exist drop out of the
        // state.
        var newState = new Dictionary<string, string>(StringComparer.Ordinal);
        var catalogue = new Catalogue();
        // Sorted by name, so bundles are packed and listed in the catalogue in the same order on
        // every run.
        var groups = new SortedDictionary<string, (BundleRule rule, List<string> files)>(StringComparer.Ordinal);
        var addresses = new Dictionary<string, string>(StringComparer.Ordinal);
        var content = new ContentFileSet(contentDir, manifest, overlay);

        foreach (var f in content.Files)
        {
            var address = content.AddressOf(f);
            // Two files must not share an address, since a load could then mean either. This
            // throws before any bundle is packed, but loose files earlier in the order may already
            // have been copied.
            if (addresses.TryGetValue(address, out var other))
                throw new ContentException(new ContentError(content.SourceOf(f), "(file)", null, $"the address \"{address}\" is also used by {content.SourceOf(other)}"));
            addresses[address] = f;
            var kind = _kinds.KindOf(f);
            // Looseness is decided by the end of the path, ignoring case, and comes before the
            // bundle rules: a file matching both is copied, not packed.
            if (manifest.Loose.Any(e => f.EndsWith(e, StringComparison.OrdinalIgnoreCase)))
            {
                var target = Path.Combine(outputDir, "files", f);
                if (CopyIfChanged(content.PathOf(f), target)) result.CopiedFiles.Add(f);
                catalogue.Assets.Add(new CatalogueAsset { Address = address, Kind = kind, File = "files/" + f, Source = content.SourceOf(f) });
                continue;
            }
            // The first rule with a matching path prefix wins, so the order of rules in the
            // manifest matters; prefixes are case-sensitive. Without a match the top folder names
            // the bundle: "ui/icons/a.png" goes to "ui", and "a.png" at the top level goes to
            // "root".
            var rule = manifest.Bundles.FirstOrDefault(b => b.Include.Any(p => f.StartsWith(p, StringComparison.Ordinal)))
                       ?? new BundleRule { Name = f.Contains('/') ? f[..f.IndexOf('/')] : "root" };
            // The bundle name becomes a file name directly under "bundles", so slashes are
            // replaced: with PerFile, the address "levels/w1_01" gives "levels_w1_01".
            var bundleName = rule.PerFile ? address.Replace('/', '_') : rule.Name;
            // The rule of the first file put into a group serves for the whole group.
            if (!groups.TryGetValue(bundleName, out var g)) groups[bundleName] = g = (rule, new List<string>());
            g.files.Add(f);
        }

        foreach (var (name, (rule, files)) in groups)
        {
            var bundleFile = name + ".bundle";
            var transform = rule.Transform is { } tn ? TransformNamed(tn, name) : null;
            var stamp = Stamp(content, files, rule, transform);
            var target = Path.Combine(outputDir, "bundles", bundleFile);
            byte[] container;
            uint crc;
            // The old bundle is reused when its stamp matches and its file is still there. The "|"
            // makes the comparison cover the whole stamp: 64 hex digits, so the CRC starts at
            // index 65.
            if (state.TryGetValue(name, out var old) && old.StartsWith(stamp + "|", StringComparison.Ordinal) && File.Exists(target))
            {
                // The CRC has to come from the state, because it was taken before any transform
                // and cannot be recomputed from the stored file.
                crc = uint.Parse(old[(stamp.Length + 1)..], System.Globalization.CultureInfo.InvariantCulture);
                container = Array.Empty<byte>();
            }
            else
            {
                container = Pack(name, content, files);
                // Taken from the plain container, before the transform; Size and Hash below
                // describe the stored bytes instead. With a transform the two therefore cover
                // different data.
                crc = AssetBundle.Crc32Of(container);
                byte[] stored = container;
                // The transform gets its own copy, so one that works in place cannot alter the
                // container.
                if (transform is not null) stored = transform.Apply(name, (byte[])container.Clone());
                WriteWhole(target, stored);
                result.PackedBundles.Add(name);
            }
            newState[name] = stamp + "|" + crc.ToString(System.Globalization.CultureInfo.InvariantCulture);
            // Read back from disk because a reused bundle has no bytes in memory. This way both
            // branches get size and hash alike; the hash is the first 32 hex digits (16 bytes) of
            // the SHA-256.
            var storedBytes = File.ReadAllBytes(target);
            catalogue.Bundles.Add(new CatalogueBundle
            {
                Name = name, File = "bundles/" + bundleFile, Provider = rule.Provider, Crc = crc, Size = storedBytes.Length,
                Hash = Convert.ToHexString(SHA256.HashData(storedBytes))[..32].ToLowerInvariant(),
                Timeout = rule.Timeout, RetryCount = rule.RetryCount, UseWebRequestForLocal = rule.UseWebRequestForLocal,
                ClearOtherCachedVersions = rule.ClearOtherCachedVersions,
            });
            foreach (var f in files)
                catalogue.Assets.Add(new CatalogueAsset { Address = content.AddressOf(f), Kind = _kinds.KindOf(f), Bundle = name, Entry = f, Source = content.SourceOf(f) });
        }

        // Bundles whose content went away are removed, so the output mirrors the content.
        var bundleDir = Path.Combine(outputDir, "bundles");
        // The folder is missing when no bundle has ever been written here, for example when all
        // content is loose.
        if (Directory.Exists(bundleDir))
            foreach (var f in Directory.GetFiles(bundleDir, "*.bundle"))
                if (!groups.ContainsKey(Path.GetFileNameWithoutExtension(f))) File.Delete(f);

        // Loose files were added before bundled ones; sorting by address makes the JSON
        // independent of that. Addresses are unique by now, so no ties are left to chance.
        catalogue.Assets.Sort((a, b) => string.CompareOrdinal(a.Address, b.Address));
        var json = catalogue.ToJson();
        var cataloguePath = Path.Combine(outputDir, Catalogue.FileName);
        // Compared by bytes, so an unchanged catalogue keeps its file untouched and NothingChanged
        // can be true.
        if (!File.Exists(cataloguePath) || !File.ReadAllBytes(cataloguePath).AsSpan().SequenceEqual(json))
        {
            WriteWhole(cataloguePath, json);
            result.CatalogueWritten = true;
        }
        // Written after the bundles. A build that throws earlier leaves the old stamps, which
        // differ from the changed content, so those bundles are packed again next time. This write
        // is not counted as a change.
        File.WriteAllBytes(Path.Combine(outputDir, StateFile), JsonSerializer.SerializeToUtf8Bytes(newState, Catalogue.Json));
        result.Catalogue = catalogue;
        return result;
    }

    /// <summary>
    /// Builds the container that AssetBundle.LoadFromMemory reads: an entry per file, named by its
    /// content path, then the manifest. The order of the files decides the bytes, so callers pass
    /// them sorted.
    /// </summary>
    private byte[] Pack(string name, ContentFileSet content, List<string> files)
    {
        using var ms = new MemoryStream();
        using (var zip = new ZipArchive(ms, ZipArchiveMode.Create, leaveOpen: true))
        {
            var bm = new BundleManifest { Name = name };
            foreach (var f in files)
            {
                bm.Entries.Add(new BundleManifestEntry { Entry = f, Address = content.AddressOf(f), Kind = _kinds.KindOf(f) });
                var e = zip.CreateEntry(f, CompressionLevel.Optimal);
                e.LastWriteTime = FixedTime;
                // A ZIP being created allows one open entry at a time, so this stream must close
                // before the next entry is created.
                using var s = e.Open();
                s.Write(File.ReadAllBytes(content.PathOf(f)));
            }
            var me = zip.CreateEntry(AssetBundle.ManifestName, CompressionLevel.Optimal);
            me.LastWriteTime = FixedTime;
            using var ws = me.Open();
            ws.Write(JsonSerializer.SerializeToUtf8Bytes(bm, BundleManifest.Json));
        }
        // The archive writes its directory when disposed, so the bytes are complete only after the
        // block above has ended.
        return ms.ToArray();
    }

    private IBundleByteTransform TransformNamed(string transformName, string bundle)
        => _transforms.TryGetValue(transformName, out var t) ? t
            : throw new InvalidOperationException($"Bundle '{bundle}' names the byte transform '{transformName}', which is not registered with the builder.");

    /// <summary>A digest of everything that decides a bundle's bytes: its files, their contents, its rule, its transform's key.</summary>
    private static string Stamp(ContentFileSet content, List<string> files, BundleRule rule, IBundleByteTransform? transform)
    {
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        // The rule goes in as JSON, so changing a serialised setting repacks the bundle even if
        // the packed bytes would come out the same.
        sha.AppendData(JsonSerializer.SerializeToUtf8Bytes(rule, Catalogue.Json));
        if (transform is not null) sha.AppendData(System.Text.Encoding.UTF8.GetBytes("transform " + transform.Fingerprint + "\n"));
        foreach (var f in files)
        {
            // The path is hashed as well as the content, so a rename changes the stamp. The
            // newline ends the path and the digest has a fixed 32 bytes, which keeps neighbouring
            // files from running together.
            sha.AppendData(System.Text.Encoding.UTF8.GetBytes(f + "\n"));
            sha.AppendData(SHA256.HashData(File.ReadAllBytes(content.PathOf(f))));
        }
        return Convert.ToHexString(sha.GetHashAndReset());
    }

    /// <summary>
    /// Writes a file beside its target and moves it into place, so a build that stops half-way leaves the old
    /// file or the new one, never a torn one.
    /// </summary>
    private static void WriteWhole(string target, byte[] bytes)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        // The temporary file sits in the target's own folder, so the move stays on one volume. A
        // ".part" left by a stopped build is overwritten by the next write.
        var temp = target + ".part";
        File.WriteAllBytes(temp, bytes);
        File.Move(temp, target, overwrite: true);
    }

    private static bool CopyIfChanged(string from, string to)
    {
        if (File.Exists(to))
        {
            var a = new FileInfo(from);
            var b = new FileInfo(to);
            // The cheap length test comes first, and the bytes are read only when lengths agree.
            // File times play no part.
            if (a.Length == b.Length && File.ReadAllBytes(from).AsSpan().SequenceEqual(File.ReadAllBytes(to))) return false;
        }
        Directory.CreateDirectory(Path.GetDirectoryName(to)!);
        File.Copy(from, to, overwrite: true);
        return true;
    }

    /// <summary>
    /// Returns an empty state when the file is missing, holds JSON null or cannot be parsed; no
    /// stamp then matches and every bundle is packed.
    /// </summary>
    private static Dictionary<string, string> ReadState(string outputDir)
    {
        var p = Path.Combine(outputDir, StateFile);
        if (!File.Exists(p)) return new(StringComparer.Ordinal);
        try { return JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllBytes(p)) ?? new(StringComparer.Ordinal); }
        catch (JsonException e)
        {
            Log.Exception(e, "reading the content build state; everything is repacked");
            return new(StringComparer.Ordinal);
        }
    }
}

/// <summary>The files one build packs: the content folder's own, less what an overlay consumed, plus what it made.</summary>
internal sealed class ContentFileSet
{
    private readonly string _contentDir;
    private readonly ContentBuildManifest _manifest;
    private readonly ContentOverlay? _overlay;

    public ContentFileSet(string contentDir, ContentBuildManifest manifest, ContentOverlay? overlay)
    {
        _contentDir = contentDir;
        _manifest = manifest;
        _overlay = overlay;
        var own = ContentPackager.ContentFiles(contentDir);
        var files = overlay is null ? own : own.Where(f => !overlay.Consumed.Contains(f)).ToList();
        if (overlay is not null)
            foreach (var made in overlay.Files.Keys)
            {
                // A made file may take the place of a folder file only if the stage also consumed
                // that file. The check uses the unfiltered list, so it can tell a replaced file
                // from a clash.
                if (own.Contains(made, StringComparer.Ordinal) && !overlay.Consumed.Contains(made))
                    throw new ContentException(new ContentError("content/" + made, "(file)", null, $"is also made from {overlay.Files[made].Source}; keep one of them"));
                files.Add(made);
            }
        // Made files were appended at the end; sorting again gives the order on which grouping and
        // packing rely.
        files.Sort(StringComparer.Ordinal);
        Files = files;
    }

    public IReadOnlyList<string> Files { get; }

    /// <summary>
    /// The out value may be used only after a true result; otherwise it is null despite its type.
    /// </summary>
    private bool IsMade(string f, out OverlayFile made)
    {
        made = null!;
        return _overlay is not null && _overlay.Files.TryGetValue(f, out made!);
    }

    /// <summary>
    /// A made file wins over a folder file of the same path, so a consumed and replaced file is
    /// read from the overlay's root.
    /// </summary>
    public string PathOf(string f) => IsMade(f, out _) ? _overlay!.FullPathOf(f) : Path.Combine(_contentDir, f);

    /// <summary>
    /// Looks at the overlay entry, then the manifest, then the path. A manifest address therefore
    /// has no effect on a made file.
    /// </summary>
    public string AddressOf(string f) => IsMade(f, out var made) ? made.Address
        : _manifest.Addresses.TryGetValue(f, out var a) ? a : ContentAddressing.AddressOf(f);

    public string SourceOf(string f) => IsMade(f, out var made) ? made.Source : "content/" + f;
}
