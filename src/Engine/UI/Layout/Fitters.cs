/*
 * Resizes a component's own RectTransform during the layout passes: one fitter takes the size from
 * the minimum or preferred size of the content, the other derives it from a width-over-height
 * ratio. Both register with UISystem while enabled and report their settings as layout inputs. The
 * content fitter acts only in the two SetLayout calls, while the ratio fitter also applies itself
 * on enabling and whenever its mode or ratio is set through the properties.
 */
namespace Bladebound.Engine;

/// <summary>Sizes its own rect to the minimum or preferred size of its content.</summary>
[RequireComponent(typeof(RectTransform))]
public sealed class ContentSizeFitter : Behaviour, ILayoutSelfController, ILayoutInputs
{
    public enum FitMode { Unconstrained, MinSize, PreferredSize }

    public FitMode horizontalFit = FitMode.Unconstrained;
    public FitMode verticalFit = FitMode.Unconstrained;

    protected internal override void OnEnable() => UISystem.Current.RegisterLayout(this);
    protected internal override void OnDisable() => UISystem.Current.UnregisterLayout(this);

    void ILayoutInputs.AddLayoutInputs(LayoutSignature s) { s.Add((long)horizontalFit); s.Add((long)verticalFit); }

    public void SetLayoutHorizontal() => Fit(0, horizontalFit);
    public void SetLayoutVertical() => Fit(1, verticalFit);

    private void Fit(int axis, FitMode mode)
    {
        // Leaves the size on this axis as it is, so one axis can be fitted while the other is set
        // by hand.
        if (mode == FitMode.Unconstrained) return;
        var rt = (RectTransform)transform;
        float size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, axis) : LayoutUtility.GetPreferredSize(rt, axis);
        rt.SetSizeWithCurrentAnchors(axis == 0 ? RectTransform.Axis.Horizontal : RectTransform.Axis.Vertical, size);
    }
}

/// <summary>Keeps its rect at a width-over-height ratio, from one side or by fitting into / covering the parent.</summary>
[RequireComponent(typeof(RectTransform))]
public sealed class AspectRatioFitter : Behaviour, ILayoutSelfController, ILayoutInputs
{
    public enum AspectMode { None, WidthControlsHeight, HeightControlsWidth, FitInParent, EnvelopeParent }

    [SerializeField] private AspectMode m_AspectMode = AspectMode.None;
    [SerializeField] private float m_AspectRatio = 1f;

    public AspectMode aspectMode { get => m_AspectMode; set { m_AspectMode = value; UpdateRect(); } }

    public float aspectRatio
    {
        get => m_AspectRatio;
        // NaN, infinite, zero, negative and tiny ratios all become 0.001, because UpdateRect
        // divides by the ratio.
        set { m_AspectRatio = float.IsFinite(value) && value > 0.001f ? value : 0.001f; UpdateRect(); }
    }

    protected internal override void OnEnable()
    {
        UISystem.Current.RegisterLayout(this);
        UpdateRect();
    }

    protected internal override void OnDisable() => UISystem.Current.UnregisterLayout(this);

    void ILayoutInputs.AddLayoutInputs(LayoutSignature s) { s.Add((long)m_AspectMode); s.Add(m_AspectRatio); }

    /// <summary>
    /// The whole rule runs in both passes, since the side that drives the other may change in
    /// either one.
    /// </summary>
    public void SetLayoutHorizontal() => UpdateRect();
    public void SetLayoutVertical() => UpdateRect();

    /// <summary>Applies the ratio now.</summary>
    public void UpdateRect()
    {
        // The property setters can run while the component is off; the value is then only stored,
        // and OnEnable applies it.
        if (!IsAlive || !enabled || !gameObject.activeInHierarchy) return;
        var rt = (RectTransform)transform;
        var size = rt.rect.size;
        switch (m_AspectMode)
        {
            case AspectMode.WidthControlsHeight:
                rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, size.X / m_AspectRatio);
                break;
            case AspectMode.HeightControlsWidth:
                rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, size.Y * m_AspectRatio);
                break;
            case AspectMode.FitInParent:
            case AspectMode.EnvelopeParent:
            {
                var parent = rt.parentRect?.rect.size ?? Vector2.Zero;
                var wanted = new Vector2(parent.Y * m_AspectRatio, parent.Y);
                bool widthLimits = parent.Y * m_AspectRatio > parent.X;
                // Starts from the parent's full height and switches to its full width when the
                // mode asks for it. In a 200x100 parent at ratio 1, the first size is 100x100 and
                // widthLimits is false: FitInParent keeps it, EnvelopeParent takes 200x200.
                if (widthLimits == (m_AspectMode == AspectMode.FitInParent)) wanted = new Vector2(parent.X, parent.X / m_AspectRatio);
                // The anchors span the parent, so the size is given as a difference from it:
                // 100x100 in a 200x100 parent is (-100, 0).
                rt.SetDriven(Vector2.Zero, Vector2.One, rt.pivot, wanted - parent);
                rt.anchoredPosition = Vector2.Zero;
                break;
            }
        }
    }
}
