namespace Bladebound.Engine;

/// <summary>
/// A sprite (or a flat colour without one) drawn over the rect: stretched, nine-sliced by the sprite's
/// border, tiled, or partly uncovered by a fill (horizontal, vertical or radial) for bars and cooldowns.
/// </summary>
public class Image : Graphic, ILayoutElement, ILayoutInputs
{
    public enum Type { Simple, Sliced, Tiled, Filled }

    [SerializeField] private Sprite? m_Sprite;
    public Type type = Type.Simple;
    public bool preserveAspect;
    public bool fillCenter = true;
    public FillMethod fillMethod = FillMethod.Radial360;
    public int fillOrigin;
    public bool fillClockwise = true;
    [SerializeField] private float m_FillAmount = 1f;
    /// <summary>Pixels of the sprite per canvas unit beyond the sprite's own ratio (for sliced borders).</summary>
    public float pixelsPerUnitMultiplier = 1f;

    private readonly UIMesh _mesh = new();

    public Sprite? sprite { get => m_Sprite; set => m_Sprite = value; }
    public Sprite? overrideSprite { get; set; }
    protected Sprite? ActiveSprite => overrideSprite ?? m_Sprite;

    public float fillAmount
    {
        get => m_FillAmount;
        set => m_FillAmount = Mathf.Clamp01(float.IsFinite(value) ? value : 0f);
    }

    public bool hasBorder => ActiveSprite is { } s && s.border != Vector4.Zero;

    /// <summary>Canvas units per sprite pixel (the canvas's reference pixels per unit against the sprite's).</summary>
    public float pixelsPerUnit
    {
        get
        {
            float reference = canvas?.referencePixelsPerUnit ?? 100f;
            float spritePpu = ActiveSprite?.pixelsPerUnit ?? 100f;
            return spritePpu / reference * pixelsPerUnitMultiplier;
        }
    }

    public override Vector2 PreferredSize
    {
        get
        {
            var s = ActiveSprite;
            if (s is null) return Vector2.Zero;
            if (type is Type.Sliced or Type.Tiled && hasBorder)
                return new Vector2(s.border.X + s.border.Z, s.border.Y + s.border.W) / pixelsPerUnit;
            return s.rect.size / pixelsPerUnit;
        }
    }

    public override void SetNativeSize()
    {
        var s = ActiveSprite;
        if (s is null) return;
        var rt = rectTransform;
        var size = s.rect.size / pixelsPerUnit;
        rt.anchorMax = rt.anchorMin;
        rt.sizeDelta = size;
    }

    /// <summary>The local rect actually covered, after keeping the sprite's aspect when asked.</summary>
    public Rect DrawingRect()
    {
        var r = rectTransform.rect;
        var s = ActiveSprite;
        if (!preserveAspect || s is null || s.rect.height <= 0 || r.height <= 0 || type is Type.Sliced or Type.Tiled) return r;
        float spriteRatio = s.rect.width / s.rect.height, rectRatio = r.width / r.height;
        var pivot = rectTransform.pivot;
        if (spriteRatio > rectRatio)
        {
            float h = r.width / spriteRatio;
            return new Rect(r.x, r.y + (r.height - h) * pivot.Y, r.width, h);
        }
        float w = r.height * spriteRatio;
        return new Rect(r.x + (r.width - w) * pivot.X, r.y, w, r.height);
    }

    /// <summary>The filled geometry in local space (texture coordinates 0..1 across the sprite, y up).</summary>
    public UIMesh BuildFillMesh()
    {
        ImageGeometry.Filled(DrawingRect(), fillMethod, fillOrigin, fillClockwise, m_FillAmount, _mesh);
        return _mesh;
    }

    public override void Draw(UIDrawContext dc)
    {
        var colour = dc.Fade(DrawColor);
        if (colour.a <= 0f) return;
        var world = rectTransform.localToWorldMatrix;
        var s = ActiveSprite;
        var r = DrawingRect();
        if (type == Type.Filled)
        {
            if (m_FillAmount >= 1f && s is null) { dc.Context.FillRect(r, world, colour); return; }
            DrawMesh(dc, BuildFillMesh(), s, world, colour);
            return;
        }
        if (s is null) { dc.Context.FillRect(r, world, colour); return; }
        // The host draws a sprite around its pivot; place that pivot where it falls inside the rect.
        var at = new Vector2(r.x + s.pivot.X * r.width, r.y + s.pivot.Y * r.height);
        var m = Matrix3x2.CreateTranslation(at) * world;
        if (type is Type.Sliced or Type.Tiled)
        {
            // The host slices with border pixels over the sprite's pixels per unit, in the units of the size;
            // a sprite pixel here spans 1 / pixelsPerUnit canvas units, so the size is handed over rescaled.
            float k = pixelsPerUnit / s.pixelsPerUnit;
            var sized = Matrix3x2.CreateScale(1f / k) * m;
            dc.Context.DrawSpriteSized(s, sized, r.size * k, colour, type == Type.Tiled, Style);
            return;
        }
        dc.Context.DrawSpriteSized(s, m, r.size, colour, false, Style);
    }

    internal static void DrawMesh(UIDrawContext dc, UIMesh mesh, Sprite? sprite, in Matrix3x2 world, Color colour, RenderStyle style = default)
    {
        if (mesh.Indices.Count == 0) return;
        int n = mesh.Positions.Count;
        if (_vertices.Length < n) _vertices = new RenderVertex[Math.Max(n, _vertices.Length * 2)];
        for (int i = 0; i < n; i++)
            _vertices[i] = new RenderVertex(Vector2.Transform(mesh.Positions[i], world), ImageGeometry.SpriteUv(sprite, mesh.Uv[i]), colour);
        dc.Context.DrawTriangles(sprite?.texture, _vertices.AsSpan(0, n), System.Runtime.InteropServices.CollectionsMarshal.AsSpan(mesh.Indices), style);
    }

    // One buffer for every filled image's vertices: drawing is on the main thread and the host copies them.
    [ThreadStatic] private static RenderVertex[]? _vertexBuffer;
    private static RenderVertex[] _vertices { get => _vertexBuffer ??= new RenderVertex[64]; set => _vertexBuffer = value; }

    // ---- layout -------------------------------------------------------------------------------------

    public virtual void CalculateLayoutInputHorizontal() { }
    public virtual void CalculateLayoutInputVertical() { }
    public virtual float minWidth => 0;
    public virtual float preferredWidth => PreferredSize.X;
    public virtual float flexibleWidth => -1;
    public virtual float minHeight => 0;
    public virtual float preferredHeight => PreferredSize.Y;
    public virtual float flexibleHeight => -1;
    public virtual int layoutPriority => 0;

    void ILayoutInputs.AddLayoutInputs(LayoutSignature s)
    {
        s.AddRef(m_Sprite);
        s.AddRef(overrideSprite);
        s.Add((long)type);
        s.Add(pixelsPerUnitMultiplier);
    }
}

/// <summary>A texture drawn over the rect through a window of texture coordinates.</summary>
public sealed class RawImage : Graphic
{
    public Texture2D? texture;
    /// <summary>The window of the texture shown, 0..1 from the lower-left.</summary>
    public Rect uvRect = new(0, 0, 1, 1);

    public override Vector2 PreferredSize => texture is null ? Vector2.Zero : new Vector2(texture.width * uvRect.width, texture.height * uvRect.height);

    public override void SetNativeSize()
    {
        if (texture is null) return;
        var rt = rectTransform;
        rt.anchorMax = rt.anchorMin;
        rt.sizeDelta = PreferredSize;
    }

    public override void Draw(UIDrawContext dc)
    {
        var colour = dc.Fade(DrawColor);
        if (colour.a <= 0f) return;
        var r = rectTransform.rect;
        var world = rectTransform.localToWorldMatrix;
        if (texture is null) { dc.Context.FillRect(r, world, colour); return; }
        Span<RenderVertex> v = stackalloc RenderVertex[4];
        Vector2 P(float x, float y) => Vector2.Transform(new Vector2(x, y), world);
        Vector2 Uv(float u, float w) => new(uvRect.x + u * uvRect.width, 1 - (uvRect.y + w * uvRect.height));
        v[0] = new RenderVertex(P(r.xMin, r.yMin), Uv(0, 0), colour);
        v[1] = new RenderVertex(P(r.xMin, r.yMax), Uv(0, 1), colour);
        v[2] = new RenderVertex(P(r.xMax, r.yMax), Uv(1, 1), colour);
        v[3] = new RenderVertex(P(r.xMax, r.yMin), Uv(1, 0), colour);
        ReadOnlySpan<int> idx = [0, 1, 2, 0, 2, 3];
        dc.Context.DrawTriangles(texture, v, idx, Style);
    }
}
