/*
 * Checks when the audio system plays a stopped AudioVoice object again for a later sound, using a
 * small fake device that either lets go of stopped voices or keeps them. Each test creates its
 * HeadlessHost before touching AudioSystem.Current, then plays clips through sources and steps the
 * frames itself. The first two tests compare voices by reference, and the last measures that
 * steady playback allocates nothing.
 */
using Bladebound.Engine;

namespace Bladebound.Engine.Tests.Audio;

/// <summary>Stopped voices are played again for later sounds, unless the device keeps hold of them.</summary>
public class VoiceReuseTests
{
    /// <summary>
    /// HostHandle holds the clip from Start until Stop, so a test can tell whether a voice was
    /// started on this device and with which clip.
    /// </summary>
    private sealed class Device(bool keeps) : IAudioBackend
    {
        public bool KeepsStoppedVoices => keeps;
        public void Start(AudioVoice v) => v.HostHandle = v.Clip;
        public void Stop(AudioVoice v) => v.HostHandle = null;
        public void Update(AudioVoice v) { }
    }

    private static AudioSource Source(string name)
    {
        var s = new GameObject(name).AddComponent<AudioSource>();
        s.playOnAwake = false;
        return s;
    }

    /// <summary>
    /// Fails on no voice as well as on two, so the source must have exactly one at that moment.
    /// </summary>
    private static AudioVoice Playing(AudioSource s) => Assert.Single(AudioSystem.Current.Voices, v => v.Source == s);

    public static TheoryData<string, bool> Devices => new()
    {
        // device, whether a stopped voice comes back for the next sound
        { "none", true },
        { "lets go", true },
        { "keeps", false },
    };

    [Theory]
    [MemberData(nameof(Devices))]
    public void A_stopped_voice_comes_back_as_new_only_when_the_device_lets_go_of_it(string device, bool reused)
    {
        var host = new HeadlessHost(frameTime: 0.1f);
        if (device != "none") AudioSystem.Current.Backend = new Device(keeps: device == "keeps");
        var a = Source("a");
        a.clip = new AudioClip("first", 1f);
        // Pitch, play position and pause are all moved off their starting values, so anything left
        // behind on a reused voice would show in the checks on b.
        a.pitch = 2f;
        a.Play();
        host.Run(3);
        var first = Playing(a);
        a.Pause();
        a.Stop();

        var b = Source("b");
        b.clip = new AudioClip("second", 1f);
        b.Play();
        var next = Playing(b);
        Assert.Equal(reused, ReferenceEquals(first, next));
        // Whichever object it is, it describes the new sound only: not paused, from the start, at b's pitch.
        Assert.Equal(("second", false, false, false, 0f), (next.Clip.name, next.Finished, next.Paused, next.OneShot, next.Time));
        // Without a device nobody sets the handle; with one, Start must have run again for b's
        // clip.
        Assert.Same(device == "none" ? null : b.clip, next.HostHandle);
        host.Step();
        Assert.Equal(1f, next.Pitch);
        if (!reused) Assert.Equal(("first", true), (first.Clip.name, first.Finished));
    }

    [Fact]
    public void A_voice_still_playing_is_never_given_to_another_sound()
    {
        var host = new HeadlessHost(frameTime: 0.05f);
        var rain = Source("rain");
        rain.clip = new AudioClip("rain", 0.3f);
        rain.loop = true;
        rain.Play();
        var rainVoice = Playing(rain);
        var steps = Source("steps");
        // Lasts two frames of 0.05 s while a new one starts each frame, so neighbouring steps
        // overlap.
        var step = new AudioClip("step", 0.1f);
        var heard = new HashSet<AudioVoice>(ReferenceEqualityComparer.Instance);
        for (int i = 0; i < 40; i++)
        {
            steps.PlayOneShot(step);
            // Relies on the newest voice standing last in the list.
            heard.Add(AudioSystem.Current.Voices[^1]);
            host.Step();
        }
        Assert.DoesNotContain(rainVoice, heard);
        Assert.Same(rainVoice, Playing(rain));
        Assert.Equal(("rain", false), (rainVoice.Clip.name, rainVoice.Finished));
        // Overlapping steps each had a voice of their own, and finished ones were played again.
        Assert.InRange(heard.Count, 2, 5);
    }

    [Fact]
    public void Footsteps_and_a_repeated_clip_make_no_garbage_over_600_frames()
    {
        var host = new HeadlessHost(frameTime: 1f / 60f);
        AudioSystem.Current.Backend = new Device(keeps: false);
        var steps = Source("steps");
        var step = new AudioClip("step", 0.2f);
        var bell = Source("bell");
        bell.clip = new AudioClip("bell", 0.1f);
        void Frame(int i)
        {
            if (i % 10 == 0) steps.PlayOneShot(step, 0.5f);
            if (i % 15 == 0) bell.Play();
            host.Step();
        }
        // Warm-up, so that buffers and voices made once fall outside the measurement. 120 is a
        // multiple of both 10 and 15, so the rhythm carries on unbroken when i starts again at 0.
        for (int i = 0; i < 120; i++) Frame(i);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 600; i++) Frame(i);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
