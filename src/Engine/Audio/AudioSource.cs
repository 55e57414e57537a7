namespace Bladebound.Engine;

/// <summary>
/// Plays a clip flat or at its position: volume, pitch, loop, pause, one-shots; with a spatial blend
/// above 0 it fades with distance from the listener up to <see cref="maxDistance"/>.
/// </summary>
public class AudioSource : Behaviour
{
    private AudioVoice? _main;
    private readonly List<AudioVoice> _oneShots = new();
    private float _time;

    public AudioClip? clip;
    public float volume = 1f;
    public float pitch = 1f;
    public bool loop;
    public bool mute;
    public bool playOnAwake = true;
    /// <summary>0 flat, 1 fully positional.</summary>
    public float spatialBlend;
    public float minDistance = 1f;
    public float maxDistance = 500f;
    public AudioRolloffMode rolloffMode = AudioRolloffMode.Logarithmic;
    /// <summary>Keeps playing while the listener is paused.</summary>
    public bool ignoreListenerPause;

    /// <summary>True while the clip or a one-shot plays, including while the listener's pause holds it.</summary>
    public bool isPlaying => (_main is { Finished: false, Paused: false }) || _oneShots.Exists(static v => !v.Finished && !v.Paused);

    /// <summary>Seconds into the clip.</summary>
    public float time
    {
        get => _main is { Finished: false } m ? m.Time : _time;
        set
        {
            _time = Math.Max(0f, value);
            if (_main is { Finished: false } m) m.Time = Math.Min(_time, m.Clip.length);
        }
    }

    protected internal override void OnEnable()
    {
        if (playOnAwake && clip is not null && _main is null) Play();
    }

    protected internal override void OnDisable() => Stop();

    /// <summary>Takes every setting of another source (not what it plays): a reused source starts as its template.</summary>
    public void CopySettings(AudioSource from)
    {
        ArgumentNullException.ThrowIfNull(from);
        clip = from.clip;
        volume = from.volume;
        pitch = from.pitch;
        loop = from.loop;
        mute = from.mute;
        playOnAwake = from.playOnAwake;
        spatialBlend = from.spatialBlend;
        minDistance = from.minDistance;
        maxDistance = from.maxDistance;
        rolloffMode = from.rolloffMode;
        ignoreListenerPause = from.ignoreListenerPause;
    }

    public void Play()
    {
        StopMain();
        if (clip is null) return;
        _main = AudioSystem.Current.Start(this, clip, loop, 1f, oneShot: false, startTime: _time);
        _time = 0f;
    }

    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot is null) return;
        _oneShots.RemoveAll(static v => v.Finished);
        _oneShots.Add(AudioSystem.Current.Start(this, oneShot, false, Math.Max(0f, volumeScale), oneShot: true, startTime: 0f));
    }

    public void Stop()
    {
        StopMain();
        var audio = AudioSystem.Current;
        foreach (var v in _oneShots) { audio.Stop(v); audio.Release(v); }
        _oneShots.Clear();
        _time = 0f;
    }

    public void Pause()
    {
        if (_main is not null) _main.Paused = true;
        foreach (var v in _oneShots) v.Paused = true;
    }

    public void UnPause()
    {
        if (_main is not null) _main.Paused = false;
        foreach (var v in _oneShots) v.Paused = false;
    }

    private void StopMain()
    {
        if (_main is null) return;
        var audio = AudioSystem.Current;
        audio.Stop(_main);
        audio.Release(_main);
        _main = null;
    }

    internal void VoiceEnded(AudioVoice v)
    {
        if (v == _main) { _main = null; _time = 0f; }
        else if (!_oneShots.Remove(v)) return;
        AudioSystem.Current.Release(v);
    }

    /// <summary>The source's clip is playing looped: a later change of <see cref="loop"/> reaches it.</summary>
    protected internal override void Update()
    {
        if (_main is { Finished: false } m) m.Loop = loop;
    }
}

/// <summary>Where sounds are heard from (on the camera). Its static pause and volume act on every source.</summary>
public class AudioListener : Behaviour
{
    /// <summary>Holds every sound except those marked to ignore the listener's pause.</summary>
    public static bool pause { get => AudioSystem.Current.ListenerPause; set => AudioSystem.Current.ListenerPause = value; }

    public static float volume { get => AudioSystem.Current.ListenerVolume; set => AudioSystem.Current.ListenerVolume = Mathf.Clamp01(value); }

    protected internal override void OnEnable() => AudioSystem.Current.AddListener(this);
    protected internal override void OnDisable() => AudioSystem.Current.RemoveListener(this);
}
