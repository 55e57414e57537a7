using Bladebound.Engine;
using FontStashSharp;
using FontStashSharp.Interfaces;
using Microsoft.Xna.Framework.Graphics;
using Rectangle = Microsoft.Xna.Framework.Rectangle;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;
using EngineColor = Bladebound.Engine.Color;
using EngineTexture = Bladebound.Engine.Texture2D;

namespace Bladebound.Desktop.Rendering;

/// <summary>
/// Draws what the engine's renderers ask for. The current space (world units under a camera, canvas units
/// under an overlay, both y-up) maps to window pixels (y-down) through <see cref="SpaceToPixels"/>; every
/// vertex is placed on the CPU, so any affine transform, flip or shear draws right.
/// </summary>
public sealed class MonoGameRenderContext : IRenderContext, IFontStashRenderer2
{
    private readonly QuadBatcher _batch;
    private readonly TextureCache _textures;
    private readonly FontLibrary _fonts;
    private readonly List<SpriteQuad> _quads = new();
    private readonly List<RenderVertex> _lineVertices = new();
    private readonly List<int> _lineIndices = new();
    private readonly Stack<Rectangle> _clips = new();
    private Matrix3x2 _textToPixels;
    private static readonly BlendState Additive = new()
    {
        ColorSourceBlend = Blend.One, AlphaSourceBlend = Blend.One, ColorDestinationBlend = Blend.One, AlphaDestinationBlend = Blend.One,
    };
    private static readonly BlendState Multiply = new()
    {
        ColorSourceBlend = Blend.DestinationColor, ColorDestinationBlend = Blend.InverseSourceAlpha,
        AlphaSourceBlend = Blend.Zero, AlphaDestinationBlend = Blend.One,
    };

    public MonoGameRenderContext(GraphicsDevice device, QuadBatcher batch, TextureCache textures, FontLibrary fonts)
    {
        GraphicsDevice = device; _batch = batch; _textures = textures; _fonts = fonts;
    }

    public GraphicsDevice GraphicsDevice { get; }

    /// <summary>Current space → window pixels.</summary>
    public Matrix3x2 SpaceToPixels { get; private set; } = Matrix3x2.Identity;

    /// <summary>Starts drawing in a space, clipped to a pixel rectangle.</summary>
    public void BeginSpace(Matrix3x2 spaceToPixels, Rectangle clip)
    {
        SpaceToPixels = spaceToPixels;
        _clips.Clear();
        _clips.Push(clip);
        _batch.SetScissor(clip);
    }

    public static XnaColor Premultiply(EngineColor c)
    {
        float a = Math.Clamp(c.a, 0f, 1f);
        return new XnaColor(Math.Clamp(c.r, 0f, 1f) * a, Math.Clamp(c.g, 0f, 1f) * a, Math.Clamp(c.b, 0f, 1f) * a, a);
    }

    private static BlendState BlendOf(BlendMode m) => m switch
    {
        BlendMode.Additive => Additive,
        BlendMode.Multiply => Multiply,
        _ => BlendState.AlphaBlend,
    };

    private static SamplerState SamplerOf(EngineTexture? t) => t is { PointFilter: true } ? SamplerState.PointClamp : SamplerState.LinearClamp;

    private XnaVector2 Px(Vector2 local, in Matrix3x2 m)
    {
        var p = Vector2.Transform(local, m);
        return new XnaVector2(p.X, p.Y);
    }

    public void DrawSprite(Sprite sprite, in Matrix3x2 world, EngineColor color, bool flipX = false, bool flipY = false, in RenderStyle style = default)
    {
        var m = world;
        if (flipX || flipY) m = Matrix3x2.CreateScale(flipX ? -1 : 1, flipY ? -1 : 1) * m;
        if (style.FillColor is null || !(style.FillPhase > 0f))
        {
            // The common case, one plain quad: straight to the batch, without the quad list.
            var texture = sprite.texture;
            Quad(GpuTexture(texture), BlendOf(style.Blend), SamplerOf(texture), sprite.OwnQuad, m * SpaceToPixels, Premultiply(color));
            return;
        }
        _quads.Clear();
        SpriteGeometry.Stretched(sprite, sprite.size, _quads);
        DrawQuads(sprite.texture, m, color, style);
    }

    public void DrawSpriteSized(Sprite sprite, in Matrix3x2 world, Vector2 size, EngineColor color, bool tiled = false, in RenderStyle style = default)
    {
        _quads.Clear();
        var mode = tiled ? SpriteDrawMode.Tiled : sprite.border != Vector4.Zero ? SpriteDrawMode.Sliced : SpriteDrawMode.Simple;
        SpriteGeometry.Build(sprite, mode, size, style.TextureOffset, _quads);
        DrawQuads(sprite.texture, world, color, style);
    }

    private EngineTexture? _lastTexture;
    private Microsoft.Xna.Framework.Graphics.Texture2D? _lastGpuTexture;

    /// <summary>The GPU copy, remembered for the next draw: sprites of one atlas follow each other.</summary>
    private Microsoft.Xna.Framework.Graphics.Texture2D GpuTexture(EngineTexture texture)
    {
        if (!ReferenceEquals(texture, _lastTexture) || _lastGpuTexture is null || _lastGpuTexture.IsDisposed)
        {
            _lastGpuTexture = _textures.Get(texture);
            _lastTexture = texture;
        }
        return _lastGpuTexture;
    }

    private void DrawQuads(EngineTexture texture, in Matrix3x2 world, EngineColor color, in RenderStyle style)
    {
        var m = world * SpaceToPixels;
        var tex = GpuTexture(texture);
        var blend = BlendOf(style.Blend);
        var sampler = SamplerOf(texture);
        var c = Premultiply(color);
        foreach (var q in _quads) Quad(tex, blend, sampler, q, m, c);
        if (style.FillColor is { } fill && style.FillPhase > 0f)
        {
            // The hit flash: the picture's silhouette in the fill colour laid over it at the fill phase.
            var sil = _textures.GetSilhouette(texture);
            var fc = Premultiply(new EngineColor(fill.r, fill.g, fill.b, fill.a * color.a * Math.Clamp(style.FillPhase, 0f, 1f)));
            foreach (var q in _quads) Quad(sil, BlendState.AlphaBlend, sampler, q, m, fc);
        }
    }

    private void Quad(Microsoft.Xna.Framework.Graphics.Texture2D tex, BlendState blend, SamplerState sampler, in SpriteQuad q, in Matrix3x2 m, XnaColor c)
    {
        var r = q.Local;
        _batch.Quad(tex, blend, sampler,
            Px(new Vector2(r.xMin, r.yMin), m), Px(new Vector2(r.xMax, r.yMin), m), Px(new Vector2(r.xMax, r.yMax), m), Px(new Vector2(r.xMin, r.yMax), m),
            new XnaVector2(q.U0, q.VBottom), new XnaVector2(q.U1, q.VTop), c);
    }

    public void DrawTriangles(EngineTexture? texture, ReadOnlySpan<RenderVertex> vertices, ReadOnlySpan<int> indices, in RenderStyle style = default)
    {
        if (vertices.Length == 0 || indices.Length < 3) return;
        var tex = texture is null ? null : _textures.Get(texture);
        var blend = BlendOf(style.Blend);
        var sampler = SamplerOf(texture);
        var m = SpaceToPixels;
        // Split big meshes so each piece fits one batch.
        const int chunk = 30000;
        for (int start = 0; start < indices.Length; start += chunk)
        {
            var part = indices.Slice(start, Math.Min(chunk, indices.Length - start) / 3 * 3);
            int lo = int.MaxValue, hi = -1;
            foreach (var i in part) { if (i < lo) lo = i; if (i > hi) hi = i; }
            if (hi < 0 || hi >= vertices.Length || lo < 0) { Log.Error("Triangle indices outside the vertex list; mesh skipped."); return; }
            int b = _batch.Reserve(tex, blend, sampler, hi - lo + 1, part.Length);
            for (int v = lo; v <= hi; v++)
            {
                var vx = vertices[v];
                _batch.AddVertex(Px(vx.Position, m), new XnaVector2(vx.Uv.X, vx.Uv.Y), Premultiply(vx.Color));
            }
            foreach (var i in part) _batch.AddIndex(b + i - lo);
        }
    }

    /// <summary>
    /// A light's gradient, cut finer the bigger it shows: about one segment per 6 pixels of its rim, so a
    /// lamp filling the screen stays round and a distant one costs a few triangles.
    /// </summary>
    public void DrawLight(in LightShape light)
    {
        var m = SpaceToPixels;
        float pixels = new Vector2(m.M11, m.M12).Length() * light.OuterRadius;
        int segments = Math.Clamp((int)(pixels * 2f * MathF.PI / 6f), 16, 160);
        LightGeometry.Draw(this, light, segments);
    }

    public void FillRect(Rect rect, in Matrix3x2 world, EngineColor color)
    {
        var m = world * SpaceToPixels;
        _batch.Quad(null, BlendState.AlphaBlend, SamplerState.LinearClamp,
            Px(rect.min, m), Px(new Vector2(rect.xMax, rect.yMin), m), Px(rect.max, m), Px(new Vector2(rect.xMin, rect.yMax), m),
            XnaVector2.Zero, XnaVector2.One, Premultiply(color));
    }

    public void DrawLine(ReadOnlySpan<Vector2> points, float width, EngineColor color, bool loop = false)
    {
        _lineVertices.Clear(); _lineIndices.Clear();
        LineGeometry.Build(points, _ => width, _ => color, loop, _lineVertices, _lineIndices);
        DrawTriangles(null, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_lineVertices), System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_lineIndices));
    }

    /// <summary>Pixels per unit of the current space along y (text is rasterised at its on-screen size).</summary>
    private static float YScale(in Matrix3x2 m) => MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22);

    public void DrawText(string text, string? font, float size, in Matrix3x2 world, EngineColor color, TextAlign align = TextAlign.Left)
    {
        if (string.IsNullOrEmpty(text) || !(size > 0)) return;
        var m = world * SpaceToPixels;
        int raster = FontLibrary.RasterFor(size, YScale(m));
        var f = _fonts.Get(font, raster);
        if (f is null) return;
        var measured = f.MeasureString(text);
        float k = size / raster;
        float shift = align switch { TextAlign.Center => -measured.X / 2, TextAlign.Right => -measured.X, _ => 0f };
        // Font pixels (y down from the line's top) → local units (y up from the line's bottom) → window pixels.
        // The line height, not the measured ink, sets the top: words drawn one by one then share a baseline
        // whether or not they have descenders.
        _textToPixels = new Matrix3x2(k, 0, 0, -k, shift * k, f.LineHeight * k) * m;
        f.DrawText(this, text, XnaVector2.Zero, Premultiply(color));
    }

    /// <summary>Measured at the scale of the current space, as text drawn now without a scale of its own would be.</summary>
    public Vector2 MeasureText(string text, string? font, float size) => _fonts.Measure(text, font, size, YScale(SpaceToPixels));

    public Vector2 MeasureText(string text, string? font, float size, float pixelsPerUnit) => _fonts.Measure(text, font, size, pixelsPerUnit);

    /// <summary>FontStashSharp hands over each glyph quad in font pixels.</summary>
    void IFontStashRenderer2.DrawQuad(Microsoft.Xna.Framework.Graphics.Texture2D texture, ref VertexPositionColorTexture topLeft, ref VertexPositionColorTexture topRight,
        ref VertexPositionColorTexture bottomLeft, ref VertexPositionColorTexture bottomRight)
    {
        int b = _batch.Reserve(texture, BlendState.AlphaBlend, SamplerState.LinearClamp, 4, 6);
        Glyph(topLeft); Glyph(topRight); Glyph(bottomRight); Glyph(bottomLeft);
        _batch.AddIndex(b); _batch.AddIndex(b + 1); _batch.AddIndex(b + 2);
        _batch.AddIndex(b); _batch.AddIndex(b + 2); _batch.AddIndex(b + 3);
    }

    private void Glyph(in VertexPositionColorTexture v)
        => _batch.AddVertex(Px(new Vector2(v.Position.X, v.Position.Y), _textToPixels), v.TextureCoordinate, v.Color);

    public void PushClip(Rect rect, in Matrix3x2 world)
    {
        var m = world * SpaceToPixels;
        var a = Px(rect.min, m); var b = Px(rect.max, m);
        var c = Px(new Vector2(rect.xMin, rect.yMax), m); var d = Px(new Vector2(rect.xMax, rect.yMin), m);
        int x0 = (int)MathF.Floor(MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)));
        int y0 = (int)MathF.Floor(MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)));
        int x1 = (int)MathF.Ceiling(MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X)));
        int y1 = (int)MathF.Ceiling(MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y)));
        var r = Rectangle.Intersect(new Rectangle(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0)), _clips.Peek());
        _clips.Push(r);
        _batch.SetScissor(r);
    }

    public void PopClip()
    {
        if (_clips.Count <= 1) { Log.Error("PopClip without a matching PushClip."); return; }
        _clips.Pop();
        _batch.SetScissor(_clips.Peek());
    }
}
