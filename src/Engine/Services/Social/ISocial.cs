namespace Bladebound.Engine.Services;

/// <summary>The social network's SDK: initialise, report app activation, log app events. Callbacks come on the main thread.</summary>
public interface ISocial
{
    bool IsInitialized { get; }
    void Init(Action? onInitComplete);
    void ActivateApp();
    void LogAppEvent(string eventName, float? valueToSum = null, IReadOnlyDictionary<string, object>? parameters = null);
}

/// <summary>
/// The social SDK in test mode: initialisation completes after its latency; activations and app events
/// go to the <see cref="ServiceEventLog"/> as "social". Calls before initialisation are refused with a
/// warning, as the real SDK refuses them.
/// </summary>
public sealed class LocalSocial(SocialSettings settings, ServiceEventLog log, EngineContext? context = null) : ISocial
{
    public const string ServiceName = "social";

    private readonly ServiceDispatch _dispatch = new(context ?? EngineContext.Current);
    private bool _initialising;
    private Action? _pending;

    public bool IsInitialized { get; private set; }

    public void Init(Action? onInitComplete)
    {
        if (IsInitialized)
        {
            if (onInitComplete is not null) _dispatch.Deliver(CallbackThread.Main, 0, onInitComplete, "social init");
            return;
        }
        _pending += onInitComplete;
        if (_initialising) return;
        _initialising = true;
        _dispatch.Deliver(CallbackThread.Main, settings.InitLatencyMs, () =>
        {
            IsInitialized = true;
            _initialising = false;
            var done = _pending;
            _pending = null;
            done?.Invoke();
        }, "social init");
    }

    public void ActivateApp()
    {
        if (Refused("app activation")) return;
        log.Record(ServiceName, "activate_app");
    }

    public void LogAppEvent(string eventName, float? valueToSum = null, IReadOnlyDictionary<string, object>? parameters = null)
    {
        if (Refused("app event " + eventName)) return;
        var values = new List<KeyValuePair<string, object?>>();
        if (valueToSum is { } v) values.Add(new("value_to_sum", v));
        if (parameters is not null) values.AddRange(parameters.Select(kv => new KeyValuePair<string, object?>(kv.Key, kv.Value)));
        log.Record(ServiceName, eventName ?? "", values);
    }

    private bool Refused(string what)
    {
        if (IsInitialized) return false;
        Log.Warning($"Social (test mode): {what} refused, the SDK is not initialised.");
        return true;
    }
}
