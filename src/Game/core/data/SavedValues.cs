using System.Globalization;
using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// Reads and writes of the player's saved data in the stored forms: booleans as 1/0 (only 1 is true),
/// lists comma-joined and split at every comma without trimming. A key holding a value of the wrong kind
/// (a hand-edited file) reads as the default and is logged by name instead of failing somewhere later.
/// </summary>
public static class SavedValues
{
    private static IPreferenceStore Store => EngineContext.Current.Prefs;

    public static int GetInt(string key, int defaultValue)
    {
        var s = Store;
        int low = s.GetInt(key, int.MinValue), high = s.GetInt(key, int.MaxValue);
        if (low == high) return low;
        if (s.HasKey(key)) Log.Warning($"Saved value '{key}' is not a whole number; using {defaultValue.ToString(CultureInfo.InvariantCulture)}.");
        return defaultValue;
    }

    /// <summary>A whole number that must not be negative; a negative one is unusable and reads as the default.</summary>
    public static int GetCount(string key, int defaultValue)
    {
        int v = GetInt(key, defaultValue);
        if (v >= 0) return v;
        Log.Warning($"Saved value '{key}' is negative ({v.ToString(CultureInfo.InvariantCulture)}); using {defaultValue.ToString(CultureInfo.InvariantCulture)}.");
        return defaultValue;
    }

    public static float GetFloat(string key, float defaultValue)
    {
        var s = Store;
        float a = s.GetFloat(key, float.MinValue), b = s.GetFloat(key, float.MaxValue);
        if (a.Equals(b) && float.IsFinite(a)) return a;
        if (s.HasKey(key)) Log.Warning($"Saved value '{key}' is not a usable real number; using {defaultValue.ToString(CultureInfo.InvariantCulture)}.");
        return defaultValue;
    }

    public static string GetString(string key, string defaultValue)
    {
        var s = Store;
        const string probe = "\u0001absent\u0001";
        var v = s.GetString(key, probe);
        if (!string.Equals(v, probe, StringComparison.Ordinal)) return v;
        if (s.HasKey(key)) Log.Warning($"Saved value '{key}' is not text; using \"{defaultValue}\".");
        return defaultValue;
    }

    /// <summary>Stored as the integer 1 or 0; only 1 reads as true.</summary>
    public static bool GetBool(string key, bool defaultValue) => GetInt(key, defaultValue ? 1 : 0) == 1;

    public static void SetBool(string key, bool value) => Store.SetInt(key, value ? 1 : 0);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);
    public static void SetString(string key, string value) => Store.SetString(key, value);

    public static void Save()
    {
        try { Store.Save(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Exception(e, "saving the player's data");
        }
    }

    /// <summary>Split at every comma, no trimming; an empty text is one empty piece, as stored lists expect.</summary>
    public static List<string> Split(string text) => new(text.Split(','));

    /// <summary>Split at every comma, no trimming; an empty text is an empty list.</summary>
    public static List<string> SplitOrEmpty(string text) => text.Length == 0 ? new List<string>() : Split(text);

    public static string Join(IEnumerable<string> pieces) => string.Join(",", pieces);

    /// <summary>
    /// Comma-joined whole numbers; a piece that is not one is logged and skipped, or kept as
    /// <paramref name="badAs"/> where the position of each piece matters.
    /// </summary>
    public static List<int> ParseInts(string key, string text, int? badAs = null)
    {
        var result = new List<int>();
        if (text.Length == 0) return result;
        foreach (var piece in text.Split(','))
        {
            if (int.TryParse(piece, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n)) result.Add(n);
            else
            {
                Log.Warning($"Saved value '{key}' holds '{piece}', not a whole number; {(badAs is { } b ? "read as " + b.ToString(CultureInfo.InvariantCulture) : "skipped")}.");
                if (badAs is { } bad) result.Add(bad);
            }
        }
        return result;
    }

    public static string JoinInts(IEnumerable<int> values) => string.Join(",", values.Select(v => v.ToString(CultureInfo.InvariantCulture)));
}
