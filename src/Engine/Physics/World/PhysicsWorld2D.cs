using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace Bladebound.Engine;

/// <summary>
/// The 2D physics world of one engine context: owns the solver world, keeps bodies, colliders, effectors
/// and joints in step with their components, steps on the frame loop's call and hands out contacts
/// afterwards. Game code sees it only through the components and <see cref="Physics2D"/>.
/// </summary>
internal sealed partial class PhysicsWorld2D : IPhysicsSimulation
{
    private readonly EngineContext _ctx;
    internal readonly AWorld Solver;
    internal readonly LayerCollisionMatrix Matrix = new();
    internal readonly PhysicsQueries Queries;
    internal readonly ContactTracker Contacts;
    private readonly TriggerScanner _triggers;
    private readonly ContactDispatcher _dispatcher;
    private readonly FixtureSink _fixtureSink = new();
    private readonly HashSet<long> _ignoredPairs = new();
    private readonly List<Rigidbody2D> _bodies = new();
    private readonly List<Collider2D> _colliders = new();
    internal readonly List<Collider2D> TriggerColliders = new();
    private readonly List<Effector2D> _effectors = new();
    private readonly List<Joint2D> _joints = new();
    internal readonly List<ContactPoint2D> ScratchContacts = new();
    private Vector2 _gravity = new(0, -9.81f);
    private Body? _groundBody;
    private int _matrixVersionSeen;

    public static PhysicsWorld2D Current => EngineContext.Current.GetOrCreateService(static ctx => new PhysicsWorld2D(ctx));

    /// <summary>The world of the current context if one exists, without making one.</summary>
    public static PhysicsWorld2D? Existing => EngineContext.Current.GetService<PhysicsWorld2D>();

    private PhysicsWorld2D(EngineContext ctx)
    {
        _ctx = ctx;
        Solver = new AWorld(_gravity.ToA());
        Solver.ContactManager.ContactFilter = ContactAllowed;
        Solver.ContactManager.PreSolve = PreSolve;
        Solver.ContactManager.EndContact = EndContact;
        Queries = new PhysicsQueries(this);
        Contacts = new ContactTracker();
        _triggers = new TriggerScanner(this);
        _dispatcher = new ContactDispatcher(ctx);
        ctx.Loop.Physics = this;
    }

    public bool QueriesHitTriggers { get; set; } = true;
    public bool QueriesStartInColliders { get; set; } = true;

    /// <summary>Number of completed steps; contacts are stamped with it.</summary>
    public int StepCount { get; private set; }

    public Vector2 Gravity
    {
        get => _gravity;
        set
        {
            if (!FiniteGuard.CheckQuery(value, "gravity")) return;
            _gravity = value;
            Solver.Gravity = value.ToA();
            foreach (var rb in _bodies) rb.Body?.Awake = true;
        }
    }

    internal int BodyCount => _bodies.Count;
    internal int ColliderCount => _colliders.Count;
    internal List<Collider2D> Colliders => _colliders;

    /// <summary>The stamp the next step's trigger pass will carry: what changes now is "moved" for it.</summary>
    private int NextStamp => StepCount + 1;

    // ---- bodies ----

    public void AddBody(Rigidbody2D rb)
    {
        if (rb.World is not null) return;
        var t = rb.RawGameObject!.RawTransform;
        Body body;
        if (rb.Parked && rb.ParkedIn == this && rb.Body is { } parked)
        {
            // Back from the pool: the same solver body, where the transform now is.
            body = parked;
            rb.Parked = false;
            rb.ParkedIn = null;
            var at = t.position;
            var to = new AVec(at.X, at.Y);
            body.SetTransformIgnoreContacts(ref to, t.rotation * Mathf.Deg2Rad);
        }
        else
        {
            var p = t.position;
            body = NewSolverBody(new AVec(p.X, p.Y), t.rotation * Mathf.Deg2Rad);
            body.Tag = rb;
            rb.Body = body;
        }
        rb.World = this;
        rb.WorldIndex = _bodies.Count;
        _bodies.Add(rb);
        rb.SyncedVersion = t.Version;
        rb.TeleportedAt = NextStamp;
        body.Enabled = true;
        ApplyBodySettings(rb);
        if (rb.bodyType != RigidbodyType2D.Static)
        {
            body.LinearVelocity = rb.PendingVelocity.ToA();
            body.AngularVelocity = rb.PendingAngularVelocity * Mathf.Deg2Rad;
        }
        if (!rb.simulated) body.Enabled = false;
        // Colliders below that were static (or on a farther body) now move with this one.
        AttachCollidersBelow(t, rb);
        foreach (var j in _joints) if (j.RawGameObject == rb.RawGameObject || j.connectedBody == rb) RebuildJoint(j);
    }

    private void AttachCollidersBelow(Transform t, Rigidbody2D rb)
    {
        var comps = t.RawGameObject!.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Collider2D c && c.World == this && !ReferenceEquals(c.Attached, rb) && ReferenceEquals(FindNearestBody(c), rb))
                Attach(c);
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) AttachCollidersBelow(children[i], rb);
    }

    /// <summary>
    /// A body switched off keeps its solver body, disabled, for when it is switched on again (pooled
    /// objects); its colliders going dark with it keep their shapes too. Destroying it lets go of both.
    /// </summary>
    public void RemoveBody(Rigidbody2D rb)
    {
        if (rb.World != this || rb.Body is not { } body) return;
        WakeTouching(body);
        foreach (var j in _joints) if (j.SolverBodyA == body || j.SolverBodyB == body) DropJoint(j);
        if (rb.LastCarrier is not null)
        {
            // A rider leaving the world keeps its world motion; it is told relative again if it rides on return.
            body.LinearVelocity += rb.LastFrameVelocityAt(body.WorldCenter.ToN()).ToA();
            if (!body.FixedRotation) body.AngularVelocity += rb.LastFrameAngular;
            rb.LastCarrier = null;
        }
        rb.PendingVelocityFromBody(body);
        body.Enabled = false;
        rb.Parked = true;
        rb.ParkedIn = this;
        RemoveAt(_bodies, rb.WorldIndex, static (x, i) => x.WorldIndex = i);
        rb.WorldIndex = -1;
        rb.World = null;
        // The body's object going inactive takes every collider riding on it along (they sit on it or below).
        bool goingDark = !rb.RawGameObject!.ActiveInHierarchyCached;
        var colliders = rb.Colliders;
        for (int i = colliders.Count - 1; i >= 0; i--)
        {
            if (i >= colliders.Count) continue;
            var c = colliders[i];
            if (c.World != this) continue;
            // Going inactive with the body: it parks as well, now.
            if (goingDark || !c.RawGameObject!.ActiveInHierarchyCached) { RemoveCollider(c); continue; }
            // Still on: it moves to the next body up, or becomes static.
            DropFixtures(c);
            colliders.Remove(c);
            c.Attached = null;
            Attach(c);
        }
        foreach (var j in _joints) if (j.Solver is null) RebuildJoint(j);
    }

    /// <summary>A parked body whose component is destroyed: the solver body goes for good.</summary>
    internal void ForgetBody(Rigidbody2D rb)
    {
        rb.ParkedIn = null;
        if (!rb.Parked) return;
        rb.Parked = false;
        if (rb.Body is { } body && body.World == Solver) Solver.Remove(body);
        rb.Body = null;
    }

    public void ApplyBodySettings(Rigidbody2D rb)
    {
        if (rb.Body is not { } b) return;
        var type = rb.bodyType switch
        {
            RigidbodyType2D.Kinematic => BodyType.Kinematic,
            RigidbodyType2D.Static => BodyType.Static,
            _ => BodyType.Dynamic,
        };
        if (b.BodyType != type)
        {
            WakeTouching(b);
            MarkMoved(b);
            b.BodyType = type;
            if (type == BodyType.Static) { b.LinearVelocity = AVec.Zero; b.AngularVelocity = 0; }
        }
        b.LinearDamping = rb.drag;
        b.AngularDamping = rb.angularDrag;
        b.IgnoreGravity = rb.gravityScale == 0;
        b.IsBullet = rb.collisionDetectionMode == CollisionDetectionMode2D.Continuous;
        b.FixedRotation = rb.freezeRotation;
        ApplyMass(rb);
        b.Awake = true;
    }

    public void ApplyMass(Rigidbody2D rb)
    {
        if (rb.Body is not { } b || b.BodyType != BodyType.Dynamic) return;
        float area = 0;
        foreach (var c in rb.Colliders)
            if (!c.isTrigger) foreach (var f in c.Fixtures) area += f.Shape.MassData.Area;
        // Density is chosen so the body weighs exactly its mass, whatever its colliders' sizes. Triggers
        // weigh nothing: a hit area or sensing range does not move the body's centre of mass.
        if (area > 1e-9f)
        {
            float density = rb.mass / area;
            foreach (var c in rb.Colliders)
            {
                float d = c.isTrigger ? 0f : density;
                foreach (var f in c.Fixtures) if (f.Shape.Density != d) f.Shape.Density = d;
            }
            b.ResetMassData();
        }
        else
        {
            // Nothing solid: the body weighs its mass at its own origin, whatever triggers it carries.
            foreach (var c in rb.Colliders)
                foreach (var f in c.Fixtures) if (f.Shape.Density != 0f) f.Shape.Density = 0f;
            b.ResetMassData();
            b.Mass = rb.mass;
        }
    }

    public void ApplySimulated(Rigidbody2D rb)
    {
        if (rb.Body is not { } b) return;
        bool on = rb.simulated;
        if (b.Enabled == on) return;
        if (!on) WakeTouching(b);
        MarkMoved(b);
        b.Enabled = on;
        if (on) { SyncBodyFromTransform(rb); b.Awake = true; }
    }

    public void SyncBodyFromTransform(Rigidbody2D rb)
    {
        if (rb.Body is not { } b) return;
        var t = rb.RawGameObject!.RawTransform;
        var p = t.position;
        Teleport(b, new AVec(p.X, p.Y), t.rotation * Mathf.Deg2Rad);
        rb.SyncedVersion = t.Version;
    }

    private void Teleport(Body b, AVec p, float angle)
    {
        if (b.Position == p && b.Rotation == angle) return;
        MarkMoved(b);
        if (b.BodyType == BodyType.Static) WakeTouching(b);
        b.SetTransform(p, angle);
        if (b.BodyType != BodyType.Static) b.Awake = true;
    }

    /// <summary>Tells the next trigger pass that this solver body jumped (or changed kind), so its pairs are tested again.</summary>
    private void MarkMoved(Body b)
    {
        if (b.Tag is Rigidbody2D rb) rb.TeleportedAt = NextStamp;
        else if (b.Tag is Collider2D c) c.ChangedAt = NextStamp;
    }

    /// <summary>Bodies resting on something that moves or vanishes must not stay asleep in the air.</summary>
    private static void WakeTouching(Body b)
    {
        for (var e = b.ContactList; e is not null; e = e.Next)
            if (e.Other is { } o && o.BodyType != BodyType.Static) o.Awake = true;
    }

    // ---- colliders ----

    public void AddCollider(Collider2D c)
    {
        if (c.World is not null) return;
        c.World = this;
        c.WorldIndex = _colliders.Count;
        _colliders.Add(c);
        RefreshEffector(c);
        if (c.Parked && Unpark(c)) return;
        if (c.Parked) Discard(c);
        Attach(c);
    }

    /// <summary>Puts a parked collider's kept shapes back, when it still hangs on the same host; false otherwise.</summary>
    private bool Unpark(Collider2D c)
    {
        if (c.ParkedIn != this || c.GeometryDirty || c.HostBody is not { } host) return false;
        var rb = FindNearestBody(c);
        if (!ReferenceEquals(rb, c.Attached)) return false;
        if (rb is null ? !c.OwnsHostBody : c.OwnsHostBody || !ReferenceEquals(host, rb.Body)) return false;
        c.Parked = false;
        c.ParkedIn = null;
        c.ChangedAt = NextStamp;
        var t = c.RawGameObject!.RawTransform;
        if (rb is null)
        {
            var p = t.position;
            var to = new AVec(p.X, p.Y);
            host.SetTransformIgnoreContacts(ref to, t.rotation * Mathf.Deg2Rad);
            host.Enabled = true;
        }
        else
        {
            foreach (var f in c.Fixtures) host.Add(f);
            if (!rb.Colliders.Contains(c)) rb.Colliders.Add(c);
        }
        if (c.isTrigger && c.Fixtures.Count > 0 && c.TriggerIndex < 0) { c.TriggerIndex = TriggerColliders.Count; TriggerColliders.Add(c); }
        ApplyMaterial(c);
        if (rb is not null) ApplyMass(rb);
        // Moved relative to its body or rescaled while it was off: the shapes follow now.
        if (c.RawGameObject!.layer != c.BuiltLayer || !Near(RelativeMatrix(c), c.BuiltRelative)) Build(c);
        if (host.Enabled) host.Awake = true;
        return true;
    }

    /// <summary>Lets go of a parked collider's kept shapes (and its own static body).</summary>
    private void Discard(Collider2D c)
    {
        if (c.OwnsHostBody && c.HostBody is { } own && own.World == Solver) Solver.Remove(own);
        c.Fixtures.Clear();
        c.LocalShapes.Clear();
        c.HostBody = null;
        c.OwnsHostBody = false;
        c.Attached = null;
        c.Parked = false;
        c.ParkedIn = null;
    }

    /// <summary>A parked collider whose component is destroyed.</summary>
    internal void ForgetCollider(Collider2D c)
    {
        if (c.Parked) Discard(c);
        c.ParkedIn = null;
    }

    /// <summary>
    /// Switched off: contacts end (exits delivered now), and the shapes leave the world but are kept, so that
    /// switching it on again on the same host reuses them.
    /// </summary>
    public void RemoveCollider(Collider2D c)
    {
        if (c.World != this) return;
        var exits = RentPairList();
        if (!_inStep) Contacts.EndPairsOf(c, exits);
        if (c.TriggerIndex >= 0)
        {
            RemoveAt(TriggerColliders, c.TriggerIndex, static (x, i) => x.TriggerIndex = i);
            c.TriggerIndex = -1;
        }
        if (c.HostBody is { } host)
        {
            WakeTouching(host);
            if (c.OwnsHostBody) host.Enabled = false;
            else foreach (var f in c.Fixtures) if (f.Body == host) host.Remove(f);
        }
        if (c.Attached is { } rb) { rb.Colliders.Remove(c); ApplyMass(rb); }
        c.Parked = true;
        c.ParkedIn = this;
        RemoveAt(_colliders, c.WorldIndex, static (x, i) => x.WorldIndex = i);
        c.WorldIndex = -1;
        c.World = null;
        c.Effector = null;
        // Exits go out now, while the partner and this collider's object are still whole (a destroyed
        // partner's tag and name stay readable); after the removal, so a callback may even re-enable it.
        try { if (exits.Count > 0) _dispatcher.DeliverExits(exits); }
        finally { ReturnPairList(exits); }
    }

    private readonly Stack<List<PairRecord>> _pairLists = new();

    private List<PairRecord> RentPairList() => _pairLists.Count > 0 ? _pairLists.Pop() : new List<PairRecord>(4);

    private void ReturnPairList(List<PairRecord> list)
    {
        list.Clear();
        _pairLists.Push(list);
    }

    /// <summary>Joins the collider to its nearest live body, or to a static body of its own.</summary>
    private void Attach(Collider2D c)
    {
        var rb = FindNearestBody(c);
        if (c.Attached is { } old && old != rb) { DropFixtures(c); old.Colliders.Remove(c); ApplyMass(old); }
        if (rb is not null)
        {
            if (c.OwnsHostBody && c.HostBody is { } own) { DropFixtures(c); Solver.Remove(own); }
            c.OwnsHostBody = false;
            c.HostBody = rb.Body;
            if (!rb.Colliders.Contains(c)) rb.Colliders.Add(c);
        }
        else if (!c.OwnsHostBody)
        {
            var t = c.RawGameObject!.RawTransform;
            var p = t.position;
            var own = NewSolverBody(new AVec(p.X, p.Y), t.rotation * Mathf.Deg2Rad);
            own.Tag = c;
            c.HostBody = own;
            c.OwnsHostBody = true;
        }
        c.Attached = rb;
        Build(c);
    }

    private static Rigidbody2D? FindNearestBody(Collider2D c)
    {
        for (var t = c.RawGameObject?.RawTransform; t is not null; t = t.RawParent)
        {
            var comps = t.RawGameObject!.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody2D { Body: not null, PendingRemoval: false } rb && (rb.World is not null || WakingUp(rb))) return rb;
        }
        return null;
    }

    /// <summary>A parked body whose object is active and whose component is on: it is about to switch on in this activation.</summary>
    private static bool WakingUp(Rigidbody2D rb) => rb.Parked && rb.RawEnabled && rb.IsAlive && rb.RawGameObject is { ActiveInHierarchyCached: true };

    public void RebuildCollider(Collider2D c)
    {
        if (c.World != this) return;
        if (Solver.IsLocked) { c.GeometryDirty = true; return; }
        Build(c);
    }

    /// <summary>The collider's own geometry changed: its shapes take the new points in place where they can.</summary>
    public void ReshapeCollider(Collider2D c)
    {
        if (c.World != this) return;
        if (Solver.IsLocked) { c.GeometryDirty = true; return; }
        if (!ReshapeInPlace(c)) Build(c);
    }

    /// <summary>(Re)makes the collider's fixtures from its geometry, in its host body's space.</summary>
    private void Build(Collider2D c)
    {
        c.GeometryDirty = false;
        c.ChangedAt = NextStamp;
        var go = c.RawGameObject!;
        var t = go.RawTransform;
        c.SeenVersion = t.Version;
        c.BuiltLayer = go.layer;
        DropFixtures(c);
        var host = c.HostBody;
        if (host is null) return;
        if (c.OwnsHostBody)
        {
            // Its own static body follows the transform first: shapes are built relative to it.
            var p = t.position;
            Teleport(host, new AVec(p.X, p.Y), t.rotation * Mathf.Deg2Rad);
        }
        var rel = RelativeMatrix(c);
        c.BuiltRelative = rel;
        if (!Degenerate(rel))
        {
            _fixtureSink.Begin(host, c, c.Fixtures, rel);
            try { c.EmitShapes(_fixtureSink); }
            catch (Exception e) { Log.Exception(e, $"building the shape of {c.GetType().Name} on '{go.RawName}'"); }
            finally { _fixtureSink.End(); }
        }
        bool trigger = c.isTrigger;
        c.BuiltAsTrigger = trigger;
        ApplyMaterial(c);
        if (trigger && c.Fixtures.Count > 0)
        {
            if (c.TriggerIndex < 0) { c.TriggerIndex = TriggerColliders.Count; TriggerColliders.Add(c); }
        }
        if (c.Attached is { } rb)
        {
            ApplyMass(rb);
            // Shapes on a body are the ones that move with animation and turn with their object: their points
            // in collider space are kept now, so the first such move allocates nothing either.
            CaptureLocalShapes(c);
        }
        host.Awake = true;
    }

    private void DropFixtures(Collider2D c)
    {
        if (c.TriggerIndex >= 0)
        {
            RemoveAt(TriggerColliders, c.TriggerIndex, static (x, i) => x.TriggerIndex = i);
            c.TriggerIndex = -1;
        }
        c.LocalShapes.Clear();
        if (c.Fixtures.Count == 0) return;
        if (c.HostBody is { } host)
        {
            WakeTouching(host);
            foreach (var f in c.Fixtures)
            {
                if (f.Body == host) host.Remove(f);
            }
        }
        c.Fixtures.Clear();
    }

    public void ApplyMaterial(Collider2D c)
    {
        float fr = c.friction, bo = c.bounciness;
        foreach (var f in c.Fixtures) { f.Friction = fr; f.Restitution = bo; }
    }

    /// <summary>Collider space to host-body space: the collider's world matrix seen from the body's pose.</summary>
    private static Matrix3x2 RelativeMatrix(Collider2D c)
    {
        var ct = c.RawGameObject!.RawTransform;
        var ht = c.Attached is { } rb && rb.RawGameObject is { } bgo ? bgo.RawTransform : ct;
        var hp = ht.position;
        var pose = Matrix3x2.CreateRotation(ht.rotation * Mathf.Deg2Rad) * Matrix3x2.CreateTranslation(hp.X, hp.Y);
        Matrix3x2.Invert(pose, out var inv);
        return ct.localToWorldMatrix * inv;
    }

    private static bool Degenerate(Matrix3x2 m)
    {
        float sx = m.M11 * m.M11 + m.M12 * m.M12, sy = m.M21 * m.M21 + m.M22 * m.M22;
        return sx < 1e-8f || sy < 1e-8f || !float.IsFinite(sx) || !float.IsFinite(sy);
    }

    private static bool Near(Matrix3x2 a, Matrix3x2 b)
    {
        const float e = 1e-5f;
        return MathF.Abs(a.M11 - b.M11) < e && MathF.Abs(a.M12 - b.M12) < e && MathF.Abs(a.M21 - b.M21) < e
            && MathF.Abs(a.M22 - b.M22) < e && MathF.Abs(a.M31 - b.M31) < e && MathF.Abs(a.M32 - b.M32) < e;
    }

    // ---- effectors ----

    public void AddEffector(Effector2D e)
    {
        if (e.World is not null) return;
        e.World = this;
        e.WorldIndex = _effectors.Count;
        _effectors.Add(e);
        RefreshEffectorsOn(e.RawGameObject!);
    }

    public void RemoveEffector(Effector2D e)
    {
        if (e.World != this) return;
        RemoveAt(_effectors, e.WorldIndex, static (x, i) => x.WorldIndex = i);
        e.WorldIndex = -1;
        e.World = null;
        RefreshEffectorsOn(e.RawGameObject!);
    }

    private void RefreshEffectorsOn(GameObject go)
    {
        foreach (var c in go.Components)
            if (c is Collider2D col && col.World == this) RefreshEffector(col);
    }

    public void RefreshEffector(Collider2D c)
    {
        c.Effector = null;
        if (!c.usedByEffector) return;
        foreach (var comp in c.RawGameObject!.Components)
            if (comp is Effector2D { World: not null } e && e.World == this) { c.Effector = e; break; }
    }

    // ---- joints ----

    internal Body GroundBody => _groundBody ??= NewSolverBody(AVec.Zero, 0);

    /// <summary>A static solver body with the solver's own continuous pass off: the layer sweeps fast bodies itself.</summary>
    private Body NewSolverBody(AVec position, float rotation)
    {
        var body = Solver.CreateBody(position, rotation, BodyType.Static);
        body.IgnoreCCD = true;
        return body;
    }

    public void AddJoint(Joint2D j)
    {
        if (j.World is not null) return;
        j.World = this;
        j.WorldIndex = _joints.Count;
        _joints.Add(j);
        RebuildJoint(j);
    }

    public void RemoveJoint(Joint2D j)
    {
        if (j.World != this) return;
        DropJoint(j);
        RemoveAt(_joints, j.WorldIndex, static (x, i) => x.WorldIndex = i);
        j.WorldIndex = -1;
        j.World = null;
    }

    public void RebuildJoint(Joint2D j)
    {
        if (j.World != this) return;
        DropJoint(j);
        var rb = j.RawGameObject?.GetComponent<Rigidbody2D>();
        if (rb?.Body is null) return;
        var other = j.connectedBody is { } cb ? cb.Body : GroundBody;
        if (other is null) return;
        try
        {
            var joint = j.Create(this, rb, other);
            if (joint is null) return;
            joint.CollideConnected = j.enableCollision;
            Solver.Add(joint);
            j.Solver = joint;
            j.SolverBodyA = rb.Body;
            j.SolverBodyB = other;
        }
        catch (Exception e) { Log.Exception(e, $"creating {j.GetType().Name} on '{j.RawGameObject?.RawName}'"); }
    }

    private void DropJoint(Joint2D j)
    {
        if (j.Solver is { } s && s.World == Solver) Solver.Remove(s);
        j.Solver = null;
        j.SolverBodyA = j.SolverBodyB = null;
    }

    // ---- pair rules ----

    private static long PairKey(Collider2D a, Collider2D b)
    {
        int x = a.InstanceId, y = b.InstanceId;
        if (x > y) (x, y) = (y, x);
        return ((long)x << 32) | (uint)y;
    }

    public void SetIgnoreCollision(Collider2D a, Collider2D b, bool ignore)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        var key = PairKey(a, b);
        if (ignore) { _ignoredPairs.Add(key); a.HostBody?.Awake = true; b.HostBody?.Awake = true; }
        else if (_ignoredPairs.Remove(key))
        {
            // The solver only pairs shapes when they start to overlap: rebuild so an overlapping pair is found again.
            RebuildCollider(a);
        }
    }

    public bool IsIgnored(Collider2D a, Collider2D b) => _ignoredPairs.Count > 0 && _ignoredPairs.Contains(PairKey(a, b));

    /// <summary>Whether two colliders may touch at all: layers, ignored pairs, not the same body.</summary>
    internal bool ShouldInteract(Collider2D a, Collider2D b)
    {
        if (ReferenceEquals(a, b)) return false;
        if (a.HostBody is { } ha && ReferenceEquals(ha, b.HostBody)) return false;
        var ga = a.RawGameObject; var gb = b.RawGameObject;
        if (ga is null || gb is null) return false;
        if (!Matrix.Collides(ga.layer, gb.layer)) return false;
        return !IsIgnored(a, b);
    }

    private bool ContactAllowed(Fixture fa, Fixture fb)
    {
        // Trigger pairs are kept too: the solver never solves them, but its broad phase names the candidates
        // with a dynamic body for the trigger pass.
        return fa.Tag is Collider2D a && fb.Tag is Collider2D b && ShouldInteract(a, b);
    }

    private static void RemoveAt<T>(List<T> list, int index, Action<T, int> setIndex)
    {
        if ((uint)index >= (uint)list.Count) return;
        int last = list.Count - 1;
        if (index != last)
        {
            var moved = list[last];
            list[index] = moved;
            setIndex(moved, index);
        }
        list.RemoveAt(last);
    }
}
