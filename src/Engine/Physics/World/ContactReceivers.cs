/*
 * Works out by reflection which contact callbacks a behaviour type overrides, then merges the
 * answers into one bit mask per object and per side of a contact. Answers are kept twice: per type
 * in a shared table, and per object in fields the caller passes by reference. ContactTracker tests
 * a side's mask before queueing a stay, and ContactDispatcher before delivering to that side.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Bladebound.Engine;

[Flags]
internal enum CallbackKinds
{
    None = 0,
    /// <summary>
    /// One bit per callback lets masks merge with | and be tested with &amp;: overriding
    /// OnTriggerEnter2D and OnCollisionExit2D gives 1 | 32 = 33.
    /// </summary>
    TriggerEnter = 1, TriggerStay = 2, TriggerExit = 4,
    CollisionEnter = 8, CollisionStay = 16, CollisionExit = 32,
    AnyCollision = CollisionEnter | CollisionStay | CollisionExit,
}

/// <summary>Which contact callbacks a behaviour type overrides, so objects without receivers cost nothing.</summary>
internal static class ContactReceivers
{
    private static readonly ConcurrentDictionary<Type, CallbackKinds> ByType = new();

    public static CallbackKinds Of(Type t) => ByType.GetOrAdd(t, static x =>
    {
        var k = CallbackKinds.None;
        if (Overrides(x, "OnTriggerEnter2D", typeof(Collider2D))) k |= CallbackKinds.TriggerEnter;
        if (Overrides(x, "OnTriggerStay2D", typeof(Collider2D))) k |= CallbackKinds.TriggerStay;
        if (Overrides(x, "OnTriggerExit2D", typeof(Collider2D))) k |= CallbackKinds.TriggerExit;
        if (Overrides(x, "OnCollisionEnter2D", typeof(Collision2D))) k |= CallbackKinds.CollisionEnter;
        if (Overrides(x, "OnCollisionStay2D", typeof(Collision2D))) k |= CallbackKinds.CollisionStay;
        if (Overrides(x, "OnCollisionExit2D", typeof(Collision2D))) k |= CallbackKinds.CollisionExit;
        return k;
    });

    private static bool Overrides(Type t, string name, Type arg)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, new[] { arg });
        // An override inherited from a class between the type and Behaviour counts too; only
        // Behaviour's own declaration means nobody listens.
        return m is not null && m.DeclaringType != typeof(Behaviour);
    }

    /// <summary>The kinds the components of <paramref name="go"/> receive, cached until a component is added or removed.</summary>
    public static CallbackKinds OfObject(GameObject go, ref int cachedVersion, ref CallbackKinds cached)
    {
        if (go.ComponentsVersion == cachedVersion) return cached;
        var list = go.Components;
        var k = CallbackKinds.None;
        // Awake and active state are left out of the cached mask; ContactDispatcher checks them
        // when it collects receivers.
        for (int i = 0; i < list.Count; i++)
            if (list[i] is Behaviour b) k |= Of(b.GetType());
        cachedVersion = go.ComponentsVersion;
        cached = k;
        return k;
    }

    /// <summary>What one side of a contact can receive: its collider's object and its body's object.</summary>
    public static CallbackKinds OfSide(Collider2D c)
    {
        var go = c.RawGameObject;
        if (go is null || !go.IsAlive) return CallbackKinds.None;
        var k = OfObject(go, ref c.ReceiverComponentsVersion, ref c.ReceiverKinds);
        // A body on the collider's own object adds nothing new, so it is skipped.
        if (c.Attached is { } rb && rb.IsAlive && rb.RawGameObject is { } bgo && !ReferenceEquals(bgo, go))
            k |= OfObject(bgo, ref rb.ReceiverComponentsVersion, ref rb.ReceiverKinds);
        return k;
    }
}
