/*
 * Simulates the app-open ad SDK: a load settles its outcome at once and hands it over later
 * through the dispatcher, and a successful load yields an ad that keeps a reference to the SDK
 * object that made it. When shown, that ad goes back to the SDK object for the failure draw, the
 * shared full-screen slot and the thread its events are raised on. Load outcomes and show failures
 * draw from one seeded source, so the order of loads and shows affects the results.
 */
namespace Bladebound.Engine.Services;

/// <summary>
/// The app-open ad SDK in test mode: loads fill or fail as the settings say, ads show through the shared
/// full-screen slot. Load and full-screen callbacks arrive on the main thread, or on a worker thread when
/// <see cref="AppOpenSettings.RaiseAdEventsOnMainThread"/> is off, as the real SDK does by default.
/// </summary>
public sealed class LocalAppOpenAdSdk : IAppOpenAdSdk
{
    private readonly AppOpenSettings _settings;
    private readonly FullScreenAdSlot _slot;
    private readonly ServiceDispatch _dispatch;
    private readonly AdDraws _draws;

    public LocalAppOpenAdSdk(AppOpenSettings settings, FullScreenAdSlot slot, EngineContext? context = null)
    {
        _settings = settings ?? throw new ArgumentNullException(nameof(settings));
        _slot = slot ?? throw new ArgumentNullException(nameof(slot));
        _dispatch = new ServiceDispatch(context ?? EngineContext.Current);
        _draws = new AdDraws(settings.Seed);
    }

    public AppOpenSettings Settings => _settings;
    public bool IsInitialized { get; private set; }
    public int LoadRequests { get; private set; }
    /// <summary>The ad unit of every load asked for, in order.</summary>
    public List<Secret> RequestedAdUnits { get; } = new();

    /// <summary>
    /// Evaluated for each delivery rather than stored. Start-up completion does not use it and goes
    /// to the main thread whatever the setting.
    /// </summary>
    internal CallbackThread EventThread => _settings.RaiseAdEventsOnMainThread ? CallbackThread.Main : CallbackThread.Worker;

    public void Initialize(Action onInitialized)
    {
        ArgumentNullException.ThrowIfNull(onInitialized);
        _dispatch.Deliver(CallbackThread.Main, _settings.InitLatencyMs, () =>
        {
            // Set before the callback runs, so code inside onInitialized already sees the SDK as
            // initialised; until the latency has passed it still reads false.
            IsInitialized = true;
            onInitialized();
        }, "app-open start-up");
    }

    public void LoadAppOpenAd(Secret adUnitId, AdRequest request, Action<IAppOpenAd?, AppOpenAdError?> onLoaded)
    {
        ArgumentNullException.ThrowIfNull(onLoaded);
        LoadRequests++;
        RequestedAdUnits.Add(adUnitId);
        // An empty unit id fails with code 1 before the draw is reached, so it uses up no random
        // outcome. Of the drawn failures, no-fill is reported as code 3 and any other as code 0.
        AppOpenAdError? error = null;
        if (adUnitId.IsEmpty) error = new AppOpenAdError(1, "Invalid request: no ad unit id.");
        else if (_draws.LoadOutcome(_settings.Ads, "app-open") is { } e) error = new AppOpenAdError(e.Code == AdError.NoFillCode ? 3 : 0, e.Description);
        var ad = error is null ? new LocalAppOpenAd(this) : null;
        _dispatch.Deliver(EventThread, _settings.Ads.LoadLatencyMs, () => onLoaded(ad, error), "app-open load");
    }

    internal bool ShowFails() => _draws.Chance(_settings.Ads.ShowFailureRate);

    internal bool TryShow(FullScreenAd ad) => _slot.Show(ad);

    internal void Raise(Action callback, string what) => _dispatch.Deliver(EventThread, 0, callback, what);
}

/// <summary>One loaded test app-open ad; it shows once.</summary>
internal sealed class LocalAppOpenAd(LocalAppOpenAdSdk sdk) : IAppOpenAd
{
    private bool _used, _destroyed;

    public event Action? OnAdFullScreenContentOpened;
    public event Action? OnAdFullScreenContentClosed;
    public event Action<AppOpenAdError>? OnAdFullScreenContentFailed;

    public bool CanShowAd() => !_used && !_destroyed;

    public void Show()
    {
        if (!CanShowAd())
        {
            Fail("The ad was already shown or destroyed.");
            return;
        }
        // Marked before the failure draw and the slot request, so an attempt that fails at either
        // still spends the ad, and showing again needs a fresh load.
        _used = true;
        if (sdk.ShowFails())
        {
            Fail("The ad failed to show (test mode).");
            return;
        }
        var behaviour = sdk.Settings.Ads;
        var ad = new FullScreenAd(FullScreenAdKind.AppOpen, "", behaviour.DurationSeconds, behaviour.CloseableAfterSeconds);
        // Attached before the slot gets the ad, so a close cannot come before its handler.
        // Subscribers are looked up when the callback runs, not when it is queued.
        ad.Closed += _ => sdk.Raise(() => OnAdFullScreenContentClosed?.Invoke(), "app-open closed");
        if (!sdk.TryShow(ad))
        {
            Fail("Another full-screen ad is showing.");
            return;
        }
        sdk.Raise(() => OnAdFullScreenContentOpened?.Invoke(), "app-open opened");
    }

    /// <summary>
    /// Only blocks later calls to Show; it does not reach into the slot, so an ad already accepted
    /// there is not closed by it.
    /// </summary>
    public void Destroy() => _destroyed = true;

    private void Fail(string message)
    {
        var error = new AppOpenAdError(4, message);
        sdk.Raise(() => OnAdFullScreenContentFailed?.Invoke(error), "app-open failed");
    }
}
