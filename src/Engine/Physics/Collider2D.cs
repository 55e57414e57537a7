using nkast.Aether.Physics2D.Dynamics;

namespace Bladebound.Engine;

/// <summary>
/// Base of 2D colliders. A collider joins the nearest rigid body on its object or above it; without one it
/// is a static collider that follows its transform when game code moves it. Its geometry follows the
/// transform's scale; a scale near zero takes it out of the world until the scale recovers.
/// </summary>
public abstract class Collider2D : Behaviour
{
    [SerializeField] private Vector2 m_offset;
    [SerializeField] private bool m_isTrigger;
    [SerializeField] private bool m_usedByEffector;
    [SerializeField] private PhysicsMaterial2D? m_sharedMaterial;

    private static readonly BoundsSink BoundsBuilder = new();

    // ---- world state (never designer data) ----
    internal PhysicsWorld2D? World;
    internal int WorldIndex = -1;
    internal int TriggerIndex = -1;
    internal Rigidbody2D? Attached;
    internal Body? HostBody;
    internal bool OwnsHostBody;
    internal readonly List<Fixture> Fixtures = new(1);
    internal int SeenVersion = int.MinValue;
    /// <summary>The trigger pass (step stamp) for which this collider's shapes or own body last changed.</summary>
    internal int ChangedAt;
    /// <summary>
    /// Switched off with its shapes kept (out of the world), so switching it on again, as pooled objects do,
    /// reuses them; <see cref="ParkedIn"/> is the world that holds them.
    /// </summary>
    internal bool Parked;
    internal PhysicsWorld2D? ParkedIn;
    /// <summary>Per shape, its points in this collider's own space: shapes moved in place are placed from these.</summary>
    internal readonly List<Vector2[]> LocalShapes = new(1);
    internal Matrix3x2 BuiltRelative;
    internal int BuiltLayer;
    internal bool GeometryDirty;
    /// <summary>Whether the shapes were built as a trigger's (see <see cref="TriggerShapes"/>).</summary>
    internal bool BuiltAsTrigger;
    internal Effector2D? Effector;
    internal int ReceiverComponentsVersion = -1;
    /// <summary>The pairs this collider is in as of the last step, so its own contact questions never scan the world.</summary>
    internal readonly List<PairRecord> Pairs = new(2);
    internal CallbackKinds ReceiverKinds;

    public Vector2 offset
    {
        get => m_offset;
        set { if (FiniteGuard.Check(value, "offset", this) && value != m_offset) { m_offset = value; GeometryChanged(); } }
    }

    public bool isTrigger
    {
        get => m_isTrigger;
        set { if (value != m_isTrigger) { m_isTrigger = value; GeometryChanged(); } }
    }

    /// <summary>An effector on this object acts through this collider (one-way edges, belts, water areas).</summary>
    public bool usedByEffector
    {
        get => m_usedByEffector;
        set { if (value != m_usedByEffector) { m_usedByEffector = value; World?.RefreshEffector(this); } }
    }

    /// <summary>Friction and bounciness; when unset, the attached body's material, else friction 0.4 and no bounce.</summary>
    public PhysicsMaterial2D? sharedMaterial
    {
        get => m_sharedMaterial;
        set { m_sharedMaterial = value; World?.ApplyMaterial(this); }
    }

    public float friction => (m_sharedMaterial ?? Attached?.sharedMaterial)?.friction ?? 0.4f;
    public float bounciness => (m_sharedMaterial ?? Attached?.sharedMaterial)?.bounciness ?? 0f;

    /// <summary>The rigid body this collider moves with, or null for a static collider.</summary>
    public Rigidbody2D? attachedRigidbody => Attached is { } rb && rb ? rb : null;

    /// <summary>Number of solver shapes the geometry became (0 while disabled or scaled to nothing).</summary>
    public int shapeCount => Fixtures.Count;

    /// <summary>World-space box around the collider's exact geometry (no solver skin).</summary>
    public Bounds bounds
    {
        get
        {
            var t = transform;
            BoundsBuilder.Reset(t.localToWorldMatrix);
            EmitShapes(BoundsBuilder);
            if (!BoundsBuilder.Any)
            {
                var p = t.position;
                return new Bounds(p, Vector3.Zero);
            }
            var min = BoundsBuilder.Min; var max = BoundsBuilder.Max;
            var c = (min + max) / 2;
            return new Bounds(new Vector3(c, t.position.Z), new Vector3(max - min, 0));
        }
    }

    /// <summary>Describes the geometry in the collider's own space, offset included.</summary>
    internal abstract void EmitShapes(ShapeSink sink);

    /// <summary>Geometry, trigger flag or offset changed: reshape the solver shapes (rebuilding them if need be).</summary>
    protected void GeometryChanged()
    {
        if (World is { } w) w.ReshapeCollider(this);
        else GeometryDirty = true;
    }

    protected internal override void OnEnable() => PhysicsWorld2D.Current.AddCollider(this);

    protected internal override void OnDisable() => World?.RemoveCollider(this);

    protected internal override void OnDestroy() => ParkedIn?.ForgetCollider(this);

    // ---- queries ----

    /// <summary>Colliders overlapping this one that pass the filter, written into <paramref name="results"/>; returns the count.</summary>
    public int Overlap(ContactFilter2D filter, Collider2D[] results) => PhysicsWorld2D.Current.Queries.OverlapCollider(this, filter, results, null);

    public int Overlap(ContactFilter2D filter, List<Collider2D> results)
    {
        results.Clear();
        return PhysicsWorld2D.Current.Queries.OverlapCollider(this, filter, null, results);
    }

    /// <summary>Older name of <see cref="Overlap(ContactFilter2D, Collider2D[])"/>.</summary>
    public int OverlapCollider(ContactFilter2D filter, Collider2D[] results) => Overlap(filter, results);

    public bool OverlapPoint(Vector2 point) => PhysicsWorld2D.Current.Queries.ColliderContainsPoint(this, point);

    /// <summary>Whether this collider touched <paramref name="other"/> in the last step (solid contact or trigger overlap).</summary>
    public bool IsTouching(Collider2D other) => World is { } w && other is not null && w.IsTouching(this, other);

    public bool IsTouchingLayers(int layerMask = ~0) => World is { } w && w.IsTouchingLayers(this, layerMask);

    /// <summary>Contacts of this collider from the last step; see <see cref="ContactPoint2D"/> for the normal's direction.</summary>
    public int GetContacts(ContactFilter2D filter, List<ContactPoint2D> contacts)
    {
        contacts.Clear();
        return World is { } w ? w.GetContacts(this, null, filter, contacts) : 0;
    }

    public int GetContacts(List<ContactPoint2D> contacts) => GetContacts(ContactFilter2D.NoFilter(), contacts);
}
