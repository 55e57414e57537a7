/*
 * Maps pointer positions to values for two controls, a Slider with its own bounds and a Scrollbar
 * fixed to 0..1. In both, a drag is converted to local space, turned into a fraction of the track
 * and assigned to value; the private Set then cleans the number, calls UpdateVisuals and raises
 * onValueChanged if the value changed. The visuals are driven through anchors, as fractions of the
 * parent rect, so they follow a resized parent. The SetValueWithoutNotify methods take the same
 * path without the event.
 */
namespace Bladebound.Engine;

/// <summary>A value between two bounds shown by a fill rect and a handle; pressing or dragging sets it.</summary>
public sealed class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    public enum Direction { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

    public RectTransform? fillRect;
    public RectTransform? handleRect;
    public Direction direction = Direction.LeftToRight;
    [SerializeField] private float m_MinValue;
    [SerializeField] private float m_MaxValue = 1f;
    public bool wholeNumbers;
    [SerializeField] private float m_Value;
    public DesignerEvent<float> onValueChanged = new();

    /// <summary>
    /// A new bound re-clamps the stored value without raising onValueChanged, even if the value
    /// moves.
    /// </summary>
    public float minValue { get => m_MinValue; set { m_MinValue = value; Set(m_Value, false); } }
    public float maxValue { get => m_MaxValue; set { m_MaxValue = value; Set(m_Value, false); } }

    /// <summary>
    /// Clamped on reading too, since a serialized m_Value has not been through Set.
    /// </summary>
    public float value { get => Clamp(m_Value); set => Set(value, true); }

    public float normalizedValue
    {
        // Nearly equal bounds leave no range to divide by, so the result is 0.
        get => Mathf.Approximately(m_MinValue, m_MaxValue) ? 0 : Mathf.InverseLerp(m_MinValue, m_MaxValue, value);
        // Here value is the 0..1 input and this.value is the slider's own property, which clamps
        // and notifies.
        set => this.value = Mathf.Lerp(m_MinValue, m_MaxValue, value);
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    private float Clamp(float v)
    {
        if (!float.IsFinite(v)) v = m_MinValue;
        // The bounds may be reversed. With min 10 and max 0 the clamp still uses 0..10, while a
        // normalized 0.25 gives 7.5.
        float lo = MathF.Min(m_MinValue, m_MaxValue), hi = MathF.Max(m_MinValue, m_MaxValue);
        v = Mathf.Clamp(v, lo, hi);
        // MathF.Round takes halves to the even number: 2.5 gives 2 and 3.5 gives 4.
        return wholeNumbers ? MathF.Round(v) : v;
    }

    private void Set(float v, bool notify)
    {
        v = Clamp(v);
        bool changed = v != m_Value;
        m_Value = v;
        // Runs even when the value is unchanged, because a changed bound moves the handle as well.
        UpdateVisuals();
        if (changed && notify) onValueChanged.Invoke(v);
    }

    protected internal override void OnEnable() { base.OnEnable(); UpdateVisuals(); }

    private bool Vertical => direction is Direction.BottomToTop or Direction.TopToBottom;
    private bool Reversed => direction is Direction.RightToLeft or Direction.TopToBottom;

    /// <summary>Stretches the fill from the start edge to the value, and puts the handle at the value.</summary>
    public void UpdateVisuals()
    {
        float n = normalizedValue;
        int axis = Vertical ? 1 : 0;
        if (fillRect is { } f && f.IsAlive)
        {
            var min = Vector2.Zero; var max = Vector2.One;
            // At n = 0.25 a normal fill spans 0..0.25 of its parent and a reversed one 0.75..1.
            if (Reversed) Set(ref min, axis, 1 - n); else Set(ref max, axis, n);
            f.SetDriven(min, max, f.pivot, f.sizeDelta);
        }
        if (handleRect is { } h && h.IsAlive)
        {
            var min = Vector2.Zero; var max = Vector2.One;
            float at = Reversed ? 1 - n : n;
            // Equal anchors pin the handle to one point along the axis; across it, the handle
            // stays stretched.
            Set(ref min, axis, at); Set(ref max, axis, at);
            h.SetDriven(min, max, h.pivot, h.sizeDelta);
        }
    }

    private static void Set(ref Vector2 v, int axis, float x) { if (axis == 0) v.X = x; else v.Y = x; }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (IsInteractable()) FollowPointer(e);
    }

    /// <summary>
    /// Without the threshold, a small movement already counts as a drag.
    /// </summary>
    public void OnInitializePotentialDrag(PointerEventData e) => e.useDragThreshold = false;

    public void OnDrag(PointerEventData e)
    {
        if (IsInteractable()) FollowPointer(e);
    }

    private void FollowPointer(PointerEventData e)
    {
        // Measures in the parent of the fill or handle, since their anchors are fractions of that
        // rect; the slider's own rect is the last resort.
        var area = (fillRect?.parentRect ?? handleRect?.parentRect) ?? rectTransform;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(area, e.position, e.pressEventCamera, out var local)) return;
        var r = area.rect;
        float n = Vertical ? (r.height > 0 ? (local.Y - r.y) / r.height : 0) : (r.width > 0 ? (local.X - r.x) / r.width : 0);
        n = Mathf.Clamp01(n);
        normalizedValue = Reversed ? 1 - n : n;
    }
}

/// <summary>A handle of a given size sliding along a track; its value 0..1 says where.</summary>
public sealed class Scrollbar : Selectable, IDragHandler, IInitializePotentialDragHandler, IBeginDragHandler
{
    public enum Direction { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

    public RectTransform? handleRect;
    public Direction direction = Direction.LeftToRight;
    [SerializeField] private float m_Value;
    [SerializeField] private float m_Size = 0.2f;
    public int numberOfSteps;
    public DesignerEvent<float> onValueChanged = new();
    /// <summary>
    /// Distance from the handle's centre to the press point, so a handle grabbed off-centre does
    /// not jump.
    /// </summary>
    private Vector2 _grabOffset;

    public float value
    {
        get
        {
            float v = Mathf.Clamp01(m_Value);
            // Snaps to evenly spaced steps: with 5 steps, 0.3 becomes round(1.2) / 4 = 0.25. With
            // 0 or 1 steps the value is continuous.
            if (numberOfSteps > 1) v = MathF.Round(v * (numberOfSteps - 1)) / (numberOfSteps - 1);
            return v;
        }
        set => Set(value, true);
    }

    public float size { get => m_Size; set { m_Size = Mathf.Clamp01(float.IsFinite(value) ? value : 0); UpdateVisuals(); } }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    private void Set(float v, bool notify)
    {
        float before = value;
        m_Value = Mathf.Clamp01(float.IsFinite(v) ? v : 0);
        UpdateVisuals();
        // Compares snapped values, so movement within one step raises no event.
        if (notify && value != before) onValueChanged.Invoke(value);
    }

    private bool Vertical => direction is Direction.BottomToTop or Direction.TopToBottom;
    private bool Reversed => direction is Direction.RightToLeft or Direction.TopToBottom;

    protected internal override void OnEnable() { base.OnEnable(); UpdateVisuals(); }

    public void UpdateVisuals()
    {
        if (handleRect is not { } h || !h.IsAlive) return;
        float v = Reversed ? 1 - value : value;
        // The handle's near edge travels only the part of the track it does not cover. With size
        // 0.2 and value 0.5 it spans 0.4..0.6.
        float start = v * (1 - m_Size);
        var min = Vector2.Zero; var max = Vector2.One;
        if (Vertical) { min.Y = start; max.Y = start + m_Size; } else { min.X = start; max.X = start + m_Size; }
        h.SetDriven(min, max, h.pivot, h.sizeDelta);
    }

    public void OnInitializePotentialDrag(PointerEventData e) => e.useDragThreshold = false;

    public void OnBeginDrag(PointerEventData e)
    {
        // A press outside the handle leaves the offset at zero, and the handle centres on the
        // pointer.
        _grabOffset = Vector2.Zero;
        if (handleRect is { } h && RectTransformUtility.RectangleContainsScreenPoint(h, e.pressPosition, e.pressEventCamera)
            && RectTransformUtility.ScreenPointToLocalPointInRectangle(h, e.pressPosition, e.pressEventCamera, out var local))
            _grabOffset = local - h.rect.center;
    }

    public void OnDrag(PointerEventData e)
    {
        if (!IsInteractable() || handleRect?.parentRect is not { } track) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(track, e.position, e.pressEventCamera, out var local)) return;
        var r = track.rect;
        var p = local - _grabOffset - r.min;
        float length = (Vertical ? r.height : r.width) * (1 - m_Size);
        // A handle that fills the track has no travel, and the division below would fail.
        if (length <= 0) return;
        float along = Vertical ? p.Y : p.X;
        float handleHalf = (Vertical ? r.height : r.width) * m_Size / 2;
        // On a 200 track with size 0.2 the half handle is 20 and the travel 160, so a centre at
        // 100 gives 80 / 160 = 0.5.
        float v = Mathf.Clamp01((along - handleHalf) / length);
        value = Reversed ? 1 - v : v;
    }
}
