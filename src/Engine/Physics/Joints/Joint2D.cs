namespace Bladebound.Engine;

/// <summary>Base of joints: joins the body on this object to <see cref="connectedBody"/>, or to the world when that is unset.</summary>
[RequireComponent(typeof(Rigidbody2D))]
public abstract class Joint2D : Behaviour
{
    [SerializeField] private Rigidbody2D? m_connectedBody;
    [SerializeField] private bool m_enableCollision;

    internal PhysicsWorld2D? World;
    internal int WorldIndex = -1;

    public Rigidbody2D? connectedBody
    {
        get => m_connectedBody;
        set { m_connectedBody = value; World?.RebuildJoint(this); }
    }

    /// <summary>Whether the two joined bodies still collide with each other.</summary>
    public bool enableCollision
    {
        get => m_enableCollision;
        set { m_enableCollision = value; World?.RebuildJoint(this); }
    }

    public Rigidbody2D? attachedRigidbody => RawGameObject?.GetComponent<Rigidbody2D>();

    /// <summary>Creates the solver joint between two live bodies; null when it cannot be made.</summary>
    internal abstract nkast.Aether.Physics2D.Dynamics.Joints.Joint? Create(PhysicsWorld2D world, Rigidbody2D body, nkast.Aether.Physics2D.Dynamics.Body other);

    internal nkast.Aether.Physics2D.Dynamics.Joints.Joint? Solver;
    internal nkast.Aether.Physics2D.Dynamics.Body? SolverBodyA, SolverBodyB;

    protected internal override void OnEnable() => PhysicsWorld2D.Current.AddJoint(this);

    protected internal override void OnDisable() => World?.RemoveJoint(this);
}
