using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// One floor of a balance scale: every physics step it counts the colliders (of its layer mask) crossed by a
/// line <see cref="m_offset"/> above its collider's top edge, so a body with two colliders there weighs two.
/// Its rider catcher takes what stands on it along.
/// </summary>
public sealed class ObjectIslandScaleFloor : Behaviour, IFieldCheck
{
    public const int MaxHits = 32;

    public LayerMask m_layerMask;
    public Collider2D? m_collider;
    public float m_offset = 0.1f;

    [NonSerialized] public PlatformCatcher? m_platformCatcher;
    [NonSerialized] public int childCount;
    [NonSerialized] private readonly RaycastHit2D[] _hits = new RaycastHit2D[MaxHits];

    protected override void Awake()
    {
        FieldChecks.LogFaults(this);
        m_platformCatcher = GetComponent<PlatformCatcher>();
    }

    protected override void FixedUpdate() => Count();

    /// <summary>Counts the load now (the scale reads <see cref="childCount"/> every physics step).</summary>
    public void Count()
    {
        if (m_collider is not { } c || !c) { childCount = 0; return; }
        var (from, to) = CountingLine(c);
        int n = Physics2D.LinecastNonAlloc(from, to, _hits, m_layerMask.value);
        Array.Clear(_hits, 0, n);
        childCount = n;
    }

    /// <summary>The counting line: along the collider's top edge, <see cref="m_offset"/> above it.</summary>
    public (Vector2 From, Vector2 To) CountingLine(Collider2D c)
    {
        var b = c.bounds;
        float y = b.max.Y + m_offset;
        return (new Vector2(b.min.X, y), new Vector2(b.max.X, y));
    }

    public void CheckFields(FieldReport report)
    {
        report.Required(m_collider, nameof(m_collider), "the floor has no edge to count its load on");
        if (m_layerMask.value == 0) report.Error(nameof(m_layerMask), "names no layer; nothing would ever weigh on the floor");
    }
}

/// <summary>
/// A balance scale: two floors hung from one rope over two pulleys. The side carrying more sinks and the other
/// rises by as much, at 0.1 × <see cref="m_moveSpeed"/> units a second, until the rising floor is half a unit
/// below the scale; equal loads let both drift back to where they started. Ropes and wheels follow the floors.
/// </summary>
public sealed class ObjectIslandScale : Behaviour, IFieldCheck
{
    /// <summary>A floor at or above this local height has risen as far as it goes.</summary>
    public const float TopLimit = -0.5f;
    public const float RopeWidth = 0.109375f;
    /// <summary>The floor's picture is drawn enlarged; its size in picture units is this share of the floor's width.</summary>
    public const float PictureRatio = 0.546875f;
    /// <summary>The collider spans the end caps too.</summary>
    public const float ColliderExtra = 2f;
    public const float PulleyInset = 0.15f;
    public const float PulleyDrop = -0.15f;
    /// <summary>Drifting back stops this close to the start.</summary>
    public const float HomeDistance = 0.01f;
    /// <summary>Speeds are in tenths of a unit a second.</summary>
    public const float SpeedUnit = 0.1f;
    public const float PulleyDegreesPerSpeed = 10f;

    public float m_leftSize = 3f;
    public float m_rightSize = 3f;
    public float m_moveSpeed = 5f;
    public float m_revertSpeed = 2f;
    public ObjectIslandScaleFloor? m_leftFloor;
    public ObjectIslandScaleFloor? m_rightFloor;
    public SpriteRenderer? m_leftRope;
    public SpriteRenderer? m_rightRope;
    public SpriteRenderer? m_centerRope;
    public Transform? m_leftCircle;
    public Transform? m_rightCircle;
    public BoxCollider2D? m_leftCollider;
    public BoxCollider2D? m_rightCollider;

    [NonSerialized] private Rigidbody2D? m_leftBody;
    [NonSerialized] private Rigidbody2D? m_rightBody;
    [NonSerialized] public Vector3 m_leftStartPos;
    [NonSerialized] public Vector3 m_rightStartPos;
    [NonSerialized] public float m_weightRate;

    protected override void Awake()
    {
        FieldChecks.LogFaults(this);
        m_leftBody = m_leftFloor is { } l && l ? l.GetComponent<Rigidbody2D>() : null;
        m_rightBody = m_rightFloor is { } r && r ? r.GetComponent<Rigidbody2D>() : null;
        // With no level editor to press them, the floors are sized as the scale wakes.
        UpdateLeftSize();
        UpdateRightSize();
    }

    protected override void Start()
    {
        if (m_leftFloor is { } l && l) m_leftStartPos = l.transform.position;
        if (m_rightFloor is { } r && r) m_rightStartPos = r.transform.position;
        m_weightRate = 0f;
        UpdateRopePosition();
        UpdateRopeLenght();
        UpdatePulleyPosition();
    }

    private bool Ready => m_leftFloor is { } l && l && m_rightFloor is { } r && r && m_leftBody is { } lb && lb && m_rightBody is { } rb && rb;

    protected override void FixedUpdate()
    {
        if (!Ready) return;
        int left = m_leftFloor!.childCount, right = m_rightFloor!.childCount;
        m_weightRate = left - right;
        float dt = Time.deltaTime;
        if (left == right)
        {
            DriftBack(dt);
            return;
        }
        if (left > right && !AtTop(m_rightBody!))
        {
            Move(m_leftBody!, -1f, m_moveSpeed, dt);
            Move(m_rightBody!, 1f, m_moveSpeed, dt);
            TurnPulleys(m_moveSpeed, dt, leftSinks: true);
        }
        else if (left < right && !AtTop(m_leftBody!))
        {
            Move(m_rightBody!, -1f, m_moveSpeed, dt);
            Move(m_leftBody!, 1f, m_moveSpeed, dt);
            TurnPulleys(m_moveSpeed, dt, leftSinks: false);
        }
        UpdateRopeLenght();
    }

    /// <summary>A floor's height in the scale's space.</summary>
    public float LocalY(Rigidbody2D body) => transform.InverseTransformPoint(new Vector3(body.position, 0f)).Y;

    private bool AtTop(Rigidbody2D body) => LocalY(body) >= TopLimit;

    private static void Move(Rigidbody2D body, float up, float speed, float dt)
        => body.MovePosition(body.position + new Vector2(0f, up * speed * dt * SpeedUnit));

    private void DriftBack(float dt)
    {
        bool moved = false;
        if (Home(m_leftBody!, m_leftStartPos, dt, out float leftUp))
        {
            moved = true;
            // The left side sinks when its floor went down (or straight across), else the right side does.
            TurnPulleys(m_revertSpeed, dt, leftSinks: leftUp <= 0f);
        }
        if (Home(m_rightBody!, m_rightStartPos, dt, out _)) moved = true;
        if (moved) UpdateRopeLenght();
    }

    /// <summary>One revert step towards the start when the floor is 0.01 or more from it; <paramref name="up"/> is the direction taken.</summary>
    private bool Home(Rigidbody2D body, Vector3 start, float dt, out float up)
    {
        up = 0f;
        var at = body.position;
        if (Vector2.Distance(at, new Vector2(start.X, start.Y)) < HomeDistance) return false;
        up = at.Y < start.Y ? 1f : -1f;
        Move(body, up, m_revertSpeed, dt);
        return true;
    }

    private void TurnPulleys(float speed, float dt, bool leftSinks)
    {
        float degrees = speed * PulleyDegreesPerSpeed * dt * (leftSinks ? 1f : -1f);
        if (m_leftCircle is { } l && l) l.rotation += degrees;
        if (m_rightCircle is { } r && r) r.rotation += degrees;
    }

    private Vector3 FloorLocal(ObjectIslandScaleFloor? floor)
    {
        if (floor is not { } f || !f) return Vector3.Zero;
        var body = f.GetComponent<Rigidbody2D>();
        // While the body moves it leads its transform by a step; the body is where the floor is.
        var world = body is { } b && b ? new Vector3(b.position, f.transform.position.Z) : f.transform.position;
        return transform.InverseTransformPoint(world);
    }

    public void UpdateRopePosition()
    {
        float lx = FloorLocal(m_leftFloor).X, rx = FloorLocal(m_rightFloor).X;
        if (m_leftRope is { } l && l) l.transform.localPosition = new Vector3(lx, 0f, 0f);
        if (m_rightRope is { } r && r) r.transform.localPosition = new Vector3(rx, 0f, 0f);
        if (m_centerRope is { } c && c) c.transform.localPosition = new Vector3(lx, 0f, 0f);
    }

    public void UpdateRopeLenght()
    {
        var left = FloorLocal(m_leftFloor);
        var right = FloorLocal(m_rightFloor);
        if (m_leftRope is { } l && l) l.size = new Vector2(RopeWidth, MathF.Abs(left.Y));
        if (m_rightRope is { } r && r) r.size = new Vector2(RopeWidth, MathF.Abs(right.Y));
        // The middle rope's picture runs along its height; the level data lays it on its side.
        if (m_centerRope is { } c && c) c.size = new Vector2(RopeWidth, MathF.Abs(right.X - left.X));
    }

    public void UpdatePulleyPosition()
    {
        if (m_leftCircle is { } l && l) l.localPosition = new Vector3(FloorLocal(m_leftFloor).X + PulleyInset, PulleyDrop, 0f);
        if (m_rightCircle is { } r && r) r.localPosition = new Vector3(FloorLocal(m_rightFloor).X - PulleyInset, PulleyDrop, 0f);
    }

    public void UpdateLeftSize() => Size(m_leftFloor, m_leftCollider, m_leftSize);

    public void UpdateRightSize() => Size(m_rightFloor, m_rightCollider, m_rightSize);

    private static void Size(ObjectIslandScaleFloor? floor, BoxCollider2D? collider, float size)
    {
        if (floor is not { } f || !f) return;
        if (Picture(f) is { } picture) picture.size = new Vector2(size * PictureRatio, picture.size.Y);
        if (collider is { } box && box) box.size = new Vector2(size + ColliderExtra, box.size.Y);
        for (int i = 0; i < f.transform.childCount; i++)
        {
            var child = f.transform.GetChild(i);
            float x = child.name switch { "left" => -size / 2f, "right" => size / 2f, _ => float.NaN };
            if (!float.IsNaN(x)) child.localPosition = new Vector3(x, child.localPosition.Y, child.localPosition.Z);
        }
    }

    /// <summary>The floor's own picture: the sprite on the floor or on its child "picture".</summary>
    private static SpriteRenderer? Picture(ObjectIslandScaleFloor floor)
        => floor.GetComponent<SpriteRenderer>() ?? floor.transform.Find("picture")?.GetComponent<SpriteRenderer>();

    public void CheckFields(FieldReport report)
    {
        report.Required(m_leftFloor, nameof(m_leftFloor), "the scale has no left side");
        report.Required(m_rightFloor, nameof(m_rightFloor), "the scale has no right side");
        foreach (var (floor, name) in new[] { (m_leftFloor, nameof(m_leftFloor)), (m_rightFloor, nameof(m_rightFloor)) })
            if (floor is { } f && f && f.GetComponent<Rigidbody2D>() is null)
                report.Error(name, $"'{f.name}' carries no Rigidbody2D; the floor cannot move");
        report.Required(m_leftRope, nameof(m_leftRope), "the left rope would not follow its floor");
        report.Required(m_rightRope, nameof(m_rightRope), "the right rope would not follow its floor");
        report.Required(m_centerRope, nameof(m_centerRope), "the rope between the pulleys would not be drawn");
        report.Required(m_leftCircle, nameof(m_leftCircle), "the left pulley would not turn");
        report.Required(m_rightCircle, nameof(m_rightCircle), "the right pulley would not turn");
        report.Required(m_leftCollider, nameof(m_leftCollider), "the left floor would not be sized");
        report.Required(m_rightCollider, nameof(m_rightCollider), "the right floor would not be sized");
        if (!(m_moveSpeed > 0f)) report.Error(nameof(m_moveSpeed), $"is {m_moveSpeed}; a heavier side would never sink");
        if (m_revertSpeed < 0f) report.Error(nameof(m_revertSpeed), $"is {m_revertSpeed}; balanced floors would drift away from home");
    }
}
