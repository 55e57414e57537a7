using System.Text.Json;
using System.Text.Json.Nodes;
using Bladebound.Engine;

namespace Bladebound.LevelBuild;

/// <summary>
/// What the level build looks up in the content folder: which template each address names, the shape of a
/// template (its objects and their components, through nested templates) and which pieces each season's
/// tile sheet holds.
/// </summary>
public sealed class ContentIndex
{
    private static readonly JsonDocumentOptions ReadOptions = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    private readonly string _contentDir;
    private readonly Dictionary<string, string> _templates = new(StringComparer.Ordinal);
    private readonly Dictionary<string, JsonObject?> _shapes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, HashSet<string>?> _sheets = new(StringComparer.Ordinal);

    public ContentIndex(string contentDir)
    {
        _contentDir = contentDir;
        var manifest = ContentBuildManifest.Read(contentDir);
        Files = ContentPackager.ContentFiles(contentDir);
        foreach (var f in Files)
            if (f.EndsWith(".template.json", StringComparison.OrdinalIgnoreCase))
                _templates[manifest.Addresses.TryGetValue(f, out var a) ? a : ContentAddressing.AddressOf(f)] = f;
    }

    public string ContentDir => _contentDir;

    /// <summary>Every file of the content folder, relative, "/" separated.</summary>
    public IReadOnlyList<string> Files { get; }

    public bool IsTemplate(string address) => _templates.ContainsKey(address);

    /// <summary>The content file of a template address, or null.</summary>
    public string? TemplateFile(string address) => _templates.GetValueOrDefault(address);

    /// <summary>The template's root object as written, or null when it cannot be read (the content check reports why).</summary>
    public JsonObject? Template(string address)
    {
        if (_shapes.TryGetValue(address, out var shape)) return shape;
        shape = null;
        if (TemplateFile(address) is { } f)
        {
            try { shape = JsonNode.Parse(File.ReadAllText(Path.Combine(_contentDir, f)), documentOptions: ReadOptions) as JsonObject; }
            catch (JsonException) { shape = null; }
        }
        _shapes[address] = shape;
        return shape;
    }

    /// <summary>
    /// The component types on the object at <paramref name="childPath"/> ("" the root) of a template, its nested
    /// templates followed; null when there is no such object.
    /// </summary>
    public List<string>? ComponentsAt(string address, string childPath, int depth = 0)
    {
        if (depth > 16 || Template(address) is not { } root) return null;
        var node = (JsonObject?)root;
        var segments = childPath.Length == 0 ? [] : childPath.Split('/');
        for (int s = 0; s < segments.Length; s++)
        {
            var (name, index) = SplitIndex(segments[s]);
            if (node is null) return null;
            if (node["template"]?.GetValue<string>() is { } nested && !(node["children"] is JsonArray own && Named(own, name, index) is not null))
                return ComponentsAt(nested, string.Join('/', segments[s..]), depth + 1);
            node = node["children"] is JsonArray children ? Named(children, name, index) : null;
        }
        if (node is null) return null;
        var types = new List<string>();
        if (node["template"]?.GetValue<string>() is { } inner && ComponentsAt(inner, "", depth + 1) is { } innerTypes) types.AddRange(innerTypes);
        if (node["components"] is JsonArray components)
            foreach (var c in components)
                if (c?["type"]?.GetValue<string>() is { } t) types.Add(t);
        return types;
    }

    private static (string Name, int Index) SplitIndex(string segment)
    {
        int b = segment.IndexOf('[', StringComparison.Ordinal);
        if (b > 0 && segment.EndsWith(']') && int.TryParse(segment[(b + 1)..^1], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var i))
            return (segment[..b], i);
        return (segment, 0);
    }

    private JsonObject? Named(JsonArray children, string name, int index)
    {
        int seen = 0;
        foreach (var c in children)
            if (c is JsonObject o && NameOf(o) == name && seen++ == index) return o;
        return null;
    }

    /// <summary>A child's name: its own, else (an unnamed nested template) the name its template's root gives.</summary>
    private string? NameOf(JsonObject o)
        => o["name"]?.GetValue<string>() ?? (o["template"]?.GetValue<string>() is { } t ? Template(t)?["name"]?.GetValue<string>() : null);

    /// <summary>The frame names of the season's tile sheet (content/art/tiles/&lt;season&gt;.json), or null when there is none.</summary>
    public IReadOnlySet<string>? TileSheet(string season)
    {
        if (_sheets.TryGetValue(season, out var frames)) return frames;
        frames = null;
        var path = Path.Combine(_contentDir, "art", "tiles", season + ".json");
        if (File.Exists(path))
        {
            try
            {
                using var doc = JsonDocument.Parse(File.ReadAllBytes(path), ReadOptions);
                if (doc.RootElement.TryGetProperty("frames", out var f) && f.ValueKind == JsonValueKind.Object)
                    frames = f.EnumerateObject().Select(p => p.Name).ToHashSet(StringComparer.Ordinal);
            }
            catch (JsonException) { frames = null; }
        }
        _sheets[season] = frames;
        return frames;
    }
}
