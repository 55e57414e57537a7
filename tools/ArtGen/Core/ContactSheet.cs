/*
 * Draws an overview picture of a sprite sheet and saves it as a PNG. Write first sizes a box for
 * each sprite, then lets FlowInOrder place the boxes in rows and report the total height, which
 * fixes the bitmap's size before any drawing starts. Boxes, positions and sprites share one index,
 * so none of the three lists may be reordered alone.
 */
namespace Bladebound.ArtGen.Core;

/// <summary>Every sprite of a sheet on one small picture, each over a checkerboard with its name under it.</summary>
public static class ContactSheet
{
    private const int Width = 1024, Cell = 120, Label = 16, Gap = 6;

    public static string Write(SheetBuilder sheet, string docsDir, SKTypeface font)
    {
        var boxes = sheet.Sprites.Select(s =>
        {
            float aspect = s.Bitmap.Width / (float)s.Bitmap.Height;
            // Wide sprites get wider boxes: 300 by 100 has aspect 3 and gets 480 pixels, 150 by
            // 100 gets 240, and a square gets 120.
            int w = aspect > 2.2f ? Math.Min(Width - 2 * Gap, Cell * 4) : aspect > 1.4f ? Cell * 2 : Cell;
            return new SKSizeI(w, Cell + Label);
        }).ToList();
        // Keep the reading order of the sheet: rows in the order the sprites were added.
        var pos = FlowInOrder(boxes, out int height);

        using var bmp = new SKBitmap(new SKImageInfo(Width, height + 28, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var c = new SKCanvas(bmp);
        c.Clear(Ink.Hex("#3a3147"));
        using var titleFont = new SKFont(font, 16);
        using var labelFont = new SKFont(font, 11);
        using var white = Ink.Fill(SKColors.White);
        c.DrawText($"{sheet.Address}  ({sheet.Sprites.Count} sprites)", Gap, 20, SKTextAlign.Left, titleFont, white);
        // Moves the origin below the title band, the same 28 pixels added to the bitmap's height,
        // so box positions can start from zero.
        c.Translate(0, 28);
        using var light = Ink.Fill(Ink.Hex("#9a93a6"));
        using var darkSq = Ink.Fill(Ink.Hex("#857e92"));
        using var sampling = new SKPaint { IsAntialias = true };
        for (int i = 0; i < sheet.Sprites.Count; i++)
        {
            var s = sheet.Sprites[i];
            var box = new SKRect(pos[i].X, pos[i].Y, pos[i].X + boxes[i].Width, pos[i].Y + Cell);
            c.Save();
            c.ClipRect(box);
            c.DrawRect(box, light);
            // Odd rows start one 12-pixel square further right, which makes the checker pattern;
            // the clip cuts squares that overrun the box.
            for (float y = box.Top; y < box.Bottom; y += 12)
                for (float x = box.Left + ((int)((y - box.Top) / 12) % 2) * 12; x < box.Right; x += 24)
                    c.DrawRect(x, y, 12, 12, darkSq);
            // Shrinks to leave at least 4 pixels on each side but never enlarges, so small sprites
            // keep their real size.
            float scale = Math.Min(1f, Math.Min((box.Width - 8) / s.Bitmap.Width, (box.Height - 8) / s.Bitmap.Height));
            float dw = s.Bitmap.Width * scale, dh = s.Bitmap.Height * scale;
            var dst = SKRect.Create(box.MidX - dw / 2, box.MidY - dh / 2, dw, dh);
            using (var img = SKImage.FromBitmap(s.Bitmap))
                c.DrawImage(img, dst, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear), sampling);
            c.Restore();
            // Each later pass drops the previous ellipsis and one more letter, and stops at four
            // characters even if the name is still too wide.
            string name = s.Name;
            while (labelFont.MeasureText(name) > box.Width && name.Length > 4) name = name[..^2] + "…";
            c.DrawText(name, box.MidX, box.Bottom + 12, SKTextAlign.Center, labelFont, white);
        }

        Directory.CreateDirectory(docsDir);
        string path = Path.Combine(docsDir, ContactName(sheet.Address));
        using var data = bmp.Encode(SKEncodedImageFormat.Png, 100);
        using var f = File.Create(path);
        data.SaveTo(f);
        return path;
    }

    /// <summary>"art/tiles/spring" → "tiles-spring.png".</summary>
    public static string ContactName(string address) =>
        (address.StartsWith("art/", StringComparison.Ordinal) ? address[4..] : address).Replace('/', '-') + ".png";

    /// <summary>
    /// Places boxes left to right and starts a new row when the next would cross the right margin;
    /// eight 120-pixel boxes fit in one row.
    /// </summary>
    private static SKPointI[] FlowInOrder(IReadOnlyList<SKSizeI> boxes, out int height)
    {
        var pos = new SKPointI[boxes.Count];
        int x = Gap, y = Gap, row = 0;
        for (int i = 0; i < boxes.Count; i++)
        {
            if (x + boxes[i].Width + Gap > Width) { x = Gap; y += row + Gap; row = 0; }
            pos[i] = new SKPointI(x, y);
            x += boxes[i].Width + Gap;
            row = Math.Max(row, boxes[i].Height);
        }
        // Adds the last row, which no wrap has counted yet; with no boxes the height is just the
        // two gaps, 12.
        height = y + row + Gap;
        return pos;
    }
}
