namespace Bladebound.Engine;

/// <summary>
/// The geometry of a path: straight segments or a Catmull-Rom curve through every point, measured
/// by sampling each segment <c>resolution</c> times so that a tween can move along it at constant speed.
/// </summary>
public sealed class TweenPath
{
    private readonly Vector3[] _p;
    private readonly bool _closed;
    private readonly PathType _type;
    private readonly int _resolution;
    private readonly float[] _cumulative; // length from the start to each sample
    private readonly float[] _params;     // curve parameter (segment index + fraction) of each sample

    public TweenPath(IReadOnlyList<Vector3> points, PathType type = PathType.Linear, bool closed = false, int resolution = 10)
    {
        ArgumentNullException.ThrowIfNull(points);
        if (points.Count == 0) throw new ArgumentException("A path needs at least one point.", nameof(points));
        _p = points.ToArray();
        _type = type;
        _closed = closed && _p.Length > 1;
        _resolution = Math.Max(1, resolution);
        int segments = SegmentCount;
        int samples = segments * _resolution + 1;
        _cumulative = new float[samples];
        _params = new float[samples];
        var prev = _p[0];
        for (int i = 1; i < samples; i++)
        {
            float u = i / (float)_resolution;
            var q = Evaluate(u);
            _cumulative[i] = _cumulative[i - 1] + Vector3.Distance(prev, q);
            _params[i] = u;
            prev = q;
        }
    }

    public int SegmentCount => _p.Length < 2 ? 0 : _closed ? _p.Length : _p.Length - 1;
    public float Length => _cumulative[^1];
    public IReadOnlyList<Vector3> Points => _p;

    private Vector3 P(int i)
    {
        int n = _p.Length;
        if (_closed) return _p[((i % n) + n) % n];
        // Open ends: mirror the neighbour so the curve leaves and arrives along its first and last segment.
        if (i < 0) return 2 * _p[0] - _p[Math.Min(1, n - 1)];
        if (i >= n) return 2 * _p[n - 1] - _p[Math.Max(0, n - 2)];
        return _p[i];
    }

    /// <summary>The point at curve parameter <paramref name="u"/>: segment index plus fraction (passes through point k at u = k).</summary>
    public Vector3 Evaluate(float u)
    {
        int segments = SegmentCount;
        if (segments == 0) return _p[0];
        u = Math.Clamp(u, 0, segments);
        int i = Math.Min((int)MathF.Floor(u), segments - 1);
        float t = u - i;
        if (_type == PathType.Linear) return Vector3.Lerp(P(i), P(i + 1), t);
        return CatmullRom(P(i - 1), P(i), P(i + 1), P(i + 2), t);
    }

    private static Vector3 CatmullRom(Vector3 a, Vector3 b, Vector3 c, Vector3 d, float t)
    {
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2f * b + (c - a) * t + (2f * a - 5f * b + 4f * c - d) * t2 + (3f * b - a - 3f * c + d) * t3);
    }

    /// <summary>How far along the path's length (0..1) point <paramref name="index"/> lies.</summary>
    public float FractionOfPoint(int index)
    {
        if (SegmentCount == 0 || Length <= 0) return index <= 0 ? 0f : 1f;
        int sample = Math.Clamp(index, 0, SegmentCount) * _resolution;
        return _cumulative[sample] / Length;
    }

    /// <summary>The point at a fraction 0..1 of the path's length.</summary>
    public Vector3 PointAtFraction(float fraction)
    {
        if (SegmentCount == 0 || Length <= 0) return fraction >= 1 ? _p[^1] : _p[0];
        float target = Math.Clamp(fraction, 0f, 1f) * Length;
        int lo = 0, hi = _cumulative.Length - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (_cumulative[mid] < target) lo = mid; else hi = mid;
        }
        float span = _cumulative[hi] - _cumulative[lo];
        float k = span > 0 ? (target - _cumulative[lo]) / span : 0;
        return Evaluate(_params[lo] + (_params[hi] - _params[lo]) * k);
    }
}

/// <summary>Moves along a <see cref="TweenPath"/> that starts where the target stands when the tween starts.</summary>
internal sealed class PathTweener : Tweener
{
    private readonly Func<Vector3> _getter;
    private readonly Action<Vector3> _setter;
    private readonly Vector3[] _waypoints;
    private readonly PathType _type;
    private readonly bool _closed;
    private readonly int _resolution;
    private readonly Action<float>? _orient;
    private TweenPath? _path;
    private int _lastWaypoint = -1;

    /// <summary>Called with a point's index (into the path, its start first) each time the mover reaches another point.</summary>
    internal Action<int>? onWaypointChange;

    public PathTweener(Func<Vector3> getter, Action<Vector3> setter, Vector3[] waypoints, float duration,
        PathType type, bool closed, int resolution, Action<float>? orient) : base(duration)
    {
        _getter = getter;
        _setter = setter;
        _waypoints = waypoints;
        _type = type;
        _closed = closed;
        _resolution = resolution;
        _orient = orient;
    }

    internal override void MakeFrom(bool relative) => Log.Warning("Paths have no From form; ignored.");

    public TweenPath? Path => _path;

    protected override void SetUp()
    {
        var start = _getter();
        var pts = new List<Vector3>(_waypoints.Length + 1) { start };
        foreach (var w in _waypoints)
        {
            var p = IsRelative ? start + w : w;
            if (pts.Count == 1 && Vector3.DistanceSquared(p, start) < 1e-10f) continue; // the path already begins here
            pts.Add(p);
        }
        _path = new TweenPath(pts, _type, _closed, _resolution);
        if (IsSpeedBased)
        {
            float speed = (float)CycleDuration;
            SetCycleDuration(speed > 0 ? _path.Length / speed : 0);
        }
    }

    protected override void Render(long loop, double local, bool jump)
    {
        if (_path is null) return;
        double f = Fraction(local);
        if (IsMirrored(loop)) f = 1 - f;
        float e = EaseAt((float)f);
        var p = _path.PointAtFraction(e);
        if (LoopType == LoopType.Incremental && loop > 0 && !_closed) p += (_path.Points[^1] - _path.Points[0]) * loop;
        _setter(p);
        NoticeWaypoint(e, IsMirrored(loop));
        if (_orient is null) return;
        // Face the way of travel: a little further along the path (behind, on a yoyo's return).
        float step = 0.001f;
        var ahead = _path.PointAtFraction(IsMirrored(loop) ? e - step : e + step);
        var back = _path.PointAtFraction(IsMirrored(loop) ? e + step : e - step);
        var d = ahead - back;
        if (d.X * d.X + d.Y * d.Y > 1e-12f) _orient(MathF.Atan2(d.Y, d.X) * Mathf.Rad2Deg);
    }

    /// <summary>
    /// The point last reached: going forwards the last one at or before the mover, coming back (a yoyo's
    /// return) the first one at or after it. A change is told once, with the newest point.
    /// </summary>
    private void NoticeWaypoint(float fraction, bool returning)
    {
        if (onWaypointChange is null || _path is null) return;
        const float eps = 1e-4f;
        int count = _path.Points.Count, reached;
        if (!returning)
        {
            reached = 0;
            for (int i = count - 1; i >= 0; i--)
                if (_path.FractionOfPoint(i) <= fraction + eps) { reached = i; break; }
        }
        else
        {
            reached = count - 1;
            for (int i = 0; i < count; i++)
                if (_path.FractionOfPoint(i) >= fraction - eps) { reached = i; break; }
        }
        if (reached == _lastWaypoint) return;
        _lastWaypoint = reached;
        var callback = onWaypointChange;
        Fire(() => callback(reached));
    }
}
