using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// Carries an object along an arc from a start point to where it was placed: hidden at the start until
/// released, then swung about a centre shifted <see cref="m_centerOffset"/> from the midpoint (to one side or
/// the other by <see cref="m_clockwise"/>), taking 1 / <see cref="m_speed"/> seconds, and resting at the end.
/// Its speed is checked by the trigger that releases it, which may hand it its own.
/// </summary>
public sealed class ObjectCircularMove : Behaviour
{
    public const float ArriveDistance = 0.05f;

    public float m_speed;
    public bool m_clockwise;
    public float m_centerOffset = 3f;
    public Vector3 localStartPos = new(1f, 1f, 1f);

    [NonSerialized] public bool m_actived;
    [NonSerialized] public Vector3 m_endPosition;
    [NonSerialized] public float m_slerpTime;
    [NonSerialized] public Vector3 startPosition;

    protected override void Awake()
    {
        startPosition = transform.TransformPoint(localStartPos);
        m_endPosition = transform.position;
        transform.position = startPosition;
        gameObject.SetActive(false);
    }

    public void UpdateParams(Vector3 start, float speed, float offset, bool clockwise)
    {
        startPosition = start;
        m_speed = speed;
        m_centerOffset = offset;
        m_clockwise = clockwise;
        transform.position = start;
    }

    public void StartMove() => m_actived = true;

    /// <summary>The arc's centre: the midpoint shifted by the offset on x and y, the way the direction says.</summary>
    public Vector3 Centre()
    {
        float k = m_clockwise ? m_centerOffset : -m_centerOffset;
        var s = startPosition;
        var e = m_endPosition;
        return new Vector3((s.X + e.X) / 2f - k, (s.Y + e.Y) / 2f - k, (s.Z + e.Z) / 2f);
    }

    protected override void Update()
    {
        if (!m_actived) return;
        m_slerpTime += Time.deltaTime;
        var c = Centre();
        transform.position = c + VectorMath.Slerp(startPosition - c, m_endPosition - c, Mathf.Clamp01(m_slerpTime * m_speed));
        if (Vector3.Distance(transform.position, m_endPosition) < ArriveDistance) m_actived = false;
    }
}

/// <summary>Releases a group of <see cref="ObjectCircularMove"/> objects when the hero first enters its area.</summary>
public sealed class ObjectCircularMoveTrigger : Behaviour, IFieldCheck
{
    public List<ObjectCircularMove?> m_childs = new();
    public bool m_childUseMyParams;
    public bool m_clockwise;
    public float m_speed = 3f;
    public float m_centerOffset = 3f;
    public Vector3 startPos;

    [NonSerialized] public bool m_actived;

    protected override void Awake() => FieldChecks.LogFaults(this);

    protected override void Start()
    {
        if (!m_childUseMyParams) return;
        foreach (var child in m_childs)
            if (child is { } c && c) c.UpdateParams(startPos, m_speed, m_centerOffset, m_clockwise);
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (m_actived || !LevelObjects.IsPlayer(other)) return;
        m_actived = true;
        foreach (var child in m_childs)
        {
            if (child is not { } c || !c) continue;
            c.gameObject.SetActive(true);
            c.StartMove();
        }
    }

    public void CheckFields(FieldReport report)
    {
        if (m_childs.Count == 0) report.Error(nameof(m_childs), "is empty; the trigger would release nothing");
        if (m_childUseMyParams && !(m_speed > 0f)) report.Error(nameof(m_speed), $"is {m_speed}; the objects would never reach their places");
        for (int i = 0; i < m_childs.Count; i++)
        {
            if (m_childs[i] is not { } c || !c) report.Error(nameof(m_childs), $"entry {i} is not set");
            // The children's own speeds count only when this trigger hands them none.
            else if (!m_childUseMyParams && !(c.m_speed > 0f))
                report.Error(nameof(m_childs), $"entry {i} ('{c.name}') has ObjectCircularMove.m_speed {c.m_speed}; it would never reach its place");
        }
    }
}
