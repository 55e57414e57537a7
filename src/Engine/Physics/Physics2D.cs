/*
 * Static entry point that forwards settings, stepping and queries to the current physics world.
 * Mask overloads first turn the layer mask and depth range into a ContactFilter2D, then share the
 * query code of the filter overloads. Casts that fill an array collect into a scratch list kept
 * per thread, from which Copy moves the hits; single-result overlaps go through a one-element
 * array read by First. Overlaps given an array write straight into it, and the All variants
 * allocate a new array for the caller.
 */
namespace Bladebound.Engine;

/// <summary>
/// World settings and queries of the 2D physics. Queries read the world as of the last step (transforms
/// moved since then are picked up at the next step or by <see cref="SyncTransforms"/>). Ray and cast
/// overloads that take a layer mask respect <see cref="queriesHitTriggers"/>; those that take a
/// <see cref="ContactFilter2D"/> follow the filter's own trigger setting.
/// </summary>
public static class Physics2D
{
    /// <summary>
    /// A mask with only the bit of layer 2 set (value 4). Its complement below is the default for
    /// queries, so colliders on that layer are found only when a caller passes a mask that includes
    /// them.
    /// </summary>
    public const int IgnoreRaycastLayer = 1 << 2;
    public const int DefaultRaycastLayers = ~IgnoreRaycastLayer;
    public const int AllLayers = ~0;

    /// <summary>
    /// Looked up on each use and not cached, so calls follow whichever world is current at that
    /// moment.
    /// </summary>
    private static PhysicsWorld2D W => PhysicsWorld2D.Current;

    /// <summary>World gravity; levels use (0, -9.81).</summary>
    public static Vector2 gravity { get => W.Gravity; set => W.Gravity = value; }

    /// <summary>At the fixed rate, once per rendered frame, or only when <see cref="Simulate"/> is called.</summary>
    public static SimulationMode2D simulationMode
    {
        // The mode is held by the engine loop, not by the world as gravity is.
        get => EngineContext.Current.Loop.PhysicsMode;
        // The discarded read of W makes sure PhysicsWorld2D.Current has been evaluated before the
        // mode is stored.
        set { _ = W; EngineContext.Current.Loop.PhysicsMode = value; }
    }

    public static bool queriesHitTriggers { get => W.QueriesHitTriggers; set => W.QueriesHitTriggers = value; }

    /// <summary>When false, rays and casts do not report a collider that contains their start; when true, it is reported at distance 0.</summary>
    public static bool queriesStartInColliders { get => W.QueriesStartInColliders; set => W.QueriesStartInColliders = value; }

    /// <summary>Steps the world by hand (meant for <see cref="SimulationMode2D.Script"/>); false for a step that is not positive.</summary>
    public static bool Simulate(float step)
    {
        // The negated comparison also refuses NaN, which a plain step <= 0 would let through; the
        // second test refuses positive infinity.
        if (!(step > 0) || !float.IsFinite(step)) return false;
        W.Simulate(step);
        return true;
    }

    public static void SyncTransforms() => W.SyncTransforms();

    // ---- layers and pairs ----

    public static void IgnoreCollision(Collider2D a, Collider2D b, bool ignore = true) => W.SetIgnoreCollision(a, b, ignore);
    public static bool GetIgnoreCollision(Collider2D a, Collider2D b) => W.IsIgnored(a, b);
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) => W.Matrix.SetIgnore(layer1, layer2, ignore);
    /// <summary>
    /// The matrix answers whether two layers collide, so the result is inverted to say whether they
    /// are ignored.
    /// </summary>
    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => !W.Matrix.Collides(layer1, layer2);
    public static int GetLayerCollisionMask(int layer) => W.Matrix.GetMask(layer);
    public static void SetLayerCollisionMask(int layer, int mask) => W.Matrix.SetMask(layer, mask);

    public static bool IsTouching(Collider2D a, Collider2D b) => a.IsTouching(b);
    /// <summary>
    /// The default here is AllLayers, so unlike the ray and overlap queries it also counts layer 2.
    /// </summary>
    public static bool IsTouchingLayers(Collider2D c, int layerMask = AllLayers) => c.IsTouchingLayers(layerMask);

    /// <summary>
    /// The infinite depth defaults of the callers leave the depth range open at both ends.
    /// </summary>
    private static ContactFilter2D Mask(int layerMask, float minDepth, float maxDepth) => W.Queries.MaskFilter(layerMask, minDepth, maxDepth);

    // ---- rays ----

    public static RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity)
        => W.Queries.Raycast(origin, direction, distance, Mask(layerMask, minDepth, maxDepth), null);

    /// <summary>
    /// The query runs while the arguments are evaluated, so the scratch list is already filled when
    /// Copy reads it. The result is the number of hits written, not found: 5 hits with room for 3
    /// return 3.
    /// </summary>
    public static int Raycast(Vector2 origin, Vector2 direction, ContactFilter2D filter, RaycastHit2D[] results, float distance = float.PositiveInfinity)
        => Copy(W.Queries.Raycast(origin, direction, distance, filter, Scratch()), results);

    /// <summary>
    /// The caller's own list is filled, so no hit is cut off for lack of room and the scratch list
    /// is not involved.
    /// </summary>
    public static int Raycast(Vector2 origin, Vector2 direction, ContactFilter2D filter, List<RaycastHit2D> results, float distance = float.PositiveInfinity)
    {
        W.Queries.Raycast(origin, direction, distance, filter, results);
        return results.Count;
    }

    /// <summary>
    /// Allocates a list and an array on each call; for code that runs every frame, RaycastNonAlloc
    /// reuses the caller's array.
    /// </summary>
    public static RaycastHit2D[] RaycastAll(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity)
    {
        var list = new List<RaycastHit2D>();
        W.Queries.Raycast(origin, direction, distance, Mask(layerMask, minDepth, maxDepth), list);
        return list.ToArray();
    }

    /// <summary>
    /// The same path as the filter overload with an array, so hits beyond the end of results are
    /// dropped without notice.
    /// </summary>
    public static int RaycastNonAlloc(Vector2 origin, Vector2 direction, RaycastHit2D[] results, float distance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity)
        => Copy(W.Queries.Raycast(origin, direction, distance, Mask(layerMask, minDepth, maxDepth), Scratch()), results);

    /// <summary>
    /// The segment becomes a ray whose distance is its length: from (1, 1) to (4, 5) the direction
    /// is (3, 4) and the distance 5. The direction is passed on without being normalized.
    /// </summary>
    public static RaycastHit2D Linecast(Vector2 start, Vector2 end, int layerMask = DefaultRaycastLayers,
        float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity)
        => W.Queries.Raycast(start, end - start, (end - start).Length(), Mask(layerMask, minDepth, maxDepth), null);

    public static RaycastHit2D[] LinecastAll(Vector2 start, Vector2 end, int layerMask = DefaultRaycastLayers,
        float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity)
        => RaycastAll(start, end - start, (end - start).Length(), layerMask, minDepth, maxDepth);

    /// <summary>
    /// Argument order differs from LinecastAll because results comes before the distance in
    /// RaycastNonAlloc.
    /// </summary>
    public static int LinecastNonAlloc(Vector2 start, Vector2 end, RaycastHit2D[] results, int layerMask = DefaultRaycastLayers,
        float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity)
        => RaycastNonAlloc(start, end - start, results, (end - start).Length(), layerMask, minDepth, maxDepth);

    // ---- shape casts ----

    public static RaycastHit2D BoxCast(Vector2 origin, Vector2 size, float angle, Vector2 direction, float distance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity)
        => W.Queries.BoxCast(origin, size, angle, direction, distance, Mask(layerMask, minDepth, maxDepth), null);

    /// <summary>
    /// Collects into a fresh list and not the scratch one, so the returned array belongs to the
    /// caller alone.
    /// </summary>
    public static RaycastHit2D[] BoxCastAll(Vector2 origin, Vector2 size, float angle, Vector2 direction, float distance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity)
    {
        var list = new List<RaycastHit2D>();
        W.Queries.BoxCast(origin, size, angle, direction, distance, Mask(layerMask, minDepth, maxDepth), list);
        return list.ToArray();
    }

    /// <summary>
    /// Shares the scratch list with the ray overloads; Copy empties it before returning, so no hits
    /// carry over from one query to the next.
    /// </summary>
    public static int BoxCast(Vector2 origin, Vector2 size, float angle, Vector2 direction, ContactFilter2D filter, RaycastHit2D[] results, float distance = float.PositiveInfinity)
        => Copy(W.Queries.BoxCast(origin, size, angle, direction, distance, filter, Scratch()), results);

    public static int BoxCastNonAlloc(Vector2 origin, Vector2 size, float angle, Vector2 direction, RaycastHit2D[] results, float distance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity)
        => Copy(W.Queries.BoxCast(origin, size, angle, direction, distance, Mask(layerMask, minDepth, maxDepth), Scratch()), results);

    /// <summary>
    /// With null in place of a list, the single hit comes back as the return value; the array
    /// overloads ignore that value and read the list.
    /// </summary>
    public static RaycastHit2D CircleCast(Vector2 origin, float radius, Vector2 direction, float distance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity)
        => W.Queries.CircleCast(origin, radius, direction, distance, Mask(layerMask, minDepth, maxDepth), null);

    public static RaycastHit2D[] CircleCastAll(Vector2 origin, float radius, Vector2 direction, float distance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity)
    {
        var list = new List<RaycastHit2D>();
        W.Queries.CircleCast(origin, radius, direction, distance, Mask(layerMask, minDepth, maxDepth), list);
        return list.ToArray();
    }

    /// <summary>
    /// The filter is passed on as given, so its own layer, depth and trigger settings decide, and
    /// no default mask applies.
    /// </summary>
    public static int CircleCast(Vector2 origin, float radius, Vector2 direction, ContactFilter2D filter, RaycastHit2D[] results, float distance = float.PositiveInfinity)
        => Copy(W.Queries.CircleCast(origin, radius, direction, distance, filter, Scratch()), results);

    public static int CircleCastNonAlloc(Vector2 origin, float radius, Vector2 direction, RaycastHit2D[] results, float distance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity)
        => Copy(W.Queries.CircleCast(origin, radius, direction, distance, Mask(layerMask, minDepth, maxDepth), Scratch()), results);

    // ---- overlaps ----

    public static Collider2D? OverlapPoint(Vector2 point, int layerMask = DefaultRaycastLayers,
        float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity)
        => First(W.Queries.OverlapPoint(point, Mask(layerMask, minDepth, maxDepth), One(), null));

    /// <summary>
    /// The lambda captures the arguments, so each call allocates a closure besides the list and the
    /// array.
    /// </summary>
    public static Collider2D[] OverlapPointAll(Vector2 point, int layerMask = DefaultRaycastLayers,
        float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity)
        => All(l => W.Queries.OverlapPoint(point, Mask(layerMask, minDepth, maxDepth), null, l));

    /// <summary>
    /// The array goes straight to the query with no scratch list between, and the count returned is
    /// the query's own.
    /// </summary>
    public static int OverlapPoint(Vector2 point, ContactFilter2D filter, Collider2D[] results) => W.Queries.OverlapPoint(point, filter, results, null);

    /// <summary>
    /// The one-element array from One gives the query room for a single collider, which First then
    /// takes out. The result is null when nothing overlaps.
    /// </summary>
    public static Collider2D? OverlapCircle(Vector2 point, float radius, int layerMask = DefaultRaycastLayers,
        float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity)
        => First(W.Queries.OverlapCircle(point, radius, Mask(layerMask, minDepth, maxDepth), One(), null));

    public static Collider2D[] OverlapCircleAll(Vector2 point, float radius, int layerMask = DefaultRaycastLayers,
        float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity)
        => All(l => W.Queries.OverlapCircle(point, radius, Mask(layerMask, minDepth, maxDepth), null, l));

    public static int OverlapCircle(Vector2 point, float radius, ContactFilter2D filter, Collider2D[] results) => W.Queries.OverlapCircle(point, radius, filter, results, null);

    /// <summary>
    /// Differs from the filter overload only in building the filter from the mask and depth range.
    /// </summary>
    public static int OverlapCircleNonAlloc(Vector2 point, float radius, Collider2D[] results, int layerMask = DefaultRaycastLayers,
        float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity)
        => W.Queries.OverlapCircle(point, radius, Mask(layerMask, minDepth, maxDepth), results, null);

    public static Collider2D? OverlapBox(Vector2 point, Vector2 size, float angle, int layerMask = DefaultRaycastLayers,
        float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity)
        => First(W.Queries.OverlapBox(point, size, angle, Mask(layerMask, minDepth, maxDepth), One(), null));

    /// <summary>
    /// Returns an empty array, not null, when nothing overlaps.
    /// </summary>
    public static Collider2D[] OverlapBoxAll(Vector2 point, Vector2 size, float angle, int layerMask = DefaultRaycastLayers,
        float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity)
        => All(l => W.Queries.OverlapBox(point, size, angle, Mask(layerMask, minDepth, maxDepth), null, l));

    public static int OverlapBox(Vector2 point, Vector2 size, float angle, ContactFilter2D filter, Collider2D[] results) => W.Queries.OverlapBox(point, size, angle, filter, results, null);

    public static int OverlapBoxNonAlloc(Vector2 point, Vector2 size, float angle, Collider2D[] results, int layerMask = DefaultRaycastLayers,
        float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity)
        => W.Queries.OverlapBox(point, size, angle, Mask(layerMask, minDepth, maxDepth), results, null);

    /// <summary>Colliders overlapping the axis-aligned box with corners <paramref name="pointA"/> and <paramref name="pointB"/>.</summary>
    public static Collider2D? OverlapArea(Vector2 pointA, Vector2 pointB, int layerMask = DefaultRaycastLayers,
        float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity)
        => OverlapBox((pointA + pointB) / 2, Vector2.Abs(pointB - pointA), 0, layerMask, minDepth, maxDepth);

    /// <summary>
    /// The midpoint and the absolute difference make the order of the corners irrelevant: (3, 1)
    /// and (1, 5) give centre (2, 3) and size (2, 4).
    /// </summary>
    public static Collider2D[] OverlapAreaAll(Vector2 pointA, Vector2 pointB, int layerMask = DefaultRaycastLayers,
        float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity)
        => OverlapBoxAll((pointA + pointB) / 2, Vector2.Abs(pointB - pointA), 0, layerMask, minDepth, maxDepth);

    /// <summary>
    /// Goes through the OverlapBox overload that takes a filter, with angle 0 to keep the box
    /// aligned to the axes.
    /// </summary>
    public static int OverlapArea(Vector2 pointA, Vector2 pointB, ContactFilter2D filter, Collider2D[] results)
        => OverlapBox((pointA + pointB) / 2, Vector2.Abs(pointB - pointA), 0, filter, results);

    /// <summary>
    /// The search is done by the collider itself, not by the world's query object.
    /// </summary>
    public static int OverlapCollider(Collider2D collider, ContactFilter2D filter, Collider2D[] results) => collider.Overlap(filter, results);

    // ---- helpers ----

    [ThreadStatic] private static List<RaycastHit2D>? _scratch;
    /// <summary>
    /// Both buffers are per thread, so queries on two threads do not overwrite each other's
    /// results. They are created on first use because an initializer on a ThreadStatic field runs
    /// for one thread only.
    /// </summary>
    [ThreadStatic] private static Collider2D[]? _one;

    /// <summary>
    /// Hands out the same list on each call in a thread, so its contents must be read before the
    /// next query that uses it.
    /// </summary>
    private static List<RaycastHit2D> Scratch() => _scratch ??= new List<RaycastHit2D>();

    /// <summary>
    /// The first parameter is unused; it exists so that the query can be written as an argument and
    /// thus run before this body. The hits are then taken from the scratch list.
    /// </summary>
    private static int Copy(RaycastHit2D _, RaycastHit2D[] results)
    {
        var list = Scratch();
        int n = Math.Min(list.Count, results.Length);
        for (int i = 0; i < n; i++) results[i] = list[i];
        // Clearing drops the references held by the hits but keeps the list's capacity, so later
        // queries seldom need to allocate.
        list.Clear();
        return n;
    }

    // The single-result overlaps fill one shared slot: no closure, no array per call.
    private static Collider2D[] One() => _one ??= new Collider2D[1];

    /// <summary>
    /// As with Copy, the query is the argument and has filled the shared slot by the time this body
    /// runs.
    /// </summary>
    private static Collider2D? First(int found)
    {
        var one = One();
        // The slot is trusted only when the query reports a hit.
        var c = found > 0 ? one[0] : null;
        // Emptied so the static array does not keep a collider reachable after it is destroyed.
        one[0] = null!;
        return c;
    }

    /// <summary>
    /// Runs the query against a new list, so the result shares nothing with the per-thread buffers.
    /// </summary>
    private static Collider2D[] All(Action<List<Collider2D>> query)
    {
        var list = new List<Collider2D>();
        query(list);
        return list.ToArray();
    }
}
