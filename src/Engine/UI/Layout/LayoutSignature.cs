namespace Bladebound.Engine;

/// <summary>What a layout element or controller reads when laying out, written into a layout root's signature.</summary>
internal interface ILayoutInputs
{
    void AddLayoutInputs(LayoutSignature signature);
}

/// <summary>
/// Everything a layout root's layout was worked out from, as it stood after the last rebuild: every object of
/// the subtree (identity, active, components changed), every rect (anchors, pivot, size, place), and what each
/// element and controller reads (a text's string and font size, a group's spacing). When the same walk finds
/// the same values the layout would come out the same, so it is not rebuilt. Values are compared exactly
/// (references by identity), not hashed; the buffers are kept, so a check allocates nothing.
/// </summary>
internal sealed class LayoutSignature
{
    private long[] _values = new long[64], _previous = new long[64];
    private object?[] _refs = new object?[16], _previousRefs = new object?[16];
    private int _count, _refCount, _previousCount = -1, _previousRefCount;
    private bool _unknown;

    public void Begin()
    {
        _count = _refCount = 0;
        _unknown = false;
    }

    /// <summary>An element whose inputs cannot be read: the layout is rebuilt every time.</summary>
    public void Unknown() => _unknown = true;

    public void Add(long v)
    {
        if (_count == _values.Length) Array.Resize(ref _values, _count * 2);
        _values[_count++] = v;
    }

    public void Add(bool v) => Add(v ? 1L : 0L);
    public void Add(float v) => Add((long)BitConverter.SingleToInt32Bits(v));
    public void Add(Vector2 v) { Add(v.X); Add(v.Y); }

    public void AddRef(object? o)
    {
        if (_refCount == _refs.Length) Array.Resize(ref _refs, _refCount * 2);
        _refs[_refCount++] = o;
    }

    /// <summary>True when what was just written is what was kept last time.</summary>
    public bool MatchesKept()
    {
        if (_unknown || _count != _previousCount || _refCount != _previousRefCount) return false;
        if (!_values.AsSpan(0, _count).SequenceEqual(_previous.AsSpan(0, _count))) return false;
        for (int i = 0; i < _refCount; i++)
            if (!ReferenceEquals(_refs[i], _previousRefs[i])) return false;
        return true;
    }

    /// <summary>Keeps what was just written for the next check.</summary>
    public void Keep()
    {
        (_values, _previous) = (_previous, _values);
        (_refs, _previousRefs) = (_previousRefs, _refs);
        _previousCount = _unknown ? -1 : _count;
        _previousRefCount = _refCount;
        if (_values.Length < _previous.Length) _values = new long[_previous.Length];
        if (_refs.Length < _previousRefs.Length) _refs = new object?[_previousRefs.Length];
        Array.Clear(_refs); // drop the references of two checks ago
    }
}
