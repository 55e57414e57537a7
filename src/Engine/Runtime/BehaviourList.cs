namespace Bladebound.Engine;

/// <summary>
/// The behaviours that take one per-frame callback. Removal leaves a hole that is closed after the pass,
/// so behaviours may enable, disable and destroy each other while the list is being walked.
/// </summary>
internal sealed class BehaviourList(Func<Behaviour, int> getSlot, Action<Behaviour, int> setSlot)
{
    private Behaviour?[] _items = new Behaviour?[64];
    private int _count;
    private int _holes;

    public int Count => _count;

    public void Add(Behaviour b)
    {
        if (getSlot(b) >= 0) return;
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        setSlot(b, _count);
        _items[_count++] = b;
    }

    public void Remove(Behaviour b)
    {
        int slot = getSlot(b);
        if (slot < 0) return;
        _items[slot] = null;
        // The list may have grown since the pass began: the pass walks the array it started with.
        if (_passItems is { } walked && !ReferenceEquals(walked, _items) && slot < walked.Length) walked[slot] = null;
        setSlot(b, -1);
        _holes++;
    }

    private Behaviour?[]? _passItems;

    /// <summary>Starts a walk: the items present now; those added during it wait for the next pass.</summary>
    public Behaviour?[] BeginPass() => _passItems = _items;

    /// <summary>Ends the walk and closes the holes it left.</summary>
    public void EndPass()
    {
        _passItems = null;
        Compact();
    }

    private void Compact()
    {
        if (_holes == 0) return;
        int w = 0;
        for (int r = 0; r < _count; r++)
        {
            var b = _items[r];
            if (b is null) continue;
            _items[w] = b;
            setSlot(b, w);
            w++;
        }
        Array.Clear(_items, w, _count - w);
        _count = w;
        _holes = 0;
    }
}
