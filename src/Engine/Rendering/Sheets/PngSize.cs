/*
 * Takes a PNG's width and height from its first 24 bytes, after checking the signature and the
 * IHDR tag; the path overload opens the file and passes its stream to the other one.
 */
namespace Bladebound.Engine.Rendering.Sheets;

/// <summary>Reads a PNG's pixel size from its header, without decoding the picture.</summary>
public static class PngSize
{
    private static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];

    public static (int Width, int Height) Read(string path)
    {
        using var stream = File.OpenRead(path);
        return Read(stream);
    }

    public static (int Width, int Height) Read(Stream stream)
    {
        // signature (8), chunk length (4), "IHDR" (4), width (4), height (4)
        Span<byte> head = stackalloc byte[24];
        // A stream with fewer than 24 bytes left ends in EndOfStreamException here, not
        // SheetFormatException.
        stream.ReadExactly(head);
        if (!head[..8].SequenceEqual(Signature)) throw new SheetFormatException("not a PNG file");
        if (head[12] != 'I' || head[13] != 'H' || head[14] != 'D' || head[15] != 'R') throw new SheetFormatException("PNG has no IHDR header");
        int w = BigEndian(head[16..20]);
        int h = BigEndian(head[20..24]);
        // A top byte of 128 or more sets the int's sign bit, so oversized values are refused along
        // with zero.
        if (w <= 0 || h <= 0) throw new SheetFormatException("PNG has an empty size");
        return (w, h);
    }

    private static int BigEndian(ReadOnlySpan<byte> b) => (b[0] << 24) | (b[1] << 16) | (b[2] << 8) | b[3];
}
