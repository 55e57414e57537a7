/*
 * Drives a walker that switches between pacing, chasing and stabbing. The follow box feeds
 * PlayerDetect and PlayerUndetect, the attack box PlayerInRange. Patrol and Follow both go through
 * Move, whose choice FixedUpdate then carries out. Attack stops that movement, its animation's
 * event starts the lunge in IAttack, and the animation's completion starts the cooldown and picks
 * chase or patrol from m_playerDetect.
 */
using System.Collections;
using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// A ground stabber: patrols at walk speed turning at walls and ledges, runs after the hero while he is in
/// its follow box (facing him once he is more than a unit away, so it pushes at him even beyond a ledge
/// before the probe turns it), and stabs forward when he enters its attack box, the hit object on for a
/// tenth of a second, then a second's cooldown. Its patrol loop is the animation named "idle". The wall
/// ray runs a unit below the box's centre, so a box over two units tall sees low walls only.
/// </summary>
public sealed class STMonsterThornspike : STGroundWalker
{
    public const string ANIM_ATTACK = "attack", ANIM_WALK = "idle";
    public const float TurnMargin = 1f, WallRayDrop = 1f;

    public float m_walkSpeed = 3f;
    public float m_runSpeed = 3f;
    public Vector2 m_followRangeSize = Vector2.One;
    public Vector2 m_followRangeOffset;
    public Vector2 m_attackRangeSize = Vector2.One;
    public Vector2 m_attackRangeOffset;
    public int m_attackDamage = 15;
    public float m_attackForwardMomentum = 10f;
    public float m_attackColliderDuration = 0.1f;
    public float m_attackCooldown = 1f;
    public BoxCollider2D? m_followRangeCollider;
    public BoxCollider2D? m_attackRangeCollider;
    public GameObject? m_attack;
    public AudioClip? m_audioWalk;
    public AudioClip? m_audioAttack;
    [NonSerialized] public bool m_moving;
    [NonSerialized] public bool m_follow;
    /// <summary>
    /// Remembers whether the hero is in the follow box, even during a stab, whereas m_follow is the
    /// mode of the current walk.
    /// </summary>
    [NonSerialized] public bool m_playerDetect;
    [NonSerialized] public bool m_attackIsCooldown;

    protected override float LedgeMargin => 0.2f;
    protected override bool AllowsHitAnimation => false;

    protected override void OnCreate()
    {
        base.OnCreate();
        if (m_followRangeCollider is { } f)
        {
            f.size = m_followRangeSize;
            f.offset = m_followRangeOffset;
        }
        // The damage is handed over once, here; a later change of m_attackDamage does not reach
        // the hit object by itself.
        m_attack?.GetComponent<STObjectDealDamage>()?.UpdateDamage(m_attackDamage);
    }

    protected override void OnEnable() => SetActive(m_followRangeCollider, true);

    protected override void OnDisable() => SetActive(m_followRangeCollider, false);

    protected override void Start()
    {
        if (myRigidbody is { } body && body.simulated && !IsMisconfigured) Patrol();
    }

    public void Patrol() => Move(false);

    public void Follow() => Move(true);

    private void Move(bool follow)
    {
        if (isDead) return;
        // This ends a stab: OnAnimComplete reaches it through Follow or Patrol, and no other line
        // of this class sets bodyState back to normal.
        bodyState = State.Normal;
        m_moving = true;
        m_follow = follow;
        Play(ANIM_WALK, true);
        StopSoundMove();
        PlaySoundMove(m_audioWalk);
    }

    protected override void FixedUpdate()
    {
        if (!CanAct || !m_moving || myRigidbody is not { } body) return;
        m_soundMove.Follow(transform);
        if (!Grounded()) return;
        float speed = m_walkSpeed;
        if (m_follow)
        {
            speed = m_runSpeed;
            float x = BodyX, hx = HeroX;
            // Inside the margin the facing is kept, so the monster does not flip at each step when
            // about level with the hero: with him at x = 10 it turns to him from below 9 or above
            // 11, but not at 9.5.
            if (x < hx - TurnMargin || x > hx + TurnMargin) UpdateDirection(hx > x ? 1 : -1);
        }
        body.velocity = new Vector2(speed * m_direction, 0f);
        // The velocity is already set, so a turn made here shows in the movement from the next
        // step on.
        if (WallBelowCentre(WallRayDrop) || m_probes!.Ledge(m_direction)) UpdateDirection(-m_direction);
    }

    public void PlayerDetect(Collider2D other)
    {
        if (isDead || !startBehaviour) return;
        m_playerDetect = true;
        if (bodyState != State.Attacking) Follow();
    }

    public void PlayerUndetect(Collider2D other)
    {
        if (isDead) return;
        // There is no startBehaviour test here, unlike in PlayerDetect, so a hero who leaves while
        // the monster is paused is still forgotten.
        m_playerDetect = false;
        if (bodyState != State.Attacking) Patrol();
    }

    public override void PlayerInRange(Collider2D other)
    {
        if (isDead || bodyState == State.Attacking || !startBehaviour || m_attackIsCooldown || IsMisconfigured) return;
        Attack();
    }

    public override void Attack()
    {
        if (isDead) return;
        base.Attack();
        UpdateDirection(transform.position.X > HeroX ? -1 : 1);
        Play(ANIM_ATTACK, false);
        SetVelocity(Vector2.Zero);
        // With m_moving off FixedUpdate leaves the velocity alone; otherwise it would overwrite
        // the lunge's impulse with walking speed.
        m_moving = false;
        m_attackIsCooldown = true;
    }

    protected override void OnAnimEvent(TrackEntry entry, AnimationEvent e)
    {
        if (isDead || !this || entry.Animation.Name != ANIM_ATTACK || e.Data.Name != "attack") return;
        StartCoroutine(IAttack());
    }

    private IEnumerator IAttack()
    {
        PlayOnce(m_audioAttack);
        if (m_attack is { } a && a) a.SetActive(true);
        // An impulse is divided by the body's mass: 10 on a mass of 2 adds 5 units per second, in
        // the direction Attack chose.
        myRigidbody?.AddForce(new Vector2(m_attackForwardMomentum * m_direction, 0f), ForceMode2D.Impulse);
        yield return new WaitForSeconds(m_attackColliderDuration);
        if (m_attack is { } b && b) b.SetActive(false);
    }

    private IEnumerator IAttackCooldown()
    {
        yield return new WaitForSeconds(m_attackCooldown);
        m_attackIsCooldown = false;
    }

    protected override void OnAnimComplete(TrackEntry entry)
    {
        if (isDead || !this || entry.Animation.Name != ANIM_ATTACK) return;
        // The cooldown counts from the end of the animation, not from the stab: with a 0.8 second
        // animation and the default of 1, the next stab can come about 1.8 seconds after this one
        // began.
        StartCoroutine(IAttackCooldown());
        if (m_playerDetect) Follow();
        else Patrol();
    }

    public override void OnResumeAfterHit() { }

    public override void StartBehaviour()
    {
        base.StartBehaviour();
        // Patrol comes before the box is switched on, so that if the box then reports the hero,
        // Follow has the last word.
        Patrol();
        SetActive(m_followRangeCollider, true);
    }

    public override void PauseBehaviour()
    {
        base.PauseBehaviour();
        SetActive(m_followRangeCollider, false);
    }

    public override void Dead()
    {
        SetVelocity(Vector2.Zero);
        base.Dead();
    }

    public override void CheckFields(FieldReport report)
    {
        base.CheckFields(report);
        report.Required(m_attack, nameof(m_attack), "the stab hurts through it");
        if (m_attack is { } a && a.GetComponent<STObjectDealDamage>() is null) report.Error(nameof(m_attack), $"'{a.name}' has no STObjectDealDamage; the stab would hurt nobody");
        report.Required(m_followRangeCollider, nameof(m_followRangeCollider), "the hero is followed in it");
        report.Required(m_attackRangeCollider, nameof(m_attackRangeCollider), "the hero is stabbed in it");
    }
}
