namespace Bladebound.Engine;

/// <summary>A scene from content: its root objects, built unborn when the scene loads and born at activation.</summary>
public sealed class SceneAsset
{
    private SceneAsset(TemplateAsset template) => Template = template;

    /// <summary>The roots held as the children of one tree, so references between roots work like any other.</summary>
    internal TemplateAsset Template { get; }
    public string Address => Template.Address;

    internal static SceneAsset Parse(string address, string file, ReadOnlySpan<byte> json)
    {
        var errors = new ErrorSink(file);
        var roots = TemplateParser.ParseScene(TemplateParser.ParseDocument(json, errors), errors);
        var holder = new TemplateNode { Name = "(scene)" };
        holder.Children.AddRange(roots);
        return new SceneAsset(new TemplateAsset(address, file, holder));
    }

    /// <summary>The scene's roots, unborn and outside any scene.</summary>
    public IReadOnlyList<GameObject> BuildRoots()
    {
        var holder = Template.Tree.BuildUnborn();
        var roots = holder.RawTransform.Children.Select(c => c.RawGameObject!).ToList();
        foreach (var r in roots) r.RawTransform.RawDetach();
        EngineObject.DestroyImmediate(holder);
        return roots;
    }
}
