/*
 * Drives a burrowing slime through a cycle of animations, where each completion starts the next
 * step. PlayerInRange wakes it once through Rise; the finished rise calls Attack, and FixedUpdate
 * then slides it until a probe finds a wall or ledge and calls Shrink. The finished burrow leads
 * to Idle, which starts IRiseWait because m_active is now set, and that turns it and calls Rise
 * again. Separately, the "ready" events in the rise and burrow call SetInteractable, so it becomes
 * hittable or untouchable partway through those animations.
 */
using System.Collections;
using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// A burrowing ambusher. Buried it can be neither touched, pushed nor killed; when the hero's body first
/// enters its range it rises (hittable from the rise's "ready" event), slides on, speeding up to its top
/// speed, until a wall or a ledge is ahead, burrows (untouchable from the burrow's "ready" event), waits,
/// turns and rises again, for good. Its range is left where the level put it, reporting by a relay that
/// names the slime.
/// </summary>
public sealed class STMonsterDirtSlime : STGroundWalker
{
    public const string ANIM_IDLE = "idle_vung_sinh", ANIM_MOVE = "move", ANIM_RISE = "troi_day", ANIM_SHRINK = "chui_xuong";
    public const string EVENT_READY = "ready";

    public float m_riseDelay;
    public float m_acceleration;
    public float m_maxMoveSpeed;
    public bool m_followPlayerOnActive;
    public Vector2 m_rangeSize;
    public Vector2 m_rangeOffset;
    public BoxCollider2D? m_rangeCollider;
    public AudioClip? m_audioRun;
    public AudioClip? m_audioRise;
    public AudioClip? m_audioShrink;
    [NonSerialized] public bool m_moving;
    /// <summary>
    /// Set by the first wake-up and not cleared again here; it makes Idle a pause between rises
    /// instead of an endless wait.
    /// </summary>
    [NonSerialized] public bool m_active;
    [NonSerialized] public float m_currentSpeed;
    /// <summary>
    /// The pending wait for the next rise, or null; kept so that at most one runs.
    /// </summary>
    [NonSerialized] private Coroutine? m_riseWait;

    protected override float LedgeMargin => 0.2f;
    /// <summary>
    /// The cycle moves on only when the rise and the burrow complete, so a hit animation replacing
    /// either would leave it stuck.
    /// </summary>
    protected override bool AllowsHitAnimation => false;

    /// <summary>Above ground and hittable.</summary>
    public bool Interactable { get; private set; }

    protected override void OnCreate()
    {
        base.OnCreate();
        // The range stays where the level put it while the slime slides and turns.
        if (m_rangeCollider is { } r && r) r.transform.SetParent(transform.parent, true);
        m_active = false;
        SetInteractable(false);
    }

    /// <summary>
    /// Once detached, the range no longer goes on and off with the slime's own object, so that is
    /// passed on by hand.
    /// </summary>
    protected override void OnEnable() => SetActive(m_rangeCollider, true);

    protected override void OnDisable() => SetActive(m_rangeCollider, false);

    /// <summary>Body, collider, body type and the kill and knock-back flags switch together.</summary>
    public void SetInteractable(bool b)
    {
        Interactable = b;
        if (m_body is { } body && body) body.SetActive(b);
        if (m_collider is { } c) c.enabled = b;
        // With its collider off, a dynamic body could fall through the ground; a kinematic one
        // stays where it burrowed.
        if (myRigidbody is { } rb && rb) rb.bodyType = b ? RigidbodyType2D.Dynamic : RigidbodyType2D.Kinematic;
        canBeKnockback = b;
        canBeKilled = b;
    }

    protected override void Start()
    {
        if (myRigidbody is { } body && body.simulated && !IsMisconfigured) Idle();
    }

    public void Idle()
    {
        SetVelocity(Vector2.Zero);
        m_moving = false;
        bodyState = State.Normal;
        // Each slide builds its speed up from 0 again.
        m_currentSpeed = 0f;
        Play(ANIM_IDLE, true);
        if (m_active)
        {
            // Two waits running together would turn it twice, back towards the wall or ledge it
            // had just met.
            if (m_riseWait is not null) StopCoroutine(m_riseWait);
            m_riseWait = StartCoroutine(IRiseWait());
        }
    }

    private IEnumerator IRiseWait()
    {
        yield return new WaitForSeconds(m_riseDelay);
        m_riseWait = null;
        // It burrowed because the way ahead ended, so the next slide goes the other way; the turn
        // happens while it is still buried.
        UpdateDirection(-m_direction);
        Rise();
    }

    public override void PlayerInRange(Collider2D other)
    {
        // Once awake it ignores further entries, which would otherwise restart the rise in the
        // middle of a slide.
        if (isDead || !startBehaviour || m_active || IsMisconfigured) return;
        // With following on, a slime at x 5 and a hero at x 3 give -1; with it off, the placed
        // facing is kept.
        int dir = m_followPlayerOnActive ? (transform.position.X > HeroX ? -1 : 1) : m_direction;
        UpdateDirection(dir);
        m_active = true;
        Rise();
    }

    public void Rise()
    {
        if (isDead) return;
        bodyState = State.Attacking;
        SetVelocity(Vector2.Zero);
        // The state is already Attacking during the rise; this flag is what holds the slide back
        // until the animation completes.
        m_moving = false;
        PlayOnce(m_audioRise);
        Play(ANIM_RISE, false);
    }

    protected override void OnAnimEvent(TrackEntry entry, AnimationEvent e)
    {
        // Both animations use the same event name, so the animation decides which way to switch. A
        // skeleton lacking the event in its rise would leave the slime untouchable.
        if (!this || e.Data.Name != EVENT_READY) return;
        if (entry.Animation.Name == ANIM_RISE) SetInteractable(true);
        else if (entry.Animation.Name == ANIM_SHRINK) SetInteractable(false);
    }

    protected override void OnAnimComplete(TrackEntry entry)
    {
        if (isDead || !this) return;
        if (entry.Animation.Name == ANIM_RISE)
        {
            Attack();
            PlaySoundMove(m_audioRun);
        }
        else if (entry.Animation.Name == ANIM_SHRINK) Idle();
    }

    public override void Attack()
    {
        if (isDead) return;
        base.Attack();
        SetVelocity(Vector2.Zero);
        m_moving = true;
        Play(ANIM_MOVE, true);
    }

    public override void AttackComplete()
    {
        if (isDead) return;
        base.AttackComplete();
        Idle();
    }

    protected override void FixedUpdate()
    {
        if (!CanAct || !m_moving || myRigidbody is not { } body) return;
        m_soundMove.Follow(transform);
        // In the air neither speed nor velocity is touched, so it falls freely and resumes at the
        // speed it had reached.
        if (!Grounded() || bodyState != State.Attacking) return;
        // With acceleration 2, top speed 3 and a 0.02 s step, each step adds 0.04 and the top is
        // reached after 75 steps, or 1.5 s.
        m_currentSpeed = MathF.Min(m_currentSpeed + m_acceleration * Time.deltaTime, m_maxMoveSpeed);
        body.velocity = new Vector2(m_direction * m_currentSpeed, 0f);
        // The probes exist here, since Grounded is false without them. Shrink also clears the
        // velocity set just above.
        if (m_probes!.Wall(m_direction) || m_probes.Ledge(m_direction)) Shrink();
    }

    public void Shrink()
    {
        if (isDead) return;
        StopSoundMove();
        bodyState = State.Normal;
        SetVelocity(Vector2.Zero);
        // Keeps FixedUpdate from finding the same wall again and restarting the burrow on every
        // step.
        m_moving = false;
        PlayOnce(m_audioShrink);
        Play(ANIM_SHRINK, false);
    }

    public override void OnResumeAfterHit() { }

    public override void StartBehaviour()
    {
        base.StartBehaviour();
        SetActive(m_rangeCollider, true);
    }

    public override void PauseBehaviour()
    {
        base.PauseBehaviour();
        // Stops the slide by going straight to the idle animation, without the burrow and its
        // "ready" event.
        Idle();
        SetActive(m_rangeCollider, false);
    }

    public override void Dead()
    {
        base.Dead();
        // The range hangs beside the slime, not under it, so destroying the slime would leave it
        // behind.
        if (m_rangeCollider is { } r && r) Destroy(r.gameObject);
    }

    public override void CheckFields(FieldReport report)
    {
        base.CheckFields(report);
        report.Required(m_body, nameof(m_body), "it is shown and hurts only above ground through it");
        report.Required(m_rangeCollider, nameof(m_rangeCollider), "the hero wakes it inside it");
        // The name given must match the method the relay calls, so renaming PlayerInRange means
        // changing this text and the templates too.
        DetachedRelay.Check(report, nameof(m_rangeCollider), m_rangeCollider, this, "PlayerInRange");
    }
}
