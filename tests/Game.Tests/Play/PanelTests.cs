/*
 * Runs the launched game and operates its pause and revive panels through their click handlers or
 * by taps. A test seeds the saved values and services before launch, waits until the level is
 * playing, opens a panel and then runs the game until a condition holds. Results are read from
 * saved values, the list of views that became ready, the ads shown and the quit events. Tests that
 * need a rewarded video wait for one first, while the no-video tests make loading fail and must
 * skip that wait.
 */
using System.Globalization;
using Bladebound.Engine;
using Bladebound.Engine.Services;

namespace Bladebound.Game.Tests.Play;

/// <summary>The pause and revive panels in the shipped game, with the local ad stand-in for their rewarded videos.</summary>
public class PanelTests
{
    /// <summary>
    /// Seeds and service settings go in at launch, so that the game starts with them. The caller
    /// owns the returned game and must dispose it.
    /// </summary>
    private static ShippedGame Play(Action<IPreferenceStore>? seed = null, Action<ServiceSettings>? services = null)
    {
        var game = new ShippedGame().Launch("demo_play", seed, services);
        game.RunUntilPlaying();
        return game;
    }

    /// <summary>
    /// The popup's component may not exist as soon as OpenPopup returns, so the game runs until it
    /// does. It then runs on a little, so that the panel has settled before a test clicks on it.
    /// </summary>
    private static T Open<T>(ShippedGame game, PopupType type) where T : Component
    {
        MainController.OpenPopup(type, true);
        game.RunUntil(() => game.Popups!.InstanceOf(type)?.GetComponent<T>() is not null, $"{type} opened");
        game.Run(30);
        return game.Popups!.InstanceOf(type)!.GetComponent<T>()!;
    }

    /// <summary>Until a rewarded video can be shown: the ad service ready, a video loaded, no other ad on screen.</summary>
    private static void WaitForAds(ShippedGame game)
        => game.RunUntil(() => AdsManager.api is { m_ready: true, IsShowingFullScreen: false } && game.Presenter.Current is null
            && EngineContext.Current.GetService<IAdMediation>() is { IsRewardedVideoAvailable: true }, "a rewarded video became available");

    /// <summary>
    /// A failure rate of 1 makes rewarded loads fail, so no video becomes available. WaitForAds
    /// would not finish with these settings.
    /// </summary>
    private static void NoVideos(ServiceSettings s) => s.Mediation.Rewarded.LoadFailureRate = 1;

    // ---- pause ------------------------------------------------------------------------------------

    public static TheoryData<string, PlayMode, int, int, bool> SkipCases => new()
    {
        // case, mode, level being played, frontier level, skip enabled
        { "the frontier in normal play", PlayMode.Normal, 4, 4, true },
        { "a replay", PlayMode.Normal, 2, 4, false },
        { "a boss fight whose index matches the frontier", PlayMode.Boss, 4, 4, false },
    };

    [Theory, MemberData(nameof(SkipCases))]
    public void Skip_is_offered_only_at_the_frontier_of_normal_play(string @case, PlayMode mode, int level, int frontier, bool enabled)
    {
        using var game = Play(s => s.SetInt(ConfigLoader.KeyMapLevel, frontier));
        // The frontier comes from the saved value, while the level being played is replaced here
        // after launch. That lets one running game stand for a replay or a boss fight, as the
        // panel is opened afterwards.
        MainModel.InitGameInfo(level, 0, mode);
        var panel = Open<PanelPause>(game, PopupType.Pause);
        Assert.Equal(0f, Time.timeScale);
        Assert.True(MainModel.paused);
        Assert.True(enabled == panel.m_buttonSkip!.interactable, @case);
    }

    [Fact]
    public void A_watched_skip_ad_passes_the_level_and_plays_the_next_and_closing_gives_the_clock_back()
    {
        using var game = Play(s => s.SetInt(ConfigLoader.KeyMapLevel, 4));
        WaitForAds(game);
        var panel = Open<PanelPause>(game, PopupType.Pause);
        // The count is taken before the click, because launching has already added views. A larger
        // count later means that a new view became ready.
        int views = game.ReadyViews.Count;
        panel.SkipLevelOnclick();
        game.RunUntil(() => game.ReadyViews.Count > views, "the skipped level gave way to the next");
        // The frontier was seeded as 4, and passing that level by the ad must save 5.
        Assert.Equal(5, SavedValues.GetInt(ConfigLoader.KeyMapLevel, 0));
        Assert.Contains(game.Presenter.Shown, a => a.Placement == PanelPause.SkipPlacement);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(MainModel.paused);
        Assert.Equal(SceneType.Game, game.ReadyViews[^1]);
        // The skip has already cost the player a rewarded video, so moving on to the next level
        // must not show an interstitial too.
        Assert.Empty(game.Interstitials);
    }

    [Fact]
    public void With_no_skip_video_the_pause_panel_stays_open_and_nothing_is_skipped()
    {
        using var game = Play(s => s.SetInt(ConfigLoader.KeyMapLevel, 4), NoVideos);
        var panel = Open<PanelPause>(game, PopupType.Pause);
        panel.SkipLevelOnclick();
        game.Run(30);
        Assert.Contains(PopupType.Pause, game.Popups!.OpenPopups);
        Assert.Equal(4, SavedValues.GetInt(ConfigLoader.KeyMapLevel, 0));
    }

    [Fact]
    public void The_toggles_show_the_settings_and_switch_them_saved()
    {
        // Sound is seeded off and music is left unset, so the two toggles start in different
        // states and a mix-up between them would show.
        using var game = Play(s => s.SetInt(SoundManager.KeySoundSetting, 0));
        var panel = Open<PanelPause>(game, PopupType.Pause);
        Assert.True(panel.m_music!.isOn);
        Assert.False(panel.m_sound!.isOn);
        game.TapOn(panel.m_music.gameObject);
        Assert.False(SoundManager.IsMusicOn());
        // The default of 1 means "on", so reading 0 proves that the tap was written to the store.
        Assert.Equal(0, SavedValues.GetInt(SoundManager.KeyMusicSetting, 1));
        game.TapOn(panel.m_sound.gameObject);
        Assert.True(SoundManager.IsSoundOn());
    }

    // ---- revive -----------------------------------------------------------------------------------

    private static PanelReviveStick DieWithNoHeart(ShippedGame game)
    {
        // Subtracting the whole total leaves zero hearts. With none left, RestartLevel brings up
        // the revive panel where it would otherwise restart.
        MainModel.UpdateHeart(-MainModel.totalHeart);
        GameController.RestartLevel();
        game.RunUntil(() => game.Popups!.InstanceOf(PopupType.ReviveStick)?.GetComponent<PanelReviveStick>() is not null, "the revive panel opened");
        return game.Popups!.InstanceOf(PopupType.ReviveStick)!.GetComponent<PanelReviveStick>()!;
    }

    /// <summary>
    /// Records quit events in order with their force flag. The delegate is kept in a field so that
    /// Dispose detaches the same instance from the static event; otherwise a later test's quits
    /// would land here as well.
    /// </summary>
    private sealed class Quits : IDisposable
    {
        public readonly List<(QuitGameReason reason, bool force)> Seen = new();
        private readonly Action<QuitGameReason, bool> _on;
        public Quits() { _on = (r, f) => Seen.Add((r, f)); GameController.quitEvent += _on; }
        public void Dispose() => GameController.quitEvent -= _on;
    }

    [Fact]
    public void Waiting_ten_seconds_counts_down_and_fails_the_level_once()
    {
        using var game = Play();
        using var quits = new Quits();
        var panel = DieWithNoHeart(game);
        float opened = Time.time;
        var texts = new List<string>();
        game.RunUntil(() =>
        {
            // The wait condition doubles as a sampler: it notes the text when it differs from the
            // last one noted. The panel is tested first because it may be destroyed while the
            // condition is still being polled.
            if (panel && panel.m_textTime!.text is { } t && (texts.Count == 0 || texts[^1] != t)) texts.Add(t);
            return quits.Seen.Count > 0;
        }, "the countdown ran out");
        // The texts run from "(10)" down to "(1)"; the level fails without "(0)" being shown.
        Assert.Equal(Enumerable.Range(1, 10).Reverse().Select(n => "(" + n.ToString(CultureInfo.InvariantCulture) + ")").ToList(), texts);
        // This is measured in game time from when the panel was seen, with a little slack on both
        // sides of ten seconds.
        Assert.InRange(Time.time - opened, 9.95f, 10.2f);
        game.RunUntil(() => game.ReadyViews[^1] == SceneType.Home, "the failed level went Home");
        Assert.Equal([(QuitGameReason.Fail, true)], quits.Seen);
        Assert.False(MainModel.levelResult.isComplete);
    }

    [Fact]
    public void Close_at_3_fails_at_once_and_the_countdown_never_fires_later()
    {
        using var game = Play();
        using var quits = new Quits();
        var panel = DieWithNoHeart(game);
        game.RunUntil(() => panel.m_textTime!.text == "(3)", "the countdown reached (3)");
        panel.CloseOnclick();
        Assert.Equal([(QuitGameReason.Fail, true)], quits.Seen);
        // The game runs on after the close to give the countdown a chance to fire, and the single
        // recorded quit shows that it was stopped.
        game.Run(400);
        Assert.Single(quits.Seen);
    }

    [Fact]
    public void With_no_revive_video_the_countdown_stops_and_close_still_fails_the_level()
    {
        using var game = Play(services: NoVideos);
        using var quits = new Quits();
        var panel = DieWithNoHeart(game);
        // Part of the countdown passes first, so the text captured after the click is from a
        // countdown that was under way.
        game.Run(70);
        panel.RiviveOnclick();
        string stopped = panel.m_textTime!.text;
        game.Run(400);
        Assert.Equal(stopped, panel.m_textTime.text);
        // A stopped countdown must not fail the level either; it is the close below that produces
        // the quit.
        Assert.Empty(quits.Seen);
        Assert.Contains(PopupType.ReviveStick, game.Popups!.OpenPopups);
        panel.CloseOnclick();
        Assert.Equal([(QuitGameReason.Fail, true)], quits.Seen);
    }

    [Fact]
    public void A_watched_revive_ad_without_a_save_point_restarts_the_level_and_spends_no_heart()
    {
        using var game = Play();
        WaitForAds(game);
        using var quits = new Quits();
        var panel = DieWithNoHeart(game);
        int views = game.ReadyViews.Count;
        panel.RiviveOnclick();
        game.RunUntil(() => game.ReadyViews.Count > views, "the revived level restarted");
        Assert.Contains(game.Presenter.Shown, a => a.Placement == PanelReviveStick.RevivePlacement);
        // A revive without a save point quits with Restart and no force, unlike the forced Fail
        // that comes from closing or running out of time.
        Assert.Equal([(QuitGameReason.Restart, false)], quits.Seen);
        // The hearts were already emptied to open the panel, so zero here means that the restart
        // neither took one nor granted one.
        Assert.Equal(0, MainModel.totalHeart);
        Assert.Equal(SceneType.Game, game.ReadyViews[^1]);
    }

    [Fact]
    public void The_hero_picture_wears_the_current_skin()
    {
        // The skin is saved as a string, and its value becomes the suffix of the sprite name: "4"
        // leads to torso-4.
        using var game = Play(s => s.SetString(MainModel.KeyCurrentSkin, "4"));
        var panel = DieWithNoHeart(game);
        game.Run(2);
        Assert.NotNull(panel.m_characterSkeleton!.Skeleton);
        var slot = panel.m_characterSkeleton.Skeleton!.FindSlot("torso")!;
        Assert.Equal("art/hero/torso-4", ((RegionAttachment)slot.Attachment!).SpriteName);
    }
}
