using Bladebound.Engine;
using Bladebound.Engine.Services;

namespace Bladebound.Game;

/// <summary>
/// App-open ads over their own SDK (<see cref="IAppOpenAdSdk"/>), after its user-consent step: one at the
/// first successful load and one each time the application comes back to the foreground. Loads walk three
/// ad units (tiers) once. The last manager created is <see cref="instance"/>.
/// </summary>
public sealed class AppOpenAdManager : Behaviour
{
    public const int TierCount = 3;
    /// <summary>A loaded app-open ad is stale after this many hours.</summary>
    public const double AdLifetimeHours = 4;

    public static AppOpenAdManager? instance;

    // The three ad units, tier 1 first: per-build ids, set on the first scene's manager.
    public Secret ID_TIER_1 = Secret.Empty;
    public Secret ID_TIER_2 = Secret.Empty;
    public Secret ID_TIER_3 = Secret.Empty;

    public bool configOpenApp = true;
    public bool ConfigResumeApp = true;
    public int tierIndex = 1;

    public IAppOpenAd? ad;
    public DateTime loadTime;
    public bool isShowingAd;
    public bool showFirstOpen;
    public bool m_initStatus;

    private EngineContext? _context;
    private bool _consentRunning;

    protected override void Awake()
    {
        DontDestroyOnLoad(gameObject);
        instance = this;
        _context = EngineContext.Current;
        SystemController.initAppOpenEvent += OnInit;
    }

    protected override void OnDestroy()
    {
        SystemController.initAppOpenEvent -= OnInit;
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>Runs the consent step, then starts the SDK and loads.</summary>
    public void OnInit()
    {
        var consent = EngineContext.Current.GetService<IConsentInformation>();
        if (consent is null)
        {
            Log.Warning("AOA - no consent service in this build; app-open ads are off.");
            return;
        }
        // A resume while the form is still up must not start a second form.
        if (_consentRunning) return;
        _consentRunning = true;
        consent.Update(new ConsentRequestParameters(), updateError =>
        {
            if (updateError is not null)
            {
                _consentRunning = false;
                Log.Error($"AOA - consent information update failed: {updateError.Code} {updateError.Message}");
                return;
            }
            // The game stands still while the form may be up; afterwards the clock goes back to what it was,
            // unless someone else wrote it meanwhile (last writer wins) or the game is paused.
            float found = Time.timeScale;
            Time.timeScale = 0f;
            consent.LoadAndShowConsentFormIfRequired(formError =>
            {
                _consentRunning = false;
                RestoreTimeScale(found);
                if (formError is not null)
                {
                    Log.Error($"AOA - consent form failed: {formError.Code} {formError.Message}");
                    return;
                }
                if (!consent.CanRequestAds()) return;
                if (!RemoteConfig.showAppOpen || Application.isEditor) return;
                StartSdk();
            });
        });
    }

    private static void RestoreTimeScale(float found)
    {
        if (Time.timeScale != 0f) return;
        Time.timeScale = MainModel.paused ? 0f : found;
    }

    private void StartSdk()
    {
        var sdk = EngineContext.Current.GetService<IAppOpenAdSdk>();
        if (sdk is null)
        {
            Log.Warning("AOA - no app-open ad service in this build.");
            return;
        }
        sdk.Initialize(() => OnMain(() =>
        {
            m_initStatus = true;
            LoadAOA();
        }));
    }

    /// <summary>Asks for an ad of the current tier.</summary>
    public void LoadAOA()
    {
        var sdk = EngineContext.Current.GetService<IAppOpenAdSdk>();
        if (sdk is null) return;
        Log.Info("Start request Open App Ads Tier " + tierIndex.ToString(System.Globalization.CultureInfo.InvariantCulture));
        sdk.LoadAppOpenAd(AdUnitOf(tierIndex), AdRequest.Default, (loaded, error) => OnMain(() => OnLoaded(loaded, error)));
    }

    private void OnLoaded(IAppOpenAd? loaded, AppOpenAdError? error)
    {
        if (loaded is null)
        {
            Log.Warning(string.Format(System.Globalization.CultureInfo.InvariantCulture,
                "Failed to load the ad. (reason: {0}), tier {1}", error?.Message ?? "no ad", tierIndex));
            tierIndex++;
            if (tierIndex > TierCount)
            {
                // Every tier failed once: nothing loads again until something asks.
                tierIndex = 1;
                return;
            }
            LoadAOA();
            return;
        }
        ad = loaded;
        tierIndex = 1;
        loadTime = WallClock.UtcNow;
        if (!showFirstOpen && configOpenApp)
        {
            ShowAdIfAvailable();
            showFirstOpen = true;
        }
    }

    public bool IsAdAvailable => ad is not null && (WallClock.UtcNow - loadTime).TotalHours < AdLifetimeHours;

    /// <summary>Shows the loaded ad when it is fresh and none is showing; before the SDK started, runs the consent step again.</summary>
    public void ShowAdIfAvailable()
    {
        if (!m_initStatus)
        {
            OnInit();
            return;
        }
        if (!IsAdAvailable || isShowingAd) return;
        var showing = ad!;
        showing.OnAdFullScreenContentOpened += () => OnMain(() =>
        {
            Log.Info("AOA - App open ad full screen content opened.");
            isShowingAd = true;
        });
        showing.OnAdFullScreenContentClosed += () => OnMain(() =>
        {
            Log.Info("AOA - App open ad full screen content closed.");
            DropAd(showing);
            isShowingAd = false;
            LoadAOA();
        });
        showing.OnAdFullScreenContentFailed += e => OnMain(() =>
        {
            Log.Error("AOA - App open ad failed to open full screen content with error : " + e.Message);
            DropAd(showing);
            LoadAOA();
        });
        showing.Show();
    }

    private void DropAd(IAppOpenAd which)
    {
        which.Destroy();
        if (ReferenceEquals(ad, which)) ad = null;
    }

    /// <summary>The tier's ad unit from this manager's own settings; an empty one is a set-up fault, said in the log.</summary>
    private Secret AdUnitOf(int tier)
    {
        var (id, field) = tier switch
        {
            2 => (ID_TIER_2, nameof(ID_TIER_2)),
            3 => (ID_TIER_3, nameof(ID_TIER_3)),
            _ => (ID_TIER_1, nameof(ID_TIER_1)),
        };
        if (id.IsEmpty) Log.Error($"AOA - AppOpenAdManager on '{gameObject.name}': {field} is not set; tier {tier.ToString(System.Globalization.CultureInfo.InvariantCulture)} cannot load.");
        return id;
    }

    /// <summary>The app-open SDK may answer on a worker thread; game state is touched only on the main thread.</summary>
    private void OnMain(Action work)
    {
        var ctx = _context ?? EngineContext.Current;
        if (ctx.MainThread.IsMainThread) work();
        else ctx.MainThread.Post(work);
    }
}
