using System.Collections.Concurrent;
using System.Reflection;

namespace Bladebound.Engine;

/// <summary>
/// Messages by name: every method of that name on every component of one object, private ones included,
/// found once per (type, name) and cached with a compiled call, so sending allocates nothing.
/// Inactive objects receive nothing; disabled components do.
/// </summary>
internal static class Messages
{
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
    private static readonly ConcurrentDictionary<(Type, string), Receiver[]> Cache = new();

    /// <summary>One method that answers a message: how many parameters it takes and a call that needs no reflection.</summary>
    private sealed class Receiver(MethodInfo method)
    {
        public readonly MethodInfo Method = method;
        public readonly Type? ParameterType = method.GetParameters() is { Length: 1 } ps ? ps[0].ParameterType : null;
        /// <summary>What a one-parameter receiver gets when the message carries no argument.</summary>
        public readonly object? Default = method.GetParameters() is { Length: 1 } ps1 && ps1[0].ParameterType.IsValueType
            ? Activator.CreateInstance(ps1[0].ParameterType) : null;
        public readonly Action<Component, object?> Call = Compile(method);

        public bool TakesNothing => ParameterType is null;

        public bool Accepts(object? arg) => ParameterType is { } t
            && (arg is null ? !t.IsValueType || Nullable.GetUnderlyingType(t) is not null : t.IsInstanceOfType(arg));
    }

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

    private static void Invoke(Component c, Receiver[] candidates, object? arg, bool hasArg, string method)
    {
        var r = Pick(candidates, arg, hasArg);
        if (r is null)
        {
            Log.Error($"{c.GetType().Name}.{method} cannot take a {arg?.GetType().Name ?? "null"} argument.");
            return;
        }
        try { r.Call(c, r.TakesNothing ? null : hasArg ? arg : r.Default); }
        catch (Exception e)
        {
            Log.Exception(e, $"message '{method}' to {c.GetType().Name} on '{c.RawGameObject?.RawName}'");
            if (EngineContext.Current.Settings.RethrowCallbackExceptions) throw;
        }
    }

    private static Receiver? Pick(Receiver[] candidates, object? arg, bool hasArg)
    {
        Receiver? noArgs = null, oneArg = null;
        foreach (var r in candidates)
        {
            if (r.TakesNothing) noArgs ??= r;
            else if (r.Accepts(arg)) oneArg ??= r;
        }
        return hasArg ? oneArg ?? noArgs : noArgs ?? oneArg;
    }

    internal static bool Answers(Type type, string name) => Resolve(type, name).Length > 0;

    private static Receiver[] Resolve(Type type, string name) => Cache.GetOrAdd((type, name), static key =>
    {
        var (t, n) = key;
        var found = new List<MethodInfo>();
        // Walk the type chain: private methods of base classes are receivers too; an override counts once.
        for (var x = t; x is not null && x != typeof(Component) && x != typeof(Behaviour); x = x.BaseType)
            foreach (var m in x.GetMethods(Flags))
                if (m.Name == n && m.GetParameters().Length <= 1 && !m.IsGenericMethodDefinition
                    && !found.Any(f => f.GetBaseDefinition() == m.GetBaseDefinition()))
                    found.Add(m);
        return found.Select(m => new Receiver(m)).ToArray();
    });

    // ---- compiled calls ----

    private static readonly MethodInfo Open0 = typeof(Messages).GetMethod(nameof(MakeOpen0), BindingFlags.NonPublic | BindingFlags.Static)!;
    private static readonly MethodInfo Open1 = typeof(Messages).GetMethod(nameof(MakeOpen1), BindingFlags.NonPublic | BindingFlags.Static)!;

    /// <summary>
    /// A direct call for an ordinary void method (a delegate bound to the method, dispatched like a virtual
    /// call); anything else (a return value, a by-reference parameter) goes through reflection.
    /// </summary>
    private static Action<Component, object?> Compile(MethodInfo m)
    {
        var ps = m.GetParameters();
        var owner = m.DeclaringType!;
        bool plain = m.ReturnType == typeof(void) && !owner.ContainsGenericParameters
                     && (ps.Length == 0 || ps[0].ParameterType is { IsByRef: false, IsPointer: false, IsByRefLike: false });
        if (plain)
        {
            var make = ps.Length == 0 ? Open0.MakeGenericMethod(owner) : Open1.MakeGenericMethod(owner, ps[0].ParameterType);
            return (Action<Component, object?>)make.Invoke(null, new object[] { m })!;
        }
        return (c, a) =>
        {
            try { m.Invoke(c, ps.Length == 0 ? null : new[] { a }); }
            catch (TargetInvocationException e) when (e.InnerException is not null)
            {
                System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException).Throw();
            }
        };
    }

    private static Action<Component, object?> MakeOpen0<TOwner>(MethodInfo m) where TOwner : class
    {
        var call = m.CreateDelegate<Action<TOwner>>();
        return (c, _) => call((TOwner)(object)c);
    }

    private static Action<Component, object?> MakeOpen1<TOwner, TArg>(MethodInfo m) where TOwner : class
    {
        var call = m.CreateDelegate<Action<TOwner, TArg>>();
        return (c, a) => call((TOwner)(object)c, (TArg)a!);
    }
}
