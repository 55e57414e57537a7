/*
 * Paints the sprites of the level's mechanisms in vector code and gathers them in one
 * SheetBuilder. Build makes the builder, hands it to Switches, Plates, Doors and Home in turn,
 * then adds the orb, its ring and the plank itself and returns it. Each Add pairs a name and a
 * pixel size with a callback that draws on a canvas whose y grows downward. Pivots are fractions
 * of that canvas with Y counted from the bottom, so pivotY 0 is the bottom edge. Within a callback
 * later calls paint over earlier ones, so statement order is layer order.
 */
using Bladebound.ArtGen.Core;
using static Bladebound.ArtGen.Core.Ink;
using static Bladebound.ArtGen.Core.Shapes;

namespace Bladebound.ArtGen.Recipes;

/// <summary>
/// The level's mechanisms (art/objects/triggers): the struck switch's post and lever, the hinge lever's
/// block and arm, the pressure plate and the sequence button (frame and cap), the key's lock halves, the
/// sliding door's posts and leaf, the breakable door and its splinters, the goal house (body, door,
/// wheel, flag), the dash orb and its ring, and a one-way plank.
/// </summary>
public static class TriggerArt
{
    /// <summary>
    /// A public const is compiled into the code that refers to it, so such code must be rebuilt
    /// when this text changes.
    /// </summary>
    public const string Address = "art/objects/triggers";

    /// <summary>
    /// One palette for the whole sheet: changing a tone here recolours each mechanism that uses it.
    /// The dark tones mostly draw seams, grain and braces over their lighter partners.
    /// </summary>
    private static readonly SKColor Stone = Hex("#8e93a8"), StoneDark = Hex("#5d6278"), Wood = Hex("#a0703e"), WoodDark = Hex("#6e4726"),
        Iron = Hex("#6b7488"), Gold = Hex("#ffc531"), Red = Hex("#e0483e"), Teal = Hex("#3fd0c8");

    public static SheetBuilder Build()
    {
        var s = new SheetBuilder(Address, 100f);
        Switches(s);
        Plates(s);
        Doors(s);
        Home(s);
        s.Add("orb", 96, 96, c =>
        {
            // The gradient runs to radius 46 but the circle stops at 44, so a trace of teal
            // remains at the rim. Compare the switch glow, where both radii are 30 and the edge
            // fades to nothing.
            using var glow = Radial(new SKPoint(48, 48), 46, Alpha(Hex("#e8fbff"), 0.95f), Alpha(Teal, 0.1f));
            c.DrawCircle(48, 48, 44, glow);
            using var core = Circle(48, 48, 24);
            Shape(c, core, Teal, 4, gloss: true);
            using var bolt = Bolt(38, 30, 20, 36);
            using var f = Fill(SKColors.White);
            c.DrawPath(bolt, f);
        });
        s.Add("orb-ring", 128, 128, c =>
        {
            using var ring = Stroke(Alpha(Teal, 0.8f), 5);
            c.DrawCircle(64, 64, 58, ring);
            using var dots = Fill(Alpha(SKColors.White, 0.9f));
            // Six dots 60 degrees apart: i = 0 lands at (122, 64) and i = 1 near (93, 114). With
            // radius 5 on a 58 circle they reach 63 from the centre, one pixel inside the 128
            // canvas.
            for (int i = 0; i < 6; i++) { float a = i * MathF.Tau / 6; c.DrawCircle(64 + MathF.Cos(a) * 58, 64 + MathF.Sin(a) * 58, 5, dots); }
        });
        s.Add("plank", 300, 40, c =>
        {
            // The board fills y 4 to 26 and the pivot is the top edge of the canvas, so the
            // walking surface lies 4 pixels below it. Moving the board within the canvas shifts
            // that offset.
            using var board = RoundRect(3, 4, 294, 22, 6);
            Shape(c, board, Wood, 4, gloss: true);
            using var grain = Stroke(Alpha(WoodDark, 0.6f), 2);
            foreach (float x in new[] { 60f, 150f, 240f }) c.DrawLine(x, 8, x, 22, grain);
            using var prop = Fill(WoodDark);
            // The props start at y 26, where the board ends, and mirror each other: 30 pixels from
            // the left edge, and 300 - 270 = 30 from the right.
            c.DrawRect(30, 26, 10, 12, prop);
            c.DrawRect(260, 26, 10, 12, prop);
        }, pivotY: 1f);
        return s;
    }

    private static void Switches(SheetBuilder s)
    {
        s.Add("switch-post", 96, 72, c =>
        {
            using var post = RoundRect(10, 18, 76, 50, 10);
            Shape(c, post, Stone, 5, gloss: true);
            using var gem = Circle(48, 40, 11);
            Shape(c, gem, Gold, 3, gloss: true);
        }, pivotY: 0f);
        s.Add("switch-gem-glow", 64, 64, c =>
        {
            using var glow = Radial(new SKPoint(32, 32), 30, Alpha(Hex("#fff3b0"), 0.9f), Alpha(Gold, 0f));
            c.DrawCircle(32, 32, 30, glow);
        });
        s.Add("switch-lever", 40, 120, c =>
        {
            // The stick starts at y 30 and the knob reaches down to 22 + 16 = 38, so drawing the
            // knob second hides the joint. The bottom pivot sits 4 pixels under the stick's foot,
            // which makes the foot the end that stays put when the sprite is turned about it.
            using var stick = RoundRect(15, 30, 10, 86, 5);
            Shape(c, stick, Iron, 3);
            using var knob = Circle(20, 22, 16);
            Shape(c, knob, Red, 4, gloss: true);
        }, pivotY: 0f);
        s.Add("lever-block", 120, 64, c =>
        {
            using var block = RoundRect(6, 10, 108, 50, 8);
            Shape(c, block, StoneDark, 5, gloss: true);
        }, pivotY: 0f);
        s.Add("lever-arm", 48, 180, c =>
        {
            using var arm = RoundRect(17, 30, 14, 146, 6);
            Shape(c, arm, Wood, 4, gloss: true);
            using var grip = RoundRect(8, 6, 32, 34, 10);
            Shape(c, grip, Teal, 4, gloss: true);
        }, pivotY: 0f);
    }

    private static void Plates(SheetBuilder s)
    {
        s.Add("plate-frame", 180, 40, c =>
        {
            using var frame = RoundRect(4, 10, 172, 28, 8);
            Shape(c, frame, StoneDark, 4);
        }, pivotY: 0f);
        s.Add("plate-top", 140, 30, c =>
        {
            // The cap is 132 wide against the frame's 172, which leaves 20 pixels on each side
            // when the two are centred on each other.
            using var top = RoundRect(4, 4, 132, 22, 8);
            Shape(c, top, Red, 4, gloss: true);
        }, pivotY: 0f);
        s.Add("button-ring", 120, 48, c =>
        {
            using var ring = Ellipse(60, 30, 54, 16);
            Shape(c, ring, Iron, 4);
        }, pivotY: 0f);
        s.Add("button-cap", 88, 56, c =>
        {
            using var cap = new SKPath();
            // The vertical radii add up to 44 on a rectangle 42 high, so Skia scales both radii by
            // 42/44, to about 28.6 and 21. The sides become full curves with a flat stretch of
            // about 19 pixels on top.
            cap.AddRoundRect(new SKRoundRect(new SKRect(6, 10, 82, 52), 30, 22));
            Shape(c, cap, SKColors.White, 4, gloss: true);
        }, pivotY: 0f);
    }

    private static void Doors(SheetBuilder s)
    {
        s.Add("door-post", 40, 440, c =>
        {
            using var post = RoundRect(4, 4, 32, 432, 6);
            Shape(c, post, Stone, 4, gloss: true);
            using var line = Stroke(Alpha(StoneDark, 0.7f), 3);
            // Seven seams, at y 60 to 420; the bound of 430 keeps them clear of the post's rounded
            // foot.
            for (int y = 60; y < 430; y += 60) c.DrawLine(8, y, 32, y, line);
        }, pivotY: 0f);
        s.Add("door-leaf", 100, 400, c =>
        {
            using var leaf = RoundRect(4, 4, 92, 392, 6);
            Shape(c, leaf, Iron, 5, gloss: true);
            using var bar = Stroke(StoneDark, 6);
            foreach (float x in new[] { 30f, 50f, 70f }) c.DrawLine(x, 12, x, 388, bar);
            // The bands come after the three bars so that they cross over them.
            using var band = Fill(Dark(Iron, 0.3f));
            c.DrawRect(8, 80, 84, 14, band);
            c.DrawRect(8, 300, 84, 14, band);
        });
        s.Add("lock-half", 100, 250, c =>
        {
            using var half = RoundRect(6, 4, 88, 242, 8);
            Shape(c, half, Hex("#b9864a"), 5, gloss: true);
            using var rim = Stroke(Gold, 5);
            c.DrawRoundRect(14, 12, 72, 226, 6, 6, rim);
            // The key outline is shared with the empty key slot of the interface kit, so a change
            // to IconArt.KeyPath alters both.
            using var hole = IconArt.KeyPath(50, 230, 20);
            using var f = Fill(Alpha(Gold, 0.9f));
            c.DrawPath(hole, f);
        }, pivotY: 0f);
        s.Add("crate-door", 110, 300, c =>
        {
            using var door = RoundRect(5, 5, 100, 290, 8);
            Shape(c, door, Wood, 5, gloss: true);
            using var plank = Stroke(Alpha(WoodDark, 0.8f), 3);
            foreach (float x in new[] { 37f, 72f }) c.DrawLine(x, 10, x, 290, plank);
            // Two parallel braces, the second 130 pixels below the first. They are drawn over the
            // plank seams, and the nails over both.
            using var cross = Stroke(WoodDark, 9);
            c.DrawLine(14, 30, 96, 140, cross);
            c.DrawLine(14, 160, 96, 270, cross);
            using var nails = Fill(Iron);
            foreach (var (x, y) in new[] { (20f, 20f), (90f, 20f), (20f, 280f), (90f, 280f) }) c.DrawCircle(x, y, 5, nails);
        }, pivotY: 0f);
        s.Add("splinter", 60, 24, c =>
        {
            using var p = Polygon((2, 12), (14, 4), (58, 8), (50, 20), (10, 22));
            Shape(c, p, Wood, 3);
        });
    }

    private static void Home(SheetBuilder s)
    {
        s.Add("home-body", 300, 260, c =>
        {
            using var wall = RoundRect(20, 90, 260, 166, 10);
            Shape(c, wall, Hex("#f2e3c0"), 5, gloss: true);
            // The roof comes after the wall and covers its top 10 pixels, y 90 to 100.
            using var roof = Polygon((0, 100), (150, 4), (300, 100));
            Shape(c, roof, Hex("#d0503c"), 5, gloss: true);
            // The doorway: dark inside, so the door swinging open shows the way in.
            using var frame = RoundRect(110, 140, 80, 116, 30);
            Shape(c, frame, Hex("#2a1c24"), 4, outlineColor: WoodDark);
            using var window = RoundRect(40, 130, 46, 46, 8);
            Shape(c, window, Hex("#8fd3ff"), 4, gloss: true);
            using var window2 = RoundRect(214, 130, 46, 46, 8);
            Shape(c, window2, Hex("#8fd3ff"), 4, gloss: true);
        }, pivotY: 0f);
        s.Add("home-door", 72, 108, c =>
        {
            // The leaf is 64 by 100 against the doorway's 80 by 116. Its pivot is the bottom left
            // corner of the canvas, so turning or narrowing it about the pivot keeps the left side
            // in place like a hinge.
            using var door = RoundRect(4, 4, 64, 100, 26);
            Shape(c, door, Wood, 4, gloss: true);
            using var knob = Fill(Gold);
            c.DrawCircle(54, 60, 6, knob);
        }, pivotX: 0f, pivotY: 0f);
        s.Add("home-wheel", 120, 120, c =>
        {
            using var rim = Stroke(WoodDark, 10);
            c.DrawCircle(60, 60, 50, rim);
            using var spoke = Stroke(Wood, 7);
            for (int i = 0; i < 4; i++) { float a = i * MathF.PI / 4; c.DrawLine(60 - MathF.Cos(a) * 48, 60 - MathF.Sin(a) * 48, 60 + MathF.Cos(a) * 48, 60 + MathF.Sin(a) * 48, spoke); }
            using var hub = Circle(60, 60, 12);
            Shape(c, hub, Gold, 3);
        });
        s.Add("home-flag", 80, 120, c =>
        {
            // The pole spans x 6 to 14 and the pivot lies at 0.12 * 80 = 9.6, inside the pole; the
            // flag starts at 14, on its right edge. Moving the pole means changing pivotX as well.
            using var pole = RoundRect(6, 4, 8, 112, 4);
            Shape(c, pole, Iron, 3);
            using var flag = Polygon((14, 8), (76, 26), (14, 46));
            Shape(c, flag, Hex("#5cc94a"), 4, gloss: true);
        }, pivotX: 0.12f, pivotY: 0f);
    }
}
