using System.Globalization;
using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// The heart store of the home view: a few heart packs, each for coins or for a number of rewarded ads; a
/// bought pack stays sold out until the store closes. Every opening starts afresh: the sold-out list and
/// the ad counters of the first three packs are wiped before they are read.
/// </summary>
public sealed class PopupShopHeart : PopupWindow, IFieldCheck
{
    /// <summary>The packs whose ad counters every opening resets.</summary>
    public const int RenewedPacks = 3;

    public HeartItemUI[] m_items = [];
    public GameObject? m_liveObj;
    public Text? m_heartText;
    public Transform? m_destination;
    public Image? m_avatar;

    [NonSerialized] private List<int> m_soldOut = new();

    public IReadOnlyList<int> SoldOutList => m_soldOut;

    /// <summary>True wipes the sold-out list and the first three packs' ad counters and saves; false does nothing.</summary>
    public static bool hasToRenew
    {
        set
        {
            if (!value) return;
            EngineContext.Current.Prefs.DeleteKey(PlayerPrefController.KeySoldOutHeart);
            for (int i = 0; i < RenewedPacks; i++) PlayerPrefController.SetAdsWatchedHeartItem(i, 0);
            SavedValues.Save();
        }
    }

    protected override void Awake()
    {
        m_type = PopupType.HeartStore;
        FieldChecks.LogFaults(this);
    }

    protected override void Start()
    {
        hasToRenew = true;
        m_soldOut = PlayerPrefController.GetSoldOutHeartList();
        for (int i = 0; i < m_items.Length; i++)
            if (m_items[i] is { } item && item) item.Init(m_soldOut.Contains(i), i);
        Wiring.SetActive(m_liveObj, false);
        OnUpdateHeart(MainModel.totalHeart);
        ShowAvatar(m_avatar, MainModel.currentSkin);
        MainController.updateHeartEvent += OnUpdateHeart;
    }

    protected override void OnDestroy() => MainController.updateHeartEvent -= OnUpdateHeart;

    /// <summary>The skin's portrait at its own size; a skin without one leaves the image empty (logged).</summary>
    internal static void ShowAvatar(Image? avatar, string skin)
    {
        if (avatar is null) return;
        var name = ConfigLoader.instance?.config?.GetPlayerAvatar(skin);
        avatar.sprite = name is null ? null : GameSprites.Find(GamePlayScene.AvatarFolder + name);
        if (avatar.sprite is null) Log.Warning($"Skin '{skin}' has no avatar picture; the shop's avatar is left empty.");
        avatar.SetNativeSize();
    }

    public void UpdateSoldOut(int claimedIndex)
    {
        m_soldOut.Add(claimedIndex);
        PlayerPrefController.SetSoldOutHeartList(m_soldOut);
        Wiring.SetActive(m_liveObj, true);
    }

    public Vector3 GetEffDestination() => m_destination is { } d && d ? d.position : transform.position;

    public void OnUpdateHeart(int heart) => Wiring.SetText(m_heartText, heart.ToString(CultureInfo.InvariantCulture));

    public void BackOnClick() => CloseOnClick();

    public void CheckFields(FieldReport report)
    {
        if (m_items.Length > RenewedPacks)
            report.Error(nameof(m_items), $"lists {m_items.Length.ToString(CultureInfo.InvariantCulture)} packs; each opening renews packs 0 to {(RenewedPacks - 1).ToString(CultureInfo.InvariantCulture)} only, so the others would keep their ads across openings.");
        for (int i = 0; i < m_items.Length; i++)
            if (m_items[i] is null) report.Error($"{nameof(m_items)}[{i.ToString(CultureInfo.InvariantCulture)}]", "is not set; that pack is left out.");
        report.Required(m_liveObj, nameof(m_liveObj), "nothing shows that a pack was bought.");
        report.Required(m_heartText, nameof(m_heartText), "the heart count is not shown.");
        report.Required(m_destination, nameof(m_destination), "the hearts fly to the popup's centre.");
        report.Required(m_avatar, nameof(m_avatar), "the hero's avatar is not shown.");
    }
}
