using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using FixedPoints = nkast.Aether.Physics2D.Common.FixedArray2<nkast.Aether.Physics2D.Common.Vector2>;

namespace Bladebound.Engine;

internal sealed partial class PhysicsWorld2D
{
    /// <summary>Contacts a one-way edge let through: they stay passing until the two separate.</summary>
    private readonly Dictionary<Contact, (object A, object B)> _oneWayPassing = new(ReferenceEqualityComparer.Instance);
    private readonly List<Contact> _passingEnded = new();

    /// <summary>Runs inside the solver's step for every touching contact: only our own rules, no game code.</summary>
    private void PreSolve(Contact contact, ref Manifold oldManifold)
    {
        if (contact.FixtureA.Tag is not Collider2D a || contact.FixtureB.Tag is not Collider2D b) return;
        // Trigger shapes are solid to the solver (see TriggerShapes) and never solved.
        if (a.BuiltAsTrigger || b.BuiltAsTrigger) { contact.Enabled = false; return; }
        // Layers and ignored pairs may have changed since the pair was made.
        if (!ShouldInteract(a, b)) { contact.Enabled = false; return; }
        if (a.Effector is { } ea) ApplyContactEffector(contact, ea, a, platformIsA: true);
        if (contact.Enabled && b.Effector is { } eb) ApplyContactEffector(contact, eb, b, platformIsA: false);
    }

    private void ApplyContactEffector(Contact contact, Effector2D effector, Collider2D own, bool platformIsA)
    {
        if (!effector.isActiveAndEnabled) return;
        var other = platformIsA ? (Collider2D)contact.FixtureB.Tag : (Collider2D)contact.FixtureA.Tag;
        if (!effector.Accepts(other)) return;
        switch (effector)
        {
            case PlatformEffector2D pe when pe.useOneWay:
            {
                if (_oneWayPassing.ContainsKey(contact)) { contact.Enabled = false; return; }
                contact.GetWorldManifold(out AVec n, out FixedPoints _);
                var fromPlatform = platformIsA ? n.ToN() : -n.ToN();
                if (!pe.AllowsNormal(fromPlatform, own.RawGameObject!.RawTransform.rotation))
                {
                    _oneWayPassing[contact] = (contact.FixtureA, contact.FixtureB);
                    contact.Enabled = false;
                }
                break;
            }
            case SurfaceEffector2D se:
                // The solver drives the tangential speed of B relative to A towards this value; with the
                // tangent (n.y, -n.x) that is +x along a belt's top, whichever side the belt is.
                contact.TangentSpeed = se.speed;
                if (se.useContactFriction == false) contact.Friction = MathF.Max(contact.Friction, se.frictionForBelt);
                break;
        }
    }

    private void EndContact(Contact contact)
    {
        if (_oneWayPassing.Count > 0) _oneWayPassing.Remove(contact);
    }

    /// <summary>
    /// After a step: a passing contact that no longer touches (or was recycled by the solver for another
    /// pair) is forgotten, so the body is held when it comes back down from above.
    /// </summary>
    private void PrunePassing()
    {
        if (_oneWayPassing.Count == 0) return;
        foreach (var (c, pair) in _oneWayPassing)
            if (!c.IsTouching || !ReferenceEquals(c.FixtureA, pair.A) || !ReferenceEquals(c.FixtureB, pair.B)) _passingEnded.Add(c);
        foreach (var c in _passingEnded) _oneWayPassing.Remove(c);
        _passingEnded.Clear();
    }

    // ---- contact reports for components ----

    public bool IsTouching(Collider2D a, Collider2D b) => Contacts.IsTouching(a, b);

    public bool IsTouchingLayers(Collider2D c, int mask) => Contacts.IsTouchingLayers(c, mask);

    private readonly List<Collider2D> _partners = new();

    /// <summary>Appends the contacts of collider <paramref name="c"/> that pass the filter, seen from its side.</summary>
    public int GetContacts(Collider2D c, Rigidbody2D? selfBody, ContactFilter2D filter, List<ContactPoint2D> into)
    {
        int start = into.Count;
        selfBody ??= c.attachedRigidbody;
        if (c.HostBody is { } host)
        {
            for (var e = host.ContactList; e is not null; e = e.Next)
            {
                var ct = e.Contact;
                if (!ct.IsTouching || !ct.Enabled || ct.FixtureA.IsTriggerShape() || ct.FixtureB.IsTriggerShape()) continue;
                bool selfIsA;
                if (ReferenceEquals(ct.FixtureA.Tag, c)) selfIsA = true;
                else if (ReferenceEquals(ct.FixtureB.Tag, c)) selfIsA = false;
                else continue;
                var other = (Collider2D)(selfIsA ? ct.FixtureB.Tag : ct.FixtureA.Tag);
                if (!other.IsAlive || filter.Rejects(other)) continue;
                int n = ct.Manifold.PointCount;
                if (n == 0) continue;
                ct.GetWorldManifold(out AVec an, out FixedPoints pts);
                // The solver's normal points from A to B; ours from the other side towards this one.
                var normal = selfIsA ? -an.ToN() : an.ToN();
                if (filter.IsFilteringNormalAngle(normal)) continue;
                var bs = selfIsA ? ct.FixtureA.Body : ct.FixtureB.Body;
                var bo = selfIsA ? ct.FixtureB.Body : ct.FixtureA.Body;
                for (int i = 0; i < n; i++)
                {
                    var p = pts[i];
                    var rel = WorldVelocityAt(bo, p) - WorldVelocityAt(bs, p);
                    into.Add(new ContactPoint2D
                    {
                        collider = other, otherCollider = c, rigidbody = other.attachedRigidbody, otherRigidbody = selfBody,
                        point = p.ToN(), normal = normal, relativeVelocity = rel.ToN(), enabled = true,
                        separation = -(ct.FixtureA.Shape.Radius + ct.FixtureB.Shape.Radius) * 0.5f,
                    });
                }
            }
        }
        if (filter.useTriggers && !filter.useNormalAngle)
        {
            _partners.Clear();
            Contacts.TriggerPartners(c, _partners);
            foreach (var other in _partners)
            {
                if (!other.IsAlive || filter.Rejects(other)) continue;
                into.Add(new ContactPoint2D
                {
                    collider = other, otherCollider = c, rigidbody = other.attachedRigidbody, otherRigidbody = selfBody,
                    point = new Vector2(other.RawGameObject!.RawTransform.position.X, other.RawGameObject.RawTransform.position.Y),
                    enabled = false,
                });
            }
            _partners.Clear();
        }
        return into.Count - start;
    }
}
