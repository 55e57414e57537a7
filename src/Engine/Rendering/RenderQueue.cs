namespace Bladebound.Engine;

/// <summary>
/// The drawable renderers of the registry in draw order, kept from frame to frame in reused buffers.
/// Each frame one pass over the kept entries refreshes their keys and drops those that left; the entries
/// whose key moved and the renderers that joined are sorted on their own and merged back into the rest,
/// which stayed in order. A still scene costs that one pass over cached keys; a renderer joining or
/// leaving costs no more than one moving. The same pass notes what the cameras need (layer, bounds, in
/// some view or not), so each renderer is visited once per frame.
/// </summary>
internal sealed class RenderQueue
{
    internal struct Entry
    {
        public RenderSorter.Key Key;
        public Renderer Renderer;
        public int LayerBit;
        /// <summary>World bounds (only asked for when some camera draws the layer).</summary>
        public Bounds Bounds;
        // What the kept bounds were worked out from, for renderers whose bounds follow their pose.
        private Transform? _boundsTransform;
        private int _poseVersion, _boundsVersion;
        /// <summary>In some camera's view this frame.</summary>
        public bool Seen;
        /// <summary>Seen differs from what the renderer was told last.</summary>
        public bool VisibilityChanged;
        /// <summary>
        /// The renderer's transform and the top of its hierarchy at the last full look, and whether everything kept
        /// here follows from the marks of that transform's subtree and of its ancestors' own poses (see
        /// <see cref="Transform.TouchSubtree"/>): then, while none of them is marked, the renderer is not looked at
        /// again and only the cameras' views are checked against the kept bounds.
        /// </summary>
        private Transform? _self, _root;
        private bool _sleeps;

        /// <summary>Nothing this entry keeps can have changed since the epoch <paramref name="since"/> began.</summary>
        public readonly bool StillSince(int since)
        {
            if (!_sleeps) return false;
            // An unmarked root answers for everything below it without a look at the renderer's own transform.
            if (_root!.SubtreeTouched < since) return true;
            // A level keeps everything under one root that something below moves every frame: then the renderer's
            // own subtree, and its ancestors' own poses, tell whether anything it depends on changed.
            if (_self!.SubtreeTouched >= since) return false;
            for (var t = _self.RawParent; t is not null; t = t.RawParent)
                if (t.PoseTouched >= since) return false;
            return true;
        }

        /// <summary>For a still entry: this frame's visibility from the kept layer and bounds.</summary>
        public void SeeStill(CameraViews views)
        {
            bool was = Seen;
            Seen = views.Sees(Bounds, LayerBit);
            VisibilityChanged = Seen != was;
        }

        public Entry(Renderer r, in RenderSorter.Key key, CameraViews views)
        {
            Key = key;
            Renderer = r;
            Refresh(views);
        }

        /// <summary>
        /// The layer, bounds and visibility of this frame (the key is the caller's). Bounds that follow the pose are
        /// kept while the pose and the renderer's own extent hold, so a still renderer is not asked again: this pass
        /// runs over every renderer, seen or not, and each renderer asked is memory the frame has to fetch.
        /// </summary>
        public void Refresh(CameraViews views)
        {
            var r = Renderer;
            var go = r.RawGameObject!;
            LayerBit = 1 << go.layer;
            bool boundsFollowPose = false;
            if (!views.AnyDraws(LayerBit)) Seen = false;
            else
            {
                var t = go.RawTransform;
                boundsFollowPose = r.BoundsFollowPose;
                if (!r.BoundsFollowPose || !ReferenceEquals(_boundsTransform, t) || _poseVersion != t.Version || _boundsVersion != r.BoundsVersion)
                {
                    Bounds = r.bounds;
                    _boundsTransform = r.BoundsFollowPose ? t : null;
                    _poseVersion = t.Version;
                    _boundsVersion = r.BoundsVersion;
                }
                Seen = views.Sees(Bounds, LayerBit);
            }
            VisibilityChanged = Seen != r.isVisible;
            // Bounds worked out from this pose (its layer is drawn, they follow the pose), a key of its own (a
            // group's changes are not marked on this renderer's transform) and what it was told matching what it
            // is: then an unmarked transform under unmoved ancestors means a still entry.
            _sleeps = boundsFollowPose && Key.Group == 0 && !VisibilityChanged;
            if (_sleeps)
            {
                var root = _self = go.RawTransform;
                while (root.RawParent is { } p) root = p;
                _root = root;
            }
            else _self = _root = null;
        }

    }

    private static readonly Comparison<Entry> ByKey = static (a, b) => a.Key.CompareTo(b.Key);

    private Entry[] _items = [];
    private Entry[] _moved = [];
    private int _count;
    private int _since = int.MinValue, _sortingStamp;
    // Registered renderers that could not be drawn when they joined (not active and enabled yet); asked again each frame.
    private readonly List<Renderer> _waiting = new();

    /// <summary>The drawable renderers with their keys, back to front (valid until the next refresh).</summary>
    public ReadOnlySpan<Entry> Items => _items.AsSpan(0, _count);

    /// <summary>How many entries went through a sort in the last refresh (those that moved or joined).</summary>
    public int LastSortedCount { get; private set; }

    /// <summary>Brings the order up to date with the registry and every renderer's current key.</summary>
    public void Refresh(RenderRegistry registry, CameraViews views)
    {
        int kept = 0, moved = 0;
        var items = _items;
        // Changes from here on are marked with the new epoch; an entry still since the last refresh began is
        // left as it was, only seen again through this frame's views.
        int since = _since;
        _since = Transform.AdvancePoseEpoch();
        if (SortingChanges.Stamp != _sortingStamp) { _sortingStamp = SortingChanges.Stamp; since = int.MinValue; }
        for (int i = 0; i < _count; i++)
        {
            ref var e = ref items[i];
            if (e.StillSince(since))
            {
                e.SeeStill(views);
                if (kept != i) items[kept] = e;
                kept++;
                continue;
            }
            var r = e.Renderer;
            // A renderer leaves the registry in its disable (deactivated, disabled or destroyed); that is all
            // this pass needs to ask, as this is the per-frame cost of every renderer, seen or not.
            if (!r.InRegistry)
            {
                r.InQueue = false;
                continue;
            }
            ref readonly var key = ref RenderSorter.CachedKey(r);
            // Enabled again since the last frame: a new sequence, so it now loses ties it used to win.
            if (key.SamePlaceAs(e.Key) && e.Key.Sequence == r.EnableSequence)
            {
                e.Refresh(views);
                if (kept != i) items[kept] = e;
                kept++;
            }
            else Add(ref moved, new Entry(r, key with { Sequence = r.EnableSequence }, views));
        }

        for (int i = _waiting.Count - 1; i >= 0; i--)
        {
            var r = _waiting[i];
            if (!r.InRegistry || !r.IsAlive || r.InQueue) { _waiting.RemoveAt(i); continue; }
            if (!Drawable(r)) continue;
            _waiting.RemoveAt(i);
            Join(r, ref moved, views);
        }
        var joined = registry.TakeJoined();
        foreach (var r in joined)
        {
            if (r.InQueue || !r.InRegistry || !r.IsAlive) continue;
            if (!Drawable(r)) { if (!_waiting.Contains(r)) _waiting.Add(r); continue; }
            Join(r, ref moved, views);
        }
        joined.Clear();

        int before = _count;
        LastSortedCount = moved;
        if (moved == 0)
        {
            _count = kept;
            if (before > _count) _items.AsSpan(_count, before - _count).Clear(); // drop the references
            return;
        }
        var movedSpan = _moved.AsSpan(0, moved);
        movedSpan.Sort(ByKey);
        // Merged in place from the back: only what lies after the first place something goes in is moved,
        // so one renderer joining near the front of the list costs little more than one near its end.
        _count = kept + moved;
        Grow(ref _items, _count);
        int a = kept - 1, b = moved - 1, o = _count - 1;
        while (b >= 0)
            _items[o--] = a >= 0 && _items[a].Key.CompareTo(_moved[b].Key) > 0 ? _items[a--] : _moved[b--];
        movedSpan.Clear(); // drop the references
        if (before > _count) _items.AsSpan(_count, before - _count).Clear();
    }

    private void Join(Renderer r, ref int moved, CameraViews views)
    {
        r.InQueue = true;
        Add(ref moved, new Entry(r, RenderSorter.CachedKey(r) with { Sequence = r.EnableSequence }, views));
    }

    private void Add(ref int moved, in Entry e)
    {
        Grow(ref _moved, moved + 1);
        _moved[moved++] = e;
    }

    private static bool Drawable(Renderer r) => r.IsAlive && r.InRegistry && r.isActiveAndEnabled;

    private static void Grow(ref Entry[] buffer, int needed)
    {
        if (buffer.Length >= needed) return;
        Array.Resize(ref buffer, Math.Max(needed, Math.Max(16, buffer.Length * 2)));
    }
}
