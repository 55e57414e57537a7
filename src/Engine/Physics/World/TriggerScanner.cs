using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using ATransform = nkast.Aether.Physics2D.Common.Transform;

namespace Bladebound.Engine;

/// <summary>
/// Finds trigger overlaps after each step, at the poses the step ended with, between any two body types.
/// Pairs with a dynamic body are the solver's own candidates (its broad phase keeps a contact for every pair
/// whose boxes meet); pairs of static and kinematic colliders, which the solver never pairs, are found here.
/// Either way a pair is tested exactly only when one side moved or changed since the last step; a pair of
/// two still sides keeps the answer it had.
/// </summary>
internal sealed class TriggerScanner
{
    private readonly PhysicsWorld2D _world;
    private readonly QueryReportFixtureDelegate _onCandidate;
    private Collider2D? _current;
    private Fixture? _currentFixture;
    private int _currentChild;
    private bool _currentIsTrigger;
    private ATransform _currentXf;
    private int _stamp;

    public TriggerScanner(PhysicsWorld2D world)
    {
        _world = world;
        _onCandidate = OnCandidate;
    }

    /// <summary>Whether the collider's shapes or its body may have moved since the last scan.</summary>
    private bool Moved(Collider2D c)
    {
        if (c.ChangedAt == _stamp) return true;
        if (c.HostBody is not { } b) return false;
        if (b.BodyType != BodyType.Static && b.Awake) return true;
        return b.Tag is Rigidbody2D rb && rb.TeleportedAt == _stamp;
    }

    private static bool OnDynamicBody(Collider2D c) => c.HostBody is { BodyType: BodyType.Dynamic };

    public void Scan(int stamp)
    {
        _stamp = stamp;
        ScanSolverCandidates();
        ScanStillAndKinematic();
        _current = null;
        _currentFixture = null;
    }

    /// <summary>Pairs with a dynamic body: the solver's sensor contacts, tested at the end-of-step poses.</summary>
    private void ScanSolverCandidates()
    {
        var head = _world.Solver.ContactList;
        var contacts = _world.Contacts;
        for (var ct = head.Next; ct is not null && ct != head; ct = ct.Next)
        {
            var fa = ct.FixtureA; var fb = ct.FixtureB;
            if (!fa.IsTriggerShape() && !fb.IsTriggerShape()) continue;
            if (fa.Tag is not Collider2D a || fb.Tag is not Collider2D b) continue;
            if (!_world.ShouldInteract(a, b)) continue;
            if (Moved(a) || Moved(b))
            {
                fa.Body.GetTransform(out ATransform xa);
                fb.Body.GetTransform(out ATransform xb);
                if (ProxyCache.Overlap(fa.Shape, ct.ChildIndexA, fb.Shape, ct.ChildIndexB, ref xa, ref xb)) contacts.Touch(a, b, true, _stamp);
            }
            else if (contacts.IsTouchingAsTrigger(a, b)) contacts.Touch(a, b, true, _stamp);
        }
    }

    /// <summary>Pairs of static and kinematic colliders with at least one trigger: found by our own queries.</summary>
    private void ScanStillAndKinematic()
    {
        var triggers = _world.TriggerColliders;
        for (int i = 0; i < triggers.Count; i++)
        {
            var t = triggers[i];
            if (OnDynamicBody(t)) continue;
            if (Moved(t)) Query(t, isTrigger: true);
            else KeepStillPairs(t);
        }
        // A moving solid collider (a kinematic platform, a static one game code moved) finds the still
        // triggers it now overlaps; moving triggers found it above.
        var colliders = _world.Colliders;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.isTrigger || c.Fixtures.Count == 0 || OnDynamicBody(c) || !Moved(c)) continue;
            Query(c, isTrigger: false);
        }
    }

    /// <summary>A still trigger keeps its overlaps with still, non-dynamic partners as they were.</summary>
    private void KeepStillPairs(Collider2D t)
    {
        var pairs = t.Pairs;
        var contacts = _world.Contacts;
        for (int i = 0; i < pairs.Count; i++)
        {
            var rec = pairs[i];
            if (!rec.IsTrigger) continue;
            var other = ReferenceEquals(rec.A, t) ? rec.B : rec.A;
            if (OnDynamicBody(other) || Moved(other) || !_world.ShouldInteract(t, other)) continue;
            contacts.Touch(t, other, true, _stamp);
        }
    }

    private void Query(Collider2D c, bool isTrigger)
    {
        _current = c;
        _currentIsTrigger = isTrigger;
        foreach (var f in c.Fixtures)
        {
            if (!f.Body.Enabled) continue;
            _currentFixture = f;
            f.Body.GetTransform(out _currentXf);
            for (int child = 0; child < f.ProxyCount; child++)
            {
                _currentChild = child;
                // The fixture's own stored box lags behind a moving body; compute it from the current pose.
                f.Shape.ComputeAABB(out var box, ref _currentXf, child);
                _world.Solver.QueryAABB(_onCandidate, ref box);
            }
        }
    }

    private bool OnCandidate(Fixture other)
    {
        var self = _current!;
        if (other.Tag is not Collider2D oc || ReferenceEquals(oc, self) || other.Body.BodyType == BodyType.Dynamic) return true;
        if (_currentIsTrigger)
        {
            // Two moving triggers find each other from both sides; the lower id does the work.
            if (oc.isTrigger && oc.TriggerIndex >= 0 && Moved(oc) && oc.InstanceId < self.InstanceId) return true;
        }
        else if (!oc.isTrigger || oc.TriggerIndex < 0 || Moved(oc)) return true; // a solid one looks for still triggers only
        if (!_world.ShouldInteract(self, oc)) return true;
        other.Body.GetTransform(out var xf);
        var f = _currentFixture!;
        for (int child = 0; child < other.Shape.ChildCount; child++)
        {
            if (ProxyCache.Overlap(f.Shape, _currentChild, other.Shape, child, ref _currentXf, ref xf))
            {
                _world.Contacts.Touch(self, oc, true, _stamp);
                break;
            }
        }
        return true;
    }
}
