/*
 * Stands in for a renderer in tests that ask whether an overlay hides the screen. Filled
 * rectangles mark the grid points they cover, and marks add up over calls until Clear, so several
 * rectangles can cover the screen together. Sprites, triangles, lines, text and clips leave no
 * mark.
 */
using Bladebound.Engine;

namespace Bladebound.Game.Tests;

/// <summary>
/// Draws screen overlays into nothing and remembers which parts of the screen they paint opaque, on a coarse
/// grid of sample points: what a player would see covered, whatever lies below.
/// </summary>
internal sealed class CoverageContext(int width, int height, int columns = 32, int rows = 18) : IRenderContext
{
    /// <summary>
    /// Stored row by row: the point at row r and column c is at r * columns + c.
    /// </summary>
    private readonly bool[] _covered = new bool[columns * rows];

    public bool AllCovered => Array.TrueForAll(_covered, c => c);
    public int CoveredCount => _covered.Count(c => c);

    public void Clear() => Array.Clear(_covered);

    public void FillRect(Rect rect, in Matrix3x2 world, Color color)
    {
        // Nearly opaque counts as opaque from an alpha of 0.99; fainter or empty rectangles mark
        // nothing.
        if (color.a < 0.99f || rect.width <= 0 || rect.height <= 0) return;
        var a = Vector2.Transform(new Vector2(rect.xMin, rect.yMin), world);
        var b = Vector2.Transform(new Vector2(rect.xMax, rect.yMax), world);
        // Sorting the corners keeps the test below valid when the matrix mirrors the rectangle.
        float x0 = MathF.Min(a.X, b.X), x1 = MathF.Max(a.X, b.X), y0 = MathF.Min(a.Y, b.Y), y1 = MathF.Max(a.Y, b.Y);
        for (int r = 0; r < rows; r++)
        for (int c = 0; c < columns; c++)
        {
            // Samples lie at cell centres: with a width of 1920 and 32 columns, x runs from 30 to
            // 1890.
            float x = (c + 0.5f) * width / columns, y = (r + 0.5f) * height / rows;
            if (x >= x0 && x <= x1 && y >= y0 && y <= y1) _covered[r * columns + c] = true;
        }
    }

    public void DrawSprite(Sprite sprite, in Matrix3x2 world, Color color, bool flipX = false, bool flipY = false, in RenderStyle style = default) { }
    public void DrawSpriteSized(Sprite sprite, in Matrix3x2 world, Vector2 size, Color color, bool tiled = false, in RenderStyle style = default) { }
    public void DrawTriangles(Texture2D? texture, ReadOnlySpan<RenderVertex> vertices, ReadOnlySpan<int> indices, in RenderStyle style = default) { }
    public void DrawLine(ReadOnlySpan<Vector2> points, float width, Color color, bool loop = false) { }
    public void DrawText(string text, string? font, float size, in Matrix3x2 world, Color color, TextAlign align = TextAlign.Left) { }
    public Vector2 MeasureText(string text, string? font, float size) => new(text.Length * size / 2, size);
    public void PushClip(Rect rect, in Matrix3x2 world) { }
    public void PopClip() { }
}
