/*
 * Tests the timing of the loading screen and of the update check that follows the first home view.
 * LoadingScreenTests records the frame in which the SystemController start events fire and
 * measures the progress bar against game time. LateStartTests feeds ready events to a Loader and
 * counts the checks it asks for. The events are static, so handlers are removed again when a test
 * ends.
 */
using Bladebound.Engine;

namespace Bladebound.Game.Tests.Startup;

public class LoadingScreenTests : GameTestBase
{
    private readonly List<(string step, int frame)> _steps = new();
    /// <summary>
    /// Kept as fields because a lambda written again in Cleanup would be a different delegate and
    /// would not unsubscribe.
    /// </summary>
    private readonly Action _appOpen, _bundle, _analytics, _attribution, _ads;

    public LoadingScreenTests()
    {
        _appOpen = () => _steps.Add(("app-open", Time.frameCount));
        _bundle = () => _steps.Add(("bundle", Time.frameCount));
        _analytics = () => _steps.Add(("analytics", Time.frameCount));
        _attribution = () => _steps.Add(("attribution", Time.frameCount));
        _ads = () => _steps.Add(("ads", Time.frameCount));
        SystemController.initAppOpenEvent += _appOpen;
        SystemController.initBundleEvent += _bundle;
        SystemController.initAnalyticsEvent += _analytics;
        SystemController.initAttributionEvent += _attribution;
        SystemController.initAdsEvent += _ads;
    }

    protected override void Cleanup()
    {
        SystemController.initAppOpenEvent -= _appOpen;
        SystemController.initBundleEvent -= _bundle;
        SystemController.initAnalyticsEvent -= _analytics;
        SystemController.initAttributionEvent -= _attribution;
        SystemController.initAdsEvent -= _ads;
    }

    /// <summary>
    /// The object stays inactive until the bar is attached, so the screen finds its final set-up
    /// when it wakes. Without a bar m_process stays unset, which the frame test uses because it
    /// only watches the events.
    /// </summary>
    private LoadingScene MakeScreen(bool withBar = true)
    {
        var go = new GameObject("loading");
        go.SetActive(false);
        var screen = go.AddComponent<LoadingScene>();
        if (withBar)
        {
            var bar = new GameObject("bar");
            bar.transform.SetParent(go.transform, false);
            screen.m_process = bar.AddComponent<Image>();
        }
        go.SetActive(true);
        return screen;
    }

    /// <summary>
    /// With the app-open step switched off, the others keep their frames: "bundle" stays at frame 2
    /// and does not move up to 1.
    /// </summary>
    public static TheoryData<bool, string[]> StepFrames => new()
    {
        { true, ["app-open@1", "bundle@2", "analytics@3", "attribution@4", "ads@5"] },
        { false, ["bundle@2", "analytics@3", "attribution@4", "ads@5"] },
    };

    [Theory]
    [MemberData(nameof(StepFrames))]
    public void Each_service_starts_at_the_end_of_its_own_frame_counting_the_creation_frame_as_one(bool showAppOpen, string[] expected)
    {
        // Set before the screen exists, since the first step already happens in frame 1.
        RemoteConfig.showAppOpen = showAppOpen;
        // Made before the loop's first frame: like the first scene's objects, it belongs to frame 1.
        MakeScreen(withBar: false);
        Host.Run(8);
        Assert.Equal(expected, _steps.Select(s => $"{s.step}@{s.frame}"));
    }

    [Fact]
    public void The_bar_reaches_085_at_three_seconds_and_then_heads_for_one()
    {
        var screen = MakeScreen();
        Host.RunSeconds(3f);
        Assert.InRange(screen.Progress, 0.84f, 0.851f);
        Host.RunSeconds(7.5f);
        // After 3 s a 15-second tween covers the last 0.15. At 7.5 s it is half done, so the bar
        // should be near 0.85 + 0.075 = 0.925; the range allows 5 % of that stretch either way.
        Assert.InRange(screen.Progress, 0.85f + 0.15f * 0.45f, 0.85f + 0.15f * 0.55f);
    }

    [Fact]
    public void Assets_ready_early_stop_the_running_tween_and_fill_the_bar_in_a_tenth_of_a_second()
    {
        var screen = MakeScreen();
        Host.RunSeconds(1f);
        float before = screen.Progress;
        // One third of the way to 0.85 is about 0.283.
        Assert.InRange(before, 0.25f, 0.31f);
        screen.OnLoadResourceComplete();
        Host.RunSeconds(0.15f);
        Assert.Equal(1f, screen.Progress);
        // Had the stopped tween completed, its follow-up 15-second tween would have pulled the bar back.
        Host.RunSeconds(1f);
        Assert.Equal(1f, screen.Progress);
    }

    /// <summary>
    /// Zero and negative rates are treated as unknown and give 60 instead of becoming the smaller
    /// value.
    /// </summary>
    [Theory]
    [InlineData(30, 30)]
    [InlineData(60, 60)]
    [InlineData(90, 60)]
    [InlineData(120, 60)]
    [InlineData(0, 60)]
    [InlineData(-1, 60)]
    public void The_frame_rate_is_the_smaller_of_the_refresh_rate_and_60(int refresh, int expected)
        => Assert.Equal(expected, LoadingScene.TargetFrameRate(refresh));

    /// <summary>
    /// 2160 by 1080 is exactly twice as wide and no longer a tablet; 1920 by 1080 is about 1.78
    /// times as wide and is one. A height of zero gives false.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, true)]
    [InlineData(2340, 1080, false)]
    [InlineData(2160, 1080, false)]
    [InlineData(1280, 0, false)]
    public void A_tablet_is_a_screen_less_than_twice_as_wide_as_high(int width, int height, bool tablet)
        => Assert.Equal(tablet, LoadingScene.IsTablet(width, height));
}

/// <summary>
/// Drives a Loader with ready events to pin down when, and how often, the update check is
/// requested.
/// </summary>
public class LateStartTests : GameTestBase
{
    [Fact]
    public void The_update_check_starts_a_second_after_the_first_home_view_only()
    {
        int checks = 0;
        void OnCheck() => checks++;
        SystemController.initInappUpdateEvent += OnCheck;
        try
        {
            Make<Loader>("loader");
            Host.Step();
            // Game views, even repeated ones, must not start the delay.
            MainController.SceneReady(SceneType.Game);
            Host.RunSeconds(2f);
            MainController.SceneReady(SceneType.Game);
            Host.RunSeconds(2f);
            Assert.Equal(0, checks);
            MainController.SceneReady(SceneType.Home);
            Host.RunSeconds(0.9f);
            Assert.Equal(0, checks);
            // 0.9 s and then 1.1 s after the home view enclose the one-second delay with room for
            // frame rounding.
            Host.RunSeconds(0.2f);
            Assert.Equal(1, checks);
            // A second home view must leave the count at 1.
            MainController.SceneReady(SceneType.Home);
            Host.RunSeconds(2f);
            Assert.Equal(1, checks);
        }
        finally { SystemController.initInappUpdateEvent -= OnCheck; }
    }
}
