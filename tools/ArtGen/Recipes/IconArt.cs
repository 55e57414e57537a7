/*
 * Draws shared icons onto a canvas the caller supplies, with coordinates in which y grows
 * downward. The coin, heart, star and key take their proportions and outline widths from r, so
 * they keep their look at different sizes. The sword glyph and the weapon are drawn in fixed local
 * units under a moved, turned and scaled canvas, which is restored before returning. Only the
 * palette is shared state.
 */
using Bladebound.ArtGen.Core;
using static Bladebound.ArtGen.Core.Ink;
using static Bladebound.ArtGen.Core.Shapes;

namespace Bladebound.ArtGen.Recipes;

/// <summary>Icon drawings shared by the icon sheet and the UI kit; (cx, cy) is the centre, r about half the size.</summary>
public static class IconArt
{
    public static readonly SKColor GoldC = Hex("#ffc531"), Steel = Hex("#d8e0ea"), Wood = Hex("#9a6a3a"), Red = Hex("#ef4a4a");

    public static void Coin(SKCanvas c, float cx, float cy, float r)
    {
        using (var rim = Circle(cx, cy, r)) Shape(c, rim, Hex("#f0a020"), r * 0.12f);
        using (var face = Circle(cx, cy, r * 0.74f)) Shape(c, face, GoldC, r * 0.06f, gloss: true, outlineColor: Hex("#c07a10"));
        // Qualified because this class's own Star hides the statically imported one; Heart needs
        // the same.
        using var star = Shapes.Star(cx, cy, r * 0.42f, r * 0.2f);
        using var f = Fill(Hex("#fff0a0"));
        c.DrawPath(star, f);
    }

    public static void Heart(SKCanvas c, float cx, float cy, float r)
    {
        using var h = Shapes.Heart(cx, cy + r * 0.05f, r * 1.8f);
        Shape(c, h, Red, r * 0.12f, gloss: true);
    }

    public static void Star(SKCanvas c, float cx, float cy, float r)
    {
        using var s = Shapes.Star(cx, cy, r, r * 0.48f);
        Shape(c, s, GoldC, r * 0.12f, gloss: true);
    }

    /// <summary>
    /// The caller owns the returned path and must dispose it, as Key does.
    /// </summary>
    public static SKPath KeyPath(float cx, float cy, float r)
    {
        var p = new SKPath();
        p.AddCircle(cx - r * 0.45f, cy, r * 0.42f);
        p.AddRect(new SKRect(cx - r * 0.1f, cy - r * 0.13f, cx + r * 0.95f, cy + r * 0.13f));
        p.AddRect(new SKRect(cx + r * 0.5f, cy, cx + r * 0.68f, cy + r * 0.42f));
        p.AddRect(new SKRect(cx + r * 0.78f, cy, cx + r * 0.95f, cy + r * 0.32f));
        // Merges the overlapping ring, shaft and teeth into one outline. The fallback is a copy,
        // so disposing p below can't invalidate the result.
        var merged = p.Simplify() ?? new SKPath(p);
        using var hole = Circle(cx - r * 0.45f, cy, r * 0.17f);
        var result = merged.Op(hole, SKPathOp.Difference) ?? merged;
        p.Dispose();
        return result;
    }

    public static void Key(SKCanvas c, float cx, float cy, float r)
    {
        using var k = KeyPath(cx, cy, r);
        Shape(c, k, GoldC, r * 0.1f, gloss: true);
    }

    /// <summary>A white sword glyph with ink outline, for buttons.</summary>
    public static void SwordGlyph(SKCanvas c, float cx, float cy, float k)
    {
        c.Save();
        c.Translate(cx, cy);
        c.RotateDegrees(45);
        c.Scale(k);
        using var p = new SKPath();
        p.AddPoly([new(-7, -46), new(0, -58), new(7, -46), new(7, 16), new(-7, 16)]);
        p.AddRoundRect(new SKRect(-24, 16, 24, 26), 5, 5);
        p.AddRoundRect(new SKRect(-5, 26, 5, 48), 4, 4);
        // Stroked before filling: the fill hides the inner half of the stroke and the seams
        // between blade, guard and grip, leaving 3.5 units of outline outside.
        using var o = Stroke(Outline, 7);
        c.DrawPath(p, o);
        using var f = Fill(SKColors.White);
        c.DrawPath(p, f);
        c.Restore();
    }

    /// <summary>A weapon laid diagonally: blade path, blade colour, hilt colour, guard style.</summary>
    public static void Blade(SKCanvas c, float cx, float cy, float r, SKPath blade, SKColor bladeCol, SKColor hilt, SKColor guard)
    {
        c.Save();
        c.Translate(cx, cy);
        c.RotateDegrees(45);
        // With r = 52 the scale is 0.8125, so the 5-unit outlines shrink too. The blade path must
        // use these local units and end at y = 18, where the guard starts.
        c.Scale(r / 64f);
        Shape(c, blade, bladeCol, 5, gloss: true);
        using (var g = RoundRect(-26, 18, 52, 12, 6)) Shape(c, g, guard, 5);
        using (var h = RoundRect(-6, 30, 12, 26, 5)) Shape(c, h, hilt, 5);
        using (var pommel = Circle(0, 60, 8)) Shape(c, pommel, guard, 5);
        c.Restore();
    }
}
