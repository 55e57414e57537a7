using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Bladebound.Bench;

/// <summary>
/// One line of the performance table: our figure beside a plain baseline doing the same work, and the
/// goal for their ratio. Times are nanoseconds per operation (a frame, a step, an instantiation).
/// </summary>
public sealed record BenchRow
{
    /// <summary>What is measured, as the table's first column says it ("frame loop: 10,000 updates").</summary>
    public required string What { get; init; }
    /// <summary>The project that measured it ("Bench.Engine").</summary>
    public required string Bench { get; init; }
    public required double OursNs { get; init; }
    public required string BesideLabel { get; init; }
    public required double BesideNs { get; init; }
    /// <summary>The largest ratio ours / beside that is acceptable.</summary>
    public required double Goal { get; init; }
    public long? OursBytes { get; init; }
    public long? BesideBytes { get; init; }
    /// <summary>Anything the table should say beside the ratio (a second measure, a caveat).</summary>
    public string? Note { get; init; }

    /// <summary>Where the rows should order in the table; rows of one bench keep their reporting order.</summary>
    public int Order { get; init; }

    [JsonIgnore] public bool HasFigures => double.IsFinite(OursNs) && double.IsFinite(BesideNs) && OursNs > 0 && BesideNs > 0;
    [JsonIgnore] public double Ratio => HasFigures ? OursNs / BesideNs : double.NaN;
    [JsonIgnore] public bool WithinGoal => HasFigures && Ratio <= Goal;

    internal static readonly JsonSerializerOptions Json = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.SnakeCaseLower,
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
    };

    public string ToJson() => JsonSerializer.Serialize(this, Json);

    public static BenchRow? FromJson(string line) => JsonSerializer.Deserialize<BenchRow>(line, Json);

    /// <summary>A time in the unit that keeps three significant figures readable (ns, µs, ms, s).</summary>
    public static string FormatTime(double ns)
    {
        if (!double.IsFinite(ns) || ns <= 0) return "NA";
        var c = CultureInfo.InvariantCulture;
        if (ns < 1_000) return ns.ToString("0.#", c) + " ns";
        if (ns < 1_000_000) return (ns / 1_000).ToString(ns < 100_000 ? "0.0#" : "0", c) + " µs";
        if (ns < 1_000_000_000) return (ns / 1_000_000).ToString(ns < 10_000_000 ? "0.00#" : "0.0", c) + " ms";
        return (ns / 1_000_000_000).ToString("0.00", c) + " s";
    }

    public static string FormatBytes(long bytes)
        => bytes < 10_000 ? bytes.ToString(CultureInfo.InvariantCulture) + " B"
            : (bytes / 1024.0).ToString("0", CultureInfo.InvariantCulture) + " KB";

    public override string ToString()
    {
        var c = CultureInfo.InvariantCulture;
        var ratio = HasFigures ? Ratio.ToString("0.00", c) : "NA";
        return $"{What}: ours {FormatTime(OursNs)}, {BesideLabel} {FormatTime(BesideNs)}, ratio {ratio} (goal {Goal.ToString("0.##", c)})";
    }
}
