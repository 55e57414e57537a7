using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// The operations of the application bus that change the player's progress for the user interface: each
/// updates the model (which saves itself) and then raises the matching event. <see cref="PlayGame"/>,
/// <see cref="TransitionSceneGame"/> and <see cref="SkipLevel"/> are the road from Home into a level.
/// </summary>
public static partial class MainController
{
    public const string LocationPlay = "play";
    public const string PlacementSkipLevel = "WATCH_AD_SKIP_LEVEL";

    public static void LoadConfig()
    {
        MainModel.LoadConfig("");
        UpgradeModel.LoadConfig();
    }

    public static void UpdateUI()
    {
        updateCharacterEvent?.Invoke();
        // Before the first level and after a quit to Home there is no result to show.
        updateLevelResultEvent?.Invoke(MainModel.hasLevelResult ? MainModel.levelResult : null);
        updateHeartEvent?.Invoke(MainModel.totalHeart);
        ChangeWorld(true);
    }

    /// <summary>A signed change; 0 refreshes the coin bar and the reward marks.</summary>
    public static void UpdateCoin(int coin)
    {
        MainModel.UpdateTotalCoin(coin);
        updateCoinEvent?.Invoke(MainModel.totalCoin);
        NotifyRewards();
    }

    public static void BonusCoin(int coin)
    {
        MainModel.UpdateTotalCoin(coin);
        bonusCoinEvent?.Invoke(coin);
        NotifyRewards();
    }

    public static void UpdateHeart(int heart)
    {
        MainModel.UpdateHeart(heart);
        updateHeartEvent?.Invoke(MainModel.totalHeart);
    }

    public static void BonusHeart(int heart)
    {
        MainModel.UpdateHeart(heart);
        bonusHeartEvent?.Invoke(heart);
    }

    /// <summary>The doubled level reward pays five times the level's coins.</summary>
    public static void X2LevelReward()
    {
        BonusCoin(MainModel.levelResult.coin * 5);
        resetUiEvent?.Invoke();
    }

    /// <summary>Unlocks only: the caller has taken the coins.</summary>
    public static void BuySkinWithCoin(string skin)
    {
        MainModel.BuySkin(skin);
        TrackingManager.UnlockSkin(skin);
    }

    public static void BuyWeaponWithCoin(string weaponSkinName) => MainModel.BuyWeapon(weaponSkinName);

    public static void SelectSkin(string skin)
    {
        MainModel.SetCurrentSkin(skin);
        updateCharacterEvent?.Invoke();
    }

    public static void SelectWeapon(string weaponSkinName)
    {
        MainModel.SetCurrentWeapon(weaponSkinName);
        updateCharacterEvent?.Invoke();
    }

    /// <summary>A skin on trial for the running level.</summary>
    public static void TrySkin(string skin)
    {
        MainModel.trySkin = skin;
        GameController.ChangeSkin(skin);
    }

    public static void TryWeapon(WeaponName weapon)
    {
        var config = Config?.GetWeapon(weapon);
        if (config is null) Log.Error($"No weapon configuration for {weapon}; the trial keeps the current weapon.");
        else MainModel.tryWeapon = config.weaponSkinName;
        EquipWeapon(weapon);
    }

    /// <summary>Always announces the weapon; only its first equipping is saved (and, for the axe, hinted).</summary>
    public static void EquipWeapon(WeaponName newWeapon)
    {
        var skin = Config?.GetWeapon(newWeapon)?.weapon?.skin;
        if (skin is null) Log.Error($"No weapon template for {newWeapon}; equipping it with no skin.");
        equipWeaponEvent?.Invoke(skin ?? "");
        if (MainModel.equipedWeapons.Contains(newWeapon.ToString())) return;
        if (newWeapon == WeaponName.BattleAxe)
            GameController.ActivateInputTutorial(InputTutorialType.Hold, InputTutorialTarget.Fight, true);
        MainModel.SaveEquipWeapons(newWeapon);
    }

    /// <summary>The mode counts as introduced whether or not it is shown.</summary>
    public static void IntroduceNewMode(PlayMode mode, bool toShow)
    {
        introduceNewModeEvent?.Invoke(mode, toShow);
        var loader = ConfigLoader.instance;
        if (loader is null) Log.Error($"Mode {mode} not recorded as introduced: the configuration service does not exist.");
        else loader.SaveIntroducedModes(mode);
    }

    /// <summary>Prepares the level's records and goes to the Game view, maybe through an interstitial.</summary>
    public static void PlayGame(int world, int level, PlayMode playMode)
    {
        MainModel.InitGameInfo(level, world, playMode);
        if (playMode == PlayMode.Boss)
        {
            var bosses = Config?.bossLevels;
            if (bosses is not null && level >= 0 && level < bosses.Count) MainModel.ClearNotiBossUnlock(bosses[level].bossName);
            else Log.Error($"No boss level at index {level}; its new-boss mark stays.");
        }
        else if (MainModel.levelResult.isReplay)
        {
            TrackingManager.Impression("IMPRESSION_SELECT_LEVEL_REPLAY");
        }
        TransitionSceneGame();
    }

    public static void TransitionSceneGame()
    {
        if (RemoteConfig.showIntersNextLevel) AdsManager.RequestInterstitial(LocationPlay, OpenGameView);
        else OpenGameView();
    }

    /// <summary>
    /// Skips the current progress level for a rewarded ad (at once in the editor). Works from the stored
    /// progress in Normal mode, not from the level last played: that one is a placeholder on a Home-first
    /// launch and a boss-list entry after a Boss play.
    /// </summary>
    public static void SkipLevel()
    {
        if (Application.isEditor)
        {
            SkipLevelReward();
            return;
        }
        AdsManager.RequestVideoReward(PlacementSkipLevel, () =>
        {
            var loader = ConfigLoader.instance;
            if (loader is not null) TrackingManager.SkipLevelHome(loader.mapLevel, loader.worldLevel);
            SkipLevelReward();
        });
    }

    private static void SkipLevelReward()
    {
        var loader = ConfigLoader.instance;
        if (loader is null)
        {
            Log.Error("Skip level ignored: the configuration service does not exist.");
            return;
        }
        int level = loader.mapLevel, world = loader.worldLevel;
        var path = loader.GetCurrentLevel();
        loader.SaveMapLevel(level, world, 0, PlayMode.Normal);
        if (ConfigLoader.IsBossLevel(path)) MainModel.UpdateBossCollection(ConfigLoader.GetBossName(path));
        MainModel.InitGameInfo(loader.mapLevel, loader.worldLevel, PlayMode.Normal);
        OpenGameView();
    }

    /// <summary>Closes the curtain, then asks for the Game view.</summary>
    private static void OpenGameView() => DoSceneTrasition(false, () => OpenScene(SceneType.Game));

    private static GameConfigObject? Config => ConfigLoader.instance?.config;
}
