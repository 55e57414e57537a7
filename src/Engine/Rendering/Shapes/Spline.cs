namespace Bladebound.Engine;

/// <summary>How a spline point's tangents shape the curve through it.</summary>
public enum ShapeTangentMode
{
    /// <summary>Straight segments meet at the point; its tangents are not used.</summary>
    Linear = 0,
    /// <summary>The left tangent mirrors the right one, so the curve runs smoothly through the point.</summary>
    Continuous = 1,
    /// <summary>Each side's tangent is its own; the curve may turn sharply at the point.</summary>
    Broken = 2,
}

/// <summary>One point of a sprite shape's outline, in the shape's local units.</summary>
[Serializable]
public sealed class SplinePoint
{
    public Vector2 position;
    public ShapeTangentMode mode;
    /// <summary>Towards the previous point, relative to <see cref="position"/>.</summary>
    public Vector2 leftTangent;
    /// <summary>Towards the next point, relative to <see cref="position"/>.</summary>
    public Vector2 rightTangent;
}

/// <summary>
/// The outline of a sprite shape: points joined in order by cubic curves (straight where a point is
/// linear), closed back to the first point unless <see cref="isOpenEnded"/>.
/// </summary>
[Serializable]
public sealed class Spline
{
    public List<SplinePoint> points = new();
    public bool isOpenEnded;

    /// <summary>A digest of the whole outline: equal digests, equal shapes (what a renderer's cached mesh is keyed by).</summary>
    public int Digest()
    {
        var h = new HashCode();
        h.Add(isOpenEnded);
        foreach (var p in points)
        {
            h.Add(p.position);
            h.Add(p.mode);
            h.Add(p.leftTangent);
            h.Add(p.rightTangent);
        }
        return h.ToHashCode();
    }

    public int GetPointCount() => points.Count;

    public Vector2 GetPosition(int index) => points[index].position;

    public ShapeTangentMode GetTangentMode(int index) => points[index].mode;

    public Vector2 GetLeftTangent(int index) => points[index].leftTangent;

    public Vector2 GetRightTangent(int index) => points[index].rightTangent;

    public void Clear()
    {
        points.Clear();
    }

    public void InsertPointAt(int index, Vector2 position)
    {
        points.Insert(index, new SplinePoint { position = position });
    }

    public void SetPosition(int index, Vector2 position)
    {
        points[index].position = position;
    }

    public void SetTangentMode(int index, ShapeTangentMode mode)
    {
        points[index].mode = mode;
    }

    public void SetLeftTangent(int index, Vector2 tangent)
    {
        points[index].leftTangent = tangent;
    }

    public void SetRightTangent(int index, Vector2 tangent)
    {
        points[index].rightTangent = tangent;
    }
}

/// <summary>Tangents worked out from a point's neighbours.</summary>
public static class SplineTangents
{
    /// <summary>
    /// Tangents for a continuous point: along the chord from the previous neighbour to the next, each of length
    /// <paramref name="scale"/>, the right one towards the next point and the left one its mirror. With the
    /// neighbours on one spot the direction falls back to the plane's forward axis turned a quarter (so a
    /// lone point still gets a usable, if arbitrary, handle). A scale of about 0.7 makes a circle of points a
    /// third of a unit apart per unit of radius round (the handle of a cubic arc is 4/3 tan(θ/4) r).
    /// </summary>
    public static void Continuous(Vector2 point, Vector2 previous, Vector2 next, Vector3 forward, float scale, out Vector2 right, out Vector2 left)
    {
        var chord = next - previous;
        if (chord.LengthSquared() < 1e-12f)
        {
            // Neighbours together: at right angles to the way back to them, turning about the forward axis.
            var back = previous - point;
            chord = back.LengthSquared() < 1e-12f ? new Vector2(1f, 0f) : new Vector2(-back.Y, back.X) * MathF.Sign(forward.Z == 0 ? 1f : forward.Z);
        }
        var dir = Vector2.Normalize(chord);
        right = dir * scale;
        left = -right;
    }
}
