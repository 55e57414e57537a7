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
}
