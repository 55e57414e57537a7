/*
 * Turns an engine texture into a premultiplied GPU texture on first use and stores the result in
 * the texture's own HostHandle, so later lookups need no dictionary. Get and GetSilhouette both go
 * through EntryOf, which loads once and remembers a failure as well as a success; on failure both
 * return the checker. The list of entries exists so that Dispose can release the GPU textures.
 */
using Bladebound.Engine;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaTexture = Microsoft.Xna.Framework.Graphics.Texture2D;
using EngineTexture = Bladebound.Engine.Texture2D;

namespace Bladebound.Desktop.Rendering;

/// <summary>
/// GPU copies of the engine's textures, premultiplied, plus each one's white silhouette for the fill
/// colour. A texture that cannot be loaded is drawn as a magenta checker and its address logged once.
/// </summary>
public sealed class TextureCache(GraphicsDevice device) : IDisposable
{
    private sealed class Entry(XnaTexture texture, XnaColor[] pixels)
    {
        public XnaTexture Texture = texture;
        /// <summary>
        /// Kept after the upload so that a silhouette can be built later without reading back from
        /// the GPU.
        /// </summary>
        public XnaColor[] Pixels = pixels;
        public XnaTexture? Silhouette;
    }

    private readonly List<Entry> _all = new();
    private XnaTexture? _placeholder;

    public XnaTexture Placeholder => _placeholder ??= MakePlaceholder();

    public XnaTexture Get(EngineTexture t) => EntryOf(t)?.Texture ?? Placeholder;

    public XnaTexture GetSilhouette(EngineTexture t)
    {
        var e = EntryOf(t);
        if (e is null) return Placeholder;
        if (e.Silhouette is null)
        {
            var px = new XnaColor[e.Pixels.Length];
            // Alpha in all four channels is premultiplied white: alpha 128 gives (128, 128, 128,
            // 128), which the vertex colour then tints.
            for (int i = 0; i < px.Length; i++) { byte a = e.Pixels[i].A; px[i] = new XnaColor(a, a, a, a); }
            e.Silhouette = new XnaTexture(device, e.Texture.Width, e.Texture.Height);
            e.Silhouette.SetData(px);
        }
        return e.Silhouette;
    }

    private Entry? EntryOf(EngineTexture t)
    {
        // The handle holds an Entry after a load, false after a failure, and anything else means
        // not loaded yet. An entry made for another device matches neither case and is loaded
        // again.
        switch (t.HostHandle)
        {
            case Entry e when e.Texture.GraphicsDevice == device: return e;
            case false: return null; // failed before; already logged
        }
        try
        {
            var entry = Load(t);
            t.HostHandle = entry;
            _all.Add(entry);
            return entry;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException or NotSupportedException)
        {
            Log.Exception(e, $"loading texture '{t.Address}' (drawn as a placeholder)");
            // This stops a broken texture from being loaded and logged again on every draw.
            t.HostHandle = false;
            return null;
        }
    }

    private Entry Load(EngineTexture t)
    {
        XnaColor[] px;
        int w, h;
        if (t.Pixels is { } raw)
        {
            w = t.width; h = t.height;
            // Four bytes per pixel: a 2x2 texture needs 16. Extra bytes are ignored, and the
            // exception is caught in EntryOf.
            if (raw.Length < w * h * 4) throw new ArgumentException($"{raw.Length} bytes is too few for {w}x{h} pixels.");
            px = new XnaColor[w * h];
            for (int i = 0; i < px.Length; i++) px[i] = new XnaColor(raw[i * 4], raw[i * 4 + 1], raw[i * 4 + 2], raw[i * 4 + 3]);
        }
        else if (t.SourcePath is { } path)
        {
            using var stream = File.OpenRead(path);
            using var loaded = XnaTexture.FromStream(device, stream);
            w = loaded.Width; h = loaded.Height;
            px = new XnaColor[w * h];
            loaded.GetData(px);
        }
        else throw new InvalidOperationException("The texture has neither pixels nor a file.");

        for (int i = 0; i < px.Length; i++)
        {
            var c = px[i];
            if (c.A == 255) continue;
            // Integer division rounds down: red 200 at alpha 128 becomes 200 * 128 / 255 = 100.
            // Alpha 0 clears the colour to black.
            px[i] = new XnaColor((byte)(c.R * c.A / 255), (byte)(c.G * c.A / 255), (byte)(c.B * c.A / 255), c.A);
        }
        var tex = new XnaTexture(device, w, h);
        tex.SetData(px);
        return new Entry(tex, px);
    }

    private XnaTexture MakePlaceholder()
    {
        const int n = 8;
        var px = new XnaColor[n * n];
        // Cells are 4 pixels wide: (0, 0) sums to 0 and is magenta, (4, 0) sums to 1 and is dark,
        // (4, 4) sums to 2 and is magenta again.
        for (int y = 0; y < n; y++)
        for (int x = 0; x < n; x++)
            px[y * n + x] = ((x / 4 + y / 4) & 1) == 0 ? new XnaColor(255, 0, 255) : new XnaColor(60, 0, 60);
        var tex = new XnaTexture(device, n, n);
        tex.SetData(px);
        return tex;
    }

    public void Dispose()
    {
        foreach (var e in _all) { e.Texture.Dispose(); e.Silhouette?.Dispose(); }
        // Uses the field, since the property would create a placeholder just to dispose of it.
        _placeholder?.Dispose();
    }
}
