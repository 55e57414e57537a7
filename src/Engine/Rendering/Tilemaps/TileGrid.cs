namespace Bladebound.Engine;

/// <summary>How a tile takes part in physics.</summary>
public enum TileCollision
{
    /// <summary>Drawn only (decoration, background walls).</summary>
    None,
    /// <summary>Ground and walls: blocks from every side.</summary>
    Solid,
    /// <summary>A plank: holds a body landing from above, lets it pass from below and the sides.</summary>
    OneWay,
}

/// <summary>One symbol of a tile map: the picture drawn for it and how it collides.</summary>
[Serializable]
public sealed class TilePaletteEntry
{
    /// <summary>Exactly one character, as it appears in the map's rows.</summary>
    public string symbol = "";
    public Sprite? sprite;
    public TileCollision collision;
}

/// <summary>A rectangle of whole cells: column and row of its top-left cell (row 0 is the map's top), and its size.</summary>
public readonly record struct CellRect(int Column, int Row, int Width, int Height);

/// <summary>
/// Merges the cells of a grid that share a property into few rectangles, so a level of thousands of
/// solid tiles becomes a handful of colliders. Greedy: from the first free cell in reading order, as wide
/// as the run goes, then as deep as every row below has that whole run free. The rectangles never overlap
/// and cover exactly the marked cells.
/// </summary>
public static class TileRects
{
    public static List<CellRect> Merge(bool[,] marked)
    {
        int rows = marked.GetLength(0), columns = marked.GetLength(1);
        var used = new bool[rows, columns];
        var result = new List<CellRect>();
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < columns; c++)
            {
                if (!marked[r, c] || used[r, c]) continue;
                int w = 1;
                while (c + w < columns && marked[r, c + w] && !used[r, c + w]) w++;
                int h = 1;
                while (r + h < rows && RowFree(marked, used, r + h, c, w)) h++;
                for (int y = r; y < r + h; y++)
                    for (int x = c; x < c + w; x++) used[y, x] = true;
                result.Add(new CellRect(c, r, w, h));
            }
        return result;
    }

    private static bool RowFree(bool[,] marked, bool[,] used, int row, int column, int width)
    {
        for (int x = column; x < column + width; x++)
            if (!marked[row, x] || used[row, x]) return false;
        return true;
    }
}

/// <summary>
/// The rule that picks a ground tile's picture from its neighbours, so edges and corners follow from the
/// shape of the ground: the piece names of the tile sheets ("top-left", "fill", "ledge", "wall-top",
/// "oneway-left" …). For generators and tools that write tile maps from a plain drawing of the level.
/// </summary>
public static class TileAutoPieces
{
    /// <summary>
    /// The piece for one cell. <paramref name="solid"/> and <paramref name="oneWay"/> answer for any cell,
    /// also outside the map, so the caller decides whether ground continues past its sides.
    /// </summary>
    public static string? PieceAt(int column, int row, Func<int, int, bool> solid, Func<int, int, bool> oneWay)
    {
        if (oneWay(column, row))
        {
            bool l = oneWay(column - 1, row), r = oneWay(column + 1, row);
            return !l && r ? "oneway-left" : l && !r ? "oneway-right" : "oneway";
        }
        if (!solid(column, row)) return null;
        bool up = solid(column, row - 1), down = solid(column, row + 1);
        bool left = solid(column - 1, row), right = solid(column + 1, row);
        if (!up && !down) return !left && !right ? "single" : !left ? "ledge-left" : !right ? "ledge-right" : "ledge";
        if (!left && !right) return !up ? "wall-top" : !down ? "wall-bottom" : "wall";
        string side = !left ? "left" : !right ? "right" : "";
        string level = !up ? "top" : !down ? "bottom" : "";
        return (level, side) switch
        {
            ("", "") => "fill",
            ("", _) => side,
            (_, "") => level,
            _ => level + "-" + side,
        };
    }
}
