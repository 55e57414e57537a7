/*
 * Draws the HUD pieces used during play and a few level marks into one sheet. Build creates the
 * sheet and passes it to the private methods, which each add one group of sprites; the quest line
 * and the celebration burst are added by Build itself. Families of sprites come from loops or a
 * local function that put the variant into the sprite's name, so renaming a style or colour there
 * changes the names that callers must ask for. Pieces with a border are sliced and keep their
 * corners at other sizes.
 */
using Bladebound.ArtGen.Core;
using static Bladebound.ArtGen.Core.Ink;
using static Bladebound.ArtGen.Core.Shapes;

namespace Bladebound.ArtGen.Recipes;

/// <summary>
/// The level-play pieces of the HUD: the progress strip's node frames (normal, bonus, skin) and their
/// icons (yellow for the level being played, green for the others; a star for bonus and skin levels, a
/// dot for normal ones), the cut-scene board's OK buttons and timer bars in the two remote styles, the
/// hold-to-skip ring and arrow, the quest line, the burst behind the collect celebration, and the marks of
/// the camera demo level's objects (a save flag, a portal, the dragon egg).
/// </summary>
public static class PlayKit
{
    public const string Address = "art/play";

    private static readonly SKColor Yellow = Hex("#ffc531"), Green = Hex("#5cc94a"), Gold = Hex("#f2b632");

    public static SheetBuilder Build()
    {
        var s = new SheetBuilder(Address, 100f);
        ProgressStrip(s);
        CutsceneBoard(s);
        Skip(s);
        s.Add("quest-line", 128, 64, c =>
        {
            // Fill and outline use the same path. It is inset by 3 px, so the outer half of the 3
            // px stroke stays inside the canvas. The borders of 28 and 26 exceed the 21 px that
            // inset and corner radius take up.
            using var p = RoundRect(3, 3, 122, 58, 18);
            using var f = Fill(Alpha(Hex("#1d1630"), 0.8f));
            c.DrawPath(p, f);
            using var o = Stroke(Alpha(Yellow, 0.85f), 3);
            c.DrawPath(p, o);
        }, border: (28, 26, 28, 26));
        LevelMarks(s);
        s.Add("celebration-burst", 512, 512, c =>
        {
            // Blue rays around a soft glow.
            for (int i = 0; i < 16; i++)
            {
                // Rays stand 22.5 degrees apart, and 0.09 radians to each side makes each about 10
                // degrees wide, leaving a gap of about 12. Even rays are stronger than odd ones.
                float a = i * MathF.Tau / 16;
                using var ray = Polygon((256, 256), (256 + MathF.Cos(a - 0.09f) * 250, 256 + MathF.Sin(a - 0.09f) * 250),
                    (256 + MathF.Cos(a + 0.09f) * 250, 256 + MathF.Sin(a + 0.09f) * 250));
                using var rf = Fill(Alpha(Hex("#7fd0ff"), i % 2 == 0 ? 0.55f : 0.3f));
                c.DrawPath(ray, rf);
            }
            // Drawn after the rays so that it covers the centre, where their points meet.
            using var glow = Radial(new SKPoint(256, 256), 200, Alpha(Hex("#e6f6ff"), 0.95f), Alpha(Hex("#3f9cf0"), 0f));
            c.DrawCircle(256, 256, 200, glow);
        });
        return s;
    }

    /// <summary>What the camera demo level's stand-in objects look like: a save flag, a portal and the dragon egg.</summary>
    private static void LevelMarks(SheetBuilder s)
    {
        s.Add("save-flag", 96, 160, c =>
        {
            // The pole's right edge is x = 30, where the flag is attached. The foot comes last and
            // covers the pole's lower end.
            using var pole = RoundRect(20, 10, 10, 146, 5);
            Shape(c, pole, Hex("#d8e0ea"), 4);
            using var flag = Polygon((30, 16), (88, 36), (30, 62));
            Shape(c, flag, Hex("#3f9cf0"), 4, gloss: true);
            using var foot = RoundRect(8, 148, 34, 10, 4);
            Shape(c, foot, Hex("#6d7088"), 3);
        }, pivotY: 0f);
        s.Add("portal", 160, 224, c =>
        {
            using var rim = Ellipse(80, 112, 70, 104);
            Shape(c, rim, Hex("#a06cf0"), 5, gloss: true);
            // The gradient's radius of 96 is larger than the oval's 54 by 86, so the edge stays a
            // little lighter than the dark end colour. The rim remains visible as a band of 16 px
            // at the sides and 18 px at top and bottom.
            using var swirl = Radial(new SKPoint(80, 112), 96, Hex("#f0e6ff"), Hex("#5a2b7a"));
            c.DrawOval(80, 112, 54, 86, swirl);
        }, pivotY: 0f);
        s.Add("dragon-egg", 112, 136, c =>
        {
            using var egg = new SKPath();
            // Four curves that start and end at (56, 6). The control points mirror each other
            // about x = 56, as 100 and 12 do, so a change on one side needs its counterpart on the
            // other.
            egg.MoveTo(56, 6);
            egg.CubicTo(96, 6, 108, 80, 100, 100);
            egg.CubicTo(92, 124, 74, 132, 56, 132);
            egg.CubicTo(38, 132, 20, 124, 12, 100);
            egg.CubicTo(4, 80, 16, 6, 56, 6);
            egg.Close();
            Shape(c, egg, Hex("#6fdc4a"), 5, gloss: true);
            using var spots = Fill(Alpha(Hex("#2b6a4a"), 0.8f));
            foreach (var (x, y, r) in new[] { (40f, 50f, 9f), (70f, 38f, 7f), (74f, 84f, 11f), (36f, 96f, 7f) }) c.DrawCircle(x, y, r, spots);
        }, pivotY: 0f);
    }

    private static void ProgressStrip(SheetBuilder s)
    {
        // The kinds of node differ in shape and rim colour only; the dark disc and the inner ring
        // are the same, which lets the icons fit any of them.
        void Node(string name, SKColor rim, bool star) => s.Add(name, 96, 96, c =>
        {
            using var disc = star ? Star(48, 49, 44, 30, 8, -90) : Circle(48, 48, 40);
            Shape(c, disc, Hex("#2b2346"), 5, outlineColor: rim);
            using var inner = Stroke(Alpha(rim, 0.6f), 3);
            c.DrawCircle(48, 48, 28, inner);
        });
        Node("node-normal", Hex("#c9d2ff"), star: false);
        Node("node-bonus", Gold, star: true);
        Node("node-skin", Hex("#e070ff"), star: true);
        // Yields four names, from icon-yellow-normal to icon-green-special. The loop variables are
        // new in each round, so every callback keeps its own colour.
        foreach (var (colour, col) in new[] { ("yellow", Yellow), ("green", Green) })
        {
            s.Add($"icon-{colour}-normal", 64, 64, c => { using var d = Circle(32, 32, 22); Shape(c, d, col, 4, gloss: true); });
            s.Add($"icon-{colour}-special", 64, 64, c => { using var st = Star(32, 33, 28, 13); Shape(c, st, col, 4, gloss: true); });
        }
    }

    private static void CutsceneBoard(SheetBuilder s)
    {
        foreach (var (style, col) in new[] { ("green", Green), ("gold", Gold) })
        {
            s.Add($"cutscene-ok-{style}", 192, 96, c =>
            {
                // The dark base has the face's size but lies 10 px lower, so only a strip below
                // the face shows, like the side of a raised button. It has to be drawn first.
                using (var baseP = RoundRect(4, 14, 184, 78, 30)) Shape(c, baseP, Dark(col, 0.4f), 5);
                using var face = RoundRect(4, 4, 184, 78, 30);
                Shape(c, face, col, 5, gloss: true);
                // The comparison is with the style name from the loop above; if "gold" is renamed
                // there, the white rim is lost without an error.
                if (style == "gold")
                {
                    using var rim = Stroke(Alpha(SKColors.White, 0.8f), 3);
                    c.DrawRoundRect(14, 12, 164, 60, 22, 22, rim);
                }
            }, border: (48, 40, 48, 40));
            s.Add($"cutscene-bar-{style}", 256, 40, c =>
            {
                // The radius of 18 is half the height of 36, so the ends are half circles. With
                // the 2 px inset they take up 20 px, exactly the side border, and stay round when
                // the bar is stretched.
                using var p = RoundRect(2, 2, 252, 36, 18);
                Shape(c, p, col, 0, gloss: true);
                using var shine = Fill(Alpha(SKColors.White, 0.4f));
                c.DrawRoundRect(14, 7, 228, 8, 4, 4, shine);
            }, border: (20, 18, 20, 18));
        }
        s.Add("cutscene-ad", 72, 72, c =>
        {
            using var screen = RoundRect(6, 14, 60, 44, 10);
            Shape(c, screen, Hex("#ef5350"), 4);
            using var play = Polygon((28, 24), (48, 36), (28, 48));
            using var f = Fill(SKColors.White);
            c.DrawPath(play, f);
        });
    }

    private static void Skip(SheetBuilder s)
    {
        s.Add("skip-button", 160, 160, c =>
        {
            using var disc = Circle(80, 80, 70);
            using var f = Fill(Alpha(Hex("#1d1630"), 0.6f));
            c.DrawPath(disc, f);
            using var o = Stroke(Alpha(SKColors.White, 0.7f), 4);
            c.DrawPath(disc, o);
            // Both arrowheads go into one path and are filled once, over the translucent disc
            // drawn before them.
            using var arrows = new SKPath();
            arrows.AddPoly([new(50, 56), new(80, 80), new(50, 104)]);
            arrows.AddPoly([new(82, 56), new(112, 80), new(82, 104)]);
            using var a = Fill(Alpha(SKColors.White, 0.85f));
            c.DrawPath(arrows, a);
        });
        s.Add("skip-ring", 160, 160, c =>
        {
            using var ring = new SKPath();
            ring.AddCircle(80, 80, 76);
            // The inner circle runs against the outer one, so under the default winding fill the
            // two cancel and leave a hole. Run the same way, they would fill a solid disc. The
            // ring is 12 px wide and centred on radius 70, the edge of the skip button's disc.
            ring.AddCircle(80, 80, 64, SKPathDirection.CounterClockwise);
            Shape(c, ring, Yellow, 0);
        });
        s.Add("skip-arrow", 96, 96, c =>
        {
            using var arrows = new SKPath();
            // The first arrow's tip at x = 48 reaches 2 px past the second's back edge at 46, so
            // the pair touches and reads as one sign.
            arrows.AddPoly([new(14, 22), new(48, 48), new(14, 74)]);
            arrows.AddPoly([new(46, 22), new(80, 48), new(46, 74)]);
            Shape(c, arrows, Yellow, 5, gloss: true);
        });
    }
}
