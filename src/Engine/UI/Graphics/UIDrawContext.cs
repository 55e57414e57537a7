namespace Bladebound.Engine;

/// <summary>What a graphic draws with: the host's context plus the alpha of the canvas groups above it.</summary>
public sealed class UIDrawContext(IRenderContext context)
{
    public IRenderContext Context { get; internal set; } = context;

    /// <summary>Product of the canvas-group alphas above the graphic being drawn.</summary>
    public float Alpha { get; internal set; } = 1f;

    public Color Fade(Color c) => new(c.r, c.g, c.b, c.a * Alpha);
}

/// <summary>A look applied to a graphic on top of its colour (the grey of locked items).</summary>
public sealed class UIMaterial(string name, RenderStyle style, bool desaturate = false)
{
    public string name { get; } = name;
    public RenderStyle Style { get; } = style;
    /// <summary>Hosts that can desaturate honour this; others fall back to <see cref="Style"/>.</summary>
    public bool Desaturate { get; } = desaturate;

    /// <summary>The grey look of locked or unaffordable items: the picture pulled halfway to mid grey.</summary>
    public static readonly UIMaterial Gray = new("UI/Gray", new RenderStyle(BlendMode.Alpha, new Color(0.5f, 0.5f, 0.5f, 1f), 0.6f), desaturate: true);

    public override string ToString() => name;
}

/// <summary>Lets a component decide whether a screen point that hits its rect really hits it.</summary>
public interface ICanvasRaycastFilter
{
    bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera);
}

/// <summary>Clips the drawing and the hits of its descendants to its rect (masks).</summary>
public interface IClipper
{
    bool ClipsChildren { get; }
    RectTransform ClipRect { get; }
}

/// <summary>Components that draw something over their object's graphics (carets, effects).</summary>
public interface IUIDrawOverlay
{
    void DrawOver(UIDrawContext dc);
}
