/*
 * Paints the scrolling scenery of one season from its SeasonLook and a seed, and hands the
 * pictures to a SheetBuilder. Build registers Sky, Far and Near as painters, and the two base
 * strips run Far and Near again on a shifted canvas. Sky picks one set of decorations by look.Sky,
 * while Far and Near plant scenery through Place and then lay a ridge over its feet. The seeds
 * make a picture repeatable, so the order in which numbers are taken from a Random is part of the
 * result: an added or moved call changes whatever is drawn after it.
 */
using Bladebound.ArtGen.Core;
using static Bladebound.ArtGen.Core.Ink;
using static Bladebound.ArtGen.Core.Shapes;

namespace Bladebound.ArtGen.Recipes;

/// <summary>
/// Three parallax layers per season: "sky" (opaque, fills the view), "far" and "near" (transparent above
/// their skyline, bottom-aligned). Every layer tiles horizontally: ridges are sums of whole-period waves
/// and scenery that crosses an edge is drawn again on the other side. "far-base" and "near-base" are the
/// bottom rows of those two, pivoted at their top: stretched down under a layer, they carry its ground on
/// below it when the camera rises and the layer, held to the bottom of the view, lifts off the level's ground.
/// </summary>
public static class Backgrounds
{
    /// <summary>
    /// Sky sets its sun, moon, planets and windows by fixed pixels that suit 1024 by 512, so they
    /// do not follow a change of these sizes.
    /// </summary>
    public const int Width = 1024, SkyHeight = 512, FarHeight = 384, NearHeight = 320;
    /// <summary>Rows kept for a layer's base, taken this far above the picture's antialiased bottom edge.</summary>
    public const int BaseRows = 8, BaseAboveEdge = 4;

    public static SheetBuilder Build(SeasonLook look, int seed)
    {
        var sheet = new SheetBuilder("art/backgrounds/" + look.FileName, 100f, Width + 8, 4);
        sheet.Add("sky", Width, SkyHeight, c => Sky(c, look, new Random(seed)), 0.5f, 0f, extrude: true);
        sheet.Add("far", Width, FarHeight, c => Far(c, look, seed + 1), 0.5f, 0f, extrude: true);
        sheet.Add("near", Width, NearHeight, c => Near(c, look, seed + 2), 0.5f, 0f, extrude: true);
        // Far is replayed with its layer's own seed, so the strip is cut from the same drawing.
        // The shift is 8 + 4 - 384 = -372, which brings rows 372 to 379 to the top; the near strip
        // shifts by -308 and shows rows 308 to 315.
        sheet.Add("far-base", Width, BaseRows, c => { c.Translate(0, BaseRows + BaseAboveEdge - FarHeight); Far(c, look, seed + 1); }, 0.5f, 1f, extrude: true);
        sheet.Add("near-base", Width, BaseRows, c => { c.Translate(0, BaseRows + BaseAboveEdge - NearHeight); Near(c, look, seed + 2); }, 0.5f, 1f, extrude: true);
        return sheet;
    }

    /// <summary>
    /// Expects x within the picture, so that the copies one Width away supply whatever spills over
    /// either edge. The action must draw the same thing on each of its three calls, or the two
    /// sides of the seam will not meet.
    /// </summary>
    private static void Wrapped(Action<float> draw, float x)
    {
        draw(x - Width);
        draw(x);
        draw(x + Width);
    }

    internal static void Sky(SKCanvas c, SeasonLook look, Random r)
    {
        using (var g = Vertical(new SKRect(0, 0, Width, SkyHeight), look.SkyTop, look.SkyBottom)) c.DrawRect(0, 0, Width, SkyHeight, g);
        switch (look.Sky)
        {
            case SkyDecor.Sun:
                using (var halo = Radial(new SKPoint(760, 150), 190, Alpha(SKColors.White, 0.55f), Alpha(SKColors.White, 0))) c.DrawCircle(760, 150, 190, halo);
                using (var sun = Circle(760, 150, 62)) Shape(c, sun, Hex("#fff1a8"), 0, gloss: true);
                Clouds(c, r, 5, 0.75f, look);
                break;
            case SkyDecor.Moon:
                Stars(c, r, 90, look);
                using (var halo = Radial(new SKPoint(740, 140), 150, Alpha(Hex("#fff6d6"), 0.35f), Alpha(Hex("#fff6d6"), 0))) c.DrawCircle(740, 140, 150, halo);
                // The crescent is a disc of radius 58 minus one of radius 50 set 28 px right and
                // 18 px up, which leaves the lit part at the lower left.
                using (var moon = Circle(740, 140, 58))
                using (var bite = Circle(768, 122, 50))
                using (var cres = moon.Op(bite, SKPathOp.Difference)!) Shape(c, cres, Hex("#fff2c4"), 0);
                Clouds(c, r, 3, 0.25f, look);
                break;
            case SkyDecor.Stars:
                Stars(c, r, 140, look);
                break;
            case SkyDecor.Clouds:
                Clouds(c, r, 8, 0.85f, look);
                break;
            case SkyDecor.Planets:
                Stars(c, r, 220, look);
                using (var neb = Radial(new SKPoint(300, 260), 320, Alpha(Hex("#c04ad9"), 0.35f), Alpha(Hex("#c04ad9"), 0))) c.DrawCircle(300, 260, 320, neb);
                Planet(c, 760, 160, 80, Hex("#f0a05a"), ring: true);
                Planet(c, 220, 110, 34, Hex("#5ad9c9"), ring: false);
                break;
            case SkyDecor.Glow:
                using (var glow = VerticalStops(SkyHeight * 0.4f, SkyHeight, [Alpha(Hex("#ff7a2a"), 0), Alpha(Hex("#ff9a3a"), 0.6f)], [0, 1])) c.DrawRect(0, 0, Width, SkyHeight, glow);
                Motes(c, r, 70, Hex("#ffb347"), 2, 5);
                break;
            case SkyDecor.Sparkles:
                Motes(c, r, 60, Light(look.NearAccent, 0.4f), 2, 7);
                break;
            case SkyDecor.Lamps:
                for (int i = 0; i < 4; i++)
                {
                    // Centres fall at 128, 384, 640 and 896, so the step from the last window to
                    // the first one of the next tile is 256 as well.
                    float x = 128 + i * 256;
                    using var beam = Polygon((x - 40, 0), (x + 40, 0), (x + 170, SkyHeight), (x - 50, SkyHeight));
                    using var bp = Vertical(new SKRect(0, 0, 1, SkyHeight), Alpha(Hex("#ffe3a0"), 0.28f), Alpha(Hex("#ffe3a0"), 0));
                    c.DrawPath(beam, bp);
                    using var wnd = RoundRect(x - 46, 40, 92, 150, 46);
                    Shape(c, wnd, Hex("#ffe7b0"), 6, outlineColor: Hex("#4a2a1a"));
                    using var bars = Stroke(Hex("#4a2a1a"), 5);
                    c.DrawLine(x, 44, x, 188, bars);
                    c.DrawLine(x - 44, 110, x + 44, 110, bars);
                }
                Motes(c, r, 40, Hex("#ffe3a0"), 1.5f, 4);
                break;
        }
    }

    private static void Stars(SKCanvas c, Random r, int n, SeasonLook look)
    {
        using var p = Fill(SKColors.White);
        for (int i = 0; i < n; i++)
        {
            float x = (float)r.NextDouble() * Width, y = (float)r.NextDouble() * SkyHeight * 0.8f;
            p.Color = Alpha(SKColors.White, 0.4f + (float)r.NextDouble() * 0.6f);
            float size = 1 + (float)r.NextDouble() * 2.2f;
            // The numbers for a star are taken before this test, so a skipped star does not
            // disturb the ones after it. The radius stays below 3.2 and the centre more than 4 px
            // inside, so these stars need no Wrapped.
            if (x > 4 && x < Width - 4) c.DrawCircle(x, y, size, p);
        }
        using var big = Fill(Alpha(Hex("#fff6d0"), 0.95f));
        // Integer division: 90 small stars bring 7 big ones, 140 bring 11 and 220 bring 18.
        for (int i = 0; i < n / 12; i++)
        {
            float x = 20 + (float)r.NextDouble() * (Width - 40), y = (float)r.NextDouble() * SkyHeight * 0.7f;
            using var star = Star(x, y, 7, 2.5f, 4, -90);
            c.DrawPath(star, big);
        }
        _ = look;
    }

    /// <summary>
    /// The min and max are half the drawn radius, because each mote is a circle of twice rad that
    /// fades out at its rim: 2 to 5 gives radii of 4 to 10.
    /// </summary>
    private static void Motes(SKCanvas c, Random r, int n, SKColor col, float min, float max)
    {
        for (int i = 0; i < n; i++)
        {
            float x = 10 + (float)r.NextDouble() * (Width - 20), y = (float)r.NextDouble() * SkyHeight;
            float rad = min + (float)r.NextDouble() * (max - min);
            using var p = Radial(new SKPoint(x, y), rad * 2, Alpha(col, 0.9f), Alpha(col, 0));
            c.DrawCircle(x, y, rad * 2, p);
        }
    }

    private static void Clouds(SKCanvas c, Random r, int n, float alpha, SeasonLook look)
    {
        for (int i = 0; i < n; i++)
        {
            // One cloud per slot of Width / n, moved by up to 0.6 of a slot, keeps them from
            // bunching: with n = 5, cloud 2 lies between 409.6 and about 532.5.
            float x = (i + (float)r.NextDouble() * 0.6f) * Width / n, y = 60 + (float)r.NextDouble() * SkyHeight * 0.5f;
            float s = 0.5f + (float)r.NextDouble() * 0.6f;
            // Taken once per cloud, outside the action: each wrapped copy restarts its own Random
            // from it and gets the same puffs. Reading r inside would make the copies differ.
            int seed = r.Next();
            Wrapped(cx =>
            {
                var rr = new Random(seed);
                using var p = new SKPath();
                float w = 110 * s;
                p.AddRoundRect(new SKRect(cx - w, y - 22 * s, cx + w, y + 22 * s), 22 * s, 22 * s);
                for (int k = 0; k < 3; k++) p.AddCircle(cx - w * 0.5f + k * w * 0.5f, y - 20 * s - (float)rr.NextDouble() * 16 * s, (30 + (float)rr.NextDouble() * 18) * s);
                // Joins the bar and its three puffs into one outline; if Simplify gives null, a
                // copy of the unmerged path is filled instead.
                using var merged = p.Simplify() ?? new SKPath(p);
                var col = Alpha(Mix(SKColors.White, look.SkyBottom, 0.15f), alpha);
                using var fill = Vertical(merged.Bounds, col, Alpha(Mix(SKColors.White, look.SkyTop, 0.35f), alpha));
                c.DrawPath(merged, fill);
            }, x);
        }
    }

    private static void Planet(SKCanvas c, float x, float y, float rad, SKColor col, bool ring)
    {
        using var body = Circle(x, y, rad);
        Shape(c, body, col, 4, gloss: true);
        using var band = Stroke(Alpha(Dark(col, 0.25f), 0.5f), rad * 0.16f);
        c.Save();
        // The slanted band spans the full width of the disc, so its ends would stick out past the
        // round edge without the clip. The clip is lifted before the ring, which has to reach
        // beyond the body.
        c.ClipPath(body, antialias: true);
        c.DrawLine(x - rad, y + rad * 0.2f, x + rad, y + rad * 0.05f, band);
        c.Restore();
        if (!ring) return;
        using var rp = Stroke(Alpha(Hex("#ffe0a8"), 0.9f), 7);
        c.Save();
        c.Translate(x, y);
        c.RotateDegrees(-15);
        // Sweeping 200 degrees from -10 covers the lower half and a little of each end; the
        // undrawn upper part seems to pass behind the planet.
        c.DrawArc(new SKRect(-rad * 1.8f, -rad * 0.45f, rad * 1.8f, rad * 0.45f), -10, 200, false, rp);
        c.Restore();
    }

    internal static void Far(SKCanvas c, SeasonLook look, int seed)
    {
        var r = new Random(seed);
        var haze = Mix(look.Far, look.SkyBottom, 0.45f);
        float o = 3f;
        // back row: big shapes, hazy
        var backRidge = Waves(Width, FarHeight * 0.62f, (22, 2, 0.5f), (12, 5, 1.3f), (6, 11, 2.1f));
        // Scenery goes down before its ridge, which then hides the feet. Both rows share r, and
        // Place takes three numbers per item whatever the kind, so changing this row's count moves
        // the front row but changing its kind does not.
        Place(c, look.FarBack, 4, FarHeight * 0.62f, 1.0f, haze, Mix(look.NearAccent, haze, 0.5f), o, r);
        using (var back = Ridge(Width, FarHeight + 2, backRidge)) Shape(c, back, haze, 0);
        // front row
        var frontRidge = Waves(Width, FarHeight * 0.8f, (14, 3, 2.0f), (8, 7, 0.4f));
        Place(c, look.FarFront, 7, FarHeight * 0.8f, 0.7f, look.Far, Mix(look.NearAccent, look.Far, 0.3f), o, r);
        using (var front = Ridge(Width, FarHeight + 2, frontRidge)) Shape(c, front, look.Far, o);
    }

    internal static void Near(SKCanvas c, SeasonLook look, int seed)
    {
        var r = new Random(seed);
        float o = 5f, ground = NearHeight * 0.82f;
        Place(c, look.NearItems, 6, ground, 0.85f, look.Near, look.NearAccent, o, r);
        var ridge = Waves(Width, ground, (8, 2, 0.3f), (5, 6, 1.1f));
        using var g = Ridge(Width, NearHeight + 6, ridge);
        using (var fill = Vertical(new SKRect(0, ground - 10, 1, NearHeight), Light(look.Near, 0.12f), Dark(look.Near, 0.25f))) c.DrawPath(g, fill);
        // Only the skyline is stroked, since outlining the whole ridge would also mark its sides
        // and bottom. The line runs 4 px past both edges to keep the stroke's ends out of view at
        // the seam.
        using (var edge = Stroke(OutlineOf(look.Near), o))
        using (var top = new SKPath())
        {
            top.MoveTo(-4, ridge(0));
            for (float x = 0; x <= Width; x += 4) top.LineTo(x, ridge(x));
            top.LineTo(Width + 4, ridge(Width));
            c.DrawPath(top, edge);
        }
        using var tuft = Fill(Alpha(Light(look.Near, 0.3f), 0.8f));
        for (int i = 0; i < 24; i++)
        {
            // Centres run from 12 to about 970 and each tuft is 20 px wide, so none crosses an
            // edge.
            float x = 12 + i * (Width - 24) / 24f;
            c.DrawOval(x, ridge(x) + 14, 10, 3, tuft);
        }
    }

    private static void Place(SKCanvas c, Scenery kind, int count, float ground, float scale, SKColor col, SKColor accent, float o, Random r)
    {
        for (int i = 0; i < count; i++)
        {
            // Each item stays in the middle 0.2 to 0.8 of its slot: with count 4 a slot is 256 px,
            // and the first item lands between 51.2 and 204.8.
            float x = (i + 0.2f + (float)r.NextDouble() * 0.6f) * Width / count;
            float s = scale * (0.8f + (float)r.NextDouble() * 0.4f);
            int seed = r.Next();
            Wrapped(px => SceneryPainter.Draw(c, kind, px, ground + 6, s, col, accent, o, seed), x);
        }
    }
}
