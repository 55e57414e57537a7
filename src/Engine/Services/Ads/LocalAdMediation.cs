/*
 * Simulates ad mediation for rewarded videos, interstitials and one banner, with random draws
 * deciding which loads and shows fail. Init comes first: its delayed notice sets IsInitialized,
 * raises the event and starts the first rewarded load, while interstitials and banners load on
 * request. A full-screen show uses up the ready ad, goes through BeginFullScreen into the slot,
 * and comes back through the ad's Closed event to EndFullScreen. A hook in the frame loop retries
 * rewarded loads that failed. Load ids let a delayed callback notice that its request has been
 * replaced.
 */
namespace Bladebound.Engine.Services;

/// <summary>
/// The ad-mediation SDK in test mode: test ads that fill, fail and take time as its settings say, shown
/// through the <see cref="IAdPresenter"/>. Every callback is queued to the main thread, as the real SDK's
/// are. Pacing is the game's business: this SDK shows whatever it is asked to show when it has an ad.
/// </summary>
public sealed class LocalAdMediation : IAdMediation, IDisposable
{
    private const string Network = "local-test";
    private const string Instance = "Test Ad";

    private enum LoadState { None, Loading, Ready }

    private readonly MediationSettings _settings;
    private readonly FullScreenAdSlot _slot;
    private readonly bool _ownsSlot;
    private readonly ServiceDispatch _dispatch;
    private readonly AdDraws _draws;
    private readonly IDisposable _hook;
    private bool _started;
    private AdFormat _formats;
    private LoadState _rewarded, _interstitial;
    /// <summary>
    /// Each delayed callback captures the id current at its request and does nothing if the field
    /// has moved on by the time it runs.
    /// </summary>
    private int _rewardedLoadId, _interstitialLoadId, _bannerLoadId;
    /// <summary>
    /// Real time in seconds at which a failed rewarded load may be tried again, or null when no
    /// retry is due; a failure at 12 with RetrySeconds of 30 gives 42. Being real time, it also
    /// runs while the time scale is 0.
    /// </summary>
    private double? _rewardedRetryAt;
    private BannerAdView? _banner;
    private bool _bannerLoaded;
    private bool _pauseGame;
    /// <summary>
    /// The time scale to give back when the ad closes; null means this class did not stop the
    /// clock.
    /// </summary>
    private float? _timeScaleBeforeAd;

    public LocalAdMediation(MediationSettings settings, IAdPresenter presenter, EngineContext? context = null)
        : this(settings, new FullScreenAdSlot(context ?? EngineContext.Current, presenter), context, ownsSlot: true) { }

    /// <summary>
    /// The slot stays the caller's: Dispose leaves it alone, unlike the one the presenter overload
    /// creates.
    /// </summary>
    public LocalAdMediation(MediationSettings settings, FullScreenAdSlot slot, EngineContext? context = null)
        : this(settings, slot, context, ownsSlot: false) { }

    private LocalAdMediation(MediationSettings settings, FullScreenAdSlot slot, EngineContext? context, bool ownsSlot)
    {
        var ctx = context ?? EngineContext.Current;
        _settings = settings ?? throw new ArgumentNullException(nameof(settings));
        _slot = slot;
        _ownsSlot = ownsSlot;
        _dispatch = new ServiceDispatch(ctx);
        _draws = new AdDraws(settings.Seed);
        _hook = ctx.Loop.AddHook(FramePhase.EarlyUpdate, RetryDueLoads);
    }

    public event Action? InitializationCompleted;
    public event Action<ImpressionData>? ImpressionDataReady;
    public event Action<AdInfo>? RewardedOpened;
    public event Action<AdReward, AdInfo>? RewardedRewarded;
    public event Action<AdInfo>? RewardedClosed;
    public event Action<AdError>? RewardedLoadFailed;
    public event Action<AdError, AdInfo>? RewardedShowFailed;
    public event Action<AdInfo>? InterstitialOpened;
    public event Action<AdInfo>? InterstitialClosed;
    public event Action<AdError>? InterstitialLoadFailed;
    public event Action<AdError, AdInfo>? InterstitialShowFailed;
    public event Action<AdInfo>? BannerLoaded;
    public event Action<AdError>? BannerLoadFailed;

    /// <summary>The behaviour settings; tests change them between calls.</summary>
    public MediationSettings Settings => _settings;
    public bool IsInitialized { get; private set; }
    public bool IsRewardedVideoAvailable => IsInitialized && _rewarded == LoadState.Ready;
    public bool IsInterstitialReady => IsInitialized && _interstitial == LoadState.Ready;
    public bool NetworkStateTracking { get; private set; }
    public bool ApplicationPaused => _slot.ApplicationPaused;
    public BannerAdView? Banner => _banner;
    /// <summary>When set, a watched rewarded video sends its reward notice after the close notice, as some networks do.</summary>
    public bool RewardAfterClose { get; set; }

    public int DeviceScreenWidth => Screen.width;
    /// <summary>
    /// A sixth of the width in whole points, held between 50 and 90: 240 gives 50 (from 40), 320
    /// gives 53 and 728 gives 90 (from 121).
    /// </summary>
    public int MaximalAdaptiveHeight(int width) => width <= 0 ? 0 : Math.Clamp(width / 6, 50, 90);

    public void SetNetworkStateTracking(bool enabled) => NetworkStateTracking = enabled;

    public void Init(Secret appKey, AdFormat formats)
    {
        // The key is the account's; it is checked for presence only and never written out.
        if (appKey.IsEmpty) Log.Warning("Ad mediation (test mode): started without an application key.");
        _formats = formats;
        // Rewarded videos and interstitials read as unavailable until the new start-up notice
        // arrives, even if one was ready.
        IsInitialized = false;
        _started = true;
        // Start-up borrows the rewarded load counter as its run number. If Init is called twice
        // before the first notice, the first holds 1 and the second 2, so the first sees the
        // mismatch and only the second completes.
        int run = ++_rewardedLoadId;
        _dispatch.Deliver(CallbackThread.Main, _settings.InitLatencyMs, () =>
        {
            if (run != _rewardedLoadId) return; // started again meanwhile
            // Set before the event, so a handler can load an interstitial or banner straight from
            // the completion notice.
            IsInitialized = true;
            InitializationCompleted?.Invoke();
            if ((_formats & AdFormat.RewardedVideo) != 0) LoadRewarded();
        }, "ad mediation start-up");
    }

    public void SetPauseGame(bool pause) => _pauseGame = pause;

    public void OnApplicationPause(bool paused) => _slot.ApplicationPaused = paused;

    // ---- rewarded ----

    private void LoadRewarded()
    {
        // Only an empty state starts a load, so a call while one is loading or ready changes
        // nothing.
        if (_rewarded != LoadState.None) return;
        _rewarded = LoadState.Loading;
        _rewardedRetryAt = null;
        int id = ++_rewardedLoadId;
        // The outcome is drawn at the request and only announced after the latency, so changing
        // the failure or fill rates meanwhile does not alter this load. RetrySeconds, by contrast,
        // is read when the failure is delivered.
        var error = _draws.LoadOutcome(_settings.Rewarded, "rewarded video");
        _dispatch.Deliver(CallbackThread.Main, _settings.Rewarded.LoadLatencyMs, () =>
        {
            if (id != _rewardedLoadId) return;
            if (error is null) { _rewarded = LoadState.Ready; return; }
            _rewarded = LoadState.None;
            _rewardedRetryAt = Time.realtimeSinceStartupAsDouble + _settings.Rewarded.RetrySeconds;
            RewardedLoadFailed?.Invoke(error);
        }, "rewarded video load");
    }

    public void ShowRewardedVideo(string placement)
    {
        var info = Info("rewarded_video", placement);
        if (!IsRewardedVideoAvailable || _slot.Busy)
        {
            Raise(() => RewardedShowFailed?.Invoke(AdError.NotReady("rewarded video"), info));
            return;
        }
        // The ad is spent before the failure draw, so a failed show uses it up too; LoadRewarded
        // below also needs the None state to start the replacement.
        _rewarded = LoadState.None;
        if (_draws.Chance(_settings.Rewarded.ShowFailureRate))
        {
            Raise(() => RewardedShowFailed?.Invoke(AdError.ShowFailed("rewarded video"), info));
            LoadRewarded();
            return;
        }
        var ad = new FullScreenAd(FullScreenAdKind.Rewarded, placement, _settings.Rewarded.DurationSeconds, _settings.Rewarded.CloseableAfterSeconds);
        var reward = new AdReward(placement ?? "", "Reward", 1);
        // Fixed for this ad at show time. Both handlers must agree on the order: if the property
        // were read in each and changed while the ad was up, the reward could be sent twice or not
        // at all.
        bool lateReward = RewardAfterClose;
        ad.WatchedToEnd += _ => { if (!lateReward) Raise(() => RewardedRewarded?.Invoke(reward, info)); };
        ad.Closed += a =>
        {
            // The clock is restored directly at the close, not through the queue, so it is already
            // back when the queued close notice is handled.
            EndFullScreen();
            Raise(() => RewardedClosed?.Invoke(info));
            // In late mode the end-of-video handler stays silent, so the reward is decided here,
            // and an ad closed early earns none.
            if (lateReward && !a.ClosedEarly) Raise(() => RewardedRewarded?.Invoke(reward, info));
            LoadRewarded();
        };
        BeginFullScreen(ad, info, _settings.Rewarded, () => RewardedOpened?.Invoke(info));
    }

    // ---- interstitial ----

    public void LoadInterstitial()
    {
        if (!IsInitialized)
        {
            Raise(() => InterstitialLoadFailed?.Invoke(AdError.NotReady("interstitial")));
            return;
        }
        // A repeated request while an ad is loading or ready is ignored without any notice.
        if (_interstitial != LoadState.None) return;
        _interstitial = LoadState.Loading;
        int id = ++_interstitialLoadId;
        var error = _draws.LoadOutcome(_settings.Interstitial, "interstitial");
        _dispatch.Deliver(CallbackThread.Main, _settings.Interstitial.LoadLatencyMs, () =>
        {
            if (id != _interstitialLoadId) return;
            // Failure returns the state to None and schedules no retry; the game has to ask again,
            // and can do so from the failure handler because the state is set first.
            _interstitial = error is null ? LoadState.Ready : LoadState.None;
            if (error is not null) InterstitialLoadFailed?.Invoke(error);
        }, "interstitial load");
    }

    public void ShowInterstitial(string placement)
    {
        var info = Info("interstitial", placement);
        if (!IsInterstitialReady || _slot.Busy)
        {
            Raise(() => InterstitialShowFailed?.Invoke(AdError.NotReady("interstitial"), info));
            return;
        }
        // Spent even if the show then fails, and nothing reloads it: the next interstitial needs a
        // new LoadInterstitial call.
        _interstitial = LoadState.None;
        if (_draws.Chance(_settings.Interstitial.ShowFailureRate))
        {
            Raise(() => InterstitialShowFailed?.Invoke(AdError.ShowFailed("interstitial"), info));
            return;
        }
        var ad = new FullScreenAd(FullScreenAdKind.Interstitial, placement, _settings.Interstitial.DurationSeconds, _settings.Interstitial.CloseableAfterSeconds);
        ad.Closed += _ =>
        {
            EndFullScreen();
            Raise(() => InterstitialClosed?.Invoke(info));
        };
        BeginFullScreen(ad, info, _settings.Interstitial, () => InterstitialOpened?.Invoke(info));
    }

    // ---- banner ----

    public void LoadBanner(BannerSize size, BannerPosition position)
    {
        if (!IsInitialized)
        {
            Raise(() => BannerLoadFailed?.Invoke(AdError.NotReady("banner")));
            return;
        }
        // Hides the old banner and makes a load still in flight for it stale before the new view
        // takes its place.
        DestroyBanner();
        var banner = new BannerAdView(size, position);
        _banner = banner;
        int id = ++_bannerLoadId;
        var error = _draws.LoadOutcome(_settings.Banner, "banner");
        _dispatch.Deliver(CallbackThread.Main, _settings.Banner.LoadLatencyMs, () =>
        {
            if (id != _bannerLoadId || !ReferenceEquals(_banner, banner)) return;
            if (error is not null)
            {
                _banner = null;
                BannerLoadFailed?.Invoke(error);
                return;
            }
            // Must be set before showing, because SetBannerVisible ignores a banner that is not
            // loaded.
            _bannerLoaded = true;
            // A loaded banner shows at once, as the mediation SDK's banners do.
            SetBannerVisible(true);
            BannerLoaded?.Invoke(Info("banner", ""));
            // Reported once per successful load; hiding and displaying the banner again adds no
            // impression.
            ReportImpression("banner", "", _settings.Banner);
        }, "banner load");
    }

    public void DisplayBanner() => SetBannerVisible(true);

    public void HideBanner() => SetBannerVisible(false);

    public void DestroyBanner()
    {
        if (_banner is null) return;
        // Hide while the view and the loaded flag are still set; cleared first, they would make
        // SetBannerVisible return early and the presenter would never be told to hide it.
        SetBannerVisible(false);
        _banner = null;
        _bannerLoaded = false;
        _bannerLoadId++;
    }

    private void SetBannerVisible(bool visible)
    {
        // Does nothing without a loaded banner or when the visibility already matches, so the
        // presenter hears only real changes.
        if (_banner is not { } b || !_bannerLoaded || b.Visible == visible) return;
        b.Visible = visible;
        if (visible) _slot.Presenter.ShowBanner(b); else _slot.Presenter.HideBanner(b);
    }

    // ---- shared ----

    private void BeginFullScreen(FullScreenAd ad, AdInfo info, AdBehaviour behaviour, Action opened)
    {
        // The clock is saved and stopped before the slot shows the ad, so that EndFullScreen finds
        // the saved value however soon the ad closes.
        if (_pauseGame)
        {
            _timeScaleBeforeAd = Time.timeScale;
            Time.timeScale = 0;
        }
        // The opened notice and the impression are raised before Show, ahead of any notice the ad
        // itself causes.
        Raise(opened);
        ReportImpression(info.AdUnit, info.Placement, behaviour);
        _slot.Show(ad);
    }

    private void EndFullScreen()
    {
        // Give back the clock only if nobody else has written it while the ad was up.
        if (_timeScaleBeforeAd is { } before && Time.timeScale == 0) Time.timeScale = before;
        _timeScaleBeforeAd = null;
    }

    private void ReportImpression(string adUnit, string placement, AdBehaviour behaviour)
    {
        var data = new ImpressionData(_draws.AuctionId(), adUnit, Network, Instance, placement ?? "", "ZZ",
            behaviour.RevenuePerImpression, "BID", "");
        Raise(() => ImpressionDataReady?.Invoke(data));
    }

    private void RetryDueLoads()
    {
        // The retry time stays set until LoadRewarded really begins a load and clears it, so a
        // retry that falls due during a restart waits for IsInitialized.
        if (_rewardedRetryAt is { } at && Time.realtimeSinceStartupAsDouble >= at && _started && IsInitialized)
            LoadRewarded();
    }

    private static AdInfo Info(string adUnit, string? placement) => new(Network, adUnit, Instance, placement ?? "");

    /// <summary>
    /// The event is read inside the callback, when it is delivered, so handlers added or removed
    /// after the call that caused it still count.
    /// </summary>
    private void Raise(Action callback) => _dispatch.Deliver(CallbackThread.Main, 0, callback, "ad callback");

    public void Dispose()
    {
        _hook.Dispose();
        if (_ownsSlot) _slot.Dispose();
    }
}
