using System.Runtime.CompilerServices;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using ATransform = nkast.Aether.Physics2D.Common.Transform;

namespace Bladebound.Engine;

/// <summary>
/// The solver builds a fresh distance proxy (with its own vertex array) for every overlap test; at
/// hundreds of tests per step that is garbage every frame. Proxies are kept per shape instead.
/// </summary>
internal static class ProxyCache
{
    private sealed class Entry { public DistanceProxy Proxy; public float Radius; }

    private static readonly ConditionalWeakTable<Shape, Entry> Table = new();

    public static DistanceProxy Get(Shape shape, int child)
    {
        // Edges and polygons have one child; chains are never made by our colliders.
        if (child != 0) return new DistanceProxy(shape, child);
        if (Table.TryGetValue(shape, out var e) && e.Radius == shape.Radius) return e.Proxy;
        e ??= new Entry();
        e.Proxy = new DistanceProxy(shape, 0);
        e.Radius = shape.Radius;
        Table.AddOrUpdate(shape, e);
        return e.Proxy;
    }

    /// <summary>A shape moved in place: its kept proxy takes the new points (same count, no new array).</summary>
    public static void Refresh(Shape shape)
    {
        if (!Table.TryGetValue(shape, out var e)) return;
        var verts = ProxyVertices(ref e.Proxy);
        switch (shape)
        {
            case PolygonShape poly when verts.Length == poly.Vertices.Count:
                for (int i = 0; i < verts.Length; i++) verts[i] = poly.Vertices[i];
                break;
            case CircleShape circle when verts.Length == 1:
                verts[0] = circle.Position;
                break;
            case EdgeShape edge when verts.Length == 2:
                verts[0] = edge.Vertex1;
                verts[1] = edge.Vertex2;
                break;
            default:
                Table.Remove(shape);
                break;
        }
    }

    // The solver keeps a proxy's points in a field of its own; writing them in place spares a new array per move.
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "Vertices")]
    private static extern ref nkast.Aether.Physics2D.Common.Vector2[] ProxyVertices(ref DistanceProxy proxy);

    /// <summary>Whether the shapes overlap, solver skins included (as the solver's own overlap test decides).</summary>
    public static bool Overlap(Shape a, int ia, Shape b, int ib, ref ATransform xfA, ref ATransform xfB)
    {
        var input = new DistanceInput { ProxyA = Get(a, ia), ProxyB = Get(b, ib), TransformA = xfA, TransformB = xfB, UseRadii = true };
        nkast.Aether.Physics2D.Collision.Distance.ComputeDistance(out var output, out _, input);
        return output.Distance < 10f * nkast.Aether.Physics2D.Settings.Epsilon;
    }
}
