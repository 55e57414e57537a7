using System.Collections;
using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// The audio template's player: plays one clip on the template's <see cref="AudioSource"/>, flat or at a
/// point of the level, and removes its own object when a non-looping clip has finished.
/// </summary>
public sealed class AudioHelper : Behaviour
{
    public AudioSource? m_source;

    /// <summary>Flat: the spatial blend goes to 0 whatever the template says.</summary>
    public void Play(AudioClip? clip, bool loop)
    {
        if (Source() is not { } source) return;
        source.spatialBlend = 0f;
        Start(source, clip, loop);
    }

    /// <summary>Placed at (x, y, 0), heard within <paramref name="distance"/>; blend and roll-off stay the template's.</summary>
    public void Play3D(AudioClip? clip, float distance, bool loop, Vector2 position)
    {
        transform.position = new Vector3(position.X, position.Y, 0f);
        if (Source() is not { } source) return;
        source.maxDistance = distance;
        Start(source, clip, loop);
    }

    private void Start(AudioSource source, AudioClip? clip, bool loop)
    {
        source.clip = clip;
        source.loop = loop;
        source.Play();
        if (!loop) StartCoroutine(DestroyWhenDone());
    }

    private AudioSource? Source()
    {
        if (m_source == null) Log.Error($"Audio template '{gameObject.name}': AudioHelper.m_source is not set; the sound is skipped.");
        return m_source == null ? null : m_source;
    }

    private IEnumerator DestroyWhenDone()
    {
        while (m_source != null && m_source.isPlaying) yield return null;
        Destroy(gameObject);
    }
}
