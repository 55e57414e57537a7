using System.Collections;
using Bladebound.Engine;
using Bladebound.Engine.Services;

namespace Bladebound.Game;

/// <summary>
/// Every ad the player sees: rewarded videos, paced interstitials and the bottom banner, over the
/// ad-mediation SDK (<see cref="IAdMediation"/>). Every request carries a callback: a rewarded video's runs
/// only after the video closed with its reward earned; an interstitial's continuation runs exactly once,
/// whether the ad shows, is refused by pacing, or fails. The first manager created is <see cref="api"/>.
/// </summary>
public sealed class AdsManager : Behaviour
{
    public const string InterstitialPlacementPrefix = "INTERSTITIAL_";
    public const string LocationResume = "resume";
    public const string LocationCheckPointShop = "CHECK_POINT_SHOP";
    public const float StartupDelaySeconds = 3f;
    public const float RetrySeconds = 5f;
    /// <summary>Frames after a full-screen ad closes during which coming back to the foreground shows nothing.</summary>
    public const int ResumeGuardFrames = 5;

    public static AdsManager? api;

    // Per-build account keys, set by a designer or the host; never written to a log.
    public Secret m_androidAppKey = Secret.Empty;
    public Secret m_iOSAppKey = Secret.Empty;

    public bool m_ready;
    public bool m_bannerReady;
    public bool m_rewarded;
    public Action? m_doAction;
    public bool m_resumeFromAds;
    public float m_lastTimeShowInterstitial = -1f;

    private enum FullScreen { None, Rewarded, Interstitial }
    // Which full-screen ad the stored callback belongs to; one at a time, so no callback is overwritten.
    private FullScreen _showing;
    private IAdMediation? _sdk;
    private Coroutine? _resumeGuard;

    /// <summary>The key of the platform the game runs on; the desktop build has none.</summary>
    public Secret m_appKey => Application.isMobilePlatform ? m_androidAppKey : Secret.Empty;

    /// <summary>A full-screen ad of this manager is showing.</summary>
    public bool IsShowingFullScreen => _showing != FullScreen.None;

    protected override void Awake()
    {
        DontDestroyOnLoad(gameObject);
        if (api == null) api = this;
        SystemController.initAdsEvent += OnInit;
        SystemController.configLoadedEvt += OnLoadConfigSuccess;
    }

    protected override void OnDestroy()
    {
        SystemController.initAdsEvent -= OnInit;
        SystemController.configLoadedEvt -= OnLoadConfigSuccess;
        Detach();
        if (ReferenceEquals(api, this)) api = null;
    }

    // ---- Static entries for features --------------------------------------------------------------

    /// <summary>A rewarded video through <see cref="api"/>; with no ad service, the no-ads notice.</summary>
    public static void RequestVideoReward(string location, Action? doAction)
    {
        if (api != null) { api.ShowVideoReward(location, doAction); return; }
        if (Application.isEditor) { RunCallback(doAction, "the reward of " + location); return; }
        Log.Warning($"Rewarded video '{location}' asked for with no ad service.");
        MainController.ShowNotice(GameConstant.MESSAGE_NO_ADS);
    }

    /// <summary>An interstitial through <see cref="api"/>; with no ad service the continuation runs at once.</summary>
    public static void RequestInterstitial(string location, Action? doAction)
    {
        if (api != null) { api.ShowInterstitial(location, doAction); return; }
        RunCallback(doAction, "the continuation of interstitial " + location);
    }

    // ---- Start-up ---------------------------------------------------------------------------------

    public void OnInit()
    {
        var sdk = EngineContext.Current.GetService<IAdMediation>();
        if (sdk is null)
        {
            Log.Warning("=========ADS:: no ad-mediation service in this build; ads are off.");
            return;
        }
        Detach();
        _sdk = sdk;
        sdk.InitializationCompleted += OnSdkInitialized;
        sdk.ImpressionDataReady += OnImpressionData;
        sdk.RewardedOpened += OnRewardedOpened;
        sdk.RewardedRewarded += OnRewardedRewarded;
        sdk.RewardedClosed += OnRewardedClosed;
        sdk.RewardedLoadFailed += OnRewardedLoadFailed;
        sdk.RewardedShowFailed += OnRewardedShowFailed;
        sdk.InterstitialOpened += OnInterstitialOpened;
        sdk.InterstitialClosed += OnInterstitialClosed;
        sdk.InterstitialLoadFailed += OnInterstitialLoadFailed;
        sdk.InterstitialShowFailed += OnInterstitialShowFailed;
        sdk.BannerLoaded += OnBannerLoaded;
        sdk.BannerLoadFailed += OnBannerLoadFailed;
        sdk.SetNetworkStateTracking(true);
        m_bannerReady = false;
        m_ready = false;
        sdk.Init(m_appKey, AdFormat.RewardedVideo | AdFormat.Interstitial | AdFormat.Banner);
    }

    private void Detach()
    {
        if (_sdk is not { } sdk) return;
        sdk.InitializationCompleted -= OnSdkInitialized;
        sdk.ImpressionDataReady -= OnImpressionData;
        sdk.RewardedOpened -= OnRewardedOpened;
        sdk.RewardedRewarded -= OnRewardedRewarded;
        sdk.RewardedClosed -= OnRewardedClosed;
        sdk.RewardedLoadFailed -= OnRewardedLoadFailed;
        sdk.RewardedShowFailed -= OnRewardedShowFailed;
        sdk.InterstitialOpened -= OnInterstitialOpened;
        sdk.InterstitialClosed -= OnInterstitialClosed;
        sdk.InterstitialLoadFailed -= OnInterstitialLoadFailed;
        sdk.InterstitialShowFailed -= OnInterstitialShowFailed;
        sdk.BannerLoaded -= OnBannerLoaded;
        sdk.BannerLoadFailed -= OnBannerLoadFailed;
        _sdk = null;
    }

    private void OnSdkInitialized()
    {
        Log.Info("=========ADS:: Sdk initialization completed");
        m_ready = true;
        _sdk?.SetPauseGame(true);
        StartCoroutine(AfterStartup());
    }

    private IEnumerator AfterStartup()
    {
        yield return new WaitForSeconds(StartupDelaySeconds);
        if (RemoteConfig.showAdBanner) LoadBanner();
        LoadInterstitial();
    }

    private static void OnImpressionData(ImpressionData data) => TrackingManager.AdsImpression(new AdImpressionData(
        data.AdNetwork, data.AdUnit, data.InstanceName, data.Precision, data.Country, data.Placement, data.EncryptedCpm, data.Revenue));

    // ---- Rewarded video ---------------------------------------------------------------------------

    /// <summary>Shows a rewarded video; <paramref name="doAction"/> runs once, after the close, only if the reward was earned.</summary>
    public void ShowVideoReward(string location, Action? doAction)
    {
        if (Application.isEditor)
        {
            RunCallback(doAction, "the reward of " + location);
            return;
        }
        if (!m_ready || _sdk is not { } sdk || !sdk.IsRewardedVideoAvailable || IsShowingFullScreen)
        {
            MainController.ShowNotice(GameConstant.MESSAGE_NO_ADS);
            return;
        }
        // Dropping the input makes the hero let go of any held movement.
        GameController.ActiveInput(false);
        m_doAction = doAction;
        m_rewarded = false;
        m_resumeFromAds = true;
        _showing = FullScreen.Rewarded;
        if (!MainModel.inCutscene) GameController.ActiveInput(true);
        sdk.ShowRewardedVideo(location);
    }

    private static void OnRewardedOpened(AdInfo info) => TrackingManager.VideoRewardShow();

    private void OnRewardedRewarded(AdReward reward, AdInfo info)
    {
        // A reward notice that comes after the close belongs to no showing video and grants nothing.
        if (_showing == FullScreen.Rewarded) m_rewarded = true;
        else Log.Warning("=========ADS:: a reward arrived after its video closed; nothing is granted.");
    }

    private void OnRewardedClosed(AdInfo info)
    {
        if (_showing != FullScreen.Rewarded) return;
        _showing = FullScreen.None;
        StartResumeGuard();
        var action = m_doAction;
        m_doAction = null;
        if (!m_rewarded) return;
        RunCallback(action, "the reward of " + info.Placement);
        TrackingManager.VideoRewardComplete();
    }

    private static void OnRewardedLoadFailed(AdError error) { }

    private void OnRewardedShowFailed(AdError error, AdInfo info)
    {
        if (_showing != FullScreen.Rewarded) return;
        _showing = FullScreen.None;
        m_doAction = null;
        m_resumeFromAds = false;
        MainController.ShowNotice(GameConstant.MESSAGE_NO_ADS);
    }

    // ---- Interstitial -----------------------------------------------------------------------------

    /// <summary>
    /// Shows an interstitial when pacing allows; <paramref name="doAction"/> runs exactly once: at once when
    /// nothing is shown, else when the ad closes or fails to show.
    /// </summary>
    public void ShowInterstitial(string localtion, Action? doAction)
    {
        localtion ??= "";
        if (!MayShowInterstitial(out var sdk))
        {
            RunCallback(doAction, "the continuation of interstitial " + localtion);
            return;
        }
        m_doAction = doAction;
        m_resumeFromAds = true;
        _showing = FullScreen.Interstitial;
        sdk.ShowInterstitial(InterstitialPlacementPrefix + localtion.ToUpperInvariant());
        ReportInterstitial(localtion);
    }

    /// <summary>
    /// Ready, past the level that starts interstitials, one loaded, and strictly more than the pacing time
    /// of game clock since the last one closed. A full-screen ad already showing also says no: its stored
    /// callback must not be replaced.
    /// </summary>
    private bool MayShowInterstitial(out IAdMediation sdk)
    {
        sdk = _sdk!;
        if (!m_ready || _sdk is null || IsShowingFullScreen) return false;
        if (!MainModel.CanShowInterstitial() || !_sdk.IsInterstitialReady) return false;
        int level = ConfigLoader.instance?.fakeMapLevel ?? 0;
        return Time.time - m_lastTimeShowInterstitial > RemoteConfig.interstitialTimes.GetTime(level);
    }

    private static void ReportInterstitial(string location)
    {
        bool hasLevel = MainModel.hasGameInfo;
        var info = MainModel.gameInfo;
        bool playOutsideNormal = location == MainController.LocationPlay && (!hasLevel || info.playMode != PlayMode.Normal);
        if (!playOutsideNormal) TrackingManager.ShowInterstitial(location);
        if (location == LocationCheckPointShop && hasLevel) TrackingManager.ShowInterstitialShopIngame(info.level, info.world);
    }

    private static void OnInterstitialOpened(AdInfo info) => TrackingManager.InterstitialShow();

    private void OnInterstitialClosed(AdInfo info)
    {
        if (_showing != FullScreen.Interstitial) return;
        _showing = FullScreen.None;
        m_lastTimeShowInterstitial = Time.time;
        StartResumeGuard();
        RunStoredAction(info.Placement);
        TrackingManager.InterstitialComplete();
        LoadInterstitial();
    }

    private void OnInterstitialShowFailed(AdError error, AdInfo info)
    {
        if (_showing != FullScreen.Interstitial) return;
        _showing = FullScreen.None;
        m_resumeFromAds = false;
        Log.Warning($"=========ADS:: INTERSTITIAL SHOW FAIL:: {error}");
        RunStoredAction(info.Placement);
        LoadInterstitial();
    }

    private void OnInterstitialLoadFailed(AdError error)
    {
        Log.Warning($"=========ADS:: INTERSTITIAL LOAD FAIL:: {error}");
        StartCoroutine(After(RetrySeconds, LoadInterstitial));
    }

    /// <summary>Asks for an interstitial when the SDK is ready and none is loaded.</summary>
    public void LoadInterstitial()
    {
        if (m_ready && _sdk is { IsInterstitialReady: false } sdk) sdk.LoadInterstitial();
    }

    private void RunStoredAction(string placement)
    {
        var action = m_doAction;
        m_doAction = null;
        RunCallback(action, "the continuation of " + placement);
    }

    // ---- Banner -----------------------------------------------------------------------------------

    public void LoadBanner()
    {
        if (m_bannerReady || !RemoteConfig.showAdBanner || _sdk is not { } sdk) return;
        Log.Info("=========ADS:: BANNER LOADING...");
        var size = BannerSize.Standard;
        if (RemoteConfig.useBannerAdaptive)
        {
            int width = sdk.DeviceScreenWidth;
            size = size.MakeAdaptive(width, sdk.MaximalAdaptiveHeight(width));
        }
        sdk.LoadBanner(size, BannerPosition.Bottom);
    }

    private void OnBannerLoaded(AdInfo info)
    {
        Log.Info("=========ADS:: BANNER LOADED");
        m_bannerReady = true;
    }

    private void OnBannerLoadFailed(AdError error)
    {
        Log.Warning("=========ADS:: BANNER LOAD FAIL::" + error.Description);
        StartCoroutine(After(RetrySeconds, LoadBanner));
    }

    /// <summary>New remote values: load the banner if there is none, else show or hide it as they say.</summary>
    public void OnLoadConfigSuccess()
    {
        if (!m_ready || _sdk is not { } sdk) return;
        if (!m_bannerReady) LoadBanner();
        else if (RemoteConfig.showAdBanner) sdk.DisplayBanner();
        else sdk.HideBanner();
    }

    // ---- Foreground -------------------------------------------------------------------------------

    protected override void OnApplicationPause(bool paused)
    {
        if (ConfigLoader.instance == null) return;
        _sdk?.OnApplicationPause(paused);
        if (paused || m_resumeFromAds) return;
        var appOpen = AppOpenAdManager.instance;
        if (appOpen != null && appOpen.ConfigResumeApp) appOpen.ShowAdIfAvailable();
        // Without an app-open manager the resume interstitial stands in for it.
        else ShowInterstitial(LocationResume, null);
    }

    // ---- Helpers ----------------------------------------------------------------------------------

    private void StartResumeGuard()
    {
        if (_resumeGuard is not null) StopCoroutine(_resumeGuard);
        _resumeGuard = StartCoroutine(ClearResumeFlag());
    }

    private IEnumerator ClearResumeFlag()
    {
        for (int i = 0; i < ResumeGuardFrames; i++) yield return null;
        m_resumeFromAds = false;
        _resumeGuard = null;
    }

    private static IEnumerator After(float seconds, Action action)
    {
        yield return new WaitForSeconds(seconds);
        action();
    }

    /// <summary>A feature's callback: its failure is logged so the ad state it follows stays consistent.</summary>
    private static void RunCallback(Action? action, string what)
    {
        if (action is null) return;
        try { action(); }
        catch (Exception e) { Log.Exception(e, what); }
    }
}
