using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Bladebound.Bench;
using Bladebound.Tools;

// The performance table: runs the benchmark projects one after another, each with the command its README
// gives, collects the rows they report and prints the table. With --write-readme the README's table is
// replaced by it.
//
//   dotnet run -c Release --project tools/Bench -- all [--write-readme] [--full]
//   dotnet run -c Release --project tools/Bench -- engine physics
//
// BenchmarkDotNet projects run its short job unless --full is given.

if (args.Length == 0 || args.Contains("--help") || args.Contains("-h"))
{
    Console.WriteLine("usage: Bench all | NAME... [--write-readme] [--full]");
    Console.WriteLine("names: " + string.Join(", ", BenchProject.All.Select(b => b.Name)));
    return args.Length == 0 ? 2 : 0;
}

var root = ToolArgs.FindRoot(Environment.CurrentDirectory);
var loadAtStart = File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Split(' ')[0] : "";
bool full = args.Contains("--full"), writeReadme = args.Contains("--write-readme");
var names = args.Where(a => !a.StartsWith("--", StringComparison.Ordinal)).ToList();
var chosen = names.Contains("all") ? BenchProject.All.ToList() : names.Select(n => BenchProject.Find(n) ?? throw new ArgumentException($"no benchmark named '{n}'")).ToList();

var logs = Path.Combine(Path.GetTempPath(), "bladebound-bench-" + DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture));
Directory.CreateDirectory(logs);
var rows = new List<BenchRow>();
var failed = new List<string>();
foreach (var bench in chosen)
{
    var rowFile = Path.Combine(logs, bench.Name + ".rows.jsonl");
    var log = Path.Combine(logs, bench.Name + ".log");
    Console.WriteLine($"== {bench.Name}: {bench.Folder} (output in {log})");
    var sw = Stopwatch.StartNew();
    int code = BenchProcess.Run(root, bench, full, rowFile, log);
    var got = File.Exists(rowFile)
        ? File.ReadAllLines(rowFile).Where(l => l.Length > 0).Select(BenchRow.FromJson).OfType<BenchRow>().Select(r => r with { Bench = Path.GetFileName(bench.Folder) }).ToList()
        : new();
    foreach (var r in got) Console.WriteLine("   " + r + (r.WithinGoal ? "" : "  <- over the goal"));
    Console.WriteLine($"   exit {code}, {sw.Elapsed.TotalSeconds:0} s");
    if (code != 0 || got.Count == 0 || got.Any(r => !r.HasFigures)) failed.Add(bench.Name);
    rows.AddRange(got);
}

var job = full ? "BenchmarkDotNet's default job" : "BenchmarkDotNet's short job";
// A shared machine's other work shows in every figure: say how busy it was when the run began.
var load = File.Exists("/proc/loadavg") ? ", load average " + loadAtStart : "";
var footnote = FormattableString.Invariant(
    $"Written by `dotnet run -c Release --project tools/Bench -- {string.Join(" ", names)}{(full ? " --full" : "")} --write-readme` on {DateTime.UtcNow:yyyy-MM-dd}: {Environment.ProcessorCount} logical cores{load}, {RuntimeInformation.OSDescription.Trim()}, .NET {Environment.Version}, {job}.");
var table = PerformanceTable.Markdown(rows, footnote);
Console.WriteLine();
Console.Write(table);

if (writeReadme)
{
    var readme = Path.Combine(root, "README.md");
    if (failed.Count > 0) Console.Error.WriteLine("The README keeps its table: " + string.Join(", ", failed) + " gave no figures.");
    else if (PerformanceTable.TryReplace(File.ReadAllText(readme), table, out var updated)) { File.WriteAllText(readme, updated); Console.WriteLine("README.md: table written."); }
    else { Console.Error.WriteLine($"README.md has no place marked \"{PerformanceTable.Start}\" ... \"{PerformanceTable.End}\"."); return 1; }
}
if (failed.Count > 0) Console.Error.WriteLine("No figures from: " + string.Join(", ", failed) + " (see their logs in " + logs + ").");
return failed.Count == 0 ? 0 : 1;
