/*
 * Covers the curtain's sounds and the music level around scene transitions. MakeCurtain installs a
 * recording audio backend, a sound service and a curtain with its mask, and the tests then drive
 * them through the static MainController.DoSceneTrasition, where false closes and true opens. Time
 * moves only when Host steps, so the checks follow game time. VoiceOf reads the backend that
 * MakeCurtain installed, so MakeCurtain has to come first.
 */
using Bladebound.Engine;

namespace Bladebound.Game.Tests.Startup;

/// <summary>The curtain with the V mask switched on remotely: its transition sounds and the music fade.</summary>
public class CurtainMaskTests : GameTestBase
{
    private RecordingAudioBackend _audio = null!;
    private static readonly AudioClip In = new("mask-in", 2f);
    private static readonly AudioClip Out = new("mask-out", 2f);

    private (SceneTransition curtain, MaskVController mask) MakeCurtain()
    {
        _audio = RecordingAudioBackend.Install();
        var sound = Make<Transform>("sound-service").gameObject;
        // Kept inactive while the prefab is assigned, so the service has its audio template before
        // it wakes.
        sound.SetActive(false);
        sound.AddComponent<SoundManager>().m_audioPrefab = ShippedAudio.Template();
        sound.SetActive(true);
        RemoteConfig.useVMask = true;
        var go = Make<Transform>("curtain").gameObject;
        // The mask is wired to the curtain, and the curtain to the mask, before activation lets
        // either of them start.
        go.SetActive(false);
        var curtain = go.AddComponent<SceneTransition>();
        var maskGo = new GameObject("mask-v");
        maskGo.transform.SetParent(go.transform, false);
        var mask = maskGo.AddComponent<MaskVController>();
        mask.m_sceneTransition = curtain;
        mask.m_vImage = new GameObject("v").AddComponent<Image>();
        mask.m_vImage.transform.SetParent(maskGo.transform, false);
        mask.m_audioIn = In;
        mask.m_audioOut = Out;
        curtain.m_maskV = mask;
        go.SetActive(true);
        Host.Step();
        return (curtain, mask);
    }

    private AudioVoice VoiceOf(AudioClip clip) => _audio.Of(clip);

    [Fact]
    public void A_new_mask_transition_stops_the_transition_sound_still_playing()
    {
        MakeCurtain();
        MainController.DoSceneTrasition(false, null);
        Host.Step();
        // The opening begins one frame after the closing, long before the two-second closing clip
        // could end by itself.
        MainController.DoSceneTrasition(true, null);
        Host.Step();
        Assert.True(VoiceOf(Out).Finished, "the closing sound still plays under the opening one");
        Assert.False(VoiceOf(In).Finished);
    }

    [Fact]
    public void The_music_fades_out_with_each_close_and_back_in_over_one_and_a_half_seconds_after_each_open()
    {
        var (curtain, _) = MakeCurtain();
        SoundManager.PlaySound(new AudioClip("world-music", 60f), true, true);
        bool closed = false, opened = false;
        MainController.DoSceneTrasition(false, () => closed = true);
        Host.RunSeconds(0.6f);
        Assert.True(closed && curtain.IsClose);
        Assert.Equal(0f, SoundManager.GetCurrentMusicVolume(), 3);
        MainController.DoSceneTrasition(true, () => opened = true);
        Host.RunSeconds(MaskVController.AnimationSeconds + 0.05f);
        Assert.True(opened && !curtain.IsClose);
        Host.RunSeconds(1f);
        // About 1.05 s after the opening ended the fade is still under way; the next 0.6 s brings
        // it to about 1.65 s, past the 1.5 s fade.
        Assert.InRange(SoundManager.GetCurrentMusicVolume(), 0.01f, 0.99f);
        Host.RunSeconds(0.6f);
        Assert.Equal(1f, SoundManager.GetCurrentMusicVolume(), 3);
    }
}
