using System.Globalization;
using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// The merchant's shop inside a level: a heal, a heart pack, a weapon and the skill offer, each for coins or
/// rewarded ads. Nothing of the shop is kept; what is bought is kept by its grant. Leaving without having
/// watched an item ad asks for the shop's interstitial (the skill offer's ad does not count).
/// </summary>
public sealed class PopupShopIngame : PopupWindow, IFieldCheck
{
    public ShopIngameItem[] m_items = [];
    public GameObject? m_liveObj;
    public Text? m_heartText;
    public Transform? m_destination;
    public Image? m_avatar;

    [NonSerialized] private bool m_watchedAds;

    /// <summary>How leaving asks for its interstitial (tests record the requests).</summary>
    internal static Action<string, Action?> s_requestInterstitial = AdsManager.RequestInterstitial;

    public bool WatchedAds
    {
        get => m_watchedAds;
        set => m_watchedAds = value;
    }

    protected override void Awake()
    {
        m_type = PopupType.ShopIngame;
        FieldChecks.LogFaults(this);
    }

    protected override void Start()
    {
        for (int i = 0; i < m_items.Length; i++)
            if (m_items[i] is { } item && item) item.Init(i, this);
        Wiring.SetActive(m_liveObj, false);
        Wiring.SetText(m_heartText, MainModel.totalHeart.ToString(CultureInfo.InvariantCulture));
        PopupShopHeart.ShowAvatar(m_avatar, MainModel.CurrentSkin);
        GameController.updateHeartEvent += OnUpdateHeart;
    }

    protected override void OnDestroy() => GameController.updateHeartEvent -= OnUpdateHeart;

    public void TurnOnnLiveObj() => Wiring.SetActive(m_liveObj, true);

    public Vector3 GetEffDestination() => m_destination is { } d && d ? d.position : transform.position;

    public void OnUpdateHeart(int heart, Vector3? position) => Wiring.SetText(m_heartText, heart.ToString(CultureInfo.InvariantCulture));

    public void BackOnClick()
    {
        CloseOnClick();
        if (!WatchedAds) s_requestInterstitial(AdsManager.LocationCheckPointShop, null);
    }

    public void CheckFields(FieldReport report)
    {
        for (int i = 0; i < m_items.Length; i++)
            if (m_items[i] is null) report.Error($"{nameof(m_items)}[{i.ToString(CultureInfo.InvariantCulture)}]", "is not set; that item is left out.");
        report.Required(m_liveObj, nameof(m_liveObj), "nothing shows that something was bought.");
        report.Required(m_heartText, nameof(m_heartText), "the heart count is not shown.");
        report.Required(m_destination, nameof(m_destination), "the icons fly to the popup's centre.");
        report.Required(m_avatar, nameof(m_avatar), "the hero's avatar is not shown.");
    }
}
