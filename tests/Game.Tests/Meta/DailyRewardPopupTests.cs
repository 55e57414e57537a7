/*
 * Plays the daily reward popup through the whole game, from a seeded save to the coins, hearts and
 * claim record left behind. The record is a count, the zero-based index of the last day claimed,
 * and the date of that claim; Open seeds both, so the popup offers the day after. Tests then tap
 * the buttons and move time in two separate ways: Run passes frames for the popup's delays, while
 * the manual clock moves the calendar. A second Launch on the same HomeGame stands for a relaunch
 * and starts from what was saved.
 */
using Bladebound.Engine;

namespace Bladebound.Game.Tests.Meta;

/// <summary>The daily reward popup over the shipped game: the tiles, each day's payment, the ad's second payment and the closing.</summary>
public class DailyRewardPopupTests
{
    private const string Panel = "UI/popups/PopupDailyReward(Clone)/panel/";

    /// <summary>
    /// A count of 0 means day one was claimed and day two is offered, and 5 offers day seven. A
    /// negative count stores nothing, as on a first launch. The default of one day ago makes the
    /// next reward due today. The date is written in the invariant culture so that it reads back
    /// whatever the machine's language.
    /// </summary>
    private static HomeGame Open(int count, int daysAgo = 1)
    {
        var home = new HomeGame();
        home.Launch(s =>
        {
            if (count < 0) return;
            s.SetInt(PopupDailyReward.KeyCount, count);
            s.SetString(PopupDailyReward.KeyTime, HomeGame.Start.AddDays(-daysAgo).ToString(PopupDailyReward.DateFormat, System.Globalization.CultureInfo.InvariantCulture));
        });
        home.WaitForPopup(PopupType.DailyReward);
        return home;
    }

    /// <summary>
    /// Gives one word per tile: m for mask, l for lock, c for check, in that order, or a dash when
    /// none shows. So "mc - l l l l l" is day one masked and checked, day two open, and the rest
    /// locked.
    /// </summary>
    private static string Marks(HomeGame home)
    {
        var marks = new List<string>();
        for (int i = 1; i <= 7; i++)
        {
            var tile = Panel + $"day-{i}/";
            marks.Add((home.Shown(tile + "mask") ? "m" : "") + (home.Shown(tile + "lock") ? "l" : "") + (home.Shown(tile + "check") ? "c" : "") is { Length: > 0 } m ? m : "-");
        }
        return string.Join(" ", marks);
    }

    [Fact]
    public void First_launch_offers_day_one_claimed_then_again_by_ad_then_the_tiles_show_it_done()
    {
        using var home = Open(-1);
        Assert.Equal([PopupType.DailyReward], home.Opened);
        Assert.Equal("- l l l l l l", Marks(home));
        Assert.True(home.Shown(Panel + "claim"));
        Assert.False(home.Shown(Panel + "claim-hearts"));
        Assert.False(home.Shown(Panel + "claim-x2"));

        home.Tap(Panel + "claim");
        Assert.Equal(1000, MainModel.totalCoin);
        // Only the leading dash is replaced, so the expected marks are "c l l l l l l": the
        // claimed tile is checked but not yet masked.
        Assert.Equal("- l l l l l l".Replace("-", "c", StringComparison.Ordinal), Marks(home));
        Assert.False(home.Shown(Panel + "claim"));
        Assert.True(home.Shown(Panel + "claim-x2"));
        // Brackets the two-second delay of the refusal button: still hidden after 1.9 seconds,
        // shown after 2.1.
        home.Run(1.9f);
        Assert.False(home.Shown(Panel + "nothanks"));
        home.Run(0.2f);
        Assert.True(home.Shown(Panel + "nothanks"));

        // The ad pays the 1000 coins a second time but is no second claim: the stored count stays
        // at 0, which is day one.
        home.Tap(Panel + "claim-x2");
        home.WaitUntilClosed(PopupType.DailyReward);
        Assert.Equal(2000, MainModel.totalCoin);
        Assert.Equal(0, SavedValues.GetInt(PopupDailyReward.KeyCount, -1));
        Assert.False(PopupDailyReward.hasDailyReward);
        Assert.Contains("WATCH_AD_DAILY_REWARD_X2", home.Game.Presenter.Shown.Select(a => a.Placement));

        // The same day again: tile 1 checked, nothing to claim; the next day tile 1 is done and tile 2 waits.
        MainController.OpenPopup(PopupType.DailyReward, true);
        home.WaitForPopup(PopupType.DailyReward);
        Assert.Equal("c l l l l l l", Marks(home));
        Assert.False(home.Shown(Panel + "claim") || home.Shown(Panel + "claim-hearts"));
        home.Tap(Panel + "close");
        home.WaitUntilClosed(PopupType.DailyReward);
        // Only the calendar moves here and the game keeps running, so the popup has to work out
        // its tiles again each time it opens.
        home.Clock.Advance(TimeSpan.FromDays(1));
        MainController.OpenPopup(PopupType.DailyReward, true);
        home.WaitForPopup(PopupType.DailyReward);
        Assert.Equal("mc - l l l l l", Marks(home));
        Assert.True(home.Shown(Panel + "claim-hearts"));
    }

    /// <summary>
    /// A stored 0 offers day two, which pays 2 hearts, and a stored 3 offers day five, which pays
    /// 5.
    /// </summary>
    [Theory]
    [InlineData(0, 2)]
    [InlineData(3, 5)]
    public void Days_two_and_five_pay_hearts_with_the_second_button_and_close_at_once_without_an_ad(int count, int hearts)
    {
        using var home = Open(count);
        int before = MainModel.totalHeart;
        Assert.True(home.Shown(Panel + "claim-hearts"));
        Assert.False(home.Shown(Panel + "claim"));
        home.Tap(Panel + "claim-hearts");
        // Checked straight after the tap, before any waiting: this is what closing at once means,
        // with no stop for the ad offer.
        Assert.Contains(PopupType.DailyReward, home.Closed);
        Assert.Equal(before + hearts, MainModel.totalHeart);
        home.WaitUntilClosed(PopupType.DailyReward);
        Assert.DoesNotContain(home.Game.Presenter.Shown, a => a.Placement == PopupDailyReward.PlacementX2);
    }

    [Fact]
    public void Day_seven_pays_coins_at_once_and_hearts_a_second_and_a_half_later_and_the_ad_pays_both_again()
    {
        using var home = Open(5);
        int coins = MainModel.totalCoin, hearts = MainModel.totalHeart;
        home.Tap(Panel + "claim");
        Assert.Equal(coins + 10000, MainModel.totalCoin);
        Assert.Equal(hearts, MainModel.totalHeart);
        // Brackets the delay of one and a half seconds: nothing after 1.45, all ten hearts after
        // 1.55.
        home.Run(1.45f);
        Assert.Equal(hearts, MainModel.totalHeart);
        home.Run(0.1f);
        Assert.Equal(hearts + 10, MainModel.totalHeart);

        home.Tap(Panel + "claim-x2");
        home.WaitUntilClosed(PopupType.DailyReward);
        Assert.Equal(coins + 20000, MainModel.totalCoin);
        // The second ten hearts come after the popup has closed, so their delayed payment must not
        // depend on the popup staying open.
        home.Run(1.6f);
        Assert.Equal(hearts + 20, MainModel.totalHeart);
        // 6 is the seventh day's index and the last one, so no reward waits from here on.
        Assert.Equal(6, SavedValues.GetInt(PopupDailyReward.KeyCount, -1));
        Assert.False(PopupDailyReward.hasDailyReward);
    }

    [Fact]
    public void Day_seven_hearts_are_saved_when_the_game_quits_within_the_second_and_a_half()
    {
        using var home = Open(5);
        int hearts = MainModel.totalHeart;
        home.Tap(Panel + "claim");
        // Quitting has to pay the pending hearts there and then, as no later frame will run to
        // finish the delay.
        home.Host.Context.NotifyQuit();
        Assert.Equal(hearts + 10, MainModel.totalHeart);
        // Relaunched over the file the quit wrote: the hearts are there, and the routine does not pay them twice.
        home.Launch();
        Assert.Equal(hearts + 10, MainModel.totalHeart);
        home.Run(2f);
        Assert.Equal(hearts + 10, MainModel.totalHeart);
    }

    [Fact]
    public void Closing_without_claiming_keeps_the_reward_waiting_and_it_is_not_opened_by_itself_again_in_the_run()
    {
        using var home = Open(1);
        home.Tap(Panel + "close");
        home.WaitUntilClosed(PopupType.DailyReward);
        Assert.True(PopupDailyReward.hasDailyReward);
        Assert.True(home.Shown("main-panel/button-daily-reward/noti"));
        // Opened must begin anew with the reopened home view, since the launch had already put
        // this popup in it. The reward still waits, but only the player's tap may bring it up now.
        home.Reopen();
        Assert.DoesNotContain(PopupType.DailyReward, home.Opened);
        home.Tap("main-panel/button-daily-reward");
        home.WaitForPopup(PopupType.DailyReward);
        Assert.True(home.Shown(Panel + "claim"));
    }

    // ---- the claim's record over relaunches ------------------------------------------------------------

    public static TheoryData<string, DateTime, int, double, bool> Relaunches => new()
    {
        // case, UTC time of the claim, local offset in hours, hours the clock moves before the relaunch, the reward opens by itself
        { "an hour later, past local midnight", new DateTime(2027, 5, 4, 21, 30, 0, DateTimeKind.Utc), 2, 1, true },
        { "the same local day, though UTC's date changed", new DateTime(2027, 5, 3, 22, 30, 0, DateTimeKind.Utc), 2, 20, false },
        { "New Year's Day after New Year's Eve", new DateTime(2027, 1, 1, 3, 0, 0, DateTimeKind.Utc), -5, 3, true },
        { "the clock set back a day", new DateTime(2027, 5, 4, 12, 0, 0, DateTimeKind.Utc), 0, -24, true },
        { "the clock set back an hour, the same day", new DateTime(2027, 5, 4, 12, 0, 0, DateTimeKind.Utc), 0, -1, false },
    };

    /// <summary>
    /// The claim times are UTC and the date that counts is local. In the first case 21:30 with an
    /// offset of two hours is 23:30 local, and an hour later it is the next day. In the second,
    /// 22:30 on 3 May is 00:30 on 4 May local, and twenty hours later it is still 4 May.
    /// </summary>
    [Theory, MemberData(nameof(Relaunches))]
    public void A_claim_holds_for_its_local_calendar_day_over_a_relaunch(string @case, DateTime claimedAt, int offsetHours, double movedHours, bool opens)
    {
        using var home = new HomeGame(claimedAt);
        // The offset must be set before the launch, because the claim's date is stored as a local
        // one.
        home.Clock.LocalOffset = TimeSpan.FromHours(offsetHours);
        home.Launch();
        home.WaitForPopup(PopupType.DailyReward);
        home.Tap(Panel + "claim");
        home.Run(0.1f);
        Assert.Equal(1000, MainModel.totalCoin);

        home.Clock.Advance(TimeSpan.FromHours(movedHours));
        // Launched without seeding, so it starts from the save. The coins must still be 1000
        // afterwards: loading or opening the popup pays nothing.
        home.Launch();
        Assert.True(opens == home.Opened.Contains(PopupType.DailyReward), @case);
        Assert.Equal(opens, home.Shown("main-panel/button-daily-reward/noti"));
        Assert.Equal(1000, MainModel.totalCoin);
    }

    [Fact]
    public void A_garbage_claim_record_loads_logged_with_its_key_loses_nothing_else_and_leaves_the_reward_claimable()
    {
        using var home = new HomeGame();
        using var log = new LogCapture();
        home.Launch(s =>
        {
            // Both parts of the record are bad: a count below -1 and a date written with dots. The
            // coins and the upgrade count beside them are sound and must load unchanged.
            s.SetInt(PopupDailyReward.KeyCount, -40);
            s.SetString(PopupDailyReward.KeyTime, "31.12.2026");
            s.SetInt(MainModel.KeyCoin, 4321);
            s.SetInt(UpgradeModel.KeyUpgradeTime, 1);
        });
        Assert.Contains(log.Warnings, w => w.Message.Contains(PopupDailyReward.KeyTime, StringComparison.Ordinal));
        Assert.Contains(log.Warnings, w => w.Message.Contains(PopupDailyReward.KeyCount, StringComparison.Ordinal));
        Assert.False(home.Host.Context.Prefs.HasKey(PopupDailyReward.KeyTime));
        Assert.Equal(4321, MainModel.totalCoin);
        Assert.Equal(1, UpgradeModel.m_upgradeTime);
        // Whichever question met the bad date first, the reward waits now and day 1 is claimable.
        Assert.True(PopupDailyReward.hasDailyReward);
        home.Tap("main-panel/button-daily-reward");
        home.WaitForPopup(PopupType.DailyReward);
        Assert.True(home.Shown(Panel + "claim"));
        home.Tap(Panel + "claim");
        // The bad count was read as none claimed, so this is day one again: 4321 + 1000 coins, and
        // a stored count of 0.
        Assert.Equal(4321 + 1000, MainModel.totalCoin);
        Assert.Equal(0, SavedValues.GetInt(PopupDailyReward.KeyCount, -1));
    }
}
