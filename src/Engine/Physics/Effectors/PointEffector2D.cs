/*
 * Pushes one body per ApplyForce call along the line from the effector's object to the body's
 * centre of mass, with a strength that is constant or falls with distance. Drag is then applied as
 * a force and a torque, scaled by mass and inertia.
 */
namespace Bladebound.Engine;

/// <summary>Pushes bodies inside its area away from its position (negative magnitude pulls them in).</summary>
public sealed class PointEffector2D : Effector2D
{
    [SerializeField] private float m_forceMagnitude;
    [SerializeField] private EffectorForceMode2D m_forceMode = EffectorForceMode2D.Constant;
    [SerializeField] private float m_distanceScale = 1f;
    [SerializeField] private float m_drag;
    [SerializeField] private float m_angularDrag;

    public float forceMagnitude { get => m_forceMagnitude; set { if (FiniteGuard.Check(value, "force magnitude", this)) m_forceMagnitude = value; } }
    public EffectorForceMode2D forceMode { get => m_forceMode; set => m_forceMode = value; }
    public float distanceScale { get => m_distanceScale; set { if (FiniteGuard.Check(value, "distance scale", this)) m_distanceScale = value; } }
    public float drag { get => m_drag; set { if (FiniteGuard.Check(value, "drag", this)) m_drag = MathF.Max(0, value); } }
    public float angularDrag { get => m_angularDrag; set { if (FiniteGuard.Check(value, "angular drag", this)) m_angularDrag = MathF.Max(0, value); } }

    internal override bool AppliesForces => true;

    internal override void ApplyForce(Collider2D own, Rigidbody2D body, PhysicsWorld2D world)
    {
        var b = body.Body!;
        var p = own.RawGameObject!.RawTransform.position;
        var delta = b.WorldCenter.ToN() - new Vector2(p.X, p.Y);
        float d = delta.Length();
        // At almost zero distance there is no usable direction, so the push goes straight up.
        var dir = d > 1e-5f ? delta / d : Vector2.UnitY;
        // The floor of 0.01 keeps the two inverse modes from dividing by zero, and also catches a
        // zero or negative scale. With magnitude 10, distance 4 and scale 0.5, the scaled distance
        // is 2, which gives 5 for InverseLinear and 2.5 for InverseSquared.
        float scaled = MathF.Max(d * m_distanceScale, 0.01f);
        float magnitude = m_forceMode switch
        {
            EffectorForceMode2D.InverseLinear => m_forceMagnitude / scaled,
            EffectorForceMode2D.InverseSquared => m_forceMagnitude / (scaled * scaled),
            _ => m_forceMagnitude,
        };
        var force = dir * magnitude;
        if (m_drag > 0) force -= b.LinearVelocity.ToN() * (m_drag * b.Mass);
        b.ApplyForce(force.ToA());
        if (m_angularDrag > 0) b.ApplyTorque(-b.AngularVelocity * m_angularDrag * b.Inertia);
        // Wakes the body so that one at rest reacts to the push.
        b.Awake = true;
    }
}
