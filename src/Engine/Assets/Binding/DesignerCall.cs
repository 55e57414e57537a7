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

/// <summary>A list of designer-bound calls plus listeners added in code, invoked together (a button's click).</summary>
[Serializable]
public sealed class DesignerEvent
{
    public List<DesignerCall> calls = new();
    [NonSerialized] private Action? _listeners;

    public void AddListener(Action listener) => _listeners += listener;
    public void RemoveListener(Action listener) => _listeners -= listener;
    public void RemoveAllListeners() => _listeners = null;

    public int Count => calls.Count + (_listeners?.GetInvocationList().Length ?? 0);

    public void Invoke()
    {
        foreach (var c in calls.ToArray()) c.Invoke();
        _listeners?.Invoke();
    }
}
