namespace Bladebound.Engine;

/// <summary>One playing sound: a source's clip or one of its one-shots. The host mirrors it on a device voice.</summary>
public sealed class AudioVoice
{
    internal AudioVoice(AudioSource source, AudioClip clip, bool loop, float volumeScale, bool oneShot)
        => Reset(source, clip, loop, volumeScale, oneShot);

    /// <summary>Every field as a new voice would have it: a stopped voice is reused for the next sound.</summary>
    internal void Reset(AudioSource source, AudioClip clip, bool loop, float volumeScale, bool oneShot)
    {
        Source = source; Clip = clip; Loop = loop; VolumeScale = volumeScale; OneShot = oneShot;
        Time = 0f; Paused = false; ListenerPaused = false; Finished = false; Gain = 0f; Pan = 0f; Pitch = 1f;
        HostHandle = null; StartedBeforeTick = false; Free = false;
    }

    public AudioSource Source { get; private set; } = null!;
    public AudioClip Clip { get; private set; } = null!;
    public bool Loop { get; internal set; }
    public bool OneShot { get; private set; }
    public float VolumeScale { get; private set; }
    /// <summary>Seconds into the clip.</summary>
    public float Time { get; internal set; }
    /// <summary>Paused by its source.</summary>
    public bool Paused { get; internal set; }
    /// <summary>Held by the listener's global pause.</summary>
    public bool ListenerPaused { get; internal set; }
    public bool Finished { get; internal set; }
    /// <summary>0..1 after volume, mute, distance and the listener's volume.</summary>
    public float Gain { get; internal set; }
    /// <summary>−1 (left) .. 1 (right).</summary>
    public float Pan { get; internal set; }
    public float Pitch { get; internal set; } = 1f;
    public object? HostHandle { get; set; }
    /// <summary>Started during a frame whose playback tick has not run yet: that tick must not count the whole frame.</summary>
    internal bool StartedBeforeTick { get; set; }
    /// <summary>Waiting in the engine's free list: held by nothing, never handed back twice.</summary>
    internal bool Free { get; set; }
    public bool Audible => !Paused && !ListenerPaused && !Finished;
}

/// <summary>What the host does with voices; the engine decides when they start, end, pause and how loud.</summary>
public interface IAudioBackend
{
    void Start(AudioVoice voice);
    void Stop(AudioVoice voice);
    /// <summary>Pause state, gain, pan or pitch changed (called every frame for live voices).</summary>
    void Update(AudioVoice voice);

    /// <summary>
    /// True when the backend holds on to voices after they stopped (a recorder read later): the engine then
    /// makes a new voice for every sound. Otherwise a stopped voice is reused, so playing makes no garbage.
    /// </summary>
    bool KeepsStoppedVoices => false;
}

/// <summary>
/// Runs playback: advances every voice by real time (sounds ignore the game's time scale), ends
/// non-looping ones at their clip's length, applies the listener's pause and volume, and spatializes.
/// </summary>
public sealed class AudioSystem
{
    private readonly List<AudioVoice> _voices = new();
    private readonly List<AudioListener> _listeners = new();
    // Stopped voices no source and no backend holds any more, for the next sounds.
    private readonly Stack<AudioVoice> _free = new();
    private bool _warnedListeners;
    private int _tickedFrame;

    private AudioSystem(EngineContext ctx) => ctx.Loop.AddHook(FramePhase.LateUpdate, Tick, order: 1000);

    public static AudioSystem Current => EngineContext.Current.GetOrCreateService(static ctx => new AudioSystem(ctx));

    /// <summary>The host's device; none runs playback without sound (tests install a recorder here).</summary>
    public IAudioBackend? Backend { get; set; }

    /// <summary>
    /// Why the host runs without a device on purpose (a headless run); null while a device is expected, so
    /// the game can tell a deliberate silence from a missing backend and report the latter.
    /// </summary>
    public string? NoDeviceReason { get; set; }

    public IReadOnlyList<AudioVoice> Voices => _voices;
    public bool ListenerPause { get; set; }
    public float ListenerVolume { get; set; } = 1f;

    public AudioListener? ActiveListener
    {
        get
        {
            _listeners.RemoveAll(static l => !l.IsAlive);
            return _listeners.Count > 0 ? _listeners[0] : null;
        }
    }

    internal void AddListener(AudioListener l)
    {
        _listeners.Add(l);
        if (_listeners.Count > 1 && !_warnedListeners)
        {
            _warnedListeners = true;
            Log.Warning($"{_listeners.Count} audio listeners are enabled; only the first one hears.");
        }
    }

    internal void RemoveListener(AudioListener l) => _listeners.Remove(l);

    internal AudioVoice Start(AudioSource source, AudioClip clip, bool loop, float volumeScale, bool oneShot, float startTime)
    {
        AudioVoice v;
        if (_free.TryPop(out var reused)) { v = reused; v.Reset(source, clip, loop, volumeScale, oneShot); }
        else v = new AudioVoice(source, clip, loop, volumeScale, oneShot);
        v.Time = Math.Clamp(startTime, 0f, clip.length);
        v.StartedBeforeTick = _tickedFrame != Engine.Time.frameCount;
        Refresh(v, ListenerPosition());
        _voices.Add(v);
        // Called directly, not through a lambda: capturing the voice would allocate at every sound.
        if (Backend is { } backend)
        {
            try { backend.Start(v); }
            catch (Exception e) { Log.Exception(e, "starting a sound"); }
        }
        return v;
    }

    internal void Stop(AudioVoice v)
    {
        if (v.Finished) return;
        v.Finished = true;
        _voices.Remove(v);
        if (Backend is { } backend)
        {
            try { backend.Stop(v); }
            catch (Exception e) { Log.Exception(e, "stopping a sound"); }
        }
    }

    /// <summary>
    /// A stopped voice its source has let go of: kept for the next sound unless the backend keeps stopped
    /// voices (with no backend nobody outside the engine has seen it).
    /// </summary>
    internal void Release(AudioVoice v)
    {
        if (!v.Finished || v.Free || Backend is { KeepsStoppedVoices: true }) return;
        v.Free = true;
        _free.Push(v);
    }

    /// <summary>Advances playback by the frame's real time.</summary>
    public void Tick()
    {
        Advance(Time.unscaledDeltaTime);
        _tickedFrame = Time.frameCount;
    }

    public void Advance(float dt)
    {
        var listener = ListenerPosition();
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            if (i >= _voices.Count) continue;
            var v = _voices[i];
            if (!v.Source.IsAlive) { Stop(v); v.Source.VoiceEnded(v); continue; }
            Refresh(v, listener);
            // A voice started earlier in this frame has played next to nothing yet; the frame's whole delta
            // would end a short clip a frame early and cut its fade-out.
            bool fresh = v.StartedBeforeTick;
            v.StartedBeforeTick = false;
            if (v.Audible && dt > 0 && !fresh)
            {
                v.Time += dt * v.Pitch;
                if (v.Time >= v.Clip.length)
                {
                    if (v.Loop && v.Clip.length > 0) v.Time %= v.Clip.length;
                    else { v.Time = v.Clip.length; Stop(v); v.Source.VoiceEnded(v); continue; }
                }
            }
            // Called directly, not through a lambda: capturing the voice would allocate every frame.
            if (Backend is { } backend)
            {
                try { backend.Update(v); }
                catch (Exception e) { Log.Exception(e, "updating a sound"); }
            }
        }
    }

    private void Refresh(AudioVoice v, Vector2 listener)
    {
        var s = v.Source;
        v.ListenerPaused = ListenerPause && !s.ignoreListenerPause;
        v.Pitch = Math.Max(0.01f, s.pitch);
        var p = s.transform.position;
        var (gain, pan) = AudioMath.Spatialize(new Vector2(p.X, p.Y), listener, s.spatialBlend, s.minDistance, s.maxDistance, s.rolloffMode);
        v.Gain = s.mute ? 0f : Mathf.Clamp01(s.volume * v.VolumeScale * gain * Mathf.Clamp01(ListenerVolume));
        v.Pan = pan;
    }

    private Vector2 ListenerPosition()
    {
        Transform? t = ActiveListener?.transform ?? Camera.main?.transform;
        if (t is null) return Vector2.Zero;
        var p = t.position;
        return new Vector2(p.X, p.Y);
    }
}
