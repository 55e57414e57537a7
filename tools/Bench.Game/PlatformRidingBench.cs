using BenchmarkDotNet.Attributes;
using Bladebound.Bench;
using Bladebound.Engine;

namespace Bladebound.Game.Bench;

/// <summary>
/// One physics step (a 0.02 s frame: every FixedUpdate, the physics, the contacts) of 40 moving platforms
/// with a catcher, each carrying a box, and 20 clouds, each with a box resting on it, beside the same 60 boxes
/// resting on still ground with no platform components, kept awake on both sides. Goal: at most 1.5 times
/// the still ground.
/// </summary>
[TableRow("physics step: 40 catching platforms carrying a body and 20 clouds listing one", nameof(Riding), nameof(StillGround),
    BesideLabel = "the same 60 bodies on still ground", Goal = 1.5, ShowAllocations = true, Order = 81)]
[MemoryDiagnoser]
public class PlatformRidingBench
{
    private const float Step = 0.02f;
    private const int Platforms = 40, Clouds = 20;
    private HeadlessHost _host = null!;

    private static GameObject Ground(string name, Vector2 at, float width, RigidbodyType2D type)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        go.transform.position = new Vector3(at, 0f);
        go.AddComponent<Rigidbody2D>().bodyType = type;
        var box = go.AddComponent<BoxCollider2D>();
        box.size = new Vector2(width, 0.4f);
        box.offset = new Vector2(0f, -0.2f);
        return go;
    }

    private static void Rider(Vector2 at)
    {
        var go = new GameObject("rider");
        go.transform.position = new Vector3(at.X, at.Y + 0.3f, 0f);
        go.AddComponent<Rigidbody2D>().freezeRotation = true;
        go.AddComponent<BoxCollider2D>().size = new Vector2(0.6f, 0.6f);
        go.AddComponent<KeepAwake>();
    }

    /// <summary>
    /// Keeps a body out of sleep, on both sides: resting bodies on still ground would otherwise fall asleep
    /// and cost next to nothing, which measures sleep rather than the platforms.
    /// </summary>
    private sealed class KeepAwake : Behaviour
    {
        [NonSerialized] private Rigidbody2D? _body;

        protected override void Awake() => _body = GetComponent<Rigidbody2D>();

        protected override void FixedUpdate() => _body!.WakeUp();
    }

    /// <summary>A rig with the cloud's four animations and nothing to draw.</summary>
    private static readonly SkeletonData CloudRig = SkeletonJson.Read("""
        { "name": "cloud", "bones": [ { "name": "root" } ], "slots": [], "skins": [],
          "animations": { "idle": { "duration": 1, "bones": {} }, "hit": { "duration": 1, "bones": {} },
                          "off": { "duration": 0.4, "bones": {} }, "on": { "duration": 0.4, "bones": {} } } }
        """, "bench/cloud");

    private static Vector2 Place(int i) => new((i % 10) * 12f, (i / 10) * 6f);

    [GlobalSetup(Target = nameof(Riding))]
    public void SetUpRiding()
    {
        _host = new HeadlessHost(Step);
        for (int i = 0; i < Platforms; i++)
        {
            var go = Ground("platform", Place(i), 2.5f, RigidbodyType2D.Kinematic);
            go.AddComponent<STPlatformCatcher>();
            var p = go.AddComponent<MovingPlatform>();
            p.speed = 10f;
            p.localNodes = [Vector3.Zero, new Vector3(6f, 0f, 0f)];
            p.waitTimes = [0f, 0f];
            go.SetActive(true);
            Rider(Place(i));
        }
        for (int i = Platforms; i < Platforms + Clouds; i++)
        {
            var go = Ground("cloud", Place(i), 2.5f, RigidbodyType2D.Kinematic);
            // The riders stay: the cloud keeps counting down and listing them.
            var figure = go.AddComponent<SkeletonRenderer>();
            figure.Initialize(CloudRig);
            var cloud = go.AddComponent<STObjectCloud>();
            cloud.m_timeShow = 1e9f;
            cloud.m_audioIn = new AudioClip("cloud-in", 0.6f);
            cloud.m_audioOut = new AudioClip("cloud-out", 0.6f);
            go.SetActive(true);
            Rider(Place(i));
        }
        Settle();
    }

    [GlobalSetup(Target = nameof(StillGround))]
    public void SetUpStillGround()
    {
        _host = new HeadlessHost(Step);
        for (int i = 0; i < Platforms + Clouds; i++)
        {
            Ground("ground", Place(i), 2.5f, RigidbodyType2D.Static).SetActive(true);
            Rider(Place(i));
        }
        Settle();
    }

    /// <summary>The boxes landed and caught, the platforms under way.</summary>
    private void Settle()
    {
        Log.WriteToFile = false;
        _host.Run(60);
    }

    [Benchmark]
    public void Riding() => _host.Step();

    [Benchmark(Baseline = true)]
    public void StillGround() => _host.Step();

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
