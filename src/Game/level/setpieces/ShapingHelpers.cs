using Bladebound.Engine;

namespace Bladebound.Game;

// Layout helpers: a designer sets one number and these size or arrange the parts. With no level editor to
// press their buttons, each runs its layout as the object wakes; the tipping of a seesaw is the physics of
// its level data (a hinge), not theirs.

/// <summary>A seesaw plank: its tiled sprite is <see cref="m_size"/> long and its collider a little shorter, so its ends do not snag.</summary>
public sealed class ObjectSeesaw : Behaviour, IFieldCheck
{
    public const float ColliderInset = 0.18f;

    public float m_size = 7f;
    public SpriteRenderer? m_floor;
    public BoxCollider2D? m_box;

    protected override void Awake()
    {
        FieldChecks.LogFaults(this);
        UpdateSize();
    }

    public void UpdateSize()
    {
        if (m_floor is { } floor && floor) floor.size = new Vector2(m_size, floor.size.Y);
        if (m_box is { } box && box) box.size = new Vector2(m_size - ColliderInset, box.size.Y);
    }

    public void CheckFields(FieldReport report)
    {
        report.Required(m_floor, nameof(m_floor), "the plank would not be drawn to its size");
        report.Required(m_box, nameof(m_box), "the plank would not be sized to stand on");
        if (!(m_size > ColliderInset)) report.Error(nameof(m_size), $"is {m_size}; a plank must be longer than {ColliderInset}");
    }
}

/// <summary>
/// A seesaw with a lamp at each end: the plank is <see cref="m_size"/> long, its collider a little shorter
/// and lower than the picture, and each lamp sits half a unit in from the collider's end with the radii the
/// designer set. It sizes itself again when the level starts.
/// </summary>
public sealed class ObjectSeeSawLight : Behaviour, IFieldCheck
{
    public const float ColliderInset = 0.18f;
    public const float ColliderDrop = 0.25f;
    public const float LampInset = 0.5f;

    public float m_size = 5f;
    public SpriteRenderer? m_center;
    public SpriteRenderer? m_floor;
    public BoxCollider2D? m_floorCollider;
    public float m_lightInner = 1f;
    public float m_lightOutter = 3f;
    public Light2D? m_leftLight;
    public Light2D? m_rightLight;

    protected override void Awake()
    {
        FieldChecks.LogFaults(this);
        UpdateLightSize();
    }

    protected override void Start() => UpdateSize();

    public void UpdateSize()
    {
        if (m_floor is not { } floor || !floor) return;
        floor.size = new Vector2(m_size, floor.size.Y);
        if (m_floorCollider is not { } box || !box) return;
        box.size = new Vector2(m_size - ColliderInset, floor.size.Y - ColliderDrop);
        // Half the collider as it stands in the world, so a scaled plank still puts its lamps at its ends.
        float h = box.size.X * MathF.Abs(box.transform.lossyScale.X) / 2f;
        Place(m_leftLight, LampInset - h);
        Place(m_rightLight, h - LampInset);
    }

    public void UpdateLightSize()
    {
        foreach (var lamp in new[] { m_leftLight, m_rightLight })
        {
            if (lamp is not { } l || !l) continue;
            l.pointLightOuterRadius = m_lightOutter;
            l.pointLightInnerRadius = m_lightInner;
        }
    }

    private static void Place(Light2D? lamp, float x)
    {
        if (lamp is { } l && l) l.transform.localPosition = new Vector3(x, 0f, 0f);
    }

    public void CheckFields(FieldReport report)
    {
        report.Required(m_floor, nameof(m_floor), "the plank would not be drawn to its size");
        report.Required(m_floorCollider, nameof(m_floorCollider), "the plank would not be sized to stand on");
        report.Required(m_center, nameof(m_center), "the pivot would not be drawn");
        report.Required(m_leftLight, nameof(m_leftLight), "the left lamp would not be lit or placed");
        report.Required(m_rightLight, nameof(m_rightLight), "the right lamp would not be lit or placed");
        if (!(m_size > ColliderInset)) report.Error(nameof(m_size), $"is {m_size}; a plank must be longer than {ColliderInset}");
        if (!(m_lightOutter > 0f)) report.Error(nameof(m_lightOutter), $"is {m_lightOutter}; the lamps would give no light");
        else if (m_lightInner < 0f || m_lightInner > m_lightOutter)
            report.Error(nameof(m_lightInner), $"is {m_lightInner}; it must lie between 0 and the outer radius {m_lightOutter}");
    }
}

/// <summary>
/// A wooden cloud: its tiled middle is cut to a whole width w, the caps sit just past its ends and the
/// collider spans the caps too (w + <see cref="m_colliderOffset"/>).
/// </summary>
public sealed class ObjectWoodCloud : Behaviour, IFieldCheck
{
    public const float ColliderHeight = 0.8f;

    public SpriteRenderer? m_leftPart;
    public SpriteRenderer? m_rightPart;
    public SpriteRenderer? m_refSizeRenderer;
    public BoxCollider2D? m_collider;
    public float m_colliderOffset = 2f;

    protected override void Awake()
    {
        FieldChecks.LogFaults(this);
        UpdateSize();
    }

    private float Width => m_refSizeRenderer is { } middle && middle ? middle.size.X : 0f;

    public void UpdateSize()
    {
        if (m_refSizeRenderer is not { } middle || !middle)
        {
            Log.Error($"{FieldChecks.PathOf(gameObject)}: ObjectWoodCloud.m_refSizeRenderer: is not set; the cloud keeps its size.");
            return;
        }
        middle.size = new Vector2(MathF.Truncate(middle.size.X), 1f);
        UpdateBorderPos();
        UpdateColliderSize();
    }

    public void UpdateBorderPos()
    {
        float w = Width;
        if (m_leftPart is { } left && left) left.transform.localPosition = new Vector3(-0.5f - w / 2f, left.transform.localPosition.Y, 0f);
        if (m_rightPart is { } right && right) right.transform.localPosition = new Vector3(w / 2f + 0.5f, right.transform.localPosition.Y, 0f);
    }

    public void UpdateColliderSize()
    {
        if (m_collider is { } box && box) box.size = new Vector2(Width + m_colliderOffset, ColliderHeight);
    }

    public void CheckFields(FieldReport report)
    {
        report.Required(m_refSizeRenderer, nameof(m_refSizeRenderer), "the cloud's size is read from it");
        report.Required(m_leftPart, nameof(m_leftPart), "the cloud's left end would not be placed");
        report.Required(m_rightPart, nameof(m_rightPart), "the cloud's right end would not be placed");
        report.Required(m_collider, nameof(m_collider), "the cloud would not be sized to stand on");
    }
}

public enum ShapingType { Circle = 0, Polygon = 1 }

/// <summary>
/// Arranges an object's children on a circle (child 0 on the positive x axis, the rest counter-clockwise)
/// or evenly along a path of local nodes, each child in the middle of its share of the length.
/// </summary>
public sealed class ObjectShaping : Behaviour
{
    public ShapingType shapeType = ShapingType.Circle;
    public float radius = 3f;
    public Vector3[] localNodes = new Vector3[1];
    [NonSerialized] public float pathLength;

    protected override void Awake()
    {
        if (shapeType == ShapingType.Circle) UpdateCirlePosition();
        else UpdatePolygonPosition();
    }

    public void UpdateCirlePosition()
    {
        int n = transform.childCount;
        for (int i = 0; i < n; i++)
        {
            float a = 360f / n * i * Mathf.Deg2Rad;
            transform.GetChild(i).localPosition = new Vector3(MathF.Cos(a) * radius, MathF.Sin(a) * radius, 0f);
        }
    }

    public void UpdatePathLength()
    {
        pathLength = 0f;
        for (int i = 1; i < localNodes.Length; i++) pathLength += Vector3.Distance(World(i - 1), World(i));
    }

    public void UpdatePolygonPosition()
    {
        if (localNodes.Length == 0) return;
        UpdatePathLength();
        int n = transform.childCount;
        if (n == 0) return;
        float spacing = pathLength / n;
        for (int c = 0; c < n; c++)
        {
            float distance = spacing * c + spacing / 2f;
            float before = 0f;
            for (int i = 1; i < localNodes.Length; i++)
            {
                var from = World(i - 1);
                var to = World(i);
                float length = Vector3.Distance(from, to);
                if (before + length >= distance)
                {
                    var direction = length > 0f ? (to - from) / length : Vector3.Zero;
                    transform.GetChild(c).position = from + direction * (distance - before);
                    break;
                }
                before += length;
            }
        }
    }

    private Vector3 World(int node) => transform.TransformPoint(localNodes[node]);
}
