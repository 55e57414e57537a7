using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// A minimal hero, enough to play a level end to end through the pad and the level flow: it runs at the
/// remote move speed, jumps from the ground, fills its hit points when created, reports its height to
/// the camera while grounded, loses its immunity a second after it began, dies once per life when its
/// hit points run out, walks out and wins at the goal, stops whenever the bus stops it, and comes back at
/// the save point on a revive. The full hero (wall jumps, dash, combos, hurt states) replaces it.
/// </summary>
[RequireComponent(typeof(Rigidbody2D))]
public sealed class STPlayerController : Behaviour
{
    public const string AnimIdle = "idle";
    public const string AnimRun = "run";
    public const string AnimJump = "jump";
    public const string AnimDead = "dead";
    public const string AnimWin = "win";
    public const float ImmunitySeconds = 1f;
    /// <summary>How long the walk out of the level may take before the win plays anyway.</summary>
    public const float WalkOutLimitSeconds = 3f;
    /// <summary>A contact counts as ground when its normal leans at most about 60° from straight up.</summary>
    private const float GroundNormalY = 0.5f;

    public float m_jumpSpeed = 14f;
    public Collider2D? m_feet;
    public SkeletonRenderer? m_view;

    [NonSerialized] private Rigidbody2D _body = null!;
    [NonSerialized] private readonly ContactPoint2D[] _contacts = new ContactPoint2D[16];
    [NonSerialized] private int _move;
    [NonSerialized] private bool _jumpWanted;
    [NonSerialized] private bool _grounded;
    [NonSerialized] private bool _stopped;
    [NonSerialized] private bool _inputActive = true;
    [NonSerialized] private bool _dead;
    [NonSerialized] private bool _finishing;
    [NonSerialized] private float _finishX;
    [NonSerialized] private float _immuneUntil = -1f;
    [NonSerialized] private string _playing = "";

    public bool IsGrounded => _grounded;
    public bool IsDead => _dead;
    public bool CanMove => !_stopped && _inputActive && !_dead && !_finishing;

    protected override void Awake()
    {
        _body = GetComponent<Rigidbody2D>()!;
        _body.freezeRotation = true;
        // No friction against walls, so a jump into a wall slides down it instead of sticking.
        _body.sharedMaterial ??= new PhysicsMaterial2D("hero") { friction = 0f };
        if (m_feet is null) Log.Error($"STPlayerController on '{name}': field m_feet is not set; the hero never counts as grounded.");
        if (m_view is null) Log.Error($"STPlayerController on '{name}': field m_view is not set; the hero is invisible and its animations are timed by default.");

        InputController.leftAction += OnLeft;
        InputController.rightAction += OnRight;
        InputController.releaseMove += OnRelease;
        InputController.jumpAction += OnJump;
        GameController.stopPlayerEvent += OnStopPlayer;
        GameController.resumePlayerEvent += OnResumePlayer;
        GameController.activeInputEvent += OnActiveInput;
        GameController.finishEvent += OnFinish;
        GameController.loadSavePointEvent += OnLoadSavePoint;
        STGameController.updatePlayerHpEvent += OnUpdateHp;
        STGameController.updatePlayerImmunityEvent += OnImmunity;

        STGameController.UpdatePlayerHp(STGameModel.maxHp);
        Play(AnimIdle, true);
    }

    /// <summary>Dressed on the first frame, once the view's skeleton exists.</summary>
    protected override void Start()
    {
        if (m_view is { } view) GameExtension.SetMixSkin(view, MainModel.CurrentSkin, MainModel.CurrentWeapon);
    }

    protected override void OnDestroy()
    {
        InputController.leftAction -= OnLeft;
        InputController.rightAction -= OnRight;
        InputController.releaseMove -= OnRelease;
        InputController.jumpAction -= OnJump;
        GameController.stopPlayerEvent -= OnStopPlayer;
        GameController.resumePlayerEvent -= OnResumePlayer;
        GameController.activeInputEvent -= OnActiveInput;
        GameController.finishEvent -= OnFinish;
        GameController.loadSavePointEvent -= OnLoadSavePoint;
        STGameController.updatePlayerHpEvent -= OnUpdateHp;
        STGameController.updatePlayerImmunityEvent -= OnImmunity;
    }

    // ---- input ------------------------------------------------------------------------------------

    private void OnLeft() => _move = -1;
    private void OnRight() => _move = 1;
    private void OnRelease() => _move = 0;

    private void OnJump()
    {
        if (CanMove) _jumpWanted = true;
    }

    // ---- per step ---------------------------------------------------------------------------------

    protected override void FixedUpdate()
    {
        _grounded = TouchesGround();
        var v = _body.velocity;
        if (_finishing) v.X = WalkOut();
        else if (CanMove)
        {
            v.X = _move * RemoteConfig.playerMoveSpeed;
            if (_jumpWanted && _grounded)
            {
                v.Y = m_jumpSpeed;
                _grounded = false;
                SoundManager.PlaySound("jump", false, false);
            }
        }
        else v.X = 0f;
        _jumpWanted = false;
        _body.velocity = v;
        if (v.X != 0f) Face(v.X > 0f ? 1 : -1);
    }

    protected override void Update()
    {
        if (_immuneUntil >= 0f && Time.time >= _immuneUntil)
        {
            _immuneUntil = -1f;
            STGameController.UpdatePlayerImmunity(false, false);
        }
        if (_grounded) GameController.UpdateTargetYCamera(transform.position.Y);
        if (_dead || _playing == AnimWin) return;
        var v = _body.velocity;
        if (!_grounded) Play(AnimJump, false);
        else Play(MathF.Abs(v.X) > 0.1f ? AnimRun : AnimIdle, true);
    }

    private bool TouchesGround()
    {
        if (m_feet is not { } feet) return false;
        int n = _body.GetContacts(ContactFilter2D.NoFilter(), _contacts);
        for (int i = 0; i < n; i++)
        {
            ref var c = ref _contacts[i];
            if (c.enabled && ReferenceEquals(c.otherCollider, feet) && c.normal.Y > GroundNormalY) return true;
        }
        return false;
    }

    private void Face(int direction)
    {
        var s = transform.localScale;
        float x = MathF.Abs(s.X) * direction;
        if (x != s.X) transform.localScale = new Vector3(x, s.Y, s.Z);
    }

    // ---- life -------------------------------------------------------------------------------------

    private void OnImmunity(bool active, bool fromHit)
    {
        _immuneUntil = active ? Time.time + ImmunitySeconds : -1f;
    }

    private void OnUpdateHp(int lastHp, int currentHp)
    {
        if (currentHp > 0 || _dead) return;
        _dead = true;
        _move = 0;
        StartCoroutine(DieThenRestart());
    }

    private System.Collections.IEnumerator DieThenRestart()
    {
        var entry = Play(AnimDead, false);
        yield return WaitFor(entry);
        GameController.RestartLevel();
    }

    private void OnLoadSavePoint(Vector2? point)
    {
        if (point is { } p)
        {
            _body.position = p;
            transform.position = new Vector3(p, transform.position.Z);
        }
        _body.velocity = Vector2.Zero;
        _dead = false;
        Play(AnimIdle, true);
        GameController.ResumePlayer();
    }

    // ---- the goal ---------------------------------------------------------------------------------

    private void OnFinish(Vector2 startFinishPoint, Vector2 finishPoint)
    {
        if (_dead || _finishing) return;
        _finishing = true;
        _finishX = finishPoint.X;
        StartCoroutine(WinWhenOut());
    }

    private float WalkOut()
    {
        float dx = _finishX - _body.position.X;
        if (MathF.Abs(dx) < 0.1f) return 0f;
        return MathF.Sign(dx) * RemoteConfig.playerMoveSpeed * 0.5f;
    }

    private System.Collections.IEnumerator WinWhenOut()
    {
        float until = Time.time + WalkOutLimitSeconds;
        while (MathF.Abs(_finishX - _body.position.X) >= 0.1f && Time.time < until) yield return null;
        var entry = Play(AnimWin, false);
        yield return WaitFor(entry);
        GameController.CompleteLevel();
    }

    private void OnStopPlayer(bool isFinish)
    {
        _stopped = true;
        _move = 0;
    }

    private void OnResumePlayer() => _stopped = false;

    private void OnActiveInput(bool active)
    {
        _inputActive = active;
        if (!active) _move = 0;
    }

    // ---- view -------------------------------------------------------------------------------------

    private TrackEntry? Play(string animation, bool loop)
    {
        if (_playing == animation) return m_view?.AnimationState?.GetCurrent(0);
        _playing = animation;
        if (m_view?.AnimationState is not { } state) return null;
        if (m_view.SkeletonData?.FindAnimation(animation) is null)
        {
            Log.Error($"STPlayerController on '{name}': the hero's skeleton has no animation '{animation}'.");
            return null;
        }
        return state.SetAnimation(0, animation, loop);
    }

    /// <summary>Until the entry has played once; without a view a second stands in for it.</summary>
    private static System.Collections.IEnumerator WaitFor(TrackEntry? entry)
    {
        if (entry is null)
        {
            yield return new WaitForSeconds(1f);
            yield break;
        }
        while (!entry.IsComplete) yield return null;
    }
}
