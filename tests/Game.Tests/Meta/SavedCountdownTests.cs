/*
 * Checks the countdown that keeps a start time and a length as text in the preference store and
 * works out the seconds left from them. Each test drives a manual clock and calls
 * SavedCountdown.Begin, which writes missing values, reads existing ones and returns the
 * remainder. The test keys are read back from the store as well, since the saved text has to
 * survive a relaunch, another culture and damage.
 */
using System.Globalization;
using Bladebound.Engine;

namespace Bladebound.Game.Tests.Meta;

/// <summary>The two-text countdowns of the keep-combo offer and the idle chest: texts, round trips and unusable saved values.</summary>
public class SavedCountdownTests : GameTestBase
{
    private const string Start = "test-start", Length = "test-length";
    private readonly ManualClock _clock = new(new DateTime(2027, 1, 1, 12, 0, 0, DateTimeKind.Utc));

    /// <summary>
    /// SavedCountdown.Now follows the host's clock, so time moves here only when a test moves it
    /// and exact remainders can be asserted.
    /// </summary>
    public SavedCountdownTests() => Host.Context.Clock = _clock;

    /// <summary>
    /// Fractions are cut, not rounded, so 86399.5 stays below a day. 18189.9 s is 5 h (18000) + 3
    /// min (180) + 9 s, and 172799 s is one day plus 86399 s, hence 23 whole hours.
    /// </summary>
    [Theory]
    [InlineData(86399.5, "23:59:59")]
    [InlineData(86400, "1d 0h")]
    [InlineData(90000, "1d 1h")]
    [InlineData(172799, "1d 23h")]
    [InlineData(18189.9, "05:03:09")]
    [InlineData(0.4, "00:00:00")]
    public void Day_text_shows_hours_minutes_seconds_below_a_day_and_days_hours_from_a_day(double remaining, string text)
        => Assert.Equal(text, SavedCountdown.DayText(remaining));

    /// <summary>
    /// Whole hours drop out: 3661 s is 1 h 1 min 1 s and shows "01:01".
    /// </summary>
    [Theory]
    [InlineData(3661, "01:01")]
    [InlineData(59.9, "00:59")]
    [InlineData(60, "01:00")]
    public void Minute_text_shows_the_minutes_and_seconds_components_only(double remaining, string text)
        => Assert.Equal(text, SavedCountdown.MinuteText(remaining));

    [Fact]
    public void The_first_step_fixes_the_start_and_later_steps_continue_from_it_in_any_culture()
    {
        var culture = CultureInfo.CurrentCulture;
        try
        {
            // A decimal comma must not change what is written or read back.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            // Adds a fraction of a second, so that the saved start has decimals and a
            // culture-dependent separator would show.
            _clock.UtcNow = _clock.UtcNow.AddTicks(1234567);
            double now = SavedCountdown.Now;
            Assert.Equal(86400, SavedCountdown.Begin(Start, Length, 86400), 6);
            Assert.Equal(now.ToString("R", CultureInfo.InvariantCulture), Store.GetString(Start, ""));
            Assert.Equal("86400", Store.GetString(Length, ""));
            _clock.Advance(TimeSpan.FromHours(1));
            // The default of 999 is ignored because a length is already saved: 86400 - 3600 =
            // 82800.
            Assert.Equal(82800, SavedCountdown.Begin(Start, Length, 999), 6);
            Assert.Equal(now, double.Parse(Store.GetString(Start, ""), CultureInfo.InvariantCulture));
        }
        finally { CultureInfo.CurrentCulture = culture; }
    }

    /// <summary>
    /// "1e300" parses as a finite double but is still unusable as a time, so a parse check alone is
    /// not enough.
    /// </summary>
    public static TheoryData<string> Garbage => new() { "abc", "NaN", "1e400", "1e300", "-Infinity", "", "12,5" };

    [Theory, MemberData(nameof(Garbage))]
    public void A_saved_time_that_is_no_usable_number_is_logged_with_its_key_deleted_and_defaulted_then_written_back(string stored)
    {
        Store.SetString(Start, stored);
        Store.SetString(Length, "100");
        Store.SetString("user-coin-kept", "kept");
        using var log = new LogCapture();
        double remaining = SavedCountdown.Begin(Start, Length, 999);
        // The bad start is replaced by the present time while the readable length stays, so the
        // full 100 s remain and not the default 999.
        Assert.Equal(100, remaining, 6);
        Assert.Contains(log.Warnings, w => w.Message.Contains(Start, StringComparison.Ordinal));
        Assert.Equal(SavedCountdown.Now, double.Parse(Store.GetString(Start, ""), CultureInfo.InvariantCulture));
        Assert.Equal("kept", Store.GetString("user-coin-kept", ""));
    }

    [Fact]
    public void A_clock_set_back_lengthens_the_wait_and_the_text_stays_a_text()
    {
        Store.SetString(Start, SavedCountdown.Write(SavedCountdown.Now + 7200));
        Store.SetString(Length, "60");
        double remaining = SavedCountdown.Begin(Start, Length, 60);
        // A start 7200 s ahead adds to the length of 60 s, giving 7260 s, or 2 h 1 min. The wait
        // is not clamped to its length.
        Assert.Equal(7260, remaining, 6);
        Assert.Equal("02:01:00", SavedCountdown.DayText(remaining));
        // The furthest a saved start can lie ahead still gives a plain text.
        Store.SetString(Start, SavedCountdown.Write(SavedCountdown.Latest));
        Assert.Matches(@"^\d+d \d+h$", SavedCountdown.DayText(SavedCountdown.Begin(Start, Length, 60)));
    }
}
