namespace Bladebound.Engine;

/// <summary>
/// A transform that is a rectangle inside its parent's rectangle: anchors (fractions of the parent rect),
/// a pivot (fraction of its own rect), an anchored position (pivot offset from the anchor reference point)
/// and a size delta (size beyond the anchors' span). All values are in the canvas's units, y up.
/// The anchored position is what designers set; the local position follows it whenever the parent's rect
/// changes. Code that moves the local or world position directly (tweens) is picked up the next time the
/// rectangle is read, so both ways of moving an element stay consistent.
/// </summary>
public sealed class RectTransform : Transform
{
    [SerializeField] private Vector2 m_AnchorMin = new(0.5f, 0.5f);
    [SerializeField] private Vector2 m_AnchorMax = new(0.5f, 0.5f);
    [SerializeField] private Vector2 m_Pivot = new(0.5f, 0.5f);
    [SerializeField] private Vector2 m_SizeDelta = new(100f, 100f);
    [SerializeField] private Vector2 m_AnchoredPosition;
    // The local xy this rect last wrote; a different value means someone moved the transform directly.
    [SerializeField] private Vector2 m_LastApplied;
    [SerializeField] private bool m_Applied;
    /// <summary>The layout pass that last rebuilt this rect as a layout root (one rebuild per pass).</summary>
    internal int LayoutStamp;
    /// <summary>What this rect's layout was last built from, while it is a layout root.</summary>
    internal LayoutSignature? LayoutInputs;

    /// <summary>The values a layout reads and writes on this rect, for a layout root's signature.</summary>
    internal void AddLayoutState(LayoutSignature s)
    {
        s.Add(m_AnchorMin);
        s.Add(m_AnchorMax);
        s.Add(m_Pivot);
        s.Add(m_SizeDelta);
        // The local place, not the anchored one: a direct move (a tween) shows here before the rect takes it over.
        var lp = base.localPosition;
        s.Add(new Vector2(lp.X, lp.Y));
        // Text is measured at its pixel size, which follows every scale on the way up.
        var ls = base.localScale;
        s.Add(new Vector2(ls.X, ls.Y));
    }

    public Vector2 anchorMin { get { Sync(); return m_AnchorMin; } set { Sync(); m_AnchorMin = Finite(value); ApplyTree(); } }
    public Vector2 anchorMax { get { Sync(); return m_AnchorMax; } set { Sync(); m_AnchorMax = Finite(value); ApplyTree(); } }
    public Vector2 pivot { get { Sync(); return m_Pivot; } set { Sync(); m_Pivot = Finite(value); ApplyTree(); } }
    public Vector2 sizeDelta { get { Sync(); return m_SizeDelta; } set { Sync(); m_SizeDelta = Finite(value); ApplyTree(); } }

    public Vector2 anchoredPosition
    {
        get { Sync(); return m_AnchoredPosition; }
        set { Sync(); m_AnchoredPosition = Finite(value); Apply(); }
    }

    public Vector3 anchoredPosition3D
    {
        get => new(anchoredPosition, localPosition.Z);
        set { anchoredPosition = new Vector2(value.X, value.Y); var lp = localPosition; localPosition = new Vector3(lp.X, lp.Y, value.Z); Sync(); }
    }

    /// <summary>Offset of the lower-left corner from the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get { var ap = anchoredPosition; return ap - sizeDelta * pivot; }
        set
        {
            var offset = value - (anchoredPosition - sizeDelta * pivot);
            SetSizeAndPosition(m_SizeDelta - offset, m_AnchoredPosition + offset * (Vector2.One - m_Pivot));
        }
    }

    /// <summary>Offset of the upper-right corner from the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get { var ap = anchoredPosition; return ap + sizeDelta * (Vector2.One - pivot); }
        set
        {
            var offset = value - (anchoredPosition + sizeDelta * (Vector2.One - pivot));
            SetSizeAndPosition(m_SizeDelta + offset, m_AnchoredPosition + offset * m_Pivot);
        }
    }

    private void SetSizeAndPosition(Vector2 size, Vector2 anchored)
    {
        m_SizeDelta = Finite(size);
        m_AnchoredPosition = Finite(anchored);
        ApplyTree();
    }

    /// <summary>The rectangle in local space, relative to the pivot.</summary>
    public Rect rect
    {
        get
        {
            var size = Size();
            return new Rect(-m_Pivot.X * size.X, -m_Pivot.Y * size.Y, size.X, size.Y);
        }
    }

    public RectTransform? parentRect => RawParent as RectTransform;

    private Rect ParentRect() => RawParent is RectTransform p ? p.rect : default;

    private Vector2 Size()
    {
        var pr = ParentRect();
        return (m_AnchorMax - m_AnchorMin) * pr.size + m_SizeDelta;
    }

    /// <summary>Where the pivot sits, in the parent's local space, when the anchored position is zero.</summary>
    private Vector2 AnchorReference()
    {
        var pr = ParentRect();
        var anchor = m_AnchorMin + (m_AnchorMax - m_AnchorMin) * m_Pivot;
        return pr.min + pr.size * anchor;
    }

    /// <summary>Takes over a direct move of the transform, or re-applies the anchored position after the parent changed.</summary>
    internal void Sync()
    {
        ThrowIfDead();
        var lp = base.localPosition;
        var xy = new Vector2(lp.X, lp.Y);
        var reference = AnchorReference();
        if (!m_Applied) { m_AnchoredPosition = xy - reference; m_LastApplied = xy; m_Applied = true; return; }
        if (xy != m_LastApplied) { m_AnchoredPosition = xy - reference; m_LastApplied = xy; return; }
        var wanted = reference + m_AnchoredPosition;
        if (wanted != xy) { base.localPosition = new Vector3(wanted, lp.Z); }
        m_LastApplied = wanted;
    }

    private void Apply()
    {
        var lp = base.localPosition;
        var wanted = AnchorReference() + m_AnchoredPosition;
        if (wanted.X != lp.X || wanted.Y != lp.Y) base.localPosition = new Vector3(wanted, lp.Z);
        m_LastApplied = wanted;
        m_Applied = true;
    }

    /// <summary>Re-applies this rect and every rect below it (after its own size, anchors or pivot changed).</summary>
    internal void ApplyTree()
    {
        Apply();
        foreach (var c in Children)
            if (c is RectTransform rt && rt.IsAlive) rt.SyncTree();
    }

    /// <summary>Brings this rect and its descendants up to date with their parents (layout rebuilt at once).</summary>
    public void SyncTree()
    {
        Sync();
        foreach (var c in Children)
            if (c is RectTransform rt && rt.IsAlive) rt.SyncTree();
    }

    /// <summary>Corners in world space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Four corners are needed.", nameof(corners));
        SyncUp();
        var r = rect;
        corners[0] = TransformPoint(new Vector3(r.xMin, r.yMin, 0));
        corners[1] = TransformPoint(new Vector3(r.xMin, r.yMax, 0));
        corners[2] = TransformPoint(new Vector3(r.xMax, r.yMax, 0));
        corners[3] = TransformPoint(new Vector3(r.xMax, r.yMin, 0));
    }

    public Vector3[] GetWorldCorners()
    {
        var c = new Vector3[4];
        GetWorldCorners(c);
        return c;
    }

    public void GetLocalCorners(Span<Vector3> corners)
    {
        var r = rect;
        corners[0] = new Vector3(r.xMin, r.yMin, 0);
        corners[1] = new Vector3(r.xMin, r.yMax, 0);
        corners[2] = new Vector3(r.xMax, r.yMax, 0);
        corners[3] = new Vector3(r.xMax, r.yMin, 0);
    }

    /// <summary>The world-space axis-aligned box around the rect.</summary>
    public Rect WorldRect()
    {
        Span<Vector3> c = stackalloc Vector3[4];
        GetWorldCorners(c);
        float x0 = c[0].X, x1 = c[0].X, y0 = c[0].Y, y1 = c[0].Y;
        for (int i = 1; i < 4; i++) { x0 = MathF.Min(x0, c[i].X); x1 = MathF.Max(x1, c[i].X); y0 = MathF.Min(y0, c[i].Y); y1 = MathF.Max(y1, c[i].Y); }
        return Rect.MinMax(x0, y0, x1, y1);
    }

    /// <summary>Makes every ancestor rect current, so world queries on this one see the latest layout.</summary>
    internal void SyncUp()
    {
        if (RawParent is RectTransform p) p.SyncUp();
        Sync();
    }

    /// <summary>Sets the values a driver (canvas, layout) owns in one go; nothing changes when they already match.</summary>
    internal void SetDriven(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 sizeDelta)
    {
        Sync();
        if (m_AnchorMin == anchorMin && m_AnchorMax == anchorMax && m_Pivot == pivot && m_SizeDelta == sizeDelta) return;
        m_AnchorMin = Finite(anchorMin); m_AnchorMax = Finite(anchorMax); m_Pivot = Finite(pivot); m_SizeDelta = Finite(sizeDelta);
        ApplyTree();
    }

    public enum Edge { Left, Right, Top, Bottom }
    public enum Axis { Horizontal, Vertical }

    /// <summary>Sets the size along one axis, keeping the anchors (the span between anchors adds to it).</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        Sync();
        int i = (int)axis;
        var sd = m_SizeDelta;
        var span = (m_AnchorMax - m_AnchorMin) * ParentRect().size;
        if (i == 0) sd.X = size - span.X; else sd.Y = size - span.Y;
        sd = Finite(sd);
        // Layout sets every size every frame; an unchanged one costs no walk of the subtree.
        if (sd == m_SizeDelta) return;
        m_SizeDelta = sd;
        ApplyTree();
    }

    /// <summary>Anchors this rect to one edge of its parent at a distance and with a size along that axis.</summary>
    public void SetInsetAndSizeFromParentEdge(Edge edge, float inset, float size)
    {
        Sync();
        bool horizontal = edge is Edge.Left or Edge.Right;
        bool fromMax = edge is Edge.Right or Edge.Top;
        float anchor = fromMax ? 1f : 0f;
        var amin = m_AnchorMin; var amax = m_AnchorMax; var sd = m_SizeDelta; var ap = m_AnchoredPosition;
        if (horizontal)
        {
            amin.X = amax.X = anchor; sd.X = size;
            ap.X = fromMax ? -inset - size * (1 - m_Pivot.X) : inset + size * m_Pivot.X;
        }
        else
        {
            amin.Y = amax.Y = anchor; sd.Y = size;
            ap.Y = fromMax ? -inset - size * (1 - m_Pivot.Y) : inset + size * m_Pivot.Y;
        }
        if (amin == m_AnchorMin && amax == m_AnchorMax && sd == m_SizeDelta && ap == m_AnchoredPosition) return;
        bool resized = amin != m_AnchorMin || amax != m_AnchorMax || sd != m_SizeDelta;
        m_AnchorMin = amin; m_AnchorMax = amax; m_SizeDelta = sd; m_AnchoredPosition = ap;
        // A move alone leaves the children where they are in this rect.
        if (resized) ApplyTree(); else Apply();
    }

    /// <summary>Stretches this rect over its parent's whole rect.</summary>
    public void StretchToParent()
    {
        Sync();
        m_AnchorMin = Vector2.Zero; m_AnchorMax = Vector2.One; m_SizeDelta = Vector2.Zero; m_AnchoredPosition = Vector2.Zero;
        ApplyTree();
    }

    /// <summary>Forces the layout of this subtree (layout groups and fitters included) to be rebuilt now.</summary>
    public void ForceUpdateRectTransforms() => LayoutRebuilder.ForceRebuildLayoutImmediate(this);

    protected internal override void OnFieldsLoaded()
    {
        // Loaded anchors and anchored position are the truth, unless the data only placed the transform.
        var lp = base.localPosition;
        if (m_AnchoredPosition != Vector2.Zero || (lp.X == 0 && lp.Y == 0)) Apply();
        else Sync();
    }

    protected internal override void OnCloned(Component original)
    {
        // The pose was copied before the designer fields; make them agree again.
        m_Applied = true;
        var lp = base.localPosition;
        m_LastApplied = new Vector2(lp.X, lp.Y);
    }

    private Vector2 Finite(Vector2 v)
    {
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y))
            throw new ArgumentException($"A rect value of '{RawGameObject?.RawName}' must be finite, got {v}.");
        return v;
    }
}
