namespace Bladebound.Engine;

public enum AudioRolloffMode { Logarithmic, Linear }

/// <summary>
/// How loud and how far to the side a sound is heard. Distances are measured in the level's plane (x, y):
/// the listener rides on the camera, whose z is only its viewing distance, and a sound's hearing distance
/// is meant across the level.
/// </summary>
public static class AudioMath
{
    /// <summary>Loudness 0..1 at a distance.</summary>
    public static float Attenuation(float distance, float minDistance, float maxDistance, AudioRolloffMode mode)
    {
        minDistance = Math.Max(0f, minDistance);
        maxDistance = Math.Max(minDistance, maxDistance);
        if (distance <= minDistance) return 1f;
        if (mode == AudioRolloffMode.Linear)
            return maxDistance > minDistance ? Mathf.Clamp01((maxDistance - distance) / (maxDistance - minDistance)) : 0f;
        // Logarithmic: halves with each doubling past the near distance, and stays put beyond the far one.
        float d = Math.Min(distance, maxDistance);
        return minDistance > 0 ? minDistance / d : 0f;
    }

    /// <summary>Gain and pan (−1 left .. 1 right) of a sound at <paramref name="source"/> heard at <paramref name="listener"/>.</summary>
    public static (float gain, float pan) Spatialize(Vector2 source, Vector2 listener, float spatialBlend, float minDistance, float maxDistance, AudioRolloffMode mode)
    {
        float blend = Mathf.Clamp01(spatialBlend);
        if (blend <= 0f) return (1f, 0f);
        float distance = Vector2.Distance(source, listener);
        float att = Attenuation(distance, minDistance, maxDistance, mode);
        float reach = Math.Max(1e-4f, Math.Max(minDistance, maxDistance));
        float pan = Mathf.Clamp((source.X - listener.X) / reach, -1f, 1f);
        return (1f - blend + blend * att, pan * blend);
    }
}
