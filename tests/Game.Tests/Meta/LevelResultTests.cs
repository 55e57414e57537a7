/*
 * Plays the return from a level to the home view and checks what the player is shown, offered and
 * paid. A test passes home.Reopen a callback that sets the remote values and the level result
 * before the view opens, then steps game time and reads buttons, coins, sounds and popups. While
 * popups are in the way the result waits in PendingResult, and once they are done it is presented
 * or dropped. The event handler and the interstitial hook are static, so the tests that change
 * them put them back in a finally block.
 */
using Bladebound.Engine;
using Bladebound.Engine.Services;

namespace Bladebound.Game.Tests.Meta;

/// <summary>A won level's presentation on the home view: the x2 offer, the no-thanks delay, the coin rain and what holds it back.</summary>
public class LevelResultTests
{
    private static HomeGame Home()
    {
        var home = new HomeGame();
        home.Launch(s => HomeGame.ClaimedToday(s, HomeGame.Start));
        return home;
    }

    /// <summary>
    /// Builds 36 rows from three mods, two replay states and six levels. A first play of levels 1
    /// to 5 gets the free button. A replay, or a level from 6 up, gets the ad button if the mod
    /// divides the level number: with mod 2, level 6 gives ads and level 7 gives none.
    /// </summary>
    public static TheoryData<int, int, bool, string, bool, float?> X2Cases()
    {
        var data = new TheoryData<int, int, bool, string, bool, float?>();
        // level number, remote mod, replay → x2 button shown ("free", "ads" or "none"), the free button's hand, no-thanks delay
        foreach (var mod in new[] { 1, 2, 0 })
            foreach (var replay in new[] { false, true })
                foreach (var level in new[] { 1, 2, 3, 5, 6, 7 })
                {
                    bool paid = replay || level > 5;
                    // A mod of 0 or less counts as 1, which divides each level number and avoids a
                    // remainder by zero.
                    int m = mod <= 0 ? 1 : mod;
                    string button = paid ? level % m == 0 ? "ads" : "none" : "free";
                    // The hand belongs to the free button on levels 1 and 2. Null means that
                    // no-thanks is not expected, which is the case for a free level 1.
                    data.Add(level, mod, replay, button, !paid && level < 3, paid || level >= 2 ? 2f : null);
                }
        return data;
    }

    [Theory, MemberData(nameof(X2Cases))]
    public void The_x2_offer_follows_the_level_number_the_replay_and_the_remote_mod(int level, int mod, bool replay, string button, bool hand, float? noThanks)
    {
        using var home = Home();
        home.Reopen(() =>
        {
            RemoteConfig.levelModX2Button = mod;
            // With an empty list no booster store opens at level 6 to hold the presentation back.
            RemoteConfig.levelsShowBoosterStore = [];
            HomeGame.SetResult(true, level, replay, coin: 2);
        });
        home.Run(0.05f);
        Assert.Equal(button == "free", home.Shown("complete/button-x2-reward"));
        Assert.Equal(button == "ads", home.Shown("complete/button-x2-reward-ads"));
        if (button == "free") Assert.Equal(hand, home.Shown("complete/button-x2-reward/hand"));
        // The paid case mends a remote mod of 0 or less in the remote value itself.
        bool paid = replay || level > RemoteConfig.levelShowX2Reward;
        Assert.Equal(paid && mod <= 0 ? 1 : mod, RemoteConfig.levelModX2Button);
        // The two runs end at 1.95 s and 2.15 s, on either side of the two-second delay. Of
        // noThanks only null or not null is tested, so a changed delay means changing these runs
        // as well.
        home.Run(1.9f);
        Assert.False(home.Shown("complete/text-nothanks"));
        home.Run(0.2f);
        Assert.Equal(noThanks is not null, home.Shown("complete/text-nothanks"));
    }

    [Fact]
    public void No_thanks_waits_the_remote_delay_and_a_free_x2_in_time_keeps_it_hidden_and_pays_five_per_coin()
    {
        using var home = Home();
        home.Reopen(() =>
        {
            RemoteConfig.timeDelayNothanks = 0;
            HomeGame.SetResult(true, 2, coin: 4);
        });
        home.Run(0.05f);
        Assert.True(home.Shown("complete/text-nothanks"));

        home.Reopen(() =>
        {
            // The delay is in milliseconds. The test runs to 3.25 s in all, past the moment at
            // which no-thanks would have appeared without the tap.
            RemoteConfig.timeDelayNothanks = 3000;
            HomeGame.SetResult(true, 2, coin: 4);
        });
        int coins = MainModel.totalCoin;
        home.Run(0.05f);
        home.Tap("complete/button-x2-reward");
        Assert.Equal(coins + 20, MainModel.totalCoin);
        Assert.False(home.Shown("complete/button-x2-reward"));
        Assert.False(home.Shown("complete/button-select-level"));
        Assert.True(home.Shown("main-panel/button-play"));
        home.Run(3.2f);
        Assert.False(home.Shown("complete/text-nothanks"));
    }

    [Fact]
    public void The_ad_x2_pays_only_after_the_ad_was_watched_to_its_reward()
    {
        using var home = Home();
        home.Reopen(() =>
        {
            RemoteConfig.levelsShowBoosterStore = [];
            HomeGame.SetResult(true, 6, coin: 3);
        });
        home.Run(0.05f);
        int coins = MainModel.totalCoin;
        // Queues one viewer who closes the ad after 0.1 s, before the reward, and the first tap
        // uses it up. The second tap gets the default viewing, which reaches the reward and pays 3
        // × 5 = 15.
        home.Game.Presenter.Enqueue(AdViewer.CloseAfter(0.1f));
        home.Tap("complete/button-x2-reward-ads");
        home.Run(1f);
        Assert.Equal(coins, MainModel.totalCoin);
        Assert.True(home.Shown("complete/button-x2-reward-ads"));
        home.Tap("complete/button-x2-reward-ads");
        home.Game.RunUntil(() => MainModel.totalCoin == coins + 15, "the watched ad paid the x2");
        Assert.Contains(MainScene.PlacementX2, home.Game.Presenter.Shown.Select(a => a.Placement));
    }

    [Fact]
    public void Under_the_editor_setting_the_ad_x2_pays_at_once_without_an_ad_or_its_analytics_event()
    {
        using var home = Home();
        home.Reopen(() =>
        {
            RemoteConfig.levelsShowBoosterStore = [];
            HomeGame.SetResult(true, 6, coin: 3);
        });
        home.Run(0.05f);
        // Set when the view is already open, so the setting has to be read at the tap and not when
        // the button is set up.
        home.Host.Context.Settings.IsEditor = true;
        int coins = MainModel.totalCoin;
        home.Tap("complete/button-x2-reward-ads");
        Assert.Equal(coins + 15, MainModel.totalCoin);
        // Gives an ad time to appear, so that its absence below means something.
        home.Run(0.5f);
        Assert.DoesNotContain(MainScene.PlacementX2, home.Game.Presenter.Shown.Select(a => a.Placement));
        Assert.DoesNotContain("WATCH_AD_X2REWARD", home.Tracked);
    }

    [Fact]
    public void No_coins_make_no_rain_and_no_rain_sound()
    {
        using var home = Home();
        home.Reopen(() => HomeGame.SetResult(true, 3, coin: 0));
        home.Run(2f);
        Assert.Empty(home.Home!.RainCoins);
        Assert.DoesNotContain("coin-rain", home.Played);
        // The win sound proves that the presentation ran, so the missing rain is not just a result
        // that never arrived.
        Assert.Contains("win", home.Played);
    }

    [Fact]
    public void Thirty_seven_coins_rain_as_twenty_icons_counting_the_last_hundred_up_to_the_total()
    {
        using var home = Home();
        var shown = new List<int>();
        Action<int> onCoin = shown.Add;
        home.Reopen(() =>
        {
            // The level flow has already paid 37 × 5.
            MainModel.UpdateTotalCoin(185);
            HomeGame.SetResult(true, 3, coin: 37);
        });
        int total = MainModel.totalCoin;
        // Subscribed after the payment, so that update is not recorded. The event is static:
        // without the removal in finally the handler would still be called during later tests.
        MainController.updateCoinEvent += onCoin;
        try
        {
            home.Game.RunUntil(() => home.Home!.RainCoins.Count == 20, "twenty icons scattered");
            home.Run(4f);
        }
        finally { MainController.updateCoinEvent -= onCoin; }
        // Keeps the values from total - 100 up to total, and the last twenty are compared. The
        // rain stops at twenty icons worth 5 each, so for a total of 185 the counter runs 90, 95
        // and on to 185; the payment for the other 17 coins is not counted up.
        var rain = shown.Where(v => v < total || v == total).Where(v => v >= total - 100).ToList();
        Assert.Equal(Enumerable.Range(1, 20).Select(k => total - 100 + 5 * k), rain.Skip(rain.Count - 20));
        Assert.Equal(total, MainModel.totalCoin);
        Assert.Contains("coin-rain", home.Played);
        Assert.Contains("collect-coin", home.Played);
    }

    [Fact]
    public void A_booster_store_level_holds_the_win_until_the_store_the_queue_and_the_popup_back_ad_are_done()
    {
        using var home = Home();
        home.Reopen(() =>
        {
            RemoteConfig.levelsShowBoosterStore = ["6", "9"];
            // Keeps the update popup from joining the queue ahead of the win.
            SystemVariable.updateReady = false;
            HomeGame.SetResult(true, 6, coin: 2);
        });
        // The store opens 0.6 s after the view is ready; the win waits until it is closed.
        home.Run(0.5f);
        Assert.DoesNotContain(PopupType.HeartStore, home.Opened);
        Assert.NotNull(home.Home!.PendingResult);
        // Reaches 0.7 s, just past the store's opening.
        home.Run(0.2f);
        Assert.Contains(PopupType.HeartStore, home.Opened);
        home.WaitForPopup(PopupType.HeartStore);
        home.Run(1f);
        Assert.NotNull(home.Home!.PendingResult);
        Assert.DoesNotContain("win", home.Played);
        home.Tap("UI/popups/PopupShopHeart(Clone)/panel/close");
        home.Game.RunUntil(() => home.Played.Contains("win"), "the win was presented after the popups");
        Assert.Null(home.Home!.PendingResult);
        Assert.True(home.Shown("complete/button-x2-reward-ads"));
        Assert.Contains("IMPRESSION_SHOW_SHOP_BOOSTER", home.Tracked);
    }

    [Fact]
    public void A_replay_never_offers_the_store_and_a_lost_result_held_by_popups_is_dropped_without_its_sound()
    {
        using var home = Home();
        home.Reopen(() =>
        {
            RemoteConfig.levelsShowBoosterStore = ["3"];
            HomeGame.SetResult(true, 3, replay: true, coin: 1);
        });
        home.Run(1f);
        Assert.DoesNotContain(PopupType.HeartStore, home.Opened);
        // A replay counts as paid, so level 3 gets the ad button where a first play would get the
        // free one.
        Assert.True(home.Shown("complete/button-x2-reward-ads"));

        home.Reopen(() =>
        {
            // The claim made at launch is now a day old, so with m_showDaily reset the daily
            // reward opens and holds the lost result.
            home.Clock.Advance(TimeSpan.FromDays(1));
            MainScene.m_showDaily = false;
            HomeGame.SetResult(false, 3);
        });
        Assert.Equal([PopupType.DailyReward], home.Opened);
        home.WaitForPopup(PopupType.DailyReward);
        home.Tap("UI/popups/PopupDailyReward(Clone)/panel/close");
        home.WaitUntilClosed(PopupType.DailyReward);
        home.Run(1f);
        // The result is used up without its sound, yet the fail panel is on screen.
        Assert.Null(home.Home!.PendingResult);
        Assert.DoesNotContain("lose", home.Played);
        Assert.True(home.Shown("fail"));
    }

    [Fact]
    public void Each_popup_sequence_ends_with_the_popup_back_ad_the_first_consumes_the_result_and_the_second_offers_the_update()
    {
        // An upgrade bought once: closing the daily reward brings no introduction over the buttons.
        using var home = new HomeGame();
        home.Launch(s =>
        {
            HomeGame.ClaimedToday(s, HomeGame.Start);
            s.SetInt(UpgradeModel.KeyUpgradeTime, 1);
        });
        var asked = new List<string>();
        var previous = MainScene.s_requestInterstitial;
        // Records the location and passes the request on to the previous hook; without that call
        // the then callback would go unrun.
        MainScene.s_requestInterstitial = (location, then) =>
        {
            asked.Add(location);
            previous(location, then);
        };
        try
        {
            home.Reopen(() => HomeGame.SetResult(false, 4));
            SystemVariable.updateReady = true;
            for (int sequence = 1; sequence <= 2; sequence++)
            {
                home.Tap("main-panel/button-daily-reward");
                home.WaitForPopup(PopupType.DailyReward);
                home.Tap("UI/popups/PopupDailyReward(Clone)/panel/close");
                home.WaitUntilClosed(PopupType.DailyReward);
                home.Run(0.5f);
                // The list grows by one ad per round, so it is compared whole. The first round is
                // spent on the held result and brings no update popup although updateReady is
                // already true; the second finds no result left and opens it.
                Assert.Equal(Enumerable.Repeat(MainScene.LocationPopupBack, sequence), asked);
                Assert.Equal(sequence == 2, home.Opened.Contains(PopupType.Update));
            }
        }
        finally { MainScene.s_requestInterstitial = previous; }
    }
}
