/*
 * Checks what TrackingManager hands to the analytics, attribution and social SDKs, using recorders
 * registered as services on the host. Many events wait in two queues, one for analytics and one
 * for attribution, which release one event per frame once SystemVariable.analyticsReady is set;
 * others go out directly in the call. Tests therefore log first, check what has already left, then
 * call DrainAll and check the rest. The last two tests cover how the social and attribution
 * managers start their SDKs.
 */
using Bladebound.Engine;

namespace Bladebound.Game.Tests;

public class TrackingManagerTests : GameTestBase
{
    private readonly RecordingAnalytics _analytics = new();
    private readonly RecordingAttribution _attribution = new();
    private readonly RecordingSocial _social = new() { IsInitialized = true };

    public TrackingManagerTests()
    {
        Register(Host);
        // With sixty levels configured, level 50 or 51 of world 0 is also its own running number,
        // so both sides of the limit at 50 can be tested.
        MakeLoaderOfSizes(60);
    }

    /// <summary>
    /// Takes the host as a parameter because the editor test builds a second one that must report
    /// to the same recorders.
    /// </summary>
    private void Register(HeadlessHost host)
    {
        host.Context.SetService<IAnalyticsSdk>(_analytics);
        host.Context.SetService<IAttributionSdk>(_attribution);
        host.Context.SetService<ISocialSdk>(_social);
    }

    private void DrainAll()
    {
        SystemVariable.analyticsReady = true;
        // Each queue releases one event per frame and both drain side by side, so the sum of their
        // lengths is more than enough. Three events in each give 8 frames where 3 would do.
        Host.Run(TrackingManager.m_api.m_analyticsQueue.Count + TrackingManager.m_api.m_attributionQueue.Count + 2);
    }

    [Fact]
    public void Events_wait_for_readiness_then_leave_one_per_sdk_per_frame_in_order()
    {
        TrackingManager.LoadingStart();
        TrackingManager.UnlockSkin("3");
        TrackingManager.WatchAdsMenuLive();
        Host.Run(5);
        // Five frames have passed without readiness, so the events are held back by the flag and
        // not by a lack of frames.
        Assert.Empty(_analytics.Events);
        Assert.Empty(_attribution.Events);

        SystemVariable.analyticsReady = true;
        Host.Run(5);
        Assert.Equal(["LOADING_START", "UNLOCK_SKIN", "WATCH_AD_MENU_LIVE"], _analytics.Names);
        Assert.Equal(["LOADING_START", "UNLOCK_SKIN", "WATCH_AD_MENU_LIVE"], _attribution.Names);
        var frames = _analytics.Events.Select(e => e.Frame).ToArray();
        // Consecutive frame numbers prove one event per frame; the next check shows that both
        // queues release in the same frames.
        Assert.Equal([frames[0], frames[0] + 1, frames[0] + 2], frames);
        Assert.Equal(frames, _attribution.Events.Select(e => e.Frame));
        Assert.Equal("3", _attribution.Events[1].Values["skin"]);
    }

    [Theory]
    [InlineData(50, new[] { "LEVEL_START_50" }, new[] { "LEVEL_START" })]
    [InlineData(51, new string[0], new[] { "LEVEL_START" })]
    [InlineData(0, new[] { "LEVEL_START_0" }, new[] { "LEVEL_START" })]
    public void Level_start_sends_the_numbered_event_directly_for_the_first_levels(int running, string[] direct, string[] queued)
    {
        // Up to running number 50, zero included, the numbered event leaves inside this call, even
        // before readiness. The plain event is queued for all levels, so it comes second.
        TrackingManager.StartLevel(running, 0);
        Assert.Equal(direct, _analytics.Names);       // before readiness: only what went out directly
        Assert.Equal(direct, _attribution.Names);
        DrainAll();
        Assert.Equal(direct.Concat(queued), _analytics.Names);
        Assert.Equal(running.ToString(System.Globalization.CultureInfo.InvariantCulture), _analytics.Events[^1].Parameters.Single(p => p.Name == "game_level").TextValue);
    }

    [Theory]
    [InlineData(50, new[] { "LEVEL_FAIL_50" })]
    [InlineData(51, new[] { "LEVEL_FAIL" })]
    public void Level_fail_sends_the_numbered_event_in_place_of_the_plain_one(int running, string[] expected)
    {
        TrackingManager.LevelFail(running, 0);
        DrainAll();
        Assert.Equal(expected, _analytics.Names);
        // The plain event carries the level as a parameter; the numbered one has it in its name
        // and sends no parameters.
        if (running > 50) Assert.Equal("51", _attribution.Events.Single().Values["game_level"]);
        else Assert.Empty(_analytics.Events.Single().Parameters);
    }

    [Theory]
    [InlineData(50, new[] { "COMPLETE_LEVEL_50" })]
    [InlineData(51, new string[0])]
    public void Level_complete_queues_the_numbered_event_and_reports_it_to_the_social_sdk(int running, string[] social)
    {
        TrackingManager.CompleteLevel(running, 0);
        // Checked before draining: the social SDK is told at once, while the analytics events
        // still wait in the queue.
        Assert.Equal(social, _social.AppEvents);
        DrainAll();
        Assert.Equal(social.Concat(["COMPLETE_LEVEL"]), _analytics.Names);
    }

    [Fact]
    public void Level_events_carry_the_running_number_across_worlds()
    {
        // World 0 has three levels and world 1 has two. The running number adds the levels of
        // earlier worlds to the index: index 1 in world 1 gives 3 + 1 = 4, and index 0 in world 2
        // gives 3 + 2 + 0 = 5. The boss event is given a running number and passes it on.
        ConfigLoader.instance!.config = Worlds(["a", "b", "c"], ["d", "e"]);
        TrackingManager.ReviveLevel(1, 1);
        TrackingManager.WatchAdsGameBigMike(0, 2);
        TrackingManager.CompleteBossLevel(4);
        DrainAll();
        Assert.Equal("4", _analytics.Events[0].Parameters[0].TextValue);
        // This event sends the level to analytics as an integer, where the revive event above
        // sends text; attribution gets text.
        Assert.Equal((AnalyticsParameterKind.Integer, 5L), (_analytics.Events[1].Parameters[0].Kind, _analytics.Events[1].Parameters[0].IntegerValue));
        Assert.Equal(4L, _analytics.Events[2].Parameters[0].IntegerValue);
        Assert.Equal("5", _attribution.Events[1].Values["game_level"]);
    }

    [Fact]
    public void Generic_events_type_their_analytics_parameters_and_text_every_attribution_value()
    {
        TrackingManager.LogEvent("X", new Dictionary<string, object> { ["value"] = 5, ["list"] = new List<int> { 1 }, ["rate"] = 0.5f });
        ModuleBridge.LogEvent("WATCH_AD_INGAME_PET", null);
        DrainAll();
        var p = _analytics.Events[0].Parameters;
        // The list has no analytics type and is left out there, while attribution keeps it as
        // text. The int arrives as a long and the float as a double.
        Assert.Equal(["value", "rate"], p.Select(x => x.Name));
        Assert.Equal((5L, 0.5), (p[0].IntegerValue, p[1].DoubleValue));
        Assert.Equal(["value", "list", "rate"], _attribution.Events[0].Values.Keys);
        Assert.Equal("5", _attribution.Events[0].Values["value"]);
        // A null dictionary still sends the event, with an empty parameter array.
        Assert.Equal(("WATCH_AD_INGAME_PET", 0), (_analytics.Events[1].Name, _analytics.Events[1].Parameters.Length));
    }

    [Theory]
    [InlineData("", new string[0])]
    [InlineData("back_home", new[] { "INTERSTITIAL_BACK_HOME" })]
    public void Interstitial_events_use_the_upper_case_location_and_skip_an_empty_one(string location, string[] expected)
    {
        TrackingManager.ShowInterstitial(location);
        DrainAll();
        Assert.Equal(expected, _analytics.Names);
    }

    [Fact]
    public void Ad_display_events_are_lower_case_and_built_names_keep_their_suffix()
    {
        TrackingManager.InterstitialShow();
        TrackingManager.InterstitialComplete();
        TrackingManager.VideoRewardShow();
        TrackingManager.VideoRewardComplete();
        TrackingManager.WatchAdsBuyBooster("MAGNET");
        TrackingManager.TryComboAdsInGame("2", "w3");
        DrainAll();
        Assert.Equal(["interstial_show", "interstial_show_completed", "rewarded_show", "rewarded_show_complete", "WATCH_AD_BUY_BOOSTER_MAGNET", "WATCH_AD_INGAME_TRY_COMBO"], _analytics.Names);
        Assert.Equal(new Dictionary<string, string> { ["skin"] = "2", ["weapon"] = "w3" }, _attribution.Events[^1].Values);
    }

    [Fact]
    public void An_impression_without_revenue_reports_zero_everywhere_and_none_reports_nothing()
    {
        TrackingManager.AdsImpression(null);
        // The last argument is the revenue. Its null must arrive as zero, while a null impression
        // in the line before sends nothing at all.
        TrackingManager.AdsImpression(new AdImpressionData("net", "unit", "inst", "exact", "VN", "home", "cpm", null));
        Assert.Equal(["ad_impression"], _attribution.Names);      // sent at once
        Assert.Equal("0", _attribution.Events[0].Values["value"]);
        Assert.Equal(0, Assert.Single(_attribution.Revenue).Revenue);
        Assert.Equal("VN", _attribution.Revenue[0].AdditionalParameters["country"]);
        DrainAll();
        // One impression queues two analytics events, and both must report the zero value.
        Assert.Equal(["ad_impression", "ad_impression_orvik"], _analytics.Names);
        Assert.Equal(7, _analytics.Events[0].Parameters.Length);
        Assert.All(_analytics.Events, e => Assert.Equal(0.0, e.Parameters.Single(x => x.Name == "value").DoubleValue));
    }

    [Fact]
    public void Queues_are_capped_while_the_sdk_is_not_ready_dropping_the_oldest_and_logging_once()
    {
        using var log = new LogCapture();
        // Ten more than the limit, named E0 upwards: E0 to E9 are dropped, which leaves E10 at the
        // front. Ten drops still give a single warning.
        for (int i = 0; i < TrackingManager.MaxQueued + 10; i++) TrackingManager.Impression("E" + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(TrackingManager.MaxQueued, TrackingManager.m_api.m_analyticsQueue.Count);
        Assert.Equal("E10", TrackingManager.m_api.m_analyticsQueue.Peek().Name);
        Assert.Equal(1, log.Warnings.Count(w => w.Message.Contains("Analytics queue is full", StringComparison.Ordinal)));
    }

    [Fact]
    public void In_the_editor_nothing_queued_leaves_but_numbered_starts_still_go_out()
    {
        // The editor flag is part of a host's settings, so this test needs its own host, with the
        // recorders and the level loader set up again.
        var editor = new HeadlessHost(settings: new EngineSettings { IsEditor = true, RethrowCallbackExceptions = true });
        Register(editor);
        MakeLoaderOfSizes(60);
        SystemVariable.analyticsReady = true;
        TrackingManager.StartLevel(3, 0);
        editor.Run(5);
        // The plain event stays queued although readiness is set; the numbered one does not pass
        // through the queue.
        Assert.Equal(["LEVEL_START_3"], _analytics.Names);
    }

    [Fact]
    public void The_social_sdk_is_initialised_on_resume_and_reports_the_activation()
    {
        _social.IsInitialized = false;
        Make<SocialManager>("social");
        Host.Context.NotifyPause(true);
        Host.Context.NotifyPause(false);
        // A second resume without a pause in between counts as well. The first initialises the SDK
        // and reports an activation, and this one adds the second.
        Host.Context.NotifyPause(false);
        Assert.True(_social.IsInitialized);
        Assert.Equal(2, _social.Activations);
    }

    [Fact]
    public void Attribution_starts_on_its_start_up_event_with_the_designer_settings()
    {
        var manager = Make<AttributionManager>("attribution");
        // Assigned after creation and before the start-up event, so the manager must read its
        // settings when that event fires and not when it is made.
        manager.devKey = "dev"; manager.appID = "app"; manager.getConversionData = true;
        SystemController.InitAttribution();
        Assert.Equal(new AttributionSettings("dev", "app", false, true), Assert.Single(_attribution.Starts));
    }
}
