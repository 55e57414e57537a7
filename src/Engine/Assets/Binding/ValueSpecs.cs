using System.Collections;
using System.Reflection;

namespace Bladebound.Engine;

/// <summary>The objects of one tree being built, by node index, for references inside the tree.</summary>
internal sealed class BuildScope
{
    public static readonly BuildScope Empty = new(Array.Empty<GameObject>(), Array.Empty<Component[]>());

    public BuildScope(GameObject[] objects, Component[][] components)
    {
        Objects = objects;
        Components = components;
    }

    public GameObject[] Objects { get; }
    public Component[][] Components { get; }
}

/// <summary>A field value compiled from content: makes the value for one instance.</summary>
internal abstract class ValueSpec
{
    public abstract object? Create(BuildScope scope);
    /// <summary>True when every instance may share the same object (immutable values and assets).</summary>
    public virtual bool IsShared => false;
}

internal sealed class ConstantValue(object? value) : ValueSpec
{
    public static readonly ConstantValue Null = new(null);
    public object? Value { get; } = value;
    /// <summary>For a struct built once from written members: those members, so an override can change some of them.</summary>
    public FieldSpec[]? Members { get; init; }
    public override object? Create(BuildScope scope) => Value;
    public override bool IsShared => true;
}

/// <summary>An asset loaded by address before the tree is built; all instances share it.</summary>
internal sealed class AssetValue(string address, Type requested, Type fieldType, ContentError where) : ValueSpec
{
    /// <summary>Where the reference is written, for the error when the asset cannot be had.</summary>
    public ContentError Where { get; } = where;
    public string Address { get; } = address;
    /// <summary>What to load: the field's type, or a template when the field holds an object or component.</summary>
    public Type Requested { get; } = requested;
    public Type FieldType { get; } = fieldType;
    public object? Value { get; set; }
    public override object? Create(BuildScope scope) => Value;
    public override bool IsShared => true;
}

internal enum ReferenceKind { GameObject, Transform, Component }

/// <summary>A reference to an object, its transform or one of its components inside the tree being built.</summary>
internal sealed class TreeReference(int node, ReferenceKind kind, int componentIndex, Type componentType) : ValueSpec
{
    public override object? Create(BuildScope scope)
    {
        var go = scope.Objects[node];
        switch (kind)
        {
            case ReferenceKind.GameObject: return go;
            case ReferenceKind.Transform: return go.RawTransform;
        }
        if (componentIndex >= 0) return scope.Components[node][componentIndex];
        // Added as another component's requirement rather than listed: found by type.
        return go.GetComponent(componentType);
    }
}

internal sealed class ArrayValue(Type elementType, ValueSpec[] items) : ValueSpec
{
    public override object? Create(BuildScope scope)
    {
        var a = Array.CreateInstance(elementType, items.Length);
        for (int i = 0; i < items.Length; i++) a.SetValue(items[i].Create(scope), i);
        return a;
    }
}

internal sealed class ListValue(Type listType, ValueSpec[] items) : ValueSpec
{
    public override object? Create(BuildScope scope)
    {
        var list = (IList)Activator.CreateInstance(listType, items.Length)!;
        for (int i = 0; i < items.Length; i++) list.Add(items[i].Create(scope));
        return list;
    }
}

/// <summary>One designer field with its compiled value.</summary>
internal readonly struct FieldSpec(FieldInfo field, ValueSpec value)
{
    public FieldInfo Field { get; } = field;
    public ValueSpec Value { get; } = value;
    public void Apply(object target, BuildScope scope) => Field.SetValue(target, Value.Create(scope));
}

/// <summary>A nested plain class or struct: made fresh per instance, then its fields set.</summary>
internal sealed class ObjectValue(Type type, FieldSpec[] fields) : ValueSpec
{
    public Type Type { get; } = type;
    public FieldSpec[] Members { get; } = fields;

    public override object? Create(BuildScope scope)
    {
        var o = Activator.CreateInstance(Type)!;
        foreach (var f in Members) f.Apply(o, scope);
        return o;
    }
}

/// <summary>A value an outside reader makes from its JSON, once per instance so mutable results are never shared.</summary>
internal sealed class ReaderValue(Func<object?> make) : ValueSpec
{
    public override object? Create(BuildScope scope) => make();
}

internal sealed class DesignerCallValue(ValueSpec? target, string component, string method, ValueSpec? argument) : ValueSpec
{
    public override object? Create(BuildScope scope)
    {
        var t = (GameObject?)target?.Create(scope);
        return argument is null ? new DesignerCall(t, component, method) : new DesignerCall(t, component, method, argument.Create(scope));
    }
}

internal sealed class DesignerEventValue(Type eventType, ValueSpec[] calls) : ValueSpec
{
    public override object? Create(BuildScope scope)
    {
        var e = (DesignerEventBase)Activator.CreateInstance(eventType)!;
        foreach (var c in calls) e.calls.Add((DesignerCall)c.Create(scope)!);
        return e;
    }
}

/// <summary>An asset reference field: an address the component loads itself when it wants.</summary>
internal sealed class AssetReferenceValue(Type type, string address) : ValueSpec
{
    public override object? Create(BuildScope scope)
    {
        var r = (AssetReference)Activator.CreateInstance(type)!;
        r.SetAddress(address);
        return r;
    }
}
