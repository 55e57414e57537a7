using System.Collections;
using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>Plays one clip on its own short-lived object and removes the object when a non-looping clip ends.</summary>
public sealed class AudioHelper : Behaviour
{
    public IAudioVoice? m_source;

    public void Play(IAudioPlayback audio, AudioClip? clip, bool loop, float volume)
    {
        m_source = audio.Play(clip, loop, volume);
        if (!loop) StartCoroutine(DestroyWhenDone());
    }

    public void Play3D(IAudioPlayback audio, AudioClip? clip, float distance, bool loop, Vector2 position, float volume)
    {
        transform.position = new Vector3(position.X, position.Y, 0f);
        m_source = audio.Play3D(clip, position, distance, loop, volume);
        if (!loop) StartCoroutine(DestroyWhenDone());
    }

    private IEnumerator DestroyWhenDone()
    {
        while (m_source is { IsPlaying: true }) yield return null;
        Destroy(gameObject);
    }

    protected override void OnDestroy() => m_source?.Stop();
}
