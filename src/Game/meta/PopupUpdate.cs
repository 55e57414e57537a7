using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// Asks the player to install the newer version the store reported. Updating closes the popup, puts the
/// loading overlay up and starts the store's immediate update (which takes the overlay down again when it
/// fails or is cancelled); closing clears the prompt for this run. Neither button sounds.
/// </summary>
public sealed class PopupUpdate : PopupWindow
{
    protected override void Awake() => m_type = PopupType.Update;

    public void UpdateOnclick()
    {
        MainController.ClosePopup(PopupType.Update);
        MainController.ActiveLoading(true, 0);
        SystemController.DoUpdate();
    }

    public void CloseOnclick()
    {
        SystemController.CancelUpdate();
        MainController.ClosePopup(PopupType.Update);
    }
}

/// <summary>
/// The not-enough-coins offer: 500 coins for one rewarded ad. It opens above the popup that asked for it
/// and closes only itself, so that purchase can be pressed again once the coins are in.
/// </summary>
public sealed class PopupWatchAds : PopupWindow
{
    protected override void Awake() => m_type = PopupType.WatchAds;

    public void WatchAdsOnclick()
    {
        SoundManager.PlaySound(GameConstant.AUDIO_CLICK, false, false);
        AdsManager.RequestVideoReward("", () =>
        {
            MainController.UpdateCoin(GameConstant.BONUS_COIN_ADS);
            MainController.ClosePopup(PopupType.WatchAds);
        });
    }

    public void CloseOnclick() => CloseOnClick();
}
