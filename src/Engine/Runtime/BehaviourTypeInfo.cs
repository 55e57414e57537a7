/*
 * Reflects once over each behaviour type and caches the result, so FrameLoop.Register adds a
 * behaviour only to the per-frame lists whose callback its type overrides.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Bladebound.Engine;

/// <summary>Which per-frame callbacks a behaviour type overrides, found once per type.</summary>
internal sealed class BehaviourTypeInfo
{
    private static readonly ConcurrentDictionary<Type, BehaviourTypeInfo> Cache = new();

    public readonly bool HasUpdate, HasFixedUpdate, HasLateUpdate;

    private BehaviourTypeInfo(Type t)
    {
        HasUpdate = Overrides(t, "Update");
        HasFixedUpdate = Overrides(t, "FixedUpdate");
        HasLateUpdate = Overrides(t, "LateUpdate");
    }

    public static BehaviourTypeInfo Get(Type t) => Cache.GetOrAdd(t, static x => new BehaviourTypeInfo(x));

    private static bool Overrides(Type t, string method)
    {
        var m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        // The lookup yields the most derived parameterless match, so an override inherited from an
        // intermediate base class counts too; Behaviour's own version gives false.
        return m is not null && m.DeclaringType != typeof(Behaviour);
    }
}
