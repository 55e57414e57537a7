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

    /// <summary>Whether the shapes overlap, solver skins included (as the solver's own overlap test decides).</summary>
    public static bool Overlap(Shape a, int ia, Shape b, int ib, ref ATransform xfA, ref ATransform xfB)
    {
        var input = new DistanceInput { ProxyA = Get(a, ia), ProxyB = Get(b, ib), TransformA = xfA, TransformB = xfB, UseRadii = true };
        nkast.Aether.Physics2D.Collision.Distance.ComputeDistance(out var output, out _, input);
        return output.Distance < 10f * nkast.Aether.Physics2D.Settings.Epsilon;
    }
}
