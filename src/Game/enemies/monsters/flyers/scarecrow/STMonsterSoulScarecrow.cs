/*
 * Runs a dash and strike cycle as a small state machine held in m_currentState and moved on by
 * three sources: coroutines, the detect area's message and the skeleton's callbacks.
 * StartBehaviour queues ScheduleFirstSkill, which enters the dash through Move, and Update then
 * steers the body each frame. ReachPlayer breaks the dash off into FirstSkill, whose animation
 * events call HitPlayer and whose completion either dashes again or starts IRefreshSkill. The rest
 * ends by queuing ScheduleFirstSkill again, which closes the loop. Start must have hooked the
 * callbacks before the first strike, since only a completed strike leads out of the Attack state.
 */
using System.Collections;
using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// A flying scythe fighter. Still until its behaviour is started; then it dashes straight at the hero,
/// horizontally and re-aiming, with after-images trailing; the hero reaching its detect area makes it
/// strike (every event of the strike hurts what of him is in the scythe's reach), it dashes again, and
/// after every second strike it rests <see cref="m_idleTime"/> seconds facing him.
/// </summary>
public sealed class STMonsterSoulScarecrow : STObjectMonster
{
    public enum BodyState { Idle = 0, Move = 1, Attack = 2 }

    public const string ANIM_DASH = "dash", ANIM_ATTACK = "attack", ANIM_IDLE = "idle";
    public const string BodyChild = "body";
    public const float DashGhostInterval = 0.1f;
    public const float StrikeGhostInterval = 0.001f;
    public const int StrikesPerRest = 2;
    public const float TurnMargin = 1f;

    public float m_moveSpeed;
    public int m_scytheDamage = 20;
    public int m_bodyDamage = 10;
    public float m_idleTime = 2f;
    public Collider2D? m_detectArea;
    public Collider2D? m_attackArea;
    public ContactFilter2D m_playerLayer;
    public SkeletonGhost? m_skeletonGhost;
    public GameObject? m_activeObject;
    public AudioClip? m_audioCut;
    [NonSerialized] public BodyState m_currentState = BodyState.Idle;
    /// <summary>
    /// 1 faces right and -1 left; it signs both the mirrored scale and the dash velocity, so the
    /// two cannot disagree.
    /// </summary>
    [NonSerialized] public int m_direction = 1;
    [NonSerialized] public Vector2 m_baseScale = Vector2.One;
    /// <summary>
    /// Strikes begun since the last rest; ScheduleFirstSkill sets it back to 0.
    /// </summary>
    [NonSerialized] public int m_firstSkillCounter;
    [NonSerialized] public GameObject? m_body;
    private readonly Collider2D[] _reach = new Collider2D[8];
    /// <summary>
    /// Set once Start has hooked the callbacks, so that OnRemove unhooks only what was hooked.
    /// </summary>
    private bool _subscribed;

    protected override void OnCreate()
    {
        base.OnCreate();
        m_body = transform.Find(BodyChild)?.gameObject;
        SetupAllDamager();
    }

    public void SetupAllDamager() => m_body?.GetComponent<STObjectDealDamage>()?.UpdateDamage(m_bodyDamage);

    protected override void Start()
    {
        // Placed at any size, it fights at its rig's own.
        m_baseScale = Vector2.One;
        m_direction = 1;
        m_skeletonGhost?.SetGhosting(false);
        if (skeletonAnimation?.AnimationState is { } state)
        {
            state.Complete += OnAnimComplete;
            state.Event += OnAnimEvent;
            _subscribed = true;
        }
    }

    protected override void OnRemove()
    {
        base.OnRemove();
        if (_subscribed && skeletonAnimation is { } s && s.AnimationState is { } state)
        {
            state.Complete -= OnAnimComplete;
            state.Event -= OnAnimEvent;
        }
    }

    public override void OnResumeAfterHit() { }

    /// <summary>
    /// Without a living hero this is its own position, so LookAtPlayer yields 1.
    /// </summary>
    private Vector3 HeroPosition => player is { } p && p ? p.transform.position : transform.position;

    private float BodyX => myRigidbody is { } b && b ? b.position.X : transform.position.X;

    public void LookAtPlayer()
    {
        // A hero at exactly the same x counts as being on the right.
        m_direction = transform.position.X > HeroPosition.X ? -1 : 1;
        transform.localScale = new Vector3(m_baseScale.X * m_direction, m_baseScale.Y, 1f);
    }

    public override void StartBehaviour()
    {
        base.StartBehaviour();
        // A misconfigured one stays in Idle: no dash is queued, and Update does nothing outside
        // Move.
        if (IsMisconfigured) return;
        LookAtPlayer();
        m_currentState = BodyState.Idle;
        StartCoroutine(ScheduleFirstSkill());
        if (m_activeObject is { } o && o) Destroy(o);
    }

    private IEnumerator ScheduleFirstSkill()
    {
        m_firstSkillCounter = 0;
        // The dash begins a frame later, after the caller has finished its own state changes.
        yield return null;
        Move(ANIM_DASH);
    }

    public void Move(string animation)
    {
        // Only a running dash is refused. Attack has to pass, because a completed strike and a
        // finished rest both come here still in that state.
        if (m_currentState == BodyState.Move || isDead) return;
        m_currentState = BodyState.Move;
        skeletonAnimation?.AnimationState?.SetAnimation(0, animation, true);
        // The last completed strike switched this area off; left off, it could not report the hero
        // during the new dash.
        if (m_detectArea is { } d && d) d.gameObject.SetActive(true);
        m_skeletonGhost?.SetGhosting(true, DashGhostInterval);
    }

    public void StopMove()
    {
        if (myRigidbody is { } b && b) b.velocity = Vector2.Zero;
        m_currentState = BodyState.Idle;
    }

    protected override void Update()
    {
        if (isDead || m_currentState != BodyState.Move) return;
        float x = BodyX, hero = HeroPosition.X;
        // Turning only beyond the margin stops it flickering as it passes him. With the hero at x
        // 5, one flying left keeps its facing from 6 down to 4 and turns back only below 4.
        if (x < hero - TurnMargin || x > hero + TurnMargin) LookAtPlayer();
        if (myRigidbody is { } b && b) b.velocity = new Vector2(m_moveSpeed * m_direction, 0f);
    }

    /// <summary>The detect area's relay: the hero has come within reach.</summary>
    public void ReachPlayer(Collider2D other)
    {
        // The area can report him again in mid-strike; the state test keeps that from restarting
        // the animation and counting twice.
        if (m_currentState != BodyState.Attack && !isDead) FirstSkill();
    }

    public void FirstSkill()
    {
        // StopMove leaves the state at Idle, so Attack has to be set after it.
        StopMove();
        m_currentState = BodyState.Attack;
        m_firstSkillCounter++;
        skeletonAnimation?.AnimationState?.SetAnimation(0, ANIM_ATTACK, false);
        m_skeletonGhost?.SetGhosting(true, StrikeGhostInterval);
    }

    private void OnAnimEvent(TrackEntry entry, AnimationEvent e)
    {
        // Events are told apart by their animation, not by their own name, so a strike with three
        // events cuts three times.
        if (isDead || !this || entry.Animation.Name != ANIM_ATTACK) return;
        m_skeletonGhost?.SetGhosting(true);
        SoundManager.PlaySound(m_audioCut, false, false);
        HitPlayer();
    }

    /// <summary>Every "Player" collider in the scythe's reach is struck, unscaled; his hit immunity lets one count.</summary>
    public void HitPlayer()
    {
        if (m_attackArea is not { } area || !area) return;
        // Facing is changed through the transform's scale; the physics side must take that over
        // before the overlap is measured.
        Physics2D.SyncTransforms();
        // The reused buffer holds eight colliders, which bounds how many one cut can consider.
        int n = area.Overlap(m_playerLayer, _reach);
        for (int i = 0; i < n; i++)
            if (_reach[i] is { } c && c.CompareTag(PlayerTag))
                STGameController.HitPlayer(new DamageDealerInfo { damage = m_scytheDamage, attacker = transform });
    }

    private void OnAnimComplete(TrackEntry entry)
    {
        // Looping dash and idle animations complete as well, once per round, and must not count as
        // the end of a strike.
        if (isDead || !this || entry.Animation.Name != ANIM_ATTACK) return;
        if (m_detectArea is { } d && d) d.gameObject.SetActive(false);
        m_skeletonGhost?.SetGhosting(false);
        // The counter rose when the strike began: after the first it is 1 and the dash resumes,
        // after the second it is 2 and the rest starts.
        if (m_firstSkillCounter >= StrikesPerRest) StartCoroutine(IRefreshSkill());
        else Move(ANIM_DASH);
    }

    private IEnumerator IRefreshSkill()
    {
        StopMove();
        LookAtPlayer();
        skeletonAnimation?.AnimationState?.SetAnimation(0, ANIM_IDLE, true);
        // Resting counts as attacking: the hero reaching it now starts no strike.
        m_currentState = BodyState.Attack;
        yield return new WaitForSeconds(m_idleTime);
        // Goes through the scheduler rather than straight to Move so that the strike count starts
        // from 0 again.
        StartCoroutine(ScheduleFirstSkill());
    }

    public override void Dead()
    {
        // Ends a pending rest or queued dash. It comes before the base call so that a coroutine
        // started there would not be stopped with them.
        StopAllCoroutines();
        base.Dead();
        // Update no longer writes the velocity of a dead monster, so the dash's last speed has to
        // be cleared here.
        StopMove();
        m_skeletonGhost?.SetGhosting(false);
        // The contact damage sits on this child, so the corpse stops hurting.
        if (m_body is { } b && b) b.SetActive(false);
    }

    public override void OnDeadFinish()
    {
        StopMove();
        base.OnDeadFinish();
        Destroy(gameObject);
    }

    public override void CheckFields(FieldReport report)
    {
        base.CheckFields(report);
        if (m_moveSpeed <= 0f)
            report.Error(nameof(m_moveSpeed), $"is {m_moveSpeed}; it has no default and the scarecrow would never dash at the hero");
        if (hitAnimation.Length > 0)
            report.Error(nameof(hitAnimation), $"is '{hitAnimation}'; a hit would replace its strike and leave it waiting for the strike's end");
        report.Required(m_detectArea, nameof(m_detectArea), "the hero reaching it starts a strike");
        report.Required(m_attackArea, nameof(m_attackArea), "the scythe's strikes reach what it covers");
        // Looks the child up afresh, since m_body is filled only at creation.
        if (transform.Find(BodyChild)?.GetComponent<STObjectDealDamage>() is null)
            report.Error("(body)", $"has no child '{BodyChild}' with an STObjectDealDamage; its body would hurt nobody");
    }
}
