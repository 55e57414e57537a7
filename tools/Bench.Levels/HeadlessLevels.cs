using System.Diagnostics;
using Bladebound.Engine;
using Bladebound.Game;

namespace Bladebound.Levels.Bench;

/// <summary>What one shipped level holds once it is made, and how long making it took.</summary>
/// <param name="LoadMs">From the level flow's request for the level to the level ready: its bundle read from disk
/// (closed first if it was open), deciphered and checked, its template instantiated; the level manager's two
/// frames of waiting before it starts are included.</param>
public sealed record LevelCensus(string Level, int Monsters, int Moving, int Objects, double LoadMs)
{
    /// <summary>What makes a level busy: its monsters (bosses counted) and its moving objects.</summary>
    public int Busy => Monsters + Moving;
}

/// <summary>Frames of one level timed headless: how many, their wall-clock time, and the per-frame spread.</summary>
/// <param name="CpuSeconds">The process's CPU time over the same frames: on a machine whose other work shares the core,
/// the time the frames themselves took.</param>
public sealed record SpeedRun(string Level, string Arm, int Frames, double Seconds, double CpuSeconds, double MedianFrameMs, double P99FrameMs, double MaxFrameMs, int Collections)
{
    /// <summary>Game time played per second of wall-clock time.</summary>
    public double TimesRealTime => Frames * LevelReplay.FrameTime / Seconds;
    /// <summary>Game time played per second of the process's CPU time.</summary>
    public double TimesRealTimeByCpu => Frames * LevelReplay.FrameTime / CpuSeconds;
}

/// <summary>
/// Plays shipped levels headless, one launch of the game per level, the way the replay check does: the level is
/// asked for on the command line, its replay's input is fed from its first playable frame on.
/// </summary>
public static class HeadlessLevels
{
    private const int LoadFrameLimit = 64 * 120;

    /// <summary>
    /// Launches the game into <paramref name="recording"/>'s level, waits for its first playable frame and calls
    /// <paramref name="body"/> with the host and the level's census. The level's bundle is closed as the level is asked
    /// for, so the census's load time includes reading and deciphering its bundle.
    /// </summary>
    public static T Run<T>(HeadlessContent content, InputRecording recording, Func<HeadlessHost, LevelCensus, T> body)
    {
        var level = recording.Get(LevelReplay.KeyLevel) ?? throw new FormatException("The recording names no level.");
        Directory.CreateDirectory(content.DataDir);
        var prefs = new MemoryPreferenceStore();
        LevelReplay.ApplyPrefs(recording, prefs);
        var load = new Stopwatch();
        double? loadMs = null;
        Action onRequest = () => { EncryptedBundleResource.ClearLevelBundle(GameAssetManager.LevelPrefix + level); load.Restart(); };
        Action onReady = () => { load.Stop(); loadMs ??= load.Elapsed.TotalMilliseconds; };
        GameController.loadMapEvent += onRequest;
        GameController.levelLoadedEvent += onReady;
        HeadlessHost? host = null;
        try
        {
            host = HeadlessGame.Launch(new HeadlessGameStart(content.PackedContent, content.SourceContent, prefs) { Level = level, DataDir = content.DataDir }).Host;
            LevelReplay.BeginReplay(recording);
            int start = Time.frameCount;
            while (LevelReplay.StartFrame is null)
            {
                if (Time.frameCount - start > LoadFrameLimit) throw new InvalidOperationException($"{level}: the level did not become playable within {LoadFrameLimit} frames");
                host.Step();
                if (HeadlessGame.Loading) Thread.Sleep(1);
            }
            return body(host, Census(level, loadMs ?? double.NaN));
        }
        finally
        {
            GameController.loadMapEvent -= onRequest;
            GameController.levelLoadedEvent -= onReady;
            LevelReplay.Stop();
            host?.Dispose();
            CommandLineLevel.Request(null);
            EncryptedBundleResource.ClearLevelBundle(GameAssetManager.LevelPrefix + level);
            Time.timeScale = 1f;
        }
    }

    /// <summary>The made level's monsters, moving objects (bodies that are not static, outside monsters and the hero) and objects.</summary>
    private static LevelCensus Census(string level, double loadMs)
    {
        if (LevelRoot.Current is not { } root) throw new InvalidOperationException($"{level}: no level root once the level was ready");
        int monsters = root.GetComponentsInChildren<STObjectMonster>(true).Length + root.GetComponentsInChildren<STObjectBoss>(true).Length;
        int moving = MovingObjects(root).Count;
        int objects = root.GetComponentsInChildren<Transform>(true).Length;
        return new LevelCensus(level, monsters, moving, objects, loadMs);
    }

    /// <summary>The placed objects (children of the level root) that carry a body other than a static one, monsters and the hero aside.</summary>
    private static HashSet<GameObject> MovingObjects(Transform root)
    {
        var placed = new HashSet<GameObject>();
        foreach (var body in root.GetComponentsInChildren<Rigidbody2D>(true))
        {
            if (body.bodyType == RigidbodyType2D.Static) continue;
            if (body.GetComponentInParent<STObjectMonster>() is not null || body.GetComponentInParent<STObjectBoss>() is not null || body.GetComponentInParent<STPlayerController>() is not null) continue;
            placed.Add(PlacedObjectOf(body.transform, root).gameObject);
        }
        return placed;
    }

    private static Transform PlacedObjectOf(Transform t, Transform root)
    {
        while (t.parent is { } p && p != root) t = p;
        return t;
    }

    /// <summary>Takes the level's monsters (bosses too) and moving objects out: what is left is its ground, its still objects and the hero.</summary>
    public static int Empty(Transform root)
    {
        var going = new HashSet<GameObject>(MovingObjects(root));
        foreach (var m in root.GetComponentsInChildren<STObjectMonster>(true)) going.Add(PlacedObjectOf(m.transform, root).gameObject);
        foreach (var b in root.GetComponentsInChildren<STObjectBoss>(true)) going.Add(PlacedObjectOf(b.transform, root).gameObject);
        foreach (var go in going) EngineObject.Destroy(go);
        return going.Count;
    }

    /// <summary>Times up to <paramref name="frames"/> frames, stopping at the level's win (what follows is the way out to Home).</summary>
    public static SpeedRun TimeFrames(HeadlessHost host, string level, string arm, int frames)
    {
        bool won = false;
        Action<Vector2, Vector2> onFinish = (_, _) => won = true;
        GameController.finishEvent += onFinish;
        var times = new List<double>(frames);
        int collections = GC.CollectionCount(0);
        using var self = Process.GetCurrentProcess();
        var cpuBefore = self.TotalProcessorTime;
        var total = Stopwatch.StartNew();
        var one = new Stopwatch();
        try
        {
            for (int f = 0; f < frames && !won; f++)
            {
                one.Restart();
                host.Step();
                times.Add(one.Elapsed.TotalMilliseconds);
            }
        }
        finally { GameController.finishEvent -= onFinish; }
        total.Stop();
        self.Refresh();
        var cpu = (self.TotalProcessorTime - cpuBefore).TotalSeconds;
        times.Sort();
        return new SpeedRun(level, arm, times.Count, total.Elapsed.TotalSeconds, cpu, Quantile(times, 0.5), Quantile(times, 0.99), times.Count == 0 ? double.NaN : times[^1], GC.CollectionCount(0) - collections);
    }

    public static double Quantile(List<double> sorted, double q) => sorted.Count == 0 ? double.NaN : sorted[Math.Min(sorted.Count - 1, (int)(q * sorted.Count))];
}
