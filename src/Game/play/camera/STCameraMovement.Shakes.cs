using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// The game's shake requests: each sets the impulse source's shape and length and emits one impulse,
/// whose velocity is the source's default velocity times a force unless a velocity is given; the loop
/// runs on the continuous impulse.
/// </summary>
public sealed partial class STCameraMovement
{
    /// <summary>(duration, shape, force) of the one-shot shakes.</summary>
    public static readonly (float duration, ImpulseShape shape, float force) Strong = (0.2f, ImpulseShape.Explosion, 1f);
    public static readonly (float duration, ImpulseShape shape, float force) Weak = (0.2f, ImpulseShape.Explosion, 0.3f);
    public const float RumbleSeconds = 0.1f;
    public static readonly (float duration, ImpulseShape shape, float force) Vertical = (0.5f, ImpulseShape.Explosion, 0.5f);

    private void OnShake() => Emit(Strong.duration, Strong.shape, Strong.force);

    private void OnShakeWeak() => Emit(Weak.duration, Weak.shape, Weak.force);

    private void OnVibrate(float force) => Emit(RumbleSeconds, ImpulseShape.Rumble, force);

    private void OnVibrateY() => Emit(Vertical.duration, Vertical.shape, Vertical.force);

    /// <summary>The request's own length and velocity; the shape stays the one last set.</summary>
    private void OnVibrateCustom(Vector3 vibration, float duration)
    {
        if (m_shaker is not { } shaker) return;
        shaker.Definition.ImpulseDuration = duration;
        shaker.GenerateImpulse(vibration);
    }

    private void OnShakeLoop(float time) => m_shakerLoop?.Active(true, time);

    private void Emit(float duration, ImpulseShape shape, float force)
    {
        if (m_shaker is not { } shaker) return;
        shaker.Definition.ImpulseDuration = duration;
        shaker.Definition.Shape = shape;
        if (force == 1f) shaker.GenerateImpulse();
        else shaker.GenerateImpulse(force);
    }
}
