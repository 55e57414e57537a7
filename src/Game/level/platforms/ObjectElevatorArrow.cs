using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// A tween elevator with its own pressure plate and a direction arrow: a body on the plate sends it
/// forwards at full speed (running sprites), leaving the plate sends it back at a fifth of that speed,
/// waits included (resting sprites). The arrow shows the way it goes and turns forward again once the run
/// back has stopped. It does not answer revives.
/// </summary>
public sealed class ObjectElevatorArrow : Behaviour, IFieldCheck
{
    public string m_key = "";
    public ObjectSwitchPress? m_press;
    /// <summary>Time scale of the run back.</summary>
    public float m_slowSpeedRatio = 0.2f;
    public SpriteRenderer? m_platformRenderer;
    public SpriteRenderer? m_circleRenderer;
    public SpriteRenderer? m_arrowRenderer;
    /// <summary>[0] at rest or running back, [1] running forwards.</summary>
    public Sprite?[] m_platformSprites = new Sprite?[2];
    public Sprite?[] m_circleSprites = new Sprite?[2];
    public float m_sizeX = 5.515625f;
    public BoxCollider2D? m_pressCollider;

    [NonSerialized] public bool m_state;
    [NonSerialized] private STMovingPlatform? m_movingPlatform;
    [NonSerialized] private Transform? m_arrow;
    [NonSerialized] public bool m_checkStop;
    [NonSerialized] private BoxCollider2D? m_boxCollider;

    public STMovingPlatform? Platform => m_movingPlatform;

    protected override void Awake()
    {
        FieldChecks.LogFaults(this);
        m_press?.SetKey(m_key);
        m_state = false;
        ShowSprites(0);
        m_arrow = m_arrowRenderer is { } arrow && arrow ? arrow.transform : null;
        m_movingPlatform = GetComponent<STMovingPlatform>();
        m_boxCollider = GetComponent<BoxCollider2D>();
        GameController.triggerEvent += OnTrigger;
    }

    protected override void Start() => UpdateArrow(true);

    protected override void OnDestroy()
    {
        Tween.Kill(transform);
        GameController.triggerEvent -= OnTrigger;
    }

    public void OnTrigger(string key, bool state, GameObject? triggerSource)
    {
        if (!string.Equals(key, m_key, StringComparison.Ordinal) || state == m_state) return;
        m_state = state;
        if (state) MoveForward();
        else MoveBackward();
    }

    protected override void Update()
    {
        if (!m_checkStop || m_movingPlatform is not { } platform || platform.Started) return;
        UpdateArrow(true);
        m_checkStop = false;
    }

    public void MoveForward()
    {
        m_checkStop = false;
        m_movingPlatform?.MoveForward();
        m_movingPlatform?.UpdateVelocity(1f);
        ShowSprites(1);
        UpdateArrow(true);
    }

    public void MoveBackward()
    {
        m_checkStop = true;
        m_movingPlatform?.MoveBackward();
        // The time scale slows the whole journey, its waits as well as its legs.
        m_movingPlatform?.UpdateVelocity(m_slowSpeedRatio);
        ShowSprites(0);
        UpdateArrow(false);
    }

    /// <summary>Points the arrow from node 0 to node 1 (forward) or back; right is 0°, up 90°, down 270°.</summary>
    public void UpdateArrow(bool isForward)
    {
        if (m_arrow is not { } arrow || !arrow) return;
        arrow.localRotation = ArrowAngle(m_movingPlatform?.worldNodes ?? [], isForward);
    }

    /// <summary>The signed angle from (−1, 0) to the way along the path, plus 180°, in [0, 360).</summary>
    public static float ArrowAngle(IReadOnlyList<Vector2> nodes, bool isForward)
    {
        var d = Vector2.Zero;
        if (nodes.Count >= 2)
        {
            var way = isForward ? nodes[1] - nodes[0] : nodes[0] - nodes[1];
            if (way.Length() >= 1e-5f) d = Vector2.Normalize(way);
        }
        // From (−1, 0) the signed angle is the direction's own angle less 180°; a zero way has angle 0 from anything.
        float angle = d == Vector2.Zero ? 180f : MathF.Atan2(d.Y, d.X) * 180f / MathF.PI;
        angle %= 360f;
        return angle < 0f ? angle + 360f : angle;
    }

    /// <summary>Fits the collider, the picture and the plate to <see cref="m_sizeX"/> (a level-editing command).</summary>
    public void UpdateBox()
    {
        var box = m_boxCollider ?? GetComponent<BoxCollider2D>();
        if (box is not null) box.size = new Vector2(m_sizeX - 0.5f, box.size.Y);
        if (m_platformRenderer is { } r && r) r.size = new Vector2(m_sizeX, r.size.Y);
        if (m_pressCollider is { } p && p) p.size = new Vector2(m_sizeX - 0.5f, p.size.Y);
    }

    private void ShowSprites(int index)
    {
        if (m_platformRenderer is { } platform && platform && index < m_platformSprites.Length) platform.sprite = m_platformSprites[index];
        if (m_circleRenderer is { } circle && circle && index < m_circleSprites.Length) circle.sprite = m_circleSprites[index];
    }

    public void CheckFields(FieldReport report)
    {
        if (m_key.Length == 0) report.Error(nameof(m_key), "is empty; its plate would raise no key and the elevator never moves");
        report.Required(m_press, nameof(m_press), "the plate that sends the elevator");
        report.Required(m_platformRenderer, nameof(m_platformRenderer), "the platform's picture");
        report.Required(m_circleRenderer, nameof(m_circleRenderer), "the indicator's picture");
        report.Required(m_arrowRenderer, nameof(m_arrowRenderer), "the direction arrow");
        CheckPair(report, m_platformSprites, nameof(m_platformSprites));
        CheckPair(report, m_circleSprites, nameof(m_circleSprites));
        if (report.Component.GetComponent<STMovingPlatform>() is null)
            report.Error("m_movingPlatform", "the object carries no STMovingPlatform; there is nothing to drive");
    }

    private static void CheckPair(FieldReport report, Sprite?[] sprites, string field)
    {
        if (sprites.Length != 2) report.Error(field, $"has {sprites.Length} entries; give two: [0] at rest or running back, [1] running forwards");
        else if (sprites.Any(s => s is null)) report.Error(field, "has an unset entry; give both sprites");
    }
}
