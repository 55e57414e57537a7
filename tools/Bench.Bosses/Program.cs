using System.Diagnostics;
using System.Globalization;
using Bladebound.Engine;
using Bladebound.Game;
using Bladebound.LevelBot;

namespace Bladebound.Bosses.Bench;

/// <summary>
/// The jungle guardian's second phase, the boss fight with the most bullets in the air (volleys, thunder and
/// the shell rain), played headless in the shipped game: Boss mode from the boss list, the real arena and
/// hero, the level bot's fight driver pressing the game's keys under a fixed seed. Once the boss is ready its
/// hit points are set below the phase ratio and held there, and the hero's are held high, so the fight runs
/// on in phase two for as long as is measured. The figure is simulated seconds per wall-clock second.
/// <c>--scene soul-keeper</c> holds the soul keeper in its interludes of creeps and shots the same way.
/// </summary>
public static class Program
{
    private const int Seed = 11;

    /// <summary>A boss fight held in one stretch for as long as it is measured: the boss list's index and how the boss is held there.</summary>
    private sealed record Scene(string Name, string Title, int BossIndex, Action<STObjectBoss> Hold);

    private static readonly Scene[] Scenes =
    [
        // Under the phase ratio and above zero.
        new("guardian", "jungle guardian, phase two", 2, boss => Clamp(boss, 0.2f, 0.45f)),
        // In its last phase, and every stun followed by the interlude: soul creeps through portals and aimed shots
        // at the hero, then the phase's three monsters; the creeps of earlier interludes stay and chase. The
        // creeps grow 22 s after their summon rather than 5, so that the interlude fills most of the stretch.
        new("soul-keeper", "soul keeper, interludes of creeps and shots among its monsters", 4, boss =>
        {
            Clamp(boss, 0.2f, 0.3f);
            if (boss is not STBossSoulKeeper keeper || !keeper.FightStarted) return;
            keeper.m_hasNextPhase = true;
            keeper.m_timeGrowUpBoneFly = 20f;
        }),
    ];

    private static void Clamp(STObjectBoss boss, float low, float high)
    {
        if (boss.FightStarted && boss.m_currentHP > boss.maxHP * high || boss.m_currentHP < boss.maxHP * low) boss.m_currentHP = boss.maxHP * high;
    }

    public static int Main(string[] args)
    {
        double warmSeconds = Number(args, "--warm", 20), measuredSeconds = Number(args, "--seconds", 60);
        // The first fight of a process runs while the just-in-time compiler is still at work; the later ones
        // show the game's own cost. Both are reported.
        int runs = Math.Max(2, (int)Number(args, "--runs", 4));
        int at = Array.IndexOf(args, "--scene");
        string name = at >= 0 && at + 1 < args.Length ? args[at + 1] : Scenes[0].Name;
        if (Scenes.FirstOrDefault(s => s.Name == name) is not { } scene)
        {
            Console.Error.WriteLine($"no scene \"{name}\"; the scenes are {string.Join(", ", Scenes.Select(s => s.Name))}");
            return 2;
        }
        var data = Path.Combine(Path.GetTempPath(), "bladebound-bench-bosses-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        Directory.CreateDirectory(data);
        try
        {
            var results = new List<double>();
            for (int run = 0; run < runs; run++)
            {
                Console.WriteLine(run == 0 ? "first fight of the process:" : $"fight {run + 1}:");
                var r = Fight(scene, data, warmSeconds, measuredSeconds);
                if (r is null) return 1;
                results.Add(r.Value);
            }
            var later = results.Skip(1).Order().ToList();
            string F(double v) => v.ToString("0.0", CultureInfo.InvariantCulture);
            Console.WriteLine($"{scene.Title}, simulated seconds per second (goal 50): first fight {F(results[0])}; later fights {string.Join(", ", later.Select(F))} (median {F(later[later.Count / 2])})");
            return 0;
        }
        finally
        {
            try { Directory.Delete(data, true); }
            catch (IOException) { }
        }
    }

    private static double Number(string[] args, string name, double fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? double.Parse(args[i + 1], CultureInfo.InvariantCulture) : fallback;
    }

    private static string RepositoryContent()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Bladebound.slnx"))) return Path.Combine(d.FullName, "content");
        throw new DirectoryNotFoundException("The repository's content folder was not found.");
    }

    private static KeyCode? KeyOf(Move m) => m switch { Move.Right => KeyCode.RightArrow, Move.Left => KeyCode.LeftArrow, _ => null };
    private static KeyCode? KeyOf(Tap t) => t switch { Tap.Jump => KeyCode.Space, Tap.Fight => KeyCode.S, Tap.Dash => KeyCode.D, _ => null };

    /// <summary>One fight: simulated seconds per wall second over the measured stretch, or null when it never got there.</summary>
    private static double? Fight(Scene scene, string data, double warmSeconds, double measuredSeconds)
    {
        bool playable = false;
        Action onReady = () => { playable = true; RandomValue.InitState(Seed); };
        var errors = new List<string>();
        Action<LogEntry> onLog = e => { if (e.Level == LogLevel.Error && errors.Count < 5) errors.Add(e.Message); };
        int heroHits = 0, bossHits = 0;
        Action<DamageDealerInfo> onHeroHit = _ => heroHits++;
        Action<int, int> onBossHp = (_, _) => bossHits++;
        GameController.readyPlayEvent += onReady;
        STGameController.hitPlayerEvent += onHeroHit;
        GameController.updateBossHpEvent += onBossHp;
        Log.MessageLogged += onLog;
        HeadlessHost? host = null;
        try
        {
            var start = new HeadlessGameStart(Path.Combine(AppContext.BaseDirectory, "content"), RepositoryContent(), new MemoryPreferenceStore())
            {
                Boss = scene.BossIndex,
                DataDir = data,
            };
            host = HeadlessGame.Launch(start).Host;
            float frame = start.FrameTime;
            var clock = Stopwatch.StartNew();
            while (!playable || EngineObject.FindObjectOfType<STPlayerController>() is null)
            {
                if (clock.Elapsed.TotalSeconds > 60) { Console.Error.WriteLine("the boss level did not become playable"); return null; }
                host.Step();
                if (HeadlessGame.Loading) Thread.Sleep(1);
            }
            var hero = EngineObject.FindObjectOfType<STPlayerController>()!;
            var boss = EngineObject.FindObjectOfType<STObjectBoss>();
            if (boss is null) { Console.Error.WriteLine("the level has no boss"); return null; }
            var wall = new Stopwatch();
            var skills = new Dictionary<string, int>();
            if (boss.skeletonAnimation?.AnimationState is { } state)
                state.Start += e => { if (wall.IsRunning) skills[e.Animation.Name] = skills.GetValueOrDefault(e.Animation.Name) + 1; };
            var phases = PhaseTimer.Install(wall);
            phases.TimePhysics();
            var driver = new BossFightDriver();
            Move held = Move.None;
            int warmFrames = (int)(warmSeconds / frame), measuredFrames = (int)(measuredSeconds / frame);
            int phaseFrames = 0, framesRun = 0, limit = (int)(120 / frame) + warmFrames + measuredFrames;
            long bytes = 0, bulletSamples = 0, monsterSamples = 0;
            while (phaseFrames < warmFrames + measuredFrames)
            {
                if (framesRun > limit || !hero || boss is null || !boss || boss.isDead)
                {
                    Console.Error.WriteLine($"the fight ended before the measured stretch (frame {framesRun}; errors: {string.Join(" | ", errors)})");
                    return null;
                }
                // The driver is the player, not the game: its look at the scene is left out of the time.
                bool timing = wall.IsRunning;
                wall.Stop();
                // Both held alive: the hero's hit points high, the boss's under the ratio and above zero.
                STGameModel.m_maxHpByUpgrade = STGameModel.m_hp = 1_000_000;
                scene.Hold(boss);
                var next = driver.Next(hero);
                if (next.Move != held)
                {
                    if (KeyOf(held) is { } up) InputSystem.Current.Enqueue(InputEvent.Up(up));
                    if (KeyOf(next.Move) is { } down) InputSystem.Current.Enqueue(InputEvent.Down(down));
                    held = next.Move;
                }
                if (KeyOf(next.Tap) is { } tap) InputSystem.Current.Enqueue(InputEvent.Down(tap));
                if (timing) wall.Start();
                for (int i = 0; i < InputPlan.SegmentFrames; i++)
                {
                    if (i == 1 && KeyOf(next.Tap) is { } tapUp) InputSystem.Current.Enqueue(InputEvent.Up(tapUp));
                    if (boss.FightStarted) phaseFrames++;
                    bool measuring = phaseFrames > warmFrames;
                    if (measuring && !wall.IsRunning) { wall.Start(); bytes -= GC.GetAllocatedBytesForCurrentThread(); heroHits = bossHits = 0; }
                    if (measuring && (framesRun & 63) == 0)
                    {
                        // Counted outside the timed and weighed stretch.
                        wall.Stop();
                        long before = GC.GetAllocatedBytesForCurrentThread();
                        bulletSamples += EngineObject.FindObjectsOfType<STEnemyBullet>().Length;
                        monsterSamples += EngineObject.FindObjectsOfType<STObjectMonster>().Count(m => !m.isDead);
                        bytes -= GC.GetAllocatedBytesForCurrentThread() - before;
                        wall.Start();
                    }
                    host.Step();
                    framesRun++;
                }
            }
            wall.Stop();
            bytes += GC.GetAllocatedBytesForCurrentThread();
            double simulated = measuredFrames * (double)frame;
            double ratio = simulated / wall.Elapsed.TotalSeconds;
            Console.WriteLine($"  {simulated:0.0} simulated s in {wall.Elapsed.TotalSeconds:0.000} s: {ratio:0.0} x real time, {wall.Elapsed.TotalMilliseconds / measuredFrames:0.000} ms and {bytes / measuredFrames} B a frame");
            Console.WriteLine($"  in it the hero was hit {heroHits} times and struck the boss {bossHits} times; bullets in the air once a second: {bulletSamples / Math.Max(1.0, measuredFrames / 64.0):0.0} on average, monsters alive {monsterSamples / Math.Max(1.0, measuredFrames / 64.0):0.0} (the counts are not in the time)");
            Console.WriteLine("  the boss's animations begun: " + string.Join(", ", skills.OrderBy(k => k.Key, StringComparer.Ordinal).Select(k => $"{k.Key} {k.Value}")));
            Console.WriteLine("  a frame's time by phase (µs): " + phases.Report(measuredFrames));
            if (errors.Count > 0) Console.WriteLine("  errors logged: " + string.Join(" | ", errors));
            return ratio;
        }
        finally
        {
            GameController.readyPlayEvent -= onReady;
            STGameController.hitPlayerEvent -= onHeroHit;
            GameController.updateBossHpEvent -= onBossHp;
            Log.MessageLogged -= onLog;
            host?.Dispose();
            CommandLineLevel.Request(null);
            Time.timeScale = 1f;
        }
    }
}

/// <summary>Time spent between hooks at the frame's phases, while the wall clock runs.</summary>
internal sealed class PhaseTimer
{
    private readonly Stopwatch _wall;
    private readonly Dictionary<string, long> _ticks = new();
    private long _mark;
    private string? _open;

    private PhaseTimer(Stopwatch wall) => _wall = wall;

    public static PhaseTimer Install(Stopwatch wall)
    {
        var t = new PhaseTimer(wall);
        var loop = EngineContext.Current.Loop;
        loop.AddHook(FramePhase.Input, () => t.Open("input, main-thread work, loads, early hooks"), int.MinValue);
        // In play physics steps once a frame, after the updates (the hero's controller sets it so).
        loop.AddHook(FramePhase.EarlyUpdate, () => t.Open("starts, updates, fixed updates, physics"), int.MaxValue);
        loop.AddHook(FramePhase.FixedStep, () => t.Open("fixed-step hooks and waits"), int.MinValue);
        loop.AddHook(FramePhase.Update, () => t.Open("update hooks (animation, tweens, ...)"), int.MinValue);
        loop.AddHook(FramePhase.Update, () => t.Open("routines"), int.MaxValue);
        loop.AddHook(FramePhase.AfterRoutines, () => t.Open("late updates and hooks"), int.MaxValue);
        loop.AddHook(FramePhase.Render, () => t.Open("render hooks before the list"), int.MinValue);
        loop.AddHook(FramePhase.Render, () => t.Open("render list"), 999);
        loop.AddHook(FramePhase.Render, () => t.Open("render hooks after the list, destroys, end of frame"), 1001);
        loop.AddHook(FramePhase.EndOfFrame, () => t.Open(null), int.MaxValue);
        return t;
    }

    private void Open(string? phase)
    {
        long now = Stopwatch.GetTimestamp();
        if (_open is not null && _wall.IsRunning) _ticks[_open] = _ticks.GetValueOrDefault(_open) + now - _mark;
        _open = phase;
        _mark = now;
    }

    /// <summary>The physics step timed on its own, inside the phase that runs it.</summary>
    private sealed class TimedPhysics(IPhysicsSimulation inner, PhaseTimer timer) : IPhysicsSimulation
    {
        public readonly IPhysicsSimulation Inner = inner;

        public void Simulate(float deltaTime)
        {
            long start = Stopwatch.GetTimestamp();
            Inner.Simulate(deltaTime);
            if (timer._wall.IsRunning) timer._ticks[PhysicsPart] = timer._ticks.GetValueOrDefault(PhysicsPart) + Stopwatch.GetTimestamp() - start;
        }
    }

    private const string PhysicsPart = "of which the physics step";

    /// <summary>Times the loop's physics step (the loop goes with the fight's host).</summary>
    public void TimePhysics()
    {
        var loop = EngineContext.Current.Loop;
        if (loop.Physics is { } p and not TimedPhysics) loop.Physics = new TimedPhysics(p, this);
    }

    public string Report(int frames) => string.Join("; ", _ticks.Select(k => $"{k.Key} {k.Value * 1e6 / Stopwatch.Frequency / frames:0.0}"));
}
