using System.Reflection;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

namespace Bladebound.Bench;

/// <summary>
/// The entry point of a BenchmarkDotNet project: runs its benchmarks unattended (every one of them when no
/// filter is given, instead of asking on standard input) and reports the rows its classes declare with
/// <see cref="TableRowAttribute"/>. Exits non-zero when a declared row got no figures.
/// </summary>
public static class BenchmarkProgram
{
    public static int Run(Assembly benchmarks, string[] args)
    {
        var summaries = BenchmarkSwitcher.FromAssembly(benchmarks).Run(Unattended(args)).ToList();
        var rows = RowsOf(summaries, benchmarks.GetName().Name ?? "bench").ToList();
        BenchRows.Report(rows);
        var missing = rows.Where(r => !r.HasFigures).ToList();
        foreach (var r in missing) Console.Error.WriteLine($"No figures for \"{r.What}\": a benchmark failed or was filtered out.");
        return missing.Count == 0 && summaries.All(s => !s.HasCriticalValidationErrors) ? 0 : 1;
    }

    /// <summary>Without a filter BenchmarkDotNet asks which benchmark to run; a run from a script must not wait.</summary>
    public static string[] Unattended(string[] args)
    {
        bool chooses = args.Any(a => a is "--filter" or "-f" or "--list" or "--info" or "--help" or "-h" or "--version"
                                     || a.StartsWith("--filter=", StringComparison.Ordinal));
        return chooses ? args : [.. args, "--filter", "*"];
    }

    /// <summary>One row per <see cref="TableRowAttribute"/> of every benchmark class that ran.</summary>
    public static IEnumerable<BenchRow> RowsOf(IEnumerable<Summary> summaries, string bench)
    {
        var reports = summaries.SelectMany(s => s.Reports).ToList();
        var types = reports.Select(r => r.BenchmarkCase.Descriptor.Type).Distinct();
        foreach (var type in types)
            foreach (var row in type.GetCustomAttributes<TableRowAttribute>())
            {
                var ours = Find(reports, type, row.Ours);
                var beside = Find(reports, type, row.Beside);
                yield return new BenchRow
                {
                    What = row.What, Bench = bench, Goal = row.Goal, BesideLabel = row.BesideLabel, Note = row.Note, Order = row.Order,
                    OursNs = ours?.ResultStatistics?.Mean ?? double.NaN,
                    BesideNs = beside?.ResultStatistics?.Mean ?? double.NaN,
                    OursBytes = row.ShowAllocations ? Allocated(ours) : null,
                    BesideBytes = row.ShowAllocations ? Allocated(beside) : null,
                };
            }
    }

    private static BenchmarkReport? Find(List<BenchmarkReport> reports, Type type, string method)
        => reports.FirstOrDefault(r => r.BenchmarkCase.Descriptor.Type == type && r.BenchmarkCase.Descriptor.WorkloadMethod.Name == method);

    private static long? Allocated(BenchmarkReport? r) => r?.GcStats.GetBytesAllocatedPerOperation(r.BenchmarkCase);
}
