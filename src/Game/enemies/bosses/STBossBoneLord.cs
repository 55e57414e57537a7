/*
 * Drives one boss through a repeating cycle clocked by its animations: an animation's start sets
 * facing and state, its events trigger throws, collider switches, rain and summons, and its
 * completion starts the coroutine leading to the next step. Looping animations end by a timer or
 * by arrival at a destination instead. MoveTo stores that destination and FixedUpdate moves the
 * body toward it, only between StartBoss and death. Hits re-evaluate the phase, whose time scale
 * also sets how often the underground pursuit re-aims and how wide the run's arrival window is.
 */
using System.Collections;
using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// The bone lord fights on the ground of its crypt: it lobs volleys of stones at the hero, burrows and
/// follows the hero underground where it cannot be struck, rises, calls a rain of stones together with
/// skeletons through portals, and runs to the wall on the hero's side before starting again. Below
/// <see cref="m_nextPhaseRatio"/> of its hit points its animations run faster and it throws stone pairs as
/// it rises. Its art faces −x at a positive x scale: a direction of +1 means the hero is to its left.
/// </summary>
public sealed class STBossBoneLord : STObjectBoss
{
    /// <summary>
    /// OnAnimStart sets Idle, Attack and Summon; MoveSecondSkill and MoveToWall set Move and Run.
    /// FixedUpdate looks only for Run, which selects the wider arrival window and the restart of
    /// the cycle.
    /// </summary>
    public enum BodyState { Idle = 0, Attack = 1, Move = 2, Summon = 3, Run = 4 }

    public const string ANIM_APPEAR = "xuathien", ANIM_IDLE = "idle", ANIM_THROW = "skill_1", ANIM_BURROW = "skill_2_1",
        ANIM_UNDERGROUND = "skill_2_2", ANIM_RISE = "skill_2_3", ANIM_RAIN = "skill_3", ANIM_RUN = "run";
    public const string EVENT_ATTACK = "attack", EVENT_DONE = "done", EVENT_SHAKE = "shake", EVENT_GROWL = "growl";
    /// <summary>
    /// Tries per rain stone to find a free point. When all of them fail, the last point drawn is
    /// used anyway.
    /// </summary>
    public const int RainDraws = 101;
    public const int SummonCandidatesMin = 20, SummonCandidatesMax = 100;
    /// <summary>
    /// The lifetime has to exceed the portal and growth times together: 1 + 1 = 2 s, so at 2.2 s
    /// the monster has reached full size before its portal goes.
    /// </summary>
    public const float PortalSeconds = 1f, GrowSeconds = 1f, PortalLifetime = 2.2f;

    /// <summary>
    /// The names CheckFields demands of the skeleton; an animation added to the cycle belongs here
    /// too.
    /// </summary>
    private static readonly string[] Animations = [ANIM_APPEAR, ANIM_IDLE, ANIM_THROW, ANIM_BURROW, ANIM_UNDERGROUND, ANIM_RISE, ANIM_RAIN, ANIM_RUN];
    private static readonly Vector2 SummonBox = new(1f, 1f), RainBox = new(3f, 3f);

    public float m_nextPhaseRatio = 1f;
    public float m_timeScaleAnimNextPhase = 1.3f;
    public float m_moveSpeed = 5f;
    public int m_bulletDamage = 10;
    public int m_rainStoneDamage = 5;
    public float m_followTargetUndergroundTime = 3f;
    public float m_rainStoneTime = 5f;
    public float m_waitFinishSkill3Time = 2f;
    public int m_densityBullet = 3;
    public int m_densityRainStone = 20;
    public int m_densityStoneRiseUp = 2;
    public float m_rainStoneGravity = 2f;
    public int m_maxMonsterSpawn = 3;
    public float m_maxBulletHeight = 5f;
    public GameObject? m_virtualCamera;
    public Transform? m_shotPoint;
    public GameObject? m_objectBullet;
    public BoxCollider2D? m_areaRain;
    public BoxCollider2D? m_areaSummon;
    public GameObject? m_childPortal;
    public GameObject? m_monster;
    public LayerMask m_layerMask;
    public AudioClip? m_appearSlam, m_appearVoice, m_groundDig, m_groundDigVoice, m_meteorCallSlam, m_meteorCallVoice, m_meteorTossVoice, m_hitAudio;

    [NonSerialized] public BodyState m_bodyState = BodyState.Idle;
    [NonSerialized] public Vector2 m_baseScale;
    [NonSerialized] public int m_direction = 1;
    /// <summary>
    /// The speed FixedUpdate really uses. MoveTo overwrites m_moveSpeed with this value times its
    /// ratio, so the original has to be kept apart.
    /// </summary>
    [NonSerialized] public float m_baseSpeed;
    [NonSerialized] public float m_baseTimeScale = 1f;
    /// <summary>
    /// Follows the phase: set in Init and again at each hit that OnHit handles.
    /// </summary>
    [NonSerialized] public float m_currentTimeScale = 1f;
    [NonSerialized] public bool m_start;
    [NonSerialized] public Vector2? m_destination;
    [NonSerialized] public Vector2 m_moveDirection;
    [NonSerialized] public List<GameObject?> m_portals = new();
    [NonSerialized] public List<GameObject?> m_currentMonsters = new();
    [NonSerialized] public List<Vector2> m_cacheSpawnPosition = new();
    [NonSerialized] public GameObject? m_body;
    [NonSerialized] public Collider2D? m_collider;
    [NonSerialized] public GameObject? m_audioGroundDig;
    [NonSerialized] private readonly List<Tween> m_summonTweens = new();

    /// <summary>
    /// True at the ratio itself as well as below it, so with the default ratio of 1 the second
    /// phase already holds at full health.
    /// </summary>
    public bool isNextPhase => m_nextPhaseRatio >= m_currentHP / maxHP;

    // ---- creation, destruction -----------------------------------------------------------------------

    protected override void OnCreate()
    {
        base.OnCreate();
        m_baseSpeed = m_moveSpeed;
        m_body = transform.Find("body")?.gameObject;
        m_portals = new List<GameObject?>();
        m_currentMonsters = new List<GameObject?>();
        m_collider = GetComponent<Collider2D>();
        // The rain falls where the area was placed, wherever the boss runs.
        if (m_areaRain is { } area && area) area.transform.SetParent(transform.parent, true);
    }

    protected override void OnRemove()
    {
        base.OnRemove();
        // The event is static and would otherwise keep calling, and keep alive, a removed boss.
        // Pairs with the subscription in Init.
        GameController.monsterDeadEvent -= OnMonsterDead;
        BossSummons.KillAll(m_summonTweens);
    }

    protected override void Init()
    {
        // Taken before any turn, because UpdateDirection builds each later scale from it.
        m_baseScale = new Vector2(transform.localScale.X, transform.localScale.Y);
        KeepSkeletonScale();
        m_baseTimeScale = skeletonAnimation is { } s && s ? s.timeScale : 1f;
        // The skeleton itself changes speed only at a hit.
        m_currentTimeScale = isNextPhase ? m_timeScaleAnimNextPhase : m_baseTimeScale;
        ListenToAnimations(OnAnimStart, OnAnimComplete, OnAnimEvent);
        // The figure stays inactive until IVisible brings it in.
        SkeletonObject?.SetActive(false);
        GameController.monsterDeadEvent += OnMonsterDead;
    }

    /// <summary>
    /// Left empty because the cycle begins in StartBoss, after the intro.
    /// </summary>
    public override void OnReady() { }

    // ---- intro ------------------------------------------------------------------------------------------

    public override void OnAppear() => StartCoroutine(IVisible());

    private IEnumerator IVisible()
    {
        m_virtualCamera?.SetActive(true);
        yield return new WaitForSeconds(1f);
        if (SkeletonObject is { } skeleton)
        {
            // Activated at zero size and held there for three frames, so that the appear animation
            // is already playing when the figure becomes visible.
            skeleton.transform.localScale = Vector3.Zero;
            skeleton.SetActive(true);
        }
        Play(ANIM_APPEAR, false);
        for (int i = 0; i < 3; i++) yield return null;
        if (SkeletonObject is { } shown) shown.transform.localScale = new Vector3(m_skeletonScale.X, m_skeletonScale.Y, 1f);
    }

    /// <summary>
    /// Started by the completion of the appear animation rather than by IVisible, so the camera is
    /// handed back only after the whole animation.
    /// </summary>
    private IEnumerator IDelayStart() => HandOverToFight(m_virtualCamera, ANIM_IDLE, 1f);

    protected override void StartBoss()
    {
        // Opens FixedUpdate, which moves nothing before this.
        m_start = true;
        FirstSkill();
    }

    // ---- facing and movement ---------------------------------------------------------------------------

    /// <summary>+1 when the target lies to the left.</summary>
    public void UpdateDirection(int direction)
    {
        m_direction = direction;
        // Computed from the base scale, not the current one, so repeated calls with the same
        // direction do not flip the boss back and forth.
        transform.localScale = new Vector3(m_baseScale.X * direction, m_baseScale.Y, 1f);
    }

    /// <summary>
    /// With the hero at exactly the same x the result is -1.
    /// </summary>
    private void FaceHero() => UpdateDirection(transform.position.X > HeroPosition.X ? 1 : -1);

    /// <summary>
    /// Sets a course but moves nothing itself: FixedUpdate applies the velocity. The direction is
    /// computed once here, so a moving target needs repeated calls. A null destination only clears
    /// the course and leaves speed, direction and facing as they were.
    /// </summary>
    public void MoveTo(Vector2? des, float moveSpeedRatio)
    {
        m_destination = des;
        if (des is not { } d) return;
        m_moveSpeed = m_baseSpeed * moveSpeedRatio;
        m_moveDirection = STEnemyBullet.Normalised(d - Position2);
        UpdateDirection(transform.position.X > d.X ? 1 : -1);
    }

    public void StopMove()
    {
        MoveTo(null, 1f);
        // Clearing the destination makes FixedUpdate return early, so it would never reset the
        // velocity; without this line the body would keep its last one.
        if (myRigidbody is { } body && body) body.velocity = Vector2.Zero;
    }

    protected override void FixedUpdate()
    {
        if (isDead || !m_start || m_destination is not { } des) return;
        // The base speed in both phases: only the arrival window grows with the ratio.
        if (myRigidbody is { } body && body) body.velocity = m_moveDirection * m_baseSpeed;
        float distance = Vector2.Distance(Position2, des);
        // For the run the window is 0.2 times the ratio: at base speed 5 and ratio 1.3, 6.5 * 0.2
        // / 5 = 0.26. In other states the limit is so small that practically only the exact point
        // counts, and the pursuit is ended by its own countdown.
        bool arrived = m_bodyState == BodyState.Run ? distance <= m_moveSpeed * 0.2f / m_baseSpeed : distance < 8f * float.Epsilon;
        if (!arrived) return;
        // The destination is cleared before the coroutine starts, so the next physics step returns
        // early and the restart is scheduled once per run.
        StopMove();
        if (m_bodyState == BodyState.Run) StartCoroutine(IScheduleResetAllSkill());
    }

    /// <summary>Toward the side the boss faces (the hero's side at its last turn): 2 short of the wall, or 20 on.</summary>
    public Vector2 FindWallMove() => WallPoint(-m_direction, m_layerMask.value, transform.position.Y);

    /// <summary>
    /// Switches the "body" child and the boss's own collider together. They go off at the burrow's
    /// "done" event and come back at the rise's "attack" event, so both events must exist in the
    /// animations for the pair to balance.
    /// </summary>
    public void ColliderBody(bool active)
    {
        if (m_body is { } body && body) body.SetActive(active);
        if (m_collider is { } c && c) c.enabled = active;
    }

    // ---- the cycle ---------------------------------------------------------------------------------------

    public void FirstSkill() => Play(ANIM_THROW, false);

    /// <summary>
    /// An idle of one full length separates the throw from the burrow; IScheduleThirdSkill and
    /// IScheduleResetAllSkill pause the cycle in the same way.
    /// </summary>
    private IEnumerator IScheduleSecondSkill()
    {
        var idle = Play(ANIM_IDLE, false);
        yield return WaitLength(idle);
        BurrowedDownSecondSkill();
    }

    public void BurrowedDownSecondSkill()
    {
        Sound(m_groundDigVoice, 20f);
        Play(ANIM_BURROW, false);
    }

    public void MoveSecondSkill()
    {
        // OnAnimStart has no case for the underground animation, so the state is set by hand.
        m_bodyState = BodyState.Move;
        Play(ANIM_UNDERGROUND, true);
    }

    /// <summary>
    /// Pursues the hero for a fixed time, then rises wherever it has got to. Reaching the hero does
    /// not end it early.
    /// </summary>
    private IEnumerator IFollowTargetSecondSkill()
    {
        MoveSecondSkill();
        m_audioGroundDig = SoundManager.PlaySound3D(m_groundDig, 20f, true, Position2);
        if (m_audioGroundDig is { } dig && dig)
        {
            // Parented without offset so the digging sound travels with the boss; it is destroyed
            // below when the pursuit ends.
            dig.transform.SetParent(transform, false);
            dig.transform.localPosition = Vector3.Zero;
        }
        float remaining = m_followTargetUndergroundTime;
        // The countdown loses exactly what each wait lasts, so the time scale changes the number
        // of re-aims and hardly the duration: 3 s gives about 30 steps of 0.1 s, or 24 steps of
        // 0.13 s at scale 1.3.
        float step = 0.1f * m_currentTimeScale;
        while (remaining > 0f)
        {
            // The boss's own height is kept, so a jumping hero is followed only along x.
            MoveTo(new Vector2(HeroPosition.X, transform.position.Y), m_currentTimeScale);
            yield return new WaitForSeconds(step);
            remaining -= step;
        }
        if (m_audioGroundDig is { } sound && sound) Destroy(sound);
        m_audioGroundDig = null;
        StopMove();
        RiseUpSecondSkill();
    }

    public void RiseUpSecondSkill()
    {
        Sound(m_groundDigVoice, 20f);
        Play(ANIM_RISE, false);
    }

    private IEnumerator IScheduleThirdSkill()
    {
        var idle = Play(ANIM_IDLE, false);
        yield return WaitLength(idle);
        ThirdSkill();
    }

    public void ThirdSkill()
    {
        Sound(m_meteorCallVoice, 20f);
        Play(ANIM_RAIN, false);
    }

    /// <summary>
    /// Waits a set time rather than one animation length, hence the looped idle. Stones may still
    /// be falling when the run begins, since their delays reach m_rainStoneTime, 5 s by default
    /// against 2 s here.
    /// </summary>
    private IEnumerator IWaitMove()
    {
        Play(ANIM_IDLE, true);
        yield return new WaitForSeconds(m_waitFinishSkill3Time);
        MoveToWall();
    }

    public void MoveToWall()
    {
        // Set before the course, because FixedUpdate judges arrival by this state, and by hand,
        // because OnAnimStart has no case for the run.
        m_bodyState = BodyState.Run;
        // FindWallMove reads the facing left by the last turn toward the hero; only afterwards
        // does MoveTo turn the boss toward the wall point.
        MoveTo(FindWallMove(), m_currentTimeScale);
        Play(ANIM_RUN, true);
    }

    private IEnumerator IScheduleResetAllSkill()
    {
        var idle = Play(ANIM_IDLE, false);
        yield return WaitLength(idle);
        FirstSkill();
    }

    // ---- stones -------------------------------------------------------------------------------------------

    /// <summary>The apex of stone k of a volley above its target: lower for the first stones.</summary>
    public float Apex(int k) => m_maxBulletHeight - (m_densityBullet - k) / 3f;

    /// <summary>The offsets of a volley's targets from the hero: d × i for i = −1 … density − 2.</summary>
    public List<float> ThrowOffsets()
    {
        var offsets = new List<float>();
        // A third of the distance, signed by the facing, so the first stone lands beyond the hero
        // and the last one short on either side. Boss at x = 9 and hero at 0, on one height:
        // direction 1, d = 3, offsets -3, 0, 3. With the boss at 0 and the hero at 9: d = -3,
        // offsets 3, 0, -3, targets 12, 9 and 6.
        float d = Vector2.Distance(Position2, HeroPosition) / 3f * m_direction;
        for (int i = -1; i <= m_densityBullet - 2; i++) offsets.Add(d * i);
        return offsets;
    }

    public void ThrowStone()
    {
        if (m_shotPoint is not { } shot || !shot) return;
        SoundManager.PlaySound3D(m_meteorTossVoice, 50f, false, new Vector2(shot.position.X, shot.position.Y));
        // Yields one offset per stone, so index k stays in range. With density 3 and height 5 the
        // apexes are 4, 4.33 and 4.67.
        var offsets = ThrowOffsets();
        for (int k = 0; k < m_densityBullet; k++)
            Lob(new Vector2(shot.position.X, shot.position.Y), new Vector2(HeroPosition.X + offsets[k], transform.position.Y), Apex(k));
    }

    /// <summary>Stone pairs from 2 above the boss, to 4k on either side, as it rises in the second phase.</summary>
    public void RiseUpThrowStone(int stone)
    {
        // The target height is that of the origin, 2 above the boss, whereas a volley aims at the
        // boss's own height. Two pairs land at 4 and 8 to each side.
        var origin = Position2 + new Vector2(0f, 2f);
        for (int k = 1; k <= stone; k++)
        {
            Lob(origin, new Vector2(transform.position.X + 4f * k, origin.Y), Apex(k));
            Lob(origin, new Vector2(transform.position.X - 4f * k, origin.Y), Apex(k));
        }
    }

    /// <summary>A stone thrown by physics on an arc whose top is <paramref name="apex"/> above the target.</summary>
    private void Lob(Vector2 from, Vector2 target, float apex)
    {
        if (m_objectBullet is { } template && template) Lob(template, from, 0f, target, apex, m_bulletDamage);
    }

    /// <summary>
    /// Chooses all the points at once but drops each stone from a coroutine of its own with a
    /// random delay, which spreads the rain over m_rainStoneTime. Stopping the boss's coroutines
    /// cancels the stones not yet dropped.
    /// </summary>
    public void RainStone()
    {
        if (m_areaRain is not { } area || !area) return;
        for (int i = 0; i < m_densityRainStone; i++)
        {
            var point = Vector2.Zero;
            bool free = false;
            for (int draw = 0; draw < RainDraws && !free; draw++)
            {
                point = RandomPointIn(area, withOffset: false);
                free = !IsObstacle(point, RainBox, m_layerMask.value);
            }
            if (!free) Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "[DEBUG] - {0} - Don't choose position stone!!!", i));
            StartCoroutine(IWaitStone(RandomValue.Range(0f, m_rainStoneTime), point));
        }
    }

    private IEnumerator IWaitStone(float duration, Vector2 localPos)
    {
        yield return new WaitForSeconds(duration);
        // Checked after the wait, since the template may have been destroyed in the meantime.
        if (m_objectBullet is not { } template || !template) yield break;
        var stone = Instantiate(template, transform.root, false);
        // Despite the parameter's name, the point is applied as a world position.
        stone.transform.position = new Vector3(localPos, 0f);
        stone.SetActive(true);
        // The rain reuses the thrown stone's template: it starts with no velocity of its own, gets
        // the rain's damage in place of the volley's, and falls by its gravity scale alone.
        stone.GetComponent<STEnemyBullet>()?.Init(Vector2.Zero, 0f, false);
        stone.GetComponent<STObjectDealDamage>()?.UpdateDamage(m_rainStoneDamage);
        if (stone.GetComponent<Rigidbody2D>() is { } body) body.gravityScale = m_rainStoneGravity;
    }

    // ---- summons --------------------------------------------------------------------------------------------

    public List<Vector2> GetRandomPointInsideAreaSummon(int minQuantity, int maxQuantity)
        => m_areaSummon is { } area && area ? RandomPointsIn(area, minQuantity, maxQuantity, withOffset: false) : new List<Vector2>();

    public void SpawnMonster()
    {
        m_currentMonsters.Clear();
        m_cacheSpawnPosition = GetRandomPointInsideAreaSummon(SummonCandidatesMin, SummonCandidatesMax);
        // Without a summon area the candidate list is empty and there is nothing to index, so no
        // monster is made.
        if (m_monster is { } template && template && m_cacheSpawnPosition.Count > 0)
        {
            // Shared by all picks of this summon, so that one monster's point is known when the
            // next is chosen.
            var used = new HashSet<int>();
            for (int i = 0; i < m_maxMonsterSpawn; i++)
            {
                // Fewer free points than monsters must not hang the game: the search is bounded.
                var at = m_cacheSpawnPosition[PickFreeCandidate(m_cacheSpawnPosition, used, SummonBox, m_layerMask.value)];
                Summon(template, at);
            }
        }
        StartCoroutine(IDelayDestroyPortal());
    }

    /// <summary>
    /// Prepares the monster hidden and paused, then lets two chained tweens bring it in: the portal
    /// opens for 1 s, the monster grows for 1 s, and only then does its behaviour start.
    /// </summary>
    private void Summon(GameObject template, Vector2 at)
    {
        var monster = Instantiate(template, transform.parent, false);
        monster.transform.position = new Vector3(at, 0f);
        monster.transform.rotation = 0f;
        // Read before the growth tween zeroes the scale, as this is the size it must grow back to.
        var own = monster.transform.localScale;
        monster.SetActive(false);
        monster.GetComponent<STObjectMonster>()?.PauseBehaviour();
        m_currentMonsters.Add(monster);
        // The portal's tween is what reveals the monster, so without a portal template it stays
        // inactive.
        if (m_childPortal is not { } portalTemplate || !portalTemplate) return;
        var portal = Instantiate(portalTemplate, transform.parent, false);
        portal.transform.position = new Vector3(at, 0f);
        portal.SetActive(true);
        portal.transform.localScale = Vector3.Zero;
        m_portals.Add(portal);
        // Kept in the list so that death or removal can stop both tweens; the second is added only
        // when the first completes.
        m_summonTweens.Add(portal.transform.DOScale(Vector3.One, PortalSeconds).SetTarget(portal).OnComplete(() =>
        {
            // The monster may have been destroyed, or the boss killed, during the second the
            // portal took to open.
            if (!monster || isDead) return;
            monster.SetActive(true);
            monster.transform.localScale = Vector3.Zero;
            m_summonTweens.Add(monster.transform.DOScale(own, GrowSeconds).SetTarget(monster).OnComplete(() =>
            {
                if (monster && monster.GetComponent<STObjectMonster>() is { } m) m.StartBehaviour();
            }));
        }));
    }

    /// <summary>The portals close 2.2 s after a summon. The list keeps those of earlier summons, long gone: they are skipped.</summary>
    private IEnumerator IDelayDestroyPortal()
    {
        // Death stops this wait along with the other coroutines, which is why Dead destroys the
        // portals itself.
        yield return new WaitForSeconds(PortalLifetime);
        foreach (var portal in m_portals)
            if (portal is { } p && p) Destroy(p);
    }

    public void OnMonsterDead(GameObject monster)
    {
        // The event reports other monsters too; removing one that is not in the list does nothing.
        // Once the boss is dead the list is left alone, because Dead walks through it and a
        // removal during that walk would break the enumeration.
        if (!isDead) m_currentMonsters.Remove(monster);
    }

    // ---- animation callbacks ----------------------------------------------------------------------------------

    private void OnAnimStart(TrackEntry entry)
    {
        if (isDead) return;
        var name = entry.Animation.Name;
        // During the run the boss must look where it is going, a facing MoveTo has already set.
        if (name != ANIM_RUN) FaceHero();
        // Burrow, underground and run have no case: the burrow keeps the idle state before it, and
        // the other two are set by the methods that play them.
        switch (name)
        {
            case ANIM_APPEAR or ANIM_IDLE or ANIM_RISE: m_bodyState = BodyState.Idle; break;
            case ANIM_THROW: m_bodyState = BodyState.Attack; break;
            case ANIM_RAIN: m_bodyState = BodyState.Summon; break;
        }
    }

    private void OnAnimEvent(TrackEntry entry, AnimationEvent e)
    {
        if (isDead) return;
        // Turns first, because ThrowOffsets takes its sign from the facing and the hero may have
        // crossed over since the animation began.
        FaceHero();
        // Matches animation and event together, since "attack" means a throw, a surfacing or a
        // rain depending on which animation carries it.
        switch (entry.Animation.Name)
        {
            case ANIM_APPEAR when e.Name == EVENT_GROWL:
                Sound(m_appearVoice, 50f);
                GameController.ShakeCameraLoop(1f);
                break;
            case ANIM_APPEAR when e.Name == EVENT_SHAKE:
                Sound(m_appearSlam, 10f);
                Vibrate();
                break;
            case ANIM_THROW when e.Name == EVENT_ATTACK:
                Vibrate();
                ThrowStone();
                break;
            case ANIM_BURROW when e.Name == EVENT_DONE:
                GameController.ShakeCamera();
                ColliderBody(false);
                break;
            case ANIM_RISE when e.Name == EVENT_ATTACK:
                Vibrate();
                ColliderBody(true);
                // The collider is already back on here, so the boss can be struck while these
                // stones fly.
                if (isNextPhase) RiseUpThrowStone(m_densityStoneRiseUp);
                break;
            case ANIM_RAIN when e.Name == EVENT_ATTACK:
                Vibrate();
                Sound(m_meteorCallSlam, 20f);
                RainStone();
                SpawnMonster();
                break;
        }
    }

    private void OnAnimComplete(TrackEntry entry)
    {
        if (isDead) return;
        // Idle, underground and run are absent on purpose: coroutines time the first two and
        // arrival ends the run, so a case here would advance the cycle twice.
        switch (entry.Animation.Name)
        {
            case ANIM_APPEAR: StartCoroutine(IDelayStart()); break;
            case ANIM_THROW: StartCoroutine(IScheduleSecondSkill()); break;
            case ANIM_BURROW: StartCoroutine(IFollowTargetSecondSkill()); break;
            case ANIM_RISE: StartCoroutine(IScheduleThirdSkill()); break;
            case ANIM_RAIN: StartCoroutine(IWaitMove()); break;
        }
    }

    // ---- hit and death -----------------------------------------------------------------------------------------

    public override void OnHit(DamageDealerInfo attackerInfor)
    {
        if (isDead) return;
        base.OnHit(attackerInfor);
        // Evaluated after the base class has handled the hit, so the phase reflects the hit points
        // it leaves.
        m_currentTimeScale = isNextPhase ? m_timeScaleAnimNextPhase : m_baseTimeScale;
        if (skeletonAnimation is { } s && s && s.timeScale != m_currentTimeScale) s.timeScale = m_currentTimeScale;
        Sound(m_hitAudio, 10f);
    }

    public override void Dead()
    {
        base.Dead();
        StopMove();
        // Ends whatever step of the cycle is waiting, so no later skill begins.
        StopAllCoroutines();
        // Tweens go before the objects they animate, so none is left running on a destroyed
        // monster or portal.
        BossSummons.KillAll(m_summonTweens);
        // What it summoned goes with it, without dying: no drops, no deaths reported.
        BossSummons.DestroyAll(m_currentMonsters);
        BossSummons.DestroyAll(m_portals);
    }

    public override void CheckFields(FieldReport report)
    {
        base.CheckFields(report);
        RejectHitAnimation(report);
        report.Required(m_shotPoint, nameof(m_shotPoint), "the stones have nowhere to leave from");
        report.Required(m_objectBullet, nameof(m_objectBullet), "the boss throws and rains nothing");
        // IWaitStone passes silently over a missing component, so an incomplete stone shows up
        // only in this report.
        if (m_objectBullet is { IsAlive: true } stone && (stone.GetComponent<Rigidbody2D>() is null || stone.GetComponent<STEnemyBullet>() is null || stone.GetComponent<STObjectDealDamage>() is null))
            report.Error(nameof(m_objectBullet), $"'{stone.name}' needs a Rigidbody2D, an STEnemyBullet and an STObjectDealDamage");
        report.Required(m_areaRain, nameof(m_areaRain), "the stone rain has nowhere to fall");
        report.Required(m_areaSummon, nameof(m_areaSummon), "the summons have nowhere to come");
        report.Required(m_childPortal, nameof(m_childPortal), "the summons come without a portal");
        report.Required(m_monster, nameof(m_monster), "the boss summons nothing");
        // Summon and its tweens likewise skip a monster without this component, which would then
        // be neither paused nor started.
        if (m_monster is { IsAlive: true } monster && monster.GetComponent<STObjectMonster>() is null)
            report.Error(nameof(m_monster), $"'{monster.name}' carries no STObjectMonster");
        if (m_layerMask.value == 0) report.Error(nameof(m_layerMask), "names no layer; the run finds no wall and every point is free");
        // The child is looked up by name in OnCreate, not assigned to a field, so renaming it
        // breaks the link; ColliderBody would then switch only the boss's own collider.
        if (transform.Find("body") is null) report.Error("(body)", "the boss has no child \"body\"");
        RequireAnimations(report, Animations);
    }
}
