/*
 * Paints the two sprites of the loading screen from vector shapes: a landscape at dusk and the
 * lettered title with a sword behind it. Build pairs each sprite's size with its paint method, and
 * those methods work in pixels from the sprite's top left corner. Both paint from back to front,
 * so the order of the draws is the layering.
 */
using Bladebound.ArtGen.Core;
using static Bladebound.ArtGen.Core.Ink;
using static Bladebound.ArtGen.Core.Shapes;

namespace Bladebound.ArtGen.Recipes;

/// <summary>The loading screen: the game's title card and a full-screen backdrop.</summary>
public static class LoadingScreen
{
    public const string Title = "Bladebound";

    public static SheetBuilder Build()
    {
        var s = new SheetBuilder("art/loading", 100f, 1032);
        s.Add("background", 1024, 576, Backdrop, extrude: true);
        s.Add("title", 768, 256, TitleCard);
        return s;
    }

    private static void Backdrop(SKCanvas c)
    {
        using (var sky = VerticalStops(0, 576, [Hex("#1c1b4b"), Hex("#6a3f8c"), Hex("#f08a5a")], [0, 0.6f, 1])) c.DrawRect(0, 0, 1024, 576, sky);
        // The fixed seed keeps the sky the same from run to run. Each star takes three draws in
        // the order x, y, radius, so one extra draw moves all later stars.
        var r = new Random(42);
        using (var star = Fill(Alpha(SKColors.White, 0.8f)))
            for (int i = 0; i < 120; i++) c.DrawCircle((float)r.NextDouble() * 1024, (float)r.NextDouble() * 300, 0.8f + (float)r.NextDouble() * 1.8f, star);
        using (var moon = Radial(new SKPoint(512, 330), 260, Alpha(Hex("#ffd9a0"), 0.6f), Alpha(Hex("#ffd9a0"), 0))) c.DrawCircle(512, 330, 260, moon);
        using (var disc = Circle(512, 330, 110)) Shape(c, disc, Hex("#ffe2b0"), 0);
        var far = Waves(1024, 420, (30, 2, 0.3f), (18, 5, 1.7f));
        using (var m = Ridge(1024, 580, far)) Shape(c, m, Hex("#3b2f6e"), 0);
        // The x values come to 140, 430, 640 and 930, since odd castles shift 40 px to break the
        // even spacing.
        for (int i = 0; i < 4; i++)
            SceneryPainter.Draw(c, Scenery.Castle, 140 + i * 250 + (i % 2) * 40, 440, 0.8f, Hex("#2e2458"), Hex("#ffc94a"), 3, 7 + i);
        var near = Waves(1024, 500, (14, 3, 1.0f), (8, 7, 0.2f));
        using (var n = Ridge(1024, 580, near)) Shape(c, n, Hex("#1f1838"), 4);
        SceneryPainter.Draw(c, Scenery.Pines, 80, 506, 0.9f, Hex("#1f1838"), Hex("#ffffff"), 4, 3);
        SceneryPainter.Draw(c, Scenery.Pines, 960, 504, 1.1f, Hex("#1f1838"), Hex("#ffffff"), 4, 5);
    }

    private static void TitleCard(SKCanvas c)
    {
        using var face = Fonts.Bold();
        using var font = new SKFont(face, 100) { Embolden = true };
        // fit the name to the card with room for its outline
        font.Size = 100 * 660 / font.MeasureText(Title);
        // Measured again because the size has changed: w is now close to 660, which puts x near
        // 54. Title must have some width, as it was the divisor above.
        float w = font.MeasureText(Title);
        float x = (768 - w) / 2, y = 170;
        using var text = new SKPath();
        using (var tp = font.GetTextPath(Title, new SKPoint(x, y))) text.AddPath(tp);

        // sword behind the letters
        c.Save();
        c.Translate(384, 128);
        // With y pointing down a negative angle turns counterclockwise, so the tip on the right
        // rises to about y 79.
        c.RotateDegrees(-8);
        using (var blade = Polygon((-330, -10), (300, -10), (350, 0), (300, 10), (-330, 10))) Shape(c, blade, Hex("#d8e0ea"), 6, gloss: true);
        using (var guard = RoundRect(-350, -34, 22, 68, 8)) Shape(c, guard, Hex("#ffc531"), 6);
        using (var hilt = RoundRect(-380, -8, 34, 16, 6)) Shape(c, hilt, Hex("#7a4a2a"), 5);
        c.Restore();

        // Half of the 22 px stroke falls outside the letters, which leaves an 11 px border once
        // the gold covers the inside.
        using (var deep = Stroke(Outline, 22)) c.DrawPath(text, deep);
        using (var shadow = Fill(Outline)) { c.Save(); c.Translate(0, 8); c.DrawPath(text, shadow); c.Restore(); }
        using (var gold = VerticalStops(y - 90, y + 4, [Hex("#fff6b0"), Hex("#ffc531"), Hex("#e07a10")], [0, 0.55f, 1])) c.DrawPath(text, gold);
        using (var rim = Stroke(Hex("#8a3a10"), 3)) c.DrawPath(text, rim);
        c.Save();
        c.ClipPath(text, antialias: true);
        using (var sheen = Fill(Alpha(SKColors.White, 0.35f))) c.DrawRect(0, y - 92, 768, 36, sheen);
        c.Restore();
    }
}
