namespace Bladebound.Engine;

/// <summary>
/// Punches and shakes: an offset that wanders around the value the target had at the start and
/// comes back to it exactly at the end. The offset is added to that start value (position, angle in x, or scale).
/// </summary>
internal abstract class VibrationTweener : Tweener
{
    private readonly Func<Vector3> _getter;
    private readonly Action<Vector3> _setter;
    private Vector3 _origin;

    protected VibrationTweener(Func<Vector3> getter, Action<Vector3> setter, float duration) : base(duration)
    {
        _getter = getter;
        _setter = setter;
    }

    internal override void MakeFrom(bool relative) => Log.Warning("Punches and shakes have no From form; ignored.");

    protected override void SetUp()
    {
        _origin = _getter();
        Prepare();
    }

    protected virtual void Prepare() { }

    /// <summary>The offset at eased progress <paramref name="e"/>; zero at 0 and 1.</summary>
    protected abstract Vector3 OffsetAt(float e);

    protected override void Render(long loop, double local, bool jump)
    {
        double f = Fraction(local);
        if (IsMirrored(loop)) f = 1 - f;
        _setter(_origin + OffsetAt(EaseAt((float)f)));
    }
}

/// <summary>A push towards <c>punch</c> that springs back, overshooting by <c>elasticity</c>, <c>vibrato</c> times.</summary>
internal sealed class PunchTweener(Func<Vector3> getter, Action<Vector3> setter, Vector3 punch, float duration, int vibrato, float elasticity)
    : VibrationTweener(getter, setter, duration)
{
    private readonly int _halfWaves = Math.Max(1, vibrato) + 1;
    private readonly float _elasticity = Math.Clamp(elasticity, 0f, 1f);

    protected override Vector3 OffsetAt(float e)
    {
        if (e <= 0f || e >= 1f) return Vector3.Zero;
        float wave = MathF.Sin(e * MathF.PI * _halfWaves);
        if (wave < 0) wave *= _elasticity;
        return punch * wave * (1f - e);
    }
}

/// <summary>
/// Random jolts: <c>vibrato</c> jolts a second, each turned from the last by up to <c>randomness</c> degrees
/// (from the opposite side), per-axis <c>strength</c>, shrinking to nothing when fading out.
/// </summary>
internal sealed class ShakeTweener(Func<Vector3> getter, Action<Vector3> setter, Vector3 strength, float duration,
    int vibrato, float randomness, bool snapping, bool fadeOut) : VibrationTweener(getter, setter, duration)
{
    private Vector3[] _points = [];

    protected override void Prepare()
    {
        int jolts = Math.Max(2, (int)MathF.Round(Math.Max(1, vibrato) * (float)CycleDuration));
        _points = new Vector3[jolts + 2];
        var rng = EngineContext.Current.Random;
        float angle = rng.Range(0f, 360f);
        float spread = Math.Clamp(randomness, 0f, 180f);
        for (int i = 1; i <= jolts; i++)
        {
            float size = fadeOut ? 1f - (i - 1) / (float)jolts : 1f;
            if (i > 1) angle += 180f + rng.Range(-spread, spread);
            float a = angle * Mathf.Deg2Rad;
            // A lone axis shakes along that axis, flipping sides; two or three axes get a direction in the plane.
            var dir = new Vector3(MathF.Cos(a), MathF.Sin(a), MathF.Cos(a * 0.5f));
            if (strength.Y == 0 && strength.Z == 0) dir = new Vector3(MathF.Sign(MathF.Cos(a)) * (0.5f + 0.5f * MathF.Abs(MathF.Cos(a))), 0, 0);
            var p = dir * strength * size;
            if (snapping) p = new Vector3(MathF.Round(p.X), MathF.Round(p.Y), MathF.Round(p.Z));
            _points[i] = p;
        }
    }

    protected override Vector3 OffsetAt(float e)
    {
        if (e <= 0f || e >= 1f || _points.Length < 2) return Vector3.Zero;
        float pos = e * (_points.Length - 1);
        int i = Math.Min((int)pos, _points.Length - 2);
        return Vector3.Lerp(_points[i], _points[i + 1], pos - i);
    }
}
