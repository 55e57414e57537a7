/*
 * Compiles one parsed level source into the JSON template the game loads, and reports faults to a
 * shared error list as it goes. Compile drives the work: it merges the legends, resolves each
 * drawn layer into a grid of legend entries, turns the grids into tile map objects, and then adds
 * the placed objects and the camera's border. The grid size comes from the first layer, and the
 * later checks measure object positions against it. A fault does not stop the run, so one pass can
 * report many, but a level with a new fault yields null instead of a CompiledLevel.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Bladebound.Engine;

namespace Bladebound.LevelBuild;

/// <summary>A level compiled into the template the game loads, with what the checks and the README's table need.</summary>
public sealed class CompiledLevel
{
    public string Path = "";
    /// <summary>The source it was compiled from ("content/levels/w1/w1_01.level").</summary>
    public string Source = "";
    public JsonObject Template = new();
    /// <summary>
    /// In tiles, taken from the first layer. Object positions use the same unit, with (0, 0) at the
    /// bottom left of the drawing.
    /// </summary>
    public int Width, Height;
    /// <summary>Template addresses placed in the level, in the order first placed.</summary>
    public List<string> Templates = new();

    /// <summary>
    /// Compile also writes this address as the name of the template's root object.
    /// </summary>
    public string Address => LevelStage.AddressPrefix + Path;

    /// <summary>The template as written to the bundle: indented JSON, the same bytes for the same source.</summary>
    public byte[] Bytes() => System.Text.Encoding.UTF8.GetBytes(Template.ToJsonString(LevelCompiler.WriteOptions) + "\n");
}

/// <summary>
/// Turns a level source into a level template: one tile map per drawn layer (ground pieces chosen from the
/// shape around each cell; the tile map merges the colliding cells into few boxes when the level loads),
/// a second map for a layer's hidden cells drawn over the hero, every placed object as an instance of its
/// template with its overrides and links, and the camera's border around the drawing. Checks the level as
/// it goes and names the file, line and field of every fault.
/// </summary>
public static class LevelCompiler
{
    /// <summary>
    /// Bytes writes the template with these options, so a change here changes the bytes of each
    /// level built afterwards.
    /// </summary>
    public static readonly JsonSerializerOptions WriteOptions = new() { WriteIndented = true };

    /// <summary>The sorting of a layer's hidden cells: over the hero, so walking into them shows nothing until their zone fades them.</summary>
    public const string HiddenSortingLayer = "Foreground";
    public const int HiddenSortingOrder = 10;
    /// <summary>
    /// Compile reserves this name, so a placed object that uses it is reported.
    /// </summary>
    public const string CameraBorderName = "camera-border";
    /// <summary>Two objects closer than this in both directions share a spot.</summary>
    public const float SameSpot = 0.25f;

    /// <summary>The physics layer of every tile map (content/config/physics-layers.json).</summary>
    public const string GroundLayer = "Ground";

    /// <summary>
    /// Level sources may name a layer's tile map in a link by this name or the hidden one. Compile
    /// reserves both and CheckLink accepts both, so changing the pattern breaks links already
    /// written.
    /// </summary>
    public static string LayerObjectName(string layer) => "tiles-" + layer;
    public static string HiddenObjectName(string layer) => "tiles-" + layer + "-hidden";

    /// <summary>
    /// Returns null if this call added any error. The steps depend on each other: Layers needs the
    /// merged legend, PlacedNode needs the size and the complete table of placed objects, and
    /// CheckRoles needs the grids.
    /// </summary>
    public static CompiledLevel? Compile(LevelSource source, LevelSettings settings, ContentIndex content, LevelErrors errors)
    {
        // The list may already hold errors from before this call, so success is judged by whether
        // the count has grown, not by whether the list is empty.
        int before = errors.All.Count;
        var file = source.File;
        var level = new CompiledLevel { Path = source.Path, Source = file };

        if (source.Season is null) errors.Add(file, 1, "level", "season", "no season: the level draws with a season's tiles (\"season spring\")");
        // Stays null when there is no season or no readable sheet. TileMaps then skips its check
        // for missing pieces, so an absent sheet is reported once here and not again for each
        // piece.
        var frames = source.Season is null ? null : content.TileSheet(source.Season);
        if (source.Season is not null && frames is null)
            errors.Add(file, source.SeasonLine, "level", "season", $"there are no \"{source.Season}\" tiles (content/art/tiles/{source.Season}.json)");

        var legend = Legend(source, settings, errors);
        // Null when a layer is faulty. No tile maps are built then, but width and height still
        // hold the first layer's size, so the objects are checked all the same.
        var grids = Layers(source, legend, errors, out int width, out int height);
        level.Width = width;
        level.Height = height;
        var children = new JsonArray();
        if (grids is not null && source.Season is not null)
            foreach (var (layer, cells) in grids)
                foreach (var map in TileMaps(layer, cells, source.Season, frames, file, errors))
                    children.Add(map);

        // Maps each name in use to the line that took it, so the error for a second use can point
        // there.
        var names = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var layer in source.Layers)
        {
            // TryAdd keeps the first line if two layers share a name; Layers reports that
            // duplicate itself.
            names.TryAdd(LayerObjectName(layer.Name), layer.Line);
            names.TryAdd(HiddenObjectName(layer.Name), layer.Line);
        }
        names[CameraBorderName] = 0;
        // Filled completely before the first object is compiled, so a link may point to an object
        // placed further down in the source. If a name is repeated, links resolve to the first
        // object that has it.
        var placed = new Dictionary<string, PlacedObject>(StringComparer.Ordinal);
        foreach (var o in source.Objects)
        {
            if (names.TryGetValue(o.Name, out var other))
                errors.Add(file, o.Line, o.Name, "name", other > 0 ? $"the name is already used on line {other}" : "the name is the level's own (camera-border, tiles-<layer>)");
            else names[o.Name] = o.Line;
            placed.TryAdd(o.Name, o);
        }
        foreach (var o in source.Objects)
        {
            if (PlacedNode(o, source, placed, content, width, height, errors) is { } node) children.Add(node);
            if (!level.Templates.Contains(o.Template)) level.Templates.Add(o.Template);
        }
        CheckRoles(source, settings, grids, width, height, errors);
        CheckSpots(source, errors);
        children.Add(CameraBorder(width, height));

        level.Template = new JsonObject { ["name"] = level.Address, ["children"] = children };
        return errors.All.Count == before ? level : null;
    }

    // ---- legend and layers ------------------------------------------------------------------------------

    private static Dictionary<char, LegendEntry> Legend(LevelSource source, LevelSettings settings, LevelErrors errors)
    {
        // The shared entries go in first and the level's own replace them symbol by symbol. Only
        // the level's own symbols are tracked in "own", so redefining a shared symbol is allowed
        // while giving one twice in the same level is an error.
        var legend = new Dictionary<char, LegendEntry>();
        foreach (var e in settings.LegendEntries) legend[e.Symbol] = e;
        var own = new Dictionary<char, int>();
        foreach (var e in source.Legend)
        {
            if (own.TryGetValue(e.Symbol, out var line))
                errors.Add(source.File, e.Line, $"legend '{e.Symbol}'", "symbol", $"'{e.Symbol}' is already given on line {line}");
            own[e.Symbol] = e.Line;
            legend[e.Symbol] = e;
        }
        return legend;
    }

    /// <summary>
    /// Resolves each layer's characters to legend entries, with row 0 at the top and null for an
    /// empty cell. Returns null if a layer's name, size or symbols are faulty, so a caller that
    /// gets grids can index them all with the same row and column.
    /// </summary>
    private static List<(SourceLayer Layer, LegendEntry?[,] Cells)>? Layers(LevelSource source, Dictionary<char, LegendEntry> legend, LevelErrors errors, out int width, out int height)
    {
        width = height = 0;
        var file = source.File;
        if (source.Layers.Count == 0)
        {
            errors.Add(file, 1, "level", "layer", "no layer is drawn: a level needs at least its ground (\"layer ground\" … \"end\")");
            return null;
        }
        bool ok = true;
        var seen = new Dictionary<string, int>(StringComparer.Ordinal);
        var first = source.Layers[0];
        width = first.Width;
        height = first.Height;
        var result = new List<(SourceLayer, LegendEntry?[,])>();
        foreach (var layer in source.Layers)
        {
            string where = $"layer {layer.Name}";
            if (layer.Name.Length > 0 && seen.TryGetValue(layer.Name, out var line))
            {
                errors.Add(file, layer.Line, where, "name", $"a layer of that name is drawn from line {line}");
                ok = false;
            }
            seen.TryAdd(layer.Name, layer.Line);
            // An unknown sorting layer leaves "ok" alone: the grid itself is still usable, and the
            // added error is enough to make Compile return null.
            if (!SortingLayers.All.Contains(layer.SortingLayer))
                errors.Add(file, layer.Line, where, "sorting", $"\"{layer.SortingLayer}\" is not a sorting layer ({string.Join(", ", SortingLayers.All)})");
            if (layer.Rows.Count == 0)
            {
                errors.Add(file, layer.Line, where, "rows", "the layer draws no rows");
                ok = false;
                continue;
            }
            if (layer.Height != height)
            {
                errors.Add(file, layer.Line, where, "rows", $"the layer is {layer.Height} rows high, the first layer {height}: every layer covers the same grid");
                ok = false;
            }
            // Kept per layer, so an unknown symbol is reported once at its first cell and not
            // again for each cell that repeats it.
            var unknown = new HashSet<char>();
            // At least 1 by 1, because Pieces clamps a column to the range 0 to columns - 1, and
            // Math.Clamp throws when the maximum is below the minimum.
            var cells = new LegendEntry?[Math.Max(layer.Height, 1), Math.Max(width, 1)];
            for (int r = 0; r < layer.Rows.Count; r++)
            {
                var (row, rowLine) = layer.Rows[r];
                if (row.Length != width)
                {
                    errors.Add(file, rowLine, where, "row", $"the row is {row.Length} cells wide, the level {width}: every row of every layer is as wide as the first");
                    ok = false;
                    continue;
                }
                for (int c = 0; c < row.Length; c++)
                {
                    char s = row[c];
                    // The empty cell is tested before the legend, so a legend entry for that
                    // symbol is never looked up.
                    if (s == LevelSourceParser.EmptyCell[0]) continue;
                    if (legend.TryGetValue(s, out var entry)) { if (r < cells.GetLength(0)) cells[r, c] = entry; continue; }
                    ok = false;
                    if (unknown.Add(s))
                        errors.Add(file, rowLine, where, $"column {c + 1}", s == ' '
                            ? "a space in a row: draw an empty cell with '.'"
                            : $"'{s}' is not in the legend (the level's own or levels.json's); draw empty cells with '.'");
                }
            }
            result.Add((layer, cells));
        }
        return ok ? result : null;
    }

    // ---- tiles ------------------------------------------------------------------------------------------

    private enum Shape { None, Ground, OneWay, Decoration }

    /// <summary>
    /// Hidden cells count as ground, so solid ground beside a secret is shaped as if it simply went
    /// on. A cell with a fixed piece falls to the last case and takes its shape from its collision,
    /// which lets its neighbours join up with it.
    /// </summary>
    private static Shape ShapeOf(LegendEntry? e) => e is null ? Shape.None : e.Kind switch
    {
        TileKind.Solid or TileKind.Hidden => Shape.Ground,
        TileKind.OneWay => Shape.OneWay,
        TileKind.Decoration => Shape.Decoration,
        _ => e.Collision switch { CellCollision.Solid => Shape.Ground, CellCollision.OneWay => Shape.OneWay, _ => Shape.Decoration },
    };

    /// <summary>
    /// The piece each cell shows. Past the grid's left, right and bottom edges its edge cells go on (ground at
    /// an edge runs out of view without a rim); above the top is open sky.
    /// </summary>
    public static string?[,] Pieces(LegendEntry?[,] cells)
    {
        int rows = cells.GetLength(0), columns = cells.GetLength(1);
        var shapes = new Shape[rows, columns];
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < columns; c++) shapes[r, c] = ShapeOf(cells[r, c]);
        // In a grid of 5 rows and 8 columns, At(-1, 2) reads column 0, At(3, 5) reads row 4 and
        // At(3, -1) is None. The test for the top comes first, so it also covers cells above the
        // corners.
        Shape At(int c, int r) => r < 0 ? Shape.None : shapes[Math.Min(r, rows - 1), Math.Clamp(c, 0, columns - 1)];
        var pieces = new string?[rows, columns];
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < columns; c++)
            {
                var e = cells[r, c];
                if (e is null) continue;
                // A fixed piece is shown as written, whatever lies around it; its entry in
                // "shapes" still influences the cells next to it.
                if (e.Kind == TileKind.Piece) { pieces[r, c] = e.Piece; continue; }
                var shape = shapes[r, c];
                // A cell joins only cells of its own shape: ground does not join decoration, nor a
                // one-way platform the ground beside it. PieceAt takes two neighbour tests, and
                // the one that does not apply answers false for every cell.
                pieces[r, c] = shape == Shape.OneWay
                    ? TileAutoPieces.PieceAt(c, r, (_, _) => false, (x, y) => At(x, y) == Shape.OneWay)
                    : TileAutoPieces.PieceAt(c, r, (x, y) => At(x, y) == shape, (_, _) => false);
            }
        return pieces;
    }

    private static IEnumerable<JsonObject> TileMaps(SourceLayer layer, LegendEntry?[,] cells, string season, IReadOnlySet<string>? frames, string file, LevelErrors errors)
    {
        // Computed once for the whole layer and shared by both maps, so visible and hidden cells
        // are shaped as one piece of ground. This is an iterator, so its errors are added only
        // while Compile enumerates the maps.
        var pieces = Pieces(cells);
        var missing = new HashSet<string>();
        foreach (var piece in pieces)
            if (piece is not null && frames is not null && !frames.Contains(piece) && missing.Add(piece))
                errors.Add(file, layer.Line, $"layer {layer.Name}", "season", $"the {season} tiles have no piece \"{piece}\" ({TilePieces.SpriteAddress(season, piece)})");
        if (TileMap(LayerObjectName(layer.Name), layer.SortingLayer, layer.Order, cells, pieces, season, hidden: false) is { } main) yield return main;
        if (TileMap(HiddenObjectName(layer.Name), HiddenSortingLayer, HiddenSortingOrder, cells, pieces, season, hidden: true) is { } secret) yield return secret;
    }

    /// <summary>
    /// Builds the map of either the hidden cells or the others, and returns null if the layer has
    /// none of that kind, so a layer of only hidden cells yields a single map.
    /// </summary>
    private static JsonObject? TileMap(string name, string sorting, int order, LegendEntry?[,] cells, string?[,] pieces, string season, bool hidden)
    {
        int rows = cells.GetLength(0), columns = cells.GetLength(1);
        // A palette entry fixes both sprite and collision, so the same piece drawn with two
        // collisions needs two symbols.
        var symbols = new Dictionary<(string Piece, CellCollision Collision), char>();
        var palette = new JsonArray();
        int spare = 0;
        var lines = new JsonArray();
        bool any = false;
        for (int r = 0; r < rows; r++)
        {
            var line = new char[columns];
            for (int c = 0; c < columns; c++)
            {
                var e = cells[r, c];
                // Cells of the other map are written as empty instead of being left out, so both
                // maps keep the full grid size and line up at the same origin.
                if (e is null || (e.Kind == TileKind.Hidden) != hidden) { line[c] = '.'; continue; }
                var piece = pieces[r, c]!;
                var key = (piece, e.Collides);
                if (!symbols.TryGetValue(key, out var symbol))
                {
                    // A visible piece with its natural collision, and any hidden piece, gets its
                    // standard symbol. Otherwise the next spare one is taken: a naturally solid
                    // piece drawn first as solid and then without collision gets SymbolOf(piece)
                    // and then SpareSymbols[0]. The count starts again for each map.
                    symbol = e.Collides == TilePieces.NaturalCollision(piece) || hidden ? TilePieces.SymbolOf(piece) : TilePieces.SpareSymbols[spare++];
                    symbols[key] = symbol;
                    palette.Add(new JsonObject
                    {
                        ["symbol"] = symbol.ToString(),
                        ["sprite"] = TilePieces.SpriteAddress(season, piece),
                        ["collision"] = e.Collides switch { CellCollision.Solid => "Solid", CellCollision.OneWay => "OneWay", _ => "None" },
                    });
                }
                line[c] = symbol;
                any = true;
            }
            lines.Add(new string(line));
        }
        if (!any) return null;
        return new JsonObject
        {
            ["name"] = name,
            // The ground's own layer: what the hero stands on and slides down, and what weapons strike.
            ["layer"] = GroundLayer,
            ["components"] = new JsonArray(new JsonObject
            {
                ["type"] = "Tilemap",
                ["fields"] = new JsonObject
                {
                    ["m_palette"] = palette,
                    ["m_rows"] = lines,
                    ["m_origin"] = new JsonArray(0, 0),
                    ["m_sortingLayerName"] = sorting,
                    ["m_sortingOrder"] = order,
                },
            }),
        };
    }

    // ---- objects ----------------------------------------------------------------------------------------

    private static JsonObject? PlacedNode(PlacedObject o, LevelSource source, Dictionary<string, PlacedObject> placed, ContentIndex content, int width, int height, LevelErrors errors)
    {
        var file = source.File;
        bool ok = true;
        if (!content.IsTemplate(o.Template))
        {
            errors.Add(file, o.Line, o.Name, "template", $"no template has the address \"{o.Template}\" (content/{o.Template}.template.json)");
            ok = false;
        }
        // The edges themselves count as inside: in a level 40 tiles wide, x = 40 passes and x =
        // 40.1 is reported.
        if (o.X < 0 || o.X > width || o.Y < 0 || o.Y > height)
            errors.Add(file, o.Line, o.Name, "at", $"({Num(o.X)}, {Num(o.Y)}) lies outside the level's {width} × {height} tiles");

        var transform = new JsonObject { ["position"] = new JsonArray(o.X, o.Y) };
        // Override nodes in the order first needed, keyed by child path, component and index; the
        // loop below goes on filling a node after it is in the list.
        var overrides = new List<(string Path, string? Component, int Index, JsonObject Override)>();
        var written = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var ov in o.Overrides)
        {
            // The first setting stands, and a repeated one is reported and dropped before its
            // target or links are checked.
            if (written.TryGetValue(ov.Written, out var firstLine))
            {
                errors.Add(file, ov.Line, o.Name, ov.Written, $"is already set on line {firstLine}");
                continue;
            }
            written[ov.Written] = ov.Line;
            // With an unknown template there is nothing to look the target up in, so the check is
            // skipped and the template's error is not followed by one for each override. Links are
            // still checked, since they concern other objects.
            if (ok && !CheckOverrideTarget(o, ov, content, file, errors)) continue;
            foreach (var link in ov.Links) CheckLink(o, ov, link, source, placed, content, errors);
            // The root's transform goes into the instance's own "transform" and not into an
            // override. Position is refused there because "at" has already set it.
            if (ov.Component == "transform" && ov.Path.Length == 0)
            {
                if (ov.Field == "position") errors.Add(file, ov.Line, o.Name, ov.Written, "the position is the object's \"at\"");
                else transform[ov.Field] = ov.Value?.DeepClone();
                continue;
            }
            // One override per object and component: the object's own settings (active, tag, layer, transform) share one.
            var component = ov.Component is null or "transform" ? null : ov.Component;
            // Two fields set on the same component of the same child end up in one override with
            // both under "fields". When nothing matches, FirstOrDefault gives a default tuple,
            // whose null Override signals that a node must be created.
            var entry = overrides.FirstOrDefault(x => x.Path == ov.Path && x.Component == component && x.Index == ov.Index);
            if (entry.Override is null)
            {
                var node = new JsonObject();
                if (ov.Path.Length > 0) node["path"] = ov.Path;
                if (component is not null)
                {
                    node["component"] = component;
                    if (ov.Index > 0) node["index"] = ov.Index;
                }
                entry = (ov.Path, component, ov.Index, node);
                overrides.Add(entry);
            }
            var target = entry.Override;
            // Values are cloned because a JsonNode can have only one parent: assigning a node that
            // still belongs to another tree throws.
            if (ov.Component is null) target[ov.Field] = ov.Value?.DeepClone();
            else if (ov.Component == "transform") ((JsonObject)(target["transform"] ??= new JsonObject()))[ov.Field] = ov.Value?.DeepClone();
            else if (ov.Field == "enabled") target["enabled"] = ov.Value?.DeepClone();
            else ((JsonObject)(target["fields"] ??= new JsonObject()))[ov.Field] = ov.Value?.DeepClone();
        }
        var result = new JsonObject { ["template"] = o.Template, ["name"] = o.Name, ["transform"] = transform };
        if (overrides.Count > 0) result["overrides"] = new JsonArray(overrides.Select(x => (JsonNode)x.Override).ToArray());
        return result;
    }

    /// <summary>The override's object exists in the template and has the component it changes.</summary>
    private static bool CheckOverrideTarget(PlacedObject o, SourceOverride ov, ContentIndex content, string file, LevelErrors errors)
    {
        var components = content.ComponentsAt(o.Template, ov.Path);
        if (components is null)
        {
            errors.Add(file, ov.Line, o.Name, ov.Written, $"template \"{o.Template}\" has no object \"{ov.Path}\"");
            return false;
        }
        // The object's own settings and its transform need no component, so it is enough that the
        // object exists.
        if (ov.Component is null or "transform") return true;
        int count = components.Count(t => t == ov.Component);
        // Indexes count from 0 among components of the same type, so index 1 needs at least two of
        // them.
        if (count > ov.Index) return true;
        var at = ov.Path.Length == 0 ? "its root" : $"\"{ov.Path}\"";
        errors.Add(file, ov.Line, o.Name, ov.Written, count == 0
            ? $"template \"{o.Template}\" has no {ov.Component} on {at} (it has {(components.Count == 0 ? "no components" : string.Join(", ", components))})"
            : $"template \"{o.Template}\" has {count} {ov.Component} on {at}, so there is no index {ov.Index}");
        return false;
    }

    /// <summary>
    /// Looks for the target among the placed objects first, then among the layers' tile maps. The
    /// camera's border is in neither, so a link to it is reported as naming no object.
    /// </summary>
    private static void CheckLink(PlacedObject o, SourceOverride ov, SourceLink link, LevelSource source, Dictionary<string, PlacedObject> placed, ContentIndex content, LevelErrors errors)
    {
        var file = source.File;
        if (placed.TryGetValue(link.Target, out var target))
        {
            if (!content.IsTemplate(target.Template)) return; // its own line reports the template
            var components = content.ComponentsAt(target.Template, link.ChildPath);
            if (components is null)
                errors.Add(file, ov.Line, o.Name, ov.Written, $"{link.Written}: template \"{target.Template}\" of {link.Target} has no object \"{link.ChildPath}\"");
            else if (link.Component is { } c && !components.Contains(c))
                errors.Add(file, ov.Line, o.Name, ov.Written, $"{link.Written}: {link.Target} (template \"{target.Template}\") has no {c}{(link.ChildPath.Length > 0 ? $" on \"{link.ChildPath}\"" : "")}");
            return;
        }
        var layer = source.Layers.FirstOrDefault(l => LayerObjectName(l.Name) == link.Target || HiddenObjectName(l.Name) == link.Target);
        if (layer is not null)
        {
            // "null or Tilemap" lets a link name the map's object as a whole or its one component.
            if (link.ChildPath.Length > 0 || link.Component is not (null or "Tilemap"))
                errors.Add(file, ov.Line, o.Name, ov.Written, $"{link.Written}: a layer's tile map has no children and only a Tilemap");
            return;
        }
        errors.Add(file, ov.Line, o.Name, ov.Written, $"{link.Written} names no object of this level (placed objects: {string.Join(", ", placed.Keys)})");
    }

    // ---- checks ----------------------------------------------------------------------------------------

    private static void CheckRoles(LevelSource source, LevelSettings settings, List<(SourceLayer Layer, LegendEntry?[,] Cells)>? grids, int width, int height, LevelErrors errors)
    {
        var file = source.File;
        int listLine = source.ObjectsLine > 0 ? source.ObjectsLine : 1;
        var starts = source.Objects.Where(o => settings.Roles.Start.Contains(o.Template)).ToList();
        if (starts.Count == 0)
            errors.Add(file, listLine, "objects", "start", $"no hero's start: place one of {string.Join(", ", settings.Roles.Start)}");
        // Exactly one start is allowed, while any number of goals from one up will do.
        foreach (var extra in starts.Skip(1))
            errors.Add(file, extra.Line, extra.Name, "start", $"a second hero's start; the first is {starts[0].Name} on line {starts[0].Line}");
        if (!source.Objects.Any(o => settings.Roles.Goal.Contains(o.Template)))
            errors.Add(file, listLine, "objects", "goal", $"no goal: place at least one of {string.Join(", ", settings.Roles.Goal)}");
        if (grids is null) return;
        foreach (var o in source.Objects.Where(o => settings.Roles.Star.Contains(o.Template) || settings.Roles.Key.Contains(o.Template)))
        {
            // Rows count down from the top and y counts up from the bottom: at height 10, y = 0.5
            // falls in row 9 and y = 9.2 in row 0. An object exactly on the top or right edge
            // gives row -1 or column = width, and the range test below skips it.
            int c = (int)MathF.Floor(o.X), r = height - 1 - (int)MathF.Floor(o.Y);
            if (c < 0 || c >= width || r < 0 || r >= height) continue; // reported as outside the level
            // The first solid layer in drawing order is the one named. If there is none, the
            // default tuple has a null Layer, which the next test relies on.
            var inside = grids.FirstOrDefault(g => g.Cells[r, c]?.Collides == CellCollision.Solid);
            if (inside.Layer is not null)
                errors.Add(file, o.Line, o.Name, "at", $"({Num(o.X)}, {Num(o.Y)}) is inside solid ground (layer {inside.Layer.Name}, line {inside.Layer.Rows[r].Line}, column {c + 1}): the hero cannot take it");
        }
    }

    /// <summary>
    /// Compares each object with those before it, so a shared spot is reported on the later one,
    /// and once only. "Stacked" therefore has to stand on the later object. The limit is strict and
    /// applies to both axes: x = 3 and x = 3.25 do not share a spot, even at the same y.
    /// </summary>
    private static void CheckSpots(LevelSource source, LevelErrors errors)
    {
        var objects = source.Objects;
        for (int j = 1; j < objects.Count; j++)
        {
            if (objects[j].Stacked) continue;
            for (int i = 0; i < j; i++)
                if (MathF.Abs(objects[i].X - objects[j].X) < SameSpot && MathF.Abs(objects[i].Y - objects[j].Y) < SameSpot)
                {
                    errors.Add(source.File, objects[j].Line, objects[j].Name, "at",
                        $"on the spot of {objects[i].Name} (line {objects[i].Line}); write \"stacked\" after the position if that is meant");
                    break;
                }
        }
    }

    /// <summary>
    /// The position is the middle of the grid: a level of 40 by 12 gets a box of that size at (20,
    /// 6), reaching from (0, 0) to (40, 12).
    /// </summary>
    private static JsonObject CameraBorder(int width, int height) => new()
    {
        ["name"] = CameraBorderName,
        ["transform"] = new JsonObject { ["position"] = new JsonArray(width / 2f, height / 2f) },
        ["components"] = new JsonArray(new JsonObject { ["type"] = "BoxShape2D", ["fields"] = new JsonObject { ["m_size"] = new JsonArray(width, height) } }),
    };

    /// <summary>
    /// At most two decimals and always a point as separator, so messages read the same under any
    /// system culture: 3.5 gives "3.5" and 4 gives "4".
    /// </summary>
    private static string Num(float v) => v.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture);
}
