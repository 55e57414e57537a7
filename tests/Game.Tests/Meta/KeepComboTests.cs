/*
 * Takes the keep-combo offer through a simulated home view and compares the texts on screen, the
 * popup and the saved values. Offer writes the combo and its two saved times into the preference
 * store, Launch starts a game on that store, and OpenOffer taps through to the popup. The seeding
 * runs inside the launch callback, so the values are in place when the view reads them. Game time
 * moves through home.Run and RunUntil, while the wall clock that the saved start is measured
 * against is moved with home.Clock.Advance.
 */
using System.Globalization;
using Bladebound.Engine;
using Bladebound.Engine.Services;

namespace Bladebound.Game.Tests.Meta;

/// <summary>The keep-combo offer: its popup, its button's countdown on the home view, and the two saved times across relaunches.</summary>
public class KeepComboTests
{
    private const string Popup = "UI/popups/PopupUnlockSkin(Clone)/panel/";
    /// <summary>
    /// The hero name the popup finds for weapon w2; appended to KeyComboPrefix it gives the key of
    /// this hero's ad count.
    /// </summary>
    private const string Hero = "Wind Dancer";

    /// <summary>An offer of skin 3 with the windy sword whose countdown started <paramref name="ago"/> seconds before.</summary>
    private static void Offer(IPreferenceStore s, double ago, double length = 86400, bool introduced = true)
    {
        s.SetString(MainModel.KeyAvailableSkin, "3");
        s.SetString(MainModel.KeyAvailableWeapon, "w2");
        s.SetInt(MainModel.KeyKeepComboIntroduced, introduced ? 1 : 0);
        // The start is saved in seconds since SavedCountdown.Epoch, with HomeGame.Start as the
        // present. An ago of 60 puts it a minute back, and a negative ago puts it in the future.
        double now = (HomeGame.Start - SavedCountdown.Epoch).TotalSeconds;
        // The R format and the invariant culture give a text that reads back to the same double,
        // with a decimal point on a machine of whatever culture; an ago of 0.5 needs both.
        s.SetString(MainModel.KeyKeepSkinStart, (now - ago).ToString("R", CultureInfo.InvariantCulture));
        s.SetString(MainModel.KeyKeepSkinCountdown, length.ToString("R", CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Writes the daily claim first and the test's seed second, so the seed can overwrite it. The
    /// claim keeps the daily reward popup from opening over the view. The caller disposes the
    /// returned game.
    /// </summary>
    private static HomeGame Launch(Action<IPreferenceStore> seed)
    {
        var home = new HomeGame();
        home.Launch(s =>
        {
            HomeGame.ClaimedToday(s, HomeGame.Start);
            seed(s);
        });
        return home;
    }

    /// <summary>
    /// Reads the text without checking that the button is visible, so tests assert Shown
    /// separately.
    /// </summary>
    private static string ButtonText(HomeGame home) => home.Find("main-panel/button-keep-combo/countdown/text")!.GetComponent<Text>()!.text;

    /// <summary>
    /// Needs the button on screen. The 3.1 s run ends 0.1 s into the popup's countdown, so the text
    /// is filled in but has not yet stepped down by a second.
    /// </summary>
    private static GameObject OpenOffer(HomeGame home)
    {
        home.Tap("main-panel/button-keep-combo");
        var popup = home.WaitForPopup(PopupType.UnlockSkin);
        home.Run(3.1f);
        return popup;
    }

    /// <summary>
    /// From a full day up the text gives days and hours, below it hours, minutes and seconds, with
    /// the remainder cut off. 172800 - 1 = 172799 s is one day and 23:59:59, hence 1d 23h. 86400 -
    /// 0.5 = 86399.5 s is just under a day, hence 23:59:59.
    /// </summary>
    [Theory]
    [InlineData(0.5, 86400, "23:59:59", "End in: 23:59:59")]
    [InlineData(0, 86400, "1d 0h", "End in: 1d 0h")]
    [InlineData(0, 90000, "1d 1h", "End in: 1d 1h")]
    [InlineData(1, 172800, "1d 23h", "End in: 1d 23h")]
    public void The_button_and_the_offer_show_the_time_left_the_same_way(double ago, double length, string button, string offer)
    {
        using var home = Launch(s => Offer(s, ago, length));
        Assert.True(home.Shown("main-panel/button-keep-combo"));
        Assert.Equal(button, ButtonText(home));
        OpenOffer(home);
        // The offer's countdown began 3 s after it opened, on the same clock.
        Assert.Equal(offer, home.Find(Popup + "countdown/timer")!.GetComponent<Text>()!.text);
    }

    [Fact]
    public void A_start_older_than_the_offer_ends_it_when_the_view_opens_and_when_the_offer_opens()
    {
        using var home = Launch(s => Offer(s, 86401));
        Assert.False(home.Shown("main-panel/button-keep-combo"));
        Assert.Equal("", MainModel.availableSkinToUnlock);
        Assert.Equal("", MainModel.availableWeaponToUnlock);

        // The view has cleared the combo, so it is put back by hand without a new start time. The
        // popup is opened through MainController because the button leading to it is hidden.
        MainModel.SetAvailableSkinToCollect("3");
        MainModel.SetAvailableWeaponToCollect("w2");
        MainController.OpenPopup(PopupType.UnlockSkin, false);
        home.WaitForPopup(PopupType.UnlockSkin);
        home.Game.RunUntil(() => home.Closed.Contains(PopupType.UnlockSkin), "the expired offer closed itself");
        Assert.Equal("", MainModel.availableSkinToUnlock);
        Assert.False(home.Host.Context.Prefs.HasKey(MainModel.KeyKeepSkinStart));
        Assert.False(home.Host.Context.Prefs.HasKey(MainModel.KeyKeepSkinCountdown));
        Assert.False(home.Shown("main-panel/button-keep-combo"));
    }

    [Fact]
    public void Ads_watched_for_a_hero_carry_over_to_its_next_offer_and_the_last_one_keeps_the_combo()
    {
        using var home = Launch(s =>
        {
            Offer(s, 60);
            s.SetInt(PlayerPrefController.KeyComboPrefix + Hero, 2);
        });
        var popup = OpenOffer(home).GetComponent<PopupUnlockSkin>()!;
        Assert.Equal((Hero, 2, 3), (popup.HeroName, popup.AdsCounter, popup.AdsCondition));
        Assert.Equal("2/3", home.Find(Popup + "buy-ads/progress-frame/progress")!.GetComponent<Text>()!.text);
        home.Tap(Popup + "buy-ads");
        home.Game.RunUntil(() => popup.Kept, "the third ad kept the combo");
        // Keeping the combo does not reset the count, which stays at 3 under the hero's key.
        Assert.Equal(3, SavedValues.GetInt(PlayerPrefController.KeyComboPrefix + Hero, 0));
        Assert.Equal(("3", "w2"), (MainModel.currentSkin, MainModel.currentWeapon));
        Assert.Contains("3", MainModel.unlockedSkins);
        Assert.Contains("w2", MainModel.unlockedWeapons);
        Assert.Equal(("", ""), (MainModel.availableSkinToUnlock, MainModel.availableWeaponToUnlock));
        Assert.Contains("WATCH_AD_KEEP_COMBO", home.Tracked);
    }

    [Fact]
    public void A_weapon_skin_the_list_does_not_name_shows_the_first_entry_and_counts_its_ads_under_the_bare_prefix()
    {
        using var home = Launch(s =>
        {
            Offer(s, 60);
            // Must follow Offer, which has just written w2. No hero name is found for w9, so
            // HeroName is empty and the key of the ad count shrinks to the prefix alone.
            s.SetString(MainModel.KeyAvailableWeapon, "w9");
            // The two counts differ, so the 1/3 on screen proves which key the popup read.
            s.SetInt(PlayerPrefController.KeyComboPrefix, 1);
            s.SetInt(PlayerPrefController.KeyComboPrefix + Hero, 2);
        });
        var popup = OpenOffer(home).GetComponent<PopupUnlockSkin>()!;
        Assert.Equal(("", 1), (popup.HeroName, popup.AdsCounter));
        Assert.Equal("1/3", home.Find(Popup + "buy-ads/progress-frame/progress")!.GetComponent<Text>()!.text);
        home.Tap(Popup + "buy-ads");
        home.Game.RunUntil(() => SavedValues.GetInt(PlayerPrefController.KeyComboPrefix, 0) == 2, "the ad counted under the bare prefix");
        Assert.Equal(2, SavedValues.GetInt(PlayerPrefController.KeyComboPrefix + Hero, 0));
        Assert.False(popup.Kept);
    }

    [Fact]
    public void After_a_claim_the_buttons_stop_at_once_vanish_after_half_a_second_and_the_offer_closes_after_two()
    {
        using var home = Launch(s =>
        {
            Offer(s, 60);
            // Exactly the price: an equal balance is enough and leaves 0.
            s.SetInt(MainModel.KeyCoin, 20000);
        });
        OpenOffer(home);
        home.Run(1f);
        home.Tap(Popup + "buy-coin");
        // No game time passes between the tap and these checks, so the payment and the disabling
        // of the buttons belong to the tap itself.
        Assert.Equal(0, MainModel.totalCoin);
        foreach (var b in new[] { "buy-coin", "buy-ads", "nothanks" })
            Assert.False(home.Need(Popup + b).GetComponent<Button>()!.interactable, b);
        Assert.True(home.Shown(Popup + "claim-effect"));
        // The checks bracket both delays: at 0.45 s the buttons still stand, at 0.55 s they are
        // gone, and at 2.05 s the close has been recorded.
        home.Run(0.45f);
        Assert.True(home.Shown(Popup + "buy-coin"));
        home.Run(0.1f);
        Assert.False(home.Shown(Popup + "buy-coin") || home.Shown(Popup + "buy-ads") || home.Shown(Popup + "nothanks"));
        Assert.DoesNotContain(PopupType.UnlockSkin, home.Closed);
        home.Run(1.5f);
        Assert.Contains(PopupType.UnlockSkin, home.Closed);
        home.WaitUntilClosed(PopupType.UnlockSkin);
        Assert.False(home.Shown("main-panel/button-keep-combo"));
        Assert.Contains("BUY_KEEP_COMBO", home.Tracked);
    }

    [Fact]
    public void One_coin_short_opens_the_watch_ads_offer_above_whose_ad_brings_the_coins_and_then_the_purchase_works()
    {
        using var home = Launch(s =>
        {
            Offer(s, 60);
            s.SetInt(MainModel.KeyCoin, 19999);
        });
        OpenOffer(home);
        home.Tap(Popup + "buy-coin");
        var watch = home.WaitForPopup(PopupType.WatchAds);
        // The list runs from the bottom popup to the top; the offer stays open beneath, and no
        // coins have been taken.
        Assert.Equal([PopupType.UnlockSkin, PopupType.WatchAds], home.Popups.OpenPopups);
        Assert.Equal(19999, MainModel.totalCoin);
        home.Tap("UI/popups/PopupWatchAds(Clone)/panel/ok");
        home.WaitUntilClosed(PopupType.WatchAds);
        // The ad brings 500 coins, 19999 + 500 = 20499, and the purchase for 20000 then leaves
        // 499.
        Assert.Equal(20499, MainModel.totalCoin);
        Assert.Equal([PopupType.UnlockSkin], home.Popups.OpenPopups);
        home.Tap(Popup + "buy-coin");
        Assert.Equal(499, MainModel.totalCoin);
        Assert.Equal("3", MainModel.currentSkin);
    }

    [Fact]
    public void A_remote_ad_count_of_zero_is_logged_and_one_ad_keeps_with_a_full_bar()
    {
        // Capturing starts before the launch, so a warning logged while the game starts is caught
        // too.
        using var log = new LogCapture();
        using var home = Launch(s =>
        {
            Offer(s, 60);
            // A condition of 0 is used as 1, so the bar goes from 0/1, empty, to 1/1, full.
            s.SetInt("N_ADS_SKIN_COMBO", 0);
        });
        var popup = OpenOffer(home).GetComponent<PopupUnlockSkin>()!;
        Assert.Equal(1, popup.AdsCondition);
        Assert.Contains(log.Warnings, w => w.Message.Contains("N_ADS_SKIN_COMBO", StringComparison.Ordinal));
        var bar = home.Need(Popup + "buy-ads/progress-frame/fill").GetComponent<Image>()!;
        Assert.Equal(0f, bar.fillAmount);
        home.Tap(Popup + "buy-ads");
        home.Game.RunUntil(() => popup.Kept, "the first ad kept the combo");
        // Kept can turn true before the bar has finished moving, so it gets time to fill.
        home.Run(0.6f);
        Assert.Equal(1f, bar.fillAmount, 3);
    }

    [Fact]
    public void The_first_offer_after_a_win_introduces_the_button_with_a_flight_and_starts_a_full_day()
    {
        using var home = Launch(_ => { });
        home.Reopen(() =>
        {
            HomeGame.SetResult(true, 4, coin: 1, skin: "3", weapon: "w2");
            MainModel.SetAvailableSkinToCollect("3");
            MainModel.SetAvailableWeaponToCollect("w2");
            MainModel.ResetKeepSkinCountdown();
        });
        Assert.Equal([PopupType.UnlockSkin], home.Opened);
        Assert.False(home.Shown("main-panel/button-keep-combo"));
        home.WaitForPopup(PopupType.UnlockSkin);
        home.Run(4.1f);
        home.Tap(Popup + "nothanks");
        home.WaitUntilClosed(PopupType.UnlockSkin);
        Assert.True(MainModel.buttonKeepSkinIntroduced);
        home.Run(0.55f);
        Assert.True(home.Shown("main-panel/button-keep-combo"));
        Assert.NotNull(home.Find("keep-combo-intro"));
        // The wall clock stands still here: the first step shows the whole day, the next a second less.
        home.Run(1.1f);
        Assert.Equal("1d 0h", ButtonText(home));
        home.Run(1f);
        Assert.Equal("23:59:59", ButtonText(home));
    }

    // ---- the two saved times over relaunches ---------------------------------------------------------

    [Fact]
    public void Relaunched_an_hour_later_the_countdown_goes_on_from_the_saved_start()
    {
        using var home = Launch(s => Offer(s, 0));
        Assert.Equal("1d 0h", ButtonText(home));
        home.Clock.Advance(TimeSpan.FromHours(1));
        // A launch without a seed keeps the store, so the first start still counts: 86400 - 3600 =
        // 82800 s, or 23:00:00.
        home.Launch();
        Assert.Equal("23:00:00", ButtonText(home));
        // Now 25 hours have passed since the start, one more than the offer lasts.
        home.Clock.Advance(TimeSpan.FromHours(24));
        home.Launch();
        Assert.False(home.Shown("main-panel/button-keep-combo"));
        Assert.Equal("", MainModel.availableSkinToUnlock);
    }

    [Fact]
    public void The_offer_open_at_its_end_clears_itself_and_the_button_goes_when_its_popup_closes()
    {
        // Leaves six seconds, enough to open the popup and let the offer run out inside it.
        using var home = Launch(s => Offer(s, 86400 - 6));
        OpenOffer(home);
        home.Game.RunUntil(() => home.Closed.Contains(PopupType.UnlockSkin), "the offer ran out while open");
        home.WaitUntilClosed(PopupType.UnlockSkin);
        Assert.Equal("", MainModel.availableSkinToUnlock);
        Assert.False(home.Shown("main-panel/button-keep-combo"));
        // The test does not advance the wall clock, so by the saved start alone there would still
        // be time left. The button stays away because the combo itself was cleared.
        home.Launch();
        Assert.False(home.Shown("main-panel/button-keep-combo"));
    }

    [Fact]
    public void A_clock_set_back_lengthens_the_offer_and_unusable_saved_times_restart_it_from_now()
    {
        // The start lies an hour ahead, so 86400 + 3600 = 90000 s are left.
        using var home = Launch(s => Offer(s, -3600));
        Assert.Equal("1d 1h", ButtonText(home));
        home.Launch(s =>
        {
            // Neither text is usable: abc is no number and 1e400 lies beyond the range of a
            // double. The launch falls back to a start of now and a length of 86400 s, writes that
            // length to the store and keeps the skin and weapon.
            s.SetString(MainModel.KeyKeepSkinStart, "abc");
            s.SetString(MainModel.KeyKeepSkinCountdown, "1e400");
        });
        Assert.Equal("1d 0h", ButtonText(home));
        Assert.Equal("86400", home.Host.Context.Prefs.GetString(MainModel.KeyKeepSkinCountdown, ""));
        Assert.Equal(("3", "w2"), (MainModel.availableSkinToUnlock, MainModel.availableWeaponToUnlock));
    }
}
