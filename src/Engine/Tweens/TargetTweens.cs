namespace Bladebound.Engine;

// Seams for the layers that own the things tweened (UI, skeletons, physics): a type that offers
// one of these gets the matching tweens without this library knowing it.

/// <summary>
/// Anything with a tint: every renderer (sprites, skeletons) and every UI graphic (images, texts) offers it,
/// so tweens and keyframed clips colour either the same way.
/// </summary>
public interface ITweenColorTarget { Color color { get; set; } }

/// <summary>Anything with an alpha of its own (a canvas group).</summary>
public interface ITweenAlphaTarget { float alpha { get; set; } }

/// <summary>A filled image: how much of it shows, 0..1.</summary>
public interface ITweenFillTarget { float fillAmount { get; set; } }

/// <summary>A UI rectangle placed by its anchors.</summary>
public interface ITweenRectTarget
{
    Vector2 anchoredPosition { get; set; }
    Vector2 sizeDelta { get; set; }
}

/// <summary>Tweens on the seams above and on the engine's own renderers, cameras and colliders.</summary>
public static class TargetTweens
{
    public static Tweener DOColor(this ITweenColorTarget c, Color end, float duration)
        => Tween.Launch(new ValueTweener<Color, ColorOps>(() => c.color, v => c.color = v, end, duration), c);

    /// <summary>Only the alpha of the tint changes.</summary>
    public static Tweener DOFade(this ITweenColorTarget c, float alpha, float duration)
        => Tween.Launch(new ValueTweener<float, FloatOps>(() => c.color.a, v => c.color = c.color.WithAlpha(v), alpha, duration), c);

    public static Tweener DOFade(this ITweenAlphaTarget c, float alpha, float duration)
        => Tween.Launch(new ValueTweener<float, FloatOps>(() => c.alpha, v => c.alpha = v, alpha, duration), c);

    public static Tweener DOFillAmount(this ITweenFillTarget f, float end, float duration)
        => Tween.Launch(new ValueTweener<float, FloatOps>(() => f.fillAmount, v => f.fillAmount = Math.Clamp(v, 0f, 1f), end, duration), f);

    public static Tweener DOAnchorPos(this ITweenRectTarget r, Vector2 end, float duration)
        => Tween.Launch(new ValueTweener<Vector2, Vector2Ops>(() => r.anchoredPosition, v => r.anchoredPosition = v, end, duration), r);

    public static Tweener DOAnchorPosX(this ITweenRectTarget r, float x, float duration)
        => Tween.Launch(new ValueTweener<float, FloatOps>(() => r.anchoredPosition.X, v => r.anchoredPosition = new Vector2(v, r.anchoredPosition.Y), x, duration), r);

    public static Tweener DOAnchorPosY(this ITweenRectTarget r, float y, float duration)
        => Tween.Launch(new ValueTweener<float, FloatOps>(() => r.anchoredPosition.Y, v => r.anchoredPosition = new Vector2(r.anchoredPosition.X, v), y, duration), r);

    public static Tweener DOSizeDelta(this ITweenRectTarget r, Vector2 end, float duration)
        => Tween.Launch(new ValueTweener<Vector2, Vector2Ops>(() => r.sizeDelta, v => r.sizeDelta = v, end, duration), r);

    public static Tweener DOColor(this Renderer r, Color end, float duration)
        => Tween.Launch(new ValueTweener<Color, ColorOps>(() => r.color, v => r.color = v, end, duration), r);

    public static Tweener DOFade(this Renderer r, float alpha, float duration)
        => Tween.Launch(new ValueTweener<float, FloatOps>(() => r.color.a, v => r.color = r.color.WithAlpha(v), alpha, duration), r);

    /// <summary>The camera's lens: half the view's height in world units.</summary>
    public static Tweener DOOrthoSize(this Camera c, float size, float duration)
        => Tween.Launch(new ValueTweener<float, FloatOps>(() => c.orthographicSize, v => c.orthographicSize = MathF.Max(1e-3f, v), size, duration), c);

    public static Tweener DOOffset(this Collider2D c, Vector2 end, float duration)
        => Tween.Launch(new ValueTweener<Vector2, Vector2Ops>(() => c.offset, v => c.offset = v, end, duration), c);

    /// <summary>Kills every tween whose target is this component (a transform, renderer, camera...); returns how many.</summary>
    public static int DOKill(this Component target, bool complete = false) => Tween.Kill(target, complete);
}
