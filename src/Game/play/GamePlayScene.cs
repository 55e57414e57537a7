/*
 * Reacts to static events from the game, scene and cut-scene controllers and turns each one into a
 * change of HUD objects, music or scene. Awake subscribes, Start calls GameController.Init and
 * points the HUD fields at the stick layout, and OnDestroy unsubscribes. InitUI resets the HUD for
 * a level and then reports back through GameController.ReadyPlay, while OnSceneReady reports the
 * opened view through GameController.Ready. The boss handlers share m_bosses, which is rebuilt
 * from the scene when its total hit points come to zero. Quits pass through OnShowHome, SceneOut
 * and LeaveFor, with m_stop holding back repeats.
 */
using System.Globalization;
using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// The HUD of the Game view and the view's end of the level flow: it starts the level, turns loading and
/// readiness into interface state (music, boss portrait and bar, controls), hides its parts around
/// cut-scenes, opens the pause panel, and is the single exit of a level. Every quit on the bus ends in its
/// scene-out, which closes the curtain, shows the interstitial the reason calls for and opens the next
/// view. The counters and their fly-in effects are the other half of this class.
/// </summary>
public sealed partial class GamePlayScene : Behaviour
{
    /// <summary>
    /// Saved marker for the starting hearts: 0 or absent means they have not been handed out, 1
    /// means they have.
    /// </summary>
    public const string KeyRemoteDefaultHeart = "remote-default-heart";
    public const string AvatarFolder = "art/avatars/";
    /// <summary>
    /// Anchored y of the boss bar's frame when it is out of view; the shown position is 0.
    /// </summary>
    public const float BossBarHiddenY = 200f;
    public const float BossBarSeconds = 0.5f;
    /// <summary>
    /// Counted from the moment the bosses' summed health reaches zero, not from the end of the win
    /// clip.
    /// </summary>
    public const float NormalMusicReturnSeconds = 4.5f;
    /// <summary>A boss bar below this when the HUD comes back is moved out of view instead of shown.</summary>
    public const float BossBarNearlyEmpty = 0.1f;

    public Slider? m_bossPoint;
    public Image? m_bossTarget;
    /// <summary>
    /// May also hold the pause button, the boss bar's frame and the normal panel; ActivateUI picks
    /// those three out by reference and treats each by its own rule.
    /// </summary>
    public List<GameObject> m_hiddenCutSceneUI = new();
    public GameObject? m_buttonPause;
    public GameObject? m_buttonIdleChest;
    public GameObject? m_liveNormalPanel;
    public GameObject? m_liveStickPanel;
    /// <summary>
    /// Starts as the designer's object and is replaced by the stick panel's "points" child in
    /// UseStickLayout, so what it refers to depends on whether Start has got that far.
    /// </summary>
    public Transform? m_pointObject;
    public AudioClip? m_musicNormal;
    /// <summary>
    /// Fallback clip, used when the configuration gives no boss music or the boss index is out of
    /// range.
    /// </summary>
    public AudioClip? m_musicBoss;
    public AudioClip? m_musicWinBoss;
    /// <summary>The key display (icon, pop-in effect, count text); it stays hidden while the key count is 0.</summary>
    public GameObject? m_keyIcon;
    public SkeletonGraphic? m_keyEffect;
    public Text? m_textKey;
    public QuestListUI? m_questListUI;

    /// <summary>The camera of the HUD's root canvas (none for a screen overlay), for placing HUD effects.</summary>
    public static Camera? m_camera;

    [NonSerialized] private bool m_isBossLevel;
    /// <summary>
    /// Can hold bosses that have since been destroyed; BossTotals skips them, so other readers of
    /// the list need the same check.
    /// </summary>
    [NonSerialized] private readonly List<STObjectBoss> m_bosses = new();
    [NonSerialized] private int m_maxPoint;
    [NonSerialized] private GameObject? m_musicBossObj;
    /// <summary>
    /// Set by the first quit; from then on unforced quits are ignored and Escape no longer opens
    /// the pause panel.
    /// </summary>
    [NonSerialized] private bool m_stop;
    [NonSerialized] private int m_keyCount;
    [NonSerialized] private Canvas? _canvas;
    [NonSerialized] private PopupManager? _popups;
    [NonSerialized] private QuestList? m_questList;

    public bool IsLeaving => m_stop;
    public bool IsBossLevel => m_isBossLevel;
    public int MaxPoint => m_maxPoint;
    public IReadOnlyList<STObjectBoss> Bosses => m_bosses;

    private static string ViewName => "Game view HUD";

    /// <summary>
    /// Subscribing here rather than in Start puts the handlers in place before Start calls
    /// GameController.Init. The events are static, so each subscription added here needs its
    /// counterpart in OnDestroy.
    /// </summary>
    protected override void Awake()
    {
        GiveFirstRunHearts();
        GameController.activateUIGameSceneEvent += ActivateUI;
        GameController.initUIEvent += InitUI;
        GameController.levelLoadedEvent += OnReady;
        GameController.bossAppearEvent += OnBossAppear;
        GameController.updateBossHpEvent += OnUpdateBossHealth;
        GameController.quitEvent += OnShowHome;
        MainController.readySceneEvent += OnSceneReady;
        CutSceneController.transitionEvent += OnCutScene;
        GameController.changeSkinEvent += OnChangeSkin;
        GameController.updatePointEvent += OnUpdatePoint;
        GameController.updateHealthEvent += OnUpdateHealth;
        GameController.updateTreasureKeyEvent += OnUpdateTreasureKey;
        GameController.buffHeartEvent += OnBuffHeart;
        GameController.updateHeartEvent += OnUpdateHeart;
        GameController.getCoinAdsEvent += OnUpdateCoin;
        GameController.updateLevelCoinEvent += OnUpdateLevelCoin;
        STGameController.updatePlayerHpEvent += OnUpdateStickHP;
    }

    /// <summary>
    /// The static events outlive this view. A handler left subscribed would keep the destroyed HUD
    /// referenced and be called on it during the next level.
    /// </summary>
    protected override void OnDestroy()
    {
        GameController.activateUIGameSceneEvent -= ActivateUI;
        GameController.initUIEvent -= InitUI;
        GameController.levelLoadedEvent -= OnReady;
        GameController.bossAppearEvent -= OnBossAppear;
        GameController.updateBossHpEvent -= OnUpdateBossHealth;
        GameController.quitEvent -= OnShowHome;
        MainController.readySceneEvent -= OnSceneReady;
        CutSceneController.transitionEvent -= OnCutScene;
        GameController.changeSkinEvent -= OnChangeSkin;
        GameController.updatePointEvent -= OnUpdatePoint;
        GameController.updateHealthEvent -= OnUpdateHealth;
        GameController.updateTreasureKeyEvent -= OnUpdateTreasureKey;
        GameController.buffHeartEvent -= OnBuffHeart;
        GameController.updateHeartEvent -= OnUpdateHeart;
        GameController.getCoinAdsEvent -= OnUpdateCoin;
        GameController.updateLevelCoinEvent -= OnUpdateLevelCoin;
        STGameController.updatePlayerHpEvent -= OnUpdateStickHP;
        if (m_soundRainCoin is { } rain && rain) Destroy(rain);
    }

    /// <summary>The starting hearts are handed out once per installation, before the first level is won.</summary>
    private static void GiveFirstRunHearts()
    {
        // The marker alone decides whether the hearts were given, so a player who has spent them
        // down to none is not given them again.
        if (SavedValues.GetInt(KeyRemoteDefaultHeart, 0) != 0) return;
        // A missing loader counts as progress 0, so the hearts are still given then. With progress
        // above 0 the method leaves without writing the marker, and the same test is made again
        // next time.
        if ((ConfigLoader.instance?.fakeMapLevel ?? 0) != 0) return;
        // Replaces the heart total instead of adding to it. UseStickLayout shows this value later,
        // in Start.
        MainModel.totalHeart = RemoteConfig.defaultHeart;
        SavedValues.SetInt(KeyRemoteDefaultHeart, 1);
        MainModel.SaveAllInfo();
    }

    protected override void Start()
    {
        // The icon and count appear only when the effect's animation completes, because ActiveKey,
        // which switches them on, is hooked to that event.
        if (m_keyEffect is { AnimationState: { } keyState }) keyState.Complete += _ => ActiveKey();
        m_keyCount = 0;
        CommandLineLevel.ApplyBeforeFirstLevel();
        GameController.Init();

        _canvas = GetComponentInParent<Canvas>()?.rootCanvas;
        m_camera = _canvas?.worldCamera;
        _popups = FindObjectOfType<PopupManager>();

        bool normal = MainModel.gameInfo.playMode == PlayMode.Normal;
        // Has to come before UseStickLayout, while the field still refers to the designer's stars;
        // after the swap this line would switch the stick panel's stars instead.
        if (m_pointObject is { } designerStars) designerStars.gameObject.SetActive(normal);

        int progress = ConfigLoader.instance?.fakeMapLevel ?? 0;
        // The chest needs both its own remote switch and the level threshold it shares with the
        // pause button. With a threshold of 3, progress 2 hides both and progress 3 shows the
        // pause button.
        if (m_buttonIdleChest is { } chest) chest.SetActive(RemoteConfig.showIdleChestIngame && progress >= RemoteConfig.levelShowButtonPause);
        if (m_buttonPause is { } pause) pause.SetActive(progress >= RemoteConfig.levelShowButtonPause);

        m_currentCoinDisplay = 0;
        if (m_levelCoinText is { } coinText) coinText.text = "0";
        ResetStarSlots();
        UseStickLayout();
    }

    private void ResetStarSlots()
    {
        if (StarSlots() is not { } slots) return;
        var empty = StarSprite(1);
        for (int i = 0; i < slots.childCount; i++)
        {
            var slot = slots.GetChild(i);
            if (slot.GetComponent<Image>() is { } img) img.sprite = empty;
            slot.localScale = new Vector3(1.5f, 1.5f, 1f);
        }
    }

    /// <summary>
    /// Points the avatar, star, coin and heart fields at children of the stick panel. Each field is
    /// assigned only when its child and component are found, so a missing one keeps its earlier
    /// reference.
    /// </summary>
    private void UseStickLayout()
    {
        if (m_liveNormalPanel is { } normal) normal.SetActive(false);
        if (m_liveStickPanel is not { } stick)
        {
            Log.Error($"{ViewName}: field m_liveStickPanel is not set; the avatar, stars, coins and hearts keep the designer's references.");
            return;
        }
        stick.SetActive(true);
        var t = stick.transform;
        if (Child(t, "avatar", "m_avatar")?.GetComponent<Image>() is { } avatar) m_avatar = avatar;
        if (Child(t, "points", "m_pointObject") is { } points) m_pointObject = points;
        // The two lookups are chained: if "level-coin" is missing, only that is logged and the
        // search for the text inside it is not made.
        if (Child(t, "level-coin", "m_levelCoinText") is { } coin && Child(coin, "level-coin-text", "m_levelCoinText")?.GetComponent<Text>() is { } coinText) m_levelCoinText = coinText;
        if (Child(t, "heart-display", "m_textHeart") is { } heart && Child(heart, "lb-heart-value", "m_textHeart")?.GetComponent<Text>() is { } heartText) m_textHeart = heartText;
        // Filled in directly so that the count is right from the start, without waiting for a
        // heart event.
        if (m_textHeart is { } h) h.text = MainModel.totalHeart.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>A direct child by name; a missing one is logged by view and name, and the rest of the HUD works without it.</summary>
    private static Transform? Child(Transform parent, string name, string field)
    {
        var c = parent.Find(name);
        if (c is null) Log.Error($"{ViewName}: '{parent.name}' has no child '{name}' (for {field}); that part of the HUD is left out.");
        return c;
    }

    // ---- level ready ------------------------------------------------------------------------------

    private void InitUI(int maxPoint)
    {
        var info = MainModel.gameInfo;
        var loader = ConfigLoader.instance;
        // Runs before the boss setup because it may replace m_musicNormal, the clip that
        // OnUpdateBossHealth returns to after a win.
        PlayLevelMusic(info, loader);

        var path = loader?.GetLevel(info.world, info.level, info.playMode)?.levelPath ?? "";
        m_isBossLevel = ConfigLoader.IsBossLevel(path);
        // Emptied for non-boss levels too, so bosses of an earlier level cannot enter the sums.
        m_bosses.Clear();
        if (m_isBossLevel)
        {
            var bossName = ConfigLoader.GetBossName(path);
            if (m_bossTarget is { } portrait) portrait.sprite = AvatarSprite(loader?.FindBossAvatar(bossName), "the boss portrait of " + bossName);
            CollectBosses();
        }
        m_bossTarget?.SetNativeSize();
        m_maxPoint = maxPoint;
        if (m_bossPoint is { } bar) bar.value = 1f;
        if (m_keyIcon is { } keyIcon) keyIcon.SetActive(false);
        if (m_keyEffect is { } keyEffect) keyEffect.gameObject.SetActive(false);
        if (m_textKey is { } keyText) keyText.gameObject.SetActive(false);
        ShowAvatar(MainModel.CurrentSkin);
        // Comes last, so that the bar, key display and avatar are already reset when play is
        // reported ready.
        GameController.ReadyPlay();
    }

    /// <summary>
    /// In Boss mode the clip comes from the boss list by level index; otherwise it is the world's
    /// music, which is also stored in m_musicNormal. Boss mode leaves m_musicNormal as it was.
    /// </summary>
    private void PlayLevelMusic(GameInfo info, ConfigLoader? loader)
    {
        AudioClip? clip;
        if (info.playMode == PlayMode.Boss)
        {
            var bosses = loader?.config?.bossLevels ?? [];
            // With 5 boss levels the valid indexes are 0 to 4; index 5 or -1 takes the error
            // branch. A missing configuration gives an empty list, so any index ends there.
            if (info.level >= 0 && info.level < bosses.Count) clip = bosses[info.level].defaultMusic;
            else
            {
                // An index past the boss list must not stop the level from becoming ready.
                Log.Error($"{ViewName}: no boss level at index {info.level.ToString(CultureInfo.InvariantCulture)} (there are {bosses.Count.ToString(CultureInfo.InvariantCulture)}); playing the default boss music.");
                clip = m_musicBoss;
            }
        }
        else
        {
            var world = loader?.GetBackgroundMusic(info.world, m_musicNormal);
            if (world is not null) m_musicNormal = world;
            clip = m_musicNormal;
        }
        if (clip is null) Log.Error($"{ViewName}: the level has no music (world {info.world.ToString(CultureInfo.InvariantCulture)}, level {info.level.ToString(CultureInfo.InvariantCulture)}).");
        else SoundManager.PlaySound(clip, true, true);
    }

    /// <summary>
    /// Rebuilds the list instead of adding to it, so calling it repeatedly does not count a boss
    /// twice.
    /// </summary>
    private void CollectBosses()
    {
        m_bosses.Clear();
        foreach (var b in FindObjectsOfType<STObjectBoss>()) m_bosses.Add(b);
    }

    /// <summary>
    /// Used both when the level is set up and when the skin changes. The sprite is set before
    /// SetNativeSize because the size is taken from it.
    /// </summary>
    private void ShowAvatar(string skin)
    {
        if (m_avatar is not { } avatar) return;
        avatar.sprite = AvatarSprite(ConfigLoader.instance?.config?.GetPlayerAvatar(skin), "the avatar of skin " + skin);
        avatar.SetNativeSize();
    }

    /// <summary>The configuration's avatar name for a skin.</summary>
    public static string AvatarName(string skin) => "avatar-" + skin;

    /// <summary>
    /// Logs two separate failures, a name absent from the configuration and a name with no picture
    /// behind it. Both return null, which callers assign as the sprite, so an earlier picture does
    /// not remain.
    /// </summary>
    private static Sprite? AvatarSprite(string? name, string what)
    {
        if (name is null)
        {
            Log.Error($"{ViewName}: the configuration lists no picture for {what}.");
            return null;
        }
        var sprite = GameSprites.Find(AvatarFolder + name);
        if (sprite is null) Log.Error($"{ViewName}: no picture at '{AvatarFolder}{name}' for {what}.");
        return sprite;
    }

    private void OnReady()
    {
        AdsManager.api?.LoadInterstitial();
        if (m_objectTreasureKeys is { } keys)
        {
            // A fade still running on the keys would overwrite the zero alpha set next, so it is
            // stopped first.
            Tween.Kill(keys);
            keys.alpha = 0f;
        }
        // Searched for only once the level has loaded. The result may be null and is passed on to
        // the list as it is.
        m_questList = FindObjectOfType<QuestList>();
        if (m_questListUI is { } quests) quests.Init(m_questList);
        else Log.Error($"{ViewName}: field m_questListUI is not set; the level's quests are not listed.");
    }

    private void OnSceneReady(SceneType type)
    {
        if (type != SceneType.Game) return;
        // Set before Ready is called, so code that runs from that call already sees the view as
        // ready.
        ViewReady = true;
        GameController.Ready();
    }

    /// <summary>The curtain has opened on this view.</summary>
    public bool ViewReady { get; private set; }

    // ---- boss bar and music -----------------------------------------------------------------------

    private RectTransform? BossFrame => m_bossPoint is { } bar ? bar.transform.parent as RectTransform : null;

    private void OnBossAppear()
    {
        // Covers bosses that were not present when InitUI collected them, and levels whose path is
        // not a boss level, for which InitUI leaves the list empty.
        if (BossTotals().total <= 0) CollectBosses();
        var info = MainModel.gameInfo;
        // The fallback clip is given twice on purpose: the argument serves the loader's own
        // lookup, and the ?? covers a missing loader or a null result.
        var music = ConfigLoader.instance?.GetBossMusicByMode(info.world, info.level, m_musicBoss, info.playMode) ?? m_musicBoss;
        if (music is not null) SoundManager.PlaySound(music, true, true);
        if (BossFrame is { } frame)
        {
            // Stops any slide in progress, so a bar still on its way out does not work against the
            // one coming in. The frame is then put at 200 and slides to 0 in half a second.
            Tween.Kill(frame);
            frame.anchoredPosition = new Vector2(0, BossBarHiddenY);
            frame.DOAnchorPosY(0f, BossBarSeconds);
        }
    }

    /// <summary>
    /// Sums hit points over the bosses that still exist; a destroyed one leaves both sums. Bosses
    /// at 30 of 100 and 50 of 100 give (80, 200), a bar value of 0.4. The casts cut any fraction
    /// off each boss before adding.
    /// </summary>
    private (int current, int total) BossTotals()
    {
        int current = 0, total = 0;
        foreach (var b in m_bosses)
        {
            if (!b) continue;
            current += (int)b.m_currentHP;
            total += (int)b.maxHP;
        }
        return (current, total);
    }

    /// <summary>The bar follows the sum over every boss of the level; the event's own numbers are not used.</summary>
    private void OnUpdateBossHealth(int max, int currentHp)
    {
        // A total of zero must not reach the division below, so the bosses are collected once more
        // and the method gives up if there is still nothing to count.
        var (current, total) = BossTotals();
        if (total <= 0)
        {
            // A boss made after the level loaded was not there to be counted: look again.
            CollectBosses();
            (current, total) = BossTotals();
            if (total <= 0)
            {
                Log.Warning($"{ViewName}: boss health changed but no boss with hit points is in the level; the bar is left as it is.");
                return;
            }
        }
        if (m_bossPoint is { } bar)
        {
            // Hits can arrive faster than the half-second move. SetTarget(bar) below is what lets
            // this call find and stop the previous move.
            Tween.Kill(bar);
            // The float cast matters: as integers, 80 / 200 would be 0 and the bar would look
            // empty.
            var move = Tween.To(() => bar.value, v => bar.value = v, (float)current / total, BossBarSeconds).SetUpdate(true).SetTarget(bar);
            if (current <= 0) move.OnComplete(HideBossBar);
        }
        // The win music depends on the portrait having a sprite, which InitUI assigns for boss
        // levels when the picture is found.
        if (current <= 0 && m_bossTarget is { sprite: not null })
        {
            if (m_musicWinBoss is null) Log.Error($"{ViewName}: field m_musicWinBoss is not set; the boss is beaten in silence.");
            else m_musicBossObj = SoundManager.PlaySound(m_musicWinBoss, false, true);
            // Copied to a local so that the delayed call plays the clip that was current at the
            // win, even if the field changes in the meantime.
            var normal = m_musicNormal;
            // The view may be gone before the 4.5 seconds are up, so the callback tests this
            // before it starts any music.
            Tween.DelayedCall(NormalMusicReturnSeconds, () => { if (this && normal is not null) SoundManager.PlaySound(normal, true, true); }).SetTarget(this);
        }
    }

    /// <summary>
    /// The slide waits half a second and then takes half a second. After a final hit it starts only
    /// once the bar has emptied, so the frame is gone about 1.5 seconds after that hit.
    /// </summary>
    private void HideBossBar()
    {
        if (BossFrame is { } frame) frame.DOAnchorPosY(BossBarHiddenY, BossBarSeconds).SetDelay(BossBarSeconds);
    }

    // ---- cut-scenes -------------------------------------------------------------------------------

    private void OnCutScene(bool isFull, float duration, bool finish)
    {
        // Only the start of a cut-scene is handled here; ActivateUI brings the hidden parts back.
        if (finish) return;
        foreach (var o in m_hiddenCutSceneUI) if (o) o.SetActive(false);
    }

    private void ActivateUI(bool toActive)
    {
        var frame = BossFrame?.gameObject;
        foreach (var o in m_hiddenCutSceneUI)
        {
            // The normal panel is skipped because UseStickLayout switched it off, and showing it
            // again would put two layouts on screen.
            if (!o || ReferenceEquals(o, m_liveNormalPanel)) continue;
            // The level threshold is checked again here, otherwise the end of a cut-scene would
            // reveal a pause button that Start had hidden.
            if (ReferenceEquals(o, m_buttonPause))
                o.SetActive(toActive && (ConfigLoader.instance?.fakeMapLevel ?? 0) >= RemoteConfig.levelShowButtonPause);
            else if (ReferenceEquals(o, frame) && toActive && m_bossPoint is { value: < BossBarNearlyEmpty })
                HideBossBar();
            else o.SetActive(toActive);
        }
    }

    // ---- buttons and skin -------------------------------------------------------------------------

    public void ShowPanelPauseOnclick()
    {
        SoundManager.PlaySound("click", false, false);
        MainController.OpenPopup(PopupType.Pause, true);
    }

    private void OnChangeSkin(string skin) => ShowAvatar(skin);

    /// <summary>The key effect finished: the icon shows from one key, the count from two.</summary>
    private void ActiveKey()
    {
        if (m_keyEffect is { } effect) effect.gameObject.SetActive(false);
        if (m_keyIcon is { } icon) icon.SetActive(m_keyCount > 0);
        if (m_textKey is { } text)
        {
            text.gameObject.SetActive(m_keyCount > 1);
            text.text = "X" + m_keyCount.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>Escape opens the pause panel when its button is shown and nothing else is open, and closes it again.</summary>
    protected override void Update()
    {
        if (!Input.GetKeyDown(KeyCode.Escape)) return;
        if (_popups is not { } popups) return;
        var open = popups.OpenPopups;
        // Escape closes the pause panel only when it is the sole open popup; with another one open
        // as well, neither branch acts.
        if (open.Count == 1 && open[0] == PopupType.Pause)
        {
            if (popups.InstanceOf(PopupType.Pause)?.GetComponent<PanelPause>() is { } panel) panel.CloseOnclick();
            return;
        }
        // A queued popup also blocks the pause panel, since it is waiting to open. Reachable comes
        // last because it casts a ray, which the cheaper tests usually make unnecessary.
        if (open.Count == 0 && popups.QueuedCount == 0 && !m_stop && m_buttonPause is { activeInHierarchy: true } pause && Reachable(pause))
            ShowPanelPauseOnclick();
    }

    /// <summary>Whether a click on the button would reach it (no curtain or other blocker over it).</summary>
    private static bool Reachable(GameObject button)
    {
        // Without an event system or a canvas nothing can be tested, so the button counts as
        // reachable.
        if (EventSystem.current is not { } events || button.GetComponentInParent<Canvas>()?.rootCanvas is not { } canvas) return true;
        var rect = ((RectTransform)button.transform).WorldRect();
        var hits = new List<RaycastResult>();
        events.RaycastAll(canvas.WorldToScreen(new Vector3(rect.center, 0f)), hits);
        // Only the first hit counts, and it may be the button itself or something inside it, such
        // as its label. No hit at all means not reachable.
        return hits.Count > 0 && hits[0].gameObject.transform.IsChildOf(button.transform);
    }

    // ---- leaving ----------------------------------------------------------------------------------

    /// <summary>The first quit of this view leaves it; a later one only when forced.</summary>
    private void OnShowHome(QuitGameReason reason, bool force)
    {
        if (force || !m_stop) SceneOut(reason);
        // Set after SceneOut, so IsLeaving is still false while the player is being stopped and
        // the transition started.
        m_stop = true;
    }

    private static void SceneOut(QuitGameReason reason)
    {
        GameController.StopPlayer(false);
        // The exit is worked out inside the callback, so ExitOf reads the level result and remote
        // settings as they are when the callback runs, not when the quit was raised.
        MainController.DoSceneTrasition(false, () => LeaveFor(reason));
    }

    /// <summary>The interstitial each way out calls for (none for some), and the view it opens after.</summary>
    public static (string? location, SceneType next) ExitOf(QuitGameReason reason) => reason switch
    {
        QuitGameReason.Back => ("back_home", SceneType.Home),
        QuitGameReason.Fail => (RemoteConfig.showIntersNextLevel ? null : "fail_level", SceneType.Home),
        QuitGameReason.Win => (SkipsWinInterstitial() ? null : "win_level", SceneType.Home),
        QuitGameReason.Restart => ("restart_level", SceneType.Game),
        _ => (null, SceneType.Game),
    };

    /// <summary>
    /// Any one condition is enough: a skin or weapon in the level result, a pending daily reward,
    /// or the remote switch, which also turns off the interstitial after a fail.
    /// </summary>
    private static bool SkipsWinInterstitial()
    {
        var result = MainModel.levelResult;
        return result.skin.Length > 0 || result.weapon.Length > 0 || PopupDailyReward.hasDailyReward || RemoteConfig.showIntersNextLevel;
    }

    /// <summary>How the exit asks for an interstitial: the ad service (tests listen in here to see what each exit asked for).</summary>
    internal static Action<string, Action> s_requestInterstitial = AdsManager.RequestInterstitial;

    private static void LeaveFor(QuitGameReason reason)
    {
        var (location, next) = ExitOf(reason);
        // Without a location the next view opens at once. Otherwise it opens only when the request
        // calls its action, so anything put into s_requestInterstitial must invoke that action or
        // the player stays behind the closed curtain.
        if (location is null) MainController.OpenScene(next);
        else s_requestInterstitial(location, () => MainController.OpenScene(next));
    }
}
