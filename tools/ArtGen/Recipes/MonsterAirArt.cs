/*
 * Paints the parts of the flying monsters and turrets, and their bullets, as separate sprites on
 * one sheet. Build names and sizes each sprite and sets a pivot where a part has to hang from a
 * joint; MonsterAirRigs then looks the body parts up by those names and puts them on bones. Bolt,
 * Robe and SackHead are shared painters that take their colours as arguments and their size from
 * the canvas clip, while the other painters use fixed pixel coordinates.
 */
using Bladebound.ArtGen.Core;
using static Bladebound.ArtGen.Core.Ink;
using static Bladebound.ArtGen.Core.Shapes;

namespace Bladebound.ArtGen.Recipes;

/// <summary>
/// The flying monsters and the turrets (art/monsters-air), 100 px per unit: the dark bat's body, wing and
/// needle; the flame dragon's body, head, wing and tail; the flame skull and its flame; the plinky's base and
/// dome; the scout's hull and barrel (pointing left, its aim turns the left side to the hero); their bullets,
/// each pointing left; the soul scarecrow's robe, head and scythe; the soul creep, its shield and its seed;
/// the scarecrow boss's minion.
/// </summary>
public static class MonsterAirArt
{
    /// <summary>
    /// MonsterAirRigs builds its region paths from this constant, so the address can change here
    /// alone, but renaming a sprite in Build means renaming its region there.
    /// </summary>
    public const string Address = "art/monsters-air";

    private static readonly SKColor BatFur = Hex("#4a3a6b"), BatWing = Hex("#2e2447"), Fire = Hex("#ff8a2a"), Ember = Hex("#ffd45a");
    private static readonly SKColor DragonScale = Hex("#c8402e"), DragonBelly = Hex("#f2b05a"), Bone = Hex("#efe6d2");
    private static readonly SKColor Steel = Hex("#7a8797"), SteelDark = Hex("#485463"), Glow = Hex("#6ff0ff");

    public static SheetBuilder Build()
    {
        var s = new SheetBuilder(Address, 100f);
        s.Add("bat-body", 60, 56, BatBody);
        // Only one wing is drawn, with its root on the right; the bat's rig mirrors it for the
        // other side. The pivot falls at x 0.95 × 80 = 76 and, counted up from the bottom, 0.4 ×
        // 48 = 19 px below the top, the middle of the root edge.
        s.Add("bat-wing", 80, 48, c =>
        {
            using var wing = Polygon((78, 8), (40, 4), (4, 20), (18, 26), (10, 40), (30, 34), (36, 46), (50, 30), (78, 30));
            Shape(c, wing, BatWing, 4f);
        }, pivotX: 0.95f, pivotY: 0.6f);
        // The point is at the bottom and the pivot near the top, so the needle grows downward from
        // the bat. The rig stretches these 48 px to 3 units, outline included.
        s.Add("bat-needle", 16, 48, c =>
        {
            using var needle = Polygon((8, 46), (2, 10), (8, 2), (14, 10));
            Shape(c, needle, Hex("#d9dde3"), 3f);
        }, pivotY: 0.95f);
        s.Add("dragon-body", 100, 64, DragonBody);
        s.Add("dragon-head", 60, 48, DragonHead);
        // The pivot is about 81 px across and 6 px above the bottom, close to the corner (86, 56)
        // where the wing joins the body.
        s.Add("dragon-wing", 90, 60, c =>
        {
            using var wing = Polygon((86, 56), (60, 6), (34, 20), (20, 4), (4, 30), (40, 50));
            Shape(c, wing, Dark(DragonScale, 0.25f), 4f, gloss: true);
        }, pivotX: 0.9f, pivotY: 0.1f);
        s.Add("dragon-tail", 60, 30, c =>
        {
            using var tail = Polygon((58, 10), (20, 8), (2, 2), (10, 14), (2, 26), (20, 20), (58, 22));
            Shape(c, tail, DragonScale, 4f);
        }, pivotX: 0.95f);
        s.Add("skull", 64, 64, Skull);
        // The glow is painted first so that it shows around the flame. A pivot at 0.3 from the
        // bottom is y 56, the same height as the glow's centre.
        s.Add("skull-flame", 72, 80, c =>
        {
            using var glow = Radial(new SKPoint(36, 56), 36, Alpha(Ember, 0.95f), Alpha(Fire, 0f));
            c.DrawOval(new SKRect(2, 16, 70, 80), glow);
            using var flame = Polygon((36, 2), (46, 30), (62, 20), (58, 52), (36, 74), (14, 52), (10, 20), (26, 30));
            Shape(c, flame, Alpha(Fire, 0.9f), 3f, outlineColor: Dark(Fire, 0.3f));
        }, pivotY: 0.3f);
        s.Add("plinky-base", 90, 40, c =>
        {
            using var b = RoundRect(4, 8, 82, 28, 8);
            Shape(c, b, SteelDark, 4f, gloss: true);
        }, pivotY: 0f);
        s.Add("plinky-dome", 70, 60, c =>
        {
            using var dome = Ellipse(35, 34, 31, 24);
            Shape(c, dome, Steel, 4f, gloss: true);
            // Six holes run from x 12 to 12 + 5 × 9.2 = 58, evenly placed about the dome's centre
            // at 35.
            for (int i = 0; i < 6; i++)
            {
                using var hole = Fill(Outline);
                c.DrawCircle(12 + i * 9.2f, 38, 3, hole);
            }
            using var eye = Circle(35, 22, 7);
            Shape(c, eye, Glow, 3f);
        });
        s.Add("scout-hull", 76, 60, c =>
        {
            using var hull = Ellipse(42, 30, 30, 24);
            Shape(c, hull, Steel, 4f, gloss: true);
            using var eye = Circle(30, 26, 8);
            Shape(c, eye, Hex("#ff5a4a"), 3f);
        });
        // The muzzle is on the left and the pivot near the right end, so turning the barrel swings
        // the muzzle around the hull.
        s.Add("scout-barrel", 48, 20, c =>
        {
            using var barrel = RoundRect(2, 4, 44, 12, 4);
            Shape(c, barrel, SteelDark, 3f);
        }, pivotX: 0.95f);
        s.Add("bullet-fire", 48, 24, c => Bolt(c, Fire, Ember));
        s.Add("bullet-ring", 28, 28, c =>
        {
            using var glow = Radial(new SKPoint(14, 14), 13, Hex("#ffffff"), Alpha(Glow, 0f));
            c.DrawCircle(14, 14, 13, glow);
            using var core = Circle(14, 14, 6);
            Shape(c, core, Glow, 2f);
        });
        s.Add("bullet-scout", 44, 20, c => Bolt(c, Hex("#ff5a4a"), Hex("#ffe0d0")));
        s.Add("scarecrow-robe", 80, 100, c => Robe(c, Hex("#4b3a66"), Hex("#8f7bd0")), pivotY: 0.6f);
        s.Add("scarecrow-head", 64, 64, c => SackHead(c, Hex("#c9a66b"), Hex("#7fe0ff")));
        // The pivot lies about 22 px across and 12 px above the bottom, beside the haft's lower
        // end at (20, 110), so the scythe swings from its grip.
        s.Add("scythe", 110, 120, Scythe, pivotX: 0.2f, pivotY: 0.1f);
        s.Add("creep-body", 60, 60, c =>
        {
            using var body = Polygon((30, 4), (52, 20), (54, 44), (44, 56), (36, 48), (30, 58), (24, 48), (16, 56), (6, 44), (8, 20));
            Shape(c, body, Hex("#9fe8ff"), 4f, gloss: true);
            using var eye = Fill(Hex("#1b2a4a"));
            c.DrawCircle(22, 26, 4, eye);
            c.DrawCircle(38, 26, 4, eye);
        });
        // The gradient runs from faint in the middle to stronger at the edge, the reverse of the
        // glows, so the creep stays visible through its shield.
        s.Add("creep-shield", 90, 90, c =>
        {
            using var bubble = Radial(new SKPoint(45, 45), 44, Alpha(Hex("#bff4ff"), 0.15f), Alpha(Hex("#5fd0ff"), 0.6f));
            c.DrawCircle(45, 45, 42, bubble);
            using var rim = Stroke(Alpha(Hex("#e8fbff"), 0.9f), 3f);
            c.DrawCircle(45, 45, 42, rim);
        });
        s.Add("soul-seed", 40, 48, c =>
        {
            using var glow = Radial(new SKPoint(20, 28), 20, Alpha(Hex("#e0fbff"), 0.95f), Alpha(Hex("#5fd0ff"), 0f));
            c.DrawCircle(20, 28, 19, glow);
            using var seed = Polygon((20, 4), (32, 24), (28, 40), (12, 40), (8, 24));
            Shape(c, seed, Hex("#7fe0ff"), 3f, gloss: true);
        });
        s.Add("minion-robe", 70, 80, c => Robe(c, Hex("#6b4a2e"), Hex("#d9a441")), pivotY: 0.6f);
        s.Add("minion-head", 56, 56, c => SackHead(c, Hex("#e0b070"), Hex("#ff7a3a")));
        return s;
    }

    /// <summary>A streak pointing left: a bright head with its glow trailing right.</summary>
    private static void Bolt(SKCanvas c, SKColor colour, SKColor core)
    {
        // Width and height come from the clip, so the canvas must be clipped to the one sprite
        // being painted; a wider clip would stretch the streak. With a 48 by 24 clip the trail's
        // glow is centred at (12, 12) with radius 48, and the head fills x 2 to 24 and y 6 to 18.
        float w = c.LocalClipBounds.Width, h = c.LocalClipBounds.Height;
        using var trail = Radial(new SKPoint(h / 2, h / 2), w, Alpha(colour, 0.9f), Alpha(colour, 0f));
        c.DrawOval(new SKRect(1, 2, w - 1, h - 2), trail);
        using var head = Fill(core);
        c.DrawOval(new SKRect(2, h * 0.25f, h, h * 0.75f), head);
    }

    /// <summary>A ragged robe hanging from its shoulders, with a sash.</summary>
    private static void Robe(SKCanvas c, SKColor cloth, SKColor sash)
    {
        float w = c.LocalClipBounds.Width, h = c.LocalClipBounds.Height;
        // Mostly fractions of the size, so one outline serves both the 80 by 100 scarecrow and the
        // 70 by 80 minion. The points after the shoulders zigzag between about 0.75 of the height
        // and the bottom, which makes the torn hem.
        using var robe = Polygon((w * 0.2f, 2), (w * 0.8f, 2), (w - 2, h * 0.85f), (w * 0.75f, h * 0.75f), (w * 0.6f, h - 2),
            (w * 0.45f, h * 0.8f), (w * 0.3f, h - 4), (w * 0.2f, h * 0.78f), (2, h * 0.88f));
        Shape(c, robe, cloth, 4f, gloss: true);
        using var band = Fill(sash);
        c.DrawRect(w * 0.22f, h * 0.3f, w * 0.56f, h * 0.08f, band);
    }

    /// <summary>A stitched sack head with glowing eyes.</summary>
    private static void SackHead(SKCanvas c, SKColor sack, SKColor eyes)
    {
        // The width is used for both axes, so the sprite has to be square, as the 64 px and 56 px
        // heads are. At 64 the mouth lies at y 44.8, with five stitches crossing it from 41.6 to
        // 48.
        float w = c.LocalClipBounds.Width;
        using var head = Ellipse(w / 2, w / 2, w * 0.44f, w * 0.42f);
        Shape(c, head, sack, 4f, gloss: true);
        using var eye = Fill(eyes);
        c.DrawCircle(w * 0.35f, w * 0.45f, w * 0.08f, eye);
        c.DrawCircle(w * 0.65f, w * 0.45f, w * 0.08f, eye);
        using var stitch = Stroke(Outline, 2f);
        c.DrawLine(w * 0.3f, w * 0.7f, w * 0.7f, w * 0.7f, stitch);
        for (int i = 0; i < 5; i++) c.DrawLine(w * (0.32f + i * 0.09f), w * 0.65f, w * (0.32f + i * 0.09f), w * 0.75f, stitch);
    }

    /// <summary>A long haft from the lower left, the blade curving over the top.</summary>
    private static void Scythe(SKCanvas c)
    {
        using var haft = Stroke(Hex("#6b4a2e"), 7f);
        c.DrawLine(20, 110, 60, 14, haft);
        using var blade = new SKPath();
        // Starts at the top of the haft, curves out to the point at (106, 40) and returns along a
        // flatter inner curve; Close joins the two at the haft. Painted after the haft, it covers
        // the haft's end.
        blade.MoveTo(60, 14);
        blade.CubicTo(80, 2, 104, 12, 106, 40);
        blade.CubicTo(94, 24, 78, 20, 62, 26);
        blade.Close();
        Shape(c, blade, Hex("#d9dde3"), 3f, gloss: true);
    }

    private static void BatBody(SKCanvas c)
    {
        // The ears go first because the body, whose top is at y 12, has to cover their lower edge
        // at y 18.
        using var ears = Polygon((14, 18), (18, 2), (26, 14), (34, 14), (42, 2), (46, 18));
        Shape(c, ears, BatFur, 4f);
        using var body = Ellipse(30, 32, 22, 20);
        Shape(c, body, BatFur, 4f, gloss: true);
        using var eye = Fill(Hex("#ffdd55"));
        c.DrawCircle(22, 28, 4, eye);
        c.DrawCircle(38, 28, 4, eye);
        using var fang = Fill(White);
        c.DrawRect(26, 40, 3, 5, fang);
        c.DrawRect(32, 40, 3, 5, fang);
    }

    private static void DragonBody(SKCanvas c)
    {
        using var body = Ellipse(50, 34, 44, 24);
        Shape(c, body, DragonScale, 4f, gloss: true);
        using var belly = Ellipse(50, 44, 30, 10);
        Shape(c, belly, DragonBelly, 0f);
        using var spine = Polygon((20, 14), (28, 2), (36, 12), (44, 0), (52, 11), (60, 0), (68, 12), (76, 4), (80, 16));
        Shape(c, spine, Ember, 3f);
    }

    private static void DragonHead(SKCanvas c)
    {
        // The head faces left: the snout is at x 2, with the nostril and eye on that side, and the
        // horn sweeps back to the right.
        using var head = Polygon((2, 26), (16, 8), (44, 6), (58, 18), (56, 34), (30, 42), (4, 36));
        Shape(c, head, DragonScale, 4f, gloss: true);
        using var horn = Polygon((40, 8), (52, 0), (48, 12));
        Shape(c, horn, Bone, 2f);
        using var eye = Fill(Ember);
        c.DrawCircle(20, 18, 4, eye);
        using var nostril = Fill(Outline);
        c.DrawCircle(6, 26, 2, nostril);
    }

    private static void Skull(SKCanvas c)
    {
        using var cranium = Polygon((8, 30), (12, 10), (32, 2), (52, 10), (56, 30), (48, 44), (46, 58), (18, 58), (16, 44));
        Shape(c, cranium, Bone, 4f, gloss: true);
        using var socket = Fill(Outline);
        c.DrawOval(new SKRect(14, 24, 28, 38), socket);
        c.DrawOval(new SKRect(36, 24, 50, 38), socket);
        using var ember = Fill(Ember);
        // Each ember sits at the centre of its socket, (14 + 28) / 2 = 21 and (36 + 50) / 2 = 43,
        // so they must move together.
        c.DrawCircle(21, 31, 3, ember);
        c.DrawCircle(43, 31, 3, ember);
        using var teeth = Stroke(Outline, 2f);
        for (int i = 0; i < 4; i++) c.DrawLine(22 + i * 7, 48, 22 + i * 7, 58, teeth);
    }
}
