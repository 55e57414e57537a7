using System.Text.Json;
using System.Text.Json.Nodes;
using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// Which world levels use each kind of object, as the content holds it: the kind folders and the short list of
/// kinds placed by no level (each with its reason) in content/levels/levels.json, the worlds' levels in the game
/// configuration, and the templates the configuration places itself (the hero's weapons, pets and skills).
/// Demo levels count for nothing: a kind only a demo shows is a kind no player meets.
/// </summary>
public static class WorldKinds
{
    public const string SettingsFile = "levels/levels.json";
    public const string ConfigFile = "config/game-config.json";
    public const string ConfigFolder = "config/";
    public const string LevelAddressPrefix = "level-";
    public const string OwnedReason = "placed by the configuration: the hero's weapons, pets and skills and what they bring";

    /// <summary>The kind folders ("objects/") and the kinds no level needs to place, kind to reason.</summary>
    public sealed record Settings(IReadOnlyList<string> KindFolders, IReadOnlyDictionary<string, string> Unplaced);

    public static Settings ReadSettings(string contentDir)
    {
        var root = KindIndex.ReadJson(Path.Combine(contentDir, SettingsFile)) as JsonObject;
        var folders = (root?["kinds"] as JsonArray ?? []).OfType<JsonObject>()
            .Select(k => k["prefix"] is JsonValue v && v.TryGetValue<string>(out var p) ? p : null).OfType<string>().ToList();
        var unplaced = new SortedDictionary<string, string>(StringComparer.Ordinal);
        if (root?["unplaced"] is JsonObject list)
            foreach (var (kind, why) in list)
                unplaced[kind] = why is JsonValue w && w.TryGetValue<string>(out var s) ? s : "";
        return new Settings(folders, unplaced);
    }

    /// <summary>The level templates of the configuration's worlds ("level-w1_01"), in play order.</summary>
    public static List<string> WorldLevels(string contentDir)
    {
        var levels = new List<string>();
        if (KindIndex.ReadJson(Path.Combine(contentDir, ConfigFile))?["worlds"] is not JsonArray worlds) return levels;
        foreach (var world in worlds.OfType<JsonObject>())
            foreach (var level in (world["levels"] as JsonArray ?? []).OfType<JsonObject>())
                if (level["levelPath"] is JsonValue v && v.TryGetValue<string>(out var path) && !levels.Contains(LevelAddressPrefix + path))
                    levels.Add(LevelAddressPrefix + path);
        return levels;
    }

    /// <summary>Templates the configuration files name (a weapon's address, a pet's or a skill's prefab), levels aside.</summary>
    public static List<string> Owners(string contentDir, KindIndex index)
    {
        var dir = Path.Combine(contentDir, ConfigFolder);
        if (!Directory.Exists(dir)) return [];
        return Directory.EnumerateFiles(dir, "*.json").Order(StringComparer.Ordinal)
            .SelectMany(f => KindIndex.AddressesIn(KindIndex.ReadJson(f), a => index.IsTemplate(a) && !a.StartsWith(LevelAddressPrefix, StringComparison.Ordinal)))
            .Distinct().ToList();
    }

    /// <summary>The index of <paramref name="templates"/> and, for each of its kinds, the world levels using it.</summary>
    public static (KindIndex Index, List<KindUse> Use, Settings Settings) Use(string contentDir, IEnumerable<KindSource> templates)
    {
        var settings = ReadSettings(contentDir);
        var index = new KindIndex(templates, settings.KindFolders);
        var levels = WorldLevels(contentDir).Where(index.IsTemplate).ToList();
        return (index, index.Use(levels, Owners(contentDir, index), settings.Unplaced, OwnedReason), settings);
    }
}
