/*
 * Stores a list of outlines and hands them to a ShapeSink as polygons, shifted by the collider's
 * offset. A path with a point that FiniteGuard refuses is rejected whole, and an accepted edit
 * ends in GeometryChanged. Paths that are empty or too short keep their index in the list but emit
 * nothing.
 */
namespace Bladebound.Engine;

/// <summary>One or more closed outlines; concave outlines are split into convex parts for the solver.</summary>
public sealed class PolygonCollider2D : Collider2D
{
    [SerializeField] private List<Vector2[]> m_paths = new() { new[] { new Vector2(-0.5f, -0.5f), new Vector2(0.5f, -0.5f), new Vector2(0.5f, 0.5f), new Vector2(-0.5f, 0.5f) } };

    public int pathCount
    {
        get => m_paths.Count;
        set
        {
            // A negative count becomes 0. Going from 1 to 3 appends two empty paths, which emit
            // nothing until SetPath fills them.
            value = Math.Max(0, value);
            while (m_paths.Count > value) m_paths.RemoveAt(m_paths.Count - 1);
            while (m_paths.Count < value) m_paths.Add(Array.Empty<Vector2>());
            GeometryChanged();
        }
    }

    /// <summary>The first path's points (a copy).</summary>
    public Vector2[] points
    {
        get => m_paths.Count > 0 ? (Vector2[])m_paths[0].Clone() : Array.Empty<Vector2>();
        set { if (value is not null && Valid(value)) { if (m_paths.Count == 0) m_paths.Add(value); else m_paths[0] = (Vector2[])value.Clone(); GeometryChanged(); } }
    }

    public Vector2[] GetPath(int index) => (Vector2[])m_paths[index].Clone();

    public void SetPath(int index, Vector2[] path)
    {
        ArgumentNullException.ThrowIfNull(path);
        // Checked before the list grows, so a rejected path leaves the count as it was. With one
        // path stored, an accepted SetPath(3, p) pads indices 1 and 2 with empty paths.
        if (!Valid(path)) return;
        while (m_paths.Count <= index) m_paths.Add(Array.Empty<Vector2>());
        m_paths[index] = (Vector2[])path.Clone();
        GeometryChanged();
    }

    private bool Valid(Vector2[] pts)
    {
        foreach (var p in pts) if (!FiniteGuard.Check(p, "path point", this)) return false;
        return true;
    }

    internal override void EmitShapes(ShapeSink sink)
    {
        var o = offset;
        foreach (var path in m_paths)
        {
            // Fewer than three points enclose no area.
            if (path is null || path.Length < 3) continue;
            Span<Vector2> pts = path.Length <= 64 ? stackalloc Vector2[path.Length] : new Vector2[path.Length];
            for (int i = 0; i < path.Length; i++) pts[i] = path[i] + o;
            sink.AddPolygon(pts, 0);
        }
    }
}
