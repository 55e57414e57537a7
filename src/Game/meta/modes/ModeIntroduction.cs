using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// Introduces a newly available play mode over a dimmed home screen: its icon pops in, rests, flies into the
/// mode-selection button and shrinks away, and the home view's hand then points at that button. Modes queue
/// (a mode raised twice is introduced twice) and each is recorded as introduced when it ends. Nothing in the
/// game raises a mode yet, so on the home screen it stays hidden.
/// </summary>
public sealed class ModeIntroduction : Behaviour, IFieldCheck
{
    public const float MaskAlpha = 0.6f;
    public const float MaskFadeSeconds = 0.8f;

    public float m_moveInTime = 2f;
    public float m_moveOutTime = 2f;
    /// <summary>From the start of the pop-in to the start of the fly-out.</summary>
    public float m_idleTime = 2f;
    public Transform? m_panel;
    public Transform? m_buttonModeSelection;
    public Vector2 m_iconStartPos;
    public RectTransform? m_objectToShow;

    [NonSerialized] private Image? m_mask;
    [NonSerialized] private List<PlayMode> m_toShowModes = new();
    [NonSerialized] private bool m_showing;

    public IReadOnlyList<PlayMode> Queue => m_toShowModes;
    public bool Showing => m_showing;

    protected override void Awake()
    {
        m_showing = false;
        m_toShowModes = new List<PlayMode>();
        m_mask = m_panel?.GetComponent<Image>();
        FieldChecks.LogFaults(this);
    }

    protected override void Start()
    {
        Wiring.SetActive(m_panel, false);
        DisableAllIcons();
        MainController.introduceNewModeEvent += OnActive;
    }

    protected override void OnDestroy() => MainController.introduceNewModeEvent -= OnActive;

    public void DisableAllIcons()
    {
        if (m_panel is null) return;
        for (int i = 0; i < m_panel.childCount; i++)
        {
            var icon = m_panel.GetChild(i);
            icon.gameObject.SetActive(false);
            if (icon is RectTransform rect) rect.anchoredPosition = m_iconStartPos;
        }
    }

    public void OnActive(PlayMode mode, bool show)
    {
        if (show)
        {
            m_toShowModes.Add(mode);
            Wiring.SetActive(m_panel, true);
        }
        else
        {
            m_toShowModes.Remove(mode);
            Wiring.SetActive(m_panel, m_toShowModes.Count > 0);
        }
        if (m_panel is null || !m_panel.gameObject.activeSelf || m_showing) return;
        m_showing = true;
        var showing = m_toShowModes[0];
        ConfigLoader.instance?.SavePlayedModes(showing, false);
        DisableAllIcons();
        if (m_mask is { } mask)
        {
            Tween.Kill(mask);
            mask.color = new Color(0f, 0f, 0f, MaskAlpha);
        }
        if (m_objectToShow is not { } icon)
        {
            Finish(showing);
            return;
        }
        icon.gameObject.SetActive(true);
        Tween.Kill(icon);
        icon.anchoredPosition = m_iconStartPos;
        icon.localScale = Vector3.One;
        Tween.To(() => icon.anchoredPosition, v => icon.anchoredPosition = v, Vector2.Zero, m_moveInTime).SetEase(Ease.OutBack).SetTarget(icon);
        var flyOut = Tween.Sequence().AppendInterval(m_idleTime).AppendCallback(() =>
        {
            if (!icon) return;
            var target = m_buttonModeSelection is { } b && b ? b.position : icon.position;
            icon.DOMove(target, m_moveOutTime).SetTarget(icon);
            icon.DOScale(Vector3.Zero, m_moveOutTime).SetTarget(icon).OnComplete(() => Finish(showing));
            m_mask?.DOAlpha(0f, MaskFadeSeconds);
        });
        flyOut.SetTarget(this);
    }

    /// <summary>The hand points at the button; the next mode follows at once, or the panel hides.</summary>
    private void Finish(PlayMode mode)
    {
        MainController.ActiveHandOnButton(PopupType.ModeSelection, true);
        m_showing = false;
        MainController.IntroduceNewMode(mode, false);
    }

    public void CheckFields(FieldReport report)
    {
        report.Required(m_panel, nameof(m_panel), "no mode can be introduced.");
        report.Required(m_objectToShow, nameof(m_objectToShow), "the introduction shows no icon.");
        report.Required(m_buttonModeSelection, nameof(m_buttonModeSelection), "the icon flies nowhere.");
        if (m_panel is { } panel && panel.GetComponent<Image>() is null) report.Error(nameof(m_panel), "has no image; the screen is not dimmed.");
    }
}
