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
    private long[] _values = new long[64];
    private object?[] _refs = new object?[16];
    private int _count, _refCount, _keptCount = -1, _keptRefCount;
    private bool _comparing, _differs, _unknown;

    /// <summary>Starts a walk that compares each value with the kept one as it comes (a still screen writes nothing).</summary>
    public void BeginCompare()
    {
        _comparing = true;
        _differs = _keptCount < 0;
        _count = _refCount = 0;
        _unknown = false;
    }

    /// <summary>Starts a walk that records the values to keep.</summary>
    public void BeginRecord()
    {
        _comparing = false;
        _count = _refCount = 0;
        _unknown = false;
    }

    /// <summary>An element whose inputs cannot be read: the layout is rebuilt every time.</summary>
    public void Unknown() => _unknown = true;

    public void Add(long v)
    {
        if (_comparing)
        {
            if (!_differs && (_count >= _keptCount || _values[_count] != v)) _differs = true;
            _count++;
            return;
        }
        if (_count == _values.Length) Array.Resize(ref _values, _count * 2);
        _values[_count++] = v;
    }

    public void Add(bool v) => Add(v ? 1L : 0L);
    public void Add(float v) => Add((long)BitConverter.SingleToInt32Bits(v));
    public void Add(Vector2 v) { Add(v.X); Add(v.Y); }

    public void AddRef(object? o)
    {
        if (_comparing)
        {
            if (!_differs && (_refCount >= _keptRefCount || !ReferenceEquals(_refs[_refCount], o))) _differs = true;
            _refCount++;
            return;
        }
        if (_refCount == _refs.Length) Array.Resize(ref _refs, _refCount * 2);
        _refs[_refCount++] = o;
    }

    /// <summary>After a compare walk: true when it met exactly what was kept.</summary>
    public bool MatchesKept() => !_unknown && !_differs && _count == _keptCount && _refCount == _keptRefCount;

    /// <summary>After a record walk: keeps what was written for the next compare.</summary>
    public void Keep()
    {
        _keptCount = _unknown ? -1 : _count;
        _keptRefCount = _refCount;
        if (_refs.Length > _refCount) Array.Clear(_refs, _refCount, _refs.Length - _refCount); // drop older references
    }
}
