namespace Bladebound.Engine;

public enum SpriteDrawMode { Simple, Sliced, Tiled }

/// <summary>
/// One textured quad of a drawn sprite: <see cref="Local"/> in the sprite's local units (y up, pivot at
/// the origin) and the texture coordinates of its edges (0..1, v down from the texture's top).
/// </summary>
public readonly record struct SpriteQuad(Rect Local, float U0, float U1, float VBottom, float VTop);

/// <summary>
/// Splits a sprite drawn at a size into quads: stretched, 9-sliced by its border, or repeated in
/// whole tiles with the texture offset shifting where the tiles start. Hosts draw exactly these quads.
/// </summary>
public static class SpriteGeometry
{
    /// <summary>Guards against a tiny sprite repeated over a huge area.</summary>
    public const int MaxQuads = 16384;

    public static void Build(Sprite sprite, SpriteDrawMode mode, Vector2 size, Vector2 textureOffset, List<SpriteQuad> output)
    {
        switch (mode)
        {
            case SpriteDrawMode.Sliced: Sliced(sprite, size, output); break;
            case SpriteDrawMode.Tiled: Tiled(sprite, size, sprite.size, textureOffset, output); break;
            default:
                if (textureOffset == Vector2.Zero) Stretched(sprite, size, output);
                else Tiled(sprite, size, size, textureOffset, output); // a scrolling picture is one tile the size of itself
                break;
        }
    }

    /// <summary>The sprite's texture coordinates: left, right, bottom, top.</summary>
    public static (float u0, float u1, float vBottom, float vTop) UvOf(Sprite s)
    {
        float tw = Math.Max(1, s.texture.width), th = Math.Max(1, s.texture.height);
        var r = s.rect;
        return (r.x / tw, r.xMax / tw, r.yMax / th, r.y / th);
    }

    /// <summary>Where the drawn rectangle sits around the pivot.</summary>
    public static Rect LocalRect(Sprite s, Vector2 size) => new(-s.pivot.X * size.X, -s.pivot.Y * size.Y, size.X, size.Y);

    public static void Stretched(Sprite s, Vector2 size, List<SpriteQuad> output)
    {
        var (u0, u1, vb, vt) = UvOf(s);
        output.Add(new SpriteQuad(LocalRect(s, size), u0, u1, vb, vt));
    }

    public static void Sliced(Sprite s, Vector2 size, List<SpriteQuad> output)
    {
        var local = LocalRect(s, size);
        var (u0, u1, vb, vt) = UvOf(s);
        float ppu = s.pixelsPerUnit, tw = Math.Max(1, s.texture.width), th = Math.Max(1, s.texture.height);
        var b = s.border; // left, bottom, right, top in pixels
        // Borders wider than the drawn size shrink together, as a panel narrower than its frame should.
        var (l, r) = FitBorders(b.X / ppu, b.Z / ppu, Math.Abs(size.X));
        var (bo, to) = FitBorders(b.Y / ppu, b.W / ppu, Math.Abs(size.Y));
        // On the stack: every sliced panel of a canvas is cut like this at every draw.
        ReadOnlySpan<float> xs = [local.xMin, local.xMin + l, local.xMax - r, local.xMax];
        ReadOnlySpan<float> us = [u0, u0 + b.X / tw, u1 - b.Z / tw, u1];
        ReadOnlySpan<float> ys = [local.yMin, local.yMin + bo, local.yMax - to, local.yMax];
        ReadOnlySpan<float> vs = [vb, vb - b.Y / th, vt + b.W / th, vt];
        for (int row = 0; row < 3; row++)
        for (int col = 0; col < 3; col++)
        {
            if (xs[col + 1] - xs[col] <= 1e-6f || ys[row + 1] - ys[row] <= 1e-6f) continue;
            output.Add(new SpriteQuad(Rect.MinMax(xs[col], ys[row], xs[col + 1], ys[row + 1]), us[col], us[col + 1], vs[row], vs[row + 1]));
        }
    }

    private static (float a, float b) FitBorders(float a, float b, float length)
    {
        float sum = a + b;
        if (sum <= length || sum <= 0) return (a, b);
        float k = length / sum;
        return (a * k, b * k);
    }

    /// <summary>Repeats tiles of <paramref name="tile"/> units over <paramref name="size"/>; partial tiles are cropped.</summary>
    public static void Tiled(Sprite s, Vector2 size, Vector2 tile, Vector2 textureOffset, List<SpriteQuad> output)
    {
        var local = LocalRect(s, size);
        var (u0, u1, vb, vt) = UvOf(s);
        var columns = Segments(local.xMin, local.xMax, tile.X, textureOffset.X);
        var rows = Segments(local.yMin, local.yMax, tile.Y, textureOffset.Y);
        if ((long)columns.Count * rows.Count > MaxQuads)
        {
            Log.Warning($"Sprite '{s.name}' tiled {columns.Count}x{rows.Count} times; drawn stretched instead.");
            Stretched(s, size, output);
            return;
        }
        foreach (var (y0, y1, fy0, fy1) in rows)
        foreach (var (x0, x1, fx0, fx1) in columns)
            output.Add(new SpriteQuad(Rect.MinMax(x0, y0, x1, y1),
                u0 + (u1 - u0) * fx0, u0 + (u1 - u0) * fx1, vb + (vt - vb) * fy0, vb + (vt - vb) * fy1));
    }

    /// <summary>
    /// Cuts [from, to] at every tile edge. Each piece carries the fractions of the tile it shows; the
    /// texture coordinate at a point is (distance from the start / tile) + offset, so the offset scrolls.
    /// </summary>
    internal static List<(float from, float to, float frac0, float frac1)> Segments(float from, float to, float tile, float offset)
    {
        var list = new List<(float, float, float, float)>();
        if (!(tile > 1e-6f) || !(to > from)) { if (to > from) list.Add((from, to, 0f, 1f)); return list; }
        float phase = offset - MathF.Floor(offset);
        float x = from;
        while (x < to - 1e-6f * tile && list.Count <= MaxQuads)
        {
            float frac = phase + (x - from) / tile;
            frac -= MathF.Floor(frac);
            if (frac > 1f - 1e-5f) frac = 0f;
            float end = MathF.Min(to, x + (1f - frac) * tile);
            list.Add((x, end, frac, frac + (end - x) / tile));
            x = end;
        }
        return list;
    }
}
