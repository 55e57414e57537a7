using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Bladebound.Engine;

/// <summary>
/// A pin: the body turns about <see cref="anchor"/> (in its own space) held to the connected body or to
/// the world (a seesaw). Angles are in degrees; <see cref="jointAngle"/> is the connected side's turn
/// relative to this body since the joint was made, so turning this body counter-clockwise makes it
/// negative. Limits and the motor may change at run time; limits given high-to-low are put in order.
/// </summary>
public sealed class HingeJoint2D : Joint2D
{
    [SerializeField] private Vector2 m_anchor;
    [SerializeField] private Vector2 m_connectedAnchor;
    [SerializeField] private bool m_autoConfigureConnectedAnchor = true;
    [SerializeField] private bool m_useLimits;
    [SerializeField] private JointAngleLimits2D m_limits;
    [SerializeField] private bool m_useMotor;
    [SerializeField] private JointMotor2D m_motor = new() { maxMotorTorque = 10000f };

    private RevoluteJoint? Revolute => Solver as RevoluteJoint;

    public Vector2 anchor
    {
        get => m_anchor;
        set { if (FiniteGuard.Check(value, "anchor", this)) { m_anchor = value; World?.RebuildJoint(this); } }
    }

    /// <summary>The pin in the connected body's space, or in the world without one.</summary>
    public Vector2 connectedAnchor
    {
        get => m_connectedAnchor;
        set { if (FiniteGuard.Check(value, "connected anchor", this)) { m_connectedAnchor = value; m_autoConfigureConnectedAnchor = false; World?.RebuildJoint(this); } }
    }

    public bool autoConfigureConnectedAnchor { get => m_autoConfigureConnectedAnchor; set => m_autoConfigureConnectedAnchor = value; }

    public bool useLimits
    {
        get => m_useLimits;
        set { m_useLimits = value; ApplyLimits(); }
    }

    public JointAngleLimits2D limits
    {
        get => m_limits;
        set
        {
            if (!FiniteGuard.Check(value.min, "limit", this) || !FiniteGuard.Check(value.max, "limit", this)) return;
            m_limits = value;
            ApplyLimits();
        }
    }

    public bool useMotor { get => m_useMotor; set { m_useMotor = value; ApplyMotor(); } }

    public JointMotor2D motor
    {
        get => m_motor;
        set
        {
            if (!FiniteGuard.Check(value.motorSpeed, "motor speed", this) || !FiniteGuard.Check(value.maxMotorTorque, "motor torque", this)) return;
            m_motor = value;
            ApplyMotor();
        }
    }

    public float jointAngle => Revolute is { } r ? r.JointAngle * Mathf.Rad2Deg : 0f;
    public float jointSpeed => Revolute is { } r ? r.JointSpeed * Mathf.Rad2Deg : 0f;
    public float referenceAngle => Revolute is { } r ? r.ReferenceAngle * Mathf.Rad2Deg : 0f;

    internal override Joint? Create(PhysicsWorld2D world, Rigidbody2D body, Body other)
    {
        var b = body.Body!;
        var t = transform;
        var worldPin = t.TransformPoint(new Vector3(m_anchor, 0));
        var pin = new AVec(worldPin.X, worldPin.Y);
        AVec localA = b.GetLocalPoint(pin);
        AVec localB;
        if (m_autoConfigureConnectedAnchor)
        {
            localB = other.GetLocalPoint(pin);
            m_connectedAnchor = localB.ToN();
        }
        else localB = m_connectedAnchor.ToA();
        // The jointed body is A and the connected side B, so the angle reads as the connected side's turn.
        var joint = new RevoluteJoint(b, other, localA, localB, false);
        Configure(joint);
        return joint;
    }

    private void Configure(RevoluteJoint j)
    {
        float lo = MathF.Min(m_limits.min, m_limits.max) * Mathf.Deg2Rad;
        float hi = MathF.Max(m_limits.min, m_limits.max) * Mathf.Deg2Rad;
        j.SetLimits(lo, hi);
        j.LimitEnabled = m_useLimits;
        j.MotorSpeed = m_motor.motorSpeed * Mathf.Deg2Rad;
        j.MaxMotorTorque = m_motor.maxMotorTorque;
        j.MotorEnabled = m_useMotor;
        j.BodyA.Awake = true;
        j.BodyB.Awake = true;
    }

    private void ApplyLimits() { if (Revolute is { } r) Configure(r); }
    private void ApplyMotor() { if (Revolute is { } r) Configure(r); }
}
