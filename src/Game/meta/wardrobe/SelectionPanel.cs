using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// A wardrobe list: one copy of the entry template per owned name, in stored order, each copy's button
/// picking its name; the list ends by picking the model's current name, so the preview and the marks show
/// at once.
/// </summary>
public abstract class SelectionPanel : Behaviour, IFieldCheck
{
    public GameObject? m_skinItem;
    public Transform? m_itemContainer;

    [NonSerialized] protected List<SelectionItem> m_items = new();

    public IReadOnlyList<SelectionItem> Items => m_items;

    /// <summary>The owned names to list, in stored order.</summary>
    protected abstract IEnumerable<string> Owned { get; }
    protected abstract string Current { get; }
    /// <summary>Whether the name can be listed; a name that cannot is logged and left out.</summary>
    protected virtual bool CanList(string name) => true;

    public void Init()
    {
        m_items = new List<SelectionItem>();
        if (m_skinItem is null || m_itemContainer is null) return;
        foreach (var name in Owned.ToList())
        {
            if (!CanList(name)) continue;
            var copy = Instantiate(m_skinItem, m_itemContainer, false);
            copy.name = name;
            copy.SetActive(true);
            var item = copy.GetComponent<SelectionItem>();
            if (item is null)
            {
                Log.Error($"{GetType().Name} on '{Wiring.PathOf(transform)}': field m_skinItem has no wardrobe entry component; '{name}' is left out.");
                Destroy(copy);
                continue;
            }
            item.Init(name);
            string picked = name;
            if (copy.GetComponent<Button>() is { } button) button.onClick.AddListener(() => ItemOnClick(picked));
            else Log.Error($"{GetType().Name}: the entry template has no button; '{name}' cannot be picked.");
            m_items.Add(item);
        }
        if (!m_items.Exists(i => string.Equals(i.EntryName, Current, StringComparison.Ordinal)))
            Log.Error($"{GetType().Name}: the current '{Current}' is not among the listed entries; no entry is ticked.");
        ItemOnClick(Current);
    }

    /// <summary>Raises the list's event with the name; with no listener nothing happens.</summary>
    public abstract void ItemOnClick(string name);

    public void CheckFields(FieldReport report)
    {
        report.Required(m_skinItem, nameof(m_skinItem), "the list shows nothing.");
        report.Required(m_itemContainer, nameof(m_itemContainer), "the list shows nothing.");
        if (m_skinItem is { } sample && sample.GetComponent<SelectionItem>() is null)
            report.Error(nameof(m_skinItem), "has no wardrobe entry component; no entry can be made.");
    }
}

public sealed class PanelSkinSelection : SelectionPanel
{
    protected override IEnumerable<string> Owned => MainModel.unlockedSkins;
    protected override string Current => MainModel.currentSkin;

    public override void ItemOnClick(string skin)
    {
        if (PopupSkinComboSelection.HasSkinListener) PopupSkinComboSelection.RaiseSkin(skin);
    }
}

public sealed class PanelWeaponSelection : SelectionPanel
{
    protected override IEnumerable<string> Owned => MainModel.unlockedWeapons;
    protected override string Current => MainModel.currentWeapon;

    /// <summary>Any "w" and a number can be stored as owned; one with no configuration has no avatar and is left out.</summary>
    protected override bool CanList(string name)
    {
        if (ConfigLoader.instance?.config?.GetWeapon(name) is not null) return true;
        Log.Error($"Owned weapon '{name}' has no weapon configuration; the wardrobe leaves it out.");
        return false;
    }

    public override void ItemOnClick(string weaponSkinName)
    {
        if (PopupSkinComboSelection.HasWeaponListener) PopupSkinComboSelection.RaiseWeapon(weaponSkinName);
    }
}
