using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// The walkable runs of a sprite-shape island as one-way edges: when the object starts, every run of
/// outline points whose outgoing segment lies within 20° of horizontal and faces up becomes an edge
/// collider joining the object's one-way platform effector. Facing up depends on the winding: the top of
/// an outline laid clockwise qualifies, the same outline laid counter-clockwise does not, so islands are
/// laid clockwise (as <see cref="ShapeCircle"/> lays them).
/// </summary>
public sealed class ShapeOneWayCollider : Behaviour, IFieldCheck
{
    public const float MaxSlope = 20f;
    private const float Rad2Deg = 57.29578f;

    /// <summary>Where the runs are drawn in a level picture; the edges themselves never move by it.</summary>
    public Vector2 m_offset;

    [NonSerialized] private readonly List<EdgeCollider2D> _edges = new();

    public IReadOnlyList<EdgeCollider2D> Edges => _edges;

    protected override void Awake() => FieldChecks.LogFaults(this);

    protected override void Start()
    {
        if (GetComponent<SpriteShapeRenderer>() is not { } shape) return;
        var spline = shape.spline;
        foreach (var run in GetPaths(spline))
        {
            var edge = gameObject.AddComponent<EdgeCollider2D>();
            edge.usedByEffector = true;
            edge.points = run.Select(i => spline.GetPosition(i)).ToArray();
            _edges.Add(edge);
        }
    }

    /// <summary>The signed angle in degrees from <paramref name="a"/> to <paramref name="b"/>, positive counter-clockwise.</summary>
    public static float MirrorAngle(Vector2 a, Vector2 b)
        => MathF.Atan2(a.X * b.Y - a.Y * b.X, a.X * b.X + a.Y * b.Y) * Rad2Deg;

    /// <summary>The walkable runs of the spline, each a list of point indices in order; a run holds at least two.</summary>
    public static List<List<int>> GetPaths(Spline spline)
    {
        var result = new List<List<int>>();
        int n = spline.GetPointCount();
        if (n < 1) return result;
        var run = new List<int>();
        for (int i = 0; i < n; i++)
        {
            var p = spline.GetPosition(i);
            int j = i == n - 1 ? 0 : i + 1;
            var q = spline.GetPosition(j);
            var r = spline.GetPosition(i == 0 ? n - 1 : i - 1);
            var dn = Direction(q - p);
            var dp = Direction(r - p);
            float a = AngleToRight(dn);
            float s1 = MirrorAngle(new Vector2(0f, 1f), dp);
            float s2 = MirrorAngle(dp, dn);
            float z = s1 + s2 * 0.5f;
            if (s2 > 0) z += 180f;
            z = Wrap360(z);
            bool flat = a < MaxSlope || 180f - a < MaxSlope;
            if (flat && z > 0f && z < 90f)
            {
                if (!run.Contains(i)) run.Add(i);
                if (!run.Contains(j)) run.Add(j);
            }
            else
            {
                if (run.Count >= 2) result.Add(run);
                run = new List<int>();
            }
        }
        if (run.Count >= 2) result.Add(run);
        return result;
    }

    private static Vector2 Direction(Vector2 v)
    {
        float len = v.Length();
        return len > 1e-5f ? v / len : Vector2.Zero;
    }

    /// <summary>The unsigned angle between a direction and +x, 0 for a zero direction.</summary>
    private static float AngleToRight(Vector2 d)
    {
        float lengths = d.Length();
        if (lengths < 1e-15f) return 0f;
        return MathF.Acos(Math.Clamp(d.X / lengths, -1f, 1f)) * Rad2Deg;
    }

    /// <summary>An angle as the z of a rotation by it: within [0, 360).</summary>
    private static float Wrap360(float z)
    {
        z %= 360f;
        if (z < 0f) z += 360f;
        return z >= 360f ? 0f : z;
    }

    public void CheckFields(FieldReport report)
    {
        if (GetComponent<SpriteShapeRenderer>() is null) report.Error("(SpriteShapeRenderer)", "the object has no sprite shape; no edge can be made and nothing stands on it");
    }
}

/// <summary>
/// A layout command for sprite shapes: lays the outline out as a circle of <see cref="m_radius"/>, three
/// points per unit of radius going clockwise from +x, every point continuous with tangents of 0.71. An
/// open-ended outline leaves out <see cref="m_piceCut"/> − 1 of the last points, so a gap opens.
/// </summary>
public sealed class ShapeCircle : Behaviour
{
    public const float TangentScale = 0.71f;

    public float m_radius = 5f;
    public int m_piceCut = 1;

    /// <summary>How many points a circle of that radius has: 15 at radius 5, none at 0.</summary>
    public static int PointCount(float radius)
    {
        double quotient = 360.0 / (2.0 / radius * 60.0);
        return double.IsFinite(quotient) && quotient > 0 ? (int)quotient : 0;
    }

    /// <summary>Lays the spline of the object's sprite shape out as the circle.</summary>
    public void UpdateCirCle()
    {
        if (GetComponent<SpriteShapeRenderer>() is not { } shape)
        {
            Log.Error($"{FieldChecks.PathOf(gameObject)}: ShapeCircle: the object has no sprite shape to lay out.");
            return;
        }
        Lay(shape.spline, m_radius, m_piceCut, new Vector3(0f, 0f, 1f));
    }

    public static void Lay(Spline spline, float radius, int piceCut, Vector3 forward)
    {
        int count = PointCount(radius);
        var work = new List<Vector2>(count);
        for (int k = 0; k < count; k++)
        {
            float theta = -k * (360f / count) * MathF.PI / 180f;
            work.Add(new Vector2(MathF.Cos(theta) * radius, MathF.Sin(theta) * radius));
        }
        spline.Clear();
        int kept = spline.isOpenEnded ? Math.Clamp(count - piceCut + 1, 0, count) : count;
        for (int i = 0; i < kept; i++) spline.InsertPointAt(i, work[i]);
        for (int i = 0; i < kept; i++)
        {
            spline.SetTangentMode(i, ShapeTangentMode.Continuous);
            var previous = work[i == 0 ? count - 1 : i - 1];
            var next = work[i == count - 1 ? 0 : i + 1];
            SplineTangents.Continuous(work[i], previous, next, forward, TangentScale, out var right, out var left);
            spline.SetRightTangent(i, right);
            spline.SetLeftTangent(i, left);
        }
    }
}
