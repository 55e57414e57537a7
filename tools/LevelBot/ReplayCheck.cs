using System.Diagnostics;
using System.Globalization;

namespace Bladebound.LevelBot;

/// <summary>
/// Replays every level's replay, each in a process of its own (the game's state is static, one level per
/// process) and many at once, and reports each level's verdict. A level the configuration lists must have a
/// replay; a demo level must have one when it has a goal (a demo level without a goal is not played to an
/// end, so it has nothing to check). Every failure names the level, the frame where its run went wrong and
/// the bot command that makes its replay again.
/// </summary>
public static class ReplayCheck
{
    /// <summary>Seconds one level's process may take before it is stopped and the level failed.</summary>
    public const int ProcessSeconds = 180;

    public static int Run(string root, IReadOnlyCollection<string> only, int jobs, TextWriter output)
    {
        var levels = LevelList.All(root);
        if (only.Count > 0)
        {
            var unknown = only.Where(n => levels.All(l => l.Name != LevelList.NameOf(n))).ToList();
            if (unknown.Count > 0)
            {
                output.WriteLine($"LevelBot: no such level: {string.Join(", ", unknown)}");
                return 2;
            }
            levels = levels.Where(l => only.Any(n => LevelList.NameOf(n) == l.Name)).ToList();
        }
        var listErrors = new List<string>();
        var secondSeed = SecondSeed.Load(root, listErrors);
        // The second seed's plays are jobs beside the first ones: (level, seed), the seed null for the replay's own.
        var jobsToRun = levels.Select(l => (Level: l, Seed: (int?)null)).ToList();
        if (secondSeed is not null)
            jobsToRun.AddRange(levels.Where(l => secondSeed.Lists(l.Name)).Select(l => (Level: l, Seed: (int?)secondSeed.Seed)));
        var clock = Stopwatch.StartNew();
        var verdicts = new ReplayVerdict?[jobsToRun.Count];
        Parallel.For(0, jobsToRun.Count, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, jobs) }, i =>
        {
            var (level, seed) = jobsToRun[i];
            if (seed is { } other)
            {
                verdicts[i] = File.Exists(Path.Combine(root, level.Replay))
                    ? Child(root, "--play", level, other)
                    : new ReplayVerdict(level.Name, false, $"has no replay ({level.Replay})", 0);
                return;
            }
            if (File.Exists(Path.Combine(root, level.Replay)))
            {
                verdicts[i] = Child(root, "--play", level);
                return;
            }
            if (level.Configured)
            {
                verdicts[i] = new ReplayVerdict(level.Name, false, $"has no replay ({level.Replay})", 0);
                return;
            }
            // A demo level is owed a replay only when it can be won.
            var probe = Child(root, "--has-goal", level);
            verdicts[i] = probe.Passed ? null
                : probe.Message.StartsWith("has a goal", StringComparison.Ordinal) ? probe with { Message = $"{probe.Message} but no replay ({level.Replay})" }
                : probe;
        });

        int passed = 0, failed = 0, skipped = 0;
        foreach (var error in listErrors)
        {
            failed++;
            output.WriteLine($"  FAIL second seed: {error}");
        }
        for (int i = 0; i < jobsToRun.Count; i++)
        {
            var (level, seed) = jobsToRun[i];
            var name = seed is { } s ? $"{level.Name} (second seed {s.ToString(CultureInfo.InvariantCulture)})" : level.Name;
            if (verdicts[i] is not { } v)
            {
                skipped++;
                output.WriteLine($"  --   {name}: a demo level with no goal, not checked");
                continue;
            }
            if (v.Passed)
            {
                passed++;
                output.WriteLine($"  ok   {name}: {v.Message}" + (v.Note is { } note ? $" (note: {note})" : ""));
                continue;
            }
            failed++;
            output.WriteLine($"  FAIL {name}: {v.Message}");
            output.WriteLine(seed is null
                ? $"       make its replay again: {level.BotCommand}"
                : $"       make its replays again (the bot records one under the second seed when the first does not finish under it): {level.BotCommand}");
        }
        output.WriteLine($"LevelBot: {passed} replay(s) finish their level, {failed} do not, {skipped} demo level(s) without a goal ({clock.Elapsed.TotalSeconds.ToString("0.0", CultureInfo.InvariantCulture)} s, {jobs} at once)");
        return failed == 0 ? 0 : 1;
    }

    /// <summary>Runs this tool on one level in a process of its own and reads its verdict.</summary>
    private static ReplayVerdict Child(string root, string mode, LevelEntry level, int? seed = null)
    {
        var psi = new ProcessStartInfo(Program.DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(typeof(Program).Assembly.Location);
        psi.ArgumentList.Add(mode);
        psi.ArgumentList.Add(level.Name);
        psi.ArgumentList.Add("--root");
        psi.ArgumentList.Add(root);
        if (seed is { } other)
        {
            psi.ArgumentList.Add("--seed");
            psi.ArgumentList.Add(other.ToString(CultureInfo.InvariantCulture));
        }
        using var process = Process.Start(psi) ?? throw new InvalidOperationException($"{psi.FileName} could not be started.");
        var stderr = process.StandardError.ReadToEndAsync();
        var stdout = process.StandardOutput.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(ProcessSeconds)))
        {
            process.Kill(entireProcessTree: true);
            return new ReplayVerdict(level.Name, false, $"its replay did not end within {ProcessSeconds} s", 0);
        }
        var lines = stdout.Result.Split('\n');
        foreach (var line in lines)
            if (ReplayVerdict.FromLine(line.TrimEnd('\r')) is { } verdict) return verdict;
        var tail = string.Join(" | ", (stderr.Result + stdout.Result).Split('\n').Where(l => l.Trim().Length > 0).TakeLast(6));
        return new ReplayVerdict(level.Name, false, $"its replay process ended (exit code {process.ExitCode}) without a verdict: {tail}", 0);
    }
}
