using Bladebound.ArtGen.Core;
using static Bladebound.ArtGen.Core.Ink;
using static Bladebound.ArtGen.Core.Shapes;

namespace Bladebound.ArtGen.Recipes;

/// <summary>
/// Pictures of two bosses (art/objects/boss-scarecrow-stick), 100 px a unit, each part upright as its rig
/// hangs it. The scarecrow of the spring fields: a pointed straw hat over a stitched sack head with ember
/// eyes, a patched green coat trailing rags (it floats), straw arms and a long scythe, drawn facing +x.
/// The stick of the shadow depths: a gnarled staff of black wood with a violet crystal eye, twig wings,
/// drawn facing −x; its small and big orbs and the violet magic line that ties it to its scouts (drawn from
/// its left end, which is its pivot, so that the line's x scale is its length).
/// </summary>
public static class ScarecrowStickArt
{
    public const string Address = "art/objects/boss-scarecrow-stick";

    private static readonly SKColor Straw = Hex("#e2c064"), StrawDark = Hex("#b08a36"), Sack = Hex("#c9a66b"),
        Coat = Hex("#4f7a3a"), CoatPatch = Hex("#8a5a9c"), EyeGlow = Hex("#ff7a2a"), Steel = Hex("#c9d3de"), Pole = Hex("#6b4a2e");

    private static readonly SKColor Wood = Hex("#3a2a3a"), WoodLight = Hex("#5e4460"), Crystal = Hex("#b06cff"), CrystalLight = Hex("#e6c8ff");

    public static SheetBuilder Build()
    {
        var s = new SheetBuilder(Address, 100f);
        s.Add("scarecrow-hat", 160, 110, ScarecrowHat, pivotY: 0.8f);
        s.Add("scarecrow-head", 110, 110, ScarecrowHead);
        s.Add("scarecrow-coat", 150, 170, ScarecrowCoat);
        s.Add("scarecrow-rags", 130, 90, ScarecrowRags, pivotY: 0.1f);
        s.Add("scarecrow-arm", 44, 120, ScarecrowArm, pivotY: 0.95f);
        s.Add("scarecrow-scythe", 200, 230, ScarecrowScythe, pivotX: 0.2f, pivotY: 0.45f);
        s.Add("stick-body", 80, 200, StickBody);
        s.Add("stick-head", 120, 120, StickHead);
        s.Add("stick-wing", 150, 90, StickWing, pivotX: 0.05f);
        s.Add("stick-orb-small", 40, 40, c => Orb(c, 20, 16));
        s.Add("stick-orb-big", 80, 80, c => Orb(c, 40, 34));
        s.Add("magic-line", 50, 18, MagicLine, pivotX: 0f);
        return s;
    }

    private static void ScarecrowHat(SKCanvas c)
    {
        using var brim = Ellipse(80, 88, 76, 16);
        Shape(c, brim, StrawDark, 4f);
        using var cone = Polygon((30, 88), (72, 8), (88, 14), (130, 88));
        Shape(c, cone, Straw, 4f, gloss: true);
        using var band = Stroke(CoatPatch, 8);
        c.DrawLine(38, 76, 122, 76, band);
    }

    private static void ScarecrowHead(SKCanvas c)
    {
        using var head = Circle(55, 55, 48);
        Shape(c, head, Sack, 5f);
        using var eye = Fill(EyeGlow);
        c.DrawCircle(72, 48, 9, eye);
        c.DrawCircle(42, 48, 8, eye);
        using var stitch = Stroke(Dark(Sack, 0.55f), 3);
        c.DrawLine(32, 76, 80, 76, stitch);
        for (int x = 36; x <= 78; x += 8) c.DrawLine(x, 70, x, 82, stitch);
    }

    private static void ScarecrowCoat(SKCanvas c)
    {
        using var coat = Polygon((30, 10), (120, 10), (140, 160), (100, 150), (75, 166), (50, 150), (10, 160));
        Shadow(c, coat);
        Shape(c, coat, Coat, 5f, gloss: true);
        using var patch = RoundRect(82, 60, 34, 30, 4);
        Shape(c, patch, CoatPatch, 3f);
        using var rope = Stroke(StrawDark, 7);
        c.DrawLine(24, 92, 126, 92, rope);
        using var straw = Stroke(Straw, 4);
        c.DrawLine(64, 8, 58, -4, straw);
        c.DrawLine(84, 8, 92, -4, straw);
    }

    private static void ScarecrowRags(SKCanvas c)
    {
        using var rags = Polygon((10, 6), (120, 6), (112, 60), (96, 40), (84, 84), (66, 46), (48, 80), (34, 42), (18, 66));
        Shape(c, rags, Dark(Coat, 0.3f), 4f);
    }

    private static void ScarecrowArm(SKCanvas c)
    {
        using var arm = RoundRect(10, 4, 24, 100, 10);
        Shape(c, arm, Coat, 4f);
        using var straw = Stroke(Straw, 4);
        for (int i = 0; i < 4; i++) c.DrawLine(14 + i * 5, 102, 10 + i * 7, 118, straw);
    }

    private static void ScarecrowScythe(SKCanvas c)
    {
        // The pole runs up through the grip (the pivot); the blade curves forward (+x) from its top.
        using var pole = Stroke(Pole, 12);
        c.DrawLine(40, 222, 40, 18, pole);
        using var blade = new SKPath();
        blade.MoveTo(36, 16);
        blade.CubicTo(90, -4, 170, 10, 196, 70);
        blade.CubicTo(160, 40, 100, 34, 44, 44);
        blade.Close();
        Shape(c, blade, Steel, 4f, gloss: true);
    }

    private static void StickBody(SKCanvas c)
    {
        using var staff = new SKPath();
        staff.MoveTo(30, 4);
        staff.CubicTo(56, 40, 24, 90, 48, 130);
        staff.CubicTo(60, 160, 44, 184, 40, 196);
        staff.LineTo(28, 194);
        staff.CubicTo(30, 176, 40, 160, 30, 132);
        staff.CubicTo(12, 90, 40, 44, 20, 8);
        staff.Close();
        Shadow(c, staff);
        Shape(c, staff, Wood, 4f, gloss: true);
        using var grain = Stroke(WoodLight, 3);
        c.DrawLine(34, 40, 40, 70, grain);
        c.DrawLine(38, 120, 44, 150, grain);
    }

    private static void StickHead(SKCanvas c)
    {
        using var glow = Radial(new SKPoint(60, 60), 58, Alpha(Crystal, 0.6f), Alpha(Crystal, 0f));
        c.DrawCircle(60, 60, 58, glow);
        using var gem = Polygon((60, 12), (96, 50), (74, 106), (46, 106), (24, 50));
        Shape(c, gem, Crystal, 4f, gloss: true);
        using var eye = Fill(CrystalLight);
        c.DrawOval(new SKRect(30, 46, 62, 66), eye);
        using var pupil = Fill(Outline);
        c.DrawCircle(40, 56, 6, pupil);
    }

    private static void StickWing(SKCanvas c)
    {
        using var twig = Stroke(Wood, 8);
        c.DrawLine(6, 45, 146, 20, twig);
        c.DrawLine(50, 37, 110, 78, twig);
        c.DrawLine(90, 30, 140, 60, twig);
        using var leaf = Fill(Alpha(Crystal, 0.55f));
        c.DrawOval(new SKRect(100, 8, 146, 34), leaf);
        c.DrawOval(new SKRect(96, 62, 128, 86), leaf);
    }

    private static void Orb(SKCanvas c, float centre, float radius)
    {
        using var glow = Radial(new SKPoint(centre, centre), centre, Alpha(CrystalLight, 0.95f), Alpha(Crystal, 0f));
        c.DrawCircle(centre, centre, centre, glow);
        using var core = Circle(centre, centre, radius * 0.6f);
        Shape(c, core, Crystal, 2f, gloss: true);
    }

    private static void MagicLine(SKCanvas c)
    {
        using var beam = Vertical(new SKRect(0, 0, 50, 18), Alpha(Crystal, 0.2f), Alpha(Crystal, 0.2f));
        c.DrawRect(0, 2, 50, 14, beam);
        using var core = Fill(Alpha(CrystalLight, 0.9f));
        c.DrawRect(0, 7, 50, 4, core);
    }
}
