using Bladebound.Engine;
using Bladebound.Game.Tests.Monsters;
using Bladebound.Game.Tests.Objects;

namespace Bladebound.Game.Tests.Bosses;

/// <summary>
/// A headless arena for bosses built in code, on the monsters' world (layers, seeded random source, physics
/// once per frame, the stand-in hero): bosses assembled as their templates are (a collider and a kinematic
/// body on the boss, the skeleton on its own child, "body" with contact damage, the health bar, the
/// appearance circle on the sensor layer and an inactive coin burst), and the bus's boss traffic recorded in
/// order with the game clock: appearances, readies, hit reports, points and keys.
/// </summary>
internal sealed class BossWorld : IDisposable
{
    private readonly Action _onAppear, _onReady;
    private readonly Action<int, int> _onBossHp;
    private readonly Action<int, Vector3?, int> _onPoint;
    private readonly Action<string, bool, GameObject?> _onTrigger;

    public BossWorld(int seed = 7, PlayMode mode = PlayMode.Boss)
    {
        M = new MonsterWorld(seed, mode);
        _onAppear = () => Log("appear");
        _onReady = () => Log("ready");
        _onBossHp = (max, cur) => { BossHp.Add((max, cur)); };
        _onPoint = (v, p, d) => { Points.Add((Time.time, p ?? Vector3.Zero)); Log($"point {d}"); };
        _onTrigger = (k, s, src) => { if (s) { Keys.Add((Time.time, k)); Log($"key {k}{(src is null ? "" : " from " + src.name)}"); } };
        GameController.bossAppearEvent += _onAppear;
        GameController.bossReadyEvent += _onReady;
        GameController.updateBossHpEvent += _onBossHp;
        GameController.updatePointEvent += _onPoint;
        GameController.triggerEvent += _onTrigger;
    }

    public MonsterWorld M { get; }
    public Transform Level => M.Level;
    public List<string> Events { get; } = new();
    public List<(int Max, int Current)> BossHp { get; } = new();
    public List<(float Time, Vector3 At)> Points { get; } = new();
    public List<(float Time, string Key)> Keys { get; } = new();
    public IReadOnlyList<string> Errors => M.Errors;

    private void Log(string what) => Events.Add(what);

    public void Step(int frames = 1) => M.Step(frames);
    public void Seconds(float s) => M.Seconds(s);
    public void StepUntil(Func<bool> condition, string what, int maxFrames = 3000) => M.StepUntil(condition, what, maxFrames);

    /// <summary>
    /// A rig with bones "root" and "9" and the named animations: "name:duration" with events after "@" as
    /// "time=event" joined by "+" ("skill1:1@0.2=attack+0.5=attack").
    /// </summary>
    public static SkeletonData Rig(params string[] animations) => RigWithSkins([], animations);

    /// <summary>The same rig with empty skins of the given names besides "default".</summary>
    public static SkeletonData RigWithSkins(string[] skins, params string[] animations)
    {
        var anims = new List<string>();
        var eventNames = new HashSet<string> { "attack" };
        foreach (var a in animations)
        {
            var parts = a.Split(':');
            var at = (parts.Length > 1 ? parts[1] : "0.5").Split('@');
            string events = "";
            if (at.Length > 1)
            {
                var keys = at[1].Split('+').Select(k => k.Split('=')).Select(k =>
                {
                    string name = k.Length > 1 ? k[1] : "attack";
                    eventNames.Add(name);
                    return $"{{ \"time\": {k[0]}, \"name\": \"{name}\" }}";
                });
                events = $", \"events\": [ {string.Join(", ", keys)} ]";
            }
            anims.Add($"\"{parts[0]}\": {{ \"duration\": {at[0]}{events} }}");
        }
        string declared = string.Join(", ", eventNames.Select(e => $"\"{e}\": {{}}"));
        string skinList = skins.Length == 0 ? "" : ", \"skins\": [ " + string.Join(", ", skins.Prepend("default").Select(s => $"{{ \"name\": \"{s}\", \"attachments\": {{}} }}")) + " ]";
        return SkeletonJson.Read($$"""
            { "name": "test-boss", "bones": [ { "name": "root" }, { "name": "9", "parent": "root" } ], "slots": []{{skinList}},
              "events": { {{declared}} },
              "animations": { {{string.Join(", ", anims)}} } }
            """, "test-boss");
    }

    /// <summary>
    /// A boss of kind <typeparamref name="T"/> standing at a position, built as the templates are;
    /// <paramref name="setup"/> sets the kind's children and values before the boss is created.
    /// </summary>
    public T Boss<T>(Vector2 at, SkeletonData rig, Action<T, GameObject>? setup = null, float hp = 100f, float scaleX = 1f,
        string name = "boss", int coin = 5, int valueCoins = 5, float visibleRange = 6f, bool kinematic = true)
        where T : STObjectBoss, new()
    {
        var go = new GameObject(name);
        go.SetActive(false);
        go.transform.SetParent(Level, false);
        go.transform.position = new Vector3(at, 0f);
        go.transform.localScale = new Vector3(scaleX, 1f, 1f);
        go.layer = LayerMask.NameToLayer("Monster");
        go.tag = STObjectMonster.MonsterTag;
        var body = go.AddComponent<Rigidbody2D>();
        body.bodyType = kinematic ? RigidbodyType2D.Kinematic : RigidbodyType2D.Dynamic;
        body.constraints = RigidbodyConstraints2D.FreezeRotation;
        var box = go.AddComponent<BoxCollider2D>();
        box.size = new Vector2(2f, 3f);
        box.offset = new Vector2(0f, 1.5f);
        box.isTrigger = true;
        var view = MonsterWorld.Child(go, "skeleton");
        var skeleton = view.AddComponent<SkeletonRenderer>();
        skeleton.Initialize(rig);
        var dealer = MonsterWorld.Dealer(go, "body");
        dealer.GetComponent<BoxCollider2D>()!.size = new Vector2(2f, 3f);
        var center = MonsterWorld.Child(go, "center", new Vector2(0f, 1.5f));
        var bar = MonsterWorld.Child(go, "bar", new Vector2(0f, 3.4f));
        bar.SetActive(false);
        var fill = MonsterWorld.Child(bar, "hp-progress").AddComponent<SpriteRenderer>();
        fill.size = new Vector2(STObjectInteractive.MAX_WIDTH_PROGRESS, 0.08f);
        MonsterWorld.Child(bar, STObjectInteractive.TrailingBarName).AddComponent<SpriteRenderer>().size = fill.size;
        var visible = MonsterWorld.Child(go, "visible", layer: STMonsterActiveRange.SensorLayer);
        var circle = visible.AddComponent<CircleCollider2D>();
        circle.isTrigger = true;
        visible.AddComponent<BossVisibleRange>();
        var burstObject = MonsterWorld.Child(go, "coins", new Vector2(0f, 1f));
        burstObject.SetActive(false);
        var burst = burstObject.AddComponent<STObjectCoinPhysics>();
        burst.m_valueCoins = valueCoins;
        burst.m_collider = burstObject.AddComponent<BoxCollider2D>();
        burst.m_collider.isTrigger = true;
        burst.m_collider.size = new Vector2(2f, 2f);
        var coinTemplate = MonsterWorld.Child(go, "coin-template");
        coinTemplate.SetActive(false);
        burst.m_coinObject = coinTemplate;

        var boss = go.AddComponent<T>();
        boss.maxHP = hp;
        boss.knockbackStrength = 0f;
        boss.canBeKnockback = false;
        boss.center = center.transform;
        boss.healthProgress = fill;
        boss.skeletonAnimation = skeleton;
        boss.hitAnimation = "";
        boss.deadAnimation = rig.FindAnimation("dead") is not null ? "dead" : "";
        boss.visibleCollider = circle;
        boss.visibleRange = visibleRange;
        boss.m_coinPhysic = burstObject;
        boss.coin = coin;
        setup?.Invoke(boss, go);
        go.SetActive(true);
        Physics2D.SyncTransforms();
        return boss;
    }

    public const float FrameTime = MonsterWorld.Frame;

    public StandInHero Hero(Vector2 at) => M.Hero(at);

    public GameObject Floor(float x0 = -30f, float x1 = 30f) => M.Floor(x0, x1);

    public GameObject Wall(float x0, float x1, float height = 8f) => M.Wall(x0, x1, height);

    /// <summary>The hero's strike on a boss.</summary>
    public static void Strike(STObjectBoss boss, StandInHero hero, int damage) => boss.OnHit(MonsterWorld.Strike(hero, damage));

    public static string? Anim(STObjectBoss b, int track = 0) => b.skeletonAnimation?.AnimationState?.GetCurrent(track)?.Animation.Name;

    /// <summary>Starts the level: the ready event, as level play raises it once the level has loaded.</summary>
    public static void LevelReady() => GameController.Ready();

    public void Dispose()
    {
        GameController.bossAppearEvent -= _onAppear;
        GameController.bossReadyEvent -= _onReady;
        GameController.updateBossHpEvent -= _onBossHp;
        GameController.updatePointEvent -= _onPoint;
        GameController.triggerEvent -= _onTrigger;
        M.Dispose();
    }
}
