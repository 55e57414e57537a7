namespace Bladebound.Engine.Services;

/// <summary>
/// Receives the attribution SDK's conversion callbacks. They arrive on a worker thread; a receiver that
/// touches game state posts to the main thread first.
/// </summary>
public interface IConversionDataListener
{
    void OnConversionDataSuccess(string conversionData);
    void OnConversionDataFail(string error);
    void OnAppOpenAttribution(string attributionData);
    void OnAppOpenAttributionFailure(string error);
}

/// <summary>The attribution service's name for the mediation network an ad-revenue record comes from.</summary>
public enum MediationNetworkType { Custom, LocalMediation }

/// <summary>One ad's revenue as the ad-revenue module takes it.</summary>
public sealed record AdRevenueRecord(
    string MonetizationNetwork,
    MediationNetworkType MediationNetwork,
    double Revenue,
    string Currency,
    IReadOnlyDictionary<string, string> AdditionalParameters);

/// <summary>The attribution SDK's ad-revenue module.</summary>
public interface IAdRevenueModule
{
    void SetIsDebug(bool debug);
    void Start();
    void LogAdRevenue(AdRevenueRecord record);
}

/// <summary>The attribution SDK: set up with a developer key and app id, started, then sent text-valued events.</summary>
public interface IAttribution
{
    /// <summary>The service host; an empty prefix and the default host name are what the game uses.</summary>
    void SetHost(string hostPrefix, string hostName);
    void SetIsDebug(bool debug);
    void InitSdk(Secret devKey, Secret appId, IConversionDataListener? listener);
    void StartSdk();
    void SendEvent(string eventName, IReadOnlyDictionary<string, string> values);
    IAdRevenueModule AdRevenue { get; }
}
