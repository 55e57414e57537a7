using Bladebound.Engine;
using Bladebound.Game.Tests.Objects;

namespace Bladebound.Game.Tests.Monsters;

/// <summary>
/// A headless level for monsters built in code: the game's layers and configuration, physics once per
/// frame as in play, a seeded random source, a stand-in hero (a body tagged "Player" with feet and body
/// colliders) whose strikes are "OnHit" records naming him, and monsters assembled like their templates
/// (a box and a body, a test rig with the kind's animations, the health bar with its trailing sibling).
/// The bus's shakes, deaths, keys and hits on the hero are counted.
/// </summary>
internal sealed class MonsterWorld : IDisposable
{
    public const float Frame = ObjectWorld.Frame;

    private readonly Action _onShake, _onWeak;
    private readonly Action<GameObject> _onDead;
    private readonly Action<string, bool, GameObject?> _onTrigger;
    private readonly Action<DamageDealerInfo> _onHitHero;

    public MonsterWorld(int seed = 7, PlayMode mode = PlayMode.Normal, int mapLevel = 0, int percentHp = 0)
    {
        W = new ObjectWorld();
        RandomValue.InitState(seed);
        Physics2D.simulationMode = SimulationMode2D.Update;
        Physics2D.gravity = new Vector2(0f, -9.81f);
        var loaderObject = new GameObject("config");
        var loader = loaderObject.AddComponent<ConfigLoader>();
        var config = Path.Combine(ShippedGame.RepositoryContent(), "config");
        using (ConfigJson.ClipNamesOnly())
        {
            loader.config = ConfigJson.Parse<GameConfigObject>(File.ReadAllText(Path.Combine(config, "game-config.json")), "game-config");
            loader.upgradeConfig = ConfigJson.Parse<UpgradeConfig>(File.ReadAllText(Path.Combine(config, "stats-upgrade-config.json")), "stats-upgrade-config");
        }
        ConfigLoader.instance = loader;
        loader.mapLevel = mapLevel;
        loader.worldLevel = 0;
        RemoteConfig.percentUpgradeMonsterHP = percentHp;
        MainModel.gameInfo = new GameInfo { playMode = mode };
        STGameController.Init();

        _onShake = () => Shakes++;
        _onWeak = () => WeakShakes++;
        _onDead = m => Deaths.Add(m);
        _onTrigger = (k, s, _) => { if (s) Keys.Add(k); };
        _onHitHero = d => HeroHits.Add(d);
        GameController.shakeCameraEvent += _onShake;
        GameController.shakeCameraWeakEvent += _onWeak;
        GameController.monsterDeadEvent += _onDead;
        GameController.triggerEvent += _onTrigger;
        STGameController.hitPlayerEvent += _onHitHero;
    }

    public ObjectWorld W { get; }
    public Transform Level => W.Level;
    public int Shakes { get; private set; }
    public int WeakShakes { get; private set; }
    public List<GameObject> Deaths { get; } = new();
    public List<string> Keys { get; } = new();
    public List<DamageDealerInfo> HeroHits { get; } = new();
    public IReadOnlyList<string> Errors => W.Errors;
    public float Now => Time.time;

    public void Step(int frames = 1) => W.Step(frames);
    public void Seconds(float s) => W.Seconds(s);
    public void StepUntil(Func<bool> condition, string what, int maxFrames = 2000) => W.StepUntil(condition, what, maxFrames);

    /// <summary>Flat ground (tagged "ground") with its top at y = 0.</summary>
    public GameObject Floor(float x0 = -30f, float x1 = 30f) => W.Block(x0, -2f, x1, 0f);

    /// <summary>A wall from the floor up, tagged "wall", on the ground layer.</summary>
    public GameObject Wall(float x0, float x1, float height = 6f)
    {
        var w = W.Block(x0, 0f, x1, height);
        w.tag = "wall";
        return w;
    }

    /// <summary>The stand-in hero, carrying the hero's stats so monsters find him as they find the real one.</summary>
    public StandInHero Hero(Vector2 at)
    {
        var hero = W.Hero(at);
        hero.Object.SetActive(false);
        var stats = hero.Object.AddComponent<STPlayerStats>();
        stats.m_animator = hero.Object.AddComponent<Animator>();
        hero.Object.SetActive(true);
        Physics2D.SyncTransforms();
        return hero;
    }

    /// <summary>A speed close to the one set (the floor's friction takes a little within the step).</summary>
    public static void Near(float expected, float actual, float tolerance = 0.15f)
        => Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected about {expected}, got {actual}");

    /// <summary>A strike of the stand-in hero: a record naming his transform.</summary>
    public static DamageDealerInfo Strike(StandInHero hero, int damage) => new() { damage = damage, attacker = hero.Object.transform };

    public static LayerMask GroundMask => LayerMask.GetMask("Ground");

    /// <summary>A rig with the named animations ("name:duration" or "name:duration@eventTime", the event named "attack").</summary>
    public static SkeletonData Rig(params string[] animations)
    {
        var anims = new List<string>();
        foreach (var a in animations)
        {
            var parts = a.Split(':');
            string name = parts[0];
            string rest = parts.Length > 1 ? parts[1] : "0.5";
            var at = rest.Split('@');
            string events = at.Length > 1 ? $", \"events\": [ {{ \"time\": {at[1]}, \"name\": \"attack\" }} ]" : "";
            anims.Add($"\"{name}\": {{ \"duration\": {at[0]}{events} }}");
        }
        return SkeletonJson.Read($$"""
            { "name": "test-monster", "bones": [ { "name": "root" } ], "slots": [],
              "events": { "attack": {} },
              "animations": { {{string.Join(", ", anims)}} } }
            """, "test-monster");
    }

    /// <summary>
    /// A monster of kind <typeparamref name="T"/> at a position: a dynamic body (rotation frozen) with a
    /// 1 × 1 box standing on its position, the rig on a "view" child, "center" at half height and the
    /// health bar; <paramref name="setup"/> adds the kind's children and values before it is created.
    /// </summary>
    public T Monster<T>(Vector2 at, SkeletonData rig, Action<T, GameObject>? setup = null, float hp = 100f, float scaleX = 1f, Transform? parent = null, bool active = true)
        where T : STObjectMonster, new()
    {
        var go = new GameObject(typeof(T).Name);
        go.SetActive(false);
        go.transform.SetParent(parent ?? Level, false);
        go.transform.position = new Vector3(at, 0f);
        go.transform.localScale = new Vector3(scaleX, MathF.Abs(scaleX), 1f);
        go.layer = ObjectWorld.Layer("Monster");
        go.tag = STObjectMonster.MonsterTag;
        var body = go.AddComponent<Rigidbody2D>();
        body.constraints = RigidbodyConstraints2D.FreezeRotation;
        var box = go.AddComponent<BoxCollider2D>();
        box.size = new Vector2(1f, 1f);
        box.offset = new Vector2(0f, 0.5f);
        var view = Child(go, "view");
        var skeleton = view.AddComponent<SkeletonRenderer>();
        skeleton.Initialize(rig);
        var center = Child(go, "center", new Vector2(0f, 0.5f));
        var bar = Child(go, "bar", new Vector2(0f, 1.4f));
        bar.SetActive(false);
        var fill = Child(bar, "hp-progress").AddComponent<SpriteRenderer>();
        fill.size = new Vector2(STObjectInteractive.MAX_WIDTH_PROGRESS, 0.08f);
        Child(bar, STObjectInteractive.TrailingBarName).AddComponent<SpriteRenderer>().size = fill.size;
        var monster = go.AddComponent<T>();
        monster.maxHP = hp;
        monster.knockbackStrength = 0f;
        monster.center = center.transform;
        monster.healthProgress = fill;
        monster.skeletonAnimation = skeleton;
        monster.hitAnimation = rig.FindAnimation("hit") is not null ? "hit" : "";
        monster.deadAnimation = rig.FindAnimation("dead") is not null ? "dead" : "";
        setup?.Invoke(monster, go);
        if (active) go.SetActive(true);
        Physics2D.SyncTransforms();
        return monster;
    }

    public static GameObject Child(GameObject parent, string name, Vector2? local = null, string? layer = null)
    {
        var c = new GameObject(name);
        c.transform.SetParent(parent.transform, false);
        c.transform.localPosition = new Vector3(local ?? Vector2.Zero, 0f);
        if (layer is not null) c.layer = ObjectWorld.Layer(layer);
        return c;
    }

    /// <summary>A sensor child: a trigger box on the sensor layer with a range relay.</summary>
    public static BoxCollider2D RangeBox(GameObject monster, string name, Vector2 size, Vector2? offset = null)
    {
        var c = Child(monster, name, layer: STMonsterActiveRange.SensorLayer);
        var box = c.AddComponent<BoxCollider2D>();
        box.isTrigger = true;
        box.size = size;
        box.offset = offset ?? Vector2.Zero;
        c.AddComponent<STMonsterActiveRange>();
        return box;
    }

    /// <summary>A follow box whose relay calls FollowPlayer/UnFollowPlayer on the monster, masked to the hero's layer.</summary>
    public static BoxCollider2D FollowBox(GameObject monster, Vector2 size, string enter = "FollowPlayer", string exit = "UnFollowPlayer")
    {
        var c = Child(monster, "follow", layer: STMonsterActiveRange.SensorLayer);
        var box = c.AddComponent<BoxCollider2D>();
        box.isTrigger = true;
        box.size = size;
        var relay = c.AddComponent<Trigger2DHelper>();
        relay.m_layerMask = LayerMask.GetMask("Player");
        relay.m_onTriggerEnter2D.Add(new Trigger2DHelper.TriggerHandler { target = monster, method = enter });
        relay.m_onTriggerExit2D.Add(new Trigger2DHelper.TriggerHandler { target = monster, method = exit });
        return box;
    }

    /// <summary>A contact-damage child of the monster (its body part).</summary>
    public static STObjectDealDamage Dealer(GameObject monster, string name = "body")
    {
        var c = Child(monster, name, layer: "Monster");
        var box = c.AddComponent<BoxCollider2D>();
        box.isTrigger = true;
        box.size = new Vector2(1f, 1f);
        box.offset = new Vector2(0f, 0.5f);
        return c.AddComponent<STObjectDealDamage>();
    }

    /// <summary>A bullet template: an inactive child with a trigger circle, a dealer and a burst effect.</summary>
    public static GameObject BulletTemplate(GameObject parent, bool dynamic, bool fromMonster = true)
    {
        var b = Child(parent, "bullet", layer: "EnemyBullet");
        b.SetActive(false);
        var body = b.AddComponent<Rigidbody2D>();
        body.bodyType = dynamic ? RigidbodyType2D.Dynamic : RigidbodyType2D.Kinematic;
        var circle = b.AddComponent<CircleCollider2D>();
        circle.radius = 0.2f;
        circle.isTrigger = true;
        b.AddComponent<STObjectDealDamage>();
        var bullet = b.AddComponent<STEnemyBullet>();
        bullet.m_fromMonster = fromMonster;
        bullet.m_fxExplosion = Child(parent, "burst");
        bullet.m_fxExplosion.SetActive(false);
        return b;
    }

    /// <summary>A shipped clip by its name ("audio/NAME").</summary>
    public static AudioClip Clip(string name)
    {
        var h = Engine.Assets.LoadAssetAsync<AudioClip>("audio/" + name);
        Assert.True(h.WaitForCompletion() && h.Result is not null, $"no clip audio/{name}");
        return h.Result!;
    }

    public string? Anim(STObjectMonster m) => m.skeletonAnimation?.AnimationState?.GetCurrent(0)?.Animation.Name;

    public void Dispose()
    {
        GameController.shakeCameraEvent -= _onShake;
        GameController.shakeCameraWeakEvent -= _onWeak;
        GameController.monsterDeadEvent -= _onDead;
        GameController.triggerEvent -= _onTrigger;
        STGameController.hitPlayerEvent -= _onHitHero;
        ConfigLoader.instance = null;
        RemoteConfig.percentUpgradeMonsterHP = 0;
        MainModel.gameInfo = new GameInfo();
        W.Dispose();
    }
}
