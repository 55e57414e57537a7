/*
 * Drives a ground boss whose fight is a chain of skeleton animations. The skill methods start an
 * animation or a move, and the start, complete and event callbacks registered in Init set the body
 * state, deal the blows and pick the next skill. Runs and the charge go through MoveTo, which
 * stores a destination and a callback that Update or OnWall fires on arrival. Init must run before
 * the fight, because it measures the floor height, the base scale and the two wall points that the
 * skills reuse. Dead breaks the chain by clearing the move and stopping the coroutines.
 */
using System.Collections;
using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// The horned ground boss. In its first phase it runs at the hero, gores (a short lunge that hits what lies
/// in its attack area), rests for its idle and slams the ground, which sends a trail of blasts toward the
/// wall ahead. Once its hit points fall to <see cref="m_nextPhaseRatio"/> of the maximum, every gore is
/// followed by a leap that lands in the same slam and by a charge across the arena to the wall it faces.
/// Its art faces −x at a positive x scale; it moves every frame with a callback for the arrival.
/// </summary>
public sealed class STBossGoldhorn : STObjectBoss
{
    public enum BodyState { Idle = 0, Attack = 1, Move = 2, Jump = 3 }

    /// <summary>
    /// Gap in units that the run leaves between the boss and the hero along x; FirstSkill applies
    /// it on the side the boss comes from.
    /// </summary>
    public const float M_RANGE_ATTACK = 3.0f;
    public const float M_EFFECT_DISTANCE = 1.5f;
    public const float ArriveDistance = 0.3f;
    /// <summary>
    /// Counted in frames, not seconds: at 60 frames a second the lunge lasts about 0.08 s before
    /// the hit is tested.
    /// </summary>
    public const int PushFrames = 5;
    public const string ANIM_APPEAR = "xuat_hien";
    public const string ANIM_IDLE = "idle";
    public const string ANIM_RUN = "run";
    public const string ANIM_ATTACK1 = "skill1";
    public const string ANIM_ATTACK2 = "skill2";
    public const string ANIM_ATTACK3_READY = "skill3_1_ready_at";
    public const string ANIM_ATTACK3_JUMP_UP = "skill3_2_up";
    public const string ANIM_ATTACK3_JUMP_DOWN = "skill3_3_down";
    public const string ANIM_ATTACK3_END = "skill3_4_at_end";
    public const string ANIM_ATTACK4_READY = "skill4";
    public const string ANIM_ATTACK4_RUN = "skill4_2";
    public const string ANIM_HIT = "hit";
    public const string EVENT_ATTACK = "attack";
    public const string EVENT_STEP = "step";
    public const string EVENT_SHAKE = "shake";
    public const string EVENT_LAND = "land";

    /// <summary>
    /// CheckFields hands this list to RequireAnimations, so a new ANIM_ constant that the boss
    /// plays belongs here too.
    /// </summary>
    private static readonly string[] Animations =
    [
        ANIM_APPEAR, ANIM_IDLE, ANIM_RUN, ANIM_ATTACK1, ANIM_ATTACK2, ANIM_ATTACK3_READY, ANIM_ATTACK3_JUMP_UP,
        ANIM_ATTACK3_JUMP_DOWN, ANIM_ATTACK3_END, ANIM_ATTACK4_READY, ANIM_ATTACK4_RUN, ANIM_HIT,
    ];

    public float m_nextPhaseRatio = 1f;
    public float m_runSpeed = 8f;
    /// <summary>
    /// Speed of the charge in FourSkill. The gore's lunge takes its velocity from
    /// knockbackDirectionOffset instead.
    /// </summary>
    public float m_goresSpeed = 10f;
    /// <summary>
    /// Serves both the body's contact damage, handed over once in OnCreate, and the gore, which
    /// reads it at each hit.
    /// </summary>
    public int m_bodyDamage = 10;
    public int m_trailDamage = 10;
    /// <summary>
    /// Seconds for the whole leap, rise and fall together.
    /// </summary>
    public float m_timeJump = 6f;
    public float m_rangeJump = 3f;
    public float m_jumpPower = 10f;
    public GameObject? m_virtualCamera;
    public GameObject? m_effectTrail;
    public Collider2D? m_attackArea;
    public ContactFilter2D m_targetContactFilter;
    public LayerMask m_layerObstacle;
    public AudioClip? m_audioAppear, m_audioFootsteps, m_audioSkillAttackVoice1, m_audioSkillAttackVoice2, m_audioSkillChargeImpact,
        m_audioSkillChargeVoice, m_audioSkillSlamImpact, m_audioSkillSlamVoice, m_hitAudio, m_audioDie;

    [NonSerialized] public Action? onCompleted;
    /// <summary>
    /// Written by OnAnimStart as clips begin. MoveTo reads it to avoid restarting the run clip, and
    /// OnWall ignores walls unless it is Move.
    /// </summary>
    [NonSerialized] public BodyState m_bodyState = BodyState.Idle;
    [NonSerialized] public Vector2 m_baseScale;
    [NonSerialized] public int m_direction;
    [NonSerialized] public int m_attackIndex;
    /// <summary>
    /// The speed Update applies at the moment, not a constant: FirstSkill sets it to m_runSpeed and
    /// FourSkill to m_goresSpeed, so a new kind of move has to set it too.
    /// </summary>
    [NonSerialized] public float m_baseSpeed;
    /// <summary>
    /// The floor height taken in Init. Runs and wall searches use it, so they stay level whatever
    /// the current y is.
    /// </summary>
    [NonSerialized] public float m_lastY;
    [NonSerialized] public bool m_start;
    /// <summary>
    /// Null means no move is under way. Update then leaves the velocity alone, which lets IPushBody
    /// drive the body during the gore.
    /// </summary>
    [NonSerialized] public Vector2? m_destination;
    [NonSerialized] public Vector2 m_moveDirection;
    /// <summary>
    /// World points at the right and left walls, not directions; the charge runs to one of them.
    /// </summary>
    [NonSerialized] public Vector2 m_dirRight, m_dirLeft;
    [NonSerialized] private Coroutine? m_pushRotinue;
    [NonSerialized] private Tween? m_jumpTween;
    [NonSerialized] public GameObject? m_body;
    [NonSerialized] public Collider2D? m_collider;

    /// <summary>
    /// At the default ratio of 1 this already holds at full hit points, since 1 &gt;= 1. It is read
    /// when a gore completes, so a skill under way is not cut short by the change of phase.
    /// </summary>
    public bool isNextPhase => m_nextPhaseRatio >= m_currentHP / maxHP;

    // ---- creation, destruction -----------------------------------------------------------------------

    protected override void OnCreate()
    {
        base.OnCreate();
        m_baseSpeed = m_runSpeed;
        m_body = transform.Find("body")?.gameObject;
        ArmBody(m_body, m_bodyDamage);
        m_collider = GetComponent<Collider2D>();
    }

    protected override void OnRemove()
    {
        base.OnRemove();
        // The leap is a tween, not a coroutine, so it has to be ended separately or it would go on
        // moving a removed object.
        m_jumpTween?.Kill();
    }

    protected override void Init()
    {
        // Taken before LookAtPlayer first rewrites the scale, since that method builds each new
        // scale from this value.
        m_baseScale = new Vector2(transform.localScale.X, transform.localScale.Y);
        KeepSkeletonScale();
        m_direction = m_baseScale.X > 0 ? -1 : 1;
        // Must precede the two wall lookups, which search at this height.
        m_lastY = transform.position.Y;
        m_dirLeft = FindWallMove(-1);
        m_dirRight = FindWallMove(1);
        ListenToAnimations(OnAnimStart, OnAnimComplete, OnAnimEvent);
        SkeletonObject?.SetActive(false);
    }

    /// <summary>Hidden until the intro.</summary>
    public override void OnReady() { }

    // ---- intro ------------------------------------------------------------------------------------------

    public override void OnAppear() => StartCoroutine(IVisible());

    private IEnumerator IVisible()
    {
        m_virtualCamera?.SetActive(true);
        // At zero scale the skeleton can be switched on and run its first three appear frames
        // unseen; the real scale comes back after them.
        if (SkeletonObject is { } skeleton) skeleton.transform.localScale = Vector3.Zero;
        yield return new WaitForSeconds(1f);
        SkeletonObject?.SetActive(true);
        Play(ANIM_APPEAR, false);
        Sound(m_audioAppear, 50f);
        for (int i = 0; i < 3; i++) yield return null;
        if (SkeletonObject is { } shown) shown.transform.localScale = new Vector3(m_skeletonScale.X, m_skeletonScale.Y, 0f);
    }

    private IEnumerator IDelayStart()
    {
        m_bodyState = BodyState.Idle;
        yield return HandOverToFight(m_virtualCamera, ANIM_IDLE, 1f);
    }

    protected override void StartBoss()
    {
        // Opens the gate in Update. It has to be set before FirstSkill's run can make any
        // progress.
        m_start = true;
        FirstSkill();
    }

    // ---- facing and movement ---------------------------------------------------------------------------

    public void LookAtPlayer()
    {
        // The art faces −x at a positive scale, so the sign is inverted below. With a base x scale
        // of 2 and the hero to the left, the direction is -1 and the scale stays 2; with the hero
        // to the right, or at the same x, it is 1 and the scale becomes -2.
        m_direction = transform.position.X > HeroPosition.X ? -1 : 1;
        transform.localScale = new Vector3(m_baseScale.X * -m_direction, m_baseScale.Y, 1f);
    }

    /// <summary>
    /// A null destination clears the move and its callback. With ignore set, the boss neither turns
    /// nor plays the run clip, so the caller keeps its facing and picks its own animation, as the
    /// charge does.
    /// </summary>
    public void MoveTo(Vector2? des, bool ignore, Action? onComplete)
    {
        m_destination = des;
        onCompleted = onComplete;
        if (des is not { } d) return;
        m_moveDirection = STEnemyBullet.Normalised(d - Position2);
        if (ignore) return;
        LookAtPlayer();
        // The clip is left alone when a moving animation already plays, so a renewed destination
        // does not restart the stride.
        if (m_bodyState != BodyState.Move) Play(ANIM_RUN, true);
    }

    public void StopMove()
    {
        MoveTo(null, false, null);
        // Update stops writing the velocity once the destination is null, so without this the body
        // would keep its last speed.
        if (myRigidbody is { } body && body) body.velocity = Vector2.Zero;
    }

    protected override void Update()
    {
        if (isDead || !m_start || m_destination is not { } des) return;
        if (myRigidbody is { } body && body) body.velocity = m_moveDirection * m_baseSpeed;
        var to = des - Position2;
        // A long frame can carry it over the 0.3 window: having passed the point along its way is arriving too.
        bool passed = m_moveDirection != Vector2.Zero && Vector2.Dot(to, m_moveDirection) < 0f;
        // Example: heading −x to 5, one frame carries the boss from 5.4 to 4.6. The distance of
        // 0.4 is over the window, but the offset of +0.4 against a direction of -1 gives a
        // negative dot product, so it has arrived.
        if (to.Length() > ArriveDistance && !passed) return;
        // The callback runs before StopMove, which wipes destination and callback. A callback must
        // therefore not call MoveTo directly; the charge's one goes through a coroutine that waits
        // out an idle first.
        onCompleted?.Invoke();
        StopMove();
    }

    /// <summary>Bound to the arena's wall triggers: a run or a charge that meets a wall ends there as if it had arrived.</summary>
    public void OnWall(Collider2D other)
    {
        // The gore and the leap can touch a wall without ending anything here. Whichever of Update
        // and this method sees the arrival first clears the callback, so the other does not repeat
        // it.
        if (m_bodyState != BodyState.Move) return;
        onCompleted?.Invoke();
        StopMove();
    }

    public Vector2 FindWallMove() => FindWallMove(m_direction);

    public Vector2 FindWallMove(int direction) => WallPoint(direction, m_layerObstacle.value, m_lastY);

    /// <summary>
    /// Switches contact damage and the boss's own collider together: off while it falls and on
    /// death, on again at landing.
    /// </summary>
    public void ColliderBody(bool active)
    {
        if (m_body is { } body && body) body.SetActive(active);
        if (m_collider is { } c && c) c.enabled = active;
    }

    // ---- the cycle ----------------------------------------------------------------------------------------

    public void FirstSkill()
    {
        LookAtPlayer();
        m_baseSpeed = m_runSpeed;
        // The target is fixed when the run starts and does not follow the hero. Boss at 10 and
        // hero at 2 gives direction -1 and target 2 + 3 = 5. From x = 4 the target is also 5, so
        // the boss backs away while still facing the hero.
        MoveTo(new Vector2(HeroPosition.X - m_direction * M_RANGE_ATTACK, m_lastY), false, () =>
        {
            if (!isDead) Play(ANIM_ATTACK1, false);
        });
    }

    public void SecondSkill() => Play(ANIM_ATTACK2, false);

    private IEnumerator IScheduleSecondSkill()
    {
        // Played once rather than looped, because its length is the pause before the slam.
        var idle = Play(ANIM_IDLE, false);
        yield return WaitLength(idle);
        if (isDead) yield break;
        LookAtPlayer();
        SecondSkill();
    }

    public void ReadyJump()
    {
        Sound(m_audioSkillSlamVoice, 10f);
        Play(ANIM_ATTACK3_READY, false);
    }

    /// <summary>The leap: toward the wall it faces, at most <see cref="m_rangeJump"/>, an arc of <see cref="m_jumpPower"/>.</summary>
    public void ThirdSkill()
    {
        LookAtPlayer();
        var p = transform.position;
        // With the wall 2 units away and a range of 3 the leap covers 2, so it does not carry the
        // boss past the wall.
        float length = MathF.Min(Vector2.Distance(Position2, FindWallMove()), m_rangeJump);
        m_jumpTween?.Kill();
        m_jumpTween = transform.DOJump(new Vector3(p.X + length * m_direction, p.Y, p.Z), m_jumpPower, 1, m_timeJump)
            .SetEase(Ease.Linear)
            .SetTarget(this)
            .OnComplete(() =>
            {
                m_jumpTween = null;
                // The tween can outlast the boss's life, and a dead boss must not get its
                // colliders back or start the landing clip.
                if (!this || isDead) return;
                ColliderBody(true);
                Play(ANIM_ATTACK3_END, false);
            });
        // Started after the tween exists, because the coroutine watches the height the tween
        // changes.
        StartCoroutine(IWaitJump());
    }

    private IEnumerator IWaitJump()
    {
        Play(ANIM_ATTACK3_JUMP_UP, false);
        float last = transform.position.Y;
        while (true)
        {
            yield return null;
            float y = transform.position.Y;
            // The first frame without a gain in height counts as the top of the arc and switches
            // to the falling clip.
            if (y <= last) break;
            last = y;
        }
        if (isDead) yield break;
        Play(ANIM_ATTACK3_JUMP_DOWN, false);
        // Falling, it cannot be struck; the landing shows it again.
        ColliderBody(false);
    }

    private IEnumerator IScheduleFourSkill()
    {
        // Fixes the charge's side before the wind-up. FourSkill does not turn again, so a hero who
        // crosses over during the wind-up is not followed.
        LookAtPlayer();
        Sound(m_audioSkillChargeVoice, 10f);
        var windUp = Play(ANIM_ATTACK4_READY, false);
        yield return WaitLength(windUp);
        if (!isDead) FourSkill();
    }

    public void FourSkill()
    {
        var target = m_direction < 0 ? m_dirLeft : m_dirRight;
        m_baseSpeed = m_goresSpeed;
        MoveTo(target, true, () =>
        {
            Sound(m_audioSkillChargeImpact, 30f);
            Vibrate();
            StartCoroutine(IScheduleFirstSkill());
        });
        // Starts the clip that puts the state to Move, which OnWall needs in order to end the
        // charge at a wall.
        if (!isDead) Play(ANIM_ATTACK4_RUN, true);
    }

    private IEnumerator IScheduleFirstSkill()
    {
        var idle = Play(ANIM_IDLE, false);
        yield return WaitLength(idle);
        if (!isDead) FirstSkill();
    }

    /// <summary>The gore's lunge: five frames pushed along the designer's offset, then the hit.</summary>
    private IEnumerator IPushBody()
    {
        for (int i = 0; i < PushFrames; i++)
        {
            yield return new WaitForEndOfFrame();
            // Written again each frame, so the lunge holds its speed for its whole length.
            if (myRigidbody is { } body && body)
                body.velocity = new Vector2(knockbackDirectionOffset.X * m_direction, knockbackDirectionOffset.Y * m_direction);
        }
        m_pushRotinue = null;
        HitPlayer();
        // Ends the slide of the lunge; no destination is set at this point, so Update would not do
        // it.
        StopMove();
    }

    private readonly Collider2D[] m_overlaps = new Collider2D[8];

    public void HitPlayer()
    {
        if (m_attackArea is not { } area || !area) return;
        // The buffer is reused between calls and takes at most eight colliders. Entries from n on
        // may be left from an earlier call, so the loop stops at n.
        int n = area.Overlap(m_targetContactFilter, m_overlaps);
        for (int i = 0; i < n; i++)
            if (m_overlaps[i] is { } c && c.CompareTag(STObjectMonster.PlayerTag))
                STGameController.HitPlayer(new DamageDealerInfo { damage = m_bodyDamage, attacker = transform });
    }

    /// <summary>The ground trail from just ahead of the boss toward the wall it faces, one piece per 1.5 units.</summary>
    public void SpawnTrail(DamageDealerInfo data)
    {
        if (m_effectTrail is not { } template || !template) return;
        var wall = FindWallMove();
        var p = transform.position;
        var trail = Instantiate(template, transform.parent, false);
        trail.transform.position = new Vector3(p.X + m_direction, p.Y, p.Z);
        trail.transform.rotation = 0f;
        trail.SetActive(true);
        // Measured from one unit behind the boss, although the trail itself starts one unit ahead.
        int count = TrailPieces(new Vector2(p.X - m_direction, p.Y), wall);
        if (trail.GetComponent<STObjectDealDamageTrail>() is { } pieces) pieces.Init(m_targetContactFilter, data, count, m_direction);
        else Log.Error($"{FieldChecks.PathOf(gameObject)}: STBossGoldhorn.m_effectTrail '{template.name}' has no STObjectDealDamageTrail; the slam leaves no trail.");
    }

    /// <summary>
    /// The cast drops the fraction. From -1 to a wall at 11 on the same height is 12 units, hence 8
    /// pieces; at 12.5 units it is still 8.
    /// </summary>
    public static int TrailPieces(Vector2 behind, Vector2 wall) => (int)(Vector2.Distance(behind, wall) / M_EFFECT_DISTANCE);

    // ---- animation callbacks -------------------------------------------------------------------------------

    private void OnAnimStart(TrackEntry entry)
    {
        if (isDead) return;
        switch (entry.Animation.Name)
        {
            case ANIM_APPEAR or ANIM_IDLE or ANIM_ATTACK3_READY or ANIM_ATTACK4_READY: m_bodyState = BodyState.Idle; break;
            // Resetting here makes each gore begin with the first voice.
            case ANIM_ATTACK1: m_bodyState = BodyState.Attack; m_attackIndex = 0; break;
            case ANIM_RUN or ANIM_ATTACK4_RUN: m_bodyState = BodyState.Move; break;
            case ANIM_ATTACK3_JUMP_UP or ANIM_ATTACK3_JUMP_DOWN or ANIM_ATTACK3_END: m_bodyState = BodyState.Jump; break;
        }
    }

    /// <summary>
    /// The links of the cycle: gore, then either idle and slam or leap and charge, then the run
    /// again. Clips with no case here, such as the run, are followed up by a move's callback or a
    /// coroutine.
    /// </summary>
    private void OnAnimComplete(TrackEntry entry)
    {
        if (isDead) return;
        switch (entry.Animation.Name)
        {
            case ANIM_APPEAR:
                StartCoroutine(IDelayStart());
                break;
            case ANIM_ATTACK1:
                LookAtPlayer();
                if (isNextPhase) ReadyJump();
                else StartCoroutine(IScheduleSecondSkill());
                break;
            case ANIM_ATTACK2:
                FirstSkill();
                break;
            case ANIM_ATTACK3_READY:
                Vibrate();
                ThirdSkill();
                break;
            case ANIM_ATTACK3_END:
                StartCoroutine(IScheduleFourSkill());
                break;
        }
    }

    private void OnAnimEvent(TrackEntry entry, AnimationEvent e)
    {
        if (isDead) return;
        // Handled ahead of the switch, so a step sounds in whichever clip carries the event.
        if (e.Data.Name == EVENT_STEP)
        {
            Sound(m_audioFootsteps, 5f);
            GameController.ShakeCameraWeak();
            return;
        }
        switch (entry.Animation.Name)
        {
            case ANIM_APPEAR when e.Data.Name == EVENT_SHAKE:
                GameController.ShakeCameraLoop(1f);
                break;
            case ANIM_APPEAR when e.Data.Name == EVENT_LAND:
                Vibrate();
                break;
            case ANIM_ATTACK1 when e.Data.Name == EVENT_ATTACK:
                GameController.ShakeCameraWeak();
                // A second attack event inside one gore restarts the lunge instead of letting two
                // coroutines push and hit side by side.
                if (m_pushRotinue is not null) StopCoroutine(m_pushRotinue);
                m_pushRotinue = StartCoroutine(IPushBody());
                Sound(m_attackIndex % 2 == 0 ? m_audioSkillAttackVoice1 : m_audioSkillAttackVoice2, 10f);
                m_attackIndex++;
                break;
            // The event condition covers both clips, so the slam and the landing share the blast.
            case ANIM_ATTACK2 or ANIM_ATTACK3_END when e.Data.Name == EVENT_ATTACK:
                Sound(m_audioSkillSlamImpact, 50f);
                Vibrate();
                SpawnTrail(new DamageDealerInfo { damage = m_trailDamage, attacker = transform });
                break;
        }
    }

    // ---- hit and death ----------------------------------------------------------------------------------------

    public override void OnHit(DamageDealerInfo attackerInfor)
    {
        if (isDead) return;
        // May bring the boss to its death, hence the second isDead test before the hurt pose.
        base.OnHit(attackerInfor);
        Sound(m_hitAudio, 10f);
        // The hurt pose plays over the running skill, whose completion drives the cycle.
        if (!isDead) Play(ANIM_HIT, false, 1);
    }

    public override void Dead()
    {
        base.Dead();
        Sound(m_audioDie, 20f);
        // Update returns early for a dead boss, so the velocity and the pending callback have to
        // be cleared here.
        StopMove();
        ColliderBody(false);
        StopAllCoroutines();
        m_pushRotinue = null;
    }

    public override void CheckFields(FieldReport report)
    {
        base.CheckFields(report);
        if (hitAnimation.Length > 0) report.Error(nameof(hitAnimation), $"is \"{hitAnimation}\"; on track 0 it would replace the running skill, whose end drives the cycle (the boss plays \"{ANIM_HIT}\" on track 1 itself)");
        report.Required(m_attackArea, nameof(m_attackArea), "the gore hits nothing");
        report.Required(m_effectTrail, nameof(m_effectTrail), "the slams leave no trail");
        // Runs only when a trail is set; a missing one is reported by the line above.
        if (m_effectTrail is { IsAlive: true } trail && trail.GetComponent<STObjectDealDamageTrail>() is null)
            report.Error(nameof(m_effectTrail), $"'{trail.name}' carries no STObjectDealDamageTrail");
        RequireBodyDealer(report);
        if (m_layerObstacle.value == 0) report.Error(nameof(m_layerObstacle), "names no layer; the charge and the trail find no wall");
        RequireAnimations(report, Animations);
    }
}
