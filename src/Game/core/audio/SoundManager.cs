using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// The one audio service: one music track at a time, flat and placed effects, the player's two settings
/// (saved as 1/0), and a per-clip throttle so a burst of coin pickups does not stack the same sound. Every
/// sound is its own object made from the audio template (<see cref="m_audioPrefab"/>), whose
/// <see cref="AudioHelper"/> plays the clip on the template's engine <see cref="AudioSource"/>. Callers
/// that never keep the object (footsteps) use <see cref="PlayOneShot"/>: the service owns those objects and,
/// once their clip has finished, plays the next one-shot on one of them with the template's settings restored
/// instead of making a new copy of the template each time.
/// </summary>
public sealed class SoundManager : Behaviour
{
    public const string KeyMusicSetting = "music-setting";
    public const string KeySoundSetting = "sound-setting";

    /// <summary>Finished effects are pruned from the list once it reaches this size.</summary>
    private const int PruneThreshold = 32;

    public static SoundManager? s_api;
    public static float m_currentMusicVolume = 1f;

    /// <summary>The audio template: an audio source and an <see cref="AudioHelper"/> on its root.</summary>
    public GameObject? m_audioPrefab;
    public AudioClip[] m_clips = [];

    internal AudioSource? m_music;
    internal readonly List<AudioSource> m_sounds = new();
    private bool m_musicOn = true;
    private bool m_soundOn = true;
    private readonly Dictionary<string, float> m_durationConfig = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> m_duration = new(StringComparer.Ordinal);
    private readonly HashSet<string> _unknownNames = new(StringComparer.Ordinal);
    // One-shot objects only this service holds: playing ones are watched, finished ones wait for reuse.
    private readonly List<AudioHelper> _ownedPlaying = new();
    private readonly Stack<AudioHelper> _ownedIdle = new();

    protected override void Awake()
    {
        DontDestroyOnLoad(gameObject);
        if (s_api == null) s_api = this;
        ReportMissingPieces();
        LoadCache();
        m_durationConfig.Clear();
        m_durationConfig["collect-coin"] = 0.1f;
        m_duration.Clear();
        m_currentMusicVolume = m_musicOn ? 1f : 0f;
    }

    /// <summary>A game without a sound device, a template or clips would be silent; each is said once, at start.</summary>
    private void ReportMissingPieces()
    {
        var audio = AudioSystem.Current;
        if (audio.Backend is null)
        {
            if (audio.NoDeviceReason is { } why) Log.Info($"Sound: no audio device ({why}); sounds run without being heard.");
            else Log.Error("Sound: the host installed no audio playback service; the game plays no sound.");
        }
        if (m_audioPrefab == null) Log.Error($"SoundManager on '{gameObject.name}': m_audioPrefab (the audio template) is not set; no sound can play.");
        else if (m_audioPrefab.GetComponent<AudioHelper>() is null)
            Log.Error($"SoundManager on '{gameObject.name}': the audio template '{m_audioPrefab.name}' has no AudioHelper; no sound can play.");
        for (int i = 0; i < m_clips.Length; i++)
            if (m_clips[i] is null) Log.Error($"SoundManager on '{gameObject.name}': m_clips[{i}] is empty.");
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(s_api, this)) s_api = null;
    }

    // The player's data is written whole on the way out; before it was loaded there is nothing to write,
    // and writing the empty defaults would wipe the saved game.
    protected override void OnApplicationQuit()
    {
        if (MainModel.configLoaded) MainModel.SaveAllInfo();
        else Log.Warning("Quit before the player's data was loaded; nothing saved.");
    }

    private static SoundManager? Api
    {
        get
        {
            if (s_api == null) Log.Warning("No sound service; the sound is skipped.");
            return s_api == null ? null : s_api;
        }
    }

    // ---- Settings --------------------------------------------------------------------------------

    public static bool IsMusicOn() => Api?.m_musicOn ?? false;
    public static bool IsSoundOn() => Api?.m_soundOn ?? false;

    private void LoadCache()
    {
        m_musicOn = SavedValues.GetBool(KeyMusicSetting, true);
        m_soundOn = SavedValues.GetBool(KeySoundSetting, true);
    }

    private void SaveCache()
    {
        SavedValues.SetBool(KeyMusicSetting, m_musicOn);
        SavedValues.SetBool(KeySoundSetting, m_soundOn);
        SavedValues.Save();
    }

    /// <summary>Saved: the setting changes for good. Unsaved mute: for now only. Unsaved unmute: back to the saved settings.</summary>
    public static void MuteMusic(bool mute, bool save)
    {
        var api = Api;
        if (api is null) return;
        api.ChangeSetting(mute, save, music: true);
        if (api.m_music != null) api.m_music.volume = api.m_musicOn ? 1f : 0f;
    }

    public static void MuteSound(bool mute, bool save)
    {
        var api = Api;
        if (api is null) return;
        api.ChangeSetting(mute, save, music: false);
        api.PruneSounds();
        foreach (var s in api.m_sounds) s.volume = api.m_soundOn ? 1f : 0f;
    }

    private void ChangeSetting(bool mute, bool save, bool music)
    {
        if (save)
        {
            if (music) m_musicOn = !mute; else m_soundOn = !mute;
            SaveCache();
        }
        else if (mute)
        {
            if (music) m_musicOn = false; else m_soundOn = false;
        }
        else LoadCache();
    }

    // ---- Playing ---------------------------------------------------------------------------------

    public static AudioClip? GetClip(string clipName)
    {
        foreach (var c in Api?.m_clips ?? [])
            if (c is not null && string.Equals(c.name, clipName, StringComparison.Ordinal)) return c;
        return null;
    }

    /// <summary>A clip of the list by name, flat, at full volume when its setting is on.</summary>
    public static GameObject? PlaySound(string clipName, bool loop, bool music)
    {
        var api = Api;
        if (api is null) return null;
        var clip = GetClip(clipName);
        // Playing a name the list lacks plays silence; said once per name so the list can be mended.
        if (clip is null && api._unknownNames.Add(clipName))
            Log.Error($"SoundManager on '{api.gameObject.name}': no clip named \"{clipName}\" in m_clips; it plays silence.");
        return music
            ? api.StartMusic(clip, loop, api.m_musicOn ? 1f : 0f, unpause: false)
            : api.StartEffect(clipName, clip, loop, api.m_soundOn ? 1f : 0f, unpause: false);
    }

    /// <summary>A given clip, flat; music plays at the faded music volume, effects at <paramref name="volumeScale"/>.</summary>
    public static GameObject? PlaySound(AudioClip? clip, bool loop, bool music, bool unpause = false, float volumeScale = 1f)
    {
        var api = Api;
        if (api is null) return null;
        return music
            ? api.StartMusic(clip, loop, api.m_musicOn ? m_currentMusicVolume : 0f, unpause)
            : api.StartEffect(clip?.name ?? "", clip, loop, api.m_soundOn ? volumeScale : 0f, unpause);
    }

    /// <summary>A given clip at a level position, audible within <paramref name="distance"/>.</summary>
    public static GameObject? PlaySound3D(AudioClip? clip, float distance, bool loop, Vector2 position)
    {
        var api = Api;
        if (api is null) return null;
        var key = clip?.name ?? "";
        // Only flat plays record their time, so only a flat play can hold back a placed one.
        if (!loop && api.Throttled(key)) return null;
        if (api.NewSoundObject(api.m_soundOn ? 1f : 0f, unpause: false) is not { } helper) return null;
        helper.Play3D(clip, distance, loop, position);
        api.Track(helper.m_source!);
        return helper.gameObject;
    }

    /// <summary>
    /// A given clip, flat and not looping, for a caller that does not keep the sound's object: as
    /// <c>PlaySound(clip, false, false, false, volumeScale)</c>, but nothing is handed out, so the object
    /// can be reused once the clip has finished.
    /// </summary>
    public static void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        var api = Api;
        if (api is null) return;
        if (!api.TakeTurn(clip?.name ?? "", loop: false)) return;
        if (api.OwnedSoundObject(api.m_soundOn ? volumeScale : 0f) is not { } helper) return;
        helper.PlayOwned(clip);
        api._ownedPlaying.Add(helper);
    }

    /// <summary>A finished owned object with the template's settings back, else a new copy the service keeps.</summary>
    private AudioHelper? OwnedSoundObject(float volume)
    {
        if (m_audioPrefab == null) return null;
        var template = m_audioPrefab.GetComponent<AudioHelper>()?.m_source;
        while (_ownedIdle.TryPop(out var idle))
        {
            // A view switch takes the objects at the top of the scene with it.
            if (idle == null || idle.m_source == null) continue;
            if (template != null) idle.m_source.CopySettings(template);
            idle.transform.localPosition = m_audioPrefab.transform.localPosition;
            idle.m_source.volume = volume;
            return idle;
        }
        if (NewSoundObject(volume, unpause: false) is not { } made) return null;
        Track(made.m_source!);
        return made;
    }

    // Owned one-shots whose clip has ended become free; the frame's own check is all they cost.
    protected override void Update()
    {
        for (int i = _ownedPlaying.Count - 1; i >= 0; i--)
        {
            var h = _ownedPlaying[i];
            if (h != null && h.m_source != null && h.m_source.isPlaying) continue;
            _ownedPlaying.RemoveAt(i);
            if (h != null && h.m_source != null)
            {
                h.m_source.Stop();
                h.m_source.clip = null;
                _ownedIdle.Push(h);
            }
        }
    }

    private bool Throttled(string key) =>
        m_durationConfig.TryGetValue(key, out var min) && m_duration.TryGetValue(key, out var last) && Time.time - last < min;

    /// <summary>The throttle of flat effects: false for a clip played again too soon; otherwise its time is recorded.</summary>
    private bool TakeTurn(string key, bool loop)
    {
        if (!loop && Throttled(key)) return false;
        m_duration[key] = Time.time;
        return true;
    }

    private GameObject? StartEffect(string key, AudioClip? clip, bool loop, float volume, bool unpause)
    {
        if (!TakeTurn(key, loop)) return null;
        if (NewSoundObject(volume, unpause) is not { } helper) return null;
        helper.Play(clip, loop);
        Track(helper.m_source!);
        return helper.gameObject;
    }

    private GameObject? StartMusic(AudioClip? clip, bool loop, float volume, bool unpause)
    {
        StopMusic();
        if (NewSoundObject(volume, unpause) is not { } helper) return null;
        helper.Play(clip, loop);
        m_music = helper.m_source;
        return helper.gameObject;
    }

    /// <summary>A new object from the audio template, its source at the given volume; null (reported at start) without a usable template.</summary>
    private AudioHelper? NewSoundObject(float volume, bool unpause)
    {
        if (m_audioPrefab == null) return null;
        var go = Instantiate(m_audioPrefab);
        var helper = go.GetComponent<AudioHelper>();
        if (helper is null || helper.m_source == null)
        {
            Destroy(go);
            return null;
        }
        helper.m_source.volume = volume;
        if (unpause) helper.m_source.ignoreListenerPause = true;
        return helper;
    }

    private void Track(AudioSource source)
    {
        if (m_sounds.Count >= PruneThreshold) PruneSounds();
        m_sounds.Add(source);
    }

    private void PruneSounds() => m_sounds.RemoveAll(s => s == null);

    // ---- Music control ---------------------------------------------------------------------------

    public static void StopMusic()
    {
        var api = Api;
        if (api?.m_music == null) return;
        // Silence it now; the object itself goes at the end of the frame.
        api.m_music.Stop();
        Destroy(api.m_music.gameObject);
        api.m_music = null;
    }

    /// <summary>One step of the curtain's fade; nothing while music is off.</summary>
    public static void AdjustVolumeMusic(float targetVolume)
    {
        var api = Api;
        if (api is null || !api.m_musicOn) return;
        m_currentMusicVolume = targetVolume;
        if (api.m_music != null) api.m_music.volume = targetVolume;
    }

    public static float GetCurrentMusicVolume()
    {
        var api = Api;
        return api?.m_music != null ? api.m_music.volume : 1f;
    }
}
