using System.Collections;
using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// A burrowing turret. It never walks: up and idle it waits for the hero to enter its range, turns to him
/// and fires one aimed bullet per "attack" event of one loop of its attack, idles, burrows, stays under,
/// and pops up at a random point of its rise zone (a stretch of ground left where the level put it). It
/// can be hit only between the "ready" of its rising and the "ready" of its burrowing. A worm that rises
/// with nobody near stays up.
/// </summary>
public sealed class STMonsterForestWorm : STGroundWalker
{
    public const string ANIM_IDLE = "idle", ANIM_BURROW = "down", ANIM_RISE = "up", ANIM_ATTACK = "attack";
    public const string EVENT_READY = "ready", EVENT_ATTACK = "attack";
    public const float RiseZoneHeight = 0.8f;
    public static readonly Vector2 AimAboveHero = new(0f, 1f);

    public float m_riseDelay;
    public float m_burrowDelay;
    public float m_bulletSpeed;
    public int m_bulletDamage = 20;
    public float m_rangeRadius;
    public float m_riseZoneSize;
    public float m_riseZoneOffset;
    public Transform? m_shootPos;
    public CircleCollider2D? m_rangeCollider;
    public BoxCollider2D? m_riseZoneCollider;
    public GameObject? m_bullet;
    public AudioClip? m_audioAttack;
    public AudioClip? m_audioRise;
    public AudioClip? m_audioBurrow;
    [NonSerialized] public bool m_playerInRange;
    [NonSerialized] public bool m_idle;

    protected override float LedgeMargin => 0.2f;
    protected override bool AllowsHitAnimation => false;

    protected override void OnCreate()
    {
        base.OnCreate();
        if (m_rangeCollider is { } r) r.radius = m_rangeRadius;
        if (m_riseZoneCollider is { } z)
        {
            z.offset = new Vector2(m_riseZoneOffset, 0f);
            z.size = new Vector2(2f * m_riseZoneSize, RiseZoneHeight);
            z.transform.SetParent(transform.parent, true);
        }
        SetInteractable(true);
        // The bar stays upright on a worm placed on a slope or a wall.
        if (healthProgress?.transform.parent is { } holder) holder.rotation = 0f;
    }

    protected override void OnEnable() => SetActive(m_riseZoneCollider, true);

    protected override void OnDisable() => SetActive(m_riseZoneCollider, false);

    public bool Interactable { get; private set; }

    public void SetInteractable(bool b)
    {
        Interactable = b;
        if (m_body is { } body && body) body.SetActive(b);
        if (m_collider is { } c) c.enabled = b;
        canBeKnockback = b;
        canBeKilled = b;
    }

    protected override void Start()
    {
        if (myRigidbody is { } body && body.simulated && !IsMisconfigured) Idle();
    }

    // It has no physics step of its own.
    protected override void FixedUpdate() { }

    public void Idle()
    {
        m_idle = true;
        bodyState = State.Normal;
        Play(ANIM_IDLE, true);
    }

    private void FaceHero() => UpdateDirection(transform.position.X > HeroX ? -1 : 1);

    public override void PlayerInRange(Collider2D other)
    {
        if (isDead || m_playerInRange || bodyState == State.Attacking || IsMisconfigured) return;
        m_playerInRange = true;
        FaceHero();
        if (m_idle) Attack();
    }

    public override void PlayerOutRange(Collider2D other)
    {
        if (!isDead && m_playerInRange) m_playerInRange = false;
    }

    public override void Attack()
    {
        if (isDead) return;
        base.Attack();
        m_idle = false;
        Play(ANIM_ATTACK, true);
    }

    protected override void OnAnimEvent(TrackEntry entry, AnimationEvent e)
    {
        if (!this) return;
        string anim = entry.Animation.Name;
        if (e.Data.Name == EVENT_READY && anim == ANIM_RISE) SetInteractable(true);
        else if (e.Data.Name == EVENT_READY && anim == ANIM_BURROW) SetInteractable(false);
        else if (e.Data.Name == EVENT_ATTACK && anim == ANIM_ATTACK && !isDead) Shoot();
    }

    protected override void OnAnimComplete(TrackEntry entry)
    {
        if (isDead || !this) return;
        switch (entry.Animation.Name)
        {
            case ANIM_RISE:
                if (m_playerInRange) Attack();
                else Idle();
                break;
            case ANIM_BURROW:
                StartCoroutine(After(m_riseDelay, Rise));
                break;
            case ANIM_ATTACK:
                // The first completion of the looping attack ends it.
                if (bodyState != State.Attacking) break;
                Idle();
                StartCoroutine(After(m_burrowDelay, Burrow));
                break;
        }
    }

    private static IEnumerator After(float seconds, Action then)
    {
        yield return new WaitForSeconds(seconds);
        then();
    }

    public void Burrow()
    {
        if (isDead) return;
        m_idle = false;
        bodyState = State.Normal;
        PlayOnce(m_audioBurrow);
        Play(ANIM_BURROW, false);
    }

    public void Rise()
    {
        if (isDead) return;
        PlayOnce(m_audioRise);
        var p = GetRandomPointOnGround();
        transform.position = new Vector3(p, transform.position.Z);
        if (myRigidbody is { } body && body) body.position = p;
        FaceHero();
        Play(ANIM_RISE, false);
    }

    /// <summary>The zone's centre plus its right direction × U[−1, 1] × the zone's half length.</summary>
    public Vector2 GetRandomPointOnGround()
    {
        if (m_riseZoneCollider is not { } zone || !zone) return new Vector2(transform.position.X, transform.position.Y);
        var c = zone.bounds.center;
        float r = RandomValue.Range(-1f, 1f);
        var right = zone.transform.right;
        return new Vector2(c.X + right.X * r * m_riseZoneSize, c.Y + right.Y * r * m_riseZoneSize);
    }

    /// <summary>The way to a point one unit above the hero, as a unit vector (zero when he is right here).</summary>
    public Vector2 AimDirection()
    {
        var hero = HeroPosition;
        var d = new Vector2(hero.X + AimAboveHero.X - transform.position.X, hero.Y + AimAboveHero.Y - transform.position.Y);
        return d.Length() <= 1e-5f ? Vector2.Zero : Vector2.Normalize(d);
    }

    private void Shoot()
    {
        if (m_bullet is not { } template) return;
        var d = AimDirection();
        float angle = d == Vector2.Zero ? 0f : MathF.Atan2(d.Y, d.X) * 180f / MathF.PI;
        var at = m_shootPos is { } sp && sp ? sp.position : transform.position;
        var bullet = Instantiate(template, at, angle, transform.parent);
        bullet.SetActive(true);
        bullet.GetComponent<STEnemyBullet>()?.Init(d, m_bulletSpeed, false);
        bullet.GetComponent<STObjectDealDamage>()?.UpdateDamage(m_bulletDamage);
        PlayOnce(m_audioAttack);
    }

    public override void OnResumeAfterHit() { }

    public override void StartBehaviour()
    {
        base.StartBehaviour();
        Idle();
        SetActive(m_riseZoneCollider, true);
    }

    public override void PauseBehaviour()
    {
        base.PauseBehaviour();
        SetActive(m_riseZoneCollider, false);
    }

    public override void Dead()
    {
        base.Dead();
        if (myRigidbody is { } body && body) body.bodyType = RigidbodyType2D.Dynamic;
    }

    public override void OnDeadFinish()
    {
        if (m_rangeCollider is { } r && r) Destroy(r.gameObject);
        if (m_riseZoneCollider is { } z && z) Destroy(z.gameObject);
        base.OnDeadFinish();
    }

    public override void CheckFields(FieldReport report)
    {
        base.CheckFields(report);
        report.Required(m_body, nameof(m_body), "it is shown and hurts only while up through it");
        report.Required(m_bullet, nameof(m_bullet), "each shot copies it");
        report.Required(m_rangeCollider, nameof(m_rangeCollider), "the hero is shot at inside it");
        report.Required(m_riseZoneCollider, nameof(m_riseZoneCollider), "it rises at points of it");
        BulletChecks.Check(report, nameof(m_bullet), m_bullet, lobbed: false);
        if (m_bulletSpeed <= 0f)
            report.Error(nameof(m_bulletSpeed), $"is {m_bulletSpeed}; its bullets would not fly but fall to physics");
    }
}
