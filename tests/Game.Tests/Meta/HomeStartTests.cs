/*
 * Checks what the home view decides when it is made: which popups it asks for and in what order,
 * which panel it shows, its labels, its backdrop and when a button may start a level. Tests either
 * seed the preferences before Launch or change the static models inside Reopen, which makes the
 * view anew with that state. HomeGame records the opened popups, the played sounds and the views
 * that became ready, and the assertions read those records.
 */
using Bladebound.Engine;

namespace Bladebound.Game.Tests.Meta;

/// <summary>What the home view shows and opens when it is made, in the order it decides it.</summary>
public class HomeStartTests
{
    public enum Result { None, Won, WonWithCombo, Lost, BossReturn }

    /// <summary>
    /// The order is the update first, then the boss collection or the skin offer, then the daily
    /// reward. A return from a boss drops the daily reward even when it is due, and shows the play
    /// panel although the result is a win.
    /// </summary>
    public static TheoryData<Result, bool, bool, PopupType[], string> Cases => new()
    {
        // result, daily reward due, update pending, popups asked for in order, panel shown
        { Result.None, false, false, [], "play" },
        { Result.None, true, false, [PopupType.DailyReward], "play" },
        { Result.None, true, true, [PopupType.Update, PopupType.DailyReward], "play" },
        { Result.Won, false, false, [], "complete" },
        { Result.Won, true, true, [PopupType.Update, PopupType.DailyReward], "complete" },
        { Result.WonWithCombo, false, false, [PopupType.UnlockSkin], "complete" },
        { Result.WonWithCombo, true, true, [PopupType.Update, PopupType.UnlockSkin, PopupType.DailyReward], "complete" },
        { Result.Lost, false, false, [], "fail" },
        { Result.Lost, true, false, [PopupType.DailyReward], "fail" },
        { Result.BossReturn, false, false, [PopupType.BossCollection], "play" },
        { Result.BossReturn, true, true, [PopupType.Update, PopupType.BossCollection], "play" },
    };

    [Theory, MemberData(nameof(Cases))]
    public void The_view_asks_for_its_popups_in_order_and_shows_the_result_panel(Result result, bool dailyDue, bool update, PopupType[] popups, string panel)
    {
        using var home = new HomeGame();
        home.Launch(s => HomeGame.ClaimedToday(s, HomeGame.Start));
        home.Reopen(() =>
        {
            // The reward was claimed on the start day, so moving the clock one day makes it due
            // again.
            if (dailyDue) home.Clock.Advance(TimeSpan.FromDays(1));
            SystemVariable.updateReady = update;
            // A static flag that outlives a single view, so it is set to the same value for each
            // case before the view is made.
            MainScene.m_showDaily = false;
            switch (result)
            {
                case Result.None: MainModel.ClearLevelResult(); break;
                case Result.Won: HomeGame.SetResult(true, 4, coin: 3); break;
                case Result.WonWithCombo:
                    // The offer needs both parts: the combo worn in the result and the same skin
                    // and weapon set as available to collect.
                    HomeGame.SetResult(true, 4, coin: 3, skin: "3", weapon: "w2");
                    MainModel.SetAvailableSkinToCollect("3");
                    MainModel.SetAvailableWeaponToCollect("w2");
                    break;
                case Result.Lost: HomeGame.SetResult(false, 4); break;
                case Result.BossReturn: HomeGame.SetResult(true, 2, mode: PlayMode.Boss); break;
            }
        });
        Assert.Equal(popups, home.Opened);
        Assert.Equal(panel == "play", home.Shown("main-panel/button-play"));
        Assert.Equal(panel == "complete", home.Shown("complete"));
        Assert.Equal(panel == "fail", home.Shown("fail"));
        // A win waits for the popups; with none it is presented once the view is ready.
        home.Run(0.2f);
        bool presented = home.Played.Contains("win");
        Assert.Equal(result == Result.Won && popups.Length == 0, presented);
        Assert.Equal(result == Result.Lost && popups.Length == 0, home.Played.Contains("lose"));
        home.Run(0.2f);
        Assert.Equal("music-home", home.Music);
    }

    /// <summary>
    /// The rows sit on both sides of the limit: level 9 hides the button and level 10 shows it.
    /// World 1, level 0 counts as level 10, so the button and the ribbon go by the running number
    /// and not by the level within the world.
    /// </summary>
    [Theory]
    [InlineData(0, 9, 9, false)]
    [InlineData(1, 0, 10, true)]
    public void The_boss_button_shows_only_past_the_remote_level(int world, int level, int fakeLevel, bool shown)
    {
        using var home = new HomeGame();
        home.Launch(s =>
        {
            HomeGame.ClaimedToday(s, HomeGame.Start);
            s.SetInt(ConfigLoader.KeyWorldLevel, world);
            s.SetInt(ConfigLoader.KeyMapLevel, level);
        });
        Assert.Equal(fakeLevel, ConfigLoader.instance!.fakeMapLevel);
        Assert.Equal(shown, home.Shown("main-panel/button-bosses"));
        Assert.Equal($"Level {fakeLevel}", home.Find("main-panel/level-ribbon/text-level")!.GetComponent<Text>()!.text);
    }

    [Fact]
    public void The_first_level_reads_tutorial_on_every_label()
    {
        using var home = new HomeGame();
        home.Launch(s => HomeGame.ClaimedToday(s, HomeGame.Start));
        foreach (var path in new[] { "main-panel/level-ribbon/text-level", "main-panel/button-play/level" })
            Assert.Equal("Tutorial", home.Find(path)!.GetComponent<Text>()!.text);
    }

    /// <summary>
    /// With 8 worlds, world 15 folds to 15 mod 8 = 7, and a loop begin of 5 folds that to 7 mod 5 =
    /// 2, the same autumn as world 2. World 6 with loop begin 3 gives 0, spring. At zero or below
    /// there is no second fold: world 9 gives 1, summer, and world 4 stays 4, castle.
    /// </summary>
    [Theory]
    [InlineData(-1, 9, "summer")]
    [InlineData(3, 6, "spring")]
    [InlineData(0, 4, "castle")]
    [InlineData(3, 2, "autumn")]
    [InlineData(5, 15, "autumn")]
    public void The_backdrop_is_the_world_folded_by_the_world_count_then_by_the_loop_begin(int loopBegin, int world, string season)
    {
        using var home = new HomeGame();
        home.Launch(s =>
        {
            HomeGame.ClaimedToday(s, HomeGame.Start);
            s.SetInt("WORLD_LOOP_BEGIN", loopBegin);
            s.SetInt(ConfigLoader.KeyWorldLevel, world);
        });
        Assert.Equal(8, ConfigLoader.instance!.worlds.Count);
        Assert.Equal(GameSprites.Find($"art/home-backdrops/{season}/backdrop"), home.Find("background")!.GetComponent<Image>()!.sprite);
    }

    [Fact]
    public void Play_and_retry_start_a_level_only_while_the_view_is_ready_and_once()
    {
        using var home = new HomeGame();
        home.Launch(s => HomeGame.ClaimedToday(s, HomeGame.Start));
        // A lost result brings up the fail panel, which holds the retry button.
        home.Reopen(() => HomeGame.SetResult(false, 0));
        int views = home.Game.ReadyViews.Count;
        home.Tap("fail/button-retry");
        Assert.False(home.Home!.Ready);
        // The first tap has already cleared Ready, so this one must be ignored; otherwise a second
        // view could follow, and the count would grow by more than one.
        home.Tap("fail/button-retry");
        home.Game.RunUntil(() => home.Game.ReadyViews.Count > views, "the level started");
        Assert.Equal(SceneType.Game, home.Game.ReadyViews[^1]);
        Assert.Equal(views + 1, home.Game.ReadyViews.Count);
    }
}
