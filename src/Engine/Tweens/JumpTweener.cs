namespace Bladebound.Engine;

/// <summary>
/// A move to an end point with <c>jumps</c> hops on the way: the ground line runs from the start to the
/// end, and each hop rises <c>power</c> above it in a parabola, peaking half-way through the hop.
/// </summary>
internal sealed class JumpTweener : Tweener
{
    private readonly Func<Vector3> _getter;
    private readonly Action<Vector3> _setter;
    private readonly Vector3 _endGiven;
    private readonly float _power;
    private readonly int _jumps;
    private Vector3 _start, _end;

    public JumpTweener(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float power, int jumps, float duration) : base(duration)
    {
        _getter = getter;
        _setter = setter;
        _endGiven = end;
        _power = power;
        _jumps = Math.Max(1, jumps);
    }

    internal override void MakeFrom(bool relative) => Log.Warning("Jumps have no From form; ignored.");

    protected override void SetUp()
    {
        _start = _getter();
        _end = IsRelative ? _start + _endGiven : _endGiven;
        if (IsSpeedBased)
        {
            float speed = (float)CycleDuration;
            SetCycleDuration(speed > 0 ? Vector3.Distance(_start, _end) / speed : 0);
        }
    }

    /// <summary>Where the jump is at eased progress <paramref name="e"/>.</summary>
    internal static Vector3 At(Vector3 start, Vector3 end, float power, int jumps, float e)
    {
        var p = start + (end - start) * e;
        if (e > 0f && e < 1f)
        {
            float hop = e * jumps;
            float u = hop - MathF.Floor(hop);
            p.Y += power * 4f * u * (1f - u);
        }
        return p;
    }

    protected override void Render(long loop, double local, bool jump)
    {
        double f = Fraction(local);
        if (IsMirrored(loop)) f = 1 - f;
        var p = At(_start, _end, _power, _jumps, EaseAt((float)f));
        if (LoopType == LoopType.Incremental && loop > 0) p += (_end - _start) * loop;
        _setter(p);
    }
}
