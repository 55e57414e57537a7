using nkast.Aether.Physics2D.Dynamics.Contacts;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using FixedPoints = nkast.Aether.Physics2D.Common.FixedArray2<nkast.Aether.Physics2D.Common.Vector2>;

namespace Bladebound.Engine;

internal enum ContactPhase : byte { Enter, Stay, Exit }

/// <summary>One touching pair of colliders, as of the last step. A and B are ordered by instance id.</summary>
internal sealed class PairRecord
{
    public const int MaxPoints = 4;
    public Collider2D A = null!, B = null!;
    public long Key;
    public bool IsTrigger;
    public int Stamp;
    public int PointCount;
    /// <summary>Contact normal pointing from A towards B.</summary>
    public Vector2 Normal;
    public readonly Vector2[] Points = new Vector2[MaxPoints];
    public readonly float[] Separations = new float[MaxPoints];
    /// <summary>Velocity of B's body relative to A's at the end of the step.</summary>
    public Vector2 RelativeVelocity;
    /// <summary>Where the record sits in A's and in B's list of pairs.</summary>
    public int SlotA = -1, SlotB = -1;
    /// <summary>The step whose contact points the record holds; <see cref="KeptPoints"/> when carried over from the step before.</summary>
    public int PointsStamp;
    public bool KeptPoints;
    /// <summary>The enter has gone out: listeners know of the pair, so its end must reach them too.</summary>
    public bool EnterDelivered;
    /// <summary>Over (swept, or ended with a collider leaving the world): only its exit may still go out.</summary>
    public bool Ended;
}

internal readonly record struct ContactEvent(PairRecord Pair, ContactPhase Phase);

/// <summary>
/// Tracks which collider pairs touch from step to step and turns that into enter / stay / exit events.
/// Records are pooled, so a steady world allocates nothing here.
/// </summary>
internal sealed class ContactTracker
{
    private readonly Dictionary<long, PairRecord> _pairs = new();
    private readonly Stack<PairRecord> _pool = new();
    private readonly List<PairRecord> _ended = new();
    public readonly List<ContactEvent> Events = new();
    private readonly List<PairRecord> _released = new();

    public int PairCount => _pairs.Count;

    private static long Key(Collider2D a, Collider2D b, bool trigger)
    {
        long k = ((long)a.InstanceId << 32) | (uint)b.InstanceId;
        return trigger ? k ^ long.MinValue : k;
    }

    /// <summary>Marks a pair as touching in this step; returns its record (new ones get an enter event).</summary>
    public PairRecord Touch(Collider2D x, Collider2D y, bool trigger, int stamp)
    {
        if (x.InstanceId > y.InstanceId) (x, y) = (y, x);
        long key = Key(x, y, trigger);
        if (_pairs.TryGetValue(key, out var rec))
        {
            if (rec.Stamp != stamp)
            {
                rec.Stamp = stamp;
                // Stays go only where someone listens for them: most resting pairs have no listener.
                var kind = trigger ? CallbackKinds.TriggerStay : CallbackKinds.CollisionStay;
                if (((ContactReceivers.OfSide(x) | ContactReceivers.OfSide(y)) & kind) != 0)
                    Events.Add(new ContactEvent(rec, ContactPhase.Stay));
            }
            return rec;
        }
        rec = _pool.Count > 0 ? _pool.Pop() : new PairRecord();
        rec.A = x; rec.B = y; rec.Key = key; rec.IsTrigger = trigger; rec.Stamp = stamp; rec.PointCount = 0; rec.PointsStamp = 0;
        rec.Normal = Vector2.Zero; rec.RelativeVelocity = Vector2.Zero;
        rec.EnterDelivered = false; rec.Ended = false;
        _pairs.Add(key, rec);
        rec.SlotA = x.Pairs.Count; x.Pairs.Add(rec);
        rec.SlotB = y.Pairs.Count; y.Pairs.Add(rec);
        Events.Add(new ContactEvent(rec, ContactPhase.Enter));
        return rec;
    }

    /// <summary>Takes a record out of both colliders' lists (swap-remove; the moved record learns its new slot).</summary>
    private static void Unlist(PairRecord rec)
    {
        Unlist(rec.A, rec.SlotA);
        Unlist(rec.B, rec.SlotB);
        rec.SlotA = rec.SlotB = -1;
    }

    private static void Unlist(Collider2D self, int slot)
    {
        var list = self.Pairs;
        int last = list.Count - 1;
        if (slot != last)
        {
            var moved = list[last];
            list[slot] = moved;
            if (ReferenceEquals(moved.A, self)) moved.SlotA = slot; else moved.SlotB = slot;
        }
        list.RemoveAt(last);
    }

    /// <summary>Reads the solver's touching, enabled contacts into pair records.</summary>
    public void CollectSolid(nkast.Aether.Physics2D.Dynamics.World solver, int stamp)
    {
        var head = solver.ContactList;
        for (var c = head.Next; c is not null && c != head; c = c.Next)
        {
            if (!c.IsTouching || !c.Enabled || c.FixtureA.IsTriggerShape() || c.FixtureB.IsTriggerShape()) continue;
            if (c.FixtureA.Tag is not Collider2D a || c.FixtureB.Tag is not Collider2D b) continue;
            var rec = Touch(a, b, false, stamp);
            if (rec.PointsStamp != stamp)
            {
                // First contact of the pair this step. Two bodies at rest (asleep or static) touch where they
                // touched: the points of the step before stand.
                bool still = !c.FixtureA.Body.Awake && !c.FixtureB.Body.Awake;
                rec.KeptPoints = still && rec.PointsStamp == stamp - 1 && rec.PointCount > 0;
                rec.PointsStamp = stamp;
                if (rec.KeptPoints) continue;
                rec.PointCount = 0;
            }
            else if (rec.KeptPoints) continue;
            AddPoints(rec, c, ReferenceEquals(rec.A, a));
        }
    }

    private static void AddPoints(PairRecord rec, Contact c, bool aIsFixtureA)
    {
        int n = c.Manifold.PointCount;
        if (n == 0 || rec.PointCount >= PairRecord.MaxPoints) return;
        c.GetWorldManifold(out AVec normal, out FixedPoints points);
        var nn = normal.ToN();
        if (!aIsFixtureA) nn = -nn;
        if (rec.PointCount == 0)
        {
            rec.Normal = nn;
            var ba = c.FixtureA.Body; var bb = c.FixtureB.Body;
            var p = points[0];
            var rel = bb.GetLinearVelocityFromWorldPoint(ref p) - ba.GetLinearVelocityFromWorldPoint(ref p);
            rec.RelativeVelocity = aIsFixtureA ? rel.ToN() : -rel.ToN();
        }
        float radii = c.FixtureA.Shape.Radius + c.FixtureB.Shape.Radius;
        for (int i = 0; i < n && rec.PointCount < PairRecord.MaxPoints; i++)
        {
            rec.Points[rec.PointCount] = points[i].ToN();
            rec.Separations[rec.PointCount] = -radii * 0.5f;
            rec.PointCount++;
        }
    }

    /// <summary>Pairs not touched in this step have ended: they get an exit event and leave the table.</summary>
    public void Sweep(int stamp)
    {
        foreach (var rec in _pairs.Values)
            if (rec.Stamp != stamp) _ended.Add(rec);
        foreach (var rec in _ended)
        {
            _pairs.Remove(rec.Key);
            Unlist(rec);
            rec.PointCount = 0;
            rec.Ended = true;
            Events.Add(new ContactEvent(rec, ContactPhase.Exit));
            _released.Add(rec);
        }
        _ended.Clear();
    }

    /// <summary>
    /// Ends every pair of a collider leaving the world (disabled or destroyed) at once, so the exit reaches
    /// the partner while both are still whole. Pairs whose enter never went out end unheard.
    /// </summary>
    public void EndPairsOf(Collider2D c, List<PairRecord> exits)
    {
        var list = c.Pairs;
        while (list.Count > 0)
        {
            var rec = list[^1];
            _pairs.Remove(rec.Key);
            Unlist(rec);
            rec.PointCount = 0;
            rec.Ended = true;
            if (rec.EnterDelivered) exits.Add(rec);
            _released.Add(rec);
        }
    }

    /// <summary>After delivery: ended records go back to the pool.</summary>
    public void EndDelivery()
    {
        Events.Clear();
        foreach (var r in _released) { r.A = null!; r.B = null!; _pool.Push(r); }
        _released.Clear();
    }

    public bool IsTouching(Collider2D a, Collider2D b)
    {
        var (x, y) = a.InstanceId <= b.InstanceId ? (a, b) : (b, a);
        return _pairs.ContainsKey(Key(x, y, false)) || _pairs.ContainsKey(Key(x, y, true));
    }

    public bool IsTouchingAsTrigger(Collider2D a, Collider2D b)
    {
        var (x, y) = a.InstanceId <= b.InstanceId ? (a, b) : (b, a);
        return _pairs.ContainsKey(Key(x, y, true));
    }

    public bool IsTouchingLayers(Collider2D c, int mask)
    {
        var list = c.Pairs;
        for (int i = 0; i < list.Count; i++)
        {
            var rec = list[i];
            var other = ReferenceEquals(rec.A, c) ? rec.B : rec.A;
            if (other.RawGameObject is { } go && go.IsAlive && (mask & (1 << go.layer)) != 0) return true;
        }
        return false;
    }

    /// <summary>Trigger overlaps of <paramref name="c"/> (they carry no point or normal).</summary>
    public void TriggerPartners(Collider2D c, List<Collider2D> into)
    {
        var list = c.Pairs;
        for (int i = 0; i < list.Count; i++)
        {
            var rec = list[i];
            if (rec.IsTrigger) into.Add(ReferenceEquals(rec.A, c) ? rec.B : rec.A);
        }
    }
}
