using System.Collections;
using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// A walker that throws fans of bullets into the air at a steady rhythm: on the first physics step after
/// it starts, and then whenever its cooldown (counted from the end of the throw) has run out, hero or no
/// hero, it stops and, on each event of its "attack", launches its volley of physics bullets inside a cone
/// around straight up. Between volleys it patrols, or walks at the hero while he is in its follow box.
/// </summary>
public sealed class STMonsterPipo : STObjectMonster
{
    public const string ANIM_ATTACK = "attack", ANIM_IDLE = "idle", ANIM_RUN = "run";
    public const float LedgeMargin = 1f;
    public const float VolleySoundDistance = 15f;

    public int m_bodyDamage = 10;
    public int m_bulletDamage = 10;
    public int m_numberOfBullet = 3;
    public float m_bulletSpeed = 15f;
    public float m_shootAngle = 45f;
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
    // Set by the range hooks and kept, though nothing here reads it.
    [NonSerialized] public bool m_canAttack;
    [NonSerialized] public bool m_lookAtPlayer;
    [NonSerialized] public bool m_isGrounded;
    [NonSerialized] public BoxCollider2D? m_collider;
    [NonSerialized] public int m_direction = 1;
    [NonSerialized] public Vector2 m_baseScale;
    [NonSerialized] public bool m_hitting;
    [NonSerialized] public bool m_attackCD;
    [NonSerialized] public GroundProbes? m_probes;
    [NonSerialized] private readonly MonsterLoopSound m_soundWalk = new();
    /// <summary>The sparks of earlier volleys, reused: a pipo fires for as long as it lives.</summary>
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
        SetAreas(startBehaviour);
        if (m_moveSpeed != 0f && myRigidbody is { } body && body.simulated && !IsMisconfigured) Patrol();
    }

    private void SetAreas(bool on)
    {
        if (m_activeRange is { } a && a) a.gameObject.SetActive(on);
        if (m_followRange is { } f && f) f.gameObject.SetActive(on);
    }

    private void Play(string anim, bool loop) => skeletonAnimation?.AnimationState?.SetAnimation(0, anim, loop);

    private void Patrol()
    {
        m_soundWalk.Play(m_audioWalk, this);
        Play(ANIM_RUN, true);
    }

    protected override void FixedUpdate()
    {
        if (!CanAct) return;
        m_soundWalk.Follow(transform);
        if (bodyState == State.Attacking) return;
        if (m_attackCD)
        {
            m_isGrounded = m_probes?.Grounded() ?? false;
            if (m_isGrounded) MoveDirectly();
            return;
        }
        StopMove();
        Attack();
    }

    private void MoveDirectly()
    {
        if (m_moveSpeed == 0f || !m_isGrounded || m_probes is null || myRigidbody is not { } body) return;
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

    public override void Attack()
    {
        base.Attack();
        m_attackCD = true;
        StopMove();
        Play(ANIM_ATTACK, false);
    }

    private void OnAnimEvent(TrackEntry entry, AnimationEvent e)
    {
        if (isDead || !this || entry.Animation.Name != ANIM_ATTACK) return;
        Volley();
    }

    private void Volley()
    {
        var p = transform.position;
        if (m_audioShoot is not null) SoundManager.PlaySound3D(m_audioShoot, VolleySoundDistance, false, new Vector2(p.X, p.Y));
        if (m_bullet is not { } template) return;
        var at = m_shotPoint is { } sp && sp ? sp.position : p;
        for (int i = 0; i < m_numberOfBullet; i++)
        {
            float angle = RandomValue.Range(-m_shootAngle / 2f, m_shootAngle / 2f);
            var copy = m_bullets.Take(template, at, transform.root);
            float r = angle * MathF.PI / 180f;
            var dir = STEnemyBullet.Normalised(new Vector2(-MathF.Sin(r), MathF.Cos(r)));
            copy.GetComponent<Rigidbody2D>()?.AddForce(dir * m_bulletSpeed, ForceMode2D.Impulse);
            copy.GetComponent<STEnemyBullet>()?.Init(Vector2.Zero, 0f, false);
        }
    }

    private void OnAnimComplete(TrackEntry entry)
    {
        if (isDead || !this || entry.Animation.Name != ANIM_ATTACK) return;
        AttackComplete();
    }

    public override void AttackComplete()
    {
        base.AttackComplete();
        m_hitting = false;
        StartCoroutine(ICooldown());
        Patrol();
    }

    private IEnumerator ICooldown()
    {
        yield return new WaitForSeconds(m_attackDuration);
        m_attackCD = false;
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

    private void ReadyAttack()
    {
        StopMove();
        float heroX = player is { } h && h ? h.transform.position.X : transform.position.X;
        UpdateDirection(heroX > transform.position.X ? 1 : -1, true);
        Play(ANIM_RUN, true);
        m_soundWalk.Play(m_audioWalk, this);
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
        if (m_audioDead is not null) SoundManager.PlaySound(m_audioDead, false, false, false, 1f);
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
        SetAreas(true);
        if (m_lookAtPlayer) ReadyAttack();
        else Patrol();
    }

    public override void PauseBehaviour()
    {
        base.PauseBehaviour();
        SetAreas(false);
    }

    public override void CheckFields(FieldReport report)
    {
        base.CheckFields(report);
        report.Required(m_bodyDamageDealer, nameof(m_bodyDamageDealer), "the pipo hurts by contact through it");
        report.Required(m_bullet, nameof(m_bullet), "each volley copies it");
        report.Required(m_shotPoint, nameof(m_shotPoint), "bullets start there");
        report.Required(m_bulletDamageDealer, nameof(m_bulletDamageDealer), "the bullets' damage is set on it");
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
