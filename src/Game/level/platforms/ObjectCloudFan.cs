using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// A cloud that sleeps until the hero enters its column, then wakes for good: over <see cref="m_timeMove"/>
/// seconds the column of rising air (box, buoyancy surface, wind picture) grows from the box's height to
/// <see cref="m_height"/> and the cloud rides up on top of it, while the wind's texture scrolls.
/// </summary>
public sealed class ObjectCloudFan : Behaviour, IFieldCheck
{
    public const string AnimSleep = "sleep", AnimWakeUp = "wake_up";

    public float m_height = 6f;
    public float m_timeMove = 2f;
    public BoxCollider2D? boxColidder;
    public BuoyancyEffector2D? m_effector;
    public SpriteRenderer? m_wind;
    public SkeletonRenderer? cloud;
    public Vector2 m_uvAnimationRate = new(0f, 2f);

    [NonSerialized] public Material? m_textureToAnimate;
    [NonSerialized] public Vector2 m_uvOffset;
    [NonSerialized] public bool m_active;
    [NonSerialized] private Tween? m_grow;

    protected override void Awake() => FieldChecks.LogFaults(this);

    protected override void Start()
    {
        cloud?.AnimationState?.SetAnimation(0, AnimSleep, true);
        if (m_wind is { } wind && wind) m_textureToAnimate = wind.material;
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (m_active || !LevelObjects.IsPlayer(other)) return;
        if (boxColidder is not { } box || !box) return;
        m_active = true;
        cloud?.AnimationState?.SetAnimation(0, AnimWakeUp, true);
        float w = box.size.X, h0 = box.size.Y, ox = box.offset.X;
        var cloudStart = cloud is { } c && c ? c.transform.position : Vector3.Zero;
        float sw = m_wind is { } s && s ? s.size.X : 0f;
        m_grow = Tween.To(() => h0, v =>
        {
            if (!this) return;
            if (m_effector is { } e && e) e.surfaceLevel = v;
            if (boxColidder is { } b && b)
            {
                b.size = new Vector2(w, v);
                b.offset = new Vector2(ox, v / 2f);
            }
            if (cloud is { } cl && cl) cl.transform.position = cloudStart + new Vector3(0f, v - h0, 0f);
            if (m_wind is { } wi && wi) wi.size = new Vector2(sw, v / 2f - 0.5f);
        }, m_height, m_timeMove).SetEase(Ease.Linear).SetTarget(this);
    }

    protected override void Update()
    {
        if (!m_active || m_textureToAnimate is not { } material) return;
        // The offset runs downwards; wrapping on its size keeps it from growing for ever.
        if (MathF.Abs(m_uvOffset.Y) >= 1f) m_uvOffset.Y = 0f;
        m_uvOffset -= m_uvAnimationRate * Time.deltaTime;
        material.mainTextureOffset = m_uvOffset;
    }

    protected override void OnDestroy()
    {
        m_grow?.Kill();
        Tween.Kill(this);
    }

    public void CheckFields(FieldReport report)
    {
        report.Required(boxColidder, nameof(boxColidder), "the fan has no column to wake in or to grow");
        report.Required(m_effector, nameof(m_effector), "the column lifts nobody");
        report.Required(m_wind, nameof(m_wind), "the column's wind is never drawn");
        report.Required(cloud, nameof(cloud), "the cloud never sleeps or wakes");
        if (!(m_timeMove > 0f)) report.Error(nameof(m_timeMove), $"is {m_timeMove}; the column must take time to grow");
    }
}
