using System.Collections.Concurrent;
using System.Reflection;

namespace Bladebound.Engine;

/// <summary>
/// Messages by name: every method of that name on every component of one object, private ones included,
/// found once per (type, name) and cached. Inactive objects receive nothing; disabled components do.
/// </summary>
internal static class Messages
{
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo[]> Cache = new();

    /// <summary>Returns true when at least one component received it.</summary>
    public static bool Send(GameObject go, string method, object? arg, bool hasArg, SendMessageOptions options)
    {
        bool any = false;
        if (go.ActiveInHierarchyCached)
        {
            var comps = go.Components;
            for (int i = 0; i < comps.Count && go.IsAlive; i++)
            {
                var c = comps[i];
                if (!c.IsAlive) continue;
                var target = Resolve(c.GetType(), method);
                if (target.Length == 0) continue;
                any = true;
                Invoke(c, target, arg, hasArg, method);
                if (i < comps.Count && !ReferenceEquals(comps[i], c)) i--; // receiver removed itself
            }
        }
        if (!any && options == SendMessageOptions.RequireReceiver)
            Log.Error($"SendMessage '{method}' has no receiver on '{go.RawName}'.");
        return any;
    }

    /// <summary>Calls a method by name on one component (used by delayed invokes).</summary>
    public static void InvokeOn(Component c, string method)
    {
        var target = Resolve(c.GetType(), method);
        if (target.Length == 0) { Log.Error($"{c.GetType().Name} has no method '{method}' to invoke."); return; }
        Invoke(c, target, null, false, method);
    }

    private static void Invoke(Component c, MethodInfo[] candidates, object? arg, bool hasArg, string method)
    {
        var m = Pick(candidates, arg, hasArg);
        if (m is null)
        {
            Log.Error($"{c.GetType().Name}.{method} cannot take a {arg?.GetType().Name ?? "null"} argument.");
            return;
        }
        var ps = m.GetParameters();
        object?[]? args = ps.Length == 0 ? null : new[] { hasArg ? arg : DefaultOf(ps[0].ParameterType) };
        try { m.Invoke(c, args); }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            Log.Exception(e.InnerException, $"message '{method}' to {c.GetType().Name} on '{c.RawGameObject?.RawName}'");
            if (EngineContext.Current.Settings.RethrowCallbackExceptions)
                System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException).Throw();
        }
    }

    private static MethodInfo? Pick(MethodInfo[] candidates, object? arg, bool hasArg)
    {
        MethodInfo? noArgs = null, oneArg = null;
        foreach (var m in candidates)
        {
            var ps = m.GetParameters();
            if (ps.Length == 0) noArgs ??= m;
            else if (ps.Length == 1 && Accepts(ps[0].ParameterType, arg)) oneArg ??= m;
        }
        return hasArg ? oneArg ?? noArgs : noArgs ?? oneArg;
    }

    private static bool Accepts(Type t, object? arg)
        => arg is null ? !t.IsValueType || Nullable.GetUnderlyingType(t) is not null : t.IsInstanceOfType(arg);

    private static object? DefaultOf(Type t) => t.IsValueType ? Activator.CreateInstance(t) : null;

    private static MethodInfo[] Resolve(Type type, string name) => Cache.GetOrAdd((type, name), static key =>
    {
        var (t, n) = key;
        var found = new List<MethodInfo>();
        // Walk the type chain: private methods of base classes are receivers too; an override counts once.
        for (var x = t; x is not null && x != typeof(Component) && x != typeof(Behaviour); x = x.BaseType)
            foreach (var m in x.GetMethods(Flags))
                if (m.Name == n && m.GetParameters().Length <= 1 && !m.IsGenericMethodDefinition
                    && !found.Any(f => f.GetBaseDefinition() == m.GetBaseDefinition()))
                    found.Add(m);
        return found.ToArray();
    });
}
