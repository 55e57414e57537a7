using System.Collections;
using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// A walking bone thrower. It patrols its platform, turning at walls and ledges; with the hero in its
/// follow box it faces him and takes short random steps towards or away from him, now and then standing;
/// every 3 seconds (the timer runs while he is away too) with the hero in its attack box it stops, faces
/// him and lobs a bone that lands at his feet, or beyond him when he stands close.
/// </summary>
public class STMonsterSkeleton : STObjectMonster
{
    public const string ANIM_WALK = "walk", ANIM_WALK_BACK = "walk_back", ANIM_IDLE = "idle", ANIM_ATTACK = "attack";
    public const float LedgeMargin = 1f;
    public const int IdleChance = 20, ReverseAbove = 50;

    public int m_bodyDamage = 10;
    public int m_bulletDamage = 10;
    public float m_moveSpeed = 3f;
    public float m_attackDuration = 3f;
    public LayerMask m_groundLayer;
    public LayerMask m_wallLayer;
    public float m_minAttackRange = 3f;
    public float m_maxBulletHeight = 5f;
    public Vector2 m_attackAreaSize = new(15f, 20f);
    public Vector2 m_followAreaSize = new(20f, 20f);
    public STObjectDealDamage? m_bodyDamageDealer;
    public STObjectDealDamage? m_bulletDamageDealer;
    public GameObject? m_body;
    public GameObject? m_bullet;
    public Transform? m_shotPoint;
    public BoxCollider2D? m_activeRange;
    public BoxCollider2D? m_followRange;
    public AudioClip? m_audioShoot;
    public AudioClip? m_audioDead;
    public AudioClip? m_audioWalk;
    [NonSerialized] public bool m_canAttack;
    [NonSerialized] public bool m_lookAtPlayer;
    [NonSerialized] public bool m_isGrounded;
    [NonSerialized] public BoxCollider2D? m_collider;
    [NonSerialized] public int m_direction = 1;
    [NonSerialized] public Vector2 m_baseScale;
    [NonSerialized] public bool m_hitting;
    [NonSerialized] public float m_attackTimer;
    [NonSerialized] public GroundProbes? m_probes;
    [NonSerialized] private readonly MonsterLoopSound m_soundWalk = new();
    /// <summary>The bones of earlier throws, reused: a skeleton throws for as long as it lives.</summary>
    [NonSerialized] public readonly BulletReserve m_bullets = new();

    public GameObject? SoundWalk => m_soundWalk.Current;

    protected override void OnCreate()
    {
        base.OnCreate();
        m_collider = GetComponent<BoxCollider2D>();
        m_baseScale = WalkerFacing.BaseScale(transform);
        m_direction = WalkerFacing.Direction(transform);
        if (m_collider is not null) m_probes = new GroundProbes(m_collider, m_groundLayer, m_wallLayer, LedgeMargin);
        if (m_activeRange is { } a) a.size = m_attackAreaSize;
        if (m_followRange is { } f) f.size = m_followAreaSize;
        m_bodyDamageDealer?.UpdateDamage(m_bodyDamage);
        m_bulletDamageDealer?.UpdateDamage(m_bulletDamage);
        if (skeletonAnimation?.AnimationState is { } state)
        {
            state.Complete += OnAnimComplete;
            state.Event += OnAnimEvent;
        }
    }

    protected override void OnRemove()
    {
        base.OnRemove();
        m_soundWalk.Stop();
        m_bullets.Close();
        if (skeletonAnimation is { } s && s.AnimationState is { } state)
        {
            state.Complete -= OnAnimComplete;
            state.Event -= OnAnimEvent;
        }
    }

    protected override void Start()
    {
        // A monster paused in its portal keeps its boxes off until it starts.
        SetBoxes(startBehaviour);
        if (MathF.Abs(m_moveSpeed) > 1e-5f && myRigidbody is { } body && body.simulated && !IsMisconfigured) Patrol();
    }

    private void SetBoxes(bool on)
    {
        if (m_activeRange is { } a && a) a.gameObject.SetActive(on);
        if (m_followRange is { } f && f) f.gameObject.SetActive(on);
    }

    private void Play(string anim, bool loop) => skeletonAnimation?.AnimationState?.SetAnimation(0, anim, loop);

    private float HeroX => player is { } h && h ? h.transform.position.X : transform.position.X;

    private void Patrol()
    {
        m_soundWalk.Play(m_audioWalk, this);
        Play(ANIM_WALK, true);
    }

    private void ReadyAttack()
    {
        StopMove();
        UpdateDirection(HeroX > transform.position.X ? 1 : -1, true);
        Play(ANIM_WALK, true);
        if (WalkSoundWhenReady) m_soundWalk.Play(m_audioWalk, this);
    }

    // Settings a kind built on the skeleton changes (the staffens casts ahead of itself).
    protected virtual string AttackAnimation => ANIM_ATTACK;
    protected virtual bool PlaysShootSound => true;
    protected virtual bool IsShotAnimation(string name) => name == ANIM_ATTACK;
    protected virtual Vector2 ShotTarget() => TargetFor(HeroX);
    protected virtual Transform ShotParent => transform.root;
    protected virtual bool WalkSoundWhenReady => true;
    protected virtual bool RandomStepReversesAtObstacles => true;

    protected override void FixedUpdate()
    {
        if (!CanAct) return;
        m_soundWalk.Follow(transform);
        if (bodyState == State.Attacking) return;
        m_attackTimer += Time.deltaTime;
        if (m_attackTimer >= m_attackDuration && m_canAttack)
        {
            StopMove();
            Attack();
            return;
        }
        m_isGrounded = m_probes?.Grounded() ?? false;
        if (!m_isGrounded) return;
        if (m_lookAtPlayer) MoveLookAtPlayer();
        else MoveDirectly();
    }

    private bool Blocked => m_probes is { } p && (p.Wall(m_direction) || p.Ledge(m_direction));

    private void MoveDirectly()
    {
        if (MathF.Abs(m_moveSpeed) < 1e-5f || !m_isGrounded || myRigidbody is not { } body) return;
        if (Blocked) UpdateDirection(-m_direction, true);
        body.velocity = new Vector2(m_moveSpeed * m_direction, body.velocity.Y);
    }

    private void MoveLookAtPlayer()
    {
        if (!m_isGrounded || myRigidbody is not { } body) return;
        if (Blocked)
        {
            Reverse();
            UpdateMoveAnimation();
        }
        if (Anim != ANIM_IDLE) body.velocity = new Vector2(m_moveSpeed * m_direction, body.velocity.Y);
    }

    private string? Anim => skeletonAnimation?.AnimationState?.GetCurrent(0)?.Animation.Name;

    private void Reverse()
    {
        if (myRigidbody is { } body && body.simulated) m_direction = -m_direction;
    }

    /// <summary>Faces the hero whatever the walking direction: forwards at him, or backing away.</summary>
    private void UpdateMoveAnimation()
    {
        int f = HeroX > transform.position.X ? 1 : -1;
        WalkerFacing.Apply(transform, m_baseScale, f, 0f);
        Play(f == m_direction ? ANIM_WALK : ANIM_WALK_BACK, true);
    }

    public void StopMove()
    {
        if (myRigidbody is { } body && body) body.velocity = new Vector2(0f, body.velocity.Y);
        m_soundWalk.Stop();
    }

    public void UpdateDirection(int dir, bool turnAround)
    {
        if (myRigidbody is not { } body || !body.simulated) return;
        m_direction = dir;
        if (turnAround) WalkerFacing.Apply(transform, m_baseScale, dir, 0f);
    }

    public void OnBounce(Vector2 v)
    {
        if (myRigidbody is { } body && body) body.velocity = v;
    }

    public override void Attack()
    {
        base.Attack();
        StopMove();
        UpdateDirection(HeroX > transform.position.X ? 1 : -1, true);
        Play(AttackAnimation, false);
        if (PlaysShootSound) SoundManager.PlaySound(m_audioShoot, false, false);
        m_attackTimer = 0f;
    }

    private void OnAnimEvent(TrackEntry entry, AnimationEvent e)
    {
        if (isDead || !this || !IsShotAnimation(entry.Animation.Name)) return;
        ThrowBone();
    }

    /// <summary>Where the bone lands: at the hero's x on the skeleton's level, pushed beyond a close hero.</summary>
    public Vector2 TargetFor(float heroX)
    {
        var target = new Vector2(heroX, transform.position.Y);
        if (MathF.Abs(transform.position.X - heroX) < m_minAttackRange) target.X += m_minAttackRange * m_direction;
        return target;
    }

    private void ThrowBone()
    {
        if (m_bullet is not { } template) return;
        var at = m_shotPoint is { } sp && sp ? sp.position : transform.position;
        var bone = m_bullets.Take(template, at, ShotParent);
        var start = new Vector2(bone.transform.position.X, bone.transform.position.Y);
        var body = bone.GetComponent<Rigidbody2D>();
        float g = -Physics2D.gravity.Y * (body?.gravityScale ?? 1f);
        var v = g > 0 ? Ballistics.LaunchVelocity(start, ShotTarget(), m_maxBulletHeight, g) : Vector2.Zero;
        body?.AddForce(v * body.mass, ForceMode2D.Impulse);
        bone.GetComponent<STEnemyBullet>()?.Init(Vector2.Zero, 0f, false);
    }

    private void OnAnimComplete(TrackEntry entry)
    {
        if (isDead || !this) return;
        string name = entry.Animation.Name;
        if (IsShotAnimation(name)) AttackComplete();
        else if ((name == ANIM_WALK || name == ANIM_WALK_BACK || name == ANIM_IDLE) && m_lookAtPlayer) StartCoroutine(IRandomStep());
    }

    private IEnumerator IRandomStep()
    {
        while (!m_isGrounded || m_hitting)
        {
            yield return null;
            if (bodyState == State.Attacking) yield break;
        }
        if (bodyState == State.Attacking) yield break;
        if (RandomValue.Range(0, 100) < IdleChance)
        {
            StopMove();
            Play(ANIM_IDLE, true);
            UpdateDirection(HeroX > transform.position.X ? 1 : -1, true);
            yield break;
        }
        m_soundWalk.Play(m_audioWalk, this);
        int r = RandomValue.Range(0, 100);
        bool obstacle = RandomStepReversesAtObstacles && ((m_probes?.Wall(m_direction) ?? false) || (m_probes?.Ledge(m_direction) ?? false));
        if (obstacle || r > ReverseAbove) Reverse();
        UpdateMoveAnimation();
    }

    public override void AttackComplete()
    {
        base.AttackComplete();
        m_hitting = false;
        if (m_lookAtPlayer) ReadyAttack();
        else Patrol();
    }

    public void FollowPlayer()
    {
        m_lookAtPlayer = true;
        if (bodyState != State.Attacking && !m_hitting) ReadyAttack();
    }

    public void UnFollowPlayer()
    {
        m_lookAtPlayer = false;
        if (bodyState == State.Attacking || m_hitting) return;
        Patrol();
        UpdateDirection(m_direction, true);
    }

    public override void PlayerInRange(Collider2D other) => m_canAttack = true;

    public override void PlayerOutRange(Collider2D other) => m_canAttack = false;

    public override void OnHit(DamageDealerInfo attackerInfor)
    {
        base.OnHit(attackerInfor);
        m_hitting = true;
    }

    public override void OnResumeAfterHit()
    {
        m_hitting = false;
        if (bodyState == State.Attacking) return;
        if (m_lookAtPlayer) ReadyAttack();
        else Patrol();
    }

    public override void Dead()
    {
        base.Dead();
        StopAllCoroutines();
        if (m_body is { } b && b) b.SetActive(false);
        SoundManager.PlaySound(m_audioDead, false, false);
        m_soundWalk.Stop();
    }

    public override void OnDeadFinish()
    {
        base.OnDeadFinish();
        Destroy(gameObject);
    }

    public override void StartBehaviour()
    {
        base.StartBehaviour();
        SetBoxes(true);
        if (m_lookAtPlayer) ReadyAttack();
        else Patrol();
    }

    public override void PauseBehaviour()
    {
        base.PauseBehaviour();
        SetBoxes(false);
    }

    public override void CheckFields(FieldReport report)
    {
        base.CheckFields(report);
        report.Required(m_bodyDamageDealer, nameof(m_bodyDamageDealer), "the skeleton hurts by contact through it");
        report.Required(m_bullet, nameof(m_bullet), "each throw copies it");
        report.Required(m_shotPoint, nameof(m_shotPoint), "bones start there");
        report.Required(m_bulletDamageDealer, nameof(m_bulletDamageDealer), "the bones' damage is set on it");
        report.Required(m_activeRange, nameof(m_activeRange), "the hero is attacked inside it");
        BulletChecks.Check(report, nameof(m_bullet), m_bullet, lobbed: true);
        if (GetComponent<BoxCollider2D>() is null) report.Error("(collider)", "a walker needs its own BoxCollider2D for its probes");
    }
}
