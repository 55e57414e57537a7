using System.Collections;
using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// A flyer that chases the hero in bursts: while his body is in range it flies at a point one unit above
/// him for <see cref="m_flyTime"/> seconds of unhindered flight (a hit holds it 0.5 s and the clock with
/// it), then hides behind its shield for <see cref="m_hideTime"/>, idles half a second and flies again.
/// A shielded hit takes nothing, knocks it back less and sparks on the shield. It keeps the size it was
/// placed with whichever way it faces; dead, it falls.
/// </summary>
public sealed class STMonsterBoneFly : STObjectMonster
{
    public const string ANIM_IDLE = "idle", ANIM_FLY = "fly", ANIM_HIDE = "hide";
    public const float HitPause = 0.5f;
    public const float IdleBeforeFlight = 0.5f;
    public const float TurnMargin = 1f;
    public const float DeadGravity = 5f;
    public const float ShieldSparkSeconds = 3f;

    public float m_horizontalSpeed = 5f;
    public float m_verticalSpeed = 5f;
    public int m_bodyDamage = 10;
    public float m_flyTime = 2f;
    public float m_hideTime = 2f;
    public float m_followRange = 10f;
    public float m_unfollowRange = 20f;
    public Vector3 m_followRangeOffset;
    public float m_shieldKnockbackStrenght = 50f;
    public STObjectDealDamage? m_bodyDamageDealer;
    public CircleCollider2D? m_followArea;
    public CircleCollider2D? m_unFollowArea;
    public GameObject? m_fxHitWall;
    public AudioClip? m_audioFly;
    public AudioClip? m_audioDead;
    public AudioClip? m_audioHitShiled;
    [NonSerialized] public float m_flyTimer;
    [NonSerialized] public int m_direction = 1;
    [NonSerialized] public bool m_playerInRange;
    [NonSerialized] public bool m_flying;
    [NonSerialized] public Vector2 m_baseScale;
    [NonSerialized] public Vector3 velocity;
    [NonSerialized] public bool m_shield;
    [NonSerialized] public bool m_hitting;
    [NonSerialized] public float m_baseKnockbackStrenght;
    [NonSerialized] private readonly MonsterLoopSound m_soundFly = new();

    public GameObject? SoundFly => m_soundFly.Current;

    protected override void OnCreate()
    {
        base.OnCreate();
        // The magnitude only: a flyer placed mirrored must not fly backwards.
        m_baseScale = WalkerFacing.BaseScale(transform);
        m_direction = WalkerFacing.Direction(transform);
        if (m_followArea is { } follow)
        {
            follow.radius = m_followRange;
            follow.offset = new Vector2(m_followRangeOffset.X, m_followRangeOffset.Y);
        }
        if (m_unFollowArea is { } unfollow) unfollow.radius = m_unfollowRange;
        m_bodyDamageDealer?.UpdateDamage(m_bodyDamage);
        m_baseKnockbackStrenght = knockbackStrength;
    }

    protected override void OnRemove()
    {
        base.OnRemove();
        m_soundFly.Stop();
    }

    public override void OnResumeAfterHit() { }

    public override void PlayerInRange(Collider2D other)
    {
        if (other.offset.Y < STMonsterActiveRange.BodyOffsetY || isDead || m_playerInRange || IsMisconfigured) return;
        m_playerInRange = true;
        FollowPlayer();
    }

    public override void PlayerOutRange(Collider2D other)
    {
        if (other.offset.Y < STMonsterActiveRange.BodyOffsetY || isDead || !m_playerInRange) return;
        m_playerInRange = false;
        StopAllCoroutines();
        m_hitting = false;
        Idle();
    }

    private void Play(string anim) => skeletonAnimation?.AnimationState?.SetAnimation(0, anim, true);

    public void FollowPlayer()
    {
        m_shield = false;
        m_flying = true;
        Play(ANIM_FLY);
        m_soundFly.Play(m_audioFly, this);
    }

    public void Idle()
    {
        m_shield = false;
        m_flying = false;
        m_soundFly.Stop();
        m_flyTimer = 0f;
        if (myRigidbody is { } body && body) body.velocity = Vector2.Zero;
        Play(ANIM_IDLE);
    }

    protected override void FixedUpdate()
    {
        if (!CanAct || !m_flying || m_hitting || myRigidbody is not { } body) return;
        m_flyTimer += Time.deltaTime;
        if (m_flyTimer >= m_flyTime)
        {
            StartCoroutine(IHide());
            return;
        }
        var hero = player is { } p && p ? p.transform.position : transform.position;
        var d = hero + new Vector3(0f, 1f, 0f) - transform.position;
        float l = d.Length();
        var dir = l > STEnemyBullet.TinyLength ? d / l : Vector3.Zero;
        body.velocity = new Vector2(dir.X * m_horizontalSpeed, dir.Y * m_verticalSpeed);
        if (body.position.X < hero.X - TurnMargin || body.position.X > hero.X + TurnMargin) UpdateDirection(dir);
    }

    public void UpdateDirection(Vector3 direction)
    {
        m_direction = direction.X > 0 ? 1 : -1;
        WalkerFacing.Apply(transform, m_baseScale, m_direction, 1f);
        WalkerFacing.FlipBar(this, m_direction);
    }

    private IEnumerator IHide()
    {
        m_shield = true;
        m_flying = false;
        m_soundFly.Stop();
        m_flyTimer = 0f;
        if (myRigidbody is { } body && body) body.velocity = Vector2.Zero;
        Play(ANIM_HIDE);
        yield return new WaitForSeconds(m_hideTime);
        Play(ANIM_IDLE);
        if (!m_playerInRange) yield break;
        yield return new WaitForSeconds(IdleBeforeFlight);
        FollowPlayer();
    }

    public override void OnHit(DamageDealerInfo attackerInfor)
    {
        if (isDead) return;
        // The critical flag is not carried: the number shows plain.
        var record = new DamageDealerInfo { attacker = attackerInfor.attacker, damage = attackerInfor.damage };
        SoundManager.PlaySound(m_audioHitShiled, false, false);
        knockbackStrength = m_shield ? m_shieldKnockbackStrenght : m_baseKnockbackStrenght;
        if (m_shield)
        {
            record.damage = 0;
            OnHitShield();
        }
        if (myRigidbody is { } body && body) body.velocity = Vector2.Zero;
        base.OnHit(record);
        if (!isDead) StartCoroutine(IHit());
    }

    private void OnHitShield()
    {
        if (m_fxHitWall is not { } fx) return;
        var spark = Instantiate(fx, transform.parent, false);
        spark.transform.position = transform.position;
        spark.SetActive(true);
        Destroy(spark, ShieldSparkSeconds);
    }

    private IEnumerator IHit()
    {
        m_hitting = true;
        yield return new WaitForSeconds(HitPause);
        m_hitting = false;
    }

    public override void Dead()
    {
        base.Dead();
        if (m_bodyDamageDealer is { } d && d) d.gameObject.SetActive(false);
        StopAllCoroutines();
        if (myRigidbody is { } body && body) body.gravityScale = DeadGravity;
        SoundManager.PlaySound(m_audioDead, false, false);
        m_soundFly.Stop();
    }

    public override void OnDeadFinish()
    {
        base.OnDeadFinish();
        Destroy(gameObject);
    }

    public override void CheckFields(FieldReport report)
    {
        base.CheckFields(report);
        report.Required(m_bodyDamageDealer, nameof(m_bodyDamageDealer), "the fly hurts by contact through it");
        report.Required(m_followArea, nameof(m_followArea), "the hero wakes the fly in it");
        report.Required(m_unFollowArea, nameof(m_unFollowArea), "the fly lets the hero go outside it");
    }
}
