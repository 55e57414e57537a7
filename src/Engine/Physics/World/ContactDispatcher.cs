namespace Bladebound.Engine;

/// <summary>
/// Hands contact events to behaviours after the step: every behaviour on the collider's object and on its
/// rigid body's object that overrides the callback, as long as it is alive and its object is active
/// (a disabled behaviour still hears of contacts, so it can switch itself back on). Callbacks may destroy,
/// disable or move anything; the solver is not stepping while they run. A collider leaving the world in a
/// callback has its exits delivered at once, inside that callback: delivery nests.
/// </summary>
internal sealed class ContactDispatcher(EngineContext ctx)
{
    /// <summary>Per nesting depth: the receivers being called and the collision record they are handed.</summary>
    private readonly List<List<Behaviour>> _receivers = new();
    private readonly List<Collision2D> _collisions = new();
    private int _depth;
    private readonly ContactPoint2D[] _points = new ContactPoint2D[PairRecord.MaxPoints];

    public void Deliver(ContactTracker tracker)
    {
        var events = tracker.Events;
        try
        {
            for (int i = 0; i < events.Count; i++)
            {
                var e = events[i];
                var rec = e.Pair;
                // A pair ended meanwhile by a collider leaving the world has had its exit already.
                if (e.Phase != ContactPhase.Exit && rec.Ended) continue;
                if (e.Phase == ContactPhase.Enter) rec.EnterDelivered = true;
                else if (e.Phase == ContactPhase.Exit && !rec.EnterDelivered) continue;
                DeliverPair(rec, e.Phase);
            }
        }
        finally { tracker.EndDelivery(); }
    }

    /// <summary>Exits of pairs ended outside the step (a collider disabled or destroyed).</summary>
    public void DeliverExits(List<PairRecord> ended)
    {
        for (int i = 0; i < ended.Count; i++) DeliverPair(ended[i], ContactPhase.Exit);
    }

    private void DeliverPair(PairRecord rec, ContactPhase phase)
    {
        var kind = Kind(rec.IsTrigger, phase);
        var a = rec.A; var b = rec.B;
        if ((ContactReceivers.OfSide(a) & kind) != 0) DeliverTo(a, b, rec, phase, kind, selfIsA: true);
        if ((ContactReceivers.OfSide(b) & kind) != 0) DeliverTo(b, a, rec, phase, kind, selfIsA: false);
    }

    private static CallbackKinds Kind(bool trigger, ContactPhase p) => (trigger, p) switch
    {
        (true, ContactPhase.Enter) => CallbackKinds.TriggerEnter,
        (true, ContactPhase.Stay) => CallbackKinds.TriggerStay,
        (true, _) => CallbackKinds.TriggerExit,
        (false, ContactPhase.Enter) => CallbackKinds.CollisionEnter,
        (false, ContactPhase.Stay) => CallbackKinds.CollisionStay,
        _ => CallbackKinds.CollisionExit,
    };

    private void DeliverTo(Collider2D self, Collider2D other, PairRecord rec, ContactPhase phase, CallbackKinds kind, bool selfIsA)
    {
        if (_depth == _receivers.Count) { _receivers.Add(new List<Behaviour>()); _collisions.Add(new Collision2D()); }
        var receivers = _receivers[_depth];
        receivers.Clear();
        Collect(self.RawGameObject, kind, receivers);
        if (self.Attached is { } rb && rb.RawGameObject is { } bgo && !ReferenceEquals(bgo, self.RawGameObject)) Collect(bgo, kind, receivers);
        if (receivers.Count == 0) return;
        Collision2D? collision = rec.IsTrigger ? null : Fill(_collisions[_depth], self, other, rec, phase, selfIsA);
        _depth++;
        try
        {
            for (int i = 0; i < receivers.Count; i++)
            {
                var r = receivers[i];
                if (!r.IsAlive || r.RawGameObject is not { ActiveInHierarchyCached: true }) continue;
                try
                {
                    switch (kind)
                    {
                        case CallbackKinds.TriggerEnter: r.OnTriggerEnter2D(other); break;
                        case CallbackKinds.TriggerStay: r.OnTriggerStay2D(other); break;
                        case CallbackKinds.TriggerExit: r.OnTriggerExit2D(other); break;
                        case CallbackKinds.CollisionEnter: r.OnCollisionEnter2D(collision!); break;
                        case CallbackKinds.CollisionStay: r.OnCollisionStay2D(collision!); break;
                        default: r.OnCollisionExit2D(collision!); break;
                    }
                }
                catch (Exception ex)
                {
                    Log.Exception(ex, $"{kind} of {r.GetType().Name} on '{r.RawGameObject?.RawName}'");
                    if (ctx.Settings.RethrowCallbackExceptions) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(ex).Throw();
                }
            }
        }
        finally
        {
            _depth--;
            receivers.Clear();
        }
    }

    private static void Collect(GameObject? go, CallbackKinds kind, List<Behaviour> into)
    {
        if (go is null || !go.IsAlive || !go.ActiveInHierarchyCached) return;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour { Awakened: true } b && (ContactReceivers.Of(b.GetType()) & kind) != 0) into.Add(b);
    }

    /// <summary>
    /// Fills the record handed to this delivery's receivers. It is reused by the next delivery, as the
    /// contact lists are: a receiver that wants to keep something copies it.
    /// </summary>
    private Collision2D Fill(Collision2D col, Collider2D self, Collider2D other, PairRecord rec, ContactPhase phase, bool selfIsA)
    {
        var selfBody = self.attachedRigidbody;
        var otherBody = other.attachedRigidbody;
        col.collider = other;
        col.otherCollider = self;
        col.rigidbody = otherBody;
        col.otherRigidbody = selfBody;
        // Record velocity is B relative to A; the receiver wants the other side relative to itself.
        col.relativeVelocity = selfIsA ? rec.RelativeVelocity : -rec.RelativeVelocity;
        col.enabled = true;
        int n = phase == ContactPhase.Exit ? 0 : rec.PointCount;
        // Normals point from the other side towards the receiver; the record's normal points from A to B.
        var normal = selfIsA ? -rec.Normal : rec.Normal;
        for (int i = 0; i < n; i++)
        {
            _points[i] = new ContactPoint2D
            {
                collider = other, otherCollider = self, rigidbody = otherBody, otherRigidbody = selfBody,
                point = rec.Points[i], normal = normal, separation = rec.Separations[i],
                relativeVelocity = col.relativeVelocity, enabled = true,
            };
        }
        col.SetContacts(_points.AsSpan(0, n));
        return col;
    }
}
