using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// A belt that carries what stands on it through its surface effector. With a shader of its own it also
/// scrolls its texture and turns its two wheels; without one the belt is inert in code (the effector keeps
/// whatever speed the level data gave it).
/// </summary>
public sealed class ObjectConveyor : Behaviour, IFieldCheck
{
    /// <summary>Texture units of scroll per unit of belt speed: the belt art repeats every 24 units.</summary>
    public const float ScrollDivisor = -24f;
    public const float WrapLimit = 360f;
    public const float WheelDegreesPerOffset = 200f;

    public float m_speed = 10f;
    public Vector3 m_startPoint;
    public Vector3 m_endPoint = new(6f, 0f, 0f);
    public GameObject? m_startPointObj, m_endPointObj;
    public Transform? m_gearStart, m_gearEnd;
    public SpriteRenderer? m_line;
    public BoxCollider2D? m_collider;
    public SurfaceEffector2D? m_effector;
    public string? m_shader;

    [NonSerialized] public Material? m_material;
    [NonSerialized] public float m_offsetX;

    protected override void Awake() => FieldChecks.LogFaults(this);

    protected override void Start()
    {
        if (string.IsNullOrEmpty(m_shader)) return;
        m_material = new Material("conveyor", m_shader);
        if (m_line is { } line && line) line.material = m_material;
        if (m_effector is { } e && e) e.speed = m_speed;
        m_offsetX = 0f;
    }

    protected override void Update()
    {
        if (m_material is not { } material) return;
        m_offsetX = Scroll(m_offsetX, m_speed, Time.deltaTime);
        float angle = m_offsetX * WheelDegreesPerOffset;
        if (m_gearStart is { } a && a) a.eulerAngles = new Vector3(0f, 0f, angle);
        if (m_gearEnd is { } b && b) b.eulerAngles = new Vector3(0f, 0f, angle);
        material.SetTextureOffset(Material.MainTexture, new Vector2(m_offsetX, 0f));
    }

    /// <summary>One frame of scrolling, kept within ±360.</summary>
    public static float Scroll(float offset, float speed, float dt)
    {
        offset += speed * dt / ScrollDivisor;
        if (offset > WrapLimit) offset -= WrapLimit;
        else if (offset < -WrapLimit) offset += WrapLimit;
        return offset;
    }

    /// <summary>Level editing: markers on the two ends, the belt from start to end, box and picture as long as the belt.</summary>
    public void UpdateLine()
    {
        if (m_startPointObj is { } s) s.transform.position = m_startPoint;
        if (m_endPointObj is { } e) e.transform.position = m_endPoint;
        if (m_line is not { } line) return;
        line.transform.position = m_startPoint;
        float dx = m_endPoint.X - m_startPoint.X, dy = m_endPoint.Y - m_startPoint.Y;
        float length = MathF.Sqrt(dx * dx + dy * dy);
        line.size = new Vector2(length, line.size.Y);
        if (m_collider is { } box)
        {
            box.size = new Vector2(length, line.size.Y);
            box.offset = new Vector2(length / 2f, box.offset.Y);
        }
        line.transform.eulerAngles = new Vector3(0f, 0f, MathF.Atan2(dy, dx) * 180f / MathF.PI);
    }

    public void CheckFields(FieldReport report)
    {
        report.Required(m_effector, nameof(m_effector), "the belt carries nobody");
        report.Required(m_line, nameof(m_line), "the belt is never drawn");
        if (!string.IsNullOrEmpty(m_shader))
        {
            report.Required(m_gearStart, nameof(m_gearStart), "the belt's first wheel never turns");
            report.Required(m_gearEnd, nameof(m_gearEnd), "the belt's last wheel never turns");
        }
    }
}
