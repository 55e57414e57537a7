using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// A cart on a straight rail, driven with the left and right controls while the hero is aboard (its seat's
/// relay reports him to <see cref="OnPlayerTriggerEnter"/> and <see cref="OnPlayerTriggerExit"/>). The cart
/// slides along the rail's local x between its start and a stop 2.3 units before the rail's far end, and
/// stands still the moment the controls are let go.
/// </summary>
public sealed class ObjectCar : Behaviour, IFieldCheck
{
    /// <summary>The cart stops this far short of the rail's far end.</summary>
    public const float EndInset = 2.3f;

    public float m_speed = 10f;
    public Vector2 m_startPoint;
    public Vector2 m_endPoint;
    public GameObject? m_startPointObj;
    public GameObject? m_endPointObj;
    public SpriteRenderer? m_line;
    public Rigidbody2D? m_truckle;

    [NonSerialized] public Vector3 m_startPos;
    [NonSerialized] public bool m_start;
    [NonSerialized] public int m_direction;
    [NonSerialized] public bool m_lockMove;

    /// <summary>The rail's length.</summary>
    public float RailWidth => m_line is { } l && l ? l.size.X : 0f;

    /// <summary>The right stop's local x.</summary>
    public float EndX => m_startPos.X + RailWidth - EndInset;

    protected override void Awake()
    {
        FieldChecks.LogFaults(this);
        // With no level editor to press it, the rail is laid out between its two points as the car wakes.
        UpdateLine();
    }

    protected override void Start()
    {
        if (m_truckle is { } t && t) m_startPos = t.transform.localPosition;
        m_start = false;
    }

    protected override void OnDestroy() => UnRegMove();

    public void OnPlayerTriggerEnter(Collider2D other)
    {
        if (LevelObjects.IsPlayer(other)) RegMove();
    }

    public void OnPlayerTriggerExit(Collider2D other)
    {
        if (!LevelObjects.IsPlayer(other)) return;
        m_direction = 0;
        m_start = false;
        UnRegMove();
    }

    public void OnMoveLeft() { m_direction = -1; m_start = true; }

    public void OnMoveRight() { m_direction = 1; m_start = true; }

    public void OnStopMove() { m_direction = 0; m_start = false; }

    /// <summary>Listens to the drive controls, once however often the hero climbs aboard.</summary>
    public void RegMove()
    {
        UnRegMove();
        InputController.leftAction += OnMoveLeft;
        InputController.rightAction += OnMoveRight;
        InputController.releaseMove += OnStopMove;
    }

    public void UnRegMove()
    {
        InputController.leftAction -= OnMoveLeft;
        InputController.rightAction -= OnMoveRight;
        InputController.releaseMove -= OnStopMove;
    }

    protected override void FixedUpdate()
    {
        if (!m_start || m_truckle is not { } cart || !cart) return;
        var t = cart.transform;
        var local = Local(cart);
        m_lockMove = false;
        if (m_direction <= 0 && local.X <= m_startPos.X)
        {
            Place(cart, m_startPos);
            m_lockMove = true;
        }
        else if (m_direction == 1 && local.X >= EndX)
        {
            Place(cart, new Vector3(EndX, m_startPos.Y, m_startPos.Z));
            m_lockMove = true;
        }
        if (m_lockMove) return;
        var target = local + new Vector3(m_speed * Time.deltaTime * m_direction, 0f, 0f);
        var world = t.parent is { } p ? p.TransformPoint(target) : target;
        cart.MovePosition(new Vector2(world.X, world.Y));
    }

    /// <summary>The cart's local position as its body stands (the body leads its transform while it moves).</summary>
    private static Vector3 Local(Rigidbody2D cart)
    {
        var t = cart.transform;
        var world = new Vector3(cart.position, t.position.Z);
        return t.parent is { } p ? p.InverseTransformPoint(world) : world;
    }

    private static void Place(Rigidbody2D cart, Vector3 local)
    {
        var t = cart.transform;
        t.localPosition = local;
        cart.position = new Vector2(t.position.X, t.position.Y);
    }

    /// <summary>Lays the rail from <see cref="m_startPoint"/> to <see cref="m_endPoint"/> with its markers on the ends.</summary>
    public void UpdateLine()
    {
        if (m_startPointObj is { } s && s) s.transform.localPosition = new Vector3(m_startPoint, 0f);
        if (m_endPointObj is { } e && e) e.transform.localPosition = new Vector3(m_endPoint, 0f);
        if (m_line is not { } line || !line) return;
        line.transform.localPosition = new Vector3(m_startPoint, 0f);
        var d = m_endPoint - m_startPoint;
        line.size = new Vector2(d.Length(), line.size.Y);
        line.transform.localRotation = MathF.Atan2(d.Y, d.X) * Mathf.Rad2Deg;
    }

    /// <summary>Takes two world points as the rail's ends and lays the rail again.</summary>
    public void UpdatePos(Vector3 worldStart, Vector3 worldEnd)
    {
        var a = transform.InverseTransformPoint(worldStart);
        var b = transform.InverseTransformPoint(worldEnd);
        m_startPoint = new Vector2(a.X, a.Y);
        m_endPoint = new Vector2(b.X, b.Y);
        UpdateLine();
    }

    public void InitPoint()
    {
        if (m_startPointObj is { } s && s) m_startPoint = LevelObjects.Flat(s.transform.localPosition);
        if (m_endPointObj is { } e && e) m_endPoint = LevelObjects.Flat(e.transform.localPosition);
    }

    public Vector3 GetStartPoint() => m_startPointObj is { } s && s ? s.transform.position : transform.position;

    public Vector3 GetEndPoint() => m_endPointObj is { } e && e ? e.transform.position : transform.position;

    public void CheckFields(FieldReport report)
    {
        report.Required(m_truckle, nameof(m_truckle), "there is no cart to drive");
        report.Required(m_line, nameof(m_line), "the rail has no length, so the cart has no right stop");
        report.Required(m_startPointObj, nameof(m_startPointObj), "the rail's start is not marked");
        report.Required(m_endPointObj, nameof(m_endPointObj), "the rail's end is not marked");
        if (!(m_speed > 0f)) report.Error(nameof(m_speed), $"is {m_speed}; the cart would never move");
        if (Vector2.Distance(m_startPoint, m_endPoint) <= EndInset)
            report.Error(nameof(m_endPoint), $"the rail from {m_startPoint} to {m_endPoint} is no longer than {EndInset}; the cart could not move right");
    }
}
