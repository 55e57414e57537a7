using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// The V-shaped mask that replaces the curtain bars for view changes when the remote switch asks for it.
/// Its closing and opening are short tween animations of the V picture that end by reporting
/// <see cref="MaskCloseComplete"/> and <see cref="MaskOpenComplete"/>; the music fades out with each
/// close and comes back after each open.
/// </summary>
public sealed class MaskVController : Behaviour
{
    public const string KeyClose = "in";
    public const string KeyOpen = "out";
    public const float AnimationSeconds = 0.5f;

    public SceneTransition? m_sceneTransition;
    public Image? m_mask;
    public Image? m_bg;
    public Image? m_vImage;
    public float m_resumeMusicDuration = 1.5f;
    public AudioClip? m_audioIn;
    public AudioClip? m_audioOut;

    [NonSerialized] private Tween? m_adjustMusicVolumeTween;
    [NonSerialized] private Tween? _animation;
    [NonSerialized] private GameObject? m_currentSound;

    public void TriggerMask(string key)
    {
        _animation?.Kill();
        m_mask?.SetAlpha(1);
        m_bg?.SetAlpha(1);
        m_vImage?.SetAlpha(string.Equals(key, KeyClose, StringComparison.Ordinal) ? 0 : 1);
        TweenMusic(0, 0.5f);
        var clip = string.Equals(key, KeyClose, StringComparison.Ordinal) ? m_audioOut : m_audioIn;
        // A transition cut short must not leave its sound playing under the next one.
        if (m_currentSound is { IsAlive: true } playing) Destroy(playing);
        m_currentSound = clip is not null ? SoundManager.PlaySound(clip, false, false) : null;
        bool closing = string.Equals(key, KeyClose, StringComparison.Ordinal);
        var v = m_vImage;
        if (v is null)
        {
            if (closing) MaskCloseComplete(); else MaskOpenComplete();
            return;
        }
        // Closing: the V grows in from nothing; opening: it grows past the screen's edges and fades.
        v.transform.localScale = closing ? Vector3.Zero : Vector3.One;
        _animation = closing
            ? Tween.Sequence().Append(v.DOAlpha(1, AnimationSeconds * 0.5f)).Join(v.transform.DOScale(1f, AnimationSeconds)).AppendCallback(MaskCloseComplete)
            : Tween.Sequence().Append(v.transform.DOScale(4f, AnimationSeconds)).Join(v.DOAlpha(0, AnimationSeconds)).AppendCallback(MaskOpenComplete);
    }

    public void MaskCloseComplete()
    {
        m_sceneTransition?.MaskVCloseComplete();
        m_mask?.SetAlpha(1);
        m_bg?.SetAlpha(1);
        m_vImage?.SetAlpha(1);
    }

    public void MaskOpenComplete()
    {
        m_sceneTransition?.MaskVOpenComplete();
        m_mask?.SetAlpha(0);
        m_bg?.SetAlpha(0);
        m_vImage?.SetAlpha(0);
        TweenMusic(1, m_resumeMusicDuration);
    }

    private void TweenMusic(float to, float seconds)
    {
        m_adjustMusicVolumeTween?.Kill();
        m_adjustMusicVolumeTween = Tween.To(SoundManager.GetCurrentMusicVolume, SoundManager.AdjustVolumeMusic, to, seconds).SetTarget(this);
    }
}
