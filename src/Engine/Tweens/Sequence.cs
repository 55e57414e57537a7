namespace Bladebound.Engine;

/// <summary>
/// A timeline of tweens, intervals and callbacks played as one tween. Children are shown in the
/// order the play head moves: forwards in the order they were added, backwards in reverse, so the
/// latest child touching a value wins; a child whose place does not change is left alone.
/// Callbacks run after the tweens of the same frame have been shown.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly struct Entry(Tween? tween, double start, Action? callback)
    {
        public readonly Tween? Tween = tween;
        public readonly double Start = start;
        public readonly Action? Callback = callback;
    }

    private readonly List<Entry> _entries = new();
    private double _length;
    private double _lastAppendStart;
    private double _head; // eased place on the timeline last shown
    private bool _fresh = true; // at the start, not yet moved on: callbacks at time 0 are still due

    internal Sequence() : base(0f)
    {
        Ease = Ease.Linear;
    }

    /// <summary>Seconds of one cycle of the timeline.</summary>
    public double Length => _length;

    private bool CanEdit(string what)
    {
        if (!IsActive) return false;
        if (!HasStarted) return true;
        Log.Warning($"A sequence cannot take {what} once it has started; ignored.");
        return false;
    }

    private bool Adopt(Tween t)
    {
        if (!t.IsActive) { Log.Warning("A killed tween cannot join a sequence."); return false; }
        if (t.Parent is not null) { Log.Warning("A tween can belong to one sequence only."); return false; }
        if (ReferenceEquals(t, this)) { Log.Warning("A sequence cannot contain itself."); return false; }
        if (t.Loops < 0)
        {
            Log.Warning("An endless tween inside a sequence would never end; it plays once.");
            t.Loops = 1;
        }
        if (t is Tweener { IsSpeedBased: true }) t.EnsureSetUp(); // its length must be known to lay it out
        t.DetachFromManager();
        t.Parent = this;
        t.ResetPlayHeadForParent();
        return true;
    }

    private void Place(Tween t, double start)
    {
        _entries.Add(new Entry(t, start, null));
        _length = Math.Max(_length, start + t.SpanInParent);
        SetCycleDuration(_length);
    }

    /// <summary>Adds a tween at the end of the timeline.</summary>
    public Sequence Append(Tween t)
    {
        if (!CanEdit("a tween") || !Adopt(t)) return this;
        _lastAppendStart = _length;
        Place(t, _length);
        return this;
    }

    /// <summary>Adds a tween starting with the one appended (or inserted) last.</summary>
    public Sequence Join(Tween t)
    {
        if (!CanEdit("a tween") || !Adopt(t)) return this;
        Place(t, _lastAppendStart);
        return this;
    }

    /// <summary>Adds a tween at a time of the timeline.</summary>
    public Sequence Insert(double time, Tween t)
    {
        if (!CanEdit("a tween") || !Adopt(t)) return this;
        time = Math.Max(0, time);
        _lastAppendStart = time;
        Place(t, time);
        return this;
    }

    /// <summary>Adds a tween at the start, pushing everything else later by its length.</summary>
    public Sequence Prepend(Tween t)
    {
        if (!CanEdit("a tween") || !Adopt(t)) return this;
        Shift(t.SpanInParent);
        _entries.Insert(0, new Entry(t, 0, null));
        _lastAppendStart = 0;
        return this;
    }

    public Sequence AppendInterval(double seconds)
    {
        if (!CanEdit("an interval")) return this;
        _length += Math.Max(0, seconds);
        SetCycleDuration(_length);
        return this;
    }

    public Sequence PrependInterval(double seconds)
    {
        if (!CanEdit("an interval")) return this;
        Shift(Math.Max(0, seconds));
        return this;
    }

    public Sequence AppendCallback(Action callback) => InsertCallback(_length, callback);

    public Sequence PrependCallback(Action callback) => InsertCallback(0, callback);

    /// <summary>Runs <paramref name="callback"/> whenever the play head passes <paramref name="time"/>, in either direction.</summary>
    public Sequence InsertCallback(double time, Action callback)
    {
        if (!CanEdit("a callback")) return this;
        ArgumentNullException.ThrowIfNull(callback);
        time = Math.Max(0, time);
        _entries.Add(new Entry(null, time, callback));
        if (time > _length) { _length = time; SetCycleDuration(_length); }
        return this;
    }

    private void Shift(double by)
    {
        for (int i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            _entries[i] = new Entry(e.Tween, e.Start + by, e.Callback);
        }
        _lastAppendStart += by;
        _length += by;
        SetCycleDuration(_length);
    }

    protected override void Render(long loop, double local, bool jump)
    {
        double f = Fraction(local);
        if (IsMirrored(loop)) f = 1 - f;
        // A linear timeline keeps the exact double place (no round trip through a float ease).
        double head = Ease == Ease.Linear && CustomEase is null ? _length * f : _length * EaseAt((float)f);
        if (Ease == Ease.Linear && CustomEase is null) head = IsMirrored(loop) ? _length - local : local;
        double from = _head;
        _head = head;
        bool fresh = _fresh;
        // Tweens first, then the callbacks passed, so a callback sees every value at the new place.
        for (int pass = 0; pass < 2; pass++)
        {
            bool callbacks = pass == 1;
            if (head >= from)
            {
                for (int i = 0; i < _entries.Count; i++)
                    if ((_entries[i].Callback is not null) == callbacks) Show(_entries[i], from, head, forwards: true, jump, fresh);
            }
            else
            {
                for (int i = _entries.Count - 1; i >= 0; i--)
                    if ((_entries[i].Callback is not null) == callbacks) Show(_entries[i], from, head, forwards: false, jump, fresh);
            }
        }
        _fresh = jump ? head <= 0 : head <= 0 && head < from;
    }

    private void Show(in Entry e, double from, double head, bool forwards, bool jump, bool fresh)
    {
        if (!IsActive) return;
        if (e.Callback is not null)
        {
            if (jump) return;
            bool crossed = forwards
                ? (e.Start > from || (e.Start == 0 && fresh)) && e.Start <= head
                : e.Start < from && e.Start >= head;
            if (crossed) Fire(e.Callback);
            return;
        }
        var t = e.Tween!;
        if (!t.IsActive || t.TargetIsDead) return;
        double at = head - e.Start - t.Delay;
        if (at < 0 && !t.HasStarted) return;
        at = Math.Clamp(at, 0, t.FullDuration);
        if (t.HasStarted && t.Elapsed() == at) return;
        t.MoveTo(at, jump);
    }
}
