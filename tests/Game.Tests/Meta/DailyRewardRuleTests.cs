/*
 * Tests the rule behind the daily reward on the saved values alone, without opening the popup. A
 * reward waits while the stored count is below 6, the seventh day's index, and the stored date is
 * not the current local day. Each test sets a manual clock, writes the record through the store or
 * through ClaimDailyReward, and then asks hasDailyReward. That question can itself change the
 * store: an unreadable date is deleted when it is met, so asking twice can give two answers.
 */
using Bladebound.Engine;

namespace Bladebound.Game.Tests.Meta;

/// <summary>Whether a daily reward waits today, which the level's exit asks before an interstitial.</summary>
public class DailyRewardRuleTests : GameTestBase
{
    /// <summary>
    /// New Year's Day, so that yesterday falls in another month and year.
    /// </summary>
    private static readonly DateTime Today = new(2027, 1, 1, 9, 30, 0);

    public DailyRewardRuleTests() => Host.Context.Clock = new ManualClock(Today, TimeSpan.Zero);

    /// <summary>
    /// Dates are month first, so 01/05/2027 is 5 January. A null leaves the key out of the store,
    /// and counts are indexes from zero: 6 means all seven days are claimed. The count of -7 shows
    /// that a repaired count does not lift the date's hold for today.
    /// </summary>
    public static TheoryData<string, int?, string?, bool> Cases => new()
    {
        // case, stored count, stored date, a reward waits
        { "never claimed", null, null, true },
        { "claimed today", 0, "01/01/2027", false },
        { "claimed yesterday, in the year before", 0, "12/31/2026", true },
        { "claimed on the same day of another year", 2, "01/01/2026", true },
        { "a later date (clock set back) counts as another day", 1, "01/05/2027", true },
        { "all seven days claimed", 6, "12/31/2026", false },
        { "the sixth claim leaves one to come", 5, "12/31/2026", true },
        { "a count below -1 reads as none claimed", -7, "01/01/2027", false },
        { "an earlier date this year", 3, "12/31/2026", true },
    };

    [Theory, MemberData(nameof(Cases))]
    public void A_reward_waits_until_seven_were_claimed_and_not_on_the_day_of_the_last_claim(string @case, int? count, string? date, bool waits)
    {
        if (count is { } c) Store.SetInt(PopupDailyReward.KeyCount, c);
        if (date is not null) Store.SetString(PopupDailyReward.KeyTime, date);
        Assert.True(waits == PopupDailyReward.hasDailyReward, @case);
    }

    [Fact]
    public void A_count_below_minus_one_is_logged_and_read_as_minus_one()
    {
        Store.SetInt(PopupDailyReward.KeyCount, -9);
        using var log = new LogCapture();
        Assert.Equal(-1, PopupDailyReward.StoredCount());
        Assert.Contains(log.Warnings, w => w.Message.Contains(PopupDailyReward.KeyCount, StringComparison.Ordinal));
    }

    [Fact]
    public void A_claim_under_a_language_with_dots_between_date_parts_still_reads_back_as_today()
    {
        var culture = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            // In a custom date format the slash stands for the culture's own separator, which is a
            // dot in German. Formatted with the current culture, the date would be stored with
            // dots and not read back.
            System.Globalization.CultureInfo.CurrentCulture = System.Globalization.CultureInfo.GetCultureInfo("de-DE");
            PopupDailyReward.ClaimDailyReward(0);
            Assert.Equal("01/01/2027", Store.GetString(PopupDailyReward.KeyTime, ""));
            Assert.False(PopupDailyReward.hasDailyReward);
            // Asked twice on purpose. An unreadable date also answers false the first time, but is
            // then deleted and answers true, so only the second false proves that the date was
            // read.
            Assert.False(PopupDailyReward.hasDailyReward);
        }
        finally { System.Globalization.CultureInfo.CurrentCulture = culture; }
    }

    public static TheoryData<string, DateTime, TimeSpan, TimeSpan, bool> Clocks => new()
    {
        // case, local time of the claim, local offset, clock moved by, a reward waits after
        { "an hour later, past local midnight", new DateTime(2027, 5, 4, 23, 30, 0), TimeSpan.FromHours(2), TimeSpan.FromHours(1), true },
        { "the same local day, though UTC's date changed", new DateTime(2027, 5, 4, 0, 30, 0), TimeSpan.FromHours(2), TimeSpan.FromHours(20), false },
        { "on New Year's day after New Year's Eve", new DateTime(2026, 12, 31, 22, 0, 0), TimeSpan.FromHours(-5), TimeSpan.FromHours(3), true },
        { "the clock set back a day", new DateTime(2027, 5, 4, 12, 0, 0), TimeSpan.Zero, TimeSpan.FromDays(-1), true },
        { "the clock set back an hour the same day", new DateTime(2027, 5, 4, 12, 0, 0), TimeSpan.Zero, TimeSpan.FromHours(-1), false },
    };

    [Theory, MemberData(nameof(Clocks))]
    public void A_claim_is_of_its_local_calendar_day(string @case, DateTime localClaim, TimeSpan offset, TimeSpan moved, bool waits)
    {
        // Turns the local claim time into the UTC time the clock takes: 23:30 with an offset of
        // two hours becomes 21:30, and 22:00 with minus five becomes 03:00 the next day.
        var clock = new ManualClock(DateTime.SpecifyKind(localClaim - offset, DateTimeKind.Utc), offset);
        Host.Context.Clock = clock;
        // Claims the third day, which leaves days to come, so that only the date decides the
        // answers below.
        PopupDailyReward.ClaimDailyReward(2);
        Assert.False(PopupDailyReward.hasDailyReward);
        clock.Advance(moved);
        Assert.True(waits == PopupDailyReward.hasDailyReward, @case);
    }

    [Fact]
    public void An_unreadable_date_counts_as_today_once_is_deleted_and_saved_and_the_next_question_finds_none()
    {
        Store.SetInt(PopupDailyReward.KeyCount, 2);
        Store.SetString(PopupDailyReward.KeyTime, "2027-01-01");
        Store.Save();
        // Counted after the test's own save, so any increase comes from the question.
        int saves = Store.SaveCount;
        using var log = new LogCapture();
        Assert.False(PopupDailyReward.hasDailyReward);
        Assert.False(Store.HasKey(PopupDailyReward.KeyTime));
        Assert.True(Store.SaveCount > saves);
        Assert.Contains(log.Warnings, w => w.Message.Contains(PopupDailyReward.KeyTime, StringComparison.Ordinal));
        // With the date gone and a count of 2, nothing marks today as claimed, and the reward
        // waits.
        Assert.True(PopupDailyReward.hasDailyReward);
    }
}
