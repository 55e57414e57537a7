namespace Bladebound.Engine.Services;

/// <summary>
/// The seam through which the ad stand-ins put their test ads on screen. The desktop host gives an
/// implementation that draws over the game (<see cref="AdOverlayPresenter"/>); tests use
/// <see cref="HeadlessAdPresenter"/>. Called on the main thread.
/// </summary>
public interface IAdPresenter
{
    /// <summary>Show a full-screen ad until it closes: its title, placement, countdown and close button.</summary>
    void Present(FullScreenAd ad);
    void Dismiss(FullScreenAd ad);

    /// <summary>Show the consent form until the player answers it.</summary>
    void PresentConsent(ConsentFormPrompt form);
    void DismissConsent(ConsentFormPrompt form);

    void ShowBanner(BannerAdView banner);
    void HideBanner(BannerAdView banner);

    /// <summary>Show a store dialog (review, update) until the player answers it.</summary>
    void PresentPrompt(StorePrompt prompt);
    void DismissPrompt(StorePrompt prompt);
}
