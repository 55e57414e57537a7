/*
 * Runs a monster through a cycle of animations and coroutines: idle, dig, underground tracking,
 * burst, idle again. PlayerInRange starts it; the dig's completion opens the steering in
 * FixedUpdate and starts ITrackTimer, which chains through IDelayAttack to Attack; the burst's
 * completion returns to Idle and starts IDelayDetect. m_canDetect keeps a second cycle from
 * starting inside the first, and m_moving opens and closes the steering. A rig whose dig or burst
 * animation does not complete stalls the cycle.
 */
using System.Collections;
using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// A burrower guarding a fixed zone. When the hero enters its detection box it digs in (untouchable from
/// the dig's "ready" event), tracks him underground with a pull that grows with the distance and a top
/// speed, and after its track time and a delay bursts out under him with an upward leap (touchable again
/// from the burst's "ready"). An earth effect marks the ground below at the dig and the burst.
/// </summary>
public sealed class STMonsterStonewardenMole : STGroundWalker
{
    /// <summary>
    /// The earth effect's rig is played with the same dig and burst names as the mole's own, so
    /// both rigs must have them.
    /// </summary>
    public const string ANIM_IDLE = "idle", ANIM_MOVE_UNDER = "move", ANIM_BURROW = "skill_chuidat", ANIM_ATTACK = "skill_2_2";
    public const string EVENT_READY = "ready";
    public const float EarthRayLength = 10f, NearTarget = 0.5f, NearDamping = 0.85f;

    public Vector2 m_activeRangeSize = new(1f, 1f);
    public Vector2 m_activeRangeOffset;
    public float m_detectDelay;
    public float m_trackTime;
    public float m_attackDelay;
    public float m_maxTrackSpeed;
    public float m_trackAccel;
    public float m_attackJumpForce;
    public GameObject? m_boxHitter;
    public GameObject? m_objectEarth;
    public BoxCollider2D? m_activeRangeCollider;
    public AudioClip? m_audioBurrow;
    public AudioClip? m_audioAttack;
    [NonSerialized] public bool m_moving;
    /// <summary>
    /// False from the moment the hero is detected until IDelayDetect ends, so entries into the box
    /// in between are ignored.
    /// </summary>
    [NonSerialized] public bool m_canDetect = true;
    [NonSerialized] public float m_currentSpeed;
    [NonSerialized] public GameObject? m_effect;
    /// <summary>
    /// True between the "ready" events of the dig and the burst; it starts earlier than
    /// State.Attacking, which waits for the dig to complete.
    /// </summary>
    [NonSerialized] public bool m_isUnderground;
    private readonly RaycastHit2D[] m_ray = new RaycastHit2D[1];

    protected override float LedgeMargin => 0.2f;
    protected override bool AllowsHitAnimation => false;

    protected override void OnCreate()
    {
        base.OnCreate();
        if (m_activeRangeCollider is { } range)
        {
            range.size = m_activeRangeSize;
            range.offset = m_activeRangeOffset;
            // The box guards where the level put it while the mole moves.
            range.transform.SetParent(transform.parent, true);
        }
        m_canDetect = true;
    }

    /// <summary>
    /// After OnCreate the box is no longer a child of the mole, so it does not follow the mole's
    /// own enabling and has to be switched by hand.
    /// </summary>
    protected override void OnEnable() => SetActive(m_activeRangeCollider, true);

    protected override void OnDisable() => SetActive(m_activeRangeCollider, false);

    protected override void Start()
    {
        if (myRigidbody is { } body && body.simulated && !IsMisconfigured) Idle();
    }

    public void Idle()
    {
        m_moving = false;
        Play(ANIM_IDLE, true);
    }

    private void FaceHero() => UpdateDirection(transform.position.X > HeroX ? -1 : 1);

    public override void PlayerInRange(Collider2D other)
    {
        if (isDead || !startBehaviour || !m_canDetect || IsMisconfigured) return;
        m_canDetect = false;
        if (bodyState != State.Attacking) Move();
    }

    /// <summary>The dig.</summary>
    public void Move()
    {
        if (isDead) return;
        canBeKnockback = false;
        FaceHero();
        Play(ANIM_BURROW, false);
        // FixedUpdate adds to this speed, so what was left from the last tracking would otherwise
        // carry into the new one.
        m_currentSpeed = 0f;
    }

    protected override void OnAnimEvent(TrackEntry entry, AnimationEvent e)
    {
        if (isDead || !this || e.Data.Name != EVENT_READY) return;
        if (entry.Animation.Name == ANIM_BURROW)
        {
            PlayOnce(m_audioBurrow);
            SpawnEarthEffect(true);
            if (m_body is { } b && b) b.SetActive(false);
            if (m_boxHitter is { } h && h) h.SetActive(false);
            m_isUnderground = true;
        }
        else if (entry.Animation.Name == ANIM_ATTACK)
        {
            if (m_body is { } b && b) b.SetActive(true);
            if (m_boxHitter is { } h && h) h.SetActive(true);
            m_isUnderground = false;
        }
    }

    protected override void OnAnimComplete(TrackEntry entry)
    {
        if (isDead || !this) return;
        if (entry.Animation.Name == ANIM_BURROW)
        {
            m_moving = true;
            Play(ANIM_MOVE_UNDER, true);
            bodyState = State.Attacking;
            canBeKnockback = true;
            // With a track time of 3 and an attack delay of 0.5 the burst starts about 3.5 seconds
            // after this, even if a wall has stopped the tracking.
            StartCoroutine(ITrackTimer());
        }
        else if (entry.Animation.Name == ANIM_ATTACK)
        {
            AttackComplete();
            StartCoroutine(IDelayDetect());
        }
    }

    protected override void FixedUpdate()
    {
        if (!CanAct || !m_moving || myRigidbody is not { } body) return;
        // In the air there is no steering: the velocity is left to physics and m_currentSpeed
        // waits unchanged.
        if (!Grounded()) return;
        float heroX = HeroX, x = BodyX;
        // Underground the scale is not mirrored.
        m_direction = x < heroX ? 1 : -1;
        float dx = MathF.Abs(x - heroX);
        // The pull is proportional to the distance: at an acceleration of 2, 5 units away and with
        // a 0.02 second step, it adds 2 * 5 * 0.02 = 0.2 towards the hero. Speed away from him has
        // to be worn down first, so the mole can overshoot and swing back. Math.Clamp throws if
        // the top speed is negative.
        float v = Math.Clamp(m_currentSpeed + Time.deltaTime * m_trackAccel * dx * m_direction, -m_maxTrackSpeed, m_maxTrackSpeed);
        // Within half a unit the speed shrinks at each physics step, 4 to 3.4 to 2.89 where the
        // pull is negligible, so the mole settles under the hero instead of swinging past him.
        if (dx < NearTarget) v *= NearDamping;
        m_currentSpeed = v;
        body.velocity = new Vector2(v, 0f);
        if (m_probes!.Wall(m_direction))
        {
            // A wall ends the tracking; the timers run on.
            body.velocity = Vector2.Zero;
            m_moving = false;
        }
    }

    private IEnumerator ITrackTimer()
    {
        yield return new WaitForSeconds(m_trackTime);
        m_moving = false;
        StartCoroutine(IDelayAttack());
    }

    private IEnumerator IDelayAttack()
    {
        yield return new WaitForSeconds(m_attackDelay);
        Attack();
    }

    /// <summary>
    /// The landing comes first, since the burst's animation can complete while the leap is still in
    /// the air; the detect delay counts from the ground.
    /// </summary>
    private IEnumerator IDelayDetect()
    {
        while (!Grounded()) yield return null;
        yield return new WaitForSeconds(m_detectDelay);
        m_canDetect = true;
    }

    /// <summary>The burst.</summary>
    public override void Attack()
    {
        if (isDead) return;
        base.Attack();
        FaceHero();
        Play(ANIM_ATTACK, false);
        PlayOnce(m_audioAttack);
        // The tracking speed is cleared before the impulse so that the leap goes straight up.
        // m_moving goes off too, or FixedUpdate would overwrite the leap with a vertical speed of
        // 0 while the probe still finds ground.
        SetVelocity(Vector2.Zero);
        m_moving = false;
        if (myRigidbody is { } body && body) body.AddForce(Vector2.UnitY * m_attackJumpForce, ForceMode2D.Impulse);
        SpawnEarthEffect(false);
    }

    public override void AttackComplete()
    {
        if (isDead) return;
        base.AttackComplete();
        Idle();
    }

    public void SpawnEarthEffect(bool dig)
    {
        if (isDead) return;
        RemoveEffect();
        if (m_objectEarth is not { } template || !template || m_collider is null) return;
        var filter = new ContactFilter2D { useTriggers = false };
        filter.SetLayerMask(m_groundLayer);
        var c = m_collider.bounds.center;
        // The ray starts at the box's centre, so its length includes half the box's height. With
        // no ground in reach no effect is made; m_ray is read only after a hit, as it may still
        // hold an earlier cast's result.
        if (Physics2D.Raycast(new Vector2(c.X, c.Y), -Vector2.UnitY, filter, m_ray, EarthRayLength) == 0) return;
        // Under the running level, not the top of the scene: the effect goes with the level.
        var effect = LevelRoot.Instantiate(template, new Vector3(m_ray[0].point, 0f), "A stonewarden mole's earth effect");
        effect.transform.rotation = 0f;
        effect.SetActive(true);
        m_effect = effect;
        if (effect.GetComponentInChildren<SkeletonRenderer>() is { } rig && rig.AnimationState is { } state)
        {
            state.SetAnimation(0, dig ? ANIM_BURROW : ANIM_ATTACK, false);
            // Each effect goes when its own animation ends (the rig to listen to is named nowhere).
            void Done(TrackEntry _)
            {
                state.Complete -= Done;
                if (effect) Destroy(effect);
                // A newer effect may already be in m_effect when this one completes; clearing it
                // then would lose the reference RemoveEffect needs.
                if (m_effect == effect) m_effect = null;
            }
            state.Complete += Done;
        }
    }

    private void RemoveEffect()
    {
        if (m_effect is { } e && e) Destroy(e);
        m_effect = null;
    }

    /// <summary>Underground a hit does nothing at all: no damage, no push, no sound.</summary>
    public override void OnHit(DamageDealerInfo attackerInfor)
    {
        if (m_isUnderground) return;
        base.OnHit(attackerInfor);
    }

    public override void OnResumeAfterHit() { }

    public override void StartBehaviour()
    {
        base.StartBehaviour();
        SetActive(m_activeRangeCollider, true);
    }

    public override void PauseBehaviour()
    {
        base.PauseBehaviour();
        SetActive(m_activeRangeCollider, false);
    }

    public override void Dead()
    {
        base.Dead();
        RemoveEffect();
        // The box left the mole's hierarchy in OnCreate, so it would not be destroyed along with
        // the mole.
        if (m_activeRangeCollider is { } r && r) Destroy(r.gameObject);
    }

    public override void CheckFields(FieldReport report)
    {
        base.CheckFields(report);
        report.Required(m_body, nameof(m_body), "it is hit and hurts by contact through it");
        report.Required(m_activeRangeCollider, nameof(m_activeRangeCollider), "the hero is tracked from inside it");
        DetachedRelay.Check(report, nameof(m_activeRangeCollider), m_activeRangeCollider, this, "PlayerInRange");
        report.Required(m_boxHitter, nameof(m_boxHitter), "it breaks crates through it when it bursts");
        if (m_objectEarth is null) report.Error(nameof(m_objectEarth), "is not set; the dig and the burst show it");
        else if (m_objectEarth.GetComponentInChildren<SkeletonRenderer>(true) is null)
            report.Error(nameof(m_objectEarth), $"'{m_objectEarth.name}' has no SkeletonRenderer; it would never end");
        // The test is "not above zero", which reports NaN as well as zero and negatives. The
        // attack and detect delays are not in the list, so they may stay 0.
        foreach (var (value, field) in new[] { (m_trackTime, nameof(m_trackTime)), (m_trackAccel, nameof(m_trackAccel)), (m_maxTrackSpeed, nameof(m_maxTrackSpeed)) })
            if (!(value > 0f)) report.Error(field, $"is {value}; it has no default and must be set above 0, else the mole never tracks the hero");
    }
}
