using System.Globalization;
using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// Reading and writing a pet's start time: the decimal text of a UTC file time (100-nanosecond ticks since
/// 1601-01-01). A pet lives on the wall clock, whether or not the game runs meanwhile.
/// </summary>
public static class PetLifeTime
{
    /// <summary>The text for a UTC moment.</summary>
    public static string ToText(DateTime utc) => utc.ToUniversalTime().ToFileTimeUtc().ToString(CultureInfo.InvariantCulture);

    /// <summary>The text for now, as the pet pickup and the debug key store it.</summary>
    public static string Now() => ToText(WallClock.UtcNow);

    /// <summary>
    /// The start time, or false for "no pet": empty text, or text that is not a file time in range (logged;
    /// a damaged saved value must never stop the game).
    /// </summary>
    public static bool TryParse(string? text, out DateTime startUtc)
    {
        startUtc = default;
        if (string.IsNullOrEmpty(text)) return false;
        if (!long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var fileTime)
            || fileTime > DateTime.MaxValue.ToFileTimeUtc())
        {
            Log.Warning($"Saved value '{PetModel.KEY_PET_START_LIFE_TIME}' holds '{text}', not a start time; counted as no pet.");
            return false;
        }
        startUtc = DateTime.FromFileTimeUtc(fileTime);
        return true;
    }

    /// <summary>Life left of the pet started at <paramref name="startText"/>; null when there is no pet.</summary>
    public static TimeSpan? Remaining(string? startText, DateTime nowUtc)
    {
        if (!TryParse(startText, out var start)) return null;
        double total = PetBridge.GetTotalMinutesLifeTime();
        if (!double.IsFinite(total) || total <= 0) return TimeSpan.Zero;
        var end = start.AddMinutes(Math.Min(total, (DateTime.MaxValue - start).TotalMinutes));
        var left = end - nowUtc;
        return left > TimeSpan.Zero ? left : TimeSpan.Zero;
    }

    /// <summary>The stored pet is alive now.</summary>
    public static bool HasLivingPet() => Remaining(PetModel.GetPetStartLifeTime(), WallClock.UtcNow) is { } left && left > TimeSpan.Zero;
}
