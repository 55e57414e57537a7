/*
 * Compares the same work in a large and a small setting, so that the ratio exposes costs that grow
 * with the world. The spawn pair shares SpawnAndDestroy and differs in the number of roots made by
 * its setup. The physics pair shares SetupResting and differs in the contact queries made after
 * the step. Each setup fills _host and the fields its own benchmarks read, so a new benchmark must
 * be named in a setup's target.
 */
using BenchmarkDotNet.Attributes;
using Bladebound.Bench;
using Bladebound.Engine;

namespace Bladebound.Engine.Bench;

/// <summary>
/// Costs that must not grow with the level: spawning and destroying among many roots, and a body asking
/// about its own contacts in a world of many. Each case beside the same work in a small world (or without
/// the asks), so the ratio shows the growth alone.
/// </summary>
[MemoryDiagnoser]
[TableRow("spawn and destroy 500 objects among 5,000 roots", nameof(SpawnAmongManyRoots), nameof(SpawnAmongFewRoots),
    BesideLabel = "among 100 roots", Goal = 1.5, Order = 11)]
[TableRow("physics step: 800 resting boxes each asking IsTouching and IsTouchingLayers", nameof(StepWithContactQuestions), nameof(StepAlone),
    BesideLabel = "the same step without the asks", Goal = 1.2, Order = 12)]
public class ScalingBench
{
    private const int Spawns = 500, Boxes = 800;

    public sealed class Bullet : Behaviour
    {
        public int Ticks;
        protected internal override void Update() => Ticks++;
    }

    private HeadlessHost _host = null!;
    private readonly GameObject[] _spawned = new GameObject[Spawns];
    private Collider2D[] _boxes = null!;
    private Collider2D _ground = null!;
    private int _touching;

    private void SpawnSetup(int roots)
    {
        Log.WriteToConsole = false;
        Log.WriteToFile = false;
        _host = new HeadlessHost(1f / 60f, new EngineSettings());
        for (int i = 0; i < roots; i++) new GameObject("scenery" + i);
        // Twenty unmeasured rounds let first-use costs and list growth happen before timing
        // starts.
        for (int i = 0; i < 20; i++) SpawnAndDestroy();
    }

    [GlobalSetup(Target = nameof(SpawnAmongManyRoots))]
    public void SetupManyRoots() => SpawnSetup(5_000);

    [GlobalSetup(Target = nameof(SpawnAmongFewRoots))]
    public void SetupFewRoots() => SpawnSetup(100);

    [Benchmark]
    public void SpawnAmongManyRoots() => SpawnAndDestroy();

    [Benchmark]
    public void SpawnAmongFewRoots() => SpawnAndDestroy();

    /// <summary>
    /// All 500 objects exist together before the first is destroyed, so the scene grows from 5,000
    /// to 5,500 roots, or from 100 to 600. The array is reused, which keeps its allocation out of
    /// the memory figures.
    /// </summary>
    private void SpawnAndDestroy()
    {
        for (int i = 0; i < Spawns; i++)
        {
            var go = new GameObject("bullet");
            go.AddComponent<Bullet>();
            _spawned[i] = go;
        }
        for (int i = 0; i < Spawns; i++) EngineObject.Destroy(_spawned[i]);
        // Part of the measured work, so anything the engine leaves until the frame is counted too.
        _host.Step();
    }

    [GlobalSetup(Targets = new[] { nameof(StepWithContactQuestions), nameof(StepAlone) })]
    public void SetupResting()
    {
        Log.WriteToConsole = false;
        Log.WriteToFile = false;
        _host = new HeadlessHost(1f / 60f, new EngineSettings());
        // Leaves stepping to the explicit Simulate calls, so one benchmark call is one physics
        // step.
        Physics2D.simulationMode = SimulationMode2D.Script;
        var ground = new GameObject("ground");
        ground.transform.position = new Vector3(0, -0.5f, 0);
        var g = ground.AddComponent<BoxCollider2D>();
        // With its centre at y = -0.5 and a height of 1, the ground's top lies at y = 0. It spans
        // x from -1,000 to 1,000, well beyond the boxes, whose centres run from -600 to 598.5.
        g.size = new Vector2(2_000, 1);
        _ground = g;
        _boxes = new Collider2D[Boxes];
        for (int i = 0; i < Boxes; i++)
        {
            var box = new GameObject("box" + i);
            box.transform.position = new Vector3(i * 1.5f - 600, 0.5f, 0);
            box.AddComponent<Rigidbody2D>();
            _boxes[i] = box.AddComponent<BoxCollider2D>();
        }
        // 200 steps of 0.02 make 4 simulated seconds for the boxes to settle, so that the
        // benchmarks time resting contacts and not the landing.
        for (int i = 0; i < 200; i++) Physics2D.Simulate(0.02f);
    }

    [Benchmark]
    public int StepWithContactQuestions()
    {
        Physics2D.Simulate(0.02f);
        int n = 0;
        var boxes = _boxes;
        for (int i = 0; i < boxes.Length; i++)
        {
            if (boxes[i].IsTouching(_ground)) n++;
            if (boxes[i].IsTouchingLayers(1)) n++;
        }
        // Returning the count keeps the queries from being optimised away. It can reach 1,600, two
        // for each box.
        return _touching = n;
    }

    [Benchmark]
    public int StepAlone()
    {
        Physics2D.Simulate(0.02f);
        // Gives this case a result too, without any query; the value stays 0 unless the other
        // benchmark has run on this instance.
        return _touching;
    }
}
