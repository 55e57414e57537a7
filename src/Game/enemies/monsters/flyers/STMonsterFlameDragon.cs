using System.Collections;
using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// A flying shooter. While the hero's body is in its range it moves, every
/// <see cref="m_changeFollowPositionDuration"/> seconds, to a new point above him along an upward-bowed
/// arc, and every <see cref="m_shootDuration"/> seconds stops to shoot: one straight bullet at where the
/// hero is per event of its attack animation. Both timers keep their values while he is away. The flight
/// sound runs from the start and outlives its death until the object goes.
/// </summary>
public sealed class STMonsterFlameDragon : STMonsterCircleFlyer
{
    public const string ANIM_IDLE = "idle", ANIM_ATTACK = "attack";
    /// <summary>The arc's centre lies this far below the midpoint of its ends, so the flight bows upwards.</summary>
    public const float ArcDepth = 2f;

    public Vector2 m_flySpeed = new(3f, 3f);
    public float m_activeRange = 10f;
    public float m_deactiveRange = 15f;
    public float m_innerFollowRange = 2f;
    public float m_outerFollowRange = 5f;
    public float m_heightFromPlayer = 3f;
    public int m_bodyDamage = 10;
    public int m_bulletDamage = 10;
    public float m_shootDuration = 3f;
    public float m_bulletSpeed = 10f;
    public float m_changeFollowPositionDuration = 1f;
    public GameObject? m_bullet;
    public Transform? m_shotPoint;
    public STObjectDealDamage? m_bodyDamageDealer;
    public STObjectDealDamage? m_bulletDamageDealer;
    public AudioClip? m_audioFly;
    public AudioClip? m_audioShoot;
    public AudioClip? m_audioDead;
    [NonSerialized] public float m_attackTimer;
    [NonSerialized] public float m_followTimer;
    [NonSerialized] public bool m_moving;
    [NonSerialized] public Vector3 m_destination;
    [NonSerialized] public Vector2 m_destinationOffset;
    [NonSerialized] public float slerpTime;
    [NonSerialized] public Coroutine? m_moveRoutine;
    /// <summary>Start, centre and end of the last arc begun (for the level's debug view and tests).</summary>
    [NonSerialized] public Vector3 m_arcStart, m_arcCentre, m_arcEnd;

    protected override void OnCreate()
    {
        base.OnCreate();
        m_bodyDamageDealer?.UpdateDamage(m_bodyDamage);
        m_bulletDamageDealer?.UpdateDamage(m_bulletDamage);
    }

    protected override void Start()
    {
        base.Start();
        if (activeRangeCollider is { } a) a.radius = m_activeRange;
        if (deactiveRangeCollider is { } d) d.radius = m_deactiveRange;
        PlaySoundFly(m_audioFly);
        Idle();
    }

    public override void PlayerInRange(Collider2D other)
    {
        if (!IsBody(other) || isDead || m_playerInRange || IsMisconfigured) return;
        m_playerInRange = true;
        if (bodyState != State.Attacking) FollowPlayer();
    }

    public override void PlayerOutRange(Collider2D other)
    {
        if (!IsBody(other) || isDead || !m_playerInRange) return;
        m_playerInRange = false;
        if (bodyState != State.Attacking) Idle();
    }

    /// <summary>Picks a point; the flight there starts at the next expiry of the follow timer.</summary>
    public void FollowPlayer()
    {
        FindNewFollowPosition(false);
        m_moving = true;
        Play(ANIM_IDLE, true);
    }

    public void Idle()
    {
        m_moving = false;
        StopBody();
        StopArc();
        Play(ANIM_IDLE, true);
    }

    public void FindNewFollowPosition(bool resetFollowTimer)
    {
        if (resetFollowTimer) m_followTimer = 0f;
        m_destinationOffset = HoverPoints.OnArc(m_heightFromPlayer, m_outerFollowRange);
    }

    private void StopArc()
    {
        if (m_moveRoutine is null) return;
        StopCoroutine(m_moveRoutine);
        m_moveRoutine = null;
    }

    protected override void FixedUpdate()
    {
        if (isDead || !startBehaviour || IsMisconfigured) return;
        FollowSoundFly();
        if (!m_playerInRange) return;
        FaceHeroBeyondMargin();
        if (bodyState == State.Attacking) return;
        m_attackTimer += Time.deltaTime;
        if (m_attackTimer >= m_shootDuration)
        {
            BeginShoot();
            return;
        }
        m_followTimer += Time.deltaTime;
        if (m_followTimer < m_changeFollowPositionDuration) return;
        FindNewFollowPosition(true);
        StopArc();
        m_moveRoutine = StartCoroutine(IFly());
    }

    /// <summary>The points of an arc from S to D: its centre below their midpoint, the ends relative to it.</summary>
    public static (Vector3 Centre, Vector3 A, Vector3 B) Arc(Vector3 start, Vector3 end)
    {
        var c = (start + end) / 2f - new Vector3(0f, ArcDepth, 0f);
        return (c, start - c, end - c);
    }

    private IEnumerator IFly()
    {
        var s = transform.position;
        m_destination = AboveHero(m_destinationOffset);
        float speed = m_flySpeed.X;
        float t = speed > 0f ? (m_destination - s).Length() / speed : 0f;
        var (c, a, b) = Arc(s, m_destination);
        m_arcStart = s;
        m_arcCentre = c;
        m_arcEnd = m_destination;
        slerpTime = 0f;
        while (slerpTime < 1f)
        {
            // A journey of no length (or no speed) ends at once.
            slerpTime = t > 0f ? slerpTime + Time.deltaTime / t : 1f;
            var p = c + VectorMath.Slerp(a, b, slerpTime);
            var d = (p.XY() - BodyPosition).Normalized();
            SetVelocity(new Vector2(d.X * m_flySpeed.X, d.Y * m_flySpeed.Y));
            yield return null;
        }
        m_moveRoutine = null;
    }

    public void BeginShoot()
    {
        m_moving = false;
        StopBody();
        StopArc();
        m_attackTimer = 0f;
        bodyState = State.Attacking;
        Play(ANIM_ATTACK, false);
    }

    protected override void OnAnimEvent(string animation)
    {
        if (animation == ANIM_ATTACK) Shoot();
    }

    public void Shoot()
    {
        var at = m_shotPoint is { } sp && sp ? sp.position : transform.position;
        var dir = (HeroPosition - at).XY().Normalized();
        if (m_bullet is { } template && template)
        {
            var copy = Instantiate(template, at, 0f, transform.parent);
            copy.SetActive(true);
            copy.GetComponent<STEnemyBullet>()?.Init(dir, m_bulletSpeed, false);
        }
        SoundManager.PlaySound(m_audioShoot, false, false);
    }

    protected override void OnAnimComplete(string animation)
    {
        if (animation == ANIM_ATTACK) AttackComplete();
    }

    public override void AttackComplete()
    {
        base.AttackComplete();
        m_attackTimer = 0f;
        if (m_playerInRange) FollowPlayer();
        else Idle();
    }

    public override void OnHit(DamageDealerInfo attackerInfor)
    {
        StopBody();
        base.OnHit(attackerInfor);
    }

    public override void Dead()
    {
        StopAllCoroutines();
        m_moveRoutine = null;
        base.Dead();
        SetActive(m_bodyDamageDealer, false);
        Fall();
        SoundManager.PlaySound(m_audioDead, false, false);
    }

    public override void CheckFields(FieldReport report)
    {
        base.CheckFields(report);
        report.Required(m_bodyDamageDealer, nameof(m_bodyDamageDealer), "the dragon hurts by contact through it");
        report.Required(m_bullet, nameof(m_bullet), "the dragon shoots copies of it");
        report.Required(activeRangeCollider, nameof(activeRangeCollider), "the hero wakes the dragon in it");
        report.Required(deactiveRangeCollider, nameof(deactiveRangeCollider), "the dragon lets the hero go outside it");
        if (m_bullet is { } b && b.GetComponent<STEnemyBullet>() is null)
            report.Error(nameof(m_bullet), $"'{b.name}' has no STEnemyBullet; it would never fly");
        HoverPoints.Check(report, m_heightFromPlayer, nameof(m_heightFromPlayer), m_outerFollowRange, nameof(m_outerFollowRange));
    }
}
