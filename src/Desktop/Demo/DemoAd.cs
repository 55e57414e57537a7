using Bladebound.Desktop.Ads;
using Bladebound.Engine;
using Bladebound.Engine.Services;

namespace Bladebound.Desktop;

/// <summary>
/// The --demo-ad variant: the local ad stand-in, with no network latency, shows a rewarded test ad over
/// the demo scene as soon as one has loaded, through the window's overlay. The outcome is logged.
/// </summary>
public static class DemoAd
{
    public const string Placement = "demo_reward";
    /// <summary>Long enough that a screenshot taken a few seconds in still shows the countdown.</summary>
    public const float AdSeconds = 15f;

    public static LocalServices Start()
    {
        var settings = ServiceSettings.Immediate();
        settings.Mediation.Rewarded.DurationSeconds = AdSeconds;
        settings.Mediation.Seed = 1;
        var services = LocalServices.Install(settings, DesktopAdOverlay.GetOrCreate());
        var ads = services.Mediation;
        ads.RewardedRewarded += (reward, _) => Log.Info($"Demo ad: rewarded {reward.Amount} {reward.RewardName}.");
        ads.RewardedClosed += _ => Log.Info("Demo ad: closed.");
        ads.RewardedShowFailed += (error, _) => Log.Warning($"Demo ad: could not show ({error.Description}).");
        // The stand-in only checks that a key is present; a local test key is all it needs.
        ads.Init(new Secret("local-demo"), AdFormat.RewardedVideo);
        new GameObject("Demo Ad").AddComponent<DemoAdOnLoad>().Ads = ads;
        return services;
    }
}

/// <summary>Shows one rewarded ad as soon as the stand-in has one ready.</summary>
public sealed class DemoAdOnLoad : Behaviour
{
    public IAdMediation? Ads;

    protected override void Update()
    {
        if (Ads is not { IsRewardedVideoAvailable: true } ads) return;
        ads.ShowRewardedVideo(DemoAd.Placement);
        enabled = false;
    }
}
