using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>An effect that removes itself a set time after it starts (splinters, bursts that nobody owns).</summary>
public sealed class EffectLifetime : Behaviour
{
    public float m_seconds = 1f;

    protected override void Start() => Destroy(gameObject, m_seconds);
}
