/*
 * Paints a sprite sheet of small interface pictures with fixed pixel coordinates. Build opens one
 * bold typeface, registers each picture with a name, a size and a drawing callback, and returns
 * the filled SheetBuilder. The callbacks share nothing but the palette and, for the two pictures
 * with lettering, that typeface. Inside a callback the order of calls is the stacking order: glows
 * and bodies first, outlines, lettering and marks last. Coordinates belong to the size given in
 * Build, so a picture's size and its numbers must change together.
 */
using Bladebound.ArtGen.Core;
using static Bladebound.ArtGen.Core.Ink;
using static Bladebound.ArtGen.Core.Shapes;

namespace Bladebound.ArtGen.Recipes;

/// <summary>
/// The stores' and lists' pieces in the interface kit's style: three heart piles for the heart store's packs,
/// the sold-out stamp, the in-level shop's heal potion and heart pack, the wardrobe entry's frame, tick and
/// outline, the boss entry's frame and lock, the Boss-mode icon of the mode introduction and the home pet
/// panels' plate.
/// </summary>
public static class ShopKit
{
    public const string Address = "art/shop";
    private static readonly SKColor Cream = Hex("#fff4dc"), Gold = Hex("#ffc531"), Blue = Hex("#5b6fd6"), Green = Hex("#5cc94a"), Red = Hex("#ef4a4a");

    public static SheetBuilder Build()
    {
        // Disposed when Build returns, so the callbacks that capture it, Stamp and ModeBoss, have
        // to run before then.
        using var font = Fonts.Bold();
        var s = new SheetBuilder(Address, 100f);
        s.Add("hearts-small", 256, 256, c => Pile(c, [(128, 140, 64)]));
        s.Add("hearts-medium", 256, 256, c => Pile(c, [(88, 160, 48), (168, 160, 48), (128, 104, 56)]));
        // Hearts are painted in list order, so the rows climb from y 190 to 76 and each higher
        // heart overlaps the ones below it.
        s.Add("hearts-large", 256, 256, c => Pile(c, [(60, 190, 38), (128, 196, 40), (196, 190, 38), (92, 132, 44), (164, 132, 44), (128, 76, 50)]));
        s.Add("sold-out", 320, 128, c => Stamp(c, font));
        s.Add("potion-heal", 128, 128, Potion);
        s.Add("heart-pack", 128, 128, HeartPack);
        // The border has to contain the rounded corners: Frame's inner corner ends 20 + 18 = 38 px
        // in, inside the 48 given here.
        s.Add("entry-frame", 192, 192, c => Frame(c, Blue), border: (48, 48, 48, 48));
        s.Add("entry-outline", 192, 192, c => Outlined(c, Gold), border: (48, 48, 48, 48));
        s.Add("entry-tick", 72, 72, Tick);
        s.Add("boss-frame", 256, 320, c => Frame(c, Hex("#7d3aa8")), border: (56, 56, 56, 56));
        s.Add("boss-lock", 128, 128, Lock);
        s.Add("mode-boss", 256, 256, c => ModeBoss(c, font));
        s.Add("pet-plate", 320, 110, PetPlate, border: (50, 40, 50, 40));
        return s;
    }

    private static void Pile(SKCanvas c, (float X, float Y, float R)[] hearts)
    {
        // The gradient reaches zero alpha at 120 px, the same radius as the circle below, so the
        // glow ends without a visible edge.
        using var glow = Radial(new SKPoint(128, 140), 120, Alpha(Hex("#ffd7e0"), 0.7f), Alpha(Hex("#ffd7e0"), 0f));
        c.DrawCircle(128, 140, 120, glow);
        foreach (var (x, y, r) in hearts) IconArt.Heart(c, x, y, r);
    }

    private static void Stamp(SKCanvas c, SKTypeface font)
    {
        c.Save();
        // Turns about the picture's centre, so box and lettering lean together, left end lower.
        // Restore has to come after the text or the letters would stand straight.
        c.RotateDegrees(-8, 160, 64);
        using var p = RoundRect(14, 20, 292, 88, 16);
        using var o = Stroke(Red, 10);
        c.DrawPath(p, o);
        using var f = new SKFont(font, 56);
        float w = f.MeasureText("SOLD OUT");
        using var t = Fill(Red);
        c.DrawText("SOLD OUT", 160 - w / 2, 84, f, t);
        c.Restore();
    }

    private static void Potion(SKCanvas c)
    {
        using var flask = new SKPath();
        flask.AddCircle(64, 78, 38);
        flask.AddRect(new SKRect(52, 22, 76, 50));
        // Merges bulb and neck into one contour. Without it the outline would also run through the
        // flask where the neck, down to y 50, dips into the circle that starts at y 40.
        using var merged = flask.Simplify()!;
        Shape(c, merged, Hex("#ffe6ea"), 5);
        c.Save();
        // The liquid is a plain rectangle wider than the flask; this clip gives it the round
        // bottom and leaves its flat surface at y 62.
        c.ClipPath(merged, antialias: true);
        using (var liquid = Vertical(new SKRect(0, 62, 1, 118), Hex("#ff7a8a"), Hex("#d8283c"))) c.DrawRect(0, 62, 128, 60, liquid);
        c.Restore();
        // The liquid has covered the inner half of the edge, so the contour is stroked again over
        // it, outside the clip.
        using (var o = Stroke(OutlineOf(Hex("#c89aa4")), 5)) c.DrawPath(merged, o);
        Ink.Gloss(c, merged, 0.45f);
        using (var cork = RoundRect(48, 12, 32, 16, 5)) Shape(c, cork, Hex("#b07a4a"), 5);
        using var cross = Fill(SKColors.White);
        // Both bars centre on (64, 86), 58 + 6 across and 70 + 16 down for this one, and come
        // after the gloss so that they stay pure white.
        c.DrawRect(58, 70, 12, 32, cross);
        c.DrawRect(48, 80, 32, 12, cross);
    }

    private static void HeartPack(SKCanvas c)
    {
        using var bag = RoundRect(18, 40, 92, 78, 22);
        Shape(c, bag, Hex("#c98a4a"), 5, gloss: true);
        using var tie = RoundRect(40, 28, 48, 18, 8);
        Shape(c, tie, Hex("#8a5a2a"), 5);
        IconArt.Heart(c, 64, 80, 24);
    }

    private static void Frame(SKCanvas c, SKColor rim)
    {
        // The size comes from the canvas clip, which lets one method draw both the square and the
        // tall frame. A caller that narrows the clip first gets a smaller frame.
        float w = c.LocalClipBounds.Width, h = c.LocalClipBounds.Height;
        using var outer = RoundRect(6, 6, w - 12, h - 12, 28);
        Ink.Shadow(c, outer, 4);
        Shape(c, outer, rim, 5, gloss: true);
        using var inner = RoundRect(20, 20, w - 40, h - 40, 18);
        Shape(c, inner, Cream, 3, outlineColor: Dark(rim, 0.4f));
    }

    /// <summary>
    /// Strokes only, so the middle stays transparent and whatever lies beneath shows through. The
    /// 172 px box is fixed and fits a 192 px picture with 10 px to spare on each side.
    /// </summary>
    private static void Outlined(SKCanvas c, SKColor col)
    {
        using var glow = Stroke(Alpha(col, 0.5f), 16);
        glow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 5f);
        using var p = RoundRect(10, 10, 172, 172, 28);
        c.DrawPath(p, glow);
        using var line = Stroke(col, 8);
        c.DrawPath(p, line);
    }

    private static void Tick(SKCanvas c)
    {
        using var b = Circle(36, 36, 31);
        Shape(c, b, Green, 4, gloss: true);
        using var tick = new SKPath();
        tick.MoveTo(19, 37);
        tick.LineTo(31, 49);
        tick.LineTo(54, 24);
        // The same path is stroked twice, 12 px dark and then 7 px white, which leaves a dark rim
        // of (12 - 7) / 2 = 2.5 px around the tick.
        using var o = Stroke(Outline, 12);
        o.StrokeCap = SKStrokeCap.Round;
        o.StrokeJoin = SKStrokeJoin.Round;
        c.DrawPath(tick, o);
        using var w = Stroke(SKColors.White, 7);
        w.StrokeCap = SKStrokeCap.Round;
        w.StrokeJoin = SKStrokeJoin.Round;
        c.DrawPath(tick, w);
    }

    private static void Lock(SKCanvas c)
    {
        using var veil = Circle(64, 64, 60);
        using var vf = Fill(Alpha(Hex("#1d1630"), 0.55f));
        c.DrawPath(veil, vf);
        using var shackle = Stroke(Outline, 18);
        // Skia measures angles clockwise from the right, so 180 plus a sweep of 180 draws the
        // upper half of the oval.
        c.DrawArc(new SKRect(40, 22, 88, 74), 180, 180, false, shackle);
        using var steel = Stroke(IconArt.Steel, 10);
        c.DrawArc(new SKRect(40, 22, 88, 74), 180, 180, false, steel);
        using var body = RoundRect(28, 52, 72, 54, 12);
        Shape(c, body, Gold, 5, gloss: true);
        using var hole = Fill(Outline);
        c.DrawCircle(64, 74, 7, hole);
        c.DrawRect(60, 76, 8, 16, hole);
    }

    private static void ModeBoss(SKCanvas c, SKTypeface font)
    {
        using var disc = Circle(128, 128, 118);
        Shape(c, disc, Hex("#7d3aa8"), 6, gloss: true);
        using var skull = new SKPath();
        skull.AddCircle(128, 112, 58);
        skull.AddRoundRect(new SKRect(96, 140, 160, 184), 12, 12);
        using var merged = skull.Simplify()!;
        Shape(c, merged, Cream, 5);
        using var eye = Fill(Outline);
        c.DrawCircle(106, 114, 15, eye);
        c.DrawCircle(150, 114, 15, eye);
        using var horn = Fill(Gold);
        // The horns mirror each other about x 128: each pair of x values adds up to 256, as 78 +
        // 178 does. Move a point on both sides.
        using var left = Polygon((78, 84), (58, 30), (100, 66));
        using var right = Polygon((178, 84), (198, 30), (156, 66));
        c.DrawPath(left, horn);
        c.DrawPath(right, horn);
        using var f = new SKFont(font, 38);
        float w = f.MeasureText("BOSS");
        using var o = Stroke(Outline, 7);
        // The outline goes under the white letters at the same position. Drawn afterwards, its
        // inner half would eat into them.
        c.DrawText("BOSS", 128 - w / 2, 228, f, o);
        using var t = Fill(SKColors.White);
        c.DrawText("BOSS", 128 - w / 2, 228, f, t);
    }

    private static void PetPlate(SKCanvas c)
    {
        // Inset 4 px so that the 5 px stroke, which reaches 2.5 px outwards, stays within the 320
        // by 110 picture.
        using var p = RoundRect(4, 4, 312, 102, 40);
        using var f = Fill(Alpha(Hex("#1d1630"), 0.82f));
        c.DrawPath(p, f);
        using var o = Stroke(Alpha(Green, 0.95f), 5);
        c.DrawPath(p, o);
    }
}
