/*
 * Draws the ground monsters as one sheet of small named pictures, a picture for each body part or
 * effect. Build is the way in: it makes the SheetBuilder, passes it through the creature methods
 * one after another and returns it filled. Those methods share no state but the builder and the
 * colour fields, and each hands the builder a name, a canvas size and a lambda that paints on that
 * canvas. Inside a lambda the order of calls is the order of layers, so moving a line can hide a
 * shape. The picture names are what rigs refer to, so a rename has to be made on both sides.
 */
using Bladebound.ArtGen.Core;
using static Bladebound.ArtGen.Core.Ink;
using static Bladebound.ArtGen.Core.Shapes;

namespace Bladebound.ArtGen.Recipes;

/// <summary>
/// The ground monsters (art/monsters-ground), each in a shape and colour of its own: the undead wanderer
/// (a grey-green shambling corpse in rags), the thornspike (a tall dark-green bulb bristling with thorns and
/// one long stabbing thorn), the rock baldur (a round brown boulder with a cracked face and stubby legs) and
/// the staffens (a hooded violet caster with a glowing staff) with its bolt, the dirt slime (a brown mud
/// blob with a mound it hides in), the forest worm (a mossy green worm with a leafy collar) and its seed
/// bullet, the rock worm (a grey segmented worm with a stone shell on its back) and its shell, and the
/// ground boom (a round black bomb with a fuse and a red warning glow), and the sporespike (a violet
/// puffball bristling with pale spikes on two stubby feet); the later kinds are drawn in GroundMonsterArt.Specials.cs.
/// </summary>
public static partial class GroundMonsterArt
{
    /// <summary>
    /// Given to the SheetBuilder as the sheet's address; being public, it lets other code name the
    /// sheet without repeating the text.
    /// </summary>
    public const string Address = "art/monsters-ground";

    /// <summary>
    /// Several of these colours serve more than one creature: Shadow makes pupils, mouths and rims
    /// across the sheet, ThornTip also colours the sporespike's spikes, and ThornLight the forest
    /// worm's collar. Changing one therefore recolours other monsters too.
    /// </summary>
    private static readonly SKColor Corpse = Hex("#9fb28c"), CorpseDark = Hex("#5d6b4f"), Rag = Hex("#7a5a3c"), Thorn = Hex("#2f6b3a"),
        ThornLight = Hex("#6fbf5a"), ThornTip = Hex("#e8e0b0"), Rock = Hex("#9a7b5c"), RockDark = Hex("#5e4631"), Robe = Hex("#5b3d8f"),
        RobeLight = Hex("#8f6ad1"), Glow = Hex("#7ff0ff"), Shadow = Hex("#2b1d33");

    /// <summary>
    /// Takes no input and uses no randomness, so the drawing instructions are the same on every
    /// run. A new creature method has to be called here, or its pictures never reach the sheet.
    /// </summary>
    public static SheetBuilder Build()
    {
        // 100 px make one unit, the scale by which rig region sizes are worked out: a 120 px wide
        // picture is 1.2 units wide.
        var s = new SheetBuilder(Address, 100f);
        Wanderer(s);
        Thornspike(s);
        Baldur(s);
        Staffens(s);
        Slime(s);
        Worms(s);
        Boom(s);
        Spore(s);
        Golem(s);
        Goby(s);
        Kagoru(s);
        Mole(s);
        return s;
    }

    private static void Wanderer(SheetBuilder s)
    {
        s.Add("undead-head", 80, 80, c =>
        {
            using var head = RoundRect(8, 6, 64, 66, 26);
            Shape(c, head, Corpse, 5, gloss: true);
            using var socket = Fill(Shadow);
            // The front socket is larger than the back one, 9 against 7, which turns the head
            // slightly to the right. Only the front one gets a glowing point.
            c.DrawCircle(50, 32, 9, socket);
            c.DrawCircle(28, 34, 7, socket);
            using var glow = Fill(Hex("#d6ff5c"));
            c.DrawCircle(51, 32, 3.5f, glow);
            using var mouth = Stroke(Shadow, 4);
            c.DrawLine(30, 56, 56, 52, mouth);
        });
        s.Add("undead-torso", 80, 100, c =>
        {
            using var torso = RoundRect(10, 6, 60, 88, 18);
            Shape(c, torso, Rag, 5);
            // Points alternate between the hem at y = 94 and two peaks at y = 76 and 80, giving
            // two dark triangles that read as torn cloth. The torso also ends at 6 + 88 = 94, so
            // both numbers must move together to keep the tears on the hem.
            using var tear = Polygon((10f, 94f), (24f, 76f), (36f, 94f), (50f, 80f), (70f, 94f));
            using var dark = Fill(Dark(Rag, 0.35f));
            c.DrawPath(tear, dark);
            using var rib = Stroke(Alpha(Corpse, 0.9f), 4);
            c.DrawLine(30, 30, 52, 34, rib);
            c.DrawLine(30, 44, 52, 48, rib);
        });
        s.Add("undead-limb", 26, 64, c =>
        {
            using var limb = RoundRect(3, 2, 20, 60, 9);
            Shape(c, limb, CorpseDark, 4);
        }, pivotY: 1f);
    }

    private static void Thornspike(SheetBuilder s)
    {
        s.Add("thornspike-body", 150, 240, c =>
        {
            // The two curves mirror each other about x = 75: 20 pairs with 130, 0 with 150 and 40
            // with 110. A change on one side needs its partner on the other, and Close draws the
            // flat base at y = 236.
            using var bulb = new SKPath();
            bulb.MoveTo(20, 236);
            bulb.CubicTo(0, 120, 40, 10, 75, 8);
            bulb.CubicTo(110, 10, 150, 120, 130, 236);
            bulb.Close();
            Shape(c, bulb, Thorn, 5, gloss: true);
            // One fill and one stroke are made before the loop and reused for each spike; the fill
            // goes first so that the rim stays visible on top of it.
            using var tip = Fill(ThornTip);
            using var rim = Stroke(Shadow, 3);
            foreach (var (x, y, dir) in new[] { (22f, 90f, -1f), (128f, 90f, 1f), (14f, 160f, -1f), (136f, 160f, 1f), (75f, 10f, 0f), (40f, 40f, -1f), (110f, 40f, 1f) })
            {
                // dir gives the side a spike points to: -1 left, 1 right, 0 up. For (128, 90, 1)
                // the corners are (128, 82), (146, 90) and (128, 98); for (75, 10, 0) they are
                // (67, 14), (75, 4) and (83, 14).
                using var spike = dir == 0 ? Polygon((x - 8, y + 4), (x, y - 8 + 2), (x + 8, y + 4)) : Polygon((x, y - 8), (x + dir * 18, y), (x, y + 8));
                c.DrawPath(spike, tip);
                c.DrawPath(spike, rim);
            }
            using var eye = Fill(Hex("#ffdf3b"));
            c.DrawOval(92, 70, 10, 7, eye);
            using var pupil = Fill(Shadow);
            c.DrawOval(95, 70, 3, 6, pupil);
            using var vein = Stroke(Alpha(ThornLight, 0.8f), 4);
            c.DrawLine(60, 120, 75, 220, vein);
            c.DrawLine(95, 120, 82, 220, vein);
        }, pivotY: 0f);
        // The pivot lies at 0.05 of 120 px, 6 px from the left and just inside the blunt end at x
        // = 4, so turning or stretching the thorn moves the point at x = 116 and leaves the base
        // nearly still.
        s.Add("thornspike-thorn", 120, 30, c =>
        {
            using var thorn = Polygon((4f, 6f), (116f, 15f), (4f, 24f));
            Shape(c, thorn, ThornTip, 4);
        }, pivotX: 0.05f);
        s.Add("thornspike-root", 60, 30, c =>
        {
            using var root = Ellipse(30, 15, 27, 12);
            Shape(c, root, Dark(Thorn, 0.3f), 4);
        }, pivotY: 0.7f);
    }

    private static void Baldur(SheetBuilder s)
    {
        s.Add("baldur-rock", 150, 150, c =>
        {
            // Nine corners stand 40 degrees apart, and i % 3 - 1 runs through -1, 0 and 1, giving
            // radii of 61, 66 and 71. Three divides nine, so the pattern closes without a break.
            // The widest corner is 71 px from the centre at 75, which keeps it within the 150 px
            // canvas.
            var pts = Enumerable.Range(0, 9).Select(i => { float a = i * MathF.Tau / 9; float r = 66 + (i % 3 - 1) * 5; return new SKPoint(75 + MathF.Cos(a) * r, 75 + MathF.Sin(a) * r); }).ToArray();
            using var rock = Polygon(pts);
            Shape(c, rock, Rock, 6, gloss: true);
            using var crack = Stroke(RockDark, 5);
            c.DrawLine(40, 40, 62, 70, crack);
            c.DrawLine(62, 70, 52, 104, crack);
            c.DrawLine(100, 110, 116, 92, crack);
            using var moss = Fill(Alpha(Hex("#6f9a4a"), 0.8f));
            c.DrawOval(90, 30, 22, 10, moss);
        });
        // A picture apart from the boulder, so that the rock can be turned without turning the
        // face.
        s.Add("baldur-face", 80, 50, c =>
        {
            using var brow = Stroke(Shadow, 6);
            c.DrawLine(8, 10, 32, 18, brow);
            c.DrawLine(48, 18, 72, 10, brow);
            using var eye = Fill(Hex("#ff7a2f"));
            c.DrawCircle(22, 26, 7, eye);
            c.DrawCircle(58, 26, 7, eye);
            using var mouth = Stroke(Shadow, 5);
            c.DrawLine(26, 44, 54, 44, mouth);
        });
        s.Add("baldur-leg", 40, 50, c =>
        {
            using var leg = RoundRect(6, 2, 28, 46, 12);
            Shape(c, leg, RockDark, 4);
        }, pivotY: 1f);
    }

    private static void Staffens(SheetBuilder s)
    {
        s.Add("staffens-robe", 110, 150, c =>
        {
            using var robe = Polygon((55f, 6f), (104f, 146f), (6f, 146f));
            Shape(c, robe, Robe, 5, gloss: true);
            using var trim = Stroke(RobeLight, 6);
            // At y = 136 the robe's slanted sides lie at about x = 9.5 and 100.5, so a hem from 14
            // to 96 stays inside them even with its 6 px stroke.
            c.DrawLine(14, 136, 96, 136, trim);
            c.DrawLine(55, 20, 55, 136, trim);
        }, pivotY: 0f);
        s.Add("staffens-hood", 90, 90, c =>
        {
            using var hood = new SKPath();
            hood.MoveTo(10, 84);
            hood.CubicTo(4, 30, 30, 4, 48, 4);
            hood.CubicTo(70, 4, 92, 34, 82, 84);
            hood.Close();
            Shape(c, hood, Dark(Robe, 0.2f), 5);
            // Filled through DrawPath and not Shape, so the dark opening gets no outline and the
            // two glowing eyes are all that shows of the face.
            using var face = Ellipse(52, 52, 22, 22);
            using var dark = Fill(Shadow);
            c.DrawPath(face, dark);
            using var eyes = Fill(Glow);
            c.DrawCircle(46, 50, 4, eyes);
            c.DrawCircle(60, 50, 4, eyes);
        });
        s.Add("staffens-staff", 30, 170, c =>
        {
            using var pole = RoundRect(11, 30, 8, 138, 4);
            Shape(c, pole, Hex("#6b4a2a"), 3);
            using var orb = Circle(15, 16, 12);
            Shape(c, orb, Glow, 4, gloss: true);
        }, pivotY: 0.2f);
        s.Add("staffens-bolt", 50, 50, c =>
        {
            // The gradient reaches zero alpha at radius 24, the same radius as the circle it
            // fills, so the halo fades out with no visible edge. Shrinking only the circle would
            // cut it off sharply.
            using var halo = Radial(new SKPoint(25, 25), 24, Alpha(Glow, 0.9f), Alpha(Glow, 0f));
            c.DrawCircle(25, 25, 24, halo);
            using var core = Circle(25, 25, 10);
            Shape(c, core, SKColors.White, 3, outlineColor: Glow);
        });
    }

    /// <summary>
    /// StoneDark is shared by the slime's pebbles, the rock worm's shell and the bomb's cap, and
    /// Moss by the forest worm's body and collar.
    /// </summary>
    private static readonly SKColor Mud = Hex("#8a5a32"), MudDark = Hex("#5a3a1e"), Moss = Hex("#4f9a3a"), MossDark = Hex("#2e6a25"),
        Stone = Hex("#8d8f96"), StoneDark = Hex("#55575e"), Bomb = Hex("#2d2b33"), Warn = Hex("#ff3b2f");

    private static void Slime(SheetBuilder s)
    {
        s.Add("slime-body", 140, 100, c =>
        {
            using var blob = new SKPath();
            blob.MoveTo(8, 96);
            blob.CubicTo(0, 40, 40, 6, 72, 6);
            blob.CubicTo(104, 6, 140, 40, 132, 96);
            blob.Close();
            Shape(c, blob, Mud, 5, gloss: true);
            using var eye = Fill(Hex("#ffd23b"));
            c.DrawCircle(92, 40, 9, eye);
            c.DrawCircle(66, 42, 8, eye);
            // Both pupils sit 2 px right of their eyes, so the slime looks right; an eye that is
            // moved has to take its pupil along.
            using var pupil = Fill(Shadow);
            c.DrawCircle(94, 40, 4, pupil);
            c.DrawCircle(68, 42, 4, pupil);
            using var lump = Fill(Alpha(MudDark, 0.7f));
            c.DrawCircle(34, 70, 8, lump);
            c.DrawCircle(54, 82, 5, lump);
        }, pivotY: 0f);
        s.Add("slime-mound", 160, 50, c =>
        {
            // The ellipse spans y = 16 to 64 on a canvas 50 px high, so its lowest 14 px fall
            // outside and the mound looks flat at the bottom.
            using var mound = Ellipse(80, 40, 76, 24);
            Shape(c, mound, MudDark, 4);
            using var pebble = Fill(StoneDark);
            c.DrawCircle(50, 30, 5, pebble);
            c.DrawCircle(112, 34, 4, pebble);
        }, pivotY: 0.2f);
    }

    private static void Worms(SheetBuilder s)
    {
        s.Add("forestworm-body", 80, 200, c =>
        {
            using var body = RoundRect(14, 20, 52, 178, 26);
            Shape(c, body, Moss, 5, gloss: true);
            using var ring = Stroke(MossDark, 5);
            // Each ring drops 4 px from left to right, and its ends at x = 18 and 62 stay inside
            // the body, which spans 14 to 66.
            foreach (float y in new[] { 80f, 120f, 160f }) c.DrawLine(18, y, 62, y + 4, ring);
            using var eye = Fill(Hex("#fff36b"));
            c.DrawCircle(50, 46, 8, eye);
            using var pupil = Fill(Shadow);
            c.DrawCircle(53, 46, 4, pupil);
            using var mouth = Fill(Shadow);
            c.DrawOval(40, 26, 14, 7, mouth);
        }, pivotY: 0f);
        s.Add("forestworm-collar", 110, 40, c =>
        {
            for (int i = 0; i < 5; i++)
            {
                // Leaf centres run from x = 15 to 95 in steps of 20 with a half width of 14, so
                // neighbours overlap by 8 px and the row fills x = 1 to 109 of the 110 px canvas.
                // Alternating the two greens keeps the overlapping leaves apart.
                using var leaf = Ellipse(15 + i * 20, 20, 14, 9);
                Shape(c, leaf, i % 2 == 0 ? ThornLight : Moss, 3);
            }
        });
        s.Add("forestworm-seed", 40, 40, c =>
        {
            using var seed = Ellipse(20, 20, 16, 11);
            Shape(c, seed, Hex("#c9e34a"), 4, gloss: true);
        });
        s.Add("rockworm-body", 200, 90, c =>
        {
            for (int i = 0; i < 4; i++)
            {
                // Segments are 60 px wide but only 40 px apart, so each covers part of the one
                // before. The last, i = 3, is centred at x = 160 and slightly lighter: it is the
                // head, on which the eye is painted afterwards.
                using var seg = Ellipse(40 + i * 40, 58, 30, 28);
                Shape(c, seg, i == 3 ? Light(Stone, 0.1f) : Stone, 4);
            }
            using var eye = Fill(Hex("#ff9a2f"));
            c.DrawCircle(170, 48, 7, eye);
            using var pupil = Fill(Shadow);
            c.DrawCircle(172, 48, 3, pupil);
        }, pivotY: 0f);
        s.Add("rockworm-shell", 120, 70, c =>
        {
            using var shell = new SKPath();
            shell.MoveTo(6, 66);
            shell.CubicTo(10, 10, 110, 10, 114, 66);
            shell.Close();
            Shape(c, shell, StoneDark, 5, gloss: true);
            using var crack = Stroke(Dark(StoneDark, 0.4f), 4);
            c.DrawLine(40, 30, 60, 60, crack);
        }, pivotY: 0f);
        s.Add("rockworm-rock", 50, 50, c =>
        {
            // Seven corners with radii alternating between 20 and 23. Seven is odd, so the last
            // and first corners both get 20 and the outline is not quite regular.
            var pts = Enumerable.Range(0, 7).Select(i => { float a = i * MathF.Tau / 7; float r = 20 + (i % 2) * 3; return new SKPoint(25 + MathF.Cos(a) * r, 25 + MathF.Sin(a) * r); }).ToArray();
            using var rock = Polygon(pts);
            Shape(c, rock, Stone, 4, gloss: true);
        });
    }

    private static void Boom(SheetBuilder s)
    {
        s.Add("boom-body", 120, 120, c =>
        {
            using var body = Circle(60, 66, 50);
            Shape(c, body, Bomb, 5, gloss: true);
            // Painted after the body, whose top is at y = 16, so the cap, reaching down to y = 24,
            // overlaps it and looks screwed in.
            using var cap = RoundRect(48, 6, 24, 18, 4);
            Shape(c, cap, StoneDark, 3);
            using var eye = Fill(SKColors.White);
            c.DrawCircle(76, 60, 9, eye);
            c.DrawCircle(50, 62, 8, eye);
            using var pupil = Fill(Shadow);
            c.DrawCircle(78, 60, 4, pupil);
            c.DrawCircle(52, 62, 4, pupil);
        });
        s.Add("boom-fuse", 40, 50, c =>
        {
            using var fuse = Stroke(Hex("#c9a36a"), 5);
            c.DrawLine(20, 48, 24, 14, fuse);
            // Centred 2 px above the fuse's upper end at (24, 14), so the spark hides the tip; if
            // the fuse's end moves, this centre and the circle below must follow.
            using var spark = Radial(new SKPoint(24, 12), 12, Hex("#fff3a0"), Alpha(Hex("#ff8a1f"), 0f));
            c.DrawCircle(24, 12, 12, spark);
        }, pivotY: 0f);
        // Larger than the 120 px body and a picture of its own, so the warning light can be faded
        // or scaled apart from the bomb. It loses all its alpha at its rim.
        s.Add("boom-glow", 140, 140, c =>
        {
            using var glow = Radial(new SKPoint(70, 70), 68, Alpha(Warn, 0.8f), Alpha(Warn, 0f));
            c.DrawCircle(70, 70, 68, glow);
        });
    }

    private static void Spore(SheetBuilder s)
    {
        // Held in a local that both lambdas capture, so body and feet keep one colour.
        var puff = Hex("#9b5fc0");
        s.Add("spore-body", 130, 130, c =>
        {
            using var tip = Fill(ThornTip);
            using var rim = Stroke(Shadow, 3);
            for (int i = 0; i < 10; i++)
            {
                float a = i * MathF.Tau / 10, ca = MathF.Cos(a), sa = MathF.Sin(a);
                // (ca, sa) points outwards and (-sa, ca) sideways, so each spike has a base 16 px
                // wide at 44 px from the centre and its tip at 62. For i = 0 the corners are (109,
                // 73), (127, 65) and (109, 57).
                using var spike = Polygon((65 + ca * 44 - sa * 8, 65 + sa * 44 + ca * 8), (65 + ca * 62, 65 + sa * 62), (65 + ca * 44 + sa * 8, 65 + sa * 44 - ca * 8));
                c.DrawPath(spike, tip);
                c.DrawPath(spike, rim);
            }
            // Must come after the spikes: their base corners lie about 44.7 px from the centre,
            // just under this circle's radius of 46, so the body hides them and some 16 px of each
            // spike shows.
            using var body = Circle(65, 65, 46);
            Shape(c, body, puff, 5, gloss: true);
            using var dot = Fill(Alpha(Light(puff, 0.5f), 0.8f));
            c.DrawCircle(45, 80, 7, dot);
            c.DrawCircle(82, 88, 5, dot);
            using var eye = Fill(Hex("#b6ff5c"));
            c.DrawCircle(80, 56, 8, eye);
            using var pupil = Fill(Shadow);
            c.DrawCircle(82, 56, 4, pupil);
        });
        s.Add("spore-foot", 40, 30, c =>
        {
            using var foot = Ellipse(20, 15, 17, 11);
            Shape(c, foot, Dark(puff, 0.3f), 4);
        }, pivotY: 0.7f);
    }
}
