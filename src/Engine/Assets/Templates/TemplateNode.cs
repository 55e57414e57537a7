using System.Text.Json;

namespace Bladebound.Engine;

/// <summary>One object of a template file as written: its own settings, components and children.</summary>
internal sealed class TemplateNode
{
    public string? Name;
    public string? Tag;
    public JsonElement? Layer;
    public bool? Active;
    public Vector3? Position;
    public float? Rotation;
    public Vector3? Scale;
    public readonly List<ComponentNode> Components = new();
    public readonly List<TemplateNode> Children = new();
    /// <summary>Set when this node is an instance of another template.</summary>
    public string? TemplateAddress;
    public readonly List<OverrideNode> Overrides = new();
}

/// <summary>A component as written: its type name, enabled flag and field values.</summary>
internal sealed class ComponentNode
{
    public required string TypeName;
    public bool? Enabled;
    public readonly List<KeyValuePair<string, JsonElement>> Fields = new();
}

/// <summary>A change to an object inside a nested template instance, addressed by its path there.</summary>
internal sealed class OverrideNode
{
    public string Path = "";
    public string? Component;
    public int Index;
    public bool? Active;
    public string? Name;
    public string? Tag;
    public JsonElement? Layer;
    public bool? Enabled;
    public Vector3? Position;
    public float? Rotation;
    public Vector3? Scale;
    public readonly List<KeyValuePair<string, JsonElement>> Fields = new();
}
