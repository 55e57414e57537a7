using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// A small look of the home screen's effects, played each time its object is shown: it rises, scales and
/// fades over its seconds (a flying bonus text, the upgrade's sparks and ring), spins while shown (the win
/// and claim rays), and may remove itself at the end. Pure display; nothing waits for it.
/// </summary>
public sealed class UiEffect : Behaviour
{
    public float m_seconds = 1f;
    public float m_rise;
    public float m_scaleFrom = 1f;
    public float m_scaleTo = 1f;
    public bool m_fadeOut = true;
    /// <summary>Degrees per second, counter-clockwise; 0 does not turn.</summary>
    public float m_spin;
    public bool m_destroyAtEnd;

    [NonSerialized] private Vector3 _start;
    [NonSerialized] private bool _placed;

    protected override void OnEnable()
    {
        var t = transform;
        if (!_placed)
        {
            _start = t.localPosition;
            _placed = true;
        }
        Tween.Kill(t);
        t.localPosition = _start;
        t.localScale = new Vector3(m_scaleFrom, m_scaleFrom, 1f);
        var graphic = GetComponent<Graphic>();
        if (graphic is not null)
        {
            Tween.Kill(graphic);
            graphic.color = graphic.color.WithAlpha(1f);
        }
        if (m_rise != 0) t.DOLocalMoveY(_start.Y + m_rise, m_seconds).SetTarget(t);
        if (m_scaleTo != m_scaleFrom) t.DOScale(m_scaleTo, m_seconds).SetTarget(t);
        if (m_fadeOut && graphic is not null) graphic.DOFade(0f, m_seconds).SetEase(Ease.InQuad);
        if (m_destroyAtEnd) Destroy(gameObject, m_seconds);
    }

    protected override void Update()
    {
        if (m_spin != 0) transform.localRotation += m_spin * Time.deltaTime;
    }
}
