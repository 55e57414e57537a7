/*
 * Pairs each season's background sheet with its tile sheet and composes a mock scene as soon as
 * both have been offered. Offer must see the background before the tiles of the same name, because
 * only backgrounds are held waiting. Write comes last and lays the finished scenes out as labelled
 * thumbnails, in the order they were composed.
 */
namespace Bladebound.ArtGen.Core;

/// <summary>
/// One picture with a small mock scene per season (sky, far and near layers, a strip of tiles), so the
/// backgrounds and tiles can be judged together as the game will show them.
/// </summary>
public sealed class SeasonPreview
{
    private const int SceneW = 1024, SceneH = 576, Thumb = 336, Cols = 3;
    private readonly List<(string Name, SKBitmap Scene)> _scenes = new();
    private readonly Dictionary<string, SheetBuilder> _backgrounds = new(StringComparer.Ordinal);

    public void Offer(SheetBuilder sheet)
    {
        const string bg = "art/backgrounds/", tiles = "art/tiles/";
        // The key is the address without its prefix. Taking the background out of the dictionary
        // when its tiles arrive means it is used for one scene; tiles with no waiting background
        // add nothing.
        if (sheet.Address.StartsWith(bg, StringComparison.Ordinal)) _backgrounds[sheet.Address[bg.Length..]] = sheet;
        else if (sheet.Address.StartsWith(tiles, StringComparison.Ordinal) && _backgrounds.Remove(sheet.Address[tiles.Length..], out var b))
            _scenes.Add((sheet.Address[tiles.Length..], Compose(b, sheet)));
    }

    /// <summary>
    /// Throws when the sheet has no frame of that name, so each name used in Compose is required of
    /// the sheets.
    /// </summary>
    private static SKBitmap Frame(SheetBuilder s, string name) => s.Sprites.First(x => x.Name == name).Bitmap;

    private static SKBitmap Compose(SheetBuilder bg, SheetBuilder tiles)
    {
        var bmp = new SKBitmap(SceneW, SceneH);
        using var c = new SKCanvas(bmp);
        using var paint = new SKPaint { IsAntialias = true };
        var sampling = new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear);
        void Layer(SKBitmap b, float top, float offset)
        {
            using var img = SKImage.FromBitmap(b);
            // Starts left of the scene by the offset and repeats the picture until the right edge
            // is covered, so a shifted layer leaves no gap.
            for (float x = -offset; x < SceneW; x += b.Width) c.DrawImage(img, SKRect.Create(x, top, b.Width, b.Height), sampling, paint);
        }
        // Back to front: each layer paints over the one before, with the far layer's top at 122
        // and the near one's at 236.
        Layer(Frame(bg, "sky"), 0, 0);
        Layer(Frame(bg, "far"), SceneH - 384 - 70, 300);
        Layer(Frame(bg, "near"), SceneH - 320 - 20, 600);
        const int t = 64;
        void Tile(string name, int col, int row)
        {
            using var img = SKImage.FromBitmap(Frame(tiles, name));
            // Rows count up from the bottom: row 0 has its top at 512 and row 1 at 448. Tiles are
            // scaled to 64 pixels whatever their own size.
            c.DrawImage(img, SKRect.Create(col * t, SceneH - (row + 1) * t, t, t), sampling, paint);
        }
        int cols = SceneW / t;
        for (int i = 0; i < 7; i++) { Tile(i == 0 ? "top-left" : i == 6 ? "top-right" : "top", i, 1); Tile(i == 0 ? "bottom-left" : i == 6 ? "bottom-right" : "bottom", i, 0); }
        Tile("wall-bottom", 9, 0); Tile("wall", 9, 1); Tile("wall", 9, 2); Tile("wall-top", 9, 3);
        // Runs from column 11 to 15, the scene's last, so the ground goes on past the edge and
        // needs no right-hand pieces.
        for (int i = 11; i < cols; i++) { Tile(i == 11 ? "left" : "fill", i, 0); Tile(i == 11 ? "top-left" : "top", i, 1); }
        Tile("ledge-left", 3, 4); Tile("ledge", 4, 4); Tile("ledge-right", 5, 4);
        Tile("oneway-left", 11, 4); Tile("oneway", 12, 4); Tile("oneway-right", 13, 4);
        Tile("single", 7, 3);
        return bmp;
    }

    public string? Write(string docsDir, SKTypeface font)
    {
        if (_scenes.Count == 0) return null;
        // Thumbnails keep the scene's shape: 336 * 576 / 1024 = 189. Rows round up, so four scenes
        // take two.
        int th = Thumb * SceneH / SceneW, rows = (_scenes.Count + Cols - 1) / Cols;
        using var sheet = new SKBitmap(Cols * (Thumb + 4) + 4, rows * (th + 20) + 4);
        using var c = new SKCanvas(sheet);
        c.Clear(Ink.Hex("#3a3147"));
        using var label = new SKFont(font, 12);
        using var white = Ink.Fill(SKColors.White);
        using var paint = new SKPaint { IsAntialias = true };
        for (int i = 0; i < _scenes.Count; i++)
        {
            float x = 4 + i % Cols * (Thumb + 4), y = 4 + i / Cols * (th + 20);
            using var img = SKImage.FromBitmap(_scenes[i].Scene);
            c.DrawImage(img, SKRect.Create(x, y, Thumb, th), new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear), paint);
            c.DrawText(_scenes[i].Name, x + Thumb / 2f, y + th + 14, SKTextAlign.Center, label, white);
        }
        string path = Path.Combine(docsDir, "seasons.png");
        Directory.CreateDirectory(docsDir);
        using var data = sheet.Encode(SKEncodedImageFormat.Png, 100);
        using var f = File.Create(path);
        data.SaveTo(f);
        return path;
    }
}
