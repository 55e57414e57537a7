namespace Bladebound.LevelBuild;

/// <summary>
/// The pieces every season's tile sheet holds (art/tiles/&lt;season&gt;/&lt;piece&gt;), the symbol each gets in a
/// compiled tile map, and how a piece collides unless the legend says otherwise.
/// </summary>
public static class TilePieces
{
    public static readonly IReadOnlyList<string> All =
    [
        "top-left", "top", "top-right", "left", "fill", "right", "bottom-left", "bottom", "bottom-right",
        "wall-top", "wall", "wall-bottom", "ledge-left", "ledge", "ledge-right", "single",
        "oneway-left", "oneway", "oneway-right",
    ];

    /// <summary>Symbols of the compiled maps, one per piece in the order of <see cref="All"/>; the same letters in every level.</summary>
    private const string Symbols = "qtplfrzbmiIj[-]o<~>";

    /// <summary>Symbols for pieces drawn with a collision other than their own (decoration ground, a solid plank …), handed out in order.</summary>
    public const string SpareSymbols = "ABCDEFGHJKLMNOPQRSTUVWXYZacdeghknsuvwxy0123456789!$%&*+?^";

    public static char SymbolOf(string piece) => Symbols[IndexOf(piece)];

    public static CellCollision NaturalCollision(string piece) => piece.StartsWith("oneway", StringComparison.Ordinal) ? CellCollision.OneWay : CellCollision.Solid;

    public static string SpriteAddress(string season, string piece) => $"art/tiles/{season}/{piece}";

    private static int IndexOf(string piece)
    {
        for (int i = 0; i < All.Count; i++) if (All[i] == piece) return i;
        throw new ArgumentException($"\"{piece}\" is not a tile piece", nameof(piece));
    }
}
