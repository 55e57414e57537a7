namespace Bladebound.Engine;

/// <summary>
/// One 2D point light as the host is asked to draw it: a centre in the current space, full strength out to
/// <see cref="InnerRadius"/> and fading to nothing at <see cref="OuterRadius"/>; a spot (an outer angle under
/// 360) covers <see cref="OuterAngle"/> degrees about <see cref="Direction"/> and is full strength only within
/// <see cref="InnerAngle"/>. <see cref="Color"/> carries the intensity in its alpha.
/// </summary>
public readonly record struct LightShape(Vector2 Centre, float InnerRadius, float OuterRadius, float InnerAngle, float OuterAngle, float Direction, Color Color)
{
    public bool IsSpot => OuterAngle < 360f;
}

/// <summary>
/// Cuts a light into a fan of triangles whose vertex colours make the radial gradient: the centre and the
/// inner ring full, the outer ring clear; across a spot's soft edges the colour falls off by angle as well.
/// Drawn additively, overlapping lights add up as light does.
/// </summary>
public static class LightGeometry
{
    /// <summary>Segments of a full circle when the host gives no finer count.</summary>
    public const int DefaultSegments = 48;

    /// <summary>Strength (0..1) of the light at an angle off its direction, in degrees.</summary>
    public static float AngularFalloff(in LightShape light, float offAxis)
    {
        if (!light.IsSpot) return 1f;
        float a = MathF.Abs(offAxis);
        float outer = light.OuterAngle / 2f, inner = MathF.Min(light.InnerAngle, light.OuterAngle) / 2f;
        if (a <= inner) return 1f;
        if (a >= outer) return 0f;
        return 1f - (a - inner) / (outer - inner);
    }

    /// <summary>Strength (0..1) of the light at a distance from its centre.</summary>
    public static float RadialFalloff(in LightShape light, float distance)
    {
        float inner = MathF.Min(MathF.Max(light.InnerRadius, 0f), light.OuterRadius);
        if (distance <= inner) return 1f;
        if (distance >= light.OuterRadius) return 0f;
        return 1f - (distance - inner) / (light.OuterRadius - inner);
    }

    [ThreadStatic] private static List<RenderVertex>? t_vertices;
    [ThreadStatic] private static List<int>? t_indices;

    /// <summary>Builds the fan into scratch lists kept per thread and hands it to the context, additively.</summary>
    public static void Draw(IRenderContext context, in LightShape light, int segments = DefaultSegments)
    {
        var vertices = t_vertices ??= new List<RenderVertex>();
        var indices = t_indices ??= new List<int>();
        vertices.Clear(); indices.Clear();
        Build(light, segments, vertices, indices);
        if (indices.Count == 0) return;
        context.DrawTriangles(null, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(vertices),
            System.Runtime.InteropServices.CollectionsMarshal.AsSpan(indices), new RenderStyle(BlendMode.Additive));
    }

    /// <summary>Appends the light's fan (nothing for a light of no reach, no colour or no angle).</summary>
    public static void Build(in LightShape light, int segments, List<RenderVertex> vertices, List<int> indices)
    {
        if (!(light.OuterRadius > 0f) || !(light.Color.a > 0f) || !(light.OuterAngle > 0f)) return;
        float sweep = MathF.Min(light.OuterAngle, 360f);
        int steps = Math.Max(3, (int)MathF.Ceiling(Math.Max(segments, 3) * sweep / 360f));
        float inner = MathF.Min(MathF.Max(light.InnerRadius, 0f), light.OuterRadius);
        var full = light.Color;
        var clear = full.WithAlpha(0f);

        int centre = vertices.Count;
        vertices.Add(new RenderVertex(light.Centre, Vector2.Zero, full));
        float start = light.Direction - sweep / 2f;
        for (int i = 0; i <= steps; i++)
        {
            float angle = start + sweep * i / steps;
            float rad = angle * MathF.PI / 180f;
            var dir = new Vector2(MathF.Cos(rad), MathF.Sin(rad));
            var edge = full.WithAlpha(full.a * AngularFalloff(light, angle - light.Direction));
            vertices.Add(new RenderVertex(light.Centre + dir * inner, Vector2.Zero, edge));
            vertices.Add(new RenderVertex(light.Centre + dir * light.OuterRadius, Vector2.Zero, clear));
        }
        for (int i = 0; i < steps; i++)
        {
            int a = centre + 1 + i * 2, b = a + 2;
            if (inner > 0f) { indices.Add(centre); indices.Add(a); indices.Add(b); }
            indices.Add(a); indices.Add(a + 1); indices.Add(b + 1);
            indices.Add(a); indices.Add(b + 1); indices.Add(b);
        }
    }
}
