using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// What the walking throwers share: a body that hurts by contact, an attack box and a follow box kept off
/// while the monster waits in its portal, ground probes that turn it at walls and ledges, a looping walk
/// sound, a reserve of spent bullets, and the follow, hit, pause and death handling around their throw.
/// What and when they throw is each kind's own.
/// </summary>
public abstract class STThrowingWalker : STObjectMonster
{
    public const float LedgeMargin = 1f;

    public int m_bodyDamage = 10;
    public int m_bulletDamage = 10;
    public float m_moveSpeed = 3f;
    public float m_attackDuration = 3f;
    public LayerMask m_groundLayer;
    public LayerMask m_wallLayer;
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
    [NonSerialized] public GroundProbes? m_probes;
    [NonSerialized] protected readonly MonsterLoopSound m_soundWalk = new();
    /// <summary>The bullets of earlier throws, reused: a thrower throws for as long as it lives.</summary>
    [NonSerialized] public readonly BulletReserve m_bullets = new();

    public GameObject? SoundWalk => m_soundWalk.Current;

    /// <summary>The looping walk it patrols and closes in with.</summary>
    protected abstract string WalkAnimation { get; }
    /// <summary>How the kind and its bullets are named in field errors ("the pipo", "bullets").</summary>
    protected abstract string KindName { get; }
    protected abstract string BulletNoun { get; }
    protected virtual bool WalkSoundWhenReady => true;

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
            state.Complete += HandleComplete;
            state.Event += HandleEvent;
        }
    }

    protected override void OnRemove()
    {
        base.OnRemove();
        m_soundWalk.Stop();
        m_bullets.Close();
        if (skeletonAnimation is { } s && s.AnimationState is { } state)
        {
            state.Complete -= HandleComplete;
            state.Event -= HandleEvent;
        }
    }

    private void HandleComplete(TrackEntry entry)
    {
        if (isDead || !this) return;
        OnAnimComplete(entry.Animation.Name);
    }

    private void HandleEvent(TrackEntry entry, AnimationEvent e)
    {
        if (isDead || !this) return;
        OnAnimEvent(entry.Animation.Name);
    }

    /// <summary>An animation on track 0 completed (never while dead).</summary>
    protected abstract void OnAnimComplete(string animation);

    /// <summary>An event of an animation fired (never while dead).</summary>
    protected abstract void OnAnimEvent(string animation);

    protected bool Moves => MathF.Abs(m_moveSpeed) > 1e-5f;

    protected override void Start()
    {
        // A monster paused in its portal keeps its boxes off until it starts.
        SetBoxes(startBehaviour);
        if (Moves && myRigidbody is { } body && body.simulated && !IsMisconfigured) Patrol();
    }

    private void SetBoxes(bool on)
    {
        if (m_activeRange is { } a && a) a.gameObject.SetActive(on);
        if (m_followRange is { } f && f) f.gameObject.SetActive(on);
    }

    protected void Play(string anim, bool loop) => skeletonAnimation?.AnimationState?.SetAnimation(0, anim, loop);

    protected float HeroX => player is { } h && h ? h.transform.position.X : transform.position.X;

    protected int TowardHero => HeroX > transform.position.X ? 1 : -1;

    protected void Patrol()
    {
        m_soundWalk.Play(m_audioWalk, this);
        Play(WalkAnimation, true);
    }

    /// <summary>Stops, faces the hero and walks on the spot ready for the next throw.</summary>
    protected void ReadyAttack()
    {
        StopMove();
        UpdateDirection(TowardHero, true);
        Play(WalkAnimation, true);
        if (WalkSoundWhenReady) m_soundWalk.Play(m_audioWalk, this);
    }

    /// <summary>Walks its way, turning back at a wall or a ledge.</summary>
    protected void MoveDirectly()
    {
        if (!Moves || !m_isGrounded || m_probes is null || myRigidbody is not { } body) return;
        if (m_probes.Wall(m_direction) || m_probes.Ledge(m_direction)) UpdateDirection(-m_direction, true);
        body.velocity = new Vector2(m_moveSpeed * m_direction, body.velocity.Y);
    }

    public void StopMove()
    {
        if (myRigidbody is { } body && body) body.velocity = new Vector2(0f, body.velocity.Y);
        m_soundWalk.Stop();
    }

    /// <summary>A turn asked while paused (the body out of the simulation) is dropped.</summary>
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
        report.Required(m_bodyDamageDealer, nameof(m_bodyDamageDealer), $"{KindName} hurts by contact through it");
        report.Required(m_bullet, nameof(m_bullet), "each throw copies it");
        report.Required(m_shotPoint, nameof(m_shotPoint), $"{BulletNoun} start there");
        report.Required(m_bulletDamageDealer, nameof(m_bulletDamageDealer), $"the {BulletNoun}' damage is set on it");
        BulletChecks.Check(report, nameof(m_bullet), m_bullet, lobbed: true);
        if (GetComponent<BoxCollider2D>() is null) report.Error("(collider)", "a walker needs its own BoxCollider2D for its probes");
    }
}

/// <summary>What every thrower's bullet template must carry.</summary>
internal static class BulletChecks
{
    public static void Check(FieldReport report, string field, GameObject? bullet, bool lobbed)
    {
        if (bullet is null) return;
        if (bullet.GetComponent<STEnemyBullet>() is null) report.Error(field, $"'{bullet.name}' has no STEnemyBullet; it would never fly or burst");
        if (bullet.GetComponent<STObjectDealDamage>() is null) report.Error(field, $"'{bullet.name}' has no STObjectDealDamage; it would hurt nobody");
        if (lobbed && bullet.GetComponent<Rigidbody2D>() is not { bodyType: RigidbodyType2D.Dynamic })
            report.Error(field, $"'{bullet.name}' has no dynamic Rigidbody2D; a thrown bullet flies by physics alone");
    }
}
