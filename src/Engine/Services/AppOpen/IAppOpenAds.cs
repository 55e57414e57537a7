namespace Bladebound.Engine.Services;

/// <summary>A failure of the consent step (update or form).</summary>
public sealed record ConsentError(int Code, string Message);

/// <summary>A failure of an app-open ad load or show.</summary>
public sealed record AppOpenAdError(int Code, string Message);

public enum ConsentStatus { Unknown, NotRequired, Required, Obtained }

/// <summary>The parameters of a consent-information update; the defaults are what the game sends.</summary>
public sealed record ConsentRequestParameters(bool TagForUnderAgeOfConsent = false);

/// <summary>The parameters of an ad request; the default request carries none.</summary>
public sealed record AdRequest
{
    public static AdRequest Default { get; } = new();
}

/// <summary>
/// The app-open SDK's user-consent step. Its callbacks come on the main thread.
/// </summary>
public interface IConsentInformation
{
    ConsentStatus ConsentStatus { get; }

    /// <summary>Asks whether consent is needed; <paramref name="onComplete"/> gets null on success.</summary>
    void Update(ConsentRequestParameters parameters, Action<ConsentError?> onComplete);

    /// <summary>Loads and shows the consent form when <see cref="ConsentStatus"/> says it is required; null on success.</summary>
    void LoadAndShowConsentFormIfRequired(Action<ConsentError?> onComplete);

    /// <summary>Whether ads may be requested with the consent gathered so far.</summary>
    bool CanRequestAds();
}

/// <summary>A loaded app-open ad. Full-screen events come on the thread the SDK is set to raise them on.</summary>
public interface IAppOpenAd
{
    event Action? OnAdFullScreenContentOpened;
    event Action? OnAdFullScreenContentClosed;
    event Action<AppOpenAdError>? OnAdFullScreenContentFailed;

    bool CanShowAd();
    void Show();
    void Destroy();
}

/// <summary>The app-open ad SDK: start it, then load app-open ads by ad unit.</summary>
public interface IAppOpenAdSdk
{
    bool IsInitialized { get; }

    void Initialize(Action onInitialized);

    /// <summary>Loads an ad for the unit; the callback gets the ad, or null and the error.</summary>
    void LoadAppOpenAd(Secret adUnitId, AdRequest request, Action<IAppOpenAd?, AppOpenAdError?> onLoaded);
}
