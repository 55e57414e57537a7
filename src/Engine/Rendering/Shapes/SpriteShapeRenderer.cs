namespace Bladebound.Engine;

/// <summary>
/// A shape drawn from a spline (islands, hills): the inside filled with <see cref="m_fillSprite"/> tiled
/// every <see cref="m_fillTile"/> units, and <see cref="m_edgeSprite"/> laid as a band along the stretches
/// of outline that face up (within <see cref="m_edgeAngle"/> degrees), tiled every
/// <see cref="m_edgeTile"/> units. An open-ended spline has no inside: only its edge is drawn. The mesh is
/// built in local units when the outline changes and placed by the transform every frame.
/// </summary>
public sealed class SpriteShapeRenderer : Renderer
{
    [SerializeField] private Spline m_spline = new();
    public Sprite? m_fillSprite;
    public float m_fillTile = 1f;
    public Sprite? m_edgeSprite;
    /// <summary>Depth of the edge band.</summary>
    public float m_edgeHeight = 1f;
    /// <summary>How far the band's top stands out of the outline.</summary>
    public float m_edgeLift = 0.1f;
    public float m_edgeTile = 1f;
    /// <summary>The band shows where the outline's outward side is within this many degrees of up.</summary>
    public float m_edgeAngle = 60f;
    /// <summary>Straight pieces per curve between two points.</summary>
    public int m_detail = 8;

    public Spline spline => m_spline;

    [NonSerialized] private int _builtDigest;
    [NonSerialized] private bool _built;
    [NonSerialized] private readonly List<Vector2> _outline = new();
    [NonSerialized] private readonly List<int> _triangles = new();
    [NonSerialized] private readonly List<RenderVertex> _fillLocal = new(), _edgeLocal = new();
    [NonSerialized] private readonly List<int> _fillIndices = new(), _edgeIndices = new();
    [NonSerialized] private RenderVertex[] _world = Array.Empty<RenderVertex>();

    /// <summary>The traced outline in local units (rebuilt if the spline changed).</summary>
    public IReadOnlyList<Vector2> Outline
    {
        get
        {
            Rebuild();
            return _outline;
        }
    }

    /// <summary>Triangles of the fill and the edge in local units, for checks and tools.</summary>
    public (IReadOnlyList<RenderVertex> Fill, IReadOnlyList<int> FillIndices, IReadOnlyList<RenderVertex> Edge, IReadOnlyList<int> EdgeIndices) Mesh
    {
        get
        {
            Rebuild();
            return (_fillLocal, _fillIndices, _edgeLocal, _edgeIndices);
        }
    }

    private void Rebuild()
    {
        int digest = HashCode.Combine(m_spline.Digest(), m_fillSprite, m_fillTile, m_edgeSprite, HashCode.Combine(m_edgeHeight, m_edgeLift, m_edgeTile, m_edgeAngle, m_detail));
        if (_built && digest == _builtDigest) return;
        _built = true;
        _builtDigest = digest;
        SpriteShapeGeometry.Outline(m_spline, m_detail, _outline);
        var outline = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_outline);
        _fillLocal.Clear(); _fillIndices.Clear(); _edgeLocal.Clear(); _edgeIndices.Clear();
        if (!m_spline.isOpenEnded && m_fillSprite is { } fill)
        {
            SpriteShapeGeometry.Triangulate(outline, _triangles);
            SpriteShapeGeometry.Fill(outline, _triangles, m_fillTile, SpriteGeometry.UvOf(fill), Color.white, _fillLocal, _fillIndices);
        }
        if (m_edgeSprite is { } edge)
            SpriteShapeGeometry.Edge(outline, !m_spline.isOpenEnded, m_edgeHeight, m_edgeLift, m_edgeTile, m_edgeAngle,
                SpriteGeometry.UvOf(edge), Color.white, _edgeLocal, _edgeIndices);
    }

    public override Bounds bounds
    {
        get
        {
            Rebuild();
            var m = transform.localToWorldMatrix;
            Span<Vector2> corners = stackalloc Vector2[_outline.Count];
            for (int i = 0; i < _outline.Count; i++) corners[i] = Vector2.Transform(_outline[i], m);
            float pad = (m_edgeSprite is null ? 0f : MathF.Max(m_edgeHeight, m_edgeLift)) * MathF.Max(MathF.Abs(transform.lossyScale.X), MathF.Abs(transform.lossyScale.Y));
            return RenderBounds.OfPoints(corners, pad, transform.position.Z);
        }
    }

    public override void Render(IRenderContext context)
    {
        Rebuild();
        var m = transform.localToWorldMatrix;
        if (_fillIndices.Count > 0) Draw(context, m_fillSprite!.texture, _fillLocal, _fillIndices, m);
        if (_edgeIndices.Count > 0) Draw(context, m_edgeSprite!.texture, _edgeLocal, _edgeIndices, m);
    }

    private void Draw(IRenderContext context, Texture2D texture, List<RenderVertex> local, List<int> indices, in Matrix3x2 m)
    {
        if (_world.Length < local.Count) _world = new RenderVertex[local.Count];
        var tint = color;
        for (int i = 0; i < local.Count; i++)
        {
            var v = local[i];
            _world[i] = new RenderVertex(Vector2.Transform(v.Position, m), v.Uv, v.Color * tint);
        }
        context.DrawTriangles(texture, _world.AsSpan(0, local.Count), System.Runtime.InteropServices.CollectionsMarshal.AsSpan(indices), CurrentStyle);
    }
}
