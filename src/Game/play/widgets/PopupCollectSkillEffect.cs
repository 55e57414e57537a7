using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// The full-screen celebration when the hero collects a skin-and-weapon reward in a level: the hero in
/// the new skin and weapon plays "blue" once behind a touch blocker. One at a time: a celebration raised
/// while one shows is dropped.
/// </summary>
public sealed class PopupCollectSkillEffect : Behaviour
{
    public const string CelebrationAnimation = "blue";

    public SkeletonGraphic? m_skeleton;
    public GameObject? m_blockInput;
    public AudioClip? m_audio;

    [NonSerialized] private bool m_showing;

    public bool Showing => m_showing;

    protected override void Awake() => GameController.showCollectWeaponEffectEvent += OnShow;

    protected override void OnDestroy() => GameController.showCollectWeaponEffectEvent -= OnShow;

    private void OnShow(string skin, string weapon)
    {
        if (m_showing) return;
        if (m_skeleton is not { } skeleton)
        {
            Log.Error($"PopupCollectSkillEffect on '{name}': field m_skeleton is not set; no celebration.");
            return;
        }
        m_showing = true;
        Show(true);
        skeleton.AnimationState?.SetEmptyAnimation(0, 0f);
        GameExtension.SetMixSkin(skeleton, skin, weapon);
        if (m_audio is { } clip) SoundManager.PlaySound(clip, false, false, false, 1f);
        else Log.Error($"PopupCollectSkillEffect on '{name}': field m_audio is not set; the celebration is silent.");

        var entry = skeleton.SkeletonData?.FindAnimation(CelebrationAnimation) is null ? null : skeleton.AnimationState?.SetAnimation(0, CelebrationAnimation, false);
        if (entry is null)
        {
            // Without its animation the celebration would hold the blocker for ever: let go at once.
            Log.Error($"PopupCollectSkillEffect on '{name}': the celebration rig '{skeleton.SkeletonDataAddress}' has no animation '{CelebrationAnimation}'; the touch blocker goes at once.");
            Hide();
            return;
        }
        entry.Complete += _ => Hide();
    }

    private void Hide()
    {
        m_showing = false;
        Show(false);
    }

    private void Show(bool on)
    {
        if (m_blockInput is { } blocker && blocker) blocker.SetActive(on);
        if (m_skeleton is { } skeleton && skeleton) skeleton.gameObject.SetActive(on);
    }
}
