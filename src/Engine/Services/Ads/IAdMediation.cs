namespace Bladebound.Engine.Services;

/// <summary>
/// The ad-mediation SDK: rewarded videos, interstitials and a banner. Its callbacks arrive on the main
/// thread, at the start of a later frame than the call that caused them. Rewarded videos load by
/// themselves once the SDK has started and again after each show; interstitials and banners load on request.
/// </summary>
public interface IAdMediation
{
    event Action? InitializationCompleted;
    event Action<ImpressionData>? ImpressionDataReady;

    event Action<AdInfo>? RewardedOpened;
    /// <summary>The video was watched to the end; for a normal close it comes before <see cref="RewardedClosed"/>.</summary>
    event Action<AdReward, AdInfo>? RewardedRewarded;
    event Action<AdInfo>? RewardedClosed;
    event Action<AdError>? RewardedLoadFailed;
    event Action<AdError, AdInfo>? RewardedShowFailed;

    event Action<AdInfo>? InterstitialOpened;
    event Action<AdInfo>? InterstitialClosed;
    event Action<AdError>? InterstitialLoadFailed;
    event Action<AdError, AdInfo>? InterstitialShowFailed;

    event Action<AdInfo>? BannerLoaded;
    event Action<AdError>? BannerLoadFailed;

    /// <summary>Set by the start-up completed notice.</summary>
    bool IsInitialized { get; }
    bool IsRewardedVideoAvailable { get; }
    bool IsInterstitialReady { get; }

    void SetNetworkStateTracking(bool enabled);

    /// <summary>Starts the SDK with the application key and the ad kinds it serves.</summary>
    void Init(Secret appKey, AdFormat formats);

    /// <summary>When on, the game clock stops (time scale 0) while a full-screen ad shows.</summary>
    void SetPauseGame(bool pause);

    void ShowRewardedVideo(string placement);
    void LoadInterstitial();
    void ShowInterstitial(string placement);

    void LoadBanner(BannerSize size, BannerPosition position);
    void DisplayBanner();
    void HideBanner();
    void DestroyBanner();

    /// <summary>The device's screen width as the SDK measures it, in points.</summary>
    int DeviceScreenWidth { get; }
    /// <summary>The tallest adaptive banner the SDK serves for a container of this width.</summary>
    int MaximalAdaptiveHeight(int width);

    /// <summary>The application's pause and resume notices.</summary>
    void OnApplicationPause(bool paused);
}
