namespace Bladebound.Engine.Services;

/// <summary>
/// The analytics SDK in test mode: every event goes to the <see cref="ServiceEventLog"/> under the
/// service name "analytics", with its parameters in the order given.
/// </summary>
public sealed class LocalAnalytics(ServiceEventLog log) : IAnalytics
{
    public const string ServiceName = "analytics";

    private readonly ServiceEventLog _log = log ?? throw new ArgumentNullException(nameof(log));

    public void LogEvent(string name) => Record(name, Array.Empty<AnalyticsParameter>());

    public void LogEvent(string name, params AnalyticsParameter[] parameters) => Record(name, parameters ?? Array.Empty<AnalyticsParameter>());

    public void LogEvent(string name, string parameterName, string value) => Record(name, [new AnalyticsParameter(parameterName, value)]);

    public void LogEvent(string name, string parameterName, long value) => Record(name, [new AnalyticsParameter(parameterName, value)]);

    public void LogEvent(string name, string parameterName, double value) => Record(name, [new AnalyticsParameter(parameterName, value)]);

    private void Record(string name, AnalyticsParameter[] parameters)
    {
        if (string.IsNullOrEmpty(name))
        {
            // The real SDK drops nameless events too; say so instead of recording garbage.
            Log.Warning("Analytics (test mode): an event without a name was dropped.");
            return;
        }
        _log.Record(ServiceName, name, parameters.Select(p => new KeyValuePair<string, object?>(p.Name, p.Value)));
    }
}

/// <summary>
/// Push messaging in test mode: a local registration token after the first subscription, and messages
/// injected with <see cref="SimulateMessage"/>; both raised on a worker thread. The token is not written
/// anywhere; received messages are recorded under "push".
/// </summary>
public sealed class LocalPushMessaging(AnalyticsSettings settings, ServiceEventLog log, EngineContext? context = null) : IPushMessaging
{
    private readonly ServiceDispatch _dispatch = new(context ?? EngineContext.Current);
    private readonly object _gate = new();
    private Action<string>? _token;
    private Action<PushMessage>? _message;
    private bool _tokenIssued;

    public event Action<string>? TokenReceived
    {
        add
        {
            bool issue;
            lock (_gate) { _token += value; issue = !_tokenIssued; _tokenIssued = true; }
            if (issue)
            {
                var token = "local-" + Guid.NewGuid().ToString("N");
                _dispatch.Deliver(CallbackThread.Worker, settings.PushTokenLatencyMs, () => TokenHandlers()?.Invoke(token), "push token");
            }
        }
        remove { lock (_gate) _token -= value; }
    }

    public event Action<PushMessage>? MessageReceived
    {
        add { lock (_gate) _message += value; }
        remove { lock (_gate) _message -= value; }
    }

    /// <summary>Delivers a message as if the push service had sent one.</summary>
    public void SimulateMessage(string from, IReadOnlyDictionary<string, string>? data = null)
    {
        var message = new PushMessage(from ?? "", data ?? new Dictionary<string, string>());
        log.Record("push", "message_received", [new("from", message.From)]);
        _dispatch.Deliver(CallbackThread.Worker, 0, () => MessageHandlers()?.Invoke(message), "push message");
    }

    private Action<string>? TokenHandlers() { lock (_gate) return _token; }
    private Action<PushMessage>? MessageHandlers() { lock (_gate) return _message; }
}
