/*
 * Compiles the levels, stages them in a temporary folder and draws those whose bytes no longer
 * match the stored digest. Groups sorts the levels into worlds; Run goes through each group,
 * drawing what is out of date, then refreshing its contact sheet and clearing old files. The
 * digest index is written once, after all groups, so a run that throws midway leaves the old index
 * in place. The exit code is 1 when the levels do not build or a picture could not be drawn, else
 * 0.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Bladebound.Engine;
using Bladebound.LevelBuild;
using Bladebound.Tools;

namespace Bladebound.ArtGen.LevelPictures;

/// <summary>
/// Draws every level into docs/levels: one picture per level (docs/levels/&lt;world&gt;/&lt;path&gt;.png, "w1" for the
/// first world of the configuration, "demo" for levels outside the worlds) and a contact sheet of each world's
/// levels (docs/levels/&lt;world&gt;.png). A level is redrawn when its template changed since its picture (the
/// digests in docs/levels/pictures.json) or with --all.
///   dotnet run --project tools/ArtGen -- --level-pictures [--all] [--root DIR]
/// </summary>
public static class LevelPictureRun
{
    public const string Option = "--level-pictures";
    public const int PixelsPerTile = 24;
    public const int SheetWidth = 1200;

    public static int Run(string[] args)
    {
        Log.WriteToFile = false;
        Log.WriteToConsole = false;
        // The engine's warnings and errors while levels load and draw belong to the tool's report; its chatter does not.
        Log.MessageLogged += e => { if (e.Level >= LogLevel.Warning) Console.Error.WriteLine($"LevelPictures: {e.Level}: {e.Message}"); };
        string root = ToolArgs.Option(args, "--root") ?? ToolArgs.FindRoot(Directory.GetCurrentDirectory());
        string content = Path.Combine(root, "content");
        bool all = args.Contains("--all");

        var errors = new LevelErrors();
        var set = LevelStage.Compile(content, errors);
        foreach (var e in errors.All) Console.Error.WriteLine(e);
        // Returns before anything is staged, so pictures and index stay as they were.
        if (errors.Any) { Console.Error.WriteLine("LevelPictures: the levels do not build; nothing drawn"); return 1; }
        // The process id keeps two runs at the same time out of each other's folder.
        var staging = Path.Combine(Path.GetTempPath(), "bladebound-levelpictures-" + Environment.ProcessId);
        var overlay = LevelStage.Write(set, staging);
        try
        {
            var groups = Groups(content, set);
            var digests = PictureIndex.Read(root);
            // The new index is built from nothing and holds just the levels that are current or
            // were drawn in this run. Levels that are gone therefore drop out of it.
            var fresh = new SortedDictionary<string, string>(StringComparer.Ordinal);
            var docs = Path.Combine(root, PictureIndex.Folder);
            using var font = SKTypeface.FromFile(Path.Combine(content, "fonts", "DejaVuSans-Bold.ttf")) ?? throw new FileNotFoundException("content/fonts/DejaVuSans-Bold.ttf");
            using var scene = new LevelScene(content, overlay, font);
            int drawn = 0, failed = 0;
            foreach (var (group, title, levels) in groups)
            {
                // A missing contact sheet is reason enough to write it, even when no level in the
                // group has changed.
                bool changed = all || !File.Exists(Path.Combine(docs, group + ".png"));
                foreach (var level in levels)
                {
                    var digest = PictureIndex.Digest(level.Bytes);
                    var file = Path.Combine(docs, group, level.Draw.Path + ".png");
                    // Skipped only when the digest matches and the picture is still on disk;
                    // deleting a PNG is enough to have it redrawn. The digest is carried over, or
                    // the next run would draw the level again.
                    if (!all && digests.GetValueOrDefault(level.Draw.Path) == digest && File.Exists(file)) { fresh[level.Draw.Path] = digest; continue; }
                    using var picture = scene.Draw(level.Draw, PixelsPerTile);
                    // A failed level gets no digest, so the next run tries it again, while the
                    // remaining levels are still drawn.
                    if (picture is null) { failed++; continue; }
                    Save(picture, file);
                    fresh[level.Draw.Path] = digest;
                    changed = true;
                    drawn++;
                }
                // Passes the whole group, not just the levels redrawn, because the sheet is put
                // together from the pictures on disk.
                if (changed) LevelContactSheet.Write(Path.Combine(docs, group + ".png"), title, levels.Select(l => (l.Draw.Title, Path.Combine(docs, group, l.Draw.Path + ".png"))).ToList(), SheetWidth, font);
                // Failed levels are in the keep set too, so an earlier picture of theirs survives.
                RemoveStale(Path.Combine(docs, group), levels.Select(l => l.Draw.Path + ".png").ToHashSet(StringComparer.Ordinal));
            }
            PictureIndex.Write(root, fresh);
            Console.WriteLine($"LevelPictures: {drawn} level picture(s) drawn, {fresh.Count - drawn} already up to date, in {docs}");
            return failed == 0 ? 0 : 1;
        }
        finally { Directory.Delete(staging, recursive: true); }
    }

    /// <summary>
    /// Bytes are what the digest is taken from, so they decide whether Draw is used at all.
    /// </summary>
    private sealed record Level(LevelToDraw Draw, byte[] Bytes);

    /// <summary>The configuration's worlds in order ("w1" …), then the levels outside them ("demo").</summary>
    private static List<(string Group, string Title, List<Level> Levels)> Groups(string content, LevelSet set)
    {
        var config = JsonNode.Parse(File.ReadAllText(Path.Combine(content, LevelStage.ConfigFile)), documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true })!;
        var levels = new Dictionary<string, (JsonObject Template, byte[] Bytes)>(StringComparer.Ordinal);
        // Compiled levels go in first; a template file with the same path then replaces the entry,
        // both the template and the bytes.
        foreach (var c in set.Compiled) levels[c.Path] = (c.Template, c.Bytes());
        foreach (var (path, file) in set.Templates)
        {
            var bytes = File.ReadAllBytes(Path.Combine(content, file));
            levels[path] = ((JsonObject)JsonNode.Parse(bytes, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true })!, bytes);
        }
        var groups = new List<(string, string, List<Level>)>();
        var placed = new HashSet<string>(StringComparer.Ordinal);
        var worlds = config["worlds"]!.AsArray();
        for (int w = 0; w < worlds.Count; w++)
        {
            var world = worlds[w]!;
            var backdrop = (string?)world["background"];
            var list = new List<Level>();
            foreach (var entry in world["levels"]!.AsArray())
            {
                var path = (string)entry!["levelPath"]!;
                // An entry with no matching level is passed over, and a path listed twice stays
                // where it came first, so each level gets one picture in one group.
                if (!levels.TryGetValue(path, out var l) || !placed.Add(path)) continue;
                list.Add(new Level(new LevelToDraw(path, LevelStage.AddressPrefix + path, l.Template, backdrop, $"{path}: {(string?)entry["levelName"]}"), l.Bytes));
            }
            // Numbered by place in the configuration, and added even when its list is empty, so
            // the third world is "w3" whatever the others hold.
            groups.Add(($"w{w + 1}", $"World {w + 1}: {(string?)world["worldName"]}", list));
        }
        // Whatever no world claimed, in ordinal order so the sheet comes out the same each run,
        // with no backdrop and the path as title.
        var others = levels.Keys.Where(p => !placed.Contains(p)).Order(StringComparer.Ordinal)
            .Select(p => new Level(new LevelToDraw(p, LevelStage.AddressPrefix + p, levels[p].Template, null, p), levels[p].Bytes)).ToList();
        if (others.Count > 0) groups.Add(("demo", "Levels outside the worlds", others));
        return groups;
    }

    private static void Save(SKBitmap picture, string file)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        using var data = picture.Encode(SKEncodedImageFormat.Png, 100);
        using var f = File.Create(file);
        data.SaveTo(f);
    }

    /// <summary>Pictures of levels that are gone.</summary>
    private static void RemoveStale(string folder, HashSet<string> keep)
    {
        // The folder does not exist when no picture of the group has ever been saved.
        if (!Directory.Exists(folder)) return;
        // Looks in this one folder without going deeper; the contact sheets lie one level up and
        // are not touched.
        foreach (var f in Directory.GetFiles(folder, "*.png"))
            if (!keep.Contains(Path.GetFileName(f))) File.Delete(f);
    }
}
