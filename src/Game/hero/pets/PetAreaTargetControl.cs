using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// Picks the pet's target: the nearest in the priority area, held for at least a minimum time while it stays
/// in the limit area. A destroyed or dead object still listed (its exit had not arrived) counts as no target.
/// </summary>
public sealed class PetAreaTargetControl : Behaviour, IFieldCheck
{
    public enum TimerState { None = 0, RefreshTiming = 1, CanFindNew = 2 }

    public PetLimitShootArea? m_petLimitShootArea;
    public PetPriorityShootArea? m_petPriorityShootArea;
    public float m_minimumTimeTarget = 1f;
    [NonSerialized] public Transform? m_currentTarget;
    [NonSerialized] public TimerState m_timerState = TimerState.None;
    [NonSerialized] public float m_timer;

    public void CheckFields(FieldReport report)
    {
        report.Required(m_petLimitShootArea, nameof(m_petLimitShootArea), "a chosen target is never kept");
        report.Required(m_petPriorityShootArea, nameof(m_petPriorityShootArea), "the pet never finds a target");
    }

    protected override void Awake() => FieldChecks.LogFaults(this);

    protected override void Start() => m_timer = m_minimumTimeTarget;

    protected override void Update()
    {
        if (m_timerState != TimerState.RefreshTiming) return;
        m_timer -= Time.deltaTime;
        if (m_timer <= 0f) m_timerState = TimerState.CanFindNew;
    }

    public bool IsTargetInLimitShootArea(Transform target) => m_petLimitShootArea is { } area && area.limitShootAreaTargets.Contains(target);

    /// <summary>
    /// A listed object that was destroyed, or a hittable (or a hittable's body collider) already dead, is no
    /// target: a dead dummy that lies where it fell would otherwise draw the pet's fire for good.
    /// </summary>
    private static bool Alive(Transform? t)
    {
        if (t is null || !t) return false;
        var hittable = t.GetComponent<STObjectInteractive>() ?? t.parent?.GetComponent<STObjectInteractive>();
        return hittable is null || !hittable.isDead;
    }

    public Transform? GetTarget()
    {
        if (!Alive(m_currentTarget)) m_currentTarget = null;
        if (m_currentTarget is { } held && m_timerState == TimerState.RefreshTiming && IsTargetInLimitShootArea(held)) return held;
        var nearest = Nearest();
        if (nearest is not null)
        {
            if (nearest != m_currentTarget)
            {
                m_currentTarget = nearest;
                if (m_timerState != TimerState.RefreshTiming)
                {
                    m_timerState = TimerState.RefreshTiming;
                    m_timer = m_minimumTimeTarget;
                }
            }
            return nearest;
        }
        return m_currentTarget is { } kept && IsTargetInLimitShootArea(kept) ? kept : null;
    }

    private Transform? Nearest()
    {
        if (m_petPriorityShootArea is not { } area) return null;
        Transform? best = null;
        float bestDistance = float.PositiveInfinity;
        var from = transform.position;
        foreach (var t in area.priorityShootAreaTargets)
        {
            if (!Alive(t)) continue;
            float d = Vector3.Distance(t.position, from);
            if (best is null || d < bestDistance)
            {
                best = t;
                bestDistance = d;
            }
        }
        return best;
    }
}
