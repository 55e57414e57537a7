namespace Bladebound.Engine;

/// <summary>
/// The mesh of a sprite shape, in its local units: the outline traced from the spline, the inside filled
/// with a tiling picture (the triangles clipped to whole tiles, so a tile of an atlas repeats without
/// bleeding into its neighbours), and a strip of the edge picture along the stretches of outline that face
/// upward enough, tiled along their length.
/// </summary>
public static class SpriteShapeGeometry
{
    /// <summary>
    /// The outline as a polyline: each curve between two points cut into <paramref name="detail"/> straight
    /// pieces (one where both ends are linear). A closed spline's last point joins the first; the first
    /// point is not repeated at the end.
    /// </summary>
    public static void Outline(Spline spline, int detail, List<Vector2> output)
    {
        output.Clear();
        int n = spline.points.Count;
        if (n == 0) return;
        int segments = spline.isOpenEnded ? n - 1 : n;
        output.Add(spline.points[0].position);
        for (int i = 0; i < segments; i++)
        {
            var a = spline.points[i];
            var b = spline.points[(i + 1) % n];
            bool straight = a.mode == ShapeTangentMode.Linear && b.mode == ShapeTangentMode.Linear;
            int steps = straight ? 1 : Math.Max(1, detail);
            var p1 = a.mode == ShapeTangentMode.Linear ? a.position : a.position + a.rightTangent;
            var p2 = b.mode == ShapeTangentMode.Linear ? b.position : b.position + b.leftTangent;
            for (int k = 1; k <= steps; k++)
            {
                if (!spline.isOpenEnded && i == segments - 1 && k == steps) break;
                output.Add(Bezier(a.position, p1, p2, b.position, k / (float)steps));
            }
        }
    }

    public static Vector2 Bezier(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, float t)
    {
        float u = 1 - t;
        return u * u * u * p0 + 3 * u * u * t * p1 + 3 * u * t * t * p2 + t * t * t * p3;
    }

    /// <summary>Twice the signed area: positive when the outline runs counter-clockwise (y up).</summary>
    public static float SignedArea2(ReadOnlySpan<Vector2> poly)
    {
        float a = 0;
        for (int i = 0; i < poly.Length; i++)
        {
            var p = poly[i];
            var q = poly[(i + 1) % poly.Length];
            a += p.X * q.Y - q.X * p.Y;
        }
        return a;
    }

    /// <summary>
    /// Triangles covering a simple polygon (either winding), by ear clipping, as index triples into it. A
    /// polygon that crosses itself is covered as far as ears can be found; the rest is left out.
    /// </summary>
    public static void Triangulate(ReadOnlySpan<Vector2> poly, List<int> triangles)
    {
        triangles.Clear();
        int n = poly.Length;
        if (n < 3) return;
        var idx = new List<int>(n);
        for (int i = 0; i < n; i++) idx.Add(i);
        float sign = SignedArea2(poly) >= 0 ? 1f : -1f;
        int guard = 0;
        while (idx.Count > 3 && guard++ < n * n)
        {
            bool clipped = false;
            for (int i = 0; i < idx.Count; i++)
            {
                int ia = idx[(i + idx.Count - 1) % idx.Count], ib = idx[i], ic = idx[(i + 1) % idx.Count];
                var a = poly[ia]; var b = poly[ib]; var c = poly[ic];
                float cross = Cross(b - a, c - b) * sign;
                if (cross <= 1e-9f) continue;
                bool inside = false;
                foreach (int j in idx)
                {
                    if (j == ia || j == ib || j == ic) continue;
                    if (InTriangle(poly[j], a, b, c)) { inside = true; break; }
                }
                if (inside) continue;
                triangles.Add(ia); triangles.Add(ib); triangles.Add(ic);
                idx.RemoveAt(i);
                clipped = true;
                break;
            }
            if (!clipped) break;
        }
        if (idx.Count == 3)
        {
            var a = poly[idx[0]]; var b = poly[idx[1]]; var c = poly[idx[2]];
            if (MathF.Abs(Cross(b - a, c - b)) > 1e-9f) { triangles.Add(idx[0]); triangles.Add(idx[1]); triangles.Add(idx[2]); }
        }
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    private static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        float d1 = Cross(b - a, p - a), d2 = Cross(c - b, p - b), d3 = Cross(a - c, p - c);
        bool neg = d1 < 0 || d2 < 0 || d3 < 0, pos = d1 > 0 || d2 > 0 || d3 > 0;
        return !(neg && pos);
    }

    /// <summary>
    /// The fill: every triangle cut into pieces that each lie in one tile of side <paramref name="tile"/>
    /// (tiles counted from the local origin), each piece textured with the whole picture's UV rectangle
    /// <paramref name="uv"/> (u0, u1, v bottom, v top) placed over its tile.
    /// </summary>
    public static void Fill(ReadOnlySpan<Vector2> poly, List<int> triangles, float tile, (float u0, float u1, float vb, float vt) uv,
        Color color, List<RenderVertex> vertices, List<int> indices)
    {
        if (tile <= 0) return;
        var piece = new List<Vector2>(8);
        var scratch = new List<Vector2>(8);
        for (int t = 0; t + 2 < triangles.Count; t += 3)
        {
            var a = poly[triangles[t]]; var b = poly[triangles[t + 1]]; var c = poly[triangles[t + 2]];
            int x0 = (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, c.X)) / tile), x1 = (int)MathF.Floor(MathF.Max(a.X, MathF.Max(b.X, c.X)) / tile);
            int y0 = (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, c.Y)) / tile), y1 = (int)MathF.Floor(MathF.Max(a.Y, MathF.Max(b.Y, c.Y)) / tile);
            for (int cx = x0; cx <= x1; cx++)
                for (int cy = y0; cy <= y1; cy++)
                {
                    piece.Clear();
                    piece.Add(a); piece.Add(b); piece.Add(c);
                    float left = cx * tile, bottom = cy * tile;
                    ClipAxis(piece, scratch, 0, left, true);
                    ClipAxis(piece, scratch, 0, left + tile, false);
                    ClipAxis(piece, scratch, 1, bottom, true);
                    ClipAxis(piece, scratch, 1, bottom + tile, false);
                    if (piece.Count < 3) continue;
                    int first = vertices.Count;
                    foreach (var p in piece)
                    {
                        float fu = (p.X - left) / tile, fv = (p.Y - bottom) / tile;
                        vertices.Add(new RenderVertex(p, new Vector2(uv.u0 + (uv.u1 - uv.u0) * fu, uv.vb + (uv.vt - uv.vb) * fv), color));
                    }
                    for (int k = 1; k + 1 < piece.Count; k++) { indices.Add(first); indices.Add(first + k); indices.Add(first + k + 1); }
                }
        }
    }

    /// <summary>Keeps the part of a convex polygon on one side of an axis line (x or y = <paramref name="at"/>).</summary>
    private static void ClipAxis(List<Vector2> poly, List<Vector2> scratch, int axis, float at, bool keepAbove)
    {
        scratch.Clear();
        for (int i = 0; i < poly.Count; i++)
        {
            var p = poly[i];
            var q = poly[(i + 1) % poly.Count];
            float dp = (axis == 0 ? p.X : p.Y) - at, dq = (axis == 0 ? q.X : q.Y) - at;
            if (!keepAbove) { dp = -dp; dq = -dq; }
            if (dp >= 0) scratch.Add(p);
            if ((dp >= 0) != (dq >= 0))
            {
                float t = dp / (dp - dq);
                scratch.Add(p + (q - p) * t);
            }
        }
        poly.Clear();
        poly.AddRange(scratch);
    }

    /// <summary>
    /// The edge strip: along every run of outline segments whose outward side faces within
    /// <paramref name="maxAngle"/> degrees of up, a band <paramref name="height"/> deep whose top lies
    /// <paramref name="lift"/> outside the outline, the picture repeated every <paramref name="tileLength"/>
    /// along it. Corners between segments are mitred (the band keeps its depth at a bend).
    /// </summary>
    public static void Edge(ReadOnlySpan<Vector2> outline, bool closed, float height, float lift, float tileLength, float maxAngle,
        (float u0, float u1, float vb, float vt) uv, Color color, List<RenderVertex> vertices, List<int> indices)
    {
        int n = outline.Length;
        if (n < 2 || height <= 0 || tileLength <= 0) return;
        // Outward is to the left of travel for a clockwise outline and to the right for a counter-clockwise one.
        float outward = closed && SignedArea2(outline) > 0 ? -1f : 1f;
        int segments = closed ? n : n - 1;
        float cosMax = MathF.Cos(maxAngle * MathF.PI / 180f);
        var normals = new Vector2[segments];
        var faces = new bool[segments];
        for (int s = 0; s < segments; s++)
        {
            var d = outline[(s + 1) % n] - outline[s];
            float len = d.Length();
            normals[s] = len < 1e-6f ? Vector2.Zero : new Vector2(-d.Y, d.X) / len * outward;
            faces[s] = len >= 1e-6f && normals[s].Y >= cosMax - 1e-5f;
        }
        Vector2 Normal(int s) => normals[s];
        bool Faces(int s) => faces[s];

        // Start a run right after a segment that does not face up (or at 0 when all do).
        int start = 0;
        if (closed) for (int s = 0; s < segments; s++) if (!Faces(s)) { start = (s + 1) % segments; break; }
        float along = 0;
        bool open = false;
        for (int k = 0; k < segments; k++)
        {
            int s = (start + k) % segments;
            if (!Faces(s)) { open = false; continue; }
            var p = outline[s];
            var q = outline[(s + 1) % n];
            var nrm = Normal(s);
            int prev = s - 1 < 0 ? (closed ? segments - 1 : -1) : s - 1;
            int next = s + 1 >= segments ? (closed ? 0 : -1) : s + 1;
            var np = open && prev >= 0 && Faces(prev) ? Miter(Normal(prev), nrm) : nrm;
            var nq = next >= 0 && Faces(next) && (closed || next != 0) ? Miter(nrm, Normal(next)) : nrm;
            if (!open) along = 0;
            open = true;
            float length = (q - p).Length();
            // Cut at every tile boundary so each piece maps into the picture once.
            float t = 0;
            while (t < length - 1e-5f)
            {
                float tileLeft = tileLength - (along % tileLength);
                float step = MathF.Min(tileLeft, length - t);
                float f0 = t / length, f1 = (t + step) / length;
                var a = Vector2.Lerp(p, q, f0); var b = Vector2.Lerp(p, q, f1);
                var na = Vector2.Lerp(np, nq, f0); var nb = Vector2.Lerp(np, nq, f1);
                float u0 = uv.u0 + (uv.u1 - uv.u0) * ((along % tileLength) / tileLength);
                float u1 = uv.u0 + (uv.u1 - uv.u0) * (((along % tileLength) + step) / tileLength);
                int first = vertices.Count;
                vertices.Add(new RenderVertex(a + na * lift, new Vector2(u0, uv.vt), color));
                vertices.Add(new RenderVertex(b + nb * lift, new Vector2(u1, uv.vt), color));
                vertices.Add(new RenderVertex(b + nb * (lift - height), new Vector2(u1, uv.vb), color));
                vertices.Add(new RenderVertex(a + na * (lift - height), new Vector2(u0, uv.vb), color));
                indices.Add(first); indices.Add(first + 1); indices.Add(first + 2);
                indices.Add(first); indices.Add(first + 2); indices.Add(first + 3);
                t += step;
                along += step;
            }
        }
    }

    /// <summary>The mitre of two unit normals: their bisector, long enough to keep the band's depth (capped at a sharp bend).</summary>
    private static Vector2 Miter(Vector2 a, Vector2 b)
    {
        var m = a + b;
        if (m.LengthSquared() < 1e-8f) return b;
        m = Vector2.Normalize(m);
        float cos = Vector2.Dot(m, b);
        return m / MathF.Max(cos, 0.5f);
    }
}
