namespace Bladebound.Engine;

/// <summary>What a virtual camera asks of the real one: where to stand and how much to see.</summary>
public readonly record struct CameraState(Vector3 Position, float OrthographicSize)
{
    public static CameraState Lerp(in CameraState a, in CameraState b, float t)
        => new(Vector3.Lerp(a.Position, b.Position, t), a.OrthographicSize + (b.OrthographicSize - a.OrthographicSize) * t);
}

/// <summary>How the brain moves from one live camera to the next.</summary>
public enum CameraBlendStyle { Cut, Linear, EaseInOut, EaseIn, EaseOut }

/// <summary>A blend's style and length in seconds.</summary>
public struct CameraBlendDefinition(CameraBlendStyle style, float time)
{
    public CameraBlendStyle Style = style;
    public float Time = time;

    public readonly bool IsCut => Style == CameraBlendStyle.Cut || !(Time > 0);

    /// <summary>The blend weight of the new camera after <paramref name="t"/> of 0..1 of the blend.</summary>
    public readonly float Weight(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return Style switch
        {
            CameraBlendStyle.Linear => t,
            CameraBlendStyle.EaseInOut => t * t * (3f - 2f * t),
            CameraBlendStyle.EaseIn => t * t,
            CameraBlendStyle.EaseOut => 1f - (1f - t) * (1f - t),
            _ => 1f,
        };
    }
}

/// <summary>
/// A blend used between two named cameras instead of the default; "*" stands for any camera. Plain designer
/// data, so a brain's blends are written in a template and copied with it.
/// </summary>
[Serializable]
public sealed record CustomCameraBlend
{
    public const string AnyCamera = "*";

    public string From = AnyCamera;
    public string To = AnyCamera;
    public CameraBlendDefinition Blend;

    public CustomCameraBlend() { }

    public CustomCameraBlend(string from, string to, CameraBlendDefinition blend)
    {
        From = from;
        To = to;
        Blend = blend;
    }
}

/// <summary>A blend in progress from a camera (or a frozen picture of an earlier blend) to the live camera.</summary>
public sealed class CameraBlend
{
    internal CameraBlend(VirtualCamera? from, CameraState fromState, VirtualCamera to, CameraBlendDefinition definition)
    {
        From = from;
        FromState = fromState;
        To = to;
        Definition = definition;
    }

    /// <summary>The outgoing camera, or null when this blend started from the middle of another.</summary>
    public VirtualCamera? From { get; }
    internal CameraState FromState { get; set; }
    public VirtualCamera To { get; }
    public CameraBlendDefinition Definition { get; }
    public float Duration => Definition.Time;
    public float Elapsed { get; internal set; }
    public bool IsComplete => Elapsed >= Duration;
    public float Weight => Definition.Weight(Duration > 0 ? Elapsed / Duration : 1f);
}
