/*
 * Paints a boss's body parts and its effects as separate pictures on one sheet, each by its own
 * method in pixel coordinates. Build ties every method to a name and size; SoulKeeperRigs finds
 * the body parts through Address plus that name and sets their size in units again. Renaming or
 * resizing a part therefore needs the same change in the rig. The methods keep no state beyond the
 * fixed palette, and within each one later calls cover earlier ones.
 */
using Bladebound.ArtGen.Core;
using static Bladebound.ArtGen.Core.Ink;
using static Bladebound.ArtGen.Core.Shapes;

namespace Bladebound.ArtGen.Recipes;

/// <summary>
/// Pictures of the soul keeper (art/objects/boss-soul-keeper), 100 px a unit, each part upright as its rig hangs
/// it. The warden of the iron keep, seen from the front: a hood of dark iron with two soul-lit eyes, a violet
/// robe over riveted shoulder plates, its hem torn into wisps (it hovers), long sleeves ending in soul flames and
/// a soul orb floating before its chest; its shield (a pale teal bubble), the ring a blow leaves on it, its soul
/// bolt (drawn flying toward +x) and the portal its soul creeps come through.
/// </summary>
public static class SoulKeeperArt
{
    public const string Address = "art/objects/boss-soul-keeper";

    private static readonly SKColor Iron = Hex("#5b6270"), IronDark = Hex("#363b47"), Robe = Hex("#4a2f6b"), RobeDark = Hex("#2e1c45"),
        Trim = Hex("#c9a94a"), Soul = Hex("#5ff2d8"), SoulLight = Hex("#d6fff6"), SoulDeep = Hex("#1f9e94");

    public static SheetBuilder Build()
    {
        // At 100 px a unit, the robe's 240 by 220 px become the 2.4 by 2.2 units that the rig's
        // region states.
        var s = new SheetBuilder(Address, 100f);
        s.Add("robe", 240, 220, RobeHem, pivotY: 0.5f);
        s.Add("torso", 200, 170, Torso);
        s.Add("head", 150, 150, Head);
        // The pivot sits at the shoulder, 15 px below the sleeve's top. The rig agrees: half of
        // 1.5 less the 0.6 offset leaves 0.15 unit above the joint.
        s.Add("arm", 60, 150, Arm, pivotY: 0.9f);
        s.Add("soul-hand", 70, 70, c => Flame(c, 35, 35, 30));
        s.Add("soul-orb", 90, 90, Orb);
        s.Add("shield", 360, 360, Shield);
        s.Add("beat-wall", 160, 160, BeatWall);
        // 0.7 of 64 px is 44.8, practically the centre of the bolt's core at x 45, so the bolt is
        // placed by its head and not by the middle of its trail.
        s.Add("bullet", 64, 32, Bullet, pivotX: 0.7f);
        s.Add("portal", 140, 140, Portal);
        return s;
    }

    /// <summary>
    /// The lower edge alternates tips at y 190 to 216 with notches at y 170 to 178. Each of the
    /// three hem strokes ends 8 px above one of the long tips, so a tip and its stroke have to move
    /// together.
    /// </summary>
    private static void RobeHem(SKCanvas c)
    {
        // Wide at the hem, its lower edge torn into wisps of soul light.
        using var robe = Polygon((70, 6), (170, 6), (200, 90), (232, 190), (204, 170), (184, 214), (156, 178), (120, 216), (86, 178), (56, 214), (36, 170), (8, 190), (40, 90));
        Shadow(c, robe);
        Shape(c, robe, Robe, 5f, gloss: true);
        using var fold = Stroke(RobeDark, 5);
        c.DrawLine(96, 30, 80, 170, fold);
        c.DrawLine(144, 30, 160, 170, fold);
        using var hem = Stroke(Alpha(Soul, 0.7f), 4);
        c.DrawLine(20, 184, 56, 206, hem);
        c.DrawLine(92, 182, 120, 208, hem);
        c.DrawLine(150, 182, 184, 206, hem);
        using var belt = Stroke(Trim, 8);
        c.DrawLine(68, 14, 172, 14, belt);
    }

    private static void Torso(SKCanvas c)
    {
        using var chest = Polygon((54, 20), (146, 20), (158, 166), (42, 166));
        Shape(c, chest, Robe, 5f, gloss: true);
        // Riveted iron shoulder plates.
        foreach (float x in new[] { 40f, 160f })
        {
            using var plate = Ellipse(x, 36, 40, 30);
            Shape(c, plate, Iron, 5f, gloss: true);
            using var rivet = Fill(Trim);
            c.DrawCircle(x - 14, 36, 5, rivet);
            c.DrawCircle(x + 14, 36, 5, rivet);
        }
        // Drawn after the chest and plates so that it lies on top; its corners surround (100, 86),
        // where the gem is placed.
        using var clasp = Polygon((100, 60), (118, 86), (100, 112), (82, 86));
        Shape(c, clasp, Trim, 4f);
        using var gem = Fill(Soul);
        c.DrawCircle(100, 86, 8, gem);
    }

    private static void Head(SKCanvas c)
    {
        // One closed contour from the crown down the right side, across the bottom and up the
        // left. The sides mirror each other about x 75, so matching x values add up to 150, as 130
        // and 20 do.
        using var hood = new SKPath();
        hood.MoveTo(75, 6);
        hood.CubicTo(130, 14, 146, 80, 136, 146);
        hood.LineTo(14, 146);
        hood.CubicTo(4, 80, 20, 14, 75, 6);
        hood.Close();
        Shape(c, hood, IronDark, 5f, gloss: true);
        using var face = Ellipse(75, 92, 42, 44);
        using var dark = Fill(Hex("#0f0c18"));
        c.DrawPath(face, dark);
        // Laid over the dark face, which would hide it if drawn later, and under the eyes, which
        // keep their full brightness.
        using var glow = Radial(new SKPoint(75, 88), 40, Alpha(Soul, 0.35f), Alpha(Soul, 0f));
        c.DrawCircle(75, 88, 40, glow);
        using var eye = Fill(SoulLight);
        c.DrawOval(new SKRect(48, 78, 68, 92), eye);
        c.DrawOval(new SKRect(82, 78, 102, 92), eye);
        using var ridge = Stroke(Iron, 6);
        c.DrawLine(75, 10, 75, 44, ridge);
    }

    /// <summary>
    /// Symmetrical about x 30, which lets the rig hang this one picture on both arms without
    /// flipping it.
    /// </summary>
    private static void Arm(SKCanvas c)
    {
        using var sleeve = Polygon((14, 4), (46, 4), (56, 146), (4, 146));
        Shape(c, sleeve, Robe, 4f, gloss: true);
        using var cuff = Stroke(Trim, 7);
        c.DrawLine(6, 138, 54, 138, cuff);
    }

    /// <summary>
    /// Everything but the 2 px outline scales with r. For the hand, centre 35 and r 30, the tongue
    /// runs from y 44 up to 6.5, and the core is a 7.5 px circle at y 41.
    /// </summary>
    private static void Flame(SKCanvas c, float cx, float cy, float r)
    {
        using var glow = Radial(new SKPoint(cx, cy), r, Alpha(SoulLight, 0.95f), Alpha(Soul, 0f));
        c.DrawCircle(cx, cy, r, glow);
        using var tongue = Polygon((cx - r * 0.45f, cy + r * 0.3f), (cx, cy - r * 0.95f), (cx + r * 0.45f, cy + r * 0.3f));
        Shape(c, tongue, Soul, 2f, outlineColor: SoulDeep);
        using var core = Fill(SoulLight);
        c.DrawCircle(cx, cy + r * 0.2f, r * 0.25f, core);
    }

    private static void Orb(SKCanvas c)
    {
        using var glow = Radial(new SKPoint(45, 45), 45, Alpha(SoulLight, 0.9f), Alpha(Soul, 0f));
        c.DrawCircle(45, 45, 45, glow);
        using var ball = Circle(45, 45, 24);
        Shape(c, ball, Soul, 3f, gloss: true, outlineColor: SoulDeep);
        using var swirl = Stroke(SoulLight, 3);
        c.DrawArc(new SKRect(31, 31, 59, 59), 200, 220, false, swirl);
    }

    private static void Shield(SKCanvas c)
    {
        // Runs the opposite way to the glows: faint in the middle and denser outwards, so that
        // what stands inside the bubble remains visible.
        using var fill = Radial(new SKPoint(180, 180), 178, Alpha(Soul, 0.08f), Alpha(Soul, 0.38f));
        c.DrawCircle(180, 180, 176, fill);
        // Centred on radius 174, the 6 px rim reaches 177 and stays inside the picture's 180.
        using var rim = Stroke(Alpha(SoulLight, 0.85f), 6);
        c.DrawCircle(180, 180, 174, rim);
        // A lattice of faint hexagons, the keep's warding.
        using var lattice = Stroke(Alpha(SoulLight, 0.25f), 3);
        for (int ring = 1; ring <= 3; ring++)
        {
            float rr = ring * 48f;
            using var hex = new SKPath();
            // Seven points for six corners: the last repeats the first and closes the outline
            // without a Close call.
            for (int k = 0; k <= 6; k++)
            {
                // Steps of 60 degrees, begun at 30 so that a corner points straight up and down.
                // The first corner of the inner ring, radius 48, lies near (221.6, 204).
                float a = MathF.PI / 3f * k + MathF.PI / 6f;
                var p = new SKPoint(180 + rr * MathF.Cos(a), 180 + rr * MathF.Sin(a));
                if (k == 0) hex.MoveTo(p); else hex.LineTo(p);
            }
            c.DrawPath(hex, lattice);
        }
        using var shine = Stroke(Alpha(White, 0.5f), 8);
        // From 200 degrees clockwise to 250, which is the upper left of the bubble.
        c.DrawArc(new SKRect(40, 40, 320, 320), 200, 50, false, shine);
    }

    private static void BeatWall(SKCanvas c)
    {
        using var flash = Radial(new SKPoint(80, 80), 78, Alpha(SoulLight, 0.95f), Alpha(Soul, 0f));
        c.DrawCircle(80, 80, 78, flash);
        using var ring = Stroke(Alpha(SoulLight, 0.9f), 5);
        c.DrawCircle(80, 80, 52, ring);
        using var spark = Stroke(White, 4);
        for (int k = 0; k < 8; k++)
        {
            float a = MathF.PI / 4f * k;
            // Eight rays, 45 degrees apart, run from radius 30 to 70 and so cross the ring at 52.
            // The first goes from (110, 80) to (150, 80).
            c.DrawLine(80 + 30 * MathF.Cos(a), 80 + 30 * MathF.Sin(a), 80 + 70 * MathF.Cos(a), 80 + 70 * MathF.Sin(a), spark);
        }
    }

    private static void Bullet(SKCanvas c)
    {
        // The point of the trail is at the left and its blunt end at x 40, where the glow and core
        // drawn next cover it.
        using var trail = Polygon((2, 16), (40, 6), (40, 26));
        using var trailPaint = Fill(Alpha(Soul, 0.5f));
        c.DrawPath(trail, trailPaint);
        using var glow = Radial(new SKPoint(45, 16), 17, Alpha(SoulLight, 0.95f), Alpha(Soul, 0f));
        c.DrawCircle(45, 16, 17, glow);
        using var core = Circle(45, 16, 8);
        Shape(c, core, SoulLight, 2f, outlineColor: SoulDeep);
    }

    private static void Portal(SKCanvas c)
    {
        using var glow = Radial(new SKPoint(70, 70), 70, Alpha(SoulDeep, 0.9f), Alpha(Soul, 0f));
        c.DrawCircle(70, 70, 68, glow);
        using var eye = Ellipse(70, 70, 40, 48);
        Shape(c, eye, Hex("#10222a"), 5f, outlineColor: Soul);
        using var swirl = Stroke(Alpha(Soul, 0.8f), 4);
        // Both arcs share the centre (70, 70) and sweep 250 degrees but start on opposite sides,
        // so their gaps face away from each other and the pair reads as a spiral.
        c.DrawArc(new SKRect(42, 34, 98, 106), 0, 250, false, swirl);
        c.DrawArc(new SKRect(54, 48, 86, 92), 180, 250, false, swirl);
    }
}
