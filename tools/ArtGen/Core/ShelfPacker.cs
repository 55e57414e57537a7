namespace Bladebound.ArtGen.Core;

/// <summary>
/// Packs rectangles into rows ("shelves") of a fixed-width atlas, tallest first, with padding around
/// each so linear filtering never bleeds a neighbour in. The atlas height grows as needed.
/// </summary>
public sealed class ShelfPacker(int atlasWidth, int padding)
{
    public int AtlasWidth { get; } = atlasWidth;
    public int Padding { get; } = padding;

    /// <summary>Positions (top-left, in pixels) for each size, in input order, and the atlas height used.</summary>
    public (SKPointI[] Positions, int Height) Pack(IReadOnlyList<SKSizeI> sizes)
    {
        var order = Enumerable.Range(0, sizes.Count)
            .OrderByDescending(i => sizes[i].Height).ThenByDescending(i => sizes[i].Width).ToArray();
        var positions = new SKPointI[sizes.Count];
        int x = Padding, y = Padding, shelfHeight = 0;
        foreach (int i in order)
        {
            var s = sizes[i];
            if (s.Width + 2 * Padding > AtlasWidth)
                throw new InvalidOperationException($"a {s.Width}px sprite does not fit a {AtlasWidth}px atlas");
            if (x + s.Width + Padding > AtlasWidth)
            {
                y += shelfHeight + Padding;
                x = Padding;
                shelfHeight = 0;
            }
            positions[i] = new SKPointI(x, y);
            x += s.Width + Padding;
            shelfHeight = Math.Max(shelfHeight, s.Height);
        }
        int height = y + shelfHeight + Padding;
        return (positions, (height + 3) / 4 * 4);
    }
}
