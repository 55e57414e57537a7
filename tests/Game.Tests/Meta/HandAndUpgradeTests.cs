/*
 * Follows the pointing hand from the home view to the stat-upgrade screen, then tests that
 * screen's rows, costs and ads. Launch seeds coins, upgrades bought, stat levels and whether a
 * daily reward is due. Closing that reward with no upgrade bought starts the introduction: a veil
 * with an opening over the upgrade button, and a single hand object that moves from button to
 * first row and back to the view. The upgrade tests go through Row, which opens the screen and
 * finds a stat's row, and Press, which taps it. Coins and levels change with the press, while a
 * row's own look follows a little later.
 */
using System.Reflection;
using Bladebound.Engine;
using Bladebound.Engine.Services;

namespace Bladebound.Game.Tests.Meta;

/// <summary>The home view's pointing hand and its upgrade introduction, and the stat-upgrade screen it leads to.</summary>
public class HandAndUpgradeTests
{
    private const string Rows = "UI/popups/PopupUpgradeStats(Clone)/panel/view/rows";

    /// <summary>
    /// Levels are stored as text in the form "Damage-49", and an empty string leaves the key unset.
    /// With dailyDue the claim is left out, so the reward popup opens by itself at launch.
    /// </summary>
    private static HomeGame Launch(int coins, int upgrades = 0, string levels = "", bool dailyDue = false)
    {
        var home = new HomeGame();
        home.Launch(s =>
        {
            if (!dailyDue) HomeGame.ClaimedToday(s, HomeGame.Start);
            s.SetInt(MainModel.KeyCoin, coins);
            s.SetInt(UpgradeModel.KeyUpgradeTime, upgrades);
            if (levels.Length > 0) s.SetString(UpgradeModel.KeyStatsLevel, levels);
        });
        return home;
    }

    /// <summary>
    /// The parent is checked along with the position because the anchored position is relative to
    /// it: the same numbers under another parent would be another place on the screen.
    /// </summary>
    private static void AssertPlaced(SkeletonGraphic hand, Transform parent, Vector2 at, float rotation, float scale)
    {
        Assert.True(hand.gameObject.activeInHierarchy);
        Assert.Same(parent, hand.transform.parent);
        Assert.Equal(at, hand.rectTransform.anchoredPosition);
        Assert.Equal(rotation, hand.transform.localRotation, 3);
        Assert.Equal(new Vector3(scale, scale, 1f), hand.transform.localScale);
    }

    [Fact]
    public void Closing_the_daily_reward_before_any_upgrade_veils_the_screen_but_the_upgrade_button_which_leads_to_the_first_row()
    {
        using var home = Launch(coins: 1000, dailyDue: true);
        home.WaitForPopup(PopupType.DailyReward);
        home.Tap("UI/popups/PopupDailyReward(Clone)/panel/close");
        var hand = home.Home!.Hand!;
        var button = home.Need("main-panel/button-upgrade").transform;
        var mask = home.Need("mask-intro");
        AssertPlaced(hand, button, MainScene.HandOnUpgradeButton.Position, 45f, 70f);
        Assert.Equal(MainScene.MaskPosition, ((RectTransform)mask.transform).anchoredPosition);
        // The last sibling is drawn over the others, so the veil has to be the last child to cover
        // the whole view.
        Assert.Equal(mask.transform.parent!.childCount - 1, mask.transform.GetSiblingIndex());
        var circle = home.Need("mask-intro/circle").transform;
        // Each frame moves it the elapsed fraction of the way left: it nears 1 fast and is exactly 1 at two seconds.
        Assert.InRange(circle.localScale.X, 3.5f, 4f);
        home.Run(0.2f);
        Assert.InRange(circle.localScale.X, 1.0001f, 3.99f);
        home.Run(1.9f);
        Assert.Equal(Vector3.One, circle.localScale);
        home.WaitUntilClosed(PopupType.DailyReward);

        // Under the veil a press reaches nothing; through its opening the upgrade button opens the screen.
        home.Tap("main-panel/button-play");
        home.Run(0.5f);
        // Still on a ready home view half a second later, so the tap on play did not get through
        // the veil.
        Assert.True(home.Home.Ready);
        home.Tap("main-panel/button-upgrade");
        // The veil goes with the tap itself, before the upgrade popup has finished opening.
        Assert.False(mask.activeSelf);
        home.WaitForPopup(PopupType.UpgradeStats);
        home.Run(0.1f);
        var firstRow = home.Need(Rows).transform.GetChild(0);
        AssertPlaced(hand, firstRow, MainScene.HandOnStatRow.Position, 45f, 40f);

        // The first upgrade puts the hand away, back on the view.
        home.Tap(Rows + "/UpgradeStatsRow(Clone)/button");
        Assert.False(hand.gameObject.activeSelf);
        Assert.Same(home.Home.transform, hand.transform.parent);
        Assert.Equal(1, UpgradeModel.m_upgradeTime);
    }

    [Fact]
    public void A_player_who_bought_an_upgrade_closes_the_daily_reward_without_an_introduction()
    {
        // Differs from the introduction's launch only in the one upgrade already bought.
        using var home = Launch(coins: 1000, upgrades: 1, dailyDue: true);
        home.WaitForPopup(PopupType.DailyReward);
        home.Tap("UI/popups/PopupDailyReward(Clone)/panel/close");
        home.Run(0.5f);
        Assert.False(home.Shown("mask-intro"));
        Assert.False(home.Home!.Hand!.gameObject.activeSelf);
    }

    [Fact]
    public void The_bus_points_the_hand_at_the_boss_button_and_takes_it_away()
    {
        // Past the tenth level, where the boss button shows.
        using var home = new HomeGame();
        home.Launch(s =>
        {
            HomeGame.ClaimedToday(s, HomeGame.Start);
            s.SetInt(ConfigLoader.KeyWorldLevel, 1);
        });
        var hand = home.Home!.Hand!;
        MainController.ActiveHandOnButton(PopupType.ModeSelection, true);
        var boss = home.Home.m_buttonModeSelection!.transform;
        // The hand's place on this button comes from its spine child and not from a constant, so
        // moving that child in the layout moves the hand too.
        AssertPlaced(hand, boss, ((RectTransform)boss.Find("spine")!).anchoredPosition, 45f, 80f);
        Assert.Equal("click1", hand.AnimationState!.GetCurrent(0)!.Animation.Name);
        MainController.ActiveHandOnButton(PopupType.ModeSelection, false);
        Assert.False(hand.gameObject.activeSelf);
        // The daily reward has no button for the hand, so this request must leave it hidden.
        MainController.ActiveHandOnButton(PopupType.DailyReward, true);
        Assert.False(hand.gameObject.activeSelf);
    }

    // ---- the stat-upgrade screen -------------------------------------------------------------------

    private static UpgradeStatsUI Row(HomeGame home, string stat)
    {
        // Goes through the home view's own button, so call it once per launch, while no popup
        // covers that button. Single throws if the stat has no row or more than one.
        home.Tap("main-panel/button-upgrade");
        home.WaitForPopup(PopupType.UpgradeStats);
        home.Run(0.1f);
        return home.Popups.InstanceOf(PopupType.UpgradeStats)!.GetComponent<PopupUpgradeStats>()!.Rows.Single(r => r.Stat!.statName == stat);
    }

    /// <summary>
    /// Taps the row's own button object, so no path has to tell one row from another.
    /// </summary>
    private static void Press(HomeGame home, UpgradeStatsUI row) => home.Game.TapOn(row.m_btnUpgrade!.gameObject);

    [Fact]
    public void A_stat_at_level_forty_nine_bought_with_coins_reaches_max_level_with_its_gold_border_and_spinning_glow()
    {
        // Damage starts at 100 coins and costs 50 more with each level, so the step from 49 to 50
        // costs 2550. The launch gives 2560, which leaves 10.
        var cost = 100 + 49 * 50;
        using var home = Launch(coins: cost + 10, upgrades: 1, levels: "Damage-49");
        var row = Row(home, "Damage");
        Assert.Equal("Lv.49", row.m_txtDescriptionLevel!.text);
        Assert.Same(GameSprites.Find("art/home/stat-row-5"), row.m_imgBorder!.sprite);
        Press(home, row);
        Assert.Equal(10, MainModel.totalCoin);
        Assert.Equal(50, UpgradeModel.GetStatLevelByStatName("Damage"));
        // The coins and the level were right immediately after the press; the row's text, border
        // and button are checked only after this wait, because they change with a delay.
        home.Run(0.6f);
        Assert.Equal("Max Level", row.m_txtDescriptionLevel.text);
        Assert.Same(GameSprites.Find("art/home/stat-row-10"), row.m_imgBorder.sprite);
        Assert.False(row.m_btnUpgrade!.gameObject.activeSelf);
        Assert.True(row.m_maxLevel!.activeSelf);
        float turn = row.m_glow!.transform.localRotation;
        home.Run(0.3f);
        Assert.NotEqual(turn, row.m_glow.transform.localRotation);
        // Fifty levels at 10 % each.
        Assert.Equal("Damage : +500 %", row.m_txtBonusStats!.text);
    }

    [Fact]
    public void Short_of_coins_the_button_offers_an_ad_whose_reward_gives_a_free_level_and_an_early_close_gives_nothing()
    {
        using var home = Launch(coins: 50, upgrades: 1);
        var row = Row(home, "Max HP");
        Assert.True(row.ShowsAdFace);
        // The next ad closes after a tenth of a second, too early to earn the reward. The press
        // after it meets an ad that runs to its end, and the level then comes without any of the
        // 50 coins being spent.
        home.Game.Presenter.Enqueue(AdViewer.CloseAfter(0.1f));
        Press(home, row);
        home.Run(1f);
        Assert.Equal(0, UpgradeModel.GetStatLevelByStatName("Max HP"));
        Press(home, row);
        home.Game.RunUntil(() => UpgradeModel.GetStatLevelByStatName("Max HP") == 1, "the watched ad gave the level");
        Assert.Equal(50, MainModel.totalCoin);
        Assert.Contains("UPGRADE_STATS", home.Game.Presenter.Shown.Select(a => a.Placement));
        Assert.Contains("WATCH_AD_UPGRADE", home.Tracked);
        Assert.Contains("IMPRESSION_BTN_UPGRADE", home.Tracked);
    }

    [Fact]
    public void An_upgrade_flips_the_other_rows_to_their_ad_face_when_the_coins_fall_below_their_costs()
    {
        // 260 covers the dearest row, Coin Bonus at 200, so no row offers an ad at first. Buying
        // Damage for 100 leaves 160, which is enough for the costs of 150 but not for 200.
        using var home = Launch(coins: 260, upgrades: 1);
        var damage = Row(home, "Damage");
        var rows = home.Popups.InstanceOf(PopupType.UpgradeStats)!.GetComponent<PopupUpgradeStats>()!.Rows;
        Assert.All(rows, r => Assert.False(r.ShowsAdFace));
        Assert.Equal("100", damage.m_txtUpgradeCost!.text);
        Press(home, damage);
        Assert.Equal(160, MainModel.totalCoin);
        // Damage now costs 150, Max HP 100, Armor and the criticals 150, Coin Bonus 200.
        Assert.Equal(["Damage", "Max HP", "Armor", "Critical Rate", "Critical Damage"], rows.Where(r => !r.ShowsAdFace).Select(r => r.Stat!.statName));
        Assert.True(rows.Single(r => r.Stat!.statName == "Coin Bonus").ShowsAdFace);
        Assert.Equal("150", damage.m_txtUpgradeCost.text);
    }

    [Fact]
    public void The_screen_hears_an_upgrade_before_its_rows_and_shows_percentages_with_seven_digits()
    {
        using var home = Launch(coins: 5000, upgrades: 1, levels: "Damage-1");
        // 0.15 × 100 in single precision is 15.000001.
        ConfigLoader.instance!.upgradeConfig!.GetStatsDataByName("Damage")!.statUpgrade.increaseRate = 0.15f;
        var row = Row(home, "Damage");
        Assert.Equal("Damage : +15 %", row.m_txtBonusStats!.text);
        // Outside its class an event can only be subscribed to, so its private backing field,
        // which bears the event's name, is read by reflection. The invocation list is in order of
        // subscription, which is the order of the calls: the popup has to subscribe before its
        // rows do.
        var listeners = ((Delegate)typeof(UpgradeController).GetField(nameof(UpgradeController.onUpgradeStats), BindingFlags.Static | BindingFlags.NonPublic)!.GetValue(null)!).GetInvocationList();
        Assert.IsType<PopupUpgradeStats>(listeners[0].Target);
        Assert.All(listeners.Skip(1), l => Assert.IsType<UpgradeStatsUI>(l.Target));
        var summary = home.Popups.InstanceOf(PopupType.UpgradeStats)!.GetComponent<PopupUpgradeStats>()!.Summary;
        Assert.Equal("15 %", summary["Damage"].GetComponentInChildren<Text>()!.text);
        Assert.Equal("5 %", summary["Critical Rate"].GetComponentInChildren<Text>()!.text);
        Press(home, row);
        // The flying text shows what this one level added, 15 %, whereas the row and the summary
        // below show the new total, 30 %.
        Assert.Equal("Damage: +15%", home.Find("UI/popups/PopupUpgradeStats(Clone)/panel/hero-area/fly-text(Clone)")!.GetComponent<Text>()!.text);
        home.Run(0.6f);
        Assert.Equal("Damage : +30 %", row.m_txtBonusStats.text);
        Assert.Equal("30 %", summary["Damage"].GetComponentInChildren<Text>()!.text);
        var hero = home.Popups.InstanceOf(PopupType.UpgradeStats)!.GetComponent<PopupUpgradeStats>()!.m_characterSkeleton!;
        Assert.Equal("i_cuoi", hero.AnimationState!.GetCurrent(0)!.Animation.Name);
    }

    /// <summary>
    /// A float printed in full would show the rounding error as 15.000001, and seven significant
    /// digits drop it. 2.5 shows that a real fraction is kept and no zeros are added.
    /// </summary>
    [Theory]
    [InlineData(0.15f * 100f, "15")]
    [InlineData(0.05f * 100f * 3, "15")]
    [InlineData(2.5f, "2.5")]
    public void Upgrade_numbers_read_with_seven_significant_digits(float value, string text) => Assert.Equal(text, UpgradeStatsUI.Number(value));
}
