/*
 * Turns the text of one level into a LevelSource: season, legend entries, layers of rows and
 * placed objects with their overrides. Parse walks the top-level lines and hands each block to a
 * reader, which consumes lines up to "end" and returns the index where Parse goes on. Object lines
 * and overrides depend on their order, since an override attaches to the object added last. Faults
 * go into the shared LevelErrors list instead of being thrown, and the source is returned even
 * when it has some, so the caller must compare the error count before trusting it. The class holds
 * no state between calls.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;

namespace Bladebound.LevelBuild;

/// <summary>
/// Reads a level source. The file is a few blocks of plain lines:
/// <code>
/// // a comment (outside the drawn rows)
/// season spring
/// legend
/// x tile top solid
/// end
/// layer ground [sorting Default] [order 0]
/// ....rows of legend characters, '.' empty....
/// end
/// objects
/// hero objects/hero at 3 3
/// switch-a objects/switch at 12 3
///   ObjectSwitch.m_door = @door-a
/// end
/// </code>
/// Every fault is reported with the file, the line and the field; reading goes on after a fault, so one
/// pass names them all.
/// </summary>
public static partial class LevelSourceParser
{
    /// <summary>
    /// Reserved in every legend: ParseLegendEntry refuses an entry that would give this character a
    /// meaning.
    /// </summary>
    public const string EmptyCell = ".";

    /// <summary>
    /// ASCII letters, digits, '_' and '-' only, at least one. Excluding '/', ':' and '[' lets
    /// ReplaceLinks cut an object's name out of a link without ambiguity.
    /// </summary>
    [GeneratedRegex(@"^[A-Za-z0-9_\-]+$")]
    private static partial Regex NamePattern();

    /// <summary>
    /// Tells an override from an object line by an '=' right after the first run of non-space
    /// characters. "Door.m_open = true" matches; "hero objects/hero at 3 3" does not, because 'o'
    /// follows the first space.
    /// </summary>
    [GeneratedRegex(@"^[^\s=]+\s*=")]
    private static partial Regex OverridePattern();

    /// <summary>
    /// Shared rule for layer names, object names and link targets here, and for level file names in
    /// LevelStage.
    /// </summary>
    public static bool IsName(string s) => NamePattern().IsMatch(s);

    /// <param name="file">The file as errors name it.</param>
    /// <param name="path">The level's path (from the file name).</param>
    public static LevelSource Parse(string file, string path, string text, LevelErrors errors)
    {
        var source = new LevelSource { File = file, Path = path };
        // Only line ends are normalised, so an index into this array plus one is the line number
        // that errors show.
        var lines = text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n');
        int i = 0;
        while (i < lines.Length)
        {
            // Taken before i moves on, so it is the 1-based number of the keyword's line, while i
            // already points at the block's first inner line.
            int lineNo = i + 1;
            var line = lines[i].TrimEnd();
            var trimmed = line.Trim();
            i++;
            if (trimmed.Length == 0 || trimmed.StartsWith("//", StringComparison.Ordinal)) continue;
            // Never empty: blank lines were skipped above, so words[0] exists.
            var words = Words(trimmed);
            switch (words[0])
            {
                case "season":
                    // A malformed season line leaves Season null, so a later correct one is still
                    // accepted; a second one after a good one is reported and the first stays.
                    if (source.Season is not null) errors.Add(file, lineNo, "level", "season", $"the season is already given on line {source.SeasonLine}");
                    else if (words.Length != 2) errors.Add(file, lineNo, "level", "season", "write one season: \"season spring\"");
                    else { source.Season = words[1]; source.SeasonLine = lineNo; }
                    break;
                case "legend":
                    if (words.Length != 1) errors.Add(file, lineNo, "legend", null, "\"legend\" stands alone on its line");
                    // A stray word after the keyword is reported, yet the block is still read;
                    // otherwise its entries would be taken for unknown keywords and bury the real
                    // fault.
                    i = ReadBlock(lines, i, file, lineNo, "legend", errors, (text2, n) =>
                    {
                        if (ParseLegendEntry(text2, file, n, errors) is { } entry) source.Legend.Add(entry);
                    }, skipComments: true);
                    break;
                case "layer":
                    i = ReadLayer(lines, i, file, lineNo, words, source, errors);
                    break;
                case "objects":
                    if (words.Length != 1) errors.Add(file, lineNo, "objects", null, "\"objects\" stands alone on its line");
                    // A second list is reported but read all the same, its objects joining the
                    // first list, so faults inside it are named in the same pass. ObjectsLine
                    // keeps the first opening line.
                    if (source.ObjectsLine != 0) errors.Add(file, lineNo, "objects", null, $"the objects are already listed from line {source.ObjectsLine}; keep one list");
                    else source.ObjectsLine = lineNo;
                    i = ReadBlock(lines, i, file, lineNo, "objects", errors, (text2, n) => ReadObjectLine(text2, file, n, source, errors), skipComments: true);
                    break;
                default:
                    errors.Add(file, lineNo, "level", words[0], "not a keyword of a level source (season, legend, layer, objects)");
                    break;
            }
        }
        return source;
    }

    /// <summary>
    /// A null separator splits on any white space, and empty parts are dropped, so tabs and runs of
    /// spaces between words make no difference.
    /// </summary>
    private static string[] Words(string s) => s.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);

    /// <summary>Feeds the lines up to "end" to <paramref name="take"/>; returns the index after "end".</summary>
    private static int ReadBlock(string[] lines, int i, string file, int openLine, string block, LevelErrors errors, Action<string, int> take, bool skipComments)
    {
        // i comes in at the first line after the opening one. The number passed to take is i + 1,
        // the 1-based line.
        for (; i < lines.Length; i++)
        {
            var line = lines[i].TrimEnd();
            var trimmed = line.Trim();
            // Tested before comments and content, and on the trimmed text, so an indented "end"
            // closes the block too. A drawn row can therefore not consist of just these three
            // letters.
            if (trimmed == "end") return i + 1;
            if (skipComments && (trimmed.Length == 0 || trimmed.StartsWith("//", StringComparison.Ordinal))) continue;
            // Drawn rows keep their leading spaces, since a character's column is its place in the
            // level, and blank lines or lines starting with "//" count as rows there. Other blocks
            // get the text without its indent.
            take(skipComments ? trimmed : line, i + 1);
        }
        // Without "end" the block has swallowed the rest of the file. The fault names the opening
        // line, and the returned index equals lines.Length, which ends the loop in Parse.
        errors.Add(file, openLine, block, null, $"the {block} block opened here has no \"end\" line");
        return i;
    }

    /// <summary>"x solid", "= one-way", "T tile top", "t tile top none".</summary>
    public static LegendEntry? ParseLegendEntry(string text, string file, int line, LevelErrors errors)
    {
        // Needs a non-empty text: ReadBlock skips blank lines and LevelSettings.Read rejects empty
        // entries before calling.
        char symbol = text[0];
        var words = Words(text[1..]);
        string where = $"legend '{symbol}'";
        if (symbol == EmptyCell[0] || char.IsWhiteSpace(symbol))
        {
            errors.Add(file, line, where, "symbol", "'.' is always an empty cell and cannot be given a meaning");
            return null;
        }
        // "xy solid" stops here because 'y' touches the symbol. A lone "x" passes and is caught
        // next, as it has no words left.
        if (text.Length > 1 && !char.IsWhiteSpace(text[1]))
        {
            errors.Add(file, line, "legend", "symbol", $"a legend entry is one character, a space and its meaning (\"{text}\")");
            return null;
        }
        if (words.Length == 0)
        {
            errors.Add(file, line, where, "kind", "says nothing: give solid, one-way, hidden, decoration or \"tile <piece> [solid|one-way|none]\"");
            return null;
        }
        // The length guards send a known kind with the wrong number of words, such as "solid top"
        // or a bare "tile", to the default case, which reports the whole meaning.
        switch (words[0])
        {
            case "solid" when words.Length == 1: return new LegendEntry(symbol, TileKind.Solid, null, CellCollision.Solid, file, line);
            case "one-way" when words.Length == 1: return new LegendEntry(symbol, TileKind.OneWay, null, CellCollision.OneWay, file, line);
            case "hidden" when words.Length == 1: return new LegendEntry(symbol, TileKind.Hidden, null, CellCollision.None, file, line);
            case "decoration" when words.Length == 1: return new LegendEntry(symbol, TileKind.Decoration, null, CellCollision.None, file, line);
            case "tile" when words.Length is 2 or 3:
            {
                var piece = words[1];
                if (!TilePieces.All.Contains(piece))
                {
                    errors.Add(file, line, where, "piece", $"\"{piece}\" is not a piece of a season's tiles ({string.Join(", ", TilePieces.All)})");
                    return null;
                }
                // The piece's own collision holds unless a third word replaces it: "t tile top"
                // keeps it, "t tile top none" sets None.
                var collision = TilePieces.NaturalCollision(piece);
                if (words.Length == 3)
                {
                    switch (words[2])
                    {
                        case "solid": collision = CellCollision.Solid; break;
                        case "one-way": collision = CellCollision.OneWay; break;
                        case "none": collision = CellCollision.None; break;
                        default:
                            errors.Add(file, line, where, "collision", $"\"{words[2]}\" is not solid, one-way or none");
                            return null;
                    }
                }
                return new LegendEntry(symbol, TileKind.Piece, piece, collision, file, line);
            }
            default:
                errors.Add(file, line, where, "kind", $"\"{string.Join(' ', words)}\" is not solid, one-way, hidden, decoration or \"tile <piece> [solid|one-way|none]\"");
                return null;
        }
    }

    /// <summary>
    /// Reads the options on the opening line, then the rows. Faults in the name or options do not
    /// stop it, so the rows are consumed and the layer is added; row widths and characters are not
    /// checked here.
    /// </summary>
    private static int ReadLayer(string[] lines, int i, string file, int lineNo, string[] words, LevelSource source, LevelErrors errors)
    {
        var layer = new SourceLayer { Line = lineNo };
        if (words.Length < 2 || !IsName(words[1]))
            errors.Add(file, lineNo, "layer", "name", "a layer has a name of letters, digits, '-' and '_': \"layer ground\"");
        else layer.Name = words[1];
        string where = $"layer {layer.Name}";
        // Options come in pairs from the third word on, in either order, and a repeated one
        // overwrites the earlier. In "layer ground sorting" the last word has no partner, so value
        // is null, the guards fail and the default case reports it.
        for (int w = 2; w < words.Length; w += 2)
        {
            var value = w + 1 < words.Length ? words[w + 1] : null;
            switch (words[w])
            {
                case "sorting" when value is not null:
                    layer.SortingLayer = value;
                    break;
                case "order" when value is not null:
                    if (int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var order)) layer.Order = order;
                    else errors.Add(file, lineNo, where, "order", $"\"{value}\" is not a whole number");
                    break;
                default:
                    errors.Add(file, lineNo, where, words[w], "a layer takes \"sorting <sorting layer>\" and \"order <number>\"");
                    break;
            }
        }
        int next = ReadBlock(lines, i, file, lineNo, where, errors, (row, n) => layer.Rows.Add((row, n)), skipComments: false);
        source.Layers.Add(layer);
        return next;
    }

    /// <summary>
    /// Handles one line of the objects block, either an override for the object above or a new
    /// object.
    /// </summary>
    private static void ReadObjectLine(string text, string file, int line, LevelSource source, LevelErrors errors)
    {
        if (OverridePattern().IsMatch(text))
        {
            if (source.Objects.Count == 0)
            {
                errors.Add(file, line, "objects", null, "a field override belongs under the object it changes");
                return;
            }
            // The owner is the object added last, so moving an override line in the file changes
            // which object it belongs to.
            var owner = source.Objects[^1];
            if (ParseOverride(text, file, line, owner.Name, errors) is { } o) owner.Overrides.Add(o);
            return;
        }
        var words = Words(text);
        // name template at x y [stacked]
        if (words.Length is < 5 or > 6 || words[2] != "at")
        {
            errors.Add(file, line, "objects", null, $"an object is \"<name> <template> at <x> <y> [stacked]\", not \"{text}\"");
            return;
        }
        var o2 = new PlacedObject { Name = words[0], Template = words[1], Line = line };
        if (!IsName(o2.Name)) errors.Add(file, line, o2.Name, "name", "an object's name is letters, digits, '-' and '_'");
        // The invariant culture reads "0.5" alike on every machine. IsFinite is needed because
        // TryParse accepts "NaN" and turns a number too large for a float into infinity.
        bool xOk = float.TryParse(words[3], NumberStyles.Float, CultureInfo.InvariantCulture, out o2.X) && float.IsFinite(o2.X);
        bool yOk = float.TryParse(words[4], NumberStyles.Float, CultureInfo.InvariantCulture, out o2.Y) && float.IsFinite(o2.Y);
        if (!xOk || !yOk) errors.Add(file, line, o2.Name, "at", $"\"{words[3]} {words[4]}\" is not a position in tiles (two numbers)");
        if (words.Length == 6)
        {
            if (words[5] == "stacked") o2.Stacked = true;
            else errors.Add(file, line, o2.Name, words[5], "after the position only \"stacked\" may follow (the object is meant to share its spot)");
        }
        // Added even with a bad name or position, so that the overrides below attach to it and not
        // to the object before. The reported fault keeps the level out of the build.
        source.Objects.Add(o2);
    }

    /// <summary>"[child/path/]Component[index].field = value", "[child/]active = false", "transform.scale = [-1, 1, 1]".</summary>
    private static SourceOverride? ParseOverride(string text, string file, int line, string owner, LevelErrors errors)
    {
        // The first '=' divides the line, so the value may contain more of them. OverridePattern
        // has matched, so there is one, with text before it.
        int eq = text.IndexOf('=', StringComparison.Ordinal);
        var lhs = text[..eq].Trim();
        var rhs = text[(eq + 1)..].Trim();
        var o = new SourceOverride { Line = line, Written = lhs };
        // The last slash ends the child path: "door/leaf/Collider[1].m_size" gives Path
        // "door/leaf", Component "Collider", Index 1 and Field "m_size".
        int slash = lhs.LastIndexOf('/');
        o.Path = slash < 0 ? "" : lhs[..slash];
        var last = slash < 0 ? lhs : lhs[(slash + 1)..];
        int dot = last.IndexOf('.', StringComparison.Ordinal);
        // Without a dot it is a setting of the object itself, and Component stays null to mark
        // that.
        if (dot < 0)
        {
            if (last is not ("active" or "tag" or "layer"))
            {
                errors.Add(file, line, owner, lhs, "an override is \"Component.field = value\" (or active, tag, layer, transform.position/rotation/scale)");
                return null;
            }
            o.Field = last;
        }
        else
        {
            var component = last[..dot];
            o.Field = last[(dot + 1)..];
            int bracket = component.IndexOf('[', StringComparison.Ordinal);
            if (bracket >= 0)
            {
                // NumberStyles.None allows digits only, so "[-1]", "[ 1]" and "[]" are refused.
                // With no brackets Index stays 0.
                if (!component.EndsWith(']') || !int.TryParse(component[(bracket + 1)..^1], NumberStyles.None, CultureInfo.InvariantCulture, out o.Index))
                {
                    errors.Add(file, line, owner, lhs, "a component's index is a whole number in brackets: \"BoxCollider2D[1].m_size\"");
                    return null;
                }
                component = component[..bracket];
            }
            o.Component = component;
            // Refuses ".x", "Door." and "Door.a.b": the split was at the first dot, so a field
            // that still holds one is a nested path.
            if (component.Length == 0 || o.Field.Length == 0 || o.Field.Contains('.', StringComparison.Ordinal))
            {
                errors.Add(file, line, owner, lhs, "an override is \"Component.field = value\"");
                return null;
            }
            if (component == "transform" && o.Field is not ("position" or "rotation" or "scale"))
            {
                errors.Add(file, line, owner, lhs, "a transform override sets position, rotation or scale");
                return null;
            }
        }
        if (rhs.Length == 0)
        {
            errors.Add(file, line, owner, lhs, "has no value after '='");
            return null;
        }
        var json = ReplaceLinks(rhs, o.Links, out var linkFault);
        if (linkFault is not null)
        {
            errors.Add(file, line, owner, lhs, linkFault);
            return null;
        }
        // The word null parses to a null node, so a null Value on a returned override means null
        // was written, not that a value is missing.
        try { o.Value = JsonNode.Parse(json); }
        catch (JsonException e)
        {
            errors.Add(file, line, owner, lhs, $"\"{rhs}\" is not a value (a number, \"text\", true/false, [a list], {{an object}} or @object): {e.Message}");
            return null;
        }
        return o;
    }

    /// <summary>Turns every @link outside a quoted text into the template format's reference object.</summary>
    private static string ReplaceLinks(string value, List<SourceLink> links, out string? fault)
    {
        fault = null;
        var sb = new StringBuilder();
        bool inString = false;
        for (int i = 0; i < value.Length; i++)
        {
            char c = value[i];
            if (inString)
            {
                sb.Append(c);
                // A backslash takes the next character along, so an escaped quote does not end the
                // string and an '@' after it stays plain text.
                if (c == '\\' && i + 1 < value.Length) sb.Append(value[++i]);
                else if (c == '"') inString = false;
                continue;
            }
            if (c == '"') { inString = true; sb.Append(c); continue; }
            if (c != '@') { sb.Append(c); continue; }
            // Scans the link's characters from just after the '@'; a comma, a space or a closing
            // bracket ends it.
            int start = ++i;
            while (i < value.Length)
            {
                if (char.IsLetterOrDigit(value[i]) || value[i] is '_' or '-' or '/' or ':') { i++; continue; }
                // "coin[2]" names the third child called coin; any other bracket ends the link ("[@a, @b]").
                int close = value[i] == '[' ? value.IndexOf(']', i) : -1;
                if (close > i + 1 && value[(i + 1)..close].All(char.IsAsciiDigit)) { i = close + 1; continue; }
                break;
            }
            var written = value[start..i];
            // The scan stopped on the first character after the link; stepping back lets the
            // loop's own i++ land on it, so a ',' or ']' is still copied.
            i--;
            var component = (string?)null;
            var target = written;
            int colon = written.IndexOf(':', StringComparison.Ordinal);
            if (colon >= 0)
            {
                component = written[(colon + 1)..];
                target = written[..colon];
            }
            int slash = target.IndexOf('/', StringComparison.Ordinal);
            var name = slash < 0 ? target : target[..slash];
            var child = slash < 0 ? "" : target[(slash + 1)..];
            if (!IsName(name) || (component is not null && component.Length == 0))
            {
                fault = $"\"@{written}\" is not a link: write @object, @object/child or @object:Component";
                return value;
            }
            links.Add(new SourceLink("@" + written, name, child, component));
            var reference = new JsonObject { ["ref"] = target };
            if (component is not null) reference["component"] = component;
            sb.Append(reference.ToJsonString());
        }
        return sb.ToString();
    }
}
