/*
 * Builds one season's tile sheet from a SeasonLook. Block paints a whole shape into a bitmap: the
 * same Interior in each cell, then a shade, the Cap surface and the outline. OneWay paints the
 * jump-through platform instead. Cut slices either bitmap into T-sized cells, names them and
 * disposes the bitmap. Tiles fit each other because the interior is the same in each cell and the
 * cap's hem repeats every T pixels, so new drawing has to keep to that period.
 */
using Bladebound.ArtGen.Core;
using static Bladebound.ArtGen.Core.Ink;
using static Bladebound.ArtGen.Core.Shapes;

namespace Bladebound.ArtGen.Recipes;

/// <summary>
/// Ground tiles of one season, 128 px, one world unit each. Blocks are drawn whole (3×3, 1×3, 3×1, 1×1)
/// and cut into cells, so edges and corners always meet; every cell of a block carries the same
/// interior, so "fill" repeats seamlessly next to any edge piece.
/// </summary>
public static class Tiles
{
    /// <summary>
    /// Also handed to the sheet as its pixels per unit, which makes a tile one unit wide. The
    /// patterns use fixed coordinates made for 128, so changing T alone would no longer fill the
    /// cells.
    /// </summary>
    public const int T = 128;
    /// <summary>
    /// Inset is half of Line: the outline is centred on a path 3 px in and reaches 3 px outwards,
    /// so it ends exactly at the bitmap's edge and is not cut off.
    /// </summary>
    private const float Line = 6f, Inset = 3f, Corner = 26f;

    /// <summary>
    /// Row by row from the top left, the order in which Cut reads names.
    /// </summary>
    private static readonly string[] Block3x3 = ["top-left", "top", "top-right", "left", "fill", "right", "bottom-left", "bottom", "bottom-right"];

    public static SheetBuilder Build(SeasonLook look)
    {
        var sheet = new SheetBuilder("art/tiles/" + look.FileName, T, 4 * T + 5 * 4, 4);
        Cut(sheet, Block(look, 3, 3), 3, 3, Block3x3);
        Cut(sheet, Block(look, 1, 3), 1, 3, ["wall-top", "wall", "wall-bottom"]);
        Cut(sheet, Block(look, 3, 1), 3, 1, ["ledge-left", "ledge", "ledge-right"]);
        Cut(sheet, Block(look, 1, 1), 1, 1, ["single"]);
        Cut(sheet, OneWay(look), 3, 1, ["oneway-left", "oneway", "oneway-right"]);
        return sheet;
    }

    /// <summary>
    /// Takes ownership of whole and disposes it at the end. names needs cols * rows entries in row
    /// order: in the 3 by 3 block, row 1, column 2 is names[5], "right", cut from pixel (256, 128).
    /// </summary>
    private static void Cut(SheetBuilder sheet, SKBitmap whole, int cols, int rows, string[] names)
    {
        for (int row = 0; row < rows; row++)
            for (int col = 0; col < cols; col++)
            {
                var cell = new SKBitmap(new SKImageInfo(T, T, SKColorType.Rgba8888, SKAlphaType.Premul));
                whole.ExtractSubset(cell, SKRectI.Create(col * T, row * T, T, T));
                // A Skia subset shares the pixels of the bitmap it came from. The copy gives the
                // tile its own memory, so it outlives the disposal of whole; the sheet receives it
                // and it is not disposed here.
                var copy = cell.Copy();
                cell.Dispose();
                sheet.AddBitmap(names[row * cols + col], copy, extrude: true);
            }
        whole.Dispose();
    }

    private static SKBitmap Block(SeasonLook look, int cols, int rows)
    {
        int w = cols * T, h = rows * T;
        var bmp = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var c = new SKCanvas(bmp);
        c.Clear(SKColors.Transparent);
        using var body = RoundRect(Inset, Inset, w - 2 * Inset, h - 2 * Inset, Corner);
        c.Save();
        // Keeps fill, pattern, shade and cap inside the rounded body, so the block's corners stay
        // transparent.
        c.ClipPath(body, antialias: true);
        using (var f = Fill(look.FillColor)) c.DrawRect(0, 0, w, h, f);
        for (int row = 0; row < rows; row++)
            for (int col = 0; col < cols; col++)
            {
                c.Save();
                c.Translate(col * T, row * T);
                // Stops a pattern at its cell's border. Bricks relies on this, as it draws bricks
                // that stick out on either side.
                c.ClipRect(SKRect.Create(0, 0, T, T));
                Interior(c, look);
                c.Restore();
            }
        // soft inner shade along the outer edge gives the block volume
        using (var shade = Stroke(Alpha(Dark(look.FillColor, 0.6f), 0.35f), 22)) { shade.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 5); c.DrawPath(body, shade); }
        // Comes after the shade, so the surface is not darkened, and before Restore, so the
        // rounded corners still trim it.
        Cap(c, look, w);
        c.Restore();
        // Stroked after the clip is lifted; under the clip the outer half of the line would be
        // lost.
        using (var o = Stroke(OutlineOf(look.Cap == TileCap.None ? look.FillColor : look.FillColor), Line)) c.DrawPath(body, o);
        return bmp;
    }

    /// <summary>The pattern inside one cell; it never crosses the cell's edges.</summary>
    private static void Interior(SKCanvas c, SeasonLook look)
    {
        // A new generator with a fixed seed on each call gives each cell the same numbers and so
        // the same picture. One generator shared between cells would make them differ. The order
        // of draws matters too: another pebble count in the Cosmic case would move its stars.
        var r = new Random(7);
        var fill = look.FillColor;
        // A fill without a case here keeps the flat colour that Block has already painted.
        switch (look.Fill)
        {
            case TileFill.Dirt:
                Pebbles(c, r, fill, 5);
                using (var root = Stroke(Alpha(Dark(fill, 0.35f), 0.6f), 3))
                {
                    c.DrawLine(30, 70, 44, 84, root);
                    c.DrawLine(44, 84, 40, 100, root);
                }
                break;
            case TileFill.Bricks:
            case TileFill.Books:
            case TileFill.Gold:
                Bricks(c, look, r);
                break;
            case TileFill.Stone:
                Stones(c, fill, r);
                break;
            case TileFill.Cosmic:
                Pebbles(c, r, fill, 3);
                using (var star = Fill(Alpha(Hex("#b8f4ff"), 0.9f)))
                    for (int i = 0; i < 6; i++) c.DrawCircle(14 + (float)r.NextDouble() * 100, 14 + (float)r.NextDouble() * 100, 1.5f + (float)r.NextDouble() * 2, star);
                break;
            case TileFill.Basalt:
                Stones(c, fill, r);
                // Glow and crack follow one path, wide and translucent below, thin and bright on
                // top. It runs from x 20 to 96, so it never reaches a neighbouring cell.
                using (var glow = Stroke(Alpha(Hex("#ff7a2a"), 0.5f), 7))
                using (var crack = Stroke(Hex("#ffb347"), 2.5f))
                using (var path = new SKPath())
                {
                    path.MoveTo(20, 60); path.LineTo(48, 70); path.LineTo(62, 98); path.LineTo(96, 104);
                    c.DrawPath(path, glow);
                    c.DrawPath(path, crack);
                }
                break;
            case TileFill.Paper:
                using (var hatch = Stroke(Alpha(Hex("#2b2b2b"), 0.25f), 2))
                    for (int i = 0; i < 4; i++) c.DrawLine(20 + i * 26, 100, 40 + i * 26, 80, hatch);
                break;
        }
    }

    private static void Pebbles(SKCanvas c, Random r, SKColor fill, int n)
    {
        using var p = Fill(Dark(fill, 0.18f));
        using var hi = Fill(Alpha(Light(fill, 0.25f), 0.8f));
        for (int i = 0; i < n; i++)
        {
            // The ranges keep pebbles inside the cell: x lies between 18 and 110 and rx is below
            // 12, so a pebble stays between 6 and 122.
            float x = 18 + (float)r.NextDouble() * 92, y = 44 + (float)r.NextDouble() * 66, rx = 5 + (float)r.NextDouble() * 7;
            c.DrawOval(x, y, rx, rx * 0.7f, p);
            c.DrawOval(x - rx * 0.25f, y - rx * 0.25f, rx * 0.4f, rx * 0.25f, hi);
        }
    }

    private static void Bricks(SKCanvas c, SeasonLook look, Random r)
    {
        SKColor[] books = [Hex("#b8423a"), Hex("#3a6ab8"), Hex("#4a9a5a"), Hex("#d9a43a"), Hex("#7a4aa8")];
        var mortar = Dark(look.FillColor, 0.35f);
        // Bricks that cross the cell's side continue in the next cell, so a brick's tint depends only on
        // its row and the parity of its place, which repeat every tile.
        var tints = Enumerable.Range(0, 8).Select(_ => (float)r.NextDouble()).ToArray();
        for (int row = 0; row < 4; row++)
        {
            // Odd rows shift by half a brick and start at -32, 32 and 96. The last shows its left
            // half up to 128, and the next cell's first brick supplies the right half; both have
            // even i and so the same colour. In even rows the third brick starts at 128 and is
            // clipped away.
            float y = row * 32, off = row % 2 == 0 ? 0 : -32;
            for (int i = 0; i < 3; i++)
            {
                float x = off + i * 64;
                // Row and parity give an index from 0 to 7. Books wraps it over five colours, so
                // row 2 takes the fifth and then the first again. Gold goes at most halfway to its
                // yellow.
                var col = look.Fill switch
                {
                    TileFill.Books => books[(row * 2 + i % 2) % books.Length],
                    TileFill.Gold => Mix(look.FillColor, Hex("#f2c94a"), tints[row * 2 + i % 2] * 0.5f),
                    _ => Mix(look.FillColor, Light(look.FillColor, 0.2f), tints[row * 2 + i % 2]),
                };
                // A 60 by 28 px brick in a 64 by 32 px place; the 4 px left between neighbours
                // show the block's fill colour as joints.
                var rect = new SKRect(x + 2, y + 2, x + 62, y + 30);
                using var fill = Vertical(rect, Light(col, 0.12f), Dark(col, 0.1f));
                c.DrawRoundRect(rect, 5, 5, fill);
                using var edge = Stroke(Alpha(mortar, 0.9f), 2);
                c.DrawRoundRect(rect, 5, 5, edge);
            }
        }
    }

    private static void Stones(SKCanvas c, SKColor fill, Random r)
    {
        // The layout is fixed and only the tint is random. Each stone keeps 6 px or more from the
        // cell's sides, so no stone has to continue in the next tile.
        var rects = new[] { new SKRect(6, 8, 70, 58), new SKRect(74, 6, 122, 62), new SKRect(6, 64, 54, 120), new SKRect(58, 66, 122, 122) };
        foreach (var rc in rects)
        {
            var col = Mix(fill, Light(fill, 0.18f), (float)r.NextDouble());
            using var f = Vertical(rc, Light(col, 0.1f), Dark(col, 0.1f));
            c.DrawRoundRect(rc, 12, 12, f);
            using var e = Stroke(Alpha(Dark(fill, 0.45f), 0.8f), 2.5f);
            c.DrawRoundRect(rc, 12, 12, e);
        }
    }

    /// <summary>The top surface (grass, snow, sand…) across the whole block's top row; its hem repeats every tile.</summary>
    private static void Cap(SKCanvas c, SeasonLook look, int width)
    {
        if (look.Cap == TileCap.None) return;
        float depth = look.Cap switch { TileCap.Trim => 26, TileCap.Crust => 22, TileCap.Paper => 14, _ => 34 };
        var col = look.CapColor;
        using var cap = new SKPath();
        cap.MoveTo(0, 0);
        cap.LineTo(width, 0);
        // Walks back from right to left to close the shape begun along the top. The width is a
        // multiple of 128, so steps of 2 land exactly on x 0.
        for (float x = width; x >= 0; x -= 2)
        {
            // Each wave makes a whole number of turns per tile, so the hem has the same height at
            // both sides of a cell. Grass at x 8 gives 7 * 1 + 3 * 0.71, about 9.1, so its edge is
            // at y 43.1. Max flattens the negative half of a wave; without it the fourth power
            // would turn Snow's troughs into extra drips.
            float hem = look.Cap switch
            {
                TileCap.Grass or TileCap.Moss => 7 * MathF.Max(0, MathF.Sin(x / T * MathF.Tau * 4)) + 3 * MathF.Sin(x / T * MathF.Tau * 2),
                TileCap.Snow => 9 * MathF.Pow(MathF.Max(0, MathF.Sin(x / T * MathF.Tau * 2 + 0.6f)), 4),
                TileCap.Sand => 3 * MathF.Sin(x / T * MathF.Tau),
                _ => 0,
            };
            cap.LineTo(x, depth + hem);
        }
        cap.Close();
        using (var fill = Vertical(new SKRect(0, 0, 1, depth + 10), Light(col, 0.25f), Dark(col, 0.1f))) c.DrawPath(cap, fill);
        // Strokes the whole contour, but along the top and sides it reaches only 1.75 px in, while
        // the body's clip starts at 3, so just the hem line shows.
        using (var line = Stroke(OutlineOf(col), 3.5f)) c.DrawPath(cap, line);
        using (var shine = Stroke(Alpha(SKColors.White, 0.45f), 4)) c.DrawLine(0, Inset + 7, width, Inset + 7, shine);
        if (look.Cap == TileCap.Trim)
            using (var rivet = Fill(Light(col, 0.5f)))
                for (float x = T / 2f; x < width; x += T / 2f) c.DrawCircle(x - T / 4f, depth / 2 + 2, 3.5f, rivet);
        // The crust has a straight hem at y 22, so this line at y 26 runs just beneath it, over
        // the block's interior.
        if (look.Cap == TileCap.Crust)
            using (var glow = Stroke(Alpha(Hex("#ff8a2a"), 0.85f), 3)) c.DrawLine(0, depth + 4, width, depth + 4, glow);
    }

    /// <summary>A thin platform the hero can jump through from below: planks on beams, in three pieces.</summary>
    private static SKBitmap OneWay(SeasonLook look)
    {
        int w = 3 * T;
        var bmp = new SKBitmap(new SKImageInfo(w, T, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var c = new SKCanvas(bmp);
        c.Clear(SKColors.Transparent);
        var wood = look.Plank;
        using (var beam = RoundRect(24, 38, w - 48, 14, 6)) Shape(c, beam, Dark(wood, 0.25f), 4);
        for (int i = 0; i < 3; i++)
        {
            // One brace at the middle of each cell, at x 64, 192 and 320, so that no cut goes
            // through a brace.
            float x = i * T + T / 2f;
            using var brace = Polygon((x - 6, 44), (x + 6, 44), (x + 3, 84), (x - 3, 84));
            Shape(c, brace, Dark(wood, 0.3f), 3);
        }
        // Drawn after beam and braces to hide their tops: it reaches down to y 42, while the beam
        // starts at 38.
        using var plank = RoundRect(Inset + 4, 8, w - 2 * Inset - 8, 34, 12);
        Shape(c, plank, wood, Line, gloss: true);
        c.Save();
        c.ClipPath(plank, antialias: true);
        using (var seam = Stroke(Alpha(OutlineOf(wood), 0.7f), 3))
            for (float x = T / 2f; x < w; x += T / 2f) c.DrawLine(x, 8, x, 42, seam);
        using (var nail = Fill(Dark(wood, 0.5f)))
            for (float x = T / 2f; x < w; x += T / 2f) { c.DrawCircle(x - 8, 25, 2.5f, nail); c.DrawCircle(x + 8, 25, 2.5f, nail); }
        c.Restore();
        // The seams run over the inner half of the plank's outline, so the outline is stroked
        // again once the clip is gone.
        using (var o = Stroke(OutlineOf(wood), Line)) c.DrawPath(plank, o);
        return bmp;
    }
}
