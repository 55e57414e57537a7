/*
 * Emits one circle around the collider's offset; negative radii are stored as 0, and a radius of
 * 1e-5 or less emits nothing.
 */
namespace Bladebound.Engine;

public sealed class CircleCollider2D : Collider2D
{
    [SerializeField] private float m_radius = 0.5f;

    public float radius
    {
        get => m_radius;
        set { if (FiniteGuard.Check(value, "radius", this) && value != m_radius) { m_radius = MathF.Max(0, value); GeometryChanged(); } }
    }

    internal override void EmitShapes(ShapeSink sink)
    {
        if (m_radius > 1e-5f) sink.AddCircle(offset, m_radius);
    }
}
