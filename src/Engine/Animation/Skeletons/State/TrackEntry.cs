namespace Bladebound.Engine;

/// <summary>
/// One animation on one track of an <see cref="AnimationState"/>: its play time, loop flag, speed, mix,
/// and callbacks. Times are in seconds; <see cref="TrackTime"/> runs at the entry's <see cref="TimeScale"/>.
/// </summary>
public sealed class TrackEntry
{
    internal TrackEntry(AnimationState state, int trackIndex, Animation animation, bool loop)
    {
        State = state;
        Reset(trackIndex, animation, loop);
    }

    /// <summary>Every field as a new entry would have it, for an ended entry the state reuses.</summary>
    [System.Diagnostics.CodeAnalysis.MemberNotNull(nameof(Animation), nameof(FrameHints))]
    internal void Reset(int trackIndex, Animation animation, bool loop)
    {
        TrackIndex = trackIndex;
        Animation = animation;
        _loop = loop;
        AnimationStart = 0f;
        AnimationEnd = animation.Duration;
        int timelines = animation.TimelineArray.Length;
        // A reused entry keeps a long enough array (only the first one per timeline is read).
        if (FrameHints is null || FrameHints.Length < timelines) FrameHints = new int[timelines];
        else Array.Clear(FrameHints);
        DelayTime = 0; LoopCount = 0; LocalTime = 0;
        TimeScale = 1f; Alpha = 1f; MixDuration = 0f; MixTime = 0f;
        MixingFrom = null; Next = null; Previous = null;
        Start = null; Interrupt = null; End = null; Complete = null; Event = null;
        Started = Interrupted = Ended = Updated = CompletedEmpty = SilencedByCallback = false;
        Released = false;
    }

    /// <summary>Per timeline of the animation, the key found last time (a search hint); may be longer.</summary>
    internal int[] FrameHints;

    public AnimationState State { get; }
    public int TrackIndex { get; private set; }
    public Animation Animation { get; private set; }
    public bool Loop
    {
        get => _loop;
        set
        {
            if (value == _loop) return;
            double t = TrackTimeExact;
            _loop = value;
            SetTrackTime(t);
        }
    }
    private bool _loop;
    /// <summary>
    /// For a queued entry: seconds of the previous entry's track time after which this one starts. For the
    /// first entry of an empty track: seconds left before it starts.
    /// </summary>
    public float Delay { get => (float)DelayTime; set => DelayTime = value; }
    internal double DelayTime;

    /// <summary>
    /// Seconds played since the entry started, at the entry's time scale; not wrapped by loops. Setting it
    /// places the entry in the loop and at the time within it that the value names.
    /// </summary>
    public float TrackTime
    {
        get => (float)TrackTimeExact;
        set => SetTrackTime(value);
    }

    /// <summary>Loops finished (for a looping entry); a loop end counts once, whatever the steps were.</summary>
    public int CompletedLoops => LoopCount;

    // The play position is a whole number of loops and the time into the current one, so that the loop
    // end the events are tested against and the loop the pose is taken from are always the same loop.
    internal int LoopCount;
    internal double LocalTime;

    internal double TrackTimeExact => LoopCount * (double)Duration + LocalTime;

    internal void SetTrackTime(double t)
    {
        if (!double.IsFinite(t)) t = 0;
        double d = Duration;
        if (Loop && d > 0 && t >= d)
        {
            double loops = Math.Floor(t / d);
            LoopCount = loops >= int.MaxValue ? int.MaxValue : (int)loops;
            LocalTime = Math.Clamp(t - LoopCount * d, 0, d);
            if (LocalTime >= d) { LocalTime = 0; LoopCount++; }
        }
        else
        {
            LoopCount = 0;
            LocalTime = t;
        }
    }

    public float TimeScale { get; set; } = 1f;
    /// <summary>How strongly the entry poses the skeleton over lower tracks (0..1).</summary>
    public float Alpha { get; set; } = 1f;
    /// <summary>Seconds (of the state's clock) over which the entry fades in over the one it replaced.</summary>
    public float MixDuration { get; set; }
    public float MixTime { get; internal set; }
    /// <summary>The part of the animation that plays, in animation seconds.</summary>
    public float AnimationStart { get; set; }
    public float AnimationEnd { get; set; }
    public TrackEntry? MixingFrom { get; internal set; }
    public TrackEntry? Next { get; internal set; }
    public TrackEntry? Previous { get; internal set; }

    /// <summary>Length of one pass in animation seconds (independent of any time scale).</summary>
    public float Duration => MathF.Max(AnimationEnd - AnimationStart, 0f);
    /// <summary>True once a full pass has played (for loops, after the first loop).</summary>
    public bool IsComplete => LoopCount > 0 || LocalTime >= Duration;
    public bool IsEmpty => ReferenceEquals(Animation, Animation.Empty);

    /// <summary>The time the skeleton is posed at, in animation seconds.</summary>
    public float AnimationTime
    {
        get
        {
            float d = Duration;
            if (Loop) return d <= 0 ? AnimationStart : AnimationStart + (float)Math.Clamp(LocalTime, 0, d);
            return MathF.Min(AnimationStart + (float)LocalTime, AnimationEnd);
        }
    }

    /// <summary>Weight of this entry against the one it mixes from (1 when not mixing).</summary>
    public float MixWeight => MixingFrom is null || MixDuration <= 0 ? 1f : Mathf.Clamp01(MixTime / MixDuration);

    public event Action<TrackEntry>? Start;
    public event Action<TrackEntry>? Interrupt;
    public event Action<TrackEntry>? End;
    public event Action<TrackEntry>? Complete;
    public event Action<TrackEntry, AnimationEvent>? Event;

    internal bool Started, Interrupted, Ended, Updated, CompletedEmpty;

    /// <summary>Replaced or cleared by a callback while earlier-queued callbacks were still going out.</summary>
    internal bool SilencedByCallback;

    /// <summary>Given up by its caller: once ended, the state may reuse it (see <see cref="Release"/>).</summary>
    internal bool Released;

    /// <summary>
    /// Says the caller keeps no reference to this entry: once it has ended (and its End callbacks have run),
    /// the state may hand the same object out for a later animation. Callbacks added before then still run.
    /// Only for callers that never read the entry again: a kept entry could start describing another animation.
    /// </summary>
    public void Release()
    {
        if (Released) return;
        Released = true;
        State.Recycle(this);
    }

    internal void Raise(TrackEventKind kind, AnimationEvent? e)
    {
        switch (kind)
        {
            case TrackEventKind.Start: Start?.Invoke(this); break;
            case TrackEventKind.Interrupt: Interrupt?.Invoke(this); break;
            case TrackEventKind.End: End?.Invoke(this); break;
            case TrackEventKind.Complete: Complete?.Invoke(this); break;
            case TrackEventKind.Event: Event?.Invoke(this, e!); break;
        }
    }

    public override string ToString() => $"{Animation.Name} (track {TrackIndex})";
}

internal enum TrackEventKind { Start, Interrupt, End, Complete, Event }
