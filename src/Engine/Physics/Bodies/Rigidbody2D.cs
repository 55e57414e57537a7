using nkast.Aether.Physics2D.Dynamics;

namespace Bladebound.Engine;

/// <summary>
/// A 2D rigid body. Dynamic bodies fall and collide, kinematic bodies move only by velocity or
/// <see cref="MovePosition"/>, static bodies stay put; the type may change at run time. The body writes
/// its pose to the transform after every step, and follows the transform before the next step when game
/// code moved it (or moved a parent it hangs under). A dynamic or kinematic body under a moving body rides
/// it as a moving frame: the step carries it with that body's motion, and its <see cref="velocity"/> and
/// <see cref="angularVelocity"/> are its own motion relative to that body.
/// </summary>
[DisallowMultipleComponent]
public sealed class Rigidbody2D : Behaviour, ITweenBody2D
{
    [SerializeField] private RigidbodyType2D m_bodyType;
    [SerializeField] private float m_mass = 1f;
    [SerializeField] private float m_drag;
    [SerializeField] private float m_angularDrag = 0.05f;
    [SerializeField] private float m_gravityScale = 1f;
    [SerializeField] private RigidbodyConstraints2D m_constraints;
    [SerializeField] private bool m_simulated = true;
    [SerializeField] private CollisionDetectionMode2D m_collisionDetectionMode;
    [SerializeField] private PhysicsMaterial2D? m_sharedMaterial;

    // ---- world state ----
    internal PhysicsWorld2D? World;
    internal int WorldIndex = -1;
    internal Body? Body;
    internal int SyncedVersion = int.MinValue;
    /// <summary>The trigger pass (step stamp) for which this body last jumped, changed kind or came back.</summary>
    internal int TeleportedAt;
    internal readonly List<Collider2D> Colliders = new(2);
    internal bool HasMoveTarget, HasMoveRotation;
    internal Vector2 MoveTarget;
    internal float MoveRotationTarget;
    internal int ReceiverComponentsVersion = -1;
    /// <summary>The effector pass that last pushed this body: each body is pushed once per pass.</summary>
    internal int EffectorPass;
    internal CallbackKinds ReceiverKinds;
    private Vector2 _velocity;
    private float _angularVelocity;

    public RigidbodyType2D bodyType
    {
        get => m_bodyType;
        set { if (value != m_bodyType) { m_bodyType = value; World?.ApplyBodySettings(this); } }
    }

    public bool isKinematic
    {
        get => m_bodyType == RigidbodyType2D.Kinematic;
        set => bodyType = value ? RigidbodyType2D.Kinematic : RigidbodyType2D.Dynamic;
    }

    public float mass
    {
        get => m_mass;
        set
        {
            if (!FiniteGuard.Check(value, "mass", this)) return;
            if (value <= 0) { Log.Error($"Rigidbody2D on '{RawGameObject?.RawName}': mass must be positive, got {value.ToString(System.Globalization.CultureInfo.InvariantCulture)}; ignored."); return; }
            m_mass = value;
            World?.ApplyMass(this);
        }
    }

    /// <summary>Linear damping: the share of velocity lost per second, roughly.</summary>
    public float drag
    {
        get => m_drag;
        set { if (FiniteGuard.Check(value, "drag", this)) { m_drag = MathF.Max(0, value); if (Body is { } b) b.LinearDamping = m_drag; } }
    }

    public float angularDrag
    {
        get => m_angularDrag;
        set { if (FiniteGuard.Check(value, "angular drag", this)) { m_angularDrag = MathF.Max(0, value); if (Body is { } b) b.AngularDamping = m_angularDrag; } }
    }

    public float gravityScale
    {
        get => m_gravityScale;
        set { if (FiniteGuard.Check(value, "gravity scale", this)) { m_gravityScale = value; if (Body is { } b) b.IgnoreGravity = value == 0; } }
    }

    public RigidbodyConstraints2D constraints
    {
        get => m_constraints;
        set
        {
            m_constraints = value;
            World?.ApplyBodySettings(this);
        }
    }

    public bool freezeRotation
    {
        get => (m_constraints & RigidbodyConstraints2D.FreezeRotation) != 0;
        set => constraints = value ? m_constraints | RigidbodyConstraints2D.FreezeRotation : m_constraints & ~RigidbodyConstraints2D.FreezeRotation;
    }

    /// <summary>Off takes the body and its colliders out of the world: no contacts, no queries, no motion.</summary>
    public bool simulated
    {
        get => m_simulated;
        set { if (value != m_simulated) { m_simulated = value; World?.ApplySimulated(this); } }
    }

    /// <summary>Continuous keeps fast bodies from tunnelling through other moving bodies too.</summary>
    public CollisionDetectionMode2D collisionDetectionMode
    {
        get => m_collisionDetectionMode;
        set { m_collisionDetectionMode = value; if (Body is { } b) b.IsBullet = value == CollisionDetectionMode2D.Continuous; }
    }

    public PhysicsMaterial2D? sharedMaterial
    {
        get => m_sharedMaterial;
        set { m_sharedMaterial = value; if (World is { } w) foreach (var c in Colliders) w.ApplyMaterial(c); }
    }

    public Vector2 velocity
    {
        get => Body is { } b ? b.LinearVelocity.ToN() : _velocity;
        set
        {
            if (!FiniteGuard.Check(value, "velocity", this)) return;
            _velocity = value;
            if (Body is { } b && m_bodyType != RigidbodyType2D.Static) { b.LinearVelocity = value.ToA(); if (value != Vector2.Zero) b.Awake = true; }
        }
    }

    /// <summary>Degrees per second, counter-clockwise positive.</summary>
    public float angularVelocity
    {
        get => Body is { } b ? b.AngularVelocity * Mathf.Rad2Deg : _angularVelocity;
        set
        {
            if (!FiniteGuard.Check(value, "angular velocity", this)) return;
            _angularVelocity = value;
            if (Body is { } b && m_bodyType != RigidbodyType2D.Static) { b.AngularVelocity = value * Mathf.Deg2Rad; if (value != 0) b.Awake = true; }
        }
    }

    /// <summary>The body's position; setting it teleports the body and its transform.</summary>
    public Vector2 position
    {
        get => Body is { } b ? b.Position.ToN() : Pos2(transform.position);
        set
        {
            if (!FiniteGuard.Check(value, "position", this)) return;
            var t = transform;
            t.position = new Vector3(value, t.position.Z);
            World?.SyncBodyFromTransform(this);
        }
    }

    /// <summary>The body's angle in degrees; setting it turns the body and its transform at once.</summary>
    public float rotation
    {
        get => Body is { } b ? b.Rotation * Mathf.Rad2Deg : transform.rotation;
        set
        {
            if (!FiniteGuard.Check(value, "rotation", this)) return;
            transform.rotation = value;
            World?.SyncBodyFromTransform(this);
        }
    }

    public Vector2 worldCenterOfMass => Body is { } b ? b.WorldCenter.ToN() : position;

    public float inertia => Body?.Inertia ?? 0f;

    public int attachedColliderCount => Colliders.Count;

    public int GetAttachedColliders(List<Collider2D> results)
    {
        results.Clear();
        results.AddRange(Colliders);
        return results.Count;
    }

    /// <summary>
    /// Moves the body to <paramref name="target"/> over the next step, as a velocity for that one step, so
    /// bodies resting on it are carried by friction. The last request before a step wins.
    /// </summary>
    public void MovePosition(Vector2 target)
    {
        if (!FiniteGuard.Check(target, "move target", this)) return;
        MoveTarget = target;
        HasMoveTarget = true;
    }

    /// <summary>Turns the body to <paramref name="angle"/> degrees over the next step.</summary>
    public void MoveRotation(float angle)
    {
        if (!FiniteGuard.Check(angle, "move rotation", this)) return;
        MoveRotationTarget = angle;
        HasMoveRotation = true;
    }

    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        if (!FiniteGuard.Check(force, "force", this) || Body is not { } b || m_bodyType != RigidbodyType2D.Dynamic) return;
        if (mode == ForceMode2D.Impulse) b.ApplyLinearImpulse(force.ToA());
        else b.ApplyForce(force.ToA());
        b.Awake = true;
    }

    public void AddForceAtPosition(Vector2 force, Vector2 point, ForceMode2D mode = ForceMode2D.Force)
    {
        if (!FiniteGuard.Check(force, "force", this) || !FiniteGuard.Check(point, "force point", this)) return;
        if (Body is not { } b || m_bodyType != RigidbodyType2D.Dynamic) return;
        if (mode == ForceMode2D.Impulse) b.ApplyLinearImpulse(force.ToA(), point.ToA());
        else b.ApplyForce(force.ToA(), point.ToA());
        b.Awake = true;
    }

    /// <summary>Torque in the solver's units; impulse mode changes the angular velocity at once.</summary>
    public void AddTorque(float torque, ForceMode2D mode = ForceMode2D.Force)
    {
        if (!FiniteGuard.Check(torque, "torque", this) || Body is not { } b || m_bodyType != RigidbodyType2D.Dynamic) return;
        if (mode == ForceMode2D.Impulse) b.ApplyAngularImpulse(torque);
        else b.ApplyTorque(torque);
        b.Awake = true;
    }

    public bool IsAwake() => Body?.Awake ?? false;
    public bool IsSleeping() => !IsAwake();
    public void WakeUp() { if (Body is { } b) b.Awake = true; }
    public void Sleep() { if (Body is { } b) b.Awake = false; }

    /// <summary>Whether any collider of this body touched <paramref name="collider"/> in the last step.</summary>
    public bool IsTouching(Collider2D collider)
    {
        if (World is not { } w || collider is null) return false;
        foreach (var c in Colliders) if (w.IsTouching(c, collider)) return true;
        return false;
    }

    public bool IsTouchingLayers(int layerMask = ~0)
    {
        if (World is not { } w) return false;
        foreach (var c in Colliders) if (w.IsTouchingLayers(c, layerMask)) return true;
        return false;
    }

    /// <summary>
    /// The body's contacts from the last step that pass the filter. In each entry <c>otherCollider</c> is
    /// this body's collider and the normal points from <c>collider</c> (the other side) towards this body.
    /// </summary>
    public int GetContacts(ContactFilter2D filter, List<ContactPoint2D> contacts)
    {
        contacts.Clear();
        if (World is not { } w) return 0;
        foreach (var c in Colliders) w.GetContacts(c, this, filter, contacts);
        return contacts.Count;
    }

    public int GetContacts(List<ContactPoint2D> contacts) => GetContacts(ContactFilter2D.NoFilter(), contacts);

    public int GetContacts(ContactFilter2D filter, ContactPoint2D[] contacts)
    {
        var list = World?.ScratchContacts;
        if (list is null) return 0;
        int n = GetContacts(filter, list);
        int k = Math.Min(n, contacts.Length);
        for (int i = 0; i < k; i++) contacts[i] = list[i];
        list.Clear();
        return k;
    }

    protected internal override void OnEnable() => PhysicsWorld2D.Current.AddBody(this);

    protected internal override void OnDisable() => World?.RemoveBody(this);

    protected internal override void OnDestroy() => ParkedIn?.ForgetBody(this);

    /// <summary>Switched off with its solver body kept (disabled), to be reused when switched on again.</summary>
    internal bool Parked;
    internal PhysicsWorld2D? ParkedIn;

    internal Vector2 SavedVelocity, PreStepPosition;
    internal float SavedAngularVelocity;

    // ---- riding another body (a moving frame) ----
    /// <summary>The nearest moving body above this one in the hierarchy, as of this step; null when none.</summary>
    internal Rigidbody2D? Carrier;
    /// <summary>The carrier of the last step: a change converts the velocity so the world motion carries on.</summary>
    internal Rigidbody2D? LastCarrier;
    internal int CarrierDepth;
    /// <summary>The frame's motion used for this step: the carrier's velocity, turn rate and centre of mass.</summary>
    internal Vector2 FrameVelocity, FrameCenter, FrameArm;
    internal float FrameAngular;
    /// <summary>The frame as of the end of the last step, to turn the stored relative velocity back into world motion.</summary>
    internal Vector2 LastFrameVelocity, LastFrameCenter;
    internal float LastFrameAngular;

    /// <summary>The frame's velocity at a world point, as of the end of the last step (zero when not riding).</summary>
    internal Vector2 LastFrameVelocityAt(Vector2 p)
    {
        if (LastCarrier is null) return Vector2.Zero;
        var r = p - LastFrameCenter;
        return LastFrameVelocity + new Vector2(-LastFrameAngular * r.Y, LastFrameAngular * r.X);
    }

    /// <summary>Keeps the motion of a body leaving the world, so re-enabling it carries on.</summary>
    internal void PendingVelocityFromBody(nkast.Aether.Physics2D.Dynamics.Body b)
    {
        _velocity = b.LinearVelocity.ToN();
        _angularVelocity = b.AngularVelocity * Mathf.Rad2Deg;
    }

    internal Vector2 PendingVelocity => _velocity;
    internal float PendingAngularVelocity => _angularVelocity;

    private static Vector2 Pos2(Vector3 v) => new(v.X, v.Y);
}
