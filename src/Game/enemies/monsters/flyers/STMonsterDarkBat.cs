/*
 * Drives the bat from three sources: range callbacks record whether the hero is near, FixedUpdate
 * steers towards m_destination, and animation callbacks move it between phases. FixedUpdate counts
 * flight time into m_attackTimer, sets m_readyAttack when it is full and calls Attack on the next
 * arrival. The attack animation's event turns the needle on and its completion turns it off, then
 * AttackComplete returns the bat to following or hovering. While m_moving is false FixedUpdate
 * neither steers nor counts, so FollowPlayer must run before the bat travels.
 */
using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// A sleeping flyer: it hangs still until the hero's body first comes into its range, gets up and from
/// then on hovers around random points high above him. After <see cref="m_attackDuration"/> seconds of
/// flight it moves, faster, to a closer point, then to a point fixed 4 units above him and stabs down;
/// the needle hurts from the stab's event to its end. Its body hurts on contact. Awake, it never sleeps
/// again; its flight sound outlives its death until the object goes.
/// </summary>
public sealed class STMonsterDarkBat : STMonsterCircleFlyer
{
    public const string ANIM_ATTACK = "attack", ANIM_FLY = "fly", ANIM_GET_UP = "get up", ANIM_IDLE = "idle";
    public const float ArrivalDistance = 0.2f;
    public const float AttackHeight = 4f;
    public const float AttackSide = 0.5f;

    public Vector2 m_flySpeed = new(3f, 3f);
    public Vector2 m_readyAttackSpeed = new(6f, 6f);
    /// <summary>
    /// Seconds of steered flight, not of elapsed time: hit pauses and hovering in place do not
    /// count. Leaving range does not reset the count, so it resumes on the hero's return.
    /// </summary>
    public float m_attackDuration = 5f;
    public int m_bodyDamage = 10;
    public int m_needleDamage = 10;
    /// <summary>
    /// The "lower" of each pair is the least height above the hero, the "higher" the radius of the
    /// circle. With 7 and 10 the angle lies between about 44 and 136 degrees, so the bat hovers 7
    /// to 10 units up and at most about 7.1 to either side.
    /// </summary>
    public float m_followRangeLower = 7f;
    public float m_followRangeHigher = 10f;
    public float m_readyAttackRangeLower = 4f;
    public float m_readyAttackRangeHigher = 6f;
    public STObjectDealDamage? m_bodyDamageDealer;
    public STObjectDealDamage? m_needleDamageDealer;
    public AudioClip? m_audioFly;
    public AudioClip? m_audioAttack;
    public AudioClip? m_audioDead;
    [NonSerialized] public float m_attackTimer;
    [NonSerialized] public bool m_wakeUp;
    [NonSerialized] public bool m_moving;
    [NonSerialized] public Vector3 m_destination;
    [NonSerialized] public Vector2 m_destinationOffset;
    [NonSerialized] public bool m_readyAttack;
    [NonSerialized] public Vector2 m_currentSpeed;

    protected override void OnCreate()
    {
        base.OnCreate();
        m_bodyDamageDealer?.UpdateDamage(m_bodyDamage);
        m_needleDamageDealer?.UpdateDamage(m_needleDamage);
        SetActive(m_needleDamageDealer, false);
        m_currentSpeed = m_flySpeed;
    }

    public override void PlayerInRange(Collider2D other)
    {
        if (!IsBody(other) || isDead || m_playerInRange || IsMisconfigured) return;
        m_playerInRange = true;
        // In mid-stab the flag alone is recorded; AttackComplete reads it to choose between
        // following and hovering.
        if (bodyState == State.Attacking) return;
        if (m_wakeUp) FollowPlayer();
        else WakeUp();
    }

    public override void PlayerOutRange(Collider2D other)
    {
        if (!IsBody(other) || isDead || !m_playerInRange) return;
        m_playerInRange = false;
        if (m_wakeUp && bodyState != State.Attacking) Idle();
    }

    /// <summary>"get up" once; its completion wakes the bat for good.</summary>
    public void WakeUp() => Play(ANIM_GET_UP, false);

    public void FollowPlayer()
    {
        FindNewFollowPosition(m_followRangeLower, m_followRangeHigher);
        m_currentSpeed = m_flySpeed;
        m_moving = true;
        Play(ANIM_FLY, true);
    }

    /// <summary>Awake and out of range: it hovers in place.</summary>
    public void Idle()
    {
        m_moving = false;
        StopBody();
        Play(ANIM_FLY, true);
    }

    public void FindNewFollowPosition(float lower, float higher) => m_destinationOffset = HoverPoints.OnArc(lower, higher);

    /// <summary>
    /// Keeps the bat on the side it comes from: at x 8 with the hero at x 10 the offset is (-0.5,
    /// 4). With equal x it takes the right side.
    /// </summary>
    public void FindNewAttackPosition() => m_destinationOffset = new Vector2(BodyPosition.X < HeroPosition.X ? -AttackSide : AttackSide, AttackHeight);

    protected override void FixedUpdate()
    {
        if (isDead || !startBehaviour || IsMisconfigured || m_hitting) return;
        if (m_playerInRange) FaceHeroBeyondMargin();
        if (!m_moving) return;
        FollowSoundFly();
        // Once ready, the timer rests and the closer point replaces the current one at once, even
        // in mid-flight.
        if (!m_readyAttack)
        {
            m_attackTimer += Time.deltaTime;
            if (m_attackTimer >= m_attackDuration)
            {
                m_readyAttack = true;
                FindNewFollowPosition(m_readyAttackRangeLower, m_readyAttackRangeHigher);
                m_currentSpeed = m_readyAttackSpeed;
            }
        }
        bool attacking = bodyState == State.Attacking;
        // A hover point follows the hero from step to step; during the stab the destination stays
        // frozen, so he can move out from under it.
        if (!attacking) m_destination = AboveHero(m_destinationOffset);
        var dir = (m_destination - transform.position).Normalized();
        SetVelocity(new Vector2(dir.X * m_currentSpeed.X, dir.Y * m_currentSpeed.Y));
        // The velocity is set before this test, so on arrival in a stab StopBody has the last word
        // in the step.
        if (Vector2.Distance(BodyPosition, m_destination.XY()) > ArrivalDistance) return;
        if (!m_readyAttack) FindNewFollowPosition(m_followRangeLower, m_followRangeHigher);
        else if (attacking) StopBody();
        else
        {
            FindNewAttackPosition();
            m_destination = AboveHero(m_destinationOffset);
            // Needed when the hero left and came back during the approach: FollowPlayer has then
            // put back m_flySpeed while m_readyAttack stayed set.
            m_currentSpeed = m_readyAttackSpeed;
            Attack();
        }
    }

    public override void Attack()
    {
        base.Attack();
        m_attackTimer = 0f;
        Face(BodyPosition.X < HeroPosition.X ? 1 : -1);
        Play(ANIM_ATTACK, false);
    }

    protected override void OnAnimEvent(string animation)
    {
        if (animation != ANIM_ATTACK) return;
        SetActive(m_needleDamageDealer, true);
        SoundManager.PlaySound(m_audioAttack, false, false);
    }

    protected override void OnAnimComplete(string animation)
    {
        if (animation == ANIM_ATTACK)
        {
            SetActive(m_needleDamageDealer, false);
            AttackComplete();
        }
        else if (animation == ANIM_GET_UP)
        {
            // The hero may have left while the bat was getting up, so the range flag is read again
            // here.
            m_wakeUp = true;
            PlaySoundFly(m_audioFly);
            if (m_playerInRange) FollowPlayer();
            else Idle();
        }
    }

    public override void AttackComplete()
    {
        base.AttackComplete();
        // Left set, this would start another stab at the next arrival, without the flight time in
        // between.
        m_readyAttack = false;
        m_attackTimer = 0f;
        if (m_playerInRange) FollowPlayer();
        else Idle();
    }

    public override void OnHit(DamageDealerInfo attackerInfor)
    {
        // Stopping comes first so that it cannot cancel movement begun by base.OnHit. That call
        // can also kill the bat, hence the test of isDead after it. A stab in progress is not
        // called off here.
        StopBody();
        base.OnHit(attackerInfor);
        if (!isDead) StartHitPause();
    }

    public override void Dead()
    {
        base.Dead();
        SetActive(m_bodyDamageDealer, false);
        // Killed mid-stab, the needle must not hurt while the body falls.
        SetActive(m_needleDamageDealer, false);
        StopAllCoroutines();
        Fall();
        SoundManager.PlaySound(m_audioDead, false, false);
    }

    public void UpdateActiveAreaSize(float radius) { if (activeRangeCollider is { } c) c.radius = radius; }

    public void UpdateActiveAreaOffset(Vector2 offset) { if (activeRangeCollider is { } c) c.offset = offset; }

    public void UpdateDeactiveSize(float radius) { if (deactiveRangeCollider is { } c) c.radius = radius; }

    public override void CheckFields(FieldReport report)
    {
        base.CheckFields(report);
        report.Required(m_bodyDamageDealer, nameof(m_bodyDamageDealer), "the bat hurts by contact through it");
        report.Required(m_needleDamageDealer, nameof(m_needleDamageDealer), "the stab hurts through it");
        report.Required(activeRangeCollider, nameof(activeRangeCollider), "the hero wakes the bat in it");
        report.Required(deactiveRangeCollider, nameof(deactiveRangeCollider), "the bat lets the hero go outside it");
        // Equal values pass, since the top of the circle still qualifies; 7 over a radius of 5 is
        // reported.
        HoverPoints.Check(report, m_followRangeLower, nameof(m_followRangeLower), m_followRangeHigher, nameof(m_followRangeHigher));
        HoverPoints.Check(report, m_readyAttackRangeLower, nameof(m_readyAttackRangeLower), m_readyAttackRangeHigher, nameof(m_readyAttackRangeHigher));
    }
}
