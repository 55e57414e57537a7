/*
 * Runs a stationary boss as a loop of skeleton animations: an animation's event does the work at
 * its frame, and its completion picks the next step. SkillSpawnEntity leads to SpawnEntity,
 * SkillShield to RaiseShield, and the boss then idles until OnMonsterDead finds no living summon
 * and starts IStun. RefreshAllSkill closes the loop with the next summon or with the interlude of
 * SpawnSoul, Shoot and IGrowUpBoneFly. Hits go through OnHit to UpdatePhase, which moves
 * m_currentPhase and leaves m_hasNextPhase for RefreshAllSkill. Init must run before the first
 * shield, since it records the scale the shield grows to.
 */
using System.Collections;
using System.Globalization;
using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// The soul keeper never moves: it summons its phase's monsters and hides behind a shield that hurts the hero
/// on contact until the last of them is dead, then stands stunned, the only time it can be hurt. Its phases are
/// a designer table entered by the fraction of hit points left; after a hit has entered a new phase, the next
/// stun is followed by an interlude of soul creeps coming through portals and aimed shots at the hero until
/// the creeps grow into flyers, and only then by the new phase's monsters.
/// </summary>
public sealed class STBossSoulKeeper : STObjectBoss
{
    public const string ANIM_APPEAR = "xuathien", ANIM_IDLE = "idle", ANIM_STUN = "stun", ANIM_ATTACK1 = "skill1",
        ANIM_ATTACK2 = "skill2", ANIM_ATTACK3 = "skill3", ANIM_ATTACK4 = "skill4", ANIM_DEAD = "dead", ANIM_HIT = "hit";
    /// <summary>
    /// OnAnimEvent matches these together with the name of the running animation, so an event with
    /// another name does nothing.
    /// </summary>
    public const string EVENT_ATTACK = "attack", EVENT_SHAKE = "shake";
    public const float M_TIME_ZOOM_SHIELD = 0.5f;
    public const int CandidatesMin = 50, CandidatesMax = 100;
    /// <summary>
    /// The portal has to outlast the creep's arrival: it opens for 1 s, the creep then grows for 1
    /// s, and the portal goes at 2.2 s, 0.2 s after the creep is full size. Longer opening or
    /// growing times need a longer lifetime too.
    /// </summary>
    public const float GroundSnapDistance = 10f, GrowSeconds = 1f, PortalSeconds = 1f, PortalLifetime = 2.2f;
    /// <summary>How long the flash of a blow on the shield stays.</summary>
    public const float BeatWallSeconds = 1f;
    /// <summary>The creeps grow this long after the soul summon ends, beyond <see cref="m_timeGrowUpBoneFly"/>.</summary>
    public const float GrowUpExtraSeconds = 2f;

    /// <summary>
    /// The names CheckFields demands of the skeleton. The dead and hit names are left out; no
    /// method of this class plays them.
    /// </summary>
    private static readonly string[] Animations = [ANIM_APPEAR, ANIM_IDLE, ANIM_STUN, ANIM_ATTACK1, ANIM_ATTACK2, ANIM_ATTACK3, ANIM_ATTACK4];
    private static readonly Vector2 SummonBox = new(1f, 1f);

    /// <summary>
    /// Row 0 holds from Init whatever its ratio says. UpdatePhase tries the later rows from the
    /// end, so the ratios must fall from row to row, or a later row with a higher ratio would hide
    /// the ones before it.
    /// </summary>
    public NextPhaseBoss[] m_skillSpawn = [];
    public int m_bodyDamage = 10;
    public int m_bulletDamage = 10;
    public float m_bulletSpeed = 8f;
    public float m_timeGrowUpBoneFly = 3f;
    public float m_timeDelayShootBullet = 0.2f;
    public float m_timeDelayShieldDamage = 0.5f;
    /// <summary>
    /// How many creeps an interlude tries to bring; SpawnSoul stops earlier when the free points
    /// run out.
    /// </summary>
    public int m_densitySoulCreep = 3;
    public GameObject? m_virtualCamera;
    public Transform? m_shotPoint;
    public GameObject? m_objectBullet;
    public BoxCollider2D? m_areaSummonSoul;
    public BoxCollider2D? m_areaSummonEntity;
    public GameObject? m_effectShield;
    public GameObject? m_effectBeatWall;
    public GameObject? m_childPortal;
    public GameObject? m_soulCreep;
    /// <summary>
    /// Used twice: ChoosePoint passes it on to test the candidates, and SpawnEntity casts its ray
    /// for the floor against it.
    /// </summary>
    public LayerMask m_layerMask;
    public AudioClip? m_audioAppear, m_audioDie, m_audioShoot, m_audioShield, m_audioSummonEntity, m_audioSummonSoul, m_hitAudio;

    /// <summary>
    /// The shield's designed size. ActiveShield sets the real scale to zero at each rise, so this
    /// copy is what the zoom aims for.
    /// </summary>
    [NonSerialized] public Vector2 m_shieldScale;
    [NonSerialized] public int m_currentPhase;
    /// <summary>
    /// Set and cleared with the shield by ActiveShield; while it is true OnHit returns before any
    /// damage is taken.
    /// </summary>
    [NonSerialized] public bool m_immortal;
    /// <summary>
    /// Raised by UpdatePhase and lowered by RefreshAllSkill, so a new phase gets one interlude,
    /// even if several hits entered several rows during the same stun.
    /// </summary>
    [NonSerialized] public bool m_hasNextPhase;
    /// <summary>
    /// True while the creeps have yet to grow; OnAnimComplete reads it after each shot to choose
    /// between another shot and the next summon.
    /// </summary>
    [NonSerialized] public bool m_hasShoot;
    [NonSerialized] public List<GameObject?> m_portals = new();
    /// <summary>
    /// The summons the shield waits for. Souls are kept in their own list, so a creep's death does
    /// not count towards lowering the shield.
    /// </summary>
    [NonSerialized] public List<GameObject?> m_currentMonsters = new();
    [NonSerialized] public List<GameObject?> m_currentSouls = new();
    /// <summary>
    /// Rebuilt at the start of either kind of summon. The indices in a summon's set of used points
    /// refer to this list and mean nothing for the next one.
    /// </summary>
    [NonSerialized] public List<Vector2> m_cacheSpawnPosition = new();
    [NonSerialized] public GameObject? m_body;
    [NonSerialized] private readonly List<Tween> m_tweens = new();

    /// <summary>The row the boss fights in, or null with an empty table.</summary>
    public NextPhaseBoss? CurrentRow => m_currentPhase >= 0 && m_currentPhase < m_skillSpawn.Length ? m_skillSpawn[m_currentPhase] : null;

    // ---- creation, destruction -----------------------------------------------------------------------

    protected override void OnCreate()
    {
        base.OnCreate();
        m_body = transform.Find("body")?.gameObject;
        ArmBody(m_body, m_bodyDamage);
        // The shield's ticks carry the designer value as it is: no level scaling.
        if (m_effectShield is { } shield && shield && shield.GetComponent<STObjectDealDamageOverTime>() is { } ticks)
            ticks.UpdateDamage(m_bodyDamage, m_timeDelayShieldDamage);
        m_portals = new List<GameObject?>();
        m_currentMonsters = new List<GameObject?>();
        m_currentSouls = new List<GameObject?>();
        // The cycle survives an empty table: CurrentRow is null, SpawnEntity brings nobody,
        // RaiseShield goes to the stun, and the stun lasts 0 s.
        if (m_skillSpawn.Length == 0)
            Log.Error($"{FieldChecks.PathOf(gameObject)}: STBossSoulKeeper.m_skillSpawn is empty; the boss has no phase to summon for.");
    }

    protected override void OnRemove()
    {
        base.OnRemove();
        BossSummons.KillAll(m_tweens);
        // Undoes the subscription made in Init; otherwise the event would go on calling a boss
        // that has been removed.
        GameController.monsterDeadEvent -= OnMonsterDead;
    }

    protected override void Init()
    {
        m_immortal = false;
        m_hasNextPhase = false;
        m_hasShoot = false;
        m_currentPhase = 0;
        KeepSkeletonScale();
        // Has to be read before ActiveShield first runs, because that sets the scale to zero.
        if (m_effectShield is { } shield && shield) m_shieldScale = new Vector2(shield.transform.localScale.X, shield.transform.localScale.Y);
        ListenToAnimations(null, OnAnimComplete, OnAnimEvent);
        SkeletonObject?.SetActive(false);
        GameController.monsterDeadEvent += OnMonsterDead;
    }

    /// <summary>Hidden until its intro.</summary>
    public override void OnReady() { }

    // ---- intro ------------------------------------------------------------------------------------------

    public override void OnAppear() => StartCoroutine(IVisible());

    /// <summary>
    /// The camera gets a second to itself before the skeleton is shown. The end of the appear
    /// animation, seen in OnAnimComplete, then starts the hand-over to the fight.
    /// </summary>
    private IEnumerator IVisible()
    {
        m_virtualCamera?.SetActive(true);
        yield return new WaitForSeconds(1f);
        if (SkeletonObject is { } skeleton)
        {
            skeleton.SetActive(true);
            skeleton.transform.localScale = new Vector3(m_skeletonScale, 1f);
        }
        Play(ANIM_APPEAR, false);
    }

    private IEnumerator IDelayStart() => HandOverToFight(m_virtualCamera, ANIM_IDLE, 1f);

    protected override void StartBoss() => SkillSpawnEntity();

    // ---- the cycle -----------------------------------------------------------------------------------------

    public void SkillSpawnEntity() => Play(ANIM_ATTACK3, false);

    public void SkillShield() => Play(ANIM_ATTACK2, false);

    public void Idle() => Play(ANIM_IDLE, true);

    public void SkillSpawnSoul() => Play(ANIM_ATTACK1, false);

    public void SkillAttackBullet() => Play(ANIM_ATTACK4, false);

    /// <summary>
    /// Counts the stun down frame by frame. The length is read once at the start, so a hit that
    /// enters a new phase during the stun does not change the stun already running, though
    /// m_currentPhase has moved on.
    /// </summary>
    private IEnumerator IStun()
    {
        Play(ANIM_STUN, true);
        float remaining = CurrentRow?.timeStun ?? 0f;
        Log.Info("[DEBUG] - Time stun = " + remaining.ToString(CultureInfo.InvariantCulture));
        while (!isDead && remaining > 0f)
        {
            yield return null;
            remaining -= Time.deltaTime;
        }
        // A boss killed during its stun must not start another skill.
        if (!isDead) RefreshAllSkill();
    }

    public void RefreshAllSkill()
    {
        // The flag is lowered before the interlude starts, so the stun after the new phase's
        // monsters goes straight to the next summon unless another row has been entered.
        if (m_hasNextPhase)
        {
            m_hasNextPhase = false;
            SkillSpawnSoul();
        }
        else SkillSpawnEntity();
    }

    /// <summary>
    /// Times the interlude from the end of the soul summon. With the default 3 s and the extra 2 s,
    /// the boss keeps shooting for 5 s before the creeps are told to grow.
    /// </summary>
    private IEnumerator IGrowUpBoneFly()
    {
        // Raised before the wait, so that the first shot's completion already finds it set.
        m_hasShoot = true;
        yield return new WaitForSeconds(m_timeGrowUpBoneFly + GrowUpExtraSeconds);
        // Creeps killed in the meantime are still in the list and are skipped. SendMessage finds
        // OnGrowUp by its text, so renaming that method gives no compile error here.
        if (!isDead)
            foreach (var soul in m_currentSouls)
                if (soul is { } s && s && s.GetComponent<STMonsterSoulCreep>() is { } creep) creep.SendMessage("OnGrowUp");
        // Does not cut off a shot under way: the shooting stops at the next completion of the shot
        // animation that finds this false.
        m_hasShoot = false;
    }

    /// <summary>
    /// The pause between two shots. It does not look at m_hasShoot again, so if the creeps grow
    /// during the pause, one more shot still follows before the monsters are summoned.
    /// </summary>
    private IEnumerator IDelayAttackBullet()
    {
        Play(ANIM_IDLE, true);
        yield return new WaitForSeconds(m_timeDelayShootBullet);
        if (!isDead) SkillAttackBullet();
    }

    /// <summary>A monster of the current summon died; the last one brings the shield down and the stun.</summary>
    public void OnMonsterDead(GameObject monster)
    {
        // Remove both tests and unlists: a monster that is not of this summon, such as a creep,
        // gives false and changes nothing. The count comes last, so it no longer includes the one
        // that just died.
        if (isDead || !m_currentMonsters.Remove(monster) || LivingSummons() > 0) return;
        ActiveShield(false);
        StartCoroutine(IStun());
    }

    /// <summary>
    /// Counts objects that still exist instead of using the list's Count, so an entry destroyed
    /// without reporting its death does not keep the shield up.
    /// </summary>
    private int LivingSummons()
    {
        int n = 0;
        foreach (var m in m_currentMonsters)
            if (m is { } alive && alive) n++;
        return n;
    }

    // ---- shield -------------------------------------------------------------------------------------------

    public void ActiveShield(bool active)
    {
        // Set before the shield object is looked at, so immunity follows the call even without an
        // effect object, and it holds from the first moment of the zoom, not from its end.
        m_immortal = active;
        if (m_effectShield is not { } shield || !shield) return;
        shield.SetActive(active);
        if (!active) return;
        // Starts from nothing at each rise, since the last rise left the shield at full size. For
        // a designed scale of (2, 2) it grows from 0 to 2 in 0.5 s.
        shield.transform.localScale = Vector3.Zero;
        m_tweens.Add(shield.transform.DOScale(new Vector3(m_shieldScale, 0f), M_TIME_ZOOM_SHIELD).SetTarget(shield));
    }

    /// <summary>
    /// The shield rises only over summons that live: with none (all struck down before it rose, or a row that
    /// brought nobody) nothing could ever lower it again, so the boss goes straight into its stun.
    /// </summary>
    private void RaiseShield()
    {
        if (LivingSummons() > 0)
        {
            ActiveShield(true);
            return;
        }
        Log.Error($"{FieldChecks.PathOf(gameObject)}: STBossSoulKeeper: row {m_currentPhase} has no living summon to guard; no shield, the stun comes at once.");
        StartCoroutine(IStun());
    }

    // ---- summons -------------------------------------------------------------------------------------------

    /// <summary>50 to 99 candidate points of a box, from its own offset.</summary>
    public static List<Vector2> GetRandomPointInsideAreaSummon(int minQuantity, int maxQuantity, BoxCollider2D? area)
        => area is { } box && box ? RandomPointsIn(box, minQuantity, maxQuantity, withOffset: true) : new List<Vector2>();

    /// <summary>
    /// Picks a candidate for one summon, or null when none is left. The caller passes the same set
    /// for the whole summon, so that two of its monsters do not get the same point.
    /// </summary>
    private Vector2? ChoosePoint(HashSet<int> used)
    {
        int index = PickFreeCandidate(m_cacheSpawnPosition, used, SummonBox, m_layerMask.value);
        return index < 0 ? null : m_cacheSpawnPosition[index];
    }

    /// <summary>
    /// Brings the current row's monsters, paused while they grow. It runs on the summon animation's
    /// event, before the shield animation starts, so that RaiseShield can count what came.
    /// </summary>
    public void SpawnEntity()
    {
        m_currentMonsters.Clear();
        m_cacheSpawnPosition = GetRandomPointInsideAreaSummon(CandidatesMin, CandidatesMax, m_areaSummonEntity);
        if (CurrentRow is not { } row) return;
        var used = new HashSet<int>();
        for (int i = 0; i < row.monsterSummon.Length; i++)
        {
            var entry = row.monsterSummon[i];
            // Without a free point the rest of the row is given up. The shield then waits for
            // those already placed, or does not rise if there are none.
            if (ChoosePoint(used) is not { } point) return;
            if (entry?.monster is not { } template || !template || template.GetComponent<STObjectMonster>() is null)
            {
                // Nothing that never reports its death may join the summons the shield waits for.
                Log.Error($"{FieldChecks.PathOf(gameObject)}: STBossSoulKeeper.m_skillSpawn[{m_currentPhase}].monsterSummon[{i}].monster is not a monster template; it is skipped.");
                continue;
            }
            if (entry.type == MonsterActionType.Ground)
            {
                // A candidate can hang in mid-air, so a ground monster is dropped onto what lies
                // below. A point at (3, 5) over a floor at height −1 becomes (3, −1); with nothing
                // within 10 units it stays at (3, 5).
                var hit = Physics2D.Raycast(point, new Vector2(0f, -1f), GroundSnapDistance, m_layerMask.value);
                if (hit.collider is not null) point = new Vector2(point.X, hit.point.Y);
            }
            var monster = Instantiate(template, transform.parent, false);
            monster.transform.position = new Vector3(point, 0f);
            monster.transform.rotation = 0f;
            monster.SetActive(true);
            monster.GetComponent<STObjectMonster>()?.PauseBehaviour();
            monster.SetActive(false);
            // Listed before its behaviour starts, so its death is recognised however early it
            // comes, even while it is still growing.
            m_currentMonsters.Add(monster);
            Log.Info(string.Format(CultureInfo.InvariantCulture, "[DEBUG] - monster = {0} - position = {1}", monster.name, point));
            monster.SetActive(true);
            // The monster's own scale must be read before it is set to zero, because it is the
            // target of the growth.
            var own = monster.transform.localScale;
            monster.transform.localScale = Vector3.Zero;
            m_tweens.Add(monster.transform.DOScale(own, GrowSeconds).SetTarget(monster).OnComplete(() =>
            {
                // The tween ends a second later, when the monster or the boss may be gone; a
                // monster killed while growing is not started.
                if (monster && !isDead && monster.GetComponent<STObjectMonster>() is { } m) m.StartBehaviour();
            }));
        }
    }

    /// <summary>
    /// Prepares the creeps hidden and paused, with a portal at the same point. The portal's tween
    /// reveals its creep, so the two stay in step without a timer of their own.
    /// </summary>
    public void SpawnSoul()
    {
        m_currentSouls.Clear();
        m_cacheSpawnPosition = GetRandomPointInsideAreaSummon(CandidatesMin, CandidatesMax, m_areaSummonSoul);
        if (m_soulCreep is { } template && template)
        {
            var used = new HashSet<int>();
            for (int i = 0; i < m_densitySoulCreep; i++)
            {
                if (ChoosePoint(used) is not { } point) break;
                var creep = Instantiate(template, transform.parent, false);
                creep.transform.position = new Vector3(point, 0f);
                creep.transform.rotation = 0f;
                creep.SetActive(true);
                creep.GetComponent<STObjectMonster>()?.PauseBehaviour();
                creep.SetActive(false);
                m_currentSouls.Add(creep);
                // Showing the creep is the work of the portal's callback, so a creep without a
                // portal stays inactive.
                if (m_childPortal is not { } portalTemplate || !portalTemplate) continue;
                var portal = Instantiate(portalTemplate, transform.parent, false);
                portal.transform.position = new Vector3(point, 0f);
                portal.transform.rotation = 0f;
                portal.SetActive(true);
                portal.transform.localScale = Vector3.Zero;
                m_portals.Add(portal);
                m_tweens.Add(portal.transform.DOScale(Vector3.One, PortalSeconds).SetTarget(portal).OnComplete(() =>
                {
                    if (!creep || isDead) return;
                    creep.GetComponent<STObjectMonster>()?.StartBehaviour();
                    creep.SetActive(true);
                    // The creep has kept its template's scale while hidden; it is read here and
                    // then grown back to from zero.
                    var own = creep.transform.localScale;
                    creep.transform.localScale = Vector3.Zero;
                    m_tweens.Add(creep.transform.DOScale(own, GrowSeconds).SetTarget(creep));
                }));
            }
        }
        // Started in the same call as the portal tweens, so PortalLifetime counts from the moment
        // the portals begin to open.
        StartCoroutine(IDelayDestroyPortal());
    }

    /// <summary>The list keeps the portals of earlier summons, long gone: they are skipped.</summary>
    private IEnumerator IDelayDestroyPortal()
    {
        yield return new WaitForSeconds(PortalLifetime);
        BossSummons.DestroyAll(m_portals);
    }

    // ---- the aimed shot ---------------------------------------------------------------------------------------

    /// <summary>A bullet from the muzzle at the hero's chest, turned along its flight.</summary>
    public void Shoot()
    {
        if (m_objectBullet is not { } template || !template || m_shotPoint is not { } muzzle || !muzzle) return;
        // The hero's position lifted by one unit, so the shot does not aim at the position itself.
        var target = new Vector3(HeroPosition, 0f) + new Vector3(0f, 1f, 0f);
        var origin = muzzle.position;
        var delta = target - origin;
        float length = delta.Length();
        // A muzzle right on the target gives a zero direction instead of a division by zero.
        var direction = length > 0.00001f ? delta / length : Vector3.Zero;
        var bullet = Instantiate(template, transform.parent, false);
        bullet.transform.position = origin;
        // The angle is in degrees, counted from +x. A delta of (−3, 3) gives a direction of about
        // (−0.71, 0.71) and a rotation of 135.
        bullet.transform.rotation = MathF.Atan2(direction.Y, direction.X) * 180f / MathF.PI;
        bullet.SetActive(true);
        bullet.GetComponent<STObjectDealDamage>()?.UpdateDamage(m_bulletDamage);
        bullet.GetComponent<STEnemyBullet>()?.Init(new Vector2(direction.X, direction.Y), m_bulletSpeed, false);
    }

    // ---- animation callbacks ------------------------------------------------------------------------------------

    private void OnAnimEvent(TrackEntry entry, AnimationEvent e)
    {
        if (isDead) return;
        // The name tells which skill the event belongs to, since four of the animations share the
        // event name "attack".
        switch (entry.Animation.Name)
        {
            case ANIM_APPEAR when e.Name == EVENT_SHAKE:
                Sound(m_audioAppear, 50f);
                GameController.ShakeCameraLoop(1f);
                break;
            case ANIM_ATTACK3 when e.Name == EVENT_ATTACK:
                Sound(m_audioSummonEntity, 30f);
                SpawnEntity();
                break;
            case ANIM_ATTACK2 when e.Name == EVENT_ATTACK:
                Sound(m_audioShield, 30f);
                RaiseShield();
                break;
            case ANIM_ATTACK1 when e.Name == EVENT_ATTACK:
                Sound(m_audioSummonSoul, 20f);
                SpawnSoul();
                break;
            case ANIM_ATTACK4 when e.Name == EVENT_ATTACK:
                Sound(m_audioShoot, 20f);
                Shoot();
                break;
        }
    }

    private void OnAnimComplete(TrackEntry entry)
    {
        if (isDead) return;
        // The looping idle and stun have no case here: idle is ended by OnMonsterDead, and the
        // stun by its own countdown in IStun.
        switch (entry.Animation.Name)
        {
            case ANIM_APPEAR: StartCoroutine(IDelayStart()); break;
            case ANIM_ATTACK3: SkillShield(); break;
            case ANIM_ATTACK2: Idle(); break;
            case ANIM_ATTACK1:
                // The first shot follows the summon at once; the growth timer started beside it
                // decides how long the shots go on.
                SkillAttackBullet();
                StartCoroutine(IGrowUpBoneFly());
                break;
            case ANIM_ATTACK4:
                // This check keeps the interlude going: shot, short idle, shot, until
                // IGrowUpBoneFly lowers the flag and the new phase's monsters are called.
                if (m_hasShoot) StartCoroutine(IDelayAttackBullet());
                else SkillSpawnEntity();
                break;
        }
    }

    // ---- hit, phases and death -------------------------------------------------------------------------------------

    /// <summary>Shielded, a blow only flashes on the shield: no damage, no bar, no phase.</summary>
    public override void OnHit(DamageDealerInfo attackerInfor)
    {
        if (m_immortal && m_effectBeatWall is { } burst && burst)
        {
            var effect = Instantiate(burst, transform.parent, false);
            effect.transform.position = transform.position + new Vector3(0f, 1f, 0f);
            effect.transform.rotation = 0f;
            effect.SetActive(true);
            Destroy(effect, BeatWallSeconds);
        }
        if (m_immortal || isDead) return;
        base.OnHit(attackerInfor);
        Sound(m_hitAudio, 15f);
        // Comes after the base call because it compares the hit points left by this blow.
        UpdatePhase();
    }

    /// <summary>The highest row past the current one whose ratio the hit points have fallen to; one blow can skip rows.</summary>
    public void UpdatePhase()
    {
        // Nothing to enter when the last row already holds or the table is empty (0 ≥ −1); the
        // test of maxHP guards the division below.
        if (m_currentPhase >= m_skillSpawn.Length - 1 || maxHP <= 0f) return;
        float ratio = m_currentHP / maxHP;
        for (int i = m_skillSpawn.Length - 1; i >= 0; i--)
        {
            // With ratios 1, 0.6 and 0.3 and 250 of 1000 hit points left, the ratio is 0.25. Row 2
            // is tried first, 0.3 is not below 0.25, and the boss goes from row 0 to row 2 without
            // playing row 1. At 500 left, row 2 fails and row 1 is taken.
            if (i <= m_currentPhase || m_skillSpawn[i] is not { } row || row.ratioPhase < ratio) continue;
            m_currentPhase = i;
            m_hasNextPhase = true;
            return;
        }
    }

    public override void Dead()
    {
        base.Dead();
        // Ends the intro, stun, shot and portal timers. The portals therefore have to be destroyed
        // below, as their own timer no longer runs.
        StopAllCoroutines();
        BossSummons.KillAll(m_tweens);
        m_body?.SetActive(false);
        if (m_effectShield is { } shield && shield) shield.SetActive(false);
        Sound(m_audioDie, 50f);
        // What it summoned goes with it, without dying: no drops, no deaths reported.
        BossSummons.DestroyAll(m_currentMonsters);
        BossSummons.DestroyAll(m_currentSouls);
        BossSummons.DestroyAll(m_portals);
    }

    // ---- the template's faults ----------------------------------------------------------------------------------------

    public override void CheckFields(FieldReport report)
    {
        base.CheckFields(report);
        RejectHitAnimation(report);
        if (m_skillSpawn.Length == 0) report.Error(nameof(m_skillSpawn), "is empty; the boss has no phase to summon for");
        for (int i = 0; i < m_skillSpawn.Length; i++)
        {
            string rowField = $"{nameof(m_skillSpawn)}[{i}]";
            // An empty row is reported and left, since the checks below read its monsters.
            if (m_skillSpawn[i] is not { } row) { report.Error(rowField, "is empty"); continue; }
            if (row.monsterSummon.Length == 0)
                report.Error($"{rowField}.{nameof(NextPhaseBoss.monsterSummon)}", "is empty; the shield would rise over nobody and never drop");
            for (int j = 0; j < row.monsterSummon.Length; j++)
            {
                string field = $"{rowField}.{nameof(NextPhaseBoss.monsterSummon)}[{j}].{nameof(MonsterSummon.monster)}";
                if (row.monsterSummon[j]?.monster is not { IsAlive: true } monster) report.Error(field, "is not set; the summon brings nobody");
                else if (monster.GetComponent<STObjectMonster>() is null)
                    report.Error(field, $"'{monster.name}' carries no STObjectMonster; it never reports its death, so the shield never drops");
            }
        }
        report.Required(m_shotPoint, nameof(m_shotPoint), "the shots have nowhere to leave from");
        report.Required(m_objectBullet, nameof(m_objectBullet), "the boss shoots nothing");
        // Components are looked for on a template that is set; a missing one has just been
        // reported by Required.
        if (m_objectBullet is { IsAlive: true } bullet && (bullet.GetComponent<STEnemyBullet>() is null || bullet.GetComponent<STObjectDealDamage>() is null))
            report.Error(nameof(m_objectBullet), $"'{bullet.name}' needs an STEnemyBullet and an STObjectDealDamage");
        report.Required(m_areaSummonSoul, nameof(m_areaSummonSoul), "the soul creeps have nowhere to come");
        report.Required(m_areaSummonEntity, nameof(m_areaSummonEntity), "the phase's monsters have nowhere to come");
        report.Required(m_effectShield, nameof(m_effectShield), "the boss has no shield to hide behind");
        if (m_effectShield is { IsAlive: true } shield && shield.GetComponent<STObjectDealDamageOverTime>() is null)
            report.Error(nameof(m_effectShield), $"'{shield.name}' carries no STObjectDealDamageOverTime; the shield hurts nobody");
        report.Required(m_effectBeatWall, nameof(m_effectBeatWall), "a blow on the shield shows nothing");
        report.Required(m_childPortal, nameof(m_childPortal), "the soul creeps come without a portal and never show");
        report.Required(m_soulCreep, nameof(m_soulCreep), "the interlude summons nothing");
        if (m_soulCreep is { IsAlive: true } creep && creep.GetComponent<STMonsterSoulCreep>() is null)
            report.Error(nameof(m_soulCreep), $"'{creep.name}' carries no STMonsterSoulCreep; it could never grow");
        // An empty mask is a fault of the template because both the ray for the floor and the test
        // for free points depend on it.
        if (m_layerMask.value == 0) report.Error(nameof(m_layerMask), "names no layer; ground summons find no floor and every point is free");
        RequireBodyDealer(report);
        RequireAnimations(report, Animations);
    }
}
