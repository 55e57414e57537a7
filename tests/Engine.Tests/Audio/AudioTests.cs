/*
 * Checks the audio maths, the playing state of sources, WAV reading and the loading of clips by
 * address. Tests that play sounds create a HeadlessHost with a fixed frame time and step it, so
 * the expected clip time is the number of frames times the frame time. AudioSystem.Current,
 * AudioListener and Time are reached through statics, so a test that uses them creates its host
 * first. The Wav helper builds both the playable file and most of the broken ones.
 */
using Bladebound.Engine;
using Bladebound.Engine.Tests.Assets;

namespace Bladebound.Engine.Tests.Audio;

public class AudioMathTests
{
    /// <summary>
    /// Between near 1 and far 10 the expected gain is (10 - distance) / 9, held within 0 and 1: at
    /// 5.5 that is 4.5 / 9 = 0.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(1f, 1f)]     // inside the near distance: full
    [InlineData(5.5f, 0.5f)] // half way between near 1 and far 10
    [InlineData(10f, 0f)]
    [InlineData(30f, 0f)]
    public void Linear_roll_off_fades_from_the_near_to_the_far_distance(float distance, float expected)
        => Assert.Equal(expected, AudioMath.Attenuation(distance, 1f, 10f, AudioRolloffMode.Linear), 4);

    /// <summary>
    /// The expected gain is near / distance, with the distance capped at far: 1 / 4 = 0.25, while
    /// 100 counts as 10 and gives 0.1, so the sound stays faintly audible instead of going silent.
    /// </summary>
    [Theory]
    [InlineData(2f, 0.5f)]
    [InlineData(4f, 0.25f)]
    [InlineData(100f, 0.1f)] // no further fading beyond the far distance
    public void Logarithmic_roll_off_halves_with_each_doubling(float distance, float expected)
        => Assert.Equal(expected, AudioMath.Attenuation(distance, 1f, 10f, AudioRolloffMode.Logarithmic), 4);

    /// <summary>
    /// The rows fit gain = (1 - blend) + blend * attenuation: at 5.5 with blend 0.5 that is 0.5 +
    /// 0.5 * 0.5 = 0.75. Pan is the x offset over the far distance times the blend, 5.5 / 10 * 0.5
    /// = 0.275. Height lowers the gain but does not pan, as (0, 20) shows.
    /// </summary>
    public static TheoryData<Vector2, float, float, float> Positions => new()
    {
        // source (listener at the origin, near 1, far 10, linear), spatial blend, gain, pan
        { new Vector2(0, 0), 1f, 1f, 0f },
        { new Vector2(5.5f, 0), 1f, 0.5f, 0.55f },
        { new Vector2(-5.5f, 0), 1f, 0.5f, -0.55f },
        { new Vector2(0, 20), 1f, 0f, 0f },
        { new Vector2(5.5f, 0), 0.5f, 0.75f, 0.275f }, // half flat, half positional
        { new Vector2(50, 0), 0f, 1f, 0f },           // flat sounds ignore distance
    };

    [Theory]
    [MemberData(nameof(Positions))]
    public void Positional_sounds_get_gain_and_pan_from_where_they_are(Vector2 source, float blend, float gain, float pan)
    {
        var (g, p) = AudioMath.Spatialize(source, Vector2.Zero, blend, 1f, 10f, AudioRolloffMode.Linear);
        Assert.Equal(gain, g, 4);
        Assert.Equal(pan, p, 4);
    }
}

public class AudioSourceTests
{
    /// <summary>
    /// Logs starts and stops by clip name in call order, so a test can compare the whole sequence.
    /// Update stays out of the log, or the per-frame calls would swamp it.
    /// </summary>
    internal sealed class FakeBackend : IAudioBackend
    {
        public readonly List<string> Calls = new();
        public void Start(AudioVoice v) => Calls.Add($"start {v.Clip.name}");
        public void Stop(AudioVoice v) => Calls.Add($"stop {v.Clip.name}");
        public void Update(AudioVoice v) { }
    }

    private static AudioSource Source(float x = 0, float y = 0)
    {
        var go = new GameObject("sound");
        go.transform.position = new Vector3(x, y, 0);
        var s = go.AddComponent<AudioSource>();
        // Leaves Play as the only trigger, so the frame counts in the tests start from a known
        // point.
        s.playOnAwake = false;
        return s;
    }

    [Fact]
    public void A_clip_plays_for_its_length_then_stops_and_a_looping_one_keeps_going()
    {
        var host = new HeadlessHost(frameTime: 0.1f);
        var backend = new FakeBackend();
        AudioSystem.Current.Backend = backend;
        var once = Source(); once.clip = new AudioClip("hit", 0.25f);
        var loop = Source(); loop.clip = new AudioClip("rain", 0.25f); loop.loop = true;
        once.Play(); loop.Play();
        // Two frames bring the 0.25 s clip to 0.2 s, still playing; the third passes its length
        // and ends it.
        host.Run(2);
        Assert.True(once.isPlaying);
        host.Step();
        Assert.False(once.isPlaying);
        host.Run(10);
        Assert.True(loop.isPlaying);
        // After 13 frames, or 1.3 s, the time is still within one clip length because a loop wraps
        // round.
        Assert.InRange(loop.time, 0f, 0.25f);
        // Wrapping reaches the backend as neither a stop nor a new start, so "rain" appears once.
        Assert.Equal(["start hit", "start rain", "stop hit"], backend.Calls);
    }

    [Fact]
    public void The_listener_pause_holds_every_sound_except_those_that_play_while_paused()
    {
        var host = new HeadlessHost(frameTime: 0.1f);
        var held = Source(); held.clip = new AudioClip("music", 1f);
        var hitStop = Source(); hitStop.clip = new AudioClip("hit-effect", 1f); hitStop.ignoreListenerPause = true;
        held.Play(); hitStop.Play();
        AudioListener.pause = true;
        host.Run(5);

        Assert.Equal(0f, held.time, 4);
        Assert.True(held.isPlaying);            // held, not ended: it must not be cleaned up meanwhile
        Assert.Equal(0.5f, hitStop.time, 3);
        AudioListener.pause = false;
        host.Run(5);
        Assert.Equal(0.5f, held.time, 3);
        // This one never paused: ten frames of 0.1 s use up its 1 s, while the held clip is only
        // half way.
        Assert.False(hitStop.isPlaying);
    }

    [Fact]
    public void Sounds_follow_real_time_so_a_frozen_game_clock_does_not_hold_them()
    {
        var host = new HeadlessHost(frameTime: 0.1f);
        var s = Source(); s.clip = new AudioClip("hit", 1f);
        s.Play();
        // Scaled time stands still from here on, yet three frames must still add 0.3 s to the
        // clip.
        Time.timeScale = 0f;
        host.Run(3);
        Assert.Equal(0.3f, s.time, 3);
    }

    [Fact]
    public void Pause_stops_the_clock_of_one_source_and_UnPause_resumes_it()
    {
        var host = new HeadlessHost(frameTime: 0.1f);
        var s = Source(); s.clip = new AudioClip("step", 1f);
        s.Play();
        host.Run(2);
        s.Pause();
        host.Run(3);
        // Pausing the source itself makes isPlaying false, whereas under a listener pause it stays
        // true.
        Assert.False(s.isPlaying);
        Assert.Equal(0.2f, s.time, 3);
        s.UnPause();
        host.Step();
        Assert.Equal(0.3f, s.time, 3);
    }

    [Fact]
    public void A_positional_voice_is_heard_by_the_listener_on_the_camera_within_its_distance()
    {
        var host = new HeadlessHost(frameTime: 0.1f);
        var ear = new GameObject("camera");
        ear.transform.position = new Vector3(10, 0, -10); // the camera's z is not a distance across the level
        ear.AddComponent<AudioListener>();
        var s = Source(x: 13, y: 4); // 5 units away
        s.clip = new AudioClip("saw", 2f);
        // Distance 5 of 10 gives attenuation 0.5, and volume 0.8 turns that into the gain of 0.4.
        // Pan uses only the x offset: (13 - 10) / 10 = 0.3.
        s.spatialBlend = 1f; s.rolloffMode = AudioRolloffMode.Linear; s.minDistance = 0f; s.maxDistance = 10f;
        s.volume = 0.8f;
        s.Play();
        host.Step();

        var v = Assert.Single(AudioSystem.Current.Voices);
        Assert.Equal(0.4f, v.Gain, 4);
        Assert.Equal(0.3f, v.Pan, 4);
        // Scales the gain of a voice already playing, from the next step on: 0.4 * 0.5 = 0.2.
        AudioListener.volume = 0.5f;
        host.Step();
        Assert.Equal(0.2f, v.Gain, 4);
    }

    [Fact]
    public void Destroying_the_object_stops_its_sounds_and_an_empty_clip_ends_at_once()
    {
        var host = new HeadlessHost(frameTime: 0.1f);
        var s = Source(); s.clip = new AudioClip("loop", 1f); s.loop = true;
        s.Play();
        // A clip of length zero is over by the first step, so the single voice left is the loop.
        s.PlayOneShot(new AudioClip("missing", 0f));
        host.Step();
        Assert.Single(AudioSystem.Current.Voices);
        EngineObject.Destroy(s.gameObject);
        host.Step();
        Assert.Empty(AudioSystem.Current.Voices);
    }

    [Fact]
    public void Wav_headers_give_the_clip_length_and_a_broken_file_gives_a_silent_clip()
    {
        var path = Path.Combine(Path.GetTempPath(), $"bb-{Guid.NewGuid():N}.wav");
        try
        {
            // 0.5 s of 16-bit mono at 8000 Hz, with an extra chunk before the data.
            using (var w = new BinaryWriter(File.Create(path)))
            {
                int data = 8000; // bytes
                // The RIFF size counts what follows it: 4 for "WAVE", 24 for the fmt chunk, 12 for
                // LIST, 8 for the data header, then the samples, 8048 in all.
                w.Write("RIFF"u8); w.Write(4 + 24 + 12 + 8 + data); w.Write("WAVE"u8);
                // The byte rate is 8000 samples of 2 bytes, 16000, so 8000 bytes of data last 0.5
                // s.
                w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(8000); w.Write(16000); w.Write((short)2); w.Write((short)16);
                w.Write("LIST"u8); w.Write(4); w.Write("INFO"u8);
                w.Write("data"u8); w.Write(data); w.Write(new byte[data]);
            }
            // Must come after the using block, which closes the writer and so completes the file.
            Assert.Equal(0.5f, AudioClip.FromWavFile(path).length, 4);

            File.WriteAllBytes(path, "not a sound"u8.ToArray());
            // Capturing starts before the read so that the logged message naming the path is
            // caught; no exception is expected.
            using var logs = new LogCapture();
            var broken = AudioClip.FromWavFile(path);
            Assert.Equal(0f, broken.length);
            Assert.True(logs.Contains(path));
        }
        finally { File.Delete(path); }
    }

    /// <summary>16-bit PCM WAV bytes: the given number of sample frames of a steady tone.</summary>
    internal static byte[] Wav(int frames, int rate = 8000, int channels = 1, short bits = 16, short format = 1)
    {
        using var m = new MemoryStream();
        using var w = new BinaryWriter(m);
        int data = frames * channels * bits / 8;
        // 36 is 4 for "WAVE", 24 for the fmt chunk and 8 for the data header.
        w.Write("RIFF"u8); w.Write(36 + data); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write(format); w.Write((short)channels); w.Write(rate); w.Write(rate * channels * bits / 8);
        w.Write((short)(channels * bits / 8)); w.Write(bits);
        w.Write("data"u8); w.Write(data);
        // Writes two-byte values whatever bits says, so an even data size is filled exactly: 100
        // frames of 8-bit mono are 100 bytes, or 50 writes.
        for (int i = 0; i < data / 2; i++) w.Write((short)(i % 2 == 0 ? 8000 : -8000));
        w.Flush();
        return m.ToArray();
    }

    [Fact]
    public void Clips_load_by_address_with_their_samples_and_reach_template_fields()
    {
        var host = new HeadlessHost();
        using var content = new TestContent()
            .AddBytes("audio/zap.wav", Wav(4000))
            .Add("fx/speaker.template.json", """{ "name": "speaker", "components": [ { "type": "AudioSource", "fields": { "clip": { "asset": "audio/zap" }, "playOnAwake": false } } ] }""");
        content.LoaderOverSource();

        var clip = Engine.Assets.LoadAssetAsync<AudioClip>("audio/zap");
        host.Await(clip);
        // 4000 frames at 8000 Hz last 0.5 s. The sample length of 8000 equals the byte size of the
        // data, not the frame count.
        Assert.Equal(("zap", 0.5f, 8000, 8000), (clip.Result!.name, clip.Result.length, clip.Result.frequency, clip.Result.Samples.Length));

        var speaker = Engine.Assets.LoadAssetAsync<GameObject>("fx/speaker");
        host.Await(speaker);
        // The template must receive the very clip instance loaded above, not a second copy.
        Assert.Same(clip.Result, speaker.Result!.GetComponent<AudioSource>()!.clip);
    }

    /// <summary>
    /// Pairs file bytes with text the error must contain. The middle rows change one property of a
    /// valid file; the last cuts it at byte 30, inside the fmt chunk, which spans bytes 12 to 35.
    /// </summary>
    public static TheoryData<byte[], string> BrokenSounds => new()
    {
        { "this is not a sound at all"u8.ToArray(), "RIFF" },
        { Wav(100, bits: 8), "8-bit" },
        { Wav(100, format: 3), "not PCM" },
        { Wav(100, channels: 6), "6 channels" },
        { Wav(100)[..30], "truncated" },
    };

    /// <summary>
    /// Loading by address fails the handle with exactly one error, where AudioClip.FromWavFile
    /// gives a silent clip instead.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenSounds))]
    public void A_file_that_is_not_a_playable_wav_fails_its_load_with_the_file_named(byte[] bytes, string reason)
    {
        var host = new HeadlessHost();
        using var content = new TestContent().AddBytes("audio/bad.wav", bytes);
        content.LoaderOverSource();
        var h = Engine.Assets.LoadAssetAsync<AudioClip>("audio/bad");
        host.Await(h);
        Assert.Equal(AsyncOperationStatus.Failed, h.Status);
        var error = Assert.Single(Assert.IsType<ContentException>(h.OperationException).Errors);
        Assert.Contains("audio/bad.wav", error.File, StringComparison.Ordinal);
        Assert.Contains(reason, error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Calls Play from inside Update, so the voice begins in the middle of a frame rather than
    /// between two steps. StartedAt is -1 until then, which limits it to one start; Source must be
    /// set before the first step.
    /// </summary>
    private sealed class PlayInFirstUpdate : Behaviour
    {
        public AudioSource? Source;
        public int StartedAt = -1;
        protected internal override void Update()
        {
            if (StartedAt >= 0) return;
            StartedAt = Time.frameCount;
            Source!.Play();
        }
    }

    [Theory]
    [InlineData(30f, 0.1f, 3)]  // 0.100 s at 30 fps: three whole frames, not two
    [InlineData(60f, 0.1f, 6)]
    [InlineData(30f, 0.05f, 2)]
    public void A_voice_started_during_a_frame_plays_for_its_whole_length(float fps, float seconds, int frames)
    {
        var host = new HeadlessHost(frameTime: 1f / fps);
        var backend = new FakeBackend();
        AudioSystem.Current.Backend = backend;
        var s = Source();
        s.clip = new AudioClip("blip", seconds);
        var player = s.gameObject.AddComponent<PlayInFirstUpdate>();
        player.Source = s;
        host.Step();
        // Counts the steps after the start frame. At 30 fps 0.05 s is 1.5 frames, which rounds up
        // to 2 because the voice plays until its length has passed. The limit of 100 makes a voice
        // that never ends fail the test instead of hanging it.
        int heard = 0;
        while (s.isPlaying && heard < 100) { host.Step(); heard++; }
        // Playing at the end of the start frame and of every frame until its length has passed.
        Assert.Equal(frames, heard);
    }
}
