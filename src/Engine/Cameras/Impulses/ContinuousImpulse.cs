namespace Bladebound.Engine;

/// <summary>
/// A looping shake: while active, emits an impulse of its definition each time the previous one has
/// passed its attack and sustain, for the duration asked.
/// </summary>
public class ContinuousImpulse : Behaviour
{
    private static readonly Vector3 LoopVelocity = new(0.1f, 0.1f, 0f);

    [SerializeField] private bool m_active;
    [SerializeField] private ImpulseDefinition m_impulseDefinition = new()
    {
        Shape = ImpulseShape.Custom,
        TimeEnvelope = new ImpulseEnvelope(0.1f, 0.2f, 0.2f),
        CustomShape = static u => MathF.Sin(u * MathF.PI * 8f),
    };

    /// <summary>Game time of the last impulse emitted.</summary>
    public float LastEventTime;

    public bool IsActive => m_active;
    public ImpulseDefinition Definition => m_impulseDefinition;

    /// <summary>Starts (or restarts the timer of) the loop for <paramref name="duration"/> seconds of game time, or stops it.</summary>
    public void Active(bool active, float duration)
    {
        m_active = active;
        m_impulseDefinition.ImpulseDuration = duration;
        StopAllCoroutines();
        if (active) StartCoroutine(StopAfter(duration));
    }

    private System.Collections.IEnumerator StopAfter(float duration)
    {
        yield return new WaitForSeconds(duration);
        m_active = false;
    }

    protected internal override void Update()
    {
        if (!m_active) return;
        var env = m_impulseDefinition.TimeEnvelope;
        if (Time.time - LastEventTime > env.Attack + env.Sustain)
        {
            ImpulseManager.Current.Add(m_impulseDefinition, transform.position, LoopVelocity);
            LastEventTime = Time.time;
        }
    }
}
