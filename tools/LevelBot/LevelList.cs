using Bladebound.LevelBuild;

namespace Bladebound.LevelBot;

/// <summary>One level the bot can play: its path (the name the game loads it by), its file and its replay.</summary>
/// <param name="Name">The level's path: "w1_03", or a demo level's "demo_hero".</param>
/// <param name="File">The level's source or template, relative to the repository ("content/levels/w1/w1_03.level").</param>
/// <param name="Configured">True for a level the game configuration lists; false for a demo level.</param>
/// <param name="Order">Its place in the configuration's order of play (worlds, then Boss mode); -1 for a demo level.</param>
public sealed record LevelEntry(string Name, string File, bool Configured, int Order)
{
    /// <summary>The replay file, relative to the repository.</summary>
    public string Replay => $"{LevelList.ReplayFolder}/{Name}{LevelList.ReplayExtension}";

    /// <summary>The command that makes this level's replay again from nothing.</summary>
    public string BotCommand => $"dotnet run --project tools/LevelBot -c Release -- --level {File}";
}

/// <summary>
/// The levels of the repository: every level the game configuration lists (worlds first, then the Boss-mode
/// levels) and every demo level (a source or template the configuration does not list).
/// </summary>
public static class LevelList
{
    public const string ReplayFolder = "content/levels/replays";
    public const string ReplayExtension = ".replay";
    private const string TemplateSuffix = ".template.json";

    public static List<LevelEntry> All(string root)
    {
        var content = Path.Combine(root, "content");
        var files = LevelFiles(root);
        var configured = LevelTable.ConfiguredPaths(content);
        var list = new List<LevelEntry>();
        for (int i = 0; i < configured.Count; i++)
        {
            // A configured level without a file is the level build's fault to report; the check names it too.
            var file = files.GetValueOrDefault(configured[i]) ?? $"content/{LevelStage.Folder}/(no file for {configured[i]})";
            list.Add(new LevelEntry(configured[i], file, true, i));
        }
        foreach (var (name, file) in files.OrderBy(p => p.Key, StringComparer.Ordinal))
            if (!configured.Contains(name)) list.Add(new LevelEntry(name, file, false, -1));
        return list;
    }

    /// <summary>
    /// The level named by <paramref name="pathOrName"/>: a level source or template file (as the check's
    /// messages name them), or a level's path. Throws <see cref="ArgumentException"/> naming what was asked.
    /// </summary>
    public static LevelEntry Resolve(string root, string pathOrName)
    {
        var name = NameOf(pathOrName);
        var all = All(root);
        return all.FirstOrDefault(e => e.Name == name)
            ?? throw new ArgumentException($"'{pathOrName}' is no level: not a level source (content/levels/**/NAME.level), a level template (content/levels/level-NAME.template.json) nor a level's path ({string.Join(", ", all.Take(4).Select(e => e.Name))} …).");
    }

    /// <summary>The level path a file or name stands for.</summary>
    public static string NameOf(string pathOrName)
    {
        var file = Path.GetFileName(pathOrName);
        if (file.EndsWith(LevelStage.SourceExtension, StringComparison.Ordinal)) return file[..^LevelStage.SourceExtension.Length];
        if (file.EndsWith(TemplateSuffix, StringComparison.Ordinal) && file.StartsWith(LevelStage.AddressPrefix, StringComparison.Ordinal))
            return file[LevelStage.AddressPrefix.Length..^TemplateSuffix.Length];
        if (file.EndsWith(ReplayExtension, StringComparison.Ordinal)) return file[..^ReplayExtension.Length];
        return file;
    }

    /// <summary>Every level source and template by level path, relative to the repository.</summary>
    private static Dictionary<string, string> LevelFiles(string root)
    {
        var levels = Path.Combine(root, "content", LevelStage.Folder);
        var files = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var f in Directory.EnumerateFiles(levels, "*" + LevelStage.SourceExtension, SearchOption.AllDirectories))
            files[NameOf(f)] = Path.GetRelativePath(root, f).Replace('\\', '/');
        foreach (var f in Directory.EnumerateFiles(levels, LevelStage.AddressPrefix + "*" + TemplateSuffix, SearchOption.TopDirectoryOnly))
            files[NameOf(f)] = Path.GetRelativePath(root, f).Replace('\\', '/');
        return files;
    }
}
