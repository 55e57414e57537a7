namespace Bladebound.Engine;

/// <summary>
/// A 2D outline in world space that can border a camera or be tested for a point. Our own polygon and
/// box shapes offer it; a collider of the physics layer can offer it too.
/// </summary>
public interface IBoundingShape2D
{
    /// <summary>Changes whenever the world outline changes (points edited, object moved).</summary>
    int ShapeVersion { get; }
    /// <summary>Fills <paramref name="into"/> with the outline's corners in world space, in order.</summary>
    void GetWorldOutline(List<Vector2> into);
    /// <summary>The axis-aligned box around the outline.</summary>
    Bounds bounds { get; }
    /// <summary>Whether the point lies inside the outline (edges count as inside).</summary>
    bool OverlapPoint(Vector2 point);
}

/// <summary>The shared half of our shapes: the outline is cached until the points or the transform change.</summary>
public abstract class BoundingShape2D : Behaviour, IBoundingShape2D
{
    private readonly List<Vector2> _world = new();
    private int _builtFor = -1;
    private int _editVersion;

    public Vector2 offset;

    public int ShapeVersion => unchecked(transform.Version * 397 + _editVersion * 31 + offset.GetHashCode());

    /// <summary>Call after editing the shape's points in place.</summary>
    protected void MarkEdited() => _editVersion++;

    protected abstract void GetLocalOutline(List<Vector2> into);

    private List<Vector2> World()
    {
        int v = ShapeVersion;
        if (v == _builtFor) return _world;
        _world.Clear();
        GetLocalOutline(_world);
        for (int i = 0; i < _world.Count; i++)
        {
            var p = transform.TransformPoint(new Vector3(_world[i] + offset, 0));
            _world[i] = new Vector2(p.X, p.Y);
        }
        _builtFor = v;
        return _world;
    }

    public void GetWorldOutline(List<Vector2> into) => into.AddRange(World());

    public Bounds bounds
    {
        get
        {
            var w = World();
            if (w.Count == 0) return new Bounds(transform.position, Vector3.Zero);
            var b = new Bounds(new Vector3(w[0], 0), Vector3.Zero);
            for (int i = 1; i < w.Count; i++) b.Encapsulate(new Vector3(w[i], 0));
            return b;
        }
    }

    public bool OverlapPoint(Vector2 point) => ShapeMath.PolygonContains(World(), point);
}

/// <summary>A polygon border given by its corners in local space.</summary>
public sealed class PolygonShape2D : BoundingShape2D
{
    [SerializeField] private Vector2[] m_points = [];

    public IReadOnlyList<Vector2> points => m_points;

    public void SetPoints(IEnumerable<Vector2> pts)
    {
        m_points = pts.ToArray();
        MarkEdited();
    }

    protected override void GetLocalOutline(List<Vector2> into) => into.AddRange(m_points);
}

/// <summary>A box border centred on the object (turned and scaled with it).</summary>
public sealed class BoxShape2D : BoundingShape2D
{
    [SerializeField] private Vector2 m_size = Vector2.One;

    public Vector2 size
    {
        get => m_size;
        set { m_size = Vector2.Abs(value); MarkEdited(); }
    }

    protected override void GetLocalOutline(List<Vector2> into)
    {
        var h = m_size / 2;
        into.Add(new Vector2(-h.X, -h.Y));
        into.Add(new Vector2(h.X, -h.Y));
        into.Add(new Vector2(h.X, h.Y));
        into.Add(new Vector2(-h.X, h.Y));
    }
}
