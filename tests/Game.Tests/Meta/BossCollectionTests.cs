/*
 * Drives the boss list popup over a headless home screen and checks its locks, order, portraits
 * and play button. Launch saves a running level and starts the game, then Open brings up the popup
 * and waits until its entries are built; the tests read the result through object paths or the
 * popup's own entries. Tests that alter the loaded configuration do so between those two steps,
 * because it exists only after the launch and the list is built from it on opening. The lookup of
 * a boss's level by name is tested directly, without a game.
 */
using Bladebound.Engine;

namespace Bladebound.Game.Tests.Meta;

/// <summary>The boss list of the shipped home screen: the shipped sequence's first boss, BossScarecrow, is at running level 9.</summary>
public class BossCollectionTests
{
    private const string Popup = "UI/popups/PopupBossCollection(Clone)/panel/list/";

    /// <summary>Progress at running level <paramref name="fakeLevel"/> (the first world has ten levels).</summary>
    private static HomeGame Launch(int fakeLevel)
    {
        var home = new HomeGame();
        home.Launch(s =>
        {
            // With today's reward already claimed, the daily reward popup does not open by itself
            // over the home view.
            HomeGame.ClaimedToday(s, HomeGame.Start);
            // The running level is split into a world and a level within it, both from zero: 9 is
            // world 0, level 9, and 10 is world 1, level 0.
            s.SetInt(ConfigLoader.KeyWorldLevel, fakeLevel / 10);
            s.SetInt(ConfigLoader.KeyMapLevel, fakeLevel % 10);
        });
        return home;
    }

    /// <summary>
    /// The popup is there before its list is complete, because entries are added over several
    /// frames. Waiting for Built keeps a test from looking up an entry that does not exist yet.
    /// </summary>
    private static PopupBossCollection Open(HomeGame home)
    {
        MainController.OpenPopup(PopupType.BossCollection, false);
        var popup = home.WaitForPopup(PopupType.BossCollection).GetComponent<PopupBossCollection>()!;
        home.Game.RunUntil(() => popup.Built, "the boss list was built");
        return popup;
    }

    /// <summary>
    /// The two cases sit on either side of the boundary: at 9 the player stands at the boss's level
    /// without having passed it, at 10 it is behind. BossGoldhorn, at 19, stays locked in both.
    /// </summary>
    [Theory]
    [InlineData(9, false)]
    [InlineData(10, true)]
    public void A_boss_unlocks_only_once_its_first_level_is_passed(int fakeLevel, bool unlocked)
    {
        using var home = Launch(fakeLevel);
        Open(home);
        string entry = Popup + "BossScarecrow/";
        Assert.Equal(!unlocked, home.Shown(entry + "icon-lock"));
        Assert.Equal(unlocked, home.Shown(entry + "button-play"));
        Assert.Equal(unlocked ? "" : "unlock at level 9", home.Need(entry + "info-text").GetComponent<Text>()!.text);
        Assert.True(home.Shown(Popup + "BossGoldhorn/icon-lock"));
        Assert.Equal("unlock at level 19", home.Need(Popup + "BossGoldhorn/info-text").GetComponent<Text>()!.text);
    }

    [Fact]
    public void One_entry_per_boss_a_frame_at_a_time_in_the_order_of_first_levels_even_for_a_boss_met_again_later()
    {
        using var home = Launch(10);
        // Puts the first boss into the fourth world as well, before the popup opens, so that the
        // build meets its name twice. The test opens the popup itself, since Open would return
        // only after the build it wants to watch.
        ConfigLoader.instance!.worlds[3].levels.Add(new LevelConfig { levelPath = "w4_BossScarecrow_b" });
        MainController.OpenPopup(PopupType.BossCollection, false);
        var popup = home.WaitForPopup(PopupType.BossCollection).GetComponent<PopupBossCollection>()!;
        int before = popup.Entries.Count;
        home.Game.Run(1);
        // A frame may add nothing, but never two entries.
        Assert.InRange(popup.Entries.Count - before, 0, 1);
        home.Game.RunUntil(() => popup.Built, "the boss list was built");
        Assert.Equal(["BossScarecrow", "BossGoldhorn", "BossJungleGuardian", "BossBoneLord", "BossSoulKeeper", "BossKratos", "BossGiantGolem", "BossStick"],
            popup.Entries.Select(e => e.name));
        // The repeated boss still unlocks by its first level, 9. Were the later one in the fourth
        // world used, it would be locked at running level 10.
        Assert.True(home.Shown(Popup + "BossScarecrow/button-play"));
        // The portrait keeps its proportions.
        var icon = home.Need(Popup + "BossScarecrow/frame/icon");
        var sprite = icon.GetComponent<Image>()!.sprite!;
        Assert.Equal("BossScarecrow", sprite.name);
        Assert.Equal(sprite.rect.width / sprite.rect.height, icon.GetComponent<AspectRatioFitter>()!.aspectRatio, 3);
    }

    [Fact]
    public void A_boss_without_a_portrait_shows_an_empty_frame_and_keeps_the_fitter_as_the_template_set_it()
    {
        using var log = new LogCapture();
        using var home = Launch(10);
        ConfigLoader.instance!.config!.bossAvatars.Remove("BossGoldhorn");
        Open(home);
        var icon = home.Need(Popup + "BossGoldhorn/frame/icon");
        Assert.Null(icon.GetComponent<Image>()!.sprite);
        // With no sprite there is no width and height to take a ratio from, so the fitter's 1 has
        // to remain.
        Assert.Equal(1f, icon.GetComponent<AspectRatioFitter>()!.aspectRatio);
        Assert.True(log.Contains("Boss 'BossGoldhorn' has no avatar picture"));
        Assert.True(home.Shown(Popup + "BossGoldhorn/icon-lock"));
    }

    /// <summary>
    /// BossA stands at 0 and 2 and must give 0. A name that is missing, or differs only in case,
    /// gives -1.
    /// </summary>
    [Theory]
    [InlineData("BossA", 0)]
    [InlineData("BossB", 1)]
    [InlineData("BossNobody", -1)]
    [InlineData("bossa", -1)]
    public void The_boss_level_is_the_first_of_that_name(string name, int index)
    {
        var levels = new List<BossConfig> { new() { bossName = "BossA" }, new() { bossName = "BossB" }, new() { bossName = "BossA" } };
        Assert.Equal(index, PopupBossCollection.BossLevelIndex(levels, name));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Play_runs_after_the_interstitial_whether_or_not_one_shows_and_a_second_tap_plays_nothing_more(bool interstitialReady)
    {
        // Both running levels are past 19, so BossGoldhorn has a play button in either case.
        using var home = Launch(interstitialReady ? 30 : 20);
        if (interstitialReady)
        {
            // Puts the last interstitial far in the past and drops the level threshold to zero, so
            // that neither the interval nor the level holds the ad back.
            AdsManager.api!.m_lastTimeShowInterstitial = -1000f;
            RemoteConfig.levelShowInterstitial = 0;
        }
        Open(home);
        if (interstitialReady) home.Run(5f);
        // Views opened before the taps are left out by this count, both in the wait below and in
        // the final check for a single game view.
        int views = home.Game.ReadyViews.Count;
        home.Tap(Popup + "BossGoldhorn/button-play");
        home.Tap(Popup + "BossGoldhorn/button-play");
        home.Game.RunUntil(() => home.Game.ReadyViews.Count > views, "the boss level opened");
        Assert.Equal((PlayMode.Boss, 1, -1), (MainModel.gameInfo.playMode, MainModel.gameInfo.level, MainModel.gameInfo.world));
        Assert.Contains("INTERSTITIAL_PLAY_BOSSES", home.Tracked);
        Assert.Contains(PopupType.BossCollection, home.Closed);
        var interstitials = home.Game.Presenter.Shown.Count(a => a.Kind == Bladebound.Engine.Services.FullScreenAdKind.Interstitial);
        Assert.True(interstitialReady ? interstitials >= 1 : interstitials == 0, $"interstitials shown: {interstitials}");
        // Two more seconds give a second play, had the second tap started one, time to show up as
        // another game view. The count of interstitials was taken before this wait.
        home.Run(2f);
        Assert.Equal(1, home.Game.ReadyViews.Skip(views).Count(v => v == SceneType.Game));
        Assert.True(interstitials <= 1, $"interstitials shown: {interstitials}");
    }

    [Fact]
    public void A_boss_without_a_boss_mode_level_is_refused_and_the_list_stays_open()
    {
        using var log = new LogCapture();
        using var home = Launch(30);
        var popup = Open(home);
        // Renames a real entry and calls the click handler directly, so the handler looks up a
        // name no level has. Also hands back the same entry, now renamed.
        popup.ItemOnclick(popup.Entries[0].Also(e => e.name = "BossNobody"));
        home.Run(0.5f);
        Assert.True(log.Contains("Boss 'BossNobody' has no Boss-mode level"));
        Assert.DoesNotContain(PopupType.BossCollection, home.Closed);
        // Before any game has started there may be no game info, so hasGameInfo is asked first and
        // the play mode is read only if it is true.
        Assert.False(MainModel.hasGameInfo && MainModel.gameInfo.playMode == PlayMode.Boss);
        // The refusal does not use up the opening's play.
        home.Tap(Popup + "BossGoldhorn/button-play");
        home.Game.RunUntil(() => home.Closed.Contains(PopupType.BossCollection), "the real boss was played");
    }
}

internal static class TestObjectExtensions
{
    /// <summary>
    /// Returns the value it was given, so a change can be made inside an argument list. This works
    /// for reference types; with a struct the action would change only its own copy.
    /// </summary>
    public static T Also<T>(this T value, Action<T> change)
    {
        change(value);
        return value;
    }
}
