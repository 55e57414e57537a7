using System.Diagnostics;
using System.Globalization;
using Bladebound.Engine;
using Bladebound.Game;
using Bladebound.LevelBuild;
using Bladebound.Levels.Bench;
using Bladebound.Tools;

// The shipped levels timed as the game plays them (see the README's Performance section):
//   dotnet run -c Release --project tools/Bench.Levels                 every configured level made once (its load
//       timed, its monsters and moving objects counted), then the busiest ones played headless on one core,
//       their replay beside the same level emptied of its monsters and moving objects
//   xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project tools/Bench.Levels -- --window LEVEL
//       the level's replay in the desktop window at 1280x720, each frame's CPU work timed
// Options: --top N (busiest levels played, 3), --rounds N (each arm's plays, the fastest kept; 3), --core N (the
// core the plays are held to; the least busy one), --tiered 1 (the plays with the runtime's tiered compiler, as it starts), --level NAME (play this level too), --first NAME (the level made
// first, which pays for compiling the loading code), --only NAME (that level alone), --phases (the last round's
// frames split by the frame loop's phases), --root DIR.
const string PinnedVariable = "BLADEBOUND_BENCH_PINNED";
var root = Path.GetFullPath(ToolArgs.Option(args, "--root") ?? ToolArgs.FindRoot(Directory.GetCurrentDirectory()));
int Int(string name, int fallback)
    => ToolArgs.Option(args, name) is { } v ? int.Parse(v, NumberStyles.Integer, CultureInfo.InvariantCulture) : fallback;
string ReplayOf(string level) => Path.Combine(root, "content", "levels", "replays", level + ".replay");
var data = Path.Combine(Path.GetTempPath(), "bladebound-levels-bench-" + Guid.NewGuid().ToString("N"));
Directory.CreateDirectory(data);
Environment.SetEnvironmentVariable("BLADEBOUND_DATA_DIR", data);
Log.WriteToConsole = false;
try
{
    if (ToolArgs.Option(args, "--window") is { } windowLevel)
    {
        using var game = new WindowLevel(ReplayOf(windowLevel), data);
        game.Run();
        game.Report(Console.Out);
        return game.Cpu.Count > 0 ? 0 : 1;
    }

    var content = new HeadlessContent(Path.Combine(AppContext.BaseDirectory, "content"), Path.Combine(root, "content"), data);
    int rounds = Int("--rounds", 3);
    List<string> played;
    if (Environment.GetEnvironmentVariable(PinnedVariable) is { } toPlay) played = toPlay.Split(',').ToList();
    else
    {
        var levels = LevelTable.ConfiguredPaths(Path.Combine(root, "content"));
        // The first level made in a process pays for compiling the game's loading code: --first says which one that is.
        if (ToolArgs.Option(args, "--first") is { } first && levels.Remove(first)) levels.Insert(0, first);
        // --only NAME: that level alone, played without the census of the others (for a profiler's run).
        if (ToolArgs.Option(args, "--only") is { } only) levels = [only];
        Console.WriteLine($"{levels.Count} level(s), load average {LoadAverage()}, {Environment.ProcessorCount} cores, .NET {Environment.Version}");
        var census = new List<LevelCensus>();
        foreach (var level in levels)
        {
            var recording = InputRecording.Parse(File.ReadAllText(ReplayOf(level)), level);
            census.Add(HeadlessLevels.Run(content, recording, (_, c) => c));
        }
        Console.WriteLine("| level | monsters | moving objects | objects | load (ms) |");
        Console.WriteLine("|---|---|---|---|---|");
        foreach (var c in census.OrderByDescending(c => c.Busy).ThenBy(c => c.Level, StringComparer.Ordinal))
            Console.WriteLine($"| {c.Level} | {c.Monsters} | {c.Moving} | {c.Objects} | {c.LoadMs:0.0} |");
        var largest = census.MaxBy(c => c.Objects)!;
        var slowest = census.MaxBy(c => c.LoadMs)!;
        Console.WriteLine($"largest level: {largest.Level} ({largest.Objects} objects), loaded in {largest.LoadMs:0.0} ms; slowest load: {slowest.Level}, {slowest.LoadMs:0.0} ms; median {HeadlessLevels.Quantile(census.Select(c => c.LoadMs).Order().ToList(), 0.5):0.0} ms; the first made, {census[0].Level}, {census[0].LoadMs:0.0} ms");
        played = census.OrderByDescending(c => c.Busy).ThenBy(c => c.Level, StringComparer.Ordinal).Take(Int("--top", 3)).Select(c => c.Level).ToList();
        if (ToolArgs.Option(args, "--level") is { } extra && !played.Contains(extra)) played.Add(extra);
        if (played.Count == 0) return 0;

        // The plays on one core, as the goal asks, for every thread of the process: they run in a process of
        // their own under taskset, on the core least busy over a second (the machine is shared). On one core the
        // runtime's background compiler gets too little time to bring the game's code to its optimised tier within
        // a run, so that process compiles every method optimised at once, as a warmed-up game runs.
        int core = Int("--core", QuietestCore());
        Console.WriteLine($"the plays: on core {core}, every method compiled optimised at once");
        var pinned = new ProcessStartInfo("taskset") { UseShellExecute = false };
        // Started as "dotnet X.dll" the dll is named again; started through its own launcher (dotnet run) it is not.
        var self = Environment.ProcessPath ?? "dotnet";
        var launch = Path.GetFileNameWithoutExtension(self) == "dotnet" ? new[] { self, typeof(HeadlessLevels).Assembly.Location } : [self];
        foreach (var a in new[] { "-c", core.ToString(CultureInfo.InvariantCulture) }.Concat(launch).Concat(args))
            pinned.ArgumentList.Add(a);
        pinned.Environment[PinnedVariable] = string.Join(",", played);
        pinned.Environment["DOTNET_TieredCompilation"] = ToolArgs.Option(args, "--tiered") ?? "0";
        using var child = Process.Start(pinned) ?? throw new InvalidOperationException("taskset could not be started");
        child.WaitForExit();
        return child.ExitCode;
    }

    Console.WriteLine();
    Console.WriteLine($"| level | arm | frames | times real time | by CPU time | median frame (ms) | 99% frame (ms) | max frame (ms) | gen-0 collections |");
    Console.WriteLine("|---|---|---|---|---|---|---|---|---|");
    foreach (var level in played)
    {
        var recording = InputRecording.Parse(File.ReadAllText(ReplayOf(level)), level);
        SpeedRun? busy = null, empty = null;
        for (int r = 0; r < rounds; r++)
        {
            bool split = args.Contains("--phases") && r == rounds - 1;
            var b = HeadlessLevels.Run(content, recording, (host, _) =>
            {
                using var phases = split ? new PhaseClock() : null;
                var run = HeadlessLevels.TimeFrames(host, level, "its replay", recording.Frames.Count);
                phases?.Report(Console.Out, run.Frames);
                return run;
            });
            if (busy is null || b.Seconds < busy.Seconds) busy = b;
            // The same level and frames with its monsters and moving objects taken out, the hero standing.
            var still = new InputRecording(Enumerable.Range(0, b.Frames + 4).Select(_ => Array.Empty<InputEvent>()).ToList(), recording.Header);
            var e = HeadlessLevels.Run(content, still, (host, _) =>
            {
                int gone = HeadlessLevels.Empty(LevelRoot.Current!);
                host.Step();
                host.Step();
                using var phases = split ? new PhaseClock() : null;
                var run = HeadlessLevels.TimeFrames(host, level, $"emptied ({gone} objects out)", b.Frames);
                phases?.Report(Console.Out, run.Frames);
                return run;
            });
            if (empty is null || e.Seconds < empty.Seconds) empty = e;
        }
        foreach (var run in new[] { busy!, empty! })
            Console.WriteLine($"| {run.Level} | {run.Arm} | {run.Frames} | {run.TimesRealTime:0} | {run.TimesRealTimeByCpu:0} | {run.MedianFrameMs:0.000} | {run.P99FrameMs:0.000} | {run.MaxFrameMs:0.00} | {run.Collections} |");
    }
    return 0;
}
finally
{
    Log.CloseFile();
    try { Directory.Delete(data, true); }
    catch (IOException e) { Console.Error.WriteLine($"the run's folder {data} could not be removed: {e.Message}"); }
}

static int QuietestCore()
{
    static Dictionary<int, (long Busy, long Idle)> Read()
    {
        var cores = new Dictionary<int, (long, long)>();
        foreach (var line in File.ReadLines("/proc/stat"))
        {
            if (!line.StartsWith("cpu", StringComparison.Ordinal) || line.Length < 4 || !char.IsDigit(line[3])) continue;
            var f = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            var v = f.Skip(1).Select(x => long.Parse(x, CultureInfo.InvariantCulture)).ToArray();
            cores[int.Parse(f[0][3..], CultureInfo.InvariantCulture)] = (v[0] + v[1] + v[2] + v[5] + v[6], v[3] + v[4]);
        }
        return cores;
    }
    try
    {
        var before = Read();
        Thread.Sleep(1000);
        var after = Read();
        return after.MinBy(c => (double)(c.Value.Busy - before[c.Key].Busy) / Math.Max(1, c.Value.Busy - before[c.Key].Busy + c.Value.Idle - before[c.Key].Idle)).Key;
    }
    catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or KeyNotFoundException)
    {
        Console.Error.WriteLine($"the cores' load could not be read ({e.Message}); the last core is used");
        return Environment.ProcessorCount - 1;
    }
}

static string LoadAverage()
{
    try { return File.ReadAllText("/proc/loadavg").Split(' ')[0]; }
    catch (IOException) { return "unknown"; }
}
