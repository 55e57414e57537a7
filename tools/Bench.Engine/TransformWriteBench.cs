using BenchmarkDotNet.Attributes;
using Bladebound.Engine;

namespace Bladebound.Engine.Bench;

/// <summary>
/// Writes to a transform with many children: a write whose subtree is already stale must not visit it again.
/// 100 writes, then one child read (which brings the chain up to date), on a parent of 2,000 children and
/// on a parent of one.
/// </summary>
[MemoryDiagnoser]
public class TransformWriteBench
{
    private HeadlessHost _host = null!;
    private Transform _crowded = null!, _single = null!, _crowdedChild = null!, _singleChild = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToConsole = false;
        Log.WriteToFile = false;
        _host = new HeadlessHost(1f / 60f, new EngineSettings());
        _crowded = new GameObject("crowded").transform;
        for (int i = 0; i < 2_000; i++) new GameObject("c" + i).transform.SetParent(_crowded, false);
        _crowdedChild = _crowded.GetChild(1_000);
        _single = new GameObject("single").transform;
        _singleChild = new GameObject("only").transform;
        _singleChild.SetParent(_single, false);
    }

    [Benchmark]
    public float WritesOnAParentOf2000() => Writes(_crowded, _crowdedChild);

    [Benchmark(Baseline = true)]
    public float WritesOnAParentOf1() => Writes(_single, _singleChild);

    private static float Writes(Transform parent, Transform child)
    {
        for (int i = 0; i < 100; i++) parent.localPosition = new Vector3(i, 0, 0);
        return child.position.X;
    }
}
