using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// A one-way plank built from its picture: when the object starts, an edge along the top of its renderer's
/// world bounds (left corner first, shifted by <see cref="m_offset"/> in local units) joins the object's
/// one-way platform effector. Without a renderer there is no edge, and that is logged.
/// </summary>
public sealed class PlatformOneWayCollider : Behaviour
{
    public Vector2 m_offset;

    [NonSerialized] private EdgeCollider2D? _edge;

    /// <summary>The edge made at start, or null before it (or without a renderer).</summary>
    public EdgeCollider2D? Edge => _edge;

    protected override void Start()
    {
        if (GetComponent<Renderer>() is not { } renderer)
        {
            Log.Error($"{FieldChecks.PathOf(gameObject)}: PlatformOneWayCollider: the object has no renderer, so no edge is made and nothing stands on it.");
            return;
        }
        _edge = gameObject.AddComponent<EdgeCollider2D>();
        _edge.usedByEffector = true;
        _edge.points = TopEdge(renderer.bounds, transform, m_offset);
    }

    /// <summary>The top-left and top-right corners of <paramref name="bounds"/> in the object's local space, plus the offset.</summary>
    public static Vector2[] TopEdge(Bounds bounds, Transform local, Vector2 offset)
    {
        var c = bounds.center;
        var e = bounds.extents;
        var left = local.InverseTransformPoint(new Vector3(c.X - e.X, c.Y + e.Y, c.Z));
        var right = local.InverseTransformPoint(new Vector3(c.X + e.X, c.Y + e.Y, c.Z));
        return [new Vector2(left.X, left.Y) + offset, new Vector2(right.X, right.Y) + offset];
    }
}
