/*
 * Drives a flying boss as a state machine keyed by m_currentSkillIndex. Most skills begin with
 * MoveTo; FixedUpdate flies the boss there and ReachDestination runs the skill's action. Animation
 * events then shoot or summon, and an animation's end, a timer, a fade's callback or the last
 * scout's death leads on. NextBehaviour reads the hit points at those junctions, so the skills run
 * 1, 2, 1 in the first phase and 3, 4, 5, 3 in the second. OnCreate and Init must record the base
 * speed and scale before any travel, since MoveTo and UpdateDirection work from them.
 */
using System.Collections;
using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// The flying stick travels between six points of its arena. In its first phase it shoots two small aimed
/// orbs from a side point, rises to the top point, turns half transparent and untouchable and summons
/// scouts tied to it by magic lines; the last scout's death makes it solid, sinks it to the bottom point and
/// stuns it for <see cref="m_stunTime"/>, its window to be hurt. At or below <see cref="SecondPhaseRatio"/>
/// of its hit points it shoots two big orbs, summons plinkies from the top point, fades out, dashes twice
/// across the arena at 2.5 times its speed in a lane picked by the hero's height and reappears at the right
/// point. The phase is read only where the cycle decides. Its art faces −x at a positive scale.
/// </summary>
public sealed class STBossStick : PortalIntroBoss
{
    public const string ANIM_IDLE = "idle", ANIM_IDLE2 = "idle2", ANIM_ATTACK1 = "attack1", ANIM_ATTACK2 = "attack2",
        ANIM_ATTACK3 = "attack3", ANIM_RUN = "run", ANIM_DEAD = "dead";
    public const float SecondPhaseRatio = 0.4f;
    public const float ShotIdleSeconds = 2f;
    public const float DashRatio = 2.5f, SinkRatio = 0.7f;
    /// <summary>
    /// Positions in m_monsterList. The index also decides what follows a summon: scouts get their
    /// lines, plinkies set off the fade that leads to the dashes.
    /// </summary>
    public const int ScoutIndex = 0, PlinkyIndex = 1;
    /// <summary>Below this squared distance two points are one.</summary>
    public const float SamePointSquared = 0.0000000001f;

    /// <summary>
    /// The names CheckFields demands of the skeleton.
    /// </summary>
    private static readonly string[] Animations = [ANIM_IDLE, ANIM_IDLE2, ANIM_ATTACK1, ANIM_ATTACK3, ANIM_RUN];

    public float m_moveSpeed = 5f;
    public float m_stunTime = 5f;
    public float m_bulletSpeed = 10f;
    public int m_damage = 10;
    public int m_smallBulletDamamge = 10;
    public int m_bigBulletDamage = 20;
    public int m_waveBulletDamage = 10;
    public int m_monsterScoutAmount = 3;
    public int m_monsterPlinkyAmount = 6;
    /// <summary>
    /// The wait before the opening shots of the fight; later rounds of skill 1 fly to a side point
    /// instead.
    /// </summary>
    public float m_firstSkillDuration = 3f;
    public Transform? m_shotPoint;
    public GameObject? m_smallBullet, m_bigBullet;
    public STObjectDealDamage? m_waveEffect;
    public GameObject? m_childPortal;
    public List<GameObject?> m_monsterList = new();
    public GameObject? m_magicLine;
    public AudioClip? m_audioShoot;
    public Vector2[] monsterSpawnPostitions = [];
    public Vector2 leftPos, rightPos, topPos, bottomPos, upperPos, lowerPos;

    /// <summary>
    /// The scale recorded in Init. UpdateDirection multiplies it by the sign, so turning twice the
    /// same way does not flip the boss back.
    /// </summary>
    [NonSerialized] public Vector2 m_baseScale;
    [NonSerialized] public int m_direction = 1;
    /// <summary>
    /// Keeps FixedUpdate from moving the boss until StartBoss has run.
    /// </summary>
    [NonSerialized] public bool m_start;
    /// <summary>
    /// Null means the boss is not travelling, and FixedUpdate then leaves it alone.
    /// </summary>
    [NonSerialized] public Vector2? m_destination;
    /// <summary>
    /// Fixed when the travel starts and not aimed again on the way, so the boss must be able to fly
    /// straight from where it stands to its destination.
    /// </summary>
    [NonSerialized] public Vector2 m_moveDirection;
    /// <summary>
    /// The designer's speed. MoveTo overwrites m_moveSpeed with a multiple of it, so ratios are
    /// taken from this copy and do not pile up.
    /// </summary>
    [NonSerialized] public float m_baseSpeed;
    [NonSerialized] public int m_currentSkillIndex;
    /// <summary>
    /// The first and third count the shots begun, the fifth counts the dashes finished; each is
    /// reset when its skill starts.
    /// </summary>
    [NonSerialized] public int m_firstSkillCounter, m_thirdSkillCounter, m_fifthSkillCounter;
    [NonSerialized] public List<GameObject?> m_portals = new();
    /// <summary>
    /// The monsters of the latest summon. In skill 2 the list running empty is the signal to come
    /// down.
    /// </summary>
    [NonSerialized] public List<GameObject?> m_currentMonsters = new();
    [NonSerialized] public List<GameObject?> m_magicLines = new();
    [NonSerialized] public Tween? m_fadeTween;
    [NonSerialized] public GameObject? m_body;
    [NonSerialized] public CircleCollider2D? m_collider;

    /// <summary>The second phase: hit points at or below 40 % of the maximum.</summary>
    public bool IsSecondPhase => m_currentHP <= maxHP * SecondPhaseRatio;

    /// <summary>The skeleton's alpha (the fades work on it).</summary>
    public float Alpha => skeletonAnimation?.Skeleton is { } s ? s.Color.a : 1f;

    // ---- creation, destruction -----------------------------------------------------------------------

    protected override void OnCreate()
    {
        base.OnCreate();
        Place(rightPos);
        // Taken before any MoveTo, while m_moveSpeed still holds the designer's value.
        m_baseSpeed = m_moveSpeed;
        m_body = transform.Find("body")?.gameObject;
        m_portals = new List<GameObject?>();
        m_currentMonsters = new List<GameObject?>();
        m_magicLines = new List<GameObject?>();
        m_collider = GetComponent<CircleCollider2D>();
        m_waveEffect?.UpdateDamage(m_waveBulletDamage);
        ArmBody(m_body, m_damage);
    }

    protected override void OnRemove()
    {
        base.OnRemove();
        // The fade is held in its own field and not in m_tweens, so it has to be ended separately.
        m_fadeTween?.Kill();
        BossSummons.KillAll(m_tweens);
        GameController.monsterDeadEvent -= OnMonsterDead;
    }

    protected override void Init()
    {
        // Must be recorded before the first UpdateDirection, which would otherwise scale the boss
        // to zero.
        m_baseScale = new Vector2(transform.localScale.X, transform.localScale.Y);
        // Invisible until the intro.
        HideForIntro();
        ListenToAnimations(null, OnAnimComplete, OnAnimEvent);
        GameController.monsterDeadEvent += OnMonsterDead;
    }

    // ---- intro ------------------------------------------------------------------------------------------

    protected override void StartBoss()
    {
        m_start = true;
        ScheduleFirstSkill(true);
    }

    // ---- travel ------------------------------------------------------------------------------------------

    public static bool Same(Vector2 a, Vector2 b) => Vector2.DistanceSquared(a, b) < SamePointSquared;

    /// <summary>
    /// Jumps to a point without flying. The rigidbody is moved along with the transform, so the two
    /// agree on where the boss is.
    /// </summary>
    private void Place(Vector2 at)
    {
        transform.position = new Vector3(at, 0f);
        if (myRigidbody is { } body && body) body.position = at;
    }

    /// <summary>
    /// Starts a flight, or ends one when given null. A null leaves m_moveSpeed as it was, since the
    /// next flight sets it anew. With a base speed of 5, a ratio of 2.5 flies at 12.5 and 0.7 sinks
    /// at 3.5.
    /// </summary>
    public void MoveTo(Vector2? des, float moveSpeedRatio)
    {
        m_destination = des;
        if (des is not { } d) return;
        m_moveSpeed = m_baseSpeed * moveSpeedRatio;
        m_moveDirection = STEnemyBullet.Normalised(d - Position2);
        // The bottom point is reached while stunned, so the stun animation must not be replaced by
        // the run.
        if (!Same(d, bottomPos)) Play(ANIM_RUN, true);
        // Faces the way of travel: a destination to the left gives 1, one to the right or straight
        // above or below gives −1.
        UpdateDirection(transform.position.X > d.X ? 1 : -1);
    }

    public void StopMove()
    {
        MoveTo(null, 1f);
        // Clearing the destination makes FixedUpdate return early, so the last velocity would
        // carry the boss on if it were not zeroed here.
        if (myRigidbody is { } body && body) body.velocity = Vector2.Zero;
    }

    /// <summary>+1 faces −x (the art's own way), −1 faces +x.</summary>
    public void UpdateDirection(int direction)
    {
        m_direction = direction;
        transform.localScale = new Vector3(m_baseScale.X * direction, m_baseScale.Y, 1f);
    }

    /// <summary>The arrival window grows with the speed ratio: 0.2 at 1, 0.14 at 0.7, 0.5 at 2.5.</summary>
    public float ArriveDistance => 0.2f * m_moveSpeed / m_baseSpeed;

    protected override void FixedUpdate()
    {
        if (isDead || !m_start || m_destination is not { } des) return;
        if (myRigidbody is { } body && body) body.velocity = m_moveDirection * m_moveSpeed;
        // The window has to be wider than one step's travel, or a fast boss could jump over its
        // point. At 12.5 units a second a step of 0.02 s covers 0.25, well inside the 0.5 allowed
        // for a dash.
        if (Vector2.Distance(Position2, des) <= ArriveDistance) ReachDestination();
    }

    /// <summary>
    /// Turns the boss towards the arena at a side point, then runs the action of the current skill.
    /// The bottom point leaves early: IStun is already running there and decides what comes next.
    /// </summary>
    public void ReachDestination()
    {
        if (isDead || m_destination is not { } des) return;
        if (Same(des, leftPos)) UpdateDirection(-1);
        else if (Same(des, rightPos)) UpdateDirection(1);
        else if (Same(des, bottomPos))
        {
            StopMove();
            return;
        }
        switch (m_currentSkillIndex)
        {
            case 1: FirstSkill(); break;
            case 2: SecondSkill(); break;
            case 3: ThirdSkill(); break;
            case 4: FourthSkill(); break;
            case 5:
                // The first arrival fades out and dashes again, the second fades out and reappears
                // at the right point. The counter rises after the choice, so it reads 0 and then
                // 1.
                if (m_fifthSkillCounter == 0) Fade(0f, 0.5f, 0f, () => NextBehaviour(null, FifthSkill));
                else Fade(0f, 0.5f, 0f, AppearAfterFifthSkill);
                m_fifthSkillCounter++;
                break;
        }
        // Comes after the action and clears the destination, so an action run above must not set a
        // new one at once. The dash code does so from a fade's callback, which runs later.
        StopMove();
    }

    /// <summary>The action of the phase that holds now; "idle" when that phase has none.</summary>
    public void NextBehaviour(Action? firstPhase, Action? secondPhase)
    {
        if (isDead) return;
        var action = IsSecondPhase ? secondPhase : firstPhase;
        if (action is null) Play(ANIM_IDLE, true);
        else action();
    }

    /// <summary>
    /// SpawnMonster's use of Range as an index needs the upper end left out, so the draw is 0 to
    /// 99: 51 to 99 give the left point, 49 chances in 100, and the rest the right one.
    /// </summary>
    private Vector2 SidePoint() => RandomValue.Range(0, 100) > 50 ? leftPos : rightPos;

    // ---- skill 1: small shots -----------------------------------------------------------------------------

    public void ScheduleFirstSkill(bool firstTime)
    {
        m_firstSkillCounter = 0;
        m_currentSkillIndex = 1;
        // The fight opens with the boss already at the right point, so it waits there; later
        // rounds shoot when ReachDestination finds skill 1.
        if (firstTime) StartCoroutine(IFirstShots());
        else MoveTo(SidePoint(), 1f);
    }

    private IEnumerator IFirstShots()
    {
        yield return new WaitForSeconds(m_firstSkillDuration);
        FirstSkill();
    }

    public void FirstSkill()
    {
        // Counts the shot as it starts. OnAnimComplete sees 1 after the first shot and calls this
        // again, then sees 2 and moves on.
        m_firstSkillCounter++;
        Play(ANIM_ATTACK1, false);
    }

    private IEnumerator IDelayMoveAfterShoot(Action firstPhase, Action secondPhase)
    {
        Play(ANIM_IDLE, true);
        yield return new WaitForSeconds(ShotIdleSeconds);
        // The phase is read after the idle, so a hit taken during those 2 s still counts for the
        // choice.
        NextBehaviour(firstPhase, secondPhase);
    }

    // ---- skill 2: scouts ---------------------------------------------------------------------------------

    public void StartSecondSkill()
    {
        m_currentSkillIndex = 2;
        MoveTo(topPos, 1f);
    }

    public void SecondSkill()
    {
        Play(ANIM_ATTACK3, false);
        // Off for as long as scouts live; OnMonsterDead turns it on again when the last one is
        // gone.
        if (m_collider is { } c && c) c.enabled = false;
        Fade(0.5f, 0.5f);
    }

    public void OnMonsterDead(GameObject monster)
    {
        // The deaths of monsters that this boss did not summon are ignored, because Remove does
        // not find them.
        if (isDead || !m_currentMonsters.Remove(monster)) return;
        // A plinky's death does no more than shorten the list, since skill 4 goes on by its own
        // timer and not by its monsters' deaths.
        if (m_currentMonsters.Count > 0 || m_currentSkillIndex != 2) return;
        Fade(1f, 0.5f);
        if (m_collider is { } c && c) c.enabled = true;
        // In either phase the way on is one: sink, the stun, then the phase's next skill (a second phase reached
        // while the scouts lived goes to skill 3 once the stun is over, not during it).
        MoveTo(bottomPos, SinkRatio);
        StartCoroutine(IStun());
    }

    /// <summary>
    /// The stun time runs from the start of the sinking, so the flight down is part of it. The body
    /// object is off meanwhile and comes back before the next skill is chosen.
    /// </summary>
    private IEnumerator IStun()
    {
        m_body?.SetActive(false);
        Play(ANIM_IDLE2, true);
        yield return new WaitForSeconds(m_stunTime);
        m_body?.SetActive(true);
        NextBehaviour(() => ScheduleFirstSkill(false), StartThirdSkill);
    }

    // ---- skill 3: big shots -----------------------------------------------------------------------------

    public void StartThirdSkill()
    {
        m_currentSkillIndex = 3;
        m_thirdSkillCounter = 0;
        MoveTo(SidePoint(), 1f);
    }

    public void ThirdSkill()
    {
        m_thirdSkillCounter++;
        Play(ANIM_ATTACK1, false);
    }

    // ---- skill 4: plinkies --------------------------------------------------------------------------------

    public void StartFourthSkill()
    {
        m_currentSkillIndex = 4;
        // The plinkies are summoned from the same top point as the scouts, but FourthSkill leaves
        // the collider and the alpha as they are.
        MoveTo(topPos, 1f);
    }

    public void FourthSkill() => Play(ANIM_ATTACK3, false);

    // ---- skill 5: dashes ------------------------------------------------------------------------------------

    public void StartFifthSkill()
    {
        m_currentSkillIndex = 5;
        m_fifthSkillCounter = 0;
        // Called directly, without a flight first: the boss has just faded out and FifthSkill
        // places it at the start of a lane.
        FifthSkill();
    }

    /// <summary>A lane from the hero's height, chosen anew at each dash: the upper one when he is above <see cref="leftPos"/>.</summary>
    public void FifthSkill()
    {
        Vector2 target;
        // Above leftPos the dash runs along the height of upperPos to the X of lowerPos, otherwise
        // along the height of lowerPos to the X of upperPos. With upperPos (−8, 3) and lowerPos
        // (8, −2), the upper lane ends at (8, 3) and the lower one at (−8, −2).
        if (HeroPosition.Y > leftPos.Y)
        {
            Place(upperPos);
            target = new Vector2(lowerPos.X, upperPos.Y);
            UpdateDirection(-1);
        }
        else
        {
            Place(lowerPos);
            target = new Vector2(upperPos.X, lowerPos.Y);
            UpdateDirection(1);
        }
        Play(ANIM_IDLE, true);
        // A second's delay and a second's fade give 2 s between the choice of the lane and the
        // dash, so the hero may have left that height by then.
        Fade(1f, 1f, 1f, () => MoveTo(target, DashRatio));
    }

    public void AppearAfterFifthSkill()
    {
        Place(rightPos);
        UpdateDirection(1);
        // The second phase starts over from here, once the boss is fully visible again.
        Fade(1f, 0.5f, 0f, StartThirdSkill);
    }

    // ---- shots, summons, fades --------------------------------------------------------------------------------

    /// <summary>An orb from the muzzle straight at the hero, with its record (unscaled damage, the orb as attacker).</summary>
    public void Shoot(GameObject? template)
    {
        if (template is not { } t || !t || m_shotPoint is not { } muzzle || !muzzle) return;
        var from = muzzle.position;
        // Without a hero the target is the muzzle itself, and the direction below becomes zero
        // instead of the result of normalising a zero vector.
        var to = player is { } p && p ? p.transform.position : from;
        var d = to - from;
        var direction = d.Length() > 0.00001f ? Vector3.Normalize(d) : Vector3.Zero;
        var bullet = Instantiate(t, transform.parent, false);
        bullet.transform.position = from;
        bullet.transform.rotation = 0f;
        bullet.SetActive(true);
        // The damage follows the template passed in: the small bullet's own value for the small
        // one, the big bullet's for any other.
        var info = new DamageDealerInfo { damage = ReferenceEquals(t, m_smallBullet) ? m_smallBulletDamamge : m_bigBulletDamage, attacker = bullet.transform };
        if (bullet.GetComponent<STEnemyBulletAttackable>() is { } orb) orb.Init(new Vector2(direction.X, direction.Y), m_bulletSpeed, info);
        else Log.Error($"{FieldChecks.PathOf(gameObject)}: STBossStick: the bullet '{t.name}' carries no STEnemyBulletAttackable; it does not fly.");
        SoundManager.PlaySound(m_audioShoot, false, false);
    }

    /// <summary>Monsters of one kind at distinct spawn points (no more than there are points), scouts each with its line.</summary>
    public void SpawnMonster(int index, int amount)
    {
        m_currentMonsters.Clear();
        m_magicLines.Clear();
        var template = index >= 0 && index < m_monsterList.Count ? m_monsterList[index] : null;
        // Capping at the number of points also keeps the draw below finite: with 4 points and 6
        // plinkies asked for, 4 come, and at each turn at least one index is still free.
        int n = Math.Min(amount, monsterSpawnPostitions.Length);
        if (template is { } t && t)
        {
            var used = new HashSet<int>();
            for (int i = 0; i < n; i++)
            {
                int r;
                // Draws again until an index turns up that the set did not hold yet.
                do r = RandomValue.Range(0, monsterSpawnPostitions.Length); while (!used.Add(r));
                var at = monsterSpawnPostitions[r];
                var (monster, portal) = BossSummons.Summon(this, t, at, m_childPortal, at, m_tweens);
                m_currentMonsters.Add(monster);
                if (portal is not null) m_portals.Add(portal);
                // Scouts are tied to the boss's center; if there is none, they come without a
                // line.
                if (index == ScoutIndex && center is { } c && c) SpawnMagicLine(c, monster.transform);
            }
        }
        else Log.Error($"{FieldChecks.PathOf(gameObject)}: STBossStick.m_monsterList has no template at {index}; nothing is summoned.");
        // Started even when nothing was summoned. For plinkies this timer leads on to the dashes,
        // so the cycle does not stop for want of a template.
        StartCoroutine(IDelayDestroyPortal(index == PlinkyIndex));
    }

    private void SpawnMagicLine(Transform start, Transform end)
    {
        if (m_magicLine is not { } template || !template) return;
        var line = Instantiate(template, transform.parent, false);
        line.SetActive(true);
        line.GetComponent<STObjectMagicLine>()?.Init(start, end);
        m_magicLines.Add(line);
    }

    private IEnumerator IDelayDestroyPortal(bool plinkies)
    {
        yield return new WaitForSeconds(BossSummons.PortalLifetime);
        BossSummons.DestroyAll(m_portals);
        yield return null;
        // The boss goes on to its dashes whether or not the plinkies still live.
        if (plinkies) Fade(0f, 2f, 0f, () => NextBehaviour(null, StartFifthSkill));
    }

    /// <summary>Tweens the skeleton's alpha; the callback runs at the end while the boss lives.</summary>
    public void Fade(float alpha, float duration, float delay = 0f, Action? onDone = null)
    {
        // One fade at a time: a new one takes over from the alpha reached so far, so two tweens do
        // not pull at the same colour.
        m_fadeTween?.Kill();
        float a = Alpha;
        m_fadeTween = Tween.To(() => a, v => { a = v; SetAlpha(v); }, alpha, duration)
            .SetDelay(delay)
            .SetTarget(this)
            .OnComplete(() =>
            {
                // Cleared before the callback runs, because the callback may start another fade,
                // as AppearAfterFifthSkill does; clearing afterwards would lose hold of the new
                // tween.
                m_fadeTween = null;
                if (this && !isDead) onDone?.Invoke();
            });
    }

    private void SetAlpha(float a)
    {
        // Writes white along with the alpha, so any other tint on the skeleton is replaced during
        // a fade.
        if (skeletonAnimation?.Skeleton is { } s) s.Color = new Color(1f, 1f, 1f, a);
    }

    // ---- animation callbacks -------------------------------------------------------------------------------

    private void OnAnimEvent(TrackEntry entry, AnimationEvent e)
    {
        if (isDead) return;
        switch (entry.Animation.Name)
        {
            case ANIM_ATTACK1:
                // The event's name is not looked at here, so an event of any name placed in this
                // animation fires an orb. Skills 1 and 3 share the animation, and the index picks
                // the orb.
                Shoot(m_currentSkillIndex == 1 ? m_smallBullet : m_bigBullet);
                break;
            case ANIM_ATTACK3 when m_currentSkillIndex == 2:
                SpawnMonster(ScoutIndex, m_monsterScoutAmount);
                break;
            case ANIM_ATTACK3 when m_currentSkillIndex == 4:
                SpawnMonster(PlinkyIndex, m_monsterPlinkyAmount);
                break;
        }
    }

    private void OnAnimComplete(TrackEntry entry)
    {
        if (isDead) return;
        switch (entry.Animation.Name)
        {
            case ANIM_ATTACK1 when m_currentSkillIndex == 1:
                if (m_firstSkillCounter <= 1) FirstSkill();
                else StartCoroutine(IDelayMoveAfterShoot(StartSecondSkill, StartThirdSkill));
                break;
            case ANIM_ATTACK1 when m_currentSkillIndex == 3:
                // Both phases lead to the plinkies, so the hit points make no difference at this
                // junction.
                if (m_thirdSkillCounter <= 1) ThirdSkill();
                else StartCoroutine(IDelayMoveAfterShoot(StartFourthSkill, StartFourthSkill));
                break;
            case ANIM_ATTACK3:
                // Falls back to idle in both phases; the next step comes from the last scout's
                // death in skill 2 and from the portal timer in skill 4.
                NextBehaviour(null, null);
                break;
        }
    }

    // ---- death ------------------------------------------------------------------------------------------------

    public override void Dead()
    {
        base.Dead();
        // FixedUpdate does nothing for a dead boss, so a velocity left from a flight has to be
        // cleared here.
        StopMove();
        StopAllCoroutines();
        BossSummons.KillAll(m_tweens);
        // Its summons go with it without dying, so their lines would never be drawn back: they go too.
        BossSummons.DestroyAll(m_currentMonsters);
        BossSummons.DestroyAll(m_portals);
        BossSummons.DestroyAll(m_magicLines);
    }

    public override void CheckFields(FieldReport report)
    {
        base.CheckFields(report);
        RejectHitAnimation(report);
        if (monsterSpawnPostitions.Length == 0) report.Error(nameof(monsterSpawnPostitions), "is empty; no scout can be summoned, so the boss would stay untouchable at its top point for good");
        if (m_monsterScoutAmount < 1) report.Error(nameof(m_monsterScoutAmount), $"is {m_monsterScoutAmount}; with no scout summoned the boss would stay untouchable at its top point for good");
        // ScoutIndex and PlinkyIndex address the first two entries, so a shorter list leaves one
        // of the summons without a template.
        if (m_monsterList.Count < 2) report.Error(nameof(m_monsterList), $"holds {m_monsterList.Count} template(s); it needs the scout (0) and the plinky (1)");
        for (int i = 0; i < m_monsterList.Count; i++)
        {
            if (m_monsterList[i] is not { IsAlive: true } m) report.Error($"{nameof(m_monsterList)}[{i}]", "is not set; nothing would be summoned");
            else if (m.GetComponent<STObjectMonster>() is null) report.Error($"{nameof(m_monsterList)}[{i}]", $"'{m.name}' carries no STObjectMonster; it could not be paused or started");
        }
        foreach (var (bullet, field) in new[] { (m_smallBullet, nameof(m_smallBullet)), (m_bigBullet, nameof(m_bigBullet)) })
        {
            report.Required(bullet, field, "the boss shoots nothing");
            if (bullet is { IsAlive: true } b && b.GetComponent<STEnemyBulletAttackable>() is null) report.Error(field, $"'{b.name}' carries no STEnemyBulletAttackable");
        }
        report.Required(m_magicLine, nameof(m_magicLine), "the scouts are tied to nothing");
        if (m_magicLine is { IsAlive: true } line && line.GetComponent<STObjectMagicLine>() is null) report.Error(nameof(m_magicLine), $"'{line.name}' carries no STObjectMagicLine");
        report.Required(m_childPortal, nameof(m_childPortal), "the summons come without a portal and never show");
        report.Required(m_shotPoint, nameof(m_shotPoint), "the orbs have nowhere to leave from");
        if (GetComponent<CircleCollider2D>() is null) report.Error("(collider)", "the boss has no CircleCollider2D; the hero's blows cannot meet it");
        // The speed is also the divisor in ArriveDistance, through m_baseSpeed, so a value of zero
        // would spoil the arrival test as well as the flight.
        if (m_moveSpeed <= 0f) report.Error(nameof(m_moveSpeed), $"is {m_moveSpeed}; the boss would never reach its points");
        RequireBodyDealer(report);
        RequireAnimations(report, Animations);
    }
}
