/*
 * Computes a box or polygon collider's outline afresh on each request instead of caching it.
 * LocalOutline yields the corners without the offset, and GetWorldOutline adds the offset and
 * applies the transform. The bounds and the point test both work from that world outline, while
 * ShapeVersion lets a caller notice that it needs reading again.
 */
namespace Bladebound.Engine;

/// <summary>
/// A box or polygon collider seen as a camera confiner's shape: its outline in world space, which changes
/// whenever the collider's object moves or its points change.
/// </summary>
public sealed class ColliderBoundingShape(Collider2D collider) : IBoundingShape2D
{
    /// <summary>
    /// Refilled by both bounds and OverlapPoint, so its contents mean nothing after either returns.
    /// </summary>
    private readonly List<Vector2> _scratch = new();

    public Collider2D Collider { get; } = collider is BoxCollider2D or PolygonCollider2D
        ? collider
        : throw new ArgumentException("Only box and polygon colliders outline a confiner.", nameof(collider));

    public int ShapeVersion
    {
        get
        {
            // The value is only good for equality checks within one run, since HashCode is seeded
            // per process; it does not count upwards.
            var hash = new HashCode();
            hash.Add(Collider.transform.Version);
            hash.Add(Collider.offset);
            foreach (var p in LocalOutline()) hash.Add(p);
            return hash.ToHashCode();
        }
    }

    public void GetWorldOutline(List<Vector2> into)
    {
        into.Clear();
        var t = Collider.transform;
        foreach (var p in LocalOutline())
        {
            var w = t.TransformPoint(new Vector3(p + Collider.offset, 0));
            into.Add(new Vector2(w.X, w.Y));
        }
    }

    public Bounds bounds
    {
        get
        {
            GetWorldOutline(_scratch);
            if (_scratch.Count == 0) return default;
            // Starting from the first point keeps the world origin out of the box.
            var b = new Bounds(new Vector3(_scratch[0], 0), Vector3.Zero);
            foreach (var p in _scratch) b.Encapsulate(new Vector3(p, 0));
            return b;
        }
    }

    public bool OverlapPoint(Vector2 point)
    {
        GetWorldOutline(_scratch);
        bool inside = false;
        for (int i = 0, j = _scratch.Count - 1; i < _scratch.Count; j = i++)
        {
            var a = _scratch[i]; var b = _scratch[j];
            // Even-odd test: each edge crossed to the right of the point flips the result. The Y
            // comparison skips horizontal edges, so the division never sees zero, and counts a
            // shared corner once. For a unit box at the origin and point (0, 0), only the right
            // edge at 0.5 flips it, giving true.
            if ((a.Y > point.Y) != (b.Y > point.Y) && point.X <= (b.X - a.X) * (point.Y - a.Y) / (b.Y - a.Y) + a.X)
                inside = !inside;
        }
        return inside;
    }

    private IEnumerable<Vector2> LocalOutline()
    {
        if (Collider is BoxCollider2D box)
        {
            var h = box.size / 2;
            yield return new Vector2(-h.X, -h.Y);
            yield return new Vector2(h.X, -h.Y);
            yield return new Vector2(h.X, h.Y);
            yield return new Vector2(-h.X, h.Y);
        }
        else if (Collider is PolygonCollider2D poly)
            foreach (var p in poly.points) yield return p;
    }
}
