namespace Bladebound.Desktop;

/// <summary>
/// The art demo's little level as rows of characters, one tile (one world unit) each, and the rule that
/// picks each tile's picture from its neighbours, so edges and corners fall out of the drawing.
/// '#' is ground, '=' a one-way plank, 'W' a wall, anything else empty. Ground continues past the
/// map's left, right and bottom sides (the view never shows beyond them) but not above it.
/// </summary>
public static class DemoArtLevel
{
    public const char Ground = '#', OneWay = '=', Wall = 'W';

    /// <summary>Row 0 is the top; the map is exactly one view high so the camera only moves sideways.</summary>
    public static readonly string[] Map =
    [
        "............................",
        "............................",
        "W......................###.W",
        "W..###...###...............W",
        "W........###......====.....W",
        "W..........................W",
        "W..........................W",
        "###############==###########",
        "###############..###########",
    ];

    public static int Columns => Map[0].Length;
    public static int Rows => Map.Length;

    /// <summary>The world centre of a cell: the map is centred on the origin.</summary>
    public static Vector2 CellCentre(int col, int row, int columns, int rows)
        => new(col - columns / 2f + 0.5f, rows / 2f - row - 0.5f);

    /// <summary>The tile sheet frame for a cell, or null for an empty one.</summary>
    public static string? PieceAt(IReadOnlyList<string> map, int col, int row)
    {
        char c = At(map, col, row);
        switch (c)
        {
            case Ground:
                return GroundPiece(map, col, row);
            case OneWay:
                bool l = At(map, col - 1, row) == OneWay, r = At(map, col + 1, row) == OneWay;
                return !l && r ? "oneway-left" : l && !r ? "oneway-right" : "oneway";
            case Wall:
                return Column(At(map, col, row - 1) == Wall, At(map, col, row + 1) == Wall);
            default:
                return null;
        }
    }

    private static string GroundPiece(IReadOnlyList<string> map, int col, int row)
    {
        bool up = Solid(map, col, row - 1), down = Solid(map, col, row + 1);
        bool left = Solid(map, col - 1, row), right = Solid(map, col + 1, row);
        if (!up && !down) return !left && !right ? "single" : !left ? "ledge-left" : !right ? "ledge-right" : "ledge";
        if (!left && !right) return Column(up, down);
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

    private static string Column(bool up, bool down) => !up ? "wall-top" : !down ? "wall-bottom" : "wall";

    private static bool Solid(IReadOnlyList<string> map, int col, int row) => At(map, col, row) == Ground;

    /// <summary>The character of a cell; outside the sides and below it is ground, above it empty.</summary>
    private static char At(IReadOnlyList<string> map, int col, int row)
    {
        if (row < 0) return '.';
        if (row >= map.Count) return Ground;
        var line = map[row];
        if (col < 0 || col >= line.Length) return Ground;
        return line[col];
    }
}
