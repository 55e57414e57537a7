/*
 * Compares the cost of a physics step plus a batch of raycasts in the engine's layer with the same
 * work done directly on Aether. Each benchmark has its own setup, which builds the scene from the
 * shared position helpers and then calls the benchmark method 200 times before measurement. World
 * and hit totals carry over between calls, so each call continues the simulation where the last
 * one stopped.
 */
using BenchmarkDotNet.Attributes;
using Bladebound.Bench;
using Bladebound.Engine;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Bladebound.Bench.Physics;

/// <summary>
/// One physics step of the same scene, through our layer and on bare Aether: 500 dynamic boxes resting and
/// colliding on static ground, 200 trigger zones (with a listener on each), 1,000 raycasts per step.
/// </summary>
[MemoryDiagnoser]
[TableRow("physics step: 500 boxes, 200 triggers, 1,000 raycasts", nameof(OurLayer), nameof(BareAether), BesideLabel = "bare Aether", Goal = 1.5, Order = 40)]
public class PhysicsStepBenchmark
{
    private const int Bodies = 500, Triggers = 200, Rays = 1000;
    private const float Dt = 0.02f;

    private nkast.Aether.Physics2D.Dynamics.World _bare = null!;
    private RayCastReportFixtureDelegate _bareRay = null!;
    private int _bareHits;

    private HeadlessHost _host = null!;
    private int _ourHits;

    /// <summary>
    /// Rows of 50, spaced 1.2 across and 1.05 up, leave small gaps between unit boxes, so upper
    /// rows drop and settle. Box 120 is column 20, row 2: x = 20 * 1.2 - 30 = -6, y = 0.5 + 2 *
    /// 1.05 = 2.6.
    /// </summary>
    private static Vector2 BoxPosition(int i) => new((i % 50) * 1.2f - 30f, 0.5f + (i / 50) * 1.05f);
    private static Vector2 TriggerPosition(int i) => new((i % 50) * 1.2f - 30f, 0.5f + (i / 50) * 3f);
    /// <summary>
    /// Vertical rays from y = 20 to y = -1, ending below the ground's top at y = 0. The x values
    /// repeat every 100 rays, so 1,000 rays cover each column ten times.
    /// </summary>
    private static (Vector2 from, Vector2 to) Ray(int i) => (new((i % 100) * 0.6f - 30f, 20f), new((i % 100) * 0.6f - 30f, -1f));

    [GlobalSetup(Target = nameof(BareAether))]
    public void SetupBare()
    {
        _bare = new nkast.Aether.Physics2D.Dynamics.World(new AVec(0, -9.81f));
        var ground = _bare.CreateBody(new AVec(0, -0.5f), 0, BodyType.Static);
        ground.CreateRectangle(80, 1, 1, AVec.Zero);
        for (int i = 0; i < Bodies; i++)
        {
            var p = BoxPosition(i);
            var b = _bare.CreateBody(new AVec(p.X, p.Y), 0, BodyType.Dynamic);
            b.CreateRectangle(1, 1, 1, AVec.Zero);
        }
        for (int i = 0; i < Triggers; i++)
        {
            var p = TriggerPosition(i);
            var b = _bare.CreateBody(new AVec(p.X, p.Y), 0, BodyType.Static);
            b.CreateRectangle(0.8f, 0.8f, 1, AVec.Zero).IsSensor = true;
        }
        // Returning the fraction clips the ray at this hit, so the search goes on only for nearer
        // ones. One ray may report several fixtures, so this counts reports, not rays.
        _bareRay = (f, pt, n, fr) => { _bareHits++; return fr; };
        // 200 steps of 0.02 s let the stacks settle for 4 simulated seconds.
        for (int i = 0; i < 200; i++) BareAether();
    }

    [Benchmark(Baseline = true)]
    public int BareAether()
    {
        _bare.Step(Dt);
        for (int i = 0; i < Rays; i++)
        {
            var (a, b) = Ray(i);
            _bare.RayCast(_bareRay, new AVec(a.X, a.Y), new AVec(b.X, b.Y));
        }
        // Returning the running total keeps the work from being optimised away.
        return _bareHits;
    }

    [GlobalSetup(Target = nameof(OurLayer))]
    public void SetupOurs()
    {
        Log.WriteToConsole = false;
        _host = new HeadlessHost(Dt, new EngineSettings());
        // Script mode leaves stepping to the Simulate call in OurLayer.
        Physics2D.simulationMode = SimulationMode2D.Script;
        // The rays pass through the trigger zones and can hit only boxes and ground.
        Physics2D.queriesHitTriggers = false;
        Make("ground", new Vector2(0, -0.5f), new Vector2(80, 1), null, false);
        for (int i = 0; i < Bodies; i++) Make("box", BoxPosition(i), Vector2.One, RigidbodyType2D.Dynamic, false);
        for (int i = 0; i < Triggers; i++) Make("zone", TriggerPosition(i), new Vector2(0.8f, 0.8f), null, true).AddComponent<ZoneListener>();
        for (int i = 0; i < 200; i++) OurLayer();
    }

    /// <summary>
    /// A null body type adds no Rigidbody2D, leaving a collider alone, as for the ground and the
    /// zones.
    /// </summary>
    private static GameObject Make(string name, Vector2 at, Vector2 size, RigidbodyType2D? body, bool trigger)
    {
        var go = new GameObject(name);
        go.transform.position = new Vector3(at, 0);
        if (body is { } t) go.AddComponent<Rigidbody2D>().bodyType = t;
        var box = go.AddComponent<BoxCollider2D>();
        box.size = size;
        box.isTrigger = trigger;
        return go;
    }

    [Benchmark]
    public int OurLayer()
    {
        Physics2D.Simulate(Dt);
        for (int i = 0; i < Rays; i++)
        {
            var (a, b) = Ray(i);
            // The direction is (0, -21), so the distance 21 reaches exactly the ray's end point;
            // each ray adds at most one hit.
            if (Physics2D.Raycast(a, b - a, 21f)) _ourHits++;
        }
        return _ourHits;
    }

    /// <summary>
    /// Gives each zone a receiver, so the measured step includes delivering stay callbacks.
    /// </summary>
    private sealed class ZoneListener : Behaviour
    {
        public int Count;
        protected internal override void OnTriggerStay2D(Collider2D other) => Count++;
    }
}
