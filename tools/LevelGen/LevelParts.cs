using System.Text.Json.Nodes;
using Bladebound.Engine;

namespace Bladebound.LevelGen;

/// <summary>The pieces every generated level is made of, as template JSON.</summary>
public static class LevelParts
{
    public const string HeroTemplate = "objects/hero";
    public const char Ground = '#', OneWay = '=';

    /// <summary>Each auto-tile piece as one map symbol, with how it collides.</summary>
    public static readonly (string Piece, char Symbol, string Collision)[] Palette =
    [
        ("top-left", 'q', "Solid"), ("top", 't', "Solid"), ("top-right", 'p', "Solid"),
        ("left", 'l', "Solid"), ("fill", 'f', "Solid"), ("right", 'r', "Solid"),
        ("bottom-left", 'z', "Solid"), ("bottom", 'b', "Solid"), ("bottom-right", 'm', "Solid"),
        ("wall-top", 'i', "Solid"), ("wall", 'I', "Solid"), ("wall-bottom", 'j', "Solid"),
        ("ledge-left", '[', "Solid"), ("ledge", '-', "Solid"), ("ledge-right", ']', "Solid"), ("single", 'o', "Solid"),
        ("oneway-left", '<', "OneWay"), ("oneway", '~', "OneWay"), ("oneway-right", '>', "OneWay"),
    ];

    /// <summary>
    /// A tile map from a plain drawing ('#' ground, '=' plank, anything else empty), row 0 on top; ground
    /// goes on past the drawing's sides and bottom, so the edges of the level show no seam.
    /// </summary>
    public static JsonObject Tiles(string season, string[] drawing, int groundRows)
    {
        int rows = drawing.Length;
        char At(int c, int r) => r < 0 ? '.' : r >= rows ? Ground : c < 0 || c >= drawing[r].Length ? (r >= rows - groundRows ? Ground : '.') : drawing[r][c];
        var symbols = Palette.ToDictionary(p => p.Piece, p => p.Symbol);
        var lines = new JsonArray();
        var used = new HashSet<string>();
        for (int r = 0; r < rows; r++)
        {
            var line = new char[drawing[r].Length];
            for (int c = 0; c < line.Length; c++)
            {
                var piece = TileAutoPieces.PieceAt(c, r, (x, y) => At(x, y) == Ground, (x, y) => At(x, y) == OneWay);
                if (piece is null) { line[c] = '.'; continue; }
                used.Add(piece);
                line[c] = symbols[piece];
            }
            lines.Add(new string(line));
        }
        var palette = new JsonArray();
        foreach (var (piece, symbol, collision) in Palette)
            if (used.Contains(piece))
                palette.Add(new JsonObject { ["symbol"] = symbol.ToString(), ["sprite"] = $"art/tiles/{season}/{piece}", ["collision"] = collision });
        return new JsonObject
        {
            ["name"] = "tiles",
            // The ground's own layer: what the hero stands on and slides down, and what weapons strike.
            ["layer"] = "Ground",
            ["components"] = new JsonArray(new JsonObject
            {
                ["type"] = "Tilemap",
                ["fields"] = new JsonObject
                {
                    ["m_palette"] = palette,
                    ["m_rows"] = lines,
                    ["m_origin"] = new JsonArray(0, -groundRows),
                    ["m_sortingLayerName"] = "Default",
                },
            }),
        };
    }

    public static JsonObject Hero(float x, float y) => new()
    {
        ["template"] = HeroTemplate,
        ["name"] = "hero",
        ["transform"] = new JsonObject { ["position"] = new JsonArray(x, y) },
    };

    /// <summary>A copy of an object template placed at a position, as a nested template.</summary>
    public static JsonObject Placed(string template, string name, float x, float y) => new()
    {
        ["template"] = template,
        ["name"] = name,
        ["transform"] = new JsonObject { ["position"] = new JsonArray(x, y) },
    };

    /// <summary>A spike strip on the ground whose hit costs the hero 60 hit points, so a few walks into it kill him.</summary>
    public static JsonObject Spikes(string name, float x)
        => Overridden(Placed("objects/hazards/spikes", name, x, 0f), Fields("STObjectFlax", new JsonObject { ["m_playerDamage"] = 60 }));

    /// <summary>The fields one component of a placed template is given: <c>{ component, fields }</c>.</summary>
    public static JsonObject Fields(string component, JsonObject fields) => new() { ["component"] = component, ["fields"] = fields };

    /// <summary>A placed template with overrides of its components' fields.</summary>
    public static JsonObject Overridden(JsonObject placed, params JsonObject[] overrides)
    {
        placed["overrides"] = new JsonArray(overrides.Select(o => (JsonNode)o).ToArray());
        return placed;
    }

    public static JsonObject Box(float w, float h, float ox = 0, float oy = 0) => new()
    {
        ["type"] = "BoxCollider2D",
        ["fields"] = new JsonObject { ["m_size"] = new JsonArray(w, h), ["m_offset"] = new JsonArray(ox, oy), ["m_isTrigger"] = true },
    };

    public static JsonObject Circle(float r) => new()
    {
        ["type"] = "CircleCollider2D",
        ["fields"] = new JsonObject { ["m_radius"] = r, ["m_isTrigger"] = true },
    };

    /// <summary>The goal house on the ground at x.</summary>
    public static JsonObject Goal(float x) => Placed("objects/home", "goal", x, 0f);

    /// <summary>The box the camera stays inside.</summary>
    public static JsonObject CameraBorder(float width, float bottom, float top) => new()
    {
        ["name"] = "camera-border",
        ["transform"] = new JsonObject { ["position"] = new JsonArray(width / 2, (bottom + top) / 2) },
        ["components"] = new JsonArray(new JsonObject { ["type"] = "BoxShape2D", ["fields"] = new JsonObject { ["m_size"] = new JsonArray(width, top - bottom) } }),
    };

    public static JsonObject Level(string path, params JsonNode[] children) => new()
    {
        ["name"] = "level-" + path,
        ["children"] = new JsonArray(children),
    };
}
