using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// The pause panel: holds the game clock at 0 while shown, toggles music and sound, and leaves the level
/// (restart, home, or skip after a rewarded ad). Skipping is offered only at the frontier of normal play:
/// a replay or a boss fight cannot be skipped. Every button clicks first.
/// </summary>
public sealed class PanelPause : PopupWindow
{
    public const string SkipPlacement = "WATCH_AD_INGAME_SKIP_LEVEL";

    public Toggle? m_music;
    public Toggle? m_sound;
    public Button? m_buttonSkip;
    /// <summary>The game's page on the social network (a setting of the game, kept with the panel).</summary>
    public string m_socialPageAddress = "";
    /// <summary>The store page of this application, opened by the rating button where a store exists.</summary>
    public string m_storePageAddress = "";

    public PanelPause() => m_type = PopupType.Pause;

    protected override void OnEnable()
    {
        Time.timeScale = 0f;
        MainModel.paused = true;
        if (m_buttonSkip is { } skip) skip.interactable = CanSkip();
    }

    protected override void Start()
    {
        m_music?.SetIsOnWithoutNotify(SoundManager.IsMusicOn());
        m_sound?.SetIsOnWithoutNotify(SoundManager.IsSoundOn());
    }

    protected override void OnDisable()
    {
        Time.timeScale = 1f;
        MainModel.paused = false;
    }

    /// <summary>Only the level at the frontier of normal play.</summary>
    public static bool CanSkip()
    {
        var info = MainModel.gameInfo;
        var loader = ConfigLoader.instance;
        return info.playMode == PlayMode.Normal && loader is not null && info.world == loader.worldLevel && info.level == loader.mapLevel;
    }

    private static void Click() => SoundManager.PlaySound("click", false, false);

    private void Close() => MainController.ClosePopup(PopupType.Pause);

    public void RestartOnclick()
    {
        Click();
        Close();
        GameController.RestartGame(true);
    }

    public void HomeOnclick()
    {
        Click();
        Close();
        GameController.QuitLevel();
    }

    public void CloseOnclick()
    {
        Click();
        Close();
    }

    public void SkipLevelOnclick()
    {
        Click();
        if (Application.isEditor)
        {
            GameController.SkipLevel();
            Close();
            return;
        }
        AdsManager.RequestVideoReward(SkipPlacement, () =>
        {
            GameController.SkipLevel();
            Close();
        });
    }

    public void MusicOnclick()
    {
        Click();
        SoundManager.MuteMusic(!(m_music?.isOn ?? SoundManager.IsMusicOn()), true);
    }

    public void SoundOnclick()
    {
        Click();
        SoundManager.MuteSound(!(m_sound?.isOn ?? SoundManager.IsSoundOn()), true);
    }

    public void VibrationOnclick() => Click();

    public void RatingOnClick()
    {
        Click();
        TrackingManager.ImpressionRatingInPause();
        // The store page exists only on the phone build; elsewhere the button only reports.
        if (Application.isMobilePlatform && m_storePageAddress.Length > 0) Application.OpenURL(m_storePageAddress);
    }

    public void SocialPageOnClick()
    {
        Click();
        if (m_socialPageAddress.Length == 0) Log.Error("PanelPause: field m_socialPageAddress is empty; no page to open.");
        else Application.OpenURL(m_socialPageAddress);
    }
}
