/*
 * Runs one chest through a repeating cycle of counting down, being tapped, paying and hiding.
 * Awake restores the saved index and listens for finished skeleton animations; Start begins the
 * countdown and places the chest on one side. A tap plays "open", whose end starts two things side
 * by side: the payment, which finishes in OpenChestComplete, and a delayed hide clip, whose end
 * event calls HideChestComplete. Whichever ends last leads to AfterHidden, with _paying and
 * _hiddenWaitingForPayment as the handshake between them. During a cut-scene the chest is put away
 * at that point, and OnActive brings it back.
 */
using System.Collections;
using System.Globalization;
using Bladebound.Engine;

namespace Bladebound.Game;

public enum IdleRewardType { Coin = 0, Heart = 1, Skin = 2 }

/// <summary>What one chest of the sequence pays.</summary>
[Serializable]
public sealed class IdleChestReward
{
    public IdleRewardType rewardType;
    /// <summary>
    /// The amount of coins or hearts; a coin reward of zero or less pays nothing and leaves the
    /// sequence where it is.
    /// </summary>
    public int value;
}

/// <summary>
/// The timed reward chest on the level's HUD. The chests form a fixed sequence, each with its wait and its
/// reward; the current chest counts down in wall-clock time (so the wait also runs while the game is
/// closed), shows "Ready" when it is over and, tapped, opens, pays with a short flight of coins or a heart,
/// moves on to the next chest (wrapping after the last) and comes back with the next countdown. The next
/// chest is shown only once the payment has finished, so a slow frame cannot show the paid chest as Ready
/// again with its keys gone.
/// </summary>
public sealed class IdleChestManager : Behaviour
{
    public const string ReadyText = "Ready";
    public const string ClipFolder = "clips/";
    /// <summary>
    /// PlayClip builds the address from these: hiding on the left side asks for
    /// "clips/idle-chest-hide-left", on the right for "clips/idle-chest-hide".
    /// </summary>
    public const string ShowClip = "idle-chest-show", HideClip = "idle-chest-hide", LeftSuffix = "-left";
    public const float CoinInterval = 0.05f, CoinSpreadSeconds = 0.1f, CoinFlightInterval = 0.1f, FlightSeconds = 0.8f, ArrivalSeconds = 0.5f;
    /// <summary>
    /// Counted from the end of "open", like the payment. Ten coins take about 0.45 + 0.1 + 1.0 =
    /// 1.55 seconds to be paid and a heart 0.1 + 0.8 + 0.5 = 1.4, so the payment normally ends
    /// before the hide clip starts.
    /// </summary>
    public const float HideDelay = 2f;
    public const int MaxCoinsShown = 10;
    /// <summary>
    /// Each side pairs an upper corner with an offset that points inward from it, so the sign of x
    /// differs between left and right.
    /// </summary>
    public static readonly Vector2 RightAnchor = new(1f, 1f), RightPosition = new(-130f, -280f);
    public static readonly Vector2 LeftAnchor = new(0f, 1f), LeftPosition = new(130f, -320f);

    public SkeletonGraphic? m_chestSkeleton;
    /// <summary>
    /// Waits in seconds, one per chest. The length of this array is the length of the sequence, and
    /// m_chestReward is read with the same index.
    /// </summary>
    public int[] m_chestConditions = [];
    public IdleChestReward[] m_chestReward = [];
    public Ease m_moveChestEase = Ease.Linear;
    public Text? m_timerText;
    public ClipAnimator? m_animator;
    public RectTransform? m_avatar;
    public RectTransform? m_itemHeart;
    public GameObject? m_coinHeartDisplay;
    /// <summary>
    /// Index 0 is the heart and 1 the coin, the reverse of the numbers in IdleRewardType, so the
    /// enum cannot be used as the index here.
    /// </summary>
    public Sprite?[] m_rewardIcons = new Sprite?[2];
    public Button? m_button;
    public Transform? m_coinLevelStartPos;
    public RectTransform? m_coinCompleteHolder;
    public Transform? m_coinCompleteFinishPos;
    public AudioClip? m_audioCollectCoin;
    public AudioClip? m_audioRainCoin;

    [NonSerialized] private RectTransform? m_RT;
    [NonSerialized] private int m_currentChestIndex;
    /// <summary>
    /// The coins of the current payment: CreateCompleteCoin fills a new list and CoinMoveFinish
    /// sends them off in the same order.
    /// </summary>
    [NonSerialized] private List<GameObject> m_coins = new();
    [NonSerialized] private GameObject? m_soundRainCoin;
    [NonSerialized] private Text? m_coinText;
    [NonSerialized] private Image? m_coinHeartIcon;
    /// <summary>
    /// True from a tap until the hide clip ends, so a second tap cannot open the same chest twice.
    /// </summary>
    [NonSerialized] private bool m_claiming;
    [NonSerialized] private bool m_inCutscene;
    [NonSerialized] private bool m_onRightSide;
    [NonSerialized] private Coroutine? _schedule;
    // A payment under way: the chest comes back only after it, and the hide clip may end first.
    [NonSerialized] private bool _paying;
    /// <summary>
    /// Set when the hide clip ended before the payment; OpenChestComplete then does the step that
    /// HideChestComplete left out.
    /// </summary>
    [NonSerialized] private bool _hiddenWaitingForPayment;
    /// <summary>
    /// Tells OnActive that the chest switched itself off, so it does not wake an object that
    /// something else switched off.
    /// </summary>
    [NonSerialized] private bool _deactivatedForCutscene;
    /// <summary>
    /// Start adds the two scene events, and an object can be destroyed before its Start has run.
    /// </summary>
    [NonSerialized] private bool _subscribed;

    public bool Claiming => m_claiming;
    public int CurrentChestIndex => m_currentChestIndex;
    public bool OnRightSide => m_onRightSide;
    public bool Paying => _paying;

    private int Count => m_chestConditions.Length;

    protected override void Awake()
    {
        m_inCutscene = false;
        m_RT = transform as RectTransform;
        Wiring.Missing(this, nameof(m_chestSkeleton), m_chestSkeleton);
        Wiring.Missing(this, nameof(m_timerText), m_timerText);
        Wiring.Missing(this, nameof(m_animator), m_animator);
        Wiring.Missing(this, nameof(m_avatar), m_avatar);
        Wiring.Missing(this, nameof(m_itemHeart), m_itemHeart);
        Wiring.Missing(this, nameof(m_coinHeartDisplay), m_coinHeartDisplay);
        Wiring.Missing(this, nameof(m_button), m_button);
        Wiring.Missing(this, nameof(m_coinCompleteHolder), m_coinCompleteHolder);
        // A mismatch is logged but does not stop the chest: Wait and OpenChest check the index
        // against their own array.
        if (Count == 0 || Count != m_chestReward.Length)
            Log.Error($"IdleChestManager on '{Wiring.PathOf(transform)}': m_chestConditions has {Count.ToString(CultureInfo.InvariantCulture)} waits and m_chestReward {m_chestReward.Length.ToString(CultureInfo.InvariantCulture)} rewards; the chest needs one of each per chest.");
        m_currentChestIndex = StoredIndex();
        if (m_coinHeartDisplay is { } display)
        {
            m_coinText = Wiring.Child(this, display.transform, "text", nameof(m_coinHeartDisplay))?.GetComponent<Text>();
            m_coinHeartIcon = Wiring.Child(this, display.transform, "icon", nameof(m_coinHeartDisplay))?.GetComponent<Image>();
        }
        // The chest's graphic below wakes after this component: its skeleton is made now, so its events can be heard.
        if (m_chestSkeleton is { IsValid: false } chest) chest.Initialize();
        // Complete is also raised at the end of each loop of "idle" and "ready", which is why the
        // handler looks at the animation's name.
        if (m_chestSkeleton?.AnimationState is { } state) state.Complete += OnAnimComplete;
    }

    /// <summary>The stored index; one outside the sequence (a changed sequence, a hand-edited file) starts again at 0.</summary>
    private int StoredIndex()
    {
        int index = SavedValues.GetInt(DataKey.IDLE_CHEST_INDEX, 0);
        // Five chests accept 0 to 4. The Max lets index 0 pass for an empty sequence, which would
        // otherwise warn and rewrite the saved value on each load.
        if (index >= 0 && index < Math.Max(Count, 1)) return index;
        Log.Warning($"Saved value '{DataKey.IDLE_CHEST_INDEX}' is {index.ToString(CultureInfo.InvariantCulture)}, outside the {Count.ToString(CultureInfo.InvariantCulture)} chests; starting again at 0.");
        SavedValues.SetInt(DataKey.IDLE_CHEST_INDEX, 0);
        SavedValues.Save();
        return 0;
    }

    protected override void Start()
    {
        RestartSchedule();
        SetSkin();
        // The flag takes the right side for something else: when it is set, the chest goes to the
        // left.
        m_onRightSide = !RemoteConfig.showX4ExtendRight;
        var (anchor, position) = m_onRightSide ? (RightAnchor, RightPosition) : (LeftAnchor, LeftPosition);
        // The coin holder gets the same anchor and offset as the chest, so the coins scatter on
        // the side where the chest stands.
        foreach (var rect in new[] { m_RT, m_coinCompleteHolder })
        {
            if (rect is null) continue;
            rect.anchorMin = anchor;
            rect.anchorMax = anchor;
            rect.anchoredPosition = position;
        }
        CutSceneController.transitionEvent += OnCutScene;
        GameController.activateUIGameSceneEvent += OnActive;
        _subscribed = true;
    }

    protected override void OnDestroy()
    {
        // The skeleton is a separate component and may already be destroyed when this runs, so it
        // is checked before its state is touched.
        if (m_chestSkeleton is { } chest && chest.IsAlive && chest.AnimationState is { } state) state.Complete -= OnAnimComplete;
        if (_subscribed)
        {
            CutSceneController.transitionEvent -= OnCutScene;
            GameController.activateUIGameSceneEvent -= OnActive;
        }
        // Destroying the chest in the middle of the rain stops the coroutine that makes the coins,
        // so the last-coin callback that ends this sound may not come.
        if (m_soundRainCoin is { } rain && rain) Destroy(rain);
    }

    private void SetSkin()
    {
        // Skins are named from 1 while the index counts from 0: the first chest wears skin "1".
        if (m_chestSkeleton is { } chest) GameExtension.SetSkin(chest, (m_currentChestIndex + 1).ToString(CultureInfo.InvariantCulture));
    }

    private double Wait => m_currentChestIndex < Count ? m_chestConditions[m_currentChestIndex] : 0;

    // ---- countdown -------------------------------------------------------------------------------

    private void RestartSchedule()
    {
        // A countdown still running would go on writing the timer text beside the new one.
        if (_schedule is not null) StopCoroutine(_schedule);
        _schedule = StartCoroutine(IScheduleChest());
    }

    /// <summary>The clock is read once: afterwards the count advances by one per second of game time.</summary>
    private IEnumerator IScheduleChest()
    {
        Wiring.SetActive(m_timerText, true);
        m_chestSkeleton?.AnimationState?.SetAnimation(0, "idle", true);
        // With 3 seconds left the text is written for 3, 2 and 1, and the chest turns to ready
        // after the third wait.
        double remaining = SavedCountdown.Begin(DataKey.CHEST_START_TIME, DataKey.CHEST_COUNTDOWN_TIME, Wait);
        while (remaining > 0)
        {
            Wiring.SetText(m_timerText, SavedCountdown.MinuteText(remaining));
            yield return new WaitForSeconds(1f);
            remaining -= 1;
        }
        // OnChestClick switches the button off, and it comes back here, once the next countdown is
        // over.
        if (m_button is { } button) button.interactable = true;
        m_chestSkeleton?.AnimationState?.SetAnimation(0, "ready", true);
        Wiring.SetText(m_timerText, ReadyText);
        _schedule = null;
    }

    /// <summary>Whether the wait is over by the clock, strictly (read without writing).</summary>
    public bool HasChestReward => SavedCountdown.Remaining(DataKey.CHEST_START_TIME, DataKey.CHEST_COUNTDOWN_TIME, Wait) < 0;

    // ---- opening and paying ----------------------------------------------------------------------

    public void OnChestClick()
    {
        // The button may be tappable during the first countdown, so the clock is asked here as
        // well.
        if (m_claiming || !HasChestReward) return;
        m_claiming = true;
        if (m_button is { } button) button.interactable = false;
        // Reported before the payment, while the index still names the chest being opened.
        TrackingManager.ImpressionIdleChestIngame(m_currentChestIndex);
        Wiring.SetActive(m_timerText, false);
        // Not looped: the end of this animation is what triggers the payment and the hiding,
        // through OnAnimComplete.
        m_chestSkeleton?.AnimationState?.SetAnimation(0, "open", false);
    }

    /// <summary>
    /// MoveChestToCenter plays "open" too, so the chest it moves is paid and hidden through here
    /// without a tap.
    /// </summary>
    private void OnAnimComplete(TrackEntry entry)
    {
        if (!this || entry.Animation.Name != "open") return;
        OpenChest();
        StartCoroutine(DelayHideChest());
    }

    private void OpenChest()
    {
        // With no reward at this index nothing is paid and the index stays; the hide and show
        // still follow.
        if (m_currentChestIndex >= m_chestReward.Length) return;
        var reward = m_chestReward[m_currentChestIndex];
        switch (reward.rewardType)
        {
            case IdleRewardType.Coin:
                ShowCoinHeartDisplay(reward.value, 1);
                // CreateCompleteCoin leaves at once for zero or less and does not reach
                // OpenChestComplete. Setting the flag then would keep the hidden chest waiting for
                // a payment that does not end.
                if (reward.value > 0) _paying = true;
                StartCoroutine(CreateCompleteCoin(reward.value));
                break;
            case IdleRewardType.Heart:
                // Must come before CreateHeart, which pays on the spot when there is no heart
                // object. Set afterwards, the flag would stay true with nothing left to clear it,
                // and the chest would not come back.
                _paying = true;
                CreateHeart(reward.value);
                ShowCoinHeartDisplay(reward.value, 0);
                break;
            // A skin reward pays nothing and does not advance: the chest comes back as Ready.
        }
    }

    private void ShowCoinHeartDisplay(int value, int iconIndex)
    {
        if (m_coinHeartDisplay is not { } display) return;
        display.SetActive(true);
        var rect = (RectTransform)display.transform;
        // The tweens below carry rect as their target so that this call finds them; a pop still
        // running would pull against the new one.
        Tween.Kill(rect);
        rect.anchoredPosition = Vector2.Zero;
        Wiring.SetText(m_coinText, "+" + value.ToString(CultureInfo.InvariantCulture));
        if (m_coinHeartIcon is { } icon && iconIndex < m_rewardIcons.Length)
        {
            icon.sprite = m_rewardIcons[iconIndex];
            icon.SetNativeSize();
        }
        // Grows from nothing, slightly past full size because of OutBack, while rising 100 units
        // in the same half second.
        rect.localScale = Vector3.Zero;
        rect.DOScale(Vector3.One, 0.5f).SetEase(Ease.OutBack).SetTarget(rect);
        rect.DOAnchorPosY(100f, 0.5f).SetTarget(rect);
    }

    private void CreateHeart(int value)
    {
        // The reward does not depend on the show: without a heart to fly, it is paid immediately.
        if (m_itemHeart is not { } heart)
        {
            PayHearts(value);
            return;
        }
        Tween.Kill(heart);
        heart.anchoredPosition = Vector2.Zero;
        heart.localScale = Vector3.Zero;
        heart.gameObject.SetActive(true);
        var image = heart.GetComponent<Image>();
        // The same heart object is used for each payment, and the last flight faded it to
        // transparent.
        if (image is not null) image.color = Color.white;
        var target = m_avatar is { } avatar ? avatar.position : heart.position;
        // Appended steps run one after another, 0.1, 0.8 and 0.5 seconds, and the joined fade runs
        // beside the last one, so the hearts are paid after 1.4 seconds.
        var seq = Tween.Sequence().SetTarget(heart);
        seq.Append(heart.DOScale(Vector3.One, 0.1f));
        seq.Append(heart.DOMove(target, 0.8f).SetEase(Ease.InCubic));
        seq.Append(heart.DOScale(new Vector3(0f, 0f, 1f), 0.5f));
        if (image is not null) seq.Join(image.DOFade(0f, 0.5f));
        seq.OnComplete(() =>
        {
            if (heart) heart.gameObject.SetActive(false);
            PayHearts(value);
        });
    }

    private void PayHearts(int value)
    {
        // The model changes first because the event carries the new total.
        MainModel.UpdateHeart(value);
        GameController.RaiseUpdateHeart(MainModel.totalHeart, null);
        OpenChestComplete();
    }

    /// <summary>At most ten coins are shown; the whole amount is paid once the last has set off.</summary>
    private IEnumerator CreateCompleteCoin(int count)
    {
        if (count <= 0) yield break;
        // Without a holder or a coin to copy, the whole amount is paid with no animation.
        if (m_coinCompleteHolder is not { } holder || Wiring.Child(this, holder, "coin", nameof(m_coinCompleteHolder)) is not { } template)
        {
            PayCoins(count);
            yield break;
        }
        m_soundRainCoin = SoundManager.PlaySound(m_audioRainCoin, true, false);
        m_coins = new List<GameObject>();
        // Limits the icons, not the pay: a reward of 250 shows 10 coins and still adds 250.
        int n = Math.Min(count, MaxCoinsShown);
        var size = holder.rect.size;
        var start = m_coinLevelStartPos is { } from ? from.position : holder.position;
        // One counter shared by the callbacks of all coins; the callback that brings it to n
        // starts the flight.
        int spread = 0;
        for (int i = 0; i < n; i++)
        {
            var coin = Instantiate(template.gameObject, holder, false);
            m_coins.Add(coin);
            coin.SetActive(true);
            coin.transform.position = start;
            float y = RandomValue.Range(-size.Y / 2, size.Y / 2);
            // Uses the half of the holder that faces the middle of the screen: with a width of
            // 200, x is -100 to 0 on the right side and 0 to 100 on the left.
            float x = m_onRightSide ? RandomValue.Range(-size.X / 2, 0f) : RandomValue.Range(0f, size.X / 2);
            coin.transform.DOLocalMove(new Vector3(x, y, 0f), CoinSpreadSeconds).SetTarget(coin.transform).OnComplete(() =>
            {
                if (++spread != n) return;
                if (m_soundRainCoin is { } rain && rain) Destroy(rain);
                m_soundRainCoin = null;
                // A destroyed chest cannot run a coroutine, and the coin's tween may end after it
                // is gone.
                if (this) StartCoroutine(CoinMoveFinish(count));
            });
            if (i < n - 1) yield return new WaitForSeconds(CoinInterval);
        }
    }

    private IEnumerator CoinMoveFinish(int coin)
    {
        var end = m_coinCompleteFinishPos is { } target ? target.position : Vector3.Zero;
        foreach (var c in m_coins)
        {
            if (c) Fly(c, end);
            // Waits after a missing coin and after the last one too, so ten coins are paid one
            // second after the first leaves, while the later ones are still flying.
            yield return new WaitForSeconds(CoinFlightInterval);
        }
        PayCoins(coin);
    }

    private void Fly(GameObject coin, Vector3 end)
    {
        var t = coin.transform;
        var p = t.position;
        // The curve goes through a point one unit left and one up before the end: a coin at (5, 2)
        // passes (4, 3) first.
        t.DOPath([new Vector3(p.X - 1f, p.Y + 1f, p.Z), end], FlightSeconds, PathType.CatmullRom, resolution: 10).SetEase(Ease.InCubic).SetTarget(t).OnComplete(() =>
        {
            SoundManager.PlaySound(m_audioCollectCoin, false, false);
            t.DOScale(new Vector3(3f, 3f, 1f), ArrivalSeconds).SetTarget(t);
            // A coin with no graphic cannot fade, so an empty call of the same length stands in
            // and the coin is still destroyed after half a second.
            Tween fade = coin.GetComponent<Graphic>() is { } g ? g.DOFade(0f, ArrivalSeconds) : Tween.DelayedCall(ArrivalSeconds, static () => { });
            fade.SetTarget(t).OnComplete(() => { if (coin) Destroy(coin); });
        });
    }

    private void PayCoins(int coin)
    {
        MainModel.UpdateTotalCoin(coin);
        OpenChestComplete();
    }

    /// <summary>The chest is paid: its keys go, the sequence moves on (wrapping) and the next chest may show.</summary>
    private void OpenChestComplete()
    {
        // The keys and the index are settled before AfterHidden can run, because ShowChest reads
        // both for the new skin and countdown.
        var store = EngineContext.Current.Prefs;
        store.DeleteKey(DataKey.CHEST_START_TIME);
        store.DeleteKey(DataKey.CHEST_COUNTDOWN_TIME);
        m_currentChestIndex++;
        // With five chests, index 4 becomes 5 and wraps to 0; an empty sequence stays at 0.
        if (m_currentChestIndex >= Count) m_currentChestIndex = 0;
        SavedValues.SetInt(DataKey.IDLE_CHEST_INDEX, m_currentChestIndex);
        SavedValues.Save();
        _paying = false;
        if (_hiddenWaitingForPayment)
        {
            _hiddenWaitingForPayment = false;
            AfterHidden();
        }
    }

    // ---- hiding and showing ----------------------------------------------------------------------

    private IEnumerator DelayHideChest()
    {
        yield return new WaitForSeconds(HideDelay);
        HideChest(m_currentChestIndex);
    }

    public void HideChest(int chestIndex)
    {
        // The argument is not used. The payment may have moved the index on by now, but the paid
        // chest keeps its skin until ShowChest.
        _ = chestIndex;
        PlayClip(HideClip);
        Wiring.SetActive(m_coinHeartDisplay, false);
    }

    /// <summary>The event at the end of both hide clips.</summary>
    public void HideChestComplete()
    {
        // Tapping again is still held off by the button, which stays disabled until the next
        // countdown ends.
        m_claiming = false;
        if (_paying) _hiddenWaitingForPayment = true;
        else AfterHidden();
    }

    private void AfterHidden()
    {
        if (m_inCutscene)
        {
            _deactivatedForCutscene = true;
            // Switching the object off does not remove its event handlers, so OnActive can still
            // wake it.
            gameObject.SetActive(false);
        }
        else ShowChest(m_currentChestIndex);
    }

    public void ShowChest(int chestIndex)
    {
        _ = chestIndex;
        SetSkin();
        // Starting a coroutine needs an active object, so callers make sure the chest is active
        // first.
        RestartSchedule();
        PlayClip(ShowClip);
    }

    private void PlayClip(string name)
    {
        if (m_animator is not { } animator) return;
        var address = ClipFolder + name + (m_onRightSide ? "" : LeftSuffix);
        var clip = AnimationSystem.Current.Data.Clip(address);
        // A hide clip has to exist and carry the HideChestComplete event, since that event moves
        // the cycle on after a payment.
        if (clip is null)
        {
            Log.Error($"IdleChestManager on '{Wiring.PathOf(transform)}': no clip at '{address}'.");
            return;
        }
        animator.enabled = true;
        animator.Play(clip);
    }

    private void OnCutScene(bool isFull, float duration, bool finish)
    {
        // The end of the transition does not clear the flag; OnActive does, when the game's UI is
        // switched.
        if (!finish) m_inCutscene = true;
    }

    /// <summary>After a cut-scene the chest comes back; it wakes its own object if it put itself away for the cut-scene.</summary>
    private void OnActive(bool active)
    {
        _ = active;
        // Without a cut-scene the event is ignored, so it does not restart the countdown or replay
        // the show clip.
        if (!m_inCutscene) return;
        m_inCutscene = false;
        if (_deactivatedForCutscene)
        {
            _deactivatedForCutscene = false;
            gameObject.SetActive(true);
        }
        // A parent may still be inactive even after the object itself was switched on.
        if (gameObject.activeInHierarchy) ShowChest(m_currentChestIndex);
    }

    /// <summary>For the level data's animations: the chest glides to the coin holder (real time), grows and opens.</summary>
    public void MoveChestToCenter()
    {
        if (m_RT is not { } rt) return;
        // With no holder the chest grows where it stands.
        var to = m_coinCompleteHolder is { } holder ? holder.localPosition : rt.localPosition;
        rt.DOLocalMove(to, 2f).SetEase(m_moveChestEase).SetUpdate(true).SetTarget(rt)
            .OnComplete(() => m_chestSkeleton?.AnimationState?.SetAnimation(0, "open", false));
        rt.DOScale(new Vector3(2f, 2f, 1f), 2f).SetUpdate(true).SetTarget(rt);
    }
}
