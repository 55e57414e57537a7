/*
 * Paints the parts of the bosses, their attacks and the things they summon, and registers them on
 * one sheet. Build pairs each picture's name and pixel size with a painter and, where the part
 * hangs or stands on something, a pivot. The painters work in absolute pixels of their own
 * picture, with y running down, and share only the colours declared at the top. Within a painter
 * the order of calls is the layering, later shapes covering earlier ones. Nothing here is random,
 * so the same code gives the same drawings.
 */
using Bladebound.ArtGen.Core;
using static Bladebound.ArtGen.Core.Ink;
using static Bladebound.ArtGen.Core.Shapes;

namespace Bladebound.ArtGen.Recipes;

/// <summary>
/// The bosses' pictures (art/objects/bosses), 100 px a unit, each part upright as its rig hangs it: the
/// goldhorn of the dunes (a sand-brown bull with a golden mane, golden horns, four legs hanging from their
/// joints, a tufted tail), its slam's ground blast, and the burst every boss leaves when it falls.
/// The jungle guardian of the ember woods (a giant of bark and mossy stone with ember eyes, a cannon on its
/// back, fists of stone), its aimed seeds, its shells and the thunder its slam calls down.
/// The giant golem of the sky terrace (a pale rock torso and head veined with glowing runes, two great fists
/// drawn apart, since they fly free of the body), its orbs and big orb.
/// The bone lord of the frozen crypt (a skull crowned with ice over a ribcage in a violet robe, long bony arms),
/// its ice stones, the summoning portal, and the skeletons it summons with their bones.
/// The goldhorn's head is drawn facing −x, as its rig faces; the guardian faces +x.
/// </summary>
public static class BossArt
{
    public const string Address = "art/objects/bosses";

    /// <summary>
    /// Rock and Rune colour the golem's body, head and fist; Rune also tints both orbs, so the
    /// shots match the veins on the body.
    /// </summary>
    private static readonly SKColor Rock = Hex("#a9b6c8"), Rune = Hex("#5ff2ff");

    /// <summary>
    /// Bone is shared by the bone lord, the skeletons and the loose bone. Ice colours the crown,
    /// the lights in the sockets, the robe's trim and the ice stone, and a lighter mix of it the
    /// fur; the skeletons' eyes have a blue of their own.
    /// </summary>
    private static readonly SKColor Bone = Hex("#efe9d8"), Robe = Hex("#4b3a78"), Ice = Hex("#9fd8ff");

    /// <summary>
    /// Stone serves the guardian's head, cannon, fist and shell, mostly darkened for the last two
    /// uses of metal-like parts, while Ember lights its eye, core and shots and also the halo of
    /// the thunder.
    /// </summary>
    private static readonly SKColor Bark = Hex("#6b4a2e"), Moss = Hex("#5f8f3a"), Ember = Hex("#ff8a2a"), Stone = Hex("#8c8577");

    /// <summary>
    /// HideDark paints the far legs, which sets them apart from the near pair in Hide, and also the
    /// scars, the brow and the nostrils.
    /// </summary>
    private static readonly SKColor Hide = Hex("#a8643a"), HideDark = Hex("#7a4226"), Gold = Hex("#f2c94c"), GoldDark = Hex("#c8932a"),
        Hoof = Hex("#3b2a22"), Eye = Hex("#ff4a2a");

    /// <summary>
    /// The size given here and the coordinates in the painter belong together: a larger size alone
    /// adds empty space rather than a larger part. A pivotY of 1 is the top edge, used for parts
    /// that hang from a joint; pictures without one take the builder's default.
    /// </summary>
    public static SheetBuilder Build()
    {
        var s = new SheetBuilder(Address, 100f);
        s.Add("goldhorn-body", 280, 160, GoldhornBody);
        s.Add("goldhorn-head", 120, 110, GoldhornHead);
        s.Add("goldhorn-horn", 100, 80, GoldhornHorn);
        s.Add("goldhorn-leg", 52, 100, c => Leg(c, Hide), pivotY: 1f);
        s.Add("goldhorn-leg-far", 52, 100, c => Leg(c, HideDark), pivotY: 1f);
        s.Add("goldhorn-tail", 80, 40, GoldhornTail);
        // The pivot lies 0.05 * 130 = 6.5 px above the bottom edge, close to the flame's base at y
        // 124, so the blast stands on the point where it is placed.
        s.Add("ground-blast", 100, 130, GroundBlast, pivotY: 0.05f);
        s.Add("guardian-torso", 260, 270, GuardianTorso);
        s.Add("guardian-head", 160, 150, GuardianHead);
        s.Add("guardian-cannon", 120, 90, GuardianCannon);
        // The size is passed a second time because Limb builds its shape from it; both pairs must
        // agree or the limb will not fill its picture.
        s.Add("guardian-arm", 90, 170, c => Limb(c, Bark, 90, 170), pivotY: 1f);
        s.Add("guardian-fist", 120, 190, GuardianFist, pivotY: 1f);
        s.Add("guardian-leg", 110, 210, c => Limb(c, Dark(Bark, 0.15f), 110, 210), pivotY: 1f);
        s.Add("guardian-seed", 60, 32, GuardianSeed);
        s.Add("guardian-shell", 64, 64, GuardianShell);
        // The pivot is 0.02 * 420 = 8.4 px above the bottom edge, near the bolt's last point at y
        // 410, so placing the picture sets where the bolt lands.
        s.Add("thunder-strike", 90, 420, ThunderStrike, pivotY: 0.02f);
        s.Add("golem-body", 420, 360, GolemBody);
        s.Add("golem-head", 200, 170, GolemHead);
        s.Add("golem-fist", 210, 200, GolemFist);
        // The first number is the radius and also the centre, so it has to be half the picture's
        // side: 22 for 44 here, 45 for 90 below.
        s.Add("golem-orb", 44, 44, c => Orb(c, 22, 18));
        s.Add("golem-big-orb", 90, 90, c => Orb(c, 45, 40));
        s.Add("bonelord-skull", 120, 120, BoneLordSkull);
        s.Add("bonelord-torso", 170, 160, BoneLordTorso);
        s.Add("bonelord-robe", 190, 170, BoneLordRobe, pivotY: 1f);
        s.Add("bonelord-arm", 56, 140, BoneArm, pivotY: 1f);
        s.Add("ice-stone", 56, 56, IceStone);
        s.Add("portal", 170, 170, Portal);
        s.Add("skeleton-skull", 64, 64, c => { using var skull = Circle(32, 30, 24); Shape(c, skull, Bone, 4f, gloss: true); using var eyes = Fill(Hex("#5ad1ff")); c.DrawCircle(22, 30, 6, eyes); c.DrawCircle(42, 30, 6, eyes); });
        // Four rib lines at y 20, 34, 48 and 62, kept between x 16 and 48 so that they stay inside
        // the outlined body, which spans 10 to 54.
        s.Add("skeleton-body", 64, 84, c => { using var ribs = RoundRect(10, 6, 44, 72, 16); Shape(c, ribs, Bone, 4f); using var line = Stroke(Dark(Bone, 0.35f), 4); for (int i = 0; i < 4; i++) c.DrawLine(16, 20 + i * 14, 48, 20 + i * 14, line); });
        s.Add("skeleton-leg", 28, 60, c => { using var leg = RoundRect(6, 2, 16, 56, 8); Shape(c, leg, Bone, 3f); }, pivotY: 1f);
        // The knobs come after the shaft and cover its outlined ends. With their radius of 6 the
        // bone spans x 2 to 54 and y 1 to 21, just inside the 56 by 22 picture.
        s.Add("bone", 56, 22, c => { using var shaft = RoundRect(8, 7, 40, 8, 4); Shape(c, shaft, Bone, 3f); using var knob = Fill(Bone); c.DrawCircle(8, 7, 6, knob); c.DrawCircle(8, 15, 6, knob); c.DrawCircle(48, 7, 6, knob); c.DrawCircle(48, 15, 6, knob); });
        s.Add("boss-burst", 220, 220, BossBurst);
        return s;
    }

    /// <summary>
    /// The shadow has to come first so that the torso covers its inner part. The mane follows the
    /// torso's left outline closely and is laid over it, and the belly and scars are plain paint
    /// without an outline.
    /// </summary>
    private static void GoldhornBody(SKCanvas c)
    {
        // A heavy torso, the hump over the shoulders on the left (the head's side).
        using var torso = new SKPath();
        torso.MoveTo(30, 110);
        torso.CubicTo(10, 60, 50, 14, 110, 18);
        torso.CubicTo(160, 22, 200, 40, 250, 50);
        torso.CubicTo(278, 60, 280, 118, 250, 134);
        torso.CubicTo(190, 150, 90, 152, 30, 110);
        torso.Close();
        Shadow(c, torso);
        Shape(c, torso, Hide, 5f, gloss: true);
        // The golden mane over the hump.
        using var mane = new SKPath();
        mane.MoveTo(28, 100);
        mane.CubicTo(14, 50, 60, 8, 120, 16);
        mane.CubicTo(110, 40, 96, 60, 70, 88);
        mane.CubicTo(58, 102, 44, 112, 28, 100);
        mane.Close();
        Shape(c, mane, Gold, 4f);
        using var belly = Fill(Alpha(Light(Hide, 0.35f), 0.8f));
        c.DrawOval(new SKRect(90, 100, 230, 140), belly);
        using var scar = Stroke(HideDark, 4);
        c.DrawLine(170, 50, 190, 80, scar);
        c.DrawLine(190, 46, 206, 74, scar);
    }

    /// <summary>
    /// Built up from the skull outwards: the snout covers the lower left of the head, and the
    /// nostrils and the gold ring go over the snout. The ring reaches 98 + 8 + 2.5 = 108.5, which
    /// leaves 1.5 px below it in the 110 px picture.
    /// </summary>
    private static void GoldhornHead(SKCanvas c)
    {
        using var head = new SKPath();
        head.MoveTo(110, 30);
        head.CubicTo(90, 10, 50, 14, 30, 40);
        head.CubicTo(10, 62, 6, 88, 24, 100);
        head.CubicTo(44, 108, 70, 96, 88, 84);
        head.CubicTo(108, 70, 118, 50, 110, 30);
        head.Close();
        Shape(c, head, Hide, 5f, gloss: true);
        using var snout = RoundRect(6, 70, 44, 32, 14);
        Shape(c, snout, Light(Hide, 0.25f), 4f);
        using var nostril = Fill(HideDark);
        c.DrawCircle(18, 84, 4, nostril);
        c.DrawCircle(32, 86, 4, nostril);
        using var ring = Stroke(Gold, 5);
        c.DrawCircle(24, 98, 8, ring);
        using var eye = Circle(56, 48, 8);
        Shape(c, eye, Eye, 3f);
        using var brow = Stroke(HideDark, 6);
        c.DrawLine(42, 36, 70, 42, brow);
    }

    /// <summary>
    /// A picture apart from the head, with its root between y 40 and 62 at the right edge. The two
    /// bands run from the upper to the lower side of the horn, so they need moving if its curve
    /// changes.
    /// </summary>
    private static void GoldhornHorn(SKCanvas c)
    {
        // Sweeping forward (toward −x) and up from its root on the right.
        using var horn = new SKPath();
        horn.MoveTo(92, 62);
        horn.CubicTo(70, 70, 30, 66, 12, 40);
        horn.CubicTo(6, 28, 8, 10, 16, 4);
        horn.CubicTo(20, 24, 40, 40, 90, 40);
        horn.Close();
        Shape(c, horn, Gold, 4f, gloss: true);
        using var band = Stroke(GoldDark, 4);
        c.DrawLine(70, 42, 68, 64, band);
        c.DrawLine(52, 42, 48, 62, band);
    }

    /// <summary>
    /// Tapers from 40 px at the top to 24 at y 78. The hoof starts at 76, overlapping by 2 px, and
    /// is wider than the shin, so it hides the leg's lower outline.
    /// </summary>
    private static void Leg(SKCanvas c, SKColor colour)
    {
        using var leg = new SKPath();
        leg.MoveTo(6, 4);
        leg.LineTo(46, 4);
        leg.CubicTo(44, 40, 40, 60, 38, 78);
        leg.LineTo(14, 78);
        leg.CubicTo(12, 60, 8, 40, 6, 4);
        leg.Close();
        Shape(c, leg, colour, 4f);
        using var hoof = RoundRect(10, 76, 32, 20, 5);
        Shape(c, hoof, Hoof, 3f);
    }

    /// <summary>
    /// The tuft spans x 46 to 78 and is drawn last, covering the end of the tail's stroke at x 56.
    /// </summary>
    private static void GoldhornTail(SKCanvas c)
    {
        using var tail = Stroke(Hide, 8);
        c.DrawLine(4, 8, 56, 22, tail);
        using var tuft = Ellipse(62, 24, 16, 12);
        Shape(c, tuft, Gold, 3f);
    }

    /// <summary>
    /// The round glow is painted through a flat oval, which makes it lie along the ground; the
    /// flame rises from it to y 10, and the sand grains go over the flame's foot.
    /// </summary>
    private static void GroundBlast(SKCanvas c)
    {
        using var glow = Radial(new SKPoint(50, 110), 54, Alpha(Hex("#ffe49a"), 0.95f), Alpha(Hex("#ff7a1a"), 0f));
        c.DrawOval(new SKRect(0, 70, 100, 130), glow);
        using var flame = Polygon((12, 124), (22, 60), (34, 92), (46, 10), (58, 86), (70, 40), (84, 124));
        Shape(c, flame, Hex("#ffb347"), 3f, gloss: true);
        using var sand = Fill(Hex("#e8c77a"));
        c.DrawCircle(20, 110, 7, sand);
        c.DrawCircle(80, 114, 6, sand);
    }

    /// <summary>
    /// The glow's radius of 108 leaves 2 px free on each side of the 220 px picture. The star's
    /// points reach 100, so they end inside the glow.
    /// </summary>
    private static void BossBurst(SKCanvas c)
    {
        using var glow = Radial(new SKPoint(110, 110), 108, Alpha(White, 0.95f), Alpha(Hex("#ffcf4a"), 0f));
        c.DrawCircle(110, 110, 108, glow);
        using var star = Star(110, 110, 100, 40, 8);
        using var fill = Fill(Alpha(Hex("#fff2b0"), 0.85f));
        c.DrawPath(star, fill);
    }

    /// <summary>
    /// The outline closes with an almost level bottom edge at about y 260. The ember cross and the
    /// glow share the centre 150, 150: the arms are 30 px long and the glow 40, so the cross lies
    /// within the light.
    /// </summary>
    private static void GuardianTorso(SKCanvas c)
    {
        using var torso = new SKPath();
        torso.MoveTo(40, 260);
        torso.CubicTo(10, 180, 20, 60, 90, 24);
        torso.CubicTo(150, 0, 230, 30, 246, 110);
        torso.CubicTo(258, 180, 230, 240, 210, 262);
        torso.Close();
        Shadow(c, torso);
        Shape(c, torso, Bark, 6f, gloss: true);
        using var moss = new SKPath();
        moss.MoveTo(60, 60);
        moss.CubicTo(100, 10, 200, 20, 236, 90);
        moss.CubicTo(190, 70, 120, 80, 60, 60);
        moss.Close();
        Shape(c, moss, Moss, 4f);
        using var core = Radial(new SKPoint(150, 150), 40, Alpha(Hex("#ffe08a"), 1f), Alpha(Ember, 0f));
        c.DrawCircle(150, 150, 40, core);
        using var rune = Stroke(Ember, 5);
        c.DrawLine(120, 150, 180, 150, rune);
        c.DrawLine(150, 120, 150, 180, rune);
        using var crack = Stroke(Dark(Bark, 0.4f), 4);
        c.DrawLine(70, 200, 110, 240, crack);
        c.DrawLine(200, 200, 180, 236, crack);
    }

    /// <summary>
    /// The moss brow overlaps the top of the head, and the glow goes under the eye so that the eye
    /// keeps its crisp outline.
    /// </summary>
    private static void GuardianHead(SKCanvas c)
    {
        using var head = RoundRect(14, 20, 132, 118, 40);
        Shape(c, head, Stone, 5f, gloss: true);
        using var brow = new SKPath();
        brow.MoveTo(10, 50);
        brow.CubicTo(50, 0, 120, 0, 150, 40);
        brow.LineTo(150, 56);
        brow.CubicTo(110, 30, 50, 30, 10, 64);
        brow.Close();
        Shape(c, brow, Moss, 4f);
        // The eye looks ahead, toward +x.
        using var glow = Radial(new SKPoint(108, 78), 26, Alpha(Hex("#fff1a8"), 1f), Alpha(Ember, 0f));
        c.DrawCircle(108, 78, 26, glow);
        using var eye = Circle(108, 78, 10);
        Shape(c, eye, Ember, 3f);
        using var jaw = Stroke(Dark(Stone, 0.4f), 5);
        c.DrawLine(70, 118, 136, 112, jaw);
    }

    /// <summary>
    /// The mouth is an ellipse from x 92 to 116 over the barrel's right end at 106, so the muzzle
    /// points toward +x, the way the head looks. The moss band runs exactly the barrel's height,
    /// from 24 to 68.
    /// </summary>
    private static void GuardianCannon(SKCanvas c)
    {
        using var barrel = RoundRect(10, 24, 96, 44, 16);
        Shape(c, barrel, Dark(Stone, 0.2f), 5f, gloss: true);
        using var mouth = Ellipse(104, 46, 12, 22);
        Shape(c, mouth, Hex("#2b1d33"), 3f);
        using var band = Stroke(Moss, 6);
        c.DrawLine(40, 24, 40, 68, band);
    }

    /// <summary>
    /// The corner radius is half the limb's width, which rounds the ends fully: 90 by 170 gives a
    /// body of 74 by 162 with radius 37. The moss sits at the top, by the joint.
    /// </summary>
    private static void Limb(SKCanvas c, SKColor colour, int w, int h)
    {
        using var limb = RoundRect(8, 4, w - 16, h - 8, (w - 16) / 2f);
        Shape(c, limb, colour, 5f, gloss: true);
        using var moss = Fill(Alpha(Moss, 0.9f));
        c.DrawOval(new SKRect(10, 8, w - 10, 40), moss);
    }

    /// <summary>
    /// One picture holds the forearm and the fist. The fist starts at y 100 while the arm runs to
    /// 124, and this overlap hides the arm's lower end; the pivot at the top lets the whole swing
    /// from the arm's upper end.
    /// </summary>
    private static void GuardianFist(SKCanvas c)
    {
        using var arm = RoundRect(24, 4, 72, 120, 30);
        Shape(c, arm, Bark, 5f);
        using var fist = RoundRect(6, 100, 108, 84, 30);
        Shape(c, fist, Stone, 5f, gloss: true);
        using var knuckles = Stroke(Dark(Stone, 0.4f), 4);
        for (int i = 0; i < 3; i++) c.DrawLine(30 + i * 28, 110, 30 + i * 28, 140, knuckles);
    }

    /// <summary>
    /// Glow and seed are centred at x 40 of 60, so the heavy end is toward +x and the glow's oval
    /// stretches back to x 4.
    /// </summary>
    private static void GuardianSeed(SKCanvas c)
    {
        using var glow = Radial(new SKPoint(40, 16), 20, Alpha(Hex("#fff1a8"), 0.95f), Alpha(Ember, 0f));
        c.DrawOval(new SKRect(4, 2, 60, 30), glow);
        using var seed = Ellipse(40, 16, 16, 9);
        Shape(c, seed, Ember, 3f);
    }

    /// <summary>
    /// The light in the middle keeps an alpha of 0.2 at its rim, so it reads as a disc set in the
    /// dark ball rather than fading into it.
    /// </summary>
    private static void GuardianShell(SKCanvas c)
    {
        using var shell = Circle(32, 32, 26);
        Shape(c, shell, Dark(Stone, 0.3f), 4f, gloss: true);
        using var fuse = Radial(new SKPoint(32, 32), 12, Alpha(Hex("#fff1a8"), 1f), Alpha(Ember, 0.2f));
        c.DrawCircle(32, 32, 12, fuse);
    }

    private static void ThunderStrike(SKCanvas c)
    {
        using var glow = Radial(new SKPoint(45, 400), 44, Alpha(White, 0.95f), Alpha(Ember, 0f));
        c.DrawCircle(45, 400, 42, glow);
        // The points are collected first because each segment is drawn twice, as a wide halo and a
        // thin core. Steps of 41 from 0 to 410 give eleven points, hence ten segments.
        var pts = new List<(float, float)>();
        float x = 45;
        for (int y = 0; y <= 410; y += 41)
        {
            pts.Add((x, y));
            // Sets the x of the next point, not of the one just added: the bolt starts at 45, 0,
            // goes on to 61, 41 and 29, 82, and keeps alternating until it ends at 29, 410.
            x = 45 + ((y / 41) % 2 == 0 ? 16 : -16);
        }
        using var halo = Stroke(Alpha(Ember, 0.6f), 16);
        using var core = Stroke(Hex("#fff6d8"), 6);
        for (int i = 1; i < pts.Count; i++)
        {
            c.DrawLine(pts[i - 1].Item1, pts[i - 1].Item2, pts[i].Item1, pts[i].Item2, halo);
            c.DrawLine(pts[i - 1].Item1, pts[i - 1].Item2, pts[i].Item1, pts[i].Item2, core);
        }
    }

    /// <summary>
    /// The crown is drawn before the skull, which covers the middle of its base and makes it sit
    /// behind the brow. The sockets' centres, 37 and 69, average 53 against the skull's 60, and
    /// that 7 px shift turns the face.
    /// </summary>
    private static void BoneLordSkull(SKCanvas c)
    {
        using var crown = Polygon((20, 40), (30, 4), (46, 30), (60, 0), (74, 30), (90, 4), (100, 40));
        Shape(c, crown, Ice, 4f, gloss: true);
        using var skull = new SKPath();
        skull.AddOval(new SKRect(16, 28, 104, 106));
        Shape(c, skull, Bone, 5f, gloss: true);
        // Facing −x: the sockets sit to the left.
        using var socket = Fill(Hex("#2b1d33"));
        c.DrawOval(new SKRect(24, 56, 50, 80), socket);
        c.DrawOval(new SKRect(58, 56, 80, 80), socket);
        using var glow = Fill(Ice);
        c.DrawCircle(36, 68, 5, glow);
        c.DrawCircle(68, 68, 5, glow);
        using var teeth = Stroke(Dark(Bone, 0.4f), 3);
        for (int i = 0; i < 5; i++) c.DrawLine(34 + i * 9, 92, 34 + i * 9, 102, teeth);
    }

    /// <summary>
    /// Layered from back to front as mantle, ribs and fur. The fur comes last, so it covers the
    /// upper edge of the ribs, and the first rib line at y 56 starts where the fur ends.
    /// </summary>
    private static void BoneLordTorso(SKCanvas c)
    {
        using var mantle = new SKPath();
        mantle.MoveTo(10, 40);
        mantle.CubicTo(30, 4, 140, 4, 160, 40);
        mantle.LineTo(150, 150);
        mantle.LineTo(20, 150);
        mantle.Close();
        Shape(c, mantle, Robe, 5f, gloss: true);
        using var ribs = RoundRect(45, 36, 80, 96, 30);
        Shape(c, ribs, Bone, 4f);
        using var line = Stroke(Dark(Bone, 0.35f), 5);
        for (int i = 0; i < 4; i++) c.DrawLine(55, 56 + i * 18, 115, 56 + i * 18, line);
        using var fur = Fill(Light(Ice, 0.4f));
        c.DrawOval(new SKRect(8, 22, 162, 56), fur);
    }

    /// <summary>
    /// The hem alternates between points near y 165 and notches at 150. The trim runs at the height
    /// of the notches, so the points hang below it.
    /// </summary>
    private static void BoneLordRobe(SKCanvas c)
    {
        using var robe = Polygon((40, 4), (150, 4), (186, 164), (140, 150), (96, 166), (50, 150), (4, 164));
        Shape(c, robe, Dark(Robe, 0.15f), 5f, gloss: true);
        using var trim = Stroke(Ice, 6);
        c.DrawLine(20, 150, 170, 150, trim);
    }

    /// <summary>
    /// The claw begins at y 100, 4 px above the end of the arm bone, and is drawn over it to hide
    /// the join. Its three tips reach y 134 to 138, with gaps up to 118 between them.
    /// </summary>
    private static void BoneArm(SKCanvas c)
    {
        using var arm = RoundRect(18, 4, 20, 100, 10);
        Shape(c, arm, Bone, 3f);
        using var claw = Polygon((6, 100), (50, 100), (44, 136), (34, 118), (28, 138), (22, 118), (12, 134));
        Shape(c, claw, Bone, 3f);
    }

    private static void IceStone(SKCanvas c)
    {
        using var stone = Polygon((8, 30), (18, 8), (40, 4), (52, 24), (46, 48), (20, 52));
        Shape(c, stone, Ice, 4f, gloss: true);
    }

    /// <summary>
    /// Both rings are strokes only, so the glow shows through the middle. They share the centre 85,
    /// 85 with it and must move together.
    /// </summary>
    private static void Portal(SKCanvas c)
    {
        using var glow = Radial(new SKPoint(85, 85), 82, Alpha(Hex("#d9a8ff"), 0.95f), Alpha(Robe, 0f));
        c.DrawCircle(85, 85, 82, glow);
        using var ring = Stroke(Hex("#b57bff"), 8);
        c.DrawOval(new SKRect(20, 30, 150, 140), ring);
        using var inner = Stroke(Alpha(White, 0.8f), 4);
        c.DrawOval(new SKRect(45, 52, 125, 118), inner);
    }

    /// <summary>
    /// Shoulders, cross and lower runes mirror each other about x 210, the middle of the picture;
    /// 120 to 170 on the left answers 300 to 250 on the right. The cracks differ slightly in
    /// height. The core's light goes under the runes, which keeps their lines sharp.
    /// </summary>
    private static void GolemBody(SKCanvas c)
    {
        using var body = new SKPath();
        body.MoveTo(40, 350);
        body.CubicTo(10, 250, 30, 80, 120, 40);
        body.CubicTo(180, 10, 250, 10, 300, 40);
        body.CubicTo(390, 80, 410, 250, 380, 350);
        body.Close();
        Shadow(c, body);
        Shape(c, body, Rock, 7f, gloss: true);
        using var shoulder = Fill(Dark(Rock, 0.15f));
        c.DrawOval(new SKRect(20, 60, 140, 160), shoulder);
        c.DrawOval(new SKRect(280, 60, 400, 160), shoulder);
        using var core = Radial(new SKPoint(210, 190), 60, Alpha(White, 1f), Alpha(Rune, 0f));
        c.DrawCircle(210, 190, 60, core);
        using var rune = Stroke(Rune, 7);
        c.DrawLine(210, 120, 210, 260, rune);
        c.DrawLine(150, 190, 270, 190, rune);
        c.DrawLine(120, 280, 170, 330, rune);
        c.DrawLine(300, 280, 250, 330, rune);
        using var crack = Stroke(Dark(Rock, 0.45f), 5);
        c.DrawLine(90, 200, 120, 250, crack);
        c.DrawLine(330, 210, 300, 250, crack);
    }

    /// <summary>
    /// The glow's oval starts at y 80, just below the brow's lower edge at 78, so the brow stays
    /// dark above the lit eyes. The eyes mirror each other about x 100.
    /// </summary>
    private static void GolemHead(SKCanvas c)
    {
        using var head = RoundRect(20, 20, 160, 140, 50);
        Shape(c, head, Rock, 6f, gloss: true);
        using var brow = Fill(Dark(Rock, 0.3f));
        c.DrawRect(30, 60, 140, 18, brow);
        using var glow = Radial(new SKPoint(100, 100), 40, Alpha(White, 1f), Alpha(Rune, 0f));
        c.DrawOval(new SKRect(40, 80, 160, 120), glow);
        using var eye = Fill(Rune);
        c.DrawOval(new SKRect(55, 90, 85, 108), eye);
        c.DrawOval(new SKRect(115, 90, 145, 108), eye);
    }

    /// <summary>
    /// Fist, knuckles and rune are all centred on x 105, so flipping the outline sideways changes
    /// nothing and the picture can serve either side.
    /// </summary>
    private static void GolemFist(SKCanvas c)
    {
        using var fist = RoundRect(10, 30, 190, 160, 50);
        Shadow(c, fist);
        Shape(c, fist, Rock, 6f, gloss: true);
        using var knuckles = Stroke(Dark(Rock, 0.4f), 6);
        for (int i = 0; i < 3; i++) c.DrawLine(60 + i * 45, 40, 60 + i * 45, 100, knuckles);
        using var rune = Stroke(Rune, 6);
        c.DrawLine(40, 150, 170, 150, rune);
    }

    /// <summary>
    /// The glow fills the picture up to its edges, and the outlined ball takes 0.6 of core as its
    /// radius: 18 gives 10.8 and 40 gives 24.
    /// </summary>
    private static void Orb(SKCanvas c, float r, float core)
    {
        using var glow = Radial(new SKPoint(r, r), r, Alpha(White, 1f), Alpha(Rune, 0f));
        c.DrawCircle(r, r, r, glow);
        using var ball = Circle(r, r, core * 0.6f);
        Shape(c, ball, Rune, 3f);
    }
}
