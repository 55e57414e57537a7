/*
 * Checks the local ad mediation: start-up, loading, showing, closing and failing of rewarded
 * videos, interstitials and banners. Started builds a ServiceFixture, attaches a Recorder, calls
 * Init and pumps frames until the service is ready; a test then scripts a viewer on the presenter,
 * asks for an ad and pumps until the expected callback arrives. The Recorder turns callbacks into
 * names whose order is compared, while the presenter tells what was on screen. Callbacks need
 * frames to run, so a request is followed by pumping before its outcome is checked.
 */
using Bladebound.Engine.Services;

namespace Bladebound.Engine.Tests.Services;

public class AdMediationTests
{
    /// <summary>Records every mediation callback as a short name, with whether it came on the main thread.</summary>
    private sealed class Recorder
    {
        public readonly List<string> Calls = new();
        public readonly List<AdError> Errors = new();
        public readonly List<ImpressionData> Impressions = new();
        public bool AllOnMainThread = true;

        /// <summary>
        /// It must be created before Init, or the start-up callback could be missed.
        /// </summary>
        public Recorder(IAdMediation ads, MainThreadDispatcher main)
        {
            // The lock covers the case of callbacks arriving on several threads. The &= makes the
            // flag stay false after a single call off the main thread.
            void Note(string name) { lock (Calls) Calls.Add(name); AllOnMainThread &= main.IsMainThread; }
            ads.InitializationCompleted += () => Note("init");
            ads.ImpressionDataReady += d => { Impressions.Add(d); Note("impression"); };
            ads.RewardedOpened += _ => Note("rewarded.opened");
            ads.RewardedRewarded += (_, _) => Note("rewarded.rewarded");
            ads.RewardedClosed += _ => Note("rewarded.closed");
            // The error is stored before the name is noted, so a test that finds the name in Calls
            // can already read the error. Load and show failures share one list, which is why
            // tests read the newest with [^1].
            ads.RewardedLoadFailed += e => { Errors.Add(e); Note("rewarded.loadFailed"); };
            ads.RewardedShowFailed += (e, _) => { Errors.Add(e); Note("rewarded.showFailed"); };
            ads.InterstitialOpened += _ => Note("interstitial.opened");
            ads.InterstitialClosed += _ => Note("interstitial.closed");
            ads.InterstitialLoadFailed += e => { Errors.Add(e); Note("interstitial.loadFailed"); };
            ads.InterstitialShowFailed += (e, _) => { Errors.Add(e); Note("interstitial.showFailed"); };
            ads.BannerLoaded += _ => Note("banner.loaded");
            ads.BannerLoadFailed += e => { Errors.Add(e); Note("banner.loadFailed"); };
        }

        /// <summary>The calls without impressions and start-up: the ad flow itself.</summary>
        public string[] Flow => Calls.Where(c => c is not ("impression" or "init")).ToArray();
    }

    /// <summary>
    /// The caller owns the fixture and disposes it through its own using. Init also starts loading
    /// a rewarded video, so waitForRewarded is turned off when that load is meant to fail or is
    /// being timed.
    /// </summary>
    private static (ServiceFixture f, LocalAdMediation ads, Recorder rec) Started(Action<ServiceSettings>? configure = null, bool waitForRewarded = true)
    {
        var f = new ServiceFixture(configure);
        var ads = f.Services.Mediation;
        var rec = new Recorder(ads, f.MainThread);
        ads.Init(new Secret("app-key"), AdFormat.RewardedVideo | AdFormat.Interstitial | AdFormat.Banner);
        // The text names what was awaited, for the failure when the condition is not met.
        f.PumpOrFail(() => ads.IsInitialized, "start-up");
        if (waitForRewarded) f.PumpOrFail(() => ads.IsRewardedVideoAvailable, "a rewarded video");
        return (f, ads, rec);
    }

    public static TheoryData<string, bool, string[]> RewardedEndings => new()
    {
        { "watched to the end", false, ["rewarded.opened", "rewarded.rewarded", "rewarded.closed"] },
        { "closed early", false, ["rewarded.opened", "rewarded.closed"] },
        { "watched, late reward notice", true, ["rewarded.opened", "rewarded.closed", "rewarded.rewarded"] },
    };

    [Theory]
    [MemberData(nameof(RewardedEndings))]
    public void A_rewarded_video_reports_its_ending_in_the_order_the_sdk_does(string ending, bool lateReward, string[] expected)
    {
        var (f, ads, rec) = Started();
        using var _ = f;
        ads.RewardAfterClose = lateReward;
        // The viewer's behaviour is queued before the show, so it is in place when the ad opens.
        f.Presenter.Enqueue(ending == "closed early" ? AdViewer.CloseAfter(1) : AdViewer.WatchToEnd(0.5f));

        ads.ShowRewardedVideo("WATCH_AD_REVIVE");
        // Both conditions are needed: the callbacks must have arrived and the presenter must have
        // let go of the ad.
        f.PumpOrFail(() => rec.Flow.Length >= expected.Length && f.Presenter.Current is null, "the ad to close");
        // Three more frames give a surplus callback the chance to arrive, so the exact comparison
        // would catch it.
        f.Host.Run(3);

        Assert.Equal(expected, rec.Flow);
        Assert.True(rec.AllOnMainThread);
        var shown = Assert.Single(f.Presenter.Shown);
        Assert.Equal("WATCH_AD_REVIVE", shown.Placement);
        Assert.Equal(ending == "closed early", shown.ClosedEarly);
        Assert.Contains(rec.Impressions, i => i.Placement == "WATCH_AD_REVIVE" && i.Revenue > 0);
        Assert.True(ads.IsRewardedVideoAvailable, "a rewarded video loads again after a show");
    }

    [Fact]
    public void A_rewarded_video_runs_for_its_duration_in_real_time_even_with_the_game_clock_stopped()
    {
        var (f, ads, rec) = Started(s => s.Mediation.Rewarded.DurationSeconds = 2);
        using var _ = f;
        Time.timeScale = 0;
        // This viewer never closes the ad, so the reward can only come from the running time, and
        // no close may follow.
        f.Presenter.Enqueue(AdViewer.Stay());
        ads.ShowRewardedVideo("WATCH_AD_X2REWARD");
        // 1.9 seconds stays just short of the 2-second duration and the next 0.2 passes it. The
        // extra Step leaves a frame for the callback to be delivered.
        f.Host.RunSeconds(1.9f);
        Assert.DoesNotContain("rewarded.rewarded", rec.Flow);
        f.Host.RunSeconds(0.2f);
        f.Host.Step();
        Assert.Contains("rewarded.rewarded", rec.Flow);
        Assert.DoesNotContain("rewarded.closed", rec.Flow);
    }

    [Fact]
    public void Pausing_the_application_stops_the_countdown()
    {
        var (f, ads, rec) = Started(s => s.Mediation.Rewarded.DurationSeconds = 1);
        using var _ = f;
        f.Presenter.Enqueue(AdViewer.Stay());
        ads.ShowRewardedVideo("p");
        ads.OnApplicationPause(true);
        // Three seconds is well over the 1-second duration, so a countdown that ignored the pause
        // would have ended here.
        f.Host.RunSeconds(3);
        Assert.False(f.Presenter.Current!.Watched);
        ads.OnApplicationPause(false);
        // After resuming, the full second is still to run; 1.1 covers it.
        f.Host.RunSeconds(1.1f);
        Assert.True(f.Presenter.Current!.Watched);
    }

    /// <summary>
    /// Each row isolates one cause: nothing fills while failures are off, or everything would fill
    /// but each load fails. That tells the two error codes apart.
    /// </summary>
    public static TheoryData<double, double, int> LoadFaults => new()
    {
        { 0, 0, AdError.NoFillCode },
        { 1, 1, AdError.LoadFailedCode },
    };

    [Theory]
    [MemberData(nameof(LoadFaults))]
    public void A_rewarded_load_that_fails_leaves_no_video_and_showing_fails(double fill, double failure, int code)
    {
        var (f, ads, rec) = Started(s => { s.Mediation.Rewarded.FillRate = fill; s.Mediation.Rewarded.LoadFailureRate = failure; }, waitForRewarded: false);
        using var _ = f;
        f.PumpOrFail(() => rec.Calls.Contains("rewarded.loadFailed"), "the load failure");
        Assert.Equal(code, rec.Errors[0].Code);
        Assert.False(ads.IsRewardedVideoAvailable);

        ads.ShowRewardedVideo("WATCH_AD_REVIVE");
        f.PumpOrFail(() => rec.Calls.Contains("rewarded.showFailed"), "the show failure");
        // The show fails for its own reason, that no video is ready, and does not repeat the load
        // error.
        Assert.Equal(AdError.NotReadyCode, rec.Errors[^1].Code);
        Assert.Empty(f.Presenter.Shown);
        Assert.DoesNotContain("rewarded.opened", rec.Calls);
    }

    [Fact]
    public void A_failed_rewarded_load_is_retried_after_the_retry_delay()
    {
        var (f, ads, rec) = Started(s => { s.Mediation.Rewarded.FillRate = 0; s.Mediation.Rewarded.RetrySeconds = 2; }, waitForRewarded: false);
        using var _ = f;
        f.PumpOrFail(() => rec.Calls.Contains("rewarded.loadFailed"), "the load failure");
        // Changing the live settings means the next attempt will succeed, so an absent video after
        // 1.5 seconds shows that the 2-second delay is being kept.
        ads.Settings.Rewarded.FillRate = 1;
        f.Host.RunSeconds(1.5f);
        Assert.False(ads.IsRewardedVideoAvailable);
        f.PumpOrFail(() => ads.IsRewardedVideoAvailable, "the retry");
    }

    [Theory]
    [InlineData("rewarded")]
    [InlineData("interstitial")]
    public void A_show_failure_reports_show_failed_and_puts_nothing_on_screen(string format)
    {
        // Only the show is made to fail, for both formats; loading still works, so the wait for an
        // ad succeeds first.
        var (f, ads, rec) = Started(s => s.Mediation.Rewarded.ShowFailureRate = s.Mediation.Interstitial.ShowFailureRate = 1);
        using var _ = f;
        if (format == "rewarded") ads.ShowRewardedVideo("p");
        else
        {
            ads.LoadInterstitial();
            f.PumpOrFail(() => ads.IsInterstitialReady, "an interstitial");
            ads.ShowInterstitial("INTERSTITIAL_PLAY");
        }
        f.PumpOrFail(() => rec.Calls.Contains(format + ".showFailed"), "the show failure");
        Assert.Equal(AdError.ShowFailedCode, rec.Errors[^1].Code);
        Assert.Empty(f.Presenter.Shown);
        // The whole flow is this one entry, so neither an opened nor a closed callback may go with
        // the failure.
        Assert.Equal([format + ".showFailed"], rec.Flow);
    }

    [Fact]
    public void An_interstitial_loads_on_request_shows_once_and_cannot_be_closed_before_its_close_delay()
    {
        var (f, ads, rec) = Started(s => { s.Mediation.Interstitial.DurationSeconds = 5; s.Mediation.Interstitial.CloseableAfterSeconds = 2; });
        using var _ = f;
        // Unlike a rewarded video, an interstitial is not loaded by start-up, so the first show
        // has nothing to display.
        Assert.False(ads.IsInterstitialReady);
        ads.ShowInterstitial("INTERSTITIAL_PLAY");
        f.PumpOrFail(() => rec.Calls.Contains("interstitial.showFailed"), "the not-loaded failure");

        ads.LoadInterstitial();
        f.PumpOrFail(() => ads.IsInterstitialReady, "an interstitial");
        // The viewer wants to close at once, so the moment of closing is set by the 2-second delay
        // alone.
        f.Presenter.Enqueue(AdViewer.CloseAfter(0));
        ads.ShowInterstitial("INTERSTITIAL_PLAY");
        // Showing uses up the loaded ad immediately, before any frame has run.
        Assert.False(ads.IsInterstitialReady);
        f.Host.RunSeconds(1.9f);
        Assert.NotNull(f.Presenter.Current);
        f.PumpOrFail(() => rec.Calls.Contains("interstitial.closed"), "the close");
        var ad = Assert.Single(f.Presenter.Shown);
        // The upper margin of 0.2 allows for the frames between the delay ending and the close.
        // Two of 5 seconds also counts as closed early.
        Assert.InRange(ad.Elapsed, 2f, 2.2f);
        Assert.True(ad.ClosedEarly);
        Assert.Equal(["interstitial.showFailed", "interstitial.opened", "interstitial.closed"], rec.Flow);
        Assert.False(ads.IsInterstitialReady, "interstitials do not reload by themselves");
    }

    [Fact]
    public void Loading_before_the_start_up_completed_fails()
    {
        // Init is deliberately not called here, and both requests must still be answered with a
        // failure callback.
        using var f = new ServiceFixture();
        var ads = f.Services.Mediation;
        var rec = new Recorder(ads, f.MainThread);
        ads.LoadInterstitial();
        ads.LoadBanner(BannerSize.Standard, BannerPosition.Bottom);
        f.Host.Run(2);
        Assert.Equal(["interstitial.loadFailed", "banner.loadFailed"], rec.Flow);
    }

    [Fact]
    public void With_pause_on_the_game_clock_stops_while_an_ad_shows_and_resumes_after()
    {
        var (f, ads, rec) = Started(s => s.Mediation.Rewarded.DurationSeconds = 1);
        using var _ = f;
        ads.SetPauseGame(true);
        // A value other than 1 shows that the earlier scale is put back and not simply reset to
        // normal speed.
        Time.timeScale = 0.5f;
        ads.ShowRewardedVideo("p");
        // No frame has run since the show, so the clock must stop within the call itself.
        Assert.Equal(0f, Time.timeScale);
        f.PumpOrFail(() => rec.Calls.Contains("rewarded.closed"), "the close");
        Assert.Equal(0.5f, Time.timeScale);
    }

    [Fact]
    public void A_banner_shows_when_loaded_and_follows_display_and_hide()
    {
        var (f, ads, rec) = Started();
        using var _ = f;
        int width = ads.DeviceScreenWidth;
        ads.LoadBanner(BannerSize.Standard.MakeAdaptive(width, ads.MaximalAdaptiveHeight(width)), BannerPosition.Bottom);
        f.PumpOrFail(() => rec.Calls.Contains("banner.loaded"), "the banner");
        Assert.True(f.Presenter.BannerVisible);
        Assert.True(f.Presenter.Banner!.Size.Adaptive);
        // Hiding takes effect without pumping and keeps the banner, so DisplayBanner brings it
        // back with no second load.
        ads.HideBanner();
        Assert.False(f.Presenter.BannerVisible);
        ads.DisplayBanner();
        Assert.True(f.Presenter.BannerVisible);
    }

    [Fact]
    public void A_banner_that_does_not_fill_reports_its_error_and_shows_nothing()
    {
        var (f, ads, rec) = Started(s => s.Mediation.Banner.FillRate = 0);
        using var _ = f;
        ads.LoadBanner(BannerSize.Standard, BannerPosition.Bottom);
        f.PumpOrFail(() => rec.Calls.Contains("banner.loadFailed"), "the failure");
        Assert.Equal(AdError.NoFillCode, rec.Errors[^1].Code);
        // Asking for display after a failed load must not put an empty banner on screen.
        ads.DisplayBanner();
        Assert.False(f.Presenter.BannerVisible);
    }

    [Fact]
    public void Answers_take_the_configured_latency()
    {
        var (f, ads, _) = Started(s => s.Mediation.Rewarded.LoadLatencyMs = 300, waitForRewarded: false);
        using var __ = f;
        var sw = System.Diagnostics.Stopwatch.StartNew();
        f.PumpOrFail(() => ads.IsRewardedVideoAvailable, "the load");
        // The load begins during start-up, slightly before the stopwatch does, so the limit is 250
        // ms and not the full 300.
        Assert.True(sw.ElapsedMilliseconds >= 250, $"loaded after {sw.ElapsedMilliseconds} ms");
    }
}
