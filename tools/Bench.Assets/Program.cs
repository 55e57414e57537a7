/*
 * Measures the time and memory it takes to build a 500-object level from a parsed template,
 * against building the same level call by call. Setup turns the text from LevelJson into a
 * template once, so JSON parsing stays out of the figures; each benchmark call then builds a whole
 * level and destroys it. The values written in LevelJson and those set in HandWritten have to
 * change together, or the two sides stop doing equal work.
 */
using System.Globalization;
using System.Text;
using BenchmarkDotNet.Attributes;
using Bladebound.Bench;
using Bladebound.Engine;

namespace Bladebound.Bench.Assets;

public enum EnemyKind { Walker, Flyer, Turret }

public class BenchLevel : Behaviour
{
    public int m_world;
    public string m_title = "";
}

public class BenchEnemy : Behaviour
{
    public int m_hp;
    /// <summary>
    /// Private but serialized: the template sets it under this name, while the hand-written side
    /// goes through Speed.
    /// </summary>
    [SerializeField] private float m_speed;
    public Vector2 m_patrol;
    public Color m_tint;
    public EnemyKind m_kind;
    public BenchLevel? m_level;
    public float Speed { get => m_speed; set => m_speed = value; }
}

/// <summary>A 500-object level (a root and 499 enemies) from a template, against the same objects built by hand.</summary>
[MemoryDiagnoser]
[TableRow("instantiate a 500-object template", nameof(FromTemplate), nameof(HandWritten), BesideLabel = "hand-written", Goal = 3, ShowAllocations = true, Order = 60)]
public class LevelInstantiation
{
    private const int Enemies = 499;
    private TemplateAsset _template = null!;

    public static string LevelJson()
    {
        var sb = new StringBuilder();
        sb.Append("""{ "name": "Level", "components": [ { "type": "BenchLevel", "fields": { "m_world": 2, "m_title": "Caves" } } ], "children": [""");
        for (int i = 0; i < Enemies; i++)
        {
            if (i > 0) sb.Append(',');
            // With the $$ prefix single braces are literal JSON and only double ones are
            // evaluated. Enemy 8, for example, gets position [8, 1] and m_hp 13.
            sb.Append(CultureInfo.InvariantCulture, $$"""
                { "name": "enemy", "transform": { "position": [{{i}}, {{i % 7}}] }, "components": [ { "type": "BenchEnemy", "fields": {
                  "m_hp": {{10 + i % 5}}, "m_speed": 1.5, "m_patrol": [2, 0], "m_tint": "#FF8800", "m_kind": "Flyer", "m_level": { "ref": "" } } } ] }
                """);
        }
        sb.Append("]}");
        return sb.ToString();
    }

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToConsole = false;
        Log.WriteToFile = false;
        _ = new HeadlessHost();
        _template = TemplateAsset.FromJson(LevelJson(), "bench/level.template.json");
    }

    [Benchmark(Baseline = true)]
    public GameObject HandWritten()
    {
        var root = new GameObject("Level");
        var level = root.AddComponent<BenchLevel>();
        level.m_world = 2;
        level.m_title = "Caves";
        // Equals the template's #FF8800.
        var tint = new Color(1, 0x88 / 255f, 0, 1);
        for (int i = 0; i < Enemies; i++)
        {
            var go = new GameObject("enemy");
            go.transform.SetParent(root.transform, false);
            go.transform.localPosition = new Vector3(i, i % 7, 0);
            var e = go.AddComponent<BenchEnemy>();
            e.m_hp = 10 + i % 5;
            e.Speed = 1.5f;
            e.m_patrol = new Vector2(2, 0);
            e.m_tint = tint;
            e.m_kind = EnemyKind.Flyer;
            e.m_level = level;
        }
        // Destroying is timed on both sides, which keeps levels from piling up between calls.
        EngineObject.DestroyImmediate(root);
        return root;
    }

    [Benchmark]
    public GameObject FromTemplate()
    {
        var root = _template.Instantiate();
        EngineObject.DestroyImmediate(root);
        return root;
    }
}

public static class Program
{
    public static int Main(string[] args) => BenchmarkProgram.Run(typeof(Program).Assembly, args);
}
