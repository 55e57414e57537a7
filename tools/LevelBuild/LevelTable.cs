using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Bladebound.LevelBuild;

/// <summary>
/// The README's table of which level places which templates, one column per template folder of the
/// settings' kinds (level objects, monsters, bosses), made from the levels themselves so it stays true.
/// </summary>
public static class LevelTable
{
    public const string Begin = "<!-- level table: made by the level build (dotnet run --project tools/LevelBuild -- --readme); do not edit by hand -->";
    public const string End = "<!-- end of level table -->";
    public const string ReadmeFile = "README.md";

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

    /// <summary>The README with its table section replaced by <paramref name="table"/>; throws when the markers are missing.</summary>
    public static string WithTable(string readme, string table)
    {
        int b = readme.IndexOf(Begin, StringComparison.Ordinal), e = readme.IndexOf(End, StringComparison.Ordinal);
        if (b < 0 || e < b) throw new InvalidOperationException($"content/levels/{ReadmeFile} lacks the table's marker lines:\n{Begin}\n{End}");
        return readme[..(b + Begin.Length)] + "\n" + table + readme[e..];
    }
}
