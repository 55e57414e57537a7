/*
 * Pushes one body per ApplyForce call along a fixed direction and damps its motion. The setters
 * drop values FiniteGuard refuses and raise negative drags to 0.
 */
namespace Bladebound.Engine;

/// <summary>Pushes bodies inside its area with a force in one direction (fans, wind), and damps them.</summary>
public sealed class AreaEffector2D : Effector2D
{
    [SerializeField] private float m_forceAngle;
    [SerializeField] private bool m_useGlobalAngle;
    [SerializeField] private float m_forceMagnitude;
    [SerializeField] private float m_drag;
    [SerializeField] private float m_angularDrag;

    /// <summary>Degrees, counter-clockwise from +x; in the object's space unless <see cref="useGlobalAngle"/>.</summary>
    public float forceAngle { get => m_forceAngle; set { if (FiniteGuard.Check(value, "force angle", this)) m_forceAngle = value; } }
    public bool useGlobalAngle { get => m_useGlobalAngle; set => m_useGlobalAngle = value; }
    public float forceMagnitude { get => m_forceMagnitude; set { if (FiniteGuard.Check(value, "force magnitude", this)) m_forceMagnitude = value; } }
    public float drag { get => m_drag; set { if (FiniteGuard.Check(value, "drag", this)) m_drag = MathF.Max(0, value); } }
    public float angularDrag { get => m_angularDrag; set { if (FiniteGuard.Check(value, "angular drag", this)) m_angularDrag = MathF.Max(0, value); } }

    internal override bool AppliesForces => true;

    internal override void ApplyForce(Collider2D own, Rigidbody2D body, PhysicsWorld2D world)
    {
        var b = body.Body!;
        // With a force angle of 90 on an object turned by 90, the push goes along 180 degrees
        // (-x); with the global angle on it stays at 90 (+y).
        float angle = (m_forceAngle + (m_useGlobalAngle ? 0f : own.RawGameObject!.RawTransform.rotation)) * Mathf.Deg2Rad;
        var force = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * m_forceMagnitude;
        // Scaling by mass makes the slowdown the same for light and heavy bodies. The push itself
        // is not scaled, so a heavier body gains speed more slowly.
        if (m_drag > 0) force -= b.LinearVelocity.ToN() * (m_drag * b.Mass);
        b.ApplyForce(force.ToA());
        // Inertia plays the part here that mass plays in the linear drag.
        if (m_angularDrag > 0) b.ApplyTorque(-b.AngularVelocity * m_angularDrag * b.Inertia);
        b.Awake = true;
    }
}
