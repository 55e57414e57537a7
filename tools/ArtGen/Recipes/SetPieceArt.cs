/*
 * Draws the moving set pieces as vector shapes and gathers them into one sheet. `Pictures` is the
 * table that drives everything: each row carries a size, a draw callback and a pivot, and `Build`
 * feeds the rows in order to a new `SheetBuilder`. The callbacks are short lambdas or the private
 * methods below, which share `Plank`, `Wheel` and `Gear` and one palette. Canvas y grows downward
 * while pivots count up from the bottom, so the two must be converted when a shape moves. Later
 * strokes cover earlier ones, which makes the order of drawing part of each picture.
 */
using Bladebound.ArtGen.Core;
using static Bladebound.ArtGen.Core.Ink;
using static Bladebound.ArtGen.Core.Shapes;

namespace Bladebound.ArtGen.Recipes;

/// <summary>
/// The moving set pieces (art/objects/setpieces), 100 px a unit: the light seesaw's plank (tiled), pivot and
/// lamp; the balance scale's floor (tiled) and its end caps, the ropes (upright and lying, tiled) and the
/// pulley wheel; the endless path's island and its gear; the folding platform's block; the rotator's arm
/// (pivoted at its left end) and hub; the big gear; the circling platform; the cart, its rail (tiled) and
/// the rail's end stops. One row per picture in <see cref="Pictures"/>: later pieces add their rows at its end.
/// </summary>
public static class SetPieceArt
{
    public const string Address = "art/objects/setpieces";

    /// <summary>
    /// These colours are shared, so a change spreads: `Brass` also paints the hub of every `Wheel`
    /// and the bolt of the seesaw pivot, and `Iron` the cart's wheels and the rail.
    /// </summary>
    private static readonly SKColor Iron = Hex("#59606e"), Brass = Hex("#e0b04a"), Wood = Hex("#9a6a3a"), Moss = Hex("#6fae4a");
    private static readonly SKColor Earth = Hex("#8a6244"), Rope = Hex("#c9a467"), Lamp = Hex("#ffe9a3"), Stone = Hex("#9aa3ad");
    /// <summary>
    /// `Cart` colours the rail stops as well as the cart bed, which keeps the two matched.
    /// </summary>
    private static readonly SKColor Cart = Hex("#c8503c"), Teal = Hex("#3fb6a8");

    /// <summary>A picture: name, size in pixels, how it is drawn, pivot (0..1 from the lower left) and 9-slice border.</summary>
    public sealed record Picture(string Name, int W, int H, Action<SKCanvas> Draw, float PivotX = 0.5f, float PivotY = 0.5f, (int, int, int, int) Border = default);

    /// <summary>
    /// Pivots are fractions of the picture size. The island's 0.7 of 140 px is 98 px from the
    /// bottom, or canvas y 42, inside its grass band; the arm's 0.05 of 400 px is 20 px from the
    /// left. Rope marks start at 4 and step by 12, so the last runs from 52 to 58 and none is cut
    /// by the tile's edge. The spread copies the `DecorArt` rows in when this class initialises, so
    /// that class must not need this array for its own setup.
    /// </summary>
    public static readonly Picture[] Pictures =
    [
        new("seesaw-plank", 128, 50, c => Plank(c, 128, 50, Wood)),
        new("seesaw-pivot", 100, 90, Pivot),
        new("lamp", 40, 56, LampPost),
        new("scale-floor", 128, 48, c => Plank(c, 128, 48, Stone)),
        new("scale-cap", 100, 64, ScaleCap),
        new("rope", 12, 64, c => { using var r = Fill(Rope); c.DrawRect(2, 0, 8, 64, r); using var k = Stroke(Dark(Rope, 0.35f), 2); for (int y = 4; y < 64; y += 12) c.DrawLine(2, y, 10, y + 6, k); }, PivotY: 1f),
        new("rope-lying", 64, 22, c => { using var r = Fill(Rope); c.DrawRect(0, 6, 64, 10, r); using var k = Stroke(Dark(Rope, 0.35f), 2); for (int x = 4; x < 64; x += 12) c.DrawLine(x, 6, x + 6, 16, k); }, PivotX: 0f),
        new("pulley", 64, 64, c => Wheel(c, 32, 32, 28, Iron, 6)),
        new("island", 200, 140, Island, PivotY: 0.7f),
        new("gear", 80, 80, c => Gear(c, 40, 40, 36, 26, 10, Brass)),
        new("gear-big", 240, 240, c => Gear(c, 120, 120, 114, 88, 14, Iron)),
        new("block", 100, 100, Block),
        new("rotator-arm", 400, 44, c => { using var p = RoundRect(4, 6, 392, 32, 14); Shape(c, p, Wood, 4, gloss: true); }, PivotX: 0.05f),
        new("rotator-hub", 60, 60, c => Wheel(c, 30, 30, 26, Brass, 0)),
        new("circler", 200, 50, c => Plank(c, 200, 50, Teal)),
        new("cart", 230, 130, CartBody, PivotY: 0.3f),
        new("rail", 64, 20, c => { using var p = RoundRect(0, 4, 64, 10, 3); Shape(c, p, Iron, 2); using var t = Fill(Dark(Wood, 0.2f)); c.DrawRect(26, 0, 12, 20, t); }, PivotX: 0f),
        new("rail-stop", 36, 60, c => { using var p = RoundRect(4, 4, 28, 52, 6); Shape(c, p, Cart, 4, gloss: true); }, PivotY: 0f),
        .. DecorArt.Pictures,
    ];

    public static SheetBuilder Build()
    {
        // At 100 px a unit the 400 px rotator arm is 4 units long; resizing a picture in the table
        // also resizes it in the world.
        var s = new SheetBuilder(Address, 100f);
        foreach (var p in Pictures) s.Add(p.Name, p.W, p.H, p.Draw, p.PivotX, p.PivotY, p.Border);
        return s;
    }

    /// <summary>
    /// The body spans the full width so that repeated tiles meet, and leaves 4 px clear above and
    /// below. The long grain line also runs edge to edge and continues into the next tile. The
    /// upright line needs `h` above 16 to have any length; the callers pass 48 or 50.
    /// </summary>
    private static void Plank(SKCanvas c, int w, int h, SKColor color)
    {
        using (var body = RoundRect(0, 4, w, h - 8, 6)) Shape(c, body, color, 3, gloss: true);
        using var grain = Stroke(Alpha(Dark(color, 0.35f), 0.6f), 2);
        c.DrawLine(0, h * 0.45f, w, h * 0.45f, grain);
        c.DrawLine(w * 0.5f, 8, w * 0.5f, h - 8, grain);
    }

    private static void Pivot(SKCanvas c)
    {
        using (var p = Polygon((50, 8), (92, 84), (8, 84))) Shape(c, p, Iron, 4, gloss: true);
        using var bolt = Fill(Brass);
        // At y 22 the triangle is only about 15 px wide, so the 16 px bolt covers its full width
        // there.
        c.DrawCircle(50, 22, 8, bolt);
    }

    private static void LampPost(SKCanvas c)
    {
        using (var cap = RoundRect(8, 2, 24, 10, 4)) Shape(c, cap, Iron, 3);
        // The glass fills y 12 to 44, exactly between cap and foot, so a change to its height has
        // to move the foot as well.
        using (var glass = RoundRect(6, 12, 28, 32, 8)) Shape(c, glass, Lamp, 3, gloss: true, outlineColor: Dark(Brass, 0.3f));
        using (var foot = RoundRect(10, 44, 20, 10, 3)) Shape(c, foot, Iron, 3);
    }

    private static void ScaleCap(SKCanvas c)
    {
        using (var p = Polygon((4, 8), (96, 8), (70, 56), (30, 56))) Shape(c, p, Stone, 4, gloss: true);
        // Drawn after the stone because it spans y 4 to 16 and has to hide the stone's top edge at
        // y 8.
        using (var g = RoundRect(4, 4, 92, 12, 6)) Shape(c, g, Moss, 3);
    }

    private static void Wheel(SKCanvas c, float cx, float cy, float r, SKColor color, int spokes)
    {
        using (var rim = Circle(cx, cy, r)) Shape(c, rim, color, 4, gloss: true);
        using var spoke = Stroke(Dark(color, 0.4f), 4);
        // Spokes are spread evenly over the circle: 6 gives one every 60 degrees. With 0, as for
        // the rotator hub, the loop never runs and the division is never reached.
        for (int i = 0; i < spokes; i++)
        {
            float a = i * MathF.PI * 2f / spokes;
            c.DrawLine(cx, cy, cx + MathF.Cos(a) * r * 0.8f, cy + MathF.Sin(a) * r * 0.8f, spoke);
        }
        // Painted last to cover the point where the spokes meet.
        using var hub = Fill(Brass);
        c.DrawCircle(cx, cy, r * 0.25f, hub);
    }

    private static void Gear(SKCanvas c, float cx, float cy, float outer, float inner, int teeth, SKColor color)
    {
        using var p = new SKPath();
        // Two sectors make a tooth and its gap: 10 teeth give 20 sectors of 18 degrees, even ones
        // at `outer`, odd ones at `inner`. The end of one sector and the start of the next share
        // an angle, so the line between them is the tooth's radial flank. `Close` adds the last
        // flank, back to angle 0.
        for (int i = 0; i < teeth * 2; i++)
        {
            float a0 = i * MathF.PI / teeth, a1 = (i + 1) * MathF.PI / teeth;
            float r = i % 2 == 0 ? outer : inner;
            var q0 = new SKPoint(cx + MathF.Cos(a0) * r, cy + MathF.Sin(a0) * r);
            var q1 = new SKPoint(cx + MathF.Cos(a1) * r, cy + MathF.Sin(a1) * r);
            if (i == 0) p.MoveTo(q0); else p.LineTo(q0);
            p.LineTo(q1);
        }
        p.Close();
        Shape(c, p, color, 4, gloss: true);
        // The hole is dark paint, not a cut-out, so nothing behind the gear shows through.
        using var hole = Fill(Dark(color, 0.5f));
        c.DrawCircle(cx, cy, inner * 0.35f, hole);
    }

    private static void Island(SKCanvas c)
    {
        using (var rock = Polygon((6, 40), (194, 40), (160, 96), (110, 134), (70, 120), (34, 86))) Shape(c, rock, Earth, 5, gloss: true);
        // Reaches 8 px below the rock's top edge at y 40 and 4 px past it on both sides, hiding
        // the flat edge.
        using (var grass = RoundRect(2, 26, 196, 22, 10)) Shape(c, grass, Moss, 4);
    }

    private static void Block(SKCanvas c)
    {
        using (var b = RoundRect(3, 3, 94, 94, 10)) Shape(c, b, Hex("#c58b4a"), 4, gloss: true);
        // Repeats the body's colour value, so both literals must change together.
        using var line = Stroke(Alpha(Dark(Hex("#c58b4a"), 0.4f), 0.8f), 3);
        c.DrawLine(14, 14, 86, 86, line);
        c.DrawLine(86, 14, 14, 86, line);
    }

    private static void CartBody(SKCanvas c)
    {
        using (var bed = Polygon((8, 10), (222, 10), (204, 84), (26, 84))) Shape(c, bed, Cart, 5, gloss: true);
        using var rim = Fill(Dark(Cart, 0.3f));
        c.DrawRect(12, 10, 206, 10, rim);
        // The wheels span y 76 to 124 and overlap the bed, which ends at 84, so they must be drawn
        // after it to stand in front.
        Wheel(c, 60, 100, 24, Iron, 4);
        Wheel(c, 170, 100, 24, Iron, 4);
    }
}
