/*
 * Paints the body parts of the later ground monsters as separate pictures, so that a rig can move
 * each part on a bone of its own. Each creature method receives the SheetBuilder that Build makes
 * and adds its pictures under names such as golem-arm, by which the rigs ask for them. At 100 px a
 * unit the 160 by 200 px golem-body matches the 1.6 by 2.0 region in its rig, so the two sizes
 * belong together. Within a picture y grows downwards and later shapes cover earlier ones.
 */
using SkiaSharp;
using Bladebound.ArtGen.Core;
using static Bladebound.ArtGen.Core.Ink;
using static Bladebound.ArtGen.Core.Shapes;

namespace Bladebound.ArtGen.Recipes;

/// <summary>
/// The later ground kinds: the flame golem (a hulking charcoal stone man with glowing lava seams), the
/// flame goby (a squat orange fish-frog with a fiery crest) and its ember, the kagoru (a tan kangaroo-like
/// hopper, red when enraged, with its young in a pouch) and its young with a little fist, and the
/// stonewarden mole (a grey-blue armoured mole with big digging claws) with its spray of earth.
/// </summary>
public static partial class GroundMonsterArt
{
    /// <summary>
    /// C# does not fix the order in which static fields of a partial class are initialised across
    /// its files, so these colours come from Hex alone and read no colour declared in the other
    /// file.
    /// </summary>
    private static readonly SKColor Charcoal = Hex("#3d3a3f"), Lava = Hex("#ff7a1a"), LavaHot = Hex("#ffd34d"), GobyOrange = Hex("#f08a2c"),
        Tan = Hex("#c79a5b"), Rage = Hex("#d0443a"), Slate = Hex("#6f7f95"), Earth = Hex("#7b5a36");

    /// <summary>
    /// The pupil sits 0.3 r right of the centre, which makes the creature look to the right. With r
    /// = 11 it is shifted by 3.3 px and has a radius of 6.05, so it reaches 9.35 px and stays
    /// inside the white; the two factors must add up to less than 1 for that.
    /// </summary>
    private static void Eye(SKCanvas c, float x, float y, float r, SKColor iris)
    {
        using var white = Fill(Hex("#fffbe8"));
        c.DrawCircle(x, y, r, white);
        using var pupil = Fill(iris);
        c.DrawCircle(x + r * 0.3f, y, r * 0.55f, pupil);
    }

    private static void Golem(SheetBuilder s)
    {
        s.Add("golem-body", 160, 200, c =>
        {
            using var body = RoundRect(14, 10, 132, 180, 40);
            Shape(c, body, Charcoal, 6, gloss: true);
            using var seam = Stroke(Lava, 6);
            // This line and the next share the point (70, 110) and read as one bent crack, so that
            // point has to be moved in both.
            c.DrawLine(40, 60, 70, 110, seam);
            c.DrawLine(70, 110, 58, 160, seam);
            c.DrawLine(110, 70, 96, 130, seam);
            using var glow = Fill(LavaHot);
            c.DrawCircle(105, 50, 11, glow);
            c.DrawCircle(70, 52, 9, glow);
        });
        // One picture serves both arms of the rig, as golem-leg does both legs, so a mark added
        // here shows on either side.
        s.Add("golem-arm", 60, 130, c =>
        {
            using var arm = RoundRect(8, 6, 44, 118, 20);
            Shape(c, arm, Dark(Charcoal, 0.2f), 5);
            using var seam = Stroke(Lava, 4);
            c.DrawLine(20, 40, 40, 90, seam);
        }, pivotY: 0.9f);
        s.Add("golem-leg", 60, 80, c =>
        {
            using var leg = RoundRect(6, 4, 48, 72, 16);
            Shape(c, leg, Dark(Charcoal, 0.3f), 5);
        }, pivotY: 0.9f);
    }

    private static void Goby(SheetBuilder s)
    {
        s.Add("goby-body", 120, 100, c =>
        {
            // Painted before the body, whose ellipse rises to y = 24 and overlaps the crest's
            // lower edge, leaving the spikes to stand out above it.
            using var crest = Polygon((30f, 30f), (45f, 2f), (60f, 26f), (72f, 0f), (84f, 28f), (98f, 8f), (100f, 40f));
            Shape(c, crest, Lava, 4);
            using var body = Ellipse(60, 60, 54, 36);
            Shape(c, body, GobyOrange, 5, gloss: true);
            using var belly = Fill(Light(GobyOrange, 0.45f));
            c.DrawOval(60, 76, 36, 14, belly);
            Eye(c, 88, 50, 11, Hex("#2b1d33"));
            using var mouth = Stroke(Hex("#5a2a10"), 4);
            c.DrawLine(84, 72, 112, 68, mouth);
        });
        s.Add("goby-foot", 40, 26, c =>
        {
            using var foot = Ellipse(20, 13, 18, 10);
            Shape(c, foot, Dark(GobyOrange, 0.3f), 4);
        }, pivotY: 0.7f);
        s.Add("goby-ember", 44, 44, c =>
        {
            using var outer = Circle(22, 22, 19);
            Shape(c, outer, Lava, 3);
            using var core = Fill(LavaHot);
            c.DrawCircle(22, 22, 10, core);
        });
    }

    private static void Kagoru(SheetBuilder s)
    {
        // Both moods go through one lambda, so their outlines match and a skin can swap one for
        // the other without moving a bone. The foreach variables are new on each pass, so each
        // lambda keeps its own colour even if it runs after the loop.
        foreach (var (name, colour) in new[] { ("kagoru-body", Tan), ("kagoru-body-angry", Rage) })
            s.Add(name, 150, 190, c =>
            {
                using var tail = Polygon((20f, 170f), (4f, 120f), (40f, 140f));
                Shape(c, tail, Dark(colour, 0.2f), 4);
                using var body = Ellipse(75, 115, 52, 68);
                Shape(c, body, colour, 6, gloss: true);
                using var pouch = Fill(Light(colour, 0.35f));
                c.DrawOval(88, 130, 28, 26, pouch);
                using var head = Circle(92, 44, 32);
                Shape(c, head, colour, 5);
                using var ear = Polygon((70f, 24f), (66f, 0f), (86f, 16f));
                Shape(c, ear, Dark(colour, 0.15f), 3);
                Eye(c, 104, 40, 8, Hex("#2b1d33"));
            });
        // Stays tan in both moods: the rig's skin "2" changes the body picture but keeps this leg.
        s.Add("kagoru-leg", 70, 60, c =>
        {
            using var leg = RoundRect(4, 10, 62, 40, 18);
            Shape(c, leg, Dark(Tan, 0.25f), 5);
        }, pivotY: 0.5f);
        s.Add("kagoru-young", 70, 70, c =>
        {
            using var body = Circle(35, 38, 26);
            Shape(c, body, Light(Tan, 0.2f), 4, gloss: true);
            using var ear = Polygon((22f, 18f), (18f, 0f), (34f, 12f));
            Shape(c, ear, Tan, 3);
            Eye(c, 44, 32, 7, Hex("#2b1d33"));
        });
        s.Add("kagoru-fist", 40, 36, c =>
        {
            using var fist = RoundRect(4, 4, 32, 28, 12);
            Shape(c, fist, Rage, 4);
        });
    }

    private static void Mole(SheetBuilder s)
    {
        s.Add("mole-body", 140, 130, c =>
        {
            using var body = Ellipse(70, 72, 60, 52);
            Shape(c, body, Slate, 6, gloss: true);
            using var plate = Stroke(Dark(Slate, 0.35f), 5);
            c.DrawLine(30, 50, 60, 30, plate);
            c.DrawLine(40, 90, 80, 60, plate);
            using var snout = Ellipse(118, 80, 18, 14);
            Shape(c, snout, Hex("#e79aa0"), 4);
            Eye(c, 100, 58, 7, Hex("#2b1d33"));
        });
        s.Add("mole-claw", 60, 50, c =>
        {
            using var claw = Polygon((4f, 10f), (40f, 4f), (56f, 20f), (44f, 28f), (56f, 34f), (40f, 46f), (4f, 40f));
            Shape(c, claw, Hex("#d8d0c0"), 4);
        }, pivotX: 0.1f);
        s.Add("mole-earth", 160, 80, c =>
        {
            using var dirt = Fill(Earth);
            using var dark = Fill(Dark(Earth, 0.3f));
            for (int i = 0; i < 9; i++)
            {
                // Clods step 16 px to the right while their height cycles through y = 60, 46 and
                // 32. Even ones are light with radius 10, odd ones dark with radius 15: i = 3
                // gives a dark clod at (62, 60). The last, i = 8, ends at x = 152, inside the 160
                // px canvas.
                float x = 14 + i * 16, y = 60 - (i % 3) * 14;
                c.DrawCircle(x, y, 10 + (i % 2) * 5, i % 2 == 0 ? dirt : dark);
            }
        }, pivotY: 0.1f);
    }
}
