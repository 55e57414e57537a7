/*
 * Drives interstitial requests through a headless host and checks when an ad appears, when the
 * caller's continuation runs and which analytics events follow. A test sets the progress level,
 * obtains a manager, runs the game clock past the pacing gap and then makes its request, in that
 * order. Presenter records the ads shown and can be told beforehand how the viewer behaves, for
 * example to stay until the test closes the ad.
 */
using Bladebound.Engine;
using Bladebound.Engine.Services;

namespace Bladebound.Game.Tests;

public class InterstitialTests : ServiceTestBase
{
    /// <summary>
    /// A quarter second is exact in binary floating point, so 236 frames add up to exactly 59
    /// seconds. The tests of the pacing limits compare Time.time for equality and depend on this.
    /// </summary>
    public InterstitialTests() => Host.FrameTime = 0.25f;

    public enum Path { Shown, PacedOut, NotReady, LoadFailed, ShowFailed, NoAdService, BelowFirstLevel }

    public static TheoryData<Path> Paths => new(Enum.GetValues<Path>());

    /// <summary>Every way an interstitial request can go runs its continuation exactly once.</summary>
    [Theory, MemberData(nameof(Paths))]
    public void Continuation_runs_exactly_once(Path path)
    {
        ProgressAt(path == Path.BelowFirstLevel ? 1 : 5);
        if (path == Path.LoadFailed) Settings.Mediation.Interstitial.LoadFailureRate = 1;
        if (path == Path.ShowFailed) Settings.Mediation.Interstitial.ShowFailureRate = 1;
        AdsManager? ads = null;
        if (path != Path.NoAdService)
        {
            if (path == Path.NotReady) { InstallServices(); ads = Make<AdsManager>("ads"); }
            else ads = ReadyAds();
        }
        // 30 seconds is inside the gap before the first ad, 70 is beyond it.
        RunToGameTime(path == Path.PacedOut ? 30f : 70f);

        int runs = 0;
        AdsManager.RequestInterstitial("win_level", () => runs++);
        Host.RunSeconds(5);

        Assert.Equal(1, runs);
        bool shown = Presenter.Shown.Any(a => a.Kind == FullScreenAdKind.Interstitial);
        Assert.Equal(path is Path.Shown, shown);
        // A continuation left in the field could be run again by a later ad.
        if (ads is not null) Assert.Null(ads.m_doAction);
    }

    [Fact]
    public void Shown_ad_holds_the_continuation_until_it_closes_and_uses_the_upper_case_placement()
    {
        ProgressAt(5);
        var ads = ReadyAds();
        RunToGameTime(70f);
        // Queued before the request, so that the ad stays open and the ten frames below really
        // test the waiting.
        Presenter.Enqueue(AdViewer.Stay());
        int runs = 0;
        ads.ShowInterstitial("fail_level", () => runs++);
        Host.Run(10);
        var ad = Assert.Single(Presenter.Shown);
        Assert.Equal("INTERSTITIAL_FAIL_LEVEL", ad.Placement);
        Assert.Equal(0, runs);
        Assert.Equal(0f, Time.timeScale);

        ad.Close();
        Host.Run(3);
        Assert.Equal(1, runs);
        Assert.Equal(1f, Time.timeScale);
        Assert.Contains("INTERSTITIAL_FAIL_LEVEL", AnalyticsNames());
        Assert.Contains("interstial_show_completed", AnalyticsNames());
    }

    [Fact]
    public void A_second_request_while_one_shows_does_not_replace_the_first_continuation()
    {
        ProgressAt(5);
        var ads = ReadyAds();
        RunToGameTime(70f);
        Presenter.Enqueue(AdViewer.Stay());
        var order = new List<string>();
        ads.ShowInterstitial("win_level", () => order.Add("first"));
        Host.Run(2);
        ads.ShowInterstitial("resume", () => order.Add("second"));
        // The refused request runs its continuation inside the call, with no frame between, while
        // the first still waits for the close.
        Assert.Equal(["second"], order);
        Presenter.Current!.Close();
        Host.Run(3);
        Assert.Equal(["second", "first"], order);
    }

    [Fact]
    public void First_interstitial_needs_more_than_59_seconds_of_game_clock()
    {
        ProgressAt(5);
        var ads = ReadyAds();
        RunToGameTime(59f);
        Assert.Equal(59f, Time.time);
        ads.ShowInterstitial("play", null);
        Host.Step();
        Assert.Empty(Presenter.Shown);

        // The step above moved the clock to 59.25, the first frame past the limit.
        ads.ShowInterstitial("play", null);
        Host.Step();
        Assert.Single(Presenter.Shown);
    }

    /// <summary>After a close the next waits strictly longer than the time of the progress level's row.</summary>
    [Theory]
    [InlineData(7, 120)]
    [InlineData(15, 30)]
    [InlineData(25, 60)]
    public void Pacing_follows_the_table_row_of_the_progress_level(int level, int spacing)
    {
        // The rows overlap from level 5 to 10. Level 7 fits both and takes the first, 120; level
        // 15 fits only the second, 30; level 25 fits none and falls back to 60.
        RemoteConfig.interstitialTimes = new InterstitialTimeConfig
        {
            data = [new() { level_start = 1, level_end = 10, time = 120 }, new() { level_start = 5, level_end = 20, time = 30 }],
        };
        ProgressAt(level);
        var ads = ReadyAds();
        int shown = 0;
        Assert.True(Host.RunUntil(() =>
        {
            if (Presenter.Shown.Count == 0) ads.ShowInterstitial("win_level", null);
            return Presenter.Shown.Count == 1 && ads.m_lastTimeShowInterstitial >= 0;
        }, 10_000));
        float closedAt = ads.m_lastTimeShowInterstitial;
        Assert.True(closedAt > spacing - 1, $"first ad at {closedAt}");

        RunToGameTime(closedAt + spacing);
        Assert.Equal(closedAt + spacing, Time.time);
        ads.ShowInterstitial("win_level", () => shown++);
        Host.Step();
        Assert.Single(Presenter.Shown);

        ads.ShowInterstitial("win_level", () => shown++);
        Host.Step();
        Assert.Equal(2, Presenter.Shown.Count);
        // The variable counts continuations, not ads: the refused request has run its own, while
        // that of the second ad is still pending.
        Assert.Equal(1, shown);
    }

    [Theory]
    [InlineData("play", PlayMode.Normal, new[] { "INTERSTITIAL_PLAY" })]
    [InlineData("play", PlayMode.Boss, new string[0])]
    [InlineData("", PlayMode.Normal, new string[0])]
    [InlineData("CHECK_POINT_SHOP", PlayMode.Normal, new[] { "INTERSTITIAL_CHECK_POINT_SHOP", "INTERSTITIAL_CHECK_POINT_SHOP" })]
    public void Location_events_follow_the_location_and_the_current_level(string location, PlayMode mode, string[] expected)
    {
        ProgressAt(5);
        MainModel.InitGameInfo(5, 0, mode);
        var ads = ReadyAds();
        RunToGameTime(70f);
        ads.ShowInterstitial(location, null);
        Host.Run(4);
        Assert.Equal("INTERSTITIAL_" + location.ToUpperInvariant(), Assert.Single(Presenter.Shown).Placement);
        // The ordinal match is case-sensitive, so the lower-case display events drop out.
        // Comparing whole sequences also checks that the shop location is reported twice.
        Assert.Equal(expected, AnalyticsNames().Where(n => n.StartsWith("INTERSTITIAL_", StringComparison.Ordinal)));
    }
}
