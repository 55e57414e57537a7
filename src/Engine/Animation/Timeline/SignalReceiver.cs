namespace Bladebound.Engine;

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
