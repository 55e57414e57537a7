/*
 * Turns the bytes of an asset file into the object that was requested, with one loader per kind of
 * content. A loader states its file extensions and the types it can produce, and its Load ends in
 * Complete or Fail on the context, sometimes from a later callback. Templates and scenes take the
 * longest path: parse, load nested templates, compile, load the assets the compile asked for, then
 * complete. A sprite is built on the texture loaded from the same address, whose size PngHeader
 * reads.
 */
using System.Buffers.Binary;
using System.Text;

namespace Bladebound.Engine;

/// <summary>Templates: nested templates and referenced assets are loaded first, then the tree is compiled.</summary>
public sealed class TemplateTypeLoader : IAssetTypeLoader
{
    public string Kind => "template";
    public IReadOnlyList<string> Extensions { get; } = [".template.json"];
    public bool CanLoad(Type requested) => requested == typeof(TemplateAsset) || requested == typeof(GameObject) || requested == typeof(object);

    public void Load(AssetLoadContext ctx)
    {
        TemplateAsset t;
        try { t = TemplateAsset.Parse(ctx.Address, ctx.File, ctx.Bytes); }
        catch (ContentException e) { ctx.Fail(e); return; }
        // Nested templates have to be there before Compile, which expands them in place and
        // reports an address it cannot find.
        DependencyLoader.LoadNested(ctx, t.NestedAddresses(), nested =>
        {
            foreach (var n in nested) t.AddNested(n);
            List<AssetValue> assets;
            // The callback needs a try of its own, since the one around Parse has ended. The list
            // of assets comes out of the compile, so they cannot be requested any earlier.
            try { assets = t.Compile(ctx.Loader.AddressExists); }
            catch (ContentException e) { ctx.Fail(e); return; }
            // A request for a GameObject gets the template's prototype; other accepted types get
            // the template itself.
            DependencyLoader.LoadAssets(ctx, assets, () => ctx.Complete(ctx.RequestedType == typeof(GameObject) ? t.Prototype : t));
        });
    }
}

/// <summary>Scenes: a list of root objects built unborn at load and brought to life at activation.</summary>
public sealed class SceneTypeLoader : IAssetTypeLoader
{
    public string Kind => "scene";
    public IReadOnlyList<string> Extensions { get; } = [".scene.json"];
    public bool CanLoad(Type requested) => requested == typeof(SceneAsset) || requested == typeof(object);

    public void Load(AssetLoadContext ctx)
    {
        SceneAsset s;
        try { s = SceneAsset.Parse(ctx.Address, ctx.File, ctx.Bytes); }
        catch (ContentException e) { ctx.Fail(e); return; }
        // Follows the same order as for templates, working on the template held by the scene, but
        // completes with the scene itself.
        DependencyLoader.LoadNested(ctx, s.Template.NestedAddresses(), nested =>
        {
            foreach (var n in nested) s.Template.AddNested(n);
            List<AssetValue> assets;
            try { assets = s.Template.Compile(ctx.Loader.AddressExists); }
            catch (ContentException e) { ctx.Fail(e); return; }
            DependencyLoader.LoadAssets(ctx, assets, () => ctx.Complete(s));
        });
    }
}

/// <summary>Configuration objects: plain data types filled from JSON, by the requested type or the file's "$type".</summary>
public sealed class ConfigurationTypeLoader : IAssetTypeLoader
{
    public string Kind => "config";
    public IReadOnlyList<string> Extensions { get; } = [".config.json"];
    /// <summary>
    /// Defined by exclusion: types outside EngineObject and string pass, including object itself,
    /// for which the first test is false.
    /// </summary>
    public bool CanLoad(Type requested) => !typeof(EngineObject).IsAssignableFrom(requested) && requested != typeof(string);

    public void Load(AssetLoadContext ctx)
    {
        ConfigurationObject.Pending pending;
        try { pending = ConfigurationObject.Compile(ctx.File, ctx.Bytes, ctx.RequestedType, ctx.Loader.AddressExists); }
        catch (ContentException e) { ctx.Fail(e); return; }
        // The object is created only in the callback, after its referenced assets have been
        // loaded.
        DependencyLoader.LoadAssets(ctx, pending.Assets, () => ctx.Complete(pending.Create()));
    }
}

/// <summary>Pictures: the size comes from the PNG header; the host loads the pixels from the file.</summary>
public sealed class TextureTypeLoader : IAssetTypeLoader
{
    public string Kind => "texture";
    public IReadOnlyList<string> Extensions { get; } = [".png"];
    public bool CanLoad(Type requested) => requested == typeof(Texture2D) || requested == typeof(object);

    public void Load(AssetLoadContext ctx)
    {
        if (!PngHeader.TryRead(ctx.Bytes, out var w, out var h)) { ctx.Fail(new ContentException(new ContentError(ctx.File, "(file)", null, "not a PNG file"))); return; }
        // The texture carries the path and not the pixels, so without a path on disk there would
        // be nothing to load them from.
        if (ctx.SourcePath is null) { ctx.Fail(new InvalidOperationException($"{ctx.File}: pictures are loose files, not bundle entries (the host reads them from disk).")); return; }
        ctx.Complete(new Texture2D(ctx.Address, w, h) { SourcePath = ctx.SourcePath });
    }
}

/// <summary>A whole picture as one sprite (pivot at the centre, 100 pixels per unit); sprite sheets bring their own loader.</summary>
public sealed class SpriteFromPictureLoader : IAssetTypeLoader
{
    public string Kind => "texture";
    public IReadOnlyList<string> Extensions { get; } = [".png"];
    /// <summary>
    /// Kind and extension are the same as for TextureTypeLoader; the requested type tells the two
    /// apart.
    /// </summary>
    public bool CanLoad(Type requested) => requested == typeof(Sprite);

    public void Load(AssetLoadContext ctx)
    {
        // Asks for the same address as a texture. This loader refuses that type, so the request
        // does not come back here.
        var tex = ctx.LoadDependency<Texture2D>(ctx.Address);
        tex.Completed += h =>
        {
            // A 64 by 32 picture gives the rectangle (0, 0, 64, 32). An empty result fails with
            // the texture's own exception where there is one, so the cause is kept.
            if (h.Result is { } t) ctx.Complete(new Sprite(ctx.Address, t, new Rect(0, 0, t.width, t.height), new Vector2(0.5f, 0.5f)));
            else ctx.Fail(h.OperationException ?? new InvalidOperationException($"No picture at \"{ctx.Address}\"."));
        };
    }
}

public sealed class TextTypeLoader : IAssetTypeLoader
{
    public string Kind => "text";
    public IReadOnlyList<string> Extensions { get; } = [".txt", ".json", ".csv", ".md"];
    public bool CanLoad(Type requested) => requested == typeof(string) || requested == typeof(object);
    /// <summary>
    /// Decoding does not fail on malformed UTF-8; invalid bytes turn into replacement characters.
    /// </summary>
    public void Load(AssetLoadContext ctx) => ctx.Complete(Encoding.UTF8.GetString(ctx.Bytes));
}

public sealed class BytesTypeLoader : IAssetTypeLoader
{
    public string Kind => "bytes";
    public IReadOnlyList<string> Extensions { get; } = [".bytes", ".bin"];
    public bool CanLoad(Type requested) => requested == typeof(byte[]) || requested == typeof(object);
    public void Load(AssetLoadContext ctx) => ctx.Complete(ctx.Bytes);
}

/// <summary>Width and height from a PNG's IHDR chunk; pixels are not decoded here.</summary>
public static class PngHeader
{
    private static ReadOnlySpan<byte> Signature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>
    /// Reads fixed positions: the signature in bytes 0 to 7, the chunk type at 12, width at 16 and
    /// height at 20, hence the 24 bytes needed. The length is tested first so the slices stay in
    /// range. On false both sizes are 0.
    /// </summary>
    public static bool TryRead(ReadOnlySpan<byte> data, out int width, out int height)
    {
        width = height = 0;
        if (data.Length < 24 || !data[..8].SequenceEqual(Signature) || !data.Slice(12, 4).SequenceEqual("IHDR"u8)) return false;
        // PNG stores numbers with the high byte first, so the bytes 0, 0, 1, 0 mean 256.
        uint w = BinaryPrimitives.ReadUInt32BigEndian(data.Slice(16, 4));
        uint h = BinaryPrimitives.ReadUInt32BigEndian(data.Slice(20, 4));
        // Sizes above int.MaxValue would turn negative in the casts below, and a picture without
        // width or height is refused.
        if (w == 0 || h == 0 || w > int.MaxValue || h > int.MaxValue) return false;
        width = (int)w;
        height = (int)h;
        return true;
    }
}
