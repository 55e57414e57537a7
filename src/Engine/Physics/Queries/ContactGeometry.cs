/*
 * Finds the contact normal, core distance and exact overlap of two solver shapes, each placed by
 * its own transform. Normal asks the library's manifold routines first and falls back to Distance
 * when they give no contact points. Distance leaves radii out, so OverlapsExactly subtracts each
 * shape's SurfaceRadius to get the gap between the real surfaces. The class keeps no state; the
 * child indices matter only to Distance, which uses them to pick proxies from ProxyCache.
 */
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using ATransform = nkast.Aether.Physics2D.Common.Transform;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using FixedPoints = nkast.Aether.Physics2D.Common.FixedArray2<nkast.Aether.Physics2D.Common.Vector2>;

namespace Bladebound.Engine;

/// <summary>Normals and exact distances between two solver shapes, for queries.</summary>
internal static class ContactGeometry
{
    /// <summary>The radius that belongs to the geometry itself, not the solver's thin skin around polygons and edges.</summary>
    public static float SurfaceRadius(Shape s) => s.ShapeType == ShapeType.Circle
        ? s.Radius
        : s.Radius > nkast.Aether.Physics2D.Settings.PolygonRadius + 1e-6f ? s.Radius : 0f;

    /// <summary>Contact normal pointing from shape A towards shape B, when the two touch or nearly do.</summary>
    public static bool Normal(Shape a, int ia, ref ATransform xfA, Shape b, int ib, ref ATransform xfB, out Vector2 normal)
    {
        var m = new Manifold();
        // The library's mixed-shape routines take their two shapes in a fixed order, so reversed
        // pairs are passed swapped. When flip is set, the manifold's first shape is b.
        bool flip = false;
        // A pair without a case leaves the manifold empty and is settled by the distance fallback
        // below.
        switch (a.ShapeType, b.ShapeType)
        {
            case (ShapeType.Circle, ShapeType.Circle):
                Collision.CollideCircles(ref m, (CircleShape)a, ref xfA, (CircleShape)b, ref xfB); break;
            case (ShapeType.Polygon, ShapeType.Circle):
                Collision.CollidePolygonAndCircle(ref m, (PolygonShape)a, ref xfA, (CircleShape)b, ref xfB); break;
            case (ShapeType.Circle, ShapeType.Polygon):
                Collision.CollidePolygonAndCircle(ref m, (PolygonShape)b, ref xfB, (CircleShape)a, ref xfA); flip = true; break;
            case (ShapeType.Polygon, ShapeType.Polygon):
                Collision.CollidePolygons(ref m, (PolygonShape)a, ref xfA, (PolygonShape)b, ref xfB); break;
            case (ShapeType.Edge, ShapeType.Circle):
                Collision.CollideEdgeAndCircle(ref m, (EdgeShape)a, ref xfA, (CircleShape)b, ref xfB); break;
            case (ShapeType.Circle, ShapeType.Edge):
                Collision.CollideEdgeAndCircle(ref m, (EdgeShape)b, ref xfB, (CircleShape)a, ref xfA); flip = true; break;
            case (ShapeType.Edge, ShapeType.Polygon):
                Collision.CollideEdgeAndPolygon(ref m, (EdgeShape)a, ref xfA, (PolygonShape)b, ref xfB); break;
            case (ShapeType.Polygon, ShapeType.Edge):
                Collision.CollideEdgeAndPolygon(ref m, (EdgeShape)b, ref xfB, (PolygonShape)a, ref xfA); flip = true; break;
        }
        if (m.PointCount > 0)
        {
            AVec n; FixedPoints pts;
            // The world normal points from the first shape passed to the second, so transforms and
            // radii must be swapped together with the shapes. With b at x = 0 and a at x = 2, the
            // flipped call gives (1, 0), and negating it yields (-1, 0), from a to b.
            if (flip) ContactSolver.WorldManifold.Initialize(ref m, ref xfB, b.Radius, ref xfA, a.Radius, out n, out pts);
            else ContactSolver.WorldManifold.Initialize(ref m, ref xfA, a.Radius, ref xfB, b.Radius, out n, out pts);
            normal = flip ? -n.ToN() : n.ToN();
            // A unit normal has squared length 1, so this turns away a zero vector without
            // demanding exact length.
            return normal.LengthSquared() > 0.5f;
        }
        var d = Distance(a, ia, ref xfA, b, ib, ref xfB, out var pa, out var pb);
        // Dividing by d makes the vector between closest points a unit vector. At or below 1e-6
        // there is no direction to take. No upper limit applies, so callers test for overlap
        // first.
        if (d > 1e-6f) { normal = (pb - pa) / d; return true; }
        normal = default;
        return false;
    }

    /// <summary>Distance between the two shapes' core geometry (no radii), with the closest points.</summary>
    public static float Distance(Shape a, int ia, ref ATransform xfA, Shape b, int ib, ref ATransform xfB, out Vector2 pointA, out Vector2 pointB)
    {
        // Without radii a circle counts as its centre: two circles of radius 0.5 with centres 3
        // apart give 3, not 2.
        var input = new DistanceInput
        {
            ProxyA = ProxyCache.Get(a, ia),
            ProxyB = ProxyCache.Get(b, ib),
            TransformA = xfA,
            TransformB = xfB,
            UseRadii = false,
        };
        var cache = new SimplexCache();
        // The library type is written in full because plain Distance means this class's own method
        // here.
        nkast.Aether.Physics2D.Collision.Distance.ComputeDistance(out var output, out cache, input);
        pointA = output.PointA.ToN();
        pointB = output.PointB.ToN();
        return output.Distance;
    }

    /// <summary>True when the exact geometries overlap (touching within a hair does not count).</summary>
    public static bool OverlapsExactly(Shape a, int ia, ref ATransform xfA, Shape b, int ib, ref ATransform xfB)
    {
        float d = Distance(a, ia, ref xfA, b, ib, ref xfB, out _, out _);
        // Cores that meet or cross have distance 0 whatever their depth, as when a circle's centre
        // lies within a polygon, so this case is settled before radii are subtracted.
        if (d <= 1e-6f) return true;
        // Two circles of radius 0.5 overlap at centre distance 0.9 (gap -0.1) but not at 1.0 (gap
        // 0).
        return d - SurfaceRadius(a) - SurfaceRadius(b) < -1e-4f;
    }
}
