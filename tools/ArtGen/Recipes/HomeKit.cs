/*
 * Draws the home screen's sprites and its season backdrops as vector art on SkiaSharp canvases and
 * gathers them into sheets. HomeKit.Build registers each picture with a SheetBuilder under a name,
 * a pixel size and a drawing callback, and the private methods are those callbacks or helpers they
 * share. Coordinates inside a callback are fixed numbers laid out for the size given at
 * registration, so the two have to change together. Within a picture, later shapes cover earlier
 * ones, which makes the order of draw calls part of the design. HomeBackdrops instead yields one
 * deferred builder per season, each producing a sheet with a single picture.
 */
using Bladebound.ArtGen.Core;
using static Bladebound.ArtGen.Core.Ink;
using static Bladebound.ArtGen.Core.Shapes;

namespace Bladebound.ArtGen.Recipes;

/// <summary>
/// The home screen's pieces in the interface kit's style: the win effect's rays, the fail ribbon, the
/// daily tiles with their mask, lock and check, the x2 plate and the ad mark, the keep-combo offer's
/// entrance (tier badge, fire, plinth), the stat rows' borders, glow and arrow, the "+N" plate, the
/// notification dot, the introduction's ring, the home buttons' icons, the idle chests (body and lid per
/// chest) and the keep-combo icon's parts.
/// </summary>
public static class HomeKit
{
    public const string Address = "art/home";
    private static readonly SKColor Cream = Hex("#fff4dc"), Gold = Hex("#ffc531"), Purple = Hex("#a06cf0"), Green = Hex("#5cc94a");

    /// <summary>The idle chests by skin: body, lid and band colours.</summary>
    public static readonly (string Id, SKColor Body, SKColor Band)[] Chests =
        [("1", IconArt.Wood, Hex("#c9a15a")), ("2", Hex("#7b8aa3"), Hex("#d8e0ea")), ("3", Hex("#d79a2a"), Hex("#fff0a0"))];

    /// <summary>
    /// Registers the pictures and returns the filled builder. Tiles, mask, rows, ribbon and plus
    /// plate also pass a border, which must stay wide enough to hold their rounded corners.
    /// </summary>
    public static SheetBuilder Build()
    {
        // The typeface is disposed when Build returns, so the callbacks that capture it (badge-x2,
        // tier-s, noti-dot) must have run by then.
        using var font = Fonts.Bold();
        var s = new SheetBuilder(Address, 100f);
        s.Add("win-rays", 512, 512, Rays);
        // The border of 80 at each end holds the tails, which reach 52 units in, and the band's
        // corner, which ends at 30 + 14 = 44. That leaves 160 plain units between them.
        s.Add("ribbon-grey", 320, 96, c => Ribbon(c, Hex("#7d8aa0")), border: (80, 20, 80, 20));
        s.Add("daily-tile", 200, 240, c => Tile(c, Hex("#5b6fd6")), border: (48, 48, 48, 48));
        s.Add("daily-tile-today", 200, 240, c => Tile(c, Green), border: (48, 48, 48, 48));
        // The rounded rectangle repeats the outer one in Tile, so the mask covers a tile edge to
        // edge. Change both together.
        s.Add("daily-mask", 200, 240, c =>
        {
            using var p = RoundRect(6, 6, 188, 228, 26);
            using var f = Fill(Alpha(Hex("#1d1630"), 0.62f));
            c.DrawPath(p, f);
        }, border: (48, 48, 48, 48));
        s.Add("daily-lock", 96, 96, Lock);
        s.Add("daily-check", 96, 96, Check);
        s.Add("badge-x2", 128, 80, c => Plate(c, font, "x2", Purple));
        s.Add("ad-mark", 80, 60, AdMark);
        s.Add("tier-s", 192, 192, c => Tier(c, font));
        s.Add("fire", 256, 512, Fire);
        s.Add("platform", 512, 140, Platform);
        s.Add("stat-row", 256, 128, c => Row(c, Hex("#5b6fd6")), border: (48, 48, 48, 48));
        s.Add("stat-row-5", 256, 128, c => Row(c, Hex("#b8c4d4")), border: (48, 48, 48, 48));
        s.Add("stat-row-10", 256, 128, c => Row(c, Gold), border: (48, 48, 48, 48));
        s.Add("stat-glow", 256, 256, Glow);
        s.Add("stat-arrow", 64, 72, Arrow);
        s.Add("plus-plate", 200, 72, c =>
        {
            // The radius of 33 is half the height of 66, which gives full half-circle ends. Each
            // end finishes at 3 + 33 = 36, the larger of the border values.
            using var p = RoundRect(3, 3, 194, 66, 33);
            using var f = Fill(Alpha(Hex("#1d1630"), 0.85f));
            c.DrawPath(p, f);
            using var o = Stroke(Alpha(Gold, 0.9f), 4);
            c.DrawPath(p, o);
        }, border: (36, 34, 36, 34));
        s.Add("noti-dot", 56, 56, c => Dot(c, font));
        s.Add("intro-ring", 256, 256, Ring);
        s.Add("particle-ring", 256, 256, c =>
        {
            using var p = Stroke(Alpha(Hex("#fff0a0"), 0.85f), 10);
            c.DrawOval(128, 128, 112, 40, p);
        });
        s.Add("particle-up", 128, 256, RisingStreaks);
        s.Add("icon-gift", 160, 160, Gift);
        s.Add("icon-upgrade", 160, 160, Upgrade);
        s.Add("icon-wardrobe", 160, 160, Wardrobe);
        s.Add("icon-bosses", 160, 160, Bosses);
        s.Add("round-base", 180, 180, RoundBase);
        // The id becomes part of both sprite names, for example chest-2-body and chest-2-lid. Each
        // pass has its own id, body and band, so the lambdas keep the colours of their own chest.
        foreach (var (id, body, band) in Chests)
        {
            s.Add($"chest-{id}-body", 180, 110, c => ChestBody(c, body, band), 0.5f, 0f);
            s.Add($"chest-{id}-lid", 180, 80, c => ChestLid(c, body, band), 0.5f, 0f);
        }
        s.Add("chest-shine", 192, 192, Shine);
        s.Add("combo-shield", 140, 160, ComboShield);
        s.Add("combo-blade", 60, 180, ComboBlade, 0.5f, 0.15f);
        return s;
    }

    /// <summary>
    /// Paints 16 wedges from the centre, one every 22.5 degrees. Each is Tau / 40, or 9 degrees,
    /// wide, leaving gaps of 13.5 degrees. The gradient reaches zero opacity at radius 256, exactly
    /// where the wedges touch the canvas edge, so no hard end shows.
    /// </summary>
    private static void Rays(SKCanvas c)
    {
        const float cx = 256, cy = 256;
        for (int i = 0; i < 16; i++)
        {
            float a0 = i * MathF.Tau / 16, a1 = a0 + MathF.Tau / 40;
            using var ray = Polygon((cx, cy), (cx + MathF.Cos(a0) * 256, cy + MathF.Sin(a0) * 256), (cx + MathF.Cos(a1) * 256, cy + MathF.Sin(a1) * 256));
            using var f = Radial(new SKPoint(cx, cy), 256, Alpha(Hex("#fff3b0"), 0.8f), Alpha(Hex("#ffd34a"), 0f));
            c.DrawPath(ray, f);
        }
        // The core goes on last to cover the point where the wedge tips meet.
        using var core = Radial(new SKPoint(cx, cy), 150, Alpha(SKColors.White, 0.75f), Alpha(Hex("#ffe27a"), 0f));
        c.DrawCircle(cx, cy, 150, core);
    }

    private static void Ribbon(SKCanvas c, SKColor col)
    {
        // The tails come first and run under the band: the left one ends at x = 52 while the band
        // starts at 30, and the right one mirrors it. Without that overlap a gap could open
        // between the pieces.
        using var tails = new SKPath();
        tails.AddPoly([new(4, 34), new(52, 34), new(52, 86), new(4, 86), new(22, 60)]);
        tails.AddPoly([new(316, 34), new(268, 34), new(268, 86), new(316, 86), new(298, 60)]);
        Shape(c, tails, Dark(col, 0.25f), 5);
        using var ribbon = RoundRect(30, 14, 260, 62, 14);
        Shape(c, ribbon, col, 6, gloss: true);
    }

    /// <summary>
    /// Builds a tile from two nested plates. The inner one is inset by 12 units on all sides (6 to
    /// 18, 188 to 164, 228 to 204), and that margin is the visible coloured rim. The inner outline
    /// is a darkened rim colour, so it follows whichever colour the caller passes.
    /// </summary>
    private static void Tile(SKCanvas c, SKColor rim)
    {
        using var outer = RoundRect(6, 6, 188, 228, 26);
        Ink.Shadow(c, outer, 4);
        Shape(c, outer, rim, 5, gloss: true);
        using var inner = RoundRect(18, 18, 164, 204, 18);
        Shape(c, inner, Cream, 3, outlineColor: Dark(rim, 0.4f));
    }

    private static void Lock(SKCanvas c)
    {
        // The same arc is stroked twice, 16 wide in the outline colour and then 9 wide in steel,
        // leaving a 3.5 unit outline on either side. A start of 180 degrees with a sweep of 180
        // draws the upper half of the oval.
        using var shackle = Stroke(Outline, 16);
        c.DrawArc(new SKRect(28, 14, 68, 58), 180, 180, false, shackle);
        using var steel = Stroke(IconArt.Steel, 9);
        c.DrawArc(new SKRect(28, 14, 68, 58), 180, 180, false, steel);
        using var body = RoundRect(18, 40, 60, 46, 10);
        Shape(c, body, Gold, 5, gloss: true);
        using var hole = Fill(Outline);
        c.DrawCircle(48, 60, 6, hole);
        c.DrawRect(45, 62, 6, 12, hole);
    }

    private static void Check(SKCanvas c)
    {
        using var b = Circle(48, 48, 42);
        Shape(c, b, Green, 5, gloss: true);
        using var tick = new SKPath();
        tick.MoveTo(26, 50);
        tick.LineTo(42, 66);
        tick.LineTo(72, 32);
        // The tick is outlined like the lock's shackle, a wide dark stroke under a narrow white
        // one. Both need round caps and joins, or the dark edge would be uneven at the ends and
        // the corner.
        using var o = Stroke(Outline, 16);
        o.StrokeCap = SKStrokeCap.Round;
        o.StrokeJoin = SKStrokeJoin.Round;
        c.DrawPath(tick, o);
        using var w = Stroke(SKColors.White, 9);
        w.StrokeCap = SKStrokeCap.Round;
        w.StrokeJoin = SKStrokeJoin.Round;
        c.DrawPath(tick, w);
    }

    /// <summary>
    /// Draws outlined text centred on cx and cy. Half the measured width is subtracted for the
    /// horizontal centre. DrawText takes a baseline, so y is lowered by 0.36 of the size: Plate's
    /// size 44 at cy 40 gives a baseline of 55.84.
    /// </summary>
    private static void Label(SKCanvas c, SKTypeface font, string text, float cx, float cy, float size, SKColor fill)
    {
        using var f = new SKFont(font, size);
        float w = f.MeasureText(text);
        // The outline scales with the text, 7.04 wide at size 44. It is drawn before the fill,
        // which then covers its inner half and keeps the letters at full weight.
        using var o = Stroke(Outline, size * 0.16f);
        c.DrawText(text, cx - w / 2, cy + size * 0.36f, f, o);
        using var p = Fill(fill);
        c.DrawText(text, cx - w / 2, cy + size * 0.36f, f, p);
    }

    private static void Plate(SKCanvas c, SKTypeface font, string text, SKColor col)
    {
        using var p = RoundRect(4, 6, 120, 68, 22);
        Shape(c, p, col, 5, gloss: true);
        Label(c, font, text, 64, 40, 44, SKColors.White);
    }

    private static void AdMark(SKCanvas c)
    {
        using var body = RoundRect(4, 10, 54, 40, 9);
        Shape(c, body, Hex("#ff6f61"), 4, gloss: true);
        // The lens starts at x = 58, the body's right edge (4 + 54), so the two shapes meet
        // without a gap.
        using var lens = Polygon((58, 22), (76, 12), (76, 48), (58, 38));
        Shape(c, lens, Hex("#ff6f61"), 4);
        using var play = Polygon((24, 20), (40, 30), (24, 40));
        using var w = Fill(SKColors.White);
        c.DrawPath(play, w);
    }

    /// <summary>
    /// Nests two shields mirrored about x = 96, then puts the letter on top. When moving a curve
    /// point, move its partner too: 140 on the right pairs with 52 on the left, because both lie 44
    /// from the centre.
    /// </summary>
    private static void Tier(SKCanvas c, SKTypeface font)
    {
        using var shield = new SKPath();
        shield.MoveTo(96, 8);
        shield.LineTo(176, 32);
        shield.CubicTo(176, 110, 140, 160, 96, 186);
        shield.CubicTo(52, 160, 16, 110, 16, 32);
        shield.Close();
        Ink.Shadow(c, shield, 5);
        Shape(c, shield, Hex("#ff8a2a"), 7, gloss: true);
        using var inner = new SKPath();
        inner.MoveTo(96, 26);
        inner.LineTo(158, 44);
        inner.CubicTo(158, 108, 130, 146, 96, 166);
        inner.CubicTo(62, 146, 34, 108, 34, 44);
        inner.Close();
        Shape(c, inner, Gold, 4, gloss: true);
        Label(c, font, "S", 96, 92, 104, SKColors.White);
    }

    private static void Fire(SKCanvas c)
    {
        // The fixed seed gives the same flames on each run. One generator serves all three layers,
        // so changing the number of tongues also changes the layers drawn after it.
        var r = new Random(7);
        for (int layer = 0; layer < 3; layer++)
        {
            var col = layer switch { 0 => Hex("#ff5a1f"), 1 => Hex("#ffa12a"), _ => Hex("#fff08a") };
            // Shrinks each layer about the bottom centre: k is 1, then 0.72, then 0.44. The
            // smaller, paler flames are painted over the larger ones.
            float k = 1f - layer * 0.28f;
            using var flame = new SKPath();
            flame.MoveTo(128 - 110 * k, 512);
            int tongues = 5;
            // The inclusive bound gives six peaks across five equal steps, 44 * k apart. At k = 1
            // a peak lies 260 to 460 units above the base, so its y is between 52 and 252. The
            // second curve drops to a valley halfway to the next peak.
            for (int i = 0; i <= tongues; i++)
            {
                float x = 128 - 110 * k + i * 220 * k / tongues;
                float top = 512 - (260 + (float)r.NextDouble() * 200) * k;
                flame.QuadTo(x - 22 * k, top + 120 * k, x, top);
                flame.QuadTo(x + 10 * k, top + 140 * k, x + 22 * k, 512 - 120 * k);
            }
            flame.LineTo(128 + 110 * k, 512);
            flame.Close();
            using var f = Vertical(flame.Bounds, Alpha(col, 0.2f), Alpha(col, 0.95f));
            c.DrawPath(flame, f);
        }
    }

    private static void Platform(SKCanvas c)
    {
        // The side spans x = 24 to 488, the same as the top ellipse (256 plus or minus 232). The
        // two therefore read as one solid disc, and must be resized together.
        using var side = RoundRect(24, 40, 464, 84, 40);
        Shape(c, side, Hex("#6d6f88"), 6);
        using var top = Ellipse(256, 46, 232, 38);
        Shape(c, top, Hex("#a9abc4"), 6, gloss: true);
        using var rune = Stroke(Alpha(Hex("#6ef0ff"), 0.8f), 4);
        c.DrawOval(256, 46, 160, 22, rune);
    }

    /// <summary>
    /// Draws a frame whose middle stays transparent, since its fill has zero opacity. The 8 wide
    /// stroke is centred on an inset of 8, so it covers 4 to 12, and its outer corner radius is 24
    /// + 4 = 28. The highlight covers 13 to 15, one unit inside it.
    /// </summary>
    private static void Row(SKCanvas c, SKColor rim)
    {
        using var p = RoundRect(4, 4, 248, 120, 28);
        using var f = Fill(Alpha(Hex("#241c3d"), 0.0f));
        c.DrawPath(p, f);
        using var o = Stroke(rim, 8);
        c.DrawRoundRect(8, 8, 240, 112, 24, 24, o);
        using var hi = Stroke(Alpha(SKColors.White, 0.45f), 2);
        c.DrawRoundRect(14, 14, 228, 100, 20, 20, hi);
    }

    /// <summary>
    /// Uses the same construction as Rays with 8 wedges, one every 45 degrees and 18 degrees wide,
    /// fading out at the canvas edge at radius 128.
    /// </summary>
    private static void Glow(SKCanvas c)
    {
        for (int i = 0; i < 8; i++)
        {
            float a0 = i * MathF.Tau / 8, a1 = a0 + MathF.Tau / 20;
            using var ray = Polygon((128, 128), (128 + MathF.Cos(a0) * 128, 128 + MathF.Sin(a0) * 128), (128 + MathF.Cos(a1) * 128, 128 + MathF.Sin(a1) * 128));
            using var f = Radial(new SKPoint(128, 128), 128, Alpha(Gold, 0.9f), Alpha(Gold, 0f));
            c.DrawPath(ray, f);
        }
        using var core = Radial(new SKPoint(128, 128), 80, Alpha(Hex("#fff3b0"), 0.9f), Alpha(Gold, 0f));
        c.DrawCircle(128, 128, 80, core);
    }

    private static void Arrow(SKCanvas c)
    {
        using var a = Polygon((32, 4), (60, 36), (44, 36), (44, 68), (20, 68), (20, 36), (4, 36));
        Shape(c, a, Green, 5, gloss: true);
    }

    private static void Dot(SKCanvas c, SKTypeface font)
    {
        using var d = Circle(28, 28, 24);
        Shape(c, d, IconArt.Red, 4, gloss: true);
        Label(c, font, "!", 28, 28, 34, SKColors.White);
    }

    private static void Ring(SKCanvas c)
    {
        // The blurred stroke and the sharp one share a radius of 112, so the halo stays even on
        // both sides of the line. The sharp line goes second to remain crisp.
        using var glow = Stroke(Alpha(Hex("#fff3b0"), 0.5f), 18);
        glow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 6f);
        c.DrawCircle(128, 128, 112, glow);
        using var line = Stroke(Alpha(Hex("#ffe27a"), 0.95f), 6);
        c.DrawCircle(128, 128, 112, line);
    }

    private static void RisingStreaks(SKCanvas c)
    {
        // A fixed seed keeps the streaks the same on each run. Each streak takes three numbers in
        // the order x, height, bottom, so reordering those declarations changes the picture.
        var r = new Random(3);
        for (int i = 0; i < 9; i++)
        {
            float x = 12 + (float)r.NextDouble() * 104, h = 60 + (float)r.NextDouble() * 160, y = 248 - (float)r.NextDouble() * 40;
            // The gradient spans this streak's own rectangle, so short and long streaks both fade
            // over their full length. Heights run from 60 to 220, and x plus the width of 6 stays
            // below 122 on the 128 wide canvas.
            using var f = Vertical(new SKRect(x, y - h, x + 6, y), Alpha(Hex("#fff3b0"), 0f), Alpha(Hex("#ffd34a"), 0.9f));
            c.DrawRoundRect(x, y - h, 6, h, 3, 3, f);
        }
    }

    private static void Gift(SKCanvas c)
    {
        using var box = RoundRect(26, 66, 108, 74, 10);
        Shape(c, box, IconArt.Red, 6, gloss: true);
        using var lid = RoundRect(18, 48, 124, 26, 8);
        Shape(c, lid, Light(IconArt.Red, 0.12f), 6, gloss: true);
        using var band = Fill(Gold);
        // The band runs from y = 48 to 140, from the lid's top to the box's bottom, so it must
        // follow both. The bow is drawn later, and its loops meet at x = 80, the band's centre.
        c.DrawRect(70, 48, 20, 92, band);
        using var o = Stroke(Outline, 4);
        c.DrawRect(70, 48, 20, 92, o);
        using var bow = new SKPath();
        bow.AddOval(new SKRect(38, 18, 80, 50));
        bow.AddOval(new SKRect(80, 18, 122, 50));
        Shape(c, bow, Gold, 6, gloss: true);
    }

    private static void Upgrade(SKCanvas c)
    {
        // Draws one chevron twice, 40 units apart. Each is 22 thick at its middle, leaving a gap
        // of 18 there.
        foreach (float y in new[] { 70f, 30f })
        {
            using var chev = Polygon((80, y), (136, y + 50), (112, y + 50), (80, y + 22), (48, y + 50), (24, y + 50));
            Shape(c, chev, Green, 6, gloss: true);
        }
        using var bar = RoundRect(40, 126, 80, 18, 8);
        Shape(c, bar, Gold, 5);
    }

    private static void Wardrobe(SKCanvas c)
    {
        using var hook = Stroke(Outline, 8);
        // The sweep of 230 degrees runs from the left, over the top and past the right side,
        // leaving the hook open at the lower left. The shirt is drawn afterwards and covers the
        // hook's foot.
        c.DrawArc(new SKRect(66, 10, 94, 38), 180, 230, false, hook);
        using var shirt = Polygon((80, 36), (132, 56), (146, 92), (120, 98), (118, 146), (42, 146), (40, 98), (14, 92), (28, 56));
        Shape(c, shirt, Hex("#3f9cf0"), 6, gloss: true);
        using var collar = Fill(Light(Hex("#3f9cf0"), 0.5f));
        c.DrawOval(80, 50, 16, 8, collar);
    }

    private static void Bosses(SKCanvas c)
    {
        using var crown = Polygon((30, 56), (48, 20), (64, 44), (80, 12), (96, 44), (112, 20), (130, 56));
        Shape(c, crown, Gold, 6, gloss: true);
        // The skull's top is at 96 - 44 = 52, above the crown's base at 56, so it overlaps the
        // crown and appears to wear it.
        using var skull = Circle(80, 96, 44);
        Shape(c, skull, Hex("#eef0f5"), 6, gloss: true);
        using var eye = Fill(Outline);
        c.DrawOval(62, 94, 11, 13, eye);
        c.DrawOval(98, 94, 11, 13, eye);
        c.DrawRect(70, 122, 20, 14, eye);
    }

    /// <summary>A pale glossy disc the template tints per button.</summary>
    private static void RoundBase(SKCanvas c)
    {
        // This darker disc has the face's radius but sits 10 units lower, so it shows as a
        // crescent of thickness beneath it.
        using (var baseP = Circle(90, 96, 80)) Shape(c, baseP, Hex("#9aa3b5"), 6);
        using var face = Circle(90, 86, 80);
        Shape(c, face, Hex("#f4f6fb"), 6, gloss: true);
        using var ring = Stroke(Alpha(SKColors.White, 0.7f), 4);
        c.DrawCircle(90, 86, 66, ring);
    }

    /// <summary>
    /// Draws the lower half of a chest. Its bands sit at x = 34 and 130, each 16 wide, and its
    /// sides at 10 and 170. ChestLid uses the same positions, so the parts line up when stacked.
    /// </summary>
    private static void ChestBody(SKCanvas c, SKColor body, SKColor band)
    {
        using (var b = RoundRect(10, 8, 160, 96, 12)) Shape(c, b, body, 6, gloss: true);
        using var bands = Fill(band);
        c.DrawRect(34, 8, 16, 96, bands);
        c.DrawRect(130, 8, 16, 96, bands);
        using var lockP = RoundRect(76, 14, 28, 34, 6);
        Shape(c, lockP, IconArt.GoldC, 4);
        // The bands run the full height and paint over the inner part of the outline, so the
        // outline is stroked again at the end.
        using var o = Stroke(OutlineOf(body), 6);
        c.DrawRoundRect(10, 8, 160, 96, 12, 12, o);
    }

    private static void ChestLid(SKCanvas c, SKColor body, SKColor band)
    {
        using var lid = new SKPath();
        lid.MoveTo(10, 76);
        lid.LineTo(10, 50);
        lid.CubicTo(10, 4, 170, 4, 170, 50);
        lid.LineTo(170, 76);
        lid.Close();
        Shape(c, lid, Light(body, 0.12f), 6, gloss: true);
        using var bands = Fill(band);
        // The bands start at y = 0, while the lid's curve peaks at about y = 15.5, so they are
        // clipped to the lid. The clip must be restored before the final outline, or the stroke's
        // outer half would be cut away.
        c.Save();
        c.ClipPath(lid);
        c.DrawRect(34, 0, 16, 80, bands);
        c.DrawRect(130, 0, 16, 80, bands);
        c.Restore();
        using var o = Stroke(OutlineOf(body), 6);
        c.DrawPath(lid, o);
    }

    private static void Shine(SKCanvas c)
    {
        using var s = Star(96, 96, 92, 18, 4, -90);
        // The gradient shares the star's centre and its radius of 92, so the light is strongest in
        // the middle and down to 0.1 opacity at the tips.
        using var f = Radial(new SKPoint(96, 96), 92, Alpha(SKColors.White, 0.95f), Alpha(Hex("#fff3b0"), 0.1f));
        c.DrawPath(s, f);
    }

    private static void ComboShield(SKCanvas c)
    {
        using var shield = new SKPath();
        shield.MoveTo(70, 6);
        shield.LineTo(132, 26);
        shield.CubicTo(132, 96, 106, 134, 70, 154);
        shield.CubicTo(34, 134, 8, 96, 8, 26);
        shield.Close();
        Shape(c, shield, Purple, 6, gloss: true);
        using var star = Star(70, 72, 34, 15);
        Shape(c, star, Gold, 4, gloss: true);
    }

    private static void ComboBlade(SKCanvas c)
    {
        // The blade ends at y = 128 and the guard starts at 126, so the guard, drawn later, hides
        // the blunt end. The grip begins at 140, where the guard stops.
        using var blade = Polygon((30, 4), (44, 22), (40, 128), (20, 128), (16, 22));
        Shape(c, blade, IconArt.Steel, 5, gloss: true);
        using (var g = RoundRect(4, 126, 52, 14, 6)) Shape(c, g, Gold, 4);
        using (var h = RoundRect(22, 140, 16, 32, 5)) Shape(c, h, IconArt.Wood, 4);
    }
}

/// <summary>
/// One home backdrop per world, 1024×576: the world's sky, far and near layers of its season drawn as one
/// picture, with a plinth of light at the centre where the hero stands.
/// </summary>
public static class HomeBackdrops
{
    /// <summary>
    /// The layer offsets and the pool of light in Build are computed from this size, so changing it
    /// moves them too.
    /// </summary>
    public const int Width = 1024, Height = 576;
    /// <summary>The seasons of the configured worlds, in world order.</summary>
    public static readonly string[] WorldSeasons = ["Spring", "Summer", "Autumn", "Winter", "Castle", "Lava", "Sky", "Underground"];

    /// <summary>
    /// Yields a builder for each entry of Seasons.All whose name is in WorldSeasons, in the order
    /// of Seasons.All. Nothing is drawn until the caller invokes a returned function. A name in
    /// WorldSeasons without a matching look is passed over silently.
    /// </summary>
    public static IEnumerable<Func<SheetBuilder>> All()
    {
        for (int i = 0; i < Seasons.All.Length; i++)
        {
            var look = Seasons.All[i];
            if (!WorldSeasons.Contains(look.Name)) continue;
            // The seed depends on the index in Seasons.All, with skipped entries counted, so
            // reordering that list changes the pictures. Build uses seed to seed + 2, and the step
            // of 17 keeps those ranges apart: index 0 uses 1000 to 1002, index 1 uses 1017 to
            // 1019.
            int seed = 1000 + i * 17;
            yield return () => Build(look, seed);
        }
    }

    public static SheetBuilder Build(SeasonLook look, int seed)
    {
        // The sheet's width is the picture's 1024 plus twice the 4 passed as the last argument.
        var s = new SheetBuilder("art/home-backdrops/" + look.FileName, 100f, Width + 8, 4);
        s.Add("backdrop", Width, Height, c =>
        {
            // Each layer gets its own Save and Restore, so its scale or shift does not carry over
            // to the next. The sky is stretched only vertically, mapping SkyHeight onto 576, and
            // the cast keeps the division in floating point.
            c.Save();
            c.Scale(1f, Height / (float)Backgrounds.SkyHeight);
            Backgrounds.Sky(c, look, new Random(seed));
            c.Restore();
            c.Save();
            // Places the far layer so that its FarHeight ends at y = 536, 40 above the bottom. The
            // near layer, painted later, ends at 616, so its lowest 40 units fall outside the
            // picture.
            c.Translate(0, Height - Backgrounds.FarHeight - 40);
            Backgrounds.Far(c, look, seed + 1);
            c.Restore();
            c.Save();
            c.Translate(0, Height - Backgrounds.NearHeight + 40);
            Backgrounds.Near(c, look, seed + 2);
            c.Restore();
            // The light is centred at (512, 460.8). Its gradient is fully transparent at radius
            // 240, before the oval's half width of 260, so the left and right ends melt into the
            // ground.
            using var light = Radial(new SKPoint(Width / 2f, Height * 0.8f), 240, Alpha(SKColors.White, 0.35f), Alpha(SKColors.White, 0f));
            c.DrawOval(Width / 2f, Height * 0.8f, 260, 70, light);
        }, 0.5f, 0.5f);
        return s;
    }
}
