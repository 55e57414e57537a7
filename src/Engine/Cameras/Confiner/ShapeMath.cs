namespace Bladebound.Engine;

/// <summary>Polygon helpers for camera borders: containment, convex hull, shrinking by a view, clamping into it.</summary>
public static class ShapeMath
{
    /// <summary>Even-odd test; a point on an edge counts as inside.</summary>
    public static bool PolygonContains(IReadOnlyList<Vector2> poly, Vector2 p)
    {
        int n = poly.Count;
        if (n < 3) return false;
        bool inside = false;
        for (int i = 0, j = n - 1; i < n; j = i++)
        {
            var a = poly[i];
            var b = poly[j];
            if (DistanceToSegment(p, a, b) < 1e-5f) return true;
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }

    /// <summary>The convex hull, counter-clockwise.</summary>
    public static List<Vector2> ConvexHull(IReadOnlyList<Vector2> points)
    {
        var pts = new List<Vector2>(points.Count);
        for (int i = 0; i < points.Count; i++) pts.Add(points[i]);
        var hull = new List<Vector2>(pts.Count * 2);
        ConvexHull(pts, hull);
        return hull;
    }

    /// <summary>
    /// The convex hull of <paramref name="points"/> (sorted in place) into <paramref name="hull"/>,
    /// counter-clockwise, with no garbage once the lists have grown.
    /// </summary>
    public static void ConvexHull(List<Vector2> points, List<Vector2> hull)
    {
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(points);
        span.Sort(new ByXThenY());
        // Drop repeated corners (sorted, so repeats are neighbours).
        int n = 0;
        for (int i = 0; i < span.Length; i++)
            if (n == 0 || span[i] != span[n - 1]) span[n++] = span[i];
        hull.Clear();
        if (n < 3)
        {
            for (int i = 0; i < n; i++) hull.Add(span[i]);
            return;
        }
        // Lower then upper chain (Andrew's monotone chain).
        for (int pass = 0; pass < 2; pass++)
        {
            int start = hull.Count;
            for (int k = 0; k < n; k++)
            {
                var p = pass == 0 ? span[k] : span[n - 1 - k];
                while (hull.Count >= start + 2 && Cross(hull[^2], hull[^1], p) <= 0) hull.RemoveAt(hull.Count - 1);
                hull.Add(p);
            }
            hull.RemoveAt(hull.Count - 1);
        }
    }

    private readonly struct ByXThenY : IComparer<Vector2>
    {
        public int Compare(Vector2 a, Vector2 b) => a.X != b.X ? a.X.CompareTo(b.X) : a.Y.CompareTo(b.Y);
    }

    /// <summary>
    /// The places a view of the given half extents can be centred so that it stays inside the convex
    /// polygon: the polygon with every edge moved inwards by the view's reach across it.
    /// Empty when the view is larger than the shape.
    /// </summary>
    public static List<Vector2> ShrinkConvex(IReadOnlyList<Vector2> hullCcw, Vector2 halfExtents)
    {
        var poly = new List<Vector2>();
        var next = new List<Vector2>();
        ShrinkConvex(hullCcw, halfExtents, ref poly, ref next);
        return poly;
    }

    /// <summary>As above, into <paramref name="result"/>, using <paramref name="spare"/> as scratch; the two lists may swap.</summary>
    public static void ShrinkConvex(IReadOnlyList<Vector2> hullCcw, Vector2 halfExtents, ref List<Vector2> result, ref List<Vector2> spare)
    {
        var poly = result;
        var next = spare;
        poly.Clear();
        for (int i = 0; i < hullCcw.Count; i++) poly.Add(hullCcw[i]);
        int n = hullCcw.Count;
        for (int i = 0; i < n && poly.Count > 0; i++)
        {
            var a = hullCcw[i];
            var b = hullCcw[(i + 1) % n];
            var dir = b - a;
            float len = dir.Length();
            if (len < 1e-9f) continue;
            var normal = new Vector2(dir.Y, -dir.X) / len; // outwards for a counter-clockwise outline
            float reach = halfExtents.X * MathF.Abs(normal.X) + halfExtents.Y * MathF.Abs(normal.Y);
            float limit = Vector2.Dot(normal, a) - reach;
            ClipHalfPlane(poly, normal, limit, next);
            (poly, next) = (next, poly);
        }
        result = poly;
        spare = next;
    }

    // Keeps the part of the polygon where dot(normal, x) <= limit.
    private static void ClipHalfPlane(List<Vector2> poly, Vector2 normal, float limit, List<Vector2> output)
    {
        output.Clear();
        for (int i = 0; i < poly.Count; i++)
        {
            var cur = poly[i];
            var nxt = poly[(i + 1) % poly.Count];
            float dc = Vector2.Dot(normal, cur) - limit;
            float dn = Vector2.Dot(normal, nxt) - limit;
            if (dc <= 0) output.Add(cur);
            if ((dc < 0 && dn > 0) || (dc > 0 && dn < 0)) output.Add(cur + (nxt - cur) * (dc / (dc - dn)));
        }
    }

    /// <summary>The point itself when inside the convex polygon, else the nearest point of it.</summary>
    public static Vector2 ClampIntoConvex(IReadOnlyList<Vector2> poly, Vector2 p)
    {
        if (poly.Count == 0) return p;
        if (poly.Count == 1) return poly[0];
        if (poly.Count >= 3 && PolygonContains(poly, p)) return p;
        Vector2 best = poly[0];
        float bestD = float.MaxValue;
        for (int i = 0; i < poly.Count; i++)
        {
            var q = ClosestOnSegment(p, poly[i], poly[(i + 1) % poly.Count]);
            float d = Vector2.DistanceSquared(p, q);
            if (d < bestD) { bestD = d; best = q; }
        }
        return best;
    }

    private static float Cross(Vector2 o, Vector2 a, Vector2 b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);

    private static Vector2 ClosestOnSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float l2 = ab.LengthSquared();
        if (l2 < 1e-12f) return a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / l2, 0f, 1f);
        return a + ab * t;
    }

    private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b) => Vector2.Distance(p, ClosestOnSegment(p, a, b));
}
