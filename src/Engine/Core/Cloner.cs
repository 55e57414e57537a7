using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Bladebound.Engine;

/// <summary>
/// Instantiate: copies an object tree. Designer fields (public, or marked [SerializeField]) are copied,
/// collections and plain [Serializable] data deeply; references into the copied tree are pointed at the
/// copies; everything else starts as a freshly constructed component would. The whole tree and every
/// reference are built before any creation hook runs.
/// </summary>
public static class Cloner
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();

    internal static T Instantiate<T>(T original, Transform? parent, bool worldPositionStays, Vector3? position, float? rotationZ)
        where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(original);
        original.ThrowIfDead();
        var sourceRoot = original switch
        {
            GameObject g => g,
            Component c => c.gameObject,
            _ => throw new ArgumentException($"Cannot instantiate a {original.GetType().Name}."),
        };

        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var cloneRoot = CloneTree(sourceRoot, map, new HashSet<Component>(ReferenceEqualityComparer.Instance));
        cloneRoot.name = sourceRoot.RawName + "(Clone)";
        foreach (var (src, dst) in map)
            if (src is Component sc && dst is Component dc) CopyFields(sc, dc, map);
        foreach (var (src, dst) in map)
            if (src is Component sc && dst is Component dc) dc.OnCloned(sc);

        var t = cloneRoot.RawTransform;
        var from = sourceRoot.RawTransform;
        if (parent is null || worldPositionStays && position is null)
        {
            // The copy starts where the original is in the world: a loose copy of a child lands on the child,
            // not at its offset from the world's origin; under a new parent it keeps that world pose.
            if (from.RawParent is not null)
            {
                t.rotation = from.rotation;
                t.position = from.position;
                if (parent is not null) t.localScale = from.lossyScale;
            }
            if (parent is not null) t.SetParent(parent, true);
        }
        else t.SetParent(parent, false);
        if (rotationZ is { } rz) t.rotation = rz;
        if (position is { } p) t.position = p;

        Lifecycle.Birth(cloneRoot);
        return (T)map[original];
    }

    // One set of taken copies for the whole tree: each copy belongs to one object, so they never mix.
    private static GameObject CloneTree(GameObject src, Dictionary<EngineObject, EngineObject> map, HashSet<Component> used)
    {
        var dst = GameObject.CreateUnborn(src.RawName, src.RawActiveSelf);
        dst.tag = src.tag;
        dst.layer = src.layer;
        map[src] = dst;
        foreach (var c in src.Components)
        {
            if (c.PendingRemoval || !c.IsAlive) continue;
            // A component already added as another's requirement is reused, not duplicated.
            var copy = c is Transform
                ? Lifecycle.AddComponent(dst, c.GetType(), runHooks: false)
                : UnusedOfType(dst, c.GetType(), used) ?? Lifecycle.AddComponent(dst, c.GetType(), runHooks: false);
            used.Add(copy);
            map[c] = copy;
            if (c is Transform st) ((Transform)copy).CopyLocalPose(st);
            if (c is Behaviour sb && copy is Behaviour db) db.RawEnabled = sb.RawEnabled;
        }
        foreach (var child in src.RawTransform.Children)
        {
            var cc = CloneTree(child.gameObject, map, used);
            dst.RawTransform.RawAddChild(cc.RawTransform);
        }
        return dst;
    }

    private static Component? UnusedOfType(GameObject dst, Type type, HashSet<Component> used)
    {
        var list = dst.Components;
        for (int i = 0; i < list.Count; i++)
            if (list[i].GetType() == type && list[i] is not Transform && !used.Contains(list[i])) return list[i];
        return null;
    }

    /// <summary>The designer fields of a type: public non-[NonSerialized] fields and [SerializeField] ones.</summary>
    public static FieldInfo[] DesignerFields(Type type) => FieldCache.GetOrAdd(type, static t =>
    {
        var list = new List<FieldInfo>();
        for (var x = t; x is not null && x != typeof(object) && x != typeof(Component) && x != typeof(Behaviour) && x != typeof(EngineObject); x = x.BaseType)
        {
            foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly || f.IsLiteral || f.IsDefined(typeof(NonSerializedAttribute), false)) continue;
                if (f.IsPublic || f.GetCustomAttribute<SerializeFieldAttribute>() is not null) list.Add(f);
            }
        }
        return list.ToArray();
    });

    private static void CopyFields(object src, object dst, Dictionary<EngineObject, EngineObject> map)
    {
        foreach (var f in DesignerFields(src.GetType()))
            f.SetValue(dst, CloneValue(f.GetValue(src), map, 0));
    }

    private static object? CloneValue(object? value, Dictionary<EngineObject, EngineObject> map, int depth)
    {
        switch (value)
        {
            case null: return null;
            case EngineObject eo: return map.TryGetValue(eo, out var m) ? m : eo;
            case string: return value;
        }
        var type = value.GetType();
        if (type.IsPrimitive || type.IsEnum || type.IsValueType && !HasReferences(type)) return value;
        if (depth > 16) return value;
        if (value is Array arr)
        {
            var copy = Array.CreateInstance(type.GetElementType()!, arr.Length);
            for (int i = 0; i < arr.Length; i++) copy.SetValue(CloneValue(arr.GetValue(i), map, depth + 1), i);
            return copy;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var src = (IList)value;
            var copy = (IList)Activator.CreateInstance(type, src.Count)!;
            foreach (var item in src) copy.Add(CloneValue(item, map, depth + 1));
            return copy;
        }
        if (IsPlainData(type) || type.IsValueType)
        {
            var copy = type.IsValueType ? value : Activator.CreateInstance(type)!;
            foreach (var f in DesignerFields(type))
                f.SetValue(copy, CloneValue(f.GetValue(value), map, depth + 1));
            return copy;
        }
        return value;
    }

    // Plain designer data is copied field by field so clones never share it: [Serializable] classes, and
    // classes of ours whose every field is a designer field. Anything with state a field copy would lose
    // (loaded skeletons, sheets, clips: private or read-only fields) is shared, as are framework classes
    // other than lists and arrays.
    private static bool IsPlainData(Type t) => PlainCache.GetOrAdd(t, static t =>
        t.IsClass && !typeof(Delegate).IsAssignableFrom(t) && t.GetConstructor(Type.EmptyTypes) is not null
        && (t.IsDefined(typeof(SerializableAttribute), false)
            || !(t.Namespace ?? "").StartsWith("System", StringComparison.Ordinal) && OnlyDesignerFields(t)));

    private static readonly ConcurrentDictionary<Type, bool> PlainCache = new();

    private static bool OnlyDesignerFields(Type t)
    {
        int all = 0;
        for (var x = t; x is not null && x != typeof(object); x = x.BaseType)
            all += x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly).Length;
        return all == DesignerFields(t).Length;
    }

    private static readonly ConcurrentDictionary<Type, bool> RefCache = new();

    private static bool HasReferences(Type t) => RefCache.GetOrAdd(t, static x =>
        x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
         .Any(f => !f.FieldType.IsPrimitive && !f.FieldType.IsEnum && (!f.FieldType.IsValueType || HasReferences(f.FieldType))));
}
