using System.Text.Json.Nodes;

namespace Bladebound.LevelBuild;

/// <summary>What a legend character stands for.</summary>
public enum TileKind
{
    /// <summary>Ground: the season's pieces chosen by the shape around the cell; blocks from every side.</summary>
    Solid,
    /// <summary>A plank: the season's one-way pieces; holds from above only.</summary>
    OneWay,
    /// <summary>Looks like ground (shaped with it) but lets the hero through and is drawn over him: a secret passage.</summary>
    Hidden,
    /// <summary>Drawn behind the hero without colliding, shaped among the layer's other decoration.</summary>
    Decoration,
    /// <summary>One named piece of the season's sheet, with the collision the entry gives.</summary>
    Piece,
}

/// <summary>How a cell collides in the level.</summary>
public enum CellCollision { None, Solid, OneWay }

/// <summary>One legend entry: a character, its kind and, for a named piece, the piece and its collision.</summary>
public sealed record LegendEntry(char Symbol, TileKind Kind, string? Piece, CellCollision Collision, string File, int Line)
{
    public CellCollision Collides => Kind switch
    {
        TileKind.Solid => CellCollision.Solid,
        TileKind.OneWay => CellCollision.OneWay,
        TileKind.Piece => Collision,
        _ => CellCollision.None,
    };
}

/// <summary>One drawn layer: rows of characters, top row first, each row with its line in the file.</summary>
public sealed class SourceLayer
{
    public string Name = "";
    public int Line;
    public string SortingLayer = "Default";
    public int Order;
    public List<(string Row, int Line)> Rows = new();

    public int Height => Rows.Count;
    public int Width => Rows.Count == 0 ? 0 : Rows[0].Row.Length;
}

/// <summary>One field override of a placed object, as written: on a child path, a component (with its index) or the object itself.</summary>
public sealed class SourceOverride
{
    public int Line;
    /// <summary>The left-hand side as written, named in errors ("StandInZone.m_damage").</summary>
    public string Written = "";
    /// <summary>Child path inside the placed template ("" its root).</summary>
    public string Path = "";
    /// <summary>Component type, or null for the object's own settings (active, tag, layer) and "transform".</summary>
    public string? Component;
    public int Index;
    public string Field = "";
    public JsonNode? Value;
    /// <summary>The objects this value links to, as written after '@' ("door-a", "door-a/leaf:Door").</summary>
    public List<SourceLink> Links = new();
}

/// <summary>A link inside an override's value: another placed object (or a child of it, or a component of either).</summary>
public sealed record SourceLink(string Written, string Target, string ChildPath, string? Component);

/// <summary>One object placed in the level from a template.</summary>
public sealed class PlacedObject
{
    public string Name = "";
    public string Template = "";
    public float X, Y;
    /// <summary>Meant to share its spot with another object.</summary>
    public bool Stacked;
    public int Line;
    public List<SourceOverride> Overrides = new();
}

/// <summary>A level source file as read, before it is compiled.</summary>
public sealed class LevelSource
{
    /// <summary>The file as errors name it ("content/levels/w1/w1_01.level").</summary>
    public string File = "";
    /// <summary>The level's path ("w1_01"): its file name; the level's address is "level-" + path.</summary>
    public string Path = "";
    public string? Season;
    public int SeasonLine;
    public List<LegendEntry> Legend = new();
    public List<SourceLayer> Layers = new();
    public List<PlacedObject> Objects = new();
    public int ObjectsLine;
}
