/*
 * Plays the heart store through the home screen's own buttons and checks coins, hearts, saved
 * values and shown objects after each step. Launch seeds the preferences and starts a home game,
 * Open taps the store button and returns the popup's component, and a test then taps a pack, lets
 * game time run and asserts. The index i ties together Pack(i) in the object tree, m_items[i], the
 * numbers in SoldOutList and the suffix of the saved ad counters. Timing matters: a purchase is
 * booked at once, while the fill, the sold-out look and the flying hearts come later.
 */
using Bladebound.Engine;
using Bladebound.Engine.Services;

namespace Bladebound.Game.Tests.Meta;

/// <summary>The heart store of the shipped home screen: 1000 coins for 2 hearts, one ad for 3, three ads for 10.</summary>
public class HeartStoreTests
{
    private const string Popup = "UI/popups/PopupShopHeart(Clone)/panel/";
    private static string Pack(int i) => Popup + "packs/pack-" + i;

    /// <summary>
    /// The seed runs last, so it can override the coins and hearts given here. The day's reward is
    /// marked as claimed because a due one opens a popup of its own over the home view. The default
    /// of 5 hearts is the base of the later sums, such as 5 + 2 = 7.
    /// </summary>
    private static HomeGame Launch(int coins = 0, int hearts = 5, Action<IPreferenceStore>? seed = null)
    {
        var home = new HomeGame();
        home.Launch(s =>
        {
            HomeGame.ClaimedToday(s, HomeGame.Start);
            s.SetInt(MainModel.KeyCoin, coins);
            s.SetInt(MainModel.KeyHeart, hearts);
            seed?.Invoke(s);
        });
        return home;
    }

    /// <summary>
    /// The returned component belongs to this opening only; after the store is closed, call Open
    /// again and use its new result, as the reopening test does.
    /// </summary>
    private static PopupShopHeart Open(HomeGame home)
    {
        home.Tap("main-panel/button-heart-store");
        var popup = home.WaitForPopup(PopupType.HeartStore).GetComponent<PopupShopHeart>()!;
        home.Run(0.1f);
        return popup;
    }

    private static HeartItemUI Item(PopupShopHeart store, int i) => store.m_items[i];
    private static float Fill(HeartItemUI item) => item.m_getProcess!.fillAmount;
    private static string HeartText(HomeGame home) => home.Need(Popup + "heart-counter/text").GetComponent<Text>()!.text;

    [Theory]
    [InlineData(999, false)]
    [InlineData(1000, true)]
    [InlineData(5000, true)]
    public void The_coin_pack_sells_at_its_price_and_short_of_it_only_offers_coins_for_an_ad(int coins, bool sold)
    {
        using var home = Launch(coins);
        var store = Open(home);
        // The rows 999 and 1000 sit on both sides of the price, so a slip between "at least" and
        // "more than" would fail one of them.
        home.Tap(Pack(0) + "/buy");
        home.Run(0.2f);
        if (!sold)
        {
            Assert.Contains(PopupType.WatchAds, home.Opened);
            Assert.Equal((coins, 5), (MainModel.totalCoin, MainModel.totalHeart));
            Assert.DoesNotContain(0, store.SoldOutList);
            Assert.False(Item(store, 0).SoldOut);
            Assert.True(home.Shown(Pack(0) + "/buy"));
            return;
        }
        Assert.DoesNotContain(PopupType.WatchAds, home.Opened);
        // Read only 0.2 s after the tap, while the fill still runs: the price is taken and the
        // hearts are granted up front. 5000 coins become 4000, and 5 hearts become 7.
        Assert.Equal((coins - 1000, 7), (MainModel.totalCoin, MainModel.totalHeart));
        Assert.Contains(0, store.SoldOutList);
        // The saved list starts with -1 even when nothing is sold; pack 0 is appended to it,
        // giving "-1,0".
        Assert.Equal("-1,0", SavedValues.GetString(PlayerPrefController.KeySoldOutHeart, ""));
        Assert.True(home.Shown(Popup + "live"));
        home.Run(1.1f);
        // The claim after the fill adds nothing more; the pack shows sold out and its two hearts fly.
        Assert.Equal(7, MainModel.totalHeart);
        Assert.Equal("7", HeartText(home));
        Assert.False(home.Shown(Pack(0) + "/buy"));
        Assert.True(home.Shown(Pack(0) + "/sold-out"));
        // One icon flies for each heart of the pack, and 3.5 s later none is left in flight.
        Assert.Equal(2, Item(store, 0).IconsFlying);
        home.Run(3.5f);
        Assert.Equal(0, Item(store, 0).IconsFlying);
        Assert.Equal(0.5f, Item(store, 0).m_mask!.color.a, 3);
    }

    [Fact]
    public void A_second_tap_during_the_fill_neither_charges_nor_grants_again()
    {
        using var home = Launch(5000);
        Open(home);
        home.Tap(Pack(0) + "/buy");
        // 0.3 s lies inside the fill, with the buy button still there to be hit. A second purchase
        // would leave 3000 coins and 9 hearts.
        home.Run(0.3f);
        home.Tap(Pack(0) + "/buy");
        home.Run(1.5f);
        Assert.Equal((4000, 7), (MainModel.totalCoin, MainModel.totalHeart));
    }

    [Fact]
    public void The_one_ad_pack_grants_its_hearts_through_the_claim_and_tracks_its_booster_name()
    {
        using var home = Launch();
        var store = Open(home);
        home.Tap(Pack(1) + "/buy");
        // Waits on the state instead of a fixed time, since the ad has to open, play and close
        // before the claim can happen.
        home.Game.RunUntil(() => Item(store, 1).SoldOut, "the one-ad pack was claimed");
        Assert.Equal(8, MainModel.totalHeart);
        Assert.Contains(HeartItemUI.PlacementPack1, home.Game.Presenter.Shown.Select(a => a.Placement));
        // This pack keeps its ad count under the key prefix plus its index, and one ad is enough
        // to sell it out.
        Assert.Equal(1, SavedValues.GetInt(PlayerPrefController.KeyHeartItemPrefix + "1", 0));
        Assert.Contains(1, store.SoldOutList);
        home.Run(0.5f);
        Assert.Contains("WATCH_AD_BUY_BOOSTER_GOLD_POTION_2", home.Tracked);
        Assert.False(home.Shown(Pack(1) + "/buy"));
    }

    [Fact]
    public void The_three_ad_pack_fills_by_thirds_and_the_third_ad_grants_once_before_its_fill_ends()
    {
        using var home = Launch();
        var store = Open(home);
        var pack = Item(store, 2);
        for (int ad = 1; ad <= 2; ad++)
        {
            home.Tap(Pack(2) + "/buy");
            home.Game.RunUntil(() => pack.AdsCounter == ad, $"ad {ad} counted");
            // Lets the fill reach its new mark before it is read: 1/3 after the first ad, 2/3
            // after the second. The hearts stay at 5, because a part of the condition pays
            // nothing.
            home.Run(1.1f);
            Assert.Equal(ad / 3f, Fill(pack), 3);
            Assert.True(pack.m_getButton!.interactable);
            Assert.Equal(5, MainModel.totalHeart);
        }
        Assert.Equal(2, SavedValues.GetInt(PlayerPrefController.KeyHeartItemPrefix + "2", 0));
        home.Tap(Pack(2) + "/buy");
        home.Game.RunUntil(() => pack.AdsCounter == 3, "the third ad counted");
        // Checked as soon as the counter reads 3, with the buy button still shown, so the grant of
        // 10 does not wait for the fill. The same 15 after another 1.1 s shows that the end of the
        // fill does not pay again.
        Assert.Equal(15, MainModel.totalHeart);
        Assert.Contains(2, store.SoldOutList);
        Assert.True(home.Shown(Pack(2) + "/buy"));
        home.Run(1.1f);
        Assert.Equal(1f, Fill(pack), 3);
        Assert.Equal(15, MainModel.totalHeart);
        Assert.True(home.Shown(Pack(2) + "/sold-out"));
        Assert.Contains("WATCH_AD_BUY_BOOSTER_MAGNET", home.Tracked);
        Assert.Equal(3, home.Game.Presenter.Shown.Count(a => a.Kind == FullScreenAdKind.Rewarded && a.Placement == ""));
        Assert.DoesNotContain(home.Game.Presenter.Shown, a => a.Placement != "" && a.Placement != HeartItemUI.PlacementPack1 && a.Kind == FullScreenAdKind.Rewarded);
    }

    [Fact]
    public void An_ad_closed_early_counts_nothing()
    {
        using var home = Launch();
        var store = Open(home);
        // Must be queued before the tap, so that the ad the tap opens is the one closed after 0.1
        // s.
        home.Game.Presenter.Enqueue(AdViewer.CloseAfter(0.1f));
        home.Tap(Pack(2) + "/buy");
        // Current is also null before the ad opens; the count of shown ads keeps the wait from
        // ending too early.
        home.Game.RunUntil(() => home.Game.Presenter.Shown.Count > 0 && home.Game.Presenter.Current is null, "the ad was closed");
        home.Run(1.2f);
        Assert.Equal(0, Item(store, 2).AdsCounter);
        Assert.Equal(0f, Fill(Item(store, 2)));
        Assert.Equal(5, MainModel.totalHeart);
        Assert.DoesNotContain("WATCH_AD_BUY_BOOSTER_MAGNET", home.Tracked);
    }

    [Fact]
    public void Reopening_after_two_of_three_ads_starts_the_packs_afresh()
    {
        // The seed claims packs 0 and 1 are already sold, so the list below can only be [-1] if
        // opening the store resets it.
        using var home = Launch(5000, seed: s => s.SetString(PlayerPrefController.KeySoldOutHeart, "-1,0,1"));
        var store = Open(home);
        // Whatever was stored before, the opening wiped it.
        Assert.Equal([-1], store.SoldOutList);
        Assert.True(home.Shown(Pack(0) + "/buy"));
        for (int ad = 1; ad <= 2; ad++)
        {
            home.Tap(Pack(2) + "/buy");
            home.Game.RunUntil(() => Item(store, 2).AdsCounter == ad, $"ad {ad} counted");
            home.Run(1.1f);
        }
        home.Tap(Pack(0) + "/buy");
        home.Run(1.2f);
        home.Tap(Popup + "close");
        home.WaitUntilClosed(PopupType.HeartStore);
        // Closing leaves the counter at 2; it is the next opening that resets it.
        Assert.Equal(2, SavedValues.GetInt(PlayerPrefController.KeyHeartItemPrefix + "2", 0));

        store = Open(home);
        Assert.Equal(0, Item(store, 2).AdsCounter);
        Assert.Equal(0f, Fill(Item(store, 2)));
        // The fallback of -5 tells a stored 0 from a missing key: the counter is written back as
        // 0, whereas the sold-out list's key is removed altogether.
        Assert.Equal(0, SavedValues.GetInt(PlayerPrefController.KeyHeartItemPrefix + "2", -5));
        Assert.False(EngineContext.Current.Prefs.HasKey(PlayerPrefController.KeySoldOutHeart));
        Assert.True(home.Shown(Pack(0) + "/buy"));
        Assert.Equal(0f, Item(store, 0).m_mask!.color.a);
    }

    [Fact]
    public void A_pack_of_no_hearts_grants_nothing_and_flies_nothing_and_a_price_of_nothing_cannot_be_met()
    {
        using var home = Launch(5000);
        var store = Open(home);
        // The pack is changed on the open store and clicked directly. The price is still taken,
        // 5000 to 4000, but the hearts stay at 5 and no icon flies.
        Item(store, 0).m_value = 0;
        Item(store, 0).GetOnClick();
        home.Run(1.2f);
        Assert.Equal((4000, 5), (MainModel.totalCoin, MainModel.totalHeart));
        Assert.Equal(0, Item(store, 0).IconsFlying);
        Assert.Equal("5", HeartText(home));

        Item(store, 2).m_condition = 0;
        Item(store, 2).GetOnClick();
        home.Run(1f);
        Assert.DoesNotContain(home.Game.Presenter.Shown, a => a.Kind == FullScreenAdKind.Rewarded);
        // A condition of zero or below gives a progress of 0. Plain float division would turn 0/0
        // into NaN and 2/-1 into -2, neither of which is a usable fill amount.
        Assert.Equal(0f, ShopItemBehaviour.Progress(0, 0));
        Assert.Equal(0f, ShopItemBehaviour.Progress(2, -1));
    }

    [Fact]
    public void The_store_shows_the_hearts_the_current_skins_avatar_and_the_prices()
    {
        // The avatar's sprite name is built from the saved skin id: "2" leads to "avatar-2".
        using var home = Launch(seed: s => s.SetString(MainModel.KeyCurrentSkin, "2"));
        Open(home);
        Assert.Equal("5", HeartText(home));
        Assert.Equal("avatar-2", home.Need(Popup + "avatar").GetComponent<Image>()!.sprite!.name);
        Assert.Equal(["1000", "", ""], Enumerable.Range(0, 3).Select(i => home.Need(Pack(i) + "/buy/price").GetComponent<Text>()!.text));
        Assert.Equal(["x2", "x3", "x10"], Enumerable.Range(0, 3).Select(i => home.Need(Pack(i) + "/value").GetComponent<Text>()!.text));
        Assert.False(home.Shown(Popup + "live"));
    }
}
