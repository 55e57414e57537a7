namespace Bladebound.Engine;

/// <summary>What a field value may point at inside the tree being compiled.</summary>
internal interface ITreeIndex
{
    /// <summary>The node at a path relative to the scope's root, or -1.</summary>
    int Resolve(int scopeRoot, string path);
    /// <summary>Component types listed on the node, in order.</summary>
    IReadOnlyList<Type> ComponentTypes(int node);
    string PathOf(int node);
}

/// <summary>Where a value is being compiled, for its error messages and its references.</summary>
internal sealed class FieldContext
{
    public required ErrorSink Errors { get; init; }
    public required string TreePath { get; init; }
    /// <summary>The file the value is written in (a nested template's own file, or the one overriding it).</summary>
    public required string File { get; init; }
    /// <summary>The tree, or null for configuration objects, which have no tree to point into.</summary>
    public ITreeIndex? Tree { get; init; }
    public int ScopeRoot { get; init; }
    public required List<AssetValue> Assets { get; init; }
    /// <summary>Known addresses, to catch a broken asset reference when the file is read.</summary>
    public Func<string, bool>? AddressExists { get; init; }
    /// <summary>Compiling an override: nested objects name only the members they change.</summary>
    public bool Override { get; init; }

    public void Error(string field, string message) => Errors.Add(File, TreePath, field, message);

    /// <summary>The same context one object further down a configuration object's path.</summary>
    public FieldContext Inside(string member) => new()
    {
        Errors = Errors, TreePath = TreePath + "/" + member, File = File, Tree = Tree, ScopeRoot = ScopeRoot, Assets = Assets, AddressExists = AddressExists, Override = Override,
    };
}
