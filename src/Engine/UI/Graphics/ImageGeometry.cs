namespace Bladebound.Engine;

public enum FillMethod { Horizontal, Vertical, Radial90, Radial180, Radial360 }

/// <summary>Where a fill starts. Horizontal: Left/Right; vertical: Bottom/Top; radial 90: a corner; radial 180 and 360: a side.</summary>
public static class FillOrigin
{
    public const int Left = 0, Right = 1;
    public const int Bottom = 0, Top = 1;
    public const int BottomLeft = 0, TopLeft = 1, TopRight = 2, BottomRight = 3;
    /// <summary>Sides for radial 180 and 360.</summary>
    public const int SideBottom = 0, SideRight = 1, SideTop = 2, SideLeft = 3;
}

/// <summary>A triangle list in a rect's local space with coordinates 0..1 across the rect (y up).</summary>
public sealed class UIMesh
{
    public readonly List<Vector2> Positions = new();
    public readonly List<Vector2> Uv = new();
    public readonly List<int> Indices = new();

    public void Clear() { Positions.Clear(); Uv.Clear(); Indices.Clear(); }

    public int Add(Vector2 position, Vector2 uv) { Positions.Add(position); Uv.Add(uv); return Positions.Count - 1; }

    public void AddQuad(int a, int b, int c, int d) { Indices.Add(a); Indices.Add(b); Indices.Add(c); Indices.Add(a); Indices.Add(c); Indices.Add(d); }

    /// <summary>The summed area of the triangles.</summary>
    public float Area()
    {
        float sum = 0;
        for (int i = 0; i + 2 < Indices.Count; i += 3)
        {
            var a = Positions[Indices[i]]; var b = Positions[Indices[i + 1]]; var c = Positions[Indices[i + 2]];
            sum += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) / 2;
        }
        return sum;
    }
}

/// <summary>The geometry of filled images: the part of a rect that a fill amount uncovers.</summary>
public static class ImageGeometry
{
    /// <summary>
    /// Builds the filled part of <paramref name="rect"/>. Radial fills sweep an angle proportional to the amount,
    /// measured in the rect's normalised square so that a quarter of a 360 fill is a quarter of the rect.
    /// </summary>
    public static void Filled(Rect rect, FillMethod method, int origin, bool clockwise, float amount, UIMesh mesh)
    {
        mesh.Clear();
        amount = Mathf.Clamp01(float.IsFinite(amount) ? amount : 0f);
        if (amount <= 0f || rect.width <= 0 || rect.height <= 0) return;
        switch (method)
        {
            case FillMethod.Horizontal:
            {
                float x0 = origin == FillOrigin.Right ? 1 - amount : 0, x1 = origin == FillOrigin.Right ? 1 : amount;
                Quad(rect, new Vector2(x0, 0), new Vector2(x1, 1), mesh);
                return;
            }
            case FillMethod.Vertical:
            {
                float y0 = origin == FillOrigin.Top ? 1 - amount : 0, y1 = origin == FillOrigin.Top ? 1 : amount;
                Quad(rect, new Vector2(0, y0), new Vector2(1, y1), mesh);
                return;
            }
        }

        Vector2 center; float startDeg; float sweep;
        switch (method)
        {
            case FillMethod.Radial90:
                // Centre at the corner; the sweep starts on the edge met first going counter-clockwise from it.
                (center, startDeg) = (origin & 3) switch
                {
                    FillOrigin.TopLeft => (new Vector2(0, 1), 270f),
                    FillOrigin.TopRight => (new Vector2(1, 1), 180f),
                    FillOrigin.BottomRight => (new Vector2(1, 0), 90f),
                    _ => (new Vector2(0, 0), 0f),
                };
                sweep = 90f;
                if (clockwise) startDeg += 90f;
                break;
            case FillMethod.Radial180:
                (center, startDeg) = (origin & 3) switch
                {
                    FillOrigin.SideRight => (new Vector2(1, 0.5f), 90f),
                    FillOrigin.SideTop => (new Vector2(0.5f, 1), 180f),
                    FillOrigin.SideLeft => (new Vector2(0, 0.5f), 270f),
                    _ => (new Vector2(0.5f, 0), 0f),
                };
                sweep = 180f;
                if (clockwise) startDeg += 180f;
                break;
            default:
                center = new Vector2(0.5f, 0.5f);
                startDeg = (origin & 3) switch
                {
                    FillOrigin.SideRight => 0f,
                    FillOrigin.SideTop => 90f,
                    FillOrigin.SideLeft => 180f,
                    _ => 270f,
                };
                sweep = 360f;
                break;
        }
        float signed = (clockwise ? -1f : 1f) * sweep * amount;
        Sector(rect, center, startDeg, signed, mesh);
    }

    private static void Quad(Rect rect, Vector2 min, Vector2 max, UIMesh mesh)
    {
        int a = mesh.Add(Map(rect, min), min);
        int b = mesh.Add(Map(rect, new Vector2(min.X, max.Y)), new Vector2(min.X, max.Y));
        int c = mesh.Add(Map(rect, max), max);
        int d = mesh.Add(Map(rect, new Vector2(max.X, min.Y)), new Vector2(max.X, min.Y));
        mesh.AddQuad(a, b, c, d);
    }

    private static Vector2 Map(Rect r, Vector2 n) => new(r.x + n.X * r.width, r.y + n.Y * r.height);

    // A fan from the centre over the unit square, from the start angle through the sweep (signed, degrees).
    private static void Sector(Rect rect, Vector2 center, float startDeg, float sweepDeg, UIMesh mesh)
    {
        // At most the exit point, the four corners and the end point: kept on the stack, as bars refill every frame.
        Span<Vector2> points = stackalloc Vector2[6];
        Span<float> at = stackalloc float[6];
        int count = 0;
        points[count++] = Exit(center, startDeg);
        float dir = MathF.Sign(sweepDeg), span = MathF.Abs(sweepDeg);
        ReadOnlySpan<Vector2> square = [new(0, 0), new(1, 0), new(1, 1), new(0, 1)];
        foreach (var corner in square)
        {
            var d = corner - center;
            if (d.LengthSquared() < 1e-10f) continue;
            float ang = MathF.Atan2(d.Y, d.X) * Mathf.Rad2Deg;
            float rel = Mathf.Repeat((ang - startDeg) * dir, 360f);
            if (!(rel > 1e-3f && rel < span - 1e-3f)) continue;
            // Insertion by angle from the start.
            int k = count;
            while (k > 1 && at[k - 1] > rel) { points[k] = points[k - 1]; at[k] = at[k - 1]; k--; }
            points[k] = corner;
            at[k] = rel;
            count++;
        }
        points[count++] = Exit(center, startDeg + sweepDeg);
        points = points[..count];

        int ci = mesh.Add(Map(rect, center), center);
        int prev = mesh.Add(Map(rect, points[0]), points[0]);
        for (int i = 1; i < points.Length; i++)
        {
            int cur = mesh.Add(Map(rect, points[i]), points[i]);
            mesh.Indices.Add(ci); mesh.Indices.Add(prev); mesh.Indices.Add(cur);
            prev = cur;
        }
    }

    // Where a ray from a point of the unit square leaves it.
    private static Vector2 Exit(Vector2 from, float deg)
    {
        float r = deg * Mathf.Deg2Rad;
        var d = new Vector2(MathF.Cos(r), MathF.Sin(r));
        if (MathF.Abs(d.X) < 1e-6f) d.X = 0;
        if (MathF.Abs(d.Y) < 1e-6f) d.Y = 0;
        float t = float.PositiveInfinity;
        if (d.X > 0) t = MathF.Min(t, (1 - from.X) / d.X); else if (d.X < 0) t = MathF.Min(t, -from.X / d.X);
        if (d.Y > 0) t = MathF.Min(t, (1 - from.Y) / d.Y); else if (d.Y < 0) t = MathF.Min(t, -from.Y / d.Y);
        if (!float.IsFinite(t)) t = 0;
        var p = from + d * t;
        return new Vector2(Mathf.Clamp01(p.X), Mathf.Clamp01(p.Y));
    }

    /// <summary>Nine-slice cells clipped to a filled span (0..1 along x or y), so borders keep their size.</summary>
    public static void SlicedFilled(Rect rect, Vector4 borderPx, Vector2 spriteSizePx, Vector2 rectUnitsPerPixel,
        bool horizontal, bool fromMax, float amount, UIMesh mesh)
    {
        mesh.Clear();
        amount = Mathf.Clamp01(float.IsFinite(amount) ? amount : 0f);
        if (amount <= 0 || rect.width <= 0 || rect.height <= 0 || spriteSizePx.X <= 0 || spriteSizePx.Y <= 0) return;
        // Border widths in rect units, shrunk together when the rect is too small for both.
        float l = borderPx.X * rectUnitsPerPixel.X, b = borderPx.Y * rectUnitsPerPixel.Y;
        float rr = borderPx.Z * rectUnitsPerPixel.X, t = borderPx.W * rectUnitsPerPixel.Y;
        if (l + rr > rect.width && l + rr > 0) { float k = rect.width / (l + rr); l *= k; rr *= k; }
        if (b + t > rect.height && b + t > 0) { float k = rect.height / (b + t); b *= k; t *= k; }
        float[] xs = { 0, l, rect.width - rr, rect.width };
        float[] ys = { 0, b, rect.height - t, rect.height };
        float[] us = { 0, borderPx.X / spriteSizePx.X, 1 - borderPx.Z / spriteSizePx.X, 1 };
        float[] vs = { 0, borderPx.Y / spriteSizePx.Y, 1 - borderPx.W / spriteSizePx.Y, 1 };

        float lo = fromMax ? 1 - amount : 0, hi = fromMax ? 1 : amount;
        float cutMin = lo * (horizontal ? rect.width : rect.height), cutMax = hi * (horizontal ? rect.width : rect.height);
        for (int yi = 0; yi < 3; yi++)
        for (int xi = 0; xi < 3; xi++)
        {
            float x0 = xs[xi], x1 = xs[xi + 1], y0 = ys[yi], y1 = ys[yi + 1];
            float u0 = us[xi], u1 = us[xi + 1], v0 = vs[yi], v1 = vs[yi + 1];
            if (x1 - x0 <= 0 || y1 - y0 <= 0) continue;
            if (horizontal) { if (!Clip(ref x0, ref x1, ref u0, ref u1, cutMin, cutMax)) continue; }
            else if (!Clip(ref y0, ref y1, ref v0, ref v1, cutMin, cutMax)) continue;
            int a = mesh.Add(new Vector2(rect.x + x0, rect.y + y0), new Vector2(u0, v0));
            int bb = mesh.Add(new Vector2(rect.x + x0, rect.y + y1), new Vector2(u0, v1));
            int c = mesh.Add(new Vector2(rect.x + x1, rect.y + y1), new Vector2(u1, v1));
            int d = mesh.Add(new Vector2(rect.x + x1, rect.y + y0), new Vector2(u1, v0));
            mesh.AddQuad(a, bb, c, d);
        }
    }

    // Cuts a cell [p0,p1] (with texture coordinates [q0,q1]) to [min,max]; false when nothing is left.
    private static bool Clip(ref float p0, ref float p1, ref float q0, ref float q1, float min, float max)
    {
        float n0 = MathF.Max(p0, min), n1 = MathF.Min(p1, max);
        if (n1 - n0 <= 1e-6f) return false;
        float span = p1 - p0;
        float nq0 = q0 + (q1 - q0) * (n0 - p0) / span, nq1 = q0 + (q1 - q0) * (n1 - p0) / span;
        p0 = n0; p1 = n1; q0 = nq0; q1 = nq1;
        return true;
    }

    /// <summary>Turns 0..1 coordinates across a sprite (y up) into texture coordinates (0..1, y down from the top).</summary>
    public static Vector2 SpriteUv(Sprite? sprite, Vector2 n)
    {
        if (sprite is null) return new Vector2(n.X, 1 - n.Y);
        var r = sprite.rect; var tex = sprite.texture;
        float w = MathF.Max(1, tex.width), h = MathF.Max(1, tex.height);
        return new Vector2((r.x + n.X * r.width) / w, (r.y + (1 - n.Y) * r.height) / h);
    }
}
