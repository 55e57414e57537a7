using System.Reflection;

namespace Bladebound.Engine;

/// <summary>
/// The creation, activation, enable and destruction rules, in one place so every path (adding a component,
/// SetActive, reparenting, instantiation, scene activation, destroy) follows the same order.
/// </summary>
public static class Lifecycle
{
    internal static Component AddComponent(GameObject go, Type type, bool runHooks)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"'{type.Name}' is not a concrete component type.");

        if (typeof(Transform).IsAssignableFrom(type))
        {
            var old = go.RawTransform;
            if (old.GetType() == type) return old;
            var replacement = (Transform)Activator.CreateInstance(type)!;
            replacement.Attach(go);
            replacement.AdoptHierarchyOf(old);
            go.ReplaceTransform(replacement);
            old.MarkDestroyed();
            return replacement;
        }

        var rules = AddRules.Get(type);
        if (rules.SingleOnly && go.GetComponent(type) is { } existing)
        {
            Log.Warning($"'{go.RawName}' already has a {type.Name}; it may carry only one.");
            return existing;
        }
        foreach (var required in rules.Required)
            if (go.GetComponent(required) is null)
                AddComponent(go, required, runHooks);

        Component c;
        try { c = (Component)Activator.CreateInstance(type)!; }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            throw new InvalidOperationException($"Creating {type.Name} on '{go.RawName}' failed: {e.InnerException.Message}", e.InnerException);
        }
        c.Attach(go);
        go.Components.Add(c);
        go.ComponentsChanged();
        if (runHooks && go.IsBorn && go.ActiveInHierarchyCached) Wake(c);
        return c;
    }

    /// <summary>
    /// A component type's attributes, read once: reading them makes new attribute objects each time, and every
    /// copy of a template adds its components again.
    /// </summary>
    private sealed record AddRules(bool SingleOnly, Type[] Required)
    {
        private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, AddRules> Cache = new();

        public static AddRules Get(Type type) => Cache.GetOrAdd(type, static t => new AddRules(
            t.GetCustomAttribute<DisallowMultipleComponentAttribute>() is not null,
            t.GetCustomAttributes<RequireComponentAttribute>().Select(r => r.Required).ToArray()));
    }

    /// <summary>Adds a component without running its hooks: for builders that birth the tree later.</summary>
    public static Component AddComponentUnborn(GameObject go, Type type)
    {
        if (go.IsBorn) throw new InvalidOperationException($"'{go.RawName}' is already born; use AddComponent.");
        return AddComponent(go, type, runHooks: false);
    }

    /// <summary>
    /// Brings an unborn tree to life: attaches it (under a parent or as a root of the scene that takes new
    /// objects), then runs creation and enable hooks in tree order for every active object.
    /// </summary>
    public static void Birth(GameObject root, Transform? parent = null, bool worldPositionStays = false, Scene? scene = null)
    {
        // Attach while still unborn, so creation hooks see the final place in the tree.
        if (parent is not null)
        {
            root.RawTransform.SetParent(parent, worldPositionStays);
        }
        else if (root.RawTransform.RawParent is null)
        {
            var target = scene ?? root.Scene ?? SceneManager.SceneForNewObjects();
            Transform.SetSceneRecursive(root, target);
            target.AddRoot(root);
        }
        MarkBorn(root);
        RefreshActivation(root);
    }

    private static void MarkBorn(GameObject go)
    {
        go.IsBorn = true;
        foreach (var c in go.RawTransform.Children) MarkBorn(c.gameObject);
    }

    private static void Wake(Component c)
    {
        var go = c.RawGameObject!;
        if (!c.Awakened)
        {
            c.Awakened = true;
            if (c is Behaviour b) Call(b, static x => x.Awake(), "Awake");
        }
        if (c is Behaviour beh && beh.RawEnabled && !c.PendingRemoval && go.ActiveInHierarchyCached && c.IsAlive)
            Enable(beh);
    }

    private static void Enable(Behaviour b)
    {
        if (b.Running) return;
        b.Running = true;
        Call(b, static x => x.OnEnable(), "OnEnable");
        if (!b.Running) return;
        var loop = EngineContext.Current.Loop;
        if (b.Started) loop.Register(b);
        else loop.QueueStart(b);
    }

    private static void Disable(Behaviour b)
    {
        if (!b.Running) return;
        b.Running = false;
        EngineContext.Current.Loop.Unregister(b);
        Call(b, static x => x.OnDisable(), "OnDisable");
    }

    internal static void RefreshEnabled(Behaviour b)
    {
        var go = b.RawGameObject;
        if (go is null || !go.ActiveInHierarchyCached || !b.Awakened) return;
        if (b.RawEnabled) Enable(b); else Disable(b);
    }

    internal static void RefreshActivation(GameObject go)
    {
        bool now = ShouldBeActive(go);
        if (now == go.ActiveInHierarchyCached) return;
        if (now) Activate(go);
        else Deactivate(go);
    }

    private static bool ShouldBeActive(GameObject go)
    {
        var parent = go.RawTransform.RawParent;
        return go.IsBorn && go.RawActiveSelf && !go.PendingDestroyDeactivating
               && (parent is null ? go.Scene?.IsActivated ?? false : parent.RawGameObject!.ActiveInHierarchyCached);
    }

    // The whole subtree turns active first, then the hooks run in tree order: a parent's Awake and OnEnable
    // see its children as active (finds, messages and routines reach them) even before their own hooks ran.
    // Hooks may activate and deactivate other trees while one is being walked: each walk takes its own
    // lists from these pools, so toggling a pooled object allocates nothing.
    private static readonly Stack<List<GameObject>> ObjectLists = new();
    private static readonly Stack<List<Component>> ComponentLists = new();
    private static readonly Stack<List<Transform>> TransformLists = new();

    private static List<T> Rent<T>(Stack<List<T>> pool) => pool.Count > 0 ? pool.Pop() : new List<T>(8);

    private static void Return<T>(Stack<List<T>> pool, List<T> list)
    {
        list.Clear();
        pool.Push(list);
    }

    private static List<Component> SnapshotComponents(GameObject go)
    {
        var list = Rent(ComponentLists);
        list.AddRange(go.Components);
        return list;
    }

    private static void Activate(GameObject go)
    {
        var woken = Rent(ObjectLists);
        try
        {
            MarkActive(go, woken);
            foreach (var obj in woken)
            {
                if (!obj.ActiveInHierarchyCached || !obj.IsAlive) continue;
                var comps = SnapshotComponents(obj);
                try
                {
                    foreach (var c in comps)
                    {
                        // A hook may have deactivated or destroyed the object meanwhile; its other components wait.
                        if (!obj.ActiveInHierarchyCached || !obj.IsAlive) break;
                        if (!c.PendingRemoval && c.IsAlive) Wake(c);
                    }
                }
                finally { Return(ComponentLists, comps); }
            }
        }
        finally { Return(ObjectLists, woken); }
    }

    private static void MarkActive(GameObject go, List<GameObject> woken)
    {
        go.ActiveInHierarchyCached = true;
        woken.Add(go);
        foreach (var child in go.RawTransform.Children)
        {
            var cg = child.RawGameObject!;
            if (child.IsAlive && !cg.ActiveInHierarchyCached && ShouldBeActive(cg)) MarkActive(cg, woken);
        }
    }

    private static void Deactivate(GameObject go)
    {
        go.ActiveInHierarchyCached = false;
        var routines = EngineContext.Current.Routines;
        var comps = SnapshotComponents(go);
        try
        {
            foreach (var c in comps)
            {
                // A disable hook may have turned the object active again (or destroyed it): that activation
                // already woke everything, so this deactivation is over.
                if (go.ActiveInHierarchyCached || !go.IsAlive) return;
                if (c is Behaviour b)
                {
                    // Routines end with the activation; ones a disable hook starts (after reactivating) stay.
                    if (b.RoutineCount > 0) routines.StopAll(b);
                    Disable(b);
                }
            }
        }
        finally { Return(ComponentLists, comps); }
        if (go.ActiveInHierarchyCached || !go.IsAlive) return;
        var children = Rent(TransformLists);
        try
        {
            children.AddRange(go.RawTransform.Children);
            foreach (var child in children)
                if (child.IsAlive) RefreshActivation(child.gameObject);
        }
        finally { Return(TransformLists, children); }
    }

    internal static void DestroyNow(EngineObject obj)
    {
        switch (obj)
        {
            case GameObject go: DestroyObject(go); break;
            case Transform t: throw new InvalidOperationException($"The transform of '{t.RawGameObject?.RawName}' cannot be destroyed; destroy its object.");
            case Component c: DestroyComponent(c); break;
        }
    }

    private static void DestroyObject(GameObject go)
    {
        if (!go.IsAlive) return;
        // First every enabled behaviour of the tree sees its disable, then every woken one its destroy.
        go.PendingDestroyDeactivating = true;
        RefreshActivation(go);
        CallDestroyHooks(go);
        var t = go.RawTransform;
        if (t.RawParent is null) go.Scene?.RemoveRoot(go);
        else t.DetachForDestroy();
        Kill(go);
    }

    private static void CallDestroyHooks(GameObject go)
    {
        foreach (var c in go.Components.ToArray())
            if (c is Behaviour b && b.Awakened && b.IsAlive)
            {
                b.Awakened = false;
                Call(b, static x => x.OnDestroy(), "OnDestroy");
            }
        foreach (var child in go.RawTransform.Children.ToArray()) CallDestroyHooks(child.gameObject);
    }

    private static void Kill(GameObject go)
    {
        var routines = EngineContext.Current.Routines;
        foreach (var child in go.RawTransform.Children.ToArray()) Kill(child.gameObject);
        foreach (var c in go.Components)
        {
            if (c is Behaviour b && b.RoutineCount > 0) routines.StopAll(b);
            c.MarkDestroyed();
        }
        go.MarkDestroyed();
    }

    private static void DestroyComponent(Component c)
    {
        if (!c.IsAlive) return;
        if (c is Behaviour b)
        {
            Disable(b);
            if (b.Awakened) { b.Awakened = false; Call(b, static x => x.OnDestroy(), "OnDestroy"); }
            if (b.RoutineCount > 0) EngineContext.Current.Routines.StopAll(b);
        }
        if (c.RawGameObject is { } owner) { owner.Components.Remove(c); owner.ComponentsChanged(); }
        c.MarkDestroyed();
    }

    /// <summary>Runs one callback; an exception is logged with the object's name and the loop goes on.</summary>
    internal static void Call(Behaviour b, Action<Behaviour> hook, string hookName)
    {
        try { hook(b); }
        catch (Exception e)
        {
            Log.Exception(e, $"{hookName} of {b.GetType().Name} on '{b.RawGameObject?.RawName}'");
            if (EngineContext.Current.Settings.RethrowCallbackExceptions) throw;
        }
    }

    /// <summary>Runs one listener of an engine event; like a callback, a failure is logged and the rest go on.</summary>
    internal static void Guarded(Action listener, string what)
    {
        try { listener(); }
        catch (Exception e)
        {
            Log.Exception(e, what);
            if (EngineContext.Current.Settings.RethrowCallbackExceptions) throw;
        }
    }

    /// <summary>Sends an application notice (pause, focus, quit) to every running behaviour.</summary>
    internal static void Notify(Action<Behaviour> notice, string hookName)
    {
        foreach (var c in SceneManager.AllComponents(includeInactive: false).ToArray())
            if (c is Behaviour { Running: true } b) Call(b, notice, hookName);
    }
}
