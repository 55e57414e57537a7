/*
 * Turns sprites, meshes, rectangles, lines, text and clips into SkiaSharp calls. DrawSprite and
 * DrawSpriteSized fill the shared quad list, Quads makes world-space vertices of it, and
 * DrawTriangles, where rectangles and lines also end, maps them to pixels itself. Text and clips
 * work out their own matrix and go straight to the canvas, so apart from DrawText's short-lived
 * change the canvas matrix has to stay the identity. The quad and line lists are cleared and
 * refilled on each call, so one instance serves one drawing call at a time.
 */
using Bladebound.Engine;
using SkiaSharp;
using EngineColor = Bladebound.Engine.Color;

namespace Bladebound.ArtGen.LevelPictures;

/// <summary>
/// The engine's drawing calls onto a SkiaSharp canvas: every picture becomes textured triangles placed through
/// the world → pixel matrix, as the desktop host places them, so a level's picture shows what the game draws.
/// </summary>
public sealed class SkiaRenderContext(SKCanvas canvas, Matrix3x2 worldToPixels, SKTypeface font) : IRenderContext, IDisposable
{
    /// <summary>
    /// A null value is a remembered failure: the texture is not loaded again on its next draw.
    /// </summary>
    private readonly Dictionary<Texture2D, SKImage?> _images = new();
    private readonly List<SpriteQuad> _quads = new();
    private readonly List<RenderVertex> _lineVertices = new();
    private readonly List<int> _lineIndices = new();
    private readonly HashSet<string> _missing = new();
    /// <summary>
    /// Clips now open; it keeps PopClip from restoring a canvas state that PushClip did not save.
    /// </summary>
    private int _clips;

    /// <summary>
    /// Loads a texture on first use and caches the outcome. A source file on disk comes first; the
    /// pixels in memory serve only when there is no such file.
    /// </summary>
    private SKImage? Image(Texture2D texture)
    {
        if (_images.TryGetValue(texture, out var image)) return image;
        image = null;
        if (texture.SourcePath is { } path && File.Exists(path)) image = SKImage.FromEncodedData(path);
        else if (texture.Pixels is { } px)
        {
            // The pixels are read as four bytes each with straight alpha; declaring them
            // premultiplied would give half-transparent edges the wrong brightness.
            var info = new SKImageInfo(texture.width, texture.height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
            image = SKImage.FromPixelCopy(info, px);
        }
        if (image is null && _missing.Add(texture.Address)) Console.Error.WriteLine($"LevelPictures: no pixels for texture {texture}; drawn blank");
        _images[texture] = image;
        return image;
    }

    /// <summary>
    /// Rounds each channel to a byte and clamps it, so 0.5 gives 128 and an overbright 1.2 (306)
    /// gives 255 instead of wrapping.
    /// </summary>
    private static SKColor Colour(EngineColor c) => new(
        (byte)Math.Clamp(MathF.Round(c.r * 255f), 0, 255), (byte)Math.Clamp(MathF.Round(c.g * 255f), 0, 255),
        (byte)Math.Clamp(MathF.Round(c.b * 255f), 0, 255), (byte)Math.Clamp(MathF.Round(c.a * 255f), 0, 255));

    private SKPoint Px(Vector2 p, in Matrix3x2 m)
    {
        var v = Vector2.Transform(p, m);
        return new SKPoint(v.X, v.Y);
    }

    public void DrawSprite(Sprite sprite, in Matrix3x2 world, EngineColor color, bool flipX = false, bool flipY = false, in RenderStyle style = default)
    {
        var m = world;
        // The left matrix applies first, so the sprite mirrors about its own local origin before
        // the world matrix places it; the other order would mirror its position too.
        if (flipX || flipY) m = Matrix3x2.CreateScale(flipX ? -1 : 1, flipY ? -1 : 1) * m;
        _quads.Clear();
        _quads.Add(sprite.OwnQuad);
        Quads(sprite.texture, m, color, style);
    }

    public void DrawSpriteSized(Sprite sprite, in Matrix3x2 world, Vector2 size, EngineColor color, bool tiled = false, in RenderStyle style = default)
    {
        _quads.Clear();
        // Tiling wins over a border; without tiling, any non-zero border selects slicing, and a
        // plain sprite takes the simple mode.
        var mode = tiled ? SpriteDrawMode.Tiled : sprite.border != Vector4.Zero ? SpriteDrawMode.Sliced : SpriteDrawMode.Simple;
        SpriteGeometry.Build(sprite, mode, size, style.TextureOffset, _quads);
        Quads(sprite.texture, world, color, style);
    }

    private void Quads(Texture2D texture, in Matrix3x2 world, EngineColor color, in RenderStyle style)
    {
        // Four corners and two triangles per quad: the second quad (i = 1) owns vertices 4 to 7
        // and indices 4, 5, 6, 4, 6, 7.
        var vertices = new RenderVertex[_quads.Count * 4];
        var indices = new int[_quads.Count * 6];
        for (int i = 0; i < _quads.Count; i++)
        {
            var q = _quads[i];
            var r = q.Local;
            int v = i * 4;
            // Corners run around the quad from its minimum, with VBottom on yMin and VTop on yMax;
            // breaking that pairing turns the picture upside down.
            vertices[v] = new RenderVertex(Vector2.Transform(new Vector2(r.xMin, r.yMin), world), new Vector2(q.U0, q.VBottom), color);
            vertices[v + 1] = new RenderVertex(Vector2.Transform(new Vector2(r.xMax, r.yMin), world), new Vector2(q.U1, q.VBottom), color);
            vertices[v + 2] = new RenderVertex(Vector2.Transform(new Vector2(r.xMax, r.yMax), world), new Vector2(q.U1, q.VTop), color);
            vertices[v + 3] = new RenderVertex(Vector2.Transform(new Vector2(r.xMin, r.yMax), world), new Vector2(q.U0, q.VTop), color);
            int k = i * 6;
            indices[k] = v; indices[k + 1] = v + 1; indices[k + 2] = v + 2;
            indices[k + 3] = v; indices[k + 4] = v + 2; indices[k + 5] = v + 3;
        }
        DrawTriangles(texture, vertices, indices, style);
    }

    /// <summary>
    /// Takes vertices already in world space. Every check returns before anything is drawn, so a
    /// mesh is submitted whole or not at all.
    /// </summary>
    public void DrawTriangles(Texture2D? texture, ReadOnlySpan<RenderVertex> vertices, ReadOnlySpan<int> indices, in RenderStyle style = default)
    {
        if (vertices.Length == 0 || indices.Length < 3) return;
        var image = texture is null ? null : Image(texture);
        // A texture without an image skips the mesh, while a null texture is a valid request and
        // goes on without a shader.
        if (texture is not null && image is null) return;
        var positions = new SKPoint[vertices.Length];
        var colours = new SKColor[vertices.Length];
        var texs = image is null ? null : new SKPoint[vertices.Length];
        for (int i = 0; i < vertices.Length; i++)
        {
            positions[i] = Px(vertices[i].Position, worldToPixels);
            colours[i] = Colour(vertices[i].Color);
            // Skia wants texture coordinates in image pixels, so U 0.5 on a 256-pixel-wide image
            // becomes 128.
            if (texs is not null) texs[i] = new SKPoint(vertices[i].Uv.X * image!.Width, vertices[i].Uv.Y * image.Height);
        }
        // Drops a trailing incomplete triangle: 8 indices give 8 / 3 * 3 = 6.
        var idx = new ushort[indices.Length / 3 * 3];
        for (int i = 0; i < idx.Length; i++)
        {
            // Skia's indices are 16-bit; without the upper limit the cast below would wrap and
            // join the wrong vertices.
            if (indices[i] < 0 || indices[i] >= vertices.Length || indices[i] > ushort.MaxValue) { Console.Error.WriteLine("LevelPictures: a mesh's index lies outside its vertices; mesh skipped"); return; }
            idx[i] = (ushort)indices[i];
        }
        using var paint = new SKPaint { IsAntialias = true };
        paint.BlendMode = style.Blend switch { BlendMode.Additive => SKBlendMode.Plus, BlendMode.Multiply => SKBlendMode.Multiply, _ => SKBlendMode.SrcOver };
        // With a null image the arguments are not evaluated, so the texture is not touched when it
        // is null too.
        using var shader = image?.ToShader(SKShaderTileMode.Clamp, SKShaderTileMode.Clamp,
            texture!.PointFilter ? new SKSamplingOptions(SKFilterMode.Nearest) : new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear));
        paint.Shader = shader;
        using var mesh = SKVertices.CreateCopy(SKVertexMode.Triangles, positions, texs, colours, idx);
        // Modulate multiplies the image's colour by the vertex colour, which is how a sprite gets
        // its tint and fade; white leaves it unchanged.
        canvas.DrawVertices(mesh, SKBlendMode.Modulate, paint);
    }

    /// <summary>
    /// Each corner goes through the world matrix separately, so a rotated rectangle stays rotated.
    /// </summary>
    public void FillRect(Rect rect, in Matrix3x2 world, EngineColor color)
    {
        ReadOnlySpan<RenderVertex> v =
        [
            new(Vector2.Transform(rect.min, world), default, color), new(Vector2.Transform(new Vector2(rect.xMax, rect.yMin), world), default, color),
            new(Vector2.Transform(rect.max, world), default, color), new(Vector2.Transform(new Vector2(rect.xMin, rect.yMax), world), default, color),
        ];
        DrawTriangles(null, v, [0, 1, 2, 0, 2, 3]);
    }

    /// <summary>
    /// Points carry no matrix and count as world positions; width and colour are the same along the
    /// whole line.
    /// </summary>
    public void DrawLine(ReadOnlySpan<Vector2> points, float width, EngineColor color, bool loop = false)
    {
        _lineVertices.Clear(); _lineIndices.Clear();
        LineGeometry.Build(points, _ => width, _ => color, loop, _lineVertices, _lineIndices);
        // The spans look straight into the lists' storage, so the lists must not change until
        // DrawTriangles returns.
        DrawTriangles(null, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_lineVertices), System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_lineIndices));
    }

    /// <summary>
    /// Draws with the context's one typeface, whatever fontName says.
    /// </summary>
    public void DrawText(string text, string? fontName, float size, in Matrix3x2 world, EngineColor color, TextAlign align = TextAlign.Left)
    {
        // Written as a negation so that a NaN size is refused along with zero and negative ones.
        if (string.IsNullOrEmpty(text) || !(size > 0)) return;
        var m = world * worldToPixels;
        canvas.Save();
        // Text space is y-up like the world; the canvas matrix takes it to pixels, flipped back upright.
        canvas.SetMatrix(new SKMatrix(m.M11, m.M21, m.M31, m.M12, m.M22, m.M32, 0, 0, 1).PreConcat(SKMatrix.CreateScale(1, -1)));
        // The size is in text units and the canvas matrix enlarges it: 0.5 at 40 pixels per unit
        // shows as 20 pixels.
        using var f = new SKFont(font, size);
        using var paint = new SKPaint { Color = Colour(color), IsAntialias = true };
        canvas.DrawText(text, 0, 0, align switch { TextAlign.Center => SKTextAlign.Center, TextAlign.Right => SKTextAlign.Right, _ => SKTextAlign.Left }, f, paint);
        canvas.Restore();
    }

    /// <summary>
    /// Gives width and line spacing in the same units as size, before any world scale.
    /// </summary>
    public Vector2 MeasureText(string text, string? fontName, float size)
    {
        using var f = new SKFont(font, size);
        return new Vector2(f.MeasureText(text), f.Spacing);
    }

    /// <summary>
    /// Clips to the upright box between the two mapped corners. Nested clips intersect, and each
    /// one needs its own PopClip.
    /// </summary>
    public void PushClip(Rect rect, in Matrix3x2 world)
    {
        var m = world * worldToPixels;
        var a = Px(rect.min, m);
        var b = Px(rect.max, m);
        canvas.Save();
        // The pixel matrix can flip y, which puts rect.min below rect.max on the canvas; Min and
        // Max put the edges back in order.
        canvas.ClipRect(new SKRect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y)));
        _clips++;
    }

    public void PopClip()
    {
        if (_clips == 0) { Console.Error.WriteLine("LevelPictures: PopClip without a matching PushClip"); return; }
        _clips--;
        canvas.Restore();
    }

    /// <summary>
    /// Frees the cached images only; the canvas and typeface stay with the caller. Clearing the
    /// cache keeps a second call from disposing them again.
    /// </summary>
    public void Dispose()
    {
        foreach (var image in _images.Values) image?.Dispose();
        _images.Clear();
    }
}
