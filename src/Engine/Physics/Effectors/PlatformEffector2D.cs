namespace Bladebound.Engine;

/// <summary>
/// One-way platform: a contact counts only when it pushes the other body out through the platform's top
/// arc (<see cref="surfaceArc"/> degrees centred on the object's up, turned by <see cref="rotationalOffset"/>).
/// A body coming from below or the side passes through, and keeps passing until it has left the collider.
/// </summary>
public sealed class PlatformEffector2D : Effector2D
{
    [SerializeField] private bool m_useOneWay = true;
    [SerializeField] private float m_surfaceArc = 180f;
    [SerializeField] private float m_rotationalOffset;

    public bool useOneWay { get => m_useOneWay; set => m_useOneWay = value; }

    public float surfaceArc
    {
        get => m_surfaceArc;
        set { if (FiniteGuard.Check(value, "surface arc", this)) m_surfaceArc = Math.Clamp(value, 0f, 360f); }
    }

    public float rotationalOffset
    {
        get => m_rotationalOffset;
        set { if (FiniteGuard.Check(value, "rotational offset", this)) m_rotationalOffset = value; }
    }

    /// <summary>Whether a contact whose normal points from the platform along <paramref name="fromPlatform"/> holds the body.</summary>
    internal bool AllowsNormal(Vector2 fromPlatform, float objectRotation)
    {
        if (fromPlatform.LengthSquared() < 1e-12f) return false;
        float upAngle = (90f + objectRotation + m_rotationalOffset) * Mathf.Deg2Rad;
        var up = new Vector2(MathF.Cos(upAngle), MathF.Sin(upAngle));
        float cos = Vector2.Dot(Vector2.Normalize(fromPlatform), up);
        float half = m_surfaceArc * 0.5f * Mathf.Deg2Rad;
        // The arc's edges themselves pass: a side touch with the default 180 degrees goes through.
        return cos > MathF.Cos(half) + 1e-4f;
    }
}
