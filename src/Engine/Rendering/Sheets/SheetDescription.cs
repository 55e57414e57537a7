namespace Bladebound.Engine.Rendering.Sheets;

/// <summary>A pixel rectangle of a sheet image, y down from the top-left as images are stored.</summary>
public readonly record struct PixelRect(int X, int Y, int Width, int Height)
{
    public int Right => X + Width;
    public int Bottom => Y + Height;
    public bool FitsInside(int imageWidth, int imageHeight) =>
        X >= 0 && Y >= 0 && Width > 0 && Height > 0 && Right <= imageWidth && Bottom <= imageHeight;
}

/// <summary>9-slice border in pixels from each edge of a frame; all zero means the frame stretches whole.</summary>
public readonly record struct SliceBorder(int Left, int Bottom, int Right, int Top)
{
    public bool IsEmpty => Left == 0 && Bottom == 0 && Right == 0 && Top == 0;
    public bool FitsInside(PixelRect rect) =>
        Left >= 0 && Bottom >= 0 && Right >= 0 && Top >= 0 && Left + Right <= rect.Width && Bottom + Top <= rect.Height;
    public Vector4 ToVector() => new(Left, Bottom, Right, Top);
}

/// <summary>One named picture of a sheet.</summary>
public sealed record SheetFrame(string Name, PixelRect Rect, Vector2 Pivot, SliceBorder Border);

/// <summary>What a sheet's JSON says: its image file (relative to the JSON file), scale and frames in file order.</summary>
public sealed record SheetDescription(string Image, float PixelsPerUnit, IReadOnlyList<SheetFrame> Frames);

/// <summary>A sheet description that cannot be used as written.</summary>
public sealed class SheetFormatException(string message, Exception? inner = null) : Exception(message, inner);
