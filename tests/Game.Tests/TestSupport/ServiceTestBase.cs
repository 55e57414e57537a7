using Bladebound.Engine;
using Bladebound.Engine.Services;

namespace Bladebound.Game.Tests;

/// <summary>
/// A game test with the local service stand-ins installed (no latency, nothing written to disk) and the
/// static state of the services, the hit points and the modules back at their defaults.
/// </summary>
public abstract class ServiceTestBase : GameTestBase
{
    /// <summary>The app-open manager with its three ad units set, as the first scene sets them.</summary>
    protected AppOpenAdManager MakeAppOpen()
    {
        var aoa = Make<AppOpenAdManager>("aoa");
        aoa.ID_TIER_1 = new Secret("game-tier-1");
        aoa.ID_TIER_2 = new Secret("game-tier-2");
        aoa.ID_TIER_3 = new Secret("game-tier-3");
        return aoa;
    }

    protected ServiceTestBase()
    {
        AdsManager.api = null;
        AppOpenAdManager.instance = null;
        InAppReviewManager.instance = null;
        InAppUpdateManager.instance = null;
        STGameModel.ResetToClassDefaults();
        SkillModel.ResetToClassDefaults();
        PetModel.ResetToClassDefaults();
        ObjectFollowable.followableObjectsCollectedCount = 0;
        Presenter = new HeadlessAdPresenter(Host.Context);
        Settings = ServiceSettings.Immediate();
        Settings.Analytics.EventLogFile = "";
        Settings.Notifications.StoreFile = "";
        Settings.Mediation.Rewarded.DurationSeconds = 0.5f;
        Settings.Mediation.Interstitial.DurationSeconds = 0.5f;
        Settings.Mediation.Interstitial.CloseableAfterSeconds = 0f;
        Settings.AppOpen.Ads.DurationSeconds = 0.5f;
    }

    protected HeadlessAdPresenter Presenter { get; }
    /// <summary>Change before <see cref="InstallServices"/>; the mediation settings may also change later.</summary>
    protected ServiceSettings Settings { get; }
    protected LocalServices Services { get; private set; } = null!;

    protected LocalServices InstallServices()
    {
        Services = LocalServices.Install(Settings, Presenter, Host.Context);
        return Services;
    }

    /// <summary>Names queued for the analytics SDK so far.</summary>
    protected static List<string> AnalyticsNames() => TrackingManager.m_api.m_analyticsQueue.Select(e => e.Name).ToList();

    /// <summary>A configuration service over one world of 30 plain levels, with the progress at running number <paramref name="level"/>.</summary>
    protected ConfigLoader ProgressAt(int level)
    {
        var loader = MakeLoaderOfSizes(30);
        loader.mapLevel = level;
        loader.worldLevel = 0;
        return loader;
    }

    /// <summary>An ad service started on the stand-in and ready (its start-up delay not yet waited).</summary>
    protected AdsManager ReadyAds()
    {
        if (Services is null) InstallServices();
        var ads = Make<AdsManager>("ads");
        SystemController.InitAds();
        Assert.True(Host.RunUntil(() => ads.m_ready, 100), "the ad service never became ready");
        return ads;
    }

    /// <summary>Runs frames until the game clock reaches <paramref name="time"/>.</summary>
    protected void RunToGameTime(float time) => Assert.True(Host.RunUntil(() => Time.time >= time, 100_000));

    private readonly List<Action> _undo = new();

    /// <summary>Runs at the end of the test: for unsubscribing from static events.</summary>
    protected void AtEnd(Action undo) => _undo.Add(undo);

    protected override void Cleanup()
    {
        foreach (var undo in _undo) undo();
        Services?.Dispose();
        Presenter.Dispose();
    }
}
