namespace Bladebound.Engine;

/// <summary>A tween of one value from a start to an end (as opposed to a <see cref="Sequence"/>).</summary>
public abstract class Tweener : Tween
{
    protected Tweener(float duration) : base(duration) { }

    /// <summary>The end is an offset from the start rather than a place.</summary>
    public bool IsRelative { get; internal set; }

    /// <summary>The duration given was a speed in units per second; the duration follows from the distance at start.</summary>
    public bool IsSpeedBased { get; internal set; }

    internal override bool IsUnmeasured => IsSpeedBased && !HasStarted;

    /// <summary>Turns the tween around: it runs from the given end to the value the target has now, which it shows at once.</summary>
    internal abstract void MakeFrom(bool relative);
}

/// <summary>Tweens any value reached through a getter and a setter.</summary>
internal sealed class ValueTweener<T, TOps> : Tweener where TOps : struct, ITweenValueOps<T>
{
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;
    private readonly T _endGiven;
    private T _start, _end, _change;
    private bool _fromApplied;

    public ValueTweener(Func<T> getter, Action<T> setter, T end, float duration) : base(duration)
    {
        _getter = getter;
        _setter = setter;
        _endGiven = end;
        _start = _end = _change = end;
    }

    internal override void MakeFrom(bool relative)
    {
        if (HasStarted) { Log.Warning("From() must be set before the tween starts; ignored."); return; }
        var now = _getter();
        _start = relative ? TOps.Add(now, _endGiven) : _endGiven;
        _end = now;
        _fromApplied = true;
        _setter(_start);
    }

    protected override void SetUp()
    {
        if (!_fromApplied)
        {
            _start = _getter();
            _end = IsRelative ? TOps.Add(_start, _endGiven) : _endGiven;
        }
        _change = TOps.Subtract(_end, _start);
        if (IsSpeedBased)
        {
            float speed = (float)CycleDuration;
            SetCycleDuration(speed > 0 ? TOps.Distance(_start, _end) / speed : 0);
        }
    }

    protected override void Render(long loop, double local, bool jump)
    {
        double f = Fraction(local);
        if (IsMirrored(loop)) f = 1 - f;
        var v = TOps.Lerp(_start, _end, EaseAt((float)f));
        if (LoopType == LoopType.Incremental && loop > 0) v = TOps.Add(v, TOps.Scale(_change, loop));
        _setter(v);
    }
}
