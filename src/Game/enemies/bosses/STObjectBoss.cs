using System.Collections;
using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// Base of the bosses. It joins a boss to the level bus: it waits until the hero enters its appearance
/// circle, lets the boss play its intro, starts the boss's skill loop when an intro ends, reports every hit
/// to the HUD's boss bar (which sums the hit points of every boss in the level) and pays the reward when the
/// boss dies: its coin burst, then, once no other boss of the level is left alive, three level points a
/// quarter of a second apart and the boss's dead key on the trigger bus. The base death raises no key for a
/// boss; the reward routine does, from the long-lived routine host, so destroying the boss (the end of its
/// death does) cannot cut it short.
/// </summary>
public partial class STObjectBoss : STObjectInteractive, IFieldCheck
{
    public const float PointInterval = 0.25f;
    public const int PointCount = 3;

    /// <summary>The boss's coin burst: an inactive object with an <see cref="STObjectCoinPhysics"/>, shown at death.</summary>
    public GameObject? m_coinPhysic;
    public float visibleRange = 10f;
    /// <summary>The idle looped one frame after the level is ready, by the bosses that keep the base ready hook.</summary>
    public string animIdle = "";
    /// <summary>Every boss of the level, this one included.</summary>
    [NonSerialized] public List<STObjectBoss> sameBossesInLevel = new();
    public CircleCollider2D? visibleCollider;
    public int coin = 5;

    [NonSerialized] private bool m_fightStarted;
    [NonSerialized] private bool m_appeared;
    [NonSerialized] private AnimationState? m_listenedState;
    [NonSerialized] private Action<TrackEntry>? m_animStart, m_animComplete;
    [NonSerialized] private Action<TrackEntry, AnimationEvent>? m_animEvent;

    /// <summary>The skill loop has been started by a <see cref="GameController.BossReady"/>.</summary>
    public bool FightStarted => m_fightStarted;

    // ---- creation and destruction ------------------------------------------------------------------

    protected override void OnCreate()
    {
        base.OnCreate();
        GameController.readyEvent += OnReady;
        GameController.bossReadyEvent += OnReadyPlay;
        GameController.stopPlayerEvent += OnFinish;
        GameController.loadSavePointEvent += OnResetSavePoint;
        GameController.bossAppearEvent += HandleAppear;
        if (m_coinPhysic is { } burstObject && burstObject && burstObject.GetComponent<STObjectCoinPhysics>() is { } burst)
        {
            // A coin worth nothing would divide by zero: the burst keeps its own count (its check rejects it).
            if (burst.m_valueCoins <= 0)
                Log.Error($"{FieldChecks.PathOf(gameObject)}: {GetType().Name}.m_coinPhysic's STObjectCoinPhysics.m_valueCoins is {burst.m_valueCoins}; the boss's {coin} coins cannot be split, the burst keeps {burst.m_numberCoin}.");
            else burst.m_numberCoin = coin / burst.m_valueCoins;
        }
        FillBossList();
    }

    protected override void OnRemove()
    {
        base.OnRemove();
        GameController.readyEvent -= OnReady;
        GameController.bossReadyEvent -= OnReadyPlay;
        GameController.stopPlayerEvent -= OnFinish;
        GameController.loadSavePointEvent -= OnResetSavePoint;
        GameController.bossAppearEvent -= HandleAppear;
        StopListeningToAnimations();
    }

    private void FillBossList()
    {
        sameBossesInLevel = new List<STObjectBoss>(FindObjectsOfType<STObjectBoss>());
        if (!sameBossesInLevel.Contains(this)) sameBossesInLevel.Add(this);
    }

    protected override void Start()
    {
        // A level wakes its objects one by one: the first boss made saw none of the later ones, and a hero
        // made after the boss was not found yet. Both are complete before the first frame.
        FillBossList();
        player ??= FindObjectOfType<STPlayerStats>();
        if (visibleCollider is { } circle && circle) circle.radius = visibleRange;
        Init();
    }

    // ---- the fight flow -----------------------------------------------------------------------------

    /// <summary>
    /// The appearance is level-wide and every boss's circle raises it: a boss plays its intro on the first
    /// one only, so a second circle (or a second boss's) never restarts an intro or a running fight.
    /// </summary>
    private void HandleAppear()
    {
        if (m_appeared || isDead) return;
        m_appeared = true;
        OnAppear();
    }

    public virtual void OnAppear() { }

    public virtual void OnResetSavePoint(Vector2? position) { }

    public virtual void OnFinish(bool isFinish) { }

    /// <summary>
    /// The end of an intro. Every intro's ready reaches every boss of the level; a boss already fighting
    /// ignores the later ones, so its skill loop never runs twice.
    /// </summary>
    public virtual void OnReadyPlay()
    {
        if (player is not { } p || !p || m_fightStarted || isDead) return;
        m_fightStarted = true;
        StartBoss();
    }

    public virtual void OnReady() => StartCoroutine(WaitBegin());

    private IEnumerator WaitBegin()
    {
        yield return null;
        if (animIdle.Length > 0) Play(animIdle, true);
    }

    protected virtual void Init() { }

    protected virtual void StartBoss() { }

    /// <summary>The end of a hurt reaction never resets a boss's animation: its skills drive it.</summary>
    public override void OnResumeAfterHit() { }

    public override void OnHit(DamageDealerInfo attackerInfor)
    {
        if (isDead) return;
        base.OnHit(attackerInfor);
        ReportHp();
    }

    /// <summary>The boss bar's values, truncated; 0 after an overkill (the bar clamps the hit points).</summary>
    protected void ReportHp() => GameController.UpdateBossHp((int)maxHP, (int)MathF.Max(m_currentHP, 0f));

    // ---- death and reward ---------------------------------------------------------------------------

    public override void OnDeadFinish()
    {
        InitEffectDead();
        if (m_coinPhysic is { } burst && burst)
        {
            burst.transform.SetParent(transform.parent, true);
            burst.transform.rotation = 0f;
            burst.SetActive(true);
        }
        CoroutineHelper.NewCoroutine(IUpdatePoint(new List<STObjectBoss>(sameBossesInLevel), transform.position, deadKeyTrigger));
        Destroy(gameObject);
    }

    /// <summary>
    /// Three points and the key, unless another boss of the level still lives. Everything it needs is read
    /// at the start: the boss may be destroyed by the next frame, and a destroyed boss counts as dead.
    /// </summary>
    private IEnumerator IUpdatePoint(List<STObjectBoss> bosses, Vector3 position, string key)
    {
        if (bosses.Count > 1)
            foreach (var other in bosses)
                if (!ReferenceEquals(other, this) && other && other.m_currentHP > 0) yield break;
        for (int i = 0; i < PointCount; i++)
        {
            if (i > 0) yield return new WaitForSeconds(PointInterval);
            GameController.UpdatePoint(1, position, 1);
        }
        if (key.Length > 0) GameController.DoTrigger(key, true, null);
    }

    // ---- what every boss uses -------------------------------------------------------------------------

    protected GameObject? SkeletonObject => skeletonAnimation is { } s && s ? s.gameObject : null;

    /// <summary>The figure's own size, kept before an intro hides it so the intro can restore it.</summary>
    [NonSerialized] public Vector2 m_skeletonScale;

    protected void KeepSkeletonScale()
    {
        if (SkeletonObject is { } skeleton) m_skeletonScale = new Vector2(skeleton.transform.localScale.X, skeleton.transform.localScale.Y);
    }

    /// <summary>
    /// Subscribes the boss's handlers to its rig's start, complete and event callbacks, once: a later call
    /// adds nothing. Removal unsubscribes them from the state they were added to.
    /// </summary>
    protected void ListenToAnimations(Action<TrackEntry>? start, Action<TrackEntry>? complete, Action<TrackEntry, AnimationEvent>? animationEvent)
    {
        if (m_listenedState is not null || skeletonAnimation?.AnimationState is not { } state) return;
        m_listenedState = state;
        m_animStart = start;
        m_animComplete = complete;
        m_animEvent = animationEvent;
        if (start is not null) state.Start += start;
        if (complete is not null) state.Complete += complete;
        if (animationEvent is not null) state.Event += animationEvent;
    }

    private void StopListeningToAnimations()
    {
        if (m_listenedState is not { } state) return;
        if (m_animStart is not null) state.Start -= m_animStart;
        if (m_animComplete is not null) state.Complete -= m_animComplete;
        if (m_animEvent is not null) state.Event -= m_animEvent;
        m_listenedState = null;
    }

    /// <summary>The end of an intro: the idle loops, the intro camera hands back and after the pause the fight is ready.</summary>
    protected IEnumerator HandOverToFight(GameObject? introCamera, string idle, float pause)
    {
        Play(idle, true);
        introCamera?.SetActive(false);
        yield return new WaitForSeconds(pause);
        GameController.BossReady();
    }

    /// <summary>A boss whose skills run on track 0 must not have the hurt reaction replace them there.</summary>
    protected void RejectHitAnimation(FieldReport report, string why = "it would replace the running skill, whose end drives the cycle")
    {
        if (hitAnimation.Length > 0) report.Error(nameof(hitAnimation), $"is \"{hitAnimation}\"; on track 0 {why}");
    }

    /// <summary>Hands the boss's touch damage to its "body" child's dealer; a boss without one is logged.</summary>
    protected void ArmBody(GameObject? body, int damage)
    {
        if (body?.GetComponent<STObjectDealDamage>() is { } dealer) dealer.UpdateDamage(damage);
        else Log.Error($"{FieldChecks.PathOf(gameObject)}: {GetType().Name} has no child \"body\" with an STObjectDealDamage; its touch hurts nobody.");
    }

    /// <summary>The check that goes with <see cref="ArmBody"/>.</summary>
    protected void RequireBodyDealer(FieldReport report)
    {
        if (transform.Find("body")?.GetComponent<STObjectDealDamage>() is null)
            report.Error("(body)", "the boss has no child \"body\" with an STObjectDealDamage; its touch hurts nobody");
    }

    /// <summary>
    /// Throws a copy of a physics projectile from a point so that its arc tops out <paramref name="apex"/>
    /// above the target. The launch maths clamps an apex below the target (a very dense volley) and never
    /// returns a non-finite speed.
    /// </summary>
    protected GameObject Lob(GameObject template, Vector2 from, float rotation, Vector2 target, float apex, int damage)
    {
        var shot = Instantiate(template, transform.root, false);
        shot.transform.position = new Vector3(from, 0f);
        shot.transform.rotation = rotation;
        shot.SetActive(true);
        shot.GetComponent<STObjectDealDamage>()?.UpdateDamage(damage);
        var velocity = Ballistics.LaunchVelocity(from, target, apex, MathF.Abs(Physics2D.gravity.Y));
        if (shot.GetComponent<Rigidbody2D>() is { } body)
        {
            body.AddForce(velocity * body.mass, ForceMode2D.Impulse);
            body.gravityScale = 1f;
        }
        shot.GetComponent<STEnemyBullet>()?.Init(Vector2.Zero, 0f, false);
        return shot;
    }

    protected Vector2 Position2 => new(transform.position.X, transform.position.Y);

    protected Vector2 HeroPosition => player is { } p && p ? new Vector2(p.transform.position.X, p.transform.position.Y) : Position2;

    /// <summary>Plays an animation the rig has; a missing one is logged with the boss's path and returns null.</summary>
    protected TrackEntry? Play(string animation, bool loop, int track = 0)
    {
        if (skeletonAnimation?.AnimationState is not { } state) return null;
        if (skeletonAnimation.SkeletonData?.FindAnimation(animation) is null)
        {
            Log.Error($"{FieldChecks.PathOf(gameObject)}: {GetType().Name}: the rig has no animation \"{animation}\".");
            return null;
        }
        return state.SetAnimation(track, animation, loop);
    }

    /// <summary>The length of an animation entry in animation seconds, waited on the game clock whatever the skeleton's time scale.</summary>
    protected static WaitForSeconds WaitLength(TrackEntry? entry) => new(entry?.AnimationEnd ?? 0f);

    protected void Sound(AudioClip? clip, float distance, bool loop = false)
        => SoundManager.PlaySound3D(clip, distance, loop, Position2);

    protected static readonly Vector3 SlamVibration = new(0.3f, 0.3f, 0f);
    public const float SlamVibrationSeconds = 0.5f;

    /// <summary>The slam vibration every "attack" of a heavy skill gives.</summary>
    protected static void Vibrate() => GameController.VibrateCustom(SlamVibration, SlamVibrationSeconds);

    /// <summary>A uniform point of a box's area (optionally from its offset) in world space.</summary>
    public static Vector2 RandomPointIn(BoxCollider2D box, bool withOffset)
    {
        var size = box.size;
        var local = new Vector2(RandomValue.Range(-size.X / 2f, size.X / 2f), RandomValue.Range(-size.Y / 2f, size.Y / 2f));
        if (withOffset) local += box.offset;
        var world = box.transform.TransformPoint(new Vector3(local, 0f));
        return new Vector2(world.X, world.Y);
    }

    /// <summary>An integer count in [min, max) of random points of a box.</summary>
    public static List<Vector2> RandomPointsIn(BoxCollider2D box, int minQuantity, int maxQuantity, bool withOffset)
    {
        int n = RandomValue.Range(minQuantity, maxQuantity);
        var points = new List<Vector2>(n);
        for (int i = 0; i < n; i++) points.Add(RandomPointIn(box, withOffset));
        return points;
    }

    /// <summary>Whether an unrotated box at a point overlaps anything on the layers.</summary>
    public static bool IsObstacle(Vector2 origin, Vector2 size, int layerMask) => Physics2D.OverlapBox(origin, size, 0f, layerMask) is not null;

    /// <summary>
    /// A candidate index not used before in this draw whose point is free. The area may hold fewer free
    /// points than are asked for: after as many rejected draws as there are candidates the next draw is
    /// taken whatever it is, so the search always ends.
    /// </summary>
    public static int PickFreeCandidate(List<Vector2> candidates, HashSet<int> used, Vector2 size, int layerMask)
    {
        if (candidates.Count == 0) return -1;
        int index = 0;
        for (int rejected = 0; rejected <= candidates.Count; rejected++)
        {
            index = RandomValue.Range(0, candidates.Count);
            if (rejected == candidates.Count) break;
            if (!used.Contains(index) && !IsObstacle(candidates[index], size, layerMask)) break;
        }
        used.Add(index);
        return index;
    }

    /// <summary>
    /// The ray of 100 from 1 above the boss along the direction: 2 short of the wall it meets at the given
    /// height, or 20 ahead at the boss's own height when it meets none.
    /// </summary>
    public Vector2 WallPoint(int direction, int layerMask, float restY)
    {
        var p = Position2;
        var hit = Physics2D.Raycast(p + new Vector2(0f, 1f), new Vector2(direction, 0f), 100f, layerMask);
        return hit.collider is not null ? new Vector2(hit.point.X - 2f * direction, restY) : new Vector2(p.X + 20f * direction, p.Y);
    }

    // ---- the template's faults -------------------------------------------------------------------------

    /// <summary>
    /// A boss is only finished through its health bar and its dead animation: without either the level's
    /// door never opens. A coin burst worth nothing a coin cannot split the reward.
    /// </summary>
    public virtual void CheckFields(FieldReport report)
    {
        if (healthProgress is null) report.Error(nameof(healthProgress), "is not set; a boss dies only when its health bar is redrawn, so the level could never end");
        if (deadAnimation.Length == 0) report.Error(nameof(deadAnimation), "is empty; the boss would never finish dying, pay its reward or raise its key");
        else if (RigOf(skeletonAnimation) is { } rig && rig.FindAnimation(deadAnimation) is null)
            report.Error(nameof(deadAnimation), $"the rig \"{rig.Name}\" has no animation \"{deadAnimation}\"; the boss would never finish dying");
        if (skeletonAnimation is null) report.Error(nameof(skeletonAnimation), "is not set; the boss has nothing to play");
        if (m_coinPhysic is { } burstObject && burstObject.IsAlive)
        {
            if (burstObject.GetComponent<STObjectCoinPhysics>() is not { } burst)
                report.Error(nameof(m_coinPhysic), $"'{burstObject.name}' carries no STObjectCoinPhysics");
            else if (burst.m_valueCoins <= 0)
                report.Error(nameof(m_coinPhysic), $"'{burstObject.name}' has m_valueCoins {burst.m_valueCoins}; the boss's coins cannot be split into coins worth nothing");
        }
        if (visibleCollider is null) report.Error(nameof(visibleCollider), "is not set; the hero can never make the boss appear");
    }

    /// <summary>The rig a renderer plays: its loaded data, or (before creation, in the content check) the rig at its address.</summary>
    protected static SkeletonData? RigOf(SkeletonRenderer? renderer)
    {
        if (renderer is null) return null;
        if (renderer.SkeletonData is { } data) return data;
        if (renderer.SkeletonDataAddress.Length == 0) return null;
        try { return AnimationSystem.Current.Data.Skeleton(renderer.SkeletonDataAddress); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error($"{renderer.SkeletonDataAddress}: the rig cannot be read ({e.Message}).");
            return null;
        }
    }

    /// <summary>Reports a required animation the rig lacks.</summary>
    protected void RequireAnimations(FieldReport report, params string[] animations)
    {
        if (RigOf(skeletonAnimation) is not { } rig) return;
        foreach (var a in animations)
            if (rig.FindAnimation(a) is null) report.Error(nameof(skeletonAnimation), $"the rig \"{rig.Name}\" has no animation \"{a}\"");
    }
}
