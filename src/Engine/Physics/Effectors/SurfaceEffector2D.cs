namespace Bladebound.Engine;

/// <summary>A conveyor: bodies touching the surface are driven along it at <see cref="speed"/> (positive = +x on the top face).</summary>
public sealed class SurfaceEffector2D : Effector2D
{
    [SerializeField] private float m_speed;
    [SerializeField] private bool m_useContactFriction;

    public float speed
    {
        get => m_speed;
        set { if (FiniteGuard.Check(value, "speed", this)) m_speed = value; }
    }

    /// <summary>When off (the default), the belt grips with at least <see cref="frictionForBelt"/> whatever the materials.</summary>
    public bool useContactFriction { get => m_useContactFriction; set => m_useContactFriction = value; }

    internal float frictionForBelt => 1f;

    /// <summary>The velocity of the top face in world space: <see cref="speed"/> along the object's turned +x.</summary>
    public Vector2 surfaceVelocity
    {
        get { var r = transform.right; return new Vector2(r.X * m_speed, r.Y * m_speed); }
    }

    /// <summary>
    /// The surface velocity <paramref name="rider"/> gets from standing on <paramref name="surface"/>: that of the
    /// enabled surface effector driving it, when its mask takes the rider; zero for anything else. The solver
    /// carries a body only through friction, so a body whose script sets its velocity every step loses that
    /// push and adds this speed itself.
    /// </summary>
    public static Vector2 VelocityFor(Collider2D? surface, Collider2D? rider)
    {
        if (surface is null || !surface.IsAlive || rider is null || !rider.IsAlive) return Vector2.Zero;
        if (!surface.usedByEffector || surface.Effector is not SurfaceEffector2D belt) return Vector2.Zero;
        if (!belt.isActiveAndEnabled || !belt.Accepts(rider)) return Vector2.Zero;
        return belt.surfaceVelocity;
    }
}
