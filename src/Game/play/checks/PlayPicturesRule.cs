/*
 * Cross-checks names in the content data against the pictures, rigs, skins and animations they
 * point to, and returns the mismatches as a list of errors. Check reads the configuration first,
 * because its skin and weapon names are needed by the later rig checks. It then walks each
 * template and scene twice: the first walk loads rigs and records which object uses which, the
 * second resolves celebrations against that record. Loaded rigs are shared across the whole run,
 * and the hero's rig is checked last, from the same cache where possible.
 */
using System.Text.Json;
using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// Content-check rule for what the level's screens draw by name: every avatar the configuration lists
/// (hero portraits by skin, boss portraits by boss) is a picture in art/avatars; every configured skin has
/// its portrait; every rig a template or scene names (m_skeletonDataAddress) is a file under rigs/, its
/// attachments' pictures exist, the starting animation it is given is one of its animations, and the hero's
/// rig has a skin for every configured skin id and weapon skin. The rig of a skin-and-weapon celebration is
/// dressed with those skins too, and plays "blue": a rig without one of them would celebrate undressed, or
/// not at all.
/// </summary>
public sealed class PlayPicturesRule : IContentRule
{
    /// <summary>
    /// Only labels errors; the path actually read is built separately in Check, so a moved
    /// configuration needs both changed.
    /// </summary>
    public const string ConfigFile = "content/config/game-config.json";
    /// <summary>
    /// A rig address is relative to the content folder and has no extension, since LoadRig appends
    /// ".json".
    /// </summary>
    public const string HeroRig = "rigs/hero";

    public string Name => "level pictures and rigs";

    /// <summary>
    /// Problems are collected rather than thrown, so one bad asset does not hide those in the next.
    /// </summary>
    public IEnumerable<ContentError> Check(ContentCheckContext content)
    {
        var errors = new List<ContentError>();
        // A missing or malformed configuration gives null: both name lists then stay empty, and
        // the skin checks below have nothing to compare.
        var config = Read(Path.Combine(content.ContentDir, "config", "game-config.json"));
        var skins = new List<string>();
        var weapons = new List<string>();
        if (config is { } c)
        {
            var avatars = Strings(c, "m_playerAvatars");
            CheckAvatars(content, avatars, "m_playerAvatars", errors);
            CheckAvatars(content, Strings(c, "bossAvatars"), "bossAvatars", errors);
            // An entry without a skin name stays in the list as "", so later entries keep their
            // index in the error text.
            skins = Objects(c, "m_skins").Select(s => s.TryGetProperty("skin", out var v) ? v.GetString() ?? "" : "").ToList();
            weapons = Objects(c, "m_weapons").Select(w => w.TryGetProperty("weaponSkinName", out var v) ? v.GetString() ?? "" : "").ToList();
            for (int i = 0; i < skins.Count; i++)
                if (!avatars.Contains(GamePlayScene.AvatarName(skins[i])))
                    errors.Add(new ContentError(ConfigFile, $"m_skins[{i}]", "skin", $"skin \"{skins[i]}\" has no portrait \"{GamePlayScene.AvatarName(skins[i])}\" in m_playerAvatars"));
        }

        // Failed loads are cached as null too, so a broken rig's own errors are added once however
        // many objects name it.
        var rigs = new Dictionary<string, SkeletonData?>(StringComparer.Ordinal);
        // Ordinal order by file keeps the report in the same order from run to run.
        foreach (var asset in content.Catalogue.Assets.Where(a => a.Kind is "template" or "scene").OrderBy(a => a.File, StringComparer.Ordinal))
        {
            var file = "content/" + asset.File;
            if (Read(content.PathOf(asset)) is not { } doc) continue;
            // Rebuilt for each document, because a celebration's reference is looked up only among
            // the objects of its own file.
            var addresses = new Dictionary<string, string>(StringComparer.Ordinal);
            WalkRigUsers(doc, "", file, (path, address, animation) =>
            {
                // References leave out the root's name, so "Popup/Panel/Hero" is stored as
                // "Panel/Hero"; the root itself is stored under "".
                addresses[WithoutRoot(path)] = address;
                if (!rigs.TryGetValue(address, out var data)) rigs[address] = data = LoadRig(content, address, errors);
                // Unlike the rig's own errors, this one is added for each object naming the
                // address, and also when the file exists but could not be parsed.
                if (data is null) errors.Add(new ContentError(file, path, "m_skeletonDataAddress", $"no rig at \"{address}\" (content/{address}.json)"));
                else if (animation.Length > 0 && data.FindAnimation(animation) is null)
                    errors.Add(new ContentError(file, path, "startingAnimation", $"rig \"{address}\" has no animation \"{animation}\""));
            });
            // Has to run after the walk above, which fills both addresses and rigs.
            WalkCelebrations(doc, "", (path, skeletonRef) =>
            {
                // A rig that failed to load was already reported by the first walk, so it is
                // passed over here.
                if (!addresses.TryGetValue(skeletonRef, out var address) || !rigs.TryGetValue(address, out var data) || data is null) return;
                if (data.FindAnimation(PopupCollectSkillEffect.CelebrationAnimation) is null)
                    errors.Add(new ContentError(file, path, "m_skeleton", $"the celebration rig \"{address}\" has no animation \"{PopupCollectSkillEffect.CelebrationAnimation}\""));
                foreach (var skin in skins.Concat(weapons))
                    if (data.FindSkin(skin) is null)
                        errors.Add(new ContentError(file, path, "m_skeleton", $"the celebration rig \"{address}\" has no skin \"{skin}\" for the configured skin or weapon"));
            });
        }
        // A cached null counts as found, so a hero rig that failed earlier is not loaded, or its
        // parse error added, a second time.
        if (!rigs.TryGetValue(HeroRig, out var hero)) hero = LoadRig(content, HeroRig, errors);
        if (hero is null) errors.Add(new ContentError($"content/{HeroRig}.json", "(rig)", null, "the hero's rig is missing"));
        else
            foreach (var skin in skins.Concat(weapons))
                if (hero.FindSkin(skin) is null)
                    errors.Add(new ContentError($"content/{HeroRig}.json", "skins", skin, $"the hero's rig has no skin \"{skin}\" for the configured skin or weapon"));
        return errors;
    }

    private static void CheckAvatars(ContentCheckContext content, List<string> names, string field, List<ContentError> errors)
    {
        for (int i = 0; i < names.Count; i++)
            if (content.FindSprite(GamePlayScene.AvatarFolder + names[i]) is null)
                errors.Add(new ContentError(ConfigFile, $"{field}[{i}]", field, $"no picture at \"{GamePlayScene.AvatarFolder}{names[i]}\""));
    }

    /// <summary>A rig's data, with every attachment's picture checked; null when there is no such rig file.</summary>
    private static SkeletonData? LoadRig(ContentCheckContext content, string address, List<ContentError> errors)
    {
        var path = Path.Combine(content.ContentDir, address + ".json");
        var file = $"content/{address}.json";
        // No error is added here; the callers report the missing rig, each naming the place that
        // needs it.
        if (!File.Exists(path)) return null;
        SkeletonData data;
        try { data = SkeletonJson.Read(File.ReadAllText(path), address); }
        catch (Exception e) when (e is SkeletonDataException or FormatException or JsonException)
        {
            // Bad rig data becomes a report entry, while other exceptions, such as a failed file
            // read, still leave the rule.
            errors.Add(new ContentError(file, "(rig)", null, e.Message));
            return null;
        }
        // Only region attachments are looked up by sprite name; other kinds pass unchecked.
        foreach (var skin in data.Skins)
            foreach (var (slot, name, attachment) in skin.Attachments)
                if (attachment is RegionAttachment region && content.FindSprite(region.SpriteName) is null)
                    errors.Add(new ContentError(file, $"skins/{skin.Name}/{slot}", name, $"no picture at \"{region.SpriteName}\""));
        return data;
    }

    /// <summary>Every component that names a rig, with its object path and starting animation.</summary>
    private static void WalkRigUsers(JsonElement node, string parent, string file, Action<string, string, string> found)
    {
        if (node.ValueKind != JsonValueKind.Object) return;
        // A document with a "roots" array is only a container: each root starts a fresh path, so
        // the container adds no segment.
        if (node.TryGetProperty("roots", out var roots) && roots.ValueKind == JsonValueKind.Array)
        {
            foreach (var r in roots.EnumerateArray()) WalkRigUsers(r, "", file, found);
            return;
        }
        var name = node.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString() ?? "" : "";
        var path = parent.Length == 0 ? name : parent + "/" + name;
        foreach (var comp in Objects(node, "components"))
        {
            if (!comp.TryGetProperty("fields", out var fields) || fields.ValueKind != JsonValueKind.Object) continue;
            if (!fields.TryGetProperty("m_skeletonDataAddress", out var a) || a.ValueKind != JsonValueKind.String) continue;
            // An absent animation is passed on as "", which Check takes as nothing to verify.
            var anim = fields.TryGetProperty("startingAnimation", out var s) && s.ValueKind == JsonValueKind.String ? s.GetString() ?? "" : "";
            found(path, a.GetString() ?? "", anim);
        }
        foreach (var child in Objects(node, "children")) WalkRigUsers(child, path, file, found);
    }

    /// <summary>Every skin-and-weapon celebration, with its object path and the object path its skeleton field names.</summary>
    private static void WalkCelebrations(JsonElement node, string parent, Action<string, string> found)
    {
        if (node.ValueKind != JsonValueKind.Object) return;
        if (node.TryGetProperty("roots", out var roots) && roots.ValueKind == JsonValueKind.Array)
        {
            foreach (var r in roots.EnumerateArray()) WalkCelebrations(r, "", found);
            return;
        }
        var name = node.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString() ?? "" : "";
        // Paths must be built exactly as in WalkRigUsers, because Check matches the two walks by
        // comparing these strings.
        var path = parent.Length == 0 ? name : parent + "/" + name;
        foreach (var comp in Objects(node, "components"))
        {
            // The type name in the data is matched to the class name, so renaming the class
            // without the data would silently skip these checks.
            if (!comp.TryGetProperty("type", out var t) || t.ValueKind != JsonValueKind.String || t.GetString() != nameof(PopupCollectSkillEffect)) continue;
            if (comp.TryGetProperty("fields", out var fields) && fields.ValueKind == JsonValueKind.Object
                && fields.TryGetProperty("m_skeleton", out var r) && r.ValueKind == JsonValueKind.Object
                && r.TryGetProperty("ref", out var target) && target.ValueKind == JsonValueKind.String)
                found(path, target.GetString() ?? "");
        }
        foreach (var child in Objects(node, "children")) WalkCelebrations(child, path, found);
    }

    /// <summary>An object path as references inside its template name it: from below the template's root.</summary>
    private static string WithoutRoot(string path) => path.IndexOf('/') is var i and >= 0 ? path[(i + 1)..] : "";

    private static JsonElement? Read(string path)
    {
        if (!File.Exists(path)) return null;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            // The clone outlives the document, which is disposed on return.
            return doc.RootElement.Clone();
        }
        catch (JsonException) { return null; } // the file's own check reports it
    }

    /// <summary>
    /// Non-string entries become "" instead of being dropped, so an index in an error is the
    /// position in the JSON array.
    /// </summary>
    private static List<string> Strings(JsonElement e, string property)
        => e.TryGetProperty(property, out var v) && v.ValueKind == JsonValueKind.Array
            ? v.EnumerateArray().Select(x => x.ValueKind == JsonValueKind.String ? x.GetString() ?? "" : "").ToList() : [];

    /// <summary>
    /// Entries that are not objects are dropped, and a missing or non-array property gives an empty
    /// sequence, so callers can loop without a check.
    /// </summary>
    private static IEnumerable<JsonElement> Objects(JsonElement e, string property)
        => e.TryGetProperty(property, out var v) && v.ValueKind == JsonValueKind.Array ? v.EnumerateArray().Where(x => x.ValueKind == JsonValueKind.Object) : [];
}
