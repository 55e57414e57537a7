using System.Reflection;

namespace Bladebound.Engine;

/// <summary>
/// A call a designer wires up in data: a public method, by name, of a component (by type name) on a
/// target object, with no argument or one fixed argument. Used by signal receivers, buttons and animation
/// events. Only public instance methods of components are reachable.
/// </summary>
[Serializable]
public sealed class DesignerCall
{
    public GameObject? target;
    public string componentType = "";
    public string method = "";
    /// <summary>Null calls the method without an argument.</summary>
    public object? argument;

    public DesignerCall() { }

    public DesignerCall(GameObject target, string componentType, string method, object? argument = null)
    {
        this.target = target;
        this.componentType = componentType;
        this.method = method;
        this.argument = argument;
    }

    /// <summary>Makes the call; a missing target, component or method is logged and skipped.</summary>
    public bool Invoke()
    {
        if (!target) { Log.Error($"Designer call '{componentType}.{method}' has no target."); return false; }
        var component = target!.GetComponents<Component>().FirstOrDefault(c =>
            string.Equals(c.GetType().Name, componentType, StringComparison.Ordinal) || string.Equals(c.GetType().FullName, componentType, StringComparison.Ordinal));
        if (component is null) { Log.Error($"Designer call: '{target.name}' has no component '{componentType}'."); return false; }
        var m = component.GetType().GetMethods(BindingFlags.Instance | BindingFlags.Public).FirstOrDefault(x =>
            string.Equals(x.Name, method, StringComparison.Ordinal) && !x.IsGenericMethodDefinition && Fits(x.GetParameters(), argument));
        if (m is null) { Log.Error($"Designer call: {componentType} has no public method '{method}' taking {(argument is null ? "nothing" : argument.GetType().Name)}."); return false; }
        try
        {
            m.Invoke(component, argument is null ? null : new[] { argument });
            return true;
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            Log.Exception(e.InnerException, $"designer call {componentType}.{method} on '{target.name}'");
            if (EngineContext.Current.Settings.RethrowCallbackExceptions) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException).Throw();
            return false;
        }
    }

    private static bool Fits(ParameterInfo[] ps, object? arg)
        => arg is null ? ps.Length == 0 : ps.Length == 1 && ps[0].ParameterType.IsInstanceOfType(arg);
}

/// <summary>Reactions of an object to timeline signals: every call listed under a signal's name runs when it fires.</summary>
public sealed class SignalReceiver : Behaviour
{
    public List<SignalReaction> reactions = new();

    public void Add(string signalName, DesignerCall call) => reactions.Add(new SignalReaction { signal = signalName, call = call });

    /// <summary>Runs the reactions of one signal; false when none is listed.</summary>
    public bool Receive(string signalName)
    {
        bool any = false;
        foreach (var r in reactions.ToArray())
        {
            if (!string.Equals(r.signal, signalName, StringComparison.Ordinal) || r.call is null) continue;
            any = true;
            r.call.Invoke();
        }
        return any;
    }
}

[Serializable]
public sealed class SignalReaction
{
    public string signal = "";
    public DesignerCall? call;
}
