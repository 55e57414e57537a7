namespace Bladebound.Engine;

/// <summary>
/// Turns a polyline into a triangle strip: two vertices per point, offset along the averaged normal of
/// the segments meeting there by half the width at that point's share of the length.
/// </summary>
public static class LineGeometry
{
    /// <summary>Joints sharper than this are not stretched further (a spike would reach far out).</summary>
    private const float MaxMiter = 4f;

    public static void Build(ReadOnlySpan<Vector2> points, Func<float, float> widthAt, Func<float, Color> colorAt, bool loop,
        List<RenderVertex> vertices, List<int> indices)
    {
        int n = points.Length;
        if (n < 2) return;
        Span<float> along = n <= 256 ? stackalloc float[n + 1] : new float[n + 1];
        along[0] = 0;
        for (int i = 1; i < n; i++) along[i] = along[i - 1] + Vector2.Distance(points[i - 1], points[i]);
        float total = along[n - 1] + (loop ? Vector2.Distance(points[n - 1], points[0]) : 0f);
        if (total <= 0f) return;
        int count = loop ? n + 1 : n;
        int baseIndex = vertices.Count;
        for (int i = 0; i < count; i++)
        {
            int idx = i % n;
            var p = points[idx];
            var prevDir = i > 0 || loop ? Dir(points[(idx - 1 + n) % n], p) : Vector2.Zero;
            var nextDir = i < n - 1 || loop ? Dir(p, points[(idx + 1) % n]) : Vector2.Zero;
            if (!loop && i == 0) prevDir = nextDir;
            if (!loop && i == n - 1) nextDir = prevDir;
            var tangent = prevDir + nextDir;
            tangent = tangent.LengthSquared() > 1e-12f ? Vector2.Normalize(tangent) : (nextDir != Vector2.Zero ? nextDir : prevDir);
            var normal = new Vector2(-tangent.Y, tangent.X);
            // Keep the strip's width across a bend: stretch by 1/cos of half the bend angle.
            var segNormal = new Vector2(-nextDir.Y, nextDir.X);
            float cos = Vector2.Dot(normal, segNormal == Vector2.Zero ? normal : segNormal);
            float miter = MathF.Min(MaxMiter, 1f / MathF.Max(1f / MaxMiter, MathF.Abs(cos)));
            float t = (i == n ? total : along[idx]) / total;
            float half = widthAt(t) / 2f * miter;
            var c = colorAt(t);
            vertices.Add(new RenderVertex(p + normal * half, new Vector2(t, 0), c));
            vertices.Add(new RenderVertex(p - normal * half, new Vector2(t, 1), c));
        }
        for (int i = 0; i < count - 1; i++)
        {
            int a = baseIndex + i * 2;
            indices.Add(a); indices.Add(a + 1); indices.Add(a + 3);
            indices.Add(a); indices.Add(a + 3); indices.Add(a + 2);
        }
    }

    private static Vector2 Dir(Vector2 a, Vector2 b)
    {
        var d = b - a;
        return d.LengthSquared() > 1e-12f ? Vector2.Normalize(d) : Vector2.Zero;
    }
}
