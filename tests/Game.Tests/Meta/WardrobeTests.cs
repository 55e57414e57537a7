/*
 * Drives the skin and weapon popup of the home screen by tapping object paths, and compares three
 * things that can differ: what is previewed, what is current in MainModel and what is saved. Each
 * test launches a HomeGame with seeded saved values, opens the popup, picks entries and reads both
 * lists back as short mark strings. A pick moves only the preview and its outline; the select
 * button of a list makes that list's choice current and moves the tick. A test that closes and
 * reopens the popup must take the component from Open again.
 */
using Bladebound.Engine;

namespace Bladebound.Game.Tests.Meta;

/// <summary>The wardrobe of the shipped home screen: owned skins and weapons previewed together and made current one at a time.</summary>
public class WardrobeTests
{
    /// <summary>
    /// The clone suffix is part of the object's name at run time, so a path without it finds
    /// nothing. The trailing slash lets callers append a list, an entry or a button.
    /// </summary>
    private const string Popup = "UI/popups/PopupSkinComboSelection(Clone)/panel/";

    /// <summary>
    /// Seeds the store inside the callback given to Launch. Owned ids are joined by commas without
    /// spaces, and their order is the order the popup lists them in. The caller disposes the
    /// returned game.
    /// </summary>
    private static HomeGame Launch(string skins = "1", string weapons = "w1", string skin = "1", string weapon = "w1")
    {
        var home = new HomeGame();
        home.Launch(s =>
        {
            HomeGame.ClaimedToday(s, HomeGame.Start);
            s.SetString(MainModel.KeyUnlockSkins, skins);
            s.SetString(MainModel.KeyUnlockWeapons, weapons);
            s.SetString(MainModel.KeyCurrentSkin, skin);
            s.SetString(MainModel.KeyCurrentWeapon, weapon);
        });
        return home;
    }

    /// <summary>
    /// Runs a further 0.1 seconds of game time once the popup is found, so callers read marks and
    /// preview after that time has passed, not in the frame where it appears.
    /// </summary>
    private static PopupSkinComboSelection Open(HomeGame home)
    {
        home.Tap("main-panel/button-skin");
        var popup = home.WaitForPopup(PopupType.SkinSelection).GetComponent<PopupSkinComboSelection>()!;
        home.Run(0.1f);
        return popup;
    }

    private static void Close(HomeGame home)
    {
        home.Tap(Popup + "close");
        home.WaitUntilClosed(PopupType.SkinSelection);
    }

    /// <summary>Each entry's name with its marks: "2+o" is ticked and outlined, "3" neither.</summary>
    private static string Marks(SelectionPanel panel) => string.Join(" ", panel.Items.Select(i => i.EntryName + (i.Ticked ? "+" : "") + (i.Outlined ? "o" : "")));

    /// <summary>
    /// Taps an entry without committing it: list is "skins" or "weapons", and name is the owned id,
    /// which is also the entry's object name.
    /// </summary>
    private static void Pick(HomeGame home, string list, string name) => home.Tap(Popup + list + "/list/" + name);

    [Fact]
    public void With_only_the_defaults_each_list_has_one_entry_ticked_and_outlined()
    {
        using var home = Launch();
        var popup = Open(home);
        Assert.Equal("1+o", Marks(popup.m_panelSkinSelection!));
        Assert.Equal("w1+o", Marks(popup.m_panelWeaponSelection!));
        Assert.Equal(("1", "w1"), popup.Preview);
        Assert.Equal("avatar-1", home.Need(Popup + "skins/list/1/avatar").GetComponent<Image>()!.sprite!.name);
        Assert.Equal("weapon-Sword", home.Need(Popup + "weapons/list/w1/avatar").GetComponent<Image>()!.sprite!.name);
    }

    [Fact]
    public void The_lists_keep_the_stored_order_and_every_pick_moves_the_outline_while_the_tick_follows_the_model()
    {
        // The current skin 1 sits in the middle of "3,1,2", so a list sorted by id, or one that
        // puts the current entry first, would fail here.
        using var home = Launch("3,1,2", "w4,w1,w2", "1", "w1");
        var popup = Open(home);
        Assert.Equal("3 1+o 2", Marks(popup.m_panelSkinSelection!));
        Assert.Equal("w4 w1+o w2", Marks(popup.m_panelWeaponSelection!));
        // Each row holds a pick and the marks of both lists after it, and the rows build on each
        // other. Picking w4 after skin 2 must leave "3 1+ 2o" alone and give "w4o w1+ w2": the
        // outline moves while the tick stays on w1.
        var steps = new (string List, string Name, string Skins, string Weapons)[]
        {
            ("skins", "2", "3 1+ 2o", "w4 w1+o w2"),
            ("weapons", "w4", "3 1+ 2o", "w4o w1+ w2"),
            ("skins", "3", "3o 1+ 2", "w4o w1+ w2"),
        };
        foreach (var (list, name, skins, weapons) in steps)
        {
            Pick(home, list, name);
            Assert.Equal(skins, Marks(popup.m_panelSkinSelection!));
            Assert.Equal(weapons, Marks(popup.m_panelWeaponSelection!));
        }
        Assert.Equal(("3", "w4"), popup.Preview);
        // Nothing was selected, so the model still holds the launch values although the preview
        // shows 3 and w4.
        Assert.Equal(("1", "w1"), (MainModel.currentSkin, MainModel.currentWeapon));
    }

    [Fact]
    public void A_preview_closed_without_selecting_changes_nothing_and_the_next_opening_previews_the_current_again()
    {
        using var home = Launch("1,2", "w1,w2");
        var popup = Open(home);
        Pick(home, "skins", "2");
        Pick(home, "weapons", "w2");
        Assert.Equal(("2", "w2"), popup.Preview);
        Close(home);
        Assert.Equal(("1", "w1"), (MainModel.currentSkin, MainModel.currentWeapon));
        // The store is checked besides the model, because a preview written to disk would come
        // back at the next launch.
        Assert.Equal("1", SavedValues.GetString(MainModel.KeyCurrentSkin, ""));
        popup = Open(home);
        // The new opening starts from the model. A popup that remembered the last picks would show
        // 2 and w2 here.
        Assert.Equal(("1", "w1"), popup.Preview);
        Assert.Equal("1+o 2", Marks(popup.m_panelSkinSelection!));
    }

    [Fact]
    public void Selecting_the_skin_alone_commits_the_skin_and_leaves_the_weapon_shown_but_not_current()
    {
        using var home = Launch("1,2", "w1,w2");
        var popup = Open(home);
        Pick(home, "skins", "2");
        Pick(home, "weapons", "w2");
        home.Tap(Popup + "skins/select");
        // Each list commits on its own: skin 2 is now current, while the picked w2 is only
        // previewed.
        Assert.Equal(("2", "w1"), (MainModel.currentSkin, MainModel.currentWeapon));
        Assert.Equal("2", SavedValues.GetString(MainModel.KeyCurrentSkin, ""));
        Assert.Equal("1 2+o", Marks(popup.m_panelSkinSelection!));
        // Tick and outline now part: w1 is still the current weapon and w2 is the previewed one.
        Assert.Equal("w1+ w2o", Marks(popup.m_panelWeaponSelection!));
        Assert.Equal(("2", "w2"), popup.Preview);
        // The home view's avatar follows the selected skin.
        Assert.Equal("avatar-2", home.Need("main-panel/avatar").GetComponent<Image>()!.sprite!.name);
        // No new pick is needed, since the earlier preview of w2 is still there to be committed.
        home.Tap(Popup + "weapons/select");
        Assert.Equal("w2", MainModel.currentWeapon);
        Assert.Equal("w1 w2+o", Marks(popup.m_panelWeaponSelection!));
    }

    [Fact]
    public void Closing_leaves_no_handler_on_the_two_events()
    {
        using var home = Launch("1,2,3", "w1,w2");
        // The count is static and outlives a popup, so this zero is the baseline that makes the
        // counts after opening and closing meaningful.
        Assert.Equal(0, PopupSkinComboSelection.Listeners);
        Open(home);
        // The popup's two handlers and one per entry.
        Assert.Equal(2 + 3 + 2, PopupSkinComboSelection.Listeners);
        Close(home);
        Assert.Equal(0, PopupSkinComboSelection.Listeners);
    }

    [Fact]
    public void An_owned_weapon_without_a_configuration_is_left_out_and_a_current_one_ticks_nothing()
    {
        // Capturing begins before the launch, so messages written while the game starts or the
        // popup opens are both seen.
        using var log = new LogCapture();
        using var home = Launch("1", "w1,w9", "1", "w9");
        Assert.Equal("w9", MainModel.currentWeapon);
        var popup = Open(home);
        // Neither mark appears on w1: with the current weapon missing from the list, no other
        // entry is ticked or outlined in its place.
        Assert.Equal("w1", Marks(popup.m_panelWeaponSelection!));
        Assert.Null(home.Find(Popup + "weapons/list/w9"));
        Assert.True(log.Contains("Owned weapon 'w9' has no weapon configuration"));
        Assert.True(log.Contains("the current 'w9' is not among the listed entries"));
        // Nothing else saved is touched.
        Assert.Equal("w1,w9", SavedValues.GetString(MainModel.KeyUnlockWeapons, ""));
        Assert.Equal("1+o", Marks(popup.m_panelSkinSelection!));
    }
}
