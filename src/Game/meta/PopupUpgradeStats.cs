/*
 * Lists the upgradeable stats and keeps the list, the summary bar and the hero preview in step
 * with each upgrade. PopupUpgradeStats builds one UpgradeStatsUI row per stat through Init and one
 * summary entry per stat. A click on a row calls UpgradeController.UprgadeStats, directly or after
 * an ad; both classes listen to onUpgradeStats, the popup for the flying text and particles, the
 * rows for their level and button. Halfway through its flash the upgraded row passes its new value
 * to HandleUpdateStatsInfo, and the popup's onStatsInfoUpgrade handler updates the summary.
 * Subscriptions are made in Start and removed in OnDestroy.
 */
using System.Globalization;
using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// The stat-upgrade screen: one row per upgradeable stat (level, bonus, description, an upgrade button that
/// costs coins or, when the coins are short, one rewarded ad) and a summary bar with one entry per stat
/// beside a preview of the hero, who laughs at every upgrade.
/// </summary>
public sealed class PopupUpgradeStats : PopupWindow
{
    public const string LaughAnimation = "i_cuoi";
    public const float ParticleSeconds = 1.2f;

    public UpgradeStatsUI? m_statsUpgradePrefab;
    public Transform? m_upgradeContainer;
    public Transform? m_statsContainer;
    public GameObject? m_UIStats;
    public SkeletonGraphic? m_characterSkeleton;
    public Scrollbar? m_scrollBar;
    public Text? m_upgradeFlyTxt;
    public Transform? m_fakeShadowTransform;
    public Transform? m_charSkeletonTransform;
    public GameObject? m_particleRing;
    public GameObject? m_particleUp;

    [NonSerialized] private readonly Dictionary<string, GameObject> m_statsInfoByStatsName = new(StringComparer.Ordinal);
    [NonSerialized] private readonly List<UpgradeStatsUI> _rows = new();
    [NonSerialized] private bool _subscribed;

    public IReadOnlyList<UpgradeStatsUI> Rows => _rows;
    public IReadOnlyDictionary<string, GameObject> Summary => m_statsInfoByStatsName;

    private static UpgradeConfig? Table => ConfigLoader.instance?.upgradeConfig;

    protected override void Awake()
    {
        m_type = PopupType.UpgradeStats;
        Wiring.Missing(this, nameof(m_statsUpgradePrefab), m_statsUpgradePrefab);
        Wiring.Missing(this, nameof(m_upgradeContainer), m_upgradeContainer);
        Wiring.Missing(this, nameof(m_statsContainer), m_statsContainer);
        Wiring.Missing(this, nameof(m_UIStats), m_UIStats);
        Wiring.Missing(this, nameof(m_characterSkeleton), m_characterSkeleton);
        Wiring.Missing(this, nameof(m_upgradeFlyTxt), m_upgradeFlyTxt);
    }

    /// <summary>
    /// Dresses the preview each time the popup is enabled, so it wears the skin selected at that
    /// moment.
    /// </summary>
    protected override void OnEnable()
    {
        if (m_characterSkeleton is not { } hero) return;
        // The preview below wakes after the popup: its skeleton is made now, so it can be dressed.
        if (!hero.IsValid) hero.Initialize();
        GameExtension.SetSkin(hero, MainModel.currentSkin);
    }

    protected override void Start()
    {
        // The events belong to the UpgradeController class and outlive this popup, so the handlers
        // must come off again in OnDestroy or they would run on a destroyed object.
        UpgradeController.onStatsInfoUpgrade += OnUpgradeStatsInfo;
        UpgradeController.onUpgradeStats += OnUpgradeStats;
        _subscribed = true;
        AddUpgradeSelections();
    }

    protected override void OnDestroy()
    {
        if (!_subscribed) return;
        UpgradeController.onStatsInfoUpgrade -= OnUpgradeStatsInfo;
        UpgradeController.onUpgradeStats -= OnUpgradeStats;
    }

    private void AddUpgradeSelections()
    {
        if (Table is not { } table)
        {
            Log.Error("PopupUpgradeStats: no upgrade table is loaded; the screen lists nothing.");
            return;
        }
        ShowStatsUINormally(table);
        ShowStatsBarUINormally(table);
        if (m_scrollBar is { } bar) bar.value = 0f;
        if (m_upgradeContainer is RectTransform rows) rows.anchoredPosition = new Vector2(rows.anchoredPosition.X, 0f);
    }

    private void ShowStatsUINormally(UpgradeConfig table)
    {
        if (m_statsUpgradePrefab is not { } prefab || m_upgradeContainer is not { } container) return;
        for (int i = 0; i < table.UpgradeCount; i++)
        {
            var stat = table.GetStatsDataAtIndex(i)!;
            var row = Instantiate(prefab, container, false);
            row.gameObject.SetActive(true);
            row.Init(stat, UpgradeModel.GetStatLevelByStatName(stat.statName));
            _rows.Add(row);
            // While m_upgradeTime is 0 the guide points at the first row; the next upgrade of a
            // listed stat turns it off in UpgradeStatsUI.OnUpgradeStats.
            if (i == 0 && UpgradeModel.m_upgradeTime == 0) UpgradeController.GuideSelectUpgrade(true, row.transform);
        }
    }

    private void ShowStatsBarUINormally(UpgradeConfig table)
    {
        if (m_UIStats is not { } template || m_statsContainer is not { } container) return;
        foreach (var stat in table.swordKnightUpgradeStats)
        {
            var entry = Instantiate(template, container, false);
            entry.SetActive(true);
            int level = UpgradeModel.GetStatLevelByStatName(stat.statName);
            float value = UpgradeStatsUI.SummaryValue(stat, level);
            Wiring.SetText(entry.GetComponentInChildren<Text>(), UpgradeStatsUI.Join(value, stat.statUnit));
            if (entry.transform.childCount > 0 && entry.transform.GetChild(0).GetComponent<Image>() is { } icon)
            {
                icon.sprite = UpgradeStatsUI.IconOf(stat);
                icon.SetNativeSize();
            }
            m_statsInfoByStatsName[stat.statName] = entry;
        }
    }

    private void OnUpgradeStats(string statName)
    {
        if (Table?.GetStatsDataByName(statName) is not { } stat) return;
        // The gain of one level, not the total. Damage, health and coin bonus store a fraction, so
        // 0.15 reads "Damage: +15%"; armor and the critical stats are shown as stored.
        float rate = stat.statUpgrade.increaseRate;
        string text = stat.statType switch
        {
            UpgradeableStat.Damage => "Damage: +" + UpgradeStatsUI.Number(rate * 100f) + "%",
            UpgradeableStat.MaxHP => "Health: +" + UpgradeStatsUI.Number(rate * 100f) + "%",
            UpgradeableStat.Armor => "Armor: +" + UpgradeStatsUI.Number(rate),
            UpgradeableStat.CoinBonus => "Coin Bonus: +" + UpgradeStatsUI.Number(rate * 100f) + "%",
            UpgradeableStat.CriticalRate => "Crit Rate: +" + UpgradeStatsUI.Number(rate) + "%",
            _ => "Crit Dmg: +" + UpgradeStatsUI.Number(rate) + "%",
        };
        if (m_upgradeFlyTxt is { } fly)
        {
            // Written to the template before cloning, so the clone carries the text.
            fly.text = text;
            var clone = Instantiate(fly.gameObject, fly.transform.parent, false);
            clone.SetActive(true);
        }
        Particle(m_particleUp, m_charSkeletonTransform);
        Particle(m_particleRing, m_fakeShadowTransform);
    }

    private void Particle(GameObject? template, Transform? parent)
    {
        if (template is null || parent is null) return;
        var p = Instantiate(template, parent, false);
        p.SetActive(true);
        Destroy(p, ParticleSeconds);
    }

    private void OnUpgradeStatsInfo(string statsName, float newValue, string statsUnit)
    {
        if (m_statsInfoByStatsName.TryGetValue(statsName, out var entry) && entry)
            Wiring.SetText(entry.GetComponentInChildren<Text>(), UpgradeStatsUI.Join(newValue, statsUnit));
        // Idle is queued only when the laugh was actually set; otherwise the hero carries on with
        // the current animation.
        if (m_characterSkeleton?.AnimationState is { } state && state.SetAnimation(0, LaughAnimation, false) is not null)
            state.AddAnimation(0, PopupUnlockSkin.IdleAnimation, true, 0f);
    }
}

/// <summary>
/// One row of the stat-upgrade screen. Its button shows the cost while the coins cover it and the ad face
/// otherwise (re-judged after every upgrade of any stat); an upgrade flashes the row's backgrounds, and at
/// the top level the button gives way to "Max Level" and a spinning glow.
/// </summary>
public sealed class UpgradeStatsUI : Behaviour
{
    public const string PlacementUpgrade = "UPGRADE_STATS";
    public const string MaxLevelText = "Max Level";
    public const float GlowTurnSeconds = 1.2f, ArrowSeconds = 0.5f;

    public Text? m_txtStatsName;
    public Text? m_txtDescriptionLevel;
    public Text? m_txtBonusStats;
    public Text? m_txtDescription;
    public Text? m_txtUpgradeCost;
    public Image? m_imgUpgradeIcon;
    public Image? m_imgBorder;
    public Image? m_imgStatsBackground;
    public Image? m_imgStatsBackground2;
    public Button? m_btnUpgrade;
    public AudioClip? m_audioClaim;
    public GameObject? m_upgradeByCoin;
    public GameObject? m_upgradeByAds;
    public GameObject? m_maxLevel;
    public GameObject? m_glow;
    public float m_arrowTweenLength = 12f;
    public Sprite? m_sprLevel5;
    public Sprite? m_sprLevel10;
    public Sprite? m_sprUpgradeByAds;
    /// <summary>
    /// Together the flash lasts about 0.4 s: 0.15 s towards m_tweenColor and 0.25 s back.
    /// </summary>
    public float m_firstHalfduration = 0.15f;
    public float m_secondHalfduration = 0.25f;
    public Color m_tweenColor = Color.white;

    [NonSerialized] private SwordKnightStats? m_statsInfo;
    /// <summary>
    /// The row's own copy of the level, given by Init and raised in OnUpgradeStats; the click
    /// handler asks UpgradeModel instead.
    /// </summary>
    [NonSerialized] private int m_statsLevel;
    /// <summary>
    /// The button's first picture, kept because the ad face overwrites it and it must return when
    /// the coins suffice.
    /// </summary>
    [NonSerialized] private Sprite? _coinFace;
    [NonSerialized] private bool _subscribed;
    [NonSerialized] private bool _glowSpinning;

    public SwordKnightStats? Stat => m_statsInfo;
    public int Level => m_statsLevel;
    public bool ShowsAdFace => m_upgradeByAds is { activeSelf: true };

    private static bool IsPercentBonus(string name) => name is "Damage" or "Max HP" or "Coin Bonus";

    /// <summary>Seven significant digits: 0.15 × 100 in single precision reads "15", not "15.000001".</summary>
    public static string Number(float v) => v.ToString("G7", CultureInfo.InvariantCulture);

    public static string Join(float value, string unit) => string.Format(CultureInfo.InvariantCulture, "{0} {1}", Number(value), unit);

    public static Sprite? IconOf(SwordKnightStats stat)
    {
        var sprite = GameSprites.Find(stat.icon);
        if (sprite is null) Log.Error($"Stat '{stat.statName}' names icon '{stat.icon}', which is no picture.");
        return sprite;
    }

    /// <summary>The summary's and the row's shown value: the percentage bonus for the three percent stats, else the stat's value.</summary>
    public static float SummaryValue(SwordKnightStats stat, int level)
    {
        // Computed from the rate alone: 0.15 at level 3 gives 0.15 × 100 × 3 = 45.
        if (IsPercentBonus(stat.statName)) return stat.statUpgrade.increaseRate * 100f * level;
        // A stat with base 0 counts from its unlock value once upgraded: with base 0 and unlock
        // value 5, level 0 passes on 0 and level 1 passes on 5.
        float basis = stat.baseValue == 0 && level > 0 ? stat.unlockValue : stat.baseValue;
        return UpgradeController.GetStatsValueByConfig(stat.statName, basis);
    }

    /// <summary>
    /// Meant to run once per row: SetUpgradeButton adds a click listener each time, and a second
    /// one would handle the same click twice.
    /// </summary>
    public void Init(SwordKnightStats stats, int currentLevel)
    {
        m_statsInfo = stats;
        m_statsLevel = currentLevel;
        // Taken before SetUpgradeButton, which may swap in the ad picture.
        if (m_btnUpgrade?.GetComponent<Image>() is { } face) _coinFace = face.sprite;
        if (m_imgUpgradeIcon is { } icon)
        {
            icon.sprite = IconOf(stats);
            icon.SetNativeSize();
        }
        Wiring.SetText(m_txtStatsName, stats.statName);
        var description = stats.statUpgrade.description.Replace("{statsName}", stats.statName, StringComparison.Ordinal);
        // Only armor's text gets its {statValue} filled in, with the unscaled gain per level.
        if (stats.statType == UpgradeableStat.Armor)
            description = description.Replace("{statValue}", Number(stats.statUpgrade.increaseRate), StringComparison.Ordinal);
        Wiring.SetText(m_txtDescription, description);
        Wiring.SetText(m_txtDescriptionLevel, LevelText(currentLevel));
        WriteBonus(SummaryValue(stats, currentLevel));
        // The level 5 border serves from level 5 up; at the top level ShowMaxLevel then replaces
        // it, so this order matters.
        if (currentLevel > 4 && m_imgBorder is { } border) border.sprite = m_sprLevel5;
        if (currentLevel == UpgradeModel.m_maxStatLevel) ShowMaxLevel();
        SetUpgradeButton();
    }

    private static string LevelText(int level) => level == UpgradeModel.m_maxStatLevel ? MaxLevelText : string.Format(CultureInfo.InvariantCulture, "Lv.{0}", level);

    private void WriteBonus(float value)
    {
        if (m_statsInfo is not { } s) return;
        // The percent stats get a plus sign, as in "Damage : +45 %"; the others show the plain
        // value without one.
        var format = IsPercentBonus(s.statName) ? "{0} : +{1} {2}" : "{0} : {1} {2}";
        Wiring.SetText(m_txtBonusStats, string.Format(CultureInfo.InvariantCulture, format, s.statName, Number(value), s.statUnit));
    }

    private void ShowMaxLevel()
    {
        if (m_imgBorder is { } border) border.sprite = m_sprLevel10;
        Wiring.SetActive(m_btnUpgrade, false);
        Wiring.SetActive(m_maxLevel, true);
        Wiring.SetText(m_txtDescriptionLevel, MaxLevelText);
        Wiring.SetActive(m_glow, true);
        // This method is reached from Init and from UpgradeInfo; without the flag a second endless
        // tween could be added to the glow.
        if (m_glow is { } glow && !_glowSpinning)
        {
            _glowSpinning = true;
            // Each loop adds another -360 degrees from where the last ended, which with linear
            // easing makes a steady turn every 1.2 s.
            glow.transform.DOLocalRotate(glow.transform.localRotation - 360f, GlowTurnSeconds).SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental).SetTarget(glow.transform);
        }
    }

    private void SetUpgradeButton()
    {
        UpdateUpgradeRequirement();
        m_btnUpgrade?.onClick.AddListener(OnUpgradeClick);
    }

    protected override void Start()
    {
        UpgradeController.onUpgradeStats += OnUpgradeStats;
        _subscribed = true;
        // The arrow is found by position, as the button's third child; rearranging the button's
        // children changes what bobs.
        if (m_btnUpgrade is { } button && button.transform.childCount > 2 && button.transform.GetChild(2) is RectTransform arrow)
            arrow.DOAnchorPosY(arrow.anchoredPosition.Y + m_arrowTweenLength, ArrowSeconds).SetLoops(-1, LoopType.Yoyo).SetTarget(arrow);
    }

    protected override void OnDestroy()
    {
        if (_subscribed) UpgradeController.onUpgradeStats -= OnUpgradeStats;
    }

    /// <summary>
    /// With no upgrade table the cost is int.MaxValue, a sum the coins fall short of, so the row
    /// shows the ad face rather than a free upgrade.
    /// </summary>
    private int Cost(int level) => ConfigLoader.instance?.upgradeConfig?.GetUpgradeCost(m_statsInfo?.statName ?? "", level) ?? int.MaxValue;

    /// <summary>The coin face with the cost while the coins cover it, else the ad face and the ad button picture.</summary>
    private void UpdateUpgradeRequirement()
    {
        int cost = Cost(m_statsLevel);
        // Having exactly the cost counts as enough: at cost 500, 499 coins show the ad face and
        // 500 the coin face.
        bool short_ = MainModel.totalCoin < cost;
        Wiring.SetActive(m_upgradeByAds, short_);
        Wiring.SetActive(m_upgradeByCoin, !short_);
        if (m_btnUpgrade?.GetComponent<Image>() is { } face) face.sprite = short_ ? m_sprUpgradeByAds : _coinFace;
        if (!short_) Wiring.SetText(m_txtUpgradeCost, cost.ToString(CultureInfo.InvariantCulture));
    }

    private void OnUpgradeClick()
    {
        if (m_statsInfo is not { } stat) return;
        TrackingManager.Impression("IMPRESSION_BTN_UPGRADE");
        var name = stat.statName;
        int cost = Cost(UpgradeModel.GetStatLevelByStatName(name));
        // Coins are judged again at the click, not from the face shown. On the ad route the same
        // UprgadeStats call sits in the reward callback, so without a reward nothing is upgraded.
        if (MainModel.totalCoin >= cost) UpgradeController.UprgadeStats(name);
        else AdsManager.RequestVideoReward(PlacementUpgrade, () =>
        {
            UpgradeController.UprgadeStats(name);
            TrackingManager.Impression("WATCH_AD_UPGRADE");
        });
        SoundManager.PlaySound(GameConstant.AUDIO_CLICK, false, false);
    }

    private void OnUpgradeStats(string statName)
    {
        // Runs in each row for each upgrade. The matching row alone raises its level and flashes;
        // the others go straight to re-judging their button, as the coin total may have changed.
        if (m_statsInfo is { } stat && string.Equals(stat.statName, statName, StringComparison.Ordinal))
        {
            m_statsLevel++;
            SoundManager.PlaySound(m_audioClaim, false, false);
            UpgradeController.GuideSelectUpgrade(false, null);
            StartCoroutine(TweenColor());
            // UpdateUpgradeRequirement leaves the cost text alone while the ad face shows, so the
            // new level's cost is written here in either case.
            Wiring.SetText(m_txtUpgradeCost, Cost(m_statsLevel).ToString(CultureInfo.InvariantCulture));
        }
        UpdateUpgradeRequirement();
    }

    private System.Collections.IEnumerator TweenColor()
    {
        // Locked during the flash: a second flash started midway would take the half-blended color
        // for the resting color c0 and leave the row tinted.
        if (m_btnUpgrade is { } b) b.interactable = false;
        var c0 = m_imgStatsBackground?.color ?? Color.white;
        yield return Blend(c0, m_tweenColor, m_firstHalfduration);
        // The texts change at the peak of the flash, after the first half.
        UpgradeInfo();
        yield return Blend(m_imgStatsBackground?.color ?? c0, c0, m_secondHalfduration);
        // Blend can end before it reaches its target, so the resting color is restored exactly.
        SetBackgrounds(c0);
        if (m_btnUpgrade is { } button) button.interactable = m_statsLevel < UpgradeModel.m_maxStatLevel;
    }

    private System.Collections.IEnumerator Blend(Color from, Color to, float duration)
    {
        float elapsed = 0f;
        // With 0.1 s frames and a 0.25 s duration the factors are 0, 0.4 and 0.8, then the loop
        // ends without painting the target. A duration of 0 paints nothing and never divides.
        while (elapsed < duration)
        {
            SetBackgrounds(Color.Lerp(from, to, Math.Clamp(elapsed / duration, 0f, 1f)));
            yield return null;
            elapsed += Time.deltaTime;
        }
    }

    private void SetBackgrounds(Color c)
    {
        if (m_imgStatsBackground is { } a) a.color = c;
        if (m_imgStatsBackground2 is { } b) b.color = c;
    }

    private void UpgradeInfo()
    {
        if (m_statsInfo is not { } stat) return;
        // An upgrade has just happened, so the level is at least 1 and a base of 0 needs no level
        // test like the one in SummaryValue.
        float basis = stat.baseValue > 0 ? stat.baseValue : stat.unlockValue;
        float value = IsPercentBonus(stat.statName)
            ? stat.statUpgrade.increaseRate * 100f * m_statsLevel
            : UpgradeController.GetStatsValueByConfig(stat.statName, basis);
        WriteBonus(value);
        // Written before ShowMaxLevel, which overwrites it with MaxLevelText at the top level.
        Wiring.SetText(m_txtDescriptionLevel, string.Format(CultureInfo.InvariantCulture, "Lv.{0}", m_statsLevel));
        if (m_statsLevel > 4 && m_imgBorder is { } border) border.sprite = m_sprLevel5;
        if (m_statsLevel >= UpgradeModel.m_maxStatLevel) ShowMaxLevel();
        // Sent after the row's own texts, so the summary changes along with the row rather than at
        // the click.
        UpgradeController.HandleUpdateStatsInfo(stat.statName, value, stat.statUnit);
    }
}
