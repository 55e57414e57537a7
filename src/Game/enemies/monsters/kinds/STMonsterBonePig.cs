/*
 * Moves a monster between patrol, wind-up, charge and stagger. Attack begins the wind-up;
 * completed animations carry it on, "attack" into the run and "hit" through AttackComplete into
 * the next wind-up or the patrol, while FixedUpdate finds the wall that ends the run. bodyState
 * and m_moving together tell the phases apart: State.Attacking with m_moving off is the wind-up or
 * the stagger, with it on the charge.
 */
using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// A charging walker. It patrols at walking pace, turning at walls and ledges; when the hero's body enters
/// its range it turns to him, winds up and charges at running pace, ignoring ledges, into the next wall,
/// where it staggers, crashes and shakes the camera if the hero is near; then it charges again while he
/// is in range, else patrols. Its walk and run sounds stay where they started.
/// </summary>
public sealed class STMonsterBonePig : STObjectMonster
{
    public const string ANIM_ATTACK = "attack", ANIM_IDLE = "idle", ANIM_RUN = "run", ANIM_WALK = "walk", ANIM_HIT = "hit";

    public int m_bodyDamage = 10;
    public float m_walkSpeed = 3f;
    public float m_runSpeed = 3f;
    public LayerMask m_groundLayer;
    public LayerMask m_wallLayer;
    public Vector2 m_activeRangeSize = Vector2.One;
    public Vector2 m_activeRangeOffset;
    public float m_shakeCameraDistance = 10f;
    public STObjectDealDamage? m_bodyDamageDealer;
    public BoxCollider2D? m_activeRangeCollider;
    public GameObject? m_body;
    public AudioClip? m_audioWalk;
    public AudioClip? m_audioRun;
    public AudioClip? m_audioHitWall;
    public AudioClip? m_audioDead;
    [NonSerialized] public int m_direction;
    [NonSerialized] public bool m_isGrounded;
    /// <summary>
    /// Taken once in OnCreate, before any turn; UpdateDirection passes it on each time, so a turn
    /// does not build on an already mirrored scale.
    /// </summary>
    [NonSerialized] public Vector2 m_baseScale;
    [NonSerialized] public BoxCollider2D? m_collider;
    [NonSerialized] public bool m_moving;
    [NonSerialized] public bool m_playerInRange;
    [NonSerialized] public GroundProbes? m_probes;
    [NonSerialized] private readonly MonsterLoopSound m_soundMove = new();

    public GameObject? SoundMove => m_soundMove.Current;

    protected override void OnCreate()
    {
        base.OnCreate();
        m_collider = GetComponent<BoxCollider2D>();
        m_baseScale = WalkerFacing.BaseScale(transform);
        m_direction = WalkerFacing.Direction(transform);
        // Without a collider m_probes stays null and FixedUpdate returns at once, so the pig plays
        // its animations but does not walk.
        if (m_collider is not null) m_probes = new GroundProbes(m_collider, m_groundLayer, m_wallLayer, 0.2f);
        WalkerFacing.FlipBar(this, m_direction);
        if (m_activeRangeCollider is { } range)
        {
            range.size = m_activeRangeSize;
            range.offset = m_activeRangeOffset;
        }
        m_bodyDamageDealer?.UpdateDamage(m_bodyDamage);
        // The wind-up and the stagger end through this handler; OnRemove takes the same one off
        // again.
        if (skeletonAnimation?.AnimationState is { } state) state.Complete += OnAnimComplete;
    }

    protected override void OnRemove()
    {
        base.OnRemove();
        m_soundMove.Stop();
        if (skeletonAnimation is { } s && s.AnimationState is { } state) state.Complete -= OnAnimComplete;
    }

    public override void OnResumeAfterHit() { }

    protected override void Start()
    {
        // With a body that is not simulated nothing starts here; the patrol then begins with
        // StartBehaviour.
        if (myRigidbody is { } body && body.simulated && !IsMisconfigured) Patrol();
    }

    private void Play(string anim, bool loop) => skeletonAnimation?.AnimationState?.SetAnimation(0, anim, loop);

    private void Patrol()
    {
        m_moving = true;
        Play(ANIM_WALK, true);
        m_soundMove.Stop();
        m_soundMove.Play(m_audioWalk, this);
    }

    protected override void FixedUpdate()
    {
        if (!CanAct || !m_moving || m_probes is null || myRigidbody is not { } body) return;
        m_isGrounded = m_probes.Grounded();
        if (!m_isGrounded) return;
        if (bodyState == State.Attacking)
        {
            body.velocity = new Vector2(m_direction * m_runSpeed, 0f);
            // The charge has no ledge probe and no turn: the direction chosen in Attack holds
            // until a wall. If the pig runs off a ledge, the grounded test above leaves it to
            // fall, and the charge goes on after landing.
            if (m_probes.Wall(m_direction)) HitWall(body);
            return;
        }
        body.velocity = new Vector2(m_direction * m_walkSpeed, 0f);
        if (m_probes.Wall(m_direction) || m_probes.Ledge(m_direction)) UpdateDirection(-m_direction);
    }

    private void HitWall(Rigidbody2D body)
    {
        body.velocity = Vector2.Zero;
        // Keeps FixedUpdate from meeting the same wall again at each step, which would restart the
        // stagger and its sound and not let the animation complete.
        m_moving = false;
        Play(ANIM_HIT, false);
        m_soundMove.Stop();
        SoundManager.PlaySound(m_audioHitWall, false, false, false, 1f);
        // The distance takes in height and depth as well as width, and the limit itself counts: a
        // hero 6 across and 8 up is sqrt(36 + 64) = 10 away, which still shakes at the default.
        if (player is { } hero && hero && Vector3.Distance(hero.transform.position, transform.position) <= m_shakeCameraDistance)
            GameController.ShakeCamera();
    }

    public void UpdateDirection(int direction)
    {
        m_direction = direction;
        WalkerFacing.Apply(transform, m_baseScale, direction, 1f);
        WalkerFacing.FlipBar(this, direction);
    }

    public override void PlayerInRange(Collider2D other)
    {
        if (isDead) return;
        // Recorded during a charge too, as AttackComplete reads it to choose between another
        // charge and the patrol.
        m_playerInRange = true;
        if (bodyState != State.Attacking && !IsMisconfigured) Attack();
    }

    public override void PlayerOutRange(Collider2D other)
    {
        if (isDead) return;
        m_playerInRange = false;
    }

    public override void Attack()
    {
        if (isDead) return;
        base.Attack();
        // With no hero to find, the pig's own x stands in; the comparison below is then false and
        // the direction becomes 1.
        float heroX = player is { } p && p ? p.transform.position.X : transform.position.X;
        UpdateDirection(transform.position.X > heroX ? -1 : 1);
        Play(ANIM_ATTACK, false);
        if (myRigidbody is { } body) body.velocity = Vector2.Zero;
        // Holds the pig still through the wind-up; OnAnimComplete turns movement back on when the
        // animation ends.
        m_moving = false;
    }

    private void OnAnimComplete(TrackEntry entry)
    {
        if (isDead || !this) return;
        switch (entry.Animation.Name)
        {
            case ANIM_ATTACK:
                m_moving = true;
                Play(ANIM_RUN, true);
                // Attack does not stop the walk loop, so it is cleared here before the run loop
                // takes over m_soundMove.
                m_soundMove.Stop();
                m_soundMove.Play(m_audioRun, this);
                break;
            case ANIM_HIT:
                AttackComplete();
                break;
        }
    }

    public override void AttackComplete()
    {
        if (isDead) return;
        base.AttackComplete();
        if (m_playerInRange) Attack();
        else Patrol();
    }

    public override void Dead()
    {
        base.Dead();
        // m_body goes off at once, whereas the pig's own object stays until OnDeadFinish destroys
        // it.
        if (m_body is { } b && b) b.SetActive(false);
        SoundManager.PlaySound(m_audioDead, false, false);
        m_soundMove.Stop();
    }

    public override void OnDeadFinish()
    {
        base.OnDeadFinish();
        Destroy(gameObject);
    }

    public override void StartBehaviour()
    {
        base.StartBehaviour();
        // If switching the box on reports the hero, Attack must come after Patrol; the other way
        // round Patrol would replace the wind-up's animation and set the pig moving.
        Patrol();
        if (m_activeRangeCollider is { } r && r) r.gameObject.SetActive(true);
    }

    public override void PauseBehaviour()
    {
        base.PauseBehaviour();
        if (m_activeRangeCollider is { } r && r) r.gameObject.SetActive(false);
    }

    public override void CheckFields(FieldReport report)
    {
        base.CheckFields(report);
        report.Required(m_bodyDamageDealer, nameof(m_bodyDamageDealer), "the pig hurts by contact through it");
        report.Required(m_activeRangeCollider, nameof(m_activeRangeCollider), "the hero wakes the charge in it");
        report.Required(m_audioDead, nameof(m_audioDead), "it plays at the pig's death");
        if (GetComponent<BoxCollider2D>() is null) report.Error("(collider)", "a walker needs its own BoxCollider2D for its probes");
    }
}
