using Bladebound.ArtGen.Core;
using static Bladebound.ArtGen.Core.Ink;
using static Bladebound.ArtGen.Core.Shapes;

namespace Bladebound.ArtGen.Recipes;

/// <summary>
/// The level's dressing and the runaway rewards, drawn into the set pieces' sheet (art/objects/setpieces),
/// 100 px a unit: the gold potion's flask, its wave ring and sparkle, the teleport reward, a hint bubble,
/// the level's sign board, the stump a broken crate leaves, the magic beam, a lamp post, a sign arrow and
/// the pictures an arrow may point at (the boss, the boss hurt, the save ball).
/// </summary>
public static class DecorArt
{
        private static readonly SKColor Gold = Hex("#f2c641"), Wood = Hex("#a8713a"), Iron = Hex("#4f5664"), Glow = Hex("#ffe9a8");
    private static readonly SKColor Magic = Hex("#9b6bff");

    /// <summary>The rows this dressing adds to the set pieces' sheet.</summary>
    public static readonly SetPieceArt.Picture[] Pictures =
    [
        new("gold-potion", 80, 100, Potion),
        new("potion-wave", 200, 200, c =>
        {
            using var inner = Radial(new SKPoint(100, 100), 92, Alpha(Glow, 0f), Alpha(Gold, 0.35f));
            c.DrawCircle(100, 100, 90, inner);
            using var ring = Stroke(Alpha(Gold, 0.85f), 10);
            c.DrawCircle(100, 100, 92, ring);
        }),
        new("potion-sparkle", 40, 40, c => { using var p = Star(20, 20, 19, 6, 4); Shape(c, p, Glow, 2, outlineColor: Gold); }),
        new("reward-teleport", 80, 80, Portal),
        new("hint-bubble", 90, 80, Hint, PivotY: 0f),
        new("sign-board", 180, 90, c =>
        {
            using (var post = RoundRect(82, 50, 16, 38, 3)) Shape(c, post, Dark(Wood, 0.2f), 3);
            using var board = RoundRect(4, 4, 172, 56, 10);
            Shape(c, board, Wood, 4, gloss: true);
        }, PivotY: 0f),
        new("stump", 70, 40, c => { using var p = Polygon((8, 38), (10, 14), (22, 6), (34, 14), (46, 4), (60, 16), (62, 38)); Shape(c, p, Dark(Wood, 0.15f), 4); }, PivotY: 0f),
        // Half a unit long from its left end: stretched by 2 x distance - 1 it stops half a unit short of the far end.
        new("magic-beam", 50, 24, c =>
        {
            using var glow = VerticalStops(0, 24, [Alpha(Magic, 0f), Alpha(Light(Magic, 0.5f), 0.95f), Alpha(Magic, 0f)], [0f, 0.5f, 1f]);
            c.DrawRect(0, 0, 50, 24, glow);
        }, PivotX: 0f),
        new("lamp-post", 60, 200, LampPost, PivotY: 0f),
        new("sign-arrow", 100, 60, c => { using var p = Polygon((4, 18), (60, 18), (60, 4), (96, 30), (60, 56), (60, 42), (4, 42)); Shape(c, p, Hex("#ffd65a"), 4, gloss: true); }),
        new("target-boss", 70, 70, c => Face(c, Hex("#c0392b"), hurt: false)),
        new("target-boss-hurt", 70, 70, c => Face(c, Hex("#c0392b"), hurt: true)),
        new("target-save-ball", 70, 70, c => { using var p = Circle(35, 35, 28); Shape(c, p, Hex("#52d1ff"), 4, gloss: true); using var st = Star(35, 35, 14, 6); Shape(c, st, White, 2); }),
    ];

    private static void Potion(SKCanvas c)
    {
        using (var neck = RoundRect(30, 6, 20, 26, 4)) Shape(c, neck, Hex("#d8eef7"), 3);
        using (var cork = RoundRect(28, 2, 24, 10, 3)) Shape(c, cork, Wood, 3);
        using var body = Circle(40, 62, 32);
        Shape(c, body, Gold, 4, gloss: true);
        using var shine = Star(40, 62, 12, 5);
        Shape(c, shine, Glow, 2);
    }

    private static void Portal(SKCanvas c)
    {
        using var outer = Ellipse(40, 40, 30, 34);
        Shape(c, outer, Magic, 4, gloss: true);
        using var inner = Ellipse(40, 40, 18, 22);
        Shape(c, inner, Hex("#2a1657"), 3);
        using var spark = Star(40, 40, 9, 4);
        Shape(c, spark, Light(Magic, 0.6f), 1);
    }

    private static void Hint(SKCanvas c)
    {
        using (var bubble = RoundRect(4, 4, 82, 58, 18)) Shape(c, bubble, White, 4);
        using (var tail = Polygon((30, 60), (46, 60), (36, 76))) Shape(c, tail, White, 4);
        using var mark = Fill(Hex("#e0483a"));
        c.DrawRoundRect(39, 14, 12, 26, 5, 5, mark);
        c.DrawCircle(45, 50, 6, mark);
    }

    private static void LampPost(SKCanvas c)
    {
        using (var pole = RoundRect(26, 50, 8, 146, 3)) Shape(c, pole, Iron, 3);
        using (var foot = RoundRect(14, 186, 32, 12, 4)) Shape(c, foot, Iron, 3);
        using (var cage = RoundRect(12, 14, 36, 40, 8)) Shape(c, cage, Glow, 4, gloss: true, outlineColor: Iron);
        using var cap = Polygon((8, 18), (30, 2), (52, 18));
        Shape(c, cap, Iron, 3);
    }

    private static void Face(SKCanvas c, SKColor skin, bool hurt)
    {
        using (var head = Circle(35, 37, 28)) Shape(c, head, hurt ? Light(skin, 0.35f) : skin, 4, gloss: true);
        using (var hornL = Polygon((12, 22), (6, 2), (22, 14))) Shape(c, hornL, White, 3);
        using (var hornR = Polygon((58, 22), (64, 2), (48, 14))) Shape(c, hornR, White, 3);
        using var eye = Fill(hurt ? Outline : Hex("#ffe066"));
        if (hurt)
        {
            using var x = Stroke(Outline, 4);
            c.DrawLine(20, 30, 30, 40, x); c.DrawLine(30, 30, 20, 40, x);
            c.DrawLine(40, 30, 50, 40, x); c.DrawLine(50, 30, 40, 40, x);
        }
        else
        {
            c.DrawCircle(25, 35, 5, eye);
            c.DrawCircle(45, 35, 5, eye);
        }
    }
}
