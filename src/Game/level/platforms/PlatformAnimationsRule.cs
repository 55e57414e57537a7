using System.Text.Json;
using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// Content-check rule for the animations the platforms and the save point play by name: a cloud's figure
/// (on its object or a child) has "idle", "hit", "off" and "on"; a crumbling platform's figure has the four
/// animations its fields name; a save point's figure, when it has one, has "idle", "on" and "on_loop".
/// A cloud or crumbling platform that never finds "off" or its break animation would stay away for ever.
/// Its template-reading helpers serve the other rules that check rigs by name.
/// </summary>
public sealed class PlatformAnimationsRule : IContentRule
{
    public string Name => "platform animations";

    private static readonly string[] CloudAnimations = [CollapsingPlatform.AnimIdle, CollapsingPlatform.AnimHit, CollapsingPlatform.AnimOff, CollapsingPlatform.AnimOn];
    private static readonly string[] SavePointAnimations = [ObjectSavePoint.AnimIdle, ObjectSavePoint.AnimOn, ObjectSavePoint.AnimOnLoop];
    private static readonly string[] CrumbleFields = ["m_animIdle", "m_animBroken", "m_animDisappear", "m_animRevive"];

    public IEnumerable<ContentError> Check(ContentCheckContext content)
    {
        var errors = new List<ContentError>();
        var rigs = new Dictionary<string, SkeletonData?>(StringComparer.Ordinal);
        foreach (var asset in content.Catalogue.Assets.Where(a => a.Kind == "template").OrderBy(a => a.File, StringComparer.Ordinal))
        {
            if (Read(content.PathOf(asset)) is not { } doc) continue;
            var file = "content/" + asset.File;
            var nodes = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
            Index(doc, "", nodes, isRoot: true);
            foreach (var (path, node) in nodes)
                foreach (var comp in Components(node))
                {
                    var type = comp.TryGetProperty("type", out var t) ? t.GetString() ?? "" : "";
                    var fields = comp.TryGetProperty("fields", out var f) && f.ValueKind == JsonValueKind.Object ? f : default;
                    switch (type)
                    {
                        case nameof(STObjectCloud):
                        case nameof(ObjectPlatformCollapsible):
                            CheckFigure(content, rigs, errors, file, path, type + ".(figure)", FigureAt(nodes, path), CloudAnimations);
                            break;
                        case nameof(ObjectPlatformJumpDeactive):
                            var names = CrumbleFields.Select(n => fields.ValueKind == JsonValueKind.Object && fields.TryGetProperty(n, out var v) ? v.GetString() ?? "" : "")
                                .Where(n => n.Length > 0).ToArray();
                            CheckFigure(content, rigs, errors, file, path, type + ".m_animation", Referenced(nodes, fields, "m_animation"), names);
                            break;
                        case nameof(ObjectSavePoint):
                            if (Referenced(nodes, fields, "m_skeleton") is { } rig)
                                CheckFigure(content, rigs, errors, file, path, type + ".m_skeleton", rig, SavePointAnimations);
                            break;
                    }
                }
        }
        return errors;
    }

    internal static void CheckFigure(ContentCheckContext content, Dictionary<string, SkeletonData?> rigs, List<ContentError> errors,
        string file, string path, string field, string? address, string[] animations)
    {
        if (address is null)
        {
            errors.Add(new ContentError(file, path, field, "names no SkeletonRenderer with a rig; its animations cannot play"));
            return;
        }
        if (!rigs.TryGetValue(address, out var data)) rigs[address] = data = LoadRig(content, address);
        if (data is null) return; // a missing rig is the pictures rule's fault to report
        foreach (var a in animations)
            if (data.FindAnimation(a) is null)
                errors.Add(new ContentError(file, path, field, $"rig \"{address}\" has no animation \"{a}\""));
    }

    /// <summary>The rig of the first SkeletonRenderer on the node or under it.</summary>
    private static string? FigureAt(Dictionary<string, JsonElement> nodes, string path)
    {
        foreach (var (p, node) in nodes.OrderBy(n => n.Key.Length))
            if ((p == path || path.Length == 0 || p.StartsWith(path + "/", StringComparison.Ordinal)) && RigOf(node) is { } rig) return rig;
        return null;
    }

    /// <summary>The rig of the SkeletonRenderer a reference field points at ({"ref": path}).</summary>
    internal static string? Referenced(Dictionary<string, JsonElement> nodes, JsonElement fields, string field)
    {
        if (fields.ValueKind != JsonValueKind.Object || !fields.TryGetProperty(field, out var r) || r.ValueKind != JsonValueKind.Object) return null;
        if (!r.TryGetProperty("ref", out var p) || p.GetString() is not { } path) return null;
        return nodes.TryGetValue(path, out var node) ? RigOf(node) : null;
    }

    internal static string? RigOf(JsonElement node)
    {
        foreach (var comp in Components(node))
            if (comp.TryGetProperty("type", out var t) && t.GetString() == nameof(SkeletonRenderer)
                && comp.TryGetProperty("fields", out var f) && f.TryGetProperty("m_skeletonDataAddress", out var a) && a.GetString() is { Length: > 0 } address)
                return address;
        return null;
    }

    /// <summary>Every node by its path from the file's root ("" the root, "view", "a/b"), as references name them.</summary>
    internal static void Index(JsonElement node, string path, Dictionary<string, JsonElement> nodes, bool isRoot)
    {
        if (node.ValueKind != JsonValueKind.Object) return;
        nodes.TryAdd(path, node);
        if (!node.TryGetProperty("children", out var children) || children.ValueKind != JsonValueKind.Array) return;
        foreach (var child in children.EnumerateArray())
        {
            var name = child.TryGetProperty("name", out var n) ? n.GetString() ?? "" : "";
            Index(child, isRoot ? name : path + "/" + name, nodes, isRoot: false);
        }
    }

    internal static IEnumerable<JsonElement> Components(JsonElement node)
        => node.TryGetProperty("components", out var v) && v.ValueKind == JsonValueKind.Array ? v.EnumerateArray().Where(x => x.ValueKind == JsonValueKind.Object) : [];

    internal static SkeletonData? LoadRig(ContentCheckContext content, string address)
    {
        var path = Path.Combine(content.ContentDir, address + ".json");
        if (!File.Exists(path)) return null;
        try { return SkeletonJson.Read(File.ReadAllText(path), address); }
        catch (Exception e) when (e is SkeletonDataException or FormatException or JsonException) { return null; } // reported by the pictures rule
    }

    internal static JsonElement? Read(string path)
    {
        if (!File.Exists(path)) return null;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            return doc.RootElement.Clone();
        }
        catch (JsonException) { return null; } // the file's own check reports it
    }
}
