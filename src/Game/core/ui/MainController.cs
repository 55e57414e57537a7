namespace Bladebound.Game;

/// <summary>The two views of the game scene.</summary>
public enum SceneType { Home = 0, Game = 1 }

/// <summary>Popup windows by type; the numbers are fixed (several are also home-view button names for the tutorial hand).</summary>
public enum PopupType
{
    Skin = 0, DailyReward = 1, LuckySpin = 2, UnlockSkin = 5, Treasure = 6, WatchAds = 7, LeaderBoard = 8,
    Chest = 9, BoostItems = 11, Pause = 12, Revive = 13, ReviveRedBlue = 14, ReviveStick = 15, Update = 16,
    BoosterStore = 17, UniqueSkinStore = 18, InfoUser = 19, LuckyChest = 20, ModeSelection = 21,
    HeartStore = 22, ShopIngame = 23, BossCollection = 24, SkinSelection = 25, UpgradeStats = 26,
}

/// <summary>
/// The application's bus between views, popups, overlays and services. Listeners subscribe when created and
/// unsubscribe when destroyed; a raise with no listener does nothing. Partial: the operations that change
/// the player's progress before they raise live in the other half.
/// </summary>
public static partial class MainController
{
    // Raised only by the progress-changing operations of the other half of this class.
#pragma warning disable CS0067
    public static event Action<SceneType>? openSceneEvent;
    public static event Action<SceneType>? readySceneEvent;
    public static event Action<bool, Action?>? sceneTransitionEvent;
    public static event Action<PopupType, bool>? openPopupEvent;
    public static event Action<PopupType>? closePopupEvent;
    public static event Action? finishPopupEvent;
    public static event Action<bool>? activeReadyEvent;
    public static event Action<int>? updateCoinEvent;
    public static event Action<int>? updateCoinFakeEvent;
    public static event Action<int>? updateHeartEvent;
    /// <summary>The last level's result, or none before the first level and after a quit to Home.</summary>
    public static event Action<LevelResult?>? updateLevelResultEvent;
    public static event Action? claimX2DailyRewardEvent;
    public static event Action<string>? noticeEvent;
    public static event Action<int>? bonusHeartEvent;
    public static event Action<int>? bonusCoinEvent;
    public static event Action? resetUiEvent;
    public static event Action<bool, int>? activeLoadingEvent;
    public static event Action? notifyRewardsEvent;
    public static event Action<bool>? worldChangeEvent;
    public static event Action<PopupType, bool>? activeHandOnButtonEvent;
    public static event Action<PlayMode, bool>? introduceNewModeEvent;
    public static event Action? updateCharacterEvent;
    public static event Action<string>? equipWeaponEvent;
#pragma warning restore CS0067

    public static void OpenScene(SceneType type) => openSceneEvent?.Invoke(type);
    public static void SceneReady(SceneType type) => readySceneEvent?.Invoke(type);
    /// <summary>Closes (false) or opens (true) the curtain; the callback runs when it is done.</summary>
    public static void DoSceneTrasition(bool isOpen, Action? callback) => sceneTransitionEvent?.Invoke(isOpen, callback);
    public static void OpenPopup(PopupType type, bool playAnim) => openPopupEvent?.Invoke(type, playAnim);
    public static void ClosePopup(PopupType type) => closePopupEvent?.Invoke(type);
    public static void FinishPopup() => finishPopupEvent?.Invoke();
    public static void ActiveReady(bool active) => activeReadyEvent?.Invoke(active);
    /// <summary>A display value for the coin bar; the model is unchanged.</summary>
    public static void SimulateUpdateCoin(int value) => updateCoinEvent?.Invoke(value);
    /// <summary>A display value for the heart counter; the model is unchanged.</summary>
    public static void SimulateUpdateHeart(int value) => updateHeartEvent?.Invoke(value);
    public static void UpdateFakeCoin(int finalCoin) => updateCoinFakeEvent?.Invoke(finalCoin);
    public static void ClaimX2DailyReward() => claimX2DailyRewardEvent?.Invoke();
    public static void ShowNotice(string message) => noticeEvent?.Invoke(message);
    public static void NotifyRewards() => notifyRewardsEvent?.Invoke();
    public static void ChangeWorld(bool init) => worldChangeEvent?.Invoke(init);
    public static void ActiveHandOnButton(PopupType targetButton, bool toActive) => activeHandOnButtonEvent?.Invoke(targetButton, toActive);

    /// <summary>The loading overlay; the V-shaped mask has none, so nothing shows while it is in use.</summary>
    public static void ActiveLoading(bool active, int childIndex)
    {
        if (RemoteConfig.useVMask) return;
        activeLoadingEvent?.Invoke(active, childIndex);
    }
}
