namespace Bladebound.Engine;

/// <summary>
/// Keeps the view of the virtual camera on the same object inside its border. The border is a designer
/// field (<c>m_boundingShape2D</c>): a <see cref="BoundingShape2D"/> or a box or polygon collider of the
/// level, so a copied or templated camera keeps it. Code may also give any <see cref="IBoundingShape2D"/>.
/// The allowed centres are worked out once per shape and lens size and cached; a concave shape borders
/// by its convex hull. A view larger than the shape is centred on it.
/// </summary>
public class CameraConfiner : Behaviour
{
    [SerializeField] private Component? m_boundingShape2D;
    // A shape given in code that is no component (copies of the camera do not carry it).
    private IBoundingShape2D? _codeShape;
    private ColliderBoundingShape? _colliderShape;
    private Component? _reportedBadBorder;

    private readonly List<Vector2> _outline = new();
    private readonly List<Vector2> _hull = new();
    private List<Vector2> _allowed = new();
    private List<Vector2> _spare = new();
    private Vector3 _shapeCentre;
    private Vector2 _shapeExtents;
    private bool _hullValid, _allowedValid;
    private IBoundingShape2D? _cachedShape;
    private int _cachedVersion;
    private Vector2 _cachedHalf;

    /// <summary>The border; swapping it (or calling <see cref="InvalidateCache"/>) rebuilds the limits.</summary>
    public IBoundingShape2D? BoundingShape
    {
        get
        {
            if (_codeShape is not null) return _codeShape is EngineObject { IsAlive: false } ? null : _codeShape;
            var border = m_boundingShape2D;
            if (border is null || !border.IsAlive) return null;
            switch (border)
            {
                case IBoundingShape2D shape: return shape;
                case BoxCollider2D or PolygonCollider2D:
                    var collider = (Collider2D)border;
                    if (_colliderShape is null || !ReferenceEquals(_colliderShape.Collider, collider)) _colliderShape = new ColliderBoundingShape(collider);
                    return _colliderShape;
                default:
                    if (!ReferenceEquals(_reportedBadBorder, border))
                    {
                        _reportedBadBorder = border;
                        Log.Error($"CameraConfiner on '{RawGameObject?.RawName}': field m_boundingShape2D points at {border.GetType().Name} on '{border.RawGameObject?.RawName}', which is no border (a BoundingShape2D or a box or polygon collider); the camera is not confined.");
                    }
                    return null;
            }
        }
        set
        {
            switch (value)
            {
                case null: m_boundingShape2D = null; _codeShape = null; break;
                case Component c: m_boundingShape2D = c; _codeShape = null; break;
                case ColliderBoundingShape cs: m_boundingShape2D = cs.Collider; _colliderShape = cs; _codeShape = null; break;
                default: m_boundingShape2D = null; _codeShape = value; break;
            }
            InvalidateCache();
        }
    }

    /// <summary>Borders the camera by an object of the level: its shape or its box or polygon collider.</summary>
    public void SetBorderObject(Component border)
    {
        m_boundingShape2D = border;
        _codeShape = null;
        InvalidateCache();
    }

    /// <summary>Drops the cached limits: the lens size, the aspect or the shape changed.</summary>
    public void InvalidateCache() => _hullValid = _allowedValid = false;

    /// <summary>Where the camera may stand, given where it wants to be.</summary>
    public Vector3 Confine(Vector3 wanted, float orthographicSize, float aspect)
    {
        var shape = BoundingShape;
        if (shape is null) return wanted;
        var half = new Vector2(orthographicSize * aspect, orthographicSize);
        int version = shape.ShapeVersion;
        if (!_hullValid || !ReferenceEquals(_cachedShape, shape) || _cachedVersion != version) RebuildHull(shape, version);
        // A zoom changes only the view's reach: the hull of the outline is kept.
        if (!_allowedValid || _cachedHalf != half) RebuildAllowed(half);
        if (_allowed.Count == 0) return new Vector3(_shapeCentre.X, _shapeCentre.Y, wanted.Z);
        var p = ShapeMath.ClampIntoConvex(_allowed, new Vector2(wanted.X, wanted.Y));
        return new Vector3(p, wanted.Z);
    }

    private void RebuildHull(IBoundingShape2D shape, int version)
    {
        _outline.Clear();
        shape.GetWorldOutline(_outline);
        ShapeMath.ConvexHull(_outline, _hull);
        var b = shape.bounds;
        _shapeCentre = b.center;
        _shapeExtents = new Vector2(b.extents.X, b.extents.Y);
        _cachedShape = shape;
        _cachedVersion = version;
        _hullValid = true;
        _allowedValid = false;
    }

    private void RebuildAllowed(Vector2 half)
    {
        // On an axis where the view is wider than the shape, the camera is held on the shape's centre line.
        var reach = Vector2.Min(half, _shapeExtents * 0.9999f);
        if (_hull.Count >= 3) ShapeMath.ShrinkConvex(_hull, reach, ref _allowed, ref _spare);
        else _allowed.Clear();
        _cachedHalf = half;
        _allowedValid = true;
    }
}
