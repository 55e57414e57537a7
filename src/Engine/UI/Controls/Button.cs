namespace Bladebound.Engine;

/// <summary>Runs <see cref="onClick"/> when a pointer presses and releases on it while it is interactable.</summary>
public class Button : Selectable, IPointerClickHandler
{
    public DesignerEvent onClick = new();

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        onClick.Invoke();
    }

    /// <summary>Clicks the button from code, as a pointer would.</summary>
    public void Press()
    {
        if (IsInteractable()) onClick.Invoke();
    }
}

/// <summary>
/// A full-screen catcher of pointers: stretched over its parent, drawn in its colour (clear by default),
/// it stops every press from reaching what lies under it while its object is active.
/// </summary>
public sealed class InputBlocker : Graphic
{
    public InputBlocker() { m_Color = Color.clear; }

    protected internal override void Awake() => rectTransform.StretchToParent();

    public override void Draw(UIDrawContext dc)
    {
        var c = dc.Fade(DrawColor);
        if (c.a > 0) FillLocal(dc, rectTransform.rect, c);
    }
}

/// <summary>On and off, with a mark shown when on; in a group, at most one is on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    [SerializeField] private bool m_IsOn;
    public Graphic? graphic;
    [SerializeField] private ToggleGroup? m_Group;
    public DesignerEvent<bool> onValueChanged = new();

    public bool isOn { get => m_IsOn; set => Set(value, true); }

    public ToggleGroup? group
    {
        get => m_Group;
        set { m_Group?.Unregister(this); m_Group = value; if (isActiveAndEnabled) m_Group?.Register(this); }
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    private void Set(bool value, bool notify)
    {
        if (m_IsOn == value) { UpdateMark(); return; }
        if (!value && m_Group is { allowSwitchOff: false } g && g.IsAlive && !g.AnyOtherOn(this) && isActiveAndEnabled) return;
        m_IsOn = value;
        if (value) m_Group?.NotifyOn(this, notify);
        UpdateMark();
        if (notify) onValueChanged.Invoke(value);
    }

    private void UpdateMark()
    {
        if (graphic is { } g && g.IsAlive) g.CrossFadeAlpha(m_IsOn ? 1f : 0f, 0f);
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        m_Group?.Register(this);
        UpdateMark();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        m_Group?.Unregister(this);
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable()) isOn = !isOn;
    }
}

public sealed class ToggleGroup : Behaviour
{
    public bool allowSwitchOff;
    private readonly List<Toggle> _toggles = new();

    internal void Register(Toggle t) { if (!_toggles.Contains(t)) _toggles.Add(t); }
    internal void Unregister(Toggle t) => _toggles.Remove(t);

    internal bool AnyOtherOn(Toggle except) => _toggles.Any(t => t.IsAlive && !ReferenceEquals(t, except) && t.isOn);

    internal void NotifyOn(Toggle on, bool notify)
    {
        foreach (var t in _toggles.ToArray())
        {
            if (ReferenceEquals(t, on) || !t.IsAlive || !t.isOn) continue;
            if (notify) t.isOn = false; else t.SetIsOnWithoutNotify(false);
        }
    }

    public IEnumerable<Toggle> ActiveToggles() => _toggles.Where(t => t.IsAlive && t.isOn);
}
