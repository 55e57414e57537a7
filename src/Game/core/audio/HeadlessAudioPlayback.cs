using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// Audio without a device: records every voice started, for tests and windowless runs. A voice of a clip
/// with a known length ends after that many seconds of real time unless it loops; one without a length plays
/// until stopped or until <see cref="RecordedVoice.Finish"/>.
/// </summary>
public sealed class HeadlessAudioPlayback : IAudioPlayback
{
    public List<RecordedVoice> Voices { get; } = new();
    public bool ListenerPaused { get; set; }

    public IAudioVoice Play(AudioClip? clip, bool loop, float volume) => Record(clip, loop, volume, null, 0f);

    public IAudioVoice Play3D(AudioClip? clip, Vector2 position, float maxDistance, bool loop, float volume)
        => Record(clip, loop, volume, position, maxDistance);

    private RecordedVoice Record(AudioClip? clip, bool loop, float volume, Vector2? position, float maxDistance)
    {
        var v = new RecordedVoice(clip, loop, volume, position, maxDistance, Time.realtimeSinceStartup);
        Voices.Add(v);
        return v;
    }
}

public sealed class RecordedVoice(AudioClip? clip, bool loop, float volume, Vector2? position, float maxDistance, float startedAt) : IAudioVoice
{
    private bool _stopped;

    public AudioClip? Clip { get; } = clip;
    public bool Loop { get; } = loop;
    public Vector2? Position { get; } = position;
    public float MaxDistance { get; } = maxDistance;
    public float Volume { get; set; } = volume;
    public bool IgnoreListenerPause { get; set; }
    public bool Stopped => _stopped;

    public bool IsPlaying => !_stopped && (Loop || Clip is not { length: > 0 } c || Time.realtimeSinceStartup - startedAt < c.length);

    public void Stop() => _stopped = true;

    /// <summary>Ends the voice as if its clip had played out.</summary>
    public void Finish() => _stopped = true;
}
