using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// Content-check rule: every kind of object the game builds (a behaviour of a level object's, monster's or
/// boss's template) stands in at least one level of the worlds, directly or through a template a placed one
/// names; what no level places is on the short list in content/levels/levels.json with its reason. A kind met
/// only in a demo level is a kind no player ever meets, so the build fails on it, naming the kind and its
/// templates. The list itself is checked too: a kind it names must exist, be placed by no level and say why.
/// </summary>
public sealed class WorldKindsRule : IContentRule
{
    public string Name => "kinds in world levels";

    public const string LevelSourceExtension = ".level";

    public IEnumerable<ContentError> Check(ContentCheckContext content)
    {
        // Without the level stage the worlds' level sources are not compiled into levels yet, so there is
        // nothing to reckon from; the content check proper (tools/ContentCheck, the shipped content's test)
        // always checks the compiled levels.
        if (content.Overlay is null && HasLevelSources(content.ContentDir)) return [];
        var templates = content.Catalogue.Assets.Where(a => a.Kind == "template" && a.File is not null)
            .OrderBy(a => a.File, StringComparer.Ordinal)
            .Select(a => new KindSource(a.Address, a.File!, KindIndex.ReadJson(content.PathOf(a))));
        var (index, use, settings) = WorldKinds.Use(content.ContentDir, templates);
        var errors = new List<ContentError>();
        var file = "content/" + WorldKinds.SettingsFile;
        // Without folders or worlds the rule would pass on nothing at all.
        if (settings.KindFolders.Count == 0)
            errors.Add(new ContentError(file, "kinds", null, "names no kind folder (\"prefix\": \"objects/\"); no kind of object can be checked"));
        if (!WorldKinds.WorldLevels(content.ContentDir).Any(index.IsTemplate))
            errors.Add(new ContentError("content/" + WorldKinds.ConfigFile, "worlds", null, "lists no level that exists; no kind can stand in a world level"));
        foreach (var kind in use.Where(k => k.Unused))
            errors.Add(new ContentError("content/" + index.FileOf(kind.Templates[0]), "(root)", kind.Kind,
                $"the kind {kind.Kind} ({string.Join(", ", kind.Templates)}) stands in no world level: place one of its templates in a level of a world, " +
                $"or name it under \"unplaced\" in content/{WorldKinds.SettingsFile} with the reason no level places it"));
        foreach (var (kind, why) in settings.Unplaced)
        {
            if (use.FirstOrDefault(k => k.Kind == kind) is not { } found)
                errors.Add(new ContentError(file, "unplaced", kind, "names no kind: no template of the kind folders carries that behaviour"));
            else if (found.Levels.Count > 0)
                errors.Add(new ContentError(file, "unplaced", kind, $"is placed by {string.Join(", ", found.Levels)}: take it off the list"));
            if (string.IsNullOrWhiteSpace(why))
                errors.Add(new ContentError(file, "unplaced", kind, "gives no reason why no level places it"));
        }
        return errors;
    }

    private static bool HasLevelSources(string contentDir)
    {
        var dir = Path.Combine(contentDir, "levels");
        return Directory.Exists(dir) && Directory.EnumerateFiles(dir, "*" + LevelSourceExtension, SearchOption.AllDirectories).Any();
    }
}
