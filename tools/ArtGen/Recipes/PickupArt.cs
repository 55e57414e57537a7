/*
 * Draws the pickup sprites and their glow and sparkle effects into one sheet. Build registers each
 * sprite with a name, a pixel size and a drawing callback whose coordinates are that sprite's own
 * pixels. Simple pieces are drawn in the callback, the icon shapes come from IconArt, and Sparkle
 * is public because the platform sheet draws with it too.
 */
using Bladebound.ArtGen.Core;
using static Bladebound.ArtGen.Core.Ink;
using static Bladebound.ArtGen.Core.Shapes;

namespace Bladebound.ArtGen.Recipes;

/// <summary>
/// The pickups of a level (art/objects/pickups): the placed coin and the smaller burst coin, the heart, the
/// heal potion, the save point's heal orb, the star, and the sparkles of the collect effects (drawn by the
/// coin effect's rig) and the small glow that trails a key.
/// </summary>
public static class PickupArt
{
    public const string Address = "art/objects/pickups";

    public static SheetBuilder Build()
    {
        var s = new SheetBuilder(Address, 100f);
        // A radius of 28 in a 64 px canvas leaves 4 px on each side for the edge.
        s.Add("coin", 64, 64, c => IconArt.Coin(c, 32, 32, 28));
        s.Add("coin-small", 44, 44, c => IconArt.Coin(c, 22, 22, 19));
        s.Add("heart", 80, 80, c => IconArt.Heart(c, 40, 40, 34));
        s.Add("star", 96, 96, c =>
        {
            // The glow is drawn first so that the star lies on it. It fades to zero alpha at
            // radius 46, inside the 48 px half width, so no hard edge shows.
            using var glow = Radial(new SKPoint(48, 48), 46, Alpha(Hex("#fff3b0"), 0.7f), Alpha(Hex("#ffc531"), 0f));
            c.DrawCircle(48, 48, 46, glow);
            IconArt.Star(c, 48, 50, 36);
        });
        s.Add("potion", 72, 96, Potion);
        s.Add("heal", 80, 80, c =>
        {
            using var glow = Radial(new SKPoint(40, 40), 38, Alpha(Hex("#c8ffd0"), 0.9f), Alpha(Hex("#3fcf6a"), 0f));
            c.DrawCircle(40, 40, 38, glow);
            IconArt.Heart(c, 40, 40, 22);
        });
        s.Add("sparkle", 64, 64, c => Sparkle(c, 32, 32, 30, Hex("#fff6c0")));
        s.Add("sparkle-ring", 128, 128, c =>
        {
            using var ring = Stroke(Alpha(Hex("#fff0a0"), 0.85f), 6);
            c.DrawCircle(64, 64, 56, ring);
            for (int i = 0; i < 8; i++)
            {
                // Eight steps of 45 degrees. The twinkles' centres lie at radius 44 and their
                // points reach 12 further, to 56, which is the ring's own radius.
                float a = i * MathF.Tau / 8;
                Sparkle(c, 64 + MathF.Cos(a) * 44, 64 + MathF.Sin(a) * 44, 12, Hex("#ffffff"));
            }
        });
        s.Add("key-glow", 128, 128, c =>
        {
            using var glow = Radial(new SKPoint(64, 64), 62, Alpha(Hex("#fff2a8"), 0.8f), Alpha(Hex("#ffc531"), 0f));
            c.DrawCircle(64, 64, 62, glow);
        });
        return s;
    }

    /// <summary>A four-pointed twinkle.</summary>
    public static void Sparkle(SKCanvas c, float cx, float cy, float r, SKColor colour)
    {
        // Tips at the full radius alternate with inner corners at 0.22 of it on both axes. With r
        // = 30 the corners lie 6.6 px from the centre lines, which gives the thin points.
        using var p = Polygon((cx, cy - r), (cx + r * 0.22f, cy - r * 0.22f), (cx + r, cy), (cx + r * 0.22f, cy + r * 0.22f),
            (cx, cy + r), (cx - r * 0.22f, cy + r * 0.22f), (cx - r, cy), (cx - r * 0.22f, cy - r * 0.22f));
        using var f = Fill(colour);
        c.DrawPath(p, f);
    }

    /// <summary>
    /// Painted from back to front: neck, cork over the neck's top, then the flask, whose top at y =
    /// 30 meets the neck's lower end. Shine and cross come last, on the glass.
    /// </summary>
    private static void Potion(SKCanvas c)
    {
        using (var neck = RoundRect(28, 8, 16, 22, 4)) Shape(c, neck, Hex("#cfe8ff"), 4);
        using (var cork = RoundRect(26, 2, 20, 10, 4)) Shape(c, cork, IconArt.Wood, 3);
        using var flask = new SKPath();
        flask.AddCircle(36, 60, 30);
        Shape(c, flask, Hex("#ef4a6a"), 5, gloss: true);
        using var shine = Fill(Alpha(SKColors.White, 0.55f));
        c.DrawOval(26, 48, 6, 10, shine);
        using var cross = Fill(Alpha(SKColors.White, 0.9f));
        // The two bars cross at (36, 64), 4 px below the flask's centre.
        c.DrawRect(32, 54, 8, 20, cross);
        c.DrawRect(26, 60, 20, 8, cross);
    }
}
