using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// The wardrobe: any owned skin with any owned weapon previewed on the hero, and either made current by its
/// own button. Picking an entry only previews; the panels and their entries talk through the two static
/// events, from which the popup and every entry take themselves off when they are destroyed.
/// </summary>
public sealed class PopupSkinComboSelection : PopupWindow, IFieldCheck
{
    public static event Action<string>? skinOnClickEvent;
    public static event Action<string>? weaponOnClickEvent;

    public SkeletonGraphic? m_character;
    public PanelSkinSelection? m_panelSkinSelection;
    public PanelWeaponSelection? m_panelWeaponSelection;

    [NonSerialized] private string m_skin = MainModel.currentSkin;
    [NonSerialized] private string m_weapon = MainModel.currentWeapon;

    /// <summary>The previewed skin and weapon.</summary>
    public (string Skin, string Weapon) Preview => (m_skin, m_weapon);

    /// <summary>Handlers now on the two events (a closed wardrobe leaves none).</summary>
    public static int Listeners => (skinOnClickEvent?.GetInvocationList().Length ?? 0) + (weaponOnClickEvent?.GetInvocationList().Length ?? 0);

    internal static bool HasSkinListener => skinOnClickEvent is not null;
    internal static bool HasWeaponListener => weaponOnClickEvent is not null;
    internal static void RaiseSkin(string skin) => skinOnClickEvent?.Invoke(skin);
    internal static void RaiseWeapon(string weapon) => weaponOnClickEvent?.Invoke(weapon);

    protected override void Awake()
    {
        m_type = PopupType.SkinSelection;
        m_skin = MainModel.currentSkin;
        m_weapon = MainModel.currentWeapon;
        FieldChecks.LogFaults(this);
    }

    protected override void Start()
    {
        skinOnClickEvent += OnSkinClicked;
        weaponOnClickEvent += OnWeaponClicked;
        m_panelSkinSelection?.Init();
        m_panelWeaponSelection?.Init();
    }

    protected override void OnDestroy()
    {
        skinOnClickEvent -= OnSkinClicked;
        weaponOnClickEvent -= OnWeaponClicked;
    }

    public void OnSkinClicked(string skin)
    {
        m_skin = skin;
        ShowPreview();
    }

    public void OnWeaponClicked(string weaponSkinName)
    {
        m_weapon = weaponSkinName;
        ShowPreview();
    }

    private void ShowPreview()
    {
        if (m_character is { } hero && hero) GameExtension.SetMixSkin(hero, m_skin, m_weapon);
    }

    public void SelectSkin()
    {
        Click();
        MainController.SelectSkin(m_skin);
        RaiseSkin(m_skin);
    }

    public void SelectWeapon()
    {
        Click();
        MainController.SelectWeapon(m_weapon);
        RaiseWeapon(m_weapon);
    }

    public void BackOnClick() => CloseOnClick();

    private static void Click() => SoundManager.PlaySound(GameConstant.AUDIO_CLICK, false, false);

    public void CheckFields(FieldReport report)
    {
        report.Required(m_character, nameof(m_character), "the wardrobe previews nothing.");
        report.Required(m_panelSkinSelection, nameof(m_panelSkinSelection), "no skin can be picked.");
        report.Required(m_panelWeaponSelection, nameof(m_panelWeaponSelection), "no weapon can be picked.");
    }
}
