/*
 * Draws the first monsters' body parts and projectiles as separate sprites on one sheet. Build
 * opens a SheetBuilder and passes it to one method per monster and one for the projectiles; each
 * of them registers named sprites with a pixel size, a callback that draws on an SKCanvas and, for
 * jointed parts, a pivot. The callbacks paint from back to front, so the order of the draw calls
 * decides what covers what. Coordinates are canvas pixels with y growing downwards, and the
 * creatures seen from the side face right, the way their rigs place the heads and claws.
 */
using Bladebound.ArtGen.Core;
using static Bladebound.ArtGen.Core.Ink;
using static Bladebound.ArtGen.Core.Shapes;

namespace Bladebound.ArtGen.Recipes;

/// <summary>
/// The first monsters and their projectiles (art/monsters), each kind in a shape and colour of its own:
/// the bone pig (pale rose body with a bone skull, tusks and stubby legs), the bone fly (a violet beetle
/// with veined wings and a hexagonal shield), the pipo (a green one-eyed blob with feet), the skeleton
/// (grey-white skull, ribs and limbs) and the scorpion (rust-orange body, claws, legs and a stinging tail);
/// the bone they throw, the pipo's spark, the portal, the fireball, the fire boulder, the wave's flare and
/// the older fire bullet.
/// </summary>
public static class MonsterArt
{
    /// <summary>
    /// MonsterRigs puts this address in front of the sprite names in its regions, so both sides
    /// follow a change made here, while a renamed sprite has to be renamed there by hand.
    /// </summary>
    public const string Address = "art/monsters";

    /// <summary>
    /// Several colours are shared across kinds: Bone paints the pig's skull, the fly's jaw, the
    /// skeleton and the thrown bone, and Slime tints both the pipo and its spark, so changing one
    /// recolours them together.
    /// </summary>
    private static readonly SKColor Bone = Hex("#ece3cf"), BoneDark = Hex("#b8a98a"), Rose = Hex("#e6a3a8"), Violet = Hex("#7b4fc9"),
        Lilac = Hex("#c9a7ff"), Slime = Hex("#5fcf5a"), SlimeDark = Hex("#2f8f3b"), Rust = Hex("#d9692e"), RustDark = Hex("#8c3a17"),
        Fire = Hex("#ff8a1f"), FireCore = Hex("#ffe066"), Shadow = Hex("#2b1d33"), PortalBlue = Hex("#5a4de6");

    public static SheetBuilder Build()
    {
        var s = new SheetBuilder(Address, 100f);
        Pig(s);
        Fly(s);
        Pipo(s);
        Skeleton(s);
        Scorpion(s);
        Projectiles(s);
        return s;
    }

    /// <summary>
    /// Paints white, pupil and ring in that order, so the ring covers the rim of the white. The
    /// pupil is shifted right by a fifth of the radius to look where the creature faces, and its
    /// far edge reaches 0.2 + 0.55 = 0.75 of the radius, still inside the white. With the fly's
    /// radius of 13 the shift is 2.6 and the pupil's radius 7.15.
    /// </summary>
    private static void Eye(SKCanvas c, float x, float y, float r, SKColor iris)
    {
        using var white = Fill(SKColors.White);
        c.DrawCircle(x, y, r, white);
        using var pupil = Fill(iris);
        c.DrawCircle(x + r * 0.2f, y, r * 0.55f, pupil);
        using var ring = Stroke(Shadow, 3);
        c.DrawCircle(x, y, r, ring);
    }

    private static void Pig(SheetBuilder s)
    {
        s.Add("pig-body", 170, 110, c =>
        {
            using var body = Ellipse(85, 58, 78, 46);
            Shape(c, body, Rose, 5, gloss: true);
            using var rib = Stroke(Alpha(BoneDark, 0.9f), 6);
            // Nothing clips these lines, so their ends must lie within the body: at x = 60 the
            // ellipse spans about y 14 to 102 and the rib runs from 22 to 92.
            foreach (float x in new[] { 60f, 85f, 110f }) c.DrawLine(x, 22, x + 6, 92, rib);
        });
        s.Add("pig-head", 110, 100, c =>
        {
            using var skull = RoundRect(8, 10, 90, 80, 30);
            Shape(c, skull, Bone, 5, gloss: true);
            using var snout = Ellipse(88, 62, 20, 16);
            Shape(c, snout, Rose, 4);
            using var hole = Fill(Shadow);
            c.DrawCircle(84, 62, 4, hole);
            c.DrawCircle(94, 62, 4, hole);
            using var socket = Fill(Shadow);
            c.DrawCircle(52, 40, 13, socket);
            using var glow = Fill(Hex("#ff4d4d"));
            c.DrawCircle(54, 40, 5, glow);
            using var tusk = Polygon((70f, 80f), (80f, 98f), (84f, 78f));
            Shape(c, tusk, Bone, 3);
        });
        // The rig uses this one sprite for both legs. The hoof (y 38 to 52) is painted last and
        // hides the leg's lower end at y 48.
        s.Add("pig-leg", 34, 54, c =>
        {
            using var leg = RoundRect(4, 2, 26, 46, 10);
            Shape(c, leg, Rose, 4);
            using var hoof = RoundRect(2, 38, 30, 14, 5);
            Shape(c, hoof, BoneDark, 3);
        }, pivotY: 1f);
    }

    private static void Fly(SheetBuilder s)
    {
        s.Add("fly-body", 100, 100, c =>
        {
            using var body = Circle(50, 52, 40);
            Shape(c, body, Violet, 5, gloss: true);
            using var band = Stroke(Alpha(Lilac, 0.8f), 6);
            c.DrawLine(20, 64, 80, 64, band);
            Eye(c, 62, 40, 13, Hex("#ff3b6b"));
            using var jaw = Polygon((82f, 60f), (98f, 70f), (80f, 74f));
            Shape(c, jaw, Bone, 3);
        });
        // The pivot at 0.08 of 100 pixels is x = 8, where both veins start, so the wing's root is
        // its hinge. The rig's offset of 0.42 is the same distance seen from the centre, 0.5 -
        // 0.08.
        s.Add("fly-wing", 100, 64, c =>
        {
            using var wing = Ellipse(50, 32, 46, 26);
            using var fill = Fill(Alpha(Lilac, 0.6f));
            c.DrawPath(wing, fill);
            using var rim = Stroke(Violet, 4);
            c.DrawPath(wing, rim);
            using var vein = Stroke(Alpha(Violet, 0.7f), 2);
            c.DrawLine(8, 32, 92, 20, vein);
            c.DrawLine(8, 32, 90, 44, vein);
        }, pivotX: 0.08f);
        s.Add("fly-shield", 150, 150, c =>
        {
            // Steps of 60 degrees starting at 30 give a hexagon with corners at the top and
            // bottom: the second point is (75, 143), the fifth (75, 7). A radius of 68 leaves room
            // for the 6 wide rim inside the 150 pixel canvas.
            var pts = Enumerable.Range(0, 6).Select(i => { float a = i * MathF.Tau / 6 + MathF.PI / 6; return new SKPoint(75 + MathF.Cos(a) * 68, 75 + MathF.Sin(a) * 68); }).ToArray();
            using var hex = Polygon(pts);
            using var fill = Fill(Alpha(Hex("#9be7ff"), 0.35f));
            c.DrawPath(hex, fill);
            using var rim = Stroke(Alpha(Hex("#e8fbff"), 0.9f), 6);
            c.DrawPath(hex, rim);
        });
    }

    private static void Pipo(SheetBuilder s)
    {
        s.Add("pipo-body", 130, 120, c =>
        {
            // The two curves mirror each other about x = 65 and both run level at the top point
            // (65, 6), so no kink shows there. Close adds the straight bottom edge from (118, 110)
            // back to (12, 110).
            using var blob = new SKPath();
            blob.MoveTo(12, 110);
            blob.CubicTo(0, 40, 40, 6, 65, 6);
            blob.CubicTo(90, 6, 130, 40, 118, 110);
            blob.Close();
            Shape(c, blob, Slime, 5, gloss: true);
            Eye(c, 65, 50, 22, SlimeDark);
            using var mouth = Stroke(Shadow, 4);
            c.DrawLine(48, 88, 82, 88, mouth);
        });
        s.Add("pipo-foot", 44, 28, c =>
        {
            using var foot = Ellipse(22, 14, 19, 11);
            Shape(c, foot, SlimeDark, 4);
        }, pivotY: 0.8f);
    }

    private static void Skeleton(SheetBuilder s)
    {
        s.Add("skeleton-skull", 84, 76, c =>
        {
            using var skull = RoundRect(6, 4, 72, 60, 28);
            Shape(c, skull, Bone, 5, gloss: true);
            using var jaw = RoundRect(22, 50, 40, 22, 6);
            Shape(c, jaw, Bone, 4);
            using var socket = Fill(Shadow);
            c.DrawCircle(30, 32, 10, socket);
            c.DrawCircle(56, 32, 10, socket);
            using var teeth = Stroke(Shadow, 2);
            // Draws four gaps between teeth, at x = 28, 36, 44 and 52; 60 is excluded, which keeps
            // them inside the jaw (22 to 62).
            for (float x = 28; x < 60; x += 8) c.DrawLine(x, 54, x, 70, teeth);
        });
        s.Add("skeleton-ribs", 76, 96, c =>
        {
            using var spine = Stroke(BoneDark, 8);
            c.DrawLine(38, 4, 38, 92, spine);
            using var rib = Stroke(Bone, 7);
            for (int i = 0; i < 4; i++)
            {
                float y = 18 + i * 18;
                // Canvas angles run clockwise from the right, so 200 plus a sweep of 140 passes
                // over 270, the top: each rib arches upwards. The four centres lie at y = 18, 36,
                // 54 and 72.
                c.DrawArc(new SKRect(8, y - 12, 68, y + 12), 200, 140, false, rib);
            }
            // Painted last to cover the spine's lower end. The rig has a pelvis bone but no slot
            // for it, so the pelvis is seen only as part of this sprite.
            using var pelvis = RoundRect(18, 78, 40, 16, 6);
            Shape(c, pelvis, Bone, 3);
        });
        // Serves as arms and legs alike, at two sizes set in the rig. The knobs have no outline
        // and cover the outlined ends of the shaft.
        s.Add("skeleton-limb", 24, 64, c =>
        {
            using var limb = RoundRect(7, 6, 10, 52, 5);
            Shape(c, limb, Bone, 3);
            using var knob = Fill(Bone);
            c.DrawCircle(12, 8, 7, knob);
            c.DrawCircle(12, 56, 7, knob);
        }, pivotY: 0.9f);
    }

    private static void Scorpion(SheetBuilder s)
    {
        s.Add("scorpion-body", 160, 76, c =>
        {
            using var body = Ellipse(80, 40, 74, 30);
            Shape(c, body, Rust, 5, gloss: true);
            using var plate = Stroke(Alpha(RustDark, 0.8f), 4);
            foreach (float x in new[] { 50f, 75f, 100f }) c.DrawLine(x, 14, x - 4, 66, plate);
            Eye(c, 136, 30, 8, Shadow);
        });
        s.Add("scorpion-tail", 60, 120, c =>
        {
            using var tail = new SKPath();
            tail.MoveTo(30, 116);
            tail.CubicTo(4, 80, 10, 30, 34, 18);
            // The tail is an open path given its thickness by a 16 wide stroke. The 3 wide stroke
            // follows the same path, so it shows as a dark line along the middle, and the sting
            // then covers the upper end at (34, 18).
            using var seg = Stroke(Rust, 16);
            seg.StrokeCap = SKStrokeCap.Round;
            c.DrawPath(tail, seg);
            using var rim = Stroke(RustDark, 3);
            c.DrawPath(tail, rim);
            using var sting = Polygon((30f, 24f), (56f, 6f), (44f, 30f));
            // The tail grows from (30, 116), and a pivotY of 0.05 on a height of 120 is 6 pixels
            // from the bottom edge, close to that root. Pivots therefore count upwards, against
            // the canvas's y, and the legs' value of 1 means their top.
            Shape(c, sting, Hex("#3a2a2a"), 3);
        }, pivotY: 0.05f);
        s.Add("scorpion-claw", 64, 44, c =>
        {
            using var claw = new SKPath();
            claw.MoveTo(4, 22);
            claw.CubicTo(20, 0, 56, 0, 60, 16);
            // The two straight lines through (40, 22) cut the notch between the pincers; the
            // closed end at x = 4 is the joint, near the pivot at 0.05 of 64 pixels.
            claw.LineTo(40, 22);
            claw.LineTo(60, 30);
            claw.CubicTo(52, 44, 20, 44, 4, 22);
            claw.Close();
            Shape(c, claw, Rust, 4, gloss: true);
        }, pivotX: 0.05f);
        s.Add("scorpion-leg", 16, 44, c =>
        {
            using var leg = RoundRect(4, 2, 8, 40, 4);
            Shape(c, leg, RustDark, 2);
        }, pivotY: 1f);
    }

    /// <summary>
    /// Of these sprites, MonsterRigs draws the portal and the fire bullet.
    /// </summary>
    private static void Projectiles(SheetBuilder s)
    {
        s.Add("bone", 72, 26, c =>
        {
            using var shaft = RoundRect(12, 9, 48, 8, 4);
            Shape(c, shaft, Bone, 3);
            using var knob = Fill(Bone);
            using var rim = Stroke(BoneDark, 3);
            // Each knob is filled and outlined before the next one, so where two overlap (centres
            // 10 apart, radius 7) the later knob covers part of the earlier outline. The shaft's
            // ends are already beneath them.
            foreach (var (x, y) in new[] { (10f, 8f), (10f, 18f), (62f, 8f), (62f, 18f) }) { c.DrawCircle(x, y, 7, knob); c.DrawCircle(x, y, 7, rim); }
        });
        s.Add("pipo-spark", 44, 44, c =>
        {
            using var glow = Radial(new SKPoint(22, 22), 21, Alpha(Hex("#eaffd0"), 1f), Alpha(Slime, 0.1f));
            c.DrawCircle(22, 22, 21, glow);
            using var core = Fill(Hex("#b6ff7a"));
            c.DrawCircle(22, 22, 8, core);
        });
        s.Add("portal", 200, 200, c =>
        {
            using var glow = Radial(new SKPoint(100, 100), 98, Alpha(Hex("#1b1140"), 0.95f), Alpha(PortalBlue, 0.15f));
            c.DrawCircle(100, 100, 96, glow);
            for (int i = 0; i < 3; i++)
            {
                using var arm = Stroke(Alpha(i == 1 ? Lilac : Hex("#8fb7ff"), 0.85f), 7);
                // Each pass insets the arc by 18 more and starts it 120 degrees further on, giving
                // radii 80, 62 and 44 with open ends spread round the circle, so the turning shows
                // when the rig rotates the sprite.
                c.DrawArc(new SKRect(20 + i * 18, 20 + i * 18, 180 - i * 18, 180 - i * 18), i * 120, 200, false, arm);
            }
        });
        s.Add("fireball", 84, 84, c =>
        {
            using var glow = Radial(new SKPoint(42, 46), 40, Alpha(FireCore, 1f), Alpha(Fire, 0.2f));
            using var flame = new SKPath();
            flame.MoveTo(42, 2);
            flame.CubicTo(60, 24, 82, 40, 72, 62);
            flame.CubicTo(64, 82, 20, 82, 12, 62);
            flame.CubicTo(2, 40, 24, 24, 42, 2);
            c.DrawPath(flame, glow);
            using var rim = Stroke(Hex("#c2410c"), 3);
            c.DrawPath(flame, rim);
        });
        s.Add("fire-boulder", 100, 100, c =>
        {
            using var rock = Circle(50, 50, 44);
            Shape(c, rock, Hex("#5b4636"), 5);
            using var crack = Stroke(Fire, 5);
            c.DrawLine(26, 34, 50, 52, crack);
            c.DrawLine(50, 52, 74, 40, crack);
            c.DrawLine(50, 52, 46, 80, crack);
        });
        s.Add("wave-flare", 80, 64, c =>
        {
            // The two tips (y 10 and 4) rise from a flat base at y 62, and pivotY 0 sets the pivot
            // at the lower edge, so the flare stands on its origin.
            using var flare = Polygon((8f, 62f), (28f, 10f), (40f, 30f), (52f, 4f), (72f, 62f));
            using var fill = Vertical(new SKRect(0, 0, 80, 64), Alpha(FireCore, 0.95f), Alpha(Fire, 0.6f));
            c.DrawPath(flare, fill);
        }, pivotY: 0f);
        s.Add("fire-bullet", 64, 40, c =>
        {
            using var glow = Radial(new SKPoint(22, 20), 20, Alpha(FireCore, 1f), Alpha(Fire, 0.3f));
            c.DrawCircle(22, 20, 18, glow);
            using var tail = Polygon((36f, 8f), (62f, 20f), (36f, 32f));
            using var tf = Fill(Alpha(Fire, 0.7f));
            c.DrawPath(tail, tf);
        });
    }
}
