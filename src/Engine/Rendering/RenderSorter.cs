namespace Bladebound.Engine;

/// <summary>
/// Orders renderers for drawing: by sorting layer, then order in layer; a sorting group stands in for all
/// renderers below it, which then sort among themselves; ties go to the farther object (larger z), then
/// to the one enabled first.
/// </summary>
public static class RenderSorter
{
    public readonly record struct Key(int Layer, int Order, float Depth, int Group, int InnerLayer, int InnerOrder, float InnerDepth, int Sequence)
        : IComparable<Key>
    {
        public int CompareTo(Key o)
        {
            int c = Layer.CompareTo(o.Layer); if (c != 0) return c;
            c = Order.CompareTo(o.Order); if (c != 0) return c;
            c = o.Depth.CompareTo(Depth); if (c != 0) return c;
            c = Group.CompareTo(o.Group); if (c != 0) return c;
            c = InnerLayer.CompareTo(o.InnerLayer); if (c != 0) return c;
            c = InnerOrder.CompareTo(o.InnerOrder); if (c != 0) return c;
            c = o.InnerDepth.CompareTo(InnerDepth); if (c != 0) return c;
            return Sequence.CompareTo(o.Sequence);
        }

        /// <summary>Same place in the order apart from the tie-break by enable order.</summary>
        internal bool SamePlaceAs(in Key o)
            => Layer == o.Layer && Order == o.Order && Depth.Equals(o.Depth) && Group == o.Group
               && InnerLayer == o.InnerLayer && InnerOrder == o.InnerOrder && InnerDepth.Equals(o.InnerDepth);
    }

    /// <summary>The key worked out from scratch (no cache).</summary>
    public static Key KeyOf(Renderer r, int sequence) => KeyOf(r, sequence, out _);

    private static Key KeyOf(Renderer r, int sequence, out SortingGroup? g)
    {
        float z = r.transform.position.Z;
        g = SortingGroup.Of(r);
        if (g is null) return new Key(r.sortingLayerID, r.sortingOrder, z, 0, 0, 0, 0, sequence);
        return new Key(g.sortingLayerID, g.sortingOrder, g.transform.position.Z, g.InstanceId, r.sortingLayerID, r.sortingOrder, z, sequence);
    }

    /// <summary>
    /// The key, from the renderer's cache while nothing it depends on has changed: its own layer and order,
    /// its transform's pose (which also moves with every ancestor and every change of parent), and the
    /// sorting setup (layer table, groups enabled, disabled or re-ordered).
    /// </summary>
    internal static Key CachedKeyOf(Renderer r, int sequence) => CachedKey(r) with { Sequence = sequence };

    /// <summary>The cached key itself (its sequence is whatever it was worked out with), read in place.</summary>
    internal static ref readonly Key CachedKey(Renderer r)
    {
        ref var c = ref r.SortCache;
        var t = r.RawGameObject!.RawTransform;
        if (!c.Matches(r, t)) c.Store(r, t, KeyOf(r, 0, out var group), group);
        return ref c.Key;
    }

    /// <summary>Sorts a list in place; ties in everything else keep the list's order. For one-off sorts.</summary>
    public static void Sort(List<Renderer> renderers)
    {
        var keyed = new List<(Key key, Renderer r)>(renderers.Count);
        for (int i = 0; i < renderers.Count; i++) keyed.Add((KeyOf(renderers[i], i), renderers[i]));
        keyed.Sort(static (a, b) => a.key.CompareTo(b.key));
        for (int i = 0; i < keyed.Count; i++) renderers[i] = keyed[i].r;
    }
}

/// <summary>
/// Bumped whenever something that can move renderers in the draw order changes outside their own
/// fields and transforms: the sorting layer table, or a sorting group enabled, disabled or re-ordered.
/// </summary>
internal static class SortingChanges
{
    public static int Stamp { get; private set; } = 1;

    public static void Bump() => Stamp++;
}

/// <summary>A renderer's last sort key and what it was worked out from.</summary>
internal struct SortKeyCache
{
    public RenderSorter.Key Key;
    private Transform? _transform;
    private int _transformVersion;
    private int _stamp; // 0 = never worked out (a fresh or cloned renderer)
    private string? _layerName;
    private int _order;
    private SortingGroup? _group;

    public readonly bool Matches(Renderer r, Transform t)
        => _stamp == SortingChanges.Stamp
           && ReferenceEquals(_transform, t) && _transformVersion == t.Version
           && ReferenceEquals(_layerName, r.sortingLayerName) && _order == r.sortingOrder
           // A group destroyed this frame leaves at the end of it but no longer counts now.
           && (_group is null || !_group.PendingRemoval);

    public void Store(Renderer r, Transform t, RenderSorter.Key key, SortingGroup? group)
    {
        Key = key;
        _transform = t;
        _transformVersion = t.Version;
        _stamp = SortingChanges.Stamp;
        _layerName = r.sortingLayerName;
        _order = r.sortingOrder;
        _group = group;
    }
}
