/*
 * Builds the sheet of item, weapon and stat icons by registering a name, a 128-pixel cell and a
 * drawing callback for each icon on one SheetBuilder, which Build returns. Simple items go to
 * IconArt or to a private method here, while Weapons and Stats add their own callbacks to the same
 * builder. Callbacks draw in cell pixels with y growing downward, unless they move the canvas
 * first, and then they restore it. Within a callback the order of calls is the layering: later
 * shapes cover earlier ones, so moving a line can hide a part.
 */
using Bladebound.ArtGen.Core;
using static Bladebound.ArtGen.Core.Ink;
using static Bladebound.ArtGen.Core.Shapes;

namespace Bladebound.ArtGen.Recipes;

/// <summary>
/// Item, weapon and stat icons, 128 px. Weapons are named "weapon-" + the <c>WeaponName</c> and stats
/// "stat-" + the stat name, so code can build the name from the value.
/// </summary>
public static class Icons
{
    private const int S = 128;
    /// <summary>
    /// C is the centre of the cell; R leaves 12 pixels between the nominal radius and the cell's
    /// edge, which gives outlines room.
    /// </summary>
    private const float C = 64, R = 52;

    public static SheetBuilder Build()
    {
        var s = new SheetBuilder("art/icons", 100f);
        s.Add("coin", S, S, c => IconArt.Coin(c, C, C, R));
        s.Add("heart", S, S, c => IconArt.Heart(c, C, C, R));
        s.Add("star", S, S, c => IconArt.Star(c, C, C, R));
        s.Add("key", S, S, c => IconArt.Key(c, C, C, R));
        s.Add("chest", S, S, Chest);
        s.Add("skull", S, S, Skull);
        s.Add("magnet", S, S, Magnet);
        s.Add("potion-gold", S, S, Potion);
        s.Add("skill-thunder", S, S, Thunder);
        s.Add("pet", S, S, Pet);
        Weapons(s);
        Stats(s);
        return s;
    }

    /// <summary>
    /// The lid overlaps the body's top by 4 pixels, and the gold bands then run over both, from y =
    /// 26 down to the body's bottom at 112.
    /// </summary>
    private static void Chest(SKCanvas c)
    {
        using (var body = RoundRect(14, 56, 100, 56, 8)) Shape(c, body, IconArt.Wood, 5);
        using (var lid = new SKPath())
        {
            lid.MoveTo(14, 60);
            lid.LineTo(14, 44);
            lid.CubicTo(14, 18, 114, 18, 114, 44);
            lid.LineTo(114, 60);
            lid.Close();
            Shape(c, lid, Light(IconArt.Wood, 0.1f), 5, gloss: true);
        }
        using (var band = Fill(IconArt.GoldC)) { c.DrawRect(30, 26, 12, 86, band); c.DrawRect(86, 26, 12, 86, band); }
        using (var lockP = RoundRect(54, 50, 20, 24, 5)) Shape(c, lockP, IconArt.GoldC, 4);
        // The lid and bands have covered parts of the body's outline, so it is stroked again last;
        // its top edge at y = 56 becomes the seam below the lid.
        using var o = Stroke(OutlineOf(IconArt.Wood), 5);
        c.DrawRoundRect(14, 56, 100, 56, 8, 8, o);
    }

    private static void Skull(SKCanvas c)
    {
        using var head = new SKPath();
        head.AddCircle(64, 56, 42);
        head.AddRoundRect(new SKRect(40, 70, 88, 108), 10, 10);
        // Joins the cranium and the jaw, which overlap between y = 70 and 98, so that the outline
        // goes round both instead of crossing the face.
        using var merged = head.Simplify()!;
        Shape(c, merged, Hex("#f2ede2"), 5, gloss: true);
        using var eye = Fill(Outline);
        c.DrawOval(48, 60, 11, 13, eye);
        c.DrawOval(80, 60, 11, 13, eye);
        using var nose = Polygon((64, 74), (58, 86), (70, 86));
        c.DrawPath(nose, eye);
        using var teeth = Stroke(Outline, 4);
        // Three gaps between the teeth, at x = 52, 64 and 76, running down to the jaw's lower edge
        // at 108.
        for (int i = 0; i < 3; i++) c.DrawLine(52 + i * 12, 96, 52 + i * 12, 108, teeth);
    }

    private static void Magnet(SKCanvas c)
    {
        using var u = new SKPath();
        // With y growing downward, a sweep from 0 to 180 degrees follows the lower half of the
        // oval, giving a U that is open at the top.
        u.AddArc(new SKRect(22, 30, 106, 114), 0, 180);
        using var stroke = new SKPaint { Style = SKPaintStyle.Stroke, StrokeWidth = 28, IsAntialias = true };
        using var body = new SKPath();
        // Turns the thick stroked arc into a closed area. An arc alone is only a line, and could
        // not be merged with the two legs and outlined as one shape.
        stroke.GetFillPath(u, body);
        body.AddRect(new SKRect(22, 22, 50, 72));
        body.AddRect(new SKRect(78, 22, 106, 72));
        using var merged = body.Simplify()!;
        Shape(c, merged, IconArt.Red, 5, gloss: true);
        using (var tipL = RoundRect(22, 14, 28, 22, 3)) Shape(c, tipL, IconArt.Steel, 5);
        using (var tipR = RoundRect(78, 14, 28, 22, 3)) Shape(c, tipR, IconArt.Steel, 5);
    }

    private static void Potion(SKCanvas c)
    {
        using var flask = new SKPath();
        flask.AddCircle(64, 78, 38);
        flask.AddRect(new SKRect(52, 22, 76, 50));
        using var merged = flask.Simplify()!;
        Shape(c, merged, Hex("#dff4ff"), 5);
        c.Save();
        // The liquid is a plain rectangle as wide as the cell, so the clip to the flask is what
        // gives it its shape and leaves a flat surface at y = 66. Without the clip, or without the
        // Restore that ends it, the liquid would spill out or the cork would be cut off.
        c.ClipPath(merged, antialias: true);
        using (var liquid = Vertical(new SKRect(0, 66, 1, 118), Hex("#ffe27a"), Hex("#f0a020"))) c.DrawRect(0, 66, 128, 60, liquid);
        using (var bubble = Fill(Alpha(SKColors.White, 0.7f))) { c.DrawCircle(52, 86, 5, bubble); c.DrawCircle(72, 98, 3.5f, bubble); }
        c.Restore();
        // The liquid painted over the inner half of the flask's outline, so the outline is drawn
        // again once the clip is gone, and the gloss goes on top of both.
        using (var o = Stroke(OutlineOf(Hex("#9ab0c8")), 5)) c.DrawPath(merged, o);
        Ink.Gloss(c, merged, 0.45f);
        // Spans y = 12 to 28 and so covers the open top of the neck at 22.
        using (var cork = RoundRect(48, 12, 32, 16, 5)) Shape(c, cork, Hex("#b07a4a"), 5);
        using var sparkle = Star(96, 36, 12, 4, 4);
        using var sp = Fill(IconArt.GoldC);
        c.DrawPath(sparkle, sp);
    }

    private static void Thunder(SKCanvas c)
    {
        using (var cloud = new SKPath())
        {
            cloud.AddRoundRect(new SKRect(16, 34, 112, 70), 18, 18);
            cloud.AddCircle(44, 36, 22);
            cloud.AddCircle(74, 28, 26);
            // One merged silhouette keeps the outlines of the two puffs from showing inside the
            // cloud.
            using var merged = cloud.Simplify()!;
            Shape(c, merged, Hex("#8a94b8"), 5, gloss: true);
        }
        // Starts at y = 58, above the cloud's lower edge at 70, and is drawn after it so that it
        // seems to come out of the cloud.
        using var bolt = Bolt(40, 58, 48, 62);
        Shape(c, bolt, Hex("#ffe14a"), 5, gloss: true);
    }

    private static void Pet(SKCanvas c)
    {
        // a small round flying companion with wings
        using (var wing = new SKPath())
        {
            // Both wings reach under the body, which spans x = 24 to 104 and is drawn next, so
            // their inner ends stay hidden.
            wing.AddOval(new SKRect(8, 34, 48, 62));
            wing.AddOval(new SKRect(80, 34, 120, 62));
            Shape(c, wing, Hex("#dff4ff"), 5);
        }
        using (var body = Circle(64, 70, 40)) Shape(c, body, Hex("#6fd19a"), 5, gloss: true);
        using var eye = Fill(Outline);
        c.DrawCircle(50, 66, 7, eye);
        c.DrawCircle(78, 66, 7, eye);
        using var shine = Fill(SKColors.White);
        // Each highlight sits 2 pixels right of and 3 above its eye's centre; move them together
        // with the eyes.
        c.DrawCircle(52, 63, 2.5f, shine);
        c.DrawCircle(80, 63, 2.5f, shine);
        using var smile = Stroke(Outline, 4);
        // Starts at 20 degrees and sweeps 140, so it passes through the bottom of the oval and
        // curves up at both ends.
        c.DrawArc(new SKRect(54, 72, 74, 88), 20, 140, false, smile);
        using var blush = Fill(Alpha(Hex("#ff7a9a"), 0.6f));
        c.DrawOval(40, 80, 7, 4, blush);
        c.DrawOval(88, 80, 7, 4, blush);
    }

    private static void Weapons(SheetBuilder s)
    {
        s.Add("weapon-Sword", S, S, c =>
        {
            // In the local units of IconArt.Blade: the base at y = 18 meets the guard and the tip
            // points to negative y. Scaled by 52/64 and turned 45 degrees, the tip at -70 lands
            // near (104, 24) in the cell.
            using var blade = Polygon((-9, 18), (-9, -56), (0, -70), (9, -56), (9, 18));
            IconArt.Blade(c, C, C, R, blade, IconArt.Steel, Hex("#7a4a2a"), IconArt.GoldC);
        });
        s.Add("weapon-WindySword", S, S, c =>
        {
            using var blade = new SKPath();
            blade.MoveTo(-10, 18);
            blade.CubicTo(-18, -20, 6, -40, 0, -72);
            blade.CubicTo(18, -40, 14, -10, 10, 18);
            blade.Close();
            IconArt.Blade(c, C, C, R, blade, Hex("#9af0e0"), Hex("#2a6a7a"), Hex("#5ad9c9"));
            // IconArt.Blade has restored the canvas by now, so these arcs are placed in plain cell
            // pixels and don't turn with the blade.
            using var wind = Stroke(Alpha(SKColors.White, 0.9f), 4);
            c.DrawArc(new SKRect(14, 70, 54, 100), 200, 120, false, wind);
            c.DrawArc(new SKRect(72, 18, 112, 48), 20, 120, false, wind);
        });
        s.Add("weapon-BattleAxe", S, S, c =>
        {
            // The axes and the bow set up the canvas themselves: the origin moves to the cell's
            // centre and the drawing turns, but unlike IconArt.Blade nothing is scaled, so units
            // stay pixels.
            c.Save();
            c.Translate(C, C);
            c.RotateDegrees(30);
            using (var haft = RoundRect(-6, -50, 12, 110, 6)) Shape(c, haft, IconArt.Wood, 5);
            using var head = new SKPath();
            head.MoveTo(4, -46);
            head.CubicTo(40, -60, 52, -30, 48, -8);
            head.CubicTo(34, -16, 18, -14, 4, -12);
            head.Close();
            // The second contour mirrors the first across x = 0. Both belong to one path, so the
            // two halves get their fill, outline and gloss together; change a number in both.
            head.MoveTo(-4, -46);
            head.CubicTo(-40, -60, -52, -30, -48, -8);
            head.CubicTo(-34, -16, -18, -14, -4, -12);
            head.Close();
            Shape(c, head, IconArt.Steel, 5, gloss: true);
            c.Restore();
        });
        s.Add("weapon-Bow", S, S, c =>
        {
            c.Save();
            c.Translate(C, C);
            c.RotateDegrees(45);
            // An outer curve going down and an inner one coming back enclose the limb, about 10
            // units thick at the middle. The arrow lies along positive x, so the 45-degree turn
            // points it down and to the right.
            using var bow = new SKPath();
            bow.MoveTo(-8, -56);
            bow.CubicTo(-46, -30, -46, 30, -8, 56);
            bow.LineTo(-2, 50);
            bow.CubicTo(-34, 26, -34, -26, -2, -50);
            bow.Close();
            Shape(c, bow, IconArt.Wood, 5, gloss: true);
            using var str = Stroke(Hex("#f2ede2"), 3);
            c.DrawLine(-6, -52, -6, 52, str);
            using (var arrow = RoundRect(-30, -3, 80, 6, 3)) Shape(c, arrow, Hex("#c9a06a"), 3);
            using (var tip = Polygon((50, -9), (64, 0), (50, 9))) Shape(c, tip, IconArt.Steel, 4);
            using (var fl = Polygon((-34, -10), (-22, 0), (-34, 10), (-40, 0))) Shape(c, fl, IconArt.Red, 3);
            c.Restore();
        });
        s.Add("weapon-DanteSword", S, S, c =>
        {
            using var blade = Polygon((-12, 18), (-12, -50), (-4, -58), (0, -72), (4, -58), (12, -50), (12, 18));
            IconArt.Blade(c, C, C, R, blade, Hex("#c8ced8"), Hex("#3a2a3a"), Hex("#b8323a"));
            using var skull = Fill(Alpha(Hex("#b8323a"), 0.9f));
            // In cell pixels, as the canvas is restored: (-6, +6) from the centre lies on the axis
            // of the turned blade, just above the guard.
            c.DrawCircle(58, 70, 5, skull);
        });
        s.Add("weapon-KratosAxe", S, S, c =>
        {
            c.Save();
            c.Translate(C, C);
            c.RotateDegrees(30);
            using (var haft = RoundRect(-6, -44, 12, 104, 6)) Shape(c, haft, Hex("#5a3a2a"), 5);
            using var head = new SKPath();
            head.MoveTo(4, -48);
            head.CubicTo(60, -70, 62, -6, 40, 8);
            head.CubicTo(36, -6, 20, -12, 4, -10);
            head.Close();
            Shape(c, head, Hex("#a9d8f0"), 5, gloss: true);
            using var rune = Stroke(Hex("#3fb4f0"), 3);
            c.DrawLine(24, -36, 32, -20, rune);
            c.DrawLine(32, -20, 26, -10, rune);
            c.Restore();
        });
    }

    private static void Stats(SheetBuilder s)
    {
        // The coloured disc under each stat icon. It must be drawn first, because it would cover
        // the symbol; its radius of 56 leaves 8 pixels to the cell's edge.
        void Badge(SKCanvas c, SKColor col)
        {
            using var b = Circle(C, C, 56);
            Shape(c, b, col, 5, gloss: true);
        }
        s.Add("stat-Damage", S, S, c => { Badge(c, Hex("#ef5350")); IconArt.SwordGlyph(c, C, C, 0.9f); });
        s.Add("stat-MaxHP", S, S, c =>
        {
            Badge(c, Hex("#5cc94a"));
            using var h = Heart(C, C + 2, 62);
            // Stroked first and then filled, so only the outer 3 pixels of the outline remain.
            using var o = Stroke(Outline, 6);
            c.DrawPath(h, o);
            using var f = Fill(SKColors.White);
            c.DrawPath(h, f);
            // Uses the badge's own green, so the plus looks cut out of the white heart.
            using var plus = Stroke(Hex("#5cc94a"), 7);
            c.DrawLine(C - 12, C, C + 12, C, plus);
            c.DrawLine(C, C - 12, C, C + 12, plus);
        });
        s.Add("stat-Armor", S, S, c =>
        {
            Badge(c, Hex("#3f9cf0"));
            using var sh = new SKPath();
            sh.MoveTo(C, 26);
            sh.LineTo(C + 32, 36);
            sh.CubicTo(C + 32, 70, C + 18, 90, C, 102);
            sh.CubicTo(C - 18, 90, C - 32, 70, C - 32, 36);
            sh.Close();
            Shape(c, sh, IconArt.Steel, 5, gloss: true, outlineColor: Outline);
        });
        s.Add("stat-CoinBonus", S, S, c =>
        {
            Badge(c, Hex("#a06cf0"));
            IconArt.Coin(c, C - 6, C + 8, 30);
            // Seven corners of an upward arrow, symmetrical about x = 86, drawn over the coin's
            // right side.
            using var up = Polygon((C + 22, 22), (C + 42, 46), (C + 30, 46), (C + 30, 66), (C + 14, 66), (C + 14, 46), (C + 2, 46));
            Shape(c, up, Hex("#6fdc4a"), 4, outlineColor: Outline);
        });
        s.Add("stat-CriticalRate", S, S, c =>
        {
            Badge(c, Hex("#ff8a2a"));
            using var ring = Stroke(SKColors.White, 7);
            using var ink = Stroke(Outline, 12);
            // Must go before the white ring: 12 wide under 7 at the same radius leaves 2.5 pixels
            // of dark edge on both sides.
            c.DrawCircle(C, C, 30, ink);
            c.DrawCircle(C, C, 30, ring);
            using var cross = Stroke(SKColors.White, 6);
            // Four ticks from 18 to 44 pixels off the centre, crossing the ring at 30. For (0, -1)
            // that is the line from (64, 46) to (64, 20).
            foreach (var (dx, dy) in new[] { (0, -1), (0, 1), (-1, 0), (1, 0) })
                c.DrawLine(C + dx * 18, C + dy * 18, C + dx * 44, C + dy * 44, cross);
            using var dot = Fill(Hex("#ef4a4a"));
            c.DrawCircle(C, C, 8, dot);
        });
        s.Add("stat-CriticalDamage", S, S, c =>
        {
            Badge(c, Hex("#b8323a"));
            using var burst = Star(C, C, 44, 22, 8, -90);
            Shape(c, burst, Hex("#ffe14a"), 5, outlineColor: Outline);
            // The box is 28 by 44 with its corner at minus half of each, which centres the bolt on
            // the burst.
            using var bolt = Bolt(C - 14, C - 22, 28, 44);
            using var f = Fill(Hex("#ef4a4a"));
            c.DrawPath(bolt, f);
        });
    }
}
