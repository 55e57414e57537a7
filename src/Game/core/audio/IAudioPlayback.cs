namespace Bladebound.Game;

/// <summary>The audio layer underneath the sound service: starts voices by clip name, flat or placed.</summary>
public interface IAudioPlayback
{
    /// <summary>Starts a flat (two-dimensional) voice.</summary>
    IAudioVoice Play(AudioClip? clip, bool loop, float volume);

    /// <summary>Starts a voice at a level position, audible within <paramref name="maxDistance"/> world units.</summary>
    IAudioVoice Play3D(AudioClip? clip, Vector2 position, float maxDistance, bool loop, float volume);

    /// <summary>The listener's pause: paused voices wait, except those marked to ignore it.</summary>
    bool ListenerPaused { get; set; }
}

/// <summary>One playing sound.</summary>
public interface IAudioVoice
{
    float Volume { get; set; }
    /// <summary>Keeps playing while the listener is paused.</summary>
    bool IgnoreListenerPause { get; set; }
    bool IsPlaying { get; }
    void Stop();
}
