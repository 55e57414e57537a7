/*
 * Delivers control events to bindings stored as data and to delegates added in code. Invoke on
 * either event class runs the persistent calls first and then the listeners, each in list order.
 * Both lists are copied beforehand, so a handler may add or remove entries while the event runs.
 * PersistentCall picks its argument, then sends a message to a GameObject or finds a method on a
 * Component by reflection.
 */
using System.Reflection;

namespace Bladebound.Engine;

/// <summary>
/// A designer binding: a method by name on a target component or object, with an optional fixed argument.
/// A target object receives it on every component that has the method, like a named message.
/// </summary>
[Serializable]
public sealed class PersistentCall
{
    public EngineObject? target;
    public string methodName = "";
    public object? argument;
    /// <summary>Pass the event's own value instead of <see cref="argument"/>.</summary>
    public bool dynamic;

    public PersistentCall() { }
    public PersistentCall(EngineObject target, string methodName, object? argument = null) { this.target = target; this.methodName = methodName; this.argument = argument; }

    internal void Invoke(object? eventValue, bool hasEventValue)
    {
        var arg = dynamic && hasEventValue ? eventValue : argument;
        // A dynamic call without an event value passes nothing and does not fall back to the fixed
        // argument. A dynamic null still counts as an argument.
        bool hasArg = dynamic ? hasEventValue : argument is not null;
        switch (target)
        {
            case null: Log.Error($"A button binding to '{methodName}' has no target."); return;
            // A destroyed target is skipped silently, while a missing one is logged. This case
            // must precede the type cases, which would also match a dead object.
            case { IsAlive: false }: return;
            case GameObject go:
                if (hasArg) go.SendMessage(methodName, arg, SendMessageOptions.RequireReceiver);
                else go.SendMessage(methodName, SendMessageOptions.RequireReceiver);
                return;
            case Component c:
                var method = Find(c.GetType(), methodName, hasArg ? arg?.GetType() : null, hasArg);
                if (method is null) { Log.Error($"'{c.GetType().Name}' on '{c.gameObject.name}' has no method '{methodName}' for a binding."); return; }
                // Reflection wraps what the method throws; the inner exception is logged and the
                // event goes on to its next call.
                try { method.Invoke(c, method.GetParameters().Length == 0 ? null : [arg]); }
                catch (TargetInvocationException e) when (e.InnerException is not null) { Log.Exception(e.InnerException, $"Binding {c.GetType().Name}.{methodName}"); }
                return;
        }
    }

    private static MethodInfo? Find(Type type, string name, Type? argType, bool hasArg)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        // Walks from the component's own type to its bases, so the most derived match wins. Going
        // level by level also finds private methods of base classes, which a lookup on the derived
        // type leaves out.
        for (var t = type; t is not null; t = t.BaseType)
            foreach (var m in t.GetMethods(flags | BindingFlags.DeclaredOnly))
            {
                if (!string.Equals(m.Name, name, StringComparison.Ordinal)) continue;
                var ps = m.GetParameters();
                if (!hasArg && ps.Length == 0) return m;
                // The argument must be assignable as it is, with no numeric conversion: an int
                // does not match a float parameter. A null fits only reference-type parameters.
                if (hasArg && ps.Length == 1 && (argType is null ? !ps[0].ParameterType.IsValueType : ps[0].ParameterType.IsAssignableFrom(argType))) return m;
            }
        return null;
    }
}

/// <summary>Listeners added in code and calls bound by data; a failing listener is logged and the rest still run.</summary>
[Serializable]
public class UIEvent
{
    private readonly List<Action> _listeners = new();
    public List<PersistentCall> persistentCalls = new();

    public void AddListener(Action a) => _listeners.Add(a);
    /// <summary>
    /// Removes one occurrence, so a delegate added twice still runs once afterwards.
    /// </summary>
    public void RemoveListener(Action a) => _listeners.Remove(a);
    /// <summary>
    /// Clears only listeners added in code; the persistent calls stay.
    /// </summary>
    public void RemoveAllListeners() => _listeners.Clear();
    public int ListenerCount => _listeners.Count + persistentCalls.Count;

    public void Invoke()
    {
        foreach (var p in persistentCalls.ToArray()) p.Invoke(null, false);
        foreach (var a in _listeners.ToArray())
        {
            try { a(); }
            catch (Exception e) { Log.Exception(e, "A user-interface listener"); }
        }
    }
}

[Serializable]
public class UIEvent<T>
{
    private readonly List<Action<T>> _listeners = new();
    public List<PersistentCall> persistentCalls = new();

    public void AddListener(Action<T> a) => _listeners.Add(a);
    public void RemoveListener(Action<T> a) => _listeners.Remove(a);
    public void RemoveAllListeners() => _listeners.Clear();
    public int ListenerCount => _listeners.Count + persistentCalls.Count;

    public void Invoke(T value)
    {
        // Passes the value along, but only calls marked dynamic use it; the others keep their
        // fixed argument.
        foreach (var p in persistentCalls.ToArray()) p.Invoke(value, true);
        foreach (var a in _listeners.ToArray())
        {
            try { a(value); }
            catch (Exception e) { Log.Exception(e, "A user-interface listener"); }
        }
    }
}
