using nkast.Aether.Physics2D.Collision.Shapes;

namespace Bladebound.Engine;

/// <summary>
/// A collider whose size, offset or outline changes (a folding platform, a growing hit area) keeps its solver
/// shapes: they take the new points in place, so the solver keeps the contacts they have and drops one only
/// when the shapes truly part. Dropping and making the shapes again would lose every contact until the next
/// step found them anew, and anything asking for contacts in between would see none.
/// </summary>
internal sealed partial class PhysicsWorld2D
{
    private readonly List<Shape> _reshaped = new(1);

    private bool ReshapeInPlace(Collider2D c)
    {
        var go = c.RawGameObject!;
        if (c.HostBody is not { } host || c.Fixtures.Count == 0 || c.GeometryDirty) return false;
        // A new trigger flag or layer changes who may touch; a static collider moved since it was placed
        // must have its own body put where it is first: those are rebuilt.
        if (c.BuiltAsTrigger != c.isTrigger || go.layer != c.BuiltLayer) return false;
        if (c.OwnsHostBody && go.RawTransform.Version != c.SeenVersion) return false;
        foreach (var f in c.Fixtures) if (!ReferenceEquals(f.Body, host)) return false;
        var rel = RelativeMatrix(c);
        if (Degenerate(rel)) return false;

        _reshaped.Clear();
        _fixtureSink.BeginShapes(c, _reshaped, rel);
        try { c.EmitShapes(_fixtureSink); }
        catch (Exception e)
        {
            Log.Exception(e, $"reshaping {c.GetType().Name} on '{go.RawName}'; rebuilding it");
            return false;
        }
        finally { _fixtureSink.End(); }
        bool fits = _reshaped.Count == c.Fixtures.Count;
        for (int i = 0; fits && i < _reshaped.Count; i++) fits = SameKind(c.Fixtures[i].Shape, _reshaped[i]);
        if (fits)
            for (int i = 0; i < _reshaped.Count; i++) TakePoints(c.Fixtures[i].Shape, _reshaped[i]);
        _reshaped.Clear();
        if (!fits) return false;

        c.BuiltRelative = rel;
        c.ChangedAt = NextStamp;
        c.LocalShapes.Clear();
        if (c.Attached is { } rb)
        {
            ApplyMass(rb);
            CaptureLocalShapes(c);
        }
        if (!c.isTrigger) WakeTouching(host);
        host.Awake = true;
        if (host.Enabled)
        {
            // Re-places the body's fixtures in the broad phase at its unchanged pose; contacts are kept.
            var p = host.Position;
            host.SetTransformIgnoreContacts(ref p, host.Rotation);
        }
        return true;
    }

    private static bool SameKind(Shape now, Shape next) => now switch
    {
        PolygonShape p => next is PolygonShape q && p.Vertices.Count == q.Vertices.Count,
        CircleShape => next is CircleShape,
        EdgeShape e => next is EdgeShape f && e.HasVertex0 == f.HasVertex0 && e.HasVertex3 == f.HasVertex3,
        _ => false,
    };

    private static void TakePoints(Shape into, Shape from)
    {
        switch (into)
        {
            case PolygonShape p:
            {
                var q = (PolygonShape)from;
                for (int i = 0; i < q.Vertices.Count; i++)
                {
                    p.Vertices[i] = q.Vertices[i];
                    p.Normals[i] = q.Normals[i];
                }
                break;
            }
            case CircleShape circle:
                circle.Position = ((CircleShape)from).Position;
                break;
            case EdgeShape e:
            {
                var f = (EdgeShape)from;
                e.Vertex0 = f.Vertex0; e.Vertex1 = f.Vertex1; e.Vertex2 = f.Vertex2; e.Vertex3 = f.Vertex3;
                break;
            }
        }
        if (into.Radius != from.Radius) into.Radius = from.Radius;
        // Setting the density makes the shape work out its mass data again from its new points.
        into.Density = into.Density;
        ProxyCache.Refresh(into);
    }
}
