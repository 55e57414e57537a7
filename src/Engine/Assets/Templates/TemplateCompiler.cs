/*
 * Flattens a tree of parsed template nodes into an array of node specs, in two passes over one
 * shared node list. The first pass, Expand and ExpandInstance calling each other, appends objects
 * parent first, so an object's index in the list is its identity and a parent's index is lower
 * than its children's. The second pass, CompileNodes, compiles components and fields and runs only
 * if the first left no error in the sink, because a field may refer to an object that comes later
 * in the list. Problems go to the sink instead of being thrown, so a caller has to check it even
 * when a tree comes back.
 */
using System.Text.Json;

namespace Bladebound.Engine;

/// <summary>
/// Compiles a template's nodes into a <see cref="CompiledTree"/>: nested template instances are expanded
/// in place, overrides are matched to the objects and components they name, and every field is compiled.
/// Field values and overrides resolve their references relative to the root of the file they are written
/// in, so a nested template's own references keep working wherever it is placed.
/// </summary>
internal sealed class TemplateCompiler : ITreeIndex
{
    /// <summary>
    /// Working state of one object while the tree is built. Expansion, instance settings and
    /// overrides write to it in turn, later writes replacing earlier ones, and CompileNodes copies
    /// the outcome into a NodeSpec.
    /// </summary>
    private sealed class Node
    {
        public int Parent = -1;
        public required string Name;
        /// <summary>
        /// Path below the tree's root, whose own path is the empty string. It is built from the
        /// current names, so a rename has to refresh it for the whole subtree.
        /// </summary>
        public required string Path;
        /// <summary>The name its own file gave it, before any override renamed it.</summary>
        public string AuthoredName = "";
        /// <summary>Renames by overrides, innermost first, each with the scope of the file that wrote it.</summary>
        public readonly List<(int Scope, string Name)> Renames = new();
        /// <summary>
        /// Index of the root object of the file that wrote this node. The root of a nested instance
        /// points at itself, since it comes from the nested file.
        /// </summary>
        public int ScopeRoot;
        public string Tag = "Untagged";
        public int Layer;
        public bool Active = true;
        public Vector3 Position;
        public float Rotation;
        public Vector3 Scale = Vector3.One;
        public readonly List<int> Children = new();
        public readonly List<Entry> Components = new();
        public readonly List<Override> Overrides = new();
        /// <summary>
        /// Types of the components that resolved, without the failed ones, so positions here need
        /// not match those in Components.
        /// </summary>
        public readonly List<Type> ResolvedTypes = new();
    }

    /// <summary>
    /// Keeps the file and scope beside the component because one object can hold components from
    /// several files, and each must report errors and resolve references by its own. Type is null
    /// when the name did not resolve.
    /// </summary>
    private sealed record Entry(ComponentNode Source, Type? Type, string File, int Scope);

    private sealed class Override(OverrideNode source, string file, int scope, string declaredAt)
    {
        public OverrideNode Source { get; } = source;
        public string File { get; } = file;
        public int Scope { get; } = scope;
        public string DeclaredAt { get; } = declaredAt;
        public Type? ComponentType;
        /// <summary>
        /// Set once a component has taken this override; CompileNodes reports those still unset, so
        /// an override that matches nothing is not lost silently.
        /// </summary>
        public bool Used;
    }

    /// <summary>
    /// Nodes are only appended, never removed or moved, so an index held as parent, child, scope or
    /// target stays valid throughout the compile.
    /// </summary>
    private readonly List<Node> _nodes = new();
    private readonly ErrorSink _errors;
    private readonly List<AssetValue> _assets;
    private readonly Func<string, bool>? _addressExists;

    private TemplateCompiler(ErrorSink errors, List<AssetValue> assets, Func<string, bool>? addressExists)
    {
        _errors = errors;
        _assets = assets;
        _addressExists = addressExists;
    }

    /// <summary>Compiles one root (a template, or one root of a scene); the assets it needs are added to <paramref name="assets"/>.</summary>
    public static CompiledTree Compile(TemplateNode root, string file, string defaultName, Func<string, TemplateAsset?> nested,
        ErrorSink errors, List<AssetValue> assets, Func<string, bool>? addressExists)
    {
        var c = new TemplateCompiler(errors, assets, addressExists);
        c.Expand(root, file, -1, scopeRoot: -1, "", defaultName, nested, new List<string>());
        // Stops before fields are compiled, as a broken tree would add misleading reference
        // errors. Errors already in the sink on entry count too. Errors found by CompileNodes do
        // not empty the tree; they stay in the sink for the caller.
        if (errors.HasErrors) return new CompiledTree(Array.Empty<NodeSpec>());
        return new CompiledTree(c.CompileNodes());
    }

    // ---- pass 1: the shape of the tree --------------------------------------------------------------

    private int Expand(TemplateNode src, string file, int parent, int scopeRoot, string parentPath, string defaultName,
        Func<string, TemplateAsset?> nested, List<string> chain)
    {
        if (src.TemplateAddress is { } address) return ExpandInstance(src, address, file, parent, scopeRoot, parentPath, nested, chain);

        var name = src.Name ?? defaultName;
        var node = NewNode(name, parent, parentPath);
        int index = _nodes.Count - 1;
        // A scope of -1 marks the top of the compiled file, which becomes its own scope root;
        // objects below inherit that index.
        node.ScopeRoot = scopeRoot < 0 ? index : scopeRoot;
        ApplyShape(node, src.Tag, src.Layer, src.Active, src.Position, src.Rotation, src.Scale, file);
        AddComponents(node, src.Components, file, node.ScopeRoot);
        foreach (var child in src.Children) Expand(child, file, index, node.ScopeRoot, node.Path, "(unnamed)", nested, chain);
        return index;
    }

    private int ExpandInstance(TemplateNode src, string address, string file, int parent, int scopeRoot, string parentPath,
        Func<string, TemplateAsset?> nested, List<string> chain)
    {
        var at = ObjectPath.Join(parentPath, src.Name ?? address);
        // The chain holds the addresses being expanded right now, not all those seen, so one
        // template may be used twice side by side. Compile starts it empty, so if A holds B and B
        // holds A, compiling A gives the chain B, A and stops when B comes up again.
        if (chain.Contains(address))
        {
            _errors.Add(file, at, "template", $"template \"{address}\" contains itself ({string.Join(" → ", chain.Append(address))})");
            return -1;
        }
        var inner = nested(address);
        if (inner is null)
        {
            _errors.Add(file, at, "template", $"no template has the address \"{address}\"");
            return -1;
        }
        chain.Add(address);
        // With no outer scope this instance is itself the top object, so its scope is the index it
        // is about to get. The count must be read before NewNode appends.
        int outerScope = scopeRoot < 0 ? _nodes.Count : scopeRoot;
        // The nested template's root and its children, with references relative to that root.
        int index = _nodes.Count;
        var root = inner.Root;
        var node = NewNode(src.Name ?? root.Name ?? inner.DefaultName, parent, parentPath);
        node.ScopeRoot = index;
        ApplyShape(node, root.Tag, root.Layer, root.Active, root.Position, root.Rotation, root.Scale, inner.File);
        AddComponents(node, root.Components, inner.File, index);
        // Children of the nested template look up further templates through that template's own
        // lookup, while children added by the instance use the outer one.
        foreach (var child in root.Children) Expand(child, inner.File, index, index, node.Path, "(unnamed)", inner.NestedLookup, chain);
        chain.RemoveAt(chain.Count - 1);

        // What the instance says of itself replaces what its template says.
        ApplyShape(node, src.Tag, src.Layer, src.Active, src.Position, src.Rotation, src.Scale, file);
        // Instance components go after the template's, so an override's index counts through the
        // template's first. They take the outer scope because the outer file wrote them.
        AddComponents(node, src.Components, file, outerScope);
        foreach (var child in src.Children) Expand(child, file, index, outerScope, node.Path, "(unnamed)", nested, chain);

        // Overrides run after both sets of children exist, so they can address either. They apply
        // in written order, and a rename is visible to the next one: after "Arm" is renamed
        // "Limb", a later override in the same file must say "Limb".
        foreach (var o in src.Overrides)
        {
            // The path is written in the outer file, so it sees the names that file and those inside it gave.
            int target = Resolve(index, o.Path, outerScope);
            if (target < 0)
            {
                _errors.Add(file, PathForErrors(node), "overrides", $"no object at \"{o.Path}\" in template \"{address}\"");
                continue;
            }
            var t = _nodes[target];
            ApplyShape(t, o.Tag, o.Layer, o.Active, o.Position, o.Rotation, o.Scale, file);
            if (o.Name is { } rename) Rename(target, rename, outerScope, file);
            // Without a component the override only changes the object's shape or name, which is
            // already done. Field values and the enabled flag wait for the second pass.
            if (o.Component is null) continue;
            var ov = new Override(o, file, outerScope, node.Path);
            if (!TypeResolver.TryResolve(o.Component, typeof(Component), out var type, out var why))
            {
                _errors.Add(file, t.Path, o.Component, why);
                continue;
            }
            ov.ComponentType = type;
            t.Overrides.Add(ov);
        }
        return index;
    }

    /// <summary>
    /// Renames an object inside an instance. References written in the renaming file (and in files around
    /// it) use the new name; those written inside the nested template keep using the name it gave.
    /// </summary>
    private void Rename(int target, string name, int scope, string file)
    {
        var t = _nodes[target];
        // A slash separates path segments, so a name holding one could not be addressed. A refused
        // name leaves the object as it was.
        if (name.Length == 0 || name.Contains('/'))
        {
            _errors.Add(file, PathForErrors(t), "overrides.name", name.Length == 0 ? "a name cannot be empty" : $"a name cannot hold \"/\" (\"{name}\")");
            return;
        }
        t.Renames.Add((scope, name));
        t.Name = name;
        RefreshPaths(target);
    }

    /// <summary>
    /// Sets the parent's path before descending, since each child's path is joined onto it. The
    /// root keeps its empty path.
    /// </summary>
    private void RefreshPaths(int index)
    {
        var n = _nodes[index];
        if (n.Parent >= 0) n.Path = ObjectPath.Join(_nodes[n.Parent].Path, n.Name);
        foreach (var c in n.Children) RefreshPaths(c);
    }

    /// <summary>The node's name as references written in the file rooted at <paramref name="scope"/> know it.</summary>
    private string NameSeenFrom(Node n, int scope)
    {
        for (int i = n.Renames.Count - 1; i >= 0; i--)
            if (IsWithin(n.Renames[i].Scope, scope)) return n.Renames[i].Name;
        return n.AuthoredName;
    }

    private bool IsWithin(int node, int ancestor)
    {
        for (int at = node; at >= 0; at = _nodes[at].Parent)
            if (at == ancestor) return true;
        return false;
    }

    private Node NewNode(string name, int parent, string parentPath)
    {
        var node = new Node { Name = name, AuthoredName = name, Parent = parent, Path = parent < 0 ? "" : ObjectPath.Join(parentPath, name) };
        // The count is the index the new node will get, so this line must come before the Add
        // below.
        if (parent >= 0) _nodes[parent].Children.Add(_nodes.Count);
        _nodes.Add(node);
        return node;
    }

    /// <summary>
    /// A null argument means the file did not give that setting, and the node keeps what it has.
    /// That lets the same method serve template, instance and override in turn.
    /// </summary>
    private void ApplyShape(Node node, string? tag, JsonElement? layer, bool? active, Vector3? pos, float? rot, Vector3? scale, string file)
    {
        if (tag is not null) node.Tag = tag;
        if (layer is { } l)
        {
            // ReadLayer reports under its sink's own file name, so a temporary sink with the right
            // file is used and its errors are then moved over.
            var sink = new ErrorSink(file);
            if (TemplateParser.ReadLayer(l, PathForErrors(node), sink) is { } n) node.Layer = n;
            _errors.AddRange(sink.Errors);
        }
        if (active is { } a) node.Active = a;
        if (pos is { } p) node.Position = p;
        if (rot is { } r) node.Rotation = r;
        if (scale is { } s) node.Scale = s;
    }

    private void AddComponents(Node node, List<ComponentNode> list, string file, int scope)
    {
        foreach (var c in list)
        {
            if (!TypeResolver.TryResolve(c.TypeName, typeof(Component), out var type, out var why))
            {
                _errors.Add(file, PathForErrors(node), c.TypeName, why);
                node.Components.Add(new Entry(c, null, file, scope));
                continue;
            }
            if (type.IsAbstract) { _errors.Add(file, PathForErrors(node), c.TypeName, "an abstract type cannot be added"); continue; }
            node.Components.Add(new Entry(c, type, file, scope));
            node.ResolvedTypes.Add(type);
        }
    }

    private string PathForErrors(Node n) => n.Parent < 0 || _nodes.Count == 0 ? n.Name : _nodes[0].Name + "/" + n.Path;

    // ---- pass 2: components and fields -----------------------------------------------------------

    private NodeSpec[] CompileNodes()
    {
        var specs = new NodeSpec[_nodes.Count];
        for (int i = 0; i < _nodes.Count; i++)
        {
            var n = _nodes[i];
            var comps = new List<ComponentSpec>();
            var seen = new Dictionary<Type, int>();
            foreach (var e in n.Components)
            {
                if (e.Type is null) continue;
                // Counts earlier components of exactly this type; a missing key gives 0. With two
                // of one type, an override with index 0 meets the first and index 1 the second.
                seen.TryGetValue(e.Type, out var occurrence);
                seen[e.Type] = occurrence + 1;
                var ctx = Context(n, e.File, e.Scope);
                var fields = FieldCompiler.CompileFields(e.Type, e.Source.Fields, e.Type.Name + ".", ctx);
                bool? enabled = e.Source.Enabled;
                // Overrides from inner templates were added before outer ones, so laying them on
                // in list order gives the outermost file the last word. Each is compiled with its
                // own file and scope, not the component's.
                foreach (var o in n.Overrides)
                {
                    if (o.ComponentType != e.Type || o.Source.Index != occurrence) continue;
                    o.Used = true;
                    if (o.Source.Enabled is { } en) enabled = en;
                    var more = FieldCompiler.CompileFields(e.Type, o.Source.Fields, e.Type.Name + ".", Context(n, o.File, o.Scope, isOverride: true));
                    fields = FieldCompiler.Overlay(fields, more);
                }
                comps.Add(new ComponentSpec(e.Type, enabled, fields));
            }
            foreach (var o in n.Overrides)
                if (!o.Used)
                    _errors.Add(o.File, PathForErrors(n), o.Source.Component,
                        $"the override names a {o.Source.Component} (number {o.Source.Index}) that this object does not have");
            // Specs keep the order of the node list, which is what keeps the Parent indexes
            // correct.
            specs[i] = new NodeSpec
            {
                Parent = n.Parent, Name = n.Name, Tag = n.Tag, Layer = n.Layer, Active = n.Active,
                Position = n.Position, Rotation = n.Rotation, Scale = n.Scale, Components = comps.ToArray(),
            };
        }
        return specs;
    }

    private FieldContext Context(Node n, string file, int scope, bool isOverride = false) => new()
    {
        Errors = _errors, File = file, TreePath = PathForErrors(n), Tree = this, ScopeRoot = scope,
        Assets = _assets, AddressExists = _addressExists, Override = isOverride,
    };

    // ---- ITreeIndex --------------------------------------------------------------------------------

    public int Resolve(int scopeRoot, string path) => Resolve(scopeRoot, path, scopeRoot);

    /// <summary>
    /// Walks down from start one segment at a time, comparing names as the file rooted at scope
    /// knows them. The two differ for overrides, which start at the instance but use the outer
    /// file's names. Returns -1 for a malformed segment or when no child matches.
    /// </summary>
    private int Resolve(int start, string path, int scope)
    {
        int at = start;
        foreach (var seg in ObjectPath.Split(path))
        {
            if (!ObjectPath.TryParseSegment(seg, out var name, out var wanted)) return -1;
            int found = -1, seen = 0;
            foreach (var c in _nodes[at].Children)
            {
                if (NameSeenFrom(_nodes[c], scope) != name) continue;
                // Picks among siblings of the same name by number, from 0. With 1 wanted, the
                // first match only raises the count and the second is taken.
                if (seen++ == wanted) { found = c; break; }
            }
            if (found < 0) return -1;
            at = found;
        }
        return at;
    }

    public IReadOnlyList<Type> ComponentTypes(int node) => _nodes[node].ResolvedTypes;

    public string PathOf(int node) => PathForErrors(_nodes[node]);
}
