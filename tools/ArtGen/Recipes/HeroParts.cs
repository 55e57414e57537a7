using Bladebound.ArtGen.Core;
using static Bladebound.ArtGen.Core.Ink;
using static Bladebound.ArtGen.Core.Shapes;

namespace Bladebound.ArtGen.Recipes;

/// <summary>
/// The parts of the stand-in hero's rig, 100 px per world unit: per skin id a head, torso, arm and leg
/// in that skin's colours (the portraits' table), and one weapon per weapon skin "w1" … "w6", drawn
/// upright with the grip at the bottom. The full hero's rig replaces them.
/// </summary>
public static class HeroParts
{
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

    public static SheetBuilder Build()
    {
        var s = new SheetBuilder(Address, 100f);
        foreach (var h in Avatars.Heroes)
        {
            var shirt = Hex(h.Frame);
            var hair = Hex(h.Hair);
            var band = Hex(h.Band);
            var skin = Hex(h.Skin);
            s.Add("head-" + h.Id, 72, 72, c => Head(c, skin, hair, band));
            s.Add("torso-" + h.Id, 52, 60, c => Torso(c, shirt, band));
            s.Add("arm-" + h.Id, 22, 44, c => Limb(c, shirt, skin, 22, 44), pivotY: 0.85f);
            s.Add("leg-" + h.Id, 24, 50, c => Limb(c, Dark(shirt, 0.45f), Dark(hair, 0.2f), 24, 50), pivotY: 0.9f);
        }
        foreach (var w in Weapons) s.Add("weapon-" + w.Id, 40, 100, c => Weapon(c, Hex(w.Blade), Hex(w.Guard), w.Shape), pivotY: 0.12f);
        return s;
    }

    private static void Head(SKCanvas c, SKColor skin, SKColor hair, SKColor band)
    {
        using (var face = Ellipse(36, 40, 24, 25)) Shape(c, face, skin, 4);
        using (var top = new SKPath())
        {
            top.MoveTo(12, 40);
            top.CubicTo(8, 10, 40, 4, 58, 16);
            top.CubicTo(66, 22, 66, 34, 62, 42);
            top.CubicTo(52, 30, 30, 28, 12, 40);
            top.Close();
            Shape(c, top, hair, 4, gloss: true);
        }
        using (var b = RoundRect(13, 28, 46, 7, 3)) Shape(c, b, band, 3);
        using var eye = Fill(Outline);
        c.DrawOval(46, 44, 3.2f, 4.6f, eye);
        c.DrawOval(58, 44, 2.6f, 4.2f, eye);
        using var mouth = Stroke(Outline, 2.5f);
        c.DrawArc(new SKRect(46, 50, 58, 58), 20, 140, false, mouth);
    }

    private static void Torso(SKCanvas c, SKColor shirt, SKColor belt)
    {
        using (var body = RoundRect(5, 4, 42, 52, 12)) Shape(c, body, shirt, 4, gloss: true);
        using (var b = RoundRect(6, 40, 40, 8, 3)) Shape(c, b, belt, 3);
    }

    private static void Limb(SKCanvas c, SKColor upper, SKColor lower, int w, int h)
    {
        using (var top = RoundRect(3, 3, w - 6, h * 0.6f, (w - 6) / 2f)) Shape(c, top, upper, 3);
        using (var end = Circle(w / 2f, h - w / 2f - 2, w / 2f - 3)) Shape(c, end, lower, 3);
    }

    private static void Weapon(SKCanvas c, SKColor blade, SKColor guard, string shape)
    {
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
            default:
                using (var b = Polygon((14, 72), (14, 14), (20, 2), (26, 14), (26, 72))) Shape(c, b, blade, 3, gloss: true);
                using (var g = RoundRect(6, 70, 28, 8, 3)) Shape(c, g, guard, 3);
                break;
        }
    }
}
