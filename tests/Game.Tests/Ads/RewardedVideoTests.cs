/*
 * Exercises rewarded videos, the ads that may appear when the game returns to the foreground, and
 * app-open ads, on a headless host with simulated services. Tests first set fill and failure rates
 * or remote switches, then create the managers through ReadyAds or MakeAppOpen, and then run
 * frames so that loads, displays and closes can happen. App-open tests start the manager in a
 * separate step, mostly through SystemController.InitAppOpen, which leaves room to change its
 * fields first. Results are read from Presenter, the simulated services, the analytics names and
 * the managers' own state.
 */
using Bladebound.Engine;
using Bladebound.Engine.Services;

namespace Bladebound.Game.Tests;

public class RewardedVideoTests : ServiceTestBase
{
    private readonly List<string> _notices = new();
    private readonly List<bool> _input = new();

    public RewardedVideoTests()
    {
        Action<string> notice = _notices.Add;
        Action<bool> input = _input.Add;
        MainController.noticeEvent += notice;
        GameController.activeInputEvent += input;
        // Both events are static, so without this removal the handlers would stay subscribed after
        // the test and keep collecting from later ones.
        AtEnd(() => { MainController.noticeEvent -= notice; GameController.activeInputEvent -= input; });
    }

    public enum Viewing { WatchedToEnd, ClosedEarly, RewardAfterClose, NotAvailable }

    /// <summary>The reward runs once, after the close, and only when the reward was earned while the video showed.</summary>
    [Theory]
    [InlineData(Viewing.WatchedToEnd, 1)]
    [InlineData(Viewing.ClosedEarly, 0)]
    [InlineData(Viewing.RewardAfterClose, 0)]
    [InlineData(Viewing.NotAvailable, 0)]
    public void Reward_runs_only_for_a_video_closed_with_its_reward(Viewing viewing, int expectedRewards)
    {
        // Set before ReadyAds, so that it already applies when the manager is prepared.
        if (viewing == Viewing.NotAvailable) Settings.Mediation.Rewarded.FillRate = 0;
        var ads = ReadyAds();
        Host.Run(2);
        if (viewing == Viewing.ClosedEarly) Presenter.Enqueue(AdViewer.CloseAfter(0.1f));
        if (viewing == Viewing.RewardAfterClose) Services.Mediation.RewardAfterClose = true;

        int rewards = 0;
        ads.ShowVideoReward("WATCH_AD_REVIVE", () => rewards++);
        Host.RunSeconds(2);

        Assert.Equal(expectedRewards, rewards);
        Assert.Null(ads.m_doAction);
        Assert.Equal(expectedRewards == 1, AnalyticsNames().Contains("rewarded_show_complete"));
        // Only a missing video brings the notice; a player who closes early gets neither the
        // reward nor this message.
        Assert.Equal(viewing == Viewing.NotAvailable, _notices.Contains(GameConstant.MESSAGE_NO_ADS));
    }

    [Fact]
    public void A_video_shown_during_a_cut_scene_leaves_the_input_off()
    {
        var ads = ReadyAds();
        Host.Run(2);
        MainModel.inCutscene = true;
        ads.ShowVideoReward("", null);
        Assert.Equal([false], _input);

        MainModel.inCutscene = false;
        Host.RunSeconds(2);
        ads.ShowVideoReward("", null);
        // No frame runs after the second request, so the final true has been raised by the time
        // the call returns and does not wait for that video to close.
        Assert.Equal([false, false, true], _input);
    }

    [Fact]
    public void In_the_editor_the_reward_runs_at_once_without_an_ad()
    {
        Host.Context.Settings.IsEditor = true;
        var ads = ReadyAds();
        int rewards = 0;
        ads.ShowVideoReward("WATCH_AD_X2REWARD", () => rewards++);
        // Checked without running a frame, so the reward must have come from inside the call.
        Assert.Equal(1, rewards);
        Assert.Empty(Presenter.Shown);
    }

    [Fact]
    public void Module_bridge_video_without_an_action_is_shown_and_rewarded()
    {
        ReadyAds();
        Host.Run(2);
        // With no action to run, the completion event is the evidence that the reward was still
        // earned.
        ModuleBridge.ShowVideoReward("WATCH_AD_INGAME_PET", null);
        Host.RunSeconds(2);
        Assert.Equal("WATCH_AD_INGAME_PET", Assert.Single(Presenter.Shown).Placement);
        Assert.Contains("rewarded_show_complete", AnalyticsNames());
    }
}

public class ForegroundTests : ServiceTestBase
{
    /// <summary>
    /// Quarter-second frames bring the clock to 70 seconds in 280 frames.
    /// </summary>
    public ForegroundTests() => Host.FrameTime = 0.25f;

    [Fact]
    public void Without_an_app_open_manager_the_resume_interstitial_shows()
    {
        ProgressAt(5);
        ReadyAds();
        RunToGameTime(70f);
        Host.Context.NotifyPause(true);
        Host.Context.NotifyPause(false);
        Host.Run(3);
        Assert.Equal("INTERSTITIAL_RESUME", Assert.Single(Presenter.Shown).Placement);
    }

    [Fact]
    public void With_app_open_on_resume_no_interstitial_shows()
    {
        ProgressAt(5);
        // No app-open ad can be filled, so an empty Presenter shows that the interstitial is held
        // back even when nothing takes its place.
        Settings.AppOpen.Ads.FillRate = 0;
        ReadyAds();
        MakeAppOpen();
        RunToGameTime(70f);
        Host.Context.NotifyPause(true);
        Host.Context.NotifyPause(false);
        Host.Run(5);
        Assert.Empty(Presenter.Shown);
    }

    [Fact]
    public void Coming_back_within_five_frames_of_an_ad_closing_shows_nothing()
    {
        ProgressAt(5);
        var ads = ReadyAds();
        RunToGameTime(70f);
        Presenter.Enqueue(AdViewer.Stay());
        ads.ShowInterstitial("win_level", null);
        Host.Run(2);
        Presenter.Current!.Close();
        Host.Run(2);
        // The flag outlives the close by some frames. A return to the foreground while it is set
        // counts as coming back from the ad, so the list still holds only the first one.
        Assert.True(ads.m_resumeFromAds);
        Host.Context.NotifyPause(true);
        Host.Context.NotifyPause(false);
        Host.Run(2);
        Assert.Single(Presenter.Shown);
        // Five more frames are enough for the flag to clear, after which a return is no longer
        // taken for the end of an ad.
        Host.Run(5);
        Assert.False(ads.m_resumeFromAds);
    }
}

public class AppOpenTests : ServiceTestBase
{
    [Fact]
    public void Ad_units_come_from_the_managers_own_settings_and_an_empty_one_is_an_error()
    {
        // With each load failing, the manager moves on through its tiers, which exposes the ad
        // units it asks for and their order.
        Settings.AppOpen.Ads.LoadFailureRate = 1;
        InstallServices();
        var aoa = MakeAppOpen();
        aoa.ID_TIER_2 = Secret.Empty;
        using var log = new LogCapture();
        SystemController.InitAppOpen();
        Host.Run(30);
        Assert.Equal([new Secret("game-tier-1"), Secret.Empty, new Secret("game-tier-3")], Services.AppOpen.RequestedAdUnits);
        Assert.Contains(log.Errors, e => e.Message.Contains("ID_TIER_2", StringComparison.Ordinal));
    }

    [Fact]
    public void Three_failed_loads_step_the_tiers_once_and_stop()
    {
        Settings.AppOpen.Ads.LoadFailureRate = 1;
        InstallServices();
        var aoa = MakeAppOpen();
        using var log = new LogCapture();
        SystemController.InitAppOpen();
        Host.Run(30);

        Assert.Equal(3, Services.AppOpen.LoadRequests);
        Assert.Equal(1, aoa.tierIndex);
        Assert.True(aoa.m_initStatus);
        foreach (var tier in new[] { "1", "2", "3" })
            Assert.True(log.Contains("Start request Open App Ads Tier " + tier), tier);
        // Another 30 frames without a new request show that the manager has stopped and is not
        // merely waiting to retry.
        Host.Run(30);
        Assert.Equal(3, Services.AppOpen.LoadRequests);
    }

    [Fact]
    public void First_successful_load_shows_the_ad_once_then_loads_the_next()
    {
        InstallServices();
        var aoa = MakeAppOpen();
        SystemController.InitAppOpen();
        Host.RunSeconds(2);
        Assert.Equal(FullScreenAdKind.AppOpen, Assert.Single(Presenter.Shown).Kind);
        Assert.True(aoa.showFirstOpen);
        Assert.False(aoa.isShowingAd);
        Assert.NotNull(aoa.ad);
        // The first request is the ad that was shown and closed; the second is the one now held in
        // aoa.ad.
        Assert.Equal(2, Services.AppOpen.LoadRequests);
    }

    [Fact]
    public void A_stale_ad_is_not_shown()
    {
        var clock = new ManualClock(new DateTime(2025, 3, 1, 12, 0, 0, DateTimeKind.Utc));
        // The replaced clock is in place before anything loads, so the ad's age can be set by
        // moving the clock, without running hours of frames.
        Host.Context.Clock = clock;
        InstallServices();
        var aoa = MakeAppOpen();
        // Keeps the loaded ad from being shown at once, so that it is still held when the clock
        // moves on.
        aoa.configOpenApp = false;
        SystemController.InitAppOpen();
        Host.Run(10);
        Assert.NotNull(aoa.ad);
        // Exactly four hours already counts as stale.
        clock.Advance(TimeSpan.FromHours(4));
        aoa.ShowAdIfAvailable();
        Host.Run(5);
        Assert.Empty(Presenter.Shown);
    }

    /// <summary>The consent step gives the clock back as it found it; it never un-pauses a paused game.</summary>
    [Theory]
    [InlineData(false, 1f, 1f)]
    [InlineData(true, 0f, 0f)]
    [InlineData(false, 0.5f, 0.5f)]
    public void Consent_step_restores_the_time_scale_it_found(bool paused, float before, float expected)
    {
        Settings.AppOpen.ConsentFormRequired = true;
        InstallServices();
        MakeAppOpen();
        MainModel.paused = paused;
        Time.timeScale = before;
        SystemController.InitAppOpen();
        Host.Step();
        Host.Step();
        // The clock stands still while the consent step runs. The case of 0.5 then shows that the
        // earlier value comes back, not simply 1.
        Assert.Equal(0f, Time.timeScale);
        Host.Run(5);
        Assert.Equal(1, Presenter.ConsentFormsShown);
        Assert.Equal(expected, Time.timeScale);
    }

    [Fact]
    public void With_app_open_switched_off_the_sdk_is_never_started_and_each_resume_asks_consent_again()
    {
        RemoteConfig.showAppOpen = false;
        InstallServices();
        var aoa = MakeAppOpen();
        aoa.OnInit();
        Host.Run(5);
        Assert.Equal(1f, Time.timeScale);
        aoa.ShowAdIfAvailable();
        Host.Step();
        // A stopped clock is the sign that the consent step has started again, although the
        // manager was never initialised.
        Assert.Equal(0f, Time.timeScale);
        Host.Run(5);
        Assert.False(aoa.m_initStatus);
        Assert.Equal(0, Services.AppOpen.LoadRequests);
        Assert.Equal(1f, Time.timeScale);
    }
}
