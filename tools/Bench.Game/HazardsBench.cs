/*
 * Times single steps of a headless engine host over two scenes, one driven by the laser and mace
 * components, the other by one hand-written behaviour. Each setup creates the host, names the
 * layers, builds objects while inactive, switches them on and ends in Settle. The two benchmark
 * methods both just step the host in _host, so the setup that ran decides what is measured. The
 * scene carries over from call to call, and Cleanup disposes the host.
 */
using BenchmarkDotNet.Attributes;
using Bladebound.Bench;
using Bladebound.Engine;

namespace Bladebound.Game.Bench;

/// <summary>
/// One frame (0.02 s) of 20 locked two-beam lasers, each beam meeting a wall, and 20 maces cycling (a body
/// tagged "Player" stands in each range box, so they warn, drop, rest and rise for ever), beside a plain
/// loop that casts the same 40 rays, sizes the same 40 beam pictures and moves 20 heads along their drop.
/// Goal: at most 1.5 times the plain loop.
/// </summary>
[TableRow("20 two-beam lasers and 20 cycling maces, one frame", nameof(Hazards), nameof(PlainLoop),
    BesideLabel = "plain loop of the same 40 ray casts, beam sizes and head moves", Goal = 1.5, ShowAllocations = true, Order = 82)]
[MemoryDiagnoser]
public class HazardsBench
{
    private const float Step = 0.02f;
    private const int Count = 20;
    private HeadlessHost _host = null!;

    /// <summary>
    /// Lays the cells out five to a row, 20 apart across and 14 apart up. Integer division picks
    /// the row: i = 7 gives column 2, row 1, so (40, 14).
    /// </summary>
    private static Vector2 Place(int i) => new((i % 5) * 20f, (i / 5) * 14f);

    /// <summary>
    /// Returns the object still inactive, so the caller can add components and fill their fields
    /// first, and must then call SetActive(true) itself.
    /// </summary>
    private static GameObject Make(string name, Vector2 at, Transform? parent = null, string? layer = null)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        if (parent is not null) go.transform.SetParent(parent, false);
        // Set after parenting and in world space, so a child's place is given in the same
        // coordinates as its parent's.
        go.transform.position = new Vector3(at, 0f);
        if (layer is not null) go.layer = LayerMask.NameToLayer(layer);
        return go;
    }

    /// <summary>
    /// The floor's top lies at the cell's own height and the walls' inner faces 7.5 to either side,
    /// from height 0 to 10, so a level ray from the middle at height 7 meets a wall on both sides.
    /// </summary>
    private static void Scenery(int i)
    {
        var p = Place(i);
        var floor = Make("floor", p + new Vector2(0f, -0.5f), layer: "Ground");
        floor.AddComponent<BoxCollider2D>().size = new Vector2(18f, 1f);
        floor.SetActive(true);
        var wall = Make("wall", p + new Vector2(8f, 5f), layer: "Ground");
        wall.AddComponent<BoxCollider2D>().size = new Vector2(1f, 10f);
        wall.SetActive(true);
        var wall2 = Make("wall", p + new Vector2(-8f, 5f), layer: "Ground");
        wall2.AddComponent<BoxCollider2D>().size = new Vector2(1f, 10f);
        wall2.SetActive(true);
    }

    /// <summary>
    /// Needs the host to exist, as it writes to the current context's settings, and must run before
    /// layers are looked up by name.
    /// </summary>
    private static void Install()
    {
        var names = EngineContext.Current.Settings.LayerNames;
        names[8] = "Ground";
        names[9] = "Player";
        names[12] = "Hazard";
    }

    [GlobalSetup(Target = nameof(Hazards))]
    public void SetUpHazards()
    {
        _host = new HeadlessHost(Step);
        Install();
        for (int i = 0; i < Count; i++)
        {
            Scenery(i);
            var p = Place(i);
            var root = Make("laser", p + new Vector2(0f, 7f), layer: "Hazard");
            var laser = root.AddComponent<STObjectLaser>();
            laser.m_lockRotate = true;
            laser.m_startPoint = root.transform;
            laser.m_layerMask = LayerMask.GetMask("Ground");
            // One muzzle and one beam per direction, added in the same turn so that m_endPoints
            // and m_lines pair up by index.
            foreach (var dx in new[] { 1f, -1f })
            {
                var muzzle = Make("muzzle", p + new Vector2(dx * 0.5f, 7f), root.transform);
                muzzle.SetActive(true);
                var beam = Make("beam", p + new Vector2(0f, 7f), root.transform);
                beam.AddComponent<SpriteRenderer>();
                beam.SetActive(true);
                laser.m_endPoints.Add(muzzle.transform);
                laser.m_lines.Add(beam.GetComponent<SpriteRenderer>());
            }
            root.SetActive(true);

            var mace = Make("mace", p + new Vector2(3f, 5f), layer: "Hazard");
            var range = mace.AddComponent<BoxCollider2D>();
            range.isTrigger = true;
            range.size = new Vector2(3f, 6f);
            // Hangs the box below the mace: with a height of 6 it reaches from the mace at height
            // 5 down to -1, past the floor's top.
            range.offset = new Vector2(0f, -3f);
            var head = Make("head", p + new Vector2(3f, 5f), mace.transform, "Hazard");
            var headBox = head.AddComponent<BoxCollider2D>();
            headBox.isTrigger = true;
            head.SetActive(true);
            var chain = Make("chain", p + new Vector2(3f, 6f), mace.transform);
            chain.AddComponent<SpriteRenderer>();
            chain.SetActive(true);
            var m = mace.AddComponent<STObjectMace>();
            m.m_body = head.transform;
            m.m_line = chain.GetComponent<SpriteRenderer>();
            m.m_layer = LayerMask.GetMask("Ground");
            // Half a second each, which is 25 frames at 0.02 s.
            m.m_timeWaitStart = m.m_timeMove = m.m_timeWaitEnd = 0.5f;
            m.m_audioOpen = new AudioClip("mace-chain", 1f);
            m.m_audioActive = new AudioClip("mace-slam", 0.7f);
            mace.SetActive(true);
            // Stands inside the range box, which spans 1.5 to 4.5 across. Without gravity it stays
            // at 0.3, its lower edge 0.05 above the floor.
            var stander = Make("stander", p + new Vector2(4f, 0.3f), layer: "Player");
            stander.tag = "Player";
            var body = stander.AddComponent<Rigidbody2D>();
            body.gravityScale = 0f;
            stander.AddComponent<BoxCollider2D>().size = new Vector2(0.5f, 0.5f);
            stander.SetActive(true);
        }
        Settle();
    }

    /// <summary>The same work done by hand: 40 rays, 40 beam sizes, 20 heads moved along their drop.</summary>
    private sealed class Plain : Behaviour
    {
        public readonly List<(Vector2 From, Vector2 Dir, Vector2 Muzzle, SpriteRenderer Beam)> Beams = new();
        public readonly List<(Transform Head, Vector2 Top, Vector2 Bottom)> Heads = new();
        public int Mask;
        private float _t;

        protected override void Update()
        {
            foreach (var (from, dir, muzzle, beam) in Beams)
            {
                var hit = Physics2D.Raycast(from, dir, float.PositiveInfinity, Mask);
                // Length runs from the muzzle, not from the ray's start: a wall 7.5 away with the
                // muzzle at 0.5 gives 7. A miss gives 100, and the beam's thickness is kept.
                beam.size = new Vector2(hit.collider is null ? 100f : Vector2.Distance(hit.point, muzzle), beam.size.Y);
            }
            _t += Time.deltaTime;
            // A triangle wave with a period of 4 s: k is 1 (top) at 0 s, 0 (bottom) at 2 s and 0.5
            // at 3 s.
            float k = MathF.Abs((_t % 4f) - 2f) / 2f;
            foreach (var (head, top, bottom) in Heads) head.position = new Vector3(Vector2.Lerp(bottom, top, k), 0f);
        }
    }

    [GlobalSetup(Target = nameof(PlainLoop))]
    public void SetUpPlainLoop()
    {
        _host = new HeadlessHost(Step);
        Install();
        var driver = Make("plain", Vector2.Zero);
        var plain = driver.AddComponent<Plain>();
        plain.Mask = LayerMask.GetMask("Ground");
        for (int i = 0; i < Count; i++)
        {
            Scenery(i);
            var p = Place(i);
            foreach (var dx in new[] { 1f, -1f })
            {
                var beam = Make("beam", p + new Vector2(0f, 7f));
                var r = beam.AddComponent<SpriteRenderer>();
                beam.SetActive(true);
                plain.Beams.Add((p + new Vector2(0f, 7f), new Vector2(dx, 0f), p + new Vector2(dx * 0.5f, 7f), r));
            }
            var head = Make("head", p + new Vector2(3f, 5f));
            head.SetActive(true);
            plain.Heads.Add((head.transform, p + new Vector2(3f, 5f), p + new Vector2(3f, 0.5f)));
        }
        // Switched on only once both lists are filled, so the first Update already has the whole
        // load.
        driver.SetActive(true);
        Settle();
    }

    /// <summary>
    /// Runs 60 frames, 1.2 s of game time, before measuring, with the log file off so that its
    /// writes stay out of the timed steps.
    /// </summary>
    private void Settle()
    {
        Log.WriteToFile = false;
        _host.Run(60);
    }

    [Benchmark]
    public void Hazards() => _host.Step();

    [Benchmark(Baseline = true)]
    public void PlainLoop() => _host.Step();

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
