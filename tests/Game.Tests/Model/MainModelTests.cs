/*
 * Checks the player's static model against the store beneath it: money, hearts, owned and current
 * items, boss marks, trials and level state. A typical test calls LoadConfig, which fills the
 * model from the store and writes defaults for missing keys, then calls a mutator and compares the
 * model, the saved value and the number of saves. Store distinguishes current values from saved
 * ones, which shows whether a change was only written or also saved. After Relaunch the model has
 * to be loaded again before it is read.
 */
using Bladebound.Engine;

namespace Bladebound.Game.Tests;

public class MainModelTests : GameTestBase
{
    /// <summary>
    /// Values are compared as objects, so the stored type matters as well as the content: 0 is an
    /// integer, while "1" is text. The keys are literal, so a changed spelling in the model fails
    /// here instead of silently losing saved progress.
    /// </summary>
    private static readonly (string Key, object Value)[] FirstLaunch =
    [
        ("current-skin", "1"), ("current-weapon", "w1"), ("available-skin-to-collect", ""), ("available-weapon-to-collect", ""),
        ("user-coin", 0), ("user-heart", 3), ("user-star", 0), ("available-combo-ads-watched", 0),
        ("introduced-button-keep-combo", 0), ("unlock-skins", "1"), ("unlock-weapons", "w1"), ("equiqed-weapons", "Sword"),
        ("boss-collection", ""), ("new-boss-unlock", ""),
    ];

    [Fact]
    public void First_launch_writes_every_key_with_its_default_in_one_save()
    {
        MainModel.LoadConfig("");
        Assert.True(MainModel.configLoaded);
        // All fourteen defaults must go out in a single save, not one save per key.
        Assert.Equal(1, Store.SaveCount);
        foreach (var (key, value) in FirstLaunch) Assert.Equal(value, Store.SavedValue(key));
        Assert.Equal(["1"], MainModel.unlockedSkins);
        // A blank boss list loads as no bosses, unlike a blank skin list, which loads as one empty
        // id.
        Assert.Empty(MainModel.bossCollection);
    }

    /// <summary>
    /// Each row gives a label, a change, the key it writes and the value expected there. The
    /// expected values build on the first-launch defaults: hearts start at 3, so -1 stores 2, and
    /// buying skin 2 appends to "1" and stores "1,2". The changes are delegates, so they run inside
    /// the test after LoadConfig and not while this table is built.
    /// </summary>
    public static TheoryData<string, Action, string, object> Mutators => new()
    {
        { "coin", () => MainModel.UpdateTotalCoin(250), "user-coin", 250 },
        { "heart", () => MainModel.UpdateHeart(-1), "user-heart", 2 },
        { "star", () => MainModel.UpdateTotalStar(3), "user-star", 3 },
        { "skin", () => MainModel.SetCurrentSkin("4"), "current-skin", "4" },
        { "weapon", () => MainModel.SetCurrentWeapon("w3"), "current-weapon", "w3" },
        { "buy skin", () => MainModel.BuySkin("2"), "unlock-skins", "1,2" },
        { "buy weapon", () => MainModel.BuyWeapon("w2"), "unlock-weapons", "w1,w2" },
        { "equip", () => MainModel.SaveEquipWeapons(WeaponName.BattleAxe), "equiqed-weapons", "Sword,BattleAxe" },
        { "offer skin", () => MainModel.SetAvailableSkinToCollect("5"), "available-skin-to-collect", "5" },
        { "offer weapon", () => MainModel.SetAvailableWeaponToCollect("w5"), "available-weapon-to-collect", "w5" },
        { "introduce", MainModel.IntroduceButtonKeepSkin, "introduced-button-keep-combo", 1 },
        { "boss", () => MainModel.UpdateBossCollection("BossGolem"), "boss-collection", "BossGolem" },
    };

    [Theory]
    [MemberData(nameof(Mutators))]
    public void Every_mutator_writes_its_key_and_saves_once(string what, Action mutate, string key, object stored)
    {
        // The label only tells the cases apart in test results; the discard counts as a use of the
        // parameter.
        _ = what;
        MainModel.LoadConfig("");
        // LoadConfig itself saves on a first launch, so the count is taken after it and only the
        // mutation is measured.
        int saves = Store.SaveCount;
        mutate();
        Assert.Equal(saves + 1, Store.SaveCount);
        Assert.Equal(stored, Store.SavedValue(key));
        // Catches a mutator that writes something more after its save, which the save count alone
        // would miss.
        Assert.False(Store.HasUnsavedChanges);
    }

    [Fact]
    public void Owned_items_are_not_duplicated_and_not_saved_again()
    {
        MainModel.LoadConfig("");
        int saves = Store.SaveCount;
        MainModel.BuySkin("1");
        MainModel.BuyWeapon("w1");
        MainModel.SaveEquipWeapons(WeaponName.Sword);
        // Of the five calls only this one brings something new: skin 1, w1 and Sword are owned by
        // default, and the second "B" is a repeat. Hence exactly one more save.
        MainModel.UpdateBossCollection("B");
        MainModel.UpdateBossCollection("B");
        Assert.Equal(saves + 1, Store.SaveCount);
        Assert.Equal(["1"], MainModel.unlockedSkins);
    }

    [Fact]
    public void Reset_of_the_combo_ads_saves_and_clears_the_countdown()
    {
        MainModel.LoadConfig("");
        Store.SetInt("available-combo-ads-watched", 2);
        Store.SetString("keep-skin-countdown-time", "100");
        Store.SetString("keep-skin-start-time", "5");
        Store.Save();
        // The values above went into the store behind the model's back, so the model has to read
        // them before the reset.
        MainModel.LoadUserInfo();
        MainModel.ResetAdsWatchedToCollectCombo();
        Assert.Equal(0, Store.SavedValue("available-combo-ads-watched"));
        // Null means the key itself is gone; a key that was merely blanked would give an empty
        // string.
        Assert.Null(Store.SavedValue("keep-skin-countdown-time"));
        Assert.Null(Store.SavedValue("keep-skin-start-time"));
        Assert.False(Store.HasUnsavedChanges);
    }

    [Fact]
    public void A_cleared_boss_mark_is_not_set_again_by_a_later_win()
    {
        MainModel.LoadConfig("");
        MainModel.UpdateBossCollection("BossGolem");
        Assert.Equal("BossGolem", MainModel.newBossUnlock);
        // Clearing under another boss's name must leave the mark, since only the marked boss may
        // clear it.
        MainModel.ClearNotiBossUnlock("Other");
        Assert.Equal("BossGolem", MainModel.newBossUnlock);
        MainModel.ClearNotiBossUnlock("BossGolem");
        // BossGolem is already in the collection, so this win adds nothing and the mark stays
        // blank.
        MainModel.UpdateBossCollection("BossGolem");
        Assert.Equal("", Store.SavedValue("new-boss-unlock"));
    }

    [Theory]
    [InlineData(0, null)]
    [InlineData(40, "COIN_EARN")]
    [InlineData(-50, "COIN_SPEND")]
    public void Coin_changes_report_the_amount_as_an_integer(int delta, string? expectedEvent)
    {
        MainModel.LoadConfig("");
        // Sets the balance directly, which queues no event, so whatever is in the queues comes
        // from UpdateTotalCoin. In the spending case 100 - 50 leaves 50.
        MainModel.totalCoin = 100;
        MainModel.UpdateTotalCoin(delta);
        Assert.Equal(100 + delta, MainModel.totalCoin);
        var queued = TrackingManager.m_api.m_analyticsQueue.ToList();
        // A change of zero reports nothing at all, so there is no event to inspect further.
        if (expectedEvent is null) { Assert.Empty(queued); return; }
        var e = Assert.Single(queued);
        Assert.Equal(expectedEvent, e.Name);
        var p = Assert.Single(e.Parameters!);
        // The event name carries the direction and the value only the size: -50 is sent as
        // COIN_SPEND with 50.
        Assert.Equal(("value", AnalyticsParameterKind.Integer, (long)Math.Abs(delta)), (p.Name, p.Kind, p.IntegerValue));
        // The attribution queue holds the same amount as text, in a form that does not depend on
        // the machine's culture.
        Assert.Equal(Math.Abs(delta).ToString(System.Globalization.CultureInfo.InvariantCulture), TrackingManager.m_api.m_attributionQueue.Single().Values["value"]);
    }

    [Fact]
    public void The_saved_model_comes_back_after_a_relaunch()
    {
        MainModel.LoadConfig("");
        MainModel.UpdateTotalCoin(1234);
        MainModel.BuySkin("7");
        MainModel.SaveEquipWeapons(WeaponName.Bow);
        MainModel.UpdateBossCollection("BossA");
        MainModel.UpdateBossCollection("BossB");
        MainModel.IntroduceButtonKeepSkin();
        Relaunch();
        MainModel.LoadConfig("");
        Assert.Equal(1234, MainModel.totalCoin);
        Assert.Equal(["1", "7"], MainModel.unlockedSkins);
        Assert.Equal(["Sword", "Bow"], MainModel.equipedWeapons);
        Assert.Equal(["BossA", "BossB"], MainModel.bossCollection);
        // The mark holds a single name, so the later win replaces BossA here while the collection
        // keeps both.
        Assert.Equal("BossB", MainModel.newBossUnlock);
        Assert.True(MainModel.buttonKeepSkinIntroduced);
    }

    [Fact]
    public void Stored_lists_split_at_every_comma_and_an_empty_skin_list_holds_one_empty_id()
    {
        // The key exists with blank text, so the first-launch default "1" is not applied.
        // Splitting blank text gives one empty piece, and pieces are neither trimmed nor dropped:
        // "w1, w2,,w3" gives four ids, the second with a leading space and the third empty.
        Store.SetString("unlock-skins", "");
        Store.SetString("unlock-weapons", "w1, w2,,w3");
        Store.SetInt("introduced-button-keep-combo", 2);
        MainModel.LoadConfig("");
        Assert.Equal([""], MainModel.unlockedSkins);
        Assert.Equal(["w1", " w2", "", "w3"], MainModel.unlockedWeapons);
        Assert.False(MainModel.buttonKeepSkinIntroduced);   // only 1 is true
    }

    [Fact]
    public void A_hand_edited_store_loads_defaults_where_values_are_unusable_and_names_the_keys()
    {
        // Each key is unusable in its own way: text for a number, a negative count, a fraction, a
        // number for text and text for a flag. The default replaces the value outright, so -7
        // hearts become 3 and are not clamped to 0.
        Store.SetString("user-coin", "lots");
        Store.SetInt("user-heart", -7);
        Store.SetFloat("user-star", 2.5f);
        Store.SetInt("current-skin", 4);
        Store.SetString("introduced-button-keep-combo", "yes");
        using var log = new LogCapture();
        MainModel.LoadConfig("");
        Assert.Equal((0, 3, 0, "1", false), (MainModel.totalCoin, MainModel.totalHeart, MainModel.totalStar, MainModel.currentSkin, MainModel.buttonKeepSkinIntroduced));
        // The key is also the assertion's message, so a failure tells which warning was missing.
        foreach (var key in new[] { "user-coin", "user-heart", "user-star", "current-skin", "introduced-button-keep-combo" })
            Assert.True(log.Contains(key), key);
        Assert.Equal(0, Store.SavedValue("user-coin"));   // written back in the right form
    }

    [Fact]
    public void Trials_show_until_a_level_starts()
    {
        var loader = MakeLoaderOfSizes(3);
        MainModel.LoadConfig("");
        MainModel.trySkin = "9";
        MainModel.tryWeapon = "w6";
        // CurrentSkin and CurrentWeapon answer with the trial while one is set. InitGameInfo drops
        // both trials, after which the current items 1 and w1 show again.
        Assert.Equal(("9", "w6"), (MainModel.CurrentSkin, MainModel.CurrentWeapon));
        MainModel.InitGameInfo(1, 0, PlayMode.Normal);
        Assert.Equal(("1", "w1"), (MainModel.CurrentSkin, MainModel.CurrentWeapon));
        // Level 1 of world 0 counts as a replay here, whereas asking for the loader's own mapLevel
        // and worldLevel below does not.
        Assert.True(MainModel.levelResult.isReplay);
        Assert.Equal((3, 0, 1), (MainModel.gameInfo.health, MainModel.gameInfo.levelCoin, MainModel.gameInfo.level));
        var old = MainModel.gameInfo;
        MainModel.InitGameInfo(loader.mapLevel, loader.worldLevel, PlayMode.Normal);
        // Every start builds a new GameInfo, so a reference kept from an earlier level no longer
        // describes the running one.
        Assert.NotSame(old, MainModel.gameInfo);
        Assert.False(MainModel.levelResult.isReplay);
    }

    [Fact]
    public void Interstitials_wait_until_the_running_number_passes_the_remote_level()
    {
        var loader = MakeLoaderOfSizes(5);
        // The comparison is strict: with the remote level at 1, level 1 shows no interstitial and
        // level 2 does.
        RemoteConfig.levelShowInterstitial = 1;
        loader.mapLevel = 1;
        Assert.False(MainModel.CanShowInterstitial());
        loader.mapLevel = 2;
        Assert.True(MainModel.CanShowInterstitial());
    }

    [Fact]
    public void Keys_of_a_level_and_its_short_immortality()
    {
        var info = new GameInfo();
        // Keys are counted, not kept as a set: two reds added and one removed leave one.
        info.AddKey("red"); info.AddKey("red"); info.RemoveKey("red");
        Assert.True(info.HasKey("red"));
        // Immortality is measured from this moment in game time and has run out after 0.6 seconds.
        info.startImmortalTime = Time.time;
        Assert.True(info.immortal);
        Host.RunSeconds(0.6f);
        Assert.False(info.immortal);
    }

    [Fact]
    public void Pref_controller_keys_keep_their_forms_and_save_rules()
    {
        // With nothing stored the list is not empty but holds the single entry -1.
        Assert.Equal([-1], PlayerPrefController.GetSoldOutHeartList());
        PlayerPrefController.SetSoldOutHeartList([-1, 2]);
        PlayerPrefController.SetAdsWatchedHeartItem(1, 3);
        // These two setters write without saving, so the values show up as current values and a
        // caller who needs them on disk must save.
        Assert.Equal(0, Store.SaveCount);
        Assert.Equal(("-1,2", 3), (Store.CurrentValue("sold-out-heart"), Store.CurrentValue("item-heart-1")));
        PlayerPrefController.SetAdsWatchedKeepCombo("4", 2);
        PlayerPrefController.SaveAllPlayedCutscene("intro");
        PlayerPrefController.SaveAllPlayedCutscene("intro");
        // One save for the combo and one for the first "intro"; the repeated cutscene is neither
        // added nor saved.
        Assert.Equal(2, Store.SaveCount);
        Assert.Equal((2, "intro"), (Store.SavedValue("combo-4"), Store.SavedValue("played-cutscene")));
        Assert.Equal(["intro"], PlayerPrefController.GetAllPlayedCutscene());
    }
}
