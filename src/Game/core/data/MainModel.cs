/*
 * Holds the player's saved progress and the state of the current run in static fields, and copies
 * the saved part to and from the key-value store through SavedValues. LoadConfig has to run before
 * any operation that saves: SaveAllInfo writes whatever the fields hold, so an earlier change
 * would replace the stored progress with the class defaults. Most operations change a field and
 * then call SaveAllInfo. InitGameInfo starts each level with new record objects, asking
 * ConfigLoader whether the level is a replay.
 */
using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// Everything the player owns or has reached, apart from the level position. Loaded once at the loading
/// screen; after that every change rewrites all of the keys and saves the store at once.
/// </summary>
public static class MainModel
{
    /// <summary>
    /// These strings are the save format. After a rename, existing saves read as if the key were
    /// absent and fall back to the default.
    /// </summary>
    public const string KeyCurrentSkin = "current-skin";
    public const string KeyCurrentWeapon = "current-weapon";
    public const string KeyAvailableSkin = "available-skin-to-collect";
    public const string KeyAvailableWeapon = "available-weapon-to-collect";
    public const string KeyCoin = "user-coin";
    public const string KeyHeart = "user-heart";
    public const string KeyStar = "user-star";
    public const string KeyComboAdsWatched = "available-combo-ads-watched";
    public const string KeyKeepComboIntroduced = "introduced-button-keep-combo";
    public const string KeyUnlockSkins = "unlock-skins";
    public const string KeyUnlockWeapons = "unlock-weapons";
    // Spelled so in every saved game; it must stay this way.
    public const string KeyEquipedWeapons = "equiqed-weapons";
    public const string KeyBossCollection = "boss-collection";
    public const string KeyNewBossUnlock = "new-boss-unlock";
    /// <summary>
    /// No field mirrors the two countdown keys. This class only deletes them, directly in the
    /// store, so SaveAllInfo does not bring them back.
    /// </summary>
    public const string KeyKeepSkinCountdown = "keep-skin-countdown-time";
    public const string KeyKeepSkinStart = "keep-skin-start-time";

    /// <summary>
    /// Applies only when the store has no heart count, which LoadConfig ends by writing one.
    /// RemoteConfig.defaultHeart is a separate value and is not read here.
    /// </summary>
    public const int DefaultHearts = 3;

    // Persisted
    public static string currentSkin = "";
    public static string currentWeapon = "";
    public static string availableSkinToUnlock = "";
    public static string availableWeaponToUnlock = "";
    public static int totalCoin;
    public static int totalHeart;
    public static int totalStar;
    public static int availableComboAdsWatched;
    /// <summary>
    /// Saved under "introduced-button-keep-combo", although the field name says skin.
    /// </summary>
    public static bool buttonKeepSkinIntroduced;
    public static List<string> unlockedSkins = new();
    public static List<string> unlockedWeapons = new();
    public static List<string> equipedWeapons = new();
    public static List<string> bossCollection = new();
    /// <summary>
    /// The boss whose unlock is still to be noticed, or empty. It holds one name, so a second
    /// unlock before the first is cleared replaces it.
    /// </summary>
    public static string newBossUnlock = "";

    // Run-time only
    public static bool configLoaded;
    public static bool paused;
    public static bool readyToCheckInternet;
    public static SceneType currentSceneType = SceneType.Game;
    public static bool isTablet;
    /// <summary>
    /// Empty means no trial. Trials are not written to the store, so they do not survive a restart.
    /// </summary>
    public static string trySkin = "";
    public static string tryWeapon = "";
    public static bool m_isBuyingAllStats;
    public static GameInfo gameInfo = new();
    public static LevelResult levelResult = new();
    /// <summary>False until a level is prepared: <see cref="gameInfo"/> is then only a placeholder (as at launch).</summary>
    public static bool hasGameInfo;
    /// <summary>False before the first level and after a quit to Home: the home view then shows no result.</summary>
    public static bool hasLevelResult;
    public static bool inCutscene;
    public static bool skinComboJustShowed;

    /// <summary>Loads the saved data and writes it straight back, so every key exists after the first launch.</summary>
    public static void LoadConfig(string text)
    {
        // The argument has no effect; every value comes from the store.
        _ = text;
        configLoaded = true;
        LoadUserInfo();
        SaveAllInfo();
    }

    /// <summary>
    /// Replaces the list objects as well as the values, so a list reference taken before this call
    /// no longer follows the model.
    /// </summary>
    public static void LoadUserInfo()
    {
        currentSkin = SavedValues.GetString(KeyCurrentSkin, GameConstant.DEFAULT_SKIN);
        currentWeapon = SavedValues.GetString(KeyCurrentWeapon, GameConstant.DEFAULT_WEAPON);
        availableSkinToUnlock = SavedValues.GetString(KeyAvailableSkin, "");
        availableWeaponToUnlock = SavedValues.GetString(KeyAvailableWeapon, "");
        totalCoin = SavedValues.GetCount(KeyCoin, 0);
        totalHeart = SavedValues.GetCount(KeyHeart, DefaultHearts);
        totalStar = SavedValues.GetCount(KeyStar, 0);
        availableComboAdsWatched = SavedValues.GetCount(KeyComboAdsWatched, 0);
        buttonKeepSkinIntroduced = SavedValues.GetBool(KeyKeepComboIntroduced, false);
        unlockedSkins = SavedValues.Split(SavedValues.GetString(KeyUnlockSkins, GameConstant.DEFAULT_SKIN));
        unlockedWeapons = SavedValues.Split(SavedValues.GetString(KeyUnlockWeapons, GameConstant.DEFAULT_WEAPON));
        equipedWeapons = SavedValues.Split(SavedValues.GetString(KeyEquipedWeapons, GameConstant.DEFAULT_EQUIPED_WEAPON));
        // The fallback is empty text, for a player with no bosses yet, hence SplitOrEmpty rather
        // than the Split used for the three lists above.
        bossCollection = SavedValues.SplitOrEmpty(SavedValues.GetString(KeyBossCollection, ""));
        newBossUnlock = SavedValues.GetString(KeyNewBossUnlock, "");
    }

    /// <summary>
    /// A new persisted field needs a line here, one in LoadUserInfo with its fallback, and one in
    /// ResetToClassDefaults.
    /// </summary>
    public static void SaveAllInfo()
    {
        SavedValues.SetString(KeyCurrentSkin, currentSkin);
        SavedValues.SetString(KeyCurrentWeapon, currentWeapon);
        SavedValues.SetString(KeyAvailableSkin, availableSkinToUnlock);
        SavedValues.SetString(KeyAvailableWeapon, availableWeaponToUnlock);
        SavedValues.SetInt(KeyCoin, totalCoin);
        SavedValues.SetInt(KeyHeart, totalHeart);
        SavedValues.SetInt(KeyStar, totalStar);
        SavedValues.SetInt(KeyComboAdsWatched, availableComboAdsWatched);
        SavedValues.SetBool(KeyKeepComboIntroduced, buttonKeepSkinIntroduced);
        SavedValues.SetString(KeyUnlockSkins, SavedValues.Join(unlockedSkins));
        SavedValues.SetString(KeyUnlockWeapons, SavedValues.Join(unlockedWeapons));
        SavedValues.SetString(KeyEquipedWeapons, SavedValues.Join(equipedWeapons));
        SavedValues.SetString(KeyBossCollection, SavedValues.Join(bossCollection));
        SavedValues.SetString(KeyNewBossUnlock, newBossUnlock);
        SavedValues.Save();
    }

    // ---- Wallet ----------------------------------------------------------------------------------

    /// <summary>No bound is applied: spenders check the total first.</summary>
    public static void UpdateTotalCoin(int delta)
    {
        LogAmount(delta, "COIN_EARN", "COIN_SPEND");
        totalCoin += delta;
        SaveAllInfo();
    }

    public static void UpdateHeart(int delta)
    {
        LogAmount(delta, "HEART_EARN", "HEART_SPEND");
        totalHeart += delta;
        SaveAllInfo();
    }

    /// <summary>
    /// Turns a signed change into an earn or spend event with a positive amount: -50 coins is
    /// logged as COIN_SPEND with 50. A zero change logs nothing, though the callers still save.
    /// </summary>
    private static void LogAmount(int delta, string earn, string spend)
    {
        if (delta == 0) return;
        // Widened to long before negating, because the negative of int.MinValue (2147483648) does
        // not fit an int.
        long amount = delta > 0 ? delta : -(long)delta;
        ModuleBridge.LogEvent(delta > 0 ? earn : spend, new Dictionary<string, object> { [TrackingManager.PARAM_VALUE] = amount });
    }

    /// <summary>
    /// Unlike coins and hearts, stars send no analytics event.
    /// </summary>
    public static void UpdateTotalStar(int n)
    {
        totalStar += n;
        SaveAllInfo();
    }

    // ---- Skins and weapons -----------------------------------------------------------------------

    /// <summary>The skin to draw: a trial skin while one is set.</summary>
    public static string CurrentSkin => trySkin.Length > 0 ? trySkin : currentSkin;
    public static string CurrentWeapon => tryWeapon.Length > 0 ? tryWeapon : currentWeapon;

    /// <summary>
    /// Ends any trial too; otherwise CurrentSkin would go on returning the trial skin and hide the
    /// choice just made.
    /// </summary>
    public static void SetCurrentSkin(string skin)
    {
        currentSkin = skin;
        trySkin = "";
        SaveAllInfo();
    }

    public static void SetCurrentWeapon(string weaponSkinName)
    {
        currentWeapon = weaponSkinName;
        tryWeapon = "";
        SaveAllInfo();
    }

    /// <summary>
    /// Only records ownership: it takes no coins and does not put the skin on.
    /// </summary>
    public static void BuySkin(string skin) => AddOnce(unlockedSkins, skin);
    public static void BuyWeapon(string weaponSkinName) => AddOnce(unlockedWeapons, weaponSkinName);
    /// <summary>
    /// Saved as the text ToString gives, so a change to that text would no longer match entries in
    /// existing saves.
    /// </summary>
    public static void SaveEquipWeapons(WeaponName weapon) => AddOnce(equipedWeapons, weapon.ToString());

    /// <summary>
    /// The match is exact, including case. An item already in the list returns early without a
    /// save.
    /// </summary>
    private static void AddOnce(List<string> list, string item)
    {
        if (list.Contains(item)) return;
        list.Add(item);
        SaveAllInfo();
    }

    // ---- Keep-combo offer ------------------------------------------------------------------------

    public static void SetAvailableSkinToCollect(string skin)
    {
        availableSkinToUnlock = skin;
        SaveAllInfo();
    }

    public static void SetAvailableWeaponToCollect(string weapon)
    {
        availableWeaponToUnlock = weapon;
        SaveAllInfo();
    }

    /// <summary>Clears the offer's ad count and countdown and saves like its sibling operations.</summary>
    public static void ResetAdsWatchedToCollectCombo()
    {
        availableComboAdsWatched = 0;
        // Deleted before SaveAllInfo, so that its final Save also covers the removed keys.
        DeleteKeepSkinCountdown();
        SaveAllInfo();
    }

    /// <summary>
    /// Drops only the timer and keeps the count of ads watched. No field changes, so saving the
    /// store is enough.
    /// </summary>
    public static void ResetKeepSkinCountdown()
    {
        DeleteKeepSkinCountdown();
        SavedValues.Save();
    }

    /// <summary>
    /// Does not save; both callers do so afterwards.
    /// </summary>
    private static void DeleteKeepSkinCountdown()
    {
        var store = EngineContext.Current.Prefs;
        store.DeleteKey(KeyKeepSkinCountdown);
        store.DeleteKey(KeyKeepSkinStart);
    }

    public static void IntroduceButtonKeepSkin()
    {
        buttonKeepSkinIntroduced = true;
        SaveAllInfo();
    }

    // ---- Boss collection -------------------------------------------------------------------------

    public static void UpdateBossCollection(string bossName)
    {
        // A boss already collected returns here, so its notice is not raised a second time.
        if (bossCollection.Contains(bossName)) return;
        newBossUnlock = bossName;
        bossCollection.Add(bossName);
        SaveAllInfo();
    }

    public static void ClearNotiBossUnlock(string bossName)
    {
        // Only the pending boss clears the notice: with "B" pending, a call for "A" changes
        // nothing.
        if (!string.Equals(bossName, newBossUnlock, StringComparison.Ordinal)) return;
        newBossUnlock = "";
        SaveAllInfo();
    }

    // ---- Level records ---------------------------------------------------------------------------

    /// <summary>Fresh records for a level about to start; a trial skin or weapon ends with the level it was for.</summary>
    public static void InitGameInfo(int level, int world, PlayMode mode)
    {
        gameInfo = new GameInfo { level = level, world = world, playMode = mode };
        var loader = ConfigLoader.instance;
        if (loader is null) Log.Error("Level records made before the configuration service exists; counted as not a replay.");
        // Without a loader the level counts as a first play, and the error above is the only sign
        // of it.
        levelResult = new LevelResult { playMode = mode, isReplay = loader?.IsReplay(world, level) ?? false };
        hasGameInfo = hasLevelResult = true;
        // A trial set before this call is lost, so one meant for the new level has to be set after
        // it.
        trySkin = "";
        tryWeapon = "";
    }

    /// <summary>The home view shows no result for this level.</summary>
    public static void ClearLevelResult()
    {
        // An empty record rather than null, so readers need no null check; hasLevelResult tells
        // the two cases apart. gameInfo is left as it was.
        levelResult = new LevelResult();
        hasLevelResult = false;
    }

    /// <summary>
    /// Restores the health in the level record only; the saved totalHeart is not touched.
    /// </summary>
    public static void ResetSavePoint() => gameInfo.health = 3;

    public static bool CanShowInterstitial()
    {
        var loader = ConfigLoader.instance;
        // The comparison is strict: with the built-in threshold of 1, level 1 gives false and
        // level 2 gives true. The threshold is read at each call, so a fetched value counts at
        // once.
        return loader is not null && RemoteConfig.levelShowInterstitial < loader.fakeMapLevel;
    }

    /// <summary>Back to the class defaults, as before the first load (a fresh run; used by tests).</summary>
    internal static void ResetToClassDefaults()
    {
        // Changes memory only and leaves the store alone. Hearts become 0 here, not DefaultHearts,
        // which comes in with the next load.
        currentSkin = currentWeapon = availableSkinToUnlock = availableWeaponToUnlock = newBossUnlock = "";
        totalCoin = totalHeart = totalStar = availableComboAdsWatched = 0;
        buttonKeepSkinIntroduced = false;
        unlockedSkins = new(); unlockedWeapons = new(); equipedWeapons = new(); bossCollection = new();
        configLoaded = paused = readyToCheckInternet = isTablet = m_isBuyingAllStats = inCutscene = skinComboJustShowed = false;
        currentSceneType = SceneType.Game;
        trySkin = tryWeapon = "";
        gameInfo = new GameInfo();
        levelResult = new LevelResult();
        hasGameInfo = hasLevelResult = false;
    }
}
