/*
 * Each physics step writes the hero's velocity from the run speed, the wall-jump push and the belt
 * under its feet, using the ground and wall contact found one step earlier, and then tests for
 * contact again. The run handlers leave the body alone and record the direction and speed that the
 * next step reads, while jumps and bounces set the velocity directly. Awake attaches the handlers
 * and Start builds the state machine; between the two the state reads as Other and transition
 * requests do nothing. Knockback and bounce both suspend the velocity writes through
 * m_ignoreVelocity.
 */
using System.Collections;
using Bladebound.Engine;
using Stateless;

namespace Bladebound.Game;

/// <summary>
/// Moves the hero: turns the input actions into velocities of its rigid body (running and facing, jumps
/// from the ground or a wall with short grace times and one more in the air, sliding down walls, wall-jump
/// arcs, spring bounces, teleports). The other half of the class is its logic state machine with combat
/// and life (fight and combos, dash, hurt, death, revive, finish). Its flags live in
/// <see cref="STPlayerStats"/>, its picture and sound in <see cref="STPlayerView"/>.
/// </summary>
[RequireComponent(typeof(STPlayerStats))]
public sealed partial class STPlayerController : Behaviour
{
    public const int M_MAX_AIR_JUMP = 1;
    public const int M_MAX_AIR_DASH = 1;
    public const string M_EVENT_JUMP_VIEW = "OnJumpView";
    /// <summary>How long a ground or wall jump keeps a second ground jump from happening.</summary>
    public const float GroundJumpLockSeconds = 0.167f;
    /// <summary>Falling faster than this (units/s) is what lets a grace time count.</summary>
    public const float GraceFallSpeed = 0.1f;
    public const float WallProbeDistance = 0.1f;

    public readonly Vector2 M_FACE_BOX = new(0.1f, 0.6f);
    public readonly Vector2 M_FACE_BOX_OFFSET = new(0.35f, 0.5f);

    public float m_timeSaveCombo = 1f;
    public float m_moveSpeed = 10f;
    public float m_jumpSpeed = 10f;
    public float m_baseKnockbackStrength = 20f;
    public float m_baseKnockbackTime = 0.25f;
    public float m_fightMoveRatio = 0.2f;
    public float m_lastTimeJumpFromGround = 0.05f;
    public float m_lastTimeJumpFromWall = 0.05f;
    /// <summary>
    /// While false, WallTest finds no wall, so there is no wall contact, slide or wall jump.
    /// </summary>
    public bool m_activeWall;
    public float m_wallKnockbackStrength = 10f;
    public float m_wallKnockbackTime = 0.1f;
    /// <summary>
    /// Sets both the strength and the length of the wall grip. The falling speed is divided by this
    /// value minus the seconds on the wall, with a divisor of at least 1, so a value of 1 or less
    /// slows nothing.
    /// </summary>
    public float m_wallStick = 1f;
    public float m_wallBreakStrength = 10f;
    public float m_wallBackStrength = 20f;
    public float m_wallBackSpeed = 2f;
    public bool m_activeDash;
    public float m_dashSpeed = 20f;
    public float m_dashTimeDuration = 0.5f;
    public float m_dashTimeIdle = 1f;
    public ContactFilter2D m_groundLayer;
    public LayerMask m_wallLayer;
    public Rigidbody2D? m_physicBody;
    public Collider2D? m_botBox;

    /// <summary>
    /// The scale before any turn. Facing is rebuilt from it each time, so repeated turns cannot
    /// accumulate.
    /// </summary>
    [NonSerialized] private Vector3 m_baseScale;
    /// <summary>
    /// The direction the run speed was last computed from. It can differ from m_moveInput, which
    /// follows the controls even while a state or the weapon forbids moving.
    /// </summary>
    [NonSerialized] private MoveDirection m_moveDirection;
    [NonSerialized] private MoveDirection m_moveInput;
    [NonSerialized] private float m_baseVelocX;
    /// <summary>
    /// The wall-jump push, added to the run speed. IClimb drives it, and whatever stops that
    /// coroutine early has to clear it.
    /// </summary>
    [NonSerialized] private float m_extendVelocityX;
    [NonSerialized] private float m_velocityXMultiplier = 1f;
    [NonSerialized] private int m_airJumpCounter;
    [NonSerialized] private int m_airDashCounter;
    [NonSerialized] private bool m_groundJumped;
    [NonSerialized] private bool m_lockChangeFaceDirection;
    [NonSerialized] private bool m_bonusFight;
    [NonSerialized] private bool m_activeFightInput;
    [NonSerialized] private bool m_canRepeatFight;
    [NonSerialized] private bool m_canDash = true;
    [NonSerialized] private bool m_ignoreVelocity;
    [NonSerialized] private DamageDealerInfo? m_hitCache;
    /// <summary>
    /// Despite its name, this is stamped on every grounded step, so it holds the last moment of
    /// ground contact. m_firstTimeLeaveWall works the same way for walls, whereas m_firstTimeWall
    /// is stamped once, when contact begins.
    /// </summary>
    [NonSerialized] private float m_firstTimeLeaveGround;
    [NonSerialized] private float m_firstTimeLeaveWall;
    [NonSerialized] private float m_firstTimeWall;
    /// <summary>
    /// The side of the wall the hero is on, taken from the direction held during contact. It
    /// outlives the key press, so the probe, the slide and the wall jump still know the side after
    /// release.
    /// </summary>
    [NonSerialized] private MoveDirection m_lastWallDirection;
    [NonSerialized] private Coroutine? m_timerIgnoreVelocity, m_timerClimb, m_timerBounce, m_timerImmunity, m_timerCombo, m_timerDash;
    /// <summary>
    /// A reused buffer: the ground test looks at four colliders at most, and OnJump reads the first
    /// slot again.
    /// </summary>
    [NonSerialized] private readonly Collider2D?[] m_groundHits = new Collider2D?[4];
    /// <summary>The horizontal speed of the belt under the hero's feet as of the last ground test (0 off belts).</summary>
    [NonSerialized] private float m_groundSurfaceSpeedX;
    [NonSerialized] private STPlayerStats m_stats = null!;
    [NonSerialized] private bool _subscribed;

    // ---- derived ----------------------------------------------------------------------------------

    public bool m_isDead => STGameModel.m_hp <= 0;
    /// <summary>
    /// Read from the sign of the scale, so turning the picture also turns the dash and the wall
    /// knockback.
    /// </summary>
    public int m_faceDirection => transform.localScale.X >= 0 ? 1 : -1;
    public STPlayerState State => m_stats?.stateMachine?.State ?? STPlayerState.Other;
    public bool m_stop => State == STPlayerState.Lock;
    public bool m_hurting => State == STPlayerState.Hurt;
    public bool m_dashing => State == STPlayerState.Dash;
    public bool m_fighting => State == STPlayerState.Fight;
    public Weapon? m_weapon => m_stats?.weapon;
    public StateMachine<STPlayerState, string>? Machine => m_stats?.stateMachine;
    public STPlayerStats Stats => m_stats;

    // What tests and the view read of the movement state.
    public MoveDirection MoveInput => m_moveInput;
    public MoveDirection Direction => m_moveDirection;
    public int AirJumpsLeft => m_airJumpCounter;
    public int AirDashesLeft => m_airDashCounter;
    public bool GroundJumpLocked => m_groundJumped;
    public bool CanDashOnGround => m_canDash;
    public bool IgnoresVelocity => m_ignoreVelocity;
    public bool BonusFightQueued => m_bonusFight;
    public float ExtendVelocityX => m_extendVelocityX;
    public bool IsGrounded => m_stats is not null && m_stats.isGround;
    public bool IsOnWall => m_stats is not null && m_stats.isWall;
    public bool IsDead => m_isDead;
    /// <summary>The fight button is held (a charging weapon keeps charging while it is).</summary>
    public bool FightHeld => m_activeFightInput;

    // ---- creation and destruction -------------------------------------------------------------------

    protected override void Awake()
    {
        Physics2D.simulationMode = SimulationMode2D.Update;
        // The wall probe starts inside the body and relies on this: otherwise the cast could
        // report the collider it starts in.
        Physics2D.queriesStartInColliders = false;
        // The saved value replaces whatever was set on the component; a missing key reads as 0 and
        // leaves the dash off.
        m_activeDash = SavedValues.GetInt(InputController.KeyFirstBossKilled, 0) != 0;
        m_stats = GetComponent<STPlayerStats>()!;
        if (m_physicBody is null) Log.Error($"{HeroContent.TemplateFile}: '{name}': STPlayerController.m_physicBody is not set; the hero cannot move.");
        if (m_botBox is null) Log.Error($"{HeroContent.TemplateFile}: '{name}': STPlayerController.m_botBox is not set; the hero never counts as grounded.");
        Subscribe();
        // Has to be read before the first turn, because a mirrored scale stored here would reverse
        // every later facing.
        m_baseScale = transform.localScale;
        STGameController.UpdatePlayerHp(STGameModel.m_maxHpByUpgrade);
    }

    private void Subscribe()
    {
        // Lets OnDestroy undo just what was done here. The events are static and would otherwise
        // keep calling a destroyed hero, so each handler added below needs its matching removal
        // there.
        _subscribed = true;
        MainController.equipWeaponEvent += OnEquipWeapon;
        InputController.leftAction += OnMoveLeft;
        InputController.rightAction += OnMoveRight;
        InputController.releaseMove += OnMoveStop;
        InputController.fightAction += OnFight;
        InputController.fightExitAction += OnFightExit;
        InputController.jumpAction += OnJump;
        InputController.dashAction += OnDash;
        STGameController.hitPlayerEvent += OnHurt;
        STGameController.updatePlayerImmunityEvent += OnImmunity;
        GameController.loadSavePointEvent += OnRevive;
        GameController.teleportEvent += OnTeleport;
        GameController.maskTeleClosedEvent += OnMaskTeleClosed;
        GameController.finishEvent += OnFinish;
        GameController.activeInputEvent += OnActiveInput;
    }

    protected override void Start()
    {
        // Comes before the weapon is equipped. Building the machine also enters Other, which sets
        // m_canRepeatFight; without that the first press of the fight button would start no swing.
        BuildStateMachine();
        var weapon = ConfigLoader.instance?.config?.GetWeaponBySkinName(MainModel.CurrentWeapon);
        if (weapon is null) Log.Error($"{HeroContent.ConfigFile}: GameConfigObject: m_weapons: no weapon for '{MainModel.CurrentWeapon}' (nor any other); the hero has no weapon.");
        else MainController.EquipWeapon(weapon.weaponName);
        SetValueByRemoteConfig();
    }

    protected override void OnDestroy()
    {
        if (!_subscribed) return;
        _subscribed = false;
        MainController.equipWeaponEvent -= OnEquipWeapon;
        InputController.leftAction -= OnMoveLeft;
        InputController.rightAction -= OnMoveRight;
        InputController.releaseMove -= OnMoveStop;
        InputController.fightAction -= OnFight;
        InputController.fightExitAction -= OnFightExit;
        InputController.jumpAction -= OnJump;
        InputController.dashAction -= OnDash;
        STGameController.hitPlayerEvent -= OnHurt;
        STGameController.updatePlayerImmunityEvent -= OnImmunity;
        GameController.loadSavePointEvent -= OnRevive;
        GameController.teleportEvent -= OnTeleport;
        GameController.maskTeleClosedEvent -= OnMaskTeleClosed;
        GameController.finishEvent -= OnFinish;
        GameController.activeInputEvent -= OnActiveInput;
        // The query setting stays as the hero left it; only the stepping goes back.
        Physics2D.simulationMode = SimulationMode2D.FixedUpdate;
    }

    public void SetValueByRemoteConfig()
    {
        // Replaces the component's own values. A run already under way keeps its old speed until
        // UpdateMove computes it again.
        m_moveSpeed = RemoteConfig.playerMoveSpeed;
        m_fightMoveRatio = RemoteConfig.playerFightMoveRatio;
    }

    // ---- the movement step ------------------------------------------------------------------------

    protected override void FixedUpdate()
    {
        if (m_physicBody is not { } body || !body) return;
        float now = Time.time;
        float vy = body.velocity.Y;
        // The previous step's contact, kept because the flags are overwritten below. The velocity
        // is based on it, and comparing old with new shows when a wall is first touched.
        bool wasGround = m_stats.isGround, wasOnWall = m_stats.isWall;

        // When this is skipped, physics keeps the current velocity, which is how a knockback or a
        // bounce plays out. The contact tests below still run.
        if (!m_ignoreVelocity && State != STPlayerState.Lock && (m_weapon?.canMove ?? true))
        {
            // On a wall the sideways speed is zero. Otherwise the multiplier scales run and push
            // together: a run of 10 during a swing with a ratio of 0.2 gives 2.
            float vx = wasOnWall ? 0f : (m_baseVelocX + m_extendVelocityX) * m_velocityXMultiplier;
            // A belt carries him: its solver push works through friction, which this velocity overwrites.
            if (wasGround && !wasOnWall) vx += m_groundSurfaceSpeedX;
            // With m_wallStick at 3, a fall is divided by 3 on first contact, by 2 after one
            // second and by 1 from two seconds on. It applies again each step to the speed the
            // body has by then, so gravity is held back repeatedly.
            if (!wasGround && wasOnWall && vy < 0f) vy /= MathF.Max(1f, m_wallStick - (now - m_firstTimeWall));
            body.velocity = new Vector2(vx, vy);
            m_stats.speedY = vy;
        }

        bool grounded = GroundTest();
        m_stats.isGround = grounded;

        bool onWall = WallTest(body, vy, grounded, wasOnWall);
        m_stats.isWall = onWall;

        if (grounded || onWall)
        {
            if (grounded) m_firstTimeLeaveGround = now;
            if (onWall) m_firstTimeLeaveWall = now;
            // Refilled on every step of contact, so the air jump and air dash are spent only by
            // use after leaving the ground or wall.
            m_airJumpCounter = M_MAX_AIR_JUMP;
            m_airDashCounter = M_MAX_AIR_DASH;
            if (onWall)
            {
                if (!wasOnWall) m_firstTimeWall = now;
                if (m_moveInput != MoveDirection.None) m_lastWallDirection = m_moveInput;
            }
        }
        // Takes up the run again for a hero that was on a wall. While the wall still holds,
        // UpdateFaceDirection refuses to turn him, so the facing changes on the step that loses
        // contact.
        if (wasOnWall && m_moveInput != MoveDirection.None) UpdateMove(true);
        if (grounded) GameController.UpdateTargetYCamera(body.position.Y);
    }

    private bool GroundTest()
    {
        // Cleared first, so a belt left behind or a missing foot collider adds no speed. The loop
        // below then stops at the first collider with a sideways surface speed.
        m_groundSurfaceSpeedX = 0f;
        if (m_botBox is not { } feet || !feet) return false;
        int count = feet.Overlap(m_groundLayer, m_groundHits!);
        for (int i = 0; i < count && m_groundSurfaceSpeedX == 0f; i++)
            m_groundSurfaceSpeedX = SurfaceEffector2D.VelocityFor(m_groundHits[i], feet).X;
        return count > 0;
    }

    /// <summary>
    /// The wall probe: a thin box cast a short way to one side from just inside the body, only with a
    /// direction held (that side) or while already on a wall (its side); a cast ignores the colliders it
    /// starts in, so only a wall face touching the body is found.
    /// </summary>
    private bool WallTest(Rigidbody2D body, float vy, bool grounded, bool wasOnWall)
    {
        // A rising or grounded hero is not on a wall, which lets a wall jump break contact at
        // once. Fight, Hurt and Dash also drop the contact, and with it the slide.
        if (!m_activeWall || vy > 0f || grounded || State is STPlayerState.Fight or STPlayerState.Hurt or STPlayerState.Dash) return false;
        int side;
        if (m_moveInput == MoveDirection.Left) side = -1;
        else if (m_moveInput == MoveDirection.Right) side = 1;
        else if (wasOnWall) side = m_lastWallDirection == MoveDirection.Right ? 1 : -1;
        else return false;
        var p = body.position;
        // The box is 0.1 wide and centred 0.35 to the side, so it covers 0.30 to 0.40 from the
        // body's position, and the cast carries its edge to 0.50.
        var origin = new Vector2(p.X + side * M_FACE_BOX_OFFSET.X, p.Y + M_FACE_BOX_OFFSET.Y);
        var hit = Physics2D.BoxCast(origin, M_FACE_BOX, 0f, new Vector2(side, 0f), WallProbeDistance, m_wallLayer);
        // A wall within reach of the cast is not enough: the body must be in contact with it as
        // well.
        return hit.collider is { } wall && body.IsTouching(wall);
    }

    // ---- run input ----------------------------------------------------------------------------------

    public void OnMoveLeft() => Move(MoveDirection.Left);
    public void OnMoveRight() => Move(MoveDirection.Right);

    private void Move(MoveDirection direction)
    {
        // Recorded before any refusal, because the end of a dash, the wall probe and the bounce
        // read the held direction even when no run may start.
        m_moveInput = direction;
        if (State is STPlayerState.Lock or STPlayerState.Dash || m_ignoreVelocity || m_moveDirection == direction) return;
        // Leaves m_moveDirection unchanged, so a later call with the same direction is not taken
        // for a repeat and can still start the run.
        if (!(m_weapon?.canMove ?? true)) return;
        // Must be worked out before m_moveDirection changes. From a standstill the hero turns at
        // once; reversing during a run passes false, and the turn waits for OnFlip.
        bool isFlip = !m_stats.isMove || m_moveDirection == MoveDirection.None;
        m_moveDirection = direction;
        UpdateMove(isFlip);
        m_stats.Flip();
    }

    public void OnMoveStop()
    {
        // Cleared ahead of the checks, so a dash that ends after the key was released stops the
        // hero instead of resuming the run.
        m_moveInput = MoveDirection.None;
        if (State is STPlayerState.Lock or STPlayerState.Dash || m_moveDirection == MoveDirection.None) return;
        m_moveDirection = MoveDirection.None;
        m_stats.speedX = 0f;
        m_baseVelocX = 0f;
    }

    public void OnActiveInput(bool active)
    {
        // Enabling input restores no direction; the run starts again with the next move action.
        if (!active) OnMoveStop();
    }

    public void UpdateMove(bool isFlip)
    {
        // Hurt keeps its own motion: without this, held input would set a run speed during the
        // reaction.
        if (m_hurting) return;
        // The enum's number is used as a factor here and in the facing scale, so changing its
        // values would change speed and mirroring.
        m_baseVelocX = m_moveSpeed * (int)m_moveDirection;
        m_stats.speedX = Math.Abs((int)m_moveDirection);
        if (isFlip) UpdateFaceDirection();
    }

    public void UpdateFaceDirection()
    {
        // On a wall OnSlideStart decides the facing, with no direction the last facing stays, and
        // the lock holds it from a swing's hit until its repeat event or the end of the fight.
        if (m_stats.isWall || m_moveDirection == MoveDirection.None || m_lockChangeFaceDirection) return;
        transform.localScale = new Vector3(m_baseScale.X * (int)m_moveDirection, m_baseScale.Y, m_baseScale.Z);
    }

    /// <summary>The animator left its turn: a hero that reversed while running faces the new way only now.</summary>
    public void OnFlip()
    {
        if (State is STPlayerState.Dash or STPlayerState.Hurt || m_moveDirection == MoveDirection.None) return;
        UpdateFaceDirection();
    }

    /// <summary>The animator began its wall slide: the hero faces away from the wall.</summary>
    public void OnSlideStart()
        => transform.localScale = new Vector3(m_baseScale.X * -(int)m_lastWallDirection, m_baseScale.Y, m_baseScale.Z);

    // ---- jump ---------------------------------------------------------------------------------------

    public void OnJump()
    {
        if (State == STPlayerState.Hurt || m_physicBody is not { } body) return;
        var v = body.velocity;
        // Has to precede the m_ignoreVelocity check below: a bounce sets that flag, and the jump
        // would be refused while it stayed set. A knockback's flag is not cleared here and does
        // refuse the jump.
        CancelBounceIfNeeded();
        float now = Time.time;
        bool falling = v.Y < -GraceFallSpeed;
        // With a grace of 0.05 s, a hero who left the ledge 0.04 s ago and falls at 0.5 still gets
        // a ground jump. Requiring a fall keeps the rise of a jump just made from counting.
        bool groundGrace = falling && now - m_firstTimeLeaveGround <= m_lastTimeJumpFromGround;
        bool wallGrace = falling && now - m_firstTimeLeaveWall <= m_lastTimeJumpFromWall;
        bool grounded = m_stats.isGround, onWall = m_stats.isWall;
        // The foot collider can overlap the ground before the body touches it, so the first
        // collider found must also be in contact. If that slot is empty or its collider is gone,
        // the ground flag alone decides.
        bool standing = (grounded && (m_groundHits[0] is not { } g || !g || body.IsTouching(g))) || onWall;
        if (State == STPlayerState.Lock || m_ignoreVelocity) return;

        bool fromGround = standing || groundGrace || wallGrace;
        // The two kinds do not replace each other: a ground jump refused by its lock does not
        // spend the air jump.
        if (fromGround ? m_groundJumped : m_airJumpCounter <= 0) return;

        // The machine fires immediately, so the dash's exit has stopped its coroutine before the
        // jump speed is written below. A swing that is not charging goes on through the jump.
        if (State == STPlayerState.Dash) RequestTransition(STPlayerState.Other);
        else if (State == STPlayerState.Fight && (m_weapon?.straining ?? false))
        {
            (m_weapon as BattleAxe)?.CancelStrainIfNeeded();
            RequestTransition(STPlayerState.Other);
        }

        // Uses up the grace, so one departure from the ground gives one late jump; the next
        // contact stamps the time anew.
        if (groundGrace) m_firstTimeLeaveGround = 0f;
        if (wallGrace) m_firstTimeLeaveWall = 0f;
        if (fromGround) StartCoroutine(IGroundJump());
        else m_airJumpCounter--;

        int index = fromGround ? 0 : 1;
        m_stats.Jump(index);
        if (onWall && !grounded) m_timerClimb = StartCoroutine(IClimb());
        else if (m_timerClimb is not null)
        {
            // A stopped coroutine does not reach its own closing lines, so the push is cleared
            // here; otherwise it would go on shifting the run speed.
            StopCoroutine(m_timerClimb);
            m_timerClimb = null;
            m_extendVelocityX = 0f;
        }
        // Replaces the vertical speed instead of adding to it: falling at 5 or rising at 3, the
        // hero leaves at m_jumpSpeed.
        body.velocity = new Vector2(v.X, m_jumpSpeed);
        // Delivered by method name, so the receiving method and the constant must be renamed
        // together.
        gameObject.SendMessage(M_EVENT_JUMP_VIEW, index);
        UpdateFaceDirection();
    }

    private IEnumerator IGroundJump()
    {
        m_groundJumped = true;
        yield return new WaitForSeconds(GroundJumpLockSeconds);
        m_groundJumped = false;
    }

    /// <summary>
    /// The wall-jump arc: an outward push that each rising step eats into (by vy × side × Δt × rate), so it
    /// can carry the hero back toward the wall; it ends on the wall again, at the top of the rise, on landing,
    /// or as soon as the held direction changes.
    /// </summary>
    private IEnumerator IClimb()
    {
        var side = m_lastWallDirection;
        var held = m_moveInput;
        // With a wall on the right, holding a direction starts the push at -20, otherwise at -10.
        // Holding right, the run adds 10 and the hero leaves at -10.
        m_extendVelocityX = (held != MoveDirection.None ? m_wallBackStrength : m_wallBreakStrength) * -(int)side;
        float rate = held != MoveDirection.None ? m_wallBackSpeed : 1f;
        // The arc starts while the wall flag is still set and before OnJump writes the rising
        // speed, so wall contact and the end of the rise count only after he has left the wall and
        // has risen.
        bool left = false, rose = false;
        while (m_physicBody is { } body && body && !m_stats.isGround
               && State is not (STPlayerState.Fight or STPlayerState.Dash or STPlayerState.Hurt) && m_moveInput == held)
        {
            float vy = body.velocity.Y;
            if (!m_stats.isWall) left = true;
            if (vy > 0f) rose = true;
            if ((left && m_stats.isWall) || (vy <= 0f && rose)) break;
            // Speed times step time is height gained, so the push shrinks by height times rate.
            // With the default values, 20 at rate 2 and 10 at rate 1 both reach zero after about
            // 10 units of rise.
            m_extendVelocityX += vy * (int)side * Time.fixedDeltaTime * rate;
            yield return new WaitForFixedUpdate();
        }
        m_timerClimb = null;
        m_extendVelocityX = 0f;
        if (m_moveInput != MoveDirection.None) UpdateMove(true);
    }

    // ---- bounce and teleport ------------------------------------------------------------------------

    /// <summary>A spring's launch: the movement step leaves the velocity to physics until the player steers or lands.</summary>
    public void OnBounce(Vector2 velocity)
    {
        m_airJumpCounter = M_MAX_AIR_JUMP;
        m_stats.Jump(0);
        if (m_physicBody is { } body) body.velocity = velocity;
        // An earlier bounce must be stopped before the new one starts, or its ending would clear
        // the flag the new one depends on.
        CancelBounceIfNeeded();
        m_timerBounce = StartCoroutine(IBounce());
    }

    private IEnumerator IBounce()
    {
        m_ignoreVelocity = true;
        // One physics step passes before the exit test, so that the launch is under way before
        // ground contact or a held direction can end it.
        yield return new WaitForFixedUpdate();
        while (!(m_moveInput != MoveDirection.None || State is STPlayerState.Lock or STPlayerState.Hurt or STPlayerState.Dash or STPlayerState.Fight || m_stats.isGround))
            yield return null;
        m_timerBounce = null;
        m_ignoreVelocity = false;
    }

    public void CancelBounceIfNeeded()
    {
        // The flag is cleared just when a bounce is running, because a knockback sets the same
        // flag and has its own timer.
        if (m_timerBounce is not null)
        {
            StopCoroutine(m_timerBounce);
            m_ignoreVelocity = false;
        }
        m_timerBounce = null;
    }

    /// <summary>
    /// Holds the hero in place and leaves the destination unused; the move itself happens in
    /// OnMaskTeleClosed.
    /// </summary>
    public void OnTeleport(Vector3 destination) => FreezePosition();

    public void OnMaskTeleClosed(Vector3 destination)
    {
        transform.position = destination;
        // The body has its own position, so it is set along with the transform, and both are in
        // place before the freeze is lifted.
        if (m_physicBody is { } body) body.position = new Vector2(destination.X, destination.Y);
        UnFreeze();
    }

    public void FreezePosition()
    {
        if (m_physicBody is { } body) body.constraints = RigidbodyConstraints2D.FreezePositionX | RigidbodyConstraints2D.FreezePositionY | RigidbodyConstraints2D.FreezeRotation;
    }

    public void UnFreeze()
    {
        // Rotation stays frozen, so contacts cannot tip the hero over.
        if (m_physicBody is { } body) body.constraints = RigidbodyConstraints2D.FreezeRotation;
    }
}
