using System.Globalization;
using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// A countdown kept in two preference texts, as the keep-combo offer and the idle chest keep theirs: the
/// start in seconds since 1970-01-01 UTC and the length in seconds. Both are written as round-trip doubles
/// in the invariant culture, so they read back the same under any language. A text that is not a finite
/// number of seconds a date can hold (hand-edited, "NaN", "1e400") is logged with its key, deleted and
/// read as the default, which the countdown then writes back.
/// </summary>
public static class SavedCountdown
{
    public static readonly DateTime Epoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);
    /// <summary>The seconds from the epoch that a date can reach either way (years 1 to 9999).</summary>
    public static readonly double Earliest = (DateTime.MinValue - Epoch).TotalSeconds;
    public static readonly double Latest = (DateTime.MaxValue - Epoch).TotalSeconds;
    public const double SecondsPerDay = 86400;

    /// <summary>Seconds from the epoch to the injected clock's UTC now.</summary>
    public static double Now => (WallClock.UtcNow - Epoch).TotalSeconds;

    public static string Write(double seconds) => seconds.ToString("R", CultureInfo.InvariantCulture);

    /// <summary>The stored seconds under the key, or <paramref name="fallback"/> when absent or unusable.</summary>
    public static double Read(string key, double fallback)
    {
        var store = EngineContext.Current.Prefs;
        if (!store.HasKey(key)) return fallback;
        var text = SavedValues.GetString(key, "");
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && double.IsFinite(v) && v >= Earliest && v <= Latest)
            return v;
        Log.Warning($"Saved value '{key}' holds '{text}', not a number of seconds a date can hold; it is deleted and {Write(fallback)} is used.");
        store.DeleteKey(key);
        return fallback;
    }

    /// <summary>
    /// The first step of a countdown: reads the start (default now) and the length (default
    /// <paramref name="defaultLength"/>), writes both back and saves, so the first countdown of an offer fixes
    /// its start. Returns the seconds remaining, by the clock.
    /// </summary>
    public static double Begin(string startKey, string lengthKey, double defaultLength)
    {
        double now = Now;
        double start = Read(startKey, now);
        double length = Read(lengthKey, defaultLength);
        SavedValues.SetString(startKey, Write(start));
        SavedValues.SetString(lengthKey, Write(length));
        SavedValues.Save();
        return length - (now - start);
    }

    /// <summary>The seconds remaining by the clock, reading without writing.</summary>
    public static double Remaining(string startKey, string lengthKey, double defaultLength)
    {
        double now = Now;
        return Read(lengthKey, defaultLength) - (now - Read(startKey, now));
    }

    /// <summary>
    /// Below a day two-digit hours, minutes and seconds ("05:03:09", the fraction dropped); from a day on
    /// whole days and hours ("1d 0h").
    /// </summary>
    public static string DayText(double remaining)
    {
        long s = (long)Math.Floor(remaining);
        if (remaining < SecondsPerDay)
            return string.Create(CultureInfo.InvariantCulture, $"{s / 3600:D2}:{s / 60 % 60:D2}:{s % 60:D2}");
        return string.Create(CultureInfo.InvariantCulture, $"{s / 86400}d {s % 86400 / 3600}h");
    }

    /// <summary>The minutes and seconds components, two digits each ("01:01" for 3661 s); hours are not shown.</summary>
    public static string MinuteText(double remaining)
    {
        long s = (long)Math.Floor(remaining);
        return string.Create(CultureInfo.InvariantCulture, $"{s / 60 % 60:D2}:{s % 60:D2}");
    }
}
