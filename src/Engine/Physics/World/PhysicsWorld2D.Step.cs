using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Bladebound.Engine;

internal sealed partial class PhysicsWorld2D
{
    private bool _inStep;
    private int[] _writeKeys = new int[64];
    private Rigidbody2D[] _writeBodies = new Rigidbody2D[64];

    /// <summary>
    /// One step: bodies and colliders follow moved transforms, kinematic moves and effector forces are
    /// applied, the solver steps, poses go back to the transforms, and only then are contacts handed out.
    /// </summary>
    public void Simulate(float deltaTime)
    {
        if (!(deltaTime > 0) || !float.IsFinite(deltaTime)) return;
        if (_inStep)
        {
            Log.Error("Physics2D: a step was asked for from inside a contact callback; ignored.");
            return;
        }
        _inStep = true;
        try
        {
            SyncTransforms();
            PrepareBodies(deltaTime);
            ApplyEffectorForces();
            Solver.Step(deltaTime);
            // Passes through one-way platforms that ended are forgotten first: only a real pass lets a sweep through.
            PrunePassing();
            SweepFastBodies();
            CorrectCarriedTurns(deltaTime);
            FinishBodies();
            StepCount++;
            _triggers.Scan(StepCount);
            // Contacts read the velocities the step moved with; only then do bodies get their own back.
            Contacts.CollectSolid(Solver, StepCount);
            Contacts.Sweep(StepCount);
            RestoreVelocities();
        }
        finally { _inStep = false; }
        _dispatcher.Deliver(Contacts);
    }

    /// <summary>Bodies and static colliders take the pose of transforms that game code moved since the last step.</summary>
    public void SyncTransforms()
    {
        if (Matrix.Version != _matrixVersionSeen)
        {
            _matrixVersionSeen = Matrix.Version;
            for (int i = 0; i < _colliders.Count; i++) _colliders[i].GeometryDirty = true;
        }
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var t = rb.RawGameObject!.RawTransform;
            if (t.Version != rb.SyncedVersion) SyncBodyFromTransform(rb);
        }
        for (int i = 0; i < _colliders.Count; i++) SyncCollider(_colliders[i]);
        for (int i = 0; i < _joints.Count; i++)
            if (_joints[i].Solver is null) RebuildJoint(_joints[i]);
    }

    private void SyncCollider(Collider2D c)
    {
        var go = c.RawGameObject!;
        var t = go.RawTransform;
        if (c.GeometryDirty || go.layer != c.BuiltLayer) { Build(c); return; }
        // Hung on a body that was about to switch on and did not: find its host again.
        if (c.Attached is { Parked: true }) { Attach(c); return; }
        if (t.Version == c.SeenVersion) return;
        c.SeenVersion = t.Version;
        var nearest = FindNearestBody(c);
        if (!ReferenceEquals(nearest, c.Attached)) { Attach(c); return; }
        if (c.OwnsHostBody && c.HostBody is { } own)
        {
            var p = t.position;
            Teleport(own, new AVec(p.X, p.Y), t.rotation * Mathf.Deg2Rad);
        }
        var rel = RelativeMatrix(c);
        if (Near(rel, c.BuiltRelative)) return;
        // Shapes that land where they are (a centred box on a body turning round) stay; shapes carried around
        // their body (a hit area on an animated bone, a hero's shapes mirrored as it turns) move in place.
        if (LandsInPlace(c, rel)) { c.BuiltRelative = rel; return; }
        if (!MoveShapesInPlace(c, rel)) Build(c);
    }

    private void PrepareBodies(float dt)
    {
        _carriedCount = 0;
        PrepareOwnMotion(dt);
        ApplyFrames();
    }

    private void PrepareOwnMotion(float dt)
    {
        float inv = 1f / dt;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (rb.Body is not { Enabled: true } b) { rb.HasMoveTarget = rb.HasMoveRotation = false; continue; }
            var type = b.BodyType;
            if (type == BodyType.Static) { rb.HasMoveTarget = rb.HasMoveRotation = false; continue; }
            if (rb.HasMoveTarget)
            {
                rb.SavedVelocity = b.LinearVelocity.ToN();
                b.LinearVelocity = (rb.MoveTarget.ToA() - b.Position) * inv;
                b.Awake = true;
            }
            if (rb.HasMoveRotation)
            {
                rb.SavedAngularVelocity = b.AngularVelocity;
                b.AngularVelocity = (rb.MoveRotationTarget * Mathf.Deg2Rad - b.Rotation) * inv;
                b.Awake = true;
            }
            if (rb.LastCarrier is not null || rb.RawGameObject!.RawTransform.RawParent is not null) NoteCarrier(rb);
            if (type != BodyType.Dynamic) continue;
            float g = rb.gravityScale;
            if (g != 1f && g != 0f && b.Awake) b.ApplyForce((_gravity * ((g - 1f) * b.Mass)).ToA());
            var frozen = rb.constraints & RigidbodyConstraints2D.FreezePosition;
            if (frozen != 0)
            {
                rb.PreStepPosition = b.Position.ToN();
                var v = b.LinearVelocity;
                if ((frozen & RigidbodyConstraints2D.FreezePositionX) != 0) v.X = 0;
                if ((frozen & RigidbodyConstraints2D.FreezePositionY) != 0) v.Y = 0;
                b.LinearVelocity = v;
            }
        }
    }

    private int _effectorPass;

    private void ApplyEffectorForces()
    {
        for (int i = 0; i < _effectors.Count; i++)
        {
            var e = _effectors[i];
            if (!e.AppliesForces || !e.isActiveAndEnabled) continue;
            int pass = ++_effectorPass;
            var comps = e.RawGameObject!.Components;
            for (int k = 0; k < comps.Count; k++)
                if (comps[k] is Collider2D { Effector: not null } own && ReferenceEquals(own.Effector, e) && own.Fixtures.Count > 0)
                    Queries.ForEachOverlapping(own, e, pass);
        }
    }

    private void FinishBodies()
    {
        int n = 0;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (rb.Body is not { Enabled: true } b) continue;
            if (b.BodyType == BodyType.Static || !b.Awake) continue;
            var frozen = rb.constraints & RigidbodyConstraints2D.FreezePosition;
            if (frozen != 0 && b.BodyType == BodyType.Dynamic)
            {
                var p = b.Position; var v = b.LinearVelocity;
                if ((frozen & RigidbodyConstraints2D.FreezePositionX) != 0) { p.X = rb.PreStepPosition.X; v.X = 0; }
                if ((frozen & RigidbodyConstraints2D.FreezePositionY) != 0) { p.Y = rb.PreStepPosition.Y; v.Y = 0; }
                if (p != b.Position) b.SetTransform(p, b.Rotation);
                b.LinearVelocity = v;
            }
            var t = rb.RawGameObject!.RawTransform;
            if (t.RawParent is null) { WritePose(rb); continue; }
            if (n == _writeBodies.Length)
            {
                Array.Resize(ref _writeBodies, n * 2);
                Array.Resize(ref _writeKeys, n * 2);
            }
            _writeBodies[n] = rb;
            _writeKeys[n] = Depth(t);
            n++;
        }
        // Parents before children: a parent's write moves its children's transforms, and each child's own
        // write then puts it where its body is, so the hierarchy never carries a body a second time.
        if (n > 1) Array.Sort(_writeKeys, _writeBodies, 0, n);
        for (int i = 0; i < n; i++)
        {
            WritePose(_writeBodies[i]);
            _writeBodies[i] = null!;
        }
    }

    /// <summary>Bodies leave the step with their own velocities: MovePosition's step velocity undone, riders back in their frame.</summary>
    private void RestoreVelocities()
    {
        // Deepest first: a rider reads its carrier's world velocity before the carrier itself is converted.
        for (int i = _carriedCount - 1; i >= 0; i--) LeaveFrame(_carried[i]);
        for (int i = 0; i < _carriedCount; i++) _carried[i] = null!;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (rb.Body is not { Enabled: true } b) continue;
            if (rb.HasMoveTarget) { b.LinearVelocity = rb.SavedVelocity.ToA(); rb.HasMoveTarget = false; }
            if (rb.HasMoveRotation) { b.AngularVelocity = rb.SavedAngularVelocity; rb.HasMoveRotation = false; }
        }
    }

    private static int Depth(Transform t)
    {
        int d = 0;
        for (var p = t.RawParent; p is not null; p = p.RawParent) d++;
        return d;
    }

    private static void WritePose(Rigidbody2D rb)
    {
        var b = rb.Body!;
        var t = rb.RawGameObject!.RawTransform;
        var p = b.Position;
        var cur = t.position;
        bool moved = cur.X != p.X || cur.Y != p.Y;
        float rot = b.Rotation * Mathf.Rad2Deg;
        bool turned = !b.FixedRotation && MathF.Abs(t.rotation - rot) > 1e-4f;
        if (turned && moved) t.SetPositionAndRotation(new Vector3(p.X, p.Y, cur.Z), rot);
        else if (moved) t.position = new Vector3(p.X, p.Y, cur.Z);
        else if (turned) t.rotation = rot;
        rb.SyncedVersion = t.Version;
    }
}
