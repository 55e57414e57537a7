/*
 * Answers overlap, ray and shape-cast queries, and feeds effectors the bodies they overlap.
 * Overlaps and casts gather fixtures by bounding box through Candidates, drop unwanted ones with
 * Live and the filter, then test the real geometry. Rays let the solver call OnRayHit, while shape
 * casts run Sweep on each candidate child. Colliders, not fixtures, are reported, so hits on
 * several fixtures of one collider are merged. The scratch lists, query shapes and ray fields are
 * shared by all calls, so a query started inside another would overwrite its state.
 */
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using ATransform = nkast.Aether.Physics2D.Common.Transform;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Bladebound.Engine;

/// <summary>
/// Rays, shape casts and overlaps against the world. Results go into caller buffers where the caller
/// gives one; the shapes used for queries are kept and reused, so steady queries do not allocate.
/// </summary>
internal sealed class PhysicsQueries
{
    /// <summary>"Unlimited" rays and casts stop here; far beyond any level.</summary>
    private const float MaxDistance = 100_000f;

    private readonly PhysicsWorld2D _w;
    /// <summary>
    /// Refilled by Candidates. It can hold several fixtures of one collider, and fixtures whose
    /// bounding box meets the query box though their shape does not.
    /// </summary>
    private readonly List<Fixture> _candidates = new();
    /// <summary>
    /// Both callbacks are kept as fields so that a query does not create a new delegate each time.
    /// </summary>
    private readonly QueryReportFixtureDelegate _collect;
    private readonly RayCastReportFixtureDelegate _rayHit;
    /// <summary>
    /// Colliders that hold the start of the current ray or cast. Hits further along on them are
    /// left out.
    /// </summary>
    private readonly List<Collider2D> _startInside = new();
    /// <summary>
    /// Hits of the current ray or cast, at most one per collider, unsorted until the search ends.
    /// </summary>
    private readonly List<RaycastHit2D> _hits = new();
    /// <summary>
    /// OverlapCircle and CircleCast set the radius before each use, so the 0.5 does not reach a
    /// query.
    /// </summary>
    private readonly CircleShape _circle = new(0.5f, 1f);
    /// <summary>Query boxes by size: a hero probing with two or three box sizes per frame reuses each one.</summary>
    private readonly (Vector2 size, PolygonShape shape)[] _boxes = new (Vector2, PolygonShape)[8];
    /// <summary>
    /// _boxCount grows to 8 and stays there; after that _nextBoxSlot picks the slot to replace in
    /// turn. The ninth distinct size takes slot 0, the tenth slot 1.
    /// </summary>
    private int _boxCount, _nextBoxSlot;
    private TOIInput _toi = new();
    /// <summary>
    /// This and the following ray fields carry Raycast's arguments into OnRayHit and its result
    /// back, since the solver's callback signature has no room for them.
    /// </summary>
    private ContactFilter2D _rayFilter;
    private bool _rayAll;
    private RaycastHit2D _rayBest;
    private Vector2 _rayOrigin;
    private float _rayLength;

    public PhysicsQueries(PhysicsWorld2D world)
    {
        _w = world;
        // Returning true tells the solver to go on, so the whole box is searched.
        _collect = f => { _candidates.Add(f); return true; };
        _rayHit = OnRayHit;
    }

    /// <summary>The filter that the layer-mask overloads mean: mask, depth range and the trigger setting.</summary>
    public ContactFilter2D MaskFilter(int layerMask, float minDepth, float maxDepth)
    {
        var f = new ContactFilter2D { useTriggers = _w.QueriesHitTriggers };
        f.SetLayerMask(layerMask);
        // Only the pair of minus and plus infinity means no depth limit; one finite bound is
        // enough to set both.
        if (!float.IsNegativeInfinity(minDepth) || !float.IsPositiveInfinity(maxDepth)) f.SetDepth(minDepth, maxDepth);
        return f;
    }

    /// <summary>
    /// Replaces the previous candidates, so a caller must finish with the list before asking again.
    /// </summary>
    private void Candidates(AABB box)
    {
        _candidates.Clear();
        _w.Solver.QueryAABB(_collect, ref box);
    }

    /// <summary>
    /// Gives the fixture's collider, or null when the tag is no collider or when the collider or
    /// its game object is no longer alive. Callers skip null.
    /// </summary>
    private static Collider2D? Live(Fixture f) => f.Tag is Collider2D c && c.IsAlive && c.RawGameObject is { IsAlive: true } ? c : null;

    /// <summary>
    /// Stores a collider once, in the list if there is one, otherwise in the array. It returns
    /// false only when the array is full, which tells the caller to stop; a duplicate returns true
    /// without raising the count.
    /// </summary>
    private static bool Add(Collider2D c, Collider2D[]? arr, List<Collider2D>? list, ref int count)
    {
        if (list is not null)
        {
            // The list is not cleared here, so a collider the caller left in it is neither added
            // nor counted again.
            if (list.Contains(c)) return true;
            list.Add(c);
            count++;
            return true;
        }
        // Duplicates are looked for before the length check, so meeting a stored collider again
        // does not end the query on a full array.
        for (int i = 0; i < count; i++) if (ReferenceEquals(arr![i], c)) return true;
        if (count >= arr!.Length) return false;
        arr[count++] = c;
        return true;
    }

    // ---- overlaps ----

    public int OverlapCollider(Collider2D self, ContactFilter2D filter, Collider2D[]? arr, List<Collider2D>? list)
    {
        int count = 0;
        // A collider without fixtures, or whose body is missing or disabled, overlaps nothing.
        if (self.Fixtures.Count == 0 || self.HostBody is not { Enabled: true } host) return 0;
        host.GetTransform(out ATransform xfSelf);
        foreach (var sf in self.Fixtures)
        {
            for (int sc = 0; sc < sf.ProxyCount; sc++)
            {
                // Each child of each own fixture makes its own broad-phase query, so a collider
                // may come up repeatedly; Add merges the repeats.
                sf.Shape.ComputeAABB(out var box, ref xfSelf, sc);
                Candidates(box);
                foreach (var f in _candidates)
                {
                    var c = Live(f);
                    // Comparing bodies as well as colliders keeps out the other colliders on the
                    // same host.
                    if (c is null || ReferenceEquals(c, self) || ReferenceEquals(f.Body, host) || filter.Rejects(c)) continue;
                    if (!_w.ShouldInteract(self, c)) continue;
                    f.Body.GetTransform(out ATransform xf);
                    for (int child = 0; child < f.Shape.ChildCount; child++)
                    {
                        if (!ProxyCache.Overlap(f.Shape, child, sf.Shape, sc, ref xf, ref xfSelf)) continue;
                        // The other shape is passed first, so the normal points from it towards
                        // this collider. When an angle filter is set, a pair without a normal is
                        // rejected, but the fixture's next child still gets its turn.
                        if (filter.useNormalAngle &&
                            (!ContactGeometry.Normal(f.Shape, child, ref xf, sf.Shape, sc, ref xfSelf, out var n) || filter.IsFilteringNormalAngle(n)))
                            continue;
                        if (!Add(c, arr, list, ref count)) return count;
                        // One accepted child is enough for this fixture.
                        break;
                    }
                }
            }
        }
        _candidates.Clear();
        return count;
    }

    /// <summary>
    /// Calls the effector for every body overlapping one of its colliders, each body once per effector pass
    /// (<paramref name="pass"/>) however many colliders the body has or how many of the effector's it touches.
    /// </summary>
    public void ForEachOverlapping(Collider2D own, Effector2D effector, int pass)
    {
        if (own.HostBody is not { Enabled: true } host) return;
        host.GetTransform(out ATransform xfOwn);
        foreach (var sf in own.Fixtures)
        {
            sf.Shape.ComputeAABB(out var box, ref xfOwn, 0);
            Candidates(box);
            for (int i = 0; i < _candidates.Count; i++)
            {
                var f = _candidates[i];
                var c = Live(f);
                if (c is null || c.isTrigger || ReferenceEquals(f.Body, host) || c.attachedRigidbody is not { } rb) continue;
                // Only dynamic bodies that are enabled and accepted by the effector are pushed.
                if (rb.bodyType != RigidbodyType2D.Dynamic || rb.Body is not { Enabled: true } || !effector.Accepts(c)) continue;
                if (!_w.ShouldInteract(own, c)) continue;
                f.Body.GetTransform(out ATransform xf);
                // The stamp on the body is what limits it to one push. If two of its colliders
                // overlap in pass 7, the first stamps 7 and the second stops here, so the caller
                // needs a new number for each pass and the same one for all colliders of that
                // effector.
                if (rb.EffectorPass == pass) continue;
                if (!ProxyCache.Overlap(sf.Shape, 0, f.Shape, 0, ref xfOwn, ref xf)) continue;
                rb.EffectorPass = pass;
                effector.ApplyForce(own, rb, _w);
            }
        }
        _candidates.Clear();
    }

    public bool ColliderContainsPoint(Collider2D c, Vector2 point)
    {
        if (!FiniteGuard.CheckQuery(point, "point")) return false;
        var p = point.ToA();
        // One fixture containing the point is enough, but fixtures on a disabled body do not
        // count.
        foreach (var f in c.Fixtures) if (f.Body.Enabled && f.TestPoint(ref p)) return true;
        return false;
    }

    public int OverlapPoint(Vector2 point, ContactFilter2D filter, Collider2D[]? arr, List<Collider2D>? list)
    {
        if (!FiniteGuard.CheckQuery(point, "point")) return 0;
        int count = 0;
        var p = point.ToA();
        // The point is widened by 0.0001 each way only to gather candidates; TestPoint then
        // decides with the exact point.
        Candidates(new AABB(p - new AVec(1e-4f), p + new AVec(1e-4f)));
        foreach (var f in _candidates)
        {
            var c = Live(f);
            if (c is null || filter.Rejects(c) || !f.TestPoint(ref p)) continue;
            if (!Add(c, arr, list, ref count)) break;
        }
        _candidates.Clear();
        return count;
    }

    public int OverlapCircle(Vector2 center, float radius, ContactFilter2D filter, Collider2D[]? arr, List<Collider2D>? list)
    {
        if (!FiniteGuard.CheckQuery(center, "centre") || !float.IsFinite(radius)) return 0;
        // A zero or negative radius is treated as a point query at the centre.
        if (radius <= 0) return OverlapPoint(center, filter, arr, list);
        _circle.Radius = radius;
        // The circle sits at its local origin, so the transform alone places it.
        _circle.Position = AVec.Zero;
        var xf = new ATransform(center.ToA(), 0f);
        return OverlapShape(_circle, ref xf, filter, arr, list);
    }

    public int OverlapBox(Vector2 center, Vector2 size, float angleDeg, ContactFilter2D filter, Collider2D[]? arr, List<Collider2D>? list)
    {
        if (!FiniteGuard.CheckQuery(center, "centre") || !FiniteGuard.CheckQuery(size, "size") || !float.IsFinite(angleDeg)) return 0;
        var box = Box(size);
        // Box gives null for a size too thin to build, and the centre point is tested instead.
        if (box is null) return OverlapPoint(center, filter, arr, list);
        var xf = new ATransform(center.ToA(), angleDeg * Mathf.Deg2Rad);
        return OverlapShape(box, ref xf, filter, arr, list);
    }

    private PolygonShape? Box(Vector2 size)
    {
        // The sign of a size is dropped before the lookup, so (-2, 1) and (2, 1) share one entry.
        size = new Vector2(MathF.Abs(size.X), MathF.Abs(size.Y));
        // One thin side is enough to give null: a 3 by 0 box becomes a point or a ray for the
        // callers, not a line segment.
        if (size.X < 1e-5f || size.Y < 1e-5f) return null;
        // Sizes must match exactly, so a size that changes a little every frame builds a new
        // polygon each time.
        for (int i = 0; i < _boxCount; i++)
            if (_boxes[i].size == size) return _boxes[i].shape;
        // The library takes half extents: size (2, 1) is passed as 1 and 0.5.
        var box = new PolygonShape(PolygonTools.CreateRectangle(size.X / 2, size.Y / 2), 1f);
        // Beyond a handful of sizes the oldest one goes.
        int slot = _boxCount < _boxes.Length ? _boxCount++ : _nextBoxSlot++ % _boxes.Length;
        _boxes[slot] = (size, box);
        return box;
    }

    /// <summary>
    /// Shared by circle and box overlaps. There is no querying collider here, so only the filter
    /// decides what is left out, with no check on body or layer pairing.
    /// </summary>
    private int OverlapShape(Shape shape, ref ATransform xf, ContactFilter2D filter, Collider2D[]? arr, List<Collider2D>? list)
    {
        int count = 0;
        shape.ComputeAABB(out var box, ref xf, 0);
        Candidates(box);
        foreach (var f in _candidates)
        {
            var c = Live(f);
            if (c is null || filter.Rejects(c)) continue;
            f.Body.GetTransform(out ATransform fxf);
            for (int child = 0; child < f.Shape.ChildCount; child++)
            {
                if (!ContactGeometry.OverlapsExactly(f.Shape, child, ref fxf, shape, 0, ref xf)) continue;
                if (filter.useNormalAngle &&
                    (!ContactGeometry.Normal(f.Shape, child, ref fxf, shape, 0, ref xf, out var n) || filter.IsFilteringNormalAngle(n)))
                    continue;
                // Add returns false once the array is full, and what was found so far is the
                // result.
                if (!Add(c, arr, list, ref count)) { _candidates.Clear(); return count; }
                break;
            }
        }
        _candidates.Clear();
        return count;
    }

    // ---- rays ----

    private void FindStartInside(Vector2 origin, ContactFilter2D filter)
    {
        // Uses the same filter as the ray and writes to a list, so no array length can cut the
        // result short.
        _startInside.Clear();
        OverlapPoint(origin, filter, null, _startInside);
    }

    /// <summary>Closest hit (or all hits into <paramref name="all"/>, nearest first) along a ray.</summary>
    public RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance, ContactFilter2D filter, List<RaycastHit2D>? all)
    {
        // Cleared before the checks, so a rejected ray leaves an empty list and not old hits.
        all?.Clear();
        if (!FiniteGuard.CheckQuery(origin, "origin") || !FiniteGuard.CheckQuery(direction, "direction") || !FiniteGuard.CheckQuery(distance, "distance")) return default;
        if (direction.LengthSquared() < 1e-12f) return default;
        var dir = Vector2.Normalize(direction);
        // Infinity becomes 100,000 and a negative distance becomes 0.
        float length = float.IsPositiveInfinity(distance) ? MaxDistance : MathF.Min(MathF.Max(distance, 0f), MaxDistance);
        // Must run before the solver's ray cast, because OnRayHit ignores the colliders found here
        // whether or not start hits are reported.
        FindStartInside(origin, filter);
        // When start hits are wanted, each collider around the origin gives a hit at distance 0
        // with a normal facing back along the ray. A single-hit ray ends at the first.
        if (_w.QueriesStartInColliders && _startInside.Count > 0)
        {
            foreach (var c in _startInside)
            {
                var hit = new RaycastHit2D { collider = c, point = origin, centroid = origin, normal = -dir, distance = 0, fraction = 0 };
                if (all is null) { _startInside.Clear(); return hit; }
                all.Add(hit);
            }
        }
        if (length <= 0) { _startInside.Clear(); return all is { Count: > 0 } ? all[0] : default; }
        _rayFilter = filter;
        _rayAll = all is not null;
        _rayBest = default;
        _rayOrigin = origin;
        _rayLength = length;
        _hits.Clear();
        var end = origin + dir * length;
        _w.Solver.RayCast(_rayHit, origin.ToA(), end.ToA());
        _startInside.Clear();
        if (all is null) return _rayBest;
        // The solver does not report hits in distance order. The start hits already in the list
        // have distance 0, so appending the sorted rest keeps it nearest first.
        _hits.Sort(static (x, y) => x.distance.CompareTo(y.distance));
        foreach (var h in _hits) all.Add(h);
        _hits.Clear();
        return all.Count > 0 ? all[0] : default;
    }

    /// <summary>
    /// The return value steers the solver: -1 ignores this fixture, a fraction shortens the ray to
    /// that point, and 1 goes on at full length.
    /// </summary>
    private float OnRayHit(Fixture f, AVec point, AVec normal, float fraction)
    {
        var c = Live(f);
        if (c is null || _rayFilter.Rejects(c) || _startInside.Contains(c)) return -1f;
        if (_rayFilter.useNormalAngle && _rayFilter.IsFilteringNormalAngle(normal.ToN())) return -1f;
        var hit = new RaycastHit2D
        {
            collider = c, point = point.ToN(), centroid = point.ToN(), normal = normal.ToN(),
            fraction = fraction, distance = fraction * _rayLength,
        };
        // Shortening the ray means a later accepted hit cannot be further away, so it replaces the
        // best without a comparison. On a ray of length 10, a hit at fraction 0.6 has distance 6,
        // and nothing beyond 6 is reported after it.
        if (!_rayAll) { _rayBest = hit; return fraction; }
        for (int i = 0; i < _hits.Count; i++)
        {
            // A collider made of several fixtures keeps only its nearest hit.
            if (!ReferenceEquals(_hits[i].collider, c)) continue;
            if (hit.distance < _hits[i].distance) _hits[i] = hit;
            return 1f;
        }
        _hits.Add(hit);
        return 1f;
    }

    // ---- shape casts ----

    public RaycastHit2D CircleCast(Vector2 origin, float radius, Vector2 direction, float distance, ContactFilter2D filter, List<RaycastHit2D>? all)
    {
        if (!float.IsFinite(radius)) { FiniteGuard.CheckQuery(float.NaN, "radius"); return default; }
        // Without a radius the cast is a plain ray.
        if (radius <= 0) return Raycast(origin, direction, distance, filter, all);
        _circle.Radius = radius;
        _circle.Position = AVec.Zero;
        return ShapeCast(_circle, origin, 0f, direction, distance, filter, all);
    }

    public RaycastHit2D BoxCast(Vector2 origin, Vector2 size, float angleDeg, Vector2 direction, float distance, ContactFilter2D filter, List<RaycastHit2D>? all)
    {
        if (!FiniteGuard.CheckQuery(size, "size") || !float.IsFinite(angleDeg)) return default;
        var box = Box(size);
        // A box too thin to build is cast as a ray from its centre.
        if (box is null) return Raycast(origin, direction, distance, filter, all);
        return ShapeCast(box, origin, angleDeg * Mathf.Deg2Rad, direction, distance, filter, all);
    }

    /// <summary>
    /// Sweeps a shape along a line and reports where it first touches each collider. The solver has no
    /// shape cast; its time-of-impact search does the sweep, and a distance pass then puts the hit on
    /// the exact geometry and gives the surface normal there.
    /// </summary>
    private RaycastHit2D ShapeCast(Shape shape, Vector2 origin, float angle, Vector2 direction, float distance, ContactFilter2D filter, List<RaycastHit2D>? all)
    {
        all?.Clear();
        if (!FiniteGuard.CheckQuery(origin, "origin") || !FiniteGuard.CheckQuery(direction, "direction") || !FiniteGuard.CheckQuery(distance, "distance")) return default;
        if (direction.LengthSquared() < 1e-12f) return default;
        var dir = Vector2.Normalize(direction);
        float length = float.IsPositiveInfinity(distance) ? MaxDistance : MathF.Min(MathF.Max(distance, 0f), MaxDistance);
        var xf0 = new ATransform(origin.ToA(), angle);
        var end = origin + dir * length;
        var xf1 = new ATransform(end.ToA(), angle);
        shape.ComputeAABB(out var a0, ref xf0, 0);
        shape.ComputeAABB(out var a1, ref xf1, 0);
        // The angle stays fixed, so the start and end boxes joined cover the whole path. A box 1
        // wide moving from x = 0 to 10 searches from -0.5 to 10.5.
        a0.Combine(ref a1);
        Candidates(a0);
        var proxyA = ProxyCache.Get(shape, 0);
        float surfA = ContactGeometry.SurfaceRadius(shape);
        _hits.Clear();
        _startInside.Clear();
        bool startIn = _w.QueriesStartInColliders;
        foreach (var f in _candidates)
        {
            var c = Live(f);
            if (c is null || filter.Rejects(c) || _startInside.Contains(c)) continue;
            f.Body.GetTransform(out ATransform xfB);
            for (int child = 0; child < f.Shape.ChildCount; child++)
            {
                // Overlap at the start is tested before the sweep, so such colliders are reported
                // at distance 0 or noted for exclusion, as the world setting says.
                if (ContactGeometry.OverlapsExactly(shape, 0, ref xf0, f.Shape, child, ref xfB))
                {
                    if (startIn) Keep(new RaycastHit2D { collider = c, point = origin, centroid = origin, normal = -dir, distance = 0, fraction = 0 });
                    else _startInside.Add(c);
                    break;
                }
                // A cast of zero length reports only what it overlaps at the start. This check
                // also keeps Sweep from dividing by a zero length.
                if (length <= 0) continue;
                if (Sweep(shape, proxyA, surfA, origin, angle, dir, length, f, child, ref xfB) is { } hit)
                {
                    hit.collider = c;
                    Keep(hit);
                }
            }
        }
        _candidates.Clear();
        // An earlier fixture of a collider may have given a hit before a later one turned out to
        // hold the start, so the exclusion has to be repeated once all candidates are done.
        if (_startInside.Count > 0) DropHitsStartingInside();
        _startInside.Clear();
        if (_hits.Count == 0) return default;
        _hits.Sort(static (x, y) => x.distance.CompareTo(y.distance));
        var best = _hits[0];
        // The nearest hit is returned even when the caller also asked for the full list.
        if (all is not null) foreach (var h in _hits) all.Add(h);
        _hits.Clear();
        return best;
    }

    /// <summary>A collider the shape starts inside is not hit further along (the caster's own body, for a wall probe).</summary>
    private void DropHitsStartingInside()
    {
        int w = 0;
        for (int r = 0; r < _hits.Count; r++)
        {
            var h = _hits[r];
            if (h.distance > 0 && _startInside.Contains(h.collider!)) continue;
            // Kept hits move forward within the same list. The write index cannot pass the read
            // index, so no unread hit is overwritten; the leftover tail is cut off below.
            _hits[w++] = h;
        }
        _hits.RemoveRange(w, _hits.Count - w);
    }

    private void Keep(RaycastHit2D hit)
    {
        for (int i = 0; i < _hits.Count; i++)
        {
            if (!ReferenceEquals(_hits[i].collider, hit.collider)) continue;
            // Only a strictly nearer hit replaces the stored one, so on a tie the first stays.
            if (hit.distance < _hits[i].distance) _hits[i] = hit;
            return;
        }
        _hits.Add(hit);
    }

    /// <summary>
    /// Moves the shape from origin to origin + dir * length against one child of a fixture held
    /// still at its present pose. It returns null for a miss, and a hit without its collider, which
    /// ShapeCast fills in.
    /// </summary>
    private RaycastHit2D? Sweep(Shape shape, DistanceProxy proxyA, float surfA, Vector2 origin, float angle, Vector2 dir, float length, Fixture f, int child, ref ATransform xfB)
    {
        var end = origin + dir * length;
        _toi.ProxyA = proxyA;
        _toi.ProxyB = ProxyCache.Get(f.Shape, child);
        // Equal start and end angles mean no rotation, and a zero local centre makes the sweep
        // follow the shape's origin. Time 0 to 1 then maps straight to 0 to length.
        _toi.SweepA = new Sweep { LocalCenter = AVec.Zero, C0 = origin.ToA(), C = end.ToA(), A0 = angle, A = angle, Alpha0 = 0 };
        float bAngle = f.Body.Rotation;
        _toi.SweepB = new Sweep { LocalCenter = AVec.Zero, C0 = xfB.p, C = xfB.p, A0 = bAngle, A = bAngle, Alpha0 = 0 };
        _toi.TMax = 1f;
        TimeOfImpact.CalculateTimeOfImpact(out var output, ref _toi);
        // Separated and unknown results are misses. A failed search counts as a miss only if it
        // reached the end; if it stopped earlier, its time is used as the hit.
        if (output.State == TOIOutputState.Seperated || output.State == TOIOutputState.Unknown) return null;
        if (output.State == TOIOutputState.Failed && output.T >= 1f) return null;
        float t = output.State == TOIOutputState.Overlapped ? 0f : output.T;
        float at = t * length;
        var xfT = new ATransform((origin + dir * at).ToA(), angle);
        float d = ContactGeometry.Distance(shape, 0, ref xfT, f.Shape, child, ref xfB, out var pA, out var pB);
        float surfB = ContactGeometry.SurfaceRadius(f.Shape);
        // The normal points from the target back to the moving shape. If the cores coincide there
        // is no direction between them, so the reverse of the travel is used.
        var normal = d > 1e-6f ? (pA - pB) / d : -dir;
        // The sweep stops a hair short of (or into) the surface; move to where the exact geometries meet.
        float approach = Vector2.Dot(dir, -normal);
        // approach is how much gap closes per unit of travel: 1 head-on, 0.5 at 60 degrees from
        // the normal. Grazing contacts at 0.05 or less are left alone, as dividing by so small a
        // value would blow up the correction.
        if (approach > 0.05f && d > 1e-6f)
        {
            float gap = d - surfA - surfB;
            // A gap of 0.005 at approach 0.5 moves the hit 0.01 forward, and a negative gap moves
            // it back. The clamp holds the correction to 0.02 either way.
            at += Math.Clamp(gap / approach, -0.02f, 0.02f);
        }
        at = Math.Clamp(at, 0f, length);
        // A hit at the very end counts only when the search reported real contact.
        if (at >= length && output.State != TOIOutputState.Touching) return null;
        var centroid = origin + dir * at;
        // The target's radius is added to its core point to reach the surface: a circle of radius
        // 1 at (5, 0) with normal (-1, 0) gives (4, 0). The centroid is where the moving shape's
        // origin stops.
        return new RaycastHit2D
        {
            point = pB + normal * surfB, normal = normal, centroid = centroid, distance = at, fraction = at / length,
        };
    }
}
