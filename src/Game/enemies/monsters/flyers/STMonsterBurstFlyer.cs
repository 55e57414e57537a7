using System.Collections;
using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// The burst chase the bone fly set and the soul creep repeats: while the hero's body is in range it flies at
/// a point one unit above him for <see cref="m_flyTime"/> seconds of unhindered flight (a hit holds it half a
/// second, and the clock with it), then hides behind its shield for <see cref="m_hideTime"/>, idles half a
/// second and flies again. A shielded hit takes nothing, knocks it back less and sparks on the shield. The
/// hero leaving its outer circle stops it at once; dead, it falls.
/// </summary>
public abstract class STMonsterBurstFlyer : STMonsterFlyer
{
    public const string ANIM_IDLE = "idle", ANIM_FLY = "fly", ANIM_HIDE = "hide";
    public const float IdleBeforeFlight = 0.5f;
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
    [NonSerialized] public bool m_flying;
    [NonSerialized] public bool m_shield;
    [NonSerialized] public float m_flyTimer;
    [NonSerialized] public float m_baseKnockbackStrenght;

    /// <summary>What the kind is called in its field errors ("the fly", "the creep").</summary>
    protected abstract string KindName { get; }

    protected override void OnCreate()
    {
        base.OnCreate();
        if (m_followArea is { } follow)
        {
            follow.radius = m_followRange;
            follow.offset = new Vector2(m_followRangeOffset.X, m_followRangeOffset.Y);
        }
        if (m_unFollowArea is { } unfollow) unfollow.radius = m_unfollowRange;
        m_bodyDamageDealer?.UpdateDamage(m_bodyDamage);
        m_baseKnockbackStrenght = knockbackStrength;
    }

    public override void PlayerInRange(Collider2D other)
    {
        if (!IsBody(other) || isDead || m_playerInRange || IsMisconfigured) return;
        m_playerInRange = true;
        FollowPlayer();
    }

    public override void PlayerOutRange(Collider2D other)
    {
        if (!IsBody(other) || isDead || !m_playerInRange) return;
        m_playerInRange = false;
        StopAllCoroutines();
        m_hitting = false;
        Idle();
    }

    public void FollowPlayer()
    {
        m_shield = false;
        m_flying = true;
        Play(ANIM_FLY, true);
        PlaySoundFly(m_audioFly);
    }

    public void Idle()
    {
        m_shield = false;
        m_flying = false;
        StopSoundFly();
        m_flyTimer = 0f;
        StopBody();
        Play(ANIM_IDLE, true);
    }

    protected override void FixedUpdate()
    {
        if (!CanAct || !m_flying || m_hitting || myRigidbody is null) return;
        m_flyTimer += Time.deltaTime;
        if (m_flyTimer >= m_flyTime)
        {
            StartCoroutine(IHide());
            return;
        }
        FollowSoundFly();
        ChaseStep(m_horizontalSpeed, m_verticalSpeed);
    }

    private IEnumerator IHide()
    {
        m_shield = true;
        m_flying = false;
        StopSoundFly();
        m_flyTimer = 0f;
        StopBody();
        Play(ANIM_HIDE, true);
        yield return new WaitForSeconds(m_hideTime);
        Play(ANIM_IDLE, true);
        // The hero gone, it waits behind its shield for his return.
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
        StopBody();
        base.OnHit(record);
        if (!isDead) StartHitPause();
    }

    private void OnHitShield()
    {
        if (m_fxHitWall is not { } fx) return;
        var spark = Instantiate(fx, transform.parent, false);
        spark.transform.position = transform.position;
        spark.SetActive(true);
        Destroy(spark, ShieldSparkSeconds);
    }

    public override void Dead()
    {
        base.Dead();
        SetActive(m_bodyDamageDealer, false);
        StopAllCoroutines();
        Fall();
        SoundManager.PlaySound(m_audioDead, false, false);
        StopSoundFly();
    }

    public override void CheckFields(FieldReport report)
    {
        base.CheckFields(report);
        report.Required(m_bodyDamageDealer, nameof(m_bodyDamageDealer), $"{KindName} hurts by contact through it");
        report.Required(m_followArea, nameof(m_followArea), $"the hero wakes {KindName} in it");
        report.Required(m_unFollowArea, nameof(m_unFollowArea), $"{KindName} lets the hero go outside it");
        CheckCircles(report, m_followArea, nameof(m_followArea), m_unFollowArea, nameof(m_unFollowArea));
    }
}
