/*
 * Decodes the level pictures that exist, works out the sheet's height from their scaled sizes,
 * then draws them down the page and saves a PNG. The height sum and the drawing loop must advance
 * by the same steps, or the last pictures are cut off.
 */
using SkiaSharp;

namespace Bladebound.ArtGen.LevelPictures;

/// <summary>A world's levels on one picture, one under the other, each with its path and name over it.</summary>
public static class LevelContactSheet
{
    private const int Gap = 10, Label = 22, Title = 34;

    public static void Write(string file, string title, List<(string Label, string Picture)> levels, int width, SKTypeface font)
    {
        // Missing or unreadable pictures are dropped here, so the count in the title is of levels
        // shown, not of levels passed in.
        var images = levels.Where(l => File.Exists(l.Picture)).Select(l => (l.Label, Image: SKBitmap.Decode(l.Picture))).Where(l => l.Image is not null).ToList();
        try
        {
            int inner = width - 2 * Gap;
            // Shrinks to fit but never enlarges: at width 1200 the inner width is 1180, so a 2360
            // pixel picture gets 0.5 and an 800 pixel one stays at 1.
            var scaled = images.Select(i => (i.Label, i.Image, Scale: Math.Min(1f, inner / (float)i.Image.Width))).ToList();
            int height = Title + Gap + scaled.Sum(s => Label + (int)MathF.Ceiling(s.Image.Height * s.Scale) + Gap);
            using var sheet = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
            using (var canvas = new SKCanvas(sheet))
            {
                canvas.Clear(new SKColor(0x22, 0x22, 0x2e));
                using var titleFont = new SKFont(font, 20);
                using var labelFont = new SKFont(font, 14);
                using var white = new SKPaint { Color = SKColors.White, IsAntialias = true };
                canvas.DrawText($"{title}  ({scaled.Count} levels)", Gap, 24, SKTextAlign.Left, titleFont, white);
                float y = Title + Gap;
                foreach (var (label, image, scale) in scaled)
                {
                    canvas.DrawText(label, Gap, y + 16, SKTextAlign.Left, labelFont, white);
                    y += Label;
                    var dest = SKRect.Create(Gap, y, image.Width * scale, image.Height * scale);
                    using var img = SKImage.FromBitmap(image);
                    using var paint = new SKPaint();
                    canvas.DrawImage(img, dest, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear), paint);
                    // Rounded up exactly as in the height sum above.
                    y += (int)MathF.Ceiling(dest.Height) + Gap;
                }
            }
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            using var data = sheet.Encode(SKEncodedImageFormat.Png, 100);
            using var f = File.Create(file);
            data.SaveTo(f);
        }
        finally
        {
            // The decoded bitmaps are owned here and are released even when drawing or saving
            // throws.
            foreach (var i in images) i.Image.Dispose();
        }
    }
}
