/*
 * Draws the villager, the merchant and their speech bubble as separate sprites on one sheet. Build
 * registers each sprite with its size and a callback; the two people share Body, Head, Arm and
 * Foot, which scale their shapes from the width and height they are given and vary by colour or
 * flag. Pack and Bubble are drawn at fixed coordinates. Later shapes cover earlier ones, so the
 * order of the draw calls matters.
 */
using Bladebound.ArtGen.Core;
using static Bladebound.ArtGen.Core.Ink;
using static Bladebound.ArtGen.Core.Shapes;

namespace Bladebound.ArtGen.Recipes;

/// <summary>
/// The people of the levels (art/objects/npcs): a villager in parts (body, head with a straw hat, two arms,
/// two feet) and the travelling merchant (a round body in an apron, a bearded head under a turban, arms, the
/// pack on his back), and the speech bubble they talk in. Parts are drawn upright; the rigs place them by their centres.
/// </summary>
public static class NpcArt
{
    public const string Address = "art/objects/npcs";

    private static readonly SKColor Skin = Hex("#f2c49b");
    private static readonly SKColor Tunic = Hex("#5aa65f");
    /// <summary>
    /// Also colours the villager's buckle and the strap of the merchant's pack, just as Boot,
    /// darkened, colours the villager's belt.
    /// </summary>
    private static readonly SKColor Straw = Hex("#e8c45a");
    private static readonly SKColor Robe = Hex("#7b4fb0");
    private static readonly SKColor Apron = Hex("#f4ead2");
    private static readonly SKColor Turban = Hex("#e5533d");
    private static readonly SKColor Beard = Hex("#8a5a3a");
    private static readonly SKColor Boot = Hex("#5b3b2a");

    /// <summary>
    /// Each size is written twice, for the sprite and for the drawing method, and the two must
    /// agree or the part will be cut off or off centre.
    /// </summary>
    public static SheetBuilder Build()
    {
        var s = new SheetBuilder(Address, 100f);
        // The villager.
        s.Add("villager-body", 80, 96, c => Body(c, 80, 96, Tunic, null));
        s.Add("villager-head", 96, 100, c => Head(c, 96, 100, hat: true));
        s.Add("villager-arm", 28, 60, c => Arm(c, 28, 60, Tunic));
        s.Add("villager-foot", 36, 24, c => Foot(c, 36, 24));
        // The merchant.
        s.Add("merchant-body", 104, 104, c => Body(c, 104, 104, Robe, Apron));
        s.Add("merchant-head", 100, 108, c => Head(c, 100, 108, hat: false));
        s.Add("merchant-arm", 32, 64, c => Arm(c, 32, 64, Robe));
        s.Add("merchant-foot", 40, 26, c => Foot(c, 40, 26));
        s.Add("merchant-pack", 84, 100, Pack);
        s.Add("bubble", 240, 120, Bubble);
        return s;
    }

    /// <summary>
    /// The apron decides the outfit: with a colour the body gets an apron and pocket, with null a
    /// belt and buckle.
    /// </summary>
    private static void Body(SKCanvas c, float w, float h, SKColor cloth, SKColor? apron)
    {
        using var body = RoundRect(6, 6, w - 12, h - 12, (w - 12) * 0.42f);
        Shape(c, body, cloth, 5, gloss: true);
        if (apron is { } a)
        {
            using var front = RoundRect(w * 0.25f, h * 0.3f, w * 0.5f, h * 0.58f, 12);
            Shape(c, front, a, 4);
            using var pocket = RoundRect(w * 0.38f, h * 0.58f, w * 0.24f, h * 0.14f, 5);
            Shape(c, pocket, Dark(a, 0.1f), 3);
        }
        else
        {
            using var belt = Fill(Dark(Boot, 0.1f));
            // The belt starts 2 pixels inside the body's edge at x = 6, which keeps it within the
            // outline where the lower corners begin to curve.
            c.DrawRect(8, h * 0.62f, w - 16, 10, belt);
            using var buckle = Fill(Straw);
            c.DrawRect(w / 2 - 8, h * 0.62f - 1, 16, 12, buckle);
        }
    }

    private static void Head(SKCanvas c, float w, float h, bool hat)
    {
        // The face scales with the width and sits below the middle to leave room for headgear. For
        // the villager (96 by 100) r is 30.72 and cy 55, so the hat's crown, 1.5 r up, starts near
        // y = 9.
        float cx = w / 2, cy = h * 0.55f, r = w * 0.32f;
        using (var face = Circle(cx, cy, r)) Shape(c, face, Skin, 5, gloss: true);
        using var eye = Fill(Outline);
        c.DrawCircle(cx - r * 0.35f, cy - r * 0.05f, 4.5f, eye);
        c.DrawCircle(cx + r * 0.35f, cy - r * 0.05f, 4.5f, eye);
        using var cheek = Fill(Alpha(Hex("#ff8a80"), 0.5f));
        c.DrawCircle(cx - r * 0.55f, cy + r * 0.3f, 6, cheek);
        c.DrawCircle(cx + r * 0.55f, cy + r * 0.3f, 6, cheek);
        // The flag picks more than the hat: true gives a smile and straw hat, false a beard, open
        // mouth and turban.
        if (hat)
        {
            using var smile = Stroke(Outline, 3.5f);
            using var mouth = new SKPath();
            mouth.MoveTo(cx - r * 0.3f, cy + r * 0.35f);
            mouth.QuadTo(cx, cy + r * 0.6f, cx + r * 0.3f, cy + r * 0.35f);
            c.DrawPath(mouth, smile);
            // The brim reaches 1.45 r to each side, about 89 of the villager's 96 pixels, so
            // little room is left to widen it. The crown covers its middle and the band goes on
            // last.
            using (var brim = Ellipse(cx, cy - r * 0.75f, r * 1.45f, r * 0.28f)) Shape(c, brim, Straw, 4);
            using (var crown = RoundRect(cx - r * 0.7f, cy - r * 1.5f, r * 1.4f, r * 0.8f, r * 0.3f)) Shape(c, crown, Straw, 4, gloss: true);
            using var band = Fill(Hex("#c0392b"));
            c.DrawRect(cx - r * 0.68f, cy - r * 0.95f, r * 1.36f, r * 0.18f, band);
        }
        else
        {
            // The beard comes after the cheeks and hides their lower part; the mouth must follow
            // it to be seen.
            using (var beard = Ellipse(cx, cy + r * 0.6f, r * 0.85f, r * 0.55f)) Shape(c, beard, Beard, 4);
            using var mouth = Fill(Dark(Hex("#c0392b"), 0.2f));
            c.DrawOval(cx, cy + r * 0.42f, 8, 5, mouth);
            using (var wrap = Ellipse(cx, cy - r * 0.8f, r * 1.05f, r * 0.55f)) Shape(c, wrap, Turban, 4, gloss: true);
            using (var gem = Circle(cx, cy - r * 0.75f, 7)) Shape(c, gem, Hex("#4fc3f7"), 2.5f);
        }
    }

    private static void Arm(SKCanvas c, float w, float h, SKColor sleeve)
    {
        using (var arm = RoundRect(4, 4, w - 8, h * 0.7f, (w - 8) / 2)) Shape(c, arm, sleeve, 4);
        // The hand's lowest point is h - 5 at any width, as the terms in w cancel out, which
        // leaves room for the outline. Painted after the sleeve, it covers the cuff.
        using (var hand = Circle(w / 2, h - w / 2 - 2, w / 2 - 3)) Shape(c, hand, Skin, 4);
    }

    private static void Foot(SKCanvas c, float w, float h)
    {
        using var boot = RoundRect(3, 3, w - 6, h - 6, (h - 6) / 2);
        Shape(c, boot, Boot, 4);
    }

    private static void Pack(SKCanvas c)
    {
        using (var bag = RoundRect(8, 14, 68, 80, 18)) Shape(c, bag, Hex("#a0703f"), 5, gloss: true);
        // The flap covers the top of the bag, the roll covers the flap's upper edge, and the strap
        // crosses its lower edge at y = 44.
        using (var flap = RoundRect(8, 14, 68, 30, 14)) Shape(c, flap, Hex("#8a5a30"), 4);
        using (var roll = RoundRect(4, 2, 76, 18, 9)) Shape(c, roll, Hex("#4f8fd6"), 4);
        using var strap = Fill(Straw);
        c.DrawRect(38, 34, 8, 14, strap);
    }

    /// <summary>A white speech bubble with its tail down and to the left, towards the speaker.</summary>
    private static void Bubble(SKCanvas c)
    {
        using var box = RoundRect(6, 6, 228, 84, 28);
        using var tail = Polygon((46f, 80f), (36f, 114f), (78f, 80f));
        // Joining the shapes first keeps the outline from running across the tail's base; they
        // overlap between y 80 and 90.
        using var path = box.Op(tail, SKPathOp.Union);
        // The outline goes under the fill, which hides its inner half, so 3 of the 6 pixels remain
        // visible around the bubble.
        using var outline = Stroke(Outline, 6);
        c.DrawPath(path, outline);
        using var fill = Fill(White);
        c.DrawPath(path, fill);
        Gloss(c, path, 0.2f);
    }
}
