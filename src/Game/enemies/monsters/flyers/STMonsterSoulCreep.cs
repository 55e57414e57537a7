using System.Collections;
using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// A small flyer that arrives as a soul seed: started, only the seed shows, with its skeleton and follow
/// circle off, and it does nothing. "OnGrowUp" makes it the flyer, and from then on it chases a hero who
/// came within its follow circle in bursts: <see cref="m_flyTime"/> seconds of unhindered flight (a hit
/// holds it half a second, and the clock with it), <see cref="m_hideTime"/> behind a shield that turns hits
/// into zero-damage knock-backs, half a second idle, and again. The hero leaving its outer circle stops it
/// at once. A seed killed goes at once, still reporting its death and its drops.
/// </summary>
public sealed class STMonsterSoulCreep : STMonsterFlyer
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
    public GameObject? m_soulChild;
    public STObjectDealDamage? m_bodyDamageDealer;
    public CircleCollider2D? m_followArea;
    public CircleCollider2D? m_unFollowArea;
    public GameObject? m_fxHitWall;
    public AudioClip? m_audioFly;
    public AudioClip? m_audioDead;
    public AudioClip? m_audioHitShiled;
    /// <summary>Played as the seed grows into the flyer.</summary>
    public AudioClip? m_audioGrow;
    [NonSerialized] public bool m_transform;
    [NonSerialized] public bool m_flying;
    [NonSerialized] public bool m_shield;
    [NonSerialized] public float m_flyTimer;
    [NonSerialized] public float m_baseKnockbackStrenght;
    private readonly Collider2D[] _inside = new Collider2D[4];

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
        m_transform = false;
        m_baseKnockbackStrenght = knockbackStrength;
    }

    /// <summary>Brought in, it is a seed until it is told to grow; one already grown stays grown.</summary>
    public override void StartBehaviour()
    {
        if (!m_transform)
        {
            SetActive(m_followArea, false);
            SetActive(skeletonAnimation, false);
            if (m_soulChild is { } seed && seed) seed.SetActive(true);
        }
        base.StartBehaviour();
    }

    public void OnGrowUp()
    {
        if (isDead || m_transform) return;
        m_transform = true;
        SetActive(m_followArea, true);
        SetActive(skeletonAnimation, true);
        if (m_soulChild is { } seed && seed) seed.SetActive(false);
        SoundManager.PlaySound(m_audioGrow, false, false);
        // A hero already inside the circle as it comes on never "enters" it: he counts as entering now.
        if (m_followArea is { } area && HeroInside(area) is { } hero) PlayerInRange(hero);
    }

    private Collider2D? HeroInside(CircleCollider2D area)
    {
        Physics2D.SyncTransforms();
        var filter = new ContactFilter2D { useTriggers = true };
        filter.SetLayerMask(LayerMask.GetMask("Player"));
        int n = area.Overlap(filter, _inside);
        for (int i = 0; i < n; i++)
            if (_inside[i] is { } c && IsBody(c) && c.CompareTag(PlayerTag)) return c;
        return null;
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
        if (!CanAct || !m_flying || m_hitting) return;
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
        // A seed has no death to show: it goes at once (its death and drops are already out).
        if (!m_transform) Destroy(gameObject);
    }

    public override void CheckFields(FieldReport report)
    {
        base.CheckFields(report);
        report.Required(m_bodyDamageDealer, nameof(m_bodyDamageDealer), "the creep hurts by contact through it");
        report.Required(m_followArea, nameof(m_followArea), "the hero wakes the creep in it");
        report.Required(m_unFollowArea, nameof(m_unFollowArea), "the creep lets the hero go outside it");
        report.Required(m_soulChild, nameof(m_soulChild), "the seed shows it until the creep grows");
        CheckCircles(report, m_followArea, nameof(m_followArea), m_unFollowArea, nameof(m_unFollowArea));
    }
}
