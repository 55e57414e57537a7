using System.Text.Json;
using Bladebound.Engine;

namespace Bladebound.LevelBuild;

/// <summary>Every level of the content folder: the compiled sources and the hand-written level templates beside them.</summary>
public sealed class LevelSet
{
    public List<CompiledLevel> Compiled { get; } = new();
    /// <summary>Hand-written level templates (levels/level-&lt;path&gt;.template.json) by path; they ship as written.</summary>
    public SortedDictionary<string, string> Templates { get; } = new(StringComparer.Ordinal);
    /// <summary>Files under levels/ that the build reads and does not ship (sources, settings, this README).</summary>
    public List<string> Consumed { get; } = new();
    public LevelSettings? Settings { get; set; }
}

/// <summary>
/// The level stage of the content build: compiles every level source under content/levels into the level
/// template the game loads (at levels/level-&lt;path&gt;.template.json, address "level-&lt;path&gt;"), checks every
/// level the configuration lists exists, and hands the packer the compiled templates in place of the
/// sources. All levels are compiled and checked before anything is written; a fault anywhere writes nothing,
/// so a broken level never reaches a bundle.
/// </summary>
public static class LevelStage
{
    public const string AddressPrefix = "level-";
    public const string Folder = "levels";
    public const string SourceExtension = ".level";
    public const string ConfigFile = "config/game-config.json";

    /// <summary>Files under levels/ that the build reads and does not ship: its settings, its README and the bot's replays.</summary>
    private static readonly string[] BuildOnly = [LevelSettings.FileName, "README.md"];
    private const string ReplayFolder = "replays/";

    public static string TemplatePath(string path) => $"{Folder}/{AddressPrefix}{path}.template.json";

    /// <summary>
    /// Where the compiled templates of one build output wait for the packer: outside the output, so the
    /// shipped content holds only their enciphered bundles, and one folder per output, so builds side by side
    /// do not share it.
    /// </summary>
    public static string StagingFolderFor(string outputDir)
    {
        var key = Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(Path.GetFullPath(outputDir))))[..16];
        return Path.Combine(Path.GetTempPath(), "bladebound-levels", key);
    }

    /// <summary>Reads, compiles and checks every level; the set holds what compiled, the errors every fault.</summary>
    public static LevelSet Compile(string contentDir, LevelErrors errors)
    {
        var set = new LevelSet();
        var content = new ContentIndex(contentDir);
        var settings = LevelSettings.Read(contentDir, errors);
        set.Settings = settings;
        var sources = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var f in content.Files.Where(f => f.StartsWith(Folder + "/", StringComparison.Ordinal)))
        {
            var inside = f[(Folder.Length + 1)..];
            var name = Path.GetFileName(f);
            if (f.EndsWith(".template.json", StringComparison.OrdinalIgnoreCase))
            {
                if (name.StartsWith(AddressPrefix, StringComparison.Ordinal) && !inside.Contains('/'))
                    set.Templates[name[AddressPrefix.Length..^".template.json".Length]] = f;
                else errors.Add("content/" + f, 0, "(file)", null, $"a level template sits in {Folder}/ and is named {AddressPrefix}<path>.template.json");
                continue;
            }
            set.Consumed.Add(f);
            if (f.EndsWith(SourceExtension, StringComparison.Ordinal))
            {
                var path = name[..^SourceExtension.Length];
                if (!LevelSourceParser.IsName(path))
                    errors.Add("content/" + f, 0, "(file)", null, "a level's file name is its path: letters, digits, '-' and '_'");
                else if (sources.TryGetValue(path, out var other))
                    errors.Add("content/" + f, 0, "(file)", null, $"the level \"{path}\" is also written in content/{other}");
                else sources[path] = f;
                continue;
            }
            if (!BuildOnly.Contains(inside, StringComparer.Ordinal) && !inside.StartsWith(ReplayFolder, StringComparison.Ordinal))
                errors.Add("content/" + f, 0, "(file)", null,
                    $"is neither a level source (*{SourceExtension}), a level template ({AddressPrefix}<path>.template.json) nor a file the level build reads; it would not ship");
        }
        foreach (var (path, f) in sources)
            if (set.Templates.TryGetValue(path, out var template))
                errors.Add("content/" + f, 0, "(file)", null, $"the level \"{path}\" is also a template, content/{template}; keep one of them");
        if (settings is null) return set;

        foreach (var (path, f) in sources)
        {
            var file = "content/" + f;
            int before = errors.All.Count;
            var source = LevelSourceParser.Parse(file, path, File.ReadAllText(Path.Combine(contentDir, f)), errors);
            // Compiled even when it did not read cleanly, so one pass names every fault; kept only when sound.
            if (LevelCompiler.Compile(source, settings, content, errors) is { } level && errors.All.Count == before) set.Compiled.Add(level);
        }
        CheckConfiguredLevels(contentDir, sources.Keys.Concat(set.Templates.Keys).ToHashSet(StringComparer.Ordinal), errors);
        return set;
    }

    /// <summary>Every level path the game configuration lists has a level.</summary>
    private static void CheckConfiguredLevels(string contentDir, HashSet<string> levels, LevelErrors errors)
    {
        var path = Path.Combine(contentDir, ConfigFile);
        var file = "content/" + ConfigFile;
        if (!File.Exists(path)) { errors.Add(file, 0, "GameConfigObject", null, "is missing: it lists the levels"); return; }
        JsonDocument doc;
        try { doc = JsonDocument.Parse(File.ReadAllBytes(path), new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip }); }
        catch (JsonException e) { errors.Add(file, 0, "GameConfigObject", null, "is not valid JSON: " + e.Message); return; }
        using (doc)
        {
            void Check(JsonElement entry, string where)
            {
                if (entry.ValueKind == JsonValueKind.Object && entry.TryGetProperty("levelPath", out var p) && p.ValueKind == JsonValueKind.String
                    && !levels.Contains(p.GetString()!))
                    errors.Add(file, 0, where, "levelPath", $"\"{p.GetString()}\" has no level: no content/{Folder}/**/{p.GetString()}{SourceExtension} and no content/{TemplatePath(p.GetString()!)}");
            }
            var root = doc.RootElement;
            if (root.TryGetProperty("worlds", out var worlds) && worlds.ValueKind == JsonValueKind.Array)
                for (int w = 0; w < worlds.GetArrayLength(); w++)
                    if (worlds[w].ValueKind == JsonValueKind.Object && worlds[w].TryGetProperty("levels", out var ls) && ls.ValueKind == JsonValueKind.Array)
                        for (int l = 0; l < ls.GetArrayLength(); l++) Check(ls[l], $"GameConfigObject/worlds[{w}]/levels[{l}]");
            if (root.TryGetProperty("bossLevels", out var bosses) && bosses.ValueKind == JsonValueKind.Array)
                for (int b = 0; b < bosses.GetArrayLength(); b++) Check(bosses[b], $"GameConfigObject/bossLevels[{b}]");
        }
    }

    /// <summary>
    /// Writes the compiled templates below <paramref name="root"/>, all of them into a fresh folder first and
    /// then moved into place, and returns the overlay the packer builds from.
    /// </summary>
    public static ContentOverlay Write(LevelSet set, string root)
    {
        root = Path.GetFullPath(root);
        var temp = root + ".part";
        if (Directory.Exists(temp)) Directory.Delete(temp, recursive: true);
        Directory.CreateDirectory(Path.Combine(temp, Folder));
        foreach (var level in set.Compiled)
            File.WriteAllBytes(Path.Combine(temp, TemplatePath(level.Path)), level.Bytes());
        if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
        Directory.Move(temp, root);
        var overlay = new ContentOverlay(root);
        foreach (var level in set.Compiled) overlay.Add(TemplatePath(level.Path), level.Address, level.Source);
        foreach (var f in set.Consumed) overlay.Consume(f);
        return overlay;
    }

    /// <summary>
    /// The content build with its level stage: every level compiled and checked, then the folder packed with the
    /// compiled templates in place of the sources. A fault in any level throws before anything is packed, so
    /// the output keeps the bundles and catalogue of the last sound build.
    /// </summary>
    public static ContentBuildResult Pack(ContentPackager packager, string contentDir, string outputDir)
    {
        var levels = Run(contentDir, StagingFolderFor(outputDir));
        return packager.Build(contentDir, outputDir, levels);
    }

    /// <summary>Compiles, checks and writes every level; throws with every fault when there is any, having written nothing.</summary>
    public static ContentOverlay Run(string contentDir, string root)
    {
        var errors = new LevelErrors();
        var set = Compile(contentDir, errors);
        if (errors.Any) throw new LevelBuildException(errors.All);
        return Write(set, root);
    }
}
