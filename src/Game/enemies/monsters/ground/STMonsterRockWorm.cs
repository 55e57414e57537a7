using System.Collections;
using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// A walking mortar. With the hero in its follow area it walks at him, or away when he is too close, and
/// as soon as he is in its attack area (and the 3 s cooldown allows) it stops, faces him and lobs a shell on
/// a jump tween to the ground below where he stood when the attack began. It holds still for a moment
/// after each attack, then backs away to the far edge of its band and waits, facing him. Without him it
/// patrols, turning at walls and ledges. A placed worm may attack at once; one started by a wave first
/// waits a cooldown.
/// </summary>
public sealed class STMonsterRockWorm : STGroundWalker
{
    public const string ANIM_ATTACK = "attack", ANIM_IDLE = "idle", ANIM_RUN = "run";
    public const float LandingRayLength = 1000f, LandingRayLift = 0.1f;

    public float m_moveSpeed = 3f;
    public float m_attackCoolDown = 3f;
    public float m_actionDelay = 0.3f;
    public float m_minBulletHeight = 5f;
    public int m_bulletDamage = 10;
    public Ease m_bulletMoveEase = Ease.Linear;
    public float m_bulletSpeed = 5f;
    public bool m_staticAttackLocation;
    public Vector2 m_maxAttackAreaSize = new(15f, 20f);
    public Vector2 m_minAttackAreaSize = new(5f, 20f);
    public Vector2 m_optimalAttackPadding = new(1f, 0f);
    public Vector2 m_attackAreaOffset;
    public Vector2 m_followAreaSize = new(20f, 20f);
    public STObjectDealDamage? m_bulletDamageDealer;
    public GameObject? m_bullet;
    public Transform? m_shotPoint;
    public BoxCollider2D? m_maxAttackRange;
    public BoxCollider2D? m_minAttackRange;
    public BoxCollider2D? m_followRange;
    public AudioClip? m_audioShoot;
    [NonSerialized] public bool m_canAttack = true;
    [NonSerialized] public bool m_lookAtPlayer;
    [NonSerialized] public bool m_hitting;
    [NonSerialized] public Vector2? m_targetPos;
    [NonSerialized] public Transform? m_target;
    [NonSerialized] public bool m_attackLock;
    [NonSerialized] public bool m_delay;
    [NonSerialized] public bool m_canMoveAway = true;
    private readonly RaycastHit2D[] m_landing = new RaycastHit2D[1];

    protected override float LedgeMargin => 1f;
    protected override float ScaleZ => 0f;

    protected override void OnCreate()
    {
        base.OnCreate();
        SizeBox(m_maxAttackRange, m_maxAttackAreaSize, m_attackAreaOffset);
        SizeBox(m_minAttackRange, m_minAttackAreaSize, m_attackAreaOffset);
        if (m_followRange is { } f) f.size = m_followAreaSize;
        m_bulletDamageDealer?.UpdateDamage(m_bulletDamage);
        AreasOn();
    }

    private static void SizeBox(BoxCollider2D? box, Vector2 size, Vector2 offset)
    {
        if (box is null) return;
        box.size = size;
        box.offset = offset;
    }

    private void AreasOn()
    {
        SetActive(m_maxAttackRange, true);
        SetActive(m_minAttackRange, true);
        SetActive(m_followRange, true);
        if (!m_staticAttackLocation) return;
        // The areas keep their place in the level while the worm walks.
        if (m_maxAttackRange is { } a && a) a.transform.SetParent(transform.parent, true);
        if (m_minAttackRange is { } b && b) b.transform.SetParent(transform.parent, true);
    }

    /// <summary>Only the body's turn is ignored while it is not simulated; the bar is not mirrored back.</summary>
    public void UpdateDirection(int dir, bool turnAround)
    {
        if (myRigidbody is not { } body || !body.simulated) return;
        m_direction = dir;
        if (turnAround) WalkerFacing.Apply(transform, m_baseScale, dir, 0f);
    }

    private float HalfWidth(BoxCollider2D? box) => box is { } b && b ? b.bounds.extents.X : 0f;

    private float HeroDistanceX => MathF.Abs(HeroX - transform.position.X);

    /// <summary>Closer than the inner area's half width plus half the padding.</summary>
    public bool TooClose => HeroDistanceX < HalfWidth(m_minAttackRange) + m_optimalAttackPadding.X / 2f;

    /// <summary>At least the attack area's half width less half the padding away.</summary>
    public bool FarEnough => HeroDistanceX >= HalfWidth(m_maxAttackRange) - m_optimalAttackPadding.X / 2f;

    protected override void FixedUpdate()
    {
        if (isDead || !startBehaviour || m_delay || IsMisconfigured) return;
        if (m_canAttack && m_target is { } t && t) Attack();
        Move();
    }

    private void Run()
    {
        if (CurrentAnimation != ANIM_RUN) Play(ANIM_RUN, true);
    }

    private void Move()
    {
        if (!Grounded() || m_attackLock || myRigidbody is not { } body) return;
        int toHero = HeroX > transform.position.X ? 1 : -1;
        if (m_lookAtPlayer && m_canAttack)
        {
            UpdateDirection(TooClose ? -toHero : toHero, true);
            Run();
            body.velocity = new Vector2(m_moveSpeed * m_direction, body.velocity.Y);
        }
        else if (m_lookAtPlayer && m_canMoveAway)
        {
            if (!FarEnough && !m_probes!.Wall(m_direction) && !m_probes.Ledge(m_direction))
            {
                UpdateDirection(-toHero, true);
                Run();
                body.velocity = new Vector2(m_moveSpeed * m_direction, body.velocity.Y);
            }
            else
            {
                m_canMoveAway = false;
                UpdateDirection(toHero, true);
                if (CurrentAnimation != ANIM_IDLE) Play(ANIM_IDLE, true);
                StopMove();
            }
        }
        else if (!m_lookAtPlayer)
        {
            if (m_probes!.Wall(m_direction) || m_probes.Ledge(m_direction)) UpdateDirection(-m_direction, true);
            Run();
            body.velocity = new Vector2(m_moveSpeed * m_direction, body.velocity.Y);
        }
    }

    public void StopMove()
    {
        if (myRigidbody is { } body && body) body.velocity = new Vector2(0f, body.velocity.Y);
    }

    public override void Attack()
    {
        base.Attack();
        StopMove();
        m_attackLock = true;
        var t = m_target!.position;
        m_targetPos = new Vector2(t.X, t.Y);
        UpdateDirection(transform.position.X < t.X ? 1 : -1, true);
        Play(ANIM_ATTACK, false);
        StartCoroutine(AttackCooldown());
    }

    private IEnumerator AttackCooldown()
    {
        m_canAttack = false;
        yield return new WaitForSeconds(m_attackCoolDown);
        m_canAttack = true;
    }

    private IEnumerator IDelayAction()
    {
        m_delay = true;
        yield return new WaitForSeconds(m_actionDelay);
        m_delay = false;
    }

    protected override void OnAnimEvent(TrackEntry entry, AnimationEvent e)
    {
        if (isDead || !this || entry.Animation.Name != ANIM_ATTACK) return;
        Throw();
    }

    protected override void OnAnimComplete(TrackEntry entry)
    {
        if (isDead || !this || entry.Animation.Name != ANIM_ATTACK) return;
        AttackComplete();
    }

    /// <summary>
    /// Where the shell lands: the ground straight below the captured point; with no ground below it, the
    /// captured point itself (the shell would otherwise fly to the world's origin).
    /// </summary>
    public Vector2 LandingPoint(Vector2 captured)
    {
        var filter = new ContactFilter2D { useTriggers = false };
        filter.SetLayerMask(m_groundLayer);
        return Physics2D.Raycast(new Vector2(captured.X, captured.Y + LandingRayLift), -Vector2.UnitY, filter, m_landing, LandingRayLength) > 0
            ? m_landing[0].point
            : captured;
    }

    /// <summary>The arc's height and flight time from the shot point to the landing point.</summary>
    public (float Height, float Time) Arc(Vector2 from, Vector2 to)
    {
        float dy = to.Y - from.Y;
        float h = m_minBulletHeight;
        if (MathF.Abs(dy) > m_minBulletHeight) h = m_minBulletHeight + MathF.Abs(dy) / m_minBulletHeight;
        float t = MathF.Abs(to.X - from.X) / m_bulletSpeed + (MathF.Max(dy, 0f) + h) / m_bulletSpeed;
        return (h, t);
    }

    private void Throw()
    {
        if (m_bullet is not { } template || m_targetPos is not { } captured) return;
        var p = LandingPoint(captured);
        var s3 = m_shotPoint is { } sp && sp ? sp.position : transform.position;
        var s = new Vector2(s3.X, s3.Y);
        var (h, t) = Arc(s, p);
        if (m_audioShoot is not null) SoundManager.PlaySound(m_audioShoot, false, false, false, 1f);
        // Under the running level, not the top of the scene: the shell goes with the level.
        var shell = LevelRoot.Instantiate(template, new Vector3(s, 0f), "A rock worm's shell");
        shell.transform.rotation = 0f;
        shell.SetActive(true);
        var bullet = shell.GetComponent<STEnemyBullet>();
        bullet?.Init(Vector2.Zero, 0f, false);
        shell.transform.DOJump(new Vector3(p, 0f), h, 1, t).SetEase(m_bulletMoveEase).OnComplete(() =>
        {
            if (bullet is { } b && b) b.ExplosionEffect();
        });
    }

    public override void AttackComplete()
    {
        base.AttackComplete();
        Play(ANIM_IDLE, true);
        m_canMoveAway = true;
        m_attackLock = false;
        StartCoroutine(IDelayAction());
    }

    public override void PlayerInRange(Collider2D other) => m_target = other.transform;

    public override void PlayerOutRange(Collider2D other) => m_target = null;

    public void FollowPlayer() => m_lookAtPlayer = true;

    public void UnFollowPlayer()
    {
        m_lookAtPlayer = false;
        if (bodyState != State.Attacking && !m_hitting) UpdateDirection(m_direction, true);
    }

    public override void OnHit(DamageDealerInfo attackerInfor)
    {
        base.OnHit(attackerInfor);
        // Set by every hit and never cleared (kept).
        m_hitting = true;
    }

    public override void StartBehaviour()
    {
        base.StartBehaviour();
        StartCoroutine(AttackCooldown());
        AreasOn();
    }

    public override void Dead()
    {
        StopAllCoroutines();
        base.Dead();
    }

    public override void OnDeadFinish()
    {
        if (m_maxAttackRange is { } a && a) Destroy(a.gameObject);
        if (m_minAttackRange is { } b && b) Destroy(b.gameObject);
        base.OnDeadFinish();
    }

    public override void CheckFields(FieldReport report)
    {
        base.CheckFields(report);
        report.Required(m_bullet, nameof(m_bullet), "each throw copies it");
        report.Required(m_shotPoint, nameof(m_shotPoint), "shells start there");
        report.Required(m_bulletDamageDealer, nameof(m_bulletDamageDealer), "the shells' damage is set on it");
        report.Required(m_maxAttackRange, nameof(m_maxAttackRange), "the hero is shelled inside it");
        report.Required(m_minAttackRange, nameof(m_minAttackRange), "its size is the inner edge of the band");
        BulletChecks.Check(report, nameof(m_bullet), m_bullet, lobbed: false);
        if (m_bulletSpeed <= 0f) report.Error(nameof(m_bulletSpeed), $"is {m_bulletSpeed}; a shell's flight time would be endless");
        if (m_staticAttackLocation) DetachedRelay.Check(report, nameof(m_maxAttackRange), m_maxAttackRange, this, "PlayerInRange");
    }
}
