/*
 * Turns JSON elements into TemplateNode trees without keeping any state of its own. ParseTemplate
 * and ParseScene are the entry points for an already parsed document; both go through ParseNode,
 * which calls itself for children and hands components, overrides and transforms to their own
 * methods. A bad value is noted in the sink and read as null, or 0 for an index, so parsing goes
 * on and later mistakes are found as well. The entry points throw at the end if anything was
 * noted, so such substitutes do not reach a caller. ReadLayer is called later, by the compiler,
 * because layers are kept here as raw JSON.
 */
using System.Globalization;
using System.Text.Json;

namespace Bladebound.Engine;

/// <summary>
/// Reads the JSON of a template or scene into nodes. Only the shape is checked here (known keys, value
/// kinds); types and fields are checked when the nodes are compiled. Unknown keys are errors: a typo
/// must not silently drop a designer's setting.
/// </summary>
internal static class TemplateParser
{
    public static readonly JsonDocumentOptions DocumentOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    public static JsonElement ParseDocument(ReadOnlySpan<byte> utf8, ErrorSink errors)
    {
        try
        {
            using var doc = JsonDocument.Parse(utf8.ToArray(), DocumentOptions);
            // The clone outlives the document, which is disposed on return. Nodes hold on to
            // elements for layers and field values until they are compiled, so returning the root
            // itself would break them.
            return doc.RootElement.Clone();
        }
        catch (JsonException e)
        {
            errors.Add("(file)", null, $"not valid JSON: {e.Message}");
            errors.ThrowIfAny();
            // ThrowIfAny has already thrown, as an error was just added; this line only shows the
            // compiler that no path falls out of the method.
            throw;
        }
    }

    /// <summary>A template file: one root object.</summary>
    public static TemplateNode ParseTemplate(JsonElement root, ErrorSink errors)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            errors.Add("(root)", null, "a template is a JSON object");
            // Throws at once, since the property lookups in ParseNode fail on anything but a JSON
            // object.
            errors.ThrowIfAny();
        }
        var node = ParseNode(root, "", errors, isRoot: true);
        errors.ThrowIfAny();
        return node;
    }

    /// <summary>A scene file: { "roots": [ objects ] }.</summary>
    public static List<TemplateNode> ParseScene(JsonElement root, ErrorSink errors)
    {
        var list = new List<TemplateNode>();
        // The kind is tested first because TryGetProperty throws when the element is not an
        // object.
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("roots", out var roots) || roots.ValueKind != JsonValueKind.Array)
        {
            errors.Add("(root)", null, "a scene is a JSON object with a \"roots\" array");
            errors.ThrowIfAny();
            // Not reached, because ThrowIfAny throws with the error just added, but without it the
            // compiler would not accept roots as assigned below.
            return list;
        }
        foreach (var p in root.EnumerateObject())
            if (p.Name != "roots" && p.Name != "$schema") errors.Add("(root)", p.Name, "unknown key");
        int i = 0;
        foreach (var r in roots.EnumerateArray())
        {
            if (r.ValueKind != JsonValueKind.Object) errors.Add($"roots[{i}]", null, "a scene root is an object");
            else list.Add(ParseNode(r, "", errors, isRoot: true));
            // Counts bad entries too, so the number in an error is the position in the file's
            // array and not in the resulting list.
            i++;
        }
        errors.ThrowIfAny();
        return list;
    }

    private static TemplateNode ParseNode(JsonElement e, string parentPath, ErrorSink errors, bool isRoot)
    {
        var node = new TemplateNode();
        // The name is read ahead of the other keys because error paths and the children's paths
        // are built from it, and JSON keys may come in any order.
        if (e.TryGetProperty("name", out var n)) node.Name = ReadString(n, parentPath, "name", errors);
        var path = ObjectPath.Join(parentPath, node.Name ?? (isRoot ? "(root)" : "(unnamed)"));
        // When a key is repeated, a later single value replaces the earlier one, while components,
        // children and overrides add to their lists.
        foreach (var p in e.EnumerateObject())
        {
            var v = p.Value;
            switch (p.Name)
            {
                case "name": break;
                case "$schema": break;
                case "tag": node.Tag = ReadString(v, path, "tag", errors); break;
                // Stored unread; the compiler turns it into a number in ApplyShape, where unknown
                // layer names are reported.
                case "layer": node.Layer = v; break;
                case "active": node.Active = ReadBool(v, path, "active", errors); break;
                case "transform": ReadTransform(v, path, errors, out node.Position, out node.Rotation, out node.Scale); break;
                case "template": node.TemplateAddress = ReadString(v, path, "template", errors); break;
                case "components":
                    // The break inside these braces leaves the switch, so one malformed list does
                    // not stop the remaining keys from being read.
                    if (v.ValueKind != JsonValueKind.Array) { errors.Add(path, "components", "expected an array"); break; }
                    foreach (var c in v.EnumerateArray()) if (ParseComponent(c, path, errors) is { } cn) node.Components.Add(cn);
                    break;
                case "children":
                    if (v.ValueKind != JsonValueKind.Array) { errors.Add(path, "children", "expected an array"); break; }
                    foreach (var c in v.EnumerateArray())
                    {
                        if (c.ValueKind != JsonValueKind.Object) { errors.Add(path, "children", "a child is an object"); continue; }
                        node.Children.Add(ParseNode(c, path, errors, isRoot: false));
                    }
                    break;
                case "overrides":
                    if (v.ValueKind != JsonValueKind.Array) { errors.Add(path, "overrides", "expected an array"); break; }
                    foreach (var o in v.EnumerateArray()) if (ParseOverride(o, path, errors) is { } on) node.Overrides.Add(on);
                    break;
                default: errors.Add(path, p.Name, "unknown key"); break;
            }
        }
        // A root may go unnamed because the compiler falls back to a default name, and an instance
        // because it can take its template's name.
        if (node.Name is null && node.TemplateAddress is null && !isRoot) errors.Add(path, "name", "a child needs a name");
        // Checked after the loop, since "template" may be written after "overrides".
        if (node.Overrides.Count > 0 && node.TemplateAddress is null) errors.Add(path, "overrides", "only an instance of another template (\"template\") takes overrides");
        return node;
    }

    /// <summary>
    /// Returns null for an entry without a usable type name, and the caller leaves it out. Other
    /// mistakes keep the component and are reported under its type name.
    /// </summary>
    private static ComponentNode? ParseComponent(JsonElement e, string path, ErrorSink errors)
    {
        if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("type", out var t) || t.ValueKind != JsonValueKind.String)
        {
            errors.Add(path, "components", "a component is an object with a \"type\" name");
            return null;
        }
        var c = new ComponentNode { TypeName = t.GetString()! };
        foreach (var p in e.EnumerateObject())
        {
            switch (p.Name)
            {
                case "type": break;
                case "enabled": c.Enabled = ReadBool(p.Value, path, c.TypeName + ".enabled", errors); break;
                case "fields": ReadFields(p.Value, path, c.TypeName, c.Fields, errors); break;
                default: errors.Add(path, c.TypeName + "." + p.Name, "unknown key (field values go under \"fields\")"); break;
            }
        }
        return c;
    }

    private static OverrideNode? ParseOverride(JsonElement e, string path, ErrorSink errors)
    {
        if (e.ValueKind != JsonValueKind.Object) { errors.Add(path, "overrides", "an override is an object"); return null; }
        var o = new OverrideNode();
        foreach (var p in e.EnumerateObject())
        {
            var v = p.Value;
            switch (p.Name)
            {
                // A missing path stays the empty string, and so does a bad one, though that is
                // also reported.
                case "path": o.Path = ReadString(v, path, "overrides.path", errors) ?? ""; break;
                case "component": o.Component = ReadString(v, path, "overrides.component", errors); break;
                // The kind is tested first because TryGetInt32 throws on anything but a number. So
                // 2 is accepted, while -1, 1.5 and the string "2" are reported and read as 0.
                case "index": o.Index = v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) && i >= 0 ? i : Bad(path, "overrides.index", errors); break;
                case "active": o.Active = ReadBool(v, path, "overrides.active", errors); break;
                case "enabled": o.Enabled = ReadBool(v, path, "overrides.enabled", errors); break;
                case "name": o.Name = ReadString(v, path, "overrides.name", errors); break;
                case "tag": o.Tag = ReadString(v, path, "overrides.tag", errors); break;
                case "layer": o.Layer = v; break;
                case "transform": ReadTransform(v, path, errors, out o.Position, out o.Rotation, out o.Scale); break;
                // The component name serves only to label errors here, and shows as "?" if
                // "component" has not been read yet.
                case "fields": ReadFields(v, path, o.Component ?? "?", o.Fields, errors); break;
                default: errors.Add(path, "overrides." + p.Name, "unknown key"); break;
            }
        }
        // The compiler skips the component step of an override that names none, so without this
        // check its fields would be dropped unnoticed. It waits for the end of the loop because
        // keys may come in any order.
        if ((o.Fields.Count > 0 || o.Enabled is not null) && o.Component is null)
            errors.Add(path, "overrides", "an override of fields or \"enabled\" names its \"component\"");
        return o;
    }

    /// <summary>
    /// Reports and returns a value in one go, so it can stand in the conditional expression that
    /// reads the index.
    /// </summary>
    private static int Bad(string path, string field, ErrorSink errors)
    {
        errors.Add(path, field, "expected a whole number of 0 or more");
        return 0;
    }

    /// <summary>
    /// Copies names and raw values in file order, without looking at types; repeated names are kept
    /// as separate entries.
    /// </summary>
    private static void ReadFields(JsonElement v, string path, string typeName, List<KeyValuePair<string, JsonElement>> into, ErrorSink errors)
    {
        if (v.ValueKind != JsonValueKind.Object) { errors.Add(path, typeName + ".fields", "expected an object of field values"); return; }
        foreach (var f in v.EnumerateObject()) into.Add(new(f.Name, f.Value));
    }

    private static void ReadTransform(JsonElement v, string path, ErrorSink errors, out Vector3? position, out float? rotation, out Vector3? scale)
    {
        // A part left out or refused stays null, which the compiler takes as "not given", so an
        // instance that sets only a position keeps its template's rotation and scale.
        position = null; rotation = null; scale = null;
        if (v.ValueKind != JsonValueKind.Object) { errors.Add(path, "transform", "expected an object"); return; }
        foreach (var p in v.EnumerateObject())
        {
            switch (p.Name)
            {
                // A position without z lies at 0, but a scale without z gets 1, so a scale of [2,
                // 3] becomes (2, 3, 1) and does not flatten the object.
                case "position": position = InRange(ReadVector(p.Value, 0f, path, "transform.position", errors), p.Value, path, "transform.position", errors); break;
                case "scale": scale = InRange(ReadVector(p.Value, 1f, path, "transform.scale", errors), p.Value, path, "transform.scale", errors); break;
                case "rotation":
                    if (p.Value.ValueKind != JsonValueKind.Number) errors.Add(path, "transform.rotation", "expected degrees about z as a number");
                    else if (!float.IsFinite(p.Value.GetSingle()) || Math.Abs(p.Value.GetSingle()) > MaxTransformValue)
                        errors.Add(path, "transform.rotation", OutOfRange(p.Value.GetRawText()));
                    else rotation = p.Value.GetSingle();
                    break;
                default: errors.Add(path, "transform." + p.Name, "unknown key (position, rotation, scale)"); break;
            }
        }
    }

    /// <summary>
    /// The largest position, rotation (degrees) or scale a transform may be given. Far beyond any level, and
    /// where single precision still resolves a hundredth: a larger value is a typo or damage, not a design.
    /// </summary>
    public const float MaxTransformValue = 1_000_000f;

    private static string OutOfRange(string raw) => $"{raw} is out of range (at most {MaxTransformValue.ToString("N0", CultureInfo.InvariantCulture)} either way)";

    /// <summary>
    /// Passes null through without a second error, as the reader has already reported it. The limit
    /// itself is allowed, and one component beyond it refuses the whole vector.
    /// </summary>
    private static Vector3? InRange(Vector3? read, JsonElement v, string path, string field, ErrorSink errors)
    {
        if (read is not { } r) return null;
        if (Math.Abs(r.X) <= MaxTransformValue && Math.Abs(r.Y) <= MaxTransformValue && Math.Abs(r.Z) <= MaxTransformValue) return r;
        // Compares by size but keeps the sign: for (5, -2000000, 0) the message names -2000000.
        var worst = new[] { r.X, r.Y, r.Z }.MaxBy(Math.Abs);
        errors.Add(path, field, OutOfRange(worst.ToString("R", CultureInfo.InvariantCulture)));
        return null;
    }

    /// <summary>[x, y] or [x, y, z] or {"x":..,"y":..,"z":..}; a missing z takes <paramref name="defaultZ"/>.</summary>
    internal static Vector3? ReadVector(JsonElement v, float defaultZ, string path, string field, ErrorSink errors)
    {
        // Asked before the shape is read, so that a number too large is reported as out of range
        // and not as a malformed vector.
        if (ValueReaders.NonFiniteSingle(v) is { } huge)
        {
            errors.Add(path, field, OutOfRange(huge));
            return null;
        }
        if (ValueReaders.TryReadFloats(v, ["x", "y", "z"], 2, out var f))
            return new Vector3(f[0], f[1], f.Length > 2 ? f[2] : defaultZ);
        errors.Add(path, field, "expected [x, y] or [x, y, z]");
        return null;
    }

    /// <summary>
    /// A JSON null is refused like any other wrong kind; to leave a setting alone, the key has to
    /// be left out.
    /// </summary>
    private static string? ReadString(JsonElement v, string path, string field, ErrorSink errors)
    {
        if (v.ValueKind == JsonValueKind.String) return v.GetString();
        errors.Add(path, field, $"expected a string, got {Describe(v)}");
        return null;
    }

    private static bool? ReadBool(JsonElement v, string path, string field, ErrorSink errors)
    {
        if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) return v.GetBoolean();
        errors.Add(path, field, $"expected true or false, got {Describe(v)}");
        return null;
    }

    /// <summary>
    /// Words a value for error messages. Arrays and objects are named by kind only, which keeps a
    /// large one out of the message.
    /// </summary>
    internal static string Describe(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.String => "\"" + v.GetString() + "\"",
        JsonValueKind.Number => v.GetRawText(),
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        JsonValueKind.Null => "null",
        JsonValueKind.Array => "an array",
        JsonValueKind.Object => "an object",
        _ => v.ValueKind.ToString(),
    };

    /// <summary>A layer given by name (or by number 0..31).</summary>
    internal static int? ReadLayer(JsonElement v, string path, ErrorSink errors)
    {
        // The cast to unsigned covers both ends in one comparison, since -1 becomes a huge number.
        // A number outside 0 to 31 falls through to the last error below.
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var n) && (uint)n < 32) return n;
        if (v.ValueKind == JsonValueKind.String)
        {
            var l = LayerMask.NameToLayer(v.GetString()!);
            // A negative result stands for an unknown name, so it must not be returned as a layer.
            if (l >= 0) return l;
            errors.Add(path, "layer", $"unknown layer \"{v.GetString()}\"");
            return null;
        }
        errors.Add(path, "layer", string.Create(CultureInfo.InvariantCulture, $"expected a layer name, got {Describe(v)}"));
        return null;
    }
}
