namespace Bladebound.Engine;

public enum TimelineWrapMode
{
    /// <summary>Stays on the last frame, still playing, until stopped.</summary>
    Hold,
    /// <summary>Starts over; signals fire again on every pass.</summary>
    Loop,
    /// <summary>Stops at the end (time back to 0).</summary>
    None,
}

public enum TimelinePlayState { Stopped, Playing, Paused }

[Serializable]
public sealed class TimelineBinding
{
    public string key = "";
    public GameObject? target;
}

/// <summary>
/// Plays a timeline on bound objects: activation spans, skeletal animations, transform keys, sound cues
/// and named signals. Time moves by the frame's delta times the root <see cref="speed"/>. Setting
/// <see cref="time"/> jumps without firing the signals in between. Muting a group silences its child
/// tracks and keeps the play position.
/// </summary>
public sealed class TimelinePlayer : Behaviour
{
    [SerializeField] private string m_timelineAddress = "";
    [SerializeField] private TimelineData? m_timeline;
    [SerializeField] private bool m_unscaledTime;
    public bool playOnAwake;
    public TimelineWrapMode wrapMode = TimelineWrapMode.None;
    public List<TimelineBinding> bindings = new();

    private readonly HashSet<TimelineTrackData> _muted = new();
    private readonly Dictionary<TimelineTrackData, TimelineClipData?> _activeClip = new();
    private double _time;
    private double _speed = 1;
    private int _version;
    // The skeletons advance after the timelines in the same frame; animations started now are set back by that step.
    private float _frameDelta;

    public TimelineData? timeline => m_timeline;
    public TimelinePlayState state { get; private set; } = TimelinePlayState.Stopped;
    public double duration => m_timeline?.Duration ?? 0;
    public bool UseUnscaledTime { get => m_unscaledTime; set => m_unscaledTime = value; }

    /// <summary>Root playing speed (1 normal, 0 frozen); negative values are taken as 0.</summary>
    public double speed { get => _speed; set => _speed = double.IsFinite(value) ? Math.Max(value, 0) : 1; }

    /// <summary>The play position. Setting it jumps there and poses the bound objects, firing no signals.</summary>
    public double time
    {
        get => _time;
        set
        {
            _time = double.IsFinite(value) ? Math.Clamp(value, 0, duration) : 0;
            _version++;
            if (m_timeline is not null) Evaluate(_time, jumped: true);
        }
    }

    public event Action<TimelinePlayer>? played;
    public event Action<TimelinePlayer>? paused;
    public event Action<TimelinePlayer>? stopped;
    /// <summary>A signal marker was passed: the player, the marker and its track.</summary>
    public event Action<TimelinePlayer, SignalMarker, TimelineTrackData>? SignalFired;
    /// <summary>An audio clip starts: for the sound layer to play (track, clip, bound object or null).</summary>
    public event Action<TimelineTrackData, TimelineClipData, GameObject?>? AudioCue;

    protected internal override void Awake()
    {
        if (m_timeline is null && m_timelineAddress.Length > 0) m_timeline = AnimationSystem.Current.Data.Timeline(m_timelineAddress);
        ResetMutes();
        if (playOnAwake && m_timeline is not null) Play();
    }

    protected internal override void OnEnable() => AnimationSystem.Current.Add(this);
    protected internal override void OnDisable() => AnimationSystem.Current.Remove(this);

    public void SetTimeline(TimelineData data)
    {
        Stop();
        m_timeline = data ?? throw new ArgumentNullException(nameof(data));
        _activeClip.Clear();
        ResetMutes();
    }

    private void ResetMutes()
    {
        _muted.Clear();
        if (m_timeline is null) return;
        foreach (var t in m_timeline.OutputTracks) if (t.Muted || t.Parent?.Muted == true) _muted.Add(t);
    }

    public void SetBinding(string key, GameObject? target)
    {
        var b = bindings.Find(x => string.Equals(x.key, key, StringComparison.Ordinal));
        if (b is null) bindings.Add(new TimelineBinding { key = key, target = target });
        else b.target = target;
    }

    public GameObject? GetBinding(string key)
    {
        var b = bindings.Find(x => string.Equals(x.key, key, StringComparison.Ordinal));
        if (b is not null && b.target) return b.target;
        return transform.Find(key)?.gameObject;
    }

    // ---- control --------------------------------------------------------------------------------

    /// <summary>Plays from the current position (resumes a paused timeline).</summary>
    public void Play()
    {
        if (m_timeline is null) { Log.Error($"TimelinePlayer on '{RawGameObject?.RawName}' has no timeline."); return; }
        if (state == TimelinePlayState.Playing) return;
        bool fresh = state == TimelinePlayState.Stopped;
        state = TimelinePlayState.Playing;
        if (fresh) Evaluate(_time, jumped: true);
        played?.Invoke(this);
    }

    public void Pause()
    {
        if (state != TimelinePlayState.Playing) return;
        state = TimelinePlayState.Paused;
        paused?.Invoke(this);
    }

    public void Resume()
    {
        if (state != TimelinePlayState.Paused) return;
        state = TimelinePlayState.Playing;
        played?.Invoke(this);
    }

    public void Stop()
    {
        if (state == TimelinePlayState.Stopped) return;
        state = TimelinePlayState.Stopped;
        _time = 0;
        _version++;
        _activeClip.Clear();
        stopped?.Invoke(this);
    }

    // ---- groups and markers ---------------------------------------------------------------------

    public bool IsMuted(TimelineTrackData track) => _muted.Contains(track);

    /// <summary>Mutes or unmutes every child track of the root group tracks with these names; the play position stays.</summary>
    public void SetGroupsActive(bool active, IEnumerable<string> groupNames)
    {
        if (m_timeline is null) return;
        var names = new HashSet<string>(groupNames, StringComparer.Ordinal);
        foreach (var root in m_timeline.RootTracks)
        {
            if (!names.Contains(root.Name)) continue;
            foreach (var child in root.Children) SetMuted(child, !active);
        }
        if (state != TimelinePlayState.Stopped) Evaluate(_time, jumped: true);
    }

    private void SetMuted(TimelineTrackData track, bool muted)
    {
        if (track.Kind == TimelineTrackKind.Group) { foreach (var c in track.Children) SetMuted(c, muted); return; }
        if (muted) { _muted.Add(track); _activeClip.Remove(track); }
        else _muted.Remove(track);
    }

    /// <summary>Time of the first signal marker with this name on the first output track, else the second; -1 when neither has one.</summary>
    public double FindSignalTime(string markerName)
    {
        if (m_timeline is null) return -1;
        foreach (var track in m_timeline.OutputTracks.Take(2))
            foreach (var m in track.Markers)
                if (string.Equals(m.Name, markerName, StringComparison.Ordinal)) return m.Time;
        return -1;
    }

    // ---- playback -------------------------------------------------------------------------------

    internal void Tick(float delta)
    {
        if (state != TimelinePlayState.Playing || m_timeline is null) return;
        _frameDelta = delta;
        try { Advance(delta); }
        finally { _frameDelta = 0; }
    }

    private void Advance(float delta)
    {
        double d = m_timeline!.Duration, from = _time, to = _time + delta * _speed;
        if (to < d || (d <= 0 && wrapMode == TimelineWrapMode.Hold))
        {
            _time = to;
            Evaluate(to, jumped: false);
            Fire(from, to, inclusiveEnd: false);
            return;
        }
        // A signal that stops the timeline or moves its time wins over the wrap that follows it.
        int version = _version;
        switch (wrapMode)
        {
            case TimelineWrapMode.Loop when d > 0:
                // Each pass ends with the markers on its last instant; the next starts at 0.
                Fire(from, d, inclusiveEnd: true);
                if (_version != version) return;
                to -= d;
                while (to >= d) { Fire(0, d, inclusiveEnd: true); if (_version != version) return; to -= d; }
                _activeClip.Clear();
                _time = to;
                Evaluate(to, jumped: false);
                Fire(0, to, inclusiveEnd: false);
                break;
            case TimelineWrapMode.Hold:
                _time = d;
                Evaluate(d, jumped: false);
                if (from < d) Fire(from, d, inclusiveEnd: true);
                break;
            default:
                _time = d;
                Evaluate(d, jumped: false);
                Fire(from, d, inclusiveEnd: true);
                if (_version != version) return;
                Stop();
                break;
        }
    }

    private void Fire(double from, double to, bool inclusiveEnd)
    {
        int version = _version;
        foreach (var track in m_timeline!.OutputTracks)
        {
            if (_muted.Contains(track)) continue;
            if (track.Kind == TimelineTrackKind.Signal)
            {
                foreach (var m in track.Markers)
                    if (m.Time >= from && (m.Time < to || inclusiveEnd && m.Time <= to)) Signal(track, m);
            }
            else if (track.Kind == TimelineTrackKind.Audio)
            {
                foreach (var c in track.Clips)
                    if (c.Start >= from && (c.Start < to || inclusiveEnd && c.Start <= to)) AudioCue?.Invoke(track, c, GetBinding(track.Binding));
            }
            // A signal that stopped the timeline or moved its time ends this pass.
            if (_version != version) return;
        }
    }

    private void Signal(TimelineTrackData track, SignalMarker marker)
    {
        SignalFired?.Invoke(this, marker, track);
        var target = GetBinding(track.Binding) ?? gameObject;
        foreach (var r in target.GetComponents<SignalReceiver>()) r.Receive(marker.Name);
    }

    private void Evaluate(double t, bool jumped)
    {
        foreach (var track in m_timeline!.OutputTracks)
        {
            if (_muted.Contains(track)) continue;
            switch (track.Kind)
            {
                case TimelineTrackKind.Activation: EvaluateActivation(track, t); break;
                case TimelineTrackKind.Animation: EvaluateAnimation(track, t, jumped); break;
                case TimelineTrackKind.Transform: EvaluateTransform(track, t); break;
            }
        }
    }

    private void EvaluateActivation(TimelineTrackData track, double t)
    {
        var go = GetBinding(track.Binding);
        if (!go) return;
        bool on = track.Clips.Any(c => c.Contains(t) || (c.End >= duration && t >= c.End && c.End > c.Start));
        if (go!.activeSelf != on) go.SetActive(on);
    }

    private void EvaluateAnimation(TimelineTrackData track, double t, bool jumped)
    {
        var clip = track.Clips.LastOrDefault(c => c.Contains(t));
        _activeClip.TryGetValue(track, out var previous);
        if (ReferenceEquals(clip, previous) && !jumped) return;
        _activeClip[track] = clip;
        if (clip is null) return;
        var renderer = GetBinding(track.Binding)?.GetComponent<SkeletonRenderer>();
        if (renderer?.AnimationState is not { } animState) { Log.Error($"Timeline track '{track.Name}' has no bound skeleton ('{track.Binding}')."); return; }
        var current = animState.GetCurrent(clip.Track);
        var entry = ReferenceEquals(clip, previous) && current is not null && string.Equals(current.Animation.Name, clip.Animation, StringComparison.Ordinal)
            ? current
            : animState.SetAnimation(clip.Track, clip.Animation!, clip.Loop);
        if (entry is null) return;
        if (clip.Mix is { } mix && !ReferenceEquals(entry, current)) entry.MixDuration = mix;
        entry.TrackTime = (float)(t - clip.Start) - _frameDelta;
    }

    private static void EvaluateTransformKeys<T>(IReadOnlyList<TransformKey> keys, Func<TransformKey, T?> pick, double t, Func<T, T, float, T> lerp, Action<T> set) where T : struct
    {
        TransformKey? a = null, b = null;
        foreach (var k in keys)
        {
            if (pick(k) is null) continue;
            if (k.Time <= t) a = k;
            else { b = k; break; }
        }
        if (a is null && b is null) return;
        if (a is null) { set(pick(b!)!.Value); return; }
        if (b is null) { set(pick(a)!.Value); return; }
        float p = (float)((t - a.Time) / Math.Max(b.Time - a.Time, 1e-9));
        set(lerp(pick(a)!.Value, pick(b)!.Value, p));
    }

    private void EvaluateTransform(TimelineTrackData track, double t)
    {
        var go = GetBinding(track.Binding);
        if (!go) return;
        var tr = go!.transform;
        EvaluateTransformKeys(track.Keys, k => k.Position, t, Vector3.Lerp, v => tr.localPosition = v);
        EvaluateTransformKeys(track.Keys, k => k.Rotation, t, Mathf.LerpUnclamped, v => tr.localRotation = v);
        EvaluateTransformKeys(track.Keys, k => k.Scale, t, Vector3.Lerp, v => tr.localScale = v);
    }
}
