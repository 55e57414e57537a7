namespace Bladebound.Engine;

/// <summary>
/// The running tweens of one engine context, advanced once a frame after every Update.
/// Adding and removing never allocates once the list has grown, so running tweens cost no garbage.
/// </summary>
public sealed class TweenManager
{
    private Tween?[] _items = new Tween?[64];
    private int _count;
    private int _holes;
    private bool _updating;

    private TweenManager(EngineContext ctx)
    {
        ctx.Loop.AddHook(FramePhase.Update, Update, order: 100);
        // After each physics step: a body tween's move request is carried out by the next step, one even
        // stride a step. Early in the fixed-step hooks, so later hooks see where the bodies were sent.
        ctx.Loop.AddHook(FramePhase.FixedStep, FixedStep, order: -100);
    }

    /// <summary>The manager of the running context, made and hooked into the frame loop on first use.</summary>
    public static TweenManager Current => EngineContext.Current.GetOrCreateService(static ctx => new TweenManager(ctx));

    /// <summary>Multiplies the clock of every tween (the game clock's scale still applies to game-time tweens).</summary>
    public float GlobalTimeScale { get; set; } = 1f;

    /// <summary>Tweens alive at the top level (not counting those inside sequences).</summary>
    public int ActiveCount => _count - _holes;

    internal void Add(Tween t)
    {
        t.Manager = this;
        if (_count == _items.Length) Grow();
        t.Slot = _count;
        _items[_count++] = t;
    }

    private void Grow()
    {
        Compact();
        if (_count < _items.Length) return;
        Array.Resize(ref _items, _items.Length * 2);
    }

    internal void Forget(Tween t)
    {
        if (t.Manager != this) return;
        t.Manager = null;
        // Cleared in place: the update pass compacts the list after it has run.
        if (t.Slot >= 0 && t.Slot < _count && ReferenceEquals(_items[t.Slot], t))
        {
            _items[t.Slot] = null;
            _holes++;
        }
        t.Slot = -1;
    }

    private void Update()
    {
        var time = EngineContext.Current.TimeState;
        Pass(UpdateType.Normal, time.DeltaTime * GlobalTimeScale, time.UnscaledDeltaTime * GlobalTimeScale);
    }

    private void FixedStep()
    {
        // The physics step is already on the game clock: a fixed-step tween moves by it whatever it ignores.
        float step = EngineContext.Current.TimeState.FixedDeltaTime * GlobalTimeScale;
        Pass(UpdateType.Fixed, step, step);
    }

    private void Pass(UpdateType kind, float scaled, float real)
    {
        int n = _count; // tweens made during this pass start at the next one
        _updating = true;
        try
        {
            for (int i = 0; i < n; i++)
            {
                var t = _items[i];
                if (t is null) continue;
                if (t.UpdateType != kind) continue;
                if (t.TargetIsDead) { t.Discard(runCallbacks: false); continue; }
                if (!t.IsPlaying) continue;
                try { t.Tick(t.IgnoreTimeScale ? real : scaled); }
                catch (Exception e) when (!EngineContext.Current.Settings.RethrowCallbackExceptions)
                {
                    // A tween whose setter fails is dropped so that it cannot fail every frame.
                    Log.Exception(e, "tween update; the tween is killed");
                    t.Discard(runCallbacks: false);
                }
            }
        }
        finally
        {
            _updating = false;
            if (_holes > 0) Compact();
        }
    }

    private void Compact()
    {
        if (_updating) return;
        int w = 0;
        for (int r = 0; r < _count; r++)
        {
            var t = _items[r];
            if (t is null) continue;
            t.Slot = w;
            _items[w++] = t;
        }
        for (int i = w; i < _count; i++) _items[i] = null;
        _count = w;
        _holes = 0;
    }

    /// <summary>Kills every top-level tween whose target is <paramref name="target"/>; returns how many.</summary>
    public int Kill(object target, bool complete = false)
    {
        int killed = 0;
        for (int i = 0; i < _count; i++)
        {
            var t = _items[i];
            if (t is null || !ReferenceEquals(t.Target, target)) continue;
            t.Kill(complete);
            killed++;
        }
        return killed;
    }

    public void KillAll(bool complete = false)
    {
        for (int i = 0; i < _count; i++) _items[i]?.Kill(complete);
    }

    /// <summary>Top-level tweens on a target that are still alive.</summary>
    public int CountOf(object target)
    {
        int c = 0;
        for (int i = 0; i < _count; i++)
            if (_items[i] is { } t && ReferenceEquals(t.Target, target)) c++;
        return c;
    }

    public bool IsTweening(object target, bool onlyPlaying = false)
    {
        for (int i = 0; i < _count; i++)
            if (_items[i] is { } t && ReferenceEquals(t.Target, target) && (!onlyPlaying || t.IsPlaying)) return true;
        return false;
    }
}
