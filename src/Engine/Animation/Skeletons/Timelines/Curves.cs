namespace Bladebound.Engine;

public enum CurveKind : byte { Linear, Stepped, Bezier }

/// <summary>
/// How each key eases into the next. Bezier segments are given by two control points in the unit square
/// (x is time, y is progress) and are sampled once at load, so evaluation is a table lookup.
/// </summary>
public sealed class CurveTable
{
    private const int Samples = 12;
    private readonly CurveKind[] _kinds;
    private float[]? _bezier; // per segment: Samples pairs (x, y), x rising from ~0 to 1
    private bool _allLinear = true;

    public CurveTable(int frameCount) => _kinds = new CurveKind[Math.Max(frameCount, 1)];

    public CurveKind GetKind(int frame) => _kinds[frame];

    public void SetLinear(int frame) => _kinds[frame] = CurveKind.Linear;
    public void SetStepped(int frame) { _kinds[frame] = CurveKind.Stepped; _allLinear = false; }

    public void SetBezier(int frame, float cx1, float cy1, float cx2, float cy2)
    {
        _kinds[frame] = CurveKind.Bezier;
        _allLinear = false;
        _bezier ??= new float[_kinds.Length * Samples * 2];
        cx1 = Mathf.Clamp01(cx1); cx2 = Mathf.Clamp01(cx2);
        int o = frame * Samples * 2;
        for (int i = 0; i < Samples; i++)
        {
            float t = (i + 1) / (float)Samples, u = 1 - t;
            // Cubic from (0,0) to (1,1) with control points (cx1,cy1) and (cx2,cy2).
            float b1 = 3 * u * u * t, b2 = 3 * u * t * t, b3 = t * t * t;
            _bezier[o + i * 2] = b1 * cx1 + b2 * cx2 + b3;
            _bezier[o + i * 2 + 1] = b1 * cy1 + b2 * cy2 + b3;
        }
    }

    /// <summary>Eased progress 0..1 (or beyond, for overshooting curves) for a linear progress within a segment.</summary>
    public float Ease(int frame, float percent)
    {
        if (_allLinear) return percent;
        switch (_kinds[frame])
        {
            case CurveKind.Linear: return percent;
            case CurveKind.Stepped: return 0f;
        }
        var s = _bezier!;
        int o = frame * Samples * 2;
        float px = 0, py = 0;
        for (int i = 0; i < Samples; i++)
        {
            float x = s[o + i * 2];
            if (x >= percent)
            {
                float y = s[o + i * 2 + 1];
                return x - px <= 1e-6f ? y : py + (y - py) * (percent - px) / (x - px);
            }
            px = x; py = s[o + i * 2 + 1];
        }
        return py;
    }
}
