using Bladebound.Engine;
namespace Bladebound.Game;

/// <summary>How the skill module reaches the application's services; each operation only forwards.</summary>
public static class SkillBridge
{
    public static void InitSkill(SkillConfigObject? configObject) => SkillModel.Init(configObject);

    /// <summary>Charges the in-level shop's skill item grants.</summary>
    public static int numNpcSkill => RemoteConfig.numNpcSkill;

    public static void PlaySound(AudioClip? clip, bool isLoop, float volumeScale) =>
        SoundManager.PlaySound(clip, isLoop, music: false, unpause: false, volumeScale: volumeScale);

    public static void ShakeCamera() => GameController.ShakeCamera();

    public static void ShakeCameraWeak() => GameController.ShakeCameraWeak();
}
