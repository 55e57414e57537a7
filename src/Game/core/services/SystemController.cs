namespace Bladebound.Game;

/// <summary>
/// Start-up hub: the loading screen starts the outside services one by one through these events, and
/// remote configuration and the update prompt report back through them. Nothing is replayed: a listener
/// that subscribes after a raise never sees it.
/// </summary>
public static class SystemController
{
    public static event Action? initAppOpenEvent;
    public static event Action? initBundleEvent;
    public static event Action? initAnalyticsEvent;
    public static event Action? initAttributionEvent;
    public static event Action? initAdsEvent;
    public static event Action? initInappUpdateEvent;
    public static event Action? configLoadedEvt;
    public static event Action? doUpdateEvt;

    public static void InitAppOpen() => initAppOpenEvent?.Invoke();
    public static void InitBundle() => initBundleEvent?.Invoke();
    public static void InitAnalytics() => initAnalyticsEvent?.Invoke();
    public static void InitAttribution() => initAttributionEvent?.Invoke();
    public static void InitAds() => initAdsEvent?.Invoke();
    public static void InitInappUpdate() => initInappUpdateEvent?.Invoke();
    public static void LoadConfigSuccess() => configLoadedEvt?.Invoke();
    public static void DoUpdate() => doUpdateEvt?.Invoke();

    public static void CancelUpdate() => SystemVariable.updateReady = false;
}

/// <summary>Readiness flags shared by the services and the home view for the whole run.</summary>
public static class SystemVariable
{
    /// <summary>The store reported an update; the home view then offers it.</summary>
    public static bool updateReady;

    /// <summary>The analytics SDK's dependencies are available; the analytics queues send nothing before.</summary>
    public static bool analyticsReady;
}
