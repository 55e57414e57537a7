using System.Globalization;
using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// The seven-day login reward. The level's exit asks whether a reward waits today before it shows an
/// interstitial, so the rule lives here from the start; the popup itself joins this class with the home screen.
/// </summary>
public partial class PopupDailyReward : PopupWindow
{
    public const string KeyCount = "daily-rewards-count";
    public const string KeyTime = "daily-rewards-time";
    public const string DateFormat = "MM/dd/yyyy";
    /// <summary>The highest stored count while a reward is still to come (seven days, counted from 0).</summary>
    public const int LastPendingCount = 5;

    /// <summary>
    /// True while fewer than seven rewards were taken and the last one was not taken today (or never).
    /// An unreadable date is deleted and counts as today for this one question, so the next finds none.
    /// </summary>
    public static bool hasDailyReward
    {
        get
        {
            if (SavedValues.GetInt(KeyCount, -1) > LastPendingCount) return false;
            var stored = SavedValues.GetString(KeyTime, "");
            if (stored.Length == 0) return true;
            var today = WallClock.Now.Date;
            if (!DateTime.TryParseExact(stored, DateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var last))
            {
                Log.Warning($"Saved value '{KeyTime}' holds '{stored}', not a {DateFormat} date; it is deleted.");
                PlayerPrefs.DeleteKey(KeyTime);
                SavedValues.Save();
                return false;
            }
            return last.Year != today.Year || last.DayOfYear != today.DayOfYear;
        }
    }
}
