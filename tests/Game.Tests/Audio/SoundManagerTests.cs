using Bladebound.Engine;

namespace Bladebound.Game.Tests;

public class SoundManagerTests : GameTestBase
{
    private readonly HeadlessAudioPlayback _audio = new();
    private static readonly AudioClip Coin = new("collect-coin");
    private static readonly AudioClip Hit = new("hit");

    private SoundManager MakeSound()
    {
        Host.Context.SetService<IAudioPlayback>(_audio);
        var sound = Make<SoundManager>("sound-service");
        sound.m_clips = [Coin, new AudioClip("click")];
        return sound;
    }

    [Fact]
    public void Fresh_install_has_both_settings_on_and_writes_nothing_until_saved()
    {
        MakeSound();
        Assert.True(SoundManager.IsMusicOn() && SoundManager.IsSoundOn());
        Assert.False(Store.HasKey("music-setting"));
        SoundManager.MuteSound(true, true);
        Assert.Equal((1, 0), (Store.SavedValue("music-setting"), Store.SavedValue("sound-setting")));
    }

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
        Assert.NotNull(SoundManager.PlaySound(Coin, true, false));
        Assert.Null(SoundManager.PlaySound(Coin, false, false));
    }

    [Fact]
    public void Placed_plays_are_held_back_only_by_flat_plays()
    {
        MakeSound();
        Host.Step();
        Assert.NotNull(SoundManager.PlaySound3D(Coin, 10, false, new Vector2(3, 4)));
        Assert.NotNull(SoundManager.PlaySound3D(Coin, 10, false, new Vector2(3, 4)));
        SoundManager.PlaySound(Coin, false, false);
        Assert.Null(SoundManager.PlaySound3D(Coin, 10, false, Vector2.Zero));
        var placed = _audio.Voices.First(v => v.Position is not null);
        Assert.Equal((new Vector2(3, 4), 10f), (placed.Position!.Value, placed.MaxDistance));
    }

    [Fact]
    public void Unsaved_mute_during_a_scene_returns_to_the_saved_setting_at_full_volume()
    {
        MakeSound();
        SoundManager.PlaySound(new AudioClip("theme"), true, true);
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
        Store.SetInt("music-setting", 0);
        MakeSound();
        SoundManager.AdjustVolumeMusic(0.5f);
        Assert.Equal(0f, SoundManager.m_currentMusicVolume);
        SoundManager.PlaySound(new AudioClip("theme"), true, true);
        Assert.Equal(0f, _audio.Voices.Single().Volume);
    }

    [Fact]
    public void A_new_track_replaces_the_old_one_at_once()
    {
        MakeSound();
        SoundManager.PlaySound(new AudioClip("a"), true, true);
        SoundManager.PlaySound(new AudioClip("b"), true, true);
        Assert.True(_audio.Voices[0].Stopped);
        Assert.True(_audio.Voices[1].IsPlaying);
        SoundManager.StopMusic();
        Assert.True(_audio.Voices[1].Stopped);
        Assert.Equal(1f, SoundManager.GetCurrentMusicVolume());
    }

    [Fact]
    public void Finished_effects_remove_their_objects_and_leave_the_list_as_it_grows()
    {
        var sound = MakeSound();
        for (int i = 0; i < 100; i++)
        {
            SoundManager.PlaySound(Hit, false, false);
            _audio.Voices[^1].Finish();
            Host.Step();
        }
        Assert.InRange(sound.m_sounds.Count, 1, 33);
        Assert.Empty(EngineObject.FindObjectsOfType<AudioHelper>());
    }

    [Fact]
    public void Effects_follow_the_sound_setting_and_their_volume_scale()
    {
        MakeSound();
        SoundManager.PlaySound(Hit, true, false, unpause: true, volumeScale: 0.7f);
        Assert.Equal(0.7f, _audio.Voices[0].Volume);
        Assert.True(_audio.Voices[0].IgnoreListenerPause);
        SoundManager.MuteSound(true, true);
        Assert.Equal(0f, _audio.Voices[0].Volume);
        SoundManager.PlaySound("click", false, false);
        Assert.Equal(0f, _audio.Voices[1].Volume);
        Assert.Null(SoundManager.GetClip("Click"));
    }

    [Fact]
    public void Quitting_saves_the_player_model_only_once_it_was_loaded()
    {
        MakeSound();
        Store.SetInt("user-coin", 900);
        Store.Save();
        Host.Context.NotifyQuit();
        Assert.Equal(900, Store.SavedValue("user-coin"));
        MainModel.LoadConfig("");
        MainModel.totalCoin = 950;
        Host.Context.NotifyQuit();
        Assert.Equal(950, Store.SavedValue("user-coin"));
    }
}
