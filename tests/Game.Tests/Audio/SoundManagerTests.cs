/*
 * Exercises the static SoundManager calls against a live component whose output goes to a
 * recording backend, so tests can read gain, time and finished state per voice. Apart from the
 * test that runs without a device, each test calls MakeSound, which sets _audio and starts the
 * service. It then plays clips, moves time on with Host.Step or Host.RunSeconds, and checks the
 * returned object, the recorded voices, the log or the Store. Fades, mutes and throttling depend
 * on call order and on the host's clock, so the steps between calls are part of what is tested.
 */
using Bladebound.Engine;

namespace Bladebound.Game.Tests;

/// <summary>
/// The sound service over the shipped audio template and the engine's audio sources, heard through a
/// recorder standing where the device would be.
/// </summary>
public class SoundManagerTests : GameTestBase
{
    /// <summary>
    /// Set only by MakeSound, so a test must call that before it reads any voice.
    /// </summary>
    private RecordingAudioBackend _audio = null!;
    private static readonly AudioClip Coin = new("collect-coin", 0.4f);
    private static readonly AudioClip Hit = new("hit", 0.2f);
    private static readonly AudioClip Click = new("click", 0.08f);

    /// <summary>
    /// The recorder goes in before the component starts, because a service that starts without a
    /// backend logs an error. The object is kept inactive while its fields are filled: adding the
    /// component to an active object runs its startup at once, before m_audioPrefab could be
    /// assigned.
    /// </summary>
    private SoundManager MakeSound()
    {
        _audio = RecordingAudioBackend.Install();
        var go = new GameObject("sound-service");
        go.SetActive(false);
        var sound = go.AddComponent<SoundManager>();
        sound.m_audioPrefab = ShippedAudio.Template();
        // Coin and Click are the listed clips, so they can be played by name. Hit is left out of
        // the list and is therefore handed over as a clip object in these tests.
        sound.m_clips = [Coin, Click];
        go.SetActive(true);
        return sound;
    }

    protected override void Cleanup()
    {
        // DestroyImmediate takes effect without a further frame, whereas Destroy is followed by a
        // Host.Step wherever the tests depend on it.
        foreach (var s in EngineObject.FindObjectsOfType<SoundManager>()) EngineObject.DestroyImmediate(s.gameObject);
    }

    private static AudioSource SourceOf(GameObject? sound) => Assert.IsType<AudioSource>(sound!.GetComponent<AudioSource>());

    [Fact]
    public void Fresh_install_has_both_settings_on_and_writes_nothing_until_saved()
    {
        MakeSound();
        Assert.True(SoundManager.IsMusicOn() && SoundManager.IsSoundOn());
        Assert.False(Store.HasKey("music-setting"));
        // The second argument asks for saving. The save writes both settings, so music is stored
        // as 1 (on) although only sound was muted to 0.
        SoundManager.MuteSound(true, true);
        Assert.Equal((1, 0), (Store.SavedValue("music-setting"), Store.SavedValue("sound-setting")));
    }

    /// <summary>
    /// One frame lies between the two plays, so the frame time is the gap. A gap of 0.05 is refused
    /// and one of exactly 0.1 is accepted, which makes the limit inclusive. The first play goes by
    /// name and the second by clip, so both forms must share the same throttle.
    /// </summary>
    [Theory]
    [InlineData(0.05f, false)]
    [InlineData(0.1f, true)]
    public void Flat_coin_sounds_are_throttled_to_one_per_tenth_of_a_second(float gap, bool secondPlays)
    {
        MakeSound();
        Host.FrameTime = gap;
        Host.Step();
        Assert.NotNull(SoundManager.PlaySound("collect-coin", false, false));
        Host.Step();
        Assert.Equal(secondPlays, SoundManager.PlaySound(Coin, false, false) is not null);
    }

    [Fact]
    public void Other_clips_are_never_throttled_and_a_loop_records_its_time()
    {
        MakeSound();
        Host.Step();
        Assert.NotNull(SoundManager.PlaySound(Hit, false, false));
        Assert.NotNull(SoundManager.PlaySound(Hit, false, false));
        // The loop itself is allowed, but it records its time like a flat play does, so the plain
        // Coin play in the same frame returns null. The two Hit plays before it show that the
        // limit does not hold for other clips.
        Assert.NotNull(SoundManager.PlaySound(Coin, true, false));
        Assert.Null(SoundManager.PlaySound(Coin, false, false));
    }

    [Fact]
    public void Placed_plays_are_held_back_only_by_flat_plays()
    {
        MakeSound();
        Host.Step();
        var placed = SoundManager.PlaySound3D(Coin, 10, false, new Vector2(3, 4));
        // A second placed play in the same frame succeeds, so a placed play does not record a
        // time. The flat play that follows does, and that is what makes the third placed play
        // return null.
        Assert.NotNull(SoundManager.PlaySound3D(Coin, 10, false, new Vector2(3, 4)));
        SoundManager.PlaySound(Coin, false, false);
        Assert.Null(SoundManager.PlaySound3D(Coin, 10, false, Vector2.Zero));
        Assert.Equal(new Vector3(3, 4, 0), placed!.transform.position);
        Assert.Equal(10f, SourceOf(placed).maxDistance);
    }

    /// <summary>
    /// Loudness falls in a straight line between 1 and 10 units. At 5.5 it is (10 - 5.5) / (10 - 1)
    /// = 0.5, below 1 it stays full, and past 10 it stays at zero.
    /// </summary>
    public static TheoryData<float, float> Distances => new()
    {
        // distance from the listener along the level, loudness (template: linear from 1 unit to the hearing distance 10)
        { 0f, 1f },
        { 5.5f, 0.5f },
        { 10f, 0f },
        { 25f, 0f },
    };

    [Theory]
    [MemberData(nameof(Distances))]
    public void A_placed_sound_is_quieter_the_further_it_is_from_the_listener_and_a_flat_one_is_not(float distance, float gain)
    {
        MakeSound();
        var ear = Make<AudioListener>("listener");
        // The listener stands 10 units in front of the level's plane. If that depth counted, a
        // sound at level distance 0 would already be 10 away and silent, so the first row also
        // proves that depth is ignored.
        ear.transform.position = new Vector3(2, 1, -10);
        SoundManager.PlaySound3D(Hit, 10, false, new Vector2(2 + distance, 1));
        SoundManager.PlaySound(Click, false, false);
        Host.Step();
        Assert.Equal(gain, _audio.Of(Hit).Gain, 3);
        Assert.Equal(1f, _audio.Of(Click).Gain, 3);
    }

    [Fact]
    public void Unsaved_mute_during_a_scene_returns_to_the_saved_setting_at_full_volume()
    {
        MakeSound();
        SoundManager.PlaySound(new AudioClip("theme", 30f), true, true);
        // The fade to 0.3 comes first so that unmuting can be seen to restore 1 and not the volume
        // from before the mute.
        SoundManager.AdjustVolumeMusic(0.3f);
        SoundManager.MuteMusic(true, false);
        Assert.False(SoundManager.IsMusicOn());
        Assert.Equal(0f, SoundManager.GetCurrentMusicVolume());
        SoundManager.MuteMusic(false, false);
        Assert.True(SoundManager.IsMusicOn());
        Assert.Equal(1f, SoundManager.GetCurrentMusicVolume());
        Assert.Equal(0, Store.SaveCount);
    }

    [Fact]
    public void With_music_off_fades_do_nothing_and_new_tracks_start_silent()
    {
        // Stored before the service is made, so that it comes up with music off.
        Store.SetInt("music-setting", 0);
        MakeSound();
        SoundManager.AdjustVolumeMusic(0.5f);
        Assert.Equal(0f, SoundManager.m_currentMusicVolume);
        SoundManager.PlaySound(new AudioClip("theme", 30f), true, true);
        // The gain is read without stepping a frame, so the voice must be silent from the moment
        // it is created.
        Assert.Equal(0f, _audio.Voices.Single().Gain);
    }

    [Fact]
    public void Fade_steps_reach_the_music_playing_on_the_device()
    {
        MakeSound();
        var theme = new AudioClip("theme", 30f);
        SoundManager.PlaySound(theme, true, true);
        SoundManager.AdjustVolumeMusic(0.25f);
        Host.Step();
        Assert.Equal(0.25f, _audio.Of(theme).Gain, 3);
        // A track started after the fade starts at the faded volume, as the curtain expects.
        var next = new AudioClip("next", 30f);
        SoundManager.PlaySound(next, true, true);
        Host.Step();
        Assert.Equal(0.25f, _audio.Of(next).Gain, 3);
    }

    [Fact]
    public void A_new_track_replaces_the_old_one_at_once()
    {
        MakeSound();
        SoundManager.PlaySound(new AudioClip("a", 30f), true, true);
        SoundManager.PlaySound(new AudioClip("b", 30f), true, true);
        // No frame passes between the two plays, so the old voice has to end inside the second
        // call. Voices are indexed in the order they were started.
        Assert.True(_audio.Voices[0].Finished);
        Assert.False(_audio.Voices[1].Finished);
        SoundManager.StopMusic();
        Assert.True(_audio.Voices[1].Finished);
        Assert.Equal(1f, SoundManager.GetCurrentMusicVolume());
    }

    [Fact]
    public void Finished_effects_remove_their_objects_and_leave_the_list_as_it_grows()
    {
        var sound = MakeSound();
        for (int i = 0; i < 100; i++)
        {
            SoundManager.PlaySound(Hit, false, false);
            Host.RunSeconds(Hit.length + 0.05f);
        }
        // After 100 plays the list holds 33 entries at most, so it is pruned along the way. It
        // still holds at least one although no AudioHelper is left, so entries may outlive their
        // objects and readers of m_sounds must expect that.
        Assert.InRange(sound.m_sounds.Count, 1, 33);
        Assert.Empty(EngineObject.FindObjectsOfType<AudioHelper>());
        Assert.All(_audio.Voices, v => Assert.True(v.Finished));
    }

    [Fact]
    public void A_looping_effect_stays_until_its_caller_destroys_it_and_an_unknown_clip_removes_itself()
    {
        MakeSound();
        var loop = SoundManager.PlaySound(Hit, true, false);
        using var log = new LogCapture();
        var silent = SoundManager.PlaySound("no-such-clip", false, false);
        // The same unknown name is played twice, yet one error is expected: a missing clip is
        // reported once per name, not once per play.
        SoundManager.PlaySound("no-such-clip", false, false);
        Assert.Single(log.Errors, e => e.Message.Contains("no-such-clip", StringComparison.Ordinal));
        // One second is five lengths of Hit, so only looping can keep the first object playing.
        // The object for the unknown clip has removed itself by then.
        Host.RunSeconds(1f);
        Assert.True(loop!.IsAlive && SourceOf(loop).isPlaying);
        Assert.False(silent!.IsAlive);
        EngineObject.Destroy(loop);
        Host.Step();
        Assert.True(_audio.Of(Hit).Finished);
    }

    [Fact]
    public void The_listener_pause_holds_effects_except_those_marked_to_play_while_paused()
    {
        MakeSound();
        var held = new AudioClip("held", 1f);
        var kept = new AudioClip("kept", 1f);
        SoundManager.PlaySound(held, false, false);
        SoundManager.PlaySound(kept, false, false, unpause: true);
        // Set before any frame has run, so the held voice must still be at time 0 after half a
        // second while the kept one has passed 0.4. The flag is static and is put back at the end
        // so that it does not reach later tests.
        AudioListener.pause = true;
        Host.RunSeconds(0.5f);
        Assert.True(_audio.Of(held).ListenerPaused);
        Assert.False(_audio.Of(kept).ListenerPaused);
        Assert.True(_audio.Of(kept).Time > 0.4f);
        Assert.Equal(0f, _audio.Of(held).Time);
        AudioListener.pause = false;
    }

    [Fact]
    public void Effects_follow_the_sound_setting_and_their_volume_scale()
    {
        MakeSound();
        var scaled = SoundManager.PlaySound(Hit, true, false, unpause: true, volumeScale: 0.7f);
        Assert.Equal(0.7f, SourceOf(scaled).volume);
        Assert.True(SourceOf(scaled).ignoreListenerPause);
        // Muting reaches an effect that is already playing as well as the one started afterwards,
        // and it overrides the 0.7 scale.
        SoundManager.MuteSound(true, true);
        Assert.Equal(0f, SourceOf(scaled).volume);
        Assert.Equal(0f, SourceOf(SoundManager.PlaySound("click", false, false)).volume);
        // The listed name is "click", so lookup by name is case-sensitive.
        Assert.Null(SoundManager.GetClip("Click"));
    }

    /// <summary>
    /// Filters out entries whose object is gone, which m_sounds can still contain.
    /// </summary>
    private static AudioSource[] OneShotSources(SoundManager sound) => sound.m_sounds.Where(s => s != null).ToArray();

    [Fact]
    public void A_finished_one_shot_object_plays_the_next_with_the_template_settings_back()
    {
        var sound = MakeSound();
        // The expected distance and position are read from the shipped template, so retuning the
        // template does not break the test.
        var template = ShippedAudio.Template().GetComponent<AudioHelper>()!.m_source!;
        SoundManager.PlayOneShot(Hit, 0.5f);
        var source = Assert.Single(OneShotSources(sound));
        Assert.Equal(0.5f, source.volume);
        // Whatever happened to it while it played (a mute, a pause mark, a pitch, a place) does not carry over.
        source.pitch = 2f;
        source.mute = true;
        source.ignoreListenerPause = true;
        source.maxDistance = 3f;
        source.transform.position = new Vector3(40, 2, 0);
        Host.RunSeconds(Hit.length + 0.1f);
        Assert.False(source.isPlaying);

        SoundManager.PlayOneShot(Click);
        // The same source must come back, with nothing new created beside it. Volume returns from
        // 0.5 to 1 because the second call gives no scale.
        Assert.Same(source, Assert.Single(OneShotSources(sound)));
        Assert.Single(EngineObject.FindObjectsOfType<AudioHelper>());
        Assert.Equal((Click, 1f, 1f, false, false, 0f, template.maxDistance, false),
            (source.clip, source.volume, source.pitch, source.mute, source.ignoreListenerPause, source.spatialBlend, source.maxDistance, source.loop));
        Assert.Equal(template.transform.localPosition, source.transform.position);
        Assert.True(source.isPlaying);
        Host.Step();
        Assert.Equal(1f, _audio.Voices[^1].Gain, 3);
    }

    [Fact]
    public void Overlapping_one_shots_each_get_an_object_and_follow_the_throttle_and_the_setting()
    {
        var sound = MakeSound();
        Host.Step();
        SoundManager.PlayOneShot(Hit);
        SoundManager.PlayOneShot(Hit);
        SoundManager.PlayOneShot(Coin);
        SoundManager.PlayOneShot(Coin);   // "collect-coin" within a tenth of a second of the last
        // Two Hits and one Coin make three; the second Coin is throttled and gets neither an
        // object nor a voice.
        Assert.Equal(3, OneShotSources(sound).Length);
        Assert.Equal(3, _audio.Voices.Count);
        Host.RunSeconds(1f);
        SoundManager.MuteSound(true, false);
        SoundManager.PlayOneShot(Hit);
        Assert.Equal(0f, OneShotSources(sound).Single(s => s.isPlaying).volume);
        Assert.Equal(3, OneShotSources(sound).Length);   // played on one of the finished three
    }

    [Fact]
    public void Objects_handed_to_callers_are_never_reused_under_them()
    {
        var sound = MakeSound();
        var once = SoundManager.PlaySound(Hit, false, false)!;
        var loop = SoundManager.PlaySound(Coin, true, false)!;
        Host.RunSeconds(Hit.length + 0.1f);
        for (int i = 0; i < 5; i++)
        {
            SoundManager.PlayOneShot(Click);
            Host.RunSeconds(Click.length + 0.05f);
        }
        // The caller's one-shot went as it always did; its loop still plays its own clip.
        Assert.False(once.IsAlive);
        Assert.True(loop.IsAlive && SourceOf(loop).isPlaying);
        Assert.Equal(Coin, SourceOf(loop).clip);
        // The two helpers left are the caller's loop and a single object that served all five
        // clicks.
        Assert.Equal(2, EngineObject.FindObjectsOfType<AudioHelper>().Length);
        // A caller destroying its loop takes nothing of the service's with it.
        EngineObject.Destroy(loop);
        Host.Step();
        SoundManager.PlayOneShot(Click);
        Assert.Contains(OneShotSources(sound), s => s.isPlaying && s.clip == Click);
    }

    [Fact]
    public void A_view_switch_taking_the_kept_objects_leaves_one_shots_playing()
    {
        var sound = MakeSound();
        SoundManager.PlayOneShot(Hit);
        Host.RunSeconds(Hit.length + 0.1f);
        // Destroys the idle object the service was keeping for reuse. The next play has to notice
        // this and make a new one without logging an error.
        foreach (var h in EngineObject.FindObjectsOfType<AudioHelper>()) EngineObject.Destroy(h.gameObject);
        Host.Step();
        using var log = new LogCapture();
        SoundManager.PlayOneShot(Click);
        Assert.Empty(log.Errors);
        Assert.Contains(OneShotSources(sound), s => s.isPlaying && s.clip == Click);
    }

    [Fact]
    public void A_service_without_a_device_or_a_template_says_so_in_the_log()
    {
        using var log = new LogCapture();
        AudioSystem.Current.Backend = null;
        var go = new GameObject("bare-sound-service");
        // The object is active and has no template, so startup runs inside this call and logs both
        // complaints.
        go.AddComponent<SoundManager>();
        Assert.Contains(log.Errors, e => e.Message.Contains("no audio playback service", StringComparison.Ordinal));
        Assert.Contains(log.Errors, e => e.Message.Contains("m_audioPrefab", StringComparison.Ordinal));
        Assert.Null(SoundManager.PlaySound("click", false, false));
        EngineObject.DestroyImmediate(go);
    }

    [Fact]
    public void Quitting_saves_the_player_model_only_once_it_was_loaded()
    {
        MakeSound();
        Store.SetInt("user-coin", 900);
        Store.Save();
        // The model has not been loaded yet, so quitting must leave the stored 900 alone. After
        // LoadConfig the same notification writes the model's 950.
        Host.Context.NotifyQuit();
        Assert.Equal(900, Store.SavedValue("user-coin"));
        MainModel.LoadConfig("");
        MainModel.totalCoin = 950;
        Host.Context.NotifyQuit();
        Assert.Equal(950, Store.SavedValue("user-coin"));
    }
}
