/*
 * Runs the rules of a level without a scene: tests prepare progress with Levels and records with
 * MainModel.InitGameInfo, call GameController's static methods in the order play would, and check
 * totals, saved progress and announcements. The constructor subscribes a recorder to each
 * announcement it follows and removes it again through AtEnd. The state lives in static models, so
 * the order of calls matters: InitGameInfo comes before the points, coins and keys that are
 * collected into its records. The recording lists gather over a whole test and are not cleared
 * between steps.
 */
using Bladebound.Engine;

namespace Bladebound.Game.Tests;

/// <summary>A level played through the game event bus, with the bus's announcements recorded.</summary>
public class LevelFlowTests : ServiceTestBase
{
    /// <summary>
    /// The flag beside the reason differs by path: the tests expect false for wins and restarts,
    /// true for skipping and for going back.
    /// </summary>
    private readonly List<(QuitGameReason reason, bool force)> _quits = new();
    /// <summary>
    /// One entry per loss of health that counted, true when it was fatal; gains add nothing.
    /// </summary>
    private readonly List<bool> _hurt = new();
    private readonly List<int> _health = new();
    private readonly List<PopupType> _popups = new();
    private readonly List<Vector3> _revivalCamera = new();
    private readonly List<string> _activeKeys = new();
    private int _progressStrips;

    /// <summary>
    /// Handlers are kept in locals so that the very same delegates can be removed later. The events
    /// are static, so a handler left behind would go on recording during other tests.
    /// </summary>
    public LevelFlowTests()
    {
        Action<QuitGameReason, bool> quit = (r, f) => _quits.Add((r, f));
        Action<bool> hurt = _hurt.Add;
        Action<int> health = _health.Add;
        Action<PopupType, bool> popup = (p, _) => _popups.Add(p);
        Action<Vector3> camera = _revivalCamera.Add;
        Action<string, Vector2> key = (k, _) => _activeKeys.Add(k);
        Action strip = () => _progressStrips++;
        GameController.quitEvent += quit;
        GameController.ballHurtEvent += hurt;
        GameController.updateHealthEvent += health;
        MainController.openPopupEvent += popup;
        GameController.updateRevivalCameraEvent += camera;
        GameController.keyActiveEvent += key;
        GameController.showProgressLevelEvent += strip;
        AtEnd(() =>
        {
            GameController.quitEvent -= quit;
            GameController.ballHurtEvent -= hurt;
            GameController.updateHealthEvent -= health;
            MainController.openPopupEvent -= popup;
            GameController.updateRevivalCameraEvent -= camera;
            GameController.keyActiveEvent -= key;
            GameController.showProgressLevelEvent -= strip;
        });
        // Past the half-second window that a fresh level's health starts in.
        Host.RunSeconds(1);
    }

    /// <summary>World 0 with a boss level at index 2; the progress at <paramref name="level"/>.</summary>
    private ConfigLoader Levels(int level)
    {
        // The boss level is known by its name: skipping index 2 must yield the boss BossGolem. The
        // coin bonus is 0.1 per upgrade level, while Max HP and Armor add nothing, which keeps
        // health and damage at their base values.
        var loader = MakeLoader(["w0_00", "w0_01", "w0_BossGolem_b", "w0_03", "w0_04"]);
        loader.upgradeConfig = UpgradeTables.With(("Coin Bonus", 0.1f), ("Max HP", 0f), ("Armor", 0f));
        loader.mapLevel = level;
        return loader;
    }

    /// <summary>
    /// LevelReady finds stars by their tag, so bare objects are enough; they must exist before it
    /// is called.
    /// </summary>
    private static void Stars(int count)
    {
        for (int i = 0; i < count; i++) new GameObject("star-" + i) { tag = GameController.StarTag };
    }

    /// <summary>
    /// No InitGameInfo is called here, so Init has to create the records itself from the saved
    /// progress, level 3 of world 0. The followable count is set to 4 beforehand to show that Init
    /// resets it.
    /// </summary>
    [Fact]
    public void A_level_opened_at_launch_plays_the_current_progress()
    {
        Levels(3);
        ObjectFollowable.followableObjectsCollectedCount = 4;
        GameController.Init();
        Assert.True(MainModel.hasGameInfo);
        Assert.Equal((3, 0, PlayMode.Normal), (MainModel.gameInfo.level, MainModel.gameInfo.world, MainModel.gameInfo.playMode));
        Assert.Equal([3], _health);
        Assert.Equal(0, ObjectFollowable.followableObjectsCollectedCount);
        Assert.Equal(200, STGameModel.hp);
    }

    [Fact]
    public void Start_to_win_counts_stars_coins_hearts_and_keys_and_saves_them_once()
    {
        var loader = Levels(3);
        MainModel.totalHeart = 2;
        MainModel.InitGameInfo(3, 0, PlayMode.Normal);
        // Index 3 lies beyond the early levels that lead straight on, so the win ends with the
        // reason Win.
        MainModel.levelResult.fakeLevelIndex = 3;
        GameController.Init();
        Stars(2);
        GameController.LevelReady();
        Assert.Equal(2, MainModel.levelResult.maxPoint);

        GameController.UpdatePoint(1, Vector3.Zero, 1);
        GameController.UpdateCoin(4);
        GameController.UpdateCoin(3);
        GameController.UpdateHeart(1, Vector3.One);
        GameController.PickupKey("gold");
        GameController.ActiveKey("gold", Vector2.Zero);
        GameController.CompleteLevel();
        // The second call must change nothing. If it paid again, the total would be 70 coins
        // instead of 35 and there would be two quits.
        GameController.CompleteLevel();

        var result = MainModel.levelResult;
        // The coins are 4 + 3 = 7 with no bonus. They are paid five times over, which gives the
        // total of 35 checked below.
        Assert.Equal((7, 3, 0, true), (result.coin, result.mapLevel, result.worldLevel, result.isComplete));
        // Two stars were in the level and one point was taken, so one remains.
        Assert.Equal(1, result.remainPoint);
        Assert.Equal(35, MainModel.totalCoin);
        Assert.Equal(1, MainModel.totalStar);
        Assert.Equal(3, MainModel.totalHeart);
        Assert.Equal(["gold"], _activeKeys);
        Assert.Equal([1], loader.LoadPoints(0));
        // The progress stood at the level just won, so it moves on from 3 to 4.
        Assert.Equal(4, loader.mapLevel);
        Assert.Equal([(QuitGameReason.Win, false)], _quits);
        Assert.Contains("COMPLETE_LEVEL", AnalyticsNames());
        Assert.Equal(35, SavedValues.GetInt(MainModel.KeyCoin, 0));
    }

    /// <summary>The coin bonus raises the level's coins, rounded up, before they are paid five times over.</summary>
    [Theory]
    [InlineData(0, 7, 7)]
    [InlineData(1, 7, 8)]
    [InlineData(3, 10, 13)]
    public void Coin_bonus_is_applied_and_rounded_up_before_the_five_times_pay(int bonusLevel, int collected, int expectedCoin)
    {
        Levels(3);
        // Traced: 7 coins at bonus level 1 are 7 × 1.1 = 7.7, rounded up to 8 and paid as 40. At
        // bonus level 3, 10 coins become 13 and pay 65.
        UpgradeModel.statsLevelByStatsName["Coin Bonus"] = bonusLevel;
        MainModel.InitGameInfo(3, 0, PlayMode.Normal);
        MainModel.levelResult.fakeLevelIndex = 3;
        GameController.UpdateCoin(collected);
        GameController.CompleteLevel();
        Assert.Equal(expectedCoin, MainModel.levelResult.coin);
        Assert.Equal(expectedCoin, MainModel.gameInfo.levelCoin);
        Assert.Equal(expectedCoin * 5, MainModel.totalCoin);
    }

    /// <summary>Early first-time wins go straight on to the next level; replays and later levels go Home.</summary>
    [Theory]
    [InlineData(1, 1, QuitGameReason.Restart, 2)]
    [InlineData(2, 2, QuitGameReason.Win, 2)]
    [InlineData(0, 0, QuitGameReason.Win, 0)]
    public void Win_goes_on_at_once_only_from_early_first_time_levels(int played, int fakeIndex, QuitGameReason reason, int levelAfter)
    {
        // For level 0 the progress is set to 3, which makes that win a replay. In the other rows
        // the progress equals the level played, so it is a first win: level 1 goes on to 2 with
        // Restart, while level 2 is already too late and stays.
        Levels(played == 0 ? 3 : played);
        MainModel.InitGameInfo(played, 0, PlayMode.Normal);
        MainModel.levelResult.fakeLevelIndex = fakeIndex;
        GameController.CompleteLevel();
        Assert.Equal([(reason, false)], _quits);
        Assert.Equal(levelAfter, MainModel.gameInfo.level);
    }

    /// <summary>
    /// The 2 coins are paid five times over as in normal play, but the saved progress stays at 3
    /// because the win belongs to boss mode.
    /// </summary>
    [Fact]
    public void A_boss_mode_win_pays_coins_but_saves_no_progress()
    {
        var loader = Levels(3);
        MainModel.InitGameInfo(0, 0, PlayMode.Boss);
        GameController.UpdateCoin(2);
        GameController.CompleteLevel();
        Assert.Equal(10, MainModel.totalCoin);
        Assert.Equal(3, loader.mapLevel);
        Assert.Equal([(QuitGameReason.Win, false)], _quits);
        Assert.Contains("COMPLETE_BOSS_LEVEL", AnalyticsNames());
    }

    /// <summary>
    /// RestartLevel is the entry point after a death. With no heart to spend it only asks, through
    /// the popup, and does not quit or restart the level.
    /// </summary>
    [Fact]
    public void A_death_with_no_heart_opens_the_revive_popup_and_spends_nothing()
    {
        Levels(3);
        MainModel.InitGameInfo(3, 0, PlayMode.Normal);
        GameController.RestartLevel();
        Assert.Equal([PopupType.ReviveStick], _popups);
        Assert.Equal(0, MainModel.totalHeart);
        Assert.Empty(_quits);
    }

    /// <summary>
    /// The revival takes three calls in order: RestartLevel spends the heart, BuffHeart announces
    /// the save point's position, and DoRevival puts the player back. A save point must have been
    /// set, or the level restarts instead.
    /// </summary>
    [Fact]
    public void A_death_with_hearts_spends_one_and_revives_at_the_save_point_with_full_health()
    {
        Levels(3);
        MainModel.totalHeart = 2;
        MainModel.InitGameInfo(3, 0, PlayMode.Normal);
        GameController.Init();
        GameController.SavePoint(new Vector2(4, 5));
        GameController.UpdateHealth(-2);
        // The hit is larger than the health left, and the result is held at -1 rather than going
        // down by the full 300.
        STGameController.HitPlayer(new DamageDealerInfo { damage = 300 });
        Assert.Equal(-1, STGameModel.hp);
        var buffed = new List<Vector2>();
        Action<Vector2> onBuff = buffed.Add;
        GameController.buffHeartEvent += onBuff;
        AtEnd(() => GameController.buffHeartEvent -= onBuff);

        GameController.RestartLevel();
        GameController.BuffHeart();
        GameController.DoRevival();

        Assert.Equal(1, MainModel.totalHeart);
        Assert.Equal(3, MainModel.gameInfo.health);
        Assert.Equal(3, _health[^1]);
        Assert.Equal([new Vector3(4, 5, 0)], _revivalCamera);
        Assert.Equal([new Vector2(4, 5)], buffed);
        // The revived player starts immune and with full hit points, so both health systems are
        // restored: the three-point health is back at 3 as well.
        Assert.True(STGameModel.immunity);
        Assert.Equal(STGameModel.maxHp, STGameModel.hp);
        Assert.Empty(_quits);
    }

    /// <summary>
    /// With no save point, spending the heart leads to a restart: the records are a new object, so
    /// the coins, the key and the lost health are gone, while the level number stays 3.
    /// </summary>
    [Fact]
    public void A_revive_without_a_save_point_restarts_the_level_with_fresh_records()
    {
        Levels(3);
        MainModel.totalHeart = 1;
        MainModel.InitGameInfo(3, 0, PlayMode.Normal);
        var old = MainModel.gameInfo;
        GameController.UpdateCoin(5);
        GameController.PickupKey("k");
        GameController.UpdateHealth(-1);
        GameController.RestartLevel();
        Assert.NotSame(old, MainModel.gameInfo);
        Assert.Equal((3, 0, 0, 3), (MainModel.gameInfo.health, MainModel.gameInfo.levelCoin, MainModel.gameInfo.keys.Count, MainModel.gameInfo.level));
        Assert.Equal([(QuitGameReason.Restart, false)], _quits);
        Assert.Equal(0, MainModel.totalHeart);
    }

    /// <summary>
    /// The three-point health: capped at 3, no lower bound, ignored at zero and within half a second of
    /// the last change (gain or loss); a loss says whether it was fatal.
    /// </summary>
    [Theory]
    [InlineData(3, 0, -1, 2, new[] { false })]
    [InlineData(3, 0, -5, -2, new[] { true })]
    [InlineData(2, 0, 2, 3, new bool[0])]
    [InlineData(3, -1, 1, 2, new[] { false })]
    [InlineData(2, 1, -1, 3, new bool[0])]
    [InlineData(0, 0, 1, 0, new bool[0])]
    public void Three_point_health(int start, int earlierChange, int change, int expected, bool[] hurt)
    {
        Levels(3);
        MainModel.InitGameInfo(3, 0, PlayMode.Normal);
        MainModel.gameInfo.health = start;
        // Puts the last change far in the past, so the first change in each row is not blocked by
        // the half-second window.
        MainModel.gameInfo.startImmortalTime = -10;
        if (earlierChange != 0)
        {
            GameController.UpdateHealth(earlierChange);
            // A quarter of a second is still inside the window, so the second change is dropped.
            // Starting at 3, a loss of 1 followed by a gain of 1 stays at 2, with one hurt entry
            // from the first change.
            Host.RunSeconds(0.25f);
        }
        GameController.UpdateHealth(change);
        Assert.Equal(expected, MainModel.gameInfo.health);
        Assert.Equal(hurt, _hurt);
    }

    /// <summary>
    /// The count goes 1, 2, then 1 after a removal, and removals are announced through the same
    /// event as pickups. With one red key left the red lock opens; blue was never held and does
    /// nothing. Opening a lock takes no key, since the next removal still goes from 1 to 0, after
    /// which red no longer opens.
    /// </summary>
    [Fact]
    public void Keys_are_counted_per_copy_and_only_a_held_key_opens_its_lock()
    {
        Levels(3);
        MainModel.InitGameInfo(3, 0, PlayMode.Normal);
        var counts = new List<int>();
        Action<int> onCount = counts.Add;
        GameController.keyPickupEvent += onCount;
        AtEnd(() => GameController.keyPickupEvent -= onCount);
        GameController.PickupKey("red");
        GameController.PickupKey("red");
        GameController.RemoveKey("red");
        GameController.ActiveKey("red", Vector2.Zero);
        GameController.ActiveKey("blue", Vector2.Zero);
        GameController.RemoveKey("red");
        GameController.ActiveKey("red", Vector2.Zero);
        Assert.Equal([1, 2, 1, 0], counts);
        Assert.Equal(["red"], _activeKeys);
    }

    /// <summary>
    /// The strip depends on the saved map and world level, not on the level being played, which is
    /// 0 in each row. Either value above zero is enough, and boss mode suppresses the strip. Ready
    /// itself is announced in all four cases.
    /// </summary>
    [Theory]
    [InlineData(0, 0, PlayMode.Normal, 0)]
    [InlineData(1, 0, PlayMode.Normal, 1)]
    [InlineData(0, 1, PlayMode.Normal, 1)]
    [InlineData(1, 0, PlayMode.Boss, 0)]
    public void Ready_shows_the_progress_strip_from_the_second_level_in_normal_play(int map, int world, PlayMode mode, int strips)
    {
        Store.SetInt(ConfigLoader.KeyMapLevel, map);
        Store.SetInt(ConfigLoader.KeyWorldLevel, world);
        MainModel.InitGameInfo(0, 0, mode);
        int ready = 0;
        Action onReady = () => ready++;
        GameController.readyEvent += onReady;
        AtEnd(() => GameController.readyEvent -= onReady);
        GameController.Ready();
        Assert.Equal((1, strips), (ready, _progressStrips));
    }

    [Fact]
    public void Skipping_a_boss_level_in_the_level_passes_it_with_no_stars_and_collects_the_boss()
    {
        var loader = Levels(2);
        MainModel.InitGameInfo(2, 0, PlayMode.Normal);
        // A point is collected first to show that a skipped level is saved with 0 stars
        // regardless.
        GameController.UpdatePoint(1);
        GameController.SkipLevel();
        Assert.Equal([0], loader.LoadPoints(0));
        Assert.Equal(3, loader.mapLevel);
        Assert.Equal(["BossGolem"], MainModel.bossCollection);
        Assert.Equal(3, MainModel.gameInfo.level);
        Assert.Equal([(QuitGameReason.Skip, true)], _quits);
        Assert.Contains("WATCH_AD_INGAME_SKIP_LEVEL", AnalyticsNames());
    }

    /// <summary>
    /// UpdateUI is called after quitting to see what Home would be told: one announcement, carrying
    /// null, because the result was dropped.
    /// </summary>
    [Fact]
    public void Quitting_to_home_leaves_no_result_to_show()
    {
        Levels(3);
        MainModel.InitGameInfo(3, 0, PlayMode.Normal);
        var results = new List<LevelResult?>();
        Action<LevelResult?> onResult = results.Add;
        MainController.updateLevelResultEvent += onResult;
        AtEnd(() => MainController.updateLevelResultEvent -= onResult);
        GameController.QuitLevel();
        MainController.UpdateUI();
        Assert.False(MainModel.hasLevelResult);
        Assert.Equal([null], results);
        Assert.Equal([(QuitGameReason.Back, true)], _quits);
    }

    /// <summary>
    /// The 9 collected coins are not recorded: the result shows 0 coins beside the old total of 40.
    /// FailLevel only writes the result and raises no quit.
    /// </summary>
    [Fact]
    public void A_failed_level_records_no_coins()
    {
        Levels(3);
        MainModel.totalCoin = 40;
        MainModel.InitGameInfo(3, 0, PlayMode.Normal);
        GameController.UpdateCoin(9);
        GameController.FailLevel();
        var r = MainModel.levelResult;
        Assert.Equal((false, 40, 0, 3, 0), (r.isComplete, r.oldCoin, r.coin, r.mapLevel, r.worldLevel));
        Assert.Empty(_quits);
    }
}
