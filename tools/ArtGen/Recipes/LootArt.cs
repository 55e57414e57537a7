/*
 * Paints the sprites for chests, crates, the ad bubble and its rewards, and gathers them on one
 * sheet. Build gives each sprite a name, a size in pixels and a painter, either a short lambda or
 * one of the methods below. Painters use their own sprite's pixels with the origin at the top
 * left, so changing a size in Build means changing the coordinates in its painter.
 */
using Bladebound.ArtGen.Core;
using static Bladebound.ArtGen.Core.Ink;
using static Bladebound.ArtGen.Core.Shapes;

namespace Bladebound.ArtGen.Recipes;

/// <summary>
/// What the level pays out of (art/objects/loot), 100 px a unit: the chest's body and lid, the cracking box
/// whole, cracked and its planks flying, its breaking effect, the ad bubble's ball and wings, the video mark
/// and the token, and the reward pictures of the bubble (heart, coin, magnet, the big ball).
/// </summary>
public static class LootArt
{
    public const string Address = "art/objects/loot";

    private static readonly SKColor Wood = Hex("#b57a3e"), Gold = Hex("#f2c641"), Iron = Hex("#59606e");
    private static readonly SKColor Bubble = Hex("#bfe8ff"), Wing = Hex("#fdf7ff");

    public static SheetBuilder Build()
    {
        var s = new SheetBuilder(Address, 100f);
        // Body and lid are both 140 px wide with a pivot on the bottom edge, so they line up at
        // the same x. The lid's shape overhangs the body by 2 px on either side.
        s.Add("chest-body", 140, 80, ChestBody, pivotY: 0f);
        s.Add("chest-lid", 140, 50, ChestLid, pivotY: 0f);
        s.Add("crate", 100, 100, c => Crate(c, cracked: false), pivotY: 0f);
        s.Add("crate-cracked", 100, 100, c => Crate(c, cracked: true), pivotY: 0f);
        s.Add("crate-plank", 70, 24, c => { using var p = RoundRect(2, 4, 66, 16, 4); Shape(c, p, Wood, 3); });
        // The dust fades to clear at radius 78, inside the 80 px half width, so the puff shows no
        // cut edge.
        s.Add("crate-burst", 160, 160, c =>
        {
            using var dust = Radial(new SKPoint(80, 80), 78, Alpha(Hex("#f1e3c6"), 0.9f), Alpha(Hex("#d8c39a"), 0f));
            c.DrawCircle(80, 80, 78, dust);
        });
        s.Add("bubble", 140, 140, c => { using var p = Circle(70, 70, 62); Shape(c, p, Alpha(Bubble, 0.55f), 4, gloss: true, outlineColor: Hex("#6fb6e0")); });
        s.Add("wing", 90, 70, Wingy);
        s.Add("ads-mark", 60, 44, c =>
        {
            using (var p = RoundRect(2, 2, 56, 40, 8)) Shape(c, p, Hex("#e0483a"), 3);
            // The triangle's centre of mass is at x (24 + 24 + 40) / 3 = 29.3, which makes it look
            // centred on the badge, whose middle is x 30.
            using var play = Polygon((24, 12), (24, 32), (40, 22));
            using var white = Fill(SKColors.White);
            c.DrawPath(play, white);
        });
        s.Add("token", 50, 50, c => { using var p = Circle(25, 25, 20); Shape(c, p, Gold, 3, gloss: true); });
        s.Add("reward-heart", 80, 80, c => { using var p = Heart(40, 42, 64); Shape(c, p, Hex("#ff4d6d"), 4, gloss: true); });
        s.Add("reward-coin", 80, 80, c => { using var p = Circle(40, 40, 32); Shape(c, p, Gold, 4, gloss: true); });
        s.Add("reward-magnet", 80, 80, Magnet);
        s.Add("reward-ball", 80, 80, c => { using var p = Circle(40, 40, 32); Shape(c, p, Hex("#ffcf3a"), 4, gloss: true); using var st = Star(40, 40, 16, 7); Shape(c, st, Hex("#ff7a1a"), 2); });
        return s;
    }

    private static void ChestBody(SKCanvas c)
    {
        using (var box = RoundRect(6, 6, 128, 70, 8)) Shape(c, box, Wood, 4, gloss: true);
        using (var band = RoundRect(6, 30, 128, 12, 3)) Shape(c, band, Iron, 3);
        // The lock is centred at 58 + 12 = 70, half the sprite's width, and so meets the lid's
        // gold band, centred at 62 + 8 = 70.
        using (var lockp = RoundRect(58, 24, 24, 26, 5)) Shape(c, lockp, Gold, 3, gloss: true);
    }

    private static void ChestLid(SKCanvas c)
    {
        using (var lid = RoundRect(4, 4, 132, 42, 18)) Shape(c, lid, Light(Wood, 0.1f), 4, gloss: true);
        using (var band = RoundRect(62, 4, 16, 42, 3)) Shape(c, band, Gold, 3);
    }

    private static void Crate(SKCanvas c, bool cracked)
    {
        using (var box = RoundRect(4, 4, 92, 92, 6)) Shape(c, box, Wood, 4);
        using var plank = Stroke(Dark(Wood, 0.35f), 5);
        c.DrawLine(10, 10, 90, 90, plank);
        c.DrawLine(90, 10, 10, 90, plank);
        // Both states share everything above, so swapping one sprite for the other only adds the
        // cracks and leaves the box in place.
        if (!cracked) return;
        using var crack = Stroke(Outline, 3);
        c.DrawLine(30, 6, 44, 40, crack);
        c.DrawLine(44, 40, 36, 70, crack);
        c.DrawLine(70, 94, 62, 60, crack);
    }

    private static void Wingy(SKCanvas c)
    {
        using var p = Polygon((86, 62), (4, 40), (18, 20), (40, 8), (70, 14), (88, 36));
        Shape(c, p, Wing, 4, outlineColor: Hex("#b9a6d8"));
    }

    private static void Magnet(SKCanvas c)
    {
        using var arc = Stroke(Hex("#e0483a"), 16);
        // Starting at 180 and sweeping 180 draws the upper half of the circle, which ends at y 36
        // on both sides. The tips and legs therefore start at 36, and the legs, painted last,
        // cover the tips down to y 44.
        c.DrawArc(new SKRect(16, 12, 64, 60), 180, 180, false, arc);
        using var tip = Fill(Hex("#d8dde6"));
        c.DrawRect(10, 36, 14, 14, tip);
        c.DrawRect(56, 36, 14, 14, tip);
        c.DrawLine(16, 36, 16, 44, arc);
        c.DrawLine(64, 36, 64, 44, arc);
    }
}
