/*
 * Checks that backdrop layers have a usable width before the game tries to repeat them. Check
 * reads the addresses from the game configuration and hands each distinct template it finds to
 * CheckTemplate. That walks the template's tree, and for each parallax layer FirstSprite picks the
 * sprite to measure and Width judges it. The work is done on raw JSON, without instantiating
 * anything. Findings are gathered in lists before the parsed documents are disposed, since a
 * JsonElement cannot be read after its document is gone.
 */
using System.Globalization;
using System.Text.Json;
using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// Every backdrop the game configuration names can be laid out by the follow camera: its template holds
/// at least one <see cref="BackgroundParallax"/> layer, and each layer's first sprite has a width (a layer
/// repeats by three of those widths; without one it can never line up with the view).
/// </summary>
public sealed class BackdropsRule : IContentRule
{
    public const string ConfigFile = "config/game-config.json";

    public string Name => "backdrops";

    public IEnumerable<ContentError> Check(ContentCheckContext content)
    {
        var errors = new List<ContentError>();
        var config = content.Catalogue.Assets.FirstOrDefault(a => a.File == ConfigFile);
        // No configuration file, or one without a background list, gives no findings here.
        if (config is null) return errors;
        using var doc = JsonDocument.Parse(File.ReadAllBytes(content.PathOf(config)));
        if (!doc.RootElement.TryGetProperty("m_backgrounds", out var list) || list.ValueKind != JsonValueKind.Array) return errors;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var entry in list.EnumerateArray())
        {
            // The address goes into the set last, after it has proved non-empty, so a backdrop
            // named by several entries is checked and reported once.
            if (!entry.TryGetProperty("background", out var b) || b.GetString() is not { Length: > 0 } address || !seen.Add(address)) continue;
            var asset = content.Catalogue.Assets.FirstOrDefault(a => a.Address == address);
            // A missing address is the configuration rule's finding.
            if (asset?.File is null) continue;
            errors.AddRange(CheckTemplate(content, asset));
        }
        return errors;
    }

    public static IEnumerable<ContentError> CheckTemplate(ContentCheckContext content, CatalogueAsset asset)
    {
        // Findings name the source where the asset has one, although the bytes read are those of
        // the asset's own file.
        var file = asset.Source ?? asset.File!;
        using var doc = JsonDocument.Parse(File.ReadAllBytes(content.PathOf(asset)));
        var root = doc.RootElement;
        var rootName = NameOf(root, asset.Address);
        var errors = new List<ContentError>();
        int layers = 0;
        foreach (var (node, path) in Walk(root, rootName))
        {
            if (!HasComponent(node, nameof(BackgroundParallax))) continue;
            layers++;
            // The scale starts at 1 at the layer itself, so scales of nodes above the layer do not
            // count towards its width.
            if (FirstSprite(node, path, 1f) is not { } first)
                errors.Add(new ContentError(file, path, "children", "a BackgroundParallax layer needs a SpriteRenderer at or below it"));
            else if (Width(content, first.fields, first.scaleX) is { } why)
                errors.Add(new ContentError(file, first.path, why.field, why.message));
        }
        if (layers == 0) errors.Add(new ContentError(file, rootName, "components", "a backdrop needs at least one BackgroundParallax layer"));
        return errors;
    }

    private static string NameOf(JsonElement node, string fallback)
        => node.TryGetProperty("name", out var n) && n.GetString() is { } s ? s : fallback;

    /// <summary>
    /// Yields a node before its children, with a path such as "root/child"; a child without a name
    /// appears as "?".
    /// </summary>
    private static IEnumerable<(JsonElement node, string path)> Walk(JsonElement node, string path)
    {
        yield return (node, path);
        if (!node.TryGetProperty("children", out var children) || children.ValueKind != JsonValueKind.Array) yield break;
        foreach (var child in children.EnumerateArray())
            foreach (var x in Walk(child, path + "/" + NameOf(child, "?"))) yield return x;
    }

    private static bool HasComponent(JsonElement node, string type) => Component(node, type) is not null;

    /// <summary>
    /// Matches the exact type name and returns the first such component, or null when the node has
    /// none.
    /// </summary>
    private static JsonElement? Component(JsonElement node, string type)
    {
        if (!node.TryGetProperty("components", out var comps) || comps.ValueKind != JsonValueKind.Array) return null;
        foreach (var c in comps.EnumerateArray())
            if (c.TryGetProperty("type", out var t) && t.GetString() == type) return c;
        return null;
    }

    /// <summary>The first sprite in tree order at or below the layer, with the horizontal scale down to it.</summary>
    private static (JsonElement fields, string path, float scaleX)? FirstSprite(JsonElement node, string path, float scaleX)
    {
        // Scales multiply on the way down: a layer scaled 2 over a child scaled 0.5 gives 1, so a
        // sprite 10 wide stays 10 wide. A 0 anywhere on the way makes the width 0.
        scaleX *= ScaleX(node);
        // The first renderer decides even if it has no picture; a later sprite with one is not
        // tried. Without "fields" the default element is returned, which Width reports as a
        // missing picture.
        if (Component(node, nameof(SpriteRenderer)) is { } sr)
            return (sr.TryGetProperty("fields", out var f) ? f : default, path, scaleX);
        if (!node.TryGetProperty("children", out var children) || children.ValueKind != JsonValueKind.Array) return null;
        foreach (var child in children.EnumerateArray())
            if (FirstSprite(child, path + "/" + NameOf(child, "?"), scaleX) is { } found) return found;
        return null;
    }

    /// <summary>
    /// A node without a transform scale counts as 1, and only the horizontal part is read.
    /// </summary>
    private static float ScaleX(JsonElement node)
        => node.TryGetProperty("transform", out var t) && t.TryGetProperty("scale", out var s) && s.ValueKind == JsonValueKind.Array && s.GetArrayLength() > 0
            ? s[0].GetSingle() : 1f;

    /// <summary>Why the sprite has no width, or null when it has one.</summary>
    private static (string field, string message)? Width(ContentCheckContext content, JsonElement fields, float scaleX)
    {
        if (fields.ValueKind != JsonValueKind.Object || !fields.TryGetProperty("m_sprite", out var s) || s.GetString() is not { Length: > 0 } address)
            return ("m_sprite", "the layer's first sprite has no picture, so the layer has no width to repeat by");
        // Tiled and sliced sprites take their width from m_size and not from the picture, so the
        // picture is not looked up for them. A missing m_size counts as 1 wide.
        bool sized = fields.TryGetProperty("m_drawMode", out var mode) && mode.GetString() is "Tiled" or "Sliced";
        float width;
        if (sized)
        {
            width = fields.TryGetProperty("m_size", out var size) && size.ValueKind == JsonValueKind.Array && size.GetArrayLength() > 0 ? size[0].GetSingle() : 1f;
        }
        else if (content.FindSprite(address) is { } sprite) width = sprite.size.X;
        else return null; // an unknown picture is the templates rule's finding
        // A mirrored layer has a negative scale but still a width, so the sign is dropped. A
        // negative m_size keeps its sign and fails the test below.
        width *= MathF.Abs(scaleX);
        if (width > 0f) return null;
        return (sized ? "m_size" : "m_sprite", string.Create(CultureInfo.InvariantCulture, $"the layer's first sprite is {width} wide; a layer repeats by three of its widths and needs a positive one"));
    }
}
