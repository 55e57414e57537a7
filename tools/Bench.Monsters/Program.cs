using System.Diagnostics;
using Bladebound.Engine;
using Bladebound.Game;

namespace Bladebound.Monsters.Bench;

/// <summary>
/// 200 active monsters of the first kinds (40 each of the bone pig, bone fly, pipo, skeleton and scorpion,
/// from their shipped templates, sensors and all) on a long floor with walls, headless at 60 Hz with physics
/// once per frame as in play and a hero standing among them, against the same level without them. The
/// frame's cost is split by switching parts off in turn: the monsters' logic (their components), then their
/// animation (their rigs), leaving the physics of their bodies and sensors; the probes are timed on their
/// own. Also the bytes allocated per frame by the whole frame and by the probes.
/// </summary>
public static class Program
{
    private const float Frame = 1f / 60f;
    private const int Warm = 180, Measured = 600;
    private static readonly string[] FirstKinds = ["bone-pig", "bone-fly", "pipo", "skeleton", "scorpion"];
    /// <summary>With --with-flyers the flying kinds and the turrets join the mix, 40 each as well.</summary>
    private static readonly string[] FlyingKinds = ["dark-bat", "flame-dragon", "flame-skull", "plinky", "scout", "soul-creep", "soul-scarecrow"];
    private static readonly HashSet<string> Airborne = ["bone-fly", "dark-bat", "flame-dragon", "flame-skull", "soul-creep", "soul-scarecrow"];
    // --ground: the ground kinds instead, 22 each (286 monsters).
    private static readonly string[] GroundKinds = ["undead-wanderer", "thornspike", "rock-baldur", "staffens", "dirt-slime", "forest-worm", "rock-worm", "ground-boom", "sporespike", "flame-golem", "flame-goby", "kagoru", "stonewarden-mole"];
    private static string[] Kinds = FirstKinds;
    private static int PerKind = 40;

    public static int Main(string[] args)
    {
        if (args.Contains("--with-flyers")) Kinds = [.. FirstKinds, .. FlyingKinds];
        if (args.Contains("--ground")) (Kinds, PerKind) = (GroundKinds, 22);
        using var host = new HeadlessHost(Frame, prefs: new MemoryPreferenceStore());
        TypeResolver.AddAssembly(typeof(STObjectMonster).Assembly);
        var content = Path.Combine(AppContext.BaseDirectory, "content");
        GameSprites.Load(content);
        if (!Engine.Assets.InitializeAsync(Path.Combine(content, Catalogue.FileName)).WaitForCompletion()) { Console.Error.WriteLine("the catalogue was not read"); return 1; }
        if (!GameLayers.InstallFromLoader()) return 1;
        AnimationContent.Install();
        MainModel.gameInfo = new GameInfo { playMode = PlayMode.Normal };
        Physics2D.simulationMode = SimulationMode2D.Update;
        Physics2D.gravity = new Vector2(0f, -9.81f);
        RandomValue.InitState(5);
        // The sound service, as in play (no device: the voices are made and dropped).
        var sound = new GameObject("sound-service");
        sound.SetActive(false);
        var template = Engine.Assets.LoadAssetAsync<GameObject>("audio/sound");
        if (template.WaitForCompletion() && template.Result is { } prefab) sound.AddComponent<SoundManager>().m_audioPrefab = prefab;
        sound.SetActive(true);
        var level = new GameObject("level").transform;
        Floor(level);
        Hero(level);

        double empty = Measure(host, out long emptyBytes);
        var monsters = Spawn(level);
        double all = Measure(host, out long allBytes);
        foreach (var m in monsters) m.enabled = false;
        double noLogic = Measure(host, out _);
        foreach (var m in monsters) if (m.skeletonAnimation is { } s) s.enabled = false;
        double noAnim = Measure(host, out _);
        double probes = Probes(monsters, out long probeBytes);

        Console.WriteLine($"monsters: {monsters.Count} ({PerKind} each of {string.Join(", ", Kinds)}), {Measured} frames at 60 Hz after {Warm}");
        Console.WriteLine($"frame without monsters: {empty:0.000} ms ({emptyBytes} B/frame)");
        Console.WriteLine($"frame with them:        {all:0.000} ms ({allBytes} B/frame), ratio {all / empty:0.0}, their share {all - empty:0.000} ms (goal: under 4 ms)");
        Console.WriteLine($"  logic:     {all - noLogic:0.000} ms (of which the probes {probes:0.000} ms, {probeBytes} B/frame)");
        Console.WriteLine($"  animation: {noLogic - noAnim:0.000} ms");
        Console.WriteLine($"  physics:   {noAnim - empty:0.000} ms (bodies, boxes and sensors)");
        return 0;
    }

    private static void Floor(Transform level)
    {
        var floor = new GameObject("floor");
        floor.transform.SetParent(level, false);
        floor.layer = LayerMask.NameToLayer("Ground");
        floor.tag = "ground";
        floor.transform.position = new Vector3(200f, -1f, 0f);
        floor.AddComponent<BoxCollider2D>().size = new Vector2(420f, 2f);
        for (int i = 0; i <= 20; i++)
        {
            var wall = new GameObject("wall " + i);
            wall.transform.SetParent(level, false);
            wall.layer = floor.layer;
            wall.tag = "wall";
            wall.transform.position = new Vector3(i * 20f - 5f, 2f, 0f);
            wall.AddComponent<BoxCollider2D>().size = new Vector2(1f, 4f);
        }
    }

    private static void Hero(Transform level)
    {
        var hero = new GameObject("hero");
        hero.SetActive(false);
        hero.transform.SetParent(level, false);
        hero.transform.position = new Vector3(100f, 0f, 0f);
        hero.layer = LayerMask.NameToLayer("Player");
        hero.tag = "Player";
        var body = hero.AddComponent<Rigidbody2D>();
        body.gravityScale = 0f;
        hero.AddComponent<BoxCollider2D>().offset = new Vector2(0f, 0.15f);
        var torso = hero.AddComponent<BoxCollider2D>();
        torso.size = new Vector2(0.9f, 1.2f);
        torso.offset = new Vector2(0f, 0.9f);
        hero.AddComponent<STPlayerStats>().m_animator = hero.AddComponent<Animator>();
        hero.SetActive(true);
    }

    private static List<STObjectMonster> Spawn(Transform level)
    {
        var list = new List<STObjectMonster>();
        for (int i = 0; i < PerKind * Kinds.Length; i++)
        {
            string kind = Kinds[i % Kinds.Length];
            var h = Engine.Assets.InstantiateAsync("monsters/" + kind, level, false);
            if (!h.WaitForCompletion() || h.Result is not { } go) throw new InvalidOperationException("no template monsters/" + kind);
            float x = 1f + i * 2f;
            go.transform.position = new Vector3(x, Airborne.Contains(kind) ? 4f : 0.05f, 0f);
            list.Add(go.GetComponent<STObjectMonster>()!);
        }
        Physics2D.SyncTransforms();
        return list;
    }

    /// <summary>Milliseconds per frame over the measured frames, and the bytes they allocated per frame.</summary>
    private static double Measure(HeadlessHost host, out long bytesPerFrame)
    {
        host.Run(Warm);
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        host.Run(Measured);
        sw.Stop();
        bytesPerFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / Measured;
        return sw.Elapsed.TotalMilliseconds / Measured;
    }

    /// <summary>Each monster's three rays once a frame, as a walker asks them.</summary>
    private static double Probes(List<STObjectMonster> monsters, out long bytesPerFrame)
    {
        var probes = monsters.Select(m => m.GetComponent<BoxCollider2D>()).Where(b => b is not null)
            .Select(b => new GroundProbes(b!, LayerMask.GetMask("Ground"), LayerMask.GetMask("Ground"), 0.2f)).ToList();
        for (int i = 0; i < 20; i++) foreach (var p in probes) { p.Grounded(); p.Wall(1); p.Ledge(-1); }
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int f = 0; f < Measured; f++)
            foreach (var p in probes) { p.Grounded(); p.Wall(1); p.Ledge(-1); }
        sw.Stop();
        bytesPerFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / Measured;
        return sw.Elapsed.TotalMilliseconds / Measured;
    }
}
