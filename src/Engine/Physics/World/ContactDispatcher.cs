namespace Bladebound.Engine;

/// <summary>
/// Hands contact events to behaviours after the step: every behaviour on the collider's object and on its
/// rigid body's object that overrides the callback, as long as it is alive and its object is active
/// (a disabled behaviour still hears of contacts, so it can switch itself back on). Callbacks may destroy,
/// disable or move anything; the solver is not stepping while they run.
/// </summary>
internal sealed class ContactDispatcher(EngineContext ctx)
{
    private readonly List<Behaviour> _receivers = new();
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
                var kind = Kind(rec.IsTrigger, e.Phase);
                var a = rec.A; var b = rec.B;
                if ((ContactReceivers.OfSide(a) & kind) != 0) DeliverTo(a, b, rec, e.Phase, kind, selfIsA: true);
                if ((ContactReceivers.OfSide(b) & kind) != 0) DeliverTo(b, a, rec, e.Phase, kind, selfIsA: false);
            }
        }
        finally { tracker.EndDelivery(); }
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
        _receivers.Clear();
        Collect(self.RawGameObject, kind);
        if (self.Attached is { } rb && rb.RawGameObject is { } bgo && !ReferenceEquals(bgo, self.RawGameObject)) Collect(bgo, kind);
        if (_receivers.Count == 0) return;
        Collision2D? collision = rec.IsTrigger ? null : MakeCollision(self, other, rec, phase, selfIsA);
        foreach (var r in _receivers)
        {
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
        _receivers.Clear();
    }

    private void Collect(GameObject? go, CallbackKinds kind)
    {
        if (go is null || !go.IsAlive || !go.ActiveInHierarchyCached) return;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour { Awakened: true } b && (ContactReceivers.Of(b.GetType()) & kind) != 0) _receivers.Add(b);
    }

    /// <summary>A fresh record per delivery: receivers may keep it (relays pass it on by message).</summary>
    private Collision2D MakeCollision(Collider2D self, Collider2D other, PairRecord rec, ContactPhase phase, bool selfIsA)
    {
        var selfBody = self.attachedRigidbody;
        var otherBody = other.attachedRigidbody;
        var col = new Collision2D
        {
            collider = other,
            otherCollider = self,
            rigidbody = otherBody,
            otherRigidbody = selfBody,
            // Record velocity is B relative to A; the receiver wants the other side relative to itself.
            relativeVelocity = selfIsA ? rec.RelativeVelocity : -rec.RelativeVelocity,
        };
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
