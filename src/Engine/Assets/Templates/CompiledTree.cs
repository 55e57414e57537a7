namespace Bladebound.Engine;

/// <summary>One object of a compiled tree: everything needed to build it, nothing left to look up.</summary>
internal sealed class NodeSpec
{
    public int Parent = -1;
    public string Name = "";
    public string Tag = "Untagged";
    public int Layer;
    public bool Active = true;
    public Vector3 Position;
    public float Rotation;
    public Vector3 Scale = Vector3.One;
    public ComponentSpec[] Components = Array.Empty<ComponentSpec>();
}

internal sealed class ComponentSpec(Type type, bool? enabled, FieldSpec[] fields)
{
    public Type Type { get; } = type;
    public bool? Enabled { get; } = enabled;
    public FieldSpec[] Fields { get; } = fields;
}

/// <summary>
/// A template ready to build: nodes in tree order (parents before children), nested templates inlined,
/// overrides applied, every value compiled. Building is two-phase: every object, component, field and
/// reference first, and only then the creation hooks (by <see cref="Lifecycle.Birth"/>).
/// </summary>
internal sealed class CompiledTree(NodeSpec[] nodes)
{
    public NodeSpec[] Nodes { get; } = nodes;

    /// <summary>Builds the tree unborn: no creation hook has run when this returns.</summary>
    public GameObject BuildUnborn()
    {
        var nodes = Nodes;
        var objects = new GameObject[nodes.Length];
        var components = new Component[nodes.Length][];
        for (int i = 0; i < nodes.Length; i++)
        {
            var n = nodes[i];
            var go = GameObject.CreateUnborn(n.Name, n.Active);
            if (n.Tag != "Untagged") go.tag = n.Tag;
            if (n.Layer != 0) go.layer = n.Layer;
            var t = go.RawTransform;
            if (n.Position != Vector3.Zero) t.localPosition = n.Position;
            if (n.Rotation != 0) t.localRotation = n.Rotation;
            if (n.Scale != Vector3.One) t.localScale = n.Scale;
            if (n.Parent >= 0) objects[n.Parent].RawTransform.RawAddChild(t);
            objects[i] = go;
            var specs = n.Components;
            var made = specs.Length == 0 ? Array.Empty<Component>() : new Component[specs.Length];
            for (int k = 0; k < specs.Length; k++)
            {
                var c = Lifecycle.AddComponentUnborn(go, specs[k].Type);
                if (specs[k].Enabled is { } e && c is Behaviour b) b.RawEnabled = e;
                made[k] = c;
            }
            components[i] = made;
        }
        var scope = new BuildScope(objects, components);
        for (int i = 0; i < nodes.Length; i++)
        {
            var specs = nodes[i].Components;
            for (int k = 0; k < specs.Length; k++)
            {
                var target = components[i][k];
                foreach (var f in specs[k].Fields) f.Apply(target, scope);
            }
        }
        // Parents first, so a child's derived state can read its parent's.
        for (int i = 0; i < nodes.Length; i++)
            foreach (var c in components[i]) c.OnFieldsLoaded();
        return objects[0];
    }
}
