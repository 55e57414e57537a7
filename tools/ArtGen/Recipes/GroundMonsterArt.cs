using Bladebound.ArtGen.Core;
using static Bladebound.ArtGen.Core.Ink;
using static Bladebound.ArtGen.Core.Shapes;

namespace Bladebound.ArtGen.Recipes;

/// <summary>
/// The ground monsters (art/monsters-ground), each in a shape and colour of its own: the undead wanderer
/// (a grey-green shambling corpse in rags), the thornspike (a tall dark-green bulb bristling with thorns and
/// one long stabbing thorn), the rock baldur (a round brown boulder with a cracked face and stubby legs) and
/// the staffens (a hooded violet caster with a glowing staff) with its bolt.
/// </summary>
public static class GroundMonsterArt
{
    public const string Address = "art/monsters-ground";

    private static readonly SKColor Corpse = Hex("#9fb28c"), CorpseDark = Hex("#5d6b4f"), Rag = Hex("#7a5a3c"), Thorn = Hex("#2f6b3a"),
        ThornLight = Hex("#6fbf5a"), ThornTip = Hex("#e8e0b0"), Rock = Hex("#9a7b5c"), RockDark = Hex("#5e4631"), Robe = Hex("#5b3d8f"),
        RobeLight = Hex("#8f6ad1"), Glow = Hex("#7ff0ff"), Shadow = Hex("#2b1d33");

    public static SheetBuilder Build()
    {
        var s = new SheetBuilder(Address, 100f);
        Wanderer(s);
        Thornspike(s);
        Baldur(s);
        Staffens(s);
        return s;
    }

    private static void Wanderer(SheetBuilder s)
    {
        s.Add("undead-head", 80, 80, c =>
        {
            using var head = RoundRect(8, 6, 64, 66, 26);
            Shape(c, head, Corpse, 5, gloss: true);
            using var socket = Fill(Shadow);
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
            using var bulb = new SKPath();
            bulb.MoveTo(20, 236);
            bulb.CubicTo(0, 120, 40, 10, 75, 8);
            bulb.CubicTo(110, 10, 150, 120, 130, 236);
            bulb.Close();
            Shape(c, bulb, Thorn, 5, gloss: true);
            using var tip = Fill(ThornTip);
            using var rim = Stroke(Shadow, 3);
            foreach (var (x, y, dir) in new[] { (22f, 90f, -1f), (128f, 90f, 1f), (14f, 160f, -1f), (136f, 160f, 1f), (75f, 10f, 0f), (40f, 40f, -1f), (110f, 40f, 1f) })
            {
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
            using var halo = Radial(new SKPoint(25, 25), 24, Alpha(Glow, 0.9f), Alpha(Glow, 0f));
            c.DrawCircle(25, 25, 24, halo);
            using var core = Circle(25, 25, 10);
            Shape(c, core, SKColors.White, 3, outlineColor: Glow);
        });
    }
}
