namespace Bladebound.Engine;

/// <summary>
/// Receives a collider's geometry as primitives in the collider's own space (offset included). The
/// fixture builder turns them into solver shapes; the bounds builder into an exact world box.
/// </summary>
internal abstract class ShapeSink
{
    /// <summary>Collider space to the target space (body space for fixtures, world space for bounds).</summary>
    public Matrix3x2 Matrix;

    /// <summary>A closed outline, convex or not, with rounded corners of <paramref name="radius"/>.</summary>
    public abstract void AddPolygon(ReadOnlySpan<Vector2> points, float radius);

    public abstract void AddCircle(Vector2 center, float radius);

    /// <summary>An open polyline of segments, with a thickness of <paramref name="radius"/>.</summary>
    public abstract void AddChain(ReadOnlySpan<Vector2> points, float radius);

    protected Vector2 Map(Vector2 p) => Vector2.Transform(p, Matrix);

    /// <summary>How much a length grows under the matrix (the larger axis scale).</summary>
    protected float RadiusScale()
    {
        float sx = MathF.Sqrt(Matrix.M11 * Matrix.M11 + Matrix.M12 * Matrix.M12);
        float sy = MathF.Sqrt(Matrix.M21 * Matrix.M21 + Matrix.M22 * Matrix.M22);
        return MathF.Max(sx, sy);
    }
}

/// <summary>Accumulates an exact axis-aligned box of the geometry in world space.</summary>
internal sealed class BoundsSink : ShapeSink
{
    public Vector2 Min, Max;
    public bool Any;

    public void Reset(Matrix3x2 m) { Matrix = m; Any = false; Min = new(float.MaxValue); Max = new(float.MinValue); }

    private void Grow(Vector2 p, float r)
    {
        Any = true;
        Min = Vector2.Min(Min, p - new Vector2(r));
        Max = Vector2.Max(Max, p + new Vector2(r));
    }

    public override void AddPolygon(ReadOnlySpan<Vector2> points, float radius)
    {
        float r = radius * RadiusScale();
        foreach (var p in points) Grow(Map(p), r);
    }

    public override void AddCircle(Vector2 center, float radius) => Grow(Map(center), radius * RadiusScale());

    public override void AddChain(ReadOnlySpan<Vector2> points, float radius) => AddPolygon(points, radius);
}
