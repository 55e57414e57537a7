/*
 * Floats m_textFly up from its anchor while fading it, both in one tween sequence started from
 * Start, and destroys the whole object when that sequence ends.
 */
using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>An interface text that floats up and fades out once, then removes itself.</summary>
public sealed class FlyText : Behaviour
{
    public RectTransform? m_textFly;
    public float m_textFlyPosY = 100f;
    public float m_flyDuration = 0.5f;
    public float m_fadeDuration = 1f;

    protected override void Start()
    {
        if (m_textFly is not { } rect)
        {
            Log.Error($"FlyText on '{name}': field m_textFly is not set; it is removed at once.");
            Destroy(gameObject);
            return;
        }
        rect.anchoredPosition = Vector2.Zero;
        var seq = Tween.Sequence().Append(rect.DOAnchorPosY(m_textFlyPosY, m_flyDuration));
        // The fade runs beside the rise, so with the default values the text lasts 1 second (rise
        // 0.5, fade 1); without a Graphic only the rise counts.
        if (rect.GetComponent<Graphic>() is { } graphic) seq.Join(graphic.DOFade(0f, m_fadeDuration));
        seq.SetTarget(this).OnComplete(() => { if (this) Destroy(gameObject); });
    }
}
