using System.Text.Json;
using System.Text.Json.Nodes;

using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>A template as the kind index reads it: its address, its content file and its parsed JSON (null when it does not read).</summary>
public sealed record KindSource(string Address, string File, JsonNode? Root);

/// <summary>
/// Where a kind of object is used: the kind (a behaviour class), the templates that carry it on their root,
/// the levels that bring it into play, and why it needs no level when something else places it.
/// </summary>
public sealed record KindUse(string Kind, IReadOnlyList<string> Templates, IReadOnlyList<string> Levels, string? PlacedElsewhere)
{
    /// <summary>No level uses it and nothing else is said to place it.</summary>
    public bool Unused => Levels.Count == 0 && PlacedElsewhere is null;
}

/// <summary>
/// The kinds of object a content folder holds and which levels use each. A kind is a behaviour that is not the
/// engine's on the root of a template under a kind folder (objects/, monsters/, bosses/). A level uses a kind
/// when it places a template carrying it, or a template reached from a placed one through the templates the
/// placed ones name: a monster's bullet, an effect, a coin burst, a summoned monster are used through their
/// owner. A carrier counts wherever the behaviour stands in it, on its root or a child.
/// </summary>
public sealed class KindIndex
{
    private sealed class Facts
    {
        public string File = "";
        public readonly List<string> RootTypes = new();
        public readonly HashSet<string> AllTypes = new(StringComparer.Ordinal);
        public readonly HashSet<string> Named = new(StringComparer.Ordinal);
    }

    private static readonly HashSet<string> EngineTypes = typeof(Component).Assembly.GetTypes()
        .Where(t => typeof(Component).IsAssignableFrom(t)).Select(t => t.Name).ToHashSet(StringComparer.Ordinal);

    // Keys whose strings are never addresses: an object's own name and a component's type.
    private static readonly HashSet<string> NotAddresses = new(StringComparer.Ordinal) { "name", "type" };

    private readonly Dictionary<string, Facts> _templates = new(StringComparer.Ordinal);
    private readonly SortedDictionary<string, List<string>> _kinds = new(StringComparer.Ordinal);

    /// <param name="kindFolders">Folders of the content whose templates' root behaviours are kinds ("objects/").</param>
    public KindIndex(IEnumerable<KindSource> templates, IReadOnlyCollection<string> kindFolders)
    {
        var sources = templates.ToList();
        foreach (var s in sources) _templates.TryAdd(s.Address, new Facts { File = s.File });
        foreach (var s in sources)
        {
            var facts = _templates[s.Address];
            if (facts.File != s.File) continue; // a second file under one address is the catalogue's fault to report
            if (s.Root is JsonObject root)
            {
                foreach (var type in ComponentTypes(root)) if (!facts.RootTypes.Contains(type)) facts.RootTypes.Add(type);
                Walk(root, facts);
            }
            if (!kindFolders.Any(f => s.File.StartsWith(f, StringComparison.Ordinal))) continue;
            foreach (var type in facts.RootTypes.Where(t => !EngineTypes.Contains(t)))
            {
                if (!_kinds.TryGetValue(type, out var list)) _kinds[type] = list = new List<string>();
                list.Add(s.Address);
            }
        }
        foreach (var list in _kinds.Values) list.Sort(StringComparer.Ordinal);
    }

    /// <summary>Every kind with the addresses of the templates carrying it on their root, by kind name.</summary>
    public IReadOnlyDictionary<string, List<string>> Kinds => _kinds;

    public string? FileOf(string address) => _templates.TryGetValue(address, out var f) ? f.File : null;

    public bool IsTemplate(string address) => _templates.ContainsKey(address);

    /// <summary>The templates <paramref name="roots"/> bring into play: themselves and every template named from them, on and on.</summary>
    public HashSet<string> Reach(IEnumerable<string> roots)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var open = new Stack<string>(roots);
        while (open.TryPop(out var a))
            if (_templates.TryGetValue(a, out var facts) && seen.Add(a))
                foreach (var n in facts.Named) open.Push(n);
        return seen;
    }

    /// <summary>Every behaviour standing anywhere in the templates <paramref name="roots"/> bring into play.</summary>
    public HashSet<string> TypesInPlay(IEnumerable<string> roots)
    {
        var types = new HashSet<string>(StringComparer.Ordinal);
        foreach (var a in Reach(roots)) types.UnionWith(_templates[a].AllTypes);
        return types;
    }

    /// <summary>
    /// Each kind with the levels using it (in the order given) and, for a kind no level uses, why it needs none:
    /// it is in play through <paramref name="owners"/> (templates the configuration places: the hero's weapons,
    /// pets, skills) or it is one of <paramref name="exempt"/>, kind name to reason.
    /// </summary>
    public List<KindUse> Use(IReadOnlyList<string> levels, IEnumerable<string> owners, IReadOnlyDictionary<string, string> exempt, string ownersReason)
    {
        var byLevel = levels.Select(l => (Level: l, Types: TypesInPlay([l]))).ToList();
        var owned = TypesInPlay(owners);
        var use = new List<KindUse>();
        foreach (var (kind, carriers) in _kinds)
        {
            var inLevels = byLevel.Where(l => l.Types.Contains(kind)).Select(l => l.Level).ToList();
            string? elsewhere = exempt.TryGetValue(kind, out var why) ? why : owned.Contains(kind) ? ownersReason : null;
            use.Add(new KindUse(kind, carriers, inLevels, elsewhere));
        }
        return use;
    }

    /// <summary>Every string in <paramref name="node"/> that <paramref name="isAddress"/> takes for an address, objects' names and component types aside.</summary>
    public static IEnumerable<string> AddressesIn(JsonNode? node, Func<string, bool> isAddress)
    {
        var found = new List<string>();
        Strings(node, s => { if (isAddress(s)) found.Add(s); });
        return found;
    }

    private void Walk(JsonObject node, Facts facts)
    {
        facts.AllTypes.UnionWith(ComponentTypes(node));
        Strings(node, s => { if (_templates.ContainsKey(s)) facts.Named.Add(s); });
        if (node["children"] is JsonArray children)
            foreach (var c in children.OfType<JsonObject>()) Walk(c, facts);
    }

    private static IEnumerable<string> ComponentTypes(JsonObject node)
        => node["components"] is JsonArray comps
            ? comps.OfType<JsonObject>().Select(c => c["type"] is JsonValue v && v.TryGetValue<string>(out var t) ? t : null).OfType<string>()
            : [];

    // The strings of one object's own fields and components, not of its children (each child is walked itself).
    private static void Strings(JsonNode? node, Action<string> found, bool top = true)
    {
        switch (node)
        {
            case JsonValue v when v.TryGetValue<string>(out var s): found(s); break;
            case JsonArray a: foreach (var x in a) Strings(x, found, false); break;
            case JsonObject o:
                foreach (var (k, x) in o)
                    if (!NotAddresses.Contains(k) && !(top && k == "children")) Strings(x, found, false);
                break;
        }
    }

    /// <summary>Parses a JSON file for the index; null when it is missing or does not read (its own check reports that).</summary>
    public static JsonNode? ReadJson(string path)
    {
        if (!File.Exists(path)) return null;
        try { return JsonNode.Parse(File.ReadAllText(path), documentOptions: new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip }); }
        catch (JsonException) { return null; }
    }
}
