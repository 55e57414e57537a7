namespace Bladebound.Engine;

// The entry points: tweens of any value, sequences, delayed calls and kills by target.
public abstract partial class Tween
{
    /// <summary>
    /// The ease of every tween that sets none: out-quad, fast at first and settling gently,
    /// the customary default of C# tween libraries. Sequences default to linear.
    /// </summary>
    public static Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>Registers a new tween with the running context's manager; it starts on the next tween pass.</summary>
    internal static T Launch<T>(T tween, object? target) where T : Tween
    {
        tween.Target = target;
        tween.TargetObject = target as EngineObject;
        TweenManager.Current.Add(tween);
        return tween;
    }

    public static Tweener To(Func<float> getter, Action<float> setter, float end, float duration)
        => Launch(new ValueTweener<float, FloatOps>(getter, setter, end, duration), null);

    public static Tweener To(Func<double> getter, Action<double> setter, double end, float duration)
        => Launch(new ValueTweener<double, DoubleOps>(getter, setter, end, duration), null);

    /// <summary>An integer counter: the value is rounded at every step and ends exactly on <paramref name="end"/>.</summary>
    public static Tweener To(Func<int> getter, Action<int> setter, int end, float duration)
        => Launch(new ValueTweener<int, IntOps>(getter, setter, end, duration), null);

    public static Tweener To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration)
        => Launch(new ValueTweener<Vector2, Vector2Ops>(getter, setter, end, duration), null);

    public static Tweener To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration)
        => Launch(new ValueTweener<Vector3, Vector3Ops>(getter, setter, end, duration), null);

    public static Tweener To(Func<Color> getter, Action<Color> setter, Color end, float duration)
        => Launch(new ValueTweener<Color, ColorOps>(getter, setter, end, duration), null);

    /// <summary>A tween of a value of any type with its own arithmetic.</summary>
    public static Tweener To<T, TOps>(Func<T> getter, Action<T> setter, T end, float duration) where TOps : struct, ITweenValueOps<T>
        => Launch(new ValueTweener<T, TOps>(getter, setter, end, duration), null);

    /// <summary>A tween that only drives its callbacks: the float goes from 0 to 1 over the duration.</summary>
    public static Tweener Virtual(Action<float> onValue, float duration)
    {
        float v = 0;
        return To(() => v, x => { v = x; onValue(x); }, 1f, duration);
    }

    /// <summary>An empty sequence to fill with Append, Join, Insert and callbacks.</summary>
    public static Sequence Sequence() => Launch(new Sequence(), null);

    /// <summary>Runs <paramref name="action"/> after <paramref name="seconds"/> (game time unless <paramref name="ignoreTimeScale"/>); kill it to cancel.</summary>
    public static Tween DelayedCall(float seconds, Action action, bool ignoreTimeScale = false)
    {
        ArgumentNullException.ThrowIfNull(action);
        var seq = Sequence().AppendInterval(Math.Max(0f, seconds)).AppendCallback(action);
        seq.IgnoreTimeScale = ignoreTimeScale;
        return seq;
    }

    /// <summary>Kills every tween of a target; with <paramref name="complete"/> each jumps to its end first. Returns how many.</summary>
    public static int Kill(object target, bool complete = false)
        => EngineContext.Current.GetService<TweenManager>()?.Kill(target, complete) ?? 0;

    public static void KillAll(bool complete = false) => EngineContext.Current.GetService<TweenManager>()?.KillAll(complete);

    public static bool IsTweening(object target, bool onlyPlaying = false)
        => EngineContext.Current.GetService<TweenManager>()?.IsTweening(target, onlyPlaying) ?? false;
}
