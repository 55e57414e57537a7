using Bladebound.Engine;

namespace Bladebound.Game.Tests.Meta;

/// <summary>
/// The home screen played end to end over the shipped game, only through fingers on the buttons' screen
/// positions and the pad, with the home demo level in place of the progress's level (as --level demo_home):
/// the first day's reward and its ad, the upgrade introduction, upgrades by coins and by ad, the ready idle
/// chest, the level won with a combo tried, the offer, the result; then relaunches with the clock moved.
/// </summary>
public class HomeScriptedRunTests
{
    private const string Daily = "UI/popups/PopupDailyReward(Clone)/panel/";
    private const string Offer = "UI/popups/PopupUnlockSkin(Clone)/panel/";
    private const string Rows = "UI/popups/PopupUpgradeStats(Clone)/panel/view/rows";

    /// <summary>Remote values as the cache holds them: the chest and a return home from the first level, the x2 by ad.</summary>
    private static void Remote(IPreferenceStore s)
    {
        s.SetInt("SHOW_BUTTON_PAUSE_AT_LEVEL", 0);
        s.SetInt("NOT_BACK_TO_MAIN", 0);
        s.SetInt("LEVEL_SHOW_X2_LEVEL_REWARD", -1);
    }

    [Fact]
    public void First_launch_to_a_won_level_and_back_then_relaunches_find_everything_as_saved()
    {
        using var home = new HomeGame();
        home.Launch(Remote, level: "demo_home", atHome: true);
        var game = home.Game;

        // The day's reward opens by itself; a press under it reaches nothing.
        Assert.Equal([PopupType.DailyReward], home.Opened);
        home.WaitForPopup(PopupType.DailyReward);
        home.Tap("main-panel/button-play");
        Assert.True(home.Home!.Ready);
        home.Tap(Daily + "claim");
        home.Run(0.1f);
        home.Tap(Daily + "claim-x2");
        home.WaitUntilClosed(PopupType.DailyReward);
        Assert.Equal(2000, MainModel.totalCoin);

        // The introduction veils all but the upgrade button.
        Assert.True(home.Shown("mask-intro"));
        home.Tap("main-panel/button-play");
        home.Run(0.3f);
        Assert.Equal(SceneType.Home, game.ReadyViews[^1]);
        home.Tap("main-panel/button-upgrade");
        home.WaitForPopup(PopupType.UpgradeStats);
        home.Run(0.1f);
        // Damage bought with coins until they run short (100 + 150 + … + 400), then once more by an ad.
        var damage = home.Need(Rows).transform.GetChild(0).GetComponent<UpgradeStatsUI>()!;
        while (!damage.ShowsAdFace)
        {
            game.TapOn(damage.m_btnUpgrade!.gameObject);
            home.Run(0.6f);
        }
        Assert.Equal((7, 250), (UpgradeModel.GetStatLevelByStatName("Damage"), MainModel.totalCoin));
        game.TapOn(damage.m_btnUpgrade!.gameObject);
        game.RunUntil(() => UpgradeModel.GetStatLevelByStatName("Damage") == 8, "the upgrade by ad");
        Assert.Equal(250, MainModel.totalCoin);
        home.Run(0.6f);
        home.Tap("UI/popups/PopupUpgradeStats(Clone)/panel/close");
        home.WaitUntilClosed(PopupType.UpgradeStats);
        Assert.False(home.Shown("mask-intro"));

        // Play: the demo level, with the idle chest on its HUD.
        home.Opened.Clear();
        home.Tap("main-panel/button-play");
        game.RunUntilPlaying("the demo level started");
        Assert.Equal("demo_home", game.Levels!.m_levelName);
        var chest = EngineObject.FindObjectOfType<IdleChestManager>()!;
        Assert.Equal("01:00", home.Find("hud/idle-chest/timer")!.GetComponent<Text>()!.text);
        home.Clock.Advance(TimeSpan.FromSeconds(61));
        home.Tap("hud/idle-chest");
        game.RunUntil(() => chest.Claiming && !chest.Paying && MainModel.totalCoin == 300, "the ready chest paid 50");
        Assert.Equal(1, SavedValues.GetInt(DataKey.IDLE_CHEST_INDEX, -1));

        // Right to the goal; the combo stick's ad (once one is loaded again) dresses the hero in the combo, after which the finger presses again.
        game.RunUntil(() => game.Host.Context.GetService<Bladebound.Engine.Services.IAdMediation>() is { IsRewardedVideoAvailable: true }, "a rewarded ad is loaded");
        int right = game.Press("right");
        game.RunUntil(() => MainModel.trySkin == "3", "the combo was tried");
        game.RunUntil(() => AdsManager.api is { IsShowingFullScreen: false } && GameObject.Find("hud/pad/right") is not null, "the try-on ad closed");
        game.Lift(right, "right");
        game.Host.Step();
        right = game.Press("right");
        game.RunUntil(() => game.ReadyViews[^1] == SceneType.Home, "the won level went home");
        Assert.True(MainModel.levelResult.isComplete);
        Assert.Equal(("3", "w2"), (MainModel.levelResult.skin, MainModel.levelResult.weapon));
        Assert.Equal(330, MainModel.totalCoin);

        // The offer first; declined, the win with its coin rain and the x2 by ad.
        Assert.Equal([PopupType.UnlockSkin], home.Opened);
        home.WaitForPopup(PopupType.UnlockSkin);
        home.Run(4.1f);
        home.Tap(Offer + "nothanks");
        home.WaitUntilClosed(PopupType.UnlockSkin);
        game.RunUntil(() => home.Home!.RainCoins.Count == 6, "the coin rain");
        Assert.True(home.Shown("complete/button-x2-reward-ads"));
        home.Tap("complete/button-x2-reward-ads");
        game.RunUntil(() => MainModel.totalCoin == 360, "the x2 by ad paid the level's coins again");
        home.Run(3f);
        Assert.True(home.Shown("main-panel/button-keep-combo"));
        Assert.True(home.Shown("main-panel/button-play"));

        // Two hours later, the same local day: everything as saved, the offer's day running, no reward.
        home.Clock.Advance(TimeSpan.FromHours(2));
        home.Launch(level: "demo_home", atHome: true);
        Assert.Equal((360, 3), (MainModel.totalCoin, MainModel.totalHeart));
        Assert.Equal(8, UpgradeModel.GetStatLevelByStatName("Damage"));
        Assert.Equal(1, SavedValues.GetInt(DataKey.IDLE_CHEST_INDEX, -1));
        Assert.Equal(0, SavedValues.GetInt(PopupDailyReward.KeyCount, -1));
        Assert.Empty(home.Opened);
        Assert.Equal("22:00:00", home.Find("main-panel/button-keep-combo/countdown/text")!.GetComponent<Text>()!.text);
        Assert.Equal(("3", "w2"), (MainModel.availableSkinToUnlock, MainModel.availableWeaponToUnlock));

        // The next day: the second day's reward.
        home.Clock.Advance(TimeSpan.FromDays(1));
        home.Launch(level: "demo_home", atHome: true);
        Assert.Equal([PopupType.DailyReward], home.Opened);
        home.WaitForPopup(PopupType.DailyReward);
        Assert.True(home.Shown(Daily + "claim-hearts"));
        Assert.False(home.Shown("main-panel/button-keep-combo"));
    }
}
