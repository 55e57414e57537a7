namespace Bladebound.Engine;

/// <summary>
/// Base of effectors: they act through the colliders on their object that are marked
/// <see cref="Collider2D.usedByEffector"/>, on the bodies whose layer passes <see cref="colliderMask"/>.
/// </summary>
public abstract class Effector2D : Behaviour
{
    [SerializeField] private bool m_useColliderMask;
    [SerializeField] private int m_colliderMask = ~0;

    internal PhysicsWorld2D? World;
    internal int WorldIndex = -1;

    public bool useColliderMask { get => m_useColliderMask; set => m_useColliderMask = value; }

    /// <summary>Layers affected when <see cref="useColliderMask"/> is on; may change at run time.</summary>
    public int colliderMask { get => m_colliderMask; set => m_colliderMask = value; }

    internal bool Accepts(Collider2D other)
    {
        if (!m_useColliderMask) return true;
        var go = other.RawGameObject;
        return go is not null && (m_colliderMask & (1 << go.layer)) != 0;
    }

    /// <summary>Force effectors push bodies before each step; contact effectors act in the solver instead.</summary>
    internal virtual bool AppliesForces => false;

    /// <summary>Pushes one body (once per step, whatever number of its colliders lie inside).</summary>
    internal virtual void ApplyForce(Collider2D own, Rigidbody2D body, PhysicsWorld2D world) { }

    protected internal override void OnEnable() => PhysicsWorld2D.Current.AddEffector(this);

    protected internal override void OnDisable() => World?.RemoveEffector(this);
}
