namespace Bladebound.Engine;

/// <summary>A named skeletal animation: timelines over a duration in seconds.</summary>
public sealed class Animation
{
    private readonly Timeline[] _timelines;
    private readonly HashSet<long> _properties;

    public Animation(string name, IEnumerable<Timeline> timelines, float? duration = null)
    {
        Name = name;
        var all = timelines.ToList();
        Events = all.OfType<EventTimeline>().FirstOrDefault();
        _timelines = all.Where(t => t is not EventTimeline).ToArray();
        _properties = new HashSet<long>(_timelines.Select(t => t.PropertyId));
        Duration = duration ?? (all.Count == 0 ? 0f : all.Max(t => t.Duration));
        if (!(Duration >= 0) || !float.IsFinite(Duration)) throw new SkeletonDataException($"Animation '{name}' has a bad duration.");
    }

    /// <summary>The animation every empty track entry plays: no keys, no length.</summary>
    public static Animation Empty { get; } = new("<empty>", Array.Empty<Timeline>(), 0f);

    public string Name { get; }
    public float Duration { get; }
    public IReadOnlyList<Timeline> Timelines => _timelines;
    internal Timeline[] TimelineArray => _timelines;
    public EventTimeline? Events { get; }

    public bool HasProperty(long propertyId) => _properties.Contains(propertyId);

    /// <summary>Poses the skeleton at <paramref name="time"/> (looped over the duration when <paramref name="loop"/>).</summary>
    public void Apply(Skeleton skeleton, float time, bool loop, float alpha = 1f)
    {
        if (loop && Duration > 0) time %= Duration;
        var tl = _timelines;
        for (int i = 0; i < tl.Length; i++) tl[i].Apply(skeleton, time, alpha);
    }

    public override string ToString() => Name;
}
