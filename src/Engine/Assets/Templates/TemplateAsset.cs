using System.Text;

namespace Bladebound.Engine;

/// <summary>
/// An object template loaded from content. <see cref="Instantiate"/> builds a live copy (two-phase: every
/// object, component, field and reference first, then the creation hooks in tree order). Fields that hold
/// a template as an object or component get its <see cref="Prototype"/>, a built copy that never comes
/// alive, so code can clone it with <c>Instantiate</c>.
/// </summary>
public sealed class TemplateAsset
{
    private GameObject? _prototype;
    private CompiledTree? _tree;
    private readonly Dictionary<string, TemplateAsset> _nested = new(StringComparer.Ordinal);

    internal TemplateAsset(string address, string file, TemplateNode root)
    {
        Address = address;
        File = file;
        Root = root;
        DefaultName = address.Length == 0 ? "Template" : address[(address.LastIndexOf('/') + 1)..];
        NestedLookup = a => _nested.TryGetValue(a, out var t) ? t : null;
    }

    public string Address { get; }
    /// <summary>The content file it came from, as error messages name it.</summary>
    public string File { get; }
    internal TemplateNode Root { get; }
    internal string DefaultName { get; }
    internal Func<string, TemplateAsset?> NestedLookup { get; }
    public bool IsUnloaded { get; private set; }

    /// <summary>Objects one instance has, nested templates included.</summary>
    public int ObjectCount => Tree.Nodes.Length;

    internal CompiledTree Tree => _tree ?? throw new InvalidOperationException($"Template \"{Address}\" is not compiled yet.");

    /// <summary>Addresses of the templates this one nests directly.</summary>
    internal IReadOnlyList<string> NestedAddresses()
    {
        var list = new List<string>();
        void Walk(TemplateNode n)
        {
            if (n.TemplateAddress is { } a && !list.Contains(a)) list.Add(a);
            foreach (var c in n.Children) Walk(c);
        }
        Walk(Root);
        return list;
    }

    internal static TemplateAsset Parse(string address, string file, ReadOnlySpan<byte> json)
    {
        var errors = new ErrorSink(file);
        var root = TemplateParser.ParseTemplate(TemplateParser.ParseDocument(json, errors), errors);
        return new TemplateAsset(address, file, root);
    }

    internal void AddNested(TemplateAsset t) => _nested[t.Address] = t;

    /// <summary>Compiles against the nested templates already added; returns the assets the fields need.</summary>
    internal List<AssetValue> Compile(Func<string, bool>? addressExists)
    {
        var errors = new ErrorSink(File);
        var assets = new List<AssetValue>();
        var tree = TemplateCompiler.Compile(Root, File, DefaultName, NestedLookup, errors, assets, addressExists);
        errors.ThrowIfAny();
        _tree = tree;
        return assets;
    }

    /// <summary>
    /// A template with no nested templates and no asset references, straight from JSON; for tools,
    /// benchmarks and tests. Content loads through the asset loader.
    /// </summary>
    public static TemplateAsset FromJson(string json, string file = "(inline)", string address = "")
    {
        var t = Parse(address, file, Encoding.UTF8.GetBytes(json));
        if (t.NestedAddresses().Count > 0) throw new InvalidOperationException("Nested templates load through the asset loader.");
        if (t.Compile(null).Count > 0) throw new InvalidOperationException("Templates with asset references load through the asset loader.");
        return t;
    }

    /// <summary>Builds a live instance under <paramref name="parent"/> (its local space unless <paramref name="worldPositionStays"/>).</summary>
    public GameObject Instantiate(Transform? parent = null, bool worldPositionStays = false)
    {
        ThrowIfUnloaded();
        var root = Tree.BuildUnborn();
        Lifecycle.Birth(root, parent, worldPositionStays);
        return root;
    }

    /// <summary>A copy built once and never brought to life: what object and component fields point at.</summary>
    public GameObject Prototype
    {
        get
        {
            ThrowIfUnloaded();
            return _prototype ??= Tree.BuildUnborn();
        }
    }

    private void ThrowIfUnloaded()
    {
        if (IsUnloaded) throw new InvalidOperationException($"Template \"{Address}\" was unloaded (released, or its bundle closed).");
    }

    internal void Unload()
    {
        IsUnloaded = true;
        if (_prototype is not null) EngineObject.DestroyImmediate(_prototype);
        _prototype = null;
    }

    public override string ToString() => $"template {Address}";
}
