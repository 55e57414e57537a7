namespace Bladebound.Engine;

/// <summary>
/// The drawable renderers of the registry in draw order, kept from frame to frame in reused buffers.
/// When the registry is unchanged only renderers whose sort key moved are re-sorted and merged back,
/// so a still scene costs one pass over cached keys and a busy one little more. The same pass notes
/// what the cameras need (layer, in view or not), so each renderer is visited once per frame.
/// </summary>
internal sealed class RenderQueue
{
    internal struct Entry
    {
        public RenderSorter.Key Key;
        public Renderer Renderer;
        public int LayerBit;
        /// <summary>In some camera's view this frame.</summary>
        public bool Seen;
        /// <summary>Seen differs from what the renderer was told last.</summary>
        public bool VisibilityChanged;

        public Entry(Renderer r, RenderSorter.Key key, CameraViews views)
        {
            Key = key;
            Renderer = r;
            LayerBit = 1 << r.gameObject.layer;
            Seen = views.Sees(r, LayerBit);
            VisibilityChanged = Seen != r.isVisible;
        }
    }

    private static readonly Comparison<Entry> ByKey = static (a, b) => a.Key.CompareTo(b.Key);

    private Entry[] _items = [];
    private Entry[] _spare = [];
    private Entry[] _moved = [];
    private int _count;
    private int _registryVersion = -1;
    private bool _skippedAny; // a registered renderer not drawable at the last rebuild may become so quietly

    /// <summary>The drawable renderers with their keys, back to front (valid until the next refresh).</summary>
    public ReadOnlySpan<Entry> Items => _items.AsSpan(0, _count);

    /// <summary>Brings the order up to date with the registry and every renderer's current key.</summary>
    public void Refresh(RenderRegistry registry, CameraViews views)
    {
        if (registry.Version != _registryVersion || _skippedAny || !RefreshKeys(views)) Rebuild(registry, views);
    }

    private void Rebuild(RenderRegistry registry, CameraViews views)
    {
        var all = registry.Renderers;
        Grow(ref _items, all.Count);
        int before = _count;
        _count = 0;
        _skippedAny = false;
        for (int i = 0; i < all.Count; i++)
        {
            var r = all[i];
            if (!Drawable(r)) { _skippedAny = true; continue; }
            _items[_count] = new Entry(r, RenderSorter.CachedKeyOf(r, _count), views);
            _count++;
        }
        if (before > _count) _items.AsSpan(_count, before - _count).Clear(); // drop the references
        _items.AsSpan(0, _count).Sort(ByKey);
        _registryVersion = registry.Version;
    }

    /// <summary>
    /// Updates the keys in place; the entries that moved are sorted on their own and merged with the rest,
    /// which stayed in order. False when a listed renderer is no longer drawable (the caller rebuilds).
    /// </summary>
    private bool RefreshKeys(CameraViews views)
    {
        int kept = 0, moved = 0;
        for (int i = 0; i < _count; i++)
        {
            var r = _items[i].Renderer;
            if (!Drawable(r)) return false;
            var key = RenderSorter.CachedKeyOf(r, _items[i].Key.Sequence);
            bool samePlace = key.SamePlaceAs(_items[i].Key);
            var e = new Entry(r, key, views);
            if (samePlace) { _items[kept++] = e; continue; }
            Grow(ref _moved, moved + 1);
            _moved[moved++] = e;
        }
        if (moved == 0) return true;

        var movedSpan = _moved.AsSpan(0, moved);
        movedSpan.Sort(ByKey);
        Grow(ref _spare, _count);
        int a = 0, b = 0, o = 0;
        while (a < kept && b < moved)
            _spare[o++] = _items[a].Key.CompareTo(_moved[b].Key) <= 0 ? _items[a++] : _moved[b++];
        while (a < kept) _spare[o++] = _items[a++];
        while (b < moved) _spare[o++] = _moved[b++];
        movedSpan.Clear(); // drop the references
        (_items, _spare) = (_spare, _items);
        _spare.AsSpan(0, _count).Clear();
        return true;
    }

    private static bool Drawable(Renderer r) => r.IsAlive && r.isActiveAndEnabled;

    private static void Grow(ref Entry[] buffer, int needed)
    {
        if (buffer.Length >= needed) return;
        Array.Resize(ref buffer, Math.Max(needed, Math.Max(16, buffer.Length * 2)));
    }
}
