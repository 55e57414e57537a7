namespace Bladebound.Engine;

/// <summary>Mix durations between animations of one rig: a default and overrides per (from, to) pair.</summary>
public sealed class AnimationStateData(SkeletonData skeletonData)
{
    private readonly Dictionary<(Animation from, Animation to), float> _mixes = new();

    public SkeletonData SkeletonData { get; } = skeletonData ?? throw new ArgumentNullException(nameof(skeletonData));
    /// <summary>Seconds of crossfade when no pair is set.</summary>
    public float DefaultMix { get; set; }

    public void SetMix(string fromName, string toName, float duration)
    {
        var from = SkeletonData.FindAnimation(fromName) ?? throw new ArgumentException($"No animation '{fromName}'.", nameof(fromName));
        var to = SkeletonData.FindAnimation(toName) ?? throw new ArgumentException($"No animation '{toName}'.", nameof(toName));
        SetMix(from, to, duration);
    }

    public void SetMix(Animation from, Animation to, float duration)
    {
        if (!(duration >= 0) || !float.IsFinite(duration)) throw new ArgumentOutOfRangeException(nameof(duration));
        _mixes[(from, to)] = duration;
    }

    public float GetMix(Animation from, Animation to) => _mixes.TryGetValue((from, to), out var d) ? d : DefaultMix;
}
