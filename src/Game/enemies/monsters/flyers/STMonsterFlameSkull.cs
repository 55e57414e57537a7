using System.Collections;
using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// A chasing flyer that fades in and out. The hero's body coming into range makes it appear; from the end
/// of "appear" it chases him like the bone fly for <see cref="m_flyTime"/> seconds (a hit holds the chase,
/// not that count), then disappears. Gone, it can be neither hit nor hurt, and it appears again
/// <see cref="m_hideTime"/> seconds after "disappear" ends while he is still in range. His leaving stops
/// both schedules and, unless it is already gone or going, makes it disappear.
/// </summary>
public sealed class STMonsterFlameSkull : STMonsterFlyer
{
    public const string ANIM_IDLE = "idle_visible", ANIM_FLY = "fly", ANIM_APPEAR = "appear", ANIM_DISAPPEAR = "disappear";

    public float m_horizontalSpeed = 5f;
    public float m_verticalSpeed = 5f;
    public int m_bodyDamage = 10;
    public float m_flyTime = 2f;
    public float m_hideTime = 2f;
    public float m_followRange = 10f;
    public float m_unfollowRange = 20f;
    public Vector3 m_followRangeOffset;
    public STObjectDealDamage? m_bodyDamageDealer;
    public CircleCollider2D? m_followArea;
    public CircleCollider2D? m_unFollowArea;
    public AudioClip? m_audioFly;
    public AudioClip? m_audioDead;
    public AudioClip? m_audioAppear;
    public AudioClip? m_audioDisappear;
    [NonSerialized] public bool m_flying;
    [NonSerialized] public bool m_idle;
    [NonSerialized] public bool m_disappearing;
    [NonSerialized] private Collider2D? m_collider;

    /// <summary>Whether the skull can be hit and hurt: its own collider and its dealer are on.</summary>
    public bool Interactable => m_collider is { } c && c.enabled;

    protected override void OnCreate()
    {
        base.OnCreate();
        m_collider = GetComponent<Collider2D>();
        if (m_followArea is { } follow)
        {
            follow.radius = m_followRange;
            follow.offset = new Vector2(m_followRangeOffset.X, m_followRangeOffset.Y);
        }
        if (m_unFollowArea is { } unfollow) unfollow.radius = m_unfollowRange;
        m_bodyDamageDealer?.UpdateDamage(m_bodyDamage);
    }

    protected override void Start() => Idle();

    /// <summary>Paused (a boss bringing it in), it rests hidden as in <see cref="Idle"/>.</summary>
    protected override string PauseAnimation => ANIM_IDLE;

    /// <summary>Hidden; while the hero is in range the next appearance is scheduled.</summary>
    public void Idle()
    {
        if (m_playerInRange) StartCoroutine(IScheduleAppear());
        m_idle = true;
        Play(ANIM_IDLE, true);
        StopSoundFly();
    }

    public override void PlayerInRange(Collider2D other)
    {
        if (!IsBody(other) || isDead || m_playerInRange || IsMisconfigured) return;
        m_playerInRange = true;
        Appear();
    }

    public override void PlayerOutRange(Collider2D other)
    {
        if (!IsBody(other) || isDead || !m_playerInRange) return;
        m_playerInRange = false;
        StopAllCoroutines();
        m_hitting = false;
        // Already fading out, the fade runs on untouched: restarting it would replay its sound.
        if (!m_idle && !m_disappearing) Disappear();
    }

    public void Appear()
    {
        m_idle = false;
        m_disappearing = false;
        Play(ANIM_APPEAR, false);
        if (m_audioAppear is not null) SoundManager.PlaySound(m_audioAppear, false, false);
    }

    public void Disappear()
    {
        m_flying = false;
        m_disappearing = true;
        StopBody();
        Play(ANIM_DISAPPEAR, false);
        if (m_audioDisappear is not null) SoundManager.PlaySound(m_audioDisappear, false, false);
    }

    public void FollowPlayer()
    {
        StartCoroutine(IScheduleHide());
        m_flying = true;
        Play(ANIM_FLY, true);
        PlaySoundFly(m_audioFly);
    }

    public void ToggleInteractable(bool on)
    {
        SetActive(m_bodyDamageDealer, on);
        if (m_collider is { } c && c) c.enabled = on;
    }

    private IEnumerator IScheduleHide()
    {
        yield return new WaitForSeconds(m_flyTime);
        Disappear();
    }

    private IEnumerator IScheduleAppear()
    {
        yield return new WaitForSeconds(m_hideTime);
        Appear();
    }

    protected override void OnAnimComplete(string animation)
    {
        if (animation == ANIM_APPEAR)
        {
            ToggleInteractable(true);
            FollowPlayer();
        }
        else if (animation == ANIM_DISAPPEAR)
        {
            m_disappearing = false;
            ToggleInteractable(false);
            Idle();
        }
    }

    protected override void FixedUpdate()
    {
        if (isDead || !startBehaviour || IsMisconfigured || !m_flying || m_hitting) return;
        FollowSoundFly();
        ChaseStep(m_horizontalSpeed, m_verticalSpeed);
    }

    public override void OnHit(DamageDealerInfo attackerInfor)
    {
        if (isDead) return;
        // The critical flag is not carried: the number shows plain.
        var record = new DamageDealerInfo { attacker = attackerInfor.attacker, damage = attackerInfor.damage };
        StopBody();
        base.OnHit(record);
        if (!isDead) StartHitPause();
    }

    public override void Dead()
    {
        base.Dead();
        StopAllCoroutines();
        SetActive(m_bodyDamageDealer, false);
        Fall();
        if (m_audioDead is not null) SoundManager.PlaySound(m_audioDead, false, false);
        StopSoundFly();
    }

    public override void CheckFields(FieldReport report)
    {
        base.CheckFields(report);
        report.Required(m_bodyDamageDealer, nameof(m_bodyDamageDealer), "the skull hurts by contact through it");
        report.Required(m_followArea, nameof(m_followArea), "the hero calls the skull out in it");
        report.Required(m_unFollowArea, nameof(m_unFollowArea), "the skull lets the hero go outside it");
        CheckCircles(report, m_followArea, nameof(m_followArea), m_unFollowArea, nameof(m_unFollowArea));
    }
}
