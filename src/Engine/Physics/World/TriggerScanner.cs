using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using ATransform = nkast.Aether.Physics2D.Common.Transform;

namespace Bladebound.Engine;

/// <summary>
/// Finds trigger overlaps itself after each step, so they are reported between any two body types: a
/// trigger moved by its transform against a static wall, a kinematic zone, or two triggers.
/// </summary>
internal sealed class TriggerScanner
{
    private readonly PhysicsWorld2D _world;
    private readonly QueryReportFixtureDelegate _onCandidate;
    private Collider2D? _current;
    private Fixture? _currentFixture;
    private int _currentChild;
    private ATransform _currentXf;
    private int _stamp;

    public TriggerScanner(PhysicsWorld2D world)
    {
        _world = world;
        _onCandidate = OnCandidate;
    }

    public void Scan(int stamp)
    {
        _stamp = stamp;
        var list = _world.TriggerColliders;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            _current = c;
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
        _current = null;
        _currentFixture = null;
    }

    private bool OnCandidate(Fixture other)
    {
        var self = _current!;
        if (other.Tag is not Collider2D oc || ReferenceEquals(oc, self)) return true;
        // A trigger pair is found from both sides; the lower id does the work.
        if (oc.isTrigger && oc.TriggerIndex >= 0 && oc.InstanceId < self.InstanceId) return true;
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
