using Bladebound.Engine;
using Svc = Bladebound.Engine.Services;

namespace Bladebound.Game;

/// <summary>
/// Puts the game's own small service views (analytics, attribution, social, push, remote configuration)
/// over the platform's SDKs, so the game code keeps talking to its narrow interfaces. Only the SDKs that
/// are registered get a view; call once after the SDKs are installed.
/// </summary>
public static class SdkAdapters
{
    public static void Install(EngineContext context)
    {
        if (context.GetService<Svc.IAnalytics>() is { } analytics) context.SetService<IAnalyticsSdk>(new AnalyticsAdapter(analytics));
        if (context.GetService<Svc.IAttribution>() is { } attribution) context.SetService<IAttributionSdk>(new AttributionAdapter(attribution));
        if (context.GetService<Svc.ISocial>() is { } social) context.SetService<ISocialSdk>(new SocialAdapter(social));
        if (context.GetService<Svc.IPushMessaging>() is { } push) context.SetService<IPushMessagingSdk>(new PushAdapter(push, context.MainThread));
        if (context.GetService<Svc.IRemoteConfig>() is { } remote) context.SetService<IRemoteConfigService>(new RemoteConfigAdapter(remote));
    }
}

internal sealed class AnalyticsAdapter(Svc.IAnalytics sdk) : IAnalyticsSdk
{
    public void LogEvent(string name) => sdk.LogEvent(name);

    public void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters) =>
        sdk.LogEvent(name, parameters.Select(Convert).ToArray());

    private static Svc.AnalyticsParameter Convert(AnalyticsParameter p) => p.Kind switch
    {
        AnalyticsParameterKind.Integer => new Svc.AnalyticsParameter(p.Name, p.IntegerValue),
        AnalyticsParameterKind.Double => new Svc.AnalyticsParameter(p.Name, p.DoubleValue),
        _ => new Svc.AnalyticsParameter(p.Name, p.TextValue ?? ""),
    };
}

internal sealed class AttributionAdapter(Svc.IAttribution sdk) : IAttributionSdk
{
    public void SendEvent(string name, IReadOnlyDictionary<string, string> values) => sdk.SendEvent(name, values);

    public void LogAdRevenue(AdRevenueRecord record)
    {
        if (!Enum.TryParse<Svc.MediationNetworkType>(record.NetworkType, ignoreCase: false, out var type) || !Enum.IsDefined(type))
        {
            Log.Warning($"Ad revenue from an unknown mediation network type '{record.NetworkType}'; reported as custom.");
            type = Svc.MediationNetworkType.Custom;
        }
        sdk.AdRevenue.LogAdRevenue(new Svc.AdRevenueRecord(record.MediationNetwork, type, record.Revenue, record.Currency, record.AdditionalParameters));
    }

    /// <summary>
    /// Default host (no prefix), debug modes, keys (with the conversion-data listener only when asked for),
    /// then the revenue module and last the SDK itself.
    /// </summary>
    public void Start(AttributionSettings settings)
    {
        sdk.SetHost("", "");
        sdk.SetIsDebug(settings.IsDebug);
        sdk.AdRevenue.SetIsDebug(settings.IsDebug);
        sdk.InitSdk(new Svc.Secret(settings.DevKey), new Svc.Secret(settings.AppId),
            settings.GetConversionData ? new ConversionDataLog() : null);
        sdk.AdRevenue.Start();
        sdk.StartSdk();
    }
}

/// <summary>
/// The attribution SDK's conversion notices are only written to the log; the game uses none of their data.
/// They come on a worker thread, which the log allows.
/// </summary>
internal sealed class ConversionDataLog : Svc.IConversionDataListener
{
    public void OnConversionDataSuccess(string conversionData) => Log.Info("didReceiveConversionData: " + conversionData);
    public void OnConversionDataFail(string error) => Log.Info("didReceiveConversionDataWithError: " + error);
    public void OnAppOpenAttribution(string attributionData) => Log.Info("onAppOpenAttribution: " + attributionData);
    public void OnAppOpenAttributionFailure(string error) => Log.Info("onAppOpenAttributionFailure: " + error);
}

internal sealed class SocialAdapter(Svc.ISocial sdk) : ISocialSdk
{
    public bool IsInitialized => sdk.IsInitialized;
    public void Initialize(Action onInitialized) => sdk.Init(onInitialized);
    public void ActivateApp() => sdk.ActivateApp();
    public void LogAppEvent(string name) => sdk.LogAppEvent(name);
}

/// <summary>Push notices come on a worker thread; the game hears them on the main thread.</summary>
internal sealed class PushAdapter : IPushMessagingSdk
{
    private readonly MainThreadDispatcher _main;
    private Action<string>? _token, _message;

    public PushAdapter(Svc.IPushMessaging sdk, MainThreadDispatcher main)
    {
        _main = main;
        sdk.TokenReceived += token => _main.Post(() => _token?.Invoke(token));
        sdk.MessageReceived += message => _main.Post(() => _message?.Invoke(message.From));
    }

    public event Action<string>? TokenReceived { add => _token += value; remove => _token -= value; }
    public event Action<string>? MessageReceived { add => _message += value; remove => _message -= value; }
}

internal sealed class RemoteConfigAdapter(Svc.IRemoteConfig sdk) : IRemoteConfigService
{
    public async Task<bool> CheckDependenciesAsync() =>
        await sdk.CheckAndFixDependenciesAsync().ConfigureAwait(false) == Svc.DependencyStatus.Available;

    public Task SetDefaultsAsync(IReadOnlyDictionary<string, object> defaults) =>
        sdk.SetDefaultsAsync(new Dictionary<string, object>(defaults, StringComparer.Ordinal));

    public Task FetchAsync(TimeSpan cacheExpiration) => sdk.FetchAsync(cacheExpiration);

    public Task<bool> ActivateAsync() => sdk.ActivateAsync();

    /// <summary>Null for a key the service knows nothing of.</summary>
    public string? GetValue(string key)
    {
        var value = sdk.GetValue(key);
        return value.Source == Svc.ValueSource.StaticValue ? null : value.StringValue;
    }
}
