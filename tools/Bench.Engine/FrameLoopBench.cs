/*
 * Measures what the engine's frame loop costs over bare calls, by running the same counter
 * increments and endless iterators both ways. Setup builds three engine hosts (idle objects,
 * updates alone, updates with routines) and a plain array version; each benchmark then drives one
 * of them for a single frame or pass. The partial cases help explain the main ratio: the idle
 * frame shows the cost without updates, and the loop over engine objects shows the effect of
 * memory layout.
 */
using System.Collections;
using BenchmarkDotNet.Attributes;
using Bladebound.Bench;
using Bladebound.Engine;

namespace Bladebound.Engine.Bench;

/// <summary>
/// One frame of 10,000 behaviours with a trivial Update and 1,000 routines yielding every frame, against
/// a plain C# loop making the same virtual calls and the same enumerator steps.
/// </summary>
[MemoryDiagnoser]
[TableRow("frame loop: 10,000 updates + 1,000 routines", nameof(EngineFrame), nameof(PlainLoop), Goal = 3, Order = 10,
    Note = "bound by where the behaviours sit in memory: see Frame loop below")]
public class FrameLoopBench
{
    public sealed class Spinner : Behaviour
    {
        public int Ticks;
        protected internal override void Update() => Ticks++;
    }

    /// <summary>
    /// Leaves Update alone, so the idle host shows a frame without any Update work of ours. One
    /// instance also owns the coroutines.
    /// </summary>
    public sealed class Idle : Behaviour { }

    public abstract class PlainBase { public abstract void Tick(); }
    public sealed class PlainSpinner : PlainBase { public int Ticks; public override void Tick() => Ticks++; }

    private HeadlessHost _host = null!;
    private PlainBase[] _plain = null!;
    private IEnumerator[] _plainRoutines = null!;
    private HeadlessHost _idleHost = null!;
    private HeadlessHost _updatesHost = null!;
    private Behaviour[] _updatesBehaviours = null!;

    /// <summary>
    /// Never finishes, so MoveNext keeps returning true and callers can ignore its result.
    /// </summary>
    private static IEnumerator Forever() { while (true) yield return null; }

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToConsole = false;
        Log.WriteToFile = false;
        // GameObjects are created without naming a host, so each group is built after its own host
        // and before the next one; keep the blocks in this order. Run(3) spends the first frames
        // outside the measurement.
        _idleHost = new HeadlessHost(1f / 60f, new EngineSettings());
        for (int i = 0; i < 1000; i++) new GameObject("idle").AddComponent<Idle>();
        _idleHost.Run(3);

        _updatesHost = new HeadlessHost(1f / 60f, new EngineSettings());
        _updatesBehaviours = new Behaviour[10_000];
        for (int i = 0; i < 10_000; i++) _updatesBehaviours[i] = new GameObject("u" + i).AddComponent<Spinner>();
        _updatesHost.Run(3);

        _host = new HeadlessHost(1f / 60f, new EngineSettings());
        for (int i = 0; i < 10_000; i++) new GameObject("s" + i).AddComponent<Spinner>();
        var owner = new GameObject("routines").AddComponent<Idle>();
        for (int i = 0; i < 1000; i++) owner.StartCoroutine(Forever());
        _host.Run(3);

        _plain = new PlainBase[10_000];
        for (int i = 0; i < _plain.Length; i++) _plain[i] = new PlainSpinner();
        _plainRoutines = new IEnumerator[1000];
        // The first MoveNext brings each iterator to its yield, so the measured calls resume
        // inside the loop instead of entering it.
        for (int i = 0; i < _plainRoutines.Length; i++) { _plainRoutines[i] = Forever(); _plainRoutines[i].MoveNext(); }
    }

    [Benchmark(Baseline = true)]
    public void PlainLoop()
    {
        var p = _plain;
        for (int i = 0; i < p.Length; i++) p[i].Tick();
        var r = _plainRoutines;
        for (int i = 0; i < r.Length; i++) r[i].MoveNext();
    }

    [Benchmark]
    public void EngineFrame() => EngineContext_Run(_host);

    [Benchmark]
    public void PlainUpdatesOnly() { var p = _plain; for (int i = 0; i < p.Length; i++) p[i].Tick(); }

    [Benchmark]
    public void EngineUpdatesOnly() => EngineContext_Run(_updatesHost);

    [Benchmark]
    public void EmptyEngineFrame() => EngineContext_Run(_idleHost);

    /// <summary>
    /// The engine's own behaviours, where the game allocated them (each between its object, transform and
    /// lists), called by a plain loop: what the same calls cost without the engine, at the engine's layout.
    /// </summary>
    [Benchmark]
    public void PlainUpdatesOnEngineObjects()
    {
        var b = _updatesBehaviours;
        // Update is protected internal, so this call compiles only while this assembly can see the
        // engine's internals.
        for (int i = 0; i < b.Length; i++) b[i].Update();
    }

    private static void EngineContext_Run(HeadlessHost host) => host.Context.Loop.RunFrame(1f / 60f);
}
