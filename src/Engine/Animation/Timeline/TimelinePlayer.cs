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
    // Skeleton entries a clip plays, with the time scale they had before the clip took them over.
    private readonly Dictionary<TimelineTrackData, (TrackEntry entry, SkeletonRenderer renderer, float timeScale)> _owned = new();
    private readonly List<TimelineTrackData> _released = new();
    private readonly List<SignalReceiver> _receivers = new();
    private readonly Dictionary<string, GameObject?> _childBindings = new(8, StringComparer.Ordinal);
    private double _time;
    private double _speed = 1;
    private int _version;
    // Timeline seconds this frame's pass moves on: the skeletons advance after the timelines in the same
    // frame, so an entry a clip owns is set back by that much and moved on at the rate that lands it on the clip's time.
    private float _step;

    public TimelineData? timeline => m_timeline;
    /// <summary>The address the timeline is read from when the player wakes ("" when it is given in code).</summary>
    public string timelineAddress => m_timelineAddress;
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
    protected internal override void OnDisable()
    {
        AnimationSystem.Current.Remove(this);
        // Not ticked while disabled: the actors it held play on by themselves; enabled again, it takes them back.
        ReleaseAll();
        _activeClip.Clear();
    }

    public void SetTimeline(TimelineData data)
    {
        Stop();
        m_timeline = data ?? throw new ArgumentNullException(nameof(data));
        _activeClip.Clear();
        ReleaseAll();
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
        var b = FindBinding(key);
        if (b is null) bindings.Add(new TimelineBinding { key = key, target = target });
        else b.target = target;
        _childBindings.Clear();
    }

    public GameObject? GetBinding(string key)
    {
        var b = FindBinding(key);
        if (b is not null && b.target) return b.target;
        // A child of that name: looked up once (also when there is none, as for a signal track that speaks to
        // the player itself), again when the one found is gone or the player is played afresh.
        if (_childBindings.TryGetValue(key, out var child))
        {
            if (child is null) return null;
            if (child && child.transform.IsChildOf(transform)) return child;
        }
        child = transform.Find(key)?.gameObject;
        _childBindings[key] = child;
        return child;
    }

    private TimelineBinding? FindBinding(string key)
    {
        for (int i = 0; i < bindings.Count; i++)
            if (string.Equals(bindings[i].key, key, StringComparison.Ordinal)) return bindings[i];
        return null;
    }

    // ---- control --------------------------------------------------------------------------------

    /// <summary>Plays from the current position (resumes a paused timeline).</summary>
    public void Play()
    {
        if (m_timeline is null) { Log.Error($"TimelinePlayer on '{RawGameObject?.RawName}' has no timeline."); return; }
        if (state == TimelinePlayState.Playing) return;
        bool fresh = state == TimelinePlayState.Stopped;
        if (fresh)
        {
            // Every track's object is looked up now, so the signals and cues of the scene find theirs at no cost.
            _childBindings.Clear();
            var tracks = m_timeline.OutputTracks;
            for (int i = 0; i < tracks.Count; i++) GetBinding(tracks[i].Binding);
        }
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
        ReleaseAll();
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
        if (muted) { _muted.Add(track); _activeClip.Remove(track); Release(track); }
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
        if (m_timeline is null || state == TimelinePlayState.Stopped) return;
        if (state == TimelinePlayState.Paused)
        {
            // A paused scene holds its actors where it stands.
            PinOwned(_time, 0f);
            return;
        }
        _step = (float)(delta * _speed);
        try { Advance(delta); }
        finally { _step = 0; }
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
        var tracks = m_timeline!.OutputTracks;
        for (int ti = 0; ti < tracks.Count; ti++)
        {
            var track = tracks[ti];
            if (_muted.Contains(track)) continue;
            if (track.Kind == TimelineTrackKind.Signal)
            {
                var markers = track.Markers;
                for (int i = 0; i < markers.Count; i++)
                {
                    var m = markers[i];
                    if (m.Time >= from && (m.Time < to || inclusiveEnd && m.Time <= to)) Signal(track, m);
                }
            }
            else if (track.Kind == TimelineTrackKind.Audio)
            {
                var clips = track.Clips;
                for (int i = 0; i < clips.Count; i++)
                {
                    var c = clips[i];
                    if (c.Start >= from && (c.Start < to || inclusiveEnd && c.Start <= to)) AudioCue?.Invoke(track, c, GetBinding(track.Binding));
                }
            }
            // A signal that stopped the timeline or moved its time ends this pass.
            if (_version != version) return;
        }
    }

    private void Signal(TimelineTrackData track, SignalMarker marker)
    {
        SignalFired?.Invoke(this, marker, track);
        var target = GetBinding(track.Binding) ?? gameObject;
        // Into a kept list: a receiver may start another signal, so the list is taken for this call only.
        var receivers = _receivers.Count == 0 ? _receivers : new List<SignalReceiver>();
        target.GetComponents(receivers);
        try { foreach (var r in receivers) r.Receive(marker.Name); }
        finally { receivers.Clear(); }
    }

    private void Evaluate(double t, bool jumped)
    {
        var tracks = m_timeline!.OutputTracks;
        for (int i = 0; i < tracks.Count; i++)
        {
            var track = tracks[i];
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
        bool on = false;
        var clips = track.Clips;
        for (int i = 0; i < clips.Count && !on; i++)
        {
            var c = clips[i];
            on = c.Contains(t) || (c.End >= duration && t >= c.End && c.End > c.Start);
        }
        if (go!.activeSelf != on) go.SetActive(on);
    }

    private void EvaluateAnimation(TimelineTrackData track, double t, bool jumped)
    {
        TimelineClipData? clip = null;
        var clips = track.Clips;
        for (int i = clips.Count - 1; i >= 0 && clip is null; i--)
            if (clips[i].Contains(t)) clip = clips[i];
        _activeClip.TryGetValue(track, out var previous);
        if (ReferenceEquals(clip, previous) && !jumped)
        {
            if (clip is not null) Pin(track, clip, t, _step);
            return;
        }
        _activeClip[track] = clip;
        if (clip is null) { Release(track); return; }
        var renderer = GetBinding(track.Binding)?.GetComponent<SkeletonRenderer>();
        if (renderer?.AnimationState is not { } animState) { Log.Error($"Timeline track '{track.Name}' has no bound skeleton ('{track.Binding}')."); return; }
        var current = animState.GetCurrent(clip.Track);
        // The entry this track already drives, playing the same animation (the same clip jumped within, or a
        // looping scene starting over): taken up again at the clip's time rather than started anew.
        bool ours = ReferenceEquals(clip, previous) || (_owned.TryGetValue(track, out var held) && ReferenceEquals(held.entry, current));
        bool same = ours && current is not null && string.Equals(current.Animation.Name, clip.Animation, StringComparison.Ordinal);
        if (same) current!.Loop = clip.Loop;
        var entry = same ? current : animState.SetAnimation(clip.Track, clip.Animation!, clip.Loop);
        if (entry is null) { Release(track); return; }
        if (clip.Mix is { } mix && !ReferenceEquals(entry, current)) entry.MixDuration = mix;
        if (!_owned.TryGetValue(track, out var owned) || !ReferenceEquals(owned.entry, entry))
        {
            Release(track);
            _owned[track] = (entry, renderer, entry.TimeScale);
        }
        Pin(track, clip, t, _step);
    }

    /// <summary>
    /// Puts the entry a clip owns where the timeline stands: after this frame's skeleton pass it reads
    /// the clip's time, having moved (and fired its events) by exactly what the timeline moved.
    /// </summary>
    private void Pin(TimelineTrackData track, TimelineClipData clip, double t, float step)
    {
        if (!_owned.TryGetValue(track, out var owned)) return;
        var (entry, renderer, _) = owned;
        if (!renderer || !ReferenceEquals(renderer.AnimationState?.GetCurrent(entry.TrackIndex), entry))
        {
            // Replaced by other code: the clip lets it go.
            _owned.Remove(track);
            return;
        }
        double target = t - clip.Start;
        float skeletonStep = renderer.StepThisFrame;
        if (step > 0 && skeletonStep > 0)
        {
            entry.TimeScale = step / skeletonStep;
            entry.TrackTime = (float)(target - step);
        }
        else
        {
            entry.TimeScale = 0f;
            entry.TrackTime = (float)target;
        }
    }

    private void PinOwned(double t, float step)
    {
        if (_owned.Count == 0) return;
        foreach (var (track, _) in _owned)
        {
            if (!_activeClip.TryGetValue(track, out var clip) || clip is null) { _released.Add(track); continue; }
            if (_owned.TryGetValue(track, out var o) && (!o.renderer || !ReferenceEquals(o.renderer.AnimationState?.GetCurrent(o.entry.TrackIndex), o.entry)))
            {
                _released.Add(track);
                continue;
            }
            Pin(track, clip, t, step);
        }
        foreach (var track in _released) Release(track);
        _released.Clear();
    }

    /// <summary>The clip no longer drives the entry: it plays on at the speed it had before.</summary>
    private void Release(TimelineTrackData track)
    {
        if (!_owned.Remove(track, out var owned)) return;
        if (owned.renderer && ReferenceEquals(owned.renderer.AnimationState?.GetCurrent(owned.entry.TrackIndex), owned.entry))
            owned.entry.TimeScale = owned.timeScale;
    }

    private void ReleaseAll()
    {
        foreach (var track in _owned.Keys) _released.Add(track);
        foreach (var track in _released) Release(track);
        _released.Clear();
    }

    private void EvaluateTransform(TimelineTrackData track, double t)
    {
        var go = GetBinding(track.Binding);
        if (!go) return;
        var tr = go!.transform;
        var keys = track.Keys;
        // Each property is keyed on its own: the keys around t that carry it.
        if (Around(keys, t, TransformProperty.Position, out var a, out var b, out float p))
            tr.localPosition = b is null ? a!.Position!.Value : Vector3.Lerp(a!.Position!.Value, b.Position!.Value, p);
        if (Around(keys, t, TransformProperty.Rotation, out a, out b, out p))
            tr.localRotation = b is null ? a!.Rotation!.Value : Mathf.LerpUnclamped(a!.Rotation!.Value, b.Rotation!.Value, p);
        if (Around(keys, t, TransformProperty.Scale, out a, out b, out p))
            tr.localScale = b is null ? a!.Scale!.Value : Vector3.Lerp(a!.Scale!.Value, b.Scale!.Value, p);
    }

    private enum TransformProperty { Position, Rotation, Scale }

    private static bool Has(TransformKey k, TransformProperty what) => what switch
    {
        TransformProperty.Position => k.Position.HasValue,
        TransformProperty.Rotation => k.Rotation.HasValue,
        _ => k.Scale.HasValue,
    };

    /// <summary>
    /// The keys carrying a property around <paramref name="t"/>: before it and after it (lerp by
    /// <paramref name="p"/>), or only one of them in <paramref name="a"/> (hold). False when none carries it.
    /// </summary>
    private static bool Around(IReadOnlyList<TransformKey> keys, double t, TransformProperty what, out TransformKey? a, out TransformKey? b, out float p)
    {
        TransformKey? before = null, after = null;
        for (int i = 0; i < keys.Count; i++)
        {
            var k = keys[i];
            if (!Has(k, what)) continue;
            if (k.Time <= t) before = k;
            else { after = k; break; }
        }
        p = 0;
        if (before is null && after is null) { a = b = null; return false; }
        if (before is null || after is null) { a = before ?? after; b = null; return true; }
        a = before; b = after;
        p = (float)((t - before.Time) / Math.Max(after.Time - before.Time, 1e-9));
        return true;
    }
}
