using System.Globalization;

namespace Bladebound.Engine.Services;

/// <summary>The ad kinds the mediation SDK is started with.</summary>
[Flags]
public enum AdFormat
{
    None = 0,
    RewardedVideo = 1,
    Interstitial = 2,
    Banner = 4,
}

/// <summary>What an ad callback says about the ad it concerns.</summary>
public sealed record AdInfo(string AdNetwork, string AdUnit, string InstanceName, string Placement);

/// <summary>An SDK failure: a numeric code and a description.</summary>
public sealed record AdError(int Code, string Description)
{
    public const int NoFillCode = 509;
    public const int LoadFailedCode = 510;
    public const int NotReadyCode = 520;
    public const int ShowFailedCode = 1022;

    public static AdError NoFill(string format) => new(NoFillCode, $"{format}: no fill");
    public static AdError LoadFailed(string format) => new(LoadFailedCode, $"{format}: load failed (server error)");
    public static AdError NotReady(string format) => new(NotReadyCode, $"{format}: no ad ready to show");
    public static AdError ShowFailed(string format) => new(ShowFailedCode, $"{format}: show failed");

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{Code}: {Description}");
}

/// <summary>The reward a rewarded video grants.</summary>
public sealed record AdReward(string Placement, string RewardName, int Amount);

/// <summary>
/// The record of one shown ad, as the mediation SDK reports it for revenue tracking. <see cref="Revenue"/>
/// is in USD and null when the network reported none.
/// </summary>
public sealed record ImpressionData(
    string AuctionId,
    string AdUnit,
    string AdNetwork,
    string InstanceName,
    string Placement,
    string Country,
    double? Revenue,
    string Precision,
    string EncryptedCpm);

public enum BannerPosition { Top, Bottom }

/// <summary>A banner size in density-independent points; adaptive banners take their size from the screen.</summary>
public readonly record struct BannerSize(int Width, int Height, bool Adaptive = false)
{
    public static readonly BannerSize Standard = new(320, 50);
    public static readonly BannerSize Large = new(320, 90);
    public static readonly BannerSize Rectangle = new(300, 250);

    /// <summary>This size made adaptive, in a container of the given width and height.</summary>
    public BannerSize MakeAdaptive(int containerWidth, int containerHeight) => new(containerWidth, containerHeight, true);
}

/// <summary>The one name and type the mediation stand-in goes by in analytics and attribution records.</summary>
public static class MediationIdentity
{
    /// <summary>The ad-platform value of ad-impression events.</summary>
    public const string Platform = "Local Mediation";
    /// <summary>The fixed lower-case network name of ad-revenue records.</summary>
    public const string NetworkName = "localmediation";
}
