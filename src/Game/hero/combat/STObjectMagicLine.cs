/*
 * Init places the beam and starts the stretch, Update keeps it on the start point, and the death
 * event for the end monster leads to SpreadIn, which shrinks and destroys it. Both tweens write
 * the X scale and share one field, so each kills its predecessor first. Awake must run before
 * Init, because it records the Y scale both tweens reuse.
 */
using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// A beam from a boss's point to one of its monsters: stretched out when made, following its start point,
/// and drawn back and removed when that monster dies. It deals no damage.
/// </summary>
public sealed class STObjectMagicLine : Behaviour
{
    public float m_spreadOutTime = 1f;
    public float m_spreadInTime = 0.5f;
    [NonSerialized] public Transform? m_start;
    [NonSerialized] public Transform? m_end;
    [NonSerialized] public float m_baseScaleY;
    [NonSerialized] private Tween? m_tween;
    [NonSerialized] public float m_targetScaleX;

    protected override void Awake()
    {
        m_baseScaleY = transform.localScale.Y;
        transform.localScale = new Vector3(0f, m_baseScaleY, 1f);
        GameController.monsterDeadEvent += OnMonsterDead;
    }

    protected override void OnDestroy()
    {
        // The static event would otherwise keep calling this beam after its destruction.
        GameController.monsterDeadEvent -= OnMonsterDead;
        m_tween?.Kill();
    }

    public void Init(Transform start, Transform end)
    {
        m_start = start;
        m_end = end;
        transform.position = start.position;
        // A distance of 5 gives an X scale of 9.
        m_targetScaleX = 2f * Vector3.Distance(start.position, end.position) - 1f;
        transform.localScale = new Vector3(0f, m_baseScaleY, 1f);
        SpreadOut();
    }

    public void SpreadOut()
    {
        if (m_start is null || m_end is null) return;
        var d = m_end.position - m_start.position;
        var direction = d.Length() > 0.00001f ? Vector3.Normalize(d) : Vector3.Zero;
        // Atan2 with X first measures from straight up, and 90 minus that gives the angle from the
        // X axis: a target directly above yields 90, one to the right 0.
        transform.rotation = 90f - MathF.Atan2(direction.X, direction.Y) * 180f / MathF.PI;
        m_tween?.Kill();
        float x = 0f;
        m_tween = Tween.To(() => x, v => { x = v; transform.localScale = new Vector3(v, m_baseScaleY, 0f); }, m_targetScaleX, m_spreadOutTime).SetTarget(this);
    }

    protected override void Update()
    {
        if (m_start is { } s && s) transform.position = s.position;
    }

    private void OnMonsterDead(GameObject monster)
    {
        if (m_end is { } end && ReferenceEquals(monster.transform, end)) SpreadIn();
    }

    public void SpreadIn()
    {
        m_tween?.Kill();
        // Starts from the current scale, so a half-finished stretch draws back without a jump.
        float x = transform.localScale.X;
        m_tween = Tween.To(() => x, v => { x = v; transform.localScale = new Vector3(v, m_baseScaleY, 0f); }, 0f, m_spreadInTime)
            .SetTarget(this)
            .OnComplete(() =>
            {
                if (!this) return;
                GameController.ObjectDestroyed(gameObject);
                Destroy(gameObject);
            });
    }
}
