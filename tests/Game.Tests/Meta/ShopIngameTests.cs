/*
 * Plays the in-level shop through taps on its buttons and checks what each purchase costs, grants
 * and shows. Open launches the demo level with a seeded store and brings up the popup; Tap buys,
 * and Leave closes the shop and waits for it to go. Ads and fill animations take simulated time,
 * so the tests run the game until an ad is counted or a fill has ended before they look at a
 * grant. Interstitial requests and health changes are recorded through static hooks, which the
 * constructor sets and Dispose puts back.
 */
using Bladebound.Engine;
using Bladebound.Engine.Services;

namespace Bladebound.Game.Tests.Meta;

/// <summary>
/// The in-level shop and its skill offer, opened straight in the shops' demo level (the merchant who opens
/// it in a level is not part of this game yet): a heal for 500 coins, three hearts for two ads, the battle
/// axe "w3" for 5000 coins and three skill charges for two ads.
/// </summary>
public class ShopIngameTests : IDisposable
{
    private const string Popup = "UI/popups/PopupShopIngame(Clone)/panel/items/";
    private readonly HomeGame _home = new();
    private readonly List<string> _interstitials = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the handler from before
    /// the recording wrapper replaces it. The wrapper forwards to it, and Dispose restores it.
    /// </summary>
    private readonly Action<string, Action?> _previous = PopupShopIngame.s_requestInterstitial;
    private readonly List<(int Last, int Now)> _hp = new();
    /// <summary>
    /// Kept in a field so that Dispose can unsubscribe the same delegate that was added.
    /// </summary>
    private readonly Action<int, int> _onHp;

    public ShopIngameTests()
    {
        PopupShopIngame.s_requestInterstitial = (location, then) =>
        {
            _interstitials.Add(location);
            _previous(location, then);
        };
        _onHp = (last, now) => _hp.Add((last, now));
        STGameController.updatePlayerHpEvent += _onHp;
    }

    /// <summary>
    /// The hooks are static and outlive this instance; left in place, they would go on recording
    /// into it during later tests.
    /// </summary>
    public void Dispose()
    {
        PopupShopIngame.s_requestInterstitial = _previous;
        STGameController.updatePlayerHpEvent -= _onHp;
        _home.Dispose();
    }

    /// <summary>
    /// The seed is written during the launch, before the level and shop read it. Health changes
    /// from the level's start are cleared, and Hearts is read once the popup is up, so later
    /// assertions measure the purchases alone. A second call in one test launches anew with its own
    /// amounts.
    /// </summary>
    private PopupShopIngame Open(int coins, int hearts = 5, int skills = 0, Action<IPreferenceStore>? seed = null)
    {
        _home.Launch(s =>
        {
            HomeGame.ClaimedToday(s, HomeGame.Start);
            s.SetInt(MainModel.KeyCoin, coins);
            s.SetInt(MainModel.KeyHeart, hearts);
            s.SetInt(SkillModel.KEY_SKILL_COUNTS, skills);
            seed?.Invoke(s);
        }, level: "demo_shop");
        _home.Game.RunUntilPlaying();
        _hp.Clear();
        MainController.OpenPopup(PopupType.ShopIngame, true);
        var shop = _home.WaitForPopup(PopupType.ShopIngame).GetComponent<PopupShopIngame>()!;
        _home.Run(0.1f);
        Hearts = MainModel.totalHeart;
        return shop;
    }

    /// <summary>The hearts when the shop opened.</summary>
    private int Hearts { get; set; }

    private void Tap(string item) => _home.Tap(Popup + item + "/buy");

    private static ShopIngameItem Item(PopupShopIngame shop, string name) => shop.m_items.First(i => i.gameObject.name == name);

    private void Leave()
    {
        _home.Tap("UI/popups/PopupShopIngame(Clone)/panel/close");
        _home.WaitUntilClosed(PopupType.ShopIngame);
    }

    /// <summary>
    /// The coins go 6000 to 5500 to 500: the second heal tap charges nothing, and the weapon takes
    /// 5000.
    /// </summary>
    [Fact]
    public void Coin_items_grant_at_the_purchase_once_the_heal_is_100_whatever_its_value_and_the_weapon_flies_nothing()
    {
        var shop = Open(6000);
        STGameModel.m_hp = 10;
        Tap("item-heal");
        Assert.Equal(5500, MainModel.totalCoin);
        // The heal adds 100 plus the armor, cut at the maximum health. Starting from 10 leaves
        // room for the gain to show.
        Assert.Equal([(10, Math.Min(10 + 100 + (int)STGameModel.armor, STGameModel.maxHp))], _hp);
        Tap("item-heal");
        Tap("item-weapon");
        Assert.Equal(500, MainModel.totalCoin);
        Assert.Equal("w3", MainModel.currentWeapon);
        Assert.Contains("w3", MainModel.unlockedWeapons);
        Assert.Equal("w3", SavedValues.GetString(MainModel.KeyCurrentWeapon, ""));
        _home.Run(1.1f);
        Assert.Equal(0, Item(shop, "item-weapon").IconsFlying);
        Assert.Equal(1, Item(shop, "item-heal").IconsFlying);
        Assert.Single(_hp);
        Assert.False(Item(shop, "item-heal").m_getButton!.interactable);
        Assert.Equal(UIMaterial.Gray, Item(shop, "item-heal").m_getButton!.GetComponent<Image>()!.material);
        Assert.True(_home.Shown("UI/popups/PopupShopIngame(Clone)/panel/live"));
        Assert.Equal(Hearts, MainModel.totalHeart);
    }

    /// <summary>
    /// With two ads needed, each one fills half of the bar. Counting an ad and granting the hearts
    /// are separate steps: the counter rises first, and the grant waits for the fill.
    /// </summary>
    [Fact]
    public void The_heart_pack_fills_by_halves_and_grants_its_hearts_once_when_the_second_fill_ends()
    {
        var shop = Open(0);
        var pack = Item(shop, "item-hearts");
        Tap("item-hearts");
        _home.Game.RunUntil(() => pack.AdsCounter == 1, "the first ad counted");
        _home.Run(1.1f);
        Assert.Equal(0.5f, pack.m_getProcess!.fillAmount, 3);
        Assert.True(pack.m_getButton!.interactable);
        Tap("item-hearts");
        _home.Game.RunUntil(() => pack.AdsCounter == 2, "the second ad counted");
        // Both ads are counted here, yet the hearts are unchanged because the second fill is still
        // running.
        Assert.Equal(Hearts, MainModel.totalHeart);
        _home.Run(1.1f);
        Assert.Equal(Hearts + 3, MainModel.totalHeart);
        Assert.Equal((Hearts + 3).ToString(System.Globalization.CultureInfo.InvariantCulture), _home.Need("UI/popups/PopupShopIngame(Clone)/panel/heart-counter/text").GetComponent<Text>()!.text);
        Assert.Equal(3, pack.IconsFlying);
        // The extra time would expose a second grant triggered by the icons landing.
        _home.Run(2f);
        Assert.Equal(Hearts + 3, MainModel.totalHeart);
        Assert.Contains("WATCH_AD_NPC_BUY_HEART", _home.Tracked);
        Assert.True(shop.WatchedAds);
        // Item ads carry an empty placement, unlike the skill offer's ads, which carry
        // SkillItemShopHome.Placement.
        Assert.All(_home.Game.Presenter.Shown.Where(a => a.Kind == FullScreenAdKind.Rewarded), a => Assert.Equal("", a.Placement));
    }

    [Fact]
    public void Leaving_during_the_last_fill_still_pays_what_the_ads_earned()
    {
        // Two skill charges are seeded, so the expected 2 + 3 shows that the offer adds to the
        // stock and does not replace it.
        Open(0, skills: 2);
        foreach (var item in new[] { "item-hearts", "skill-offer" })
            for (int ad = 1; ad <= 2; ad++)
            {
                int shown = _home.Game.Presenter.Shown.Count;
                Tap(item);
                // Both conditions are needed: a higher count proves that a new ad came up, and an
                // empty Current that it has closed again.
                _home.Game.RunUntil(() => _home.Game.Presenter.Shown.Count > shown && _home.Game.Presenter.Current is null, $"{item} ad {ad}");
                // The pause lets a fill finish. It is left out after the skill offer's last ad
                // alone, so that one grant is still pending at the exit.
                if (ad < 2 || item == "item-hearts") _home.Run(1.2f);
            }
        // The skill offer's second fill is still running when the shop is left.
        Leave();
        Assert.Equal(Hearts + 3, MainModel.totalHeart);
        Assert.Equal(2 + 3, SkillModel.GetSkillCount());
        // Runs past the time the fill would have ended, to show that the charges paid on leaving
        // are not paid again.
        _home.Run(1f);
        Assert.Equal(2 + 3, SkillModel.GetSkillCount());

        // The same for an item: the hearts' second ad, then the shop left at once.
        MainController.OpenPopup(PopupType.ShopIngame, false);
        _home.WaitForPopup(PopupType.ShopIngame);
        // A new baseline, since the first half of the test has already paid three hearts.
        int hearts = MainModel.totalHeart;
        for (int ad = 1; ad <= 2; ad++)
        {
            int shown = _home.Game.Presenter.Shown.Count;
            Tap("item-hearts");
            _home.Game.RunUntil(() => _home.Game.Presenter.Shown.Count > shown && _home.Game.Presenter.Current is null, $"heart ad {ad}");
            if (ad < 2) _home.Run(1.2f);
        }
        // Nothing is paid yet, so the three hearts found after leaving must come from the closing
        // itself.
        Assert.Equal(hearts, MainModel.totalHeart);
        Leave();
        Assert.Equal(hearts + 3, MainModel.totalHeart);
    }

    /// <summary>
    /// After the description come the kind, whether coins pay for it, the condition and the value.
    /// The condition is a price in coins or a number of ads; the value is an amount of hearts or
    /// the number in a weapon's name, so 5 gives "w5".
    /// </summary>
    public static TheoryData<string, IngameShopItemType, bool, int, int> Kinds => new()
    {
        { "a heal for one ad", IngameShopItemType.Heal, false, 1, 4 },
        { "hearts for three ads", IngameShopItemType.Heart, false, 3, 2 },
        { "a weapon for three ads", IngameShopItemType.Weapon, false, 3, 5 },
        { "hearts for coins", IngameShopItemType.Heart, true, 100, 2 },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_kind_is_granted_once_for_coins_or_ads(string because, IngameShopItemType kind, bool coins, int condition, int value)
    {
        var shop = Open(1000);
        STGameModel.m_hp = 10;
        var item = Item(shop, "item-heal");
        (item.m_boosterType, item.m_buyWithCoin, item.m_condition, item.m_value) = (kind, coins, condition, value);
        // The item was set up when the shop opened, so Init has to run again for the changed
        // fields to take effect.
        item.Init(0, shop);
        // A coin purchase needs one tap, an ad purchase one tap per ad. AdsCounter rises for coins
        // too, so the same wait serves both.
        for (int n = 0; n < (coins ? 1 : condition); n++)
        {
            int before = item.AdsCounter;
            Tap("item-heal");
            _home.Game.RunUntil(() => item.AdsCounter > before, $"{because}: purchase {n + 1} counted");
            _home.Run(1.1f);
        }
        // One tap more than needed: the checks below fail if it grants or charges again.
        Tap("item-heal");
        _home.Run(2f);
        switch (kind)
        {
            case IngameShopItemType.Heal: Assert.Single(_hp); break;
            case IngameShopItemType.Heart: Assert.Equal(Hearts + value, MainModel.totalHeart); break;
            case IngameShopItemType.Weapon: Assert.Equal(("w5", 1), (MainModel.currentWeapon, MainModel.unlockedWeapons.Count(w => w == "w5"))); break;
        }
        // The coin case pays its condition once, 1000 - 100 = 900; ads leave the coins alone.
        Assert.Equal(coins ? 1000 - condition : 1000, MainModel.totalCoin);
    }

    /// <summary>
    /// Affordability at the opening decides whether an item is dead. With 5000 coins the heal
    /// starts out live and stays tappable after the weapon has taken everything, so the tap leads
    /// to the coin offer. With 400 coins, short of 500, it is sold out from the start.
    /// </summary>
    [Fact]
    public void An_item_too_dear_at_the_opening_is_veiled_and_dead_and_one_made_too_dear_later_offers_coins_for_an_ad()
    {
        var shop = Open(5000);
        var heal = Item(shop, "item-heal");
        Assert.True(heal.m_getButton!.interactable);
        Tap("item-weapon");
        Assert.Equal(0, MainModel.totalCoin);
        Tap("item-heal");
        Assert.Contains(PopupType.WatchAds, _home.Opened);
        Assert.Empty(_hp);

        _home.Game.Presenter.Enqueue(AdViewer.WatchToEnd());
        var poor = Open(400);
        heal = Item(poor, "item-heal");
        Assert.True(heal.SoldOut);
        Assert.False(heal.m_getButton!.interactable);
        Assert.Equal(0.5f, heal.m_mask!.color.a, 3);
        Assert.Equal(UIMaterial.Gray, heal.m_getButton.GetComponent<Image>()!.material);
        // Calls the handler directly, past the disabled button, to show that the item itself
        // refuses as well.
        heal.GetOnClick();
        _home.Run(0.5f);
        Assert.Equal(400, MainModel.totalCoin);
        Assert.DoesNotContain(PopupType.WatchAds, _home.Opened);
    }

    /// <summary>
    /// Only the heart pack's ad counts as an item ad. Coins, the skill offer's ad and buying
    /// nothing all leave WatchedAds false, so the interstitial is requested.
    /// </summary>
    [Theory]
    [InlineData("item-hearts", false)]
    [InlineData("item-heal", true)]
    [InlineData("skill-offer", true)]
    [InlineData(null, true)]
    public void Leaving_asks_for_the_interstitial_unless_an_item_ad_was_watched(string? bought, bool interstitial)
    {
        var shop = Open(1000);
        if (bought is not null)
        {
            Tap(bought);
            // The heal is done when 1000 coins have become 500; the other purchases are done when
            // their ad has been shown and closed.
            _home.Game.RunUntil(() => bought == "item-heal" ? MainModel.totalCoin == 500 : _home.Game.Presenter.Shown.Count > 0 && _home.Game.Presenter.Current is null, "the purchase was made");
            _home.Run(1.2f);
        }
        Leave();
        Assert.Equal(interstitial ? [AdsManager.LocationCheckPointShop] : [], _interstitials);
        Assert.Equal(bought == "item-hearts", shop.WatchedAds);
    }

    [Fact]
    public void A_weapon_item_naming_no_configured_weapon_is_unavailable_and_never_saved()
    {
        using var log = new LogCapture();
        // 9000 coins cover the weapon's price, so the missing configuration is what makes the item
        // unavailable.
        var shop = Open(9000);
        var item = Item(shop, "item-weapon");
        item.m_value = 9;
        item.Init(2, shop);
        Assert.True(item.SoldOut);
        Assert.Null(item.GetWeaponIcon());
        Assert.True(log.Contains("weapon 'w9' has no weapon configuration"));
        // Saving directly skips the sold-out check, yet the unknown name must reach neither the
        // unlocked list nor the current weapon.
        item.SaveAmount(9);
        Assert.DoesNotContain("w9", MainModel.unlockedWeapons);
        Assert.Equal("w1", MainModel.currentWeapon);
    }

    /// <summary>
    /// The columns are the ads needed, the remotely configured count and the charges granted. A
    /// negative count is treated as zero, so -2 shows "x0" and grants nothing, though the offer can
    /// still be claimed.
    /// </summary>
    [Theory]
    [InlineData(2, 3, 3)]
    [InlineData(1, 3, 3)]
    [InlineData(3, 1, 1)]
    [InlineData(1, 0, 0)]
    [InlineData(1, -2, 0)]
    public void The_skill_offer_grants_its_charges_after_its_ads_and_shows_the_live_mark_even_for_none(int condition, int remote, int granted)
    {
        var shop = Open(0, skills: 1, seed: s => { });
        RemoteConfig.numNpcSkill = remote;
        var offer = _home.Need(Popup + "skill-offer").GetComponent<SkillItemShopHome>()!;
        offer.m_condition = condition;
        // The shop is already open when the count and the condition change, so the offer has to
        // read them again.
        offer.InitInfo();
        Assert.Equal("x" + granted, offer.m_quantityText!.text);
        Assert.Equal("Thunder Storm", offer.m_nameText!.text);
        for (int ad = 1; ad <= condition; ad++)
        {
            Assert.False(offer.Claimed);
            Tap("skill-offer");
            _home.Game.RunUntil(() => offer.AdsCounter == ad, $"ad {ad} counted");
            _home.Run(1.1f);
            // The bar shows the part of the ads watched, one half after the first of two. The last
            // ad is left out here, since it completes the offer.
            if (ad < condition) Assert.Equal((float)ad / condition, offer.m_getProcess!.fillAmount, 3);
        }
        Assert.True(offer.Claimed);
        Assert.Equal(1 + granted, SkillModel.GetSkillCount());
        Assert.Equal(granted, offer.IconsFlying);
        Assert.True(_home.Shown("UI/popups/PopupShopIngame(Clone)/panel/live"));
        // The offer's ads do not mark the shop as having watched ads, which keeps the interstitial
        // on leaving.
        Assert.False(shop.WatchedAds);
        Assert.Contains(SkillItemShopHome.Placement, _home.Game.Presenter.Shown.Select(a => a.Placement));
        Assert.Contains(SkillItemShopHome.Placement, _home.Tracked);
        // A claimed offer ignores further taps, so the count must stay the same.
        Tap("skill-offer");
        _home.Run(1f);
        Assert.Equal(1 + granted, SkillModel.GetSkillCount());
    }

    [Fact]
    public void The_shop_shows_the_tried_skin_and_follows_the_level_hearts()
    {
        Open(0, seed: s => s.SetString(MainModel.KeyCurrentSkin, "1"));
        // The saved skin is "1" and the tried one "4"; the popup is closed and opened again so
        // that it draws its avatar with the tried skin set.
        MainModel.trySkin = "4";
        MainController.ClosePopup(PopupType.ShopIngame);
        _home.WaitUntilClosed(PopupType.ShopIngame);
        MainController.OpenPopup(PopupType.ShopIngame, false);
        _home.WaitForPopup(PopupType.ShopIngame);
        _home.Run(0.1f);
        Assert.Equal("avatar-4", _home.Need("UI/popups/PopupShopIngame(Clone)/panel/avatar").GetComponent<Image>()!.sprite!.name);
        Hearts = MainModel.totalHeart;
        // The change comes from the level and not from a purchase, so the text is shown to follow
        // the hearts while the shop is open.
        GameController.UpdateHeart(2);
        Assert.Equal((Hearts + 2).ToString(System.Globalization.CultureInfo.InvariantCulture), _home.Need("UI/popups/PopupShopIngame(Clone)/panel/heart-counter/text").GetComponent<Text>()!.text);
        Assert.Equal(["x1", "x3", ""], new[] { "item-heal", "item-hearts", "item-weapon" }.Select(n => _home.Need(Popup + n + "/value").GetComponent<Text>()!.text));
        Assert.Equal("weapon-BattleAxe", _home.Need(Popup + "item-weapon/icon").GetComponent<Image>()!.sprite!.name);
    }
}
