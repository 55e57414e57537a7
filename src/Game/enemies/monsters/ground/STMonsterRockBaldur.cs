using System.Collections;
using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// A rock that rests until the hero's body enters its activation range, then curls up ("attack1"), turns
/// to him and rolls ("attack2") in a straight line until a wall throws it back and up and turns it; on the
/// ground again it uncurls ("attack3") and ignores the hero for <see cref="m_delayDetect"/> seconds. A
/// weapon hit with <c>hitStopAttack</c> set also ends a roll. It has no ledge test: a roll runs off ledges.
/// Every hit flashes it, dead or not.
/// </summary>
public sealed class STMonsterRockBaldur : STGroundWalker
{
    public const string ANIM_START_ROLL = "attack1", ANIM_ROLL = "attack2", ANIM_END_ROLL = "attack3", ANIM_IDLE = "idle";
    /// <summary>The up direction turned 30° away from the wall.</summary>
    public static readonly Vector2 WallKickAwayFromRight = new(-0.5f, 0.8660254f);

    public float m_runSpeed = 3f;
    public Vector2 m_activeRangeSize = Vector2.One;
    public Vector2 m_activeRangeOffset;
    public float m_shakeCameraDistance = 10f;
    public float m_delayDetect;
    public float m_hitWallKnockbackStrength;
    public HurtFlashEffect? m_flashEffect;
    public BoxCollider2D? m_activeRangeCollider;
    public AudioClip? m_audioRun;
    public AudioClip? m_audioHitWall;
    [NonSerialized] public bool m_moving;
    [NonSerialized] public bool m_playerInRange;
    [NonSerialized] public bool m_hitWall;
    [NonSerialized] public bool m_hitByWeapon;
    [NonSerialized] public bool m_canDetect = true;

    protected override float LedgeMargin => 0.2f;
    protected override bool AllowsHitAnimation => false;

    protected override void OnCreate()
    {
        base.OnCreate();
        if (m_activeRangeCollider is { } r)
        {
            r.size = m_activeRangeSize;
            r.offset = m_activeRangeOffset;
        }
        m_canDetect = true;
    }

    protected override void Start()
    {
        if (myRigidbody is { } body && body.simulated && !IsMisconfigured) Idle();
    }

    public void Idle()
    {
        m_moving = false;
        Play(ANIM_IDLE, true);
    }

    public override void PlayerInRange(Collider2D other)
    {
        if (isDead || !m_canDetect || IsMisconfigured) return;
        m_playerInRange = true;
        if (bodyState != State.Attacking) Attack();
    }

    public override void PlayerOutRange(Collider2D other)
    {
        if (!isDead) m_playerInRange = false;
    }

    public override void Attack()
    {
        if (isDead) return;
        base.Attack();
        UpdateDirection(transform.position.X > HeroX ? -1 : 1);
        Play(ANIM_START_ROLL, false);
        SetVelocity(Vector2.Zero);
        m_canDetect = false;
        m_moving = false;
    }

    protected override void FixedUpdate()
    {
        if (!CanAct || myRigidbody is not { } body) return;
        m_soundMove.Follow(transform);
        bool grounded = Grounded();
        if (m_hitWall && grounded)
        {
            m_hitWall = false;
            Play(ANIM_END_ROLL, false);
        }
        else if (m_hitByWeapon && grounded)
        {
            m_hitByWeapon = false;
            Play(ANIM_END_ROLL, false);
        }
        else if (m_moving && grounded && bodyState == State.Attacking)
        {
            body.velocity = new Vector2(m_direction * m_runSpeed, 0f);
            if (m_probes!.Wall(m_direction)) HitWall(body);
        }
    }

    private void HitWall(Rigidbody2D body)
    {
        body.velocity = Vector2.Zero;
        m_moving = false;
        if (body.bodyType == RigidbodyType2D.Dynamic && knockbackStrength > 0)
        {
            var away = m_direction >= 1 ? WallKickAwayFromRight : new Vector2(-WallKickAwayFromRight.X, WallKickAwayFromRight.Y);
            body.AddForce(away * m_hitWallKnockbackStrength, ForceMode2D.Impulse);
        }
        m_hitWall = true;
        UpdateDirection(m_direction < 1 ? 1 : -1);
        StopSoundMove();
        PlayOnce(m_audioHitWall);
        if (Vector3.Distance(transform.position, HeroPosition) <= m_shakeCameraDistance) GameController.ShakeCamera();
    }

    protected override void OnAnimComplete(TrackEntry entry)
    {
        if (isDead || !this) return;
        switch (entry.Animation.Name)
        {
            case ANIM_START_ROLL:
                m_moving = true;
                Play(ANIM_ROLL, true);
                PlaySoundMove(m_audioRun);
                break;
            case ANIM_END_ROLL:
                // A re-attack AttackComplete begins here keeps its Attacking state: the state is not set back to
                // Normal afterwards, or the new roll would spin in place for good.
                AttackComplete();
                StartCoroutine(IDelayDetect());
                break;
        }
    }

    private IEnumerator IDelayDetect()
    {
        yield return new WaitForSeconds(m_delayDetect);
        m_canDetect = true;
    }

    public override void AttackComplete()
    {
        if (isDead) return;
        base.AttackComplete();
        if (m_playerInRange) Attack();
        else Idle();
    }

    public override void OnHit(DamageDealerInfo attackerInfor)
    {
        base.OnHit(attackerInfor);
        m_flashEffect?.Flash();
        if (hitStopAttack)
        {
            m_moving = false;
            m_hitByWeapon = true;
        }
    }

    public override void OnResumeAfterHit() { }

    public override void StartBehaviour()
    {
        base.StartBehaviour();
        Idle();
        SetActive(m_activeRangeCollider, true);
    }

    public override void PauseBehaviour()
    {
        base.PauseBehaviour();
        SetActive(m_activeRangeCollider, false);
    }

    public override void CheckFields(FieldReport report)
    {
        base.CheckFields(report);
        report.Required(m_flashEffect, nameof(m_flashEffect), "every hit flashes the body through it");
        report.Required(m_audioHitWall, nameof(m_audioHitWall), "a wall impact plays it");
        report.Required(m_activeRangeCollider, nameof(m_activeRangeCollider), "the hero provokes a roll inside it");
    }
}
