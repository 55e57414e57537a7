using Bladebound.Engine;

namespace Bladebound.Game.Tests.Meta;

/// <summary>Whether a daily reward waits today, which the level's exit asks before an interstitial.</summary>
public class DailyRewardRuleTests : GameTestBase
{
    private static readonly DateTime Today = new(2027, 1, 1, 9, 30, 0);

    public DailyRewardRuleTests() => Host.Context.Clock = new ManualClock(Today, TimeSpan.Zero);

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
    };

    [Theory, MemberData(nameof(Cases))]
    public void A_reward_waits_until_seven_were_claimed_and_not_on_the_day_of_the_last_claim(string @case, int? count, string? date, bool waits)
    {
        if (count is { } c) Store.SetInt(PopupDailyReward.KeyCount, c);
        if (date is not null) Store.SetString(PopupDailyReward.KeyTime, date);
        Assert.True(waits == PopupDailyReward.hasDailyReward, @case);
    }

    [Fact]
    public void An_unreadable_date_counts_as_today_once_is_deleted_and_saved_and_the_next_question_finds_none()
    {
        Store.SetInt(PopupDailyReward.KeyCount, 2);
        Store.SetString(PopupDailyReward.KeyTime, "2027-01-01");
        Store.Save();
        int saves = Store.SaveCount;
        using var log = new LogCapture();
        Assert.False(PopupDailyReward.hasDailyReward);
        Assert.False(Store.HasKey(PopupDailyReward.KeyTime));
        Assert.True(Store.SaveCount > saves);
        Assert.Contains(log.Warnings, w => w.Message.Contains(PopupDailyReward.KeyTime, StringComparison.Ordinal));
        Assert.True(PopupDailyReward.hasDailyReward);
    }
}
