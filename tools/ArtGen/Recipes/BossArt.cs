using Bladebound.ArtGen.Core;
using static Bladebound.ArtGen.Core.Ink;
using static Bladebound.ArtGen.Core.Shapes;

namespace Bladebound.ArtGen.Recipes;

/// <summary>
/// The bosses' pictures (art/objects/bosses), 100 px a unit, each part upright as its rig hangs it: the
/// goldhorn of the dunes (a sand-brown bull with a golden mane, golden horns, four legs hanging from their
/// joints, a tufted tail), its slam's ground blast, and the burst every boss leaves when it falls.
/// The goldhorn's head is drawn facing −x, as its rig faces.
/// </summary>
public static class BossArt
{
    public const string Address = "art/objects/bosses";

    private static readonly SKColor Hide = Hex("#a8643a"), HideDark = Hex("#7a4226"), Gold = Hex("#f2c94c"), GoldDark = Hex("#c8932a"),
        Hoof = Hex("#3b2a22"), Eye = Hex("#ff4a2a");

    public static SheetBuilder Build()
    {
        var s = new SheetBuilder(Address, 100f);
        s.Add("goldhorn-body", 280, 160, GoldhornBody);
        s.Add("goldhorn-head", 120, 110, GoldhornHead);
        s.Add("goldhorn-horn", 100, 80, GoldhornHorn);
        s.Add("goldhorn-leg", 52, 100, c => Leg(c, Hide), pivotY: 1f);
        s.Add("goldhorn-leg-far", 52, 100, c => Leg(c, HideDark), pivotY: 1f);
        s.Add("goldhorn-tail", 80, 40, GoldhornTail);
        s.Add("ground-blast", 100, 130, GroundBlast, pivotY: 0.05f);
        s.Add("boss-burst", 220, 220, BossBurst);
        return s;
    }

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

    private static void GoldhornTail(SKCanvas c)
    {
        using var tail = Stroke(Hide, 8);
        c.DrawLine(4, 8, 56, 22, tail);
        using var tuft = Ellipse(62, 24, 16, 12);
        Shape(c, tuft, Gold, 3f);
    }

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

    private static void BossBurst(SKCanvas c)
    {
        using var glow = Radial(new SKPoint(110, 110), 108, Alpha(White, 0.95f), Alpha(Hex("#ffcf4a"), 0f));
        c.DrawCircle(110, 110, 108, glow);
        using var star = Star(110, 110, 100, 40, 8);
        using var fill = Fill(Alpha(Hex("#fff2b0"), 0.85f));
        c.DrawPath(star, fill);
    }
}
