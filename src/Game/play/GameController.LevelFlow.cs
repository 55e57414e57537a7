using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// The level flow: the bus methods that change the running level's state (start, ready, win, death,
/// revive, skip, quit and the level's counters), save progress and report, and then raise their events.
/// Everything they change lives in <see cref="MainModel"/> and <see cref="STGameModel"/>.
/// </summary>
public static partial class GameController
{
    public const int MaxHealth = 3;
    /// <summary>A level's coins are worth this many of the player's coins.</summary>
    public const int CoinMultiplier = 5;
    public const string StarTag = "star";

    private static GameInfo Info => MainModel.gameInfo;
    private static LevelResult Result => MainModel.levelResult;

    // ---- Start and ready --------------------------------------------------------------------------

    /// <summary>Level start, from the HUD's first frame.</summary>
    public static void Init()
    {
        if (!MainModel.hasGameInfo)
        {
            // The Game view opened without a prepared level (as at launch): play the current progress.
            var loader = ConfigLoader.instance;
            if (loader is null) Log.Error("No configuration service at level start; preparing the first level.");
            MainModel.InitGameInfo(loader?.mapLevel ?? 0, loader?.worldLevel ?? 0, PlayMode.Normal);
        }
        updateHealthEvent?.Invoke(Info.health);
        loadMapEvent?.Invoke();
        updateTreasureKeyEvent?.Invoke(Info.treasureKeys, null, 0);
        updateHeartEvent?.Invoke(MainModel.totalHeart, null);
        ObjectFollowable.followableObjectsCollectedCount = 0;
        STGameController.Init();
    }

    /// <summary>The level's object exists: count its stars and announce it.</summary>
    public static void LevelReady()
    {
        int stars = GameObject.FindGameObjectsWithTag(StarTag).Length;
        Result.maxPoint = stars;
        initUIEvent?.Invoke(stars);
        updatePointEvent?.Invoke(Result.remainPoint, null, 0);
        levelLoadedEvent?.Invoke();
        MainController.UpdateHeart(0);
        if (Info.playMode == PlayMode.Normal) TrackingManager.StartLevel(Info.level, Info.world);
    }

    /// <summary>The Game view has opened. The progress strip shows from the second level on, in Normal play.</summary>
    public static void Ready()
    {
        readyEvent?.Invoke();
        if (Info.playMode != PlayMode.Normal) return;
        if (SavedValues.GetInt(ConfigLoader.KeyMapLevel, 0) != 0 || SavedValues.GetInt(ConfigLoader.KeyWorldLevel, 0) != 0)
            ShowProgressLevel();
    }

    // ---- Counters ---------------------------------------------------------------------------------

    public static void UpdatePoint(int value, Vector3? itemPos = null, int direction = 0)
    {
        Result.point += value;
        updatePointEvent?.Invoke(Result.remainPoint, itemPos, direction);
    }

    public static void UpdateCoin(int value)
    {
        Info.levelCoin += value;
        updateLevelCoinEvent?.Invoke();
    }

    /// <summary>Changes the player's hearts (saved at once); the position lets the HUD fly a heart from there.</summary>
    public static void UpdateHeart(int heart, Vector3? itemPos = null)
    {
        MainModel.UpdateHeart(heart);
        updateHeartEvent?.Invoke(MainModel.totalHeart, itemPos);
    }

    public static void SavePoint(Vector2 position)
    {
        Info.savePoint = position;
        checkedPointEvent?.Invoke();
    }

    /// <summary>The same key may be held twice.</summary>
    public static void PickupKey(string key)
    {
        Info.AddKey(key);
        keyPickupEvent?.Invoke(Info.keys.Count);
    }

    public static void RemoveKey(string key)
    {
        Info.RemoveKey(key);
        keyPickupEvent?.Invoke(Info.keys.Count);
    }

    /// <summary>Opens a lock only with its key held; otherwise nothing happens.</summary>
    public static void ActiveKey(string key, Vector2 position)
    {
        if (Info.HasKey(key)) keyActiveEvent?.Invoke(key, position);
    }

    /// <summary>
    /// The three-point health of the older hazards: ignored at zero and for half a second after any
    /// change (a gain starts the window as a loss does); capped at 3 with no lower bound.
    /// </summary>
    public static void UpdateHealth(int heath)
    {
        var info = Info;
        if (info.health <= 0 || info.immortal) return;
        info.startImmortalTime = Time.time;
        info.health = Math.Min(info.health + heath, MaxHealth);
        updateHealthEvent?.Invoke(info.health);
        if (heath < 0) ballHurtEvent?.Invoke(info.health <= 0);
    }

    // ---- Win --------------------------------------------------------------------------------------

    public static void Finish(Vector3 startFinishPoint, Vector3 finishPoint)
    {
        finishEvent?.Invoke(new Vector2(startFinishPoint.X, startFinishPoint.Y), new Vector2(finishPoint.X, finishPoint.Y));
        StopPlayer(true);
    }

    /// <summary>
    /// Once per level: the coins collected, raised by the coin-bonus upgrade and rounded up, are paid five
    /// times over and saved with the stars; early levels go straight on to the next one.
    /// </summary>
    public static void CompleteLevel()
    {
        var result = Result;
        var info = Info;
        if (result.isComplete) return;
        result.isComplete = true;
        result.oldCoin = MainModel.totalCoin;
        int coin = (int)Math.Ceiling(UpgradeController.GetStatsValueByConfig("Coin Bonus", info.levelCoin));
        result.mapLevel = info.level;
        result.worldLevel = info.world;
        result.coin = coin;
        info.levelCoin = coin;
        MainModel.UpdateTotalCoin(coin * CoinMultiplier);

        if (info.playMode == PlayMode.Boss)
        {
            Quit(QuitGameReason.Win, false);
            TrackingManager.CompleteBossLevel(info.level);
            return;
        }

        var loader = ConfigLoader.instance;
        MainModel.UpdateTotalStar(result.point);
        if (loader is null) Log.Error("Level won with no configuration service; the progress is not saved.");
        else loader.SaveMapLevel(info.level, info.world, result.point, info.playMode);
        CollectBossOf(info);

        var reason = QuitGameReason.Win;
        if (!result.isReplay && result.fakeLevelIndex < RemoteConfig.levelBackToMain && loader is not null)
        {
            MainModel.InitGameInfo(loader.mapLevel, loader.worldLevel, PlayMode.Normal);
            reason = QuitGameReason.Restart;
        }
        Quit(reason, false);
        if (!MainModel.levelResult.isReplay) TrackingManager.CompleteLevel(info.level, info.world);
    }

    // ---- Death and revive -------------------------------------------------------------------------

    /// <summary>The death animation ended: spend a heart and revive, or offer the revive popup with none left.</summary>
    public static void RestartLevel()
    {
        StopPlayer(false);
        TrackingManager.LevelFail(Info.level, Info.world);
        if (MainModel.totalHeart <= 0)
        {
            MainController.OpenPopup(PopupType.ReviveStick, true);
            return;
        }
        MainController.UpdateHeart(-1);
        Revive();
    }

    /// <summary>Back to the last save point, or the level from its start when none was reached.</summary>
    public static void Revive()
    {
        if (Info.savePoint is not { } point)
        {
            RestartGame(false);
            return;
        }
        ActiveInput(true);
        MainModel.ResetSavePoint();
        updateHealthEvent?.Invoke(MaxHealth);
        updateRevivalCameraEvent?.Invoke(new Vector3(point.X, point.Y, 0f));
    }

    /// <summary>The camera reached the save point.</summary>
    public static void BuffHeart()
    {
        if (Info.savePoint is not { } point)
        {
            Log.Error("Heart buff without a save point; the revive is not continued.");
            return;
        }
        buffHeartEvent?.Invoke(point);
    }

    /// <summary>The HUD's heart reached the save point: everything goes back there, immune and at full hit points.</summary>
    public static void DoRevival()
    {
        loadSavePointEvent?.Invoke(Info.savePoint);
        STGameController.UpdatePlayerImmunity(true, false);
        STGameController.UpdatePlayerHp(STGameModel.maxHp);
    }

    // ---- Other ways out ---------------------------------------------------------------------------

    /// <summary>The same level again with fresh records.</summary>
    public static void RestartGame(bool force)
    {
        var info = Info;
        MainModel.InitGameInfo(info.level, info.world, info.playMode);
        Quit(QuitGameReason.Restart, force);
    }

    /// <summary>The revive panel gave up; it quits by itself.</summary>
    public static void FailLevel()
    {
        var result = Result;
        result.isComplete = false;
        result.oldCoin = MainModel.totalCoin;
        result.coin = 0;
        result.mapLevel = Info.level;
        result.worldLevel = Info.world;
    }

    /// <summary>Home from the pause panel: no result to show.</summary>
    public static void QuitLevel()
    {
        MainModel.ClearLevelResult();
        Quit(QuitGameReason.Back, true);
    }

    /// <summary>The pause panel's skip after a rewarded ad: the level counts as passed with no stars.</summary>
    public static void SkipLevel()
    {
        var info = Info;
        TrackingManager.SkipLevelInGame(info.level, info.world);
        var loader = ConfigLoader.instance;
        if (loader is null)
        {
            Log.Error("Level skip with no configuration service; the progress is not saved.");
            Quit(QuitGameReason.Skip, true);
            return;
        }
        loader.SaveMapLevel(info.level, info.world, 0, info.playMode);
        CollectBossOf(info);
        MainModel.InitGameInfo(loader.mapLevel, loader.worldLevel, info.playMode);
        Quit(QuitGameReason.Skip, true);
    }

    // ---- Bosses -----------------------------------------------------------------------------------

    /// <summary>The controls hide during a boss's intro.</summary>
    public static void BossAppear()
    {
        ActiveInput(false);
        bossAppearEvent?.Invoke();
    }

    public static void BossReady()
    {
        ActiveInput(true);
        bossReadyEvent?.Invoke();
    }

    // ---- Skins and weapons won in the level -------------------------------------------------------

    public static void KeepSkin(string skin)
    {
        Result.skin = skin;
        MainModel.SetAvailableSkinToCollect(skin);
    }

    public static void KeepWeapon(string weaponSkinName)
    {
        Result.weapon = weaponSkinName;
        MainModel.SetAvailableWeaponToCollect(weaponSkinName);
    }

    public static void CollectWeapon(string weaponSkinName)
    {
        MainModel.BuyWeapon(weaponSkinName);
        MainModel.SetCurrentWeapon(weaponSkinName);
        var weapon = ConfigLoader.instance?.config?.GetWeaponBySkinName(weaponSkinName);
        if (weapon is null)
        {
            Log.Error($"No weapon configuration for '{weaponSkinName}'; it is owned but not equipped.");
            return;
        }
        MainController.EquipWeapon(weapon.weaponName);
    }

    // ---- Helpers ----------------------------------------------------------------------------------

    /// <summary>A boss level joins the boss collection once passed.</summary>
    private static void CollectBossOf(GameInfo info)
    {
        var path = LevelPathOf(info);
        if (ConfigLoader.IsBossLevel(path)) MainModel.UpdateBossCollection(ConfigLoader.GetBossName(path));
    }

    /// <summary>The path the loader recorded; before it has, the configured path of the level.</summary>
    private static string LevelPathOf(GameInfo info)
    {
        if (info.levelPath.Length > 0) return info.levelPath;
        return ConfigLoader.instance?.GetLevel(info.world, info.level, info.playMode)?.levelPath ?? "";
    }
}
