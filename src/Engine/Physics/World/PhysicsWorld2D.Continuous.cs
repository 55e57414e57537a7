using System.Runtime.CompilerServices;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using ATransform = nkast.Aether.Physics2D.Common.Transform;

namespace Bladebound.Engine;

/// <summary>
/// Continuous collision, done by the layer rather than by the solver. The solver's own pass builds two
/// distance proxies (each with a new vertex array) for every contact of every moving body on every step,
/// so a hero running along the ground made garbage each frame. Here, after the solver's discrete step, a
/// body that could have passed through something is swept from its pose before the step to its pose after
/// it, against the shapes its contacts name (the broad phase pairs the whole swept volume), with proxies
/// kept per shape; it is stopped at the earliest impact, keeping its velocity for the next step's contact.
/// Every solver body is built with the solver's own pass switched off (<see cref="Body.IgnoreCCD"/>).
/// </summary>
internal sealed partial class PhysicsWorld2D
{
    // A body whose shapes move less than this share of their thinnest half-width in a step cannot pass
    // through anything: its centre never crosses a surface it started outside of.
    private const float SafeShareOfExtent = 0.5f;

    private TOIInput _toiInput = new();

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_sweep")]
    private static extern ref Sweep BodySweep(Body body);

    /// <summary>Sweeps the bodies that moved far enough this step to tunnel, and those set to continuous.</summary>
    private void SweepFastBodies()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (rb.Body is not { Enabled: true, Awake: true, BodyType: BodyType.Dynamic } b) continue;
            var sweep = BodySweep(b);
            sweep.Alpha0 = 0;
            bool continuous = rb.collisionDetectionMode == CollisionDetectionMode2D.Continuous;
            if (!continuous && !MovesFarEnoughToTunnel(b, ref sweep)) continue;
            float t = EarliestImpact(b, ref sweep, continuous);
            if (t < 1f) StopAt(b, ref sweep, t);
        }
    }

    private static bool MovesFarEnoughToTunnel(Body b, ref Sweep s)
    {
        float linear = (s.C - s.C0).Length();
        float turn = MathF.Abs(s.A - s.A0);
        if (linear + turn <= nkast.Aether.Physics2D.Settings.LinearSlop) return false;
        float thinnest = float.MaxValue, farthest = 0;
        var fixtures = b.FixtureList;
        for (int i = 0; i < fixtures.Count; i++)
        {
            var f = fixtures[i];
            if (f.IsTriggerShape()) continue;
            ShapeExtent(f.Shape, s.LocalCenter, ref thinnest, ref farthest);
        }
        return linear + turn * farthest > SafeShareOfExtent * thinnest;
    }

    /// <summary>The shape's smallest distance from its centre to its surface, and its farthest point from the body's centre.</summary>
    private static void ShapeExtent(Shape shape, AVec bodyCenter, ref float thinnest, ref float farthest)
    {
        float r = shape.Radius;
        switch (shape)
        {
            case PolygonShape poly:
            {
                var centroid = poly.MassData.Centroid;
                var verts = poly.Vertices;
                var normals = poly.Normals;
                for (int k = 0; k < verts.Count; k++)
                {
                    var n = normals[k];
                    var fromCentroid = verts[k] - centroid;
                    thinnest = MathF.Min(thinnest, n.X * fromCentroid.X + n.Y * fromCentroid.Y + r);
                    farthest = MathF.Max(farthest, (verts[k] - bodyCenter).Length() + r);
                }
                break;
            }
            case CircleShape circle:
                thinnest = MathF.Min(thinnest, r);
                farthest = MathF.Max(farthest, (circle.Position - bodyCenter).Length() + r);
                break;
            case EdgeShape edge:
                // No inside to stop at: any motion may carry it through.
                thinnest = 0;
                farthest = MathF.Max(farthest, MathF.Max((edge.Vertex1 - bodyCenter).Length(), (edge.Vertex2 - bodyCenter).Length()) + r);
                break;
            default:
                thinnest = 0;
                break;
        }
    }

    /// <summary>
    /// The earliest fraction of the step at which one of the body's solid shapes reaches a shape it may
    /// collide with, the other held where the step left it; 1 when nothing is reached. Shapes already
    /// touching at the start are the discrete contact's to resolve.
    /// </summary>
    private float EarliestImpact(Body b, ref Sweep sweep, bool continuous)
    {
        float earliest = 1f;
        for (var edge = b.ContactList; edge is not null; edge = edge.Next)
        {
            var contact = edge.Contact;
            // A touching contact the step's rules switched off (a pass through a one-way platform, a pair
            // no longer allowed) stops nothing; the flag means nothing on pairs that do not touch.
            if (contact.IsTouching && !contact.Enabled) continue;
            var other = edge.Other;
            // Dynamic pairs are solved discretely unless the body asks for more; kinematic and static shapes
            // are never passed through.
            if (other.BodyType == BodyType.Dynamic && !continuous) continue;
            bool ownIsA = ReferenceEquals(contact.FixtureA.Body, b);
            var own = ownIsA ? contact.FixtureA : contact.FixtureB;
            var hit = ownIsA ? contact.FixtureB : contact.FixtureA;
            if (own.IsTriggerShape() || hit.IsTriggerShape()) continue;
            if (own.Tag is not Collider2D ownCollider || hit.Tag is not Collider2D hitCollider) continue;
            if (!ShouldInteract(ownCollider, hitCollider) || _oneWayPassing.ContainsKey(contact)) continue;
            int ownChild = ownIsA ? contact.ChildIndexA : contact.ChildIndexB;
            int hitChild = ownIsA ? contact.ChildIndexB : contact.ChildIndexA;

            var held = HeldSweep(other);
            _toiInput.ProxyA = ProxyCache.Get(own.Shape, ownChild);
            _toiInput.ProxyB = ProxyCache.Get(hit.Shape, hitChild);
            _toiInput.SweepA = sweep;
            _toiInput.SweepB = held;
            _toiInput.TMax = earliest;
            TimeOfImpact.CalculateTimeOfImpact(out var output, ref _toiInput);
            if (output.State != TOIOutputState.Touching || !(output.T > 0f) || output.T >= earliest) continue;
            if (PassesOneWay(ownCollider, own, ownChild, hitCollider, hit, hitChild, ref sweep, ref held, output.T)) continue;
            earliest = output.T;
        }
        return earliest;
    }

    private static Sweep HeldSweep(Body other)
    {
        var s = BodySweep(other);
        s.C0 = s.C;
        s.A0 = s.A;
        s.Alpha0 = 0;
        return s;
    }

    /// <summary>A one-way platform reached from a side it lets through does not stop the body.</summary>
    private static bool PassesOneWay(Collider2D own, Fixture ownFixture, int ownChild, Collider2D hit, Fixture hitFixture, int hitChild,
        ref Sweep ownSweep, ref Sweep heldSweep, float t)
    {
        bool hitIsPlatform = IsOneWayFor(hit, own);
        bool ownIsPlatform = IsOneWayFor(own, hit);
        if (!hitIsPlatform && !ownIsPlatform) return false;
        ownSweep.GetTransform(out ATransform ownXf, t);
        heldSweep.GetTransform(out ATransform heldXf, 1f);
        var input = new DistanceInput
        {
            ProxyA = ProxyCache.Get(hitFixture.Shape, hitChild),
            ProxyB = ProxyCache.Get(ownFixture.Shape, ownChild),
            TransformA = heldXf,
            TransformB = ownXf,
            UseRadii = false,
        };
        Distance.ComputeDistance(out var d, out _, input);
        // From the hit shape towards the body's shape, as the contact's normal would point at that moment.
        var towardsOwn = (d.PointB - d.PointA).ToN();
        if (hitIsPlatform && !((PlatformEffector2D)hit.Effector!).AllowsNormal(towardsOwn, hit.RawGameObject!.RawTransform.rotation)) return true;
        if (ownIsPlatform && !((PlatformEffector2D)own.Effector!).AllowsNormal(-towardsOwn, own.RawGameObject!.RawTransform.rotation)) return true;
        return false;
    }

    private static bool IsOneWayFor(Collider2D platform, Collider2D other)
        => platform.Effector is PlatformEffector2D { useOneWay: true } pe && pe.isActiveAndEnabled && pe.Accepts(other);

    /// <summary>Puts the body where its sweep is at fraction <paramref name="t"/> of the step.</summary>
    private static void StopAt(Body b, ref Sweep sweep, float t)
    {
        sweep.GetTransform(out ATransform xf, t);
        var origin = xf.p;
        b.SetTransform(ref origin, sweep.A0 + t * (sweep.A - sweep.A0));
    }
}
