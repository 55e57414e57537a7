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

    private enum Op { Append, Join, Insert, Prepend, AppendInterval, PrependInterval, AppendCallback, InsertCallback }

    // What was asked, in order: the layout is worked out again from it whenever a length changes (a
    // speed-based leg learns its length only when the sequence starts and it can read where it begins).
    private readonly record struct Step(Op Op, Tween? Tween, double Time, Action? Callback);

    private readonly List<Step> _steps = new();
    private readonly List<Entry> _entries = new();
    private double _length;
    private double _lastAppendStart;
    private double _head; // eased place on the timeline last shown
    private bool _fresh = true; // at the start, not yet moved on: callbacks at time 0 are still due

    internal Sequence() : base(0f)
    {
        Ease = Ease.Linear;
    }

    /// <summary>Seconds of one cycle of the timeline (with speed-based legs, known once the sequence starts).</summary>
    public double Length => _length;

    internal override bool IsUnmeasured
    {
        get
        {
            if (HasStarted) return false;
            foreach (var e in _entries) if (e.Tween is { IsUnmeasured: true }) return true;
            return false;
        }
    }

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
        // A nested sequence with speed-based legs must know its length to be laid out in this one.
        if (t is Sequence { IsUnmeasured: true }) t.EnsureSetUp();
        // A sequence of bodies' moves runs with the physics step, as its legs would on their own.
        if (t.UpdateType == UpdateType.Fixed) UpdateType = UpdateType.Fixed;
        t.DetachFromManager();
        t.Parent = this;
        t.ResetPlayHeadForParent();
        return true;
    }

    private Sequence Add(Op op, Tween? t, double time = 0, Action? callback = null)
    {
        _steps.Add(new Step(op, t, time, callback));
        Layout();
        return this;
    }

    /// <summary>Adds a tween at the end of the timeline.</summary>
    public Sequence Append(Tween t) => !CanEdit("a tween") || !Adopt(t) ? this : Add(Op.Append, t);

    /// <summary>Adds a tween starting with the one appended (or inserted) last.</summary>
    public Sequence Join(Tween t) => !CanEdit("a tween") || !Adopt(t) ? this : Add(Op.Join, t);

    /// <summary>Adds a tween at a time of the timeline.</summary>
    public Sequence Insert(double time, Tween t) => !CanEdit("a tween") || !Adopt(t) ? this : Add(Op.Insert, t, Math.Max(0, time));

    /// <summary>Adds a tween at the start, pushing everything else later by its length.</summary>
    public Sequence Prepend(Tween t) => !CanEdit("a tween") || !Adopt(t) ? this : Add(Op.Prepend, t);

    public Sequence AppendInterval(double seconds) => !CanEdit("an interval") ? this : Add(Op.AppendInterval, null, Math.Max(0, seconds));

    public Sequence PrependInterval(double seconds) => !CanEdit("an interval") ? this : Add(Op.PrependInterval, null, Math.Max(0, seconds));

    public Sequence AppendCallback(Action callback)
    {
        if (!CanEdit("a callback")) return this;
        ArgumentNullException.ThrowIfNull(callback);
        return Add(Op.AppendCallback, null, 0, callback);
    }

    public Sequence PrependCallback(Action callback) => InsertCallback(0, callback);

    /// <summary>Runs <paramref name="callback"/> whenever the play head passes <paramref name="time"/>, in either direction.</summary>
    public Sequence InsertCallback(double time, Action callback)
    {
        if (!CanEdit("a callback")) return this;
        ArgumentNullException.ThrowIfNull(callback);
        return Add(Op.InsertCallback, null, Math.Max(0, time), callback);
    }

    /// <summary>Places every child from the steps asked for, with the lengths known now.</summary>
    private void Layout()
    {
        _entries.Clear();
        _length = 0;
        _lastAppendStart = 0;
        foreach (var s in _steps)
        {
            switch (s.Op)
            {
                case Op.Append: _lastAppendStart = _length; Place(s.Tween!, _length); break;
                case Op.Join: Place(s.Tween!, _lastAppendStart); break;
                case Op.Insert: _lastAppendStart = s.Time; Place(s.Tween!, s.Time); break;
                case Op.Prepend:
                    Shift(s.Tween!.SpanInParent);
                    _entries.Insert(0, new Entry(s.Tween, 0, null));
                    _lastAppendStart = 0;
                    break;
                case Op.AppendInterval: _length += s.Time; break;
                case Op.PrependInterval: Shift(s.Time); break;
                case Op.AppendCallback: _entries.Add(new Entry(null, _length, s.Callback)); break;
                case Op.InsertCallback:
                    _entries.Add(new Entry(null, s.Time, s.Callback));
                    _length = Math.Max(_length, s.Time);
                    break;
            }
        }
        SetCycleDuration(_length);
    }

    private void Place(Tween t, double start)
    {
        _entries.Add(new Entry(t, start, null));
        _length = Math.Max(_length, start + t.SpanInParent);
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
    }

    /// <summary>
    /// On the first start, speed-based legs learn their lengths from where they will begin: the children
    /// before each are shown where they stand at its start (quietly), so the leg reads the value the leg
    /// before it leaves; then everything is put back at the start and laid out with the real lengths.
    /// </summary>
    protected override void SetUp()
    {
        bool any = false;
        foreach (var e in _entries) any |= e.Tween is { IsUnmeasured: true };
        if (!any) return;
        BeginQuiet();
        try
        {
            for (int guard = 0; guard <= _entries.Count; guard++)
            {
                Tween? leg = null;
                double at = double.MaxValue;
                foreach (var e in _entries)
                    if (e.Tween is { IsUnmeasured: true } t && e.Start + t.Delay < at) { leg = t; at = e.Start + t.Delay; }
                if (leg is null) break;
                foreach (var e in _entries)
                {
                    if (e.Tween is not { } t || ReferenceEquals(t, leg) || t.IsUnmeasured) continue;
                    double local = at - e.Start - t.Delay;
                    if (local < 0 && !t.HasStarted) continue;
                    t.MoveTo(Math.Clamp(local, 0, t.FullDuration), jump: true);
                }
                leg.EnsureSetUp();
                Layout();
            }
            // Back to the start, the latest child first so the earliest one's start is what shows.
            for (int i = _entries.Count - 1; i >= 0; i--)
                if (_entries[i].Tween is { HasStarted: true } t) t.MoveTo(0, jump: true);
        }
        finally { EndQuiet(); }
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
        // A yoyo turning at its start: the play head arrived at 0 and runs on from there, it does not pass 0 again.
        if (jump && EnteringCycle && head == from) _fresh = false;
        else _fresh = jump ? head <= 0 : head <= 0 && head < from;
    }

    private void Show(in Entry e, double from, double head, bool forwards, bool jump, bool fresh)
    {
        if (!IsActive) return;
        if (e.Callback is not null)
        {
            // A jump passes callbacks silently, unless it completes the sequence (a delayed call completed runs).
            if (jump && !JumpRunsCallbacks) return;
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
        t.MoveTo(at, jump, JumpRunsCallbacks);
    }
}
