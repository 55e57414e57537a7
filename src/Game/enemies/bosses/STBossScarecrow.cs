/*
 * Runs a boss fight as a loop that animation callbacks drive. StartBoss begins a dash, FixedUpdate
 * steers it while the state is Move, and a contact from the detection area starts a swing. The
 * attack animation's event deals the damage, and its completion either dashes again or, once
 * enough swings are counted, waits and plays the summoning animation. That animation's event
 * spawns the minions, and its completion zeroes the count and starts over. The shared
 * m_currentState decides which step may run, so each transition must set it in order.
 */
using System.Collections;
using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// The scythe scarecrow arrives through a large portal, then glides at the hero leaving after-images and
/// swings as soon as the hero is in its detection area. After its second swing it stands facing the hero
/// for <see cref="m_idleTime"/> and summons <see cref="m_maxMonsterSpawn"/> minions through small portals,
/// each bound to it so that what they take it takes too; then it glides again. Its art faces +x.
/// </summary>
public sealed class STBossScarecrow : PortalIntroBoss
{
    /// <summary>
    /// Only Move lets FixedUpdate drive the body. Attack covers the swing, the wait before a summon
    /// and the summon itself, and makes ReachPlayer ignore contacts.
    /// </summary>
    public enum BodyState { Idle = 0, Move = 1, Attack = 2 }

    public const string ANIM_IDLE = "idle", ANIM_DASH = "dash", ANIM_ATTACK = "attack", ANIM_SKILL_1 = "skill_1", ANIM_WALK = "walk", ANIM_DEAD = "dead";
    public const float GlideGhostInterval = 0.1f, SwingGhostInterval = 0.001f;
    /// <summary>Within this distance of the hero's x it keeps its direction.</summary>
    public const float TurnDistance = 1f;
    /// <summary>
    /// Compared for equality with m_firstSkillCounter when a swing completes: at 1 the boss glides
    /// again, at 2 it goes on to the summon.
    /// </summary>
    public const int SwingsPerSummon = 2;

    private static readonly string[] Animations = [ANIM_IDLE, ANIM_DASH, ANIM_ATTACK, ANIM_SKILL_1];

    public float m_moveSpeed;
    public int m_scytheDamage = 20;
    public int m_bodyDamage = 10;
    public int m_maxMonsterSpawn = 3;
    public float m_idleTime = 2f;
    public GameObject? m_childPortal;
    public Collider2D? m_detectArea;
    public Collider2D? m_attackArea;
    /// <summary>
    /// Only its x extent places minions; their height comes from the boss.
    /// </summary>
    public BoxCollider2D? m_summonArea;
    public ContactFilter2D m_playerLayer;
    public GameObject? m_boyPrefab;
    public SkeletonGhost? m_skeletonGhost;
    public AudioClip? m_audioCut, m_audioSummon;

    [NonSerialized] public Vector2 m_baseScale = Vector2.One;
    /// <summary>
    /// Either 1 or -1, used both as the x scale and as the sign of the glide's velocity.
    /// </summary>
    [NonSerialized] public int m_direction = 1;
    [NonSerialized] public List<GameObject?> m_portals = new();
    /// <summary>
    /// Gathers the minions of every summon in the fight, so that Dead can remove them all.
    /// </summary>
    [NonSerialized] public List<GameObject?> m_currentMonsters = new();
    [NonSerialized] public int m_firstSkillCounter;
    [NonSerialized] public GameObject? m_body;
    [NonSerialized] public bool m_start;
    [NonSerialized] public BodyState m_currentState = BodyState.Idle;

    // ---- creation, destruction -----------------------------------------------------------------------

    protected override void OnCreate()
    {
        base.OnCreate();
        m_body = transform.Find("body")?.gameObject;
        m_portals = new List<GameObject?>();
        m_currentMonsters = new List<GameObject?>();
        ArmBody(m_body, m_bodyDamage);
    }

    protected override void OnRemove()
    {
        base.OnRemove();
        // Removal need not pass through Dead, so the tweens handed to the summons are ended here
        // as well.
        BossSummons.KillAll(m_tweens);
    }

    protected override void Init()
    {
        m_baseScale = Vector2.One;
        m_direction = 1;
        // Invisible until the intro.
        HideForIntro();
        // The minions come where the level placed the area, wherever the boss glides.
        if (m_summonArea is { } area && area) area.transform.SetParent(transform.parent, true);
        Ghosts(false);
        ListenToAnimations(null, OnAnimComplete, OnAnimEvent);
    }

    // ---- intro ------------------------------------------------------------------------------------------

    protected override void StartBoss()
    {
        // Opens both FixedUpdate and ReachPlayer, which do nothing until the intro is over.
        m_start = true;
        StartCoroutine(ScheduleFirstSkill());
    }

    // ---- glide ------------------------------------------------------------------------------------------

    private IEnumerator ScheduleFirstSkill()
    {
        m_firstSkillCounter = 0;
        // After a summon this coroutine starts inside the animation's completion callback; the
        // one-frame wait puts the dash outside that callback.
        yield return null;
        Move(ANIM_DASH);
    }

    public void Move(string animMove)
    {
        // A second call during a glide changes nothing, so the looping animation is not restarted.
        if (m_currentState == BodyState.Move) return;
        m_currentState = BodyState.Move;
        Play(animMove, true);
        // The area was switched off when the last swing ended. Switching it on again lets a hero
        // who never left it count as a new contact.
        if (m_detectArea is { } area && area) area.gameObject.SetActive(true);
        Ghosts(true, GlideGhostInterval);
    }

    /// <summary>
    /// With the boss at x 10 and the hero at 8, dx is 2, so it turns to -1 and moves at
    /// -m_moveSpeed. With the hero at 9.5, dx is 0.5 and it keeps its direction, gliding past him
    /// instead of flipping at each step.
    /// </summary>
    protected override void FixedUpdate()
    {
        if (isDead || !m_start || m_currentState != BodyState.Move) return;
        float dx = transform.position.X - HeroPosition.X;
        if (MathF.Abs(dx) > TurnDistance) LookAtPlayer();
        if (myRigidbody is { } body && body) body.velocity = new Vector2(m_moveSpeed * (m_direction > 0 ? 1f : -1f), 0f);
    }

    public void LookAtPlayer()
    {
        // Equal x counts as facing +x.
        m_direction = transform.position.X > HeroPosition.X ? -1 : 1;
        transform.localScale = new Vector3(m_direction, 1f, 1f);
    }

    public void StopMove()
    {
        if (myRigidbody is { } body && body) body.velocity = Vector2.Zero;
        // Leaves the state at Idle, so a caller that must block new contacts has to set Attack
        // after this call, not before.
        m_currentState = BodyState.Idle;
    }

    private void Ghosts(bool on, float? interval = null)
    {
        if (m_skeletonGhost is { } ghost && ghost) ghost.SetGhosting(on, interval);
    }

    // ---- the cycle ----------------------------------------------------------------------------------------

    /// <summary>Bound to the detection area: the hero is in reach. Ignored while swinging or before a summon.</summary>
    public void ReachPlayer()
    {
        if (isDead || !m_start || m_currentState == BodyState.Attack) return;
        FirstSkill();
    }

    public void FirstSkill()
    {
        StopMove();
        m_currentState = BodyState.Attack;
        // Counted as the swing starts, so OnAnimComplete sees a number that already includes this
        // swing.
        m_firstSkillCounter++;
        Play(ANIM_ATTACK, false);
        if (m_skeletonGhost is { } ghost && ghost) ghost.spawnInterval = SwingGhostInterval;
    }

    private IEnumerator ScheduleSecondSkill()
    {
        StopMove();
        // Turns without the TurnDistance margin, so the boss faces the hero even when he is very
        // close.
        LookAtPlayer();
        Play(ANIM_IDLE, true);
        // Holds off ReachPlayer through the wait and the summon; the next Move ends it.
        m_currentState = BodyState.Attack;
        yield return new WaitForSeconds(m_idleTime);
        SecondSkill();
    }

    /// <summary>
    /// Only starts the sound and the animation. The minions appear when the animation raises its
    /// event, and the state stays Attack meanwhile.
    /// </summary>
    public void SecondSkill()
    {
        SoundManager.PlaySound(m_audioSummon, false, false);
        Play(ANIM_SKILL_1, false);
    }

    /// <summary>
    /// Reused by each swing, and limits one overlap query to eight colliders.
    /// </summary>
    private readonly Collider2D[] m_overlaps = new Collider2D[8];

    public void HitPlayer()
    {
        if (m_attackArea is not { } area || !area) return;
        // Only the first n entries belong to this query; later ones may be left from an earlier
        // swing.
        int n = area.Overlap(m_playerLayer, m_overlaps);
        for (int i = 0; i < n; i++)
            if (m_overlaps[i] is { } c && c.CompareTag(STObjectMonster.PlayerTag))
                STGameController.HitPlayer(new DamageDealerInfo { damage = m_scytheDamage, attacker = transform });
    }

    // ---- summons -----------------------------------------------------------------------------------------------

    /// <summary>Minions at uniform x across the summon area, at the boss's height; their portals 1 above.</summary>
    public void SpawnMonster()
    {
        if (m_boyPrefab is { } template && template)
        {
            float y = transform.position.Y;
            for (int i = 0; i < m_maxMonsterSpawn; i++)
            {
                float x = SummonX();
                // With the boss at y 2, the minion comes at y 2 and its portal at y 3. Passing
                // m_tweens lets Dead and OnRemove stop what the summon animates.
                var (monster, portal) = BossSummons.Summon(this, template, new Vector2(x, y), m_childPortal, new Vector2(x, y + 1f), m_tweens);
                m_currentMonsters.Add(monster);
                // A template without this component is still spawned and tracked, but gets no link
                // to the boss.
                if (monster.GetComponent<STMonsterScarecrow>() is { } minion) minion.Boss = this;
                if (portal is not null) m_portals.Add(portal);
            }
        }
        StartCoroutine(IDelayDestroyPortal());
    }

    private float SummonX()
    {
        // Without an area, all the minions come at the boss's own x.
        if (m_summonArea is not { } area || !area) return transform.position.X;
        var b = area.bounds;
        // A centre of 5 with an extent of 3 gives an x from 2 to 8.
        return RandomValue.Range(b.center.X - b.extents.X, b.center.X + b.extents.X);
    }

    /// <summary>
    /// Dying stops this wait, which is why Dead destroys the portals itself.
    /// </summary>
    private IEnumerator IDelayDestroyPortal()
    {
        yield return new WaitForSeconds(BossSummons.PortalLifetime);
        BossSummons.DestroyAll(m_portals);
    }

    // ---- animation callbacks -------------------------------------------------------------------------------

    private void OnAnimEvent(TrackEntry entry, AnimationEvent e)
    {
        if (isDead) return;
        // The event's own name is not checked: any event in the attack animation strikes, and any
        // in the summoning animation spawns a full set of minions.
        switch (entry.Animation.Name)
        {
            case ANIM_ATTACK:
                // Passes no interval, as FirstSkill has already set the swing's own on the
                // component.
                Ghosts(true);
                SoundManager.PlaySound(m_audioCut, false, false);
                HitPlayer();
                break;
            case ANIM_SKILL_1:
                SpawnMonster();
                break;
        }
    }

    private void OnAnimComplete(TrackEntry entry)
    {
        if (isDead) return;
        // The looping idle and dash animations match no case, so their completions change nothing.
        switch (entry.Animation.Name)
        {
            case ANIM_ATTACK:
                if (m_detectArea is { } area && area) area.gameObject.SetActive(false);
                Ghosts(false);
                // The state is still Attack here, so Move does not return early.
                if (m_firstSkillCounter == SwingsPerSummon) StartCoroutine(ScheduleSecondSkill());
                else Move(ANIM_DASH);
                break;
            case ANIM_SKILL_1:
                StartCoroutine(ScheduleFirstSkill());
                break;
        }
    }

    // ---- hit and death ----------------------------------------------------------------------------------------

    public override void Dead()
    {
        base.Dead();
        // Cancels a pending dash or summon wait, so that neither can start a new step on a dead
        // boss.
        StopAllCoroutines();
        // A kinematic body keeps its velocity: the dying boss must not slide on.
        if (myRigidbody is { } body && body) body.velocity = Vector2.Zero;
        Ghosts(false);
        BossSummons.KillAll(m_tweens);
        // What it summoned goes with it, without dying: no drops, no deaths reported.
        BossSummons.DestroyAll(m_currentMonsters);
        BossSummons.DestroyAll(m_portals);
    }

    public override void CheckFields(FieldReport report)
    {
        base.CheckFields(report);
        RejectHitAnimation(report);
        if (m_moveSpeed <= 0f) report.Error(nameof(m_moveSpeed), $"is {m_moveSpeed}; the boss would never glide to the hero");
        report.Required(m_detectArea, nameof(m_detectArea), "the boss never swings");
        // The contact is bound by method name in the level's data, so the check looks for a
        // handler with exactly that name; renaming ReachPlayer means updating that data too.
        if (m_detectArea is { } detect && (detect.gameObject.GetComponent<Trigger2DHelper>() is not { } relay
            || !relay.m_onTriggerEnter2D.Any(h => h is { method: nameof(ReachPlayer) })))
            report.Error(nameof(m_detectArea), $"has no Trigger2DHelper passing its contacts to {nameof(ReachPlayer)}; the boss glides and never swings");
        report.Required(m_attackArea, nameof(m_attackArea), "the scythe hits nothing");
        report.Required(m_summonArea, nameof(m_summonArea), "the minions have nowhere to come");
        report.Required(m_childPortal, nameof(m_childPortal), "the minions come without a portal and never show");
        report.Required(m_boyPrefab, nameof(m_boyPrefab), "the boss summons nothing");
        if (m_boyPrefab is { IsAlive: true } boy && boy.GetComponent<STObjectMonster>() is null)
            report.Error(nameof(m_boyPrefab), $"'{boy.name}' carries no STObjectMonster; it could not be paused or started");
        report.Required(m_skeletonGhost, nameof(m_skeletonGhost), "the glide leaves no after-images");
        RequireBodyDealer(report);
        RequireAnimations(report, Animations);
    }
}
