/*
 * Provides the shared base of layout groups and the row and column groups built on it. The
 * horizontal input pass must come first, as it collects the children that every later step walks;
 * each input pass then stores minimum, preferred and flexible totals for its axis. The SetLayout
 * passes read those totals and the rect's actual size to place the children. Rows and columns
 * share the same two routines, told apart by an axis number (0 horizontal, 1 vertical) and an
 * isVertical flag.
 */
namespace Bladebound.Engine;

/// <summary>Base of the groups that place their children: padding, alignment and the children it lays out.</summary>
[RequireComponent(typeof(RectTransform))]
public abstract class LayoutGroup : Behaviour, ILayoutElement, ILayoutController, ILayoutInputs
{
    public RectOffset padding = new();
    public TextAnchor childAlignment = TextAnchor.UpperLeft;

    private readonly Vector2[] _total = new Vector2[3]; // min, preferred, flexible per axis (x, y)
    /// <summary>
    /// Refilled only by CollectChildren, so the vertical and placing passes work on the list from
    /// the last horizontal input pass.
    /// </summary>
    protected readonly List<RectTransform> rectChildren = new();

    public RectTransform rectTransform => (RectTransform)transform;

    protected void CollectChildren()
    {
        rectChildren.Clear();
        foreach (var c in transform.Children)
        {
            if (c is not RectTransform rt || !rt.IsAlive || !rt.gameObject.activeInHierarchy) continue;
            bool ignore = false;
            // One active ILayoutIgnorer is enough to leave the child out. An ignorer that is a
            // disabled Behaviour does not count; one that is not a Behaviour has no such switch
            // and counts whenever its flag is set.
            foreach (var comp in rt.gameObject.Components)
                if (comp is ILayoutIgnorer { ignoreLayout: true } && comp is not Behaviour { enabled: false }) ignore = true;
            if (!ignore) rectChildren.Add(rt);
        }
    }

    public virtual void CalculateLayoutInputHorizontal() => CollectChildren();
    public abstract void CalculateLayoutInputVertical();
    public abstract void SetLayoutHorizontal();
    public abstract void SetLayoutVertical();

    public float minWidth => _total[0].X;
    public float preferredWidth => _total[1].X;
    public float flexibleWidth => _total[2].X;
    public float minHeight => _total[0].Y;
    public float preferredHeight => _total[1].Y;
    public float flexibleHeight => _total[2].Y;
    public int layoutPriority => 0;

    protected float GetTotalMinSize(int axis) => axis == 0 ? _total[0].X : _total[0].Y;
    protected float GetTotalPreferredSize(int axis) => axis == 0 ? _total[1].X : _total[1].Y;
    protected float GetTotalFlexibleSize(int axis) => axis == 0 ? _total[2].X : _total[2].Y;

    protected void SetLayoutInputForAxis(float min, float preferred, float flexible, int axis)
    {
        // Writes one axis only, so the horizontal totals survive the vertical pass.
        if (axis == 0) { _total[0].X = min; _total[1].X = preferred; _total[2].X = flexible; }
        else { _total[0].Y = min; _total[1].Y = preferred; _total[2].Y = flexible; }
    }

    protected static float Along(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    /// <summary>0 at the start (left / top) to 1 at the end (right / bottom).</summary>
    protected float GetAlignmentOnAxis(int axis)
        => axis == 0 ? TextAnchorMath.Horizontal(childAlignment) : 1f - TextAnchorMath.Vertical(childAlignment);

    /// <summary>Distance from the start edge (left or top) where content of the given size begins.</summary>
    protected float GetStartOffset(int axis, float requiredSpaceWithoutPadding)
    {
        float required = requiredSpaceWithoutPadding + (axis == 0 ? padding.horizontal : padding.vertical);
        float available = Along(rectTransform.rect.size, axis);
        // Goes negative when the content is too large, and the overflow is then shared by the
        // alignment too. With 300 available and padding 10 on each side, centred content of 180
        // starts at 10 + 100 * 0.5 = 60, and content of 380 at 10 - 100 * 0.5 = -40.
        float surplus = available - required;
        return (axis == 0 ? padding.left : padding.top) + surplus * GetAlignmentOnAxis(axis);
    }

    /// <summary>Places a child along one axis measured from the left or the top edge.</summary>
    protected static void SetChildAlongAxis(RectTransform child, int axis, float pos, float size)
        => child.SetInsetAndSizeFromParentEdge(axis == 0 ? RectTransform.Edge.Left : RectTransform.Edge.Top, pos, size);

    protected internal override void OnEnable()
    {
        UISystem.Current.RegisterLayout(this);
        // Lays out at once, so the children are in place as soon as the group is enabled.
        LayoutRebuilder.ForceRebuildLayoutImmediate(rectTransform);
    }

    protected internal override void OnDisable() => UISystem.Current.UnregisterLayout(this);

    void ILayoutInputs.AddLayoutInputs(LayoutSignature s)
    {
        s.Add(padding.left); s.Add(padding.right); s.Add(padding.top); s.Add(padding.bottom);
        s.Add((long)childAlignment);
        // The derived group adds its own settings after the shared ones; a new setting that
        // affects layout belongs in one of the two lists.
        AddGroupInputs(s);
    }

    /// <summary>The settings of the kind of group, for its layout root's signature.</summary>
    private protected abstract void AddGroupInputs(LayoutSignature s);
}

/// <summary>Children in a row or a column, with spacing, optional size control and expansion.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    public float spacing;
    /// <summary>
    /// Raises the flexible size of each child to at least 1, so all of them share in spare room,
    /// even those whose size is not controlled.
    /// </summary>
    public bool childForceExpandWidth = true;
    public bool childForceExpandHeight = true;
    /// <summary>
    /// When off, a child keeps its current width, which also serves as its minimum and preferred
    /// width; the group then only moves it.
    /// </summary>
    public bool childControlWidth;
    public bool childControlHeight;
    /// <summary>
    /// Walks the children from last to first. It shows only along the group's direction, as across
    /// it each child is placed on its own.
    /// </summary>
    public bool reverseArrangement;

    private protected override void AddGroupInputs(LayoutSignature s)
    {
        s.Add(spacing);
        s.Add(childForceExpandWidth); s.Add(childForceExpandHeight);
        s.Add(childControlWidth); s.Add(childControlHeight);
        s.Add(reverseArrangement);
    }

    protected void CalcAlongAxis(int axis, bool isVertical)
    {
        float combinedPadding = axis == 0 ? padding.horizontal : padding.vertical;
        bool control = axis == 0 ? childControlWidth : childControlHeight;
        bool expand = axis == 0 ? childForceExpandWidth : childForceExpandHeight;
        float totalMin = combinedPadding, totalPreferred = combinedPadding, totalFlexible = 0;
        // True on the axis across the group's direction: the width of a column (true ^ false) or
        // the height of a row (false ^ true).
        bool alongOther = isVertical ^ (axis == 1);
        foreach (var child in rectChildren)
        {
            GetChildSizes(child, axis, control, expand, out var min, out var preferred, out var flexible);
            if (alongOther)
            {
                // Across the direction the children lie side by side, so the largest one sets the
                // total instead of the sum.
                totalMin = MathF.Max(min + combinedPadding, totalMin);
                totalPreferred = MathF.Max(preferred + combinedPadding, totalPreferred);
                totalFlexible = MathF.Max(flexible, totalFlexible);
            }
            else
            {
                totalMin += min + spacing;
                totalPreferred += preferred + spacing;
                totalFlexible += flexible;
            }
        }
        // The loop added a spacing after each child, one too many. Three children of 50 with
        // spacing 10 and padding 20 in total give 20 + 180 - 10 = 190; an empty group needs only
        // its padding.
        if (!alongOther && rectChildren.Count > 0) { totalMin -= spacing; totalPreferred -= spacing; }
        // Keeps preferred at or above minimum, which the interpolation in SetChildrenAlongAxis
        // relies on.
        totalPreferred = MathF.Max(totalMin, totalPreferred);
        SetLayoutInputForAxis(totalMin, totalPreferred, totalFlexible, axis);
    }

    protected void SetChildrenAlongAxis(int axis, bool isVertical)
    {
        // Relies on the totals CalcAlongAxis stored for this axis, so that must have run before
        // with the same children and settings.
        float size = Along(rectTransform.rect.size, axis);
        bool control = axis == 0 ? childControlWidth : childControlHeight;
        bool expand = axis == 0 ? childForceExpandWidth : childForceExpandHeight;
        float alignment = GetAlignmentOnAxis(axis);
        bool alongOther = isVertical ^ (axis == 1);
        int n = rectChildren.Count;
        if (alongOther)
        {
            float inner = size - (axis == 0 ? padding.horizontal : padding.vertical);
            for (int i = 0; i < n; i++)
            {
                var child = rectChildren[reverseArrangement ? n - 1 - i : i];
                GetChildSizes(child, axis, control, expand, out var min, out var preferred, out var flexible);
                // A flexible child fills the inner space, a fixed one stops at its preferred size,
                // and neither goes below its minimum. With inner 180, min 50 and preferred 100,
                // the result is 180 if flexible and 100 if not.
                float required = Mathf.Clamp(inner, min, flexible > 0 ? size : preferred);
                float start = GetStartOffset(axis, required);
                if (control) SetChildAlongAxis(child, axis, start, required);
                else
                {
                    float own = Along(child.rect.size, axis);
                    SetChildAlongAxis(child, axis, start + (required - own) * alignment, own);
                }
            }
            return;
        }

        float pos = axis == 0 ? padding.left : padding.top;
        float flexMultiplier = 0;
        float surplus = size - GetTotalPreferredSize(axis);
        if (surplus > 0)
        {
            // With nothing flexible, the spare room shifts the whole block by the alignment. The
            // padding is taken off the total because GetStartOffset adds it again.
            if (GetTotalFlexibleSize(axis) == 0) pos = GetStartOffset(axis, GetTotalPreferredSize(axis) - (axis == 0 ? padding.horizontal : padding.vertical));
            else flexMultiplier = surplus / GetTotalFlexibleSize(axis);
        }
        float lerp = 0;
        // Says how far the children grow from minimum to preferred: totals of 100 and 200 in a
        // size of 150 give 0.5. Below the minimum it stays 0 and the children overflow. The check
        // above avoids dividing by zero when both totals match.
        if (GetTotalMinSize(axis) != GetTotalPreferredSize(axis))
            lerp = Mathf.Clamp01((size - GetTotalMinSize(axis)) / (GetTotalPreferredSize(axis) - GetTotalMinSize(axis)));
        for (int i = 0; i < n; i++)
        {
            var child = rectChildren[reverseArrangement ? n - 1 - i : i];
            GetChildSizes(child, axis, control, expand, out var min, out var preferred, out var flexible);
            // At lerp 0.5, a child with min 40 and preferred 80 gets 60. The flexible part is
            // added only when there is a surplus, as the multiplier is otherwise 0.
            float childSize = Mathf.LerpUnclamped(min, preferred, lerp) + flexible * flexMultiplier;
            if (control) SetChildAlongAxis(child, axis, pos, childSize);
            else
            {
                float own = Along(child.rect.size, axis);
                // The child keeps its own size and is aligned inside the slot worked out for it.
                SetChildAlongAxis(child, axis, pos + (childSize - own) * alignment, own);
            }
            // Advances by the slot and not by the child's own size, so the spare room given to an
            // uncontrolled child stays around it.
            pos += childSize + spacing;
        }
    }

    private static void GetChildSizes(RectTransform child, int axis, bool control, bool expand, out float min, out float preferred, out float flexible)
    {
        // Both the measuring and the placing go through here, so the totals and the slots rest on
        // the same sizes.
        if (!control)
        {
            min = Along(child.rect.size, axis);
            preferred = min;
            flexible = 0;
        }
        else
        {
            min = LayoutUtility.GetMinSize(child, axis);
            preferred = LayoutUtility.GetPreferredSize(child, axis);
            flexible = LayoutUtility.GetFlexibleSize(child, axis);
        }
        if (expand) flexible = MathF.Max(flexible, 1);
    }
}

/// <summary>
/// Runs the shared routines with isVertical false, so widths add up and the tallest child sets the
/// height.
/// </summary>
public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    /// <summary>
    /// The base call collects the children and must come before they are measured.
    /// </summary>
    public override void CalculateLayoutInputHorizontal() { base.CalculateLayoutInputHorizontal(); CalcAlongAxis(0, false); }
    public override void CalculateLayoutInputVertical() => CalcAlongAxis(1, false);
    public override void SetLayoutHorizontal() => SetChildrenAlongAxis(0, false);
    public override void SetLayoutVertical() => SetChildrenAlongAxis(1, false);
}

/// <summary>
/// Runs the shared routines with isVertical true, so heights add up and the widest child sets the
/// width.
/// </summary>
public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    public override void CalculateLayoutInputHorizontal() { base.CalculateLayoutInputHorizontal(); CalcAlongAxis(0, true); }
    public override void CalculateLayoutInputVertical() => CalcAlongAxis(1, true);
    public override void SetLayoutHorizontal() => SetChildrenAlongAxis(0, true);
    public override void SetLayoutVertical() => SetChildrenAlongAxis(1, true);
}
