/*
 * Paints the interface's sprites in vector code and collects them in one SheetBuilder, which Build
 * creates, passes through the group methods and returns. Stretchable pieces carry a border whose
 * four margins mark the parts that 9-slicing leaves unstretched, so rounded corners and ornaments
 * have to stay inside them. Button, RoundButton, Glyph and the local functions Pill and PadButton
 * hold the drawing that sprites share, so an edit there changes a whole family. Paired states such
 * as on and off or empty and full use the same canvas size, so one can replace the other without a
 * shift.
 */
using Bladebound.ArtGen.Core;
using static Bladebound.ArtGen.Core.Ink;
using static Bladebound.ArtGen.Core.Shapes;

namespace Bladebound.ArtGen.Recipes;

/// <summary>
/// The interface kit: 9-slice panels, frames and buttons, round buttons, toggles, bars, counters,
/// stars and keys, the control pad, the tutorial hand, curtain pieces, the toast and the spinner.
/// </summary>
public static class UiKit
{
    /// <summary>
    /// Each entry yields three sprites through Buttons: "green" gives button-green,
    /// button-green-pressed and button-green-disabled. The name becomes part of the sprite name, so
    /// renaming an entry renames all three.
    /// </summary>
    public static readonly (string Name, string Hex)[] ButtonColours =
        [("green", "#5cc94a"), ("blue", "#3f9cf0"), ("red", "#ef5350"), ("yellow", "#ffc531"), ("purple", "#a06cf0"), ("grey", "#9aa3ad")];

    private static readonly SKColor Cream = Hex("#fff4dc"), Frame = Hex("#5b6fd6"), Gold = Hex("#ffc531");

    public static SheetBuilder Build()
    {
        var s = new SheetBuilder("art/ui", 100f);
        Panels(s);
        foreach (var (name, hex) in ButtonColours) Buttons(s, name, Hex(hex));
        RoundButtons(s);
        Toggles(s);
        Bars(s);
        Counters(s);
        Pad(s);
        Misc(s);
        return s;
    }

    private static void Panels(SheetBuilder s)
    {
        s.Add("panel", 128, 128, c =>
        {
            // The body ends at y 120 and leaves 8 pixels below against 4 above, which gives the
            // shadow room. Its corners end 4 + 26 = 30 pixels in, inside the border of 40, so
            // stretching does not distort them.
            using var p = RoundRect(4, 4, 120, 116, 26);
            Ink.Shadow(c, p, 4);
            Shape(c, p, Cream, 6);
            using var inner = Stroke(Alpha(SKColors.White, 0.8f), 3);
            c.DrawRoundRect(12, 12, 104, 98, 18, 18, inner);
        }, border: (40, 40, 40, 40));
        s.Add("panel-dark", 128, 128, c =>
        {
            using var p = RoundRect(4, 4, 120, 120, 26);
            // The gradient takes its span from the path's bounds, so it follows the panel if the
            // rectangle changes.
            using var f = Vertical(p.Bounds, Alpha(Hex("#3a2f5a"), 0.92f), Alpha(Hex("#241c3d"), 0.92f));
            c.DrawPath(p, f);
            using var o = Stroke(Alpha(Hex("#120b22"), 0.9f), 5);
            c.DrawPath(p, o);
        }, border: (40, 40, 40, 40));
        s.Add("popup-frame", 192, 192, c =>
        {
            using var outer = RoundRect(4, 4, 184, 180, 36);
            Ink.Shadow(c, outer, 6);
            Shape(c, outer, Frame, 6, gloss: true);
            // The cream sheet leaves 14 pixels of frame at the sides, 18 above and 12 below. Its
            // corners end at 18 + 24 = 42 from the left, still inside the border of 64.
            using var inner = RoundRect(18, 22, 156, 150, 24);
            Shape(c, inner, Cream, 4, outlineColor: Dark(Frame, 0.45f));
            using var rivet = Fill(Light(Frame, 0.5f));
            // The rivets sit 8 pixels in from the edges of the outer frame and wholly within the
            // corner slices, so they stay round when the popup is resized.
            foreach (var (x, y) in new[] { (12f, 12f), (180f, 12f), (12f, 176f), (180f, 176f) }) c.DrawCircle(x, y, 4, rivet);
        }, border: (64, 64, 64, 64));
        s.Add("popup-title", 320, 96, c =>
        {
            // Both tails share one path and are drawn first; the ribbon, from x 30 to 290, then
            // covers their inner ends. The right tail mirrors the left one (320 - 52 = 268), and
            // both lie inside the side borders of 80, so the notches keep their shape.
            using var tails = new SKPath();
            tails.AddPoly([new(4, 34), new(52, 34), new(52, 86), new(4, 86), new(22, 60)]);
            tails.AddPoly([new(316, 34), new(268, 34), new(268, 86), new(316, 86), new(298, 60)]);
            Shape(c, tails, Dark(Hex("#ef5350"), 0.2f), 5);
            using var ribbon = RoundRect(30, 14, 260, 62, 14);
            Shape(c, ribbon, Hex("#ef5350"), 6, gloss: true);
        }, border: (80, 20, 80, 20));
        s.Add("toast-frame", 256, 72, c =>
        {
            // A radius of 33 is half the height of 66, which makes the ends half circles. The side
            // border of 36 is the 3 pixel margin plus that radius, so a whole cap stays
            // unstretched.
            using var p = RoundRect(3, 3, 250, 66, 33);
            using var f = Fill(Alpha(Hex("#1d1630"), 0.85f));
            c.DrawPath(p, f);
            using var o = Stroke(Alpha(SKColors.White, 0.5f), 3);
            c.DrawPath(p, o);
        }, border: (36, 34, 36, 34));
    }

    /// <summary>
    /// The disabled look is the button's colour mixed with grey, drawn in the raised pose.
    /// </summary>
    private static void Buttons(SheetBuilder s, string name, SKColor col)
    {
        var grey = Hex("#b5b5b5");
        Button(s, $"button-{name}", col, pressed: false);
        Button(s, $"button-{name}-pressed", col, pressed: true);
        Button(s, $"button-{name}-disabled", Mix(col, grey, 0.8f), pressed: false);
    }

    private static void Button(SheetBuilder s, string name, SKColor col, bool pressed)
    {
        s.Add(name, 160, 96, c =>
        {
            // Raised, the face spans y 4 to 82 and the darker base shows below it to 92. Pressed,
            // lip is 0 and top is 14, so the face spans 14 to 92 and hides the base. The face is
            // 78 high and the lower edge is 92 in both states, so swapping sprites reads as a 10
            // pixel push.
            float lip = pressed ? 0 : 10, top = pressed ? 14 : 4;
            using (var baseP = RoundRect(4, top + 6, 152, 96 - top - 10, 26)) Shape(c, baseP, Dark(col, 0.35f), 5);
            using var face = RoundRect(4, top, 152, 96 - top - 4 - lip, 26);
            Shape(c, face, col, 5, gloss: true);
        }, border: (44, 40, 44, 40));
    }

    /// <summary>
    /// Draws on a 112 unit grid and scales the canvas to the requested size, so a glyph callback
    /// uses grid coordinates whatever the size: at 56, k is 0.5. The face is centred on (56, 54),
    /// which is the point for glyphs to centre on, while the base sits 6 units lower.
    /// </summary>
    private static void RoundButton(SheetBuilder s, string name, SKColor col, Action<SKCanvas> glyph, int size = 112)
    {
        s.Add(name, size, size, c =>
        {
            float k = size / 112f;
            c.Scale(k);
            using (var baseP = Circle(56, 60, 50)) Shape(c, baseP, Dark(col, 0.35f), 5);
            using (var face = Circle(56, 54, 50)) Shape(c, face, col, 5, gloss: true);
            glyph(c);
        });
    }

    /// <summary>
    /// The outline goes first because the fill then covers the inner half of the 7 wide stroke and
    /// leaves 3.5 outside the shape. The path stays the caller's to dispose.
    /// </summary>
    private static void Glyph(SKCanvas c, SKPath p)
    {
        using var o = Stroke(Outline, 7);
        c.DrawPath(p, o);
        using var f = Fill(SKColors.White);
        c.DrawPath(p, f);
    }

    private static void RoundButtons(SheetBuilder s)
    {
        RoundButton(s, "button-close", Hex("#ef5350"), c =>
        {
            using var x = new SKPath();
            x.AddRoundRect(new SKRect(26, 48, 86, 62), 7, 7);
            // Each arm of the cross is a copy of the flat bar, since Transform changes the path it
            // is called on. Both turn about (56, 55), the bar's own centre, and the union joins
            // them into one outline.
            using var m = new SKPath(x);
            m.Transform(SKMatrix.CreateRotationDegrees(45, 56, 55));
            using var m2 = new SKPath(x);
            m2.Transform(SKMatrix.CreateRotationDegrees(-45, 56, 55));
            using var both = m.Op(m2, SKPathOp.Union)!;
            Glyph(c, both);
        });
        RoundButton(s, "button-back", Hex("#3f9cf0"), c =>
        {
            using var a = Polygon((26, 54), (54, 28), (54, 44), (84, 44), (84, 64), (54, 64), (54, 80));
            Glyph(c, a);
        });
        RoundButton(s, "button-pause", Hex("#ffc531"), c =>
        {
            using var bars = new SKPath();
            // The bars are 8 apart and the glyph outline takes 3.5 from each side, so about 1
            // pixel separates the outlines. Widening the bars would close it.
            bars.AddRoundRect(new SKRect(38, 32, 52, 76), 5, 5);
            bars.AddRoundRect(new SKRect(60, 32, 74, 76), 5, 5);
            Glyph(c, bars);
        });
        // The triangle's corners average to about (55, 54), so its weight is centred on the face
        // although its box leans right.
        RoundButton(s, "button-play", Hex("#5cc94a"), c => { using var t = Polygon((42, 30), (82, 54), (42, 78)); Glyph(c, t); });
        RoundButton(s, "button-settings", Hex("#9aa3ad"), c =>
        {
            using var gear = Star(56, 54, 30, 22, 8, 0);
            using var hole = Circle(56, 54, 10);
            // The hole is cut out of the path rather than painted on, so the button's own colour
            // shows through and the hole gets an outline too.
            using var g = gear.Op(hole, SKPathOp.Difference)!;
            Glyph(c, g);
        });
    }

    private static void Toggles(SheetBuilder s)
    {
        foreach (var on in new[] { true, false })
            s.Add(on ? "toggle-on" : "toggle-off", 128, 64, c =>
            {
                // C# gives each pass of the foreach its own variable, so each callback keeps the
                // state it was made with. The knob centres, 34 and 94, mirror about 64 and leave 8
                // pixels to the end of the track.
                using var track = RoundRect(4, 6, 120, 52, 26);
                Shape(c, track, on ? Hex("#5cc94a") : Hex("#8a8f98"), 5);
                using var knob = Circle(on ? 94 : 34, 32, 22);
                Shape(c, knob, SKColors.White, 5, gloss: true, outlineColor: Outline);
            });
    }

    private static void Bars(SheetBuilder s)
    {
        s.Add("bar-frame", 256, 48, c =>
        {
            using var p = RoundRect(3, 3, 250, 42, 21);
            using var f = Fill(Hex("#2b1d33"));
            c.DrawPath(p, f);
            using var o = Stroke(Hex("#fff4dc"), 4);
            // The stroke is 4 wide on a rectangle inset by 2, so its outer edge meets the edge of
            // the dark fill; the radius drops from 21 to 19 to stay parallel. Change the inset,
            // width and radius together.
            c.DrawRoundRect(5, 5, 246, 38, 19, 19, o);
        }, border: (24, 22, 24, 22));
        s.Add("bar-frame-boss", 384, 64, c =>
        {
            // The horns are drawn before the bar so that it covers their roots. They span x 4 to
            // 30 and 354 to 380, within the side borders of 40, so a longer bar does not widen
            // them.
            using var horns = new SKPath();
            horns.AddPoly([new(30, 20), new(4, 2), new(14, 34)]);
            horns.AddPoly([new(354, 20), new(380, 2), new(370, 34)]);
            Shape(c, horns, Hex("#e8dcc8"), 4);
            using var p = RoundRect(8, 12, 368, 44, 22);
            using var f = Fill(Hex("#2b1d33"));
            c.DrawPath(p, f);
            using var o = Stroke(Hex("#b8323a"), 5);
            c.DrawPath(p, o);
        }, border: (40, 24, 40, 24));
        foreach (var (name, hex) in new[] { ("green", "#6fdc4a"), ("red", "#ef4040"), ("yellow", "#ffc531"), ("blue", "#3fb4f0") })
            s.Add($"bar-fill-{name}", 240, 32, c =>
            {
                var col = Hex(hex);
                // The fill is 240 by 32 against the 256 by 48 of bar-frame, which leaves 8 pixels
                // all round when centred. The border of 16 is the 2 pixel margin plus the cap
                // radius of 14.
                using var p = RoundRect(2, 2, 236, 28, 14);
                Shape(c, p, col, 0, gloss: true);
                using var shine = Fill(Alpha(SKColors.White, 0.35f));
                c.DrawRoundRect(12, 6, 216, 7, 4, 4, shine);
            }, border: (16, 14, 16, 14));
        s.Add("radial-frame", 160, 160, c =>
        {
            using var ring = new SKPath();
            ring.AddCircle(80, 80, 74);
            // The inner circle runs the opposite way because the default winding fill then leaves
            // it open; with equal directions the ring would be a full disc.
            ring.AddCircle(80, 80, 58, SKPathDirection.CounterClockwise);
            Shape(c, ring, Hex("#5b6fd6"), 5, gloss: true);
            using var slot = Fill(Alpha(Hex("#1d1630"), 0.6f));
            c.DrawCircle(80, 80, 56, slot);
        });
        s.Add("radial-fill", 160, 160, c =>
        {
            // The band covers radii 61 to 71 and so fits inside the 58 to 74 of radial-frame with
            // 3 pixels to spare on each side. Both use the same canvas and centre, and must keep
            // doing so to line up.
            using var ring = new SKPath();
            ring.AddCircle(80, 80, 71);
            ring.AddCircle(80, 80, 61, SKPathDirection.CounterClockwise);
            Shape(c, ring, Hex("#6ef0ff"), 0);
        });
        s.Add("loading-spinner", 128, 128, c =>
        {
            for (int i = 0; i < 10; i++)
            {
                // Subtracting a quarter turn puts dot 0 at the top, and the rest follow clockwise
                // because y grows downward. From dot 0 to dot 9 the radius grows from 6 to 12.3
                // and the white from 0.2 to 0.92 opacity, so the strongest dot ends up beside the
                // faintest.
                float a = i * MathF.Tau / 10 - MathF.PI / 2;
                using var dot = Circle(64 + MathF.Cos(a) * 46, 64 + MathF.Sin(a) * 46, 6 + i * 0.7f);
                using var f = Fill(Alpha(SKColors.White, 0.2f + i * 0.08f));
                c.DrawPath(dot, f);
                using var o = Stroke(Alpha(Outline, 0.3f + i * 0.06f), 3);
                c.DrawPath(dot, o);
            }
        });
    }

    private static void Counters(SheetBuilder s)
    {
        // The backing shared by the coin and heart counters. It starts at x 30 so that the icon,
        // centred at 34, hangs over its left end; the left border of 72 keeps the icon
        // unstretched, and the right one of 28 is the 4 pixel margin plus the cap radius of 24.
        void Pill(SKCanvas c)
        {
            using var p = RoundRect(30, 12, 222, 48, 24);
            using var f = Fill(Alpha(Hex("#1d1630"), 0.75f));
            c.DrawPath(p, f);
            using var o = Stroke(Alpha(SKColors.White, 0.55f), 3);
            c.DrawPath(p, o);
        }
        s.Add("coin-bar", 256, 72, c => { Pill(c); IconArt.Coin(c, 34, 36, 30); }, border: (72, 30, 28, 30));
        s.Add("heart-counter", 256, 72, c => { Pill(c); IconArt.Heart(c, 34, 36, 30); }, border: (72, 30, 28, 30));
        s.Add("star-slot-empty", 96, 96, c =>
        {
            // Centre and size match the call for star-slot-full, so a filled star lands on its
            // empty slot. The key slots below follow the same rule with (36, 36, 30).
            using var st = Star(48, 50, 42, 20);
            using var f = Fill(Alpha(Hex("#1d1630"), 0.55f));
            c.DrawPath(st, f);
            using var o = Stroke(Alpha(SKColors.White, 0.6f), 4);
            c.DrawPath(st, o);
        });
        s.Add("star-slot-full", 96, 96, c => IconArt.Star(c, 48, 50, 42));
        s.Add("key-slot-empty", 72, 72, c =>
        {
            using var kp = IconArt.KeyPath(36, 36, 30);
            using var f = Fill(Alpha(Hex("#1d1630"), 0.55f));
            c.DrawPath(kp, f);
            using var o = Stroke(Alpha(SKColors.White, 0.6f), 3);
            c.DrawPath(kp, o);
        });
        s.Add("key-slot-full", 72, 72, c => IconArt.Key(c, 36, 36, 30));
    }

    private static void Pad(SheetBuilder s)
    {
        // Draws a see-through disc, then the glyph on top in the same 160 pixel space with no
        // scaling. The gradient is centred 10 pixels above the middle of the disc, which puts the
        // lighter spot high.
        void PadButton(string name, Action<SKCanvas> glyph, SKColor tint) => s.Add(name, 160, 160, c =>
        {
            using var disc = Circle(80, 80, 72);
            using var f = Radial(new SKPoint(80, 70), 80, Alpha(Light(tint, 0.3f), 0.55f), Alpha(tint, 0.4f));
            c.DrawPath(disc, f);
            using var o = Stroke(Alpha(SKColors.White, 0.75f), 5);
            c.DrawPath(disc, o);
            glyph(c);
        });
        var pad = Hex("#2b3a66");
        PadButton("pad-left", c => { using var a = Polygon((46, 80), (96, 44), (96, 116)); Glyph(c, a); }, pad);
        // Mirrors pad-left about x 80: 160 - 46 = 114 and 160 - 96 = 64.
        PadButton("pad-right", c => { using var a = Polygon((114, 80), (64, 44), (64, 116)); Glyph(c, a); }, pad);
        PadButton("pad-jump", c => { using var a = Polygon((80, 40), (120, 84), (96, 84), (96, 118), (64, 118), (64, 84), (40, 84)); Glyph(c, a); }, Hex("#2b6a4a"));
        PadButton("pad-fight", c => IconArt.SwordGlyph(c, 80, 80, 1.0f), Hex("#7a2b3a"));
        PadButton("pad-dash", c =>
        {
            // Two arrowheads in one path; the smaller one ends at x 70, short of the larger one's
            // notch at 78, so they stay separate.
            using var a = new SKPath();
            a.AddPoly([new(70, 50), new(112, 80), new(70, 110), new(78, 80)]);
            a.AddPoly([new(42, 56), new(70, 80), new(42, 104), new(50, 80)]);
            Glyph(c, a);
        }, Hex("#5a2b7a"));
    }

    private static void Misc(SheetBuilder s)
    {
        // Pivot at the fingertip so the hand can be placed on the thing it points at.
        s.Add("tutorial-hand", 128, 160, c =>
        {
            // The outline starts at the fingertip, runs down the right of the pointing finger,
            // over the folded fingers to the wrist, and back up by the thumb. The pivot is the
            // canvas point (55, 14), just under the tip; its Y is subtracted from 1 because pivots
            // count from the bottom. If the tip moves, both fractions have to move with it.
            using var hand = new SKPath();
            hand.MoveTo(52, 12);
            hand.CubicTo(64, 8, 70, 16, 70, 24);
            hand.LineTo(70, 70);
            hand.CubicTo(80, 62, 92, 66, 92, 76);
            hand.CubicTo(102, 70, 112, 76, 110, 88);
            hand.CubicTo(120, 86, 124, 96, 122, 104);
            hand.LineTo(118, 128);
            hand.CubicTo(114, 146, 100, 154, 84, 154);
            hand.LineTo(62, 154);
            hand.CubicTo(48, 154, 40, 146, 34, 134);
            hand.LineTo(14, 96);
            hand.CubicTo(10, 86, 22, 78, 32, 88);
            hand.LineTo(40, 98);
            hand.LineTo(40, 24);
            hand.CubicTo(40, 16, 44, 12, 52, 12);
            hand.Close();
            Shape(c, hand, Hex("#ffe0c2"), 6, gloss: true, outlineColor: Outline);
            // Drawn last so that it covers the end of the wrist, which stops at y 154.
            using var cuff = RoundRect(50, 140, 60, 18, 6);
            Shape(c, cuff, Hex("#3f9cf0"), 5);
        }, pivotX: 55 / 128f, pivotY: 1 - 14 / 160f);
        s.Add("curtain-bar", 64, 64, c =>
        {
            using var f = Vertical(new SKRect(0, 0, 64, 64), Hex("#2a1f47"), Hex("#15102a"));
            c.DrawRect(0, 0, 64, 64, f);
        }, border: (8, 8, 8, 8), extrude: true);
        // The V that closes over the screen between views: a white chevron used as a mask shape.
        s.Add("curtain-v-mask", 512, 512, c =>
        {
            // White covers everything except a triangle cut from the top edge down to y 300; at x
            // 128, for example, it starts at y 150. Below 300 it is solid across the full width.
            using var v = Polygon((0, 0), (256, 300), (512, 0), (512, 512), (0, 512));
            using var f = Fill(SKColors.White);
            c.DrawPath(v, f);
        }, pivotX: 0.5f, pivotY: 0f);
        s.Add("vignette", 256, 256, c =>
        {
            // The distance from centre to corner is about 181, so a radius of 182 brings the
            // corners almost to the full 0.7 darkness, while the middles of the edges, 128 away,
            // stay lighter.
            using var f = Radial(new SKPoint(128, 128), 182, Alpha(SKColors.Black, 0), Alpha(SKColors.Black, 0.7f));
            c.DrawRect(0, 0, 256, 256, f);
        }, extrude: true);
        // Clear sets each pixel, so the square has no softened edge; the border leaves 8 pixels in
        // the middle to stretch.
        s.Add("white", 16, 16, c => c.Clear(SKColors.White), border: (4, 4, 4, 4), extrude: true);
    }
}
