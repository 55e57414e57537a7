namespace Bladebound.Engine;

/// <summary>
/// Base of everything a canvas draws. A graphic fills its rect; it is hit by pointers when it is a
/// <see cref="raycastTarget"/>, its point lies inside every mask above it and no canvas group above
/// stops raycasts. Controls tint it through <see cref="CrossFadeColor"/> without touching <see cref="color"/>.
/// </summary>
[RequireComponent(typeof(RectTransform))]
public abstract class Graphic : Behaviour, ITweenColorTarget
{
    [SerializeField] protected Color m_Color = Color.white;
    public bool raycastTarget = true;
    public UIMaterial? material;

    private Color _tint = Color.white, _tintFrom = Color.white, _tintTo = Color.white;
    private float _tintTime, _tintDuration;

    public virtual Color color { get => m_Color; set => m_Color = value; }

    public RectTransform rectTransform => (RectTransform)transform;

    /// <summary>The canvas this graphic draws on (the nearest one above).</summary>
    public Canvas? canvas => GetComponentInParent<Canvas>();

    private Canvas? _rootCanvas;

    /// <summary>The root canvas above, kept while this graphic stays under it (asked at every draw of a text).</summary>
    internal Canvas? RootCanvas()
    {
        if (_rootCanvas is { IsAlive: true } c && c.isActiveAndEnabled && transform.IsChildOf(c.transform) && c.isRootCanvas) return c;
        _rootCanvas = canvas?.rootCanvas;
        return _rootCanvas;
    }

    /// <summary>The colour drawn: the graphic's colour times the control tint.</summary>
    public Color DrawColor => m_Color * _tint;

    public Color tint => _tint;

    /// <summary>Moves the tint to <paramref name="target"/> over real seconds (at once when 0).</summary>
    public void CrossFadeColor(Color target, float duration)
    {
        if (duration <= 0)
        {
            _tint = _tintTo = target;
            _tintDuration = 0;
            return;
        }
        _tintFrom = _tint;
        _tintTo = target;
        _tintTime = 0;
        _tintDuration = duration;
    }

    public void CrossFadeAlpha(float alpha, float duration) => CrossFadeColor(_tintTo.WithAlpha(alpha), duration);

    protected internal override void Update()
    {
        if (_tintDuration <= 0) return;
        _tintTime += Time.unscaledDeltaTime;
        _tint = Color.Lerp(_tintFrom, _tintTo, _tintTime / _tintDuration);
        if (_tintTime >= _tintDuration) _tintDuration = 0;
    }

    /// <summary>Draws the graphic; <see cref="UIDrawContext.Alpha"/> carries the groups' fade.</summary>
    public abstract void Draw(UIDrawContext dc);

    /// <summary>Whether a screen point hits this graphic (rect, masks, groups and filters included).</summary>
    public virtual bool Raycast(Vector2 screenPoint, Camera? eventCamera)
    {
        if (!isActiveAndEnabled || !raycastTarget) return false;
        var rt = rectTransform;
        if (!RectTransformUtility.RectangleContainsScreenPoint(rt, screenPoint, eventCamera)) return false;
        for (Transform? t = rt; t is not null; t = t.RawParent)
        {
            var go = t.gameObject;
            foreach (var c in go.Components)
            {
                if (c.PendingRemoval || !c.IsAlive) continue;
                if (c is Behaviour b && !b.enabled) continue;
                if (c is CanvasGroup g && !g.blocksRaycasts) return false;
                if (c is IClipper clip && !ReferenceEquals(t, rt) && clip.ClipsChildren
                    && !RectTransformUtility.RectangleContainsScreenPoint(clip.ClipRect, screenPoint, eventCamera)) return false;
                if (c is ICanvasRaycastFilter f && !f.IsRaycastLocationValid(screenPoint, eventCamera)) return false;
            }
            if (go.GetComponent<CanvasGroup>() is { ignoreParentGroups: true, enabled: true }) { SkipGroupsAbove(t, screenPoint, eventCamera, out var ok); return ok; }
            if (go.GetComponent<Canvas>() is { } cv && cv.isActiveAndEnabled && cv.isRootCanvas) break;
        }
        return true;
    }

    // Above a group that ignores its parents only masks and filters still count.
    private static void SkipGroupsAbove(Transform from, Vector2 screenPoint, Camera? cam, out bool ok)
    {
        ok = true;
        for (var t = from.RawParent; t is not null; t = t.RawParent)
        {
            foreach (var c in t.gameObject.Components)
            {
                if (c.PendingRemoval || !c.IsAlive || c is Behaviour { enabled: false }) continue;
                if (c is IClipper clip && clip.ClipsChildren && !RectTransformUtility.RectangleContainsScreenPoint(clip.ClipRect, screenPoint, cam)) { ok = false; return; }
                if (c is ICanvasRaycastFilter f && !f.IsRaycastLocationValid(screenPoint, cam)) { ok = false; return; }
            }
            if (t.gameObject.GetComponent<Canvas>() is { } cv && cv.isActiveAndEnabled && cv.isRootCanvas) return;
        }
    }

    /// <summary>The size the graphic wants by its content (sprite pixels, text extent).</summary>
    public virtual Vector2 PreferredSize => Vector2.Zero;

    /// <summary>Sets the rect's size to the content's natural size.</summary>
    public virtual void SetNativeSize() { }

    /// <summary>Fills a local rect of this graphic, transformed to the canvas's world.</summary>
    protected void FillLocal(UIDrawContext dc, Rect local, Color c)
        => dc.Context.FillRect(local, rectTransform.localToWorldMatrix, dc.Fade(c));

    protected RenderStyle Style => material?.Style ?? RenderStyle.Default;
}
