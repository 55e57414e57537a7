using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Bladebound.Engine;
using Bladebound.Game;

namespace Bladebound.LevelBuild;

/// <summary>
/// The README's tables, made from the levels themselves so they stay true: which level places which templates,
/// one column per template folder of the settings' kinds (level objects, monsters, bosses), and which world
/// levels each kind of object stands in, reckoned as the content check reckons it.
/// </summary>
public static class LevelTable
{
    public const string Begin = "<!-- level table: made by the level build (dotnet run --project tools/LevelBuild -- --readme); do not edit by hand -->";
    public const string End = "<!-- end of level table -->";
    public const string ReadmeFile = "README.md";
    public const string KindsBegin = "<!-- kind table: made by the level build (dotnet run --project tools/LevelBuild -- --readme); do not edit by hand -->";
    public const string KindsEnd = "<!-- end of kind table -->";

    /// <summary>The templates each level places, by level path: compiled sources and hand-written templates alike.</summary>
    public static SortedDictionary<string, List<string>> PlacedTemplates(string contentDir, LevelSet set)
    {
        var placed = new SortedDictionary<string, List<string>>(StringComparer.Ordinal);
        foreach (var level in set.Compiled) placed[level.Path] = level.Templates;
        foreach (var (path, file) in set.Templates)
        {
            var list = new List<string>();
            try
            {
                var root = JsonNode.Parse(File.ReadAllText(Path.Combine(contentDir, file)), documentOptions: new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
                Walk(root, list);
            }
            catch (JsonException) { } // the content check reports a template that does not read
            placed[path] = list;
        }
        return placed;
    }

    private static void Walk(JsonNode? node, List<string> into)
    {
        if (node is not JsonObject o) return;
        if (o["template"]?.GetValue<string>() is { } t && !into.Contains(t)) into.Add(t);
        if (o["children"] is JsonArray children) foreach (var c in children) Walk(c, into);
    }

    /// <summary>The table in Markdown: the configured levels in play order, then the others (demo levels) by path.</summary>
    public static string Markdown(string contentDir, LevelSet set)
    {
        var settings = set.Settings ?? throw new InvalidOperationException("the level settings did not read");
        var placed = PlacedTemplates(contentDir, set);
        var order = ConfiguredPaths(contentDir);
        var rows = order.Where(placed.ContainsKey).Concat(placed.Keys.Where(p => !order.Contains(p))).ToList();
        var sb = new StringBuilder();
        sb.Append("| Level | ").Append(string.Join(" | ", settings.Kinds.Select(k => k.Title))).Append(" |\n");
        sb.Append("|---|").Append(string.Concat(settings.Kinds.Select(_ => "---|"))).Append('\n');
        foreach (var path in rows)
        {
            sb.Append("| `").Append(path).Append("` |");
            foreach (var kind in settings.Kinds)
            {
                var names = placed[path].Where(t => t.StartsWith(kind.Prefix, StringComparison.Ordinal) && !settings.Roles.Start.Contains(t))
                    .Select(t => t[kind.Prefix.Length..]).ToList();
                sb.Append(' ').Append(names.Count == 0 ? "–" : string.Join(", ", names)).Append(" |");
            }
            sb.Append('\n');
        }
        return sb.ToString();
    }

    /// <summary>Level paths of the game configuration, worlds first, then the Boss-mode levels.</summary>
    public static List<string> ConfiguredPaths(string contentDir)
    {
        var list = new List<string>();
        using var doc = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(contentDir, LevelStage.ConfigFile)), new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        foreach (var world in doc.RootElement.GetProperty("worlds").EnumerateArray())
            foreach (var level in world.GetProperty("levels").EnumerateArray())
                list.Add(level.GetProperty("levelPath").GetString()!);
        if (doc.RootElement.TryGetProperty("bossLevels", out var bosses))
            foreach (var b in bosses.EnumerateArray())
                if (b.GetProperty("levelPath").GetString() is { } p && !list.Contains(p)) list.Add(p);
        return list;
    }

    /// <summary>The README with its level table's section replaced by <paramref name="table"/>; throws when the markers are missing.</summary>
    public static string WithTable(string readme, string table) => WithSection(readme, Begin, End, table);

    /// <summary>
    /// The kinds of object (the behaviours of the templates under the kind folders) with the world levels each
    /// stands in, reckoned as the content check's rule reckons it; a kind no level places says who does.
    /// </summary>
    public static string KindMarkdown(string contentDir, LevelSet set)
    {
        var compiled = set.Compiled.ToDictionary(l => LevelStage.TemplatePath(l.Path), l => l, StringComparer.Ordinal);
        var templates = new ContentPackager().SourceCatalogue(contentDir).Assets
            .Where(a => a.Kind == "template" && a.File is not null && !compiled.ContainsKey(a.File))
            .Select(a => new KindSource(a.Address, a.File!, KindIndex.ReadJson(Path.Combine(contentDir, a.File!))))
            .Concat(compiled.Select(c => new KindSource(c.Value.Address, c.Key, c.Value.Template)));
        var (_, use, _) = WorldKinds.Use(contentDir, templates);
        var sb = new StringBuilder("| Kind | Templates | World levels |\n|---|---|---|\n");
        foreach (var kind in use)
        {
            var levels = kind.Levels.Count > 0 ? ByWorld(kind.Levels.Select(l => l[WorldKinds.LevelAddressPrefix.Length..]))
                : kind.PlacedElsewhere is { } why ? "– " + why : "**none**";
            sb.Append("| `").Append(kind.Kind).Append("` | ").Append(string.Join(", ", kind.Templates)).Append(" | ").Append(levels).Append(" |\n");
        }
        return sb.ToString();
    }

    /// <summary>Level paths grouped by the world before their first "_": "w1: 01, 04_bonus; w2: 03".</summary>
    private static string ByWorld(IEnumerable<string> paths)
        => string.Join("; ", paths.GroupBy(p => p.Contains('_') ? p[..p.IndexOf('_')] : p)
            .Select(g => g.Key + ": " + string.Join(", ", g.Select(p => p.Contains('_') ? p[(p.IndexOf('_') + 1)..] : p))));

    /// <summary>The README with both tables made anew.</summary>
    public static string WithTables(string readme, string contentDir, LevelSet set)
        => WithSection(WithTable(readme, Markdown(contentDir, set)), KindsBegin, KindsEnd, KindMarkdown(contentDir, set));

    private static string WithSection(string readme, string begin, string end, string table)
    {
        int b = readme.IndexOf(begin, StringComparison.Ordinal), e = readme.IndexOf(end, StringComparison.Ordinal);
        if (b < 0 || e < b) throw new InvalidOperationException($"content/levels/{ReadmeFile} lacks the table's marker lines:\n{begin}\n{end}");
        return readme[..(b + begin.Length)] + "\n" + table + readme[e..];
    }
}
