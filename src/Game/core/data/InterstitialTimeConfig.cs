using System.Globalization;
using System.Text.Json;

namespace Bladebound.Game;

/// <summary>One row of the interstitial pacing table: levels from start to end (inclusive) wait this many seconds.</summary>
public sealed class InterstitialConfig
{
    public int level_start;
    public int level_end;
    public int time;
}

/// <summary>Minimum seconds between interstitials by level range, from the remote value "TIME_DELAY_SHOW_INTER".</summary>
public sealed class InterstitialTimeConfig
{
    public const int DefaultSeconds = 60;

    public List<InterstitialConfig> data = new();

    /// <summary>The time of the first row whose range holds the level; 60 when none does.</summary>
    public int GetTime(int level)
    {
        foreach (var row in data)
            if (row.level_start <= level && level <= row.level_end) return row.time;
        return DefaultSeconds;
    }

    /// <summary>
    /// Reads {"data":[{"level_start":0,"level_end":10,"time":90},...]}. Members are matched by exact name; a
    /// missing member of a row reads as 0, other members are ignored. A negative level or time, or a range
    /// that ends before it starts, makes the whole table an error. Anything else is an error message.
    /// </summary>
    public static bool TryParse(string json, out InterstitialTimeConfig table, out string error)
    {
        table = new InterstitialTimeConfig();
        error = "";
        try
        {
            using var doc = JsonDocument.Parse(json);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("data", out var rows) || rows.ValueKind != JsonValueKind.Array)
            {
                error = "expected an object with a \"data\" array";
                return false;
            }
            foreach (var row in rows.EnumerateArray())
            {
                if (row.ValueKind != JsonValueKind.Object) { error = "a row is not an object"; return false; }
                var entry = new InterstitialConfig();
                if (!Member(row, "level_start", ref entry.level_start, ref error)
                    || !Member(row, "level_end", ref entry.level_end, ref error)
                    || !Member(row, "time", ref entry.time, ref error)) return false;
                if (RowError(entry) is { } why)
                {
                    error = string.Create(CultureInfo.InvariantCulture, $"row {table.data.Count}: {why}");
                    return false;
                }
                table.data.Add(entry);
            }
            return true;
        }
        catch (JsonException e)
        {
            error = e.Message;
            return false;
        }
    }

    private static string? RowError(InterstitialConfig row)
    {
        if (row.time < 0) return string.Create(CultureInfo.InvariantCulture, $"a negative time ({row.time} seconds)");
        if (row.level_start < 0) return string.Create(CultureInfo.InvariantCulture, $"a negative level ({row.level_start})");
        if (row.level_end < row.level_start)
            return string.Create(CultureInfo.InvariantCulture, $"the range ends at level {row.level_end}, before it starts at {row.level_start}");
        return null;
    }

    private static bool Member(JsonElement row, string name, ref int value, ref string error)
    {
        if (!row.TryGetProperty(name, out var v)) return true;
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out value)) return true;
        error = $"\"{name}\" is not a whole number";
        return false;
    }
}
