namespace Bladebound.Engine;

/// <summary>The signal of an impulse over its life.</summary>
public enum ImpulseShape
{
    /// <summary>A hard jolt that rings down.</summary>
    Explosion,
    /// <summary>A steady shudder for the whole duration.</summary>
    Rumble,
    /// <summary>One push out and back.</summary>
    Bump,
    /// <summary>The definition's own <see cref="ImpulseDefinition.CustomShape"/> under its time envelope.</summary>
    Custom,
}

/// <summary>Rise, hold and fade times (seconds) of a custom impulse.</summary>
public struct ImpulseEnvelope(float attack, float sustain, float decay)
{
    public float Attack = attack, Sustain = sustain, Decay = decay;
    public readonly float Duration => Math.Max(0, Attack) + Math.Max(0, Sustain) + Math.Max(0, Decay);

    public readonly float Weight(float t)
    {
        if (t < 0 || t > Duration) return 0;
        if (Attack > 0 && t < Attack) return t / Attack;
        if (t <= Attack + Sustain) return 1;
        return Decay > 0 ? 1 - (t - Attack - Sustain) / Decay : 0;
    }
}

/// <summary>
/// What an impulse does: its shape and length, how hard and how fast it shakes, and how it fades with
/// distance from where it was made (full within <see cref="ImpactRadius"/>, gone
/// <see cref="DissipationDistance"/> beyond it).
/// </summary>
public sealed class ImpulseDefinition
{
    public ImpulseShape Shape = ImpulseShape.Bump;
    /// <summary>Seconds the impulse lasts (custom shapes last their envelope).</summary>
    public float ImpulseDuration = 0.2f;
    /// <summary>Custom signal: progress 0..1 → displacement along the velocity (0 at rest).</summary>
    public Func<float, float>? CustomShape;
    public ImpulseEnvelope TimeEnvelope = new(0f, 0.2f, 0.7f);
    public float AmplitudeGain = 1f;
    public float FrequencyGain = 1f;
    public float ImpactRadius = 100f;
    public float DissipationDistance = 100f;

    public ImpulseDefinition Clone() => (ImpulseDefinition)MemberwiseClone();

    /// <summary>Seconds from the impulse's start to rest.</summary>
    public float Lifetime => Shape == ImpulseShape.Custom ? TimeEnvelope.Duration : Math.Max(0f, ImpulseDuration);

    /// <summary>The signal's scale at <paramref name="t"/> seconds: multiplies the impulse velocity. 0 at and after the end.</summary>
    public float SignalAt(float t)
    {
        float life = Lifetime;
        if (!(life > 0) || t < 0 || t >= life) return 0f;
        float u = t / life;
        float f = MathF.Max(0f, FrequencyGain);
        float s = Shape switch
        {
            ImpulseShape.Explosion => MathF.Exp(-4f * u) * MathF.Cos(2f * MathF.PI * 3f * f * u) * (1f - u),
            ImpulseShape.Rumble => (MathF.Sin(2f * MathF.PI * 7f * f * u) * 0.6f + MathF.Sin(2f * MathF.PI * 11.3f * f * u) * 0.4f) * MathF.Min(1f, 4f * (1f - u)),
            ImpulseShape.Bump => MathF.Sin(MathF.PI * u),
            _ => (CustomShape?.Invoke(u) ?? MathF.Sin(MathF.PI * u)) * TimeEnvelope.Weight(t),
        };
        return s * AmplitudeGain;
    }

    /// <summary>How much of the impulse reaches a listener <paramref name="distance"/> away.</summary>
    public float Attenuation(float distance)
    {
        float r = MathF.Max(0f, ImpactRadius);
        if (distance <= r) return 1f;
        if (!(DissipationDistance > 0)) return 0f;
        float k = 1f - (distance - r) / DissipationDistance;
        return k <= 0 ? 0 : k * k * (3f - 2f * k);
    }
}
