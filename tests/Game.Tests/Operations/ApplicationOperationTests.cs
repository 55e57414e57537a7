/*
 * Exercises the static controllers for coins, weapons, level starts, skips and stat upgrades
 * against a test host. The constructors subscribe to the controllers' events and write each one to
 * a list, so a test can assert both what was announced and in which order. Model state is set
 * directly before the call and read back after it. Handlers are removed through AtEnd, because the
 * events are static and outlive the test instance.
 */
using Bladebound.Engine;

namespace Bladebound.Game.Tests;

public class ApplicationOperationTests : ServiceTestBase
{
    /// <summary>
    /// One line per event in order of arrival, which lets a test compare the whole sequence and so
    /// also catch events that should not have come.
    /// </summary>
    private readonly List<string> _log = new();

    public ApplicationOperationTests()
    {
        Action<int> coin = c => _log.Add("coin " + c);
        Action<int> bonus = c => _log.Add("bonus " + c);
        Action rewards = () => _log.Add("rewards");
        Action<string> equip = s => _log.Add("equip " + s);
        Action<InputTutorialType, InputTutorialTarget, bool> hint = (t, g, a) => _log.Add($"hint {t} {g}");
        Action<SceneType> open = s => _log.Add("open " + s);
        // Invokes the completion callback at once, standing in for the curtain animation. Work
        // that waits for the curtain therefore runs inside the same call, and the tests need no
        // frames for it.
        Action<bool, Action?> curtain = (isOpen, done) => { _log.Add("curtain " + isOpen); done?.Invoke(); };
        MainController.updateCoinEvent += coin;
        MainController.bonusCoinEvent += bonus;
        MainController.notifyRewardsEvent += rewards;
        MainController.equipWeaponEvent += equip;
        GameController.activateInputTutorialEvent += hint;
        MainController.openSceneEvent += open;
        MainController.sceneTransitionEvent += curtain;
        AtEnd(() =>
        {
            MainController.updateCoinEvent -= coin;
            MainController.bonusCoinEvent -= bonus;
            MainController.notifyRewardsEvent -= rewards;
            MainController.equipWeaponEvent -= equip;
            GameController.activateInputTutorialEvent -= hint;
            MainController.openSceneEvent -= open;
            MainController.sceneTransitionEvent -= curtain;
        });
    }

    /// <summary>
    /// Makes a loader with four levels, two weapons and one boss. Several tests ignore the returned
    /// loader, because the controllers find its configuration without being handed it.
    /// </summary>
    private ConfigLoader Weapons()
    {
        // The position in this list is the level number that the skip tests use: level 2 is the
        // boss level and level 3 is the last.
        var loader = MakeLoader(["w0_00", "w0_01", "w0_BossGolem_b", "w0_03"]);
        loader.config!.m_weapons =
        [
            new WeaponConfig { weaponName = WeaponName.Sword, weaponSkinName = "sword", weapon = new WeaponTemplateRef { skin = "w1" } },
            new WeaponConfig { weaponName = WeaponName.BattleAxe, weaponSkinName = "axe", weapon = new WeaponTemplateRef { skin = "w3" } },
        ];
        loader.config.bossLevels = [new BossConfig { bossName = "BossGolem", levelPath = "boss_golem" }];
        return loader;
    }

    [Fact]
    public void A_zero_coin_update_refreshes_without_changing_the_model()
    {
        MainModel.totalCoin = 30;
        MainController.UpdateCoin(0);
        Assert.Equal(30, MainModel.totalCoin);
        // The coin event carries the new total, not the change, so an update of zero still reports
        // 30.
        Assert.Equal(["coin 30", "rewards"], _log);
    }

    [Fact]
    public void Doubled_level_reward_pays_five_times_the_level_coins()
    {
        MainModel.InitGameInfo(0, 0, PlayMode.Normal);
        MainModel.levelResult.coin = 12;
        MainController.X2LevelReward();
        // 12 level coins * 5 = 60, paid into the total and announced as one bonus.
        Assert.Equal(60, MainModel.totalCoin);
        Assert.Equal(["bonus 60", "rewards"], _log);
    }

    [Fact]
    public void Equipping_always_announces_but_saves_and_hints_only_the_first_time()
    {
        Weapons();
        MainController.EquipWeapon(WeaponName.BattleAxe);
        MainController.EquipWeapon(WeaponName.BattleAxe);
        // The first call announces, saves and hints, while the second only announces. The
        // announced value is the weapon's template skin, not its name.
        Assert.Equal(["equip w3", "hint Hold Fight", "equip w3"], _log);
        Assert.Equal(["BattleAxe"], MainModel.equipedWeapons);
        Assert.Equal("BattleAxe", SavedValues.GetString(MainModel.KeyEquipedWeapons, ""));
    }

    [Fact]
    public void A_trial_weapon_is_set_even_when_already_equipped()
    {
        Weapons();
        // Marks the axe as owned beforehand, so a trial that skipped equipped weapons would leave
        // tryWeapon unset and the log empty.
        MainModel.equipedWeapons = ["BattleAxe"];
        MainController.TryWeapon(WeaponName.BattleAxe);
        Assert.Equal("axe", MainModel.tryWeapon);
        Assert.Equal(["equip w3"], _log);
    }

    [Fact]
    public void Playing_a_boss_without_the_next_level_interstitial_opens_the_game_view_at_once()
    {
        Weapons();
        RemoteConfig.showIntersNextLevel = false;
        MainModel.newBossUnlock = "BossGolem";
        MainController.PlayGame(0, 0, PlayMode.Boss);
        // The curtain must come before the scene opens, and no frame is run in between.
        Assert.Equal(["curtain False", "open Game"], _log);
        Assert.Equal("", MainModel.newBossUnlock);
        Assert.Equal(PlayMode.Boss, MainModel.gameInfo.playMode);
    }

    [Fact]
    public void Playing_through_the_next_level_interstitial_still_opens_the_game_view_when_no_ad_shows()
    {
        Weapons();
        // Ads are made ready first, so the empty list of shown ads below is not merely the result
        // of services that were never started.
        ReadyAds();
        MainController.PlayGame(0, 1, PlayMode.Normal);
        Assert.Equal(["curtain False", "open Game"], _log);
        Assert.Empty(Presenter.Shown);
    }

    [Fact]
    public void Introducing_a_mode_records_it_even_when_not_shown()
    {
        var loader = Weapons();
        // The second argument asks for the mode not to be shown, yet it still has to be stored as
        // introduced.
        MainController.IntroduceNewMode(PlayMode.Boss, false);
        Assert.Equal([PlayMode.Boss], loader.LoadIntroducedModes());
    }

    /// <summary>
    /// Skip works from the stored progress in Normal mode, not from the level last played (a placeholder
    /// on a Home-first launch, a boss-list entry after a Boss play).
    /// </summary>
    [Theory]
    [InlineData(false, 2, 3)]
    [InlineData(true, 2, 3)]
    [InlineData(false, 1, 2)]
    public void Skip_from_home_passes_the_progress_level_in_normal_mode(bool afterBossPlay, int progress, int next)
    {
        // In the editor the skip goes through without a video, which is why no frames are run and
        // the watched-ad event must be absent.
        Host.Context.Settings.IsEditor = true;
        var loader = Weapons();
        loader.mapLevel = progress;
        // Leaves a Boss entry at level 0 as the last game played. A skip that worked from it would
        // not reach the expected level or mode.
        if (afterBossPlay) MainModel.InitGameInfo(0, 0, PlayMode.Boss);

        MainController.SkipLevel();

        Assert.Equal(next, loader.mapLevel);
        Assert.Equal((next, 0, PlayMode.Normal), (MainModel.gameInfo.level, MainModel.gameInfo.world, MainModel.gameInfo.playMode));
        // Only progress 2 stands on w0_BossGolem_b, so passing it adds the boss to the collection;
        // progress 1 passes an ordinary level.
        Assert.Equal(progress == 2 ? ["BossGolem"] : [], MainModel.bossCollection);
        Assert.Equal(["curtain False", "open Game"], _log);
        Assert.DoesNotContain("WATCH_AD_SKIP_LEVEL", AnalyticsNames());
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void Skip_from_home_outside_the_editor_needs_a_watched_video(bool videoAvailable, int advanced)
    {
        // Set before ReadyAds, so that no rewarded video is there to be shown when the skip is
        // asked for.
        if (!videoAvailable) Settings.Mediation.Rewarded.FillRate = 0;
        var loader = Weapons();
        loader.mapLevel = 1;
        ReadyAds();
        Host.Run(2);
        MainController.SkipLevel();
        // Outside the editor the level moves on only after the video, so time has to pass before
        // the result is read.
        Host.RunSeconds(2);
        Assert.Equal(1 + advanced, loader.mapLevel);
        Assert.Equal(videoAvailable, AnalyticsNames().Contains("WATCH_AD_SKIP_LEVEL"));
        // SingleOrDefault also fails the test if more than one ad was shown, and yields null when
        // there was none.
        Assert.Equal(videoAvailable ? "WATCH_AD_SKIP_LEVEL" : null, Presenter.Shown.SingleOrDefault()?.Placement);
    }
}

/// <summary>
/// Covers buying stat levels and turning a level into a combat value, using a small table with a
/// step of 0.1 for Damage and 0.5 for Critical Rate.
/// </summary>
public class UpgradeServiceTests : ServiceTestBase
{
    private readonly List<string> _upgraded = new();

    public UpgradeServiceTests()
    {
        Action<string> onUpgrade = _upgraded.Add;
        UpgradeController.onUpgradeStats += onUpgrade;
        AtEnd(() => UpgradeController.onUpgradeStats -= onUpgrade);
        MakeLoaderOfSizes(3).upgradeConfig = UpgradeTables.With(("Damage", 0.1f), ("Critical Rate", 0.5f));
    }

    [Fact]
    public void The_last_level_is_charged_at_its_price_and_nothing_more_can_be_bought()
    {
        // One level below the top, so the first purchase reaches 50 and the second has nothing
        // left to buy.
        UpgradeModel.statsLevelByStatsName["Damage"] = 49;
        MainModel.totalCoin = 1000;
        UpgradeController.UprgadeStats("Damage");
        UpgradeController.UprgadeStats("Damage");
        Assert.Equal(50, UpgradeModel.GetStatLevelByStatName("Damage"));
        // The price at level 49 is 100 + 49 * 10 = 590, leaving 410. Being short of coins does not
        // stop a purchase, as the next test shows, so it is the level limit that turns the second
        // call away.
        Assert.Equal(1000 - (100 + 49 * 10), MainModel.totalCoin);
        Assert.Equal(1, UpgradeModel.UpgradeTime);
        Assert.Equal(["Damage"], _upgraded);
    }

    [Fact]
    public void A_level_bought_without_enough_coins_is_free()
    {
        // One coin short of the 100 that the first level costs. The level still rises and is
        // counted and announced, with the balance left at 99.
        MainModel.totalCoin = 99;
        UpgradeController.UprgadeStats("Damage");
        Assert.Equal((1, 99, 1), (UpgradeModel.GetStatLevelByStatName("Damage"), MainModel.totalCoin, UpgradeModel.UpgradeTime));
        Assert.Equal(["Damage"], _upgraded);
    }

    [Theory]
    [InlineData(0, 5f)]
    [InlineData(2, 6f)]
    public void Combat_values_come_from_the_stat_level(int level, float expected)
    {
        UpgradeModel.statsLevelByStatsName["Critical Rate"] = level;
        // The step is added to the base value for each level: 5 + 2 * 0.5 = 6, and level 0 returns
        // the base 5 unchanged.
        Assert.Equal(expected, UpgradeController.GetStatsValueByConfig("Critical Rate", 5));
    }
}
