using nkast.Aether.Physics2D.Collision.Shapes;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Bladebound.Engine;

/// <summary>
/// Moving a collider's shapes within its body without rebuilding them: the same solver shapes take new
/// points, placed from the collider's own geometry each time (so no error builds up), and the body's
/// broad-phase boxes follow. Only for a change of place; a change of scale or mirroring rebuilds.
/// </summary>
internal sealed partial class PhysicsWorld2D
{
    private bool MoveShapesInPlace(Collider2D c, Matrix3x2 rel)
    {
        if (c.HostBody is not { } host || c.Fixtures.Count == 0 || Degenerate(rel) || !SameScale(rel, c.BuiltRelative)) return false;
        if (c.LocalShapes.Count != c.Fixtures.Count && !CaptureLocalShapes(c)) return false;
        for (int i = 0; i < c.Fixtures.Count; i++) Place(c.Fixtures[i].Shape, c.LocalShapes[i], rel);
        c.BuiltRelative = rel;
        c.ChangedAt = NextStamp;
        if (host.Enabled)
        {
            // Re-places the body's fixtures in the broad phase at its unchanged pose.
            var p = host.Position;
            host.SetTransformIgnoreContacts(ref p, host.Rotation);
        }
        return true;
    }

    private static bool SameScale(Matrix3x2 a, Matrix3x2 b)
    {
        const float e = 1e-5f;
        float ax = a.M11 * a.M11 + a.M12 * a.M12, ay = a.M21 * a.M21 + a.M22 * a.M22;
        float bx = b.M11 * b.M11 + b.M12 * b.M12, by = b.M21 * b.M21 + b.M22 * b.M22;
        float da = a.GetDeterminant(), db = b.GetDeterminant();
        return MathF.Abs(ax - bx) < e * MathF.Max(1, ax) && MathF.Abs(ay - by) < e * MathF.Max(1, ay)
               && MathF.Abs(da - db) < e * MathF.Max(1, MathF.Abs(da));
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
                var normals = poly.Normals;
                for (int i = 0; i < n; i++)
                {
                    var e = v[(i + 1) % n] - v[i];
                    float len = MathF.Sqrt(e.X * e.X + e.Y * e.Y);
                    normals[i] = new AVec(e.Y / len, -e.X / len);
                }
                // The mass data stays as built: only triggers move this way, and triggers weigh nothing.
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
}
