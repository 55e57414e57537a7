namespace Bladebound.Engine;

/// <summary>
/// One frame: input → main-thread work and scene activation → starts → fixed steps (fixed updates,
/// physics, contacts, fixed-step routines) → starts → updates → per-frame physics → routines → late
/// updates → drawing → deferred destroys → end-of-frame routines → destroys those asked for. docs/engine.md
/// tells the same.
/// </summary>
public sealed class FrameLoop
{
    private readonly EngineContext _ctx;
    private readonly BehaviourList _update = new(static b => b.UpdateSlot, static (b, s) => b.UpdateSlot = s);
    private readonly BehaviourList _fixed = new(static b => b.FixedSlot, static (b, s) => b.FixedSlot = s);
    private readonly BehaviourList _late = new(static b => b.LateSlot, static (b, s) => b.LateSlot = s);
    private List<Behaviour> _startQueue = new();
    private List<Behaviour> _startRunning = new();
    private readonly List<(EngineObject obj, double due)> _delayedDestroys = new();
    private readonly List<EngineObject> _destroyNow = new();
    private readonly List<EngineObject> _destroyRunning = new();
    private readonly SortedList<(int phase, int order, int seq), Action> _hooks = new();
    private int _hookSeq;
    private Action[][] _hookTable = new Action[Enum.GetValues<FramePhase>().Length][];

    internal FrameLoop(EngineContext ctx)
    {
        _ctx = ctx;
        for (int i = 0; i < _hookTable.Length; i++) _hookTable[i] = Array.Empty<Action>();
    }

    /// <summary>The phase the loop is in; routines use it to tell "end of this frame" from "of the next".</summary>
    public FramePhase Phase { get; private set; } = FramePhase.EarlyUpdate;

    /// <summary>How the physics world is stepped; see <see cref="SimulationMode2D"/>.</summary>
    public SimulationMode2D PhysicsMode { get; set; } = SimulationMode2D.FixedUpdate;

    /// <summary>The physics world, once the physics layer registers one.</summary>
    public IPhysicsSimulation? Physics { get; set; }

    private int? _maxFixedSteps;

    /// <summary>
    /// Most fixed steps one frame may run. A frame that owes more gives up the excess from game time as well
    /// as from the fixed clock, so the two never drift apart. By default enough steps to cover the longest
    /// frame (<see cref="Time.maximumDeltaTime"/>) at time scale 1.
    /// </summary>
    public int MaxFixedStepsPerFrame
    {
        get
        {
            if (_maxFixedSteps is { } n) return n;
            var t = _ctx.TimeState;
            return Math.Max(1, (int)Math.Ceiling(t.MaximumDeltaTime / t.FixedDeltaTime - 1e-4));
        }
        set => _maxFixedSteps = value >= 1 ? value : throw new ArgumentOutOfRangeException(nameof(value), "At least one fixed step a frame.");
    }

    /// <summary>Adds a system hook at a point of the frame; lower order runs first. Returns a remover.</summary>
    public IDisposable AddHook(FramePhase phase, Action action, int order = 0)
    {
        var key = ((int)phase, order, _hookSeq++);
        _hooks.Add(key, action);
        RebuildHooks();
        return new HookHandle(this, key);
    }

    private sealed class HookHandle(FrameLoop loop, (int, int, int) key) : IDisposable
    {
        public void Dispose() { if (loop._hooks.Remove(key)) loop.RebuildHooks(); }
    }

    private void RebuildHooks()
    {
        var table = new List<Action>[_hookTable.Length];
        for (int i = 0; i < table.Length; i++) table[i] = new();
        foreach (var kv in _hooks) table[kv.Key.phase].Add(kv.Value);
        var next = new Action[table.Length][];
        for (int i = 0; i < table.Length; i++) next[i] = table[i].ToArray();
        _hookTable = next;
    }

    private void RunHooks(FramePhase phase)
    {
        Phase = phase;
        var hooks = _hookTable[(int)phase];
        for (int i = 0; i < hooks.Length; i++)
        {
            try { hooks[i](); }
            catch (Exception e)
            {
                Log.Exception(e, $"engine system at {phase}");
                if (_ctx.Settings.RethrowCallbackExceptions) throw;
            }
        }
    }

    internal void Register(Behaviour b)
    {
        var info = b.TypeInfo;
        if (info.HasUpdate) _update.Add(b);
        if (info.HasFixedUpdate) _fixed.Add(b);
        if (info.HasLateUpdate) _late.Add(b);
    }

    internal void Unregister(Behaviour b)
    {
        _update.Remove(b);
        _fixed.Remove(b);
        _late.Remove(b);
    }

    internal void QueueStart(Behaviour b)
    {
        if (b.StartQueued) return;
        b.StartQueued = true;
        _startQueue.Add(b);
    }

    internal void ScheduleDestroy(EngineObject obj, float delay)
    {
        if (delay > 0) _delayedDestroys.Add((obj, _ctx.TimeState.Time + delay));
        else if (!obj.PendingDestroy)
        {
            obj.PendingDestroy = true;
            if (obj is Component c) c.PendingRemoval = true;
            _destroyNow.Add(obj);
        }
    }

    /// <summary>Runs one frame whose real duration was <paramref name="realDeltaTime"/> seconds.</summary>
    public void RunFrame(float realDeltaTime)
    {
        if (!(realDeltaTime >= 0) || !float.IsFinite(realDeltaTime)) realDeltaTime = 0;
        var t = _ctx.TimeState;
        t.FrameCount++;
        t.UnscaledDeltaTime = realDeltaTime;
        t.UnscaledTime += realDeltaTime;
        t.RealtimeSinceStartup += realDeltaTime;
        t.DeltaTime = GameDelta(t, MathF.Min(realDeltaTime, t.MaximumDeltaTime) * t.TimeScale);
        t.Time += t.DeltaTime;

        RunHooks(FramePhase.Input);

        Phase = FramePhase.EarlyUpdate;
        _ctx.MainThread.Drain();
        _ctx.Scenes.ProcessLoads();
        RunHooks(FramePhase.EarlyUpdate);

        RunStarts();
        RunFixedSteps(t);
        RunStarts();

        Phase = FramePhase.Update;
        RunUpdates(_update, UpdateKind.Update);

        // Stepping once per frame, the frame's own step is the fixed step: FixedUpdate and fixed waits follow it,
        // and it ends at the frame's time, so the fixed clock and game time read the same in and out of it.
        if (PhysicsMode == SimulationMode2D.Update && t.DeltaTime > 0) RunFixedStep(t, t.DeltaTime, simulate: true, endTime: t.Time);
        RunHooks(FramePhase.Update);

        _ctx.Routines.RunFramePass();
        RunHooks(FramePhase.AfterRoutines);

        Phase = FramePhase.LateUpdate;
        RunUpdates(_late, UpdateKind.Late);
        RunHooks(FramePhase.LateUpdate);

        RunHooks(FramePhase.Render);

        // Destroys asked for so far complete before end-of-frame routines resume: "destroy, wait for the end
        // of the frame, build the replacement" never sees the old object alive. Later ones go at the end.
        // (Still before the end-of-frame phase: a destroy hook's own end-of-frame wait ends in this frame.)
        RunDestroys(t);
        Phase = FramePhase.EndOfFrame;
        _ctx.Routines.RunEndOfFramePass();
        RunHooks(FramePhase.EndOfFrame);

        RunDestroys(t);
    }

    // A small tolerance keeps 0.02 + 0.02 from falling a hair short of the step it should make.
    private const double StepTolerance = 1e-7;

    /// <summary>
    /// The frame's game delta. At the fixed rate it is cut to what the frame's fixed steps can cover, so that
    /// game time never runs ahead of the fixed clock by a step or more (waits begun in FixedUpdate, tweens
    /// and physics all keep one clock).
    /// </summary>
    private float GameDelta(TimeState t, float wanted)
    {
        if (PhysicsMode == SimulationMode2D.Update)
        {
            t.FixedAccumulator = 0;
            return wanted;
        }
        double fdt = t.FixedDeltaTime;
        int max = MaxFixedStepsPerFrame;
        // Up to this much, the frame's steps leave less than one step owing; beyond it, game time gives way.
        double limit = (max + 1) * fdt - t.FixedAccumulator - 2 * StepTolerance;
        return wanted < limit ? wanted : (float)Math.Max(max * fdt - t.FixedAccumulator, 0);
    }

    private void RunFixedSteps(TimeState t)
    {
        if (PhysicsMode == SimulationMode2D.Update) return;
        t.FixedAccumulator += t.DeltaTime;
        while (t.FixedAccumulator + StepTolerance >= t.FixedDeltaTime)
        {
            t.FixedAccumulator -= t.FixedDeltaTime;
            RunFixedStep(t, t.FixedDeltaTime, simulate: PhysicsMode == SimulationMode2D.FixedUpdate);
        }
    }

    /// <summary>One fixed step: every FixedUpdate, the physics step, contacts, fixed-step hooks, fixed waits.</summary>
    private void RunFixedStep(TimeState t, float dt, bool simulate, double? endTime = null)
    {
        t.FixedStepCount++;
        t.FixedTime = endTime ?? t.FixedTime + dt;
        t.StepDeltaTime = dt;
        t.InFixedStep = true;
        Phase = FramePhase.FixedStep;
        try
        {
            RunUpdates(_fixed, UpdateKind.Fixed);
            if (simulate) Physics?.Simulate(dt);
            RunHooks(FramePhase.FixedStep);
            _ctx.Routines.RunFixedPass();
        }
        finally { t.InFixedStep = false; }
    }

    private enum UpdateKind { Update, Fixed, Late }

    // One plain loop per callback, the try outside it, so the loop itself stays a run of virtual calls the
    // compiler can keep tight; after a failure the walk resumes with the next behaviour.
    private void RunUpdates(BehaviourList list, UpdateKind kind)
    {
        var items = list.BeginPass();
        int n = list.Count;
        switch (kind)
        {
            case UpdateKind.Update: UpdateAll(items, n); break;
            case UpdateKind.Fixed: FixedUpdateAll(items, n); break;
            default: LateUpdateAll(items, n); break;
        }
        list.EndPass();
    }

    private void UpdateAll(Behaviour?[] items, int n)
    {
        int i = 0;
        while (i < n)
        {
            try { for (; i < n; i++) items[i]?.Update(); }
            catch (Exception e) { Fail(e, items[i], "Update"); i++; }
        }
    }

    private void FixedUpdateAll(Behaviour?[] items, int n)
    {
        int i = 0;
        while (i < n)
        {
            try { for (; i < n; i++) items[i]?.FixedUpdate(); }
            catch (Exception e) { Fail(e, items[i], "FixedUpdate"); i++; }
        }
    }

    private void LateUpdateAll(Behaviour?[] items, int n)
    {
        int i = 0;
        while (i < n)
        {
            try { for (; i < n; i++) items[i]?.LateUpdate(); }
            catch (Exception e) { Fail(e, items[i], "LateUpdate"); i++; }
        }
    }

    private void RunStarts()
    {
        if (_startQueue.Count == 0) return;
        (_startQueue, _startRunning) = (_startRunning, _startQueue);
        foreach (var b in _startRunning)
        {
            b.StartQueued = false;
            if (!b.IsAlive || !b.Running || b.Started) continue;
            b.Started = true;
            Lifecycle.Call(b, static x => x.Start(), "Start");
            if (b.Running && b.IsAlive) Register(b);
        }
        _startRunning.Clear();
    }

    private void RunDestroys(TimeState t)
    {
        if (_delayedDestroys.Count > 0)
        {
            for (int i = _delayedDestroys.Count - 1; i >= 0; i--)
            {
                var (obj, due) = _delayedDestroys[i];
                if (t.Time + 1e-9 < due) continue;
                _delayedDestroys.RemoveAt(i);
                if (obj.IsAlive && !obj.PendingDestroy) { obj.PendingDestroy = true; _destroyNow.Add(obj); }
            }
        }
        // Destroy hooks may destroy more; those go too, in this same frame.
        while (_destroyNow.Count > 0)
        {
            _destroyRunning.AddRange(_destroyNow);
            _destroyNow.Clear();
            try
            {
                foreach (var obj in _destroyRunning)
                    if (obj.IsAlive) Lifecycle.DestroyNow(obj);
            }
            finally { _destroyRunning.Clear(); }
        }
    }

    private void Fail(Exception e, Behaviour? b, string hook)
    {
        Log.Exception(e, $"{hook} of {b?.GetType().Name} on '{b?.RawGameObject?.RawName}'");
        if (_ctx.Settings.RethrowCallbackExceptions) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e).Throw();
    }
}
