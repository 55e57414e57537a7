using System.Text.Json;
using System.Text.Json.Serialization;

namespace Bladebound.LevelBuild;

/// <summary>
/// content/levels/levels.json: what every level shares. The legend every source starts from (a source's own
/// legend adds to it or redefines a character), which templates play which part in a level (the hero's
/// start, goals, stars, keys: what the checks look for), and the template folders the README's table sorts
/// into columns.
/// </summary>
public sealed class LevelSettings
{
    public const string FileName = "levels.json";

    [JsonPropertyName("legend")] public List<string> Legend { get; set; } = new();
    [JsonPropertyName("roles")] public LevelRoles Roles { get; set; } = new();
    [JsonPropertyName("kinds")] public List<KindColumn> Kinds { get; set; } = new();
    /// <summary>Kinds of object no world level places, kind to reason: the content check reads and checks it.</summary>
    [JsonPropertyName("unplaced")] public Dictionary<string, string> Unplaced { get; set; } = new();

    [JsonIgnore] public List<LegendEntry> LegendEntries { get; } = new();

    private static readonly JsonSerializerOptions Options = new()
    {
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>Reads the settings; faults name the file and the member.</summary>
    public static LevelSettings? Read(string contentDir, LevelErrors errors)
    {
        var path = Path.Combine(contentDir, "levels", FileName);
        var file = "content/levels/" + FileName;
        if (!File.Exists(path))
        {
            errors.Add(file, 0, "(file)", null, "is missing: it holds the shared legend and which templates are the start, goals, stars and keys");
            return null;
        }
        LevelSettings? settings;
        try { settings = JsonSerializer.Deserialize<LevelSettings>(File.ReadAllBytes(path), Options); }
        catch (JsonException e)
        {
            errors.Add(file, (int)(e.LineNumber ?? -1) + 1, "(file)", e.Path, e.Message);
            return null;
        }
        if (settings is null)
        {
            errors.Add(file, 0, "(file)", null, "is empty");
            return null;
        }
        for (int i = 0; i < settings.Legend.Count; i++)
        {
            var text = settings.Legend[i];
            if (text.Length == 0) { errors.Add(file, 0, $"legend[{i}]", "legend", "is empty"); continue; }
            var entryErrors = new LevelErrors();
            var entry = LevelSourceParser.ParseLegendEntry(text, file, 0, entryErrors);
            foreach (var e in entryErrors.All) errors.Add(file, 0, $"legend[{i}]", e.Field, e.Message);
            if (entry is not null) settings.LegendEntries.Add(entry);
        }
        if (settings.Roles.Start.Count == 0) errors.Add(file, 0, "roles", "start", "names no template for the hero's start");
        if (settings.Roles.Goal.Count == 0) errors.Add(file, 0, "roles", "goal", "names no goal template");
        return settings;
    }
}

public sealed class LevelRoles
{
    /// <summary>Templates that are the hero's start: every level places exactly one.</summary>
    [JsonPropertyName("start")] public List<string> Start { get; set; } = new();
    /// <summary>Templates that finish the level: every level places at least one.</summary>
    [JsonPropertyName("goal")] public List<string> Goal { get; set; } = new();
    /// <summary>Stars and keys must lie inside the level and outside solid ground, where the hero can take them.</summary>
    [JsonPropertyName("star")] public List<string> Star { get; set; } = new();
    [JsonPropertyName("key")] public List<string> Key { get; set; } = new();
}

/// <summary>A column of the README's table: the templates under a folder.</summary>
public sealed class KindColumn
{
    [JsonPropertyName("prefix")] public string Prefix { get; set; } = "";
    [JsonPropertyName("title")] public string Title { get; set; } = "";
}
