namespace Bladebound.Engine;

[Serializable]
public struct ColorBlock
{
    public Color normalColor, highlightedColor, pressedColor, selectedColor, disabledColor;
    public float colorMultiplier, fadeDuration;

    public static ColorBlock defaultColorBlock => new()
    {
        normalColor = Color.white,
        highlightedColor = new Color(0.96f, 0.96f, 0.96f, 1f),
        pressedColor = new Color(0.78f, 0.78f, 0.78f, 1f),
        selectedColor = new Color(0.96f, 0.96f, 0.96f, 1f),
        disabledColor = new Color(0.78f, 0.78f, 0.78f, 0.5f),
        colorMultiplier = 1f,
        fadeDuration = 0.1f,
    };
}

/// <summary>
/// Base of the controls: interactable (and allowed by every canvas group above), a visual state from the
/// pointers over and pressing it, and a transition that shows the state by tint or by scale.
/// Every pointer is tracked by id, so one finger leaving does not cancel another finger's press.
/// </summary>
[RequireComponent(typeof(RectTransform))]
public class Selectable : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, ISelectHandler, IDeselectHandler
{
    public enum Transition { None, ColorTint, Scale }
    public enum SelectionState { Normal, Highlighted, Pressed, Selected, Disabled }

    [SerializeField] private bool m_Interactable = true;
    public Transition transition = Transition.ColorTint;
    public ColorBlock colors = ColorBlock.defaultColorBlock;
    public Graphic? targetGraphic;
    /// <summary>Scale of the target while pressed, for the scale transition.</summary>
    public float pressedScale = 0.9f;
    public float highlightedScale = 1f;

    private readonly HashSet<int> _inside = new();
    private readonly HashSet<int> _pressing = new();
    private bool _selected;
    // The scale transition's transform (the target's), the scale it had of its own, and the one last written.
    private Transform? _scaled;
    private Vector3 _baseScale, _writtenScale;
    private SelectionState _shown = (SelectionState)(-1);

    public bool interactable
    {
        get => m_Interactable;
        set { if (m_Interactable == value) return; m_Interactable = value; RefreshState(instant: false); }
    }

    public RectTransform rectTransform => (RectTransform)transform;
    public Image? image { get => targetGraphic as Image; set => targetGraphic = value; }

    /// <summary>Interactable here and allowed by every canvas group above.</summary>
    public bool IsInteractable() => m_Interactable && isActiveAndEnabled && CanvasGroup.IsInteractable(transform);

    public bool IsPressed() => IsInteractable() && _pressing.Count > 0;
    public bool IsHighlighted() => _inside.Count > 0;

    public SelectionState currentSelectionState
    {
        get
        {
            if (!IsInteractable()) return SelectionState.Disabled;
            if (_pressing.Count > 0) return SelectionState.Pressed;
            if (_selected) return SelectionState.Selected;
            if (_inside.Count > 0) return SelectionState.Highlighted;
            return SelectionState.Normal;
        }
    }

    protected internal override void Awake()
    {
        targetGraphic ??= GetComponent<Graphic>();
    }

    protected internal override void OnEnable() => RefreshState(instant: true);

    protected internal override void OnDisable()
    {
        _inside.Clear();
        _pressing.Clear();
        // Put back the scale the transition changed, unless something else has set it since.
        if (_scaled is { IsAlive: true } t && t.localScale == _writtenScale) t.localScale = _baseScale;
        _scaled = null;
        _shown = (SelectionState)(-1);
    }

    // Canvas groups can change without telling anyone; look again every frame.
    protected internal override void LateUpdate() => RefreshState(instant: false);

    public virtual void OnPointerEnter(PointerEventData e) { _inside.Add(e.pointerId); RefreshState(false); }
    public virtual void OnPointerExit(PointerEventData e) { _inside.Remove(e.pointerId); RefreshState(false); }

    public virtual void OnPointerDown(PointerEventData e)
    {
        if (!IsInteractable()) return;
        _pressing.Add(e.pointerId);
        if (this is ISelectHandler && e.eventSystem is { } es && WantsSelection) es.SetSelectedGameObject(gameObject);
        RefreshState(false);
    }

    public virtual void OnPointerUp(PointerEventData e) { _pressing.Remove(e.pointerId); RefreshState(false); }
    public virtual void OnSelect(BaseEventData e) { _selected = true; RefreshState(false); }
    public virtual void OnDeselect(BaseEventData e) { _selected = false; RefreshState(false); }

    /// <summary>Controls that keep the selection after a press (text fields); buttons do not.</summary>
    protected virtual bool WantsSelection => false;

    protected void RefreshState(bool instant)
    {
        if (!IsAlive) return;
        var state = currentSelectionState;
        if (state == _shown) return;
        _shown = state;
        switch (transition)
        {
            case Transition.ColorTint when targetGraphic is { } g && g.IsAlive:
                var c = state switch
                {
                    SelectionState.Highlighted => colors.highlightedColor,
                    SelectionState.Pressed => colors.pressedColor,
                    SelectionState.Selected => colors.selectedColor,
                    SelectionState.Disabled => colors.disabledColor,
                    _ => colors.normalColor,
                };
                g.CrossFadeColor(c * colors.colorMultiplier, instant ? 0f : colors.fadeDuration);
                break;
            case Transition.Scale:
                var t = (targetGraphic is { } tg && tg.IsAlive ? tg.transform : transform);
                // A scale the transition did not write (a pop-in tween that grew the button from nothing) is
                // the new base: the states scale from what the target is now, not from what it was once.
                if (!ReferenceEquals(t, _scaled) || t.localScale != _writtenScale)
                {
                    if (!ReferenceEquals(t, _scaled) && _scaled is { IsAlive: true } old && old.localScale == _writtenScale) old.localScale = _baseScale;
                    _scaled = t;
                    _baseScale = t.localScale;
                }
                float k = state == SelectionState.Pressed ? pressedScale : state == SelectionState.Highlighted ? highlightedScale : 1f;
                _writtenScale = _baseScale * k;
                t.localScale = _writtenScale;
                break;
        }
    }
}
