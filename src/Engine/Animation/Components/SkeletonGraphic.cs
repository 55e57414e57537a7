namespace Bladebound.Engine;

/// <summary>
/// A skeleton drawn in a canvas (a tutorial hand, a hero picture in a panel): the same skeleton data,
/// skins and animation state as <see cref="SkeletonRenderer"/>, posed at its rect's pivot with
/// <see cref="m_pixelsPerUnit"/> canvas units per skeleton unit. It advances on game time, or on real
/// time when <see cref="UseUnscaledTime"/> is set, so a picture in a pause panel still moves while the
/// game clock stands at 0. It is not a pointer target unless told so.
/// </summary>
public sealed class SkeletonGraphic : Graphic
{
    [SerializeField] private string m_skeletonDataAddress = "";
    [SerializeField] private SkeletonData? m_skeletonData;
    public string initialSkinName = "";
    public string startingAnimation = "";
    public bool startingLoop = true;
    public float timeScale = 1f;
    public float defaultMix;
    [SerializeField] private bool m_unscaledTime;
    public float m_pixelsPerUnit = 100f;
    /// <summary>Sprites for this graphic; null uses <see cref="AnimationSystem.DefaultSpriteResolver"/>.</summary>
    public SpriteResolver? spriteResolver;

    [NonSerialized] private readonly SkeletonMeshBuilder _mesh = new();

    public SkeletonGraphic() => raycastTarget = false;

    public Skeleton? Skeleton { get; private set; }
    public AnimationState? AnimationState { get; private set; }
    public SkeletonData? SkeletonData => m_skeletonData;
    public bool IsValid => Skeleton is not null;
    public bool UseUnscaledTime { get => m_unscaledTime; set => m_unscaledTime = value; }
    public string SkeletonDataAddress { get => m_skeletonDataAddress; set => m_skeletonDataAddress = value ?? ""; }

    protected internal override void Awake()
    {
        if (Skeleton is null && (m_skeletonData is not null || m_skeletonDataAddress.Length > 0)) Initialize();
    }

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
            Log.Error($"SkeletonGraphic on '{RawGameObject?.RawName}': field m_skeletonDataAddress '{m_skeletonDataAddress}' names no skeleton.");
            Skeleton = null; AnimationState = null;
            return;
        }
        Skeleton = new Skeleton(m_skeletonData);
        AnimationState = new AnimationState(new AnimationStateData(m_skeletonData) { DefaultMix = defaultMix });
        if (initialSkinName.Length > 0)
        {
            if (Skeleton.SetSkin(initialSkinName)) Skeleton.SetSlotsToSetupPose();
            else Log.Error($"SkeletonGraphic on '{RawGameObject?.RawName}': field initialSkinName '{initialSkinName}' is not a skin of '{m_skeletonData.Name}'.");
        }
        if (startingAnimation.Length > 0) AnimationState.SetAnimation(0, startingAnimation, startingLoop);
        Pose();
    }

    protected internal override void Update()
    {
        base.Update();
        if (AnimationState is null) return;
        float dt = m_unscaledTime ? Time.unscaledDeltaTime : Time.deltaTime;
        AnimationState.Update(dt * timeScale);
        Pose();
    }

    /// <summary>Applies the animation state now (after a skin change, to show it this frame).</summary>
    public void Pose()
    {
        if (Skeleton is null || AnimationState is null) return;
        AnimationState.Apply(Skeleton);
        Skeleton.UpdateWorldTransform();
    }

    private Matrix3x2 SkeletonToCanvas => Matrix3x2.CreateScale(m_pixelsPerUnit) * rectTransform.localToWorldMatrix;

    private SpriteResolver? ResolvedSpriteResolver => spriteResolver ?? AnimationSystem.Current.DefaultSpriteResolver;

    public override void Draw(UIDrawContext dc)
    {
        if (Skeleton is null) return;
        var tint = Skeleton.Color * DrawColor;
        if (tint.a * dc.Alpha <= 0f) return;
        var mesh = _mesh.Build(Skeleton, ResolvedSpriteResolver, SkeletonToCanvas, tint);
        mesh.Draw(dc.Context, Style, dc.Alpha);
    }
}
