/*
 * Simulates attribution by writing events and ad revenue to the event log and playing back one
 * conversion result. InitSdk stores the listener, and StartSdk, which refuses to run before it,
 * schedules the callback; SendEvent records whether or not the start has happened. The ad-revenue
 * module shares the log but keeps its own started flag, so starting the SDK does not start the
 * module.
 */
namespace Bladebound.Engine.Services;

/// <summary>
/// The attribution SDK in test mode: events and revenue records go to the <see cref="ServiceEventLog"/>
/// ("attribution" and "ad_revenue"); after the start, a registered listener hears of an organic install
/// (or a failure, as set) on a worker thread. The developer key and app id are checked for presence and
/// never written anywhere.
/// </summary>
public sealed class LocalAttribution : IAttribution
{
    public const string ServiceName = "attribution";
    public const string DefaultHostName = "attribution.local";

    private readonly AttributionSettings _settings;
    private readonly ServiceEventLog _log;
    private readonly ServiceDispatch _dispatch;
    private IConversionDataListener? _listener;
    private bool _warnedNotStarted;

    public LocalAttribution(AttributionSettings settings, ServiceEventLog log, EngineContext? context = null)
    {
        _settings = settings ?? throw new ArgumentNullException(nameof(settings));
        _log = log ?? throw new ArgumentNullException(nameof(log));
        _dispatch = new ServiceDispatch(context ?? EngineContext.Current);
        AdRevenue = new LocalAdRevenueModule(log);
    }

    public IAdRevenueModule AdRevenue { get; }
    public bool IsInitialized { get; private set; }
    public bool IsStarted { get; private set; }
    public bool IsDebug { get; private set; }
    public string Host { get; private set; } = DefaultHostName;

    public void SetHost(string hostPrefix, string hostName)
    {
        // A null or empty part falls back: prefix "eu" with an empty name gives
        // "eu.attribution.local", and with both empty the host is "attribution.local", without a
        // leading dot.
        var name = string.IsNullOrEmpty(hostName) ? DefaultHostName : hostName;
        Host = string.IsNullOrEmpty(hostPrefix) ? name : hostPrefix + "." + name;
    }

    public void SetIsDebug(bool debug) => IsDebug = debug;

    public void InitSdk(Secret devKey, Secret appId, IConversionDataListener? listener)
    {
        // A missing key or id only warns; initialisation still completes, and neither value is
        // kept.
        if (devKey.IsEmpty || appId.IsEmpty)
            Log.Warning("Attribution (test mode): initialised without a developer key or app id.");
        _listener = listener;
        IsInitialized = true;
    }

    public void StartSdk()
    {
        if (!IsInitialized)
        {
            Log.Error("Attribution (test mode): started before it was initialised; nothing is tracked.");
            return;
        }
        // A repeated start does nothing, so an instance delivers at most one conversion callback.
        if (IsStarted) return;
        // Set before the listener check, so a start without a listener still counts. A listener
        // registered after that gets no callback, because the next StartSdk returns early.
        IsStarted = true;
        if (_listener is not { } listener) return;
        // The outcome and the listener are both captured here, so changing the setting or calling
        // InitSdk again during the latency does not affect the pending callback.
        bool fails = _settings.ConversionFails;
        _dispatch.Deliver(CallbackThread.Worker, _settings.ConversionLatencyMs, () =>
        {
            if (fails) listener.OnConversionDataFail("conversion data unavailable (test mode)");
            else listener.OnConversionDataSuccess("{\"af_status\":\"Organic\",\"is_first_launch\":true}");
        }, "attribution conversion callback");
    }

    public void SendEvent(string eventName, IReadOnlyDictionary<string, string> values)
    {
        // The flag limits this warning to once per instance; the event itself is recorded either
        // way.
        if (!IsStarted && !_warnedNotStarted)
        {
            _warnedNotStarted = true;
            Log.Warning("Attribution (test mode): events sent before the start are recorded, but a real SDK may hold them back.");
        }
        // A null name is recorded as an empty one and null values as an event without parameters,
        // so neither throws here.
        _log.Record(ServiceName, eventName ?? "",
            (values ?? new Dictionary<string, string>()).Select(kv => new KeyValuePair<string, object?>(kv.Key, kv.Value)));
    }
}

/// <summary>The ad-revenue module in test mode: each record goes to the event log as "ad_revenue".</summary>
internal sealed class LocalAdRevenueModule(ServiceEventLog log) : IAdRevenueModule
{
    public const string ServiceName = "ad_revenue";
    /// <summary>
    /// Read only to decide on the warning in LogAdRevenue; records are written whatever its value.
    /// </summary>
    private bool _started;

    public void SetIsDebug(bool debug) { }

    public void Start() => _started = true;

    public void LogAdRevenue(AdRevenueRecord record)
    {
        ArgumentNullException.ThrowIfNull(record);
        if (!_started) Log.Warning("Ad revenue (test mode): a record was logged before the module started.");
        // These four come first, in this order. The network is stored by its enum name, such as
        // "LocalMediation", while the revenue stays a double rather than text.
        var values = new List<KeyValuePair<string, object?>>
        {
            new("monetization_network", record.MonetizationNetwork),
            new("mediation_network", record.MediationNetwork.ToString()),
            new("revenue", record.Revenue),
            new("currency", record.Currency),
        };
        // Extra parameters follow the fixed four and are not merged with them, so an extra named
        // "currency" would be passed on as a second pair. The dictionary must not be null, since
        // Select throws on a null source.
        values.AddRange(record.AdditionalParameters.Select(kv => new KeyValuePair<string, object?>(kv.Key, kv.Value)));
        log.Record(ServiceName, "ad_revenue", values);
    }
}
