/*
 * Receives circles, polygons and chains, maps them through Matrix and builds solver shapes from
 * them. Begin directs the results into fixtures on a body, while BeginShapes only collects bare
 * shapes; the Add methods work the same for both, and the private Add picks the destination. End
 * must close a BeginShapes session before Begin starts another, because a leftover shape list
 * takes precedence over the body.
 */
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common.Decomposition;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using Vertices = nkast.Aether.Physics2D.Common.Vertices;

namespace Bladebound.Engine;

/// <summary>Turns a collider's primitives into solver fixtures on a body, in body space.</summary>
internal sealed class FixtureSink : ShapeSink
{
    /// <summary>
    /// Outlines with more vertices are partitioned even when convex.
    /// </summary>
    private const int MaxVertices = 8;
    private Body? _body;
    private Collider2D? _owner;
    private List<Fixture>? _out;
    private List<Shape>? _shapes;

    public void Begin(Body body, Collider2D owner, List<Fixture> output, Matrix3x2 m)
    {
        _body = body; _owner = owner; _out = output; Matrix = m;
    }

    /// <summary>Makes the shapes only, into <paramref name="output"/>, with no fixture on any body.</summary>
    public void BeginShapes(Collider2D owner, List<Shape> output, Matrix3x2 m)
    {
        _owner = owner; _shapes = output; Matrix = m;
    }

    public void End() { _body = null; _owner = null; _out = null; _shapes = null; }

    private void Add(Shape shape)
    {
        if (_shapes is not null) { _shapes.Add(shape); return; }
        var f = _body!.CreateFixture(shape);
        // The tag leads from a solver fixture back to its collider.
        f.Tag = _owner;
        _out!.Add(f);
    }

    public override void AddCircle(Vector2 center, float radius)
    {
        float r = radius * RadiusScale();
        // Written as a negated comparison so that NaN is dropped along with tiny radii.
        if (!(r > 1e-5f)) return;
        Add(new CircleShape(r, 1f) { Position = Map(center).ToA() });
    }

    public override void AddPolygon(ReadOnlySpan<Vector2> points, float radius)
    {
        if (points.Length < 3) return;
        var verts = new Vertices(points.Length);
        foreach (var p in points) verts.Add(Map(p).ToA());
        // Measured after mapping, so an outline flattened by the transform's scale is dropped too.
        if (!(MathF.Abs(verts.GetSignedArea()) > 1e-8f)) return;
        // A mirroring matrix or a clockwise source, such as the horizontal capsule's box, arrives
        // reversed; the solver's polygons need counter-clockwise order for outward normals.
        if (!verts.IsCounterClockWise()) verts.Reverse();
        // Without a rounding radius the solver's default skin applies, unscaled.
        float r = radius > 0 ? radius * RadiusScale() : nkast.Aether.Physics2D.Settings.PolygonRadius;
        if (verts.Count <= MaxVertices && verts.IsConvex())
        {
            AddConvex(verts, r);
            return;
        }
        List<Vertices> parts;
        try { parts = Triangulate.ConvexPartition(verts, TriangulationAlgorithm.Bayazit, true, 0.001f, false); }
        catch (Exception e)
        {
            Log.Exception(e, $"splitting the outline of '{_owner?.RawGameObject?.RawName}' into convex parts; using triangles");
            // This retry sits outside the try, so an exception from ear clipping reaches the
            // caller.
            parts = Triangulate.ConvexPartition(verts, TriangulationAlgorithm.Earclip, true, 0.001f, true);
        }
        // Partitioning can leave slivers, which are filtered by the same area limit as the whole
        // outline.
        foreach (var part in parts)
            if (part.Count >= 3 && MathF.Abs(part.GetSignedArea()) > 1e-8f) AddConvex(part, r);
    }

    private void AddConvex(Vertices verts, float radius)
    {
        var shape = new PolygonShape(verts, 1f) { Radius = radius };
        Add(shape);
    }

    public override void AddChain(ReadOnlySpan<Vector2> points, float radius)
    {
        if (points.Length < 2) return;
        float r = radius > 0 ? radius * RadiusScale() : nkast.Aether.Physics2D.Settings.PolygonRadius;
        for (int i = 0; i + 1 < points.Length; i++)
        {
            AVec a = Map(points[i]).ToA(), b = Map(points[i + 1]).ToA();
            // Skips segments shorter than 1e-6 after mapping, which have no usable direction.
            if ((a - b).LengthSquared() < 1e-12f) continue;
            var edge = new EdgeShape(a, b) { Radius = r };
            // Neighbouring vertices let bodies slide across joints without catching on them.
            if (i > 0) { edge.HasVertex0 = true; edge.Vertex0 = Map(points[i - 1]).ToA(); }
            // For three points, the first edge gets point 2 as Vertex3 and the second gets point 0
            // as Vertex0; the chain's outer ends get no neighbour.
            if (i + 2 < points.Length) { edge.HasVertex3 = true; edge.Vertex3 = Map(points[i + 2]).ToA(); }
            Add(edge);
        }
    }
}
