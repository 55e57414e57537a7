namespace Bladebound.Engine.Rendering.Sheets;

/// <summary>
/// Turns a sheet description and its PNG into a texture and sprites. Every frame must lie inside the
/// image and every 9-slice border must fit its frame; the image must sit next to (or below) the JSON
/// file, so a description cannot point the game at files elsewhere on disk.
/// </summary>
public static class SpriteSheetLoader
{
    public static SpriteSheet Load(string jsonPath, string address)
    {
        var description = SheetParser.Parse(File.ReadAllText(jsonPath));
        string imagePath = ResolveImage(jsonPath, description.Image);
        var (w, h) = PngSize.Read(imagePath);
        return Build(description, address, w, h, imagePath);
    }

    /// <summary>Builds sprites for an image of the given size; <paramref name="imagePath"/> becomes the texture's source.</summary>
    public static SpriteSheet Build(SheetDescription description, string address, int imageWidth, int imageHeight, string? imagePath)
    {
        Validate(description, imageWidth, imageHeight);
        var texture = new Texture2D(address, imageWidth, imageHeight) { SourcePath = imagePath };
        var sprites = new List<Sprite>(description.Frames.Count);
        foreach (var f in description.Frames)
        {
            var rect = new Rect(f.Rect.X, f.Rect.Y, f.Rect.Width, f.Rect.Height);
            sprites.Add(new Sprite(f.Name, texture, rect, f.Pivot, description.PixelsPerUnit, f.Border.ToVector()));
        }
        return new SpriteSheet(address, texture, sprites);
    }

    public static void Validate(SheetDescription description, int imageWidth, int imageHeight)
    {
        foreach (var f in description.Frames)
        {
            if (!f.Rect.FitsInside(imageWidth, imageHeight))
                throw new SheetFormatException($"frame \"{f.Name}\" {f.Rect} lies outside the {imageWidth}x{imageHeight} image");
            if (!f.Border.FitsInside(f.Rect))
                throw new SheetFormatException($"frame \"{f.Name}\": border {f.Border} does not fit its {f.Rect.Width}x{f.Rect.Height} rect");
        }
    }

    /// <summary>The image path of a description, kept inside the description's own folder.</summary>
    public static string ResolveImage(string jsonPath, string image)
    {
        string folder = Path.GetFullPath(Path.GetDirectoryName(Path.GetFullPath(jsonPath)) ?? ".");
        if (Path.IsPathRooted(image)) throw new SheetFormatException($"image \"{image}\" must be relative to its sheet");
        string full = Path.GetFullPath(Path.Combine(folder, image));
        string prefix = folder.EndsWith(Path.DirectorySeparatorChar) ? folder : folder + Path.DirectorySeparatorChar;
        if (!full.StartsWith(prefix, StringComparison.Ordinal))
            throw new SheetFormatException($"image \"{image}\" lies outside its sheet's folder");
        return full;
    }
}
