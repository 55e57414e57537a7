using System.Collections;
using System.Globalization;
using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// The seven-day login reward. Each calendar day on which the player claims unlocks the next of seven
/// rewards; on five of the days a rewarded ad pays the day's reward once more. After the seventh claim the
/// reward ends for good. <see cref="hasDailyReward"/> tells the home view and the level's exit whether a
/// reward waits today. Dates are written and read as "MM/dd/yyyy" in the invariant culture, so a device
/// language with another date separator cannot make every question find a new day.
/// </summary>
public sealed class PopupDailyReward : PopupWindow
{
    public const string KeyCount = "daily-rewards-count";
    public const string KeyTime = "daily-rewards-time";
    public const string DateFormat = "MM/dd/yyyy";
    /// <summary>The highest stored count while a reward is still to come (seven days, counted from 0).</summary>
    public const int LastPendingCount = 5;
    public const int Days = 7;
    public const string PlacementX2 = "WATCH_AD_DAILY_REWARD_X2";
    public const float NoThanksDelay = 2f;
    public const float Day7HeartsDelay = 1.5f;

    /// <summary>Day index → coins and hearts; day 7's hearts come <see cref="Day7HeartsDelay"/> after its coins.</summary>
    public static readonly (int Coins, int Hearts)[] Rewards = [(1000, 0), (0, 2), (0, 5), (5000, 0), (0, 5), (0, 10), (10000, 10)];

    /// <summary>Days (by index) claimed with the second button, which closes the popup at once and offers no ad.</summary>
    public static bool IsSkinDay(int index) => index is 1 or 4;

    public GameObject[] m_days = [];
    public Button? m_buttonClaim;
    public Button? m_buttonClaimSkin;
    public Button? m_buttonClaimX2;
    public Button? m_buttonNothanks;

    [NonSerialized] private int m_count;
    [NonSerialized] private bool m_claimed;
    [NonSerialized] private RectTransform? m_panel;

    public int Today => m_count;
    public bool Claimed => m_claimed;

    /// <summary>
    /// True while fewer than seven rewards were taken and the last one was not taken today (or never).
    /// An unreadable date is deleted and counts as today for this one question, so the next finds none.
    /// A clock set back makes the stored date another day, like any other.
    /// </summary>
    public static bool hasDailyReward
    {
        get
        {
            if (StoredCount() > LastPendingCount) return false;
            var stored = SavedValues.GetString(KeyTime, "");
            if (stored.Length == 0) return true;
            var today = WallClock.Now.Date;
            if (!DateTime.TryParseExact(stored, DateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var last))
            {
                Log.Warning($"Saved value '{KeyTime}' holds '{stored}', not a {DateFormat} date; it is deleted.");
                PlayerPrefs.DeleteKey(KeyTime);
                SavedValues.Save();
                return false;
            }
            return last.Year != today.Year || last.DayOfYear != today.DayOfYear;
        }
    }

    /// <summary>The index of the last day claimed; a count below −1 (a hand-edited file) reads as none claimed.</summary>
    public static int StoredCount()
    {
        int count = SavedValues.GetInt(KeyCount, -1);
        if (count >= -1) return count;
        Log.Warning($"Saved value '{KeyCount}' is {count.ToString(CultureInfo.InvariantCulture)}, below -1; read as -1.");
        return -1;
    }

    protected override void Awake()
    {
        m_type = PopupType.DailyReward;
        m_panel = Wiring.Child(this, transform, "panel", "panel") as RectTransform;
        if (m_panel is not null) m_panel.anchoredPosition = new Vector2(0f, 120f);
        Wiring.Missing(this, nameof(m_buttonClaim), m_buttonClaim);
        Wiring.Missing(this, nameof(m_buttonClaimSkin), m_buttonClaimSkin);
        Wiring.Missing(this, nameof(m_buttonClaimX2), m_buttonClaimX2);
        Wiring.Missing(this, nameof(m_buttonNothanks), m_buttonNothanks);
        if (m_days.Length < Days) Log.Error($"PopupDailyReward on '{Wiring.PathOf(transform)}': field m_days has {m_days.Length.ToString(CultureInfo.InvariantCulture)} tiles, not {Days.ToString(CultureInfo.InvariantCulture)}; the missing days show nothing.");
        MainController.claimX2DailyRewardEvent += OnClaimX2;
        InitRewards();
    }

    protected override void OnDestroy() => MainController.claimX2DailyRewardEvent -= OnClaimX2;

    /// <summary>Today's day and the tiles: done days masked, later days locked, a claimed day checked.</summary>
    private void InitRewards()
    {
        bool pending = hasDailyReward;
        m_count = StoredCount() + (pending ? 1 : 0);
        for (int i = 0; i < m_days.Length; i++)
        {
            var tile = m_days[i];
            if (tile is null) continue;
            ActiveDayMask(tile, i < m_count);
            ActiveDayLock(tile, i > m_count);
            ActiveDayCheck(tile, i == m_count ? !pending : i < m_count);
        }
        bool available = pending && m_count < Days;
        Wiring.SetActive(m_buttonClaimSkin, available && IsSkinDay(m_count));
        Wiring.SetActive(m_buttonClaim, available && !IsSkinDay(m_count));
        m_claimed = !available;
    }

    public static void ActiveDayMask(GameObject tile, bool active) => Wiring.SetActive(tile.transform.Find("mask"), active);
    public static void ActiveDayLock(GameObject tile, bool active) => Wiring.SetActive(tile.transform.Find("lock"), active);
    public static void ActiveDayCheck(GameObject tile, bool active) => Wiring.SetActive(tile.transform.Find("check"), active);

    public void ClaimOnclick()
    {
        Click();
        // The claim buttons are hidden once claimed; a second press in the same moment must not pay twice.
        if (m_claimed) return;
        bool offerAd = !IsSkinDay(m_count);
        Wiring.SetActive(m_buttonClaimX2, offerAd);
        if (offerAd) StartCoroutine(DelayClaim());
        else MainController.ClosePopup(PopupType.DailyReward);
        ClaimReward(1);
        InitRewards();
        m_claimed = true;
    }

    private IEnumerator DelayClaim()
    {
        yield return new WaitForSeconds(NoThanksDelay);
        Wiring.SetActive(m_buttonNothanks, true);
    }

    public void ClaimX2Onclick()
    {
        Click();
        AdsManager.RequestVideoReward(PlacementX2, MainController.ClaimX2DailyReward);
    }

    private void OnClaimX2()
    {
        TrackingManager.DailyRewardX2();
        ClaimReward(1);
        InitRewards();
    }

    /// <summary>Pays the day's reward times the ratio and records the claim; the second payment (by ad) closes the popup.</summary>
    private void ClaimReward(int ratio)
    {
        if (m_count is >= 0 and < Days)
        {
            var (coins, hearts) = Rewards[m_count];
            if (coins > 0) MainController.BonusCoin(coins * ratio);
            if (hearts > 0)
            {
                if (m_count == Days - 1) DelayClaimDay7(hearts * ratio);
                else MainController.BonusHeart(hearts * ratio);
            }
        }
        ClaimDailyReward(m_count);
        if (m_claimed) MainController.ClosePopup(PopupType.DailyReward);
    }

    public static void ClaimDailyReward(int count)
    {
        SavedValues.SetString(KeyTime, WallClock.Now.ToString(DateFormat, CultureInfo.InvariantCulture));
        SavedValues.SetInt(KeyCount, count);
        SavedValues.Save();
    }

    /// <summary>
    /// Day 7's hearts, 1.5 s after its coins, on the long-lived routine host so they come even when the popup
    /// or the view is gone by then. A game that quits within those 1.5 s pays them before its last save.
    /// </summary>
    private static void DelayClaimDay7(int hearts)
    {
        var owed = new OwedHearts(hearts);
        CoroutineHelper.NewCoroutine(PayLater(owed));
    }

    private static IEnumerator PayLater(OwedHearts owed)
    {
        yield return new WaitForSeconds(Day7HeartsDelay);
        owed.Pay();
    }

    /// <summary>Hearts promised and not yet paid; paid exactly once, by the routine or at quitting.</summary>
    private sealed class OwedHearts
    {
        private readonly int _hearts;
        private bool _paid;

        public OwedHearts(int hearts)
        {
            _hearts = hearts;
            Application.quitting += Pay;
        }

        public void Pay()
        {
            if (_paid) return;
            _paid = true;
            Application.quitting -= Pay;
            MainController.BonusHeart(_hearts);
        }
    }

    private static void Click() => SoundManager.PlaySound(GameConstant.AUDIO_CLICK, false, false);
}
