namespace Bladebound.Engine;

/// <summary>
/// Base of every tween and sequence: the clock, loops, direction, callbacks and controls.
/// The play head is kept in double seconds so that a platform jumped a million cycles ahead
/// still lands exactly on a node. A killed tween stays a safe handle: every control on it does nothing.
/// </summary>
public abstract partial class Tween
{
    // Above 0 while a sequence lays out speed-based legs by trying its children: nothing is announced then.
    [ThreadStatic] private static int s_quiet;
    internal static void BeginQuiet() => s_quiet++;
    internal static void EndQuiet() => s_quiet--;

    private double _cycle;          // seconds of one cycle
    private long _loop;             // cycle the play head is in
    private double _local;          // seconds into that cycle (0..cycle)
    private float _delayLeft;
    private bool _setUp;

    internal TweenManager? Manager;
    internal int Slot = -1;
    internal Sequence? Parent;
    internal EngineObject? TargetObject;

    internal Action? onStart, onPlay, onPause, onUpdate, onStepComplete, onComplete, onRewind, onKill;

    protected Tween(float duration)
    {
        _cycle = Math.Max(0f, duration);
    }

    // ---- settings (set through the fluent Set... calls) ------------------------------------------

    /// <summary>What the tween animates: used by kill-by-target, and when it is an engine object, to drop the tween once it dies.</summary>
    public object? Target { get; internal set; }
    public float Delay { get; internal set; }
    /// <summary>Cycles to play; -1 is endless.</summary>
    public int Loops { get; internal set; } = 1;
    public LoopType LoopType { get; internal set; } = LoopType.Restart;
    public Ease Ease { get; internal set; } = Ease.Unset;
    public Func<float, float>? CustomEase { get; internal set; }
    public float Overshoot { get; internal set; } = EaseFunctions.DefaultOvershoot;
    /// <summary>When true the tween runs on real time and keeps going while the game clock is stopped.</summary>
    public bool IgnoreTimeScale { get; internal set; }
    /// <summary>Killed on completion unless turned off (a tween kept alive can be replayed either way).</summary>
    public bool AutoKill { get; internal set; } = true;
    /// <summary>Multiplies the clock of this tween (0 pauses it in effect, 2 runs it twice as fast).</summary>
    public float TimeScale { get; set; } = 1f;
    /// <summary>The clock that moves the tween: the frame (default) or the physics step (the default of body tweens).</summary>
    public UpdateType UpdateType { get; internal set; }

    // ---- state ----------------------------------------------------------------------------------

    public bool IsActive { get; private set; } = true;
    public bool IsPlaying { get; private set; } = true;
    public bool IsBackwards { get; private set; }
    public bool IsComplete { get; private set; }
    public bool HasStarted => _setUp;

    /// <summary>Seconds of one cycle (speed-based tweens know theirs once they start).</summary>
    public double CycleDuration => _cycle;

    /// <summary>Seconds of all cycles, without the delay; infinity when endless.</summary>
    public double FullDuration => Loops < 0 ? double.PositiveInfinity : _cycle * Loops;

    /// <summary>Cycles finished so far.</summary>
    public long CompletedLoops => _local >= _cycle && _cycle > 0 ? _loop + 1 : _loop;

    /// <summary>Seconds played (over all cycles, or in the current cycle), without the delay.</summary>
    public double Elapsed(bool includeLoops = true) => includeLoops ? _loop * _cycle + _local : _local;

    /// <summary>
    /// The span this tween takes inside a sequence: delay plus every cycle. A speed-based tween knows its
    /// length only once it has read where it starts, so until then it takes its delay only.
    /// </summary>
    internal double SpanInParent => Delay + (IsUnmeasured ? 0 : FullDuration);

    /// <summary>A speed-based tween (or a sequence holding one) whose duration is not known yet.</summary>
    internal virtual bool IsUnmeasured => false;

    internal float EaseAt(float t) => CustomEase is not null ? CustomEase(t) : EaseFunctions.Evaluate(Ease, t, Overshoot);

    internal bool TargetIsDead => TargetObject is not null && !TargetObject.IsAlive;

    internal void SetCycleDuration(double seconds) => _cycle = Math.Max(0, seconds);

    // ---- what a kind of tween supplies ----------------------------------------------------------

    /// <summary>First start: read the start values from the target.</summary>
    protected virtual void SetUp() { }

    /// <summary>Shows the tween at <paramref name="local"/> seconds of cycle <paramref name="loop"/>.</summary>
    protected abstract void Render(long loop, double local, bool jump);

    /// <summary>A sequence refuses to be started through the setup of a child, so it can finish its layout.</summary>
    internal void EnsureSetUp()
    {
        if (_setUp) return;
        _setUp = true;
        SetUp();
    }

    // ---- controls -------------------------------------------------------------------------------

    public void Play()
    {
        if (!IsActive) return;
        if (IsPlaying) return;
        IsPlaying = true;
        Fire(onPlay);
    }

    public void Pause()
    {
        if (!IsActive || !IsPlaying) return;
        IsPlaying = false;
        Fire(onPause);
    }

    public void TogglePause() { if (IsPlaying) Pause(); else Play(); }

    public void PlayForward() { if (!IsActive) return; IsBackwards = false; Play(); }

    public void PlayBackwards() { if (!IsActive) return; IsBackwards = true; Play(); }

    /// <summary>Reverses the direction of play without starting or stopping it.</summary>
    public void Flip() { if (IsActive) IsBackwards = !IsBackwards; }

    /// <summary>Back to the start, paused; the start delay is not played again.</summary>
    public void Rewind()
    {
        if (!IsActive) return;
        IsPlaying = false;
        if (_loop == 0 && _local == 0) return;
        MoveTo(0, jump: true);
        Fire(onRewind);
    }

    /// <summary>From the start again, forwards, with the start delay.</summary>
    public void Restart(bool includeDelay = true)
    {
        if (!IsActive) return;
        MoveTo(0, jump: true);
        IsBackwards = false;
        _delayLeft = includeDelay ? Delay : 0f;
        Play();
        IsPlaying = true;
    }

    /// <summary>Jumps to the end; OnComplete runs. An endless tween cannot complete and is left as it is.</summary>
    public void Complete()
    {
        if (!IsActive) return;
        if (Loops < 0) { Log.Warning("An endless tween cannot be completed; kill it instead."); return; }
        MoveTo(FullDuration, jump: true, runPassedCallbacks: true);
    }

    /// <summary>Jumps to a time (seconds over all cycles, without the delay) and plays on or pauses there.</summary>
    public void Goto(double time, bool andPlay = false)
    {
        if (!IsActive) return;
        if (double.IsNaN(time)) return;
        _delayLeft = 0;
        IsPlaying = andPlay;
        MoveTo(time, jump: true);
    }

    /// <summary>Stops and discards the tween; with <paramref name="complete"/> it first jumps to its end (OnComplete runs).</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete && Loops >= 0 && !TargetIsDead) MoveTo(FullDuration, jump: true, runPassedCallbacks: true);
        if (!IsActive) return; // auto-killed by that completion
        Discard(runCallbacks: !TargetIsDead);
    }

    /// <summary>Ends the tween; <paramref name="runCallbacks"/> is false when its target died.</summary>
    internal void Discard(bool runCallbacks)
    {
        if (!IsActive) return;
        IsActive = false;
        IsPlaying = false;
        Manager?.Forget(this);
        if (runCallbacks) Fire(onKill);
    }

    /// <summary>A wait for routines: over when the tween completes or is killed.</summary>
    public IYieldInstruction WaitForCompletion() => new WaitForTween(this, rewind: false);

    /// <summary>A wait for routines: over when the tween is back at its start, completes or is killed.</summary>
    public IYieldInstruction WaitForRewind() => new WaitForTween(this, rewind: true);

    // ---- the clock ------------------------------------------------------------------------------

    /// <summary>One frame of the manager: <paramref name="dt"/> is already scaled by the game clock as this tween wants.</summary>
    internal void Tick(float dt)
    {
        dt *= TimeScale;
        if (!(dt > 0)) return;
        if (_delayLeft > 0 && !IsBackwards)
        {
            _delayLeft -= dt;
            if (_delayLeft > 0) return;
            dt = -_delayLeft;
            _delayLeft = 0;
        }
        double now = Elapsed();
        MoveTo(IsBackwards ? now - dt : now + dt, jump: false);
    }

    internal void StartDelay() => _delayLeft = Delay;

    /// <summary>
    /// Moves the play head to <paramref name="target"/> seconds over all cycles. While playing
    /// (<paramref name="jump"/> false) every cycle end crossed reports a step, and reaching the end completes;
    /// a jump shows the new place and reports only completion.
    /// </summary>
    internal void MoveTo(double target, bool jump, bool runPassedCallbacks = false)
    {
        if (!IsActive) return;
        bool outer = JumpRunsCallbacks;
        JumpRunsCallbacks = jump && runPassedCallbacks;
        try { MoveToCore(target, jump); }
        finally { JumpRunsCallbacks = outer; }
    }

    /// <summary>
    /// True while a completing jump (<see cref="Complete"/>, <c>Kill(complete: true)</c>) moves the play head:
    /// the sequence callbacks it passes over run, as a delayed call's action must.
    /// </summary>
    protected internal bool JumpRunsCallbacks { get; private set; }

    /// <summary>True while the play head is being put at the start of the next cycle of a loop.</summary>
    protected bool EnteringCycle { get; private set; }

    private void MoveToCore(double target, bool jump)
    {
        bool firstFrame = !_setUp;
        EnsureSetUp(); // a speed-based tween learns its duration here
        double full = FullDuration;
        if (target < 0) target = 0;
        if (target > full) target = full;
        double now = Elapsed();
        if (!firstFrame && target == now && !jump) return;
        if (firstFrame && !jump) Fire(onStart);

        if (_cycle <= 0)
        {
            // A zero-length tween shows its end as soon as it runs.
            _loop = Loops < 0 ? 0 : Math.Max(0, Loops - 1);
            _local = 0;
            Render(_loop, 0, jump);
            Fire(onUpdate);
            if (IsActive && !IsComplete && !IsBackwards) { if (!jump) Fire(onStepComplete); CompleteNow(); }
            return;
        }

        if (jump) JumpTo(target);
        else if (target >= now) PlayForwardTo(target);
        else PlayBackwardTo(target);

        if (IsActive) Fire(onUpdate);
        if (!IsActive) return;

        bool wasComplete = IsComplete;
        IsComplete = target >= full;
        if (IsComplete && !wasComplete) CompleteNow();
        else if (!jump && target <= 0 && now > 0) { IsPlaying = false; Fire(onRewind); }
    }

    private void CompleteNow()
    {
        IsComplete = true;
        IsPlaying = false;
        Fire(onComplete);
        // The callback may have restarted it: then it lives on.
        if (AutoKill && Parent is null && IsActive && IsComplete) Discard(runCallbacks: !TargetIsDead);
    }

    private (long loop, double local) SplitEndInclusive(double t)
    {
        if (t <= 0) return (0, 0);
        long k = (long)Math.Ceiling(t / _cycle) - 1;
        if (k < 0) k = 0;
        if (Loops >= 0 && k > Loops - 1) k = Loops - 1;
        double local = t - k * _cycle;
        return (k, Math.Clamp(local, 0, _cycle));
    }

    private void JumpTo(double target)
    {
        var (k, l) = SplitEndInclusive(target);
        _loop = k; _local = l;
        Render(k, l, jump: true);
    }

    private void PlayForwardTo(double target)
    {
        var (kt, lt) = SplitEndInclusive(target);
        if (kt == _loop)
        {
            bool stepEnds = lt >= _cycle && _local < _cycle;
            _local = lt;
            Render(kt, lt, jump: false);
            if (stepEnds) Fire(onStepComplete);
            return;
        }
        if (_local < _cycle) { _local = _cycle; Render(_loop, _cycle, jump: false); Fire(onStepComplete); }
        // A step callback may kill the tween: then it leaves its target where that cycle ended.
        if (!IsActive) return;
        // A frame longer than several whole cycles reports each of them, within reason.
        long skipped = kt - _loop - 1;
        for (long i = 0; i < Math.Min(skipped, 64) && IsActive; i++) Fire(onStepComplete);
        if (!IsActive) return;
        _loop = kt; _local = 0;
        EnteringCycle = true;
        try { Render(kt, 0, jump: true); }
        finally { EnteringCycle = false; }
        _local = lt;
        Render(kt, lt, jump: false);
        if (lt >= _cycle) Fire(onStepComplete);
    }

    private void PlayBackwardTo(double target)
    {
        long kt = (long)Math.Floor(target / _cycle);
        if (kt > _loop) kt = _loop;
        double lt = Math.Clamp(target - kt * _cycle, 0, _cycle);
        if (kt == _loop)
        {
            _local = lt;
            Render(kt, lt, jump: false);
            return;
        }
        if (_local > 0) { _local = 0; Render(_loop, 0, jump: false); }
        _loop = kt; _local = _cycle;
        Render(kt, _cycle, jump: true);
        _local = lt;
        Render(kt, lt, jump: false);
    }

    /// <summary>Runs a callback; a fault in it is logged and does not stop the tween system.</summary>
    internal void Fire(Action? callback)
    {
        if (callback is null) return;
        if (TargetIsDead || s_quiet > 0) return;
        try { callback(); }
        catch (Exception e)
        {
            Log.Exception(e, "tween callback");
            if (EngineContext.Current.Settings.RethrowCallbackExceptions) throw;
        }
    }

    /// <summary>Progress through one cycle, 0..1; a zero-length cycle is always at its end.</summary>
    protected double Fraction(double local) => _cycle > 0 ? Math.Clamp(local / _cycle, 0, 1) : 1;

    /// <summary>True when the play head is at cycle <paramref name="loop"/> going backwards (a yoyo's return).</summary>
    protected bool IsMirrored(long loop) => LoopType == LoopType.Yoyo && (loop & 1) == 1;

    /// <summary>Called by a sequence or the manager when the tween is handed on.</summary>
    internal void DetachFromManager() => Manager?.Forget(this);

    internal void ResetPlayHeadForParent()
    {
        IsPlaying = true;
        _delayLeft = 0;
    }
}
