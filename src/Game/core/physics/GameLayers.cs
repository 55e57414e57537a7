using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// The game's physics layers and which of them collide, declared once in content/config/physics-layers.json
/// and installed into every engine context before any template is read (templates name layers, and the
/// names must mean the same everywhere: the desktop, the tests and the content check).
/// </summary>
public sealed class PhysicsLayerTable
{
    /// <summary>Layers 0 to 7 are the engine's own; the game names layers from 8 on.</summary>
    public const int FirstGameLayer = 8;

    [Required] public List<PhysicsLayerEntry> layers = new();
    /// <summary>Pairs of layers that never touch (solid or trigger); every other pair does.</summary>
    public List<PhysicsLayerPair> ignore = new();

    /// <summary>Every fault of the table, each naming the entry and field; empty when it is sound.</summary>
    public IEnumerable<ContentError> Problems(string file)
    {
        var seenIndex = new HashSet<int>();
        var seenName = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < layers.Count; i++)
        {
            var l = layers[i];
            string path = $"PhysicsLayerTable/layers[{i}]";
            if (l.index < FirstGameLayer || l.index > 31)
                yield return new ContentError(file, path, "index", $"layer {l.index} is not one of the game's layers {FirstGameLayer} to 31");
            else if (!seenIndex.Add(l.index)) yield return new ContentError(file, path, "index", $"layer {l.index} is named twice");
            if (l.name.Length == 0) yield return new ContentError(file, path, "name", "a layer needs a name");
            else if (!seenName.Add(l.name) || BuiltInIndex(l.name) >= 0) yield return new ContentError(file, path, "name", $"the name \"{l.name}\" is taken");
        }
        for (int i = 0; i < ignore.Count; i++)
        {
            string path = $"PhysicsLayerTable/ignore[{i}]";
            if (IndexOf(ignore[i].a) < 0) yield return new ContentError(file, path, "a", $"no layer is named \"{ignore[i].a}\"");
            if (IndexOf(ignore[i].b) < 0) yield return new ContentError(file, path, "b", $"no layer is named \"{ignore[i].b}\"");
        }
    }

    /// <summary>The layer of a name, the engine's own included; -1 for none.</summary>
    public int IndexOf(string name)
    {
        foreach (var l in layers) if (string.Equals(l.name, name, StringComparison.Ordinal)) return l.index;
        return BuiltInIndex(name);
    }

    private static int BuiltInIndex(string name) => name switch
    {
        "Default" => 0,
        "TransparentFX" => 1,
        "Ignore Raycast" => 2,
        "Water" => 4,
        "UI" => 5,
        _ => -1,
    };
}

public sealed class PhysicsLayerEntry
{
    public int index;
    [Required] public string name = "";
}

public sealed class PhysicsLayerPair
{
    [Required] public string a = "";
    [Required] public string b = "";
}

public static class GameLayers
{
    public const string Address = "physics-layers";
    public const string SourceFile = "config/physics-layers.json";

    /// <summary>Reads the table through the asset loader (the desktop and the shipped-game tests).</summary>
    public static bool InstallFromLoader()
    {
        var h = Engine.Assets.LoadAssetAsync<string>(Address);
        try
        {
            if (!h.WaitForCompletion() || h.Status != AsyncOperationStatus.Succeeded || h.Result is not { } json)
            {
                Log.Error($"The physics layers ('{Address}', content/{SourceFile}) could not be read: {h.OperationException?.Message ?? "no asset at that address"}; every object stays on the engine's layers.");
                return false;
            }
            return Install(json, "content/" + SourceFile);
        }
        finally { Engine.Assets.Release(h); }
    }

    /// <summary>Reads the table from a content folder (the content check and tests that read files).</summary>
    public static bool InstallFromFolder(string contentDir)
    {
        var path = Path.Combine(contentDir, SourceFile);
        string json;
        try { json = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Exception(e, $"reading the physics layers from {path}");
            return false;
        }
        return Install(json, "content/" + SourceFile);
    }

    /// <summary>Engine settings naming the game's layers as the content folder declares them (for a context of its own).</summary>
    public static EngineSettings SettingsFor(string contentDir)
    {
        var settings = new EngineSettings();
        var path = Path.Combine(contentDir, SourceFile);
        if (!File.Exists(path)) return settings;
        try
        {
            var table = ConfigurationObject.Read<PhysicsLayerTable>("content/" + SourceFile, File.ReadAllBytes(path));
            foreach (var l in table.layers)
                if (l.index is >= PhysicsLayerTable.FirstGameLayer and <= 31) settings.LayerNames[l.index] = l.name;
        }
        catch (ContentException e)
        {
            // The layer rule reports the table's faults; the templates are checked against the engine's layers.
            Log.Warning($"Physics layers not applied to the check: {e.Message}");
        }
        return settings;
    }

    /// <summary>Names the layers of the current context and sets which pairs collide; false (logged) for a table with faults.</summary>
    public static bool Install(string json, string file)
    {
        PhysicsLayerTable? table;
        try { table = ConfigurationObject.Read<PhysicsLayerTable>(file, System.Text.Encoding.UTF8.GetBytes(json)); }
        catch (ContentException e)
        {
            foreach (var error in e.Errors) Log.Error($"Physics layers: {error}");
            return false;
        }
        var problems = table.Problems(file).ToList();
        foreach (var p in problems) Log.Error($"Physics layers: {p}");
        if (problems.Count > 0) return false;
        Apply(table);
        return true;
    }

    public static void Apply(PhysicsLayerTable table)
    {
        var names = EngineContext.Current.Settings.LayerNames;
        for (int i = PhysicsLayerTable.FirstGameLayer; i < names.Length; i++) names[i] = "";
        foreach (var l in table.layers) names[l.index] = l.name;
        for (int a = 0; a < 32; a++)
            for (int b = a; b < 32; b++) Physics2D.IgnoreLayerCollision(a, b, false);
        foreach (var pair in table.ignore) Physics2D.IgnoreLayerCollision(table.IndexOf(pair.a), table.IndexOf(pair.b), true);
    }
}

/// <summary>The layer table reads and every entry and pair is sound.</summary>
public sealed class PhysicsLayersRule : IContentRule
{
    public string Name => "physics layers";

    public IEnumerable<ContentError> Check(ContentCheckContext content)
    {
        var path = Path.Combine(content.ContentDir, GameLayers.SourceFile);
        var file = "content/" + GameLayers.SourceFile;
        if (!File.Exists(path)) return [new ContentError(file, "PhysicsLayerTable", null, "the game's layer table is missing")];
        try
        {
            var table = ConfigurationObject.Read<PhysicsLayerTable>(file, File.ReadAllBytes(path));
            return table.Problems(file).ToList();
        }
        catch (ContentException e) { return e.Errors; }
    }
}
