namespace Bladebound.Engine;

/// <summary>Something with a minimum, preferred and flexible size along both axes (-1: no opinion).</summary>
public interface ILayoutElement
{
    void CalculateLayoutInputHorizontal();
    void CalculateLayoutInputVertical();
    float minWidth { get; }
    float preferredWidth { get; }
    float flexibleWidth { get; }
    float minHeight { get; }
    float preferredHeight { get; }
    float flexibleHeight { get; }
    /// <summary>Among several elements on one object, the highest priority with an opinion wins.</summary>
    int layoutPriority { get; }
}

/// <summary>Something that sets rect sizes and positions: fitters (its own rect) and groups (its children).</summary>
public interface ILayoutController
{
    void SetLayoutHorizontal();
    void SetLayoutVertical();
}

/// <summary>Controllers that only drive their own rect run before groups that drive their children.</summary>
public interface ILayoutSelfController : ILayoutController { }

/// <summary>Excluded from its parent group's layout.</summary>
public interface ILayoutIgnorer
{
    bool ignoreLayout { get; }
}

[Serializable]
public sealed class RectOffset
{
    public int left, right, top, bottom;
    public RectOffset() { }
    public RectOffset(int left, int right, int top, int bottom) { this.left = left; this.right = right; this.top = top; this.bottom = bottom; }
    public int horizontal => left + right;
    public int vertical => top + bottom;
}

/// <summary>Overrides the sizes other components report for its object.</summary>
[RequireComponent(typeof(RectTransform))]
public sealed class LayoutElement : Behaviour, ILayoutElement, ILayoutIgnorer, ILayoutInputs
{
    [SerializeField] private bool m_IgnoreLayout;
    public float m_MinWidth = -1, m_MinHeight = -1, m_PreferredWidth = -1, m_PreferredHeight = -1, m_FlexibleWidth = -1, m_FlexibleHeight = -1;
    public int m_LayoutPriority = 1;

    public bool ignoreLayout { get => m_IgnoreLayout; set => m_IgnoreLayout = value; }
    public void CalculateLayoutInputHorizontal() { }
    public void CalculateLayoutInputVertical() { }
    public float minWidth { get => m_MinWidth; set => m_MinWidth = value; }
    public float minHeight { get => m_MinHeight; set => m_MinHeight = value; }
    public float preferredWidth { get => m_PreferredWidth; set => m_PreferredWidth = value; }
    public float preferredHeight { get => m_PreferredHeight; set => m_PreferredHeight = value; }
    public float flexibleWidth { get => m_FlexibleWidth; set => m_FlexibleWidth = value; }
    public float flexibleHeight { get => m_FlexibleHeight; set => m_FlexibleHeight = value; }
    public int layoutPriority { get => m_LayoutPriority; set => m_LayoutPriority = value; }

    void ILayoutInputs.AddLayoutInputs(LayoutSignature s)
    {
        s.Add(m_IgnoreLayout);
        s.Add(m_MinWidth); s.Add(m_MinHeight); s.Add(m_PreferredWidth); s.Add(m_PreferredHeight);
        s.Add(m_FlexibleWidth); s.Add(m_FlexibleHeight);
        s.Add(m_LayoutPriority);
    }
}

/// <summary>Reads the combined layout sizes of a rect from all its layout elements.</summary>
public static class LayoutUtility
{
    public static float GetMinSize(RectTransform rect, int axis) => axis == 0 ? GetMinWidth(rect) : GetMinHeight(rect);
    public static float GetPreferredSize(RectTransform rect, int axis) => axis == 0 ? GetPreferredWidth(rect) : GetPreferredHeight(rect);
    public static float GetFlexibleSize(RectTransform rect, int axis) => axis == 0 ? GetFlexibleWidth(rect) : GetFlexibleHeight(rect);

    public static float GetMinWidth(RectTransform r) => Get(r, e => e.minWidth, 0);
    public static float GetMinHeight(RectTransform r) => Get(r, e => e.minHeight, 0);
    public static float GetPreferredWidth(RectTransform r) => MathF.Max(GetMinWidth(r), Get(r, e => e.preferredWidth, 0));
    public static float GetPreferredHeight(RectTransform r) => MathF.Max(GetMinHeight(r), Get(r, e => e.preferredHeight, 0));
    public static float GetFlexibleWidth(RectTransform r) => Get(r, e => e.flexibleWidth, 0);
    public static float GetFlexibleHeight(RectTransform r) => Get(r, e => e.flexibleHeight, 0);

    /// <summary>The value of the highest-priority element with an opinion (≥ 0); ties take the largest.</summary>
    public static float Get(RectTransform rect, Func<ILayoutElement, float> property, float fallback)
    {
        float result = fallback;
        int priority = int.MinValue;
        foreach (var c in rect.gameObject.Components)
        {
            if (c is not ILayoutElement e || c.PendingRemoval || !c.IsAlive || c is Behaviour { isActiveAndEnabled: false }) continue;
            float v = property(e);
            if (v < 0) continue;
            if (e.layoutPriority > priority) { priority = e.layoutPriority; result = v; }
            else if (e.layoutPriority == priority && v > result) result = v;
        }
        return result;
    }
}
