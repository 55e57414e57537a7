using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// One heart pack of the heart store. Its ad counter is stored after each rewarded ad (the store wipes it
/// at every opening); the hearts are granted once, at the purchase, the last ad, or the one-ad claim.
/// </summary>
public sealed class HeartItemUI : ShopItemBehaviour
{
    public const string PlacementPack1 = "WATCH_AD_BUY_BOOSTER_GOLD_2";
    /// <summary>The analytics names of packs 0, 1 and 2.</summary>
    public static readonly string[] TrackingNames = ["GOLD_POTION_1", "GOLD_POTION_2", "MAGNET"];

    public Text? m_soldOutText;

    [NonSerialized] private PopupShopHeart? m_store;

    public void Init(bool soldOut, int index)
    {
        InitComponent(soldOut, index);
        UpdateInfor();
        SetVeil(soldOut ? VeilAlpha : 0f);
        Wiring.SetActive(m_getButton, !soldOut);
        Wiring.SetActive(m_soldOutText, soldOut);
    }

    public void InitComponent(bool soldOut, int index)
    {
        m_index = index;
        m_soldOut = soldOut;
        m_store = GetComponentInParent<PopupShopHeart>();
        if (m_store is null) Log.Error($"HeartItemUI on '{Wiring.PathOf(transform)}' is under no heart store; its sale reaches no store.");
        ShowValue(true);
        m_adsCounter = PlayerPrefController.GetAdsWatchedHeartItem(index);
        SetFill(Progress(m_adsCounter, m_condition));
    }

    protected override Transform? FlightParent => m_store?.transform;
    protected override Vector3 Destination => m_store?.GetEffDestination() ?? transform.position;

    public void GetOnClick()
    {
        // A price of 0 or less is already met: the click does nothing.
        if (m_adsCounter >= m_condition) return;
        if (m_buyWithCoin)
        {
            BuyWithCoin();
            return;
        }
        AdsManager.RequestVideoReward(m_index == 1 ? PlacementPack1 : "", () =>
        {
            if (!this) return;
            WatchAdsComplete();
            Tracking();
        });
    }

    public void BuyWithCoin()
    {
        if (MainModel.totalCoin < m_condition)
        {
            MainController.OpenPopup(PopupType.WatchAds, true);
            return;
        }
        StopButton();
        MainController.UpdateCoin(-m_condition);
        m_store?.UpdateSoldOut(m_index);
        UpdateInfor();
        SavedValues.Save();
        MainController.UpdateHeart(m_value);
        FillTo(1f, () => Claim(false));
    }

    public void WatchAdsComplete()
    {
        m_adsCounter++;
        PlayerPrefController.SetAdsWatchedHeartItem(m_index, m_adsCounter);
        UpdateInfor();
        if (m_condition >= 2)
        {
            PlayProcess();
            float target = (float)m_adsCounter / m_condition;
            bool last = target == 1f;
            if (last)
            {
                StopButton();
                SavedValues.Save();
                MainController.UpdateHeart(m_value);
                m_store?.UpdateSoldOut(m_index);
            }
            FillTo(target, () =>
            {
                if (last) Claim(false);
                else ResumeButton();
            });
            return;
        }
        if (m_adsCounter < m_condition) return;
        Claim(true);
        m_store?.UpdateSoldOut(m_index);
    }

    /// <summary>Shows the pack sold out and flies its hearts; grants them only when asked (the other paths granted already).</summary>
    public void Claim(bool needToAddAmount)
    {
        PlayClaim();
        SavedValues.Save();
        MainController.UpdateHeart(needToAddAmount ? m_value : 0);
        m_soldOut = true;
        Wiring.SetActive(m_getButton, false);
        Wiring.SetActive(m_soldOutText, true);
        FadeVeil();
        CreateCloneIcons(m_iconImage, m_value);
    }

    public void Tracking()
    {
        if (m_index >= 0 && m_index < TrackingNames.Length) TrackingManager.WatchAdsBuyBooster(TrackingNames[m_index]);
    }

    public override void CheckFields(FieldReport report)
    {
        base.CheckFields(report);
        report.Required(m_soldOutText, nameof(m_soldOutText), "a sold-out pack shows no stamp.");
    }
}
