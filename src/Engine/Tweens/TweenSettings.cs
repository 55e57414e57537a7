namespace Bladebound.Engine;

/// <summary>The fluent settings and callbacks: <c>t.SetEase(Ease.OutBack).SetLoops(-1, LoopType.Yoyo).OnComplete(...)</c>.</summary>
public static class TweenSettings
{
    public static T SetEase<T>(this T t, Ease ease) where T : Tween
    {
        t.Ease = ease; t.CustomEase = null; return t;
    }

    /// <summary>Back eases: how far to overshoot (1.70158 by default).</summary>
    public static T SetEase<T>(this T t, Ease ease, float overshoot) where T : Tween
    {
        t.Ease = ease; t.CustomEase = null; t.Overshoot = overshoot; return t;
    }

    /// <summary>A custom curve: maps 0..1 progress to the eased value.</summary>
    public static T SetEase<T>(this T t, Func<float, float> curve) where T : Tween
    {
        t.CustomEase = curve ?? throw new ArgumentNullException(nameof(curve)); return t;
    }

    public static T SetDelay<T>(this T t, float seconds) where T : Tween
    {
        if (t.HasStarted) { Log.Warning("A delay set after the tween started is ignored."); return t; }
        t.Delay = Math.Max(0f, seconds);
        t.StartDelay();
        return t;
    }

    /// <summary>Cycles to play (-1 endless) and how each new cycle begins.</summary>
    public static T SetLoops<T>(this T t, int loops, LoopType type = LoopType.Restart) where T : Tween
    {
        if (t.HasStarted) { Log.Warning("Loops set after the tween started are ignored."); return t; }
        if (loops == 0) loops = 1;
        if (loops < -1) loops = -1;
        if (loops < 0 && t.Parent is not null) { Log.Warning("A tween inside a sequence cannot loop endlessly."); return t; }
        t.Loops = loops; t.LoopType = type; return t;
    }

    /// <summary>Runs on real time when <paramref name="ignoreTimeScale"/> is true (popups and toasts while the game is paused).</summary>
    public static T SetUpdate<T>(this T t, bool ignoreTimeScale) where T : Tween
    {
        t.IgnoreTimeScale = ignoreTimeScale; return t;
    }

    /// <summary>
    /// The clock that moves the tween: <see cref="UpdateType.Fixed"/> ticks it with the physics step (body
    /// tweens default to it), <see cref="UpdateType.Normal"/> once a frame.
    /// </summary>
    public static T SetUpdate<T>(this T t, UpdateType type, bool ignoreTimeScale = false) where T : Tween
    {
        if (t.Parent is not null) { Log.Warning("A tween inside a sequence runs on the sequence's clock; SetUpdate ignored."); return t; }
        t.UpdateType = type; t.IgnoreTimeScale = ignoreTimeScale; return t;
    }

    public static T SetAutoKill<T>(this T t, bool autoKill) where T : Tween
    {
        t.AutoKill = autoKill; return t;
    }

    public static T SetTimeScale<T>(this T t, float scale) where T : Tween
    {
        t.TimeScale = float.IsFinite(scale) && scale >= 0 ? scale : 1f; return t;
    }

    /// <summary>The object the tween belongs to (kill by target; an engine object that dies drops the tween).</summary>
    public static T SetTarget<T>(this T t, object? target) where T : Tween
    {
        t.Target = target; t.TargetObject = target as EngineObject; return t;
    }

    public static T SetRelative<T>(this T t, bool relative = true) where T : Tweener
    {
        if (t.HasStarted) { Log.Warning("SetRelative after the tween started is ignored."); return t; }
        t.IsRelative = relative; return t;
    }

    /// <summary>The duration given is read as a speed in units per second.</summary>
    public static T SetSpeedBased<T>(this T t, bool speedBased = true) where T : Tweener
    {
        if (t.HasStarted || t.Parent is not null) { Log.Warning("SetSpeedBased must come before the tween starts or joins a sequence; ignored."); return t; }
        t.IsSpeedBased = speedBased; return t;
    }

    /// <summary>Runs from the given value to the present one instead; the target jumps to the given value now.</summary>
    public static T From<T>(this T t, bool relative = false) where T : Tweener
    {
        t.MakeFrom(relative); return t;
    }

    public static T OnStart<T>(this T t, Action a) where T : Tween { t.onStart = a; return t; }
    public static T OnPlay<T>(this T t, Action a) where T : Tween { t.onPlay = a; return t; }
    public static T OnPause<T>(this T t, Action a) where T : Tween { t.onPause = a; return t; }
    public static T OnUpdate<T>(this T t, Action a) where T : Tween { t.onUpdate = a; return t; }
    /// <summary>At the end of every cycle.</summary>
    public static T OnStepComplete<T>(this T t, Action a) where T : Tween { t.onStepComplete = a; return t; }
    public static T OnComplete<T>(this T t, Action a) where T : Tween { t.onComplete = a; return t; }
    /// <summary>When the tween is rewound or played backwards back to its start.</summary>
    public static T OnRewind<T>(this T t, Action a) where T : Tween { t.onRewind = a; return t; }
    public static T OnKill<T>(this T t, Action a) where T : Tween { t.onKill = a; return t; }

    /// <summary>
    /// On a path tween, called with the index of each point the mover reaches (0 at its start; on a yoyo's
    /// return the indices count down). Other tweens have no points and ignore it.
    /// </summary>
    public static T OnWaypointChange<T>(this T t, Action<int> a) where T : Tween
    {
        if (t is PathTweener p) p.onWaypointChange = a;
        else Log.Warning("OnWaypointChange is only for path tweens; ignored.");
        return t;
    }
}
