namespace Bladebound.Engine.Services;

/// <summary>
/// Every local stand-in, built from one <see cref="ServiceSettings"/> and registered with the engine
/// context under its interface, so game code finds them with <c>EngineContext.Current.GetService&lt;IAdMediation&gt;()</c>
/// and so on. The ad stand-ins share one full-screen slot and one presenter.
/// </summary>
public sealed class LocalServices : IDisposable
{
    private LocalServices(EngineContext ctx, ServiceSettings settings, IAdPresenter presenter)
    {
        Settings = settings;
        Presenter = presenter;
        var logFile = settings.Analytics.EventLogFile;
        // An empty name becomes null, which keeps the log in memory. Otherwise the default
        // services/events.jsonl lands under the persistent data folder, while a rooted path
        // replaces that folder, as Path.Combine does.
        EventLog = new ServiceEventLog(string.IsNullOrEmpty(logFile) ? null : Path.Combine(Application.persistentDataPath, logFile));
        // Must precede Mediation and AppOpen: both take this property, which is still null until
        // here.
        Slot = new FullScreenAdSlot(ctx, presenter);
        Mediation = new LocalAdMediation(settings.Mediation, Slot, ctx);
        // Takes the presenter directly, as Review and Update do, so their dialogs do not go
        // through Slot.
        Consent = new LocalConsentInformation(settings.AppOpen, presenter, ctx);
        AppOpen = new LocalAppOpenAdSdk(settings.AppOpen, Slot, ctx);
        Analytics = new LocalAnalytics(EventLog);
        Push = new LocalPushMessaging(settings.Analytics, EventLog, ctx);
        RemoteConfig = new LocalRemoteConfig(settings.RemoteConfig, ctx);
        Attribution = new LocalAttribution(settings.Attribution, EventLog, ctx);
        Social = new LocalSocial(settings.Social, EventLog, ctx);
        var store = settings.Notifications.StoreFile;
        // Construction already reads the saved schedule and hooks the end of each frame.
        Notifications = new LocalNotifications(string.IsNullOrEmpty(store) ? null : Path.Combine(Application.persistentDataPath, store), ctx);
        Review = new LocalStoreReview(settings.Review, ctx, presenter);
        Update = new LocalStoreUpdate(settings.Update, ctx, presenter);
    }

    public ServiceSettings Settings { get; }
    public IAdPresenter Presenter { get; }
    public ServiceEventLog EventLog { get; }
    public FullScreenAdSlot Slot { get; }
    public LocalAdMediation Mediation { get; }
    public LocalConsentInformation Consent { get; }
    public LocalAppOpenAdSdk AppOpen { get; }
    public LocalAnalytics Analytics { get; }
    public LocalPushMessaging Push { get; }
    public LocalRemoteConfig RemoteConfig { get; }
    public LocalAttribution Attribution { get; }
    public LocalSocial Social { get; }
    public LocalNotifications Notifications { get; }
    public LocalStoreReview Review { get; }
    public LocalStoreUpdate Update { get; }

    /// <summary>Builds the stand-ins for <paramref name="context"/> (the current one by default) and registers them.</summary>
    public static LocalServices Install(ServiceSettings settings, IAdPresenter presenter, EngineContext? context = null)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(presenter);
        // The same context serves construction and registration, so callbacks and lookups belong
        // to one engine.
        var ctx = context ?? EngineContext.Current;
        var s = new LocalServices(ctx, settings, presenter);
        ctx.SetService(s);
        ctx.SetService<IAdMediation>(s.Mediation);
        ctx.SetService<IConsentInformation>(s.Consent);
        ctx.SetService<IAppOpenAdSdk>(s.AppOpen);
        ctx.SetService<IAnalytics>(s.Analytics);
        ctx.SetService<IPushMessaging>(s.Push);
        ctx.SetService<IRemoteConfig>(s.RemoteConfig);
        ctx.SetService<IAttribution>(s.Attribution);
        ctx.SetService<ISocial>(s.Social);
        ctx.SetService<ILocalNotifications>(s.Notifications);
        ctx.SetService<IStoreReview>(s.Review);
        ctx.SetService<IStoreUpdate>(s.Update);
        return s;
    }

    public void Dispose()
    {
        // Goes before Slot, which it was built on.
        Mediation.Dispose();
        Slot.Dispose();
        // Unhooks the per-frame check; the schedule needs no final save, since each change writes
        // it.
        Notifications.Dispose();
        (Presenter as IDisposable)?.Dispose();
    }
}
