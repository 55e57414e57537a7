/*
 * Draws lines and moving trails as triangle strips. A subclass supplies its points through
 * WorldPoints; the base class hands them to LineGeometry.Build with WidthAt and ColorAt, which are
 * read at each point's share of the length, and sends the resulting triangles to the render
 * context. LineRenderer keeps the points callers set, while TrailRenderer records its own in
 * LateUpdate and drops them as they age. The point, vertex and index lists are reused between
 * calls, so they are cleared before each use.
 */
namespace Bladebound.Engine;

/// <summary>Base of strip renderers: width and colour along the line, drawn flat or with a texture.</summary>
public abstract class StripRenderer : Renderer
{
    private readonly List<RenderVertex> _vertices = new();
    private readonly List<int> _indices = new();

    public float startWidth = 0.1f;
    public float endWidth = 0.1f;
    public float widthMultiplier = 1f;
    /// <summary>When set, replaces <see cref="startWidth"/>/<see cref="endWidth"/> along the line (0 = start).</summary>
    public LinearCurve? widthCurve;
    public Color startColor = Color.white;
    public Color endColor = Color.white;
    /// <summary>When set, replaces <see cref="startColor"/>/<see cref="endColor"/>.</summary>
    public Gradient? colorGradient;
    /// <summary>Optional texture stretched along the strip.</summary>
    public Texture2D? texture;

    public float WidthAt(float t) => widthMultiplier * (widthCurve?.Evaluate(t) ?? Mathf.LerpUnclamped(startWidth, endWidth, t));
    /// <summary>
    /// The renderer's color multiplies a gradient as well, so it can tint or fade the whole strip
    /// at once.
    /// </summary>
    public Color ColorAt(float t) => (colorGradient?.Evaluate(t) ?? Color.Lerp(startColor, endColor, t)) * color;

    /// <summary>The strip's points in world units.</summary>
    protected abstract int WorldPoints(List<Vector2> output);

    protected virtual bool Loop => false;

    private readonly List<Vector2> _points = new();

    public override Bounds bounds
    {
        get
        {
            _points.Clear();
            WorldPoints(_points);
            float pad = MathF.Max(MathF.Abs(startWidth), MathF.Abs(endWidth)) * MathF.Abs(widthMultiplier) / 2;
            return RenderBounds.OfPoints(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_points), pad, transform.position.Z);
        }
    }

    public override void Render(IRenderContext context)
    {
        _points.Clear();
        if (WorldPoints(_points) < 2) return;
        _vertices.Clear(); _indices.Clear();
        LineGeometry.Build(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_points), WidthAt, ColorAt, Loop, _vertices, _indices);
        // Build adds nothing when the points all coincide, so two points do not guarantee a
        // triangle.
        if (_indices.Count == 0) return;
        context.DrawTriangles(texture, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_vertices),
            System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_indices), CurrentStyle);
    }
}

/// <summary>A polyline through given points (laser beams, ropes), in world or local space.</summary>
public class LineRenderer : StripRenderer
{
    /// <summary>
    /// Both default points share X and Y, and WorldPoints drops Z, so a new line has no length and
    /// draws nothing until its positions are set.
    /// </summary>
    private readonly List<Vector3> _positions = new() { Vector3.Zero, new Vector3(0, 0, 1) };

    public bool useWorldSpace = true;
    public bool loop;

    protected override bool Loop => loop;

    public int positionCount
    {
        get => _positions.Count;
        set
        {
            // A negative count becomes 0. Shrinking drops points from the end; growing keeps the
            // existing points and appends new ones at the origin.
            value = Math.Max(0, value);
            while (_positions.Count > value) _positions.RemoveAt(_positions.Count - 1);
            while (_positions.Count < value) _positions.Add(Vector3.Zero);
        }
    }

    public void SetPosition(int index, Vector3 position) => _positions[index] = position;
    public Vector3 GetPosition(int index) => _positions[index];

    public void SetPositions(IReadOnlyList<Vector3> positions)
    {
        _positions.Clear();
        _positions.AddRange(positions);
    }

    protected override int WorldPoints(List<Vector2> output)
    {
        var m = useWorldSpace ? Matrix3x2.Identity : transform.localToWorldMatrix;
        foreach (var p in _positions) output.Add(Vector2.Transform(new Vector2(p.X, p.Y), m));
        return output.Count;
    }
}

/// <summary>A fading strip behind a moving object: points older than <see cref="time"/> seconds drop off.</summary>
public class TrailRenderer : StripRenderer
{
    private readonly List<(Vector2 point, float born)> _trail = new();

    public float time = 0.5f;
    public float minVertexDistance = 0.1f;
    public bool emitting = true;
    public bool autodestruct;

    public int positionCount => _trail.Count;

    public void Clear() => _trail.Clear();

    protected internal override void LateUpdate()
    {
        float now = Time.time;
        while (_trail.Count > 0 && now - _trail[0].born > time) _trail.RemoveAt(0);
        // Autodestruct waits until emitting is off and the last point has expired, so the tail
        // fades out first.
        if (emitting)
        {
            var p = transform.position;
            var head = new Vector2(p.X, p.Y);
            // Spacing keeps a slow object from filling the list: at 0.1, a head 0.04 from the last
            // recorded point adds nothing.
            if (_trail.Count == 0 || Vector2.Distance(_trail[^1].point, head) >= minVertexDistance) _trail.Add((head, now));
        }
        else if (autodestruct && _trail.Count == 0) Destroy(gameObject);
    }

    /// <summary>Newest first, so width and colour at 0 are the head's.</summary>
    protected override int WorldPoints(List<Vector2> output)
    {
        // The live position leads the strip, so it reaches the object even between two recorded
        // points.
        if (emitting && _trail.Count > 0)
        {
            var p = transform.position;
            output.Add(new Vector2(p.X, p.Y));
        }
        // A point equal to the one before it is skipped, as when the head was recorded this frame,
        // so it adds no zero-length segment.
        for (int i = _trail.Count - 1; i >= 0; i--)
            if (output.Count == 0 || output[^1] != _trail[i].point) output.Add(_trail[i].point);
        return output.Count;
    }
}
