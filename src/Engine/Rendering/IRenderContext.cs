namespace Bladebound.Engine;

public enum BlendMode { Alpha, Additive, Multiply }

/// <summary>
/// How one draw is tinted and blended, beyond its vertex colour. <see cref="FillColor"/> at
/// <see cref="FillPhase"/> 0..1 paints the picture's silhouette towards that colour (the hit flash);
/// <see cref="TextureOffset"/> scrolls a sized picture's texture in tile units (conveyors, wind).
/// </summary>
public readonly record struct RenderStyle(BlendMode Blend = BlendMode.Alpha, Color? FillColor = null, float FillPhase = 0f, Vector2 TextureOffset = default)
{
    public static readonly RenderStyle Default = new();
}

/// <summary>One vertex of a textured triangle list (skeletons, meshes, particles).</summary>
public record struct RenderVertex(Vector2 Position, Vector2 Uv, Color Color);

public enum TextAlign { Left, Center, Right }

/// <summary>
/// What the host offers drawing code. Every coordinate is y-up: world units while a camera draws,
/// canvas units (pixels from the bottom-left) while a screen overlay draws. The host flips to the screen.
/// </summary>
public interface IRenderContext
{
    /// <summary>Draws a sprite at its pivot, transformed by <paramref name="world"/>.</summary>
    void DrawSprite(Sprite sprite, in Matrix3x2 world, Color color, bool flipX = false, bool flipY = false, in RenderStyle style = default);

    /// <summary>Draws a sprite stretched to <paramref name="size"/> (world or canvas units) around its pivot, 9-sliced by its border, or tiled.</summary>
    void DrawSpriteSized(Sprite sprite, in Matrix3x2 world, Vector2 size, Color color, bool tiled = false, in RenderStyle style = default);

    /// <summary>Draws a textured (or, with no texture, flat) triangle list in the current space.</summary>
    void DrawTriangles(Texture2D? texture, ReadOnlySpan<RenderVertex> vertices, ReadOnlySpan<int> indices, in RenderStyle style = default);

    /// <summary>Fills a rectangle given in local units, transformed by <paramref name="world"/>.</summary>
    void FillRect(Rect rect, in Matrix3x2 world, Color color);

    /// <summary>Draws a polyline of the given width.</summary>
    void DrawLine(ReadOnlySpan<Vector2> points, float width, Color color, bool loop = false);

    /// <summary>Draws text with its baseline box placed at the origin of <paramref name="world"/>.</summary>
    void DrawText(string text, string? font, float size, in Matrix3x2 world, Color color, TextAlign align = TextAlign.Left);

    /// <summary>Size of the text in the current units at the given font size, as drawn in the current space.</summary>
    Vector2 MeasureText(string text, string? font, float size);

    /// <summary>
    /// Size of the text in units of the font size when one unit covers <paramref name="pixelsPerUnit"/> screen
    /// pixels: what it will measure when drawn there (layout measures before anything is drawn). A context
    /// whose text scales exactly with its size has nothing to add to the plain measure.
    /// </summary>
    Vector2 MeasureText(string text, string? font, float size, float pixelsPerUnit) => MeasureText(text, font, size);

    /// <summary>
    /// Adds a 2D point light's glow (an additive radial gradient) in the current space. This version draws
    /// <see cref="LightGeometry"/>'s fan through <see cref="DrawTriangles"/>; a host may cut it finer.
    /// </summary>
    void DrawLight(in LightShape light) => LightGeometry.Draw(this, light);

    /// <summary>Restricts drawing to a rectangle in the current space (nested clips intersect).</summary>
    void PushClip(Rect rect, in Matrix3x2 world);
    void PopClip();
}
