namespace Bladebound.Engine;

/// <summary>One playing sound: a source's clip or one of its one-shots. The host mirrors it on a device voice.</summary>
public sealed class AudioVoice
{
    internal AudioVoice(AudioSource source, AudioClip clip, bool loop, float volumeScale, bool oneShot)
    {
        Source = source; Clip = clip; Loop = loop; VolumeScale = volumeScale; OneShot = oneShot;
    }

    public AudioSource Source { get; }
    public AudioClip Clip { get; }
    public bool Loop { get; internal set; }
    public bool OneShot { get; }
    public float VolumeScale { get; }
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
    public bool Audible => !Paused && !ListenerPaused && !Finished;
}

/// <summary>What the host does with voices; the engine decides when they start, end, pause and how loud.</summary>
public interface IAudioBackend
{
    void Start(AudioVoice voice);
    void Stop(AudioVoice voice);
    /// <summary>Pause state, gain, pan or pitch changed (called every frame for live voices).</summary>
    void Update(AudioVoice voice);
}

/// <summary>
/// Runs playback: advances every voice by real time (sounds ignore the game's time scale), ends
/// non-looping ones at their clip's length, applies the listener's pause and volume, and spatializes.
/// </summary>
public sealed class AudioSystem
{
    private readonly List<AudioVoice> _voices = new();
    private readonly List<AudioListener> _listeners = new();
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
        var v = new AudioVoice(source, clip, loop, volumeScale, oneShot)
        {
            Time = Math.Clamp(startTime, 0f, clip.length),
            StartedBeforeTick = _tickedFrame != Engine.Time.frameCount,
        };
        Refresh(v, ListenerPosition());
        _voices.Add(v);
        Call(b => b.Start(v), "starting a sound");
        return v;
    }

    internal void Stop(AudioVoice v)
    {
        if (v.Finished) return;
        v.Finished = true;
        _voices.Remove(v);
        Call(b => b.Stop(v), "stopping a sound");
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
            if (!v.Source.IsAlive) { Stop(v); continue; }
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

    private void Call(Action<IAudioBackend> action, string what)
    {
        if (Backend is null) return;
        try { action(Backend); }
        catch (Exception e) { Log.Exception(e, what); }
    }
}
