/*
 * Runs the home view by reacting to events on MainController. Awake subscribes the handlers, Start
 * applies the skin, calls MainController.UpdateUI and starts SceneIn, and OnDestroy unsubscribes.
 * OnUpdateLevelResult stores the last result and switches the panels; SceneIn later reads that
 * stored result to choose popups or the win or fail presentation. Two flags steer the rest:
 * m_ready holds back the presentation and the Play and Retry buttons, and m_hasPopup makes SceneIn
 * leave a result unpresented. The button handlers play a click, then hand the work to
 * MainController, AdsManager or the shared Open helper.
 */
using System.Collections;
using System.Globalization;
using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// The home view between levels: the hero in the current skin over the world's backdrop, the avatar, the
/// hearts and the next level on Play. When it opens it decides in a fixed order what to show (the
/// keep-combo offer, the keep-combo button, the boss collection after a Boss level, the daily reward once
/// per run, then the last level's result once the view is ready); it opens the home popups and starts the
/// next level. Apart from <see cref="m_showDaily"/> it keeps nothing beyond its own life: everything is read
/// again from the model and the bus each time the view is made. The result presentation, the keep-combo
/// button and the tutorial hand are the other parts of this class.
/// </summary>
public sealed partial class MainScene : Behaviour
{
    public const string LevelPrefix = "Level ";
    /// <summary>
    /// Looked up relative to this object's transform in OnUpdateNotiReward, so renaming or moving
    /// any object along the path means changing this string too.
    /// </summary>
    public const string DailyDotPath = "main-panel/button-daily-reward/noti";

    /// <summary>
    /// The public references from here to m_audioGameOver are nullable and are checked one by one
    /// in ReportMissingFields. A field added here needs its own line there, or its absence goes
    /// unreported.
    /// </summary>
    public Text? m_textHeart;
    public Text? m_textLevel;
    public Text? m_textLevelButtonPlay;
    public Text? m_textLevelButtonNext;
    public Text? m_textKeepComboCountdown;
    public Image? m_avatar;
    public GameObject? m_objComplete;
    public GameObject? m_objFail;
    public GameObject? m_buttonPlay;
    public Transform? m_coinLevelStartPos;
    public RectTransform? m_coinCompleteHolder;
    public Transform? m_coinCompleteFinishPos;
    public GameObject? m_effectWin;
    public GameObject? m_buttonModeSelection;
    public GameObject? m_buttonKeepCombo;
    public GameObject? m_buttonUpgradeStats;
    public GameObject? m_maskIntroduceUpgrade;
    public RectTransform? m_maskCircle;
    public SkeletonGraphic? m_hand;
    public SkeletonGraphic? m_characterSkeleton;
    public Image? m_background;
    public AudioClip? m_music;
    public AudioClip? m_audioCollectCoin;
    public AudioClip? m_audioVictory;
    public AudioClip? m_audioRainCoin;
    public AudioClip? m_audioGameOver;

    /// <summary>The daily reward was opened by itself in this run of the application; never stored.</summary>
    public static bool m_showDaily;
    /// <summary>Where flying hearts end: the avatar of the home view made last.</summary>
    public static Transform? m_avatarObject;
    /// <summary>Where flying bonus coins end: the coin bar's icon of the home view made last.</summary>
    public static Transform? m_coinObject;

    /// <summary>
    /// Follows OnActiveReady. While false, SceneIn waits before presenting a result, and
    /// PlayOnclick and RetryOnclick do nothing beyond the click sound.
    /// </summary>
    [NonSerialized] private bool m_ready;
    [NonSerialized] private LevelResult? m_levelResult;
    /// <summary>
    /// SceneIn clears this and sets it when it opens the skin offer or the daily reward; a true
    /// value makes SceneIn end without presenting the result.
    /// </summary>
    [NonSerialized] private bool m_hasPopup;
    /// <summary>
    /// What PlaySound returned for the home music, kept so that SchedulePlaySoundBG can tell
    /// whether the music is already running.
    /// </summary>
    [NonSerialized] private GameObject? m_soundBGObject;

    public bool Ready => m_ready;
    public bool HasPopup => m_hasPopup;
    /// <summary>The result still to be presented (none once presented or dropped).</summary>
    public LevelResult? PendingResult => m_levelResult;

    protected override void Awake()
    {
        // The events live on the type, not on this view, so each subscription here needs its
        // matching removal in OnDestroy. Otherwise a destroyed view would stay referenced and go
        // on being called.
        MainController.updateCharacterEvent += OnChangeSkin;
        MainController.finishPopupEvent += OnFinishPopup;
        MainController.closePopupEvent += OnClosePopup;
        MainController.updateHeartEvent += OnUpdateHeart;
        MainController.updateLevelResultEvent += OnUpdateLevelResult;
        MainController.resetUiEvent += OnResetUi;
        MainController.notifyRewardsEvent += OnUpdateNotiReward;
        MainController.worldChangeEvent += OnWorldChange;
        MainController.readySceneEvent += OnReady;
        MainController.activeReadyEvent += OnActiveReady;
        MainController.activeHandOnButtonEvent += OnHandActivate;
        UpgradeController.onGuideSelectUpgrade += OnGuideSelectUpgrade;

        ReportMissingFields();
        if (m_avatar is not null) m_avatarObject = m_avatar.transform;
        m_coinObject = m_coinCompleteFinishPos;
        // Decided once per view: the boss list is offered only past the level the remote value names.
        int progress = ConfigLoader.instance?.fakeMapLevel ?? 0;
        // The comparison is strict: with a remote value of 10, progress 10 hides the button and 11
        // shows it. Without a ConfigLoader progress counts as 0.
        Wiring.SetActive(m_buttonModeSelection, progress > RemoteConfig.levelShowButtonBossCollection);
    }

    protected override void Start()
    {
        InitUI();
        // Comes after Awake has subscribed the handlers and before SceneIn, which decides by the
        // m_levelResult that OnUpdateLevelResult stores.
        MainController.UpdateUI();
        StartCoroutine(SceneIn());
    }

    protected override void OnDestroy()
    {
        // Mirrors the list in Awake line for line; keep the two in step when adding or removing a
        // handler.
        MainController.updateCharacterEvent -= OnChangeSkin;
        MainController.finishPopupEvent -= OnFinishPopup;
        MainController.closePopupEvent -= OnClosePopup;
        MainController.updateHeartEvent -= OnUpdateHeart;
        MainController.updateLevelResultEvent -= OnUpdateLevelResult;
        MainController.resetUiEvent -= OnResetUi;
        MainController.notifyRewardsEvent -= OnUpdateNotiReward;
        MainController.worldChangeEvent -= OnWorldChange;
        MainController.readySceneEvent -= OnReady;
        MainController.activeReadyEvent -= OnActiveReady;
        MainController.activeHandOnButtonEvent -= OnHandActivate;
        UpgradeController.onGuideSelectUpgrade -= OnGuideSelectUpgrade;
        if (m_soundRainCoin is { } rain && rain) Destroy(rain);
    }

    private void ReportMissingFields()
    {
        // These calls are told the field's name and value, and Awake carries on afterwards. That
        // is why later code still tests the references for null before using them directly.
        Wiring.Missing(this, nameof(m_textHeart), m_textHeart);
        Wiring.Missing(this, nameof(m_textLevel), m_textLevel);
        Wiring.Missing(this, nameof(m_textLevelButtonPlay), m_textLevelButtonPlay);
        Wiring.Missing(this, nameof(m_textLevelButtonNext), m_textLevelButtonNext);
        Wiring.Missing(this, nameof(m_textKeepComboCountdown), m_textKeepComboCountdown);
        Wiring.Missing(this, nameof(m_avatar), m_avatar);
        Wiring.Missing(this, nameof(m_objComplete), m_objComplete);
        Wiring.Missing(this, nameof(m_objFail), m_objFail);
        Wiring.Missing(this, nameof(m_buttonPlay), m_buttonPlay);
        Wiring.Missing(this, nameof(m_coinLevelStartPos), m_coinLevelStartPos);
        Wiring.Missing(this, nameof(m_coinCompleteHolder), m_coinCompleteHolder);
        Wiring.Missing(this, nameof(m_coinCompleteFinishPos), m_coinCompleteFinishPos);
        Wiring.Missing(this, nameof(m_effectWin), m_effectWin);
        Wiring.Missing(this, nameof(m_buttonModeSelection), m_buttonModeSelection);
        Wiring.Missing(this, nameof(m_buttonKeepCombo), m_buttonKeepCombo);
        Wiring.Missing(this, nameof(m_buttonUpgradeStats), m_buttonUpgradeStats);
        Wiring.Missing(this, nameof(m_maskIntroduceUpgrade), m_maskIntroduceUpgrade);
        Wiring.Missing(this, nameof(m_maskCircle), m_maskCircle);
        Wiring.Missing(this, nameof(m_hand), m_hand);
        Wiring.Missing(this, nameof(m_characterSkeleton), m_characterSkeleton);
        Wiring.Missing(this, nameof(m_background), m_background);
        Wiring.Missing(this, nameof(m_music), m_music);
        Wiring.Missing(this, nameof(m_audioCollectCoin), m_audioCollectCoin);
        Wiring.Missing(this, nameof(m_audioVictory), m_audioVictory);
        Wiring.Missing(this, nameof(m_audioRainCoin), m_audioRainCoin);
        Wiring.Missing(this, nameof(m_audioGameOver), m_audioGameOver);
    }

    /// <summary>Back to a fresh run of the application (tests relaunch within one process).</summary>
    internal static void ResetRunState()
    {
        // Clearing this lets SceneIn open the daily reward by itself again, as on a first launch.
        m_showDaily = false;
        m_avatarObject = null;
        m_coinObject = null;
    }

    private void InitUI()
    {
        if (m_characterSkeleton is { } hero) GameExtension.SetSkin(hero, MainModel.currentSkin);
    }

    // ---- start-up --------------------------------------------------------------------------------

    /// <summary>What the view shows when it opens, in this order; a result waits for the popups or for the view to be ready.</summary>
    private IEnumerator SceneIn()
    {
        m_hasPopup = false;
        // Runs as its own coroutine, so the early exits below do not cancel the music.
        StartCoroutine(SchedulePlaySoundBG(0.1f));
        // Needs a first-time win (complete and not a replay) whose result in the model names a
        // skin. A replayed level or an empty skin goes straight on to the next step.
        if (m_levelResult is { isComplete: true, isReplay: false } && MainModel.levelResult.skin.Length > 0)
        {
            m_hasPopup = true;
            MainController.OpenPopup(PopupType.UnlockSkin, false);
        }
        ShowKeepComboButtonAtStart();
        // Leaves before the daily reward check, so m_showDaily stays unspent and the reward can
        // still open by itself the next time the view starts.
        if (MainModel.hasGameInfo && MainModel.gameInfo.playMode == PlayMode.Boss)
        {
            MainController.OpenPopup(PopupType.BossCollection, false);
            yield break;
        }
        if (PopupDailyReward.hasDailyReward && !m_showDaily)
        {
            // Set before the popup opens, so a home view made later in the same run skips this
            // step even if the player closed the popup without claiming.
            m_showDaily = true;
            m_hasPopup = true;
            MainController.OpenPopup(PopupType.DailyReward, true);
        }
        // The result is captured here in a local variable: if another one arrives while the loop
        // below waits, the captured one is still presented. The popup flag is likewise tested
        // before the wait, not after it.
        if (m_levelResult is not { } result || m_hasPopup) yield break;
        while (!m_ready) yield return null;
        if (result.isComplete) ShowLevelComplete(result);
        else ShowLevelFail();
    }

    private void OnUpdateLevelResult(LevelResult? result)
    {
        m_levelResult = result;
        var loader = ConfigLoader.instance;
        // Without a ConfigLoader the label is empty, which blanks all three level texts rather
        // than leaving old ones.
        var label = loader is null ? "" : ConfigLoader.GetLevelString(loader.worldLevel, loader.mapLevel, LevelPrefix);
        Wiring.SetText(m_textLevel, label);
        Wiring.SetText(m_textLevelButtonPlay, label);
        Wiring.SetText(m_textLevelButtonNext, label);
        // Having no result and returning from a Boss level look the same: music, no result panel,
        // Play shown. For other results Play is hidden and exactly one of the two panels is
        // active.
        if (result is null || result.playMode == PlayMode.Boss)
        {
            PlayHomeMusic();
            Wiring.SetActive(m_objComplete, false);
            Wiring.SetActive(m_objFail, false);
            Wiring.SetActive(m_buttonPlay, true);
        }
        else
        {
            Wiring.SetActive(m_buttonPlay, false);
            Wiring.SetActive(m_objComplete, result.isComplete);
            Wiring.SetActive(m_objFail, !result.isComplete);
        }
        if (SystemVariable.updateReady) MainController.OpenPopup(PopupType.Update, true);
    }

    private void PlayHomeMusic()
    {
        // The field m_music serves twice: as the fallback handed to the lookup, and as the clip
        // when there is no ConfigLoader or the lookup gives null.
        var clip = ConfigLoader.instance?.GetHomeMusicByWorld(ConfigLoader.instance.worldLevel, m_music) ?? m_music;
        if (clip is null)
        {
            Log.Error($"MainScene on '{Wiring.PathOf(transform)}': no home music for the world and field m_music is not set; the home screen is silent.");
            return;
        }
        m_soundBGObject = SoundManager.PlaySound(clip, true, true);
    }

    /// <summary>Starts the home music after a delay, unless it was started and still plays (tested once, at the start).</summary>
    private IEnumerator SchedulePlaySoundBG(float seconds)
    {
        // When OnUpdateLevelResult has already started the track, this leaves at once; without the
        // test the clip would be started a second time on top of it.
        if (m_soundBGObject is { } playing && playing) yield break;
        yield return new WaitForSeconds(seconds);
        PlayHomeMusic();
    }

    private void OnReady(SceneType type)
    {
        // Ready signals for other scene types are ignored. This calls MainController rather than
        // setting m_ready, which changes in OnActiveReady.
        if (type == SceneType.Home) MainController.ActiveReady(true);
    }

    private void OnActiveReady(bool ready) => m_ready = ready;

    private void OnWorldChange(bool init)
    {
        if (!init) return;
        var worlds = ConfigLoader.instance?.worlds;
        if (worlds is null || worlds.Count == 0)
        {
            Log.Error("MainScene: the configuration lists no world; the home backdrop is left as it is.");
            return;
        }
        // Brings any world level into the list's range: with 5 worlds, level 7 gives index 2 and
        // level -1 gives 4. The empty list was turned away above, so the divisor is not zero.
        int index = Mod(ConfigLoader.instance!.worldLevel, worlds.Count);
        int loop = RemoteConfig.worldLoopBegin;
        // With a loop value of 3, index 4 becomes 1 while index 2 stays. Zero or a negative value
        // switches this off, which also avoids a division by zero. The result can only get
        // smaller, so it stays within the list.
        if (loop > 0 && index >= loop) index %= loop;
        var name = worlds[index].background;
        if (m_background is not { } background) return;
        if (GameSprites.Find(name) is { } sprite) background.sprite = sprite;
        else Log.Error($"MainScene: world {index.ToString(CultureInfo.InvariantCulture)} ('{worlds[index].worldName}') names background '{name}', which is no picture; the backdrop is left as it is.");
    }

    /// <summary>
    /// The remainder in C# takes the sign of the left operand, so -1 % 5 is -1; adding n and taking
    /// the remainder again gives 4. n must be positive.
    /// </summary>
    private static int Mod(int a, int n) => (a % n + n) % n;

    private void OnChangeSkin()
    {
        var skin = MainModel.currentSkin;
        if (m_avatar is { } avatar)
        {
            var name = ConfigLoader.instance?.config?.GetPlayerAvatar(skin);
            // A skin without a portrait leaves the avatar empty.
            avatar.sprite = name is null ? null : GameSprites.Find(GamePlayScene.AvatarFolder + name);
            if (avatar.sprite is null) Log.Warning($"MainScene: skin '{skin}' has no avatar picture; the avatar is left empty.");
            // Must follow the sprite assignment, since the size is taken from the picture now set.
            avatar.SetNativeSize();
        }
        if (m_characterSkeleton is { } hero) GameExtension.SetSkin(hero, skin);
    }

    private void OnUpdateHeart(int hearts) => Wiring.SetText(m_textHeart, hearts.ToString(CultureInfo.InvariantCulture));

    private void OnUpdateNotiReward()
    {
        Wiring.SetActive(transform.Find(DailyDotPath), PopupDailyReward.hasDailyReward);
        if (m_buttonModeSelection is { } boss) Wiring.SetActive(boss.transform.Find("noti"), MainModel.newBossUnlock.Length > 0);
        CheckNotiUpgrade();
    }

    private void CheckNotiUpgrade()
    {
        // The badge is found by position, as the button's second child. Reordering the children
        // would switch the wrong object; a button with fewer than two is left alone.
        if (m_buttonUpgradeStats is not { } button || button.transform.childCount < 2) return;
        Wiring.SetActive(button.transform.GetChild(1), UpgradeModel.CheckNotiUpgrade());
    }

    private void OnClosePopup(PopupType type)
    {
        switch (type)
        {
            case PopupType.DailyReward:
                // The upgrade introduction waits for the daily reward to close, and is skipped
                // once m_upgradeTime is no longer 0.
                if (UpgradeModel.m_upgradeTime == 0 && MainModel.totalCoin >= 0) IntroduceUpgradeStats(true);
                break;
            case PopupType.UnlockSkin:
                // The button is set again from OfferOpen, because the offer's state may have
                // changed while its popup was open.
                Wiring.SetActive(m_buttonKeepCombo, OfferOpen);
                break;
            case PopupType.UpgradeStats:
                PutHandAway();
                break;
        }
    }

    // ---- buttons ---------------------------------------------------------------------------------

    private static void Click() => SoundManager.PlaySound(GameConstant.AUDIO_CLICK, false, false);

    public void PlayOnclick()
    {
        Click();
        // The click sounds even when the press is refused, either because the view is not ready or
        // because there is no configuration to name a level.
        if (!m_ready || ConfigLoader.instance is not { } loader) return;
        // Withdraws readiness before the level starts, so that a second press meets the guard
        // above.
        MainController.ActiveReady(false);
        MainController.PlayGame(loader.worldLevel, loader.mapLevel, PlayMode.Normal);
    }

    public void RetryOnclick()
    {
        Click();
        // Play takes the level from ConfigLoader, but Retry repeats the world, level and mode of
        // the stored result, so it needs one to exist.
        if (!m_ready || !MainModel.hasLevelResult) return;
        var result = MainModel.levelResult;
        MainController.ActiveReady(false);
        MainController.PlayGame(result.worldLevel, result.mapLevel, result.playMode);
    }

    public void ModeSelectionOnClick() => Open(PopupType.BossCollection, true, "IMPRESSION_BUTTON_BOSSES");
    public void DailyRewardOnclick() => Open(PopupType.DailyReward, true, "IMPRESSION_DAILY_REWARD");
    /// <summary>
    /// A null impression makes Open skip the tracking call.
    /// </summary>
    public void HeartStoreOnClick() => Open(PopupType.HeartStore, true, null);
    public void KeepSkinOnClick() => Open(PopupType.UnlockSkin, false, "IMPRESSION_BUTTON_COMBO");
    public void SkinSelectionOnClick() => Open(PopupType.SkinSelection, false, "IMPRESSION_BUTTON_SELECT_SKIN");

    public void UpgradeStatsOnClick()
    {
        Open(PopupType.UpgradeStats, true, "IMPRESSION_HOME_BTN_UPGRADE");
        IntroduceUpgradeStats(false);
    }

    private static void Open(PopupType type, bool animated, string? impression)
    {
        Click();
        MainController.OpenPopup(type, animated);
        if (impression is not null) TrackingManager.Impression(impression);
    }

    /// <summary>The avatar: only the impression, and no click sound.</summary>
    public void UpdateInfoUserOnclick() => TrackingManager.Impression("IMPRESSION_AVATAR");

    public void HeartAdsOnclick()
    {
        Click();
        TrackingManager.WatchAdsMenuLive();
        // The hearts are granted in the callback passed to the ad request, not by the press
        // itself.
        AdsManager.RequestVideoReward("", () => MainController.BonusHeart(GameConstant.BONUS_HEART_ADS));
    }

    public void SkipLevelOnclick()
    {
        Click();
        MainController.SkipLevel();
    }
}
