/*
 * Marks wardrobe entries in response to the popup's static events. Init names an entry, shows its
 * picture and subscribes it; from then on each raised name reaches OnClicked, which recomputes
 * both marks against the model and the picked name. The base class holds this flow, while the skin
 * and weapon subclasses supply the current name, the picture lookup and the event. Init itself
 * sets no marks, so they change only when an event is raised.
 */
using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// A wardrobe entry: its avatar, the tick on the model's current name and the outline on the name last
/// picked. It follows its list's static event from its set-up until it is destroyed.
/// </summary>
public abstract class SelectionItem : Behaviour, IFieldCheck
{
    public const string WeaponIconFolder = "art/icons/";

    public GameObject? m_tick;
    public GameObject? m_outline;

    [NonSerialized] private string _name = "";
    /// <summary>
    /// Keeps subscribing and unsubscribing paired, so a repeated Init cannot add a second handler.
    /// </summary>
    [NonSerialized] private bool _subscribed;

    public string EntryName => _name;
    public bool Ticked => m_tick is { activeSelf: true };
    public bool Outlined => m_outline is { activeSelf: true };

    /// <summary>
    /// Read from the model at each event and not stored, so an event raised after the model changes
    /// moves the tick.
    /// </summary>
    protected abstract string Current { get; }
    protected abstract void ShowAvatar(string name);
    protected abstract void Subscribe(bool on);

    public void Init(string name)
    {
        _name = name;
        ShowAvatar(name);
        // A second Init only changes the name and picture; the existing handler compares against
        // the new name.
        if (_subscribed) return;
        Subscribe(true);
        _subscribed = true;
    }

    /// <summary>The marks for a picked name.</summary>
    protected void OnClicked(string picked)
    {
        // Both marks are set on or off each time, which also clears the old ones. With "a" current
        // and "b" picked, entry "a" shows the tick, "b" the outline and "c" neither.
        Wiring.SetActive(m_tick, string.Equals(_name, Current, StringComparison.Ordinal));
        Wiring.SetActive(m_outline, string.Equals(_name, picked, StringComparison.Ordinal));
    }

    protected override void OnDestroy()
    {
        // The event is static and would otherwise keep a reference to this entry and go on calling
        // it after the popup is gone.
        if (_subscribed) Subscribe(false);
        _subscribed = false;
    }

    /// <summary>
    /// A null sprite is assigned too, so an entry given a new name does not keep the previous
    /// picture.
    /// </summary>
    protected static void Show(Image? image, Sprite? sprite)
    {
        if (image is null) return;
        image.sprite = sprite;
        image.SetNativeSize();
    }

    public virtual void CheckFields(FieldReport report)
    {
        report.Required(m_tick, nameof(m_tick), "the current entry is not marked.");
        report.Required(m_outline, nameof(m_outline), "the previewed entry is not marked.");
    }
}

public sealed class SkinSelectionItem : SelectionItem
{
    public Image? m_skinAvatar;

    protected override string Current => MainModel.currentSkin;

    /// <summary>A skin without a portrait shows an empty picture.</summary>
    protected override void ShowAvatar(string skin)
    {
        // The name is null when no configuration is loaded or no portrait is returned for the
        // skin; the lookup is then skipped without logging.
        var name = ConfigLoader.instance?.config?.GetPlayerAvatar(skin);
        Show(m_skinAvatar, name is null ? null : GameSprites.Find(GamePlayScene.AvatarFolder + name));
    }

    public void OnSkinClicked(string skin) => OnClicked(skin);

    protected override void Subscribe(bool on)
    {
        // Removal works because a delegate made from the same method on the same object compares
        // equal to the one added.
        if (on) PopupSkinComboSelection.skinOnClickEvent += OnSkinClicked;
        else PopupSkinComboSelection.skinOnClickEvent -= OnSkinClicked;
    }

    public override void CheckFields(FieldReport report)
    {
        base.CheckFields(report);
        report.Required(m_skinAvatar, nameof(m_skinAvatar), "the skin's portrait is not shown.");
    }
}

public sealed class WeaponSelectionItem : SelectionItem
{
    public Image? m_weaponAvatar;

    [NonSerialized] private WeaponConfig? m_weaponConfig;

    public WeaponConfig? Config => m_weaponConfig;

    protected override string Current => MainModel.currentWeapon;

    protected override void ShowAvatar(string weaponSkinName)
    {
        m_weaponConfig = ConfigLoader.instance?.config?.GetWeapon(weaponSkinName);
        // A missing configuration and an empty avatar both become an empty string, which skips the
        // lookup and, unlike a skin without a portrait, is logged as an error.
        var avatar = m_weaponConfig?.avatar ?? "";
        var sprite = avatar.Length == 0 ? null : GameSprites.Find(WeaponIconFolder + avatar);
        if (sprite is null) Log.Error($"Weapon '{weaponSkinName}' names avatar '{avatar}', which is no picture under {WeaponIconFolder}; its entry shows none.");
        Show(m_weaponAvatar, sprite);
    }

    public void OnWeaponClicked(string weaponSkinName) => OnClicked(weaponSkinName);

    protected override void Subscribe(bool on)
    {
        if (on) PopupSkinComboSelection.weaponOnClickEvent += OnWeaponClicked;
        else PopupSkinComboSelection.weaponOnClickEvent -= OnWeaponClicked;
    }

    public override void CheckFields(FieldReport report)
    {
        base.CheckFields(report);
        report.Required(m_weaponAvatar, nameof(m_weaponAvatar), "the weapon's picture is not shown.");
    }
}
