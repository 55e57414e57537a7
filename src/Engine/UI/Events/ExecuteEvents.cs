namespace Bladebound.Engine;

/// <summary>Delivers an event to the handlers of one object, or of the first object up the hierarchy that has one.</summary>
public static class ExecuteEvents
{
    /// <summary>Calls every active and enabled handler of type T on the object; true when there was one.</summary>
    public static bool Execute<T>(GameObject? target, Action<T> call) where T : class, IEventSystemHandler
    {
        if (target is null || !target.IsAlive || !target.activeInHierarchy) return false;
        bool any = false;
        foreach (var c in target.Components.ToArray())
        {
            if (c is not T handler || !IsLive(c)) continue;
            any = true;
            try { call(handler); }
            catch (Exception e) { Log.Exception(e, $"{typeof(T).Name} on '{target.name}'"); }
            if (!target.IsAlive) break;
        }
        return any;
    }

    /// <summary>
    /// As <see cref="Execute{T}(GameObject?, Action{T})"/>, with the event's data handed through, so a caller can
    /// pass a static lambda: the pointer path runs every frame and a capturing one allocates every time.
    /// </summary>
    public static bool Execute<T, TArg>(GameObject? target, TArg arg, Action<T, TArg> call) where T : class, IEventSystemHandler
    {
        if (target is null || !target.IsAlive || !target.activeInHierarchy) return false;
        bool any = false;
        foreach (var c in target.Components.ToArray())
        {
            if (c is not T handler || !IsLive(c)) continue;
            any = true;
            try { call(handler, arg); }
            catch (Exception e) { Log.Exception(e, $"{typeof(T).Name} on '{target.name}'"); }
            if (!target.IsAlive) break;
        }
        return any;
    }

    public static GameObject? ExecuteHierarchy<T, TArg>(GameObject? start, TArg arg, Action<T, TArg> call) where T : class, IEventSystemHandler
    {
        var target = GetEventHandler<T>(start);
        if (target is null) return null;
        Execute(target, arg, call);
        return target;
    }

    /// <summary>Finds the first object from <paramref name="start"/> upwards with a handler of type T and runs it there.</summary>
    public static GameObject? ExecuteHierarchy<T>(GameObject? start, Action<T> call) where T : class, IEventSystemHandler
    {
        var target = GetEventHandler<T>(start);
        if (target is null) return null;
        Execute(target, call);
        return target;
    }

    public static GameObject? GetEventHandler<T>(GameObject? start) where T : class, IEventSystemHandler
    {
        if (start is null || !start.IsAlive) return null;
        for (Transform? t = start.transform; t is not null; t = t.RawParent)
            if (CanHandle<T>(t.gameObject)) return t.gameObject;
        return null;
    }

    public static bool CanHandle<T>(GameObject go) where T : class, IEventSystemHandler
    {
        foreach (var c in go.Components) if (c is T && IsLive(c)) return true;
        return false;
    }

    private static bool IsLive(Component c) => c.IsAlive && !c.PendingRemoval && c is not Behaviour { isActiveAndEnabled: false };
}
