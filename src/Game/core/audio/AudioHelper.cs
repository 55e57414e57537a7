using System.Collections;
using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// The audio template's player: plays one clip on the template's <see cref="AudioSource"/>, flat or at a
/// point of the level, and removes its own object when a non-looping clip has finished (unless the sound
/// service owns the object and keeps it for the next one-shot).
/// </summary>
public sealed class AudioHelper : Behaviour
{
    public AudioSource? m_source;

    /// <summary>Flat: the spatial blend goes to 0 whatever the template says.</summary>
    public void Play(AudioClip? clip, bool loop)
    {
        if (Source() is not { } source) return;
        source.spatialBlend = 0f;
        Start(source, clip, loop, removeWhenDone: !loop);
    }

    /// <summary>Placed at (x, y, 0), heard within <paramref name="distance"/>; blend and roll-off stay the template's.</summary>
    public void Play3D(AudioClip? clip, float distance, bool loop, Vector2 position)
    {
        transform.position = new Vector3(position.X, position.Y, 0f);
        if (Source() is not { } source) return;
        source.maxDistance = distance;
        Start(source, clip, loop, removeWhenDone: !loop);
    }

    /// <summary>Flat and once, on an object the sound service owns: it watches the end itself, so the object stays for reuse.</summary>
    internal void PlayOwned(AudioClip? clip)
    {
        if (Source() is not { } source) return;
        source.spatialBlend = 0f;
        Start(source, clip, loop: false, removeWhenDone: false);
    }

    private void Start(AudioSource source, AudioClip? clip, bool loop, bool removeWhenDone)
    {
        source.clip = clip;
        source.loop = loop;
        source.Play();
        if (removeWhenDone) StartCoroutine(DestroyWhenDone());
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
