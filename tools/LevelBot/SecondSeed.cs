using System.Globalization;
using System.Text.Json;
using Bladebound.LevelBuild;

namespace Bladebound.LevelBot;

/// <summary>
/// The levels the replay check plays a second time under another random seed (content/levels/replays/second-seed.json):
/// a monster's pause or a drop that the first seed happened to favour shows as a level its replay no longer
/// finishes. Every world of the configuration names at least one level, so a world added to the configuration
/// fails the check until the list names one of its levels too. A level whose replay does not finish under the
/// second seed keeps a second replay, recorded under that seed, in <see cref="Folder"/>.
/// </summary>
public sealed record SecondSeed(int Seed, IReadOnlyList<string> Levels)
{
    public const string File = "content/levels/replays/second-seed.json";
    public const string Folder = "content/levels/replays/second-seed";

    private static readonly JsonDocumentOptions ReadOptions = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    /// <summary>The replay recorded under the second seed for a level whose first replay does not finish under it.</summary>
    public static string ReplayOf(string level) => $"{Folder}/{level}{LevelList.ReplayExtension}";

    public bool Lists(string level) => Levels.Contains(level, StringComparer.Ordinal);

    /// <summary>
    /// Reads the list and checks it against the configuration; <paramref name="errors"/> gets one line per
    /// fault (a missing or unreadable file, a seed equal to the replays' own, an unknown level, a world with
    /// no level listed). Returns null when the file cannot be read at all.
    /// </summary>
    public static SecondSeed? Load(string root, List<string> errors)
    {
        var path = Path.Combine(root, File);
        if (!System.IO.File.Exists(path))
        {
            errors.Add($"{File} is missing: it names the levels replayed under a second seed, at least one per world");
            return null;
        }
        SecondSeed list;
        try
        {
            using var doc = JsonDocument.Parse(System.IO.File.ReadAllBytes(path), ReadOptions);
            var rootElement = doc.RootElement;
            if (!rootElement.TryGetProperty("seed", out var seedElement) || !seedElement.TryGetInt32(out var seed))
            {
                errors.Add($"{File}: \"seed\" must be a whole number");
                return null;
            }
            var levels = new List<string>();
            if (rootElement.TryGetProperty("levels", out var levelsElement) && levelsElement.ValueKind == JsonValueKind.Array)
                foreach (var l in levelsElement.EnumerateArray())
                    if (l.ValueKind == JsonValueKind.String && l.GetString() is { Length: > 0 } name) levels.Add(name);
                    else errors.Add($"{File}: \"levels\" holds {l.GetRawText()}, not a level's path");
            else errors.Add($"{File}: \"levels\" must be a list of level paths");
            list = new SecondSeed(seed, levels);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            errors.Add($"{File} cannot be read: {e.Message}");
            return null;
        }

        if (list.Seed == Program.DefaultSeed)
            errors.Add($"{File}: \"seed\" is {list.Seed.ToString(CultureInfo.InvariantCulture)}, the seed the replays are recorded with; the second seed must be another");
        var worlds = Worlds(Path.Combine(root, "content"));
        var configured = LevelTable.ConfiguredPaths(Path.Combine(root, "content"));
        foreach (var level in list.Levels.Where(l => !configured.Contains(l)))
            errors.Add($"{File}: \"{level}\" is not a level of the configuration");
        for (int w = 0; w < worlds.Count; w++)
            if (!worlds[w].Levels.Any(list.Lists))
                errors.Add($"{File}: world {(w + 1).ToString(CultureInfo.InvariantCulture)} ({worlds[w].Name}) has no level listed; name one of {string.Join(", ", worlds[w].Levels)}");
        return list;
    }

    /// <summary>The configuration's worlds, each with its level paths in order.</summary>
    public static List<(string Name, List<string> Levels)> Worlds(string contentDir)
    {
        using var doc = JsonDocument.Parse(System.IO.File.ReadAllBytes(Path.Combine(contentDir, LevelStage.ConfigFile)), ReadOptions);
        var worlds = new List<(string, List<string>)>();
        foreach (var world in doc.RootElement.GetProperty("worlds").EnumerateArray())
        {
            var name = world.TryGetProperty("worldName", out var n) ? n.GetString() ?? "" : "";
            worlds.Add((name, world.GetProperty("levels").EnumerateArray().Select(l => l.GetProperty("levelPath").GetString()!).ToList()));
        }
        return worlds;
    }
}
