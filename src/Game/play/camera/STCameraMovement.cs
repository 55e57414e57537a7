using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// The level camera, on the Game view's real camera beside its <see cref="CameraBrain"/>. It moves the
/// hero camera's follow target itself, so the virtual camera only tracks a smoothed point: every drop is
/// followed at once, a rise only once the hero is <see cref="m_maxForceUpdateY"/> above the height the
/// grounded hero last reported (a jump does not pull the view up). It also zooms the hero camera, shifts
/// its follow offset inside offset zones, swaps its border after a teleport or a revive, answers the
/// game's shake requests, and owns the parallax background (see the other half of this class). Everything
/// reaches it through <see cref="GameController"/>.
/// </summary>
public sealed partial class STCameraMovement : Behaviour
{
    public const string BorderName = "camera-border";
    public const string BordersName = "camera-borders";
    /// <summary>The follow offset's depth: the hero camera always stands this far in front of the level.</summary>
    public const float OffsetDepth = -10f;
    public const float OffsetSeconds = 2f;
    public const float ReviveDelaySeconds = 0.5f;
    public const float BlendFollowUpZoomSeconds = 0.25f;
    /// <summary>A cut back to the hero camera puts the rig's blends back to this length.</summary>
    public const float HeroBlendSeconds = 1f;
    /// <summary>Frames the confiner keeps its old border after a teleport or revive, then one frame off.</summary>
    public const int BorderSwapDelayFrames = 3;

    public float m_scale = 1f;
    public float m_smoothTime = 0.2f;
    public float m_maxForceUpdateY = 4f;
    public Transform? m_cameraFollowTarget;
    public GameObject? m_background;
    public VirtualCamera? m_camera;
    public ImpulseSource? m_shaker;
    public ContinuousImpulse? m_shakerLoop;
    /// <summary>Other borders for parts of the level; a level's "camera-borders" replace them when it loads.</summary>
    public List<BoundingShape2D> m_borders = new();
    public AudioClip? m_audioRain;

    [NonSerialized] private STPlayerController? m_player;
    [NonSerialized] private Transform? _playerTransform;
    [NonSerialized] private bool m_firstTime;
    [NonSerialized] private Tween? m_tweener;
    [NonSerialized] private Vector3 velocity;
    [NonSerialized] private float m_baseSize = 1f;
    [NonSerialized] private float m_startSize = 1f;
    [NonSerialized] private float m_targetSize = 1f;
    [NonSerialized] private float m_targetY;
    [NonSerialized] private CameraBrain? m_brain;
    [NonSerialized] private VirtualCamera? m_virtualLiveCamera;
    [NonSerialized] private Camera? m_realCamera;
    [NonSerialized] private Transform? m_cameraTransform;
    [NonSerialized] private CameraConfiner? m_playerCameraConfiner;
    [NonSerialized] private IBoundingShape2D? m_baseBorder;
    [NonSerialized] private bool m_zoomed;
    [NonSerialized] private readonly List<ObjectChangeCameraOffset> m_offsetQueue = new();
    [NonSerialized] private Tween? m_changeOffsetTweener;
    [NonSerialized] private Vector2 m_baseOffset;
    [NonSerialized] private ObjectChangeCameraOffset? m_currentOffsetChanger;
    [NonSerialized] private Coroutine? _borderSwap;
    [NonSerialized] private bool _subscribed;

    // ---- what tests and tools read ------------------------------------------------------------------

    public float BaseSize => m_baseSize;
    public float StartSize => m_startSize;
    public float TargetSize => m_targetSize;
    public float TargetY => m_targetY;
    public bool Zoomed => m_zoomed;
    public bool HasHero => m_player is not null;
    public IBoundingShape2D? BaseBorder => m_baseBorder;
    public IReadOnlyList<ObjectChangeCameraOffset> OffsetQueue => m_offsetQueue;
    public ObjectChangeCameraOffset? CurrentOffsetChanger => m_currentOffsetChanger;
    public Vector3 Velocity => velocity;
    /// <summary>The smoothing time the follow rule uses now: a zoomed-out lens follows more lazily.</summary>
    public float CurrentSmoothTime => m_camera is { } cam && m_baseSize > 0f ? cam.OrthographicSize / m_baseSize * m_smoothTime : m_smoothTime;

    // ---- life ---------------------------------------------------------------------------------------

    protected override void Awake()
    {
        if (m_camera is null) Log.Error($"STCameraMovement on '{name}': field m_camera is not set; the camera neither follows nor zooms.");
        if (m_cameraFollowTarget is null) Log.Error($"STCameraMovement on '{name}': field m_cameraFollowTarget is not set; the camera does not follow the hero.");
        if (m_shaker is null) Log.Error($"STCameraMovement on '{name}': field m_shaker is not set; the camera does not shake.");
        if (m_shakerLoop is null) Log.Error($"STCameraMovement on '{name}': field m_shakerLoop is not set; the camera does not shake in loops.");
        if (m_audioRain is null) Log.Error($"STCameraMovement on '{name}': field m_audioRain is not set; rain falls in silence.");

        m_baseSize = m_camera?.OrthographicSize ?? 1f;
        m_startSize = m_baseSize * m_scale;
        m_targetSize = m_startSize;
        m_currentParallaxSize = m_baseSize;

        m_brain = GetComponent<CameraBrain>();
        m_virtualLiveCamera = m_camera;
        if (m_brain is null) Log.Error($"STCameraMovement on '{name}': no CameraBrain on the same object; blends and activations are not followed.");
        else
        {
            m_brain.DefaultBlend.Style = CameraBlendStyle.Linear;
            m_brain.CameraActivated += OnVirtualCameraActive;
        }

        m_parallaxes = LayersOf(m_background);

        m_playerCameraConfiner = m_camera?.GetComponent<CameraConfiner>();
        m_baseBorder = m_playerCameraConfiner?.BoundingShape;
        if (m_camera is { } c) m_baseOffset = new Vector2(c.FollowOffset.X, c.FollowOffset.Y);

        Subscribe(true);
        CameraRig.Current.CamerasMoved += OnCamerasMoved;
    }

    protected override void Start() => StartCoroutine(FirstFrame());

    protected override void OnDestroy()
    {
        if (m_brain is { } brain) brain.CameraActivated -= OnVirtualCameraActive;
        CameraRig.Current.CamerasMoved -= OnCamerasMoved;
        Subscribe(false);
        if (m_soundRain is { } rain && rain) Destroy(rain);
        m_tweener?.Kill();
        m_fadeTween?.Kill();
        m_changeOffsetTweener?.Kill();
        ImpulseManager.Current.Clear();
        ReleaseBackdrops();
    }

    private void Subscribe(bool on)
    {
        if (on == _subscribed) return;
        _subscribed = on;
        if (on)
        {
            GameController.updateTargetYCameraEvent += OnUpdateTargetY;
            GameController.updateRevivalCameraEvent += OnUpdateTarget;
            GameController.zoomCameraEvent += OnZoom;
            GameController.shakeCameraEvent += OnShake;
            GameController.shakeCameraWeakEvent += OnShakeWeak;
            GameController.shakeCameraLoopEvent += OnShakeLoop;
            GameController.vibrateCameraEvent += OnVibrate;
            GameController.vibrateCameraYEvent += OnVibrateY;
            GameController.vibrateCustomEvent += OnVibrateCustom;
            GameController.loadSavePointEvent += OnLoadSavePoint;
            GameController.updateWeatherEvent += OnUpdateWeather;
            GameController.updateBlendTimeEvent += OnUpdateBlendTime;
            GameController.changeBackgroundEvent += OnChangeBackground;
            GameController.maskTeleClosedEvent += OnMaskTeleClosed;
            GameController.changeCameraOffsetEvent += OnChangeOffSet;
            GameController.levelLoadedEvent += OnLevelLoaded;
        }
        else
        {
            GameController.updateTargetYCameraEvent -= OnUpdateTargetY;
            GameController.updateRevivalCameraEvent -= OnUpdateTarget;
            GameController.zoomCameraEvent -= OnZoom;
            GameController.shakeCameraEvent -= OnShake;
            GameController.shakeCameraWeakEvent -= OnShakeWeak;
            GameController.shakeCameraLoopEvent -= OnShakeLoop;
            GameController.vibrateCameraEvent -= OnVibrate;
            GameController.vibrateCameraYEvent -= OnVibrateY;
            GameController.vibrateCustomEvent -= OnVibrateCustom;
            GameController.loadSavePointEvent -= OnLoadSavePoint;
            GameController.updateWeatherEvent -= OnUpdateWeather;
            GameController.updateBlendTimeEvent -= OnUpdateBlendTime;
            GameController.changeBackgroundEvent -= OnChangeBackground;
            GameController.maskTeleClosedEvent -= OnMaskTeleClosed;
            GameController.changeCameraOffsetEvent -= OnChangeOffSet;
            GameController.levelLoadedEvent -= OnLevelLoaded;
        }
    }

    private System.Collections.IEnumerator FirstFrame()
    {
        m_realCamera = GetComponent<Camera>();
        m_cameraTransform = transform;
        if (m_realCamera is null) Log.Error($"STCameraMovement on '{name}': no Camera on the same object; the background is not laid out.");
        var at = transform.position;
        foreach (var layer in m_parallaxes) layer.Init(at.X, at.Y);
        OnZoom(1f, 0f);
        yield return FindHero();
    }

    /// <summary>Looks for the hero once a frame until it exists, then starts following from where it stands.</summary>
    private System.Collections.IEnumerator FindHero()
    {
        while (m_player is null)
        {
            var hero = FindObjectOfType<STPlayerController>();
            if (hero is not null)
            {
                m_player = hero;
                _playerTransform = hero.transform;
            }
            yield return null;
        }
        var p = _playerTransform!.position;
        m_targetY = p.Y;
        if (m_cameraFollowTarget is { } target) target.position = new Vector3(p.X, p.Y, target.position.Z);
        velocity = Vector3.Zero;
        // Shakes run while the game is paused.
        ImpulseManager.Current.IgnoreTimeScale = true;
    }

    /// <summary>A level that has loaded brings its borders: one Game view serves every level.</summary>
    private void OnLevelLoaded()
    {
        var level = LevelRoot.Current;
        var border = level?.Find(BorderName)?.GetComponent<BoundingShape2D>();
        if (border is null)
        {
            Log.Warning($"Level '{level?.name ?? "(none)"}' has no '{BorderName}' shape; the camera is not held inside the level.");
            m_baseBorder = null;
        }
        else m_baseBorder = border;
        if (m_playerCameraConfiner is { } confiner) confiner.BoundingShape = m_baseBorder;

        m_borders.Clear();
        if (level?.Find(BordersName) is { } borders)
            for (int i = 0; i < borders.childCount; i++)
                if (borders.GetChild(i).GetComponent<BoundingShape2D>() is { } shape) m_borders.Add(shape);
    }

    // ---- following ----------------------------------------------------------------------------------

    private void OnUpdateTargetY(float y) => m_targetY = y;

    protected override void LateUpdate()
    {
        if (m_player is null) return;
        if (_playerTransform is null || !_playerTransform.IsAlive)
        {
            // The hero went (a new one may come): look for it again.
            m_player = null;
            _playerTransform = null;
            StartCoroutine(FindHero());
            return;
        }
        UpdateCameraFollowTargetPosition();
    }

    /// <summary>Drops are followed at once; a rise only from <see cref="m_maxForceUpdateY"/> up; smoothed toward the hero.</summary>
    private void UpdateCameraFollowTargetPosition()
    {
        var p = _playerTransform!.position;
        if (p.Y < m_targetY || p.Y - m_targetY >= m_maxForceUpdateY) m_targetY = p.Y;
        if (m_cameraFollowTarget is not { } target) return;
        var goal = new Vector3(p.X, m_targetY, 0f);
        target.position = VectorMath.SmoothDamp(target.position, goal, ref velocity, CurrentSmoothTime, float.PositiveInfinity, Time.deltaTime);
    }

    // ---- zoom and blends ----------------------------------------------------------------------------

    /// <summary>Zooms the hero camera to <paramref name="ratio"/> of its start size, at once for a time of about 0.</summary>
    public void OnZoom(float ratio, float time)
    {
        m_zoomed = !Approximately(ratio, 1f);
        m_tweener?.Kill();
        m_tweener = null;
        m_targetSize = m_startSize * ratio;
        if (m_camera is not { } cam) return;
        if (Approximately(time, 0f))
        {
            SetLens(cam, m_targetSize);
            UpdateParallax(m_targetSize);
            return;
        }
        m_tweener = Tween.To(() => cam.OrthographicSize, v =>
        {
            SetLens(cam, v);
            UpdateParallax(v);
        }, m_targetSize, time).SetEase(Ease.Linear).SetTarget(this);
    }

    // A zoom ratio of 0 or less from a level's data must not stop the frame.
    private static void SetLens(VirtualCamera cam, float size) => cam.OrthographicSize = float.IsFinite(size) && size > 1e-3f ? size : 1e-3f;

    private void OnUpdateBlendTime(float time)
    {
        if (m_brain is { } brain) brain.DefaultBlendTime = time;
    }

    private void OnVirtualCameraActive(VirtualCamera? to, VirtualCamera? from)
    {
        if (m_brain is not { } brain) return;
        if (to is null && m_virtualLiveCamera is null) return;
        if (!m_firstTime)
        {
            m_firstTime = true;
            return;
        }
        if (to is not null) m_virtualLiveCamera = to;
        if (m_virtualLiveCamera is not { } live) return;

        m_tweener?.Kill();
        m_tweener = null;
        float start = m_currentParallaxSize;
        float target = live.OrthographicSize;
        bool toHero = ReferenceEquals(live, m_camera);
        if (!brain.IsBlending)
        {
            if (toHero) brain.DefaultBlendTime = HeroBlendSeconds;
            UpdateParallax(target);
            return;
        }
        float d = brain.ActiveBlend!.Duration;
        var tween = Tween.To(() => start, UpdateParallax, target, d).SetEase(Ease.Linear).SetTarget(this);
        if (toHero)
            tween.OnComplete(() =>
            {
                // A zoom stopped part way left the lens off its target: finish it from the start size,
                // so the lens reaches the size last asked for rather than that size scaled again.
                if (!Approximately(target, m_targetSize) && !m_zoomed) OnZoom(m_targetSize / m_startSize, BlendFollowUpZoomSeconds);
            });
        m_tweener = tween;
    }

    // ---- offset zones -------------------------------------------------------------------------------

    /// <summary>The earliest-entered zone the hero is still inside gives the offset; none left: the designed one.</summary>
    private void OnChangeOffSet(ObjectChangeCameraOffset zone, bool change)
    {
        if (change) { if (!m_offsetQueue.Contains(zone)) m_offsetQueue.Add(zone); }
        else m_offsetQueue.Remove(zone);

        if (m_offsetQueue.Count == 0)
        {
            m_currentOffsetChanger = null;
            TweenOffset(m_baseOffset);
            return;
        }
        var first = m_offsetQueue[0];
        if (ReferenceEquals(m_currentOffsetChanger, first)) return;
        m_currentOffsetChanger = first;
        TweenOffset(first.offset);
    }

    private void TweenOffset(Vector2 to)
    {
        if (m_camera is not { } cam) return;
        m_changeOffsetTweener?.Kill();
        var from = new Vector2(cam.FollowOffset.X, cam.FollowOffset.Y);
        m_changeOffsetTweener = Tween.To(() => from, v => cam.FollowOffset = new Vector3(v.X, v.Y, OffsetDepth), to, OffsetSeconds).SetTarget(this);
    }

    // ---- borders ------------------------------------------------------------------------------------

    private void OnMaskTeleClosed(Vector3 destination) => UpdateBorder(destination);

    /// <summary>The first border holding the destination, else the level's own; swapped a few frames later.</summary>
    public void UpdateBorder(Vector3 destination)
    {
        if (m_borders.Count == 0) return;
        IBoundingShape2D? target = m_baseBorder;
        foreach (var shape in m_borders)
        {
            if (!shape) continue;
            if (shape.bounds.Contains(new Vector3(destination.X, destination.Y, 0f))) { target = shape; break; }
        }
        if (m_playerCameraConfiner is not { } confiner || ReferenceEquals(confiner.BoundingShape, target)) return;
        if (_borderSwap is not null) StopCoroutine(_borderSwap);
        _borderSwap = StartCoroutine(IDelayActiveConfiner(confiner, target));
    }

    private System.Collections.IEnumerator IDelayActiveConfiner(CameraConfiner confiner, IBoundingShape2D? shape)
    {
        for (int i = 0; i < BorderSwapDelayFrames; i++) yield return null;
        confiner.enabled = false;
        confiner.BoundingShape = shape;
        yield return null;
        if (confiner.BoundingShape is not null) confiner.enabled = true;
        _borderSwap = null;
    }

    // ---- revive -------------------------------------------------------------------------------------

    /// <summary>The revive: the camera takes the save point's height, then the border, then the heart buff.</summary>
    private void OnUpdateTarget(Vector3 position)
    {
        m_targetY = position.Y;
        StartCoroutine(DelayRevive());
    }

    private System.Collections.IEnumerator DelayRevive()
    {
        yield return new WaitForSeconds(ReviveDelaySeconds);
        if (MainModel.gameInfo.savePoint is { } point) UpdateBorder(new Vector3(point.X, point.Y, 0f));
        GameController.BuffHeart();
    }

    private void OnLoadSavePoint(Vector2? point) => ImpulseManager.Current.Clear();

    /// <summary>|a − b| below a millionth of their size, or 8 of the smallest float: equal enough for sizes and times.</summary>
    public static bool Approximately(float a, float b)
        => MathF.Abs(a - b) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), 8f * float.Epsilon);
}
