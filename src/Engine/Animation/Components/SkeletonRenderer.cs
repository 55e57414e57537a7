namespace Bladebound.Engine;

/// <summary>
/// A skeleton in the world: owns the live <see cref="Skeleton"/> and its <see cref="AnimationState"/>,
/// advances them once a frame through the <see cref="AnimationSystem"/> (game time, or real time when
/// <see cref="UseUnscaledTime"/>), and draws the region attachments as textured triangles. The skeleton
/// lives in the object's local space, so the object's scale flips and sizes it.
/// </summary>
public sealed class SkeletonRenderer : Renderer
{
    [SerializeField] private string m_skeletonDataAddress = "";
    [SerializeField] private SkeletonData? m_skeletonData;
    public string initialSkinName = "";
    public string startingAnimation = "";
    public bool startingLoop = true;
    public float timeScale = 1f;
    public float defaultMix;
    [SerializeField] private bool m_unscaledTime;
    /// <summary>Sprites for this renderer; null uses <see cref="AnimationSystem.DefaultSpriteResolver"/>.</summary>
    public SpriteResolver? spriteResolver;

    private readonly SkeletonMeshBuilder _mesh = new();
    private readonly RendererPropertyOverrides _overrides = new();
    // The mesh of the last pose drawn: culling asks for bounds and then the draw needs the same triangles.
    private SkeletonMesh? _built;
    private int _poseStamp, _builtPose, _builtFrame;
    private Matrix3x2 _builtMatrix;
    private Color _builtTint;
    private SpriteResolver? _builtResolver;

    public Skeleton? Skeleton { get; private set; }
    public AnimationState? AnimationState { get; private set; }
    public SkeletonData? SkeletonData => m_skeletonData;
    public bool IsValid => Skeleton is not null;
    public bool UseUnscaledTime { get => m_unscaledTime; set => m_unscaledTime = value; }
    public string SkeletonDataAddress { get => m_skeletonDataAddress; set => m_skeletonDataAddress = value ?? ""; }

    /// <summary>After the animations posed the bones, before world transforms: edit local poses here.</summary>
    public event Action<SkeletonRenderer>? UpdateLocal;
    /// <summary>After the world transforms of this frame are known.</summary>
    public event Action<SkeletonRenderer>? UpdateComplete;

    /// <summary>Per-renderer shader values ("_FillColor", "_FillPhase") for flashes and fades.</summary>
    public RendererPropertyOverrides PropertyOverrides => _overrides;

    protected internal override void Awake()
    {
        if (Skeleton is null && (m_skeletonData is not null || m_skeletonDataAddress.Length > 0)) Initialize();
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        AnimationSystem.Current.Add(this);
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        AnimationSystem.Current.Remove(this);
    }

    /// <summary>Builds the skeleton from data given in code (replacing any address).</summary>
    public void Initialize(SkeletonData data)
    {
        m_skeletonData = data ?? throw new ArgumentNullException(nameof(data));
        Initialize();
    }

    /// <summary>(Re)builds the skeleton and state from the data or address; logs and stays empty when it cannot.</summary>
    public void Initialize()
    {
        if (m_skeletonData is null && m_skeletonDataAddress.Length > 0) m_skeletonData = AnimationSystem.Current.Data.Skeleton(m_skeletonDataAddress);
        if (m_skeletonData is null)
        {
            Log.Error($"SkeletonRenderer on '{RawGameObject?.RawName}' has no skeleton data ('{m_skeletonDataAddress}').");
            Skeleton = null; AnimationState = null;
            return;
        }
        Skeleton = new Skeleton(m_skeletonData);
        AnimationState = new AnimationState(new AnimationStateData(m_skeletonData) { DefaultMix = defaultMix });
        if (initialSkinName.Length > 0 && Skeleton.SetSkin(initialSkinName)) Skeleton.SetSlotsToSetupPose();
        if (startingAnimation.Length > 0) AnimationState.SetAnimation(0, startingAnimation, startingLoop);
        Pose();
    }

    /// <summary>
    /// Seconds its animation state will move a track entry of time scale 1 in this frame's animation pass
    /// (0 when the renderer is not ticked): what a timeline driving it allows for.
    /// </summary>
    internal float StepThisFrame
    {
        get
        {
            if (AnimationState is null || !isActiveAndEnabled) return 0f;
            float delta = UseUnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime;
            float step = delta * timeScale * AnimationState.TimeScale;
            return step > 0 && float.IsFinite(step) ? step : 0f;
        }
    }

    internal void Tick(float delta)
    {
        if (AnimationState is null) return;
        AnimationState.Update(delta * timeScale);
        Pose();
    }

    /// <summary>Applies the animation state to the skeleton now (after a skin change, to show it this frame).</summary>
    public void Pose()
    {
        if (Skeleton is null || AnimationState is null) return;
        AnimationState.Apply(Skeleton);
        UpdateLocal?.Invoke(this);
        Skeleton.UpdateWorldTransform();
        UpdateComplete?.Invoke(this);
        _poseStamp++;
    }

    /// <summary>A bone's world position (the scene's world, not the skeleton's space).</summary>
    public Vector3 GetBoneWorldPosition(Bone bone)
    {
        var p = Vector2.Transform(bone.WorldPosition, transform.localToWorldMatrix);
        return new Vector3(p, transform.position.Z);
    }

    internal SpriteResolver? ResolvedSpriteResolver => spriteResolver ?? AnimationSystem.Current.DefaultSpriteResolver;

    public override Bounds bounds
    {
        get
        {
            if (Skeleton is null) return new Bounds(transform.position, Vector3.Zero);
            return CurrentMesh().Bounds(transform.position.Z);
        }
    }

    public override void Render(IRenderContext context)
    {
        if (Skeleton is null) return;
        CurrentMesh().Draw(context, _overrides.Style);
    }

    /// <summary>
    /// The pose's world triangles, built once per frame and pose: the bounds culling asks for and the draw
    /// that follows share them. A new pose, frame, placement, tint or sprite source builds them again.
    /// </summary>
    private SkeletonMesh CurrentMesh()
    {
        var world = transform.localToWorldMatrix;
        var tint = Skeleton!.Color * color;
        var resolver = ResolvedSpriteResolver;
        int frame = Time.frameCount;
        if (_built is not null && _builtPose == _poseStamp && _builtFrame == frame && _builtMatrix == world && _builtTint == tint && ReferenceEquals(_builtResolver, resolver))
            return _built;
        _built = _mesh.Build(Skeleton, resolver, world, tint);
        (_builtPose, _builtFrame, _builtMatrix, _builtTint, _builtResolver) = (_poseStamp, frame, world, tint, resolver);
        return _built;
    }

    /// <summary>Builds the current pose into a mesh the caller keeps (an after-image), leaving the drawn one alone.</summary>
    internal void BuildWorldMeshInto(SkeletonMeshBuilder builder, SkeletonMesh into)
        => builder.BuildInto(into, Skeleton!, ResolvedSpriteResolver, transform.localToWorldMatrix, Skeleton!.Color * color);
}

/// <summary>
/// Per-renderer shader values, kept apart from the shared material: a fill colour and how far the picture
/// is filled with it (0 none, 1 solid) — the hit flash.
/// </summary>
public sealed class RendererPropertyOverrides
{
    public const string FillColor = "_FillColor";
    public const string FillPhase = "_FillPhase";

    private Color? _fillColor;
    private float _fillPhase;

    public void SetColor(string property, Color value)
    {
        if (string.Equals(property, FillColor, StringComparison.Ordinal)) _fillColor = value;
        else Log.Warning($"Skeleton renderers have no colour property '{property}'.");
    }

    public void SetFloat(string property, float value)
    {
        if (string.Equals(property, FillPhase, StringComparison.Ordinal)) _fillPhase = Mathf.Clamp01(value);
        else Log.Warning($"Skeleton renderers have no float property '{property}'.");
    }

    public Color GetColor(string property) => string.Equals(property, FillColor, StringComparison.Ordinal) ? _fillColor ?? Color.white : Color.clear;
    public float GetFloat(string property) => string.Equals(property, FillPhase, StringComparison.Ordinal) ? _fillPhase : 0f;

    public void Clear() { _fillColor = null; _fillPhase = 0f; }

    internal RenderStyle Style => _fillPhase > 0 ? new RenderStyle(BlendMode.Alpha, _fillColor ?? Color.white, _fillPhase) : RenderStyle.Default;
}
