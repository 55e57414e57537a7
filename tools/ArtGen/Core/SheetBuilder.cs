/*
 * Gathers named bitmaps in memory and turns them into one atlas PNG plus a JSON description of
 * where each lies. Add and AddBitmap fill the list; Write then packs it, paints the atlas and has
 * Describe record the same positions. A sprite's index in the list ties it to its position
 * throughout, so the list must not change while Write runs. Nothing reaches the disk before Write.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Bladebound.ArtGen.Core;

/// <summary>One drawn picture waiting to be packed.</summary>
public sealed record SpriteArt(string Name, SKBitmap Bitmap, SKPoint Pivot, (int Left, int Bottom, int Right, int Top) Border, bool Extrude);

/// <summary>
/// Collects the pictures of one sheet, packs them into an atlas and writes the PNG and its JSON
/// description (see content/art/README.md for the format).
/// </summary>
public sealed class SheetBuilder(string address, float pixelsPerUnit, int atlasWidth = 1024, int padding = 4)
{
    /// <summary>
    /// In the order added, which is also the order of the frames in the JSON.
    /// </summary>
    private readonly List<SpriteArt> _sprites = new();

    public string Address { get; } = address;
    public float PixelsPerUnit { get; } = pixelsPerUnit;
    public IReadOnlyList<SpriteArt> Sprites => _sprites;

    /// <summary>
    /// Draws a w×h picture. Pivot is 0..1 from the lower-left; border is (left, bottom, right, top) in pixels.
    /// Extruded pictures repeat their edge pixels into the padding, for tiles and stretched layers.
    /// </summary>
    public SheetBuilder Add(string name, int w, int h, Action<SKCanvas> draw, float pivotX = 0.5f, float pivotY = 0.5f,
        (int, int, int, int) border = default, bool extrude = false)
    {
        // The name becomes a property key under "frames", where two equal keys could not be told
        // apart.
        if (_sprites.Any(s => s.Name == name)) throw new InvalidOperationException($"{Address}: frame {name} drawn twice");
        var bmp = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var c = new SKCanvas(bmp))
        {
            // The callback runs at once, on a clear canvas with its origin at the top-left and y
            // pointing down, unlike the pivot, which is measured from the lower-left.
            c.Clear(SKColors.Transparent);
            draw(c);
        }
        _sprites.Add(new SpriteArt(name, bmp, new SKPoint(pivotX, pivotY), border, extrude));
        return this;
    }

    /// <summary>Adds a picture already drawn (for pieces cut from a larger drawing).</summary>
    public SheetBuilder AddBitmap(string name, SKBitmap bmp, bool extrude, float pivotX = 0.5f, float pivotY = 0.5f)
    {
        // Keeps the given bitmap itself, not a copy, so the caller must leave it alive and
        // unchanged until Write is done. The border is zero.
        _sprites.Add(new SpriteArt(name, bmp, new SKPoint(pivotX, pivotY), default, extrude));
        return this;
    }

    public string Write(string contentRoot)
    {
        var packer = new ShelfPacker(atlasWidth, padding);
        // Positions come back in input order although the packer places the tallest first, so
        // positions[i] belongs to _sprites[i].
        var (positions, height) = packer.Pack(_sprites.Select(s => new SKSizeI(s.Bitmap.Width, s.Bitmap.Height)).ToList());
        int width = atlasWidth;
        // Narrow sheets need not be full width.
        int used = _sprites.Select((s, i) => positions[i].X + s.Bitmap.Width + padding).DefaultIfEmpty(0).Max();
        // Rounds up to a multiple of 4 without passing the atlas width: 301 used pixels give 304,
        // and 300 stay 300.
        width = Math.Min(width, (used + 3) / 4 * 4);

        using var atlas = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var c = new SKCanvas(atlas))
        {
            c.Clear(SKColors.Transparent);
            for (int i = 0; i < _sprites.Count; i++)
            {
                var s = _sprites[i];
                var pos = positions[i];
                // Half the padding for each picture: with 4 pixels between neighbours each spreads
                // 2, so two extruded pictures side by side meet without overlapping.
                if (s.Extrude) ExtrudeEdges(c, s.Bitmap, pos, padding / 2);
                c.DrawBitmap(s.Bitmap, pos.X, pos.Y);
            }
        }

        // The page is "<sheet>.atlas.png" so the picture and its sheet description keep separate addresses.
        string pngPath = Path.Combine(contentRoot, Address + ".atlas.png");
        Directory.CreateDirectory(Path.GetDirectoryName(pngPath)!);
        using (var data = atlas.Encode(SKEncodedImageFormat.Png, 100))
        using (var f = File.Create(pngPath)) data.SaveTo(f);
        // Only the file name goes into the JSON, as both files lie in the same folder; a reader
        // joins it to the description's folder.
        File.WriteAllText(Path.Combine(contentRoot, Address + ".json"), Describe(Path.GetFileName(pngPath), positions));
        return pngPath;
    }

    private static void ExtrudeEdges(SKCanvas c, SKBitmap b, SKPointI pos, int e)
    {
        // Padding of 0 or 1 halves to 0, which leaves no room for strips.
        if (e <= 0) return;
        int w = b.Width, h = b.Height;
        void Strip(SKRect src, SKRect dst) => c.DrawBitmap(b, src, dst);
        // Each strip stretches a one-pixel edge of the picture outwards by e pixels: left, right,
        // top, then bottom. The small squares at the corners are not filled.
        Strip(new SKRect(0, 0, 1, h), new SKRect(pos.X - e, pos.Y, pos.X, pos.Y + h));
        Strip(new SKRect(w - 1, 0, w, h), new SKRect(pos.X + w, pos.Y, pos.X + w + e, pos.Y + h));
        Strip(new SKRect(0, 0, w, 1), new SKRect(pos.X, pos.Y - e, pos.X + w, pos.Y));
        Strip(new SKRect(0, h - 1, w, h), new SKRect(pos.X, pos.Y + h, pos.X + w, pos.Y + h + e));
    }

    private string Describe(string image, SKPointI[] positions)
    {
        using var ms = new MemoryStream();
        // The writer has to be disposed before the stream is read below, since that is what
        // flushes its last buffered bytes.
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteString("image", image);
            w.WriteNumber("pixelsPerUnit", PixelsPerUnit);
            w.WriteStartObject("frames");
            for (int i = 0; i < _sprites.Count; i++)
            {
                var s = _sprites[i];
                w.WriteStartObject(s.Name);
                // Measured from the atlas's top-left in pixels, while the pivot is a fraction from
                // the picture's lower-left.
                WriteArray(w, "rect", positions[i].X, positions[i].Y, s.Bitmap.Width, s.Bitmap.Height);
                w.WriteStartArray("pivot");
                w.WriteNumberValue(MathF.Round(s.Pivot.X, 4));
                w.WriteNumberValue(MathF.Round(s.Pivot.Y, 4));
                w.WriteEndArray();
                // Left out when all four sides are zero, so a reader must take a missing border as
                // none.
                if (s.Border != default) WriteArray(w, "border", s.Border.Left, s.Border.Bottom, s.Border.Right, s.Border.Top);
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray()) + "\n";
    }

    private static void WriteArray(Utf8JsonWriter w, string name, params int[] values)
    {
        w.WriteStartArray(name);
        foreach (var v in values) w.WriteNumberValue(v);
        w.WriteEndArray();
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{Address} ({_sprites.Count} frames)");
}
