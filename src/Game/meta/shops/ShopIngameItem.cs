using System.Globalization;
using Bladebound.Engine;

namespace Bladebound.Game;

public enum IngameShopItemType
{
    Heal = 0,
    Heart = 1,
    Weapon = 2,
}

/// <summary>A weapon the in-level shop can sell and the icon it shows for it.</summary>
[Serializable]
public sealed class WeaponAndIcon
{
    public string weaponSkinName = "";
    public Sprite? icon;
}

/// <summary>
/// One item of the in-level shop. A coin item the player could not afford when the shop opened stays
/// unavailable for that opening (one made too dear later stays clickable and offers coins for an ad); ad
/// counts live only as long as the popup. A weapon item naming no configured weapon is unavailable too.
/// </summary>
public sealed class ShopIngameItem : ShopItemBehaviour
{
    public const string WeaponPrefix = "w";
    public const int HealPoints = 100;

    public IngameShopItemType m_boosterType;
    public UIMaterial? m_grayMaterial = UIMaterial.Gray;
    public Sprite?[] m_iconSprites = [];
    public WeaponAndIcon[] m_weaponAndIcons = [];
    public string m_trackingKey = "";

    [NonSerialized] private PopupShopIngame? m_store;
    [NonSerialized] private PopupShopIngame? m_shopIngame;
    /// <summary>The last ad is counted and its grant waits for the fill's end.</summary>
    [NonSerialized] private bool _grantPending;

    public string WeaponSkinName => WeaponPrefix + m_value.ToString(CultureInfo.InvariantCulture);

    protected override Transform? FlightParent => m_store?.transform;
    protected override Vector3 Destination => m_store?.GetEffDestination() ?? transform.position;

    public void Init(int index, PopupShopIngame shopIngame)
    {
        m_shopIngame = shopIngame;
        bool unavailable = m_buyWithCoin && MainModel.totalCoin < m_condition;
        if (m_boosterType == IngameShopItemType.Weapon && ConfigLoader.instance?.config?.GetWeapon(WeaponSkinName) is null)
        {
            Log.Error($"ShopIngameItem on '{Wiring.PathOf(transform)}': weapon '{WeaponSkinName}' has no weapon configuration; the item is unavailable.");
            unavailable = true;
        }
        InitComponent(unavailable, index);
        UpdateInfor();
        SetVeil(unavailable ? VeilAlpha : 0f);
        Wiring.SetActive(m_getButton, true);
        if (m_getButton is { } button)
        {
            button.interactable = !unavailable;
            Grey(unavailable);
        }
    }

    public void InitComponent(bool soldOut, int index)
    {
        m_index = index;
        m_soldOut = soldOut;
        m_store = GetComponentInParent<PopupShopIngame>();
        if (m_store is null) Log.Error($"ShopIngameItem on '{Wiring.PathOf(transform)}' is under no shop; its sale reaches no shop.");
        ShowValue(m_boosterType != IngameShopItemType.Weapon);
        if (m_iconImage is { } icon)
        {
            icon.sprite = m_boosterType == IngameShopItemType.Weapon ? GetWeaponIcon()
                : (int)m_boosterType < m_iconSprites.Length ? m_iconSprites[(int)m_boosterType] : null;
            icon.SetNativeSize();
        }
        m_adsCounter = 0;
        SetFill(0f);
    }

    /// <summary>The icon listed for this item's weapon; none when the list does not name it.</summary>
    public Sprite? GetWeaponIcon()
    {
        foreach (var entry in m_weaponAndIcons)
            if (entry is not null && string.Equals(entry.weaponSkinName, WeaponSkinName, StringComparison.Ordinal)) return entry.icon;
        return null;
    }

    private void Grey(bool on)
    {
        if (m_getButton?.GetComponent<Image>() is { } image) image.material = on ? m_grayMaterial : null;
    }

    public void GetOnClick()
    {
        if (m_adsCounter >= m_condition || m_soldOut) return;
        if (m_buyWithCoin)
        {
            BuyWithCoin();
            return;
        }
        AdsManager.RequestVideoReward("", () =>
        {
            if (!this) return;
            if (m_shopIngame is { } shop) shop.WatchedAds = true;
            WatchAdsComplete();
            ModuleBridge.LogEvent(m_trackingKey, null);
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
        m_adsCounter = m_condition;
        MainController.UpdateCoin(-m_condition);
        m_store?.TurnOnnLiveObj();
        UpdateInfor();
        SaveAmount(m_value);
        FillTo(1f, () => Claim(false));
    }

    public void WatchAdsComplete()
    {
        m_adsCounter++;
        UpdateInfor();
        if (m_condition >= 2)
        {
            PlayProcess();
            float target = (float)m_adsCounter / m_condition;
            bool last = target == 1f;
            if (last)
            {
                m_store?.TurnOnnLiveObj();
                _grantPending = true;
            }
            StopButton();
            FillTo(target, () =>
            {
                if (last) Claim(true);
                else ResumeButton();
            });
            return;
        }
        if (m_adsCounter < m_condition) return;
        Claim(true);
        m_store?.TurnOnnLiveObj();
    }

    public void Claim(bool needToAddAmount)
    {
        PlayClaim();
        _grantPending = false;
        if (needToAddAmount) SaveAmount(m_value);
        StopButton();
        Grey(true);
        FadeVeil();
        if (m_boosterType != IngameShopItemType.Weapon) CreateCloneIcons(m_iconImage, m_value);
    }

    /// <summary>A shop closed during the last ad's fill still pays what the ads earned.</summary>
    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (!_grantPending) return;
        _grantPending = false;
        SaveAmount(m_value);
    }

    /// <summary>The grant: a heal of 100 whatever the value, the hearts, or the weapon made owned, current and equipped.</summary>
    public void SaveAmount(int value)
    {
        switch (m_boosterType)
        {
            case IngameShopItemType.Heal:
                STGameController.UpdatePlayerHp(HealPoints);
                break;
            case IngameShopItemType.Heart:
                GameController.UpdateHeart(value);
                break;
            case IngameShopItemType.Weapon:
                var name = WeaponPrefix + value.ToString(CultureInfo.InvariantCulture);
                // An unknown weapon saved as owned and current would break every later load of the hero.
                if (ConfigLoader.instance?.config?.GetWeapon(name) is null) Log.Error($"Weapon '{name}' has no weapon configuration; nothing is granted.");
                else GameController.CollectWeapon(name);
                break;
        }
    }

    public override void CheckFields(FieldReport report)
    {
        base.CheckFields(report);
        if (!Enum.IsDefined(m_boosterType)) report.Error(nameof(m_boosterType), "names no item kind.");
        if (m_boosterType != IngameShopItemType.Weapon && (int)m_boosterType >= m_iconSprites.Length)
            report.Error(nameof(m_iconSprites), $"has no icon for {m_boosterType}.");
        if (m_boosterType == IngameShopItemType.Weapon && GetWeaponIcon() is null)
            report.Error(nameof(m_weaponAndIcons), $"lists no icon for weapon '{WeaponSkinName}'.");
        if (!m_buyWithCoin && m_trackingKey.Length == 0) report.Error(nameof(m_trackingKey), "is empty; an ad bought here logs no event.");
    }
}
