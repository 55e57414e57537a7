namespace Bladebound.Engine;

/// <summary>
/// Keeps the view of the virtual camera on the same object inside <see cref="BoundingShape"/>.
/// The allowed centres are worked out once per shape and lens size and cached; a concave shape borders
/// by its convex hull. A view larger than the shape is centred on it.
/// </summary>
public class CameraConfiner : Behaviour
{
    private IBoundingShape2D? _shape;
    private readonly List<Vector2> _scratch = new();
    private List<Vector2> _allowed = new();
    private Vector3 _shapeCentre;
    private bool _valid;
    private int _cachedVersion;
    private Vector2 _cachedHalf;

    /// <summary>The border; swapping it (or calling <see cref="InvalidateCache"/>) rebuilds the limits.</summary>
    public IBoundingShape2D? BoundingShape
    {
        get => _shape is EngineObject { IsAlive: false } ? null : _shape;
        set { _shape = value; InvalidateCache(); }
    }

    /// <summary>Drops the cached limits: the lens size, the aspect or the shape changed.</summary>
    public void InvalidateCache() => _valid = false;

    /// <summary>Where the camera may stand, given where it wants to be.</summary>
    public Vector3 Confine(Vector3 wanted, float orthographicSize, float aspect)
    {
        var shape = BoundingShape;
        if (shape is null) return wanted;
        var half = new Vector2(orthographicSize * aspect, orthographicSize);
        if (!_valid || _cachedVersion != shape.ShapeVersion || _cachedHalf != half) Rebuild(shape, half);
        if (_allowed.Count == 0) return new Vector3(_shapeCentre.X, _shapeCentre.Y, wanted.Z);
        var p = ShapeMath.ClampIntoConvex(_allowed, new Vector2(wanted.X, wanted.Y));
        return new Vector3(p, wanted.Z);
    }

    private void Rebuild(IBoundingShape2D shape, Vector2 half)
    {
        _scratch.Clear();
        shape.GetWorldOutline(_scratch);
        var hull = ShapeMath.ConvexHull(_scratch);
        var b = shape.bounds;
        // On an axis where the view is wider than the shape, the camera is held on the shape's centre line.
        var reach = Vector2.Min(half, new Vector2(b.extents.X, b.extents.Y) * 0.9999f);
        _allowed = hull.Count >= 3 ? ShapeMath.ShrinkConvex(hull, reach) : new List<Vector2>();
        _shapeCentre = b.center;
        _cachedVersion = shape.ShapeVersion;
        _cachedHalf = half;
        _valid = true;
    }
}
