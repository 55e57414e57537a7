using nkast.Aether.Physics2D.Collision.Shapes;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Bladebound.Engine;

/// <summary>
/// Moving a collider's shapes within its body without rebuilding them: the same solver shapes take new
/// points, placed from the collider's own geometry each time (so no error builds up), and the body's
/// broad-phase boxes follow. For a change of place and for mirroring (a hero turning round); a change of
/// scale rebuilds. Solid shapes moved so take their new mass data, and their body its new centre of mass.
/// </summary>
internal sealed partial class PhysicsWorld2D
{
    private bool MoveShapesInPlace(Collider2D c, Matrix3x2 rel)
    {
        if (c.HostBody is not { } host || c.Fixtures.Count == 0 || Degenerate(rel) || !SameScale(rel, c.BuiltRelative)) return false;
        if (c.LocalShapes.Count != c.Fixtures.Count && !CaptureLocalShapes(c)) return false;
        for (int i = 0; i < c.Fixtures.Count; i++) Place(c.Fixtures[i].Shape, c.LocalShapes[i], rel);
        c.BuiltRelative = rel;
        if (!c.isTrigger)
        {
            // Setting the density makes the shape work out its mass data again from its new points.
            foreach (var f in c.Fixtures) f.Shape.Density = f.Shape.Density;
            if (c.Attached is { } rb) ApplyMass(rb);
            WakeTouching(host);
        }
        c.ChangedAt = NextStamp;
        if (host.Enabled)
        {
            // Re-places the body's fixtures in the broad phase at its unchanged pose.
            var p = host.Position;
            host.SetTransformIgnoreContacts(ref p, host.Rotation);
        }
        return true;
    }

    /// <summary>Whether the collider's shapes, placed by <paramref name="rel"/>, cover exactly the points they cover now.</summary>
    private static bool LandsInPlace(Collider2D c, Matrix3x2 rel)
    {
        if (c.Fixtures.Count == 0 || Degenerate(rel) || !SameScale(rel, c.BuiltRelative)) return false;
        if (c.LocalShapes.Count != c.Fixtures.Count && !CaptureLocalShapes(c)) return false;
        for (int i = 0; i < c.Fixtures.Count; i++)
            if (!SamePoints(c.Fixtures[i].Shape, c.LocalShapes[i], rel)) return false;
        return true;
    }

    private static bool SamePoints(Shape shape, Vector2[] local, Matrix3x2 m)
    {
        switch (shape)
        {
            case PolygonShape poly:
                for (int i = 0; i < local.Length; i++)
                {
                    var p = Vector2.Transform(local[i], m).ToA();
                    bool found = false;
                    for (int k = 0; k < poly.Vertices.Count && !found; k++) found = Near(poly.Vertices[k], p);
                    if (!found) return false;
                }
                return true;
            case CircleShape circle:
                return Near(circle.Position, Vector2.Transform(local[0], m).ToA());
            case EdgeShape edge:
            {
                var a = Vector2.Transform(local[1], m).ToA();
                var b = Vector2.Transform(local[2], m).ToA();
                return (Near(edge.Vertex1, a) && Near(edge.Vertex2, b)) || (Near(edge.Vertex1, b) && Near(edge.Vertex2, a));
            }
            default:
                return false;
        }
    }

    private static bool Near(AVec a, AVec b) => MathF.Abs(a.X - b.X) < 1e-5f && MathF.Abs(a.Y - b.Y) < 1e-5f;

    /// <summary>The same size along both axes; a mirror image counts as the same scale.</summary>
    private static bool SameScale(Matrix3x2 a, Matrix3x2 b)
    {
        const float e = 1e-5f;
        float ax = a.M11 * a.M11 + a.M12 * a.M12, ay = a.M21 * a.M21 + a.M22 * a.M22;
        float bx = b.M11 * b.M11 + b.M12 * b.M12, by = b.M21 * b.M21 + b.M22 * b.M22;
        float da = MathF.Abs(a.GetDeterminant()), db = MathF.Abs(b.GetDeterminant());
        return MathF.Abs(ax - bx) < e * MathF.Max(1, ax) && MathF.Abs(ay - by) < e * MathF.Max(1, ay)
               && MathF.Abs(da - db) < e * MathF.Max(1, da);
    }

    /// <summary>Reads each shape's points back into collider space once, from the matrix it was built with.</summary>
    private static bool CaptureLocalShapes(Collider2D c)
    {
        if (!Matrix3x2.Invert(c.BuiltRelative, out var inv)) return false;
        c.LocalShapes.Clear();
        foreach (var f in c.Fixtures)
        {
            Vector2[] local;
            switch (f.Shape)
            {
                case PolygonShape poly:
                    local = new Vector2[poly.Vertices.Count];
                    for (int i = 0; i < local.Length; i++) local[i] = Vector2.Transform(poly.Vertices[i].ToN(), inv);
                    break;
                case CircleShape circle:
                    local = new[] { Vector2.Transform(circle.Position.ToN(), inv) };
                    break;
                case EdgeShape edge:
                    local = new[]
                    {
                        Vector2.Transform(edge.Vertex0.ToN(), inv), Vector2.Transform(edge.Vertex1.ToN(), inv),
                        Vector2.Transform(edge.Vertex2.ToN(), inv), Vector2.Transform(edge.Vertex3.ToN(), inv),
                    };
                    break;
                default:
                    c.LocalShapes.Clear();
                    return false;
            }
            c.LocalShapes.Add(local);
        }
        return true;
    }

    private static void Place(Shape shape, Vector2[] local, Matrix3x2 m)
    {
        switch (shape)
        {
            case PolygonShape poly:
            {
                var v = poly.Vertices;
                int n = v.Count;
                for (int i = 0; i < n; i++) v[i] = Vector2.Transform(local[i], m).ToA();
                // A mirror image turns the winding round; the solver needs it counter-clockwise.
                if (SignedArea(v) < 0) Reverse(v);
                var normals = poly.Normals;
                for (int i = 0; i < n; i++)
                {
                    var e = v[(i + 1) % n] - v[i];
                    float len = MathF.Sqrt(e.X * e.X + e.Y * e.Y);
                    normals[i] = new AVec(e.Y / len, -e.X / len);
                }
                break;
            }
            case CircleShape circle:
                circle.Position = Vector2.Transform(local[0], m).ToA();
                break;
            case EdgeShape edge:
                edge.Vertex0 = Vector2.Transform(local[0], m).ToA();
                edge.Vertex1 = Vector2.Transform(local[1], m).ToA();
                edge.Vertex2 = Vector2.Transform(local[2], m).ToA();
                edge.Vertex3 = Vector2.Transform(local[3], m).ToA();
                break;
        }
        ProxyCache.Refresh(shape);
    }

    private static float SignedArea(nkast.Aether.Physics2D.Common.Vertices v)
    {
        float a = 0;
        for (int i = 0; i < v.Count; i++)
        {
            var p = v[i]; var q = v[(i + 1) % v.Count];
            a += p.X * q.Y - q.X * p.Y;
        }
        return a;
    }

    private static void Reverse(nkast.Aether.Physics2D.Common.Vertices v)
    {
        for (int i = 0, j = v.Count - 1; i < j; i++, j--) (v[i], v[j]) = (v[j], v[i]);
    }
}
