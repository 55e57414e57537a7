/*
 * Breaks a capsule into one or two circles and a joining box, emitted as separate primitives
 * around the collider's offset; a changed size or direction triggers GeometryChanged.
 */
namespace Bladebound.Engine;

public enum CapsuleDirection2D { Vertical = 0, Horizontal = 1 }

/// <summary>A capsule inside the box <see cref="size"/>: two half-circles joined by a box along <see cref="direction"/>.</summary>
public sealed class CapsuleCollider2D : Collider2D
{
    [SerializeField] private Vector2 m_size = new(0.5f, 1f);
    [SerializeField] private CapsuleDirection2D m_direction;

    public Vector2 size
    {
        get => m_size;
        set { if (FiniteGuard.Check(value, "size", this) && value != m_size) { m_size = value; GeometryChanged(); } }
    }

    public CapsuleDirection2D direction
    {
        get => m_direction;
        set { if (value != m_direction) { m_direction = value; GeometryChanged(); } }
    }

    internal override void EmitShapes(ShapeSink sink)
    {
        float w = MathF.Abs(m_size.X), h = MathF.Abs(m_size.Y);
        if (w < 1e-5f || h < 1e-5f) return;
        bool vertical = m_direction == CapsuleDirection2D.Vertical;
        float across = vertical ? w : h, along = vertical ? h : w;
        float r = across / 2;
        // Distance from the centre to each cap's centre. The default 0.5 by 1 vertical capsule
        // gives r = 0.25 and half = 0.25. When the long axis is no longer than the width, half
        // clamps to 0, so 2 by 1 vertical becomes one circle of radius 1, reaching past the
        // height.
        float half = MathF.Max(0, along / 2 - r);
        var axis = vertical ? Vector2.UnitY : Vector2.UnitX;
        var side = vertical ? Vector2.UnitX : Vector2.UnitY;
        var o = offset;
        sink.AddCircle(o + axis * half, r);
        // With half near zero both caps would coincide and the box would have no area.
        if (half > 1e-5f)
        {
            sink.AddCircle(o - axis * half, r);
            Span<Vector2> pts = stackalloc Vector2[4];
            pts[0] = o - axis * half - side * r;
            pts[1] = o - axis * half + side * r;
            pts[2] = o + axis * half + side * r;
            pts[3] = o + axis * half - side * r;
            sink.AddPolygon(pts, 0);
        }
    }
}
