/*
 * Supplies a box's corners to whichever sink asks, and calls GeometryChanged when a setter stores
 * a new size or edge radius so the solver shapes follow.
 */
namespace Bladebound.Engine;

/// <summary>A box, optionally with rounded corners of <see cref="edgeRadius"/> around it.</summary>
public sealed class BoxCollider2D : Collider2D
{
    [SerializeField] private Vector2 m_size = Vector2.One;
    [SerializeField] private float m_edgeRadius;

    public Vector2 size
    {
        get => m_size;
        set { if (FiniteGuard.Check(value, "size", this) && value != m_size) { m_size = value; GeometryChanged(); } }
    }

    public float edgeRadius
    {
        get => m_edgeRadius;
        set { if (FiniteGuard.Check(value, "edge radius", this) && value != m_edgeRadius) { m_edgeRadius = MathF.Max(0, value); GeometryChanged(); } }
    }

    internal override void EmitShapes(ShapeSink sink)
    {
        // Absolute values keep the corners counter-clockwise from the lower left when one side is
        // negative: size (2, -1) gives h = (1, 0.5). A side under 2e-5 emits nothing.
        var h = new Vector2(MathF.Abs(m_size.X), MathF.Abs(m_size.Y)) / 2;
        if (h.X < 1e-5f || h.Y < 1e-5f) return;
        var o = offset;
        Span<Vector2> pts = stackalloc Vector2[4];
        pts[0] = o + new Vector2(-h.X, -h.Y);
        pts[1] = o + new Vector2(h.X, -h.Y);
        pts[2] = o + new Vector2(h.X, h.Y);
        pts[3] = o + new Vector2(-h.X, h.Y);
        sink.AddPolygon(pts, m_edgeRadius);
    }
}
