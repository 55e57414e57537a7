/*
 * Draws the sprites for hazards and gadgets in code, on Skia canvases. Build names each sprite and
 * gives its pixel size, its pivot where the default won't do, and a drawing callback: a lambda for
 * simple shapes, a private method for the rest. The callbacks use fixed pixel coordinates with y
 * running down, so a size changed in Build needs its drawing changed too. Within a drawing, later
 * shapes cover earlier ones, so the order of calls is part of the picture.
 */
using Bladebound.ArtGen.Core;
using static Bladebound.ArtGen.Core.Ink;
using static Bladebound.ArtGen.Core.Shapes;

namespace Bladebound.ArtGen.Recipes;

/// <summary>
/// The level's hazards and gadgets (art/objects/hazards), 100 px a unit: springs (base, coil, pad; the older
/// spring's plate), the cloud fan's cloud and wind column (tiled), the conveyor belt (tiled) and its wheel,
/// the mace's head and chain (tiled), the spike strip, the falling spike and its shards, the thorn whole and
/// cut, the fire stick's flame (tiled) and its pivot, the pillar, the saw disc and its rail, the laser turret,
/// beam (tiled) and impact glow, lava and water (tiled) with the air bubble, the mushroom bullet and its
/// burst, the circling bullet, the cannon's barrel and base, the rock and the big reward ball.
/// </summary>
public static class HazardArt
{
    public const string Address = "art/objects/hazards";

    /// <summary>
    /// The palette is shared so that related sprites match: Beam, for instance, colours the laser
    /// turret's eye, the beam and the impact glow.
    /// </summary>
    private static readonly SKColor Iron = Hex("#59606e"), Steel = Hex("#b8c2cf"), Brass = Hex("#e0b04a"), Red = Hex("#e0483a");
    private static readonly SKColor Lava = Hex("#ff7a1a"), LavaDeep = Hex("#c8321e"), Water = Hex("#3aa0e8"), Leaf = Hex("#4f9a3c");
    private static readonly SKColor Beam = Hex("#ff3b6b"), Flame = Hex("#ffb02e"), Rock = Hex("#8a7f74"), Cloud = Hex("#f4f8ff");

    /// <summary>
    /// Pivots are fractions of the sprite. Pieces that stand on something use pivotY 0, their
    /// bottom edge, while the chain uses 1 to hang from its top. Moving a pivot shifts the sprite
    /// wherever it is placed.
    /// </summary>
    public static SheetBuilder Build()
    {
        var s = new SheetBuilder(Address, 100f);
        s.Add("spring-base", 120, 40, c => { using var p = RoundRect(4, 8, 112, 28, 8); Shape(c, p, Iron, 4, gloss: true); }, pivotY: 0f);
        s.Add("spring-coil", 80, 60, Coil, pivotY: 0f);
        s.Add("spring-pad", 120, 28, c => { using var p = RoundRect(4, 4, 112, 20, 9); Shape(c, p, Red, 4, gloss: true); });
        s.Add("spring-old", 300, 60, c => { using var p = RoundRect(4, 8, 292, 44, 10); Shape(c, p, Brass, 4, gloss: true); });
        s.Add("fan-cloud", 220, 110, FanCloud);
        s.Add("wind", 100, 100, Wind);
        s.Add("belt", 128, 40, Belt);
        s.Add("wheel", 60, 60, Wheel);
        s.Add("mace-head", 110, 110, MaceHead);
        s.Add("chain", 24, 48, Chain, pivotY: 1f);
        s.Add("spikes", 100, 50, c => Spikes(c, 100, 50, 4, Steel), pivotY: 0f);
        s.Add("spike-fall", 60, 90, SpikeFall);
        s.Add("spike-shard", 40, 40, c => { using var p = Polygon((6, 34), (20, 4), (34, 30)); Shape(c, p, Steel, 3); });
        s.Add("thorn", 90, 110, c => Thorn(c, cut: false), pivotY: 0f);
        // Has the same width and bottom pivot as the whole thorn, so the stump stays in place when
        // one sprite is swapped for the other.
        s.Add("thorn-cut", 90, 50, c => Thorn(c, cut: true), pivotY: 0f);
        s.Add("fire", 100, 40, FireStick);
        s.Add("fire-pivot", 50, 50, c => { using var p = Circle(25, 25, 20); Shape(c, p, Iron, 4, gloss: true); });
        s.Add("pillar", 80, 200, Pillar, pivotY: 0f);
        s.Add("saw", 120, 120, Saw);
        s.Add("rail", 40, 16, c => { using var p = RoundRect(0, 4, 40, 8, 4); Shape(c, p, Iron, 2); });
        s.Add("laser-turret", 100, 100, Turret);
        // Both bars run the full 100 px with no end caps, so copies join without a gap, and pivotX
        // 0 makes the beam start at its origin. The 4 px white core (y 8 to 12) is centred in the
        // 10 px coloured bar (y 5 to 15).
        s.Add("beam", 100, 20, pivotX: 0f, draw: c => { using var g = Fill(Alpha(Beam, 0.9f)); c.DrawRect(0, 5, 100, 10, g); using var w = Fill(Alpha(SKColors.White, 0.9f)); c.DrawRect(0, 8, 100, 4, w); });
        s.Add("laser-glow", 80, 80, c => { using var g = Radial(new SKPoint(40, 40), 38, Alpha(SKColors.White, 1f), Alpha(Beam, 0f)); c.DrawCircle(40, 40, 38, g); });
        s.Add("lava", 100, 100, c => Liquid(c, Lava, LavaDeep));
        // Water is partly clear, and denser towards the bottom (0.75 to 0.85), where lava uses its
        // colours as they are.
        s.Add("water", 100, 100, c => Liquid(c, Alpha(Water, 0.75f), Alpha(Dark(Water, 0.4f), 0.85f)));
        s.Add("bubble", 60, 60, c => { using var p = Circle(30, 30, 24); Shape(c, p, Alpha(Hex("#d8f4ff"), 0.6f), 3, gloss: true); });
        s.Add("mushroom-bullet", 60, 60, Mushroom);
        s.Add("burst", 120, 120, c => { using var p = Star(60, 60, 56, 26, 8); Shape(c, p, Flame, 4); });
        s.Add("circling-bullet", 60, 60, c => { using var p = Circle(30, 30, 22); Shape(c, p, Hex("#a66bff"), 4, gloss: true); });
        // The pivot lies 0.15 * 140 = 21 px from the left, close to the rear end, so the barrel
        // swings about its breech and not its middle.
        s.Add("cannon-barrel", 140, 60, c => { using var p = RoundRect(4, 10, 132, 40, 14); Shape(c, p, Iron, 4, gloss: true); }, pivotX: 0.15f);
        s.Add("cannon-base", 120, 80, c => { using var p = RoundRect(6, 20, 108, 56, 16); Shape(c, p, Dark(Iron, 0.2f), 4); });
        s.Add("rock", 120, 120, c => { using var p = Polygon((20, 40), (50, 8), (96, 18), (114, 62), (92, 106), (40, 112), (8, 78)); Shape(c, p, Rock, 5, gloss: true); });
        s.Add("big-ball", 200, 200, BigBall);
        return s;
    }

    /// <summary>
    /// Four slanted strokes, each 13 px above the last: the lowest runs from y 52 to 46, the
    /// highest from 13 to 7.
    /// </summary>
    private static void Coil(SKCanvas c)
    {
        using var coil = Stroke(Steel, 7);
        for (int i = 0; i < 4; i++) c.DrawLine(12, 52 - i * 13, 68, 46 - i * 13, coil);
    }

    private static void FanCloud(SKCanvas c)
    {
        using var p = new SKPath();
        p.AddCircle(110, 58, 44);
        p.AddCircle(60, 70, 34);
        p.AddCircle(160, 70, 36);
        // Joins the three circles into one silhouette, so the outline follows the outside only.
        // Simplify returns null when it fails; the raw path is drawn then, with the circles' inner
        // arcs outlined too.
        using var merged = p.Simplify() ?? p;
        Shape(c, merged, Cloud, 4, outlineColor: Hex("#9fb4d8"));
        using var eye = Fill(Outline);
        c.DrawCircle(92, 60, 6, eye);
        c.DrawCircle(128, 60, 6, eye);
    }

    private static void Wind(SKCanvas c)
    {
        using var line = Stroke(Alpha(Hex("#dff3ff"), 0.7f), 5);
        for (int i = 0; i < 4; i++)
        {
            float x = 14 + i * 24;
            // The product is taken before the remainder, so the starts are 10, 30, 50 and 10
            // again. The 30 px streaks thus end at 80 at the lowest and never cross the tile's top
            // or bottom edge.
            c.DrawLine(x, 10 + i * 20 % 60, x, 40 + i * 20 % 60, line);
        }
    }

    private static void Belt(SKCanvas c)
    {
        using (var band = RoundRect(0, 6, 128, 28, 6)) Shape(c, band, Hex("#3b3f48"), 3);
        using var tread = Stroke(Hex("#7b808c"), 4);
        // Treads are 32 px apart, a quarter of the 128 px width, so the spacing carries on
        // unbroken from one tile to the next.
        for (int i = 0; i < 4; i++) c.DrawLine(16 + i * 32, 10, 4 + i * 32, 30, tread);
    }

    private static void Wheel(SKCanvas c)
    {
        using (var rim = Circle(30, 30, 26)) Shape(c, rim, Iron, 4, gloss: true);
        using var spoke = Stroke(Brass, 5);
        c.DrawLine(30, 8, 30, 52, spoke);
        c.DrawLine(8, 30, 52, 30, spoke);
    }

    private static void MaceHead(SKCanvas c)
    {
        // The ball's radius of 38 hides the star's inner corners at 36, so only the points show,
        // as separate spikes.
        using (var spikes = Star(55, 55, 54, 36, 8)) Shape(c, spikes, Steel, 4);
        using (var ball = Circle(55, 55, 38)) Shape(c, ball, Iron, 4, gloss: true);
    }

    private static void Chain(SKCanvas c)
    {
        using var link = Stroke(Steel, 5);
        c.DrawOval(new SKRect(4, 2, 20, 26), link);
        // The links overlap by 2 px at y 24 to 26. Across a seam they meet through their stroke:
        // this one ends at 46 plus half of 5 px, and the next tile's starts at 50 less the same,
        // on either side of the 48 px edge.
        c.DrawOval(new SKRect(4, 24, 20, 46), link);
    }

    private static void Spikes(SKCanvas c, int w, int h, int n, SKColor color)
    {
        // The cast keeps the division from being cut to a whole number: the pillar's 80 px over 3
        // spikes gives 26.67, not 26. Each spike is inset 2 px on both sides, which leaves 4 px
        // between neighbours.
        float step = w / (float)n;
        for (int i = 0; i < n; i++)
        {
            using var p = Polygon((i * step + 2, h - 2), (i * step + step / 2, 4), ((i + 1) * step - 2, h - 2));
            Shape(c, p, color, 3, gloss: true);
        }
    }

    private static void SpikeFall(SKCanvas c)
    {
        using var p = Polygon((6, 6), (54, 6), (30, 86));
        Shape(c, p, Steel, 4, gloss: true);
        // Drawn last to cover the spike's flat upper edge with a strip of rock.
        using var cap = RoundRect(2, 2, 56, 14, 5);
        Shape(c, cap, Rock, 3);
    }

    private static void Thorn(SKCanvas c, bool cut)
    {
        // Both stems end 2 px above the bottom of their canvas, 30 + 78 = 108 of 110 and 14 + 34 =
        // 48 of 50, so the stump lines up with the whole thorn. The spikes come after the stem and
        // overlap its top.
        using (var stem = RoundRect(36, cut ? 14 : 30, 18, cut ? 34 : 78, 6)) Shape(c, stem, Leaf, 4);
        if (cut) return;
        Spikes(c, 90, 40, 3, Hex("#c9e07a"));
        using var leaf = Ellipse(22, 70, 16, 8);
        Shape(c, leaf, Light(Leaf, 0.2f), 3);
    }

    private static void FireStick(SKCanvas c)
    {
        // Pale at the top, orange at y 20 and red at the bottom. The path is filled directly and
        // not through Shape, so the flame gets no outline.
        using var glow = VerticalStops(4, 36, [Hex("#fff3b0"), Flame, Hex("#e0482a")], [0f, 0.5f, 1f]);
        using var p = RoundRect(0, 6, 100, 28, 14);
        c.DrawPath(p, glow);
    }

    private static void Pillar(SKCanvas c)
    {
        using var p = RoundRect(8, 4, 64, 192, 10);
        Shape(c, p, Hex("#b0a08a"), 4, gloss: true);
        // Drawn over the column's top edge, with tips at y 4 and feet at y 28.
        Spikes(c, 80, 30, 3, Steel);
    }

    private static void Saw(SKCanvas c)
    {
        using (var teeth = Star(60, 60, 58, 46, 14)) Shape(c, teeth, Steel, 4);
        using (var hub = Circle(60, 60, 14)) Shape(c, hub, Iron, 3, gloss: true);
    }

    private static void Turret(SKCanvas c)
    {
        using (var body = Circle(50, 50, 36)) Shape(c, body, Iron, 4, gloss: true);
        using (var eye = Circle(50, 50, 14)) Shape(c, eye, Beam, 3, gloss: true);
    }

    private static void Liquid(SKCanvas c, SKColor top, SKColor bottom)
    {
        using var body = Vertical(new SKRect(0, 0, 100, 100), top, bottom);
        // The fill starts at y 8, so the crests rise above it as waves. They touch each other only
        // at y 9, already inside the fill, so no gap opens between them. Each is cut 10 px from
        // its end at the tile's edge, so the heights agree where tiles meet.
        c.DrawRect(0, 8, 100, 92, body);
        using var crest = Fill(Light(top, 0.35f));
        c.DrawOval(new SKRect(-10, 0, 50, 18), crest);
        c.DrawOval(new SKRect(50, 0, 110, 18), crest);
    }

    private static void Mushroom(SKCanvas c)
    {
        using (var cap = Ellipse(30, 26, 26, 18)) Shape(c, cap, Red, 4, gloss: true);
        using var dot = Fill(SKColors.White);
        c.DrawCircle(20, 22, 5, dot);
        c.DrawCircle(38, 18, 4, dot);
        // The stalk comes after the cap and overlaps its lower part, so it stands in front of it.
        using (var stalk = RoundRect(22, 34, 16, 20, 6)) Shape(c, stalk, Hex("#f4e6c8"), 3);
    }

    private static void BigBall(SKCanvas c)
    {
        using (var ball = Circle(100, 100, 92)) Shape(c, ball, Hex("#ffcf3a"), 6, gloss: true);
        using (var star = Star(100, 100, 44, 20)) Shape(c, star, Hex("#ff7a1a"), 4);
    }
}
