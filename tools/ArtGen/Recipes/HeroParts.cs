/*
 * Paints the sprites for the hero, the weapons, the effects and the world objects, and registers
 * them in one sheet. Build gives each sprite a name, a pixel size, a pivot and a paint routine;
 * the private methods below are those routines. They draw in pixels from the upper left corner
 * with y running down, and later shapes cover earlier ones, so the order of calls is part of the
 * picture. HeroRig looks the sprites up by the same names and sizes, which ties both classes
 * together.
 */
using Bladebound.ArtGen.Core;
using static Bladebound.ArtGen.Core.Ink;
using static Bladebound.ArtGen.Core.Shapes;

namespace Bladebound.ArtGen.Recipes;

/// <summary>
/// The pieces of the hero's rig and of the rigs around it, 100 px per world unit. Per skin id (the
/// portraits' table) a head, torso, cape, upper arm, forearm with hand, thigh and shin with boot, each
/// drawn upright (a limb hangs from the joint at its top); one weapon per weapon skin "w1" … "w6", upright
/// with the grip at the bottom; the jump dust, the hit and strike sparks, the heal glow, the dash streak,
/// the skin-change burst, the critical mark, the training dummy and the hit-point bar of world objects.
/// </summary>
public static class HeroParts
{
    /// <summary>
    /// HeroRig puts this in front of every sprite name, so the sheet and the rig's regions stay on
    /// one address.
    /// </summary>
    public const string Address = "art/hero";

    /// <summary>Weapon skin, blade colour, guard colour, shape.</summary>
    public static readonly (string Id, string Blade, string Guard, string Shape)[] Weapons =
    [
        ("w1", "#d8e0ea", "#8a5a2a", "sword"),
        ("w2", "#7fe0d8", "#2b8ab8", "sword"),
        ("w3", "#b8c0c8", "#6a4a2a", "axe"),
        ("w4", "#a0703a", "#5a3a1a", "bow"),
        ("w5", "#e85050", "#2b2b3a", "sword"),
        ("w6", "#f2c94a", "#8a2a1a", "axe"),
    ];

    /// <summary>Piece name and its size in pixels (also its size in the rig at 100 px a unit).</summary>
    public static readonly (string Name, int W, int H)[] Pieces =
    [
        ("head", 66, 64), ("torso", 46, 50), ("cape", 46, 62),
        ("upper-arm", 18, 28), ("forearm", 18, 30), ("thigh", 22, 34), ("shin", 28, 36),
    ];

    /// <summary>
    /// The body sizes written here repeat the Pieces table, from which HeroRig takes its region
    /// sizes. Change both together, or a piece is stretched in the rig.
    /// </summary>
    public static SheetBuilder Build()
    {
        var s = new SheetBuilder(Address, 100f);
        // The colours are locals of the loop body, so each paint lambda keeps those of its own
        // hero even if it runs after the loop has moved on.
        foreach (var h in Avatars.Heroes)
        {
            var shirt = Hex(h.Frame);
            var hair = Hex(h.Hair);
            var band = Hex(h.Band);
            var skin = Hex(h.Skin);
            // Trousers have no colour of their own in the table; they follow the shirt, as the
            // boots below follow the hair.
            var pants = Dark(shirt, 0.5f);
            s.Add("head-" + h.Id, 66, 64, c => Head(c, skin, hair, band));
            s.Add("torso-" + h.Id, 46, 50, c => Torso(c, shirt, band));
            // Pivots count from the lower edge, so 0.95 is close to the top, where the cape hangs.
            // The limbs do the same: 0.85 of a 28 px arm is 23.8 px up, about 4 px below its upper
            // end.
            s.Add("cape-" + h.Id, 46, 62, c => Cape(c, band), pivotY: 0.95f);
            s.Add("upper-arm-" + h.Id, 18, 28, c => UpperLimb(c, shirt, 18, 28), pivotY: 0.85f);
            s.Add("forearm-" + h.Id, 18, 30, c => Forearm(c, shirt, skin), pivotY: 0.85f);
            s.Add("thigh-" + h.Id, 22, 34, c => UpperLimb(c, pants, 22, 34), pivotY: 0.88f);
            s.Add("shin-" + h.Id, 28, 36, c => Shin(c, pants, Dark(hair, 0.25f)), pivotY: 0.88f);
        }
        // All weapons share one canvas and a pivot 12 px above the lower edge, inside the grip, so
        // a hand can hold any of them the same way. HeroRig's offset of 0.38 for a picture 1 unit
        // tall puts its bone at that same point.
        foreach (var w in Weapons) s.Add("weapon-" + w.Id, 40, 100, c => Weapon(c, Hex(w.Blade), Hex(w.Guard), w.Shape), pivotY: 0.12f);

        s.Add("fx-dust", 40, 28, Dust);
        s.Add("fx-ring", 90, 30, Ring);
        s.Add("fx-spark", 64, 64, c => Spark(c, Hex("#fff2a8"), Hex("#ffb02a")));
        s.Add("fx-spark-wall", 56, 56, c => Spark(c, Hex("#e8f4ff"), Hex("#9ab8d8")));
        s.Add("fx-hit", 72, 72, c => Spark(c, Hex("#ffd0d0"), Hex("#ef5350")));
        s.Add("fx-heal", 80, 80, Heal);
        s.Add("fx-dash", 120, 40, Streak);
        s.Add("fx-burst", 96, 96, Burst);
        s.Add("critical-mark", 40, 40, CriticalMark);
        s.Add("dummy-post", 20, 90, DummyPost, pivotY: 0f);
        s.Add("dummy-body", 56, 60, DummyBody);
        s.Add("dummy-head", 44, 44, DummyHead);
        // The border keeps the rounded ends from being stretched when the bar is resized; 6 px on
        // each side leaves 74 by 2 px to stretch.
        s.Add("hp-frame", 86, 14, c => BarPiece(c, 86, 14, Hex("#2b1d33"), true), border: (6, 6, 6, 6));
        // The pivot on the left edge makes the bar shrink from the right. At 78 by 8 it fits into
        // the 86 by 14 frame with 4 px to spare at the sides and 3 px above and below.
        s.Add("hp-fill", 78, 8, c => BarPiece(c, 78, 8, Hex("#ef5350"), false), pivotX: 0f, border: (3, 3, 3, 3));
        s.Add("hp-trail", 78, 8, c => BarPiece(c, 78, 8, Hex("#fff4e0"), false), pivotX: 0f, border: (3, 3, 3, 3));
        // This and the next three sprites have their pivot on the lower edge, so they are placed
        // by the ground they stand on.
        s.Add("spikes", 100, 40, Spikes, pivotY: 0f);
        s.Add("fire", 60, 80, Fire, pivotY: 0f);
        s.Add("bolt", 40, 200, Lightning, pivotY: 0f);
        s.Add("flag", 60, 120, Flag, pivotY: 0f);
        return s;
    }

    /// <summary>
    /// The face looks to the right: both eyes lie right of the middle, and the farther one is
    /// smaller. Hair goes over the face, and the headband over hair and tail, hiding where they
    /// meet.
    /// </summary>
    private static void Head(SKCanvas c, SKColor skin, SKColor hair, SKColor band)
    {
        using (var face = Ellipse(34, 36, 24, 24)) Shape(c, face, skin, 4);
        // The path runs from the back of the neck over the crown to the brow, then returns along a
        // higher curve that forms the fringe.
        using (var top = new SKPath())
        {
            top.MoveTo(9, 36);
            top.CubicTo(6, 8, 40, 0, 58, 14);
            top.CubicTo(66, 22, 64, 34, 60, 40);
            top.CubicTo(50, 28, 28, 26, 9, 36);
            top.Close();
            Shape(c, top, hair, 4, gloss: true);
        }
        // The tails of the headband fly out at the back of the head.
        using (var tail = Polygon((8, 30), (1, 24), (2, 36))) Shape(c, tail, band, 2);
        using (var b = RoundRect(9, 26, 50, 7, 3)) Shape(c, b, band, 3);
        using var eye = Fill(Outline);
        c.DrawOval(44, 40, 3.2f, 4.6f, eye);
        c.DrawOval(56, 40, 2.6f, 4.2f, eye);
        using var shine = Fill(SKColors.White);
        c.DrawCircle(45, 38.5f, 1.2f, shine);
        using var mouth = Stroke(Outline, 2.5f);
        // Angles run clockwise from the right, so 20 to 160 degrees covers the lower half of the
        // oval and gives a smile.
        c.DrawArc(new SKRect(44, 46, 56, 54), 20, 140, false, mouth);
    }

    private static void Torso(SKCanvas c, SKColor shirt, SKColor belt)
    {
        using (var body = RoundRect(5, 4, 36, 44, 11)) Shape(c, body, shirt, 4, gloss: true);
        // The strap runs down to y 44, and the belt, drawn next from 34 to 42, covers most of its
        // lower end.
        using (var strap = Polygon((10, 8), (16, 6), (36, 42), (30, 44))) Shape(c, strap, Dark(belt, 0.2f), 2);
        using (var b = RoundRect(5, 34, 36, 8, 3)) Shape(c, b, belt, 3);
    }

    private static void Cape(SKCanvas c, SKColor cloth)
    {
        using var p = new SKPath();
        p.MoveTo(12, 3);
        p.LineTo(34, 3);
        p.CubicTo(40, 24, 44, 44, 44, 58);
        // The hem zigzags between y 52 and 60, which leaves room for the outline inside the 62 px
        // canvas.
        p.LineTo(32, 52);
        p.LineTo(23, 60);
        p.LineTo(14, 52);
        p.LineTo(2, 58);
        p.CubicTo(3, 40, 6, 22, 12, 3);
        p.Close();
        Shape(c, p, Dark(cloth, 0.1f), 3, gloss: true);
    }

    private static void UpperLimb(SKCanvas c, SKColor cloth, int w, int h)
    {
        // A radius of half the width rounds the ends fully: an 18 px arm gives a body 14 px wide
        // with radius 7. The 2 px margin keeps the outline on the canvas, so w and h have to be
        // the sprite's own size.
        using var limb = RoundRect(2, 2, w - 4, h - 4, (w - 4) / 2f);
        Shape(c, limb, cloth, 3);
    }

    private static void Forearm(SKCanvas c, SKColor cloth, SKColor skin)
    {
        using (var sleeve = RoundRect(2, 2, 14, 18, 7)) Shape(c, sleeve, Light(cloth, 0.1f), 3);
        // The hand overlaps the end of the sleeve and reaches y 28.5 of 30.
        using (var hand = Circle(9, 22, 6.5f)) Shape(c, hand, skin, 3);
    }

    private static void Shin(SKCanvas c, SKColor cloth, SKColor boot)
    {
        using (var leg = RoundRect(5, 2, 16, 22, 8)) Shape(c, leg, cloth, 3);
        // The boot starts at y 18, above the end of the leg at 24, so no gap shows at the ankle.
        // Its toe extends to the right, the way the head looks.
        using (var b = new SKPath())
        {
            b.MoveTo(4, 18);
            b.LineTo(20, 18);
            b.CubicTo(22, 24, 26, 26, 27, 30);
            b.LineTo(27, 34);
            b.LineTo(3, 34);
            b.Close();
            Shape(c, b, boot, 3, gloss: true);
        }
    }

    private static void Weapon(SKCanvas c, SKColor blade, SKColor guard, string shape)
    {
        // Every shape starts with the grip, so the haft or guard drawn afterwards covers its upper
        // end.
        using (var grip = RoundRect(16, 76, 8, 22, 3)) Shape(c, grip, Dark(guard, 0.2f), 3);
        switch (shape)
        {
            case "axe":
                using (var haft = RoundRect(17, 10, 6, 70, 3)) Shape(c, haft, guard, 3);
                using (var head = Polygon((20, 8), (38, 4), (38, 34), (20, 28))) Shape(c, head, blade, 3, gloss: true);
                break;
            case "bow":
                using (var arc = new SKPath())
                {
                    arc.MoveTo(20, 6);
                    arc.CubicTo(40, 30, 40, 60, 20, 84);
                    using var p = Stroke(blade, 6);
                    c.DrawPath(arc, p);
                }
                using (var str = Stroke(SKColors.White, 1.5f)) c.DrawLine(20, 6, 20, 84, str);
                break;
            // Any shape name other than "axe" or "bow" ends up as a sword.
            default:
                using (var b = Polygon((14, 72), (14, 14), (20, 2), (26, 14), (26, 72))) Shape(c, b, blade, 3, gloss: true);
                // The guard spans y 70 to 78 and hides the seam between the blade, which ends at
                // 72, and the grip, which begins at 76.
                using (var g = RoundRect(6, 70, 28, 8, 3)) Shape(c, g, guard, 3);
                break;
        }
    }

    private static void Dust(SKCanvas c)
    {
        using var p = Fill(Alpha(Hex("#f4ead8"), 0.9f));
        c.DrawCircle(12, 16, 9, p);
        c.DrawCircle(22, 12, 10, p);
        c.DrawCircle(30, 17, 8, p);
        using var o = Stroke(Alpha(Hex("#b8a88a"), 0.8f), 2);
        c.DrawCircle(22, 12, 10, o);
    }

    private static void Ring(SKCanvas c)
    {
        using var p = Stroke(Alpha(Hex("#eaf6ff"), 0.95f), 5);
        c.DrawOval(45, 15, 40, 10, p);
        using var q = Stroke(Alpha(Hex("#9fd8ff"), 0.7f), 2);
        c.DrawOval(45, 15, 32, 6, q);
    }

    private static void Spark(SKCanvas c, SKColor core, SKColor rim)
    {
        // The size comes from the canvas clip, so one routine serves sprites of different sizes: a
        // clip 64 px wide gives a centre of 32 and a radius of 30. The radius is taken from the
        // width alone, which suits square sprites.
        float cx = c.DeviceClipBounds.Width / 2f, cy = c.DeviceClipBounds.Height / 2f, r = cx - 2;
        using (var star = Star(cx, cy, r, r * 0.32f, 8)) Shape(c, star, rim, 2);
        using (var inner = Star(cx, cy, r * 0.6f, r * 0.22f, 8, -67.5f)) Shape(c, inner, core, 0);
        using var dot = Fill(SKColors.White);
        c.DrawCircle(cx, cy, r * 0.16f, dot);
    }

    private static void Heal(SKCanvas c)
    {
        // Both ends of the gradient have the same colour and only the alpha falls to 0, so the
        // glow has no visible rim at its 40 px radius.
        using (var glow = Radial(new SKPoint(40, 40), 40, Alpha(Hex("#9cff9c"), 0.7f), Alpha(Hex("#9cff9c"), 0f))) c.DrawCircle(40, 40, 40, glow);
        using var cross = Fill(Hex("#f4fff4"));
        c.DrawRoundRect(33, 18, 14, 44, 4, 4, cross);
        c.DrawRoundRect(18, 33, 44, 14, 4, 4, cross);
    }

    private static void Streak(SKCanvas c)
    {
        // Each line is thinner and shorter than the one above: the first is 4 px wide from x 6 to
        // 114, the fourth 2.5 px from 36 to 96.
        for (int i = 0; i < 4; i++)
        {
            float y = 8 + i * 8;
            // The gradient spans the canvas and not the single line, so all four brighten together
            // toward the right, and a line starting at 36 is already partly visible there.
            using var p = new SKPaint { IsAntialias = true, StrokeWidth = 4 - i * 0.5f, StrokeCap = SKStrokeCap.Round,
                Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(120, 0), [Alpha(SKColors.White, 0), Alpha(Hex("#d8f0ff"), 0.9f)], null, SKShaderTileMode.Clamp) };
            c.DrawLine(6 + i * 10, y, 114 - i * 6, y, p);
        }
    }

    private static void Burst(SKCanvas c)
    {
        using (var glow = Radial(new SKPoint(48, 48), 48, Alpha(Hex("#fff6c0"), 0.95f), Alpha(Hex("#ffb02a"), 0f))) c.DrawCircle(48, 48, 48, glow);
        using (var star = Star(48, 48, 40, 16, 10)) Shape(c, star, Hex("#ffe680"), 2);
    }

    private static void CriticalMark(SKCanvas c)
    {
        using (var star = Star(20, 20, 18, 8, 6)) Shape(c, star, Hex("#ffcf2a"), 3, gloss: true);
        using var bang = Fill(Outline);
        c.DrawRoundRect(18, 10, 4, 13, 2, 2, bang);
        c.DrawCircle(20, 28, 2.4f, bang);
    }

    private static void DummyPost(SKCanvas c)
    {
        using (var post = RoundRect(6, 2, 8, 86, 3)) Shape(c, post, Hex("#8a5a2a"), 3);
    }

    private static void DummyBody(SKCanvas c)
    {
        using (var body = RoundRect(6, 4, 44, 52, 16)) Shape(c, body, Hex("#e8c878"), 4, gloss: true);
        using var straw = Stroke(Hex("#b89040"), 2);
        // Five strokes 7 px apart, each leaning 2 px to the left on its way down.
        for (int i = 0; i < 5; i++) c.DrawLine(14 + i * 7, 8, 12 + i * 7, 18, straw);
        using (var target = Circle(28, 30, 11)) Shape(c, target, Hex("#ef5350"), 3);
        using (var bull = Circle(28, 30, 4)) Shape(c, bull, SKColors.White, 2);
        using var rope = Stroke(Hex("#6a4a2a"), 3);
        c.DrawLine(8, 44, 48, 44, rope);
    }

    private static void DummyHead(SKCanvas c)
    {
        using (var head = Circle(22, 22, 19)) Shape(c, head, Hex("#f0d890"), 4, gloss: true);
        using var stitch = Stroke(Outline, 2.5f);
        c.DrawLine(13, 20, 19, 26, stitch); c.DrawLine(19, 20, 13, 26, stitch);
        c.DrawLine(25, 20, 31, 26, stitch); c.DrawLine(31, 20, 25, 26, stitch);
        c.DrawLine(14, 32, 30, 32, stitch);
    }

    /// <summary>
    /// The frame gets an outline and no gloss, the fills the reverse. The radius is half the inner
    /// height, 6 for a 14 px bar and 3 for an 8 px one; Build passes the same numbers as borders,
    /// so a new height calls for new borders.
    /// </summary>
    private static void BarPiece(SKCanvas c, int w, int h, SKColor color, bool frame)
    {
        using var r = RoundRect(1, 1, w - 2, h - 2, (h - 2) / 2f);
        if (frame) Shape(c, r, color, 2, outlineColor: Hex("#120a18"));
        else Shape(c, r, color, 0, gloss: true);
    }

    private static void Spikes(SKCanvas c)
    {
        using (var bed = RoundRect(0, 30, 100, 10, 3)) Shape(c, bed, Hex("#5a5f6a"), 3);
        for (int i = 0; i < 5; i++)
        {
            // The centres lie at 10, 30, 50, 70 and 90, and with 9 px to each side neighbours stay
            // 2 px apart. The feet at y 32 sink into the bed, which begins at 30.
            float x = 10 + i * 20;
            using var spike = Polygon((x - 9, 32), (x, 2), (x + 9, 32));
            Shape(c, spike, Hex("#c8ccd4"), 3, gloss: true);
        }
    }

    private static void Fire(SKCanvas c)
    {
        using (var outer = new SKPath())
        {
            outer.MoveTo(30, 78);
            outer.CubicTo(6, 60, 2, 36, 14, 10);
            outer.CubicTo(18, 26, 24, 28, 26, 20);
            outer.CubicTo(28, 8, 36, 4, 38, 0);
            outer.CubicTo(44, 16, 58, 30, 52, 56);
            outer.CubicTo(50, 66, 42, 74, 30, 78);
            outer.Close();
            Shape(c, outer, Hex("#ff7a2a"), 3, outlineColor: Hex("#a0301a"));
        }
        // The inner flame spans y 38 to 74 and so ends above the outer flame's foot at 78.
        using var inner = Ellipse(30, 56, 12, 18);
        Shape(c, inner, Hex("#ffe066"), 0);
    }

    private static void Lightning(SKCanvas c)
    {
        using (var glow = Fill(Alpha(Hex("#bfe8ff"), 0.35f))) c.DrawRoundRect(4, 0, 32, 200, 16, 16, glow);
        using var bolt = Polygon((24, 0), (10, 80), (22, 80), (8, 200), (34, 70), (20, 70), (32, 0));
        Shape(c, bolt, Hex("#f4fbff"), 2, outlineColor: Hex("#5ab4ff"));
    }

    private static void Flag(SKCanvas c)
    {
        using (var pole = RoundRect(6, 4, 6, 114, 3)) Shape(c, pole, Hex("#c8ccd4"), 2);
        // The cloth begins at x 12, the pole's right edge, and the star sits near the triangle's
        // centre of gravity.
        using (var cloth = Polygon((12, 10), (56, 24), (12, 40))) Shape(c, cloth, Hex("#5cc94a"), 3, gloss: true);
        using (var star = Star(26, 25, 7, 3)) Shape(c, star, Hex("#ffe680"), 1);
    }
}
