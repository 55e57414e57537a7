/*
 * Paints a sprite sheet from code: Build registers each sprite with a name, a pixel size,
 * sometimes a pivot, and a drawing routine, either inline or one of the methods below. A routine
 * works in its own sprite's pixels, with y running downward, and paints from back to front, so the
 * order of its calls is the stacking. The scout's body, wing and eye are separate sprites because
 * CombatRigs hangs them on bones by name; renaming or resizing one means changing its region there
 * too.
 */
using Bladebound.ArtGen.Core;
using static Bladebound.ArtGen.Core.Ink;
using static Bladebound.ArtGen.Core.Shapes;

namespace Bladebound.ArtGen.Recipes;

/// <summary>
/// What the hero's weapons, skill and pet put into a level (art/objects/combat): the sword's wind, the arrow,
/// a box of the axe's ground trail, the storm's strike and its warning glow, the scout pet's body, wing and
/// eye, and its bullet.
/// </summary>
public static class CombatArt
{
    public const string Address = "art/objects/combat";

    public static SheetBuilder Build()
    {
        var s = new SheetBuilder(Address, 100f);
        s.Add("wind", 96, 128, Wind);
        s.Add("arrow", 96, 20, Arrow, pivotX: 0.7f);
        s.Add("trail-burst", 80, 96, TrailBurst, pivotY: 0.1f);
        s.Add("storm-bolt", 96, 512, StormBolt, pivotY: 0.02f);
        s.Add("storm-glow", 128, 64, c =>
        {
            using var glow = Radial(new SKPoint(64, 32), 60, Alpha(Hex("#e8f4ff"), 0.9f), Alpha(Hex("#5aa8ff"), 0f));
            c.DrawOval(new SKRect(4, 4, 124, 60), glow);
        });
        s.Add("scout-body", 72, 60, ScoutBody);
        s.Add("scout-wing", 56, 36, c =>
        {
            using var wing = Ellipse(28, 18, 25, 13);
            Shape(c, wing, Hex("#bfe9ff"), 4f, gloss: true);
        });
        s.Add("scout-eye", 24, 24, c =>
        {
            using var eye = Circle(12, 12, 9);
            Shape(c, eye, Hex("#ff5a4a"), 3f);
            using var shine = Fill(Alpha(White, 0.9f));
            c.DrawCircle(9, 9, 3, shine);
        });
        // The pale core goes on after the glow, and sits right of centre with the glow's brightest
        // point.
        s.Add("pet-bullet", 40, 20, c =>
        {
            using var glow = Radial(new SKPoint(24, 10), 14, Hex("#fff6b0"), Alpha(Hex("#ff9a2a"), 0f));
            c.DrawOval(new SKRect(2, 2, 38, 18), glow);
            using var core = Fill(Hex("#fffbe6"));
            c.DrawOval(new SKRect(16, 6, 34, 14), core);
        });
        return s;
    }

    /// <summary>A crescent of air, facing right.</summary>
    private static void Wind(SKCanvas c)
    {
        using var outer = new SKPath();
        outer.MoveTo(20, 6);
        // The outer curve bulges to x = 77 at mid height and the inner one, coming back, to 51.5,
        // so the crescent is about 25 pixels thick there and tapers to points at both ends.
        outer.CubicTo(96, 20, 96, 108, 20, 122);
        outer.CubicTo(62, 96, 62, 32, 20, 6);
        outer.Close();
        using var fill = Fill(Alpha(Hex("#c9f4ff"), 0.85f));
        c.DrawPath(outer, fill);
        using var edge = Stroke(Alpha(Hex("#ffffff"), 0.95f), 4);
        c.DrawPath(outer, edge);
        using var streak = Stroke(Alpha(Hex("#8fe0ff"), 0.7f), 3);
        for (int i = 0; i < 3; i++) c.DrawLine(4, 40 + i * 24, 40, 40 + i * 24, streak);
    }

    private static void Arrow(SKCanvas c)
    {
        using var shaft = Stroke(Hex("#8a5a2b"), 4);
        c.DrawLine(12, 10, 80, 10, shaft);
        using var head = Polygon((80, 3), (95, 10), (80, 17));
        Shape(c, head, Hex("#d9dde3"), 2f);
        // The fourth point, (10, 10), cuts the notch into the tail; without it the feathers would
        // be a plain triangle.
        using var fletch = Polygon((2, 3), (18, 10), (2, 17), (10, 10));
        Shape(c, fletch, Hex("#e8463a"), 2f);
    }

    private static void TrailBurst(SKCanvas c)
    {
        using var glow = Radial(new SKPoint(40, 80), 44, Alpha(Hex("#ffd27a"), 0.95f), Alpha(Hex("#ff6a1a"), 0f));
        c.DrawOval(new SKRect(0, 50, 80, 96), glow);
        // Three spikes, the middle one tallest: its tip is at y = 18, against 40 and 44 for its
        // neighbours.
        using var rock = Polygon((14, 92), (24, 40), (34, 70), (42, 18), (52, 66), (60, 44), (68, 92));
        Shape(c, rock, Hex("#ff9a3a"), 3f, gloss: true);
    }

    private static void StormBolt(SKCanvas c)
    {
        using var glow = Radial(new SKPoint(48, 480), 48, Alpha(Hex("#ffffff"), 0.9f), Alpha(Hex("#7fc4ff"), 0f));
        c.DrawCircle(48, 480, 46, glow);
        var pts = new List<(float, float)>();
        float x = 48;
        for (int y = 0; y <= 500; y += 50)
        {
            pts.Add((x, y));
            // Set after the point is added, so it applies to the next one and the bolt starts
            // centred. The points run (48, 0), (66, 50), (30, 100), (66, 150) and so on to (30,
            // 500).
            x = 48 + ((y / 50) % 2 == 0 ? 18 : -18);
        }
        using var halo = Stroke(Alpha(Hex("#7fc4ff"), 0.6f), 18);
        using var core = Stroke(Hex("#f4fbff"), 7);
        for (int i = 1; i < pts.Count; i++)
        {
            // The wide halo goes under the thin core of the same segment, so this order must stay.
            c.DrawLine(pts[i - 1].Item1, pts[i - 1].Item2, pts[i].Item1, pts[i].Item2, halo);
            c.DrawLine(pts[i - 1].Item1, pts[i - 1].Item2, pts[i].Item1, pts[i].Item2, core);
        }
    }

    private static void ScoutBody(SKCanvas c)
    {
        using var body = Ellipse(36, 32, 30, 24);
        Shape(c, body, Hex("#6e7d94"), 4f, gloss: true);
        using var band = Fill(Hex("#f2c14e"));
        // At y = 40 the body's ellipse spans about 7.7 to 64.3, so a band from 8 to 64 just fits
        // inside it.
        c.DrawRect(8, 34, 56, 6, band);
        using var gun = RoundRect(52, 36, 18, 8, 3);
        Shape(c, gun, Hex("#3b4452"), 3f);
    }
}
