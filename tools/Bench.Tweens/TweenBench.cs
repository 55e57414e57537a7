using BenchmarkDotNet.Attributes;
using Bladebound.Bench;

namespace Bladebound.Engine.Bench;

/// <summary>
/// 10,000 running tweens moving transforms, one frame per call, beside a plain loop that does the
/// same interpolation by hand into the same transforms. Goal: at most twice the plain loop, no garbage.
/// </summary>
[MemoryDiagnoser]
[TableRow("tweens: 10,000 running tweens per frame", nameof(Tweens), nameof(PlainLoop), Goal = 2, Order = 20)]
public class TweenBench
{
    private const int Count = 10_000;
    private const float Frame = 1f / 60f;
    private HeadlessHost _host = null!;
    private Transform[] _tweened = null!;
    private Transform[] _plain = null!;
    private double[] _elapsed = null!;
    private float[] _from = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(Frame);
        _tweened = new Transform[Count];
        _plain = new Transform[Count];
        _elapsed = new double[Count];
        _from = new float[Count];
        for (int i = 0; i < Count; i++)
        {
            _tweened[i] = new GameObject("tweened").transform;
            _tweened[i].DOMoveX(10f, 5f + i % 7).SetEase(Ease.OutQuad).SetLoops(-1, LoopType.Yoyo);
            _plain[i] = new GameObject("plain").transform;
        }
        _host.Run(3);
    }

    /// <summary>The tween manager's pass alone (the rest of the frame is empty of behaviours).</summary>
    [Benchmark]
    public void Tweens() => _host.Step();

    [Benchmark(Baseline = true)]
    public void PlainLoop()
    {
        for (int i = 0; i < Count; i++)
        {
            double d = 5f + i % 7;
            double t = _elapsed[i] += Frame;
            long loop = (long)(t / d);
            double f = (t - loop * d) / d;
            if ((loop & 1) == 1) f = 1 - f;
            float e = EaseFunctions.Evaluate(Ease.OutQuad, (float)f);
            var tr = _plain[i];
            var p = tr.position;
            p.X = _from[i] + (10f - _from[i]) * e;
            tr.position = p;
        }
    }
}
