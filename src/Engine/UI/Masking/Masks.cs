namespace Bladebound.Engine;

/// <summary>
/// Clips its children (drawing and hits) to its rect. Drawing uses the host's rectangular clip, so a mask
/// picture with a non-rectangular shape clips by its rect.
/// </summary>
[RequireComponent(typeof(RectTransform))]
public sealed class Mask : Behaviour, IClipper
{
    public bool showMaskGraphic = true;

    public bool ClipsChildren => isActiveAndEnabled;
    public RectTransform ClipRect => (RectTransform)transform;

    public Graphic? graphic => GetComponent<Graphic>();

    protected internal override void OnEnable() => ApplyGraphicVisibility();
    protected internal override void LateUpdate() => ApplyGraphicVisibility();

    private void ApplyGraphicVisibility()
    {
        // The mask's own picture still defines the shape (and takes hits) when hidden.
        if (graphic is { } g) g.CrossFadeAlpha(showMaskGraphic ? 1f : 0f, 0f);
    }
}

/// <summary>Clips its children to its rect (less its padding), without needing a graphic of its own.</summary>
[RequireComponent(typeof(RectTransform))]
public sealed class RectMask2D : Behaviour, IClipper
{
    public bool ClipsChildren => isActiveAndEnabled;
    public RectTransform ClipRect => (RectTransform)transform;
}

/// <summary>
/// A dark veil over its rect with a round opening over <see cref="opening"/>: everything outside the
/// opening is dimmed and swallows pointers, while the opening shows and passes them to what lies below.
/// The opening's rect (and its scale, for an animated reveal) gives the circle.
/// </summary>
public sealed class CutoutMask : Graphic, ICanvasRaycastFilter
{
    public RectTransform? opening;
    public int segments = 48;

    public CutoutMask() { m_Color = new Color(0, 0, 0, 0.8f); }

    /// <summary>The opening's centre and radius in this rect's local space.</summary>
    public bool TryGetOpening(out Vector2 center, out float radius)
    {
        center = default; radius = 0;
        if (opening is not { } o || !o.IsAlive || !o.gameObject.activeInHierarchy) return false;
        var r = o.rect;
        var c = rectTransform.InverseTransformPoint(o.TransformPoint(new Vector3(r.center, 0)));
        var edge = rectTransform.InverseTransformPoint(o.TransformPoint(new Vector3(r.center.X + MathF.Min(r.width, r.height) / 2, r.center.Y, 0)));
        center = new Vector2(c.X, c.Y);
        radius = Vector2.Distance(center, new Vector2(edge.X, edge.Y));
        return radius > 0;
    }

    public bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera)
    {
        if (!TryGetOpening(out var c, out var radius)) return true;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(rectTransform, screenPoint, eventCamera, out var local)) return true;
        return Vector2.DistanceSquared(local, c) > radius * radius;
    }

    public override void Draw(UIDrawContext dc)
    {
        var colour = dc.Fade(DrawColor);
        if (colour.a <= 0) return;
        var r = rectTransform.rect;
        var world = rectTransform.localToWorldMatrix;
        if (!TryGetOpening(out var c, out var radius)) { dc.Context.FillRect(r, world, colour); return; }
        // A ring from the circle out to the rect's boundary: each circle point joins the boundary point on its
        // ray. The corners' own rays are added so that consecutive boundary points always share one edge.
        var angles = new List<float>();
        int n = Math.Max(8, segments);
        for (int i = 0; i < n; i++) angles.Add(i * MathF.Tau / n);
        foreach (var corner in new[] { r.min, new Vector2(r.xMax, r.yMin), r.max, new Vector2(r.xMin, r.yMax) })
            angles.Add(Mathf.Repeat(MathF.Atan2(corner.Y - c.Y, corner.X - c.X), MathF.Tau));
        angles.Sort();
        int count = angles.Count;
        var verts = new RenderVertex[count * 2];
        var idx = new int[count * 6];
        for (int i = 0; i < count; i++)
        {
            var d = new Vector2(MathF.Cos(angles[i]), MathF.Sin(angles[i]));
            var inner = c + d * radius;
            var outer = c + d * RayToBox(c, d, r, radius);
            verts[i * 2] = new RenderVertex(Vector2.Transform(inner, world), Vector2.Zero, colour);
            verts[i * 2 + 1] = new RenderVertex(Vector2.Transform(outer, world), Vector2.Zero, colour);
            int j = (i + 1) % count;
            idx[i * 6] = i * 2; idx[i * 6 + 1] = i * 2 + 1; idx[i * 6 + 2] = j * 2 + 1;
            idx[i * 6 + 3] = i * 2; idx[i * 6 + 4] = j * 2 + 1; idx[i * 6 + 5] = j * 2;
        }
        dc.Context.DrawTriangles(null, verts, idx, Style);
    }

    private static float RayToBox(Vector2 from, Vector2 d, Rect r, float min)
    {
        float t = float.PositiveInfinity;
        if (d.X > 1e-6f) t = MathF.Min(t, (r.xMax - from.X) / d.X); else if (d.X < -1e-6f) t = MathF.Min(t, (r.xMin - from.X) / d.X);
        if (d.Y > 1e-6f) t = MathF.Min(t, (r.yMax - from.Y) / d.Y); else if (d.Y < -1e-6f) t = MathF.Min(t, (r.yMin - from.Y) / d.Y);
        return float.IsFinite(t) ? MathF.Max(t, min) : min;
    }
}
