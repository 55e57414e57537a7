using System.Globalization;
using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// The revive panel, opened when the hero dies with no heart left: ten seconds to watch a rewarded ad
/// and come back, then the level is failed. Close gives up at once; Revive stops the countdown for good
/// (without a video the panel waits until closed). The ad revive spends no heart.
/// </summary>
public sealed class PanelReviveStick : PopupWindow
{
    public const string RevivePlacement = "WATCH_AD_REVIVE";
    public const int CountdownSeconds = 10;

    public Text? m_textTime;
    public SkeletonGraphic? m_characterSkeleton;

    [NonSerialized] private Coroutine? _countdown;
    [NonSerialized] private bool _done;

    public PanelReviveStick() => m_type = PopupType.ReviveStick;

    protected override void Start()
    {
        if (m_characterSkeleton is { } picture) GameExtension.SetSkin(picture, MainModel.currentSkin);
        else Log.Error("PanelReviveStick: field m_characterSkeleton is not set; no hero picture.");
        _countdown = StartCoroutine(Countdown());
    }

    private System.Collections.IEnumerator Countdown()
    {
        for (int n = CountdownSeconds; n >= 1; n--)
        {
            if (m_textTime is { } text) text.text = "(" + n.ToString(CultureInfo.InvariantCulture) + ")";
            yield return new WaitForSeconds(1f);
        }
        _countdown = null;
        GiveUp();
    }

    private void StopCountdown()
    {
        if (_countdown is not null) StopCoroutine(_countdown);
        _countdown = null;
    }

    private static void Click() => SoundManager.PlaySound("click", false, false);

    private void GiveUp()
    {
        if (_done) return;
        _done = true;
        MainController.ClosePopup(PopupType.ReviveStick);
        GameController.FailLevel();
        GameController.Quit(QuitGameReason.Fail, true);
    }

    public void CloseOnclick()
    {
        Click();
        StopCountdown();
        if (transform.Find("panel") is { } panel) panel.localScale = Vector3.Zero;
        GiveUp();
    }

    /// <summary>Bound by this name in the panel's content.</summary>
    public void RiviveOnclick()
    {
        Click();
        StopCountdown();
        if (Application.isEditor)
        {
            Revive();
            return;
        }
        AdsManager.RequestVideoReward(RevivePlacement, () =>
        {
            Revive();
            var info = MainModel.gameInfo;
            TrackingManager.ReviveLevel(info.level, info.world);
        });
    }

    private void Revive()
    {
        if (_done) return;
        _done = true;
        GameController.Revive();
        MainController.ClosePopup(PopupType.ReviveStick);
    }
}
