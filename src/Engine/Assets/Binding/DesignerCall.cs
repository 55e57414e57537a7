using System.Collections.Concurrent;
using System.Reflection;

namespace Bladebound.Engine;

/// <summary>
/// An operation a designer bound in content (a button press, an animation event, a timeline signal):
/// the target object, the component type on it, the operation's name and an optional constant argument.
/// Such operations have no callers in code; this is how content reaches them.
/// </summary>
[Serializable]
public sealed class DesignerCall
{
    public GameObject? target;
    public string component = "";
    public string method = "";
    [SerializeField] private object? m_argument;
    [SerializeField] private bool m_hasArgument;

    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> Methods = new();

    public DesignerCall() { }

    public DesignerCall(GameObject? target, string component, string method)
    {
        this.target = target;
        this.component = component;
        this.method = method;
    }

    public DesignerCall(GameObject? target, string component, string method, object? argument) : this(target, component, method)
    {
        m_argument = argument;
        m_hasArgument = true;
    }

    public object? Argument => m_argument;
    public bool HasArgument => m_hasArgument;

    /// <summary>Calls the operation. A missing target, component or operation is logged, never thrown.</summary>
    public void Invoke()
    {
        if (target is null || !target)
        {
            Log.Error($"Designer call {component}.{method}: the target object is missing or destroyed.");
            return;
        }
        var type = TypeResolver.TryResolve(component, typeof(Component), out var t, out var why) ? t : null;
        if (type is null)
        {
            Log.Error($"Designer call {component}.{method} on '{target.name}': {why}");
            return;
        }
        var c = target.GetComponent(type);
        if (c is null)
        {
            Log.Error($"Designer call {component}.{method}: '{target.name}' has no {component}.");
            return;
        }
        var m = Find(type, method, m_hasArgument ? 1 : 0);
        if (m is null)
        {
            Log.Error($"Designer call: {component} has no operation {method} taking {(m_hasArgument ? "one argument" : "no argument")}.");
            return;
        }
        try { m.Invoke(c, m_hasArgument ? new[] { m_argument } : null); }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            Log.Exception(e.InnerException, $"designer call {component}.{method} on '{target.name}'");
            if (EngineContext.Current.Settings.RethrowCallbackExceptions) throw e.InnerException;
        }
    }

    /// <summary>The operation of that name with that many parameters, public or not, on the type or a base.</summary>
    internal static MethodInfo? Find(Type type, string name, int parameterCount) => Methods.GetOrAdd((type, name + "/" + parameterCount), key =>
    {
        for (var t = key.Item1; t is not null; t = t.BaseType)
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (m.Name == name && m.GetParameters().Length == parameterCount && !m.IsGenericMethodDefinition) return m;
        return null;
    });

    public override string ToString() => $"{target?.name ?? "(none)"}: {component}.{method}";
}

/// <summary>
/// The calls a designer bound to an event (a button's click, a slider's change) in content. They are checked
/// when the content loads, like every designer call, and run before the listeners added in code.
/// </summary>
[Serializable]
public abstract class DesignerEventBase
{
    public List<DesignerCall> calls = new();

    protected abstract int CodeListenerCount { get; }

    public int Count => calls.Count + CodeListenerCount;

    protected void InvokeCalls()
    {
        foreach (var c in calls.ToArray()) c.Invoke();
    }

    /// <summary>One failing listener is logged and the rest still run, as with every engine callback.</summary>
    protected static void RunListener<TListener>(TListener listener, Action<TListener> run) where TListener : Delegate
    {
        try { run(listener); }
        catch (Exception e) { Log.Exception(e, $"A listener of {listener.Method.DeclaringType?.Name}.{listener.Method.Name}"); }
    }
}

/// <summary>An event without a value: designer-bound calls plus listeners added in code.</summary>
[Serializable]
public sealed class DesignerEvent : DesignerEventBase
{
    private readonly List<Action> _listeners = new();

    public void AddListener(Action listener) => _listeners.Add(listener);
    public void RemoveListener(Action listener) => _listeners.Remove(listener);
    public void RemoveAllListeners() => _listeners.Clear();
    protected override int CodeListenerCount => _listeners.Count;

    public void Invoke()
    {
        InvokeCalls();
        foreach (var a in _listeners.ToArray()) RunListener(a, l => l());
    }
}

/// <summary>
/// An event that carries a value to the listeners added in code. Designer-bound calls take the constant
/// argument written with them, not the value.
/// </summary>
[Serializable]
public sealed class DesignerEvent<T> : DesignerEventBase
{
    private readonly List<Action<T>> _listeners = new();

    public void AddListener(Action<T> listener) => _listeners.Add(listener);
    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);
    public void RemoveAllListeners() => _listeners.Clear();
    protected override int CodeListenerCount => _listeners.Count;

    public void Invoke(T value)
    {
        InvokeCalls();
        foreach (var a in _listeners.ToArray()) RunListener(a, l => l(value));
    }
}
