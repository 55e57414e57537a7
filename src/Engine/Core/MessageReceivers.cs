namespace Bladebound.Engine;

/// <summary>Whether a message by name would reach anything, asked before it is ever sent (content checks).</summary>
public static class MessageReceivers
{
    /// <summary>
    /// True when a component of the object has a method of that name that a message can call (taking
    /// nothing or one argument, on the type or its base classes), whether or not the object is active.
    /// </summary>
    public static bool Exists(GameObject go, string method)
    {
        ArgumentNullException.ThrowIfNull(go);
        if (string.IsNullOrEmpty(method)) return false;
        foreach (var c in go.Components)
            if (c.IsAlive && Messages.Answers(c.GetType(), method)) return true;
        return false;
    }
}
