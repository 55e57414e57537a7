/*
 * Offers charges of the hero's skill for rewarded ads. Enabling it loads the icon, name and charge
 * count; a tap then requests an ad, and the ad's callback raises the counter. When two or more ads
 * are needed, each one moves the bar and the outcome waits for the end of that fill; otherwise the
 * first ad claims at once. Claim and OnDestroy can both grant the charges, and the shared _claimed
 * flag keeps them from both doing so.
 */
using System.Globalization;
using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// The skill offer of the in-level shop: charges of the hero's skill for a number of rewarded ads, as many
/// as the remote value says. Its ads do not count as the shop's watched ads.
/// </summary>
public sealed class SkillItemShopHome : Behaviour, IFieldCheck
{
    public const string Placement = "WATCH_AD_NPC_BUY_SKILL";

    public int m_condition = 1;
    public Image? m_icon;
    public Text? m_quantityText;
    public Text? m_nameText;
    public Button? m_buyButton;
    public Text? m_conditionText;
    public Image? m_getProcess;
    public UIMaterial? m_grayMaterial = UIMaterial.Gray;
    public Image? m_mask;
    public PopupShopIngame? m_store;
    public AudioClip? m_clickAudio;
    public AudioClip? m_claimAudio;

    [NonSerialized] private int m_skillRewardCount;
    [NonSerialized] private int m_adsCounter;
    /// <summary>
    /// Set just before the charges are granted and never cleared, so one instance grants at most
    /// once.
    /// </summary>
    [NonSerialized] private bool _claimed;
    [NonSerialized] private Tween? _fill;
    [NonSerialized] private int _flying;

    public int RewardCount => m_skillRewardCount;
    public int AdsCounter => m_adsCounter;
    public bool Claimed => _claimed;
    public int IconsFlying => _flying;

    /// <summary>Charges granted; a negative remote value counts as none, so the ads never take charges away.</summary>
    public static int Charges(int remote)
    {
        if (remote >= 0) return remote;
        Log.Error($"Remote value NUM_NPC_SKILL is {remote.ToString(CultureInfo.InvariantCulture)}; the skill offer grants no charges.");
        return 0;
    }

    protected override void Awake() => FieldChecks.LogFaults(this);

    protected override void OnEnable() => InitInfo();

    /// <summary>A shop closed during the last ad's fill still grants the charges the ads earned.</summary>
    protected override void OnDestroy()
    {
        _fill?.Kill();
        // Only a multi-ad offer can have earned its reward and still be waiting for the bar. With
        // 3 ads needed, a counter of 2 grants nothing here and 3 grants the charges; an offer
        // needing fewer than 2 has already claimed inside WatchAdsComplete.
        if (_claimed || m_condition < 2 || m_adsCounter < m_condition) return;
        _claimed = true;
        SkillController.UpdateSkillCount(m_skillRewardCount);
    }

    /// <summary>
    /// Runs on every enable and refreshes the display and the charge count, but leaves the ad
    /// counter and _claimed alone, so progress survives hiding and showing the object.
    /// </summary>
    public void InitInfo()
    {
        var config = SkillModel.config;
        if (m_icon is { } icon)
        {
            var address = config?.mainSkillIcon ?? "";
            icon.sprite = address.Length == 0 ? null : GameSprites.Find(address);
            if (icon.sprite is null) Log.Error($"SkillItemShopHome on '{Wiring.PathOf(transform)}': the skill's icon '{address}' is no picture; the offer shows none.");
        }
        m_skillRewardCount = Charges(SkillBridge.numNpcSkill);
        Wiring.SetText(m_quantityText, "x" + m_skillRewardCount.ToString(CultureInfo.InvariantCulture));
        Wiring.SetText(m_nameText, config?.generalName ?? "");
        Wiring.SetActive(m_buyButton, true);
    }

    public void BuyOnClick()
    {
        if (_claimed) return;
        SoundManager.PlaySound(m_clickAudio, false, false);
        ModuleBridge.ShowVideoReward(Placement, () =>
        {
            // The ad can finish after the shop is closed; a destroyed offer then counts nothing
            // and touches none of its components.
            if (!this) return;
            WatchAdsComplete();
            SoundManager.PlaySound(m_claimAudio, false, false);
            TrackingManager.LogEvent(Placement, null);
        });
    }

    public void WatchAdsComplete()
    {
        if (_claimed) return;
        m_adsCounter++;
        UpdateInfo();
        if (m_condition >= 2)
        {
            // The cast keeps the fraction: with 3 ads needed the fills end at 1/3, 2/3 and exactly
            // 1, where integer division would give 0 until the last ad.
            float target = (float)m_adsCounter / m_condition;
            _fill?.Kill();
            // The button stays off during the fill so that no further ad can be started from it;
            // AfterFill turns it back on if ads are still needed.
            if (m_buyButton is { } b) b.interactable = false;
            if (m_getProcess is not { } bar)
            {
                // Without a bar there is no tween to wait for, so the outcome is settled
                // immediately.
                AfterFill(target);
                return;
            }
            _fill = bar.DOFill(target, ShopItemBehaviour.FillSeconds).OnComplete(() =>
            {
                _fill = null;
                if (this) AfterFill(target);
            });
            return;
        }
        // Reached with a condition of 1 or less, so a condition of 0 still takes one watched ad
        // before the claim.
        if (m_adsCounter >= m_condition) Claim();
    }

    private void AfterFill(float target)
    {
        // The target equals 1 when the counter reaches the condition, so only the last ad's fill
        // claims.
        if (target >= 1f) Claim();
        else if (m_buyButton is { } b) b.interactable = true;
    }

    public void UpdateInfo()
    {
        if (m_condition <= 1) Wiring.SetText(m_conditionText, "");
    }

    public void Claim()
    {
        if (_claimed) return;
        _claimed = true;
        SkillController.UpdateSkillCount(m_skillRewardCount);
        if (m_buyButton is { } button)
        {
            button.interactable = false;
            if (button.GetComponent<Image>() is { } image) image.material = m_grayMaterial;
        }
        m_mask?.DOAlpha(ShopItemBehaviour.VeilAlpha, ShopItemBehaviour.FillSeconds);
        CreateCloneIcons();
    }

    public void CreateCloneIcons()
    {
        m_store?.TurnOnnLiveObj();
        // The destination is a callback, so it tests the captured shop again whenever it is asked
        // and falls back to this item's own position once the shop is destroyed.
        var store = m_store;
        IconBurst.Fly(transform, m_icon, m_skillRewardCount, store?.transform,
            () => store is { } s && s ? s.GetEffDestination() : transform.position, () => _flying++, () => _flying--);
    }

    public void CheckFields(FieldReport report)
    {
        report.Required(m_store, nameof(m_store), "its claim shows nothing in the shop and its icons fly nowhere.");
        report.Required(m_buyButton, nameof(m_buyButton), "the offer cannot be bought.");
        report.Required(m_icon, nameof(m_icon), "the offer shows no icon and flies none.");
        report.Required(m_getProcess, nameof(m_getProcess), "the ads bar is left out.");
        report.Required(m_mask, nameof(m_mask), "the claimed veil is left out.");
        report.Required(m_quantityText, nameof(m_quantityText), "the number of charges is not shown.");
        report.Required(m_nameText, nameof(m_nameText), "the skill's name is not shown.");
        if (m_condition < 0) report.Error(nameof(m_condition), $"is {m_condition.ToString(CultureInfo.InvariantCulture)}; ads needed are 0 or more.");
    }
}
