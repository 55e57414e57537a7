using System.Diagnostics;
using System.Globalization;
using Bladebound.Engine;
using Bladebound.Game;
using Bladebound.Tools;

namespace Bladebound.LevelBot;

/// <summary>
/// The level bot (run from the repository; see tools/LevelBot/README.md):
///   dotnet run --project tools/LevelBot -c Release -- --level PATH       find a way through one level, write its replay
///   dotnet run --project tools/LevelBot -c Release -- --missing          the same for every level that lacks its replay
///   dotnet run --project tools/LevelBot -c Release -- --check [NAME...]  replay every level (or those named), many at once
/// Options: --jobs N (processes at once), --minutes N and --runs N (how long the search may go on), --seed N
/// (the replay's random seed), --root DIR. Inner modes, one level per process: --play NAME, --has-goal NAME.
/// </summary>
public static class Program
{
    public const int DefaultSeed = 23;

    public static int Main(string[] args)
    {
        try { return Run(args); }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine($"LevelBot: {e.Message}");
            return 2;
        }
    }

    private static int Run(string[] args)
    {
        string root = Path.GetFullPath(ToolArgs.Option(args, "--root") ?? ToolArgs.FindRoot(Directory.GetCurrentDirectory()));
        int jobs = Int(args, "--jobs", Math.Max(1, Environment.ProcessorCount - 1));
        if (ToolArgs.Option(args, "--play") is { } play) return Inner(root, play, (level, content) =>
        {
            int? seed = ToolArgs.Option(args, "--seed") is null ? null : Int(args, "--seed", DefaultSeed);
            var verdict = ReplayPlay.Judge(level, root, content, seed);
            Console.WriteLine(verdict.ToLine());
            return verdict.Passed ? 0 : 1;
        });
        if (ToolArgs.Option(args, "--has-goal") is { } probe) return Inner(root, probe, (level, content) =>
        {
            bool goal = ReplayPlay.HasGoal(level, content, out var fault);
            var verdict = fault is not null ? new ReplayVerdict(level.Name, false, $"the level failed to load: {fault}", 0)
                : new ReplayVerdict(level.Name, !goal, goal ? "has a goal" : "has no goal", 0);
            Console.WriteLine(verdict.ToLine());
            return 0;
        });
        if (args.Contains("--check"))
        {
            var names = Positional(args, "--check");
            return ReplayCheck.Run(root, names, jobs, Console.Out);
        }
        var settings = new ExploreSettings
        {
            MaxTime = TimeSpan.FromMinutes(Int(args, "--minutes", 30)),
            MaxRuns = Int(args, "--runs", 4000),
            Seed = Int(args, "--bot-seed", 1),
        };
        int seed = Int(args, "--seed", DefaultSeed);
        if (ToolArgs.Option(args, "--level") is { } one)
            return Inner(root, one, (level, content) => Generate(level, root, content, settings, seed));
        if (args.Contains("--missing") || args.Contains("--all"))
            return Many(root, args.Contains("--all"), jobs, args);
        Console.Error.WriteLine("LevelBot: give --level PATH, --missing, --all or --check (see tools/LevelBot/README.md)");
        return 2;
    }

    /// <summary>One level in this process: the game's log goes to a folder of its own, the console stays for the result.</summary>
    private static int Inner(string root, string pathOrName, Func<LevelEntry, HeadlessContent, int> work)
    {
        var level = LevelList.Resolve(root, pathOrName);
        var data = Path.Combine(Path.GetTempPath(), "bladebound-bot-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        Environment.SetEnvironmentVariable("BLADEBOUND_DATA_DIR", data);
        Log.WriteToConsole = false;
        try
        {
            var content = new HeadlessContent(Path.Combine(AppContext.BaseDirectory, "content"), Path.Combine(root, "content"), data);
            return work(level, content);
        }
        finally
        {
            Log.CloseFile();
            try { Directory.Delete(data, true); }
            catch (IOException e) { Console.Error.WriteLine($"LevelBot: the run's folder {data} could not be removed: {e.Message}"); }
        }
    }

    /// <summary>The replay's header: what the run depends on (the level, the seed, the game's version, the dash).</summary>
    public static Dictionary<string, string> HeaderFor(LevelEntry level, int seed, bool dash)
    {
        var header = new Dictionary<string, string>(StringComparer.Ordinal)
        {
            [LevelReplay.KeyLevel] = level.Name,
            [LevelReplay.KeySeed] = seed.ToString(CultureInfo.InvariantCulture),
            [LevelReplay.KeyFrameTime] = LevelReplay.FrameTime.ToString("R", CultureInfo.InvariantCulture),
            [LevelReplay.KeyGameVersion] = Application.version,
        };
        if (dash) header[LevelReplay.PrefPrefix + InputController.KeyFirstBossKilled] = "1";
        return header;
    }

    /// <summary>
    /// A player has the dash once the first boss is down: in the levels after the configuration's first boss
    /// level, and in the demo levels (which show what the hero can do).
    /// </summary>
    public static bool DashIn(LevelEntry level, IReadOnlyList<LevelEntry> all)
    {
        if (!level.Configured) return true;
        var firstBoss = all.Where(l => l.Configured && l.Name.Contains("Boss", StringComparison.Ordinal)).Select(l => l.Order).DefaultIfEmpty(int.MaxValue).Min();
        return level.Order > firstBoss;
    }

    private static int Generate(LevelEntry level, string root, HeadlessContent content, ExploreSettings settings, int seed)
    {
        var clock = Stopwatch.StartNew();
        bool dash = DashIn(level, LevelList.All(root));
        Console.WriteLine($"LevelBot: {level.Name} ({level.File}), {(dash ? "with" : "without")} the dash");
        if (Record(level, root, content, settings with { Dash = dash }, HeaderFor(level, seed, dash), level.Replay, clock) is not { } recording) return 1;

        // A level the check also plays under a second seed: the same input is tried under it, and only when it
        // does not finish there is a second replay recorded under that seed.
        var errors = new List<string>();
        if (SecondSeed.Load(root, errors) is not { } second || !second.Lists(level.Name) || second.Seed == seed) return 0;
        var secondFile = Path.Combine(root, SecondSeed.ReplayOf(level.Name));
        var other = new InputRecording(recording.Frames, new Dictionary<string, string>(recording.Header) { [LevelReplay.KeySeed] = second.Seed.ToString(CultureInfo.InvariantCulture) });
        var again = LevelReplayRun.Play(other, content);
        if (again.Completed)
        {
            Console.WriteLine($"LevelBot: {level.Name}: the replay finishes the level under the second seed {second.Seed} too");
            if (File.Exists(secondFile))
            {
                File.Delete(secondFile);
                Console.WriteLine($"LevelBot: {level.Name}: {SecondSeed.ReplayOf(level.Name)} is no longer needed and was removed");
            }
            return 0;
        }
        Console.WriteLine($"LevelBot: {level.Name}: under the second seed {second.Seed} the replay does not finish the level ({ReplayPlay.WhereItWentWrong(again, other)}); recording one under that seed");
        return Record(level, root, content, settings with { Dash = dash }, HeaderFor(level, second.Seed, dash), SecondSeed.ReplayOf(level.Name), clock) is null ? 1 : 0;
    }

    /// <summary>Finds the input that completes the level under the header's seed and writes it, with its track, to <paramref name="replay"/>.</summary>
    private static InputRecording? Record(LevelEntry level, string root, HeadlessContent content, ExploreSettings settings, Dictionary<string, string> header, string replay, Stopwatch clock)
    {
        List<InputEvent[]> frames;
        string how;
        if (BossFight.Applies(level, root))
        {
            // A boss level's door opens only to a beaten boss: fought, not searched.
            var fight = BossFight.Drive(content, header);
            foreach (var line in fight.Log) Console.WriteLine($"LevelBot: {level.Name}: {line}");
            if (fight.Frames is not { } fought)
            {
                Console.Error.WriteLine($"LevelBot: {level.Name}: {fight.Failure}; no replay written");
                return null;
            }
            frames = fought;
            how = "fought";
        }
        else
        {
            var explorer = new Explorer(content, header, settings, line => Console.WriteLine($"LevelBot: {level.Name}: {line}"));
            var found = explorer.Run();
            if (found.Frames is not { } searched)
            {
                Console.Error.WriteLine($"LevelBot: {level.Name}: {found.Failure}; no replay written");
                return null;
            }
            frames = searched;
            how = $"found in {found.Runs} run(s)";
        }
        // The input that was found, played once more from the start for the track the replay keeps.
        var clean = LevelReplayRun.Play(new InputRecording(frames, header), content);
        if (!clean.Completed)
        {
            Console.Error.WriteLine($"LevelBot: {level.Name}: the input found does not complete the level when played again ({ReplayPlay.WhereItWentWrong(clean, new InputRecording(frames, header))}); the simulation is not deterministic here; no replay written");
            return null;
        }
        var track = new List<TrackPoint>();
        for (int f = 0; f < clean.Positions.Count; f += LevelReplay.TrackEvery)
            if (clean.Positions[f] is { } at) track.Add(new TrackPoint(f, at));
        var recording = new InputRecording(frames, header, track);
        var file = Path.Combine(root, replay);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, recording.ToText());
        Console.WriteLine($"LevelBot: {level.Name}: {replay} written: {frames.Count} frames, seed {header[LevelReplay.KeySeed]}, complete at frame {clean.CompleteFrame}, {how}, {clock.Elapsed.TotalSeconds.ToString("0.0", CultureInfo.InvariantCulture)} s");
        return recording;
    }

    /// <summary>The bot on many levels, each in a process of its own, several at once.</summary>
    private static int Many(string root, bool all, int jobs, string[] args)
    {
        var levels = LevelList.All(root).Where(l => all || !File.Exists(Path.Combine(root, l.Replay))).ToList();
        var passOn = new List<string>();
        foreach (var option in new[] { "--minutes", "--runs", "--seed", "--bot-seed" })
            if (ToolArgs.Option(args, option) is { } v) { passOn.Add(option); passOn.Add(v); }
        int failed = 0;
        var gate = new object();
        Parallel.ForEach(levels, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, jobs) }, level =>
        {
            var psi = new ProcessStartInfo(DotnetHost()) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add(typeof(Program).Assembly.Location);
            // Demo levels without a goal have nothing to finish.
            if (!level.Configured)
            {
                var probe = new ProcessStartInfo(psi.FileName) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
                foreach (var a in new[] { typeof(Program).Assembly.Location, "--has-goal", level.Name, "--root", root }) probe.ArgumentList.Add(a);
                using var p = Process.Start(probe)!;
                var said = p.StandardOutput.ReadToEnd();
                p.WaitForExit();
                var verdict = said.Split('\n').Select(l => ReplayVerdict.FromLine(l.TrimEnd('\r'))).FirstOrDefault(v => v is not null);
                if (verdict is { Passed: true }) return;
            }
            foreach (var a in new[] { "--level", level.File, "--root", root }.Concat(passOn)) psi.ArgumentList.Add(a);
            using var process = Process.Start(psi)!;
            var err = process.StandardError.ReadToEndAsync();
            var output = process.StandardOutput.ReadToEnd();
            process.WaitForExit();
            lock (gate)
            {
                Console.Write(output);
                Console.Error.Write(err.Result);
                if (process.ExitCode != 0) failed++;
            }
        });
        Console.WriteLine($"LevelBot: {levels.Count - failed} of {levels.Count} level(s) done");
        return failed == 0 ? 0 : 1;
    }

    /// <summary>The dotnet host this tool runs under (a child process is started the same way).</summary>
    public static string DotnetHost()
        => Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host
            : Environment.ProcessPath is { } self && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet";

    private static int Int(string[] args, string name, int fallback)
    {
        if (ToolArgs.Option(args, name) is not { } text) return args.Contains(name) ? throw new ArgumentException($"{name} needs a value") : fallback;
        return int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) && v > 0 ? v : throw new ArgumentException($"{name} takes a positive whole number, not '{text}'");
    }

    /// <summary>The words after an option up to the next option.</summary>
    private static List<string> Positional(string[] args, string after)
    {
        var list = new List<string>();
        for (int i = Array.IndexOf(args, after) + 1; i < args.Length && !args[i].StartsWith("--", StringComparison.Ordinal); i++) list.Add(args[i]);
        return list;
    }
}
