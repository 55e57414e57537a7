namespace Bladebound.Bench;

/// <summary>
/// Where a benchmark hands its table rows. Every row is printed; when the table runner (tools/Bench) started
/// the benchmark, it names a file in <see cref="FileVariable"/> and the rows are appended there as JSON lines.
/// </summary>
public static class BenchRows
{
    public const string FileVariable = "BLADEBOUND_BENCH_ROWS";

    public static void Report(BenchRow row)
    {
        Console.WriteLine("table row: " + row);
        if (Environment.GetEnvironmentVariable(FileVariable) is { Length: > 0 } path)
            File.AppendAllText(path, row.ToJson() + Environment.NewLine);
    }

    public static void Report(IEnumerable<BenchRow> rows)
    {
        foreach (var r in rows) Report(r);
    }
}
