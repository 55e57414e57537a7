namespace Bladebound.Engine;

/// <summary>
/// A ring cut into segments with gaps between them, filled from the top going clockwise to a fraction
/// (cooldown rings). Filled and empty parts draw in their own colours.
/// </summary>
public sealed class SegmentedRadialBar : Graphic
{
    public int segmentCount = 8;
    /// <summary>Gap between two segments, in degrees.</summary>
    public float gapDegrees = 4f;
    /// <summary>Inner radius as a fraction of the outer one.</summary>
    public float innerRadiusRatio = 0.75f;
    public float startAngle = 90f;
    public bool clockwise = true;
    public Color emptyColor = new(1, 1, 1, 0.2f);
    /// <summary>Arc steps per segment, for roundness.</summary>
    public int stepsPerSegment = 6;
    [SerializeField] private float m_Fill = 1f;

    private readonly UIMesh _mesh = new();
    private readonly List<bool> _filledQuads = new();

    public float fill { get => m_Fill; set => m_Fill = Mathf.Clamp01(float.IsFinite(value) ? value : 0); }

    /// <summary>Sets the filled fraction (0..1).</summary>
    public void SetFill(float fraction) => fill = fraction;

    /// <summary>The arcs (start, end in degrees, filled or not) the bar consists of at its fill.</summary>
    public List<(float from, float to, bool filled)> Arcs()
    {
        var arcs = new List<(float, float, bool)>();
        FillArcs(arcs);
        return arcs;
    }

    private readonly List<(float from, float to, bool filled)> _arcs = new();
    private readonly List<RenderVertex> _verts = new();
    private readonly List<int> _idx = new();

    private void FillArcs(List<(float, float, bool)> arcs)
    {
        arcs.Clear();
        int n = Math.Max(1, segmentCount);
        float gap = n == 1 ? 0 : Mathf.Clamp(gapDegrees, 0, 360f / n * 0.9f);
        float each = 360f / n;
        float filledUpTo = m_Fill * 360f;
        for (int i = 0; i < n; i++)
        {
            float a0 = i * each + gap / 2, a1 = (i + 1) * each - gap / 2;
            if (filledUpTo >= a1) arcs.Add((a0, a1, true));
            else if (filledUpTo <= a0) arcs.Add((a0, a1, false));
            else { arcs.Add((a0, filledUpTo, true)); arcs.Add((filledUpTo, a1, false)); }
        }
    }

    public override void Draw(UIDrawContext dc)
    {
        var r = rectTransform.rect;
        float outer = MathF.Min(r.width, r.height) / 2, inner = outer * Mathf.Clamp01(innerRadiusRatio);
        if (outer <= 0) return;
        var world = rectTransform.localToWorldMatrix;
        var center = r.center;
        var full = dc.Fade(DrawColor);
        var empty = dc.Fade(emptyColor * tint);
        // The lists are kept: a cooldown ring redraws every frame.
        var verts = _verts;
        var idx = _idx;
        verts.Clear();
        idx.Clear();
        float dir = clockwise ? -1 : 1;
        FillArcs(_arcs);
        foreach (var (from, to, filled) in _arcs)
        {
            var colour = filled ? full : empty;
            if (colour.a <= 0 || to - from <= 0) continue;
            int steps = Math.Max(1, (int)MathF.Ceiling(stepsPerSegment * (to - from) / (360f / Math.Max(1, segmentCount))));
            int baseIndex = verts.Count;
            for (int s = 0; s <= steps; s++)
            {
                float a = (startAngle + dir * (from + (to - from) * s / steps)) * Mathf.Deg2Rad;
                var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
                verts.Add(new RenderVertex(Vector2.Transform(center + d * inner, world), Vector2.Zero, colour));
                verts.Add(new RenderVertex(Vector2.Transform(center + d * outer, world), Vector2.Zero, colour));
            }
            for (int s = 0; s < steps; s++)
            {
                int k = baseIndex + s * 2;
                idx.Add(k); idx.Add(k + 1); idx.Add(k + 3);
                idx.Add(k); idx.Add(k + 3); idx.Add(k + 2);
            }
        }
        if (idx.Count > 0)
            dc.Context.DrawTriangles(null, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(verts), System.Runtime.InteropServices.CollectionsMarshal.AsSpan(idx), Style);
    }
}

/// <summary>
/// A nine-sliced bar that fills by cutting, not squeezing: the borders keep their pixel size and the
/// fill edge simply uncovers more of the sliced picture (loading bars, the skip bar).
/// </summary>
public sealed class SlicedFilledImage : Image
{
    public enum FillDirection { Right, Left, Up, Down }

    public FillDirection fillDirection = FillDirection.Right;

    public SlicedFilledImage() { type = Type.Filled; }

    private readonly UIMesh _slicedMesh = new();

    /// <summary>The visible cells in local space with sprite coordinates (0..1, y up); the mesh is reused by the next call.</summary>
    public UIMesh BuildSlicedFillMesh()
    {
        var mesh = _slicedMesh;
        var s = ActiveSprite;
        var r = rectTransform.rect;
        var border = s?.border ?? Vector4.Zero;
        var px = s?.rect.size ?? new Vector2(MathF.Max(1, r.width), MathF.Max(1, r.height));
        float unitsPerPixel = 1f / pixelsPerUnit;
        ImageGeometry.SlicedFilled(r, border, px, new Vector2(unitsPerPixel, unitsPerPixel),
            fillDirection is FillDirection.Right or FillDirection.Left, fillDirection is FillDirection.Left or FillDirection.Down, fillAmount, mesh);
        return mesh;
    }

    public override void Draw(UIDrawContext dc)
    {
        var colour = dc.Fade(DrawColor);
        if (colour.a <= 0f) return;
        var world = rectTransform.localToWorldMatrix;
        var mesh = BuildSlicedFillMesh();
        if (ActiveSprite is null)
        {
            // No picture: a flat bar of the filled span.
            if (mesh.Positions.Count == 0) return;
            Vector2 lo = mesh.Positions[0], hi = lo;
            foreach (var p in mesh.Positions) { lo = Vector2.Min(lo, p); hi = Vector2.Max(hi, p); }
            dc.Context.FillRect(Rect.MinMax(lo.X, lo.Y, hi.X, hi.Y), world, colour);
            return;
        }
        DrawMesh(dc, mesh, ActiveSprite, world, colour, Style);
    }
}
