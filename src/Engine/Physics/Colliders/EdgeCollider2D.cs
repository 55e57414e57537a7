/*
 * Holds a private array of local points and emits it, shifted by the offset, as one open chain.
 * Replacing the points or the edge radius goes through GeometryChanged.
 */
namespace Bladebound.Engine;

/// <summary>An open line of segments through <see cref="points"/>; can be made and reshaped at run time.</summary>
public sealed class EdgeCollider2D : Collider2D
{
    [SerializeField] private Vector2[] m_points = { new(-0.5f, 0), new(0.5f, 0) };
    [SerializeField] private float m_edgeRadius;

    public Vector2[] points
    {
        // A copy, because writing into the stored array would skip GeometryChanged; assign the
        // edited array back to apply it.
        get => (Vector2[])m_points.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            // All points are checked before anything is stored, so one rejected point leaves the
            // old line whole.
            foreach (var p in value) if (!FiniteGuard.Check(p, "edge point", this)) return;
            m_points = (Vector2[])value.Clone();
            GeometryChanged();
        }
    }

    public int pointCount => m_points.Length;
    public int edgeCount => Math.Max(0, m_points.Length - 1);

    public bool SetPoints(List<Vector2> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        if (list.Count < 2) { Log.Error($"EdgeCollider2D on '{RawGameObject?.RawName}': an edge needs at least two points."); return false; }
        points = list.ToArray();
        return true;
    }

    public float edgeRadius
    {
        get => m_edgeRadius;
        set { if (FiniteGuard.Check(value, "edge radius", this) && value != m_edgeRadius) { m_edgeRadius = MathF.Max(0, value); GeometryChanged(); } }
    }

    internal override void EmitShapes(ShapeSink sink)
    {
        // The points setter accepts fewer than two points, which then simply produce no shape.
        if (m_points.Length < 2) return;
        var o = offset;
        // Up to 64 points use the stack; longer lines allocate, so a big array cannot overflow it.
        Span<Vector2> pts = m_points.Length <= 64 ? stackalloc Vector2[m_points.Length] : new Vector2[m_points.Length];
        for (int i = 0; i < m_points.Length; i++) pts[i] = m_points[i] + o;
        sink.AddChain(pts, m_edgeRadius);
    }
}
